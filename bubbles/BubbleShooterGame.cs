using Engine;
using Engine.Rendering;

namespace bs;

/// <summary>The bubble shooter as the app lists it: its two ids, its scene, its launcher tile and its bot.</summary>
public static class BubbleShooterGame
{
    public static readonly GameInfo Info = new()
    {
        Id = "bubbleshooter",
        Aliases = ["bubblemurkle2"],
        Scene = BubbleShooterScene.Name,
        Scenes = [new SceneEntry(BubbleShooterScene.Name, BubbleShooterScene.BuildIndex, BubbleShooterScene.Build)],
        Title = "Bubble Shooter",
        Tagline = "Aim, bounce, pop",
        Picture = Picture,
        AddBot = _ => new SceneObject("BubbleBot").AddComponent<BubbleBot>(),
    };

    /// <summary>The tile picture: rows of bubbles and the shooter with its aim.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x3d, 0xb8, 0xf0), Color.FromBytes(0x1e, 0x6f, 0xc8));
        Color[] cols = [Color.FromBytes(0xff, 0x52, 0x6e), Color.FromBytes(0xff, 0xd2, 0x3f), Color.FromBytes(0x5c, 0xe0, 0x7a), Color.FromBytes(0xb0, 0x6a, 0xff)];
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 9 - (r % 2); i++)
            {
                var x = 22 + i * 21 + (r % 2) * 10.5f; var y = 14 + r * 18;
                var col = cols[(i * 7 + r * 3) % cols.Length];
                Bubble(c, x, y, 10, col);
            }
        // The shooter and its aim.
        for (var k = 0; k < 4; k++) c.FillCircle(104 - k * 7, 84 - k * 9, 2, Color.White.WithAlpha(0.8f - k * 0.15f));
        Bubble(c, 104, 92, 11, cols[2]);
    }

    private static void Bubble(PixelCanvas c, float x, float y, float r, Color col)
    {
        c.FillCircleRadial(x, y, r, Color.Lerp(col, Color.White, 0.55f), col);
        c.FillCircle(x - r * 0.35f, y - r * 0.4f, r * 0.25f, Color.White.WithAlpha(0.75f));
    }
}
