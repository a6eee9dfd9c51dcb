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
        new("solitairespider", "Spider", "Six runs to clear", Spider, 4),
    ];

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
