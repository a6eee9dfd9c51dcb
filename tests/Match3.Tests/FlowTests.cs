/*
 * Follows a game from its start screen to its result: the clock, the move limit, the End button,
 * cascade scores, the sound switches and the slides. Most tests place plants on a quiet board,
 * where only the arranged match can happen, and then check the score and the result screen.
 * Running out of moves scores the grown plants and brings fireworks; the End button does neither.
 * The clock's text and colours are tested as plain functions, without booting a game.
 */
using Engine;
using TestKit;
using turvil;

namespace Match3.Tests;

public class FlowTests
{
    private static GameHarness Quiet(int seed = 8)
    {
        var h = GameHarness.Boot(seed);
        h.StartMatch3();
        h.QuietBoard();
        return h;
    }

    /// <summary>
    /// Leaves a match one swap short: two plants in the row and the third above column 2. With row
    /// 4, swapping (2, 5) and (2, 4) completes it. The row must be below the top one.
    /// </summary>
    private static void ThreeAt(GameHarness h, int row)
    {
        GameHarness.SetGem(0, row, 0);
        GameHarness.SetGem(1, row, 0);
        GameHarness.SetGem(2, row + 1, 0);
    }

    /// <summary>
    /// No move is made here, so only the clock can end the game and the score stays 0.
    /// </summary>
    [Fact]
    public void AGameWithoutMoves_EndsByTheClockAbout151SecondsAfterTheDropIn_WithoutFireworksAtScore0()
    {
        using var h = GameHarness.Boot(9);
        h.StartMatch3();
        var hud = GameHarness.Find<HudCanvas>()!;
        Assert.Equal(("Score 0", "40", "2:30"), (hud.ScoreText, hud.MovesText, hud.TimeText));
        var start = GameHarness.Seconds;

        h.WaitFor(() => GameHarness.Board.GameEnding, "the end by the clock", 170);
        var elapsed = GameHarness.Seconds - start;
        h.WaitFor(() => GameHarness.Find<GameOverCanvas>() is { CountingDone: true }, "the result screen", 20);

        // The clock starts at 2:30, which is 150 seconds; the range allows for half a second to
        // two seconds on top.
        Assert.InRange(elapsed, 150.5f, 152f);
        Assert.Equal("0:00", hud.TimeText);
        Assert.Equal("0", GameHarness.Find<GameOverCanvas>()!.ScoreShown);
        Assert.False(GameHarness.Find<ThemesControl>()!.FireworksShown);
    }

    [Fact]
    public void TheFortiethMove_EndsTheGameAfterItsCascadesAndTheFarmer_ScoringTheGrownPlants_WithFireworks()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        // Leaves one move, so the next swap is the last without playing the other 39.
        b.MoveLeft = 1;
        // Keeps the kind the quiet pattern has at this cell, so the plant can't form a match and
        // only its level differs.
        var grown = GameHarness.SetGem(5, 1, GameHarness.QuietKind(5, 1), level: 3);
        ThreeAt(h, 4);
        var clock = b.TimeLeft;

        h.SwapCells(2, 5, 2, 4);
        Assert.True(b.GameEnding);
        h.WaitFor(() => GameHarness.Find<GameOverCanvas>() is { CountingDone: true }, "the result screen", 30);

        // 200 for the match; at the end the grown centre (level 1) and the level-3 plant score 1000 and 3000.
        Assert.Equal(200 + 1000 + 3000, GameBoard.Score);
        Assert.Equal("4200", GameHarness.Find<GameOverCanvas>()!.ScoreShown);
        // The clock was read before the swap, so equal values show that it stood still during the
        // move and the ending.
        Assert.Equal(clock, b.TimeLeft);
        Assert.True(GameHarness.Find<ThemesControl>()!.FireworksShown);
        Assert.False(grown.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheEndButton_DoesNothingDuringAMove_AndWhileIdleEndsAtOnceWithoutEndScoring()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        GameHarness.SetGem(5, 1, GameHarness.QuietKind(5, 1), level: 3);
        ThreeAt(h, 4);
        var end = GameHarness.FindButton("EndGame")!;

        // Drags by hand and checks the lock right after, because End has to be tapped while the
        // move is still running.
        h.DragWorld(GameHarness.Cell(2, 5), GameHarness.Cell(2, 4), 0.15f);
        Assert.True(b.ControlLocked);
        h.TapUI(end);
        Assert.False(b.GameEnding);
        h.WaitFor(() => b.MovesFinished == 1, "the move");
        h.WaitBoardIdle();

        h.TapUI(end);
        h.WaitFor(() => GameHarness.Find<GameOverCanvas>() is { CountingDone: true }, "the result screen", 20);
        // Only the match counts. The level-3 plant would have added 3000 if this ending scored
        // grown plants.
        Assert.Equal(200, GameHarness.Find<GameOverCanvas>()!.SubmitScore);
        Assert.False(GameHarness.Find<ThemesControl>()!.FireworksShown);
    }

