namespace Engine;

/// <summary>The frame clock. Advanced only by <see cref="EngineLoop.Step"/>, never by the wall clock.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private static float _timeScale = 1f;

    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    public static float SimulationTime { get; internal set; }
    public static float UnscaledTime { get; internal set; }
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public static float FixedTime { get; internal set; }
    public static int FrameCount { get; internal set; }
    /// <summary>True while fixed steps run, so <see cref="DeltaTime"/> reads the fixed step there.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = SimulationTime = UnscaledTime = FixedTime = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        FrameCount = 0;
        _timeScale = 1f;
        InFixedStep = false;
    }
}
