using Engine;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;

/// <summary>
/// The table's pictures, painted in code: card faces and backs of the two themes, the felt, the empty
/// holder marks, the bonus tray, the draw-pile stack and the cleared-runs spot. Pure painters; every
/// sprite is made once and shared.
/// </summary>
public static class CardFaces
{
    /// <summary>A card is 1.8 x 2.5 table units (61 x 85 view pixels in the tall layout).</summary>
    public const float CardWidth = 1.8f, CardHeight = 2.5f;
    public const int PixelW = 61, PixelH = 85;
    public const float PixelsPerTableUnit = PixelW / CardWidth;
    /// <summary>How far above its centre a card is gripped: in its top strip, which the next card never covers.</summary>
    public const float GripFromCentre = 1.05f;

    public static string RankText(int rank) => CardId.RankTextOf(rank);

    public static string SuitSymbol(Enums.CardType t) => t == Enums.CardType.None ? "" : CardId.SymbolOf(SuitOf(t)).ToString();

    public static Suit SuitOf(Enums.CardType t) => t switch
    {
        Enums.CardType.Heart => Suit.Hearts, Enums.CardType.Diamond => Suit.Diamonds, Enums.CardType.Spade => Suit.Spades, _ => Suit.Clubs,
    };

    /// <summary>The classic deck: white paper, red and black inks, a blue back.</summary>
    public static readonly CardPalette ClassicPalette = new();

    /// <summary>The candy deck: pink paper, raspberry and grape inks, a strawberry back.</summary>
    public static readonly CardPalette CandyPalette = new()
    {
        Paper = new(1f, 0.975f, 0.985f),
        PaperShade = new(0.99f, 0.90f, 0.95f),
        Edge = new(0.90f, 0.45f, 0.66f),
        Red = new(0.92f, 0.13f, 0.45f),
        Black = new(0.36f, 0.14f, 0.58f),
        Gold = new(1f, 0.76f, 0.30f),
        Blue = new(0.45f, 0.80f, 0.95f),
        Hair = new(0.62f, 0.30f, 0.20f),
        BackDeep = new(0.93f, 0.33f, 0.60f),
        BackLight = new(1f, 0.80f, 0.90f),
        BackTrim = new(1f, 0.96f, 0.72f),
    };

    public static CardPalette PaletteOf(Enums.Themes theme) => theme == Enums.Themes.Candy ? CandyPalette : ClassicPalette;

    private static readonly Dictionary<(Enums.Themes, Enums.CardType, int), Sprite> Faces = new();
    private static readonly Dictionary<Enums.Themes, Sprite> Backs = new();
    private static readonly object Gate = new();

    public static Sprite Face(Enums.Themes theme, Enums.CardType suit, int rank)
    {
        lock (Gate)
        {
            if (!Faces.TryGetValue((theme, suit, rank), out var s))
            {
                var card = new CardId(SuitOf(suit), rank);
                var palette = PaletteOf(theme);
                Faces[(theme, suit, rank)] = s = new Sprite($"spider-{theme}-{card}", PixelW, PixelH,
                    c => CardPainter.Face(c, card, PixelW, PixelH, palette, bigIndex: true), PixelsPerTableUnit);
            }
            return s;
        }
    }

    public static Sprite Back(Enums.Themes theme)
    {
        lock (Gate)
        {
            if (!Backs.TryGetValue(theme, out var s))
            {
                var palette = PaletteOf(theme);
                Backs[theme] = s = new Sprite($"spider-back-{theme}", PixelW, PixelH, c => CardPainter.Back(c, PixelW, PixelH, palette), PixelsPerTableUnit);
            }
            return s;
        }
    }

    /// <summary>The soft shadow under a lifted card, a little bigger than the card.</summary>
    public static Sprite LiftShadow => Piece("spider-lift-shadow", PixelW + 16, PixelH + 16, c => CardPainter.LiftedShadow(c, PixelW + 16, PixelH + 16, 8), PixelsPerTableUnit);

    // Table pieces --------------------------------------------------------------------------------------

    private static readonly Dictionary<string, Sprite> Pieces = new();

    private static Sprite Piece(string name, int w, int h, Action<PixelCanvas> paint, float ppu)
    {
        lock (Gate)
        {
            if (!Pieces.TryGetValue(name, out var s)) Pieces[name] = s = new Sprite(name, w, h, paint, ppu);
            return s;
        }
    }

    public static Color Accent(Enums.Themes theme) => theme == Enums.Themes.Candy ? new Color(1f, 0.95f, 0.98f) : new Color(0.98f, 0.86f, 0.45f);

    /// <summary>The outline an empty holder shows.</summary>
    public static Sprite Slot(Enums.Themes theme) => Piece($"spider-slot-{theme}", PixelW, PixelH, c =>
    {
        c.FillRoundedRect(0, 0, PixelW, PixelH, 6, new Color(0, 0, 0, 0.16f));
        c.StrokeRoundedRect(1.5f, 1.5f, PixelW - 3, PixelH - 3, 5, 1.6f, Accent(theme).WithAlpha(0.45f));
        c.DrawText("K", PixelW / 2f, PixelH / 2f, 26, Accent(theme).WithAlpha(0.28f), TextAlign.Center, bold: true);
    }, PixelsPerTableUnit);

