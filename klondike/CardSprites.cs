using System.Numerics;
using Engine;
using Engine.Rendering;

namespace solitaire;

/// <summary>
/// Painters for the table: card faces (corner indexes, classic pip layouts, court emblems), the card back,
/// the empty-pile slots, the felt and the tutorial highlights. Each sprite is painted once and shared;
/// painters are pure functions of suit, value and size.
/// </summary>
public static class CardSprites
{
    public const int PixelWidth = 140;
    public const int PixelHeight = 200;
    /// <summary>200 pixels per unit makes a card 0.7 x 1.0 world units.</summary>
    public const float PixelsPerUnit = 200f;

    private static readonly Color Red = new(0.80f, 0.08f, 0.12f);
    private static readonly Color Black = new(0.09f, 0.09f, 0.12f);
    private static readonly Color Paper = new(0.995f, 0.99f, 0.975f);
    private static readonly Color Edge = new(0.55f, 0.55f, 0.58f);
    private static readonly Color CourtGold = new(0.96f, 0.78f, 0.30f);

    private static readonly Sprite[][] FaceSprites = new Sprite[4][];
    private static Sprite? _back;
    private static Sprite? _felt;
    private static readonly Dictionary<string, Sprite> Slots = new();

    public static string RankText(int value) => value switch
    {
        0 => "A", 10 => "J", 11 => "Q", 12 => "K",
        _ => (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public static Color SuitColor(int suit) => suit is 0 or 2 ? Red : Black;

    /// <summary>The 13 faces of a suit (hearts 0, spades 1, diamonds 2, clubs 3), indexed by value.</summary>
    public static IReadOnlyList<Sprite> Faces(int suit)
    {
        if (FaceSprites[suit] is { } made) return made;
        var list = new Sprite[13];
        for (var v = 0; v < 13; v++)
        {
            var value = v;
            list[v] = new Sprite($"card-{suit}-{v}", PixelWidth, PixelHeight, c => PaintFace(c, suit, value), PixelsPerUnit);
        }
        return FaceSprites[suit] = list;
    }

    public static Sprite Back => _back ??= new Sprite("card-back", PixelWidth, PixelHeight, PaintBack, PixelsPerUnit);

    /// <summary>The soft shadow under a card in the hand: it lifts off the table.</summary>
    public static Sprite LiftShadow => _liftShadow ??= new Sprite("card-lift-shadow", PixelWidth + 2 * LiftBlur, PixelHeight + 2 * LiftBlur,
        c => CardPainter.LiftedShadow(c, PixelWidth + 2 * LiftBlur, PixelHeight + 2 * LiftBlur, LiftBlur), PixelsPerUnit);
    private const int LiftBlur = 15;
    private static Sprite? _liftShadow;

    // Faces ----------------------------------------------------------------------------------------

    public static void PaintFace(PixelCanvas c, int suit, int value)
    {
        var ink = SuitColor(suit);
        c.FillRoundedRect(0, 0, PixelWidth, PixelHeight, 13, Edge);
        c.FillRoundedRectGradient(1.5f, 1.5f, PixelWidth - 3, PixelHeight - 3, 11.5f, Paper, new Color(0.96f, 0.955f, 0.94f));

        // Corner indexes: the top-left one and a small pip top-right stay readable under the next card.
        var rank = RankText(value);
        var rankSize = rank.Length > 1 ? 34f : 40f;
        c.DrawText(rank, 23, 25, rankSize, ink, TextAlign.Center, bold: true);
        Pip(c, suit, 23, 56, 11, false, ink);
        Pip(c, suit, 117, 24, 15, false, ink);
        DrawTextUpsideDown(c, rank, 117, 175, rankSize, ink, bold: true);
        Pip(c, suit, 117, 144, 11, true, ink);

        if (value == 0) Pip(c, suit, 70, 116, 36, false, ink);
        else if (value <= 9) PaintPips(c, suit, value + 1, ink);
        else PaintCourt(c, suit, value, ink);
    }

    // Classic layouts on a 3 x 7 grid: (column, row); pips in the lower half are upside down.
    private static readonly (float Col, float Row)[][] PipLayouts =
    [
        [],
        [(1, 0), (1, 6)],
        [(1, 0), (1, 3), (1, 6)],
        [(0, 0), (2, 0), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (1, 3), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (0, 3), (2, 3), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (1, 1.5f), (0, 3), (2, 3), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (1, 1.5f), (0, 3), (2, 3), (1, 4.5f), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (0, 2), (2, 2), (1, 3), (0, 4), (2, 4), (0, 6), (2, 6)],
        [(0, 0), (2, 0), (1, 1), (0, 2), (2, 2), (0, 4), (2, 4), (1, 5), (0, 6), (2, 6)],
    ];

    private static void PaintPips(PixelCanvas c, int suit, int count, Color ink)
    {
        const float left = 45, step = 25, top = 70, rowStep = 16.5f;
        foreach (var (col, row) in PipLayouts[count - 1])
            Pip(c, suit, left + col * step, top + row * rowStep, 12, row > 3, ink);
    }

    private static void PaintCourt(PixelCanvas c, int suit, int value, Color ink)
    {
        const float x = 36, y = 66, w = 68, h = 116;
        c.FillRoundedRect(x, y, w, h, 8, ink);
        c.FillRoundedRectGradient(x + 3, y + 3, w - 6, h - 6, 6, new Color(1f, 0.96f, 0.84f), new Color(0.98f, 0.88f, 0.62f));
        c.DrawText(RankText(value), 70, 100, 46, ink, TextAlign.Center, bold: true);
        var ex = 70f; var ey = 152f;
        switch (value)
        {
            case 12: Crown(c, ex, ey, ink, pointed: true); break;
            case 11: Crown(c, ex, ey, ink, pointed: false); break;
            default: Shield(c, ex, ey, ink, suit); break;
        }
        Pip(c, suit, x + 12, y + 14, 7, false, ink);
        Pip(c, suit, x + w - 12, y + h - 14, 7, true, ink);
    }

    private static void Crown(PixelCanvas c, float cx, float cy, Color ink, bool pointed)
    {
        if (pointed)
        {
            c.FillPolygon([new(cx - 22, cy + 10), new(cx - 22, cy - 12), new(cx - 11, cy - 1), new(cx, cy - 17),
                new(cx + 11, cy - 1), new(cx + 22, cy - 12), new(cx + 22, cy + 10)], CourtGold);
            foreach (var px in new[] { cx - 22, cx, cx + 22 }) c.FillCircle(px, px == cx ? cy - 18 : cy - 13, 3.5f, ink);
        }
        else
        {
            c.FillPolygon([new(cx - 20, cy + 10), new(cx - 18, cy - 6), new(cx - 9, cy + 1), new(cx, cy - 9),
                new(cx + 9, cy + 1), new(cx + 18, cy - 6), new(cx + 20, cy + 10)], CourtGold);
            c.FillCircle(cx, cy - 12, 5, ink);
            c.FillCircle(cx - 18, cy - 8, 3.5f, ink);
            c.FillCircle(cx + 18, cy - 8, 3.5f, ink);
        }
        c.FillRoundedRect(cx - 23, cy + 6, 46, 8, 3, ink);
        c.FillCircle(cx, cy + 10, 2.5f, CourtGold);
    }

    private static void Shield(PixelCanvas c, float cx, float cy, Color ink, int suit)
    {
        c.FillPolygon([new(cx - 17, cy - 16), new(cx + 17, cy - 16), new(cx + 17, cy + 2), new(cx, cy + 17), new(cx - 17, cy + 2)], ink);
        c.FillPolygon([new(cx - 13, cy - 12), new(cx + 13, cy - 12), new(cx + 13, cy + 1), new(cx, cy + 12), new(cx - 13, cy + 1)], CourtGold);
        Pip(c, suit, cx, cy - 1, 8, false, ink);
    }

    /// <summary>A suit symbol centred on (cx, cy) with half-height r.</summary>
    public static void Pip(PixelCanvas c, int suit, float cx, float cy, float r, bool upsideDown, Color ink) =>
        SuitPainter.Fill(c, (global::Suit)suit, cx, cy, r, ink, upsideDown);

    /// <summary>Text turned half a circle about its centre (the lower corner index); nothing without a font.</summary>
    public static void DrawTextUpsideDown(PixelCanvas c, string text, float x, float y, float size, Color color, bool bold)
    {
        if (PixelCanvas.TextRasterizer is null) return;
        var m = PixelCanvas.TextRasterizer.Rasterize(text, size * c.Scale, bold);
        var cx = x * c.Scale; var cy = y * c.Scale;
        var ox = (int)MathF.Round(cx + m.Width / 2f) - 1;
        var oy = (int)MathF.Round(cy + m.Height / 2f) - 1;
        for (var j = 0; j < m.Height; j++)
            for (var i = 0; i < m.Width; i++)
            {
                var a = m.Alpha[j * m.Width + i];
                if (a > 0) c.Blend(ox - i, oy - j, color, a / 255f);
            }
    }

    // Back -----------------------------------------------------------------------------------------

    public static void PaintBack(PixelCanvas c)
    {
        c.FillRoundedRect(0, 0, PixelWidth, PixelHeight, 13, Edge);
        c.FillRoundedRect(1.5f, 1.5f, PixelWidth - 3, PixelHeight - 3, 11.5f, Color.White);
        var deep = new Color(0.10f, 0.22f, 0.55f);
        var light = new Color(0.32f, 0.50f, 0.88f);
        c.FillRoundedRect(9, 9, PixelWidth - 18, PixelHeight - 18, 7, (x, y) =>
        {
            // A lattice of thin diagonal lines over a deep blue ground.
            var u = (x + y) / 15f; var v = (x - y) / 15f;
            var du = MathF.Abs(u - MathF.Round(u)) * 15f / 1.41f;
            var dv = MathF.Abs(v - MathF.Round(v)) * 15f / 1.41f;
            var line = Math.Clamp(1.6f - MathF.Min(du, dv), 0, 1);
            return Color.Lerp(deep, light, line * 0.8f);
        });
        c.StrokeRoundedRect(13, 13, PixelWidth - 26, PixelHeight - 26, 5, 2, new Color(0.85f, 0.72f, 0.35f));
        c.FillCircle(70, 100, 22, deep);
        c.StrokeCircle(70, 100, 22, 3, new Color(0.85f, 0.72f, 0.35f));
        Pip(c, 1, 70, 100, 12, false, new Color(0.95f, 0.85f, 0.5f));
    }

    // Table ----------------------------------------------------------------------------------------

    /// <summary>An empty-pile outline: a faint suit for a foundation, a "K" for a tableau, a turn-back arrow for the stock.</summary>
    public static Sprite Slot(string kind, int suit = 0) => SlotSprite($"slot-{kind}-{suit}", c =>
    {
        var line = new Color(1, 1, 1, 0.35f);
        c.FillRoundedRect(2, 2, PixelWidth - 4, PixelHeight - 4, 12, new Color(0, 0, 0, 0.16f));
        c.StrokeRoundedRect(2, 2, PixelWidth - 4, PixelHeight - 4, 12, 3, line);
        var faint = new Color(1, 1, 1, 0.22f);
        switch (kind)
        {
            case "foundation": Pip(c, suit, 70, 96, 30, false, faint); c.DrawText("A", 70, 160, 30, faint, TextAlign.Center, true); break;
            case "tableau": c.DrawText("K", 70, 100, 54, faint, TextAlign.Center, true); break;
            case "stock":
                c.StrokeCircle(70, 100, 28, 7, faint);
                c.FillTriangle(new Vector2(88, 58), new Vector2(112, 84), new Vector2(84, 90), faint);
                break;
        }
    });

    private static Sprite SlotSprite(string name, Action<PixelCanvas> paint)
    {
        if (!Slots.TryGetValue(name, out var s)) Slots[name] = s = new Sprite(name, PixelWidth, PixelHeight, paint, PixelsPerUnit);
        return s;
    }

    /// <summary>A glowing gold outline around a card-sized target (the tutorial's highlights).</summary>
    public static Sprite Highlight => SlotSprite("highlight", c =>
    {
        c.FillDistance((x, y) =>
        {
            var d = PixelCanvas.RoundedRectDistance(x, y, 10, 10, PixelWidth - 20, PixelHeight - 20, 10);
            return MathF.Abs(d) - 7;
        }, 0, 0, PixelWidth, PixelHeight, (x, y) =>
        {
            var d = MathF.Abs(PixelCanvas.RoundedRectDistance(x, y, 10, 10, PixelWidth - 20, PixelHeight - 20, 10));
            return new Color(1f, 0.86f, 0.3f, Math.Clamp(1 - d / 7f, 0, 1));
        });
    });

    /// <summary>The felt: a green cloth lit from the middle, with a fine weave.</summary>
    public static Sprite Felt => _felt ??= new Sprite("felt", 320, 320, c =>
    {
        var centre = new Color(0.13f, 0.52f, 0.29f);
        var rim = new Color(0.035f, 0.25f, 0.13f);
        c.FillRoundedRect(0, 0, 320, 320, 0, (x, y) =>
        {
            var dx = (x - 160) / 160f; var dy = (y - 150) / 190f;
            var t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var col = Color.Lerp(centre, rim, t * t);
            var weave = (MathF.Sin(x * 2.1f) * MathF.Sin(y * 2.1f)) * 0.012f + Noise(x, y) * 0.02f;
            return new Color(col.R + weave, col.G + weave, col.B + weave);
        });
    }, 26.6f);

    private static float Noise(float x, float y)
    {
        var n = (int)(x * 7.1f) * 374761393 + (int)(y * 7.1f) * 668265263;
        n = (n ^ (n >> 13)) * 1274126177;
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f - 0.5f;
    }
}
