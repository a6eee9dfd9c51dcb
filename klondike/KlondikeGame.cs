using Engine;
using Engine.Rendering;

namespace solitaire;

/// <summary>Klondike as the app lists it: its id, its scene, its launcher tile and its bot.</summary>
public static class KlondikeGame
{
    public static readonly GameInfo Info = new()
    {
        Id = "solitaire",
        Scene = SolitaireScene.Name,
        Scenes = [new SceneEntry(SolitaireScene.Name, 2, SolitaireScene.Build)],
        Title = "Klondike",
        Tagline = "Draw three, five minutes",
        Picture = Picture,
        AddBot = _ => new SceneObject("SolitaireBot").AddComponent<SolitaireBot>(),
    };

    /// <summary>The tile picture: a fanned hand of three cards beside the stock.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x2f, 0x9e, 0x5c), Color.FromBytes(0x17, 0x6b, 0x3c));
        c.FillEllipse(104, 100, 110, 30, Color.White.WithAlpha(0.08f));
        TilePictures.MiniCard(c, 60, 18, -14, "K", '\u2660', TilePictures.Ink);
        TilePictures.MiniCard(c, 88, 14, 0, "Q", '\u2665', TilePictures.Red);
        TilePictures.MiniCard(c, 116, 18, 14, "A", '\u2663', TilePictures.Ink);
        const float x = 166, y = 22;
        for (var k = 2; k >= 0; k--)
        {
            c.FillRoundedRect(x + k * 2 + 1, y + k * 2 + 2, 30, 42, 5, Color.Black.WithAlpha(0.2f));
            c.FillRoundedRect(x + k * 2, y + k * 2, 30, 42, 5, TilePictures.CardBack);
            c.StrokeRoundedRect(x + k * 2 + 3, y + k * 2 + 3, 24, 36, 3, 1.2f, Color.White.WithAlpha(0.7f));
        }
    }
}
