using Engine;
using Engine.Rendering;

namespace turvil;

/// <summary>The match-3 crop game as the app lists it: its id, its scene, its launcher tile and its bot.</summary>
public static class TurvilGame
{
    public static readonly GameInfo Info = new()
    {
        Id = "turvilmagic",
        Scene = TurvilMadnessScene.Name,
        Scenes = [new SceneEntry(TurvilMadnessScene.Name, TurvilMadnessScene.BuildIndex, TurvilMadnessScene.Build)],
        Title = "Farm Match",
        Tagline = "Grow crops in chains",
        Picture = Picture,
        AddBot = _ => new SceneObject("TurvilBot").AddComponent<TurvilBot>(),
    };

    /// <summary>The tile picture: a patch of the field, its crops drawn as on the board, one matched row glowing.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x8f, 0xd8, 0x6a), Color.FromBytes(0x4c, 0xa2, 0x3a));
        c.FillRoundedRect(26, 8, 156, 90, 10, Color.FromBytes(0x8a, 0x5a, 0x34));
        int[,] layout = { { 0, 1, 0, 2, 3 }, { 2, 5, 3, 3, 3 }, { 1, 2, 4, 0, 1 } };
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 5; i++)
            {
                var x = 44 + i * 30; var y = 24 + r * 28;
                c.FillRoundedRect(x - 13, y - 12, 26, 25, 6, Color.FromBytes(0x6e, 0x45, 0x26));
                var kind = layout[r, i];
                Painters.PaintFruit(c, kind, x, y + 1, 0.62f, Painters.KindColors[kind]);
            }
        // The matched row glows.
        c.StrokeRoundedRect(100, 38, 92, 28, 8, 3, Color.White.WithAlpha(0.9f));
    }
}
