using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>The colours of one game's cards.</summary>
public sealed record CardPalette
{
    public Color Paper { get; init; } = new(0.995f, 0.99f, 0.975f);
    public Color PaperShade { get; init; } = new(0.96f, 0.955f, 0.94f);
    public Color Edge { get; init; } = new(0.55f, 0.55f, 0.58f);
    public Color Red { get; init; } = new(0.80f, 0.08f, 0.12f);
    public Color Black { get; init; } = new(0.09f, 0.09f, 0.12f);
    /// <summary>Crowns, trims and the back's frame.</summary>
    public Color Gold { get; init; } = new(0.96f, 0.78f, 0.30f);
    /// <summary>The court figures' second robe colour (the first is the suit's ink).</summary>
    public Color Blue { get; init; } = new(0.17f, 0.32f, 0.68f);
    public Color Skin { get; init; } = new(0.99f, 0.86f, 0.72f);
    public Color Hair { get; init; } = new(0.45f, 0.27f, 0.12f);
    public Color BackDeep { get; init; } = new(0.10f, 0.22f, 0.55f);
    public Color BackLight { get; init; } = new(0.32f, 0.50f, 0.88f);
    public Color BackTrim { get; init; } = new(0.85f, 0.72f, 0.35f);

    public Color InkOf(CardId card) => card.IsRed ? Red : Black;
}

/// <summary>
/// Paints card faces and backs at any size in a game's palette (pure: size and colours in, pixels out):
/// <code>
/// new Sprite("card-" + card, 140, 200, c => CardPainter.Face(c, card, 140, 200, palette), 200f);
/// new Sprite("card-back", 140, 200, c => CardPainter.Back(c, 140, 200, palette), 200f);
/// new Sprite("card-shadow", 170, 230, c => CardPainter.LiftedShadow(c, 170, 230, 15), 200f);
/// </code>
/// A face has a corner index top left (rank over suit), a small suit top right and the index upside
/// down bottom right, so a card covered by the one below it still reads; then the classic pip layout
/// for 2 to 10, a large ornate pip for the ace, and a double-ended painted figure for the jack, queen
/// and king. The layout is drawn on a 140 x 200 grid stretched to the size asked for.
/// </summary>
public static class CardPainter
{
    public const float GridWidth = 140, GridHeight = 200;

    /// <summary>Maps the 140 x 200 grid onto the canvas; sizes scale with the smaller stretch.</summary>
    private readonly record struct Grid(float Sx, float Sy)
    {
        public float X(float x) => x * Sx;
        public float Y(float y) => y * Sy;
        public float S(float s) => s * MathF.Min(Sx, Sy);
        public static Grid Of(int width, int height) => new(width / GridWidth, height / GridHeight);
    }

