namespace Engine;

/// <summary>All random draws of the system come from here, so a seed makes a whole run reproducible.</summary>
public static class Rng
{
    private static Random _shared = new();
    private static int? _seed;

    public static int? Seed => _seed;

    /// <summary>Reseeds the shared generator; null goes back to unpredictable draws.</summary>
    public static void Reset(int? seed)
    {
        _seed = seed;
        _shared = seed is int s ? new Random(s) : new Random();
    }

    public static Random Shared => _shared;

    /// <summary>A new generator: seeded from the shared one when a seed is set, default-seeded otherwise.</summary>
    public static Random Create() => _seed is null ? new Random() : new Random(_shared.Next());

    /// <summary>Uniform in [min, max).</summary>
    public static int Range(int min, int max) => _shared.Next(min, max);

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_shared.NextDouble() * (max - min);

    public static float Value => (float)_shared.NextDouble();
}