    [Fact]
    public void AThreeThenAFourInTheCascadeOfOneMove_Score200Then440()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        // A vertical three in column 4 (rows 2 to 4) falls two rows; the cell refilled at (4, 8)
        // completes 0-0-[0]-0 in the top row.
        GameHarness.SetGem(4, 2, 0);
        GameHarness.SetGem(4, 3, 0);
        GameHarness.SetGem(5, 4, 0);
        foreach (var x in new[] { 2, 3, 5 }) GameHarness.SetGem(x, 8, 0);
        // Forces a kind-0 plant into (4, 8) to complete columns 2 to 5 of the top row; other
        // refills keep to the quiet pattern.
        b.KindSource = (x, y) => (x, y) == (4, 8) ? 0 : GameHarness.QuietRefill(x, y);
        var gains = new List<int>();
        b.OnSubmitScore += gains.Add;

        h.SwapCells(5, 4, 4, 4);

        // Each match reports its own gain, so one move gives two entries, in the order of the
        // cascade.
        Assert.Equal([200, 440], gains);
        Assert.Equal(2, b.GemAt(4, 8)!.Level);
    }

    [Theory]
    [InlineData(149, "2:29")]
    [InlineData(60, "1:00")]
    [InlineData(5, "0:05")]
    [InlineData(0, "0:00")]
    public void TheClock_ShowsMinutesAndTwoDigitSeconds(int seconds, string shown) =>
        Assert.Equal(shown, HudCanvas.FormatTime(seconds));

    /// <summary>
    /// Even seconds from 6 down to 2 are red, zero is dark red, and 7 and the odd seconds are
    /// white.
    /// </summary>
    [Fact]
    public void TheLastSecondsBlink_RedAt6_4_2_DarkRedAt0_WhiteBetween()
    {
        var expected = new Dictionary<int, Color>
        {
            [7] = Color.White, [6] = HudCanvas.TimeRed, [5] = Color.White, [4] = HudCanvas.TimeRed,
            [3] = Color.White, [2] = HudCanvas.TimeRed, [1] = Color.White, [0] = HudCanvas.TimeDarkRed,
        };
        foreach (var (t, c) in expected) Assert.Equal(c, HudCanvas.TimeColorAt(t));
        Assert.Equal(new Color(0.627451f, 0, 0, 1), HudCanvas.TimeDarkRed);
    }

    [Fact]
    public void TheFirstStart_WritesBothSwitchesOn_AtTheGamesMixerLevels_AndTwoQuickTogglesLeaveMusicOn()
    {
        using var h = GameHarness.Boot(1);
        Root.instance!.InitGame("turvilmagic");
        h.Step(3);
        var audio = AudioManager._i!;
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString("GAME_CONFIG"));
        // These are the levels for "on". Switching the music off drops it to -80, and switching it
        // on again must bring back exactly -18.
        Assert.Equal((-18f, -15f), (audio._audioMixer.GetFloat("bgmVol"), audio._audioMixer.GetFloat("sfxVol")));

        h.TapButtonLike("Music");
        Assert.Equal("{\"SFX\":true,\"BGM\":false}", Prefs.GetString("GAME_CONFIG"));
        Assert.Equal(-80f, audio._audioMixer.GetFloat("bgmVol"));
        h.TapButtonLike("Music");
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString("GAME_CONFIG"));
        Assert.Equal(-18f, audio._audioMixer.GetFloat("bgmVol"));

        h.TapButtonLike("Effects");
        // Opens the preferences again from the data directory, so the value checked is the one
        // that was saved there.
        Prefs.Open(h.DataDir);
        Assert.Equal("{\"SFX\":false,\"BGM\":true}", Prefs.GetString("GAME_CONFIG"));
    }

    [Fact]
    public void TheStartScreen_AlternatesItsSlidesEverySixSeconds()
    {
        using var h = GameHarness.Boot(1);
        Root.instance!.InitGame("turvilmagic");
        h.Step(3);
        var slides = GameHarness.Find<TutorialCanvas>()!;
        Assert.Equal((true, false), (slides._page_1.ActiveSelf, slides._page_2.ActiveSelf));
        // The extra tenth puts each check just past a change, at about 6.1 and 12.1 seconds, not
        // right on it.
        h.RunFor(6.1f);
        Assert.Equal((false, true), (slides._page_1.ActiveSelf, slides._page_2.ActiveSelf));
        h.RunFor(6f);
        Assert.Equal((true, false), (slides._page_1.ActiveSelf, slides._page_2.ActiveSelf));
    }
}
