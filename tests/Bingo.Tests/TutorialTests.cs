/*
 * Plays the scripted tutorial through taps and checks its fixed card and calls, its stages, its
 * pointer and the ways out of it. PlayTo carries most tests: it makes the one action each stage
 * asks for, and WaitForStage holds it back until the next stage is ready. The stages run B, I, G,
 * the combos panel, O, BINGO and the end popup. Leaving by Close or Skip stores a flag and starts
 * a real game, without a result being sent for the tutorial.
 */
using Bingo;
using Engine;
using TestKit;
using Stage = BINGO_QUORVAS_TUTORIAL_STAGES;

namespace Bingo.Tests;

public class TutorialTests
{
    /// <summary>
    /// Looked up again on each use, because a new game may bring a new overlay and a stored
    /// reference would then be stale.
    /// </summary>
    private static BingoTutorialGameOverlay Overlay => BingoTutorialGameOverlay.Instance ?? throw new InvalidOperationException("No tutorial");

    /// <summary>
    /// Index 2 is the third row. The daubs at B, I, G and O all lie in it, and they lead to the
    /// bingo that the button claims.
    /// </summary>
    private static UISlot ThirdRow(string letter) => GameHarness.Bingo.CurrentCard.GetBoardSlot[letter][2];

    /// <summary>Waits until the stage is applied and the calls hold for it.</summary>
    private static void WaitForStage(GameHarness h, Stage stage) =>
        h.WaitFor(() => Overlay.Stage == stage && Overlay.IsWaitingForDaub && RandomDraw.Instance!._CanCount, $"tutorial stage {stage}", 20);

    /// <summary>Plays the tutorial through the pointer up to the given stage (applied and waiting).</summary>
    private static void PlayTo(GameHarness h, Stage target)
    {
        // Starts from the first stage, so it has to be called on a fresh tutorial and cannot
        // continue one that is under way.
        WaitForStage(h, Stage.DAUB_B_SLOT);
        foreach (var (stage, letter) in new[] { (Stage.DAUB_B_SLOT, "B"), (Stage.DAUB_I_SLOT, "I"), (Stage.DAUB_G_SLOT, "G") })
        {
            // Returns before the tap, which leaves the target stage waiting for its action.
            if (target == stage) return;
            h.TapSquare(ThirdRow(letter));
            // Adding 1 relies on the enum order: B, I, G and then the combos panel, so the last
            // pass already waits for that panel.
            WaitForStage(h, stage + 1);
        }
        if (target == Stage.BINGO_COMBOS) return;
        h.RunFor(0.5f);
        h.TapButton("ComboOK");
        WaitForStage(h, Stage.DAUB_O_SLOT);
        if (target == Stage.DAUB_O_SLOT) return;
        h.TapSquare(ThirdRow("O"));
        WaitForStage(h, Stage.TAP_BINGO);
        if (target == Stage.TAP_BINGO) return;
        h.TapButton("BingoButton");
        // The end popup asks for no daub, so WaitForStage does not fit; the visible panel is the
        // sign of readiness instead.
        h.WaitFor(() => Overlay.Stage == Stage.END_POPUP && Overlay.bingoOverlay.ActiveSelf, "the bingo panel", 10);
        h.RunFor(0.5f);
    }

    [Fact]
    public void FreshFolder_FirstGameIsTheTutorial_WithTheFixedCardAndCalls()
    {
        using var h = GameHarness.Boot(seed: 61);
        h.StartBingo(tutorial: true);
        var gc = GameHarness.Bingo;
        Assert.Single(gc.cards);
        Assert.Equal(Constants.GetBingoQuorvasPlayableTutotrialBNumbers(), gc.CurrentCard.GetBoard["B"]);
        Assert.Equal(Constants.GetBingoQuorvasPlayableTutotrialONumbers(), gc.CurrentCard.GetBoard["O"]);
        PlayTo(h, Stage.TAP_BINGO);
        var calls = RandomDraw.Instance!._Drawn;
        // Single throws if a letter was called twice, so this also proves exactly one call for
        // each letter.
        Assert.Equal([12, 29, 60, 72, 41], new[] { "B", "I", "G", "O", "N" }.Select(l => calls[l].Single()));
        // The current number is the last one called, which places N 41 at the end of the script.
        Assert.Equal(41, RandomDraw.Instance._CurrentNumber);
    }