    /// <param name="bigIndex">A large rank and suit side by side in the top strip alone (for columns
    /// where each card shows little more than its top quarter), instead of rank over suit.</param>
    public static void Face(PixelCanvas c, CardId card, int width, int height, CardPalette palette, bool bigIndex = false)
    {
        var g = Grid.Of(width, height);
        var ink = palette.InkOf(card);
        c.FillRoundedRect(0, 0, width, height, g.S(13), palette.Edge);
        c.FillRoundedRectGradient(g.S(1.5f), g.S(1.5f), width - g.S(3), height - g.S(3), g.S(11.5f), palette.Paper, palette.PaperShade);

        var rank = card.RankText;
        var rankSize = g.S(rank.Length > 1 ? 34f : 40f);
        if (bigIndex)
        {
            c.DrawText(rank, g.X(rank.Length > 1 ? 34 : 28), g.Y(29), g.S(rank.Length > 1 ? 44f : 52f), ink, TextAlign.Center, bold: true);
            Pip(c, card.Suit, g.X(112), g.Y(29), g.S(20), false, ink);
        }
        else
        {
            c.DrawText(rank, g.X(23), g.Y(25), rankSize, ink, TextAlign.Center, bold: true);
            Pip(c, card.Suit, g.X(23), g.Y(56), g.S(11), false, ink);
            Pip(c, card.Suit, g.X(117), g.Y(24), g.S(15), false, ink);
        }
        DrawTextUpsideDown(c, rank, g.X(117), g.Y(175), rankSize, ink, bold: true);
        Pip(c, card.Suit, g.X(117), g.Y(144), g.S(11), true, ink);

        if (card.Rank == CardId.Ace) Ace(c, g, card.Suit, ink, palette);
        else if (card.Rank <= 10) Pips(c, g, card.Suit, card.Rank, ink);
        else Court(c, g, card, ink, palette);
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

    private static void Pips(PixelCanvas c, Grid g, Suit suit, int count, Color ink)
    {
        const float left = 45, step = 25, top = 70, rowStep = 16.5f;
        foreach (var (col, row) in PipLayouts[count - 1])
            Pip(c, suit, g.X(left + col * step), g.Y(top + row * rowStep), g.S(12), row > 3, ink);
    }

    private static void Ace(PixelCanvas c, Grid g, Suit suit, Color ink, CardPalette p)
    {
        float cx = g.X(70), cy = g.Y(116);
        c.StrokeCircle(cx, cy, g.S(47), g.S(1.6f), p.Gold);
        c.StrokeCircle(cx, cy, g.S(43), g.S(0.8f), ink.WithAlpha(0.45f));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8;
            c.FillCircle(cx + MathF.Cos(a) * g.S(47), cy + MathF.Sin(a) * g.S(47), g.S(i % 2 == 0 ? 2.4f : 1.4f), p.Gold);
        }
        Pip(c, suit, cx, cy, g.S(34), false, ink);
        // A soft sheen on the big pip.
        c.FillEllipse(cx - g.S(10), cy - g.S(12), g.S(7), g.S(4), Color.White.WithAlpha(0.22f));
    }

    /// <summary>A suit symbol centred on (cx, cy) with half-height r.</summary>
    public static void Pip(PixelCanvas c, Suit suit, float cx, float cy, float r, bool upsideDown, Color ink) =>
        SuitPainter.Fill(c, suit, cx, cy, r, ink, upsideDown);

    private const float FrameX = 36, FrameY = 66, FrameW = 68, FrameH = 118;

    private static void Court(PixelCanvas c, Grid g, CardId card, Color ink, CardPalette p)
    {
        float x = g.X(FrameX), y = g.Y(FrameY), w = g.X(FrameW), h = g.Y(FrameH);
        c.FillRoundedRect(x - g.S(1.5f), y - g.S(1.5f), w + g.S(3), h + g.S(3), g.S(7), ink);
        c.FillRoundedRectGradient(x, y, w, h, g.S(6), Color.Lerp(p.Paper, p.Gold, 0.28f), Color.Lerp(p.Paper, p.Gold, 0.12f));
        // Each half is the same figure, the lower one turned half a circle about the middle.
        var pen = new Pen(c, g, FrameX + FrameW / 2, FrameY + FrameH / 2, false);
        Figure(pen, card, ink, p);
        Figure(pen with { Turned = true }, card, ink, p);
        // A gold band between the halves hides their seam.
        var mid = g.Y(FrameY + FrameH / 2);
        c.FillRect(x, mid - g.S(1.8f), w, g.S(3.6f), p.Gold);
        c.FillRect(x, mid - g.S(0.35f), w, g.S(0.7f), ink.WithAlpha(0.6f));
        c.StrokeRoundedRect(x + g.S(2.5f), y + g.S(2.5f), w - g.S(5), h - g.S(5), g.S(4.5f), g.S(0.9f), ink.WithAlpha(0.5f));
        Pip(c, card.Suit, x + g.S(10), y + g.S(11), g.S(6.5f), false, ink);
        Pip(c, card.Suit, x + w - g.S(10), y + h - g.S(11), g.S(6.5f), true, ink);
    }

