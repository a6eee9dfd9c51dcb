namespace Engine;

/// <summary>The frame clock. Advanced only by <see cref="EngineLoop.Step"/>, never by the wall clock.
/// The running totals are doubles: a float stops resolving a 1/60 s step after a few days of play.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static double SimulationTime { get; internal set; }
    public static double UnscaledTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static double FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    /// <summary>True while fixed steps run, so <see cref="DeltaTime"/> reads the fixed step there.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Sets the clocks' totals (after a reset), as if the engine had already run that long; for
    /// checks of what happens deep into a long session.</summary>
    public static void StartAt(double seconds)
    {
        SimulationTime = UnscaledTime = FixedTime = seconds;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        SimulationTime = UnscaledTime = FixedTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        _timeScale = 1f;
        InFixedStep = false;
    }
}
