using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Paints suit symbols from circles and polygons (no font needed), shared by every card game's painters.</summary>
public static class SuitPainter
{
    /// <summary>A suit symbol centred on (cx, cy) with half-height r; upside down for the lower half of a card.</summary>
    public static void Fill(PixelCanvas c, Suit suit, float cx, float cy, float r, Color ink, bool upsideDown = false)
    {
        float Circle(float x, float y, float ox, float oy, float rad) => MathF.Sqrt((x - ox) * (x - ox) + (y - oy) * (y - oy)) - rad;
        Vector2 P(float dx, float dy) => new(cx + dx * r, cy + dy * r);
        // One distance field per suit, so overlapping parts blend without seams.
        Func<float, float, float> shape = suit switch
        {
            Suit.Hearts => (x, y) => MathF.Min(MathF.Min(Circle(x, y, cx - 0.48f * r, cy - 0.32f * r, 0.52f * r), Circle(x, y, cx + 0.48f * r, cy - 0.32f * r, 0.52f * r)),
                PixelCanvas.PolygonDistance(x, y, [P(-0.96f, -0.12f), P(0.96f, -0.12f), P(0, 0.98f)])),
            Suit.Spades => (x, y) => MathF.Min(MathF.Min(MathF.Min(Circle(x, y, cx - 0.47f * r, cy + 0.2f * r, 0.5f * r), Circle(x, y, cx + 0.47f * r, cy + 0.2f * r, 0.5f * r)),
                    PixelCanvas.PolygonDistance(x, y, [P(-0.94f, 0.08f), P(0.94f, 0.08f), P(0, -1f)])),
                PixelCanvas.PolygonDistance(x, y, [P(0, 0.15f), P(-0.36f, 1f), P(0.36f, 1f)])),
            Suit.Diamonds => (x, y) => PixelCanvas.PolygonDistance(x, y, [P(0, -1f), P(0.76f, 0), P(0, 1f), P(-0.76f, 0)]),
            _ => (x, y) => MathF.Min(MathF.Min(MathF.Min(Circle(x, y, cx, cy - 0.46f * r, 0.42f * r), Circle(x, y, cx - 0.5f * r, cy + 0.12f * r, 0.42f * r)),
                    MathF.Min(Circle(x, y, cx + 0.5f * r, cy + 0.12f * r, 0.42f * r), Circle(x, y, cx, cy, 0.22f * r))),
                PixelCanvas.PolygonDistance(x, y, [P(0, 0.05f), P(-0.34f, 1f), P(0.34f, 1f)])),
        };
        Func<float, float, float> d = upsideDown ? (x, y) => shape(x, 2 * cy - y) : shape;
        c.FillDistance(d, cx - r * 1.1f, cy - r * 1.1f, cx + r * 1.1f, cy + r * 1.1f, (_, _) => ink);
    }
}
