using System.Globalization;
using Engine;

namespace App.Launcher;

/// <summary>A result the launcher got back and has still to show.</summary>
public sealed record LauncherResult(string GameId, int Score, bool NewBest, ScoreRecord Record);

/// <summary>
/// Without a host app the app is its own host: the launcher takes the host's end of
/// <see cref="HostLink.Send"/>, shows the games on the idle screen, starts one through the bridge's
/// <c>InitGame</c>, shows the result the game sent back and keeps the best and last score per game.
/// </summary>
public static class Launcher
{
    public static bool IsAttached { get; private set; }
    public static LauncherScores? Scores { get; private set; }

    /// <summary>The result waiting for the idle screen (shown when the start scene is back).</summary>
    public static LauncherResult? PendingResult { get; internal set; }

    /// <summary>A short notice waiting for the idle screen (a game that could not start).</summary>
    public static string? PendingNotice { get; internal set; }

    /// <summary>The score's digits (a minus sign allowed) of a result message: exactly {"Result":"N"}, a final
    /// line break allowed; empty for any other message. Read by hand: the regular-expression library costs
    /// half a MiB of memory for this one pattern.</summary>
    internal static ReadOnlySpan<char> ResultDigits(string message)
    {
        const string head = "{\"Result\":\"", tail = "\"}";
        var s = message.AsSpan();
        if (s.EndsWith('\n')) s = s[..^1];
        if (s.Length <= head.Length + tail.Length || !s.StartsWith(head, StringComparison.Ordinal) || !s.EndsWith(tail, StringComparison.Ordinal)) return [];
        var digits = s[head.Length..^tail.Length];
        var first = digits[0] == '-' ? 1 : 0;
        if (digits.Length == first) return [];
        foreach (var c in digits[first..])
            if (!char.IsAsciiDigit(c)) return [];
        return digits;
    }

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
        var digits = ResultDigits(message);
        if (digits.IsEmpty || !int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score)) return;
        var id = Root.instance?.CurrentGameId ?? "unknown";
        var scores = Scores ??= new LauncherScores(Application.PersistentDataPath);
        var best = scores.Record(id, score);
        PendingResult = new LauncherResult(id, score, best, scores.Get(id)!);
    }
}
