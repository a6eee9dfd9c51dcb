using Engine;

namespace Pyramid;

/// <summary>The volume game sounds play at (clips come from <see cref="Clips"/>).</summary>
public static class Sounds
{
    /// <summary>The effects volume every game sound reads when it plays.</summary>
    public static float FxVolume => Prefs.GetFloat(Prefs.SaveVolumeFX);
}
