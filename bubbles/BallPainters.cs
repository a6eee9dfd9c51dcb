/*
 * Draws the bubble game's pictures in code and keeps each finished sprite for reuse. Single
 * pictures are built the first time their property is read; balls, spiders and flames are kept in
 * dictionaries by what makes them differ. Each painter receives a canvas whose y grows downwards
 * and paints in layers, so the order of calls decides what covers what. Tint supplies the ball
 * colours for the balls and the logo, and Symbol adds the mark that tells the colours apart. Sizes
 * are pixels, turned into world units by PixelsPerUnit.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace bs;

/// <summary>The painters of the game's pictures. Sizes are in the view pixels they cover (the field view
/// shows 17.2 world units over 960 pixels).</summary>
public static class BallPainters
{
    /// <summary>
    /// About 55.8 pixels to a world unit, so a ball picture of 42 pixels is about 0.75 units wide.
    /// </summary>
    public const float PixelsPerUnit = 960f / 17.2f;
    public const int BallPixels = 42;

    /// <summary>
    /// Filled by Ball on first request; later requests for the same type return the same sprite.
    /// </summary>
    private static readonly Dictionary<BallType, Sprite> Balls = new();
    private static readonly Dictionary<SpiderType, Sprite> Spiders = new();
    private static Sprite? _spark, _ring, _glow, _highlight, _backdrop, _launcher, _pot, _hand, _swap, _logo, _peg, _bar, _target, _plasma, _panel, _plate;

    /// <summary>
    /// Types without a case of their own get a near-white; SelfDestroy in BallBS also uses this for
    /// its score text and pop effect.
    /// </summary>
    public static Color Tint(BallType t) => t switch
    {
        BallType.Red => new Color(0.93f, 0.22f, 0.27f),
        BallType.Blue => new Color(0.2f, 0.5f, 0.96f),
        BallType.Green => new Color(0.25f, 0.78f, 0.3f),
        BallType.Yellow => new Color(1f, 0.84f, 0.15f),
        BallType.Orange => new Color(1f, 0.55f, 0.12f),
        _ => new Color(0.95f, 0.95f, 0.95f),
    };

    /// <summary>
    /// Multiplies the colour channels and keeps the alpha, so 0.45 leaves a little under half the
    /// brightness.
    /// </summary>
    private static Color Dark(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Sprite Ball(BallType type)
    {
        if (Balls.TryGetValue(type, out var s)) return s;
        var tint = Tint(type);
        s = new Sprite("ball-" + type, BallPixels, BallPixels, c =>
        {
            const float r = 20.5f, cx = 21, cy = 21;
            // The dark disc sits 0.8 pixels lower than the coloured one painted over it, so it
            // shows as a thin shadow below.
            c.FillCircle(cx, cy + 0.8f, r, Dark(tint, 0.45f));
            c.FillCircle(cx, cy, r - 0.6f, (x, y) =>
            {
                var hx = cx - 6; var hy = cy - 7;
                // Distance from a light spot up and to the left of the centre, at (15, 14),
                // divided by 34.85. The spot itself gives 0, the lightened tint; the far rim,
                // about 29.1 pixels away, gives about 0.84, close to the darkest shade.
                var d = MathF.Sqrt((x - hx) * (x - hx) + (y - hy) * (y - hy)) / (r * 1.7f);
                return Color.Lerp(Color.Lerp(tint, Color.White, 0.45f), Dark(tint, 0.62f), Math.Clamp(d, 0, 1));
            });
            Symbol(c, type, cx, cy + 1, Color.White.WithAlpha(0.85f), Dark(tint, 0.5f));
            // The gloss goes over the symbol, so the mark seems to lie inside the ball; the rim
            // line comes last.
            c.FillEllipse(cx - 7, cy - 10, 6.5f, 3.8f, Color.White.WithAlpha(0.6f));
            c.StrokeCircle(cx, cy, r - 0.6f, 1.2f, Dark(tint, 0.5f).WithAlpha(0.8f));
        }, PixelsPerUnit);
        Balls[type] = s;
        return s;
    }

    /// <summary>A mark of its own on each colour, so the balls differ without colour too.</summary>
    private static void Symbol(PixelCanvas c, BallType type, float cx, float cy, Color fill, Color edge)
    {
        Vector2[] shape = type switch
        {
            BallType.Red => Heart(cx, cy, 9),
            BallType.Blue => [new(cx, cy - 9), new(cx + 7.5f, cy), new(cx, cy + 9), new(cx - 7.5f, cy)],
            BallType.Green => [new(cx, cy - 9), new(cx + 8.5f, cy + 6.5f), new(cx - 8.5f, cy + 6.5f)],
            BallType.Yellow => Star(cx, cy, 9.5f, 4.2f),
            BallType.Orange => [new(cx - 6.5f, cy - 6.5f), new(cx + 6.5f, cy - 6.5f), new(cx + 6.5f, cy + 6.5f), new(cx - 6.5f, cy + 6.5f)],
            _ => [],
        };
        // Types without a shape stay unmarked.
        if (shape.Length == 0) return;
        // The same shape scaled by 1.18 about its centre is painted first, so a dark edge remains
        // around the fill: a corner 9 pixels out moves to 10.62.
        var grown = shape.Select(p => new Vector2(cx, cy) + (p - new Vector2(cx, cy)) * 1.18f).ToArray();
        c.FillPolygon(grown, edge.WithAlpha(0.75f));
        c.FillPolygon(shape, fill);
    }

    /// <summary>
    /// Ten points 36 degrees apart, alternating between the outer and inner radius. Starting at -90
    /// degrees puts the first tip at the top, as y grows downwards.
    /// </summary>
    private static Vector2[] Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Traces a heart curve in 32 points. The curve is 32 units wide, so dividing by 16 makes the
    /// result 2 * s wide, and y is negated because the canvas runs downwards. With s = 9 the notch
    /// lies about 3.8 pixels above the centre and the tip about 8.6 below it.
    /// </summary>
    private static Vector2[] Heart(float cx, float cy, float s)
    {
        var pts = new List<Vector2>();
        for (var i = 0; i < 32; i++)
        {
            var t = i / 32f * MathF.PI * 2;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = -(13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            pts.Add(new Vector2(cx + x / 16 * s, cy + y / 16 * s - 1));
        }
        return pts.ToArray();
    }

    /// <summary>
    /// Fades from opaque white at the centre to an alpha of about 0.07 at the disc's edge, 7 pixels
    /// out.
    /// </summary>
    public static Sprite Spark => _spark ??= new Sprite("bs-spark", 16, 16, c => c.FillCircle(8, 8, 7, (x, y) =>
        Color.White.WithAlpha(Math.Clamp(1 - MathF.Sqrt((x - 8) * (x - 8) + (y - 8) * (y - 8)) / 7.5f, 0, 1))), PixelsPerUnit);

    public static Sprite Ring => _ring ??= new Sprite("bs-ring", 80, 80, c => c.StrokeCircle(40, 40, 34, 5, new Color(0.8f, 1f, 1f, 0.9f)), PixelsPerUnit);

    public static Sprite Glow => _glow ??= new Sprite("bs-glow", 64, 64, c => c.FillCircle(32, 32, 31, (x, y) =>
    {
        // The alpha falls evenly from 0.7 at the centre to 0 at 31 pixels; halfway out it is 0.35.
        var d = MathF.Sqrt((x - 32) * (x - 32) + (y - 32) * (y - 32)) / 31f;
        return new Color(1f, 1f, 0.85f, MathF.Max(0, 1 - d) * 0.7f);
    }), PixelsPerUnit);

    public static Sprite Highlight => _highlight ??= new Sprite("bs-highlight", 50, 50, c =>
    {
        c.StrokeCircle(25, 25, 22, 3.5f, new Color(1f, 1f, 1f, 0.95f));
        c.StrokeCircle(25, 25, 18.5f, 1.5f, new Color(1f, 0.95f, 0.5f, 0.8f));
    }, PixelsPerUnit);

    public static Sprite Target => _target ??= new Sprite("bs-target", 42, 42, c =>
    {
        c.FillCircle(21, 21, 19, Color.White.WithAlpha(0.55f));
        c.StrokeCircle(21, 21, 19, 2f, Color.White);
    }, PixelsPerUnit);

    /// <summary>The deep-sea backdrop of the whole view (540 x 960) with the frame of the field.</summary>
    public static Sprite Backdrop => _backdrop ??= new Sprite("bs-backdrop", 540, 960, c =>
    {
        c.FillRoundedRect(0, 0, 540, 960, 0, (x, y) =>
        {
            var t = y / 960f;
            var top = new Color(0.07f, 0.16f, 0.36f);
            var mid = new Color(0.1f, 0.3f, 0.5f);
            var bottom = new Color(0.04f, 0.1f, 0.22f);
            // Two gradients joined at 55 percent of the height, row 528. Dividing by 0.55 and 0.45
            // stretches each part to the full 0 to 1, so the colours meet without a step.
            return t < 0.55f ? Color.Lerp(top, mid, t / 0.55f) : Color.Lerp(mid, bottom, (t - 0.55f) / 0.45f);
        });
        // The fixed seed gives the same bubbles on each run. Adding or reordering draws from it
        // changes the bubbles that follow.
        var rnd = new Random(7);
        for (var i = 0; i < 70; i++)
        {
            float x = rnd.Next(0, 540), y = rnd.Next(60, 900), r = 2 + (float)rnd.NextDouble() * 7;
            c.StrokeCircle(x, y, r, 1.2f, new Color(0.7f, 0.9f, 1f, 0.08f + (float)rnd.NextDouble() * 0.1f));
        }
        // light rays from the top
        for (var i = 0; i < 5; i++)
        {
            // Five rays 110 pixels apart, each 40 pixels wide at the top, widening to 100 and
            // leaning right by row 700.
            var x0 = 60 + i * 110f;
            c.FillPolygon([new(x0, 0), new(x0 + 40, 0), new(x0 + 120, 700), new(x0 + 20, 700)], new Color(0.6f, 0.85f, 1f, 0.035f));
        }
        // sea floor
        c.FillPolygon([new(0, 900), new(120, 880), new(260, 895), new(400, 875), new(540, 890), new(540, 960), new(0, 960)], new Color(0.12f, 0.1f, 0.2f, 0.8f));
        // the walls beside the field
        foreach (var (x0, x1) in new[] { (0f, 55f), (485f, 540f) })
        {
            // Lightest in the middle of the wall and darkest at its sides: the distance from the
            // middle reaches 27.5, divided by 28.
            c.FillRoundedRect(x0, 0, x1 - x0, 960, 0, (x, _) => Color.Lerp(new Color(0.05f, 0.12f, 0.26f), new Color(0.02f, 0.06f, 0.15f), MathF.Abs(x - (x0 + x1) / 2) / 28f));
            // Puts the bright line on the side facing the field: columns 52 to 55 on the left
            // wall, 485 to 488 on the right.
            var edge = x0 == 0 ? x1 - 3 : x0;
            c.FillRect(edge, 0, 3, 960, new Color(0.45f, 0.85f, 1f, 0.55f));
        }
    }, PixelsPerUnit);

    public static Sprite Launcher => _launcher ??= new Sprite("bs-launcher", 120, 90, c =>
    {
        // The soft ellipse comes first, so the base covers its upper part and it reads as a shadow
        // beneath.
        c.FillEllipse(60, 70, 52, 16, new Color(0, 0, 0, 0.35f));
        c.FillRoundedRectGradient(14, 34, 92, 38, 18, new Color(0.98f, 0.8f, 0.35f), new Color(0.72f, 0.42f, 0.1f));
        c.StrokeRoundedRect(14, 34, 92, 38, 18, 2.5f, new Color(0.4f, 0.2f, 0.05f));
        c.FillCircle(60, 38, 30, new Color(0.2f, 0.12f, 0.05f, 0.6f));
        c.StrokeCircle(60, 38, 29, 3.5f, new Color(1f, 0.9f, 0.55f));
    }, PixelsPerUnit);

    public static Sprite Pot => _pot ??= new Sprite("bs-pot", 84, 70, c =>
    {
        c.FillEllipse(42, 66, 34, 5, new Color(0, 0, 0, 0.4f));
        c.FillPolygon([new(6, 14), new(78, 14), new(70, 64), new(14, 64)], (x, y) => Color.Lerp(new Color(0.62f, 0.35f, 0.2f), new Color(0.35f, 0.17f, 0.1f), y / 70f));
        // Painted after the body so the rim, rows 8 to 20, hides the body's straight top edge at
        // row 14; the dark opening then goes over the rim.
        c.FillRoundedRect(2, 8, 80, 12, 6, new Color(0.85f, 0.55f, 0.3f));
        c.StrokeRoundedRect(2, 8, 80, 12, 6, 1.5f, new Color(0.35f, 0.17f, 0.08f));
        c.FillEllipse(42, 13, 34, 3.5f, new Color(0.12f, 0.05f, 0.03f));
        c.Line(18, 30, 66, 30, 2, new Color(1f, 0.8f, 0.5f, 0.35f));
    }, PixelsPerUnit);

    public const int FlameFrames = 4;
    public static readonly Vector2 FlamesPixels = new(440, 64);
    /// <summary>
    /// The key holds all three arguments of Flames, since each changes the picture. The slot width
    /// is matched exactly, so a slightly different value paints a new sprite.
    /// </summary>
    private static readonly Dictionary<(int, int, float), Sprite> FlameSprites = new();

    /// <summary>One frame of hot-pot mode's flames: three tongues of flame over each of
    /// <paramref name="pots"/> pots <paramref name="slot"/> world units apart, and loose sparks above;
    /// each frame's tongues stand at other heights, so switching frames makes them flicker.</summary>
    public static Sprite Flames(int frame, int pots, float slot)
    {
        if (FlameSprites.TryGetValue((frame, pots, slot), out var cached)) return cached;
        int w = (int)FlamesPixels.X, h = (int)FlamesPixels.Y;
        var sprite = new Sprite("bs-flames-" + frame, w, h, c =>
        {
            // Seeded by the frame number: frames differ from each other, but a given frame comes
            // out the same each time.
            var rng = new Random(7919 * (frame + 1));
            // A soft dot: the factor 1.25, held to 1, keeps full strength over the inner fifth of
            // the radius, then fades to nothing at the edge.
            void Blob(float x, float y, float r, Color colour) => c.FillCircle(x, y, r, (px, py) =>
                colour.WithAlpha(colour.A * Math.Clamp(1.25f * (1 - MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y)) / r), 0, 1)));
            var step = slot * PixelsPerUnit;
            // Each tongue: a red-orange body, then an orange middle, then a yellow-white core, narrowing upwards.
            (float Width, Color Bottom, Color Top)[] layers =
            [
                (1f, new Color(1f, 0.38f, 0.06f, 0.9f), new Color(0.9f, 0.12f, 0.02f, 0f)),
                (0.68f, new Color(1f, 0.66f, 0.16f, 0.95f), new Color(1f, 0.35f, 0.05f, 0f)),
                (0.36f, new Color(1f, 0.95f, 0.62f, 1f), new Color(1f, 0.75f, 0.3f, 0f)),
            ];
            for (var p = 0; p < pots; p++)
            {
                // Centres the row of pots on the picture: with three pots they stand at 220 -
                // step, 220 and 220 + step.
                var cx = w / 2f + (p - (pots - 1) / 2f) * step;
                // Side tongues stand a quarter of a slot from the pot's centre.
                foreach (var dx in new[] { -0.25f, 0f, 0.25f })
                {
                    // The middle tongue gets a height of about 46 to 63 pixels and the side ones
                    // 32 to 49, within the picture's 64.
                    var height = (dx == 0 ? 0.72f : 0.5f) * h + (float)rng.NextDouble() * 0.26f * h;
                    var lean = ((float)rng.NextDouble() - 0.5f) * 10;
                    var baseR = dx == 0 ? 15f : 12f;
                    foreach (var (width, bottom, top) in layers)
                    {
                        const int Blobs = 10;
                        for (var k = 0; k < Blobs; k++)
                        {
                            // Runs from 0 at the foot to 1 at the tip, both included, hence the
                            // division by one less than the number of dots.
                            var t = k / (Blobs - 1f);
                            // The radius shrinks to a quarter at the tip. For the core of a middle
                            // tongue that is 15 * 0.36 * 0.25 = 1.35, which the call below raises
                            // to 1.5.
                            var r = baseR * width * (1 - 0.75f * t);
                            // Squaring t in the lean bends mostly the upper part. Narrower layers
                            // also rise less, about 0.81 of the way for the core, so the outer
                            // colours show above it.
                            Blob(cx + dx * step + lean * t * t, h - 8 - t * (height - 16) * (0.7f + 0.3f * width), MathF.Max(r, 1.5f), Color.Lerp(bottom, top, t * t));
                        }
                    }
                }
                // Two sparks per pot, up to 0.4 of a slot to either side and between about 4 and
                // 26 pixels from the top.
                for (var s = 0; s < 2; s++)
                    Blob(cx + ((float)rng.NextDouble() - 0.5f) * step * 0.8f, 4 + (float)rng.NextDouble() * h * 0.35f, 2.5f, new Color(1f, 0.75f, 0.25f, 0.9f));
            }
        }, PixelsPerUnit);
        FlameSprites[(frame, pots, slot)] = sprite;
        return sprite;
    }

    public static Sprite Peg => _peg ??= new Sprite("bs-peg", 16, 16, c =>
    {
        c.FillCircleRadial(8, 8, 7, new Color(1f, 0.95f, 0.7f), new Color(0.7f, 0.5f, 0.2f));
    }, PixelsPerUnit);

    public static Sprite HoverBar => _bar ??= new Sprite("bs-bar", 440, 14, c =>
    {
        c.FillRoundedRectGradient(0, 0, 440, 14, 7, new Color(0.45f, 0.95f, 1f), new Color(0.1f, 0.45f, 0.8f));
        c.StrokeRoundedRect(0.5f, 0.5f, 439, 13, 6.5f, 1.2f, new Color(0.85f, 1f, 1f, 0.9f));
    }, PixelsPerUnit);

    public static Sprite Plasma => _plasma ??= new Sprite("bs-plasma", 30, 16, c =>
    {
        c.FillEllipse(15, 8, 13, 6, new Color(0.4f, 0.95f, 1f, 0.4f));
        c.FillEllipse(15, 8, 6, 3, new Color(0.9f, 1f, 1f, 0.8f));
    }, PixelsPerUnit);

    /// <summary>
    /// Points straight up when not rotated: the tip is at (12, 2) and the notch at (12, 12).
    /// </summary>
    public static Sprite Arrow => _arrow ??= new Sprite("bs-arrow", 24, 24, c =>
        c.FillPolygon([new(12, 2), new(22, 16), new(12, 12), new(2, 16)], Color.White.WithAlpha(0.85f)), PixelsPerUnit);

    private static Sprite? _arrow;

    public static Sprite Spider(SpiderType type)
    {
        if (Spiders.TryGetValue(type, out var s)) return s;
        // Types other than yellow and green are painted blue.
        var body = type switch { SpiderType.Yellow => new Color(1f, 0.8f, 0.15f), SpiderType.Green => new Color(0.3f, 0.85f, 0.35f), _ => new Color(0.3f, 0.55f, 1f) };
        s = new Sprite("bs-spider-" + type, 70, 60, c =>
        {
            var leg = Dark(body, 0.45f);
            // Four pairs of legs, fanned out: the first pair ends 8 pixels above its root, the
            // last 13 below. They are painted before the body, which hides where they join.
            for (var i = 0; i < 4; i++)
            {
                var y = 26 + i * 6f;
                c.Line(35, y, 8 - i * 1.5f, y - 8 + i * 7, 3, leg);
                c.Line(35, y, 62 + i * 1.5f, y - 8 + i * 7, 3, leg);
            }
            // Shades from light at row 12 to dark at row 52, exactly the top and bottom of the
            // body.
            c.FillCircle(35, 32, 20, (x, y) => Color.Lerp(Color.Lerp(body, Color.White, 0.4f), Dark(body, 0.6f), Math.Clamp((y - 12) / 40f, 0, 1)));
            c.StrokeCircle(35, 32, 20, 1.8f, Dark(body, 0.4f));
            foreach (var ex in new[] { 27f, 43f })
            {
                c.FillCircle(ex, 27, 6, Color.White);
                c.FillCircle(ex + 1, 28, 3, new Color(0.08f, 0.08f, 0.12f));
                c.FillCircle(ex + 2, 26.5f, 1, Color.White);
            }
            c.Line(29, 39, 35, 42, 2, Dark(body, 0.3f));
            c.Line(35, 42, 41, 39, 2, Dark(body, 0.3f));
            c.FillEllipse(29, 19, 6, 3, Color.White.WithAlpha(0.45f));
        }, PixelsPerUnit);
        Spiders[type] = s;
        return s;
    }

    public static Sprite Hand => _hand ??= new Sprite("bs-hand", 56, 64, c =>
    {
        var skin = new Color(1f, 0.86f, 0.72f);
        var edge = new Color(0.45f, 0.3f, 0.2f);
        // Each part is painted in the edge colour and again 1.5 pixels smaller in skin colour,
        // which leaves an outline. The palm follows the finger and covers its lower end.
        c.FillRoundedRect(18, 2, 14, 36, 7, edge);
        c.FillRoundedRect(19.5f, 3.5f, 11, 34, 5.5f, skin);
        c.FillRoundedRect(10, 26, 38, 34, 12, edge);
        c.FillRoundedRect(11.5f, 27.5f, 35, 31, 10.5f, skin);
        c.Line(31, 30, 31, 40, 1.5f, edge.WithAlpha(0.6f));
        c.Line(39, 31, 39, 41, 1.5f, edge.WithAlpha(0.6f));
    }, PixelsPerUnit);

    public static Sprite SwapIndicator => _swap ??= new Sprite("bs-swap", 64, 64, c =>
    {
        var ink = new Color(1f, 1f, 1f);
        c.FillDistance((x, y) =>
        {
            var dx = x - 32; var dy = y - 32;
            // A distance that is negative inside the ring: radius 25, 3 pixels to either side of
            // it.
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 25) - 3f;
            // Within 6 pixels of the middle row, 8 is added. The lowest ring value is -3, so the
            // sum is at least 5 and the ring is cut open on the left and right.
            var gap = MathF.Abs(dy) < 6 ? 8f : 0f;
            return ring + gap;
        }, 0, 0, 64, 64, (_, _) => ink);
        // The arrowheads sit in the two gaps, pointing down on the right and up on the left, so
        // the ring reads as turning clockwise.
        c.FillPolygon([new(51, 28), new(63, 28), new(57, 38)], ink);
        c.FillPolygon([new(1, 36), new(13, 36), new(7, 26)], ink);
    }, PixelsPerUnit);

    public static Sprite Logo => _logo ??= new Sprite("bs-logo", 420, 220, c =>
    {
        BallType[] cols = [BallType.Red, BallType.Blue, BallType.Green, BallType.Yellow, BallType.Orange];
        for (var i = 0; i < 9; i++)
        {
            // The five colours repeat along nine balls, and every second ball hangs 18 pixels
            // lower.
            var t = cols[i % 5];
            var x = 40 + i * 42f; var y = 40 + (i % 2) * 18f;
            c.FillCircle(x, y, 19, Dark(Tint(t), 0.5f));
            // Like the shading in Ball, but on the squared distance divided by 900, so the darkest
            // shade is reached 30 pixels from the light spot.
            c.FillCircle(x, y, 18, (px, py) => Color.Lerp(Color.Lerp(Tint(t), Color.White, 0.4f), Dark(Tint(t), 0.65f), Math.Clamp(((px - x + 6) * (px - x + 6) + (py - y + 7) * (py - y + 7)) / 900f, 0, 1)));
            Symbol(c, t, x, y + 1, Color.White.WithAlpha(0.85f), Dark(Tint(t), 0.5f));
            c.FillEllipse(x - 6, y - 8, 5, 3, Color.White.WithAlpha(0.6f));
        }
        c.FillRoundedRect(20, 92, 380, 112, 30, new Color(0.04f, 0.1f, 0.25f, 0.85f));
        c.StrokeRoundedRect(20, 92, 380, 112, 30, 4, new Color(1f, 0.85f, 0.3f));
        c.DrawText("BUBBLE", 210, 124, 44, new Color(1f, 0.88f, 0.3f), TextAlign.Center, true);
        c.DrawText("SHOOTER", 210, 172, 44, new Color(0.55f, 0.95f, 1f), TextAlign.Center, true);
    }, PixelsPerUnit);

    /// <summary>The dark plate behind a short notice beside the launcher.</summary>
    public static Sprite NoticePlate => _plate ??= new Sprite("bs-notice-plate", 118, 38, c =>
    {
        c.FillRoundedRect(1, 1, 116, 36, 18, new Color(0.02f, 0.05f, 0.16f, 0.86f));
        // The half-pixel inset keeps the 2-pixel line inside the picture.
        c.StrokeRoundedRect(1.5f, 1.5f, 115, 35, 17.5f, 2f, new Color(1f, 0.85f, 0.3f, 0.85f));
    }, PixelsPerUnit);

    /// <summary>A rounded panel for the screens (UI sprite, nine-sliced).</summary>
    public static Sprite Panel => _panel ??= new Sprite("bs-panel", 96, 96, c =>
    {
        // The corners, rounded at 26 and inset by 2, end at pixel 28 and so lie within the
        // 36-pixel border set below. Slicing therefore stretches only straight edges and the
        // 24-pixel middle; a larger corner radius needs a larger border.
        c.FillRoundedRectGradient(2, 2, 92, 92, 26, new Color(0.13f, 0.3f, 0.58f), new Color(0.06f, 0.14f, 0.32f));
        c.StrokeRoundedRect(3, 3, 90, 90, 25, 3f, new Color(0.55f, 0.9f, 1f, 0.9f));
    }, 100f) { Border = new Vector4(36, 36, 36, 36) };
}
