/*
 * Follows a bubble game from intro to result and checks the hand-overs: intro tabs, level change,
 * time-out, the game-over count, leaving and restarting, and the stored sound switches. Tests
 * bring a fresh board to the wanted moment by writing its fields or laying out a few balls, then
 * wait on a condition where an animation decides the timing. Outcomes are read from the panels,
 * the preferences or the host message list, which begins with the GameStarted line.
 */
using bs;
using Engine;
using TestKit;

namespace Bubbles.Tests;

public class FlowTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(499)]
    [InlineData(500)]
    [InlineData(12345)]
    public void TheGameOverCount_EndsOnTheExactScore_EvenBelowFive(int score)
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var over = GameHarness.BubbleBoard._gameOverCanvas!;
        // Written straight to the field, so the panel counts to a chosen score without a ball
        // being shot.
        GameHarness.BubbleBoard._score = score;
        GameBoardBS.GameOver();
        h.WaitFor(() => over.CountingDone, "the count to end", 10);
        Assert.Equal(score.ToString(), over.ShownScore);
    }

    [Fact]
    public void TheEndButton_DoesNothingWhileCounting_ThenSendsTheOneResult()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        b._score = 90000;
        h.TapButton("EndButton");
        var over = b._gameOverCanvas!;
        h.WaitFor(() => over.isPointsCounterActionRunning, "the count to start", 3);
        Assert.Equal("GAME OVER", over._title!.Content);
        // This first tap falls inside the count and must be ignored: the only message stays
        // GameStarted and the panel stays open.
        h.TapUI(over._endButton);
        h.Step(30);
        Assert.Single(h.HostMessages);
        Assert.True(over.IsOpen);
        // A second GameOver while the panel is already counting must not add another result;
        // neither must the double tap that follows.
        GameBoardBS.GameOver();
        h.WaitFor(() => over.CountingDone, "the count to end", 10);
        h.TapUI(over._endButton);
        h.TapUI(over._endButton);
        h.RunFor(2);

        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"90000\"}"], h.HostMessages);
    }

    [Fact]
    public void BallsStillFallingAtTimeOut_OpenThePanelWhenTheLastOneLands()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        var hud = b._hudCanvas!;
        h.WaitFor(() => hud._timeText.Content == "0:01", "the last second", 200);
        // Row 1 is empty, so the ten reds in row 2 hang from nothing and checkFreeBalls drops them
        // with about a second left on the clock.
        h.LayOutBubbles("..........", "RRRRRRRRRR");
        b.checkFreeBalls();
        h.WaitFor(() => b.isTimeEnded, "the time out", 3);

        // Guards the test's premise: without a ball in the air at this moment, the closed panel
        // would prove nothing about waiting for landings.
        Assert.True(b.FallingBallsCount > 0);
        Assert.False(b._gameOverCanvas!.IsOpen);
        h.WaitFor(() => b._gameOverCanvas.IsOpen, "the panel after the last landing", 15);
        Assert.Equal(0, b.FallingBallsCount);
        Assert.Equal("TIME'S UP!", b._gameOverCanvas._title!.Content);
    }

    [Fact]
    public void AClearWithNothingFalling_StillMovesOnToTheSecondLevel_ThenItsClearEndsTheGame()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("RR........");
        b.requireComboBall = 2;
        h.SetWaitingBall(BallType.Red);
        // Row 2 sits half a cell to the right, so cell (1, 2) touches both reds at (1, 1) and (2,
        // 1). The three pop together and empty the field, leaving no falling ball whose landing
        // could trigger the next step.
        h.ShootAlong(GameHarness.DirectionTo(new BoardPosition(1, 2)), waitForLanding: false);
        h.WaitFor(() => b._playedLevel == 1 && GameBoardBS.State == GameState.Playing, "the second level", 10);
        Assert.NotEqual(1, b._currentLevelIndex);
        // Runs on after the change, so a late second transition would show as a wrong state or an
        // open loading panel.
        h.RunFor(3);
        Assert.Equal(GameState.Playing, GameBoardBS.State);
        Assert.False(b._loadingCanvas!.IsOpen);

        h.LayOutBubbles("BB........");
        b.requireComboBall = 2;
        h.SetWaitingBall(BallType.Blue);
        h.ShootAlong(GameHarness.DirectionTo(new BoardPosition(1, 2)), waitForLanding: false);
        h.WaitFor(() => GameBoardBS.State == GameState.GameOver, "the game end", 10);
        Assert.Equal("ALL CLEAR!", b._gameOverCanvas!._title!.Content);
    }

    [Fact]
    public void TheNextLevel_IsNeverLevelOne()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        // Draws 300 times and keeps the distinct indices; the level played first has index 1, so
        // only 0 and 2 may turn up.
        var picks = Enumerable.Range(0, 300).Select(_ => GameBoardBS.GetLoadNextLevel()).ToHashSet();
        Assert.Equal([0, 2], picks.Order());
    }

    [Fact]
    public void LeavingTheGame_StopsTheClock_AndTheNextGameHasOnlyItsOwnHud()
    {
        using var h = GameHarness.BootBubbles();
        var listenersBefore = GameBoardBS.ScoringListeners;
        h.StartBubbles();
        h.SendHostLine("InitGame stopgames");
        h.Step(3);
        Assert.False(NamedRoutines.IsRunning(HudCanvasBS.TimeCounterId));
        h.RunFor(5);
        h.StartBubbles("bubblemurkle2");
        // One more than before the first game: had that game's listener survived the stop, the
        // count would be two more.
        Assert.Equal(listenersBefore + 1, GameBoardBS.ScoringListeners);
        GameHarness.BubbleBoard.Score += 10;
        h.RunFor(200);
        Assert.Equal(2, h.HostMessages.Count(m => m == "{\"GameStarted\":\"true\"}"));
        Assert.DoesNotContain(h.HostMessages, m => m.StartsWith("{\"Result"));
    }

    [Fact]
    public void OneTapOnTheIntro_AdvancesOneTab()
    {
        using var h = GameHarness.BootBubbles();
        h.OpenBubbles();
        var intro = GameHarness.Find<IntroductionCanvasBS>()!;
        var shown = intro.ShownTab;
        h.Pointer.Press(new System.Numerics.Vector2(270, 300));
        // The press is held for 40 frames, so an advance repeated while held would overshoot. The
        // modulo covers the wrap from the last tab: 4 gives (4 + 1) % 5 = 0.
        h.Step(40);
        h.Pointer.Release();
        h.Step();
        Assert.Equal((shown + 1) % 5, intro.ShownTab);
    }

    /// <summary>The later tabs' pictures wait under the open panel (so showing a tab paints nothing), and
    /// go before the panel shrinks away on PLAY, so they are never seen.</summary>
    [Fact]
    public void TheIntrosPicturesKeptUnderThePanel_AreGoneWhenItCloses()
    {
        using var h = GameHarness.BootBubbles();
        h.OpenBubbles();
        var intro = GameHarness.Find<IntroductionCanvasBS>()!;
        var ahead = intro._paintAhead!;
        h.RunFor(IntroductionCanvasBS.PaintAheadAfterSeconds + 0.5f);
        Assert.All(ahead.Transform.Children, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        var panel = intro._bounce.Transform;
        Assert.True(ahead.Transform.GetSiblingIndex() < panel.GetSiblingIndex(), "the stand-ins are drawn before the panel that covers them");
        h.TapButton("ContinueButton", 4);
        Assert.False(ahead.ActiveInHierarchy);
    }

    [Fact]
    public void SwitchingTheMusicOff_WritesTheSharedRecord_AndTheNextGameStartsWithItOff()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString(SoundSwitches.Key));
        h.TapUI(GameHarness.BubbleBoard._hudCanvas!._musicToggle);
        Assert.Equal("{\"SFX\":true,\"BGM\":false}", Prefs.GetString(SoundSwitches.Key));
        Assert.Equal(AudioManagerBS.LowerVolumeBound, AudioManagerBS._i!._audioMixer.GetFloat(AudioManagerBS.BgmParameter));

        h.SendHostLine("InitGame stopgames");
        h.Step(3);
        h.OpenBubbles("bubblemurkle2");
        Assert.False(GameHarness.BubbleBoard._hudCanvas!._musicToggle.IsOn);
        Assert.True(GameHarness.BubbleBoard._hudCanvas._soundToggle.IsOn);
        // The second game must apply the saved switch to the mixer as well as draw it: music at
        // the lower bound, effects still at the upper.
        Assert.Equal(AudioManagerBS.LowerVolumeBound, AudioManagerBS._i!._audioMixer.GetFloat(AudioManagerBS.BgmParameter));
        Assert.Equal(AudioManagerBS.UpperVolumeBound, AudioManagerBS._i._audioMixer.GetFloat(AudioManagerBS.SfxParameter));
    }

    [Fact]
    public void EscOnTheCountingPanel_SendsTheScoreItThenShows()
    {
        using var h = GameHarness.BootBubbles();
        App.Launcher.Launcher.Attach();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        b._score = 4321;
        h.TapButton("EndButton");
        var over = b._gameOverCanvas!;
        // Esc has to arrive while the count is still running, or the test would not cover the
        // early end.
        h.WaitFor(() => over.isPointsCounterActionRunning, "the count to start", 3);
        h.Pointer.KeyDown(Key.Escape);
        h.Step();
        h.Pointer.KeyUp(Key.Escape);
        h.RunFor(2);

        Assert.Equal("4321", over.ShownScore);
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"4321\"}"], h.HostMessages);
    }
}
