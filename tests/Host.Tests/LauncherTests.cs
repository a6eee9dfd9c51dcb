using App.Launcher;
using Engine;
using TestKit;

namespace Host.Tests;

public class LauncherTests
{
    private static GameHarness BootWithLauncher(string? dataDir = null)
    {
        var h = GameHarness.Boot(dataDir: dataDir);
        GameHarness.StandInGame("bingo", "BingoScene");
        Launcher.Attach();
        h.Step();
        return h;
    }

    private static LauncherTile Tile(string id) => LauncherScreen.Current!.Tiles.Single(t => t.Game.Id == id);

    private static void PressEscape(GameHarness h)
    {
        h.Pointer.KeyDown(Key.Escape);
        h.Step();
        h.Pointer.KeyUp(Key.Escape);
        h.Step();
    }

    [Fact]
    public void TheIdleScreen_ShowsATilePerListedGame_InOrder_EachStartingItsGame()
    {
        using var h = GameHarness.Boot();
        Launcher.Attach();
        h.Step();
        var tiles = LauncherScreen.Current!.Tiles;
        Assert.Equal(["solitaire", "bingo", "turvilmagic", "bubbleshooter", "solitairespider", "solitairepyramid"], tiles.Select(t => t.Game.Id));
        Assert.All(tiles, t => Assert.True(t.Button.IsInteractable()));
    }

    [Fact]
    public void ATile_StartsItsGame_AndTheResultIsShownAndKept()
    {
        using var h = BootWithLauncher();
        h.TapUI(Tile("bingo").Button);
        h.Step();
        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Equal("BingoScene", SceneManager.GetSceneAt(0).Name);
        Assert.Null(LauncherScreen.Current);

        Root.instance!.EndGame(640);
        h.Step();
        var screen = LauncherScreen.Current!;
        Assert.NotNull(screen.ResultCard);
        h.RunFor(1.5f);
        Assert.Equal("640", screen.ResultScoreText!.Content);
        Assert.Equal(new ScoreRecord(640, 640, 1), Launcher.Scores!.Get("bingo"));

        h.TapUI(screen.ResultContinue!);
        Assert.True(h.RunUntil(() => screen.ResultCard is null, 2));
        Assert.Equal("Best 640  \u00b7  Last 640", Tile("bingo").Scores.Content);

        h.TapUI(Tile("bingo").Button);
        h.Step();
        Root.instance!.EndGame(-20);
        h.Step();
        Assert.Equal(new ScoreRecord(640, -20, 2), Launcher.Scores!.Get("bingo"));
        Assert.Equal("Best 640  \u00b7  Last -20", Tile("bingo").Scores.Content);

        // Big numbers read as in the games, with thousands separators.
        h.RunFor(1.5f);
        h.TapUI(LauncherScreen.Current!.ResultContinue!);
        Assert.True(h.RunUntil(() => LauncherScreen.Current!.ResultCard is null, 2));
        h.TapUI(Tile("bingo").Button);
        h.Step();
        Root.instance!.EndGame(19882);
        h.Step();
        h.RunFor(1.5f);
        Assert.Equal("19,882", LauncherScreen.Current!.ResultScoreText!.Content);
        Assert.Contains(GameHarness.FindAll<Engine.UI.Text>(), t => t.Content == "Best 19,882   \u00b7   Games played 3");
        h.TapUI(LauncherScreen.Current!.ResultContinue!);
        Assert.True(h.RunUntil(() => LauncherScreen.Current!.ResultCard is null, 2));
        Assert.Equal("Best 19,882  \u00b7  Last 19,882", Tile("bingo").Scores.Content);
    }

    [Theory]
    [InlineData("{\"Result\":\"640\"}", 640)]
    [InlineData("{\"Result\":\"-20\"}", -20)]
    [InlineData("{\"Result\":\"7\"}\n", 7)]
    [InlineData("{\"Result\":\"-2147483648\"}", int.MinValue)]
    [InlineData("{\"Result\":\"\"}", null)]
    [InlineData("{\"Result\":\"-\"}", null)]
    [InlineData("{\"Result\":\"+5\"}", null)]
    [InlineData("{\"Result\":\"5 \"}", null)]
    [InlineData(" {\"Result\":\"5\"}", null)]
    [InlineData("{\"Result\":\"5\"} ", null)]
    [InlineData("{\"Result\":\"5\"}\n\n", null)]
    [InlineData("{\"Result\":\"\u0663\"}", null)]
    [InlineData("{\"Result\":\"99999999999\"}", null)]
    [InlineData("{\"Result\":5}", null)]
    [InlineData("{\"Result\":\"5\"}{\"Result\":\"6\"}", null)]
    public void AResultMessage_CountsOnlyInItsExactForm(string message, int? score)
    {
        using var h = BootWithLauncher();
        Launcher.Receive(message);
        Assert.Equal(score, Launcher.PendingResult?.Score);
    }

