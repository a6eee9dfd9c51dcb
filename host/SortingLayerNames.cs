using Engine.Rendering;

/// <summary>The world's sorting layers, in one fixed draw order for every game (lowest first), so a
/// layer's rank never depends on which game ran first. A game that needs a new layer adds it here.</summary>
public static class SortingLayerNames
{
    public const string Default = "Default";
    /// <summary>Cards and pieces the player is moving or that are flying to a place.</summary>
    public const string Moving = "moving";
    /// <summary>Effects, floating labels and tutorial hands above everything on the table.</summary>
    public const string Fx = "fx";

    public static readonly IReadOnlyList<string> All = [Default, Moving, Fx];

    /// <summary>Puts the order in force (at boot, after the engine's reset).</summary>
    public static void Declare() => SortingLayers.Declare(All);
}