    [Fact]
    public void Stages_AdvanceOnceEach_ThroughThePointer_AndOnlyTheStageSquareReacts()
    {
        using var h = GameHarness.Boot(seed: 62);
        h.StartBingo(tutorial: true);
        var seen = new List<int>();
        // Adds an index only when it differs from the last one seen, so a repeated or missed stage
        // would show up in the list.
        void Track() { if (seen.Count == 0 || seen[^1] != Overlay.currentTutorialStageIndex) seen.Add(Overlay.currentTutorialStageIndex); }
        WaitForStage(h, Stage.DAUB_B_SLOT);
        var score = ScoreMananger.Instance!;
        // Every other square, and BINGO, does nothing: no wrong daub is possible.
        foreach (var (_, _, slot) in GameHarness.Bingo.CurrentCard.PrintedNumbers().Where(p => p.Slot != ThirdRow("B")))
        {
            // No settling frames are spent, which keeps this long run of taps short.
            h.TapSquare(slot, settleFrames: 0);
            Assert.False(slot.marked);
        }
        h.TapUI(UIManager.Instance!.bingoButton);
        Assert.Equal((0, 0), (score.wrongTimes, score.CurrentScore));
        Assert.Equal(Stage.DAUB_B_SLOT, Overlay.Stage);
        // At most 600 rounds of 5 frames, so a stage that gets stuck ends in a failed assertion
        // and not in an endless loop.
        for (var i = 0; i < 600 && Overlay.Stage != Stage.END_POPUP; i++)
        {
            Track();
            var stage = Overlay.Stage;
            // Acts only while the stage waits and the calls hold; in between, the loop just lets
            // frames pass.
            if (Overlay.IsWaitingForDaub && RandomDraw.Instance!._CanCount)
            {
                switch (stage)
                {
                    case Stage.DAUB_B_SLOT: h.TapSquare(ThirdRow("B")); break;
                    case Stage.DAUB_I_SLOT: h.TapSquare(ThirdRow("I")); break;
                    case Stage.DAUB_G_SLOT: h.TapSquare(ThirdRow("G")); break;
                    case Stage.BINGO_COMBOS: h.RunFor(0.5f); h.TapButton("ComboOK"); break;
                    case Stage.DAUB_O_SLOT: h.TapSquare(ThirdRow("O")); break;
                    // While the button is not yet usable no case matches, so the loop steps on and
                    // tries again in the next round.
                    case Stage.TAP_BINGO when UIManager.Instance!.bingoButton.IsInteractable(): h.TapButton("BingoButton"); break;
                }
            }
            h.Step(5);
        }
        Track();
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], seen);
        Assert.Equal(0, score.wrongTimes);
        Assert.Equal(1, score.bingo);
        // No power-up is ever earned in the tutorial, however fast the daubs.
        Assert.Equal(0, PowerUpManager.Instance!._CurrentProgress);
        Assert.Empty(PowerUpManager.Instance._CurrentPowerUps);
    }

    [Fact]
    public void Stage5_StopsTheClock_SoTheTutorialCannotTimeOut()
    {
        using var h = GameHarness.Boot(seed: 63);
        h.StartBingo(tutorial: true);
        PlayTo(h, Stage.TAP_BINGO);
        var clock = TimeManager.Instance!;
        var left = clock._CurrentTime;
        h.RunFor(200);
        // Exact equality is wanted: the clock must stand still, not merely run slowly.
        Assert.Equal(left, clock._CurrentTime);
        Assert.Equal(Stage.TAP_BINGO, Overlay.Stage);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
        Assert.True(UIManager.Instance!.bingoButton.IsInteractable());
    }

    [Fact]
    public void LeavingTheTutorialsFinalPanel_SendsNothing_AndStartsARealGame()
    {
        using var h = GameHarness.Boot(seed: 64);
        h.StartBingo(tutorial: true);
        PlayTo(h, Stage.END_POPUP);
        h.TapButton("BingoOK");
        var ui = UIManager.Instance!;
        Assert.True(ui.FinalPanelShown);
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the tutorial's final count", 10);
        h.RunFor(0.5f);
        h.TapButton("Close");
        h.WaitFor(() => GameController.Instance is { Started: true }, "the real game", 20);
        // Still only the start message. The final score of a tutorial never reaches the host, and
        // the real game does not announce a second start.
        Assert.Equal(["{\"GameStarted\":\"true\"}"], h.HostMessages);
        Assert.Equal(Constants.PP_TRUE, Engine.Prefs.GetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID));
        // Two cards tell the real game from the tutorial, which has one.
        Assert.Equal(2, GameHarness.Bingo.cards.Count);
        Assert.False(BingoTutorialGameOverlay.Instance!.SceneObject.ActiveSelf);
        // The tutorial's score must not be stored as a lifetime best.
        Assert.Equal(0, Engine.Prefs.GetInt(ScoreMananger.LifeTimeKey));
    }

    [Theory]
    [InlineData(Stage.DAUB_B_SLOT)]
    [InlineData(Stage.DAUB_G_SLOT)]
    [InlineData(Stage.BINGO_COMBOS)]
    [InlineData(Stage.DAUB_O_SLOT)]
    [InlineData(Stage.TAP_BINGO)]
    [InlineData(Stage.END_POPUP)]
    public void Skip_AtAnyStage_SetsTheFlag_AndTheNextGameDealsRandomCards(Stage at)
    {
        using var h = GameHarness.Boot(seed: 65);
        h.StartBingo(tutorial: true);
        PlayTo(h, at);
        h.TapButton("Skip");
        h.WaitFor(() => GameController.Instance is { Started: true }, "the real game", 20);
        Assert.Equal(Constants.PP_TRUE, Engine.Prefs.GetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID));
        var cards = GameHarness.Bingo.cards;
        Assert.Equal(2, cards.Count);
        // One card whose B column differs from the scripted one is enough to show that the deal is
        // no longer fixed.
        Assert.Contains(cards, c => !c.GetBoard["B"].SequenceEqual(Constants.GetBingoQuorvasPlayableTutotrialBNumbers()));
        Assert.Equal(["{\"GameStarted\":\"true\"}"], h.HostMessages);
        // The tutorial locks every square but the one it asks for, and that lock must not carry
        // over into the real game.
        Assert.True(GameHarness.SquareAt(0, 0).canInteract);
    }

    [Theory]
    [InlineData(Stage.DAUB_B_SLOT)]
    [InlineData(Stage.TAP_BINGO)]
    public void AWaitingTutorial_ChangesOnlyOnceASecond_AndTheHandStillTaps(Stage stage)
    {
        using var h = GameHarness.Boot(seed: 67);
        h.StartBingo(tutorial: true);
        PlayTo(h, stage);
        var ball = RandomDraw.Instance!.uIBall!;
        // The draining ring changes the picture as it moves, so counting starts only once it is
        // empty.
        h.WaitFor(() => ball.Fill <= 0, "the call ring to drain", 6);
        h.RunFor(0.5f);
        var hand = Overlay.helpIndicator.Transform;
        var button = UIManager.Instance!.bingoButtonAnimator.Transform;
        var clock = TimeManager.Instance!.clockText!;
        var (shown, changed, lifted, rested, swollen) = (clock.Content, 0, 0, 0, 0);
        const float seconds = 8;
        for (var i = 0; i < seconds / GameHarness.FrameSeconds; i++)
        {
            // Comparing the version on both sides of a single frame counts the frames that
            // changed, not the number of changes in them.
            var before = VisualChanges.Version;
            h.Step();
            if (VisualChanges.Version != before) changed++;
            // Compared exactly, so only frames in which the hand stands in one of its two poses
            // are counted.
            if (hand.LocalPosition == HandTap.LiftedAt) lifted++;
            if (hand.LocalPosition == System.Numerics.Vector3.Zero) rested++;
            if (button.LocalScale.X > 1) swollen++;
        }
        // Waiting at the B square the clock runs; waiting for BINGO it is stopped and the rhythm keeps its own seconds.
        Assert.Equal(stage == Stage.DAUB_B_SLOT, clock.Content != shown);
        // Over 8 seconds this allows 7 to 9 changed frames; something animating in every frame
        // would go far beyond that.
        Assert.InRange(changed, seconds - 1, seconds + 1);
        Assert.True(lifted > 0 && rested > 0, $"the hand lifted in {lifted} frames and rested in {rested}");
        // The BINGO button swells with the hand while a pattern waits for it.
        Assert.Equal(stage == Stage.TAP_BINGO, swollen > 0);
    }

    [Fact]
    public void Pointer_PointsAtTheNamedSquaresAndTheBingoButton()
    {
        using var h = GameHarness.Boot(seed: 66);
        h.StartBingo(tutorial: true);
        var hand = Overlay.helpIndicator;
        // Targets are functions because each round plays a new game with new squares; an element
        // fetched here would belong to the wrong one.
        foreach (var (stage, target) in new (Stage, Func<Engine.UI.RectTransform>)[]
        {
            (Stage.DAUB_B_SLOT, () => ThirdRow("B").image.RectTransform),
            (Stage.DAUB_I_SLOT, () => ThirdRow("I").image.RectTransform),
            (Stage.DAUB_G_SLOT, () => ThirdRow("G").image.RectTransform),
            (Stage.TAP_BINGO, () => UIManager.Instance!.bingoButton.SceneObject.GetComponent<Engine.UI.RectTransform>()!),
        })
        {
            PlayTo(h, stage);
            Assert.True(hand.SceneObject.ActiveInHierarchy);
            // The tip must fall inside the target on screen, so both are compared in screen points
            // whatever parents they have.
            var tip = hand.ScreenPosition();
            Assert.True(target().ContainsScreenPoint(tip), $"stage {stage}: the pointer at {tip} misses its target at {target().ScreenCenter}");
            // Starts the game over for the next round, since PlayTo can only begin at the first
            // stage; the hand is then fetched again from the current overlay.
            Root.instance!.InitGame("bingo");
            h.Step(2);
            h.StartBingo(tutorial: true);
            hand = Overlay.helpIndicator;
        }
    }
}

/// <summary>
/// The position goes from local to canvas space and then to the screen, so the element must sit on
/// a canvas; without one the call throws.
/// </summary>
internal static class PointerExtensions
{
    /// <summary>The screen point of an element's pivot (where a pointer's tip is).</summary>
    public static System.Numerics.Vector2 ScreenPosition(this Engine.UI.RectTransform rt) =>
        rt.Canvas!.CanvasToScreen(System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, rt.LocalToCanvas));
}
