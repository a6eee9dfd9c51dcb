using Engine;
using Engine.Audio;

namespace Pyramid;

/// <summary>A manager reached through a static accessor. The first live instance wins, and the
/// accessor is cleared when that object is destroyed so the next game's manager can take over.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>Fixed rule values of the game.</summary>
public static class StaticData
{
    /// <summary>The pair sum, and the value of a king on its own.</summary>
    public const int SumResult = 13;
    /// <summary>Points of one removal before the combo multiplier.</summary>
    public const int NormalScore = 50;
}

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

public static class ListExtensions
{
    /// <summary>Fisher-Yates over the system's one shared generator (so --seed reproduces a deal).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rng.Shared.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

public static class Utils
{
    /// <summary>Waits, then runs the action, as a routine of the owner (it dies with the owner's object).</summary>
    public static RoutineHandle DelayAction(this Behaviour owner, float seconds, Action action) => owner.After(seconds, action);
}

/// <summary>Object layers of the table: what the pointer ray may hit.</summary>
public static class Layers
{
    public const int Cards = 8;
    public const int Holder = 9;
    public const int Stock = 10;
    public const int PointerMask = (1 << Cards) | (1 << Holder);
}

/// <summary>Clips by name from the shared sound bundle, played at the effects volume.</summary>
public static class Sounds
{
    public static AudioClip? Load(string name)
    {
        AudioSourceAssetBundleLoader.LoadAssetBundleFile();
        var bundle = AudioSourceAssetBundleLoader.abSound;
        if (bundle is null)
        {
            AssetBundleManager.ReportUnavailable();
            return null;
        }
        return bundle.LoadAsset(name);
    }

    /// <summary>The effects volume every game sound reads when it plays.</summary>
    public static float FxVolume => Prefs.GetFloat(Prefs.SaveVolumeFX);
}