    /// <summary>Draws in grid units about a centre; turned, every point is mirrored through the centre.</summary>
    private readonly record struct Pen(PixelCanvas C, Grid G, float Cx, float Cy, bool Turned)
    {
        private Vector2 P(float dx, float dy) => Turned
            ? new Vector2(G.X(Cx - dx), G.Y(Cy - dy))
            : new Vector2(G.X(Cx + dx), G.Y(Cy + dy));

        public void Poly(Color col, params (float X, float Y)[] pts)
        {
            var v = new Vector2[pts.Length];
            for (var i = 0; i < pts.Length; i++) v[i] = P(pts[i].X, pts[i].Y);
            C.FillPolygon(v, col);
        }
        public void Circle(float dx, float dy, float r, Color col) { var q = P(dx, dy); C.FillCircle(q.X, q.Y, G.S(r), col); }
        public void Ellipse(float dx, float dy, float rx, float ry, Color col) { var q = P(dx, dy); C.FillEllipse(q.X, q.Y, G.X(rx), G.Y(ry), col); }
        public void Line(float x1, float y1, float x2, float y2, float t, Color col) { var a = P(x1, y1); var b = P(x2, y2); C.Line(a.X, a.Y, b.X, b.Y, G.S(t), col); }
        public void Pip(Suit suit, float dx, float dy, float r, Color col) { var q = P(dx, dy); CardPainter.Pip(C, suit, q.X, q.Y, G.S(r), Turned, col); }
    }

    /// <summary>The outline of rounded shoulders down to the middle of the frame, grown by <paramref name="grow"/>.</summary>
    private static (float, float)[] Shoulders(float grow)
    {
        const int steps = 7;
        var pts = new List<(float, float)> { (-31.9f - grow, 0) };
        for (var i = 0; i <= steps; i++)
        {
            var a = i / (float)steps * MathF.PI / 2;
            pts.Add((-(21 + (10.9f + grow) * MathF.Cos(a)), -8 - (13.8f + grow) * MathF.Sin(a)));
        }
        for (var i = steps; i >= 0; i--)
        {
            var a = i / (float)steps * MathF.PI / 2;
            pts.Add((21 + (10.9f + grow) * MathF.Cos(a), -8 - (13.8f + grow) * MathF.Sin(a)));
        }
        pts.Add((31.9f + grow, 0));
        return pts.ToArray();
    }

