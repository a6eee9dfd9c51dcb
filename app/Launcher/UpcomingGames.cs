using Engine;
using Engine.Rendering;

namespace App.Launcher;

/// <summary>A game that is not built into the app yet but already has its launcher tile ("coming soon").
/// <paramref name="Tile"/> is its place among the tiles. When the game is built it lists its own
/// <see cref="GameInfo"/> in the composition root and its entry (and picture) here goes.</summary>
public sealed record UpcomingGame(string Id, string Title, string Tagline, Action<PixelCanvas> Picture, int Tile);

/// <summary>The upcoming games and their tile pictures.</summary>
public static class UpcomingGames
{
    public static readonly IReadOnlyList<UpcomingGame> All =
    [
        new("bingo", "Bingo", "Daub fast, shout BINGO", Bingo, 1),
        new("bubbleshooter", "Bubble Shooter", "Aim, bounce, pop", Bubbles, 3),
        new("solitairespider", "Spider", "Six runs to clear", Spider, 4),
    ];

    private static void Bingo(PixelCanvas c)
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

    private static void Bubbles(PixelCanvas c)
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

    private static void Spider(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x2b, 0x3f, 0x8c), Color.FromBytes(0x18, 0x22, 0x5a));
        string[] ranks = ["K", "Q", "J", "10"];
        for (var col = 0; col < 4; col++)
            for (var k = 0; k < 3; k++)
                TilePictures.MiniCard(c, 22 + col * 40, 8 + k * 14, 0, ranks[col], '\u2660', TilePictures.Ink, faceDown: k < 2);
        // The spider hangs at the right on its thread.
        c.Line(184, 0, 184, 44, 1.5f, Color.White.WithAlpha(0.7f));
        for (var i = 0; i < 4; i++)
        {
            var dy = 42 + i * 5;
            c.Line(184, dy + 4, 168 - i, dy - 4 + i * 4, 2, Color.Black);
            c.Line(184, dy + 4, 200 + i, dy - 4 + i * 4, 2, Color.Black);
        }
        c.FillCircle(184, 56, 10, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(184, 44, 6, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(181, 42, 1.6f, Color.White);
        c.FillCircle(187, 42, 1.6f, Color.White);
    }
}
