using Engine;

namespace App;

/// <summary>What a run of the program is asked to do.</summary>
public sealed record BootOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public bool Headless { get; init; } = true;
    public bool FreeVersion { get; init; }

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "minigames");
    }
}

/// <summary>The composition root: lists the games, registers their scenes and boots the engine on a data folder.</summary>
public static class Composition
{
    /// <summary>The games built into the app, one line each, in launcher tile order.</summary>
    public static readonly IReadOnlyList<GameInfo> Games =
    [
        solitaire.KlondikeGame.Info,
        Bingo.BingoGame.Info,
        turvil.TurvilGame.Info,
        bs.BubbleShooterGame.Info,
        SpiderGame.Info,
        Pyramid.PyramidGame.Info,
    ];

    /// <summary>Every id the app can open: each game's tile id and aliases.</summary>
    public static IReadOnlyList<string> GameIds => Games.SelectMany(g => g.AllIds).ToList();

    /// <summary>Resets the engine, opens the data folder and loads the start scene (live after the first frame).</summary>
    public static void Boot(BootOptions options)
    {
        EngineLoop.Reset();
        Log.Reset();
        Clips.Reset();
        SortingLayerNames.Declare();
        Rng.Reset(options.Seed);
        Directory.CreateDirectory(options.DataDir);
        Application.PersistentDataPath = options.DataDir;
        Application.IsHeadless = options.Headless;
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "assets");
        Prefs.Open(options.DataDir);
        global::Autoplay.Enabled = options.Autoplay;
        if (options.Autoplay) Input.Source = global::Autoplay.Input;
        SceneManager.Register(StartScene.Name, 0, StartScene.Build);
        GameList.Use(Games);
        SceneManager.LoadScene(0);
    }
}
