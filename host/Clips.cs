using Engine;
using Engine.Audio;

/// <summary>
/// The one place to get a sound clip by name from the loaded sound bundle:
/// <code>source.PlayOneShot(Clips.Get("card-flip"));</code>
/// Found clips are kept; a clip the bundle lacks is logged once per name for the whole run (not once per
/// caller) and comes back null (silence). Without a bundle every clip is null and the missing bundle is
/// reported once.
/// </summary>
public static class Clips
{
    private static readonly Dictionary<string, AudioClip?> Known = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static AssetBundle? _bundle;

    /// <summary>Forgets the clips and the names already reported (a new run of the engine).</summary>
    public static void Reset()
    {
        Known.Clear();
        Reported.Clear();
        _bundle = null;
    }

    /// <summary>The clip of that name, or null (logged once per name) when there is none.</summary>
    public static AudioClip? Get(string name)
    {
        var bundle = AssetBundleManager.LoadedBundle;
        if (bundle != _bundle)
        {
            _bundle = bundle;
            Known.Clear();
        }
        if (bundle is null)
        {
            // A manager still loading reports a failure itself; with none, one line for the run says so.
            if (AssetBundleManager.Instance is null) AssetBundleManager.ReportUnavailable();
            return null;
        }
        if (Known.TryGetValue(name, out var clip)) return clip;
        clip = bundle.LoadAsset(name);
        Known[name] = clip;
        if (clip is null && Reported.Add(name)) Log.Warning($"Sound clip \"{name}\" is not in the sound bundle.");
        return clip;
    }
}
