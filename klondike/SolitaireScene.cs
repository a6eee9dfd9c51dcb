using Engine;

namespace solitaire;

/// <summary>Builds the Klondike scene.</summary>
public static class SolitaireScene
{
    public const string Name = "SolitaireScene";

    public static void Build(Scene scene)
    {
    }
}