    /// <summary>The bonus holder's tray: a long marked strip its cards fan along.</summary>
    public static Sprite BonusTray(Enums.Themes theme) => Piece($"spider-bonus-{theme}", 520, 101, c =>
    {
        var accent = Accent(theme);
        c.FillRoundedRect(0, 0, 520, 101, 12, new Color(0, 0, 0, 0.22f));
        for (var x = 6f; x < 514; x += 14) c.Line(x, 3, x + 7, 3, 2, accent.WithAlpha(0.7f));
        for (var x = 6f; x < 514; x += 14) c.Line(x, 98, x + 7, 98, 2, accent.WithAlpha(0.7f));
        c.StrokeRoundedRect(1.5f, 1.5f, 517, 98, 11, 1.2f, accent.WithAlpha(0.35f));
    }, PixelsPerTableUnit);

    /// <summary>The spot the cleared runs fly to: six small marks, one per run to clear.</summary>
    public static Sprite RunsSpot(Enums.Themes theme) => Piece($"spider-runs-{theme}", 150, 85, c =>
    {
        c.FillRoundedRect(0, 0, 150, 85, 8, new Color(0, 0, 0, 0.18f));
        c.StrokeRoundedRect(1, 1, 148, 83, 7, 1.4f, Accent(theme).WithAlpha(0.4f));
    }, PixelsPerTableUnit);

    public static Sprite Felt(Enums.Themes theme) => Piece($"spider-felt-{theme}", 540, 960, theme == Enums.Themes.Candy ? PaintCandyTable : PaintFelt, 96f);

    private static void PaintFelt(PixelCanvas c)
    {
        var centre = new Color(0.11f, 0.50f, 0.27f);
        var edge = new Color(0.03f, 0.23f, 0.12f);
        c.FillRoundedRect(0, 0, 540, 960, 0, (x, y) =>
        {
            var dx = (x - 270) / 430f; var dy = (y - 460) / 700f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var grain = (((uint)((int)x * 73856093 ^ (int)y * 19349663)) >> 27) / 32f * 0.025f - 0.012f;
            var col = Color.Lerp(centre, edge, MathF.Min(1, d * 1.15f));
            return new Color(col.R + grain, col.G + grain, col.B + grain);
        });
    }

    private static void PaintCandyTable(PixelCanvas c)
    {
        var top = new Color(0.99f, 0.62f, 0.78f);
        var bottom = new Color(0.62f, 0.46f, 0.93f);
        c.FillRoundedRect(0, 0, 540, 960, 0, (x, y) =>
        {
            var t = Math.Clamp(y / 960f + (x - 270) / 2400f, 0, 1);
            var col = Color.Lerp(top, bottom, t);
            // Soft diagonal candy stripes.
            var stripe = ((int)MathF.Floor((x + y) / 48f) & 1) == 0 ? 0.03f : 0f;
            return new Color(col.R + stripe, col.G + stripe, col.B + stripe);
        });
        var sprinkle = new[] { new Color(1f, 1f, 1f, 0.55f), new Color(1f, 0.92f, 0.4f, 0.6f), new Color(0.45f, 0.9f, 0.95f, 0.55f) };
        var rng = new Random(17);
        for (var i = 0; i < 90; i++)
        {
            float x = rng.Next(540), y = rng.Next(960), a = (float)(rng.NextDouble() * Math.PI);
            var col = sprinkle[i % sprinkle.Length];
            c.Line(x, y, x + MathF.Cos(a) * 7, y + MathF.Sin(a) * 7, 3, col);
        }
    }

    /// <summary>A draw pile: a small stack of the theme's backs.</summary>
    public static Sprite PileStack(Enums.Themes theme) => Piece($"spider-pile-{theme}", 70, 94, c =>
    {
        var palette = PaletteOf(theme);
        for (var i = 2; i >= 0; i--)
        {
            var o = i * 3f;
            c.FillRoundedRect(o + 1, o + 2, PixelW, PixelH, 6, new Color(0, 0, 0, 0.28f));
            c.FillRoundedRect(o, o, PixelW, PixelH, 6, new Color(0.97f, 0.97f, 0.96f));
            c.StrokeRoundedRect(o + 0.5f, o + 0.5f, PixelW - 1, PixelH - 1, 6, 1f, new Color(0.3f, 0.3f, 0.35f));
        }
        CardPainter.Back(c, PixelW, PixelH, palette);
    }, 100f);

    /// <summary>A round soft spark for the clear and the win.</summary>
    public static Sprite Spark => Piece("spider-spark", 24, 24, c =>
    {
        for (var i = 0; i < 4; i++) c.FillCircle(12, 12, 12 - i * 3, new Color(1, 1, 1, 0.25f + i * 0.2f));
    }, 100f);

    /// <summary>A paper strip for the win confetti.</summary>
    public static Sprite Confetti => Piece("spider-confetti", 10, 16, c => c.FillRoundedRect(0, 0, 10, 16, 2, Color.White), 100f);
}
