using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pyramid;

/// <summary>Painters for everything on the table: card faces and backs, the holding slot, the stock,
/// the felt. Pure functions of size and colour; each sprite is made once and shared.</summary>
public static class CardPainters
{
    public const int CardPixelWidth = 136;
    public const int CardPixelHeight = 192;
    /// <summary>Card pixels per world unit: a card is 0.68 x 0.96 units, under the 0.72 row spacing.</summary>
    public const float CardPixelsPerUnit = 200f;
    private const float Corner = 12f;

    public static readonly Color Red = new(0.80f, 0.09f, 0.13f);
    public static readonly Color Ink = new(0.10f, 0.11f, 0.16f);
    public static readonly Color Gold = new(0.98f, 0.80f, 0.32f);
    private static readonly Color Paper = new(1f, 1f, 0.98f);
    private static readonly Color PaperShade = new(0.93f, 0.92f, 0.87f);

    /// <summary>Pyramid's card colours for the shared card painter: cream paper, a deep red back, gold trim.</summary>
    public static readonly CardPalette Palette = new()
    {
        Paper = Paper,
        PaperShade = PaperShade,
        Edge = new Color(0.55f, 0.55f, 0.6f),
        Red = Red,
        Black = Ink,
        Gold = Gold,
        BackDeep = new Color(0.55f, 0.10f, 0.14f),
        BackLight = new Color(0.78f, 0.24f, 0.26f),
        BackTrim = Gold,
    };

    public static string RankText(int rank) => CardId.RankTextOf(rank);

    public static Sprite Face(int rank, Suit suit) =>
        new($"card-{RankText(rank)}-{suit}", CardPixelWidth, CardPixelHeight,
            c => CardPainter.Face(c, new CardId(suit, rank), CardPixelWidth, CardPixelHeight, Palette), CardPixelsPerUnit);

    private static Sprite? _back, _shadow, _highlight, _holder, _stock, _redraw, _stockEmpty, _felt, _spark;

    public static Sprite Back => _back ??= new Sprite("card-back", CardPixelWidth, CardPixelHeight, c => CardPainter.Back(c, CardPixelWidth, CardPixelHeight, Palette), CardPixelsPerUnit);

    /// <summary>The soft shadow under a dragged card (a little larger than the card).</summary>
    public static Sprite Shadow => _shadow ??= new Sprite("card-shadow", CardPixelWidth + 24, CardPixelHeight + 24, c =>
    {
        for (var i = 0; i < 6; i++)
            c.FillRoundedRect(12 - i * 2, 12 - i * 2, CardPixelWidth + i * 4, CardPixelHeight + i * 4, Corner + i * 2, new Color(0, 0, 0, 0.09f));
    }, CardPixelsPerUnit);

    /// <summary>The glow around a card that a drop would pair with (or a king ready to be taken).</summary>
    public static Sprite Highlight => _highlight ??= new Sprite("card-highlight", CardPixelWidth + 28, CardPixelHeight + 28, c =>
    {
        for (var i = 0; i < 4; i++)
            c.StrokeRoundedRect(2 + i * 2, 2 + i * 2, CardPixelWidth + 24 - i * 4, CardPixelHeight + 24 - i * 4, Corner + 10 - i * 2, 3f, Gold.WithAlpha(0.25f + i * 0.2f));
    }, CardPixelsPerUnit);

    public static Sprite HolderSlot => _holder ??= new Sprite("holder-slot", CardPixelWidth, CardPixelHeight, c =>
    {
        float w = CardPixelWidth, h = CardPixelHeight;
        c.FillRoundedRect(0, 0, w, h, Corner, new Color(0, 0, 0, 0.22f));
        c.StrokeRoundedRect(3, 3, w - 6, h - 6, Corner - 2, 4f, Gold.WithAlpha(0.75f));
        // A padlock-free "park here" mark: an open tray with an arrow into it.
        c.FillPolygon([new(w / 2, 118), new(w / 2 - 26, 84), new(w / 2 + 26, 84)], Gold.WithAlpha(0.7f));
        c.FillRect(w / 2 - 9, 52, 18, 34, Gold.WithAlpha(0.7f));
        c.DrawText("HOLD", w / 2, 150, 30, Gold, TextAlign.Center, bold: true);
    }, CardPixelsPerUnit);

    /// <summary>The stock as a small stack of backs (its normal look).</summary>
    public static Sprite StockNormal => _stock ??= new Sprite("stock-normal", CardPixelWidth + 12, CardPixelHeight + 12, c =>
    {
        for (var i = 2; i >= 0; i--)
        {
            var o = i * 4f;
            c.FillRoundedRect(o + 2, o + 3, CardPixelWidth, CardPixelHeight, Corner, new Color(0, 0, 0, 0.25f));
        }
        Stack(c);
    }, CardPixelsPerUnit);