    /// <summary>The upper half of a court figure, in grid units about the frame's middle (y up to -61).</summary>
    private static void Figure(Pen pen, CardId card, Color ink, CardPalette p)
    {
        var robe = card.IsRed ? p.Red : p.Blue;
        var trim = card.IsRed ? p.Blue : p.Red;
        var dark = Color.Lerp(robe, Color.Black, 0.35f);
        var outline = Color.Lerp(ink, Color.Black, 0.3f);
        var beard = card.Rank == CardId.King ? Color.Lerp(p.Hair, Color.White, 0.55f) : p.Hair;

        // Shoulders and robe, with an ermine band and a gold chain.
        pen.Poly(outline, Shoulders(1.2f));
        pen.Poly(robe, Shoulders(0));
        pen.Poly(dark, (-31.9f, 0), (-31.9f, -8), (-30, -14), (-25, -19), (-18, 0));
        pen.Poly(trim, (-7, 0), (-9, -21), (9, -21), (7, 0));
        for (var i = 0; i < 3; i++) pen.Circle(0, -15 + i * 5.5f, 1.3f, p.Gold);
        pen.Poly(Color.White, (-23, -22.5f), (23, -22.5f), (19.5f, -17.5f), (-19.5f, -17.5f));
        for (var i = -3; i <= 3; i++) pen.Circle(i * 5.5f, -20, 0.8f, Color.Black);
        pen.Line(-15, -17, 0, -8, 1.5f, p.Gold);
        pen.Line(15, -17, 0, -8, 1.5f, p.Gold);
        pen.Pip(card.Suit, 0, -6, 3.2f, p.Gold);

        // Neck and head.
        pen.Poly(p.Skin, (-5, -21), (-4.5f, -27), (4.5f, -27), (5, -21));
        switch (card.Rank)
        {
            case CardId.Queen:
                // Long hair falling to the shoulders.
                pen.Ellipse(-10.5f, -31, 6, 12, p.Hair);
                pen.Ellipse(10.5f, -31, 6, 12, p.Hair);
                break;
            case CardId.Jack:
                pen.Ellipse(-9.5f, -35.5f, 4.5f, 6.5f, p.Hair);
                pen.Ellipse(9.5f, -35.5f, 4.5f, 6.5f, p.Hair);
                break;
        }
        pen.Ellipse(0, -36, 10.2f, 12.6f, outline);
        pen.Ellipse(0, -36, 9.4f, 11.8f, p.Skin);
        if (card.Rank == CardId.King)
        {
            // A full beard and moustache.
            pen.Poly(beard, (-9.6f, -35), (-8.8f, -28), (-4, -23.8f), (0, -22.8f), (4, -23.8f), (8.8f, -28), (9.6f, -35), (5, -30.5f), (-5, -30.5f));
            pen.Line(-5.5f, -31.6f, 5.5f, -31.6f, 1.6f, beard);
        }
        else pen.Line(-2.4f, -30.2f, 2.4f, -30.2f, 1.1f, p.Red);
        // Eyes, brows, nose, cheeks.
        pen.Circle(-3.8f, -37.6f, 1.3f, Color.Black);
        pen.Circle(3.8f, -37.6f, 1.3f, Color.Black);
        pen.Line(-6, -40.8f, -2.2f, -41.2f, 0.8f, p.Hair);
        pen.Line(2.2f, -41.2f, 6, -40.8f, 0.8f, p.Hair);
        pen.Line(0, -37, -1, -33.4f, 0.7f, Color.Lerp(p.Skin, Color.Black, 0.35f));
        pen.Circle(-5.8f, -33.6f, 1.9f, p.Red.WithAlpha(0.18f));
        pen.Circle(5.8f, -33.6f, 1.9f, p.Red.WithAlpha(0.18f));

        // Headwear and what the figure holds.
        switch (card.Rank)
        {
            case CardId.King:
                pen.Poly(outline, (-10, -45), (-11.5f, -58), (-6, -52), (0, -60.5f), (6, -52), (11.5f, -58), (10, -45));
                pen.Poly(p.Gold, (-9, -46), (-10.3f, -56), (-5.7f, -50.5f), (0, -58.5f), (5.7f, -50.5f), (10.3f, -56), (9, -46));
                pen.Poly(Color.Lerp(p.Gold, Color.Black, 0.25f), (-9, -46), (9, -46), (9, -48.5f), (-9, -48.5f));
                pen.Circle(0, -52, 1.6f, p.Red);
                pen.Circle(-5.5f, -47.3f, 1, p.Blue);
                pen.Circle(5.5f, -47.3f, 1, p.Blue);
                // A sceptre with an orb, held across the robe.
                pen.Line(26, -1, 18, -44, 2, outline);
                pen.Line(26, -1, 18, -44, 1.1f, p.Gold);
                pen.Circle(17.6f, -46, 3.2f, outline);
                pen.Circle(17.6f, -46, 2.4f, p.Gold);
                pen.Circle(23.6f, -10, 2.8f, p.Skin);
                break;
            case CardId.Queen:
                pen.Poly(outline, (-8.5f, -46), (-9, -53), (-4.5f, -49.5f), (0, -55), (4.5f, -49.5f), (9, -53), (8.5f, -46));
                pen.Poly(p.Gold, (-7.6f, -46.6f), (-8, -51.5f), (-4.3f, -48.5f), (0, -53.3f), (4.3f, -48.5f), (8, -51.5f), (7.6f, -46.6f));
                pen.Circle(0, -50, 1.3f, p.Red);
                // A flower held up by the shoulder.
                pen.Line(-24, -6, -19, -36, 1.1f, Color.Lerp(p.Blue, new Color(0.1f, 0.5f, 0.2f), 0.7f));
                pen.Ellipse(-22, -22, 3, 1.4f, new Color(0.2f, 0.55f, 0.25f));
                for (var i = 0; i < 5; i++)
                {
                    var a = i * MathF.Tau / 5;
                    pen.Circle(-19 + MathF.Cos(a) * 2.6f, -38 + MathF.Sin(a) * 2.6f, 2, trim);
                }
                pen.Circle(-19, -38, 1.4f, p.Gold);
                pen.Circle(-22.6f, -12, 2.8f, p.Skin);
                break;
            default:
                // A feathered cap and a halberd.
                pen.Poly(outline, (-10.5f, -43), (-9, -51), (0, -54), (10, -50), (11.5f, -43));
                pen.Poly(trim, (-9.5f, -43.8f), (-8.2f, -50.2f), (0, -52.8f), (9, -49.3f), (10.4f, -43.8f));
                pen.Poly(p.Gold, (-10.5f, -43), (11.5f, -43), (11.5f, -45.5f), (-10.5f, -45.5f));
                pen.Line(8, -50, 17, -59, 2.2f, Color.White);
                pen.Line(8, -50, 17, -59, 0.8f, p.Red);
                pen.Line(25, 0, 25, -52, 1.6f, Color.Lerp(p.Hair, Color.Black, 0.2f));
                pen.Poly(outline, (25, -60), (21, -52), (25, -49), (29, -52));
                pen.Poly(Color.Lerp(Color.White, p.Blue, 0.2f), (25, -58.5f), (22, -52), (25, -50), (28, -52));
                pen.Poly(Color.Lerp(Color.White, p.Blue, 0.2f), (25, -47), (31, -50), (31, -43), (25, -45));
                pen.Circle(25, -14, 2.8f, p.Skin);
                break;
        }
    }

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

