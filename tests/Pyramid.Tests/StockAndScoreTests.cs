/*
 * Plays the Pyramid game through its taps, drags and frames, then checks scoring, stock draws,
 * redraws, undo, the clock and the warnings. Apart from the two theories on static formulas, a
 * test boots its own GameHarness and calls StartPyramid before it reads singletons such as
 * DeckController or ScoreManager. SetValue forces card values, so the checks do not depend on what
 * was dealt. Moves and undos are often followed by SettleTable, because cards travel over several
 * frames. ClipRecorder, at the end, takes the place of the audio backend for the one test about
 * sound.
 */
using Engine;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class StockAndScoreTests
{
    /// <summary>
    /// Climbing by 50 for each removal, the gain stops at 250 from the fifth on: 50 + 100 + 150 +
    /// 200 + 250 + 250 = 1000.
    /// </summary>
    [Fact]
    public void ComboSeries_Climbs50To250_AndAStockTapResetsIt()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var bottom = GameHarness.PyramidRow(7).AllChildrens.ToList();
        // A 13 leaves the table by one tap without a partner, so seven of them give a row of
        // removals with nothing in between.
        foreach (var c in bottom) GameHarness.SetValue(c, 13);
        var score = ScoreManager.Instance!;
        var gains = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            // The gain is measured as a difference, so a wrong step shows at its own place in the
            // list and not just in the total.
            var before = score.Score;
            h.TapCard(bottom[i]);
            gains.Add(score.Score - before);
        }
        Assert.Equal([50, 100, 150, 200, 250, 250], gains);
        Assert.Equal(1000, score.Score);
        h.TapStock();
        // With the combo broken by the stock tap, the seventh king earns 50 and not 250, so 1000
        // becomes 1050.
        h.TapCard(bottom[6]);
        Assert.Equal(1050, score.Score);
    }

    /// <summary>
    /// Reads the label itself and not ScoreManager, since the shown number counts up over several
    /// frames and can lag behind the real score.
    /// </summary>
    [Fact]
    public void ShownScore_NeverRunsBackwards_WhenRemovalsComeInQuickSuccession()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var kings = GameHarness.PyramidRow(7).AllChildrens.Take(4).ToList();
        foreach (var c in kings) GameHarness.SetValue(c, 13);
        var text = TextController.Instance!.scoreText!;
        // The label may hold thousands separators, so the parse allows them; the invariant culture
        // keeps the result the same on a machine with other regional settings.
        int Shown() => int.Parse(text.Content, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        var seen = new List<int>();
        foreach (var king in kings)
        {
            h.TapCard(king);
            // Sampling after each of just 25 frames lets the next king come while the label may
            // still be counting towards the previous total.
            for (var i = 0; i < 25; i++) { h.Step(); seen.Add(Shown()); }
        }
        // These extra frames give the label time to reach the full sum; without them the last
        // check could read a number still on its way up.
        for (var i = 0; i < 200; i++) { h.Step(); seen.Add(Shown()); }
        // Equal neighbours pass, because the label may stand still between two frames; a drop
        // fails and names both values.
        for (var i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], $"the score went from {seen[i - 1]} back to {seen[i]}");
        Assert.Equal(50 + 100 + 150 + 200, seen[^1]);
    }

    /// <summary>
    /// A tap moves the index on by three, 0 to 3 to 6, and shows those three cards. Undoing the
    /// second tap has to bring back the index, the cards, their order and which one is free.
    /// </summary>
    [Fact]
    public void Draw_ShowsThreeCards_OnlyTheLastFree_AndItsUndoBringsThePreviousRowBack()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        h.TapStock();
        var first = deck.horizontalAlignment.AllChildrens.ToList();
        Assert.Equal(3, first.Count);
        Assert.Equal([false, false, true], first.Select(c => c.CanInteract));
        // The row runs in deck order from left to right: the values shown are the index entries of
        // the first three cards in AllCards.
        Assert.Equal(deck.AllCards.Take(3).Select(c => c.index), first.Select(c => c.value));
        h.TapStock();
        Assert.Equal(6, deck._CurrentIndex);
        UndoController.Instance!.InvokeUndo();
        h.SettleTable();
        Assert.Equal(3, deck._CurrentIndex);
        Assert.Equal(first, deck.horizontalAlignment.AllChildrens.ToList());
        Assert.True(first[2].CanInteract);
        // Being in the row's list is not enough: a card could be listed there and still be
        // switched off, so the scene objects are checked too.
        Assert.All(first, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Covers a stock whose size is not a multiple of three. The last draw then reuses a card that
    /// is already on the table, and undo must put that card back in its old place instead of
    /// removing it with the new ones.
    /// </summary>
    [Fact]
    public void UndoOfTheLastDraw_KeepsTheEarlierCardThatToppedTheRowUp()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        h.UseUpStock();
        // Taking a card out while the stock is used up makes the next redraw count 23 cards
        // instead of 24.
        deck.restCards.RemoveAt(0);
        // This tap is the redraw: it starts the stock again and shows no cards yet, so the seven
        // taps below reach 7 x 3 = 21.
        h.TapStock();
        Assert.Equal(23, deck.CountLimit);
        for (var i = 0; i < 7; i++) h.TapStock();
        Assert.Equal(21, deck._CurrentIndex);
        var before = deck.horizontalAlignment.AllChildrens.ToList();
        // Two cards are left at index 21. The draw takes both, moves the index to 23 and keeps the
        // last card of the old row as the first of the new one, which makes three.
        h.TapStock();
        var after = deck.horizontalAlignment.AllChildrens.ToList();
        Assert.Equal(23, deck._CurrentIndex);
        Assert.Same(before[^1], after[0]);
        Assert.True(deck._RedrawRequired);
        UndoController.Instance!.InvokeUndo();
        h.SettleTable();
        Assert.Equal(21, deck._CurrentIndex);
        Assert.False(deck._RedrawRequired);
        Assert.Equal(before, deck.horizontalAlignment.AllChildrens.ToList());
        // The reused card and its two old neighbours must be live objects, not merely entries left
        // in a list.
        Assert.All(before, c => Assert.False(c.IsDestroyed));
        Assert.True(before[^1].CanInteract);
        // Drawing once more proves that the restored state can be played on: it ends at 23 with a
        // full row again.
        h.TapStock();
        Assert.Equal(23, deck._CurrentIndex);
        Assert.Equal(3, deck.horizontalAlignment.Count);
    }

    /// <summary>
    /// Two draws show six cards in all, of which the row holds the last three. When its free card
    /// is used, an earlier one must fill the gap, and undo has to reverse both the pairing and that
    /// refill.
    /// </summary>
    [Fact]
    public void StockCard_PairsWithAPyramidCard_AndAnEarlierCardComesBack()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        h.TapStock();
        h.TapStock();
        var row = deck.horizontalAlignment.AllChildrens.ToList();
        var top = row[^1];
        var target = GameHarness.PyramidCard(7, 3);
        // The target gets the value that adds up to 13 with the stock card, so a 5 on the stock
        // calls for an 8.
        GameHarness.SetValue(target, 13 - top.value == 13 ? 12 : 13 - top.value);
        if (top.value == 13) { GameHarness.SetValue(top, 1); }
        h.DragCard(top, target.Transform.Position);
        h.SettleTable();
        Assert.True(top.removeWhenDestroy);
        // A paired stock card leaves the stock for good, so a later redraw will not bring it back;
        // 24 becomes 23.
        Assert.Equal(23, deck.restCards.Count);
        var now = deck.horizontalAlignment.AllChildrens.ToList();
        Assert.Equal(3, now.Count);
        // The card just left of the used one is now last and free. As the row still counts three,
        // the earlier card came in before it.
        Assert.Equal(row[1], now[^1]);
        Assert.True(now[^1].CanInteract);
        UndoController.Instance!.InvokeUndo();
        h.SettleTable();
        Assert.Equal(24, deck.restCards.Count);
        Assert.Equal(row, deck.horizontalAlignment.AllChildrens.ToList());
        Assert.False(target.removeWhenDestroy);
        // The same object must be back in slot 3, where it was picked; a card with the same value
        // elsewhere would not do.
        Assert.Same(target, GameHarness.PyramidRow(7)._Childrens[3]);
    }

    /// <summary>
    /// The redraw takes 50 but stops at zero: 200 goes to 150, and 30 goes to 0. A score of 0 pays
    /// nothing and stays 0 through the undo as well.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 50)]
    [InlineData(0, 0, 0)]
    [InlineData(200, 150, 200)]
    public void Redraw_CostsUpTo50_NeverBelowZero_AndItsUndoGivesBackWhatWasPaid(int scoreBefore, int afterRedraw, int afterUndo)
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        h.UseUpStock();
        Assert.True(deck._RedrawRequired);
        var score = ScoreManager.Instance!;
        // The score is written straight into the field once the stock is used up, so the redraw
        // starts from exactly the case's number.
        score._CurrentScore = scoreBefore;
        h.TapStock();
        Assert.False(deck._RedrawRequired);
        // A redraw deals no row by itself: the index is back at 0 and the limit at the full 24
        // until the next tap.
        Assert.Equal(0, deck._CurrentIndex);
        Assert.Equal(24, deck.CountLimit);
        Assert.Equal(afterRedraw, score.Score);
        UndoController.Instance!.InvokeUndo();
        h.SettleTable();
        Assert.Equal(afterUndo, score.Score);
        // Undo returns to the moment before the redraw, with the stock used up at index 24 and the
        // last three cards on show.
        Assert.True(deck._RedrawRequired);
        Assert.Equal(24, deck._CurrentIndex);
        Assert.Equal(3, deck.horizontalAlignment.Count);
    }

    /// <summary>
    /// The free look belongs to a score of 0 alone. At 30 the redraw still costs something, so the
    /// ordinary look stays although the full 50 cannot be paid.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(30, false)]
    [InlineData(400, false)]
    public void RedrawLook_SaysFree_OnlyWhenNothingWouldBeCharged(int score, bool free)
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        h.UseUpStock();
        ScoreManager.Instance!._CurrentScore = score;
        // The score was changed directly and not by a move, so a frame has to run before the look
        // can follow it.
        h.Step();
        Assert.Same(free ? CardPainters.StockRedrawFree : CardPainters.StockRedraw, deck.look.Sprite);
    }

    /// <summary>
    /// With no row on the table there is no earlier card to top up from, so two cards cannot make
    /// three. The tap must change nothing, and RefusalReason must have something to say about it.
    /// </summary>
    [Fact]
    public void Stock_WithTwoCardsLeft_RefusesTaps()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var deck = DeckController.Instance!;
        // Removes from the third card on, which leaves two.
        deck.restCards.RemoveRange(2, deck.restCards.Count - 2);
        h.TapStock();
        Assert.Equal(0, deck._CurrentIndex);
        Assert.Equal(0, deck.horizontalAlignment.Count);
        Assert.NotNull(deck.RefusalReason());
    }

    /// <summary>
    /// Both kinds of move take a card off the pyramid, and undoing either must play the same clip.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UndoOfARemovalOrAParking_SoundsTheCardSlidingBack(bool parking)
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.Boot();
        // The backend is static and outlives the test, so the finally block clears it; otherwise
        // later tests would go on playing into this recorder.
        Engine.Audio.AudioSystem.Backend = recorder;
        try
        {
            h.StartPyramid();
            var card = GameHarness.PyramidCard(7, 2);
            if (parking)
            {
                // A 5 cannot go by itself, so it is dragged to the holder, while the other branch
                // uses a 13 that a tap removes.
                GameHarness.SetValue(card, 5);
                h.DragCard(card, HoldingCard.Instance!.Transform.Position);
                Assert.Same(card, HoldingCard.Instance.playingCard);
            }
            else
            {
                GameHarness.SetValue(card, 13);
                h.TapCard(card);
                Assert.True(card.removeWhenDestroy);
            }
            h.SettleTable();
            // Emptied after the move has settled, so a clip from the move itself cannot satisfy
            // the check below.
            recorder.Played.Clear();
            h.TapUI(GameHarness.FindButton("Undo")!);
            // Two frames are enough because the clip belongs to the start of the slide; the card
            // is already back in its slot by then, wherever it is drawn.
            h.Step(2);
            Assert.Same(card, GameHarness.PyramidRow(7)._Childrens[2]);
            Assert.Contains("Card-Restore", recorder.Played);
        }
        finally { Engine.Audio.AudioSystem.Backend = null; }
    }

    /// <summary>
    /// Undo reaches back one move. After the king returns there is nothing more to undo, so the
    /// card removed before it stays gone.
    /// </summary>
    [Fact]
    public void Undo_TakesBackAKing_AndASecondPressDoesNothing()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 2);
        var other = GameHarness.PyramidCard(7, 5);
        GameHarness.SetValue(king, 13);
        GameHarness.SetValue(other, 13);
        h.TapCard(other);
        h.TapCard(king);
        var score = ScoreManager.Instance!;
        // The first king earned 50 and the second 100; undoing the second takes exactly its 100
        // and leaves 50.
        Assert.Equal(150, score.Score);
        var undo = UndoController.Instance!;
        h.TapUI(GameHarness.FindButton("Undo")!);
        h.SettleTable();
        Assert.Equal(50, score.Score);
        Assert.Same(king, GameHarness.PyramidRow(7)._Childrens[2]);
        Assert.True(king.CanInteract);
        // A card back on the table must not carry a physics body, which would go on moving it out
        // of its slot.
        Assert.Null(king.SceneObject.GetComponent<Engine.Physics.Rigidbody2D>());
        // The combo goes back with the score. That is why tapping the king again at the end earns
        // 100 once more and reaches 150.
        Assert.Equal(2, score._CurrentBonus);
        Assert.False(undo.HasUndo);
        h.TapUI(GameHarness.FindButton("Undo")!);
        h.SettleTable();
        Assert.Equal(50, score.Score);
        // Slot 5 is still empty after the second press, so the press did not reach back to the
        // earlier removal.
        Assert.True(GameHarness.PyramidRow(7).IsEmpty(5));
        Assert.Same(king, GameHarness.PyramidRow(7)._Childrens[2]);
        h.TapCard(king);
        Assert.Equal(150, score.Score);
    }

    /// <summary>
    /// The first card of row 6 lies under cards 0 and 1 of row 7 and is free when both are gone.
    /// One is removed and the other parked, so undoing the parking alone is enough to block it
    /// again.
    /// </summary>
    [Fact]
    public void Undo_OfParking_PutsThePyramidCardBackAndBlocksTheCardAboveAgain()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var holder = HoldingCard.Instance!;
        var left = GameHarness.PyramidCard(7, 0);
        var parked = GameHarness.PyramidCard(7, 1);
        var above = GameHarness.PyramidCard(6, 0);
        GameHarness.SetValue(left, 13);
        GameHarness.SetValue(parked, 5);
        h.TapCard(left);
        h.DragCard(parked, holder.Transform.Position);
        h.SettleTable();
        Assert.True(above.CanInteract);
        UndoController.Instance!.InvokeUndo();
        h.SettleTable();
        Assert.True(holder.HaveSpace);
        Assert.Same(parked, GameHarness.PyramidRow(7)._Childrens[1]);
        Assert.False(above.CanInteract);
    }

    /// <summary>
    /// Calls the static formula directly, so no game is booted. Elapsed is start minus left in the
    /// rows, such as 180 - 100 = 80. With no time left or no score the bonus is 0, whatever the
    /// other values are; the last row comes to 4 x 30 = 120.
    /// </summary>
    [Theory]
    [InlineData(100f, 180f, 80f, 28, 500, 496)]
    [InlineData(0f, 180f, 180f, 28, 500, 0)]
    [InlineData(100f, 180f, 80f, 28, 0, 0)]
    [InlineData(7.9f, 180f, 172.1f, 0, 50, 0)]
    [InlineData(179f, 180f, 1f, 2, 100, 4 * (22 + 8))]
    public void TimeBonus_FollowsTheFormula(float left, float start, float elapsed, int removed, int score, int expected) =>
        Assert.Equal(expected, ScoreManager.TimeBonus(left, start, elapsed, removed, score));

    /// <summary>
    /// Tenths are cut off, not rounded: 125.55 is 2 minutes and 5.55 seconds and shows .5. Seconds
    /// are padded to two digits, minutes are not, and a negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(125.55f, "2:05.5s")]
    [InlineData(0f, "0:00.0s")]
    [InlineData(-3f, "0:00.0s")]
    [InlineData(9.25f, "0:09.2s")]
    public void ResultTime_ShowsMinutesSecondsAndTenths(float seconds, string expected) =>
        Assert.Equal(expected, TimeManager.FormatTimeLeft(seconds));

    /// <summary>
    /// Running out of time keeps the points already earned and adds nothing to them.
    /// </summary>
    [Fact]
    public void TimeOut_EndsWithoutBonuses()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var tm = TimeManager.Instance!;
        var king = GameHarness.PyramidCard(7, 0);
        GameHarness.SetValue(king, 13);
        // The tap does two jobs: it starts the clock and earns the 50 points that must come out
        // unchanged as the final score.
        h.TapCard(king);
        Assert.True(tm.ClockStarted);
        // With half a second left, the end falls well inside the two seconds allowed below.
        tm.currentTime = 0.5f;
        Assert.True(h.RunUntil(() => tm.endGame, 2));
        Assert.Equal("TIME'S UP", TextController.Instance!.timeOutText!.Content);
        Assert.False(GameController.Instance!.eligible);
        Assert.True(h.RunUntil(() => GameController.Instance.ResultCounted, 20));
        Assert.Equal(0, (int)ScoreManager.Instance!.bonusTime);
        Assert.Equal(50, GameController.Instance.FinalScore);
    }

    /// <summary>
    /// The time is set just above a limit and then run across it: 31 - 1.2 = 29.8 passes 30, and
    /// 10.5 - 1 = 9.5 passes 10.
    /// </summary>
    [Fact]
    public void Warnings_At30And10SecondsLeft_ShowOnce()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var tm = TimeManager.Instance!;
        var tc = TextController.Instance!;
        // The time runs down after a press, so one is needed before the jumps below can cross a
        // limit.
        h.TapScreen(new System.Numerics.Vector2(270, 800));
        Assert.True(tm.ClockStarted);
        tm.currentTime = 31f;
        h.RunFor(1.2f);
        Assert.Equal("30 seconds left", tc.remainsText!.Content);
        Assert.True(tc.remainsText.SceneObject.ActiveSelf);
        tm.currentTime = 10.5f;
        h.RunFor(1f);
        Assert.Equal("10 seconds left", tc.remainsText.Content);
        // Crosses 30 a second time. The first warning is used up, so the label keeps the text of
        // the second.
        tm.currentTime = 31f;
        h.RunFor(1.2f);
        Assert.Equal("10 seconds left", tc.remainsText.Content);
        // At about 29.8 seconds the clock shows 30 and does not cut the number down to 29.
        Assert.Equal("00:30", tm.timeText!.Content);
    }

    /// <summary>
    /// Leaves the game alone from start to end. Ten seconds fall within the study period and 61
    /// seconds go past it, so the clock must start between those two points without a press.
    /// </summary>
    [Fact]
    public void Clock_WaitsForTheFirstPress_OrTheEndOfTheStudyPeriod()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var tm = TimeManager.Instance!;
        h.RunFor(10);
        Assert.False(tm.ClockStarted);
        Assert.Equal(180f, tm.currentTime);
        Assert.True(TextController.Instance!.learnText!.ActiveSelf, $"study {tm.studyTime}");
        h.RunFor(51);
        Assert.True(tm.ClockStarted);
        h.RunFor(30);
        // The exact moment the clock started is not known here, hence two seconds of room on
        // either side of 150.
        Assert.InRange(tm.currentTime, 148f, 152f);
        // At most 152 seconds are left, so 155 more go past both warnings and the end.
        h.RunFor(155);
        Assert.True(tm.secondsLeft1);
        Assert.True(tm.secondsLeft2);
        Assert.True(tm.endGame);
    }

    /// <summary>
    /// The settings panel must keep the shortcut from changing the table underneath it; after
    /// Resume the same keys work again.
    /// </summary>
    [Fact]
    public void CtrlZ_UndoesLikeTheUndoButton_ButNotUnderTheSettings()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 2);
        GameHarness.SetValue(king, 13);
        h.TapCard(king);
        Assert.True(king.removeWhenDestroy);
        h.TapButton("Settings");
        h.PressKey(Engine.Key.Z, Engine.Key.Control);
        // The king is still marked as removed, so the keys did nothing while the panel was open.
        Assert.True(king.removeWhenDestroy);
        h.TapButton("Resume");
        h.PressKey(Engine.Key.Z, Engine.Key.Control);
        Assert.False(king.removeWhenDestroy);
        // The king's 50 points go with it, and as it was the only move the button has nothing left
        // to undo.
        Assert.Equal(0, ScoreManager.Instance!.Score);
        Assert.False(UndoController.Instance!.button!.Interactable);
    }

    /// <summary>
    /// Two counters can run here: the study time before the first press and the game time after it.
    /// Both cases check that neither moves under the panel and that the right one goes on
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StudyPeriodAndClock_StandStill_WhileTheSettingsCoverTheTable(bool clockRunning)
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var tm = TimeManager.Instance!;
        if (clockRunning) h.TapScreen(new System.Numerics.Vector2(270, 800));
        h.RunFor(2);
        Assert.Equal(clockRunning, tm.ClockStarted);
        // The press on the gear is not a move: it does not start the clock either.
        h.TapButton("Settings");
        Assert.True(TextController.Instance!.PanelOpen);
        var (study, left) = (tm.studyTime, tm.currentTime);
        // Seventy seconds is longer than the whole study period, so if it ran on under the panel
        // the clock would start and fail the next check.
        h.RunFor(70);
        Assert.Equal(clockRunning, tm.ClockStarted);
        Assert.Equal((study, left), (tm.studyTime, tm.currentTime));

        h.TapButton("Resume");
        h.RunFor(2);
        Assert.Equal(clockRunning, tm.ClockStarted);
        // Two seconds after Resume the running counter must be down by two, give or take 0.2. A
        // larger fall would mean that time under the panel was charged afterwards.
        if (clockRunning) Assert.InRange(tm.currentTime, left - 2.2f, left - 1.8f);
        else Assert.InRange(tm.studyTime, study - 2.2f, study - 1.8f);
    }
}

/// <summary>Records the clips the game plays (the audio backend sees every voice started).</summary>
internal sealed class ClipRecorder : Engine.Audio.IAudioBackend
{
    /// <summary>
    /// Names stay in the order of playing, repeats included, until a test clears the list.
    /// </summary>
    public List<string> Played { get; } = new();
    /// <summary>
    /// Keeps just the clip's name. The object returned is a bare handle that the methods below
    /// ignore, so stopping or pausing a voice leaves no trace here.
    /// </summary>
    public object? Play(Engine.Audio.AudioClip clip, float volume, float pitch, bool loop) { Played.Add(clip.Name); return new object(); }
    public void Stop(object voice) { }
    public void SetVolume(object voice, float volume) { }
    public void SetPitch(object voice, float pitch) { }
    public void Pause(object voice) { }
    public void Resume(object voice) { }
    public void Update() { }
}