    private static void Stack(PixelCanvas c)
    {
        // Three backs, each drawn through the back painter's shapes offset by a few pixels.
        for (var i = 2; i >= 0; i--)
        {
            var o = i * 4f;
            c.FillRoundedRect(o, o, CardPixelWidth, CardPixelHeight, Corner, new Color(0.97f, 0.95f, 0.9f));
            c.StrokeRoundedRect(o + 0.5f, o + 0.5f, CardPixelWidth - 1, CardPixelHeight - 1, Corner, 2f, new Color(0.5f, 0.45f, 0.4f));
        }
        var dark = new Color(0.55f, 0.10f, 0.14f);
        var light = new Color(0.68f, 0.16f, 0.19f);
        c.FillRoundedRect(7, 7, CardPixelWidth - 14, CardPixelHeight - 14, 8, (x, y) =>
        {
            var a = ((int)MathF.Floor((x + y) / 12f) & 1) == 0;
            var b = ((int)MathF.Floor((x - y + 400) / 12f) & 1) == 0;
            return a ^ b ? dark : light;
        });
        c.StrokeRoundedRect(11, 11, CardPixelWidth - 22, CardPixelHeight - 22, 6, 2f, Gold.WithAlpha(0.85f));
        var cx = CardPixelWidth / 2f; var cy = CardPixelHeight / 2f;
        c.FillCircle(cx, cy, 34, new Color(0.1f, 0.1f, 0.12f, 0.85f));
        c.StrokeCircle(cx, cy, 34, 3, Gold);
        // A "draw" arrow: three cards fanning out.
        c.FillPolygon([new(cx - 16, cy - 12), new(cx + 14, cy), new(cx - 16, cy + 12)], Gold);
    }

    /// <summary>The stock when the pass is used up: an empty slot with a circular "redraw" arrow.</summary>
    public static Sprite StockRedraw => _redraw ??= RedrawLook("stock-redraw", "-50");

    /// <summary>The redraw look at a score of 0, when a redraw costs nothing.</summary>
    public static Sprite StockRedrawFree => _redrawFree ??= RedrawLook("stock-redraw-free", "FREE");

    private static Sprite? _redrawFree;

    private static Sprite RedrawLook(string name, string price) => new(name, CardPixelWidth + 12, CardPixelHeight + 12, c =>
    {
        float w = CardPixelWidth, h = CardPixelHeight;
        c.FillRoundedRect(0, 0, w, h, Corner, new Color(0, 0, 0, 0.3f));
        c.StrokeRoundedRect(3, 3, w - 6, h - 6, Corner - 2, 4f, Gold.WithAlpha(0.8f));
        CircularArrow(c, w / 2, h / 2 - 12, 32, 9, Gold);
        c.DrawText(price, w / 2, h - 34, price.Length > 3 ? 24 : 30, Gold, TextAlign.Center, bold: true);
    }, CardPixelsPerUnit);

    /// <summary>The stock when it can no longer be used (two cards or fewer left).</summary>
    public static Sprite StockEmpty => _stockEmpty ??= new Sprite("stock-empty", CardPixelWidth + 12, CardPixelHeight + 12, c =>
    {
        float w = CardPixelWidth, h = CardPixelHeight;
        c.FillRoundedRect(0, 0, w, h, Corner, new Color(0, 0, 0, 0.25f));
        c.StrokeRoundedRect(3, 3, w - 6, h - 6, Corner - 2, 3f, new Color(1, 1, 1, 0.25f));
        c.Line(w / 2 - 24, h / 2 - 24, w / 2 + 24, h / 2 + 24, 6, new Color(1, 1, 1, 0.3f));
        c.Line(w / 2 + 24, h / 2 - 24, w / 2 - 24, h / 2 + 24, 6, new Color(1, 1, 1, 0.3f));
    }, CardPixelsPerUnit);

    public static void CircularArrow(PixelCanvas c, float cx, float cy, float r, float t, Color col)
    {
        c.FillDistance((x, y) =>
        {
            var dx = x - cx; var dy = y - cy;
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - t / 2;
            var ang = MathF.Atan2(dy, dx);
            // Leave a gap at the top right for the arrow head.
            var gap = ang > -MathF.PI / 2 && ang < -MathF.PI / 8 ? 4f : 0f;
            return ring + gap * 10;
        }, cx - r - t, cy - r - t, cx + r + t, cy + r + t, (_, _) => col);
        var hx = cx + r * MathF.Cos(-MathF.PI / 8); var hy = cy + r * MathF.Sin(-MathF.PI / 8);
        c.FillPolygon([new(hx - t * 1.6f, hy - 2), new(hx + t * 1.6f, hy - 2), new(hx, hy + t * 1.8f)], col);
    }

    /// <summary>The table: green felt with a soft light in the middle, a fine weave and a gold inlay.</summary>
    public static Sprite Felt => _felt ??= new Sprite("felt", 540, 960, PaintFelt, 96f);

    public static void PaintFelt(PixelCanvas c)
    {
        var centre = new Color(0.10f, 0.45f, 0.28f);
        var edge = new Color(0.02f, 0.17f, 0.11f);
        c.FillRoundedRect(0, 0, 540, 960, 0, (x, y) =>
        {
            var dx = (x - 270) / 420f; var dy = (y - 380) / 640f;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var weave = (((uint)((int)x ^ ((int)y << 1)) * 2654435761u) >> 28) / 16f * 0.03f - 0.015f;
            var col = Color.Lerp(centre, edge, MathF.Min(1, d * 1.1f));
            return new Color(col.R + weave, col.G + weave, col.B + weave);
        });
        c.StrokeRoundedRect(10, 10, 520, 940, 26, 2.5f, Gold.WithAlpha(0.35f));
        c.StrokeRoundedRect(17, 17, 506, 926, 22, 1f, Gold.WithAlpha(0.2f));
        // A faint pyramid outline behind the cards.
        c.FillPolygon([new(270, 78), new(520, 500), new(20, 500)], new Color(1, 1, 1, 0.035f));
    }

    /// <summary>A round soft spark for the removal effect.</summary>
    public static Sprite Spark => _spark ??= new Sprite("spark", 32, 32, c =>
    {
        for (var i = 0; i < 5; i++) c.FillCircle(16, 16, 16 - i * 3, new Color(1, 0.95f, 0.7f, 0.2f + i * 0.12f));
    }, 100f);
}
