using Engine.Audio;
using Engine;

namespace Pyramid;

/// <summary>Clips by name from the shared sound bundle, played at the effects volume.</summary>
public static class Sounds
{
    public static AudioClip? Load(string name)
    {
        AudioSourceAssetBundleLoader.LoadAssetBundleFile();
        var bundle = AudioSourceAssetBundleLoader.abSound;
        if (bundle is null)
        {
            Log.Error("Failed to load Sound AssetBundle!");
            return null;
        }
        return bundle.LoadAsset(name);
    }

    /// <summary>The effects volume every game sound reads when it plays.</summary>
    public static float FxVolume => Prefs.GetFloat(Prefs.SaveVolumeFX);
}
