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

    /// <summary>The tile picture: a patch of the board with one matched row of crops.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x8f, 0xd8, 0x6a), Color.FromBytes(0x4c, 0xa2, 0x3a));
        c.FillRoundedRect(30, 10, 148, 86, 10, Color.FromBytes(0x8a, 0x5a, 0x34));
        Color[] crops = [Color.FromBytes(0xe8, 0x3a, 0x2e), Color.FromBytes(0xff, 0xc8, 0x2a), Color.FromBytes(0x7a, 0x3c, 0xc8), Color.FromBytes(0xff, 0x8c, 0x1a)];
        int[,] layout = { { 0, 1, 0, 2, 3 }, { 2, 0, 3, 3, 3 }, { 1, 2, 1, 0, 1 } };
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 5; i++)
            {
                var x = 45 + i * 29; var y = 24 + r * 28;
                c.FillRoundedRect(x - 13, y - 12, 26, 25, 6, Color.FromBytes(0x6e, 0x45, 0x26));
                var col = crops[layout[r, i]];
                c.FillEllipse(x + 4, y - 8, 6, 3, Color.FromBytes(0x3c, 0xa0, 0x32));
                c.FillCircleRadial(x, y + 1, 9, Color.Lerp(col, Color.White, 0.45f), col);
            }
        // The matched row glows.
        c.StrokeRoundedRect(100, 38, 90, 28, 8, 3, Color.White.WithAlpha(0.9f));
    }

}
