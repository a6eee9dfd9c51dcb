using Engine;

namespace Pyramid;

/// <summary>Builds the Pyramid scene.</summary>
public static class PyramidScene
{
    public const string Name = "PyramidScene";

    public static void Build(Scene scene)
    {
    }
}
