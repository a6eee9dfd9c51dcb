using Engine;
using Engine.Rendering;

namespace Pyramid;

/// <summary>Pyramid as the app lists it: its id, its scene, its launcher tile and its bot.</summary>
public static class PyramidGame
{
    public static readonly GameInfo Info = new()
    {
        Id = "solitairepyramid",
        Scene = PyramidScene.Name,
        Scenes = [new SceneEntry(PyramidScene.Name, 3, PyramidScene.Build)],
        Title = "Pyramid",
        Tagline = "Pairs that make 13",
        Picture = Picture,
        AddBot = _ => new SceneObject("PyramidBot").AddComponent<PyramidBot>(),
    };

    /// <summary>The tile picture: a small pyramid of cards under a desert sun.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0xf4, 0xb9, 0x5a), Color.FromBytes(0xd3, 0x7a, 0x2c));
        c.FillCircle(176, 22, 14, Color.FromBytes(0xff, 0xf1, 0xb8));
        c.FillPolygon([new(10, 104), new(80, 70), new(200, 104)], Color.FromBytes(0xc4, 0x6a, 0x22).WithAlpha(0.6f));
        const float w = 26, h = 34;
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
            {
                var x = GameInfo.PictureWidth / 2f - (row + 1) * (w + 2) / 2f + i * (w + 2);
                var y = 6 + row * 22;
                var label = (row, i) switch { (0, 0) => "K", (3, 1) => "6", (3, 2) => "7", _ => "" };
                TilePictures.SmallCard(c, x, y, w, h, label, (row + i) % 2 == 0 ? TilePictures.Red : TilePictures.Ink);
            }
    }
}
