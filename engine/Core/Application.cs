namespace Engine;

public enum RuntimePlatform { Desktop, Android }

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>What the running program is and where its files live.</summary>
public static class Application
{
    public static int TargetFrameRate { get; set; } = 60;
    public static bool RunInBackground { get; set; }
    public static string Version { get; set; } = "1.0.0";
    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public static bool IsHeadless { get; set; } = true;

    /// <summary>The user's writable data folder (settings, logs).</summary>
    public static string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "minigames");

    /// <summary>The read-only data folder that ships with the program (the sound bundle lives here).</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }

    public static void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    internal static void Reset()
    {
        QuitRequested = false;
        ExitCode = 0;
        TargetFrameRate = 60;
        RunInBackground = false;
    }
}

/// <summary>The game view's size in logical pixels and what scenes ask of the display.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;
    public static bool FullScreen { get; private set; }
    public static ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;
    public static int RefreshRate { get; set; } = 60;
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Raised when a scene asks for another resolution; the window backend decides what it can do.</summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>The last resolution a scene asked for (a window opened later starts from it).</summary>
    public static (int Width, int Height, bool FullScreen)? Requested { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreen = fullScreen;
        Requested = (width, height, fullScreen);
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>Raised when the player asks to switch between a window and the full screen.</summary>
    public static event Action? FullScreenToggleRequested;

    public static void ToggleFullScreen() => FullScreenToggleRequested?.Invoke();

    /// <summary>Called by the backend when the view size changes.</summary>
    public static void SetViewSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        VisualChanges.Mark();
    }

    internal static void Reset()
    {
        Width = 540;
        Height = 960;
        FullScreen = false;
        Orientation = ScreenOrientation.Portrait;
        ResolutionRequested = null;
        FullScreenToggleRequested = null;
        Requested = null;
    }
}

/// <summary>A version number that moves whenever something visible changes, so a window can skip redrawing a still frame.</summary>
public static class VisualChanges
{
    private static long _version;
    public static long Version => Interlocked.Read(ref _version);
    /// <summary>Safe from any thread (a sprite painted on a worker marks its arrival).</summary>
    public static void Mark() => Interlocked.Increment(ref _version);
}

/// <summary>
/// The pace of idle decorations (a breathing logo, a bobbing hand, a pulsing glow): they change what is
/// seen at most <see cref="Rate"/> times a second, each time to where their motion is at that moment, so
/// a screen that only waits for the player redraws a few times a second instead of every frame. All
/// decorations change on the same beat, so two of them still cost one redraw per beat.
/// </summary>
public static class IdleDecoration
{
    public const float Rate = 8f;

    /// <summary>True when a decoration that last changed on beat <paramref name="lastBeat"/> is due again
    /// (start it at <see cref="double.MinValue"/>); then <paramref name="lastBeat"/> moves on to this beat.</summary>
    public static bool Due(ref double lastBeat)
    {
        var beat = Math.Floor(Time.UnscaledTime * Rate);
        if (beat == lastBeat) return false;
        lastBeat = beat;
        return true;
    }
}
