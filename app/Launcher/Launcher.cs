using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace App.Launcher;

/// <summary>A result the launcher got back and has still to show.</summary>
public sealed record LauncherResult(string GameId, int Score, bool NewBest, ScoreRecord Record);

/// <summary>
/// Without a host app the app is its own host: the launcher takes the host's end of
/// <see cref="HostLink.Send"/>, shows the games on the idle screen, starts one through the bridge's
/// <c>InitGame</c>, shows the result the game sent back and keeps the best and last score per game.
/// </summary>
public static partial class Launcher
{
    public static bool IsAttached { get; private set; }
    public static LauncherScores? Scores { get; private set; }

    /// <summary>The result waiting for the idle screen (shown when the start scene is back).</summary>
    public static LauncherResult? PendingResult { get; internal set; }

    /// <summary>A short notice waiting for the idle screen (a game that could not start).</summary>
    public static string? PendingNotice { get; internal set; }

    [GeneratedRegex("^\\{\"Result\":\"(-?[0-9]+)\"\\}$", RegexOptions.CultureInvariant)]
    private static partial Regex ResultPattern();

    /// <summary>Makes the launcher the host. Call after the engine has booted; an earlier receiver of
    /// host messages (a test's capture) keeps receiving them.</summary>
    public static void Attach()
    {
        Scores = new LauncherScores(Application.PersistentDataPath);
        StartScene.MenuBelowLogo = true;
        PendingResult = null;
        PendingNotice = null;
        var previous = HostLink.Send;
        HostLink.Send = previous is null ? Receive : m => { previous(m); Receive(m); };
        SceneManager.SceneLoaded += OnSceneLoaded;
        var guard = new SceneObject("LauncherEscape");
        SceneObject.DontDestroyOnLoad(guard);
        guard.AddComponent<EscapeGuard>();
        IsAttached = true;
        if (SceneManager.SceneCount > 0 && SceneManager.GetSceneAt(0).BuildIndex == 0 && LauncherScreen.Current is null) LauncherScreen.Build();
    }

    /// <summary>Starts a game the way a host app would.</summary>
    public static void Play(string gameId) => Root.instance?.InitGame(gameId);

    private static void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == 0) LauncherScreen.Build();
    }

    /// <summary>A message from the bridge to its host.</summary>
    public static void Receive(string message)
    {
        if (message == Root.StartedFalse)
        {
            PendingNotice = "That game is not available yet.";
            LauncherScreen.Current?.ShowPendingNotice();
            return;
        }
        var m = ResultPattern().Match(message);
        if (!m.Success) return;
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)) return;
        var id = Root.instance?.CurrentGameId ?? "unknown";
        var scores = Scores ??= new LauncherScores(Application.PersistentDataPath);
        var best = scores.Record(id, score);
        PendingResult = new LauncherResult(id, score, best, scores.Get(id)!);
    }
}