    /// <summary>A white rim, a lattice of thin diagonal lines over the deep colour, a trim line and a medallion.</summary>
    public static void Back(PixelCanvas c, int width, int height, CardPalette p)
    {
        var g = Grid.Of(width, height);
        c.FillRoundedRect(0, 0, width, height, g.S(13), p.Edge);
        c.FillRoundedRect(g.S(1.5f), g.S(1.5f), width - g.S(3), height - g.S(3), g.S(11.5f), Color.White);
        var cell = g.S(15);
        c.FillRoundedRect(g.X(9), g.Y(9), width - g.X(18), height - g.Y(18), g.S(7), (x, y) =>
        {
            var u = (x + y) / cell; var v = (x - y) / cell;
            var du = MathF.Abs(u - MathF.Round(u)) * cell / 1.41f;
            var dv = MathF.Abs(v - MathF.Round(v)) * cell / 1.41f;
            var line = Math.Clamp(g.S(1.6f) - MathF.Min(du, dv), 0, 1);
            return Color.Lerp(p.BackDeep, p.BackLight, line * 0.8f);
        });
        c.StrokeRoundedRect(g.X(13), g.Y(13), width - g.X(26), height - g.Y(26), g.S(5), g.S(2), p.BackTrim);
        float cx = width / 2f, cy = height / 2f;
        c.FillCircle(cx, cy, g.S(22), p.BackDeep);
        c.StrokeCircle(cx, cy, g.S(22), g.S(3), p.BackTrim);
        Pip(c, Suit.Spades, cx, cy, g.S(12), false, Color.Lerp(p.BackTrim, Color.White, 0.35f));
    }

    /// <summary>The soft shadow of a lifted card: a rounded card shape <paramref name="blur"/> pixels
    /// inside the sprite on every side, fading out over the blur.</summary>
    public static void LiftedShadow(PixelCanvas c, int width, int height, float blur, float alpha = 0.35f)
    {
        var corner = MathF.Min(width, height) * 0.09f;
        c.FillDistance((x, y) => PixelCanvas.RoundedRectDistance(x, y, blur, blur, width - 2 * blur, height - 2 * blur, corner) - blur,
            0, 0, width, height, (x, y) =>
            {
                var d = PixelCanvas.RoundedRectDistance(x, y, blur, blur, width - 2 * blur, height - 2 * blur, corner);
                var k = Math.Clamp(1 - (d + blur * 0.3f) / (blur * 1.3f), 0, 1);
                return Color.Black.WithAlpha(alpha * k * k * (3 - 2 * k));
            });
    }
}
