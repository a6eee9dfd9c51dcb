using Engine;

namespace Pyramid;

/// <summary>The game's own in-memory settings table (volumes). Empty at every start of the app;
/// a missing key reads 0.5. Deliberately not persisted.</summary>
public static class Prefs
{
    public const float MissingValue = 0.5f;
    public const string SaveVolumeFX = "SaveVolumeFX";
    public const string SaveMusic = "SaveMusic";
    public const string SaveVolumeAnnouncer = "SaveVolumeAnnouncer";

    private static readonly Dictionary<string, float> Values = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static float GetFloat(string key) => Values.TryGetValue(key, out var v) ? v : MissingValue;
    public static void SetFloat(string key, float value) => Values[key] = value;
    public static void DeleteAll() => Values.Clear();
}
