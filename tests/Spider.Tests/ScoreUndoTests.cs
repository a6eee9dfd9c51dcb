/*
 * Checks the Spider score and its upper limit, the clock, the ways a game ends and what undo
 * restores. A fresh game is started for each test by the constructor. The tests then either
 * arrange a table and play on it or write Contains.Score and TimeSystem.time directly to reach a
 * rare state. An ended game shows its end screen, then counts up the final score, and sends its
 * result when the player continues, so the tests wait for FinalShown and FinalCounted in that
 * order.
 */
using System.Globalization;
using TestKit;
using H = Enums.CardPlayingEnums;

namespace Spider.Tests;

/// <summary>Score, clock, the final score and undo.</summary>
public class ScoreUndoTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Boot(seed: 13);

    public ScoreUndoTests() => _h.StartSpider();

    public void Dispose() => _h.Dispose();

    private static CardBehaviour Last(H holder) => GameHarness.Holder(holder)[^1];

    private static HudSystem Hud => HudSystem.Instance!;

    private void TapButton(string name) => _h.TapButton(name);

    /// <summary>
    /// Starts nine points under the limit, so the reveal of 4C goes past it and is cut to 99,999.
    /// It still counts as one scoring step, with one label and a combo of 1.
    /// </summary>
    [Fact]
    public void Reveal_AtTheTopOfTheScore_StopsAt99999_WithOneLabelAndOneComboStep()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#4C 9H", [H.holderTwo] = "#3D 10S" });
        Contains.Score = 99_990;
        var labels = Hud.LabelsMade;
        _h.DragSpiderCard(Last(H.holderOne), H.holderTwo);
        Assert.Equal(99_999, Contains.Score);
        Assert.Equal(labels + 1, Hud.LabelsMade);
        Assert.Equal(1, Hud.combo);
        Assert.All(Hud.UIScoreDisplay, t => Assert.Equal("99,999", t.Content));
        // Assert.All also passes on an empty list, so this makes sure there was more than one
        // display to check.
        Assert.True(Hud.UIScoreDisplay.Count > 1);
    }

    /// <summary>
    /// The clock's seconds are added one for one: 2000 + 100 + 47 = 2147, or 2047 when the bonus is
    /// gone.
    /// </summary>
    [Theory]
    [InlineData(false, 2147)]
    [InlineData(true, 2047)]
    public void WonGame_FinalScore_IsScorePlusBonusPlusSecondsLeft(bool bonusUsed, int final)
    {
        Contains.Score = 2000;
        TimeSystem.Instance!.time = 47;
        Hud.Bonus = !bonusUsed;
        Hud.EndGame();
        _h.WaitFor(() => Hud.FinalCounted, "the final count", 10);
        Assert.Equal(final, Contains.FinalScore);
        Assert.Equal(final.ToString("N0", CultureInfo.InvariantCulture), Hud.finalScoreText!.Content);
        Assert.Equal(bonusUsed ? "0" : "100", Hud.bonusScoreText!.Content);
    }

    /// <summary>
    /// The clock ends the game here, and a second ending must neither open its screen nor lead to a
    /// second result.
    /// </summary>
    [Fact]
    public void TimeOut_EndsTheGameWithNoTimeBonus_AndEndingEarlyAfterwardsDoesNothing()
    {
        TimeSystem.Instance!.time = 1;
        // One second is on the clock; the rest of the time lets the time-up screen open.
        _h.RunFor(2.5f);
        Assert.True(Hud.Ended);
        Assert.True(Hud.timeUpGameScreen!.SceneObject.ActiveSelf);
        Assert.Equal("00:00", Hud.UITimeDisplay[0].Content);
        Hud.EndEarlyGame();
        Assert.False(Hud.endEarlyScreen!.SceneObject.ActiveSelf);
        _h.WaitFor(() => Hud.FinalCounted, "the final count", 10);
        Assert.Equal("0", Hud.timeBonusText!.Content);
        // The result goes out on this press and not when the count ends.
        _h.TapButton("Continue");
        _h.RunFor(1);
        Assert.Single(_h.HostMessages, m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        Assert.Equal($"{{\"Result\":\"{Contains.FinalScore}\"}}", _h.HostMessages[^1]);
    }

    /// <summary>Under the end screens nothing on the table answers: not the controls (Ctrl+Z included), not the
    /// draw piles, and a drop that settles afterwards does not bring undo back.</summary>
    [Fact]
    public void EndingTheGame_LeavesNoControlUnderTheEndScreensPressable()
    {
        // This drop reveals 4C and so leaves something to undo; the undo button is on before the
        // game ends, and the later check has a meaning.
        _h.ArrangeSpider(new() { [H.holderOne] = "#4C 9H", [H.holderTwo] = "#3D 10S" });
        _h.DragSpiderCard(Last(H.holderOne), H.holderTwo);
        _h.SettleSpider();
        Assert.True(Hud.undoButton!.IsInteractable());
        TapButton("End");
        TapButton("ConfirmYes");
        Assert.True(Hud.Ended);
        // Stands for a drop that settles after the end and tries to switch undo on again.
        Hud.SetUndoInteractable(true);
        foreach (var c in Hud.controls) Assert.False(c.SceneObject.GetComponent<Engine.UI.Button>()!.IsInteractable(), c.SceneObject.Name);
        foreach (var b in Hud.drawPileButtons) Assert.False(b!.IsInteractable());
        var moves = Contains.Moves;
        // Disabled buttons could still answer a press, so one pile is really tapped and the move
        // count compared.
        _h.TapDrawPile(0);
        Assert.Equal(moves, Contains.Moves);
    }

    /// <summary>
    /// Minutes start again at each full hour, so 3600 seconds show as 00:00 and 75 as 01:15.
    /// </summary>
    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(3600, "00:00")]
    [InlineData(600, "10:00")]
    [InlineData(59, "00:59")]
    public void Clock_ShowsMinutesWithinTheHourAndSeconds(int seconds, string shown) => Assert.Equal(shown, TimeSystem.Format(seconds));

    /// <summary>
    /// The clock must hold under the panel however the panel is closed, and go on after that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clock_StandsStill_WhileTheSettingsPanelIsOpen(bool closedByEscape)
    {
        // The launcher's guard is attached just for the Escape case, as it is what could ask about
        // leaving; otherwise it is null and the check below counts as not asking.
        var guard = closedByEscape ? _h.AttachLauncher() : null;
        var time = TimeSystem.Instance!.time;
        _h.OpenSpiderPopup("Settings");
        _h.RunFor(3);
        Assert.Equal(time, TimeSystem.Instance.time);
        // Esc closes the panel as its CLOSE does (the clock goes on); it does not offer to leave.
        if (guard is null) TapButton("Close");
        else _h.PressKey(Engine.Key.Escape);
        Assert.False(guard?.IsAsking ?? false);
        // A little over two seconds is enough for the time to drop by at least one.
        _h.RunFor(2.1f);
        Assert.True(TimeSystem.Instance.time < time);
        Assert.False(Hud.settingsPanel!.IsOpen);
    }

    /// <summary>
    /// The drop moves two cards, turns 4C up, scores and counts a move. Undo must reverse all four,
    /// whether by button or by keys.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Undo_AfterARevealingDrop_PutsTheRunBack_TurnsTheCardDown_AndRestoresTheScore(bool byCtrlZ)
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#4C 9H 8H", [H.holderTwo] = "#3D 10S" });
        // Skips the face-down 4C, so the run is 9H and 8H; the list is kept to prove that the same
        // cards come back in order.
        var run = GameHarness.Holder(H.holderOne).Skip(1).ToList();
        var score = Contains.Score;
        _h.DragSpiderCard(run[0], H.holderTwo);
        Assert.Equal("4C", GameHarness.Show(H.holderOne));
        Assert.Equal(score + Contains.ScoreMoveCards, Contains.Score);
        Assert.True(Hud.undoButton!.IsInteractable());
        if (byCtrlZ) _h.PressKey(Engine.Key.Z, Engine.Key.Control);
        else TapButton("Undo");
        _h.SettleSpider();
        Assert.Equal("#4C 9H 8H", GameHarness.Show(H.holderOne));
        Assert.Equal(run, GameHarness.Holder(H.holderOne).Skip(1));
        Assert.Equal("#3D 10S", GameHarness.Show(H.holderTwo));
        Assert.Equal(score, Contains.Score);
        Assert.Equal(0, Contains.Moves);
        // The cards must have arrived at their places, not just been put back in the list.
        Assert.All(GameHarness.Holder(H.holderOne), c => Assert.Equal(c.targetPositionCards, c.Transform.LocalPosition));
    }

    /// <summary>
    /// The first drop costs the bonus, so undoing it gives the bonus back. After two drops the undo
    /// takes back the second, and the first card still lies in the bonus holder.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Undo_OfTheFirstBonusDrop_GivesTheBonusBack_OfALaterOneNot(int dropsBeforeUndo, bool bonusBack)
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C 9H", [H.holderTwo] = "#3C 8S" });
        _h.DragSpiderCard(Last(H.holderOne), H.holderBonus);
        // A refused drag between the drop and its undo must not matter.
        _h.DragSpiderCard(Last(H.holderOne), H.holderTwo);
        if (dropsBeforeUndo == 2) _h.DragSpiderCard(Last(H.holderTwo), H.holderBonus);
        TapButton("Undo");
        _h.SettleSpider();
        Assert.Equal(bonusBack, Hud.Bonus);
        Assert.Equal(bonusBack, Hud.textBonusColumn!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The loop counter is stored as the score, which gives each step a number. Steps 0 to 100 are
    /// 101, one too many, so step 0 goes and the list runs from 1 to 100.
    /// </summary>
    [Fact]
    public void History_KeepsAHundredSteps_TheHundredAndFirstDropsTheOldest()
    {
        var undo = UndoSystem.Instance!;
        var cards = GamePlay.Instance!.cardGet;
        // There are fewer cards than steps, so the index wraps round.
        for (var i = 0; i < 101; i++) undo.RecordState(cards[i % cards.Count], default, false, H.holderOne, true, false, i, false);
        Assert.Equal(UndoSystem.MaximumRecord, undo.states.Count);
        Assert.Equal(1, undo.states[0][0].Score);
        Assert.Equal(100, undo.states[^1][0].Score);
    }

    /// <summary>
    /// A deal or a cleared run cannot be taken back, so it empties the history instead of letting
    /// undo reach a move before it.
    /// </summary>
    [Theory]
    [InlineData("deal")]
    [InlineData("clear")]
    public void Undo_IsOff_AfterADrawPileDealOrACleared_Run_UntilTheNextMove(string what)
    {
        _h.ArrangeSpider(new()
        {
            [H.holderOne] = "#5C KH QD JH 10D 9H 8D 7H 6D 5H 4D 3H 2D",
            [H.holderTwo] = "#4S 10S",
            [H.holderThree] = "#3S AH 9D",
        });
        // Gives undo something to lose, and leaves AH on top of its holder, ready to complete the
        // run in the clear case.
        _h.DragSpiderCard(Last(H.holderThree), H.holderTwo);
        Assert.True(Hud.undoButton!.IsInteractable());
        if (what == "deal") { _h.TapDrawPile(0); _h.SettleSpider(); }
        else { _h.DragSpiderCard(Last(H.holderThree), H.holderOne); _h.RunFor(1.5f); Assert.Equal(1, Hud.clearedPiles); }
        var moves = Contains.Moves;
        Assert.False(Hud.undoButton.IsInteractable());
        Assert.Empty(UndoSystem.Instance!.states);
        // Presses the disabled button to show that it really does nothing.
        _h.TapUI(Hud.undoButton);
        _h.SettleSpider();
        Assert.Equal(moves, Contains.Moves);
    }

    /// <summary>Counted up, the final score waits for the player's press without a change to draw.</summary>
    [Fact]
    public void TheCountedFinalScore_MarksNoChange_WhileItWaits()
    {
        TapButton("End");
        TapButton("ConfirmYes");
        _h.WaitFor(() => Hud.FinalShown, "the final-score screen", 10);
        _h.WaitFor(() => Hud.FinalCounted, "the count", 20);
        // Lets the last changes of the count die down before the version is noted; after that ten
        // seconds must pass without a single new one.
        _h.RunFor(1);
        var before = Engine.VisualChanges.Version;
        _h.RunFor(10);
        Assert.Equal(before, Engine.VisualChanges.Version);
        Assert.True(Hud.IsResultShowing);
    }

    /// <summary>
    /// Escape has a different effect at each stage: on the end screen it does not offer to leave,
    /// during the count it jumps to the total, and on the total it continues.
    /// </summary>
    [Fact]
    public void Escape_OnTheFinalScore_ShowsTheTotalsThenContinues_SendingOneResult()
    {
        var guard = _h.AttachLauncher();
        Hud.EndEarlyGame();
        _h.PressKey(Engine.Key.Escape);
        Assert.False(guard.IsAsking);
        _h.WaitFor(() => Hud.FinalShown, "the final-score screen", 5);
        _h.Step(2);
        // Two frames in, the count is still running, so the next press is what finishes it and not
        // the passing of time.
        Assert.False(Hud.FinalCounted);
        _h.PressKey(Engine.Key.Escape);
        Assert.True(Hud.FinalCounted);
        Assert.Equal(Contains.FinalScore.ToString("N0", CultureInfo.InvariantCulture), Hud.finalScoreText!.Content);
        // Kept before continuing, so that the message is compared with the total the player saw.
        var final = Contains.FinalScore;
        _h.PressKey(Engine.Key.Escape);
        _h.Step(30);
        // One press too many: the game has already been left, so there must be no second result
        // and no question.
        _h.PressKey(Engine.Key.Escape);
        _h.Step(30);
        Assert.False(guard.IsAsking);
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{final}\"}}"], _h.HostMessages);
        Assert.True(Root.IsIdle);
    }
}
