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

/// <summary>The composition root: registers every scene and boots the engine on a data folder.</summary>
public static class Composition
{
    /// <summary>Scene build indices. 0 is the start scene; 1 is kept for the Bingo scene.</summary>
    public static readonly (string Name, int Index, Action<Scene> Build)[] Scenes =
    [
        (StartScene.Name, 0, StartScene.Build),
        (solitaire.SolitaireScene.Name, 2, solitaire.SolitaireScene.Build),
        (Pyramid.PyramidScene.Name, 3, Pyramid.PyramidScene.Build),
        (SpiderGame.StartSceneName, SpiderGame.StartSceneIndex, SpiderGame.BuildStartScene),
        (Contains.GamePlayScene, SpiderGame.PlayingSceneIndex, SpiderGame.BuildPlayingScene),
    ];

    /// <summary>Resets the engine, opens the data folder and loads the start scene (live after the first frame).</summary>
    public static void Boot(BootOptions options)
    {
        EngineLoop.Reset();
        Log.Reset();
        Rng.Reset(options.Seed);
        Directory.CreateDirectory(options.DataDir);
        Application.PersistentDataPath = options.DataDir;
        Application.IsHeadless = options.Headless;
        Application.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "assets");
        Prefs.Open(options.DataDir);
        global::Autoplay.Enabled = options.Autoplay;
        if (options.Autoplay) Input.Source = global::Autoplay.Input;
        foreach (var (name, index, build) in Scenes) SceneManager.Register(name, index, build);
        SceneManager.LoadScene(0);
    }
}
