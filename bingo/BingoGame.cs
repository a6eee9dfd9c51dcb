using Engine;
using Engine.Rendering;

namespace Bingo;

/// <summary>Bingo as the app lists it: its id, its scene, its launcher tile and its bot.</summary>
public static class BingoGame
{
    public static readonly GameInfo Info = new()
    {
        Id = "bingo",
        Scene = BingoScene.Name,
        Scenes = [new SceneEntry(BingoScene.Name, BingoScene.BuildIndex, BingoScene.Build)],
        Title = "Bingo",
        Tagline = "Daub fast, shout BINGO",
        Picture = Picture,
        AddBot = _ => new SceneObject("BingoBot").AddComponent<BingoBot>(),
    };

    /// <summary>The tile picture: a piece of a card with a daubed line and the called ball.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x8e, 0x44, 0xd6), Color.FromBytes(0x5a, 0x23, 0x9c));
        // A 5 x 3 piece of a card with a daubed line.
        c.FillRoundedRect(14, 12, 120, 82, 10, Color.White);
        string[] letters = ["B", "I", "N", "G", "O"];
        for (var i = 0; i < 5; i++)
        {
            c.DrawText(letters[i], 26 + i * 24, 22, 13, Color.FromBytes(0x5a, 0x23, 0x9c), TextAlign.Center, true);
            for (var r = 0; r < 3; r++)
            {
                var x = 26 + i * 24; var y = 42 + r * 20;
                c.FillRoundedRect(x - 10, y - 8, 20, 17, 4, Color.FromBytes(0xf1, 0xea, 0xfb));
                if (r == 1) c.FillCircle(x, y + 0.5f, 8, Color.FromBytes(0xff, 0x4f, 0x8b).WithAlpha(0.9f));
            }
        }
        // The called ball.
        c.FillCircle(168, 58, 31, Color.Black.WithAlpha(0.25f));
        c.FillCircleRadial(166, 54, 30, Color.FromBytes(0xff, 0xe2, 0x6a), Color.FromBytes(0xf0, 0x9a, 0x12));
        c.FillCircle(166, 54, 16, Color.White);
        c.DrawText("G", 166, 47, 10, TilePictures.Ink, TextAlign.Center, true);
        c.DrawText("52", 166, 58, 14, TilePictures.Ink, TextAlign.Center, true);
    }
}
