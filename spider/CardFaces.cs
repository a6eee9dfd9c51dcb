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

    public static string RankText(int rank) => rank switch
    {
        1 => "A", 11 => "J", 12 => "Q", 13 => "K", _ => rank.ToString(CultureInfo.InvariantCulture),
    };

    public static string SuitSymbol(Enums.CardType t) => t switch
    {
        Enums.CardType.Heart => "\u2665", Enums.CardType.Diamond => "\u2666", Enums.CardType.Spade => "\u2660", Enums.CardType.Club => "\u2663", _ => "",
    };

    private sealed record Palette(Color Paper, Color PaperShade, Color Edge, Color Red, Color Black, Color CourtRed, Color CourtBlack, float Radius);

    private static readonly Palette Classic = new(new(1f, 1f, 0.985f), new(0.94f, 0.94f, 0.91f), new(0.45f, 0.47f, 0.5f),
        new(0.82f, 0.08f, 0.12f), new(0.09f, 0.10f, 0.14f), new(0.99f, 0.86f, 0.55f), new(0.78f, 0.86f, 0.98f), 5f);

    private static readonly Palette Sweet = new(new(1f, 0.975f, 0.98f), new(0.99f, 0.90f, 0.94f), new(0.93f, 0.45f, 0.65f),
        new(0.93f, 0.16f, 0.45f), new(0.36f, 0.14f, 0.58f), new(1f, 0.82f, 0.90f), new(0.84f, 0.80f, 1f), 8f);

    private static Palette Of(Enums.Themes theme) => theme == Enums.Themes.Candy ? Sweet : Classic;

    private static readonly Dictionary<(Enums.Themes, Enums.CardType, int), Sprite> Faces = new();
    private static readonly Dictionary<Enums.Themes, Sprite> Backs = new();
    private static readonly object Gate = new();

    public static Sprite Face(Enums.Themes theme, Enums.CardType suit, int rank)
    {
        lock (Gate)
        {
            if (!Faces.TryGetValue((theme, suit, rank), out var s))
                Faces[(theme, suit, rank)] = s = new Sprite($"spider-{theme}-{RankText(rank)}{suit}", PixelW, PixelH,
                    c => PaintFace(c, Of(theme), suit, rank), PixelsPerTableUnit);
            return s;
        }
    }

    public static Sprite Back(Enums.Themes theme)
    {
        lock (Gate)
        {
            if (!Backs.TryGetValue(theme, out var s))
                Backs[theme] = s = new Sprite($"spider-back-{theme}", PixelW, PixelH,
                    theme == Enums.Themes.Candy ? PaintCandyBack : PaintClassicBack, PixelsPerTableUnit);
            return s;
        }
    }

    private static SuitShape Shape(Enums.CardType t) => t switch
    {
        Enums.CardType.Heart => SuitShape.Hearts, Enums.CardType.Diamond => SuitShape.Diamonds, Enums.CardType.Spade => SuitShape.Spades, _ => SuitShape.Clubs,
    };

    private static void PaintFace(PixelCanvas c, Palette p, Enums.CardType suit, int rank)
    {
        float w = PixelW, h = PixelH;
        var ink = Enums.IsRed(suit) ? p.Red : p.Black;
        c.FillRoundedRectGradient(0, 0, w, h, p.Radius, p.Paper, p.PaperShade);
        c.StrokeRoundedRect(0.5f, 0.5f, w - 1, h - 1, p.Radius, 1.2f, p.Edge);
        // The top strip is all an overlapped card shows: a big rank on the left, the suit on the right.
        var rankText = RankText(rank);
        c.DrawText(rankText, rank == 10 ? 2.5f : 4f, 11.5f, rank == 10 ? 18 : 20, ink, TextAlign.Left, bold: true);
        SuitPainter.Fill(c, Shape(suit), w - 11.5f, 11.5f, 8f, ink);
        if (rank >= 11) PaintCourt(c, p, suit, rank, ink);
        else if (rank == 1) SuitPainter.Fill(c, Shape(suit), w / 2, 52, 20, ink);
        else
        {
            SuitPainter.Fill(c, Shape(suit), w / 2, 50, 15, ink);
            c.DrawText(rankText, w - 5, h - 10, 13, ink.WithAlpha(0.8f), TextAlign.Right, bold: true);
        }
    }

    private static void PaintCourt(PixelCanvas c, Palette p, Enums.CardType suit, int rank, Color ink)
    {
        float w = PixelW, h = PixelH;
        var frame = Enums.IsRed(suit) ? p.CourtRed : p.CourtBlack;
        c.FillRoundedRectGradient(7, 25, w - 14, h - 31, 4, frame, p.PaperShade);
        c.StrokeRoundedRect(7, 25, w - 14, h - 31, 4, 1.2f, ink.WithAlpha(0.7f));
        var cx = w / 2;
        // A little figure: head, shoulders and the headgear of its rank.
        c.FillEllipse(cx, 72, 17, 9, ink.WithAlpha(0.85f));
        c.FillCircle(cx, 52, 9, new Color(1f, 0.87f, 0.74f));
        c.StrokeCircle(cx, 52, 9, 1f, ink.WithAlpha(0.6f));
        var gold = new Color(0.97f, 0.76f, 0.22f);
        switch (rank)
        {
            case 13:
                c.FillPolygon([new(cx - 10, 44), new(cx - 10, 33), new(cx - 5, 39), new(cx, 31), new(cx + 5, 39), new(cx + 10, 33), new(cx + 10, 44)], gold);
                break;
            case 12:
                c.FillPolygon([new(cx - 9, 44), new(cx, 35), new(cx + 9, 44)], gold);
                c.FillCircle(cx, 36, 2.2f, ink);
                break;
            default:
                c.FillRoundedRect(cx - 10, 38, 20, 6, 2, ink.WithAlpha(0.9f));
                c.FillCircle(cx + 8, 38, 2.5f, gold);
                break;
        }
        SuitPainter.Fill(c, Shape(suit), cx, 72, 5.5f, Color.White);
    }

    private static void PaintClassicBack(PixelCanvas c)
    {
        float w = PixelW, h = PixelH;
        c.FillRoundedRect(0, 0, w, h, 5, new Color(0.98f, 0.98f, 0.97f));
        var deep = new Color(0.11f, 0.22f, 0.55f);
        var light = new Color(0.20f, 0.36f, 0.74f);
        c.FillRoundedRect(3.5f, 3.5f, w - 7, h - 7, 3, (x, y) =>
        {
            // Fine crossing stripes, like a printed back.
            var a = MathF.Abs(((x + y) % 7f) - 3.5f) < 1.1f;
            var b = MathF.Abs(((x - y + 700) % 7f) - 3.5f) < 1.1f;
            return a || b ? light : deep;
        });
        c.StrokeRoundedRect(6, 6, w - 12, h - 12, 2, 1f, new Color(1, 1, 1, 0.7f));
        c.FillCircle(w / 2, h / 2, 11, deep);
        c.StrokeCircle(w / 2, h / 2, 11, 1.6f, new Color(1, 1, 1, 0.85f));
        SuitPainter.Fill(c, SuitShape.Spades, w / 2, h / 2, 6, Color.White);
        c.StrokeRoundedRect(0.5f, 0.5f, w - 1, h - 1, 5, 1f, new Color(0.35f, 0.38f, 0.45f));
    }

    private static void PaintCandyBack(PixelCanvas c)
    {
        float w = PixelW, h = PixelH;
        c.FillRoundedRect(0, 0, w, h, 8, Color.White);
        var pink = new Color(0.98f, 0.42f, 0.66f);
        var cream = new Color(1f, 0.90f, 0.94f);
        c.FillRoundedRect(3.5f, 3.5f, w - 7, h - 7, 6, (x, y) => ((int)MathF.Floor((x + y * 0.8f) / 6f) & 1) == 0 ? pink : cream);
        // A lollipop in the middle.
        c.Line(w / 2, h / 2 + 6, w / 2, h / 2 + 22, 2.6f, new Color(1f, 1f, 1f));
        c.FillCircle(w / 2, h / 2, 12, new Color(0.55f, 0.25f, 0.78f));
        c.FillCircle(w / 2, h / 2, 8, new Color(0.98f, 0.80f, 0.25f));
        c.FillCircle(w / 2, h / 2, 4, new Color(0.98f, 0.42f, 0.66f));
        c.StrokeRoundedRect(0.5f, 0.5f, w - 1, h - 1, 8, 1.2f, new Color(0.86f, 0.35f, 0.58f));
    }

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
        var back = theme == Enums.Themes.Candy ? (Action<PixelCanvas>)PaintCandyBack : PaintClassicBack;
        for (var i = 2; i >= 0; i--)
        {
            var o = i * 3f;
            c.FillRoundedRect(o + 1, o + 2, PixelW, PixelH, 6, new Color(0, 0, 0, 0.28f));
            c.FillRoundedRect(o, o, PixelW, PixelH, 6, new Color(0.97f, 0.97f, 0.96f));
            c.StrokeRoundedRect(o + 0.5f, o + 0.5f, PixelW - 1, PixelH - 1, 6, 1f, new Color(0.3f, 0.3f, 0.35f));
        }
        back(c);
    }, 100f);

    /// <summary>A round soft spark for the clear and the win.</summary>
    public static Sprite Spark => Piece("spider-spark", 24, 24, c =>
    {
        for (var i = 0; i < 4; i++) c.FillCircle(12, 12, 12 - i * 3, new Color(1, 1, 1, 0.25f + i * 0.2f));
    }, 100f);

    /// <summary>A paper strip for the win confetti.</summary>
    public static Sprite Confetti => Piece("spider-confetti", 10, 16, c => c.FillRoundedRect(0, 0, 10, 16, 2, Color.White), 100f);
}
