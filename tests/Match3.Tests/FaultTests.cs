/*
 * Covers bad setups and awkward input: too few gem kinds, the frame rate, repeated presses and Esc
 * on the result screen. The tests drive the real scenes through the harness and mostly judge them
 * by the host messages, where a game may send only one result. The Esc tests rely on the result
 * screen first counting up and then waiting for a press.
 */
using Engine;
using TestKit;
using turvil;

namespace Match3.Tests;

public class FaultTests
{
    /// <summary>
    /// Repeated codes count once, so four kinds coded 0, 1, 1, 0 are still only two and are
    /// refused. A null error means the kinds are valid.
    /// </summary>
    [Theory]
    [InlineData(new[] { "0", "1" }, false)]
    [InlineData(new[] { "0", "1", "1", "0" }, false)]
    [InlineData(new[] { "0", "1", "2" }, true)]
    public void GemKinds_NeedThreeDistinctCodes(string[] codes, bool valid)
    {
        var kinds = codes.Select((c, i) => new GemKind(c, Color.White, TurvilMadnessScene.GemTemplate(i % 6))).ToArray();
        var error = GameBoard.ValidateKinds(kinds);
        Assert.Equal(valid, error is null);
        if (!valid) Assert.Contains("three distinct codes", error);
    }

    [Fact]
    public void ABoardOfTwoKinds_IsRefusedWithAnError_AndTheGameEndsInsteadOfHanging()
    {
        using var h = GameHarness.Boot(2);
        // Registers a separate scene built with two kinds, so the refusal is tested through a
        // normal start and not just by calling the validator.
        SceneManager.Register("TwoKinds", 97, s => TurvilMadnessScene.Build(s, TurvilMadnessScene.DefaultKinds().Take(2).ToArray()));
        SceneManager.LoadScene("TwoKinds");
        h.Step(2);
        h.TapButton("StartGame");

        h.WaitFor(() => GameHarness.Find<GameOverCanvas>() is { CountingDone: true }, "the result screen", 20);

        Assert.NotNull(GameHarness.Board.BuildError);
        Assert.Equal(0, GameHarness.Find<GameOverCanvas>()!.SubmitScore);
        // The refused board stays empty, and the game still reaches its result with a score of 0.
        Assert.All(GameHarness.Board._gemsBoard.Cast<Gem?>(), g => Assert.Null(g));
    }

    [Fact]
    public void TheScene_RunsAtTheDisplaysRate_NotUncapped()
    {
        using var h = GameHarness.Boot(1);
        // Set before the scene starts, which takes its target rate from it. Screen is static, so
        // the usual 60 is put back afterwards.
        Screen.RefreshRate = 75;
        h.StartMatch3();
        Assert.Equal(75, Application.TargetFrameRate);
        Screen.RefreshRate = 60;
    }

    [Fact]
    public void TheEndButtonPressedTwice_AndTheCloseTappedTwice_SendOneResult()
    {
        using var h = GameHarness.Boot(1);
        h.StartMatch3();
        var end = GameHarness.FindButton("EndGame")!;
        h.TapUI(end);
        h.TapUI(end);
        h.WaitFor(() => GameHarness.Find<GameOverCanvas>() is { CountingDone: true }, "the result screen", 20);
        var result = GameHarness.Find<GameOverCanvas>()!;
        var close = GameHarness.FindButton("ResultEnd")!;
        // The position is kept because the second tap must hit the same spot even if the button
        // has gone by then. Close is also called directly between the taps.
        var at = close.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenCenter;
        // Two quick taps: the second lands while the way back to the start scene is pending.
        h.TapScreen(at, holdFrames: 2);
        result.Close();
        h.TapScreen(at, holdFrames: 2);
        h.Step(5);

        Assert.Single(h.HostMessages, m => m.StartsWith("{\"Result\""));
        Assert.Equal("{\"Result\":\"0\"}", h.HostMessages[^1]);
    }
}

public class EscapeTests
{
    /// <summary>Counted up, the result waits for the player's press without a change to draw.</summary>
    [Fact]
    public void TheCountedResult_MarksNoChange_WhileItWaits()
    {
        using var h = GameHarness.Boot(1);
        h.StartMatch3();
        h.QuietBoard();
        h.TapButton("EndGame");
        var result = GameHarness.Board._gameOverCanvas!;
        h.WaitFor(() => result.CountingDone, "the count", 30);
        h.RunFor(1);
        // Taken a second after the count ends so that late changes don't spoil the comparison. Ten
        // idle seconds must then leave the version untouched.
        var before = VisualChanges.Version;
        h.RunFor(10);
        Assert.Equal(before, VisualChanges.Version);
        Assert.True(GameHarness.Board.IsResultShowing);
    }

    [Fact]
    public void Escape_OnTheResultScreen_ShowsTheTotalsThenClosesIt_SendingOneResult()
    {
        using var h = GameHarness.Boot(1);
        var guard = h.AttachLauncher();
        h.StartMatch3();
        h.QuietBoard();
        // Two plants in row 4 and a third one row above: swapping (2, 5) down completes three in a
        // row for 200 points.
        GameHarness.SetGem(0, 4, 0);
        GameHarness.SetGem(1, 4, 0);
        GameHarness.SetGem(2, 5, 0);
        h.SwapCells(2, 5, 2, 4);
        h.WaitBoardIdle();
        h.TapButton("EndGame");

        // On its way to the result there is nothing to leave.
        h.PressKey(Key.Escape);
        Assert.False(guard.IsAsking);
        var result = GameHarness.Board._gameOverCanvas!;
        // Waits until the count is running, so that the next Esc really cuts it short. The one
        // after that closes the screen, and the last must neither send a second result nor raise
        // the question.
        h.WaitFor(() => result.isPointsCounterActionRunning, "the count", 10);
        Assert.False(result.CountingDone);
        h.PressKey(Key.Escape);
        Assert.True(result.CountingDone);
        Assert.Equal("200", result.ScoreShown);
        h.PressKey(Key.Escape);
        h.Step(30);
        h.PressKey(Key.Escape);
        h.Step(30);

        Assert.False(guard.IsAsking);
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"200\"}"], h.HostMessages);
        Assert.True(Root.IsIdle);
    }
}