    [Fact]
    public void Scores_LiveInTheirOwnFileAndSurviveARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h = BootWithLauncher(dir))
            {
                h.TapUI(Tile("bingo").Button);
                h.Step();
                Root.instance!.EndGame(1500);
                h.Step();
                Assert.False(Prefs.HasKey("bingo"));
            }
            Assert.True(File.Exists(Path.Combine(dir, LauncherScores.FileName)));
            Assert.False(File.Exists(Path.Combine(dir, LauncherScores.FileName + ".tmp")));
            using (BootWithLauncher(dir))
                Assert.Equal(new ScoreRecord(1500, 1500, 1), Launcher.Scores!.Get("bingo"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"bingo\":{\"best\":\"high\",\"last\":1}}")]
    [InlineData("[1,2]")]
    public void ADamagedScoresFile_IsKeptAsideAndTheRecordStartsEmpty(string damaged)
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, LauncherScores.FileName), damaged);
            var scores = new LauncherScores(dir);
            Assert.Null(scores.Get("bingo"));
            Assert.Equal(damaged, File.ReadAllText(Path.Combine(dir, LauncherScores.FileName + ".damaged")));
            Assert.True(scores.Record("bingo", 3));
            Assert.Equal(new ScoreRecord(3, 3, 1), new LauncherScores(dir).Get("bingo"));
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string, byte[]> DamagedScoreEntries => new()
    {
        { "game id not UTF-8", [.. "{\""u8, 0xFF, .. "\":{\"best\":1,\"last\":1},\"solitaire\":{\"best\":900,\"last\":800,\"plays\":4}}"u8] },
        { "best beyond 32 bits", "{\"bingo\":{\"best\":99999999999999,\"last\":1},\"solitaire\":{\"best\":900,\"last\":800,\"plays\":4}}"u8.ToArray() },
        { "last not finite", "{\"bingo\":{\"best\":1,\"last\":-1e999},\"solitaire\":{\"best\":900,\"last\":800,\"plays\":4}}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedScoreEntries))]
    public void ADamagedScoreEntry_IsDroppedAlone_AndTheAppStarts(string what, byte[] content)
    {
        using var h = GameHarness.Boot();
        File.WriteAllBytes(Path.Combine(h.DataDir, LauncherScores.FileName), content);
        Launcher.Attach();
        var scores = Launcher.Scores!;
        Assert.Equal(new ScoreRecord(900, 800, 4), scores.Get("solitaire"));
        Assert.True(scores.Get("bingo") is null, what);
        Assert.Single(Log.Lines, l => l.Contains("damaged entries"));
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(h.DataDir, LauncherScores.FileName + ".damaged")));
        scores.Record("bingo", 5);
        Assert.Equal(new ScoreRecord(5, 5, 1), new LauncherScores(h.DataDir).Get("bingo"));
        Assert.Equal(new ScoreRecord(900, 800, 4), new LauncherScores(h.DataDir).Get("solitaire"));
    }

    [Fact]
    public void AScoresFileThatCannotBeRead_IsNotOverwritten_AndGetsThisRunsResultsAddedOnceReadable()
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, LauncherScores.FileName);
        try
        {
            File.WriteAllText(file, "{\"bingo\":{\"best\":3350,\"last\":2000,\"plays\":40}}");
            var before = File.ReadAllBytes(file);
            LauncherScores scores;
            using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                scores = new LauncherScores(dir);
                Assert.Null(scores.Get("bingo"));
                scores.Record("bingo", 2970);
                scores.Record("bingo", 100);
                Assert.True(scores.HasUnsavedResults);
            }
            Assert.Equal(before, File.ReadAllBytes(file));
            Assert.False(File.Exists(file + ".damaged"));
            scores.SaveIfUnsaved();
            Assert.False(scores.HasUnsavedResults);
            Assert.Equal(new ScoreRecord(3350, 100, 42), new LauncherScores(dir).Get("bingo"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Escape_InAGame_AsksFirst_AndLeavingStopsTheGameWithoutAResult()
    {
        using var h = BootWithLauncher();
        h.TapUI(Tile("bingo").Button);
        h.Step();
        Time.TimeScale = 0.5f;
        PressEscape(h);
        var guard = EscapeGuard.Current!;
        Assert.True(guard.IsAsking);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(Root.IsIdle);

        h.TapUI(guard.StayButton!);
        Assert.False(guard.IsAsking);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(Root.IsIdle);

        PressEscape(h);
        Assert.True(guard.IsAsking);
        h.TapUI(guard.LeaveButton!);
        h.Step();
        Assert.True(Root.IsIdle);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Contains("Exit Game", Log.Lines);
        Assert.NotNull(LauncherScreen.Current);
        Assert.Null(LauncherScreen.Current!.ResultCard);
    }

    [Fact]
    public void Escape_Twice_KeepsPlaying_AndOnTheIdleScreenClosesTheResult()
    {
        using var h = BootWithLauncher();
        h.TapUI(Tile("bingo").Button);
        h.Step();
        PressEscape(h);
        PressEscape(h);
        Assert.False(EscapeGuard.Current!.IsAsking);
        Assert.Equal(1, Time.TimeScale);
        Root.instance!.EndGame(5);
        h.Step();
        var screen = LauncherScreen.Current!;
        h.RunFor(0.5f);
        PressEscape(h);
        Assert.True(h.RunUntil(() => screen.ResultCard is null, 2));
    }

    [Fact]
    public void Escape_InAGame_ClosesTheTopmostPopupFirst_ThenTheOneUnderIt_ThenAsks()
    {
        using var h = BootWithLauncher();
        h.TapUI(Tile("bingo").Button);
        h.Step();
        var played = new List<string>();
        var ui = new UiKit(new UiTheme { Panel = UiKit.White, Button = UiKit.White, PlaySound = played.Add });
        var canvas = ui.Canvas("Panels", 50);
        var under = Popup.Create<Popup>(ui, canvas.Transform, "Settings", new System.Numerics.Vector2(400, 300));
        var top = Popup.Create<Popup>(ui, canvas.Transform, "Help", new System.Numerics.Vector2(300, 200));
        var resumed = 0;
        top.BackControl = ui.Button(top.Panel.Transform, "Resume", "Resume", new(0.5f, 0), new(200, 60), new(0, 50), () => { resumed++; top.Close(); });
        under.Open();
        top.Open();
        h.RunFor(0.5f);
        var guard = EscapeGuard.Current!;

        PressEscape(h);
        Assert.Equal(1, resumed);
        Assert.True(h.RunUntil(() => !top.IsOpen, 2));
        Assert.True(under.IsOpen);
        played.Clear();
        // Without a back control Esc closes the popup, with its sound; a second Esc while it closes changes nothing.
        PressEscape(h);
        PressEscape(h);
        Assert.Equal(["popup-close"], played);
        Assert.False(guard.IsAsking);
        Assert.True(h.RunUntil(() => !under.IsOpen, 2));

        PressEscape(h);
        Assert.True(guard.IsAsking);
        Assert.Equal(1, resumed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_OnTheIdleScreen_AsksWhetherToQuit(bool quit)
    {
        using var h = BootWithLauncher();
        var guard = EscapeGuard.Current!;
        PressEscape(h);
        Assert.True(guard is { IsAsking: true, IsAskingToQuit: true });
        Assert.Contains(GameHarness.FindAll<Engine.UI.Text>(), t => t.Content == EscapeGuard.QuitTitle);
        Assert.Equal(("STAY", "QUIT"), (Caption(guard.StayButton!), Caption(guard.LeaveButton!)));
        h.TapUI(quit ? guard.LeaveButton! : guard.StayButton!);
        h.Step();
        Assert.False(guard.IsAsking);
        Assert.Equal(quit, Application.QuitRequested);
        Assert.True(Root.IsIdle);
        // A game opened meanwhile asks its own question again.
        if (quit) return;
        h.TapUI(Tile("bingo").Button);
        h.Step();
        PressEscape(h);
        Assert.True(guard is { IsAsking: true, IsAskingToQuit: false });
        Assert.Contains(GameHarness.FindAll<Engine.UI.Text>(), t => t.Content == EscapeGuard.LeaveTitle);
        Assert.Equal(("KEEP PLAYING", "LEAVE"), (Caption(guard.StayButton!), Caption(guard.LeaveButton!)));
    }

    private static string Caption(Engine.UI.Button b) => b.GetComponentInChildren<Engine.UI.Text>()!.Content;

    [Fact]
    public void ATile_RisesUnderTheMouse_GivesUnderAPress_AndRestsOnItsSize()
    {
        using var h = BootWithLauncher();
        var tile = Tile("bingo").Button;
        var feel = tile.SceneObject.GetComponent<TileFeel>()!;
        var centre = tile.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenCenter;
        h.MoveScreen(centre);
        h.Step(30);
        Assert.Equal(TileFeel.HoverScale, tile.Transform.LocalScale.X);
        h.Pointer.Press(centre);
        h.Step(30);
        Assert.Equal(TileFeel.PressScale, tile.Transform.LocalScale.X);
        h.Pointer.Release();
        h.Step();
        // The press opened the game; back on the idle screen the tile is at rest.
        Root.instance!.EndGame(3);
        h.Step(3);
        var again = Tile("bingo").Button;
        h.MoveScreen(new System.Numerics.Vector2(5, 5));
        h.Step(40);
        Assert.Equal(1f, again.Transform.LocalScale.X);
    }

    [Fact]
    public void TheLogo_Breathes_AtHalfTheIdleBeat_ThenRests()
    {
        using var h = BootWithLauncher();
        var logo = GameHarness.FindAll<LogoBreath>().First().Transform;
        var changedAt = new List<int>();
        var last = logo.LocalScale.X;
        for (var frame = 0; frame < 60 * 24; frame++)
        {
            h.Step();
            if (logo.LocalScale.X != last) changedAt.Add(frame);
            last = logo.LocalScale.X;
        }
        // One breath a round (3.2 s in 19.2 s), every change at least two beats after the one before.
        Assert.InRange(changedAt.Count, 6, 2 * 14);
        var perSecond = changedAt.Max(f => changedAt.Count(g => g >= f && g < f + 60));
        Assert.InRange(perSecond, 2, IdleDecoration.Rate / 2 + 1);
        Assert.Equal(1f, last);
    }

    [Theory]
    [InlineData(5, 9, true)]
    [InlineData(9, 5, false)]
    public void ANewBest_IsCelebratedOnTheResultCard(int first, int second, bool celebrated)
    {
        using var h = BootWithLauncher();
        foreach (var score in new[] { first, second })
        {
            LauncherScreen.Current?.CloseResult();
            h.RunFor(1);
            h.TapUI(Tile("bingo").Button);
            h.Step();
            Root.instance!.EndGame(score);
            h.Step(2);
        }
        var card = LauncherScreen.Current!.ResultCard!;
        var sparks = 0;
        for (var i = 0; i < 180; i++)
        {
            sparks = Math.Max(sparks, card.GetComponentsInChildren<Engine.UI.Image>().Count(img => img.Name == "Spark"));
            h.Step();
        }
        Assert.Equal(celebrated, card.GetComponentsInChildren<Engine.UI.Text>().Any(t => t.Content == "NEW BEST!"));
        Assert.Equal(celebrated, sparks > 0);
    }

    [Fact]
    public void MenuMusic_PlaysOnlyOnTheIdleScreenAndFollowsTheMusicSwitch()
    {
        using var h = BootWithLauncher();
        h.Step(3);
        var sound = LauncherSound.Current!;
        Assert.True(sound.MusicPlaying);
        h.TapUI(Tile("bingo").Button);
        h.Step();
        Assert.False(sound.MusicPlaying);
        SoundSwitches.Save(true, false);
        Root.instance!.EndGame(1);
        h.Step(3);
        Assert.True(Root.IsIdle);
        Assert.False(sound.MusicPlaying);
        SoundSwitches.Save(true, true);
        h.Step();
        Assert.True(sound.MusicPlaying);
    }
}
