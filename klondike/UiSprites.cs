/*
 * Paints the interface's sprites in code and hands out one shared instance of each. Reading a
 * property asks Get for a name; the first request runs the painter and stores the result, and
 * later ones return the stored sprite, so a change made to a returned sprite shows wherever it is
 * used. Painter coordinates are pixels with y growing downward, which is why shadows have the
 * larger y. Where a Border is given, it marks the edge strips that keep their size when the sprite
 * is stretched.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace solitaire;

/// <summary>Painters for the interface: panels, buttons, switches, icons and the pointing hand. Each sprite is
/// painted once (lazily) and shared.</summary>
public static class UiSprites
{
    public static readonly Color Gold = new(0.98f, 0.80f, 0.30f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.22f);
    public static readonly Color Cream = new(0.99f, 0.97f, 0.91f);
    public static readonly Color BarColor = new(0.03f, 0.16f, 0.09f, 0.88f);

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// The name is the whole identity of a picture: two painters under one name would both yield
    /// whichever ran first. If make throws, nothing is stored and the next request paints again.
    /// </summary>
    private static Sprite Get(string name, Func<Sprite> make)
    {
        if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
        return s;
    }

    /// <summary>A white square 20 world units wide (one pixel per unit): the tutorial's veil over the whole table.</summary>
    public static Sprite Veil => Get("ui-veil", () => new Sprite("ui-veil", 20, 20, c => c.FillRect(0, 0, 20, 20, Color.White), 1f));

    /// <summary>A cream panel with a soft rim, nine-sliced.</summary>
    public static Sprite Panel => Get("ui-panel", () => new Sprite("ui-panel", 120, 120, c =>
    {
        // The shadow has the panel's size but sits 4 pixels lower, so only a strip from y 114 to
        // 118 shows below it. The corners end 32 pixels from the edge, inside the 40 pixel border,
        // so stretching leaves their curve alone.
        c.FillRoundedRect(2, 6, 116, 112, 30, new Color(0, 0, 0, 0.25f));
        c.FillRoundedRectGradient(2, 2, 116, 112, 30, new Color(1f, 0.99f, 0.95f), new Color(0.95f, 0.91f, 0.82f));
        c.StrokeRoundedRect(5, 5, 110, 106, 27, 3, new Color(0.85f, 0.72f, 0.45f));
    }) { Border = new Vector4(40, 40, 40, 40) });

    /// <summary>A dark translucent bar for the HUD, nine-sliced.</summary>
    public static Sprite Bar => Get("ui-bar", () => new Sprite("ui-bar", 64, 64, c =>
        c.FillRoundedRect(0, 0, 64, 64, 22, BarColor)) { Border = new Vector4(26, 26, 26, 26) });

    /// <summary>A glossy button of one hue, nine-sliced.</summary>
    public static Sprite Button(string hue) => Get("ui-btn-" + hue, () =>
    {
        // A hue without a case of its own gets the green set, yet is cached under its own name, so
        // two such names give two equal sprites.
        var (top, bottom, rim) = hue switch
        {
            "red" => (new Color(0.95f, 0.42f, 0.36f), new Color(0.78f, 0.20f, 0.18f), new Color(0.55f, 0.10f, 0.10f)),
            "blue" => (new Color(0.38f, 0.62f, 0.98f), new Color(0.17f, 0.38f, 0.80f), new Color(0.10f, 0.22f, 0.52f)),
            "gold" => (new Color(1f, 0.85f, 0.40f), new Color(0.93f, 0.62f, 0.14f), new Color(0.62f, 0.38f, 0.05f)),
            "dark" => (new Color(0.22f, 0.40f, 0.30f), new Color(0.12f, 0.27f, 0.19f), new Color(0.05f, 0.14f, 0.09f)),
            _ => (new Color(0.45f, 0.85f, 0.45f), new Color(0.20f, 0.62f, 0.28f), new Color(0.10f, 0.38f, 0.15f)),
        };
        return new Sprite("ui-btn-" + hue, 96, 96, c =>
        {
            // The rim reaches y 94 and the face only y 88, which leaves 6 pixels of dark edge at
            // the bottom and gives the button its thickness. The order matters, as each shape
            // covers the one before.
            c.FillRoundedRect(2, 6, 92, 88, 26, rim);
            c.FillRoundedRectGradient(2, 2, 92, 86, 26, top, bottom);
            c.FillRoundedRect(10, 6, 76, 30, 15, new Color(1, 1, 1, 0.18f));
        }) { Border = new Vector4(32, 32, 32, 32) };
    });

    /// <summary>
    /// Radius 31 in a 64 pixel square keeps one pixel free all round, room for a smooth edge.
    /// </summary>
    public static Sprite Circle => Get("ui-circle", () => new Sprite("ui-circle", 64, 64, c => c.FillCircle(32, 32, 31, Color.White)));

    /// <summary>The track of an on/off switch.</summary>
    public static Sprite SwitchTrack => Get("ui-switch", () => new Sprite("ui-switch", 112, 56, c =>
        c.FillRoundedRect(1, 1, 110, 54, 27, Color.White)) { Border = new Vector4(28, 28, 28, 28) });

    public static Sprite SwitchKnob => Get("ui-knob", () => new Sprite("ui-knob", 56, 56, c =>
    {
        // The shadow is one pixel larger than the knob and three lower, so it shows mainly as a
        // crescent underneath.
        c.FillCircle(28, 30, 24, new Color(0, 0, 0, 0.25f));
        c.FillCircleRadial(28, 27, 23, Color.White, new Color(0.86f, 0.86f, 0.88f));
    }));

    public static Sprite UndoIcon => Get("ui-undo", () => new Sprite("ui-undo", 64, 64, c =>
    {
        // A three-quarter ring, open at the upper left, with an arrow head at its start.
        c.FillDistance((x, y) =>
        {
            // The function gives a signed distance, negative inside the shape. The ring has radius
            // 18 and half width 4.5 around (34, 35): the point (52, 35) gives -4.5 and is painted,
            // the centre gives 13.5 and is not.
            var dx = x - 34; var dy = y - 35;
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 18) - 4.5f;
            var angle = MathF.Atan2(dy, dx);
            // Inside the opening the distance is raised to at least 3, which counts as outside, so
            // nothing is painted there. The two tests are one gap, since Atan2 jumps from pi to
            // -pi in the middle of it.
            return angle < -2.2f || angle > 2.9f ? MathF.Max(ring, 3) : ring;
        }, 0, 0, 64, 64, (_, _) => Color.White);
        c.FillTriangle(new Vector2(4, 22), new Vector2(26, 10), new Vector2(24, 32), Color.White);
    }));

    public static Sprite GearIcon => Get("ui-gear", () => new Sprite("ui-gear", 64, 64,
        c => UiIcons.Gear(c, 32, 32, 28, 22, 9.5f, Color.White, turned: true)));

    public static Sprite FlagIcon => Get("ui-flag", () => new Sprite("ui-flag", 64, 64, c =>
    {
        c.FillRoundedRect(12, 6, 6, 54, 3, Color.White);
        // The third point is pulled in to x 44 between two at x 54, which cuts the notch in the
        // flag's free end.
        c.FillPolygon([new(18, 8), new(54, 14), new(44, 24), new(54, 34), new(18, 36)], Color.White);
    }));

    public static Sprite ClockIcon => Get("ui-clock", () => new Sprite("ui-clock", 64, 64, c =>
    {
        c.StrokeCircle(32, 32, 25, 6, Color.White);
        c.Line(32, 32, 32, 16, 5, Color.White);
        // The short hand points right and slightly down, so the dial reads about four o'clock.
        c.Line(32, 32, 43, 38, 5, Color.White);
    }));

    public static Sprite StarIcon => Get("ui-star", () => new Sprite("ui-star", 64, 64, c =>
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart alternate between radius 30 and 13. Starting at -pi/2
            // puts the first tip straight up at (32, 4); the sixth point, i = 5, is the inner one
            // at (32, 47).
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 30f : 13f;
            pts[i] = new Vector2(32 + MathF.Cos(a) * r, 34 + MathF.Sin(a) * r);
        }
        c.FillPolygon(pts, Color.White);
    }));

    /// <summary>A pointing hand, index finger up; the fingertip is at the top centre of the sprite.</summary>
    public static Sprite Hand => Get("ui-hand", () => new Sprite("ui-hand", 96, 128, PaintHand, 100f, new Vector2(0.42f, 1f)));

    /// <summary>
    /// The index finger spans x 32 to 50, so its centre is close to the sprite's pivot at 0.42 of
    /// 96 pixels, about 40. If the finger moves, the pivot has to move with it, or the hand will
    /// point beside its target.
    /// </summary>
    private static void PaintHand(PixelCanvas c)
    {
        var skin = new Color(1f, 0.86f, 0.72f);
        var line = new Color(0.35f, 0.22f, 0.15f);
        // Each part grows by the same amount on all sides and in its corner radius, which keeps
        // the outlines parallel to the hand.
        void Shape(float grow, Color col)
        {
            c.FillRoundedRect(32 - grow, 2 - grow, 18 + 2 * grow, 70 + 2 * grow, 9 + grow, col);     // index finger
            c.FillRoundedRect(48 - grow, 44 - grow, 16 + 2 * grow, 40 + 2 * grow, 8 + grow, col);    // middle
            c.FillRoundedRect(62 - grow, 50 - grow, 15 + 2 * grow, 36 + 2 * grow, 7.5f + grow, col); // ring
            c.FillRoundedRect(74 - grow, 58 - grow, 13 + 2 * grow, 30 + 2 * grow, 6.5f + grow, col); // little
            c.FillRoundedRect(30 - grow, 64 - grow, 58 + 2 * grow, 52 + 2 * grow, 20 + grow, col);   // palm
            c.FillRoundedRect(10 - grow, 66 - grow, 34 + 2 * grow, 16 + 2 * grow, 8 + grow, col);    // thumb
        }
        // The passes run from largest to smallest, leaving 2 pixels of white around 2 pixels of
        // dark line. Each pass draws the whole hand, and neighbouring fingers overlap, so the skin
        // covers the lines that would otherwise run between them.
        Shape(4, Color.White);
        Shape(2, line);
        Shape(0, skin);
        c.FillRoundedRect(36, 8, 10, 12, 5, new Color(1f, 0.95f, 0.9f));
        c.FillRoundedRect(34, 112, 50, 14, 6, new Color(0.25f, 0.45f, 0.85f));
    }

    /// <summary>A white speech bubble with a gold rim, nine-sliced.</summary>
    public static Sprite Bubble => Get("ui-bubble", () => new Sprite("ui-bubble", 140, 120, c =>
    {
        // The bubble ends at y 94 and its shadow at y 99, so the lowest 21 of the 120 rows stay
        // empty; a layout has to count that strip as part of the rectangle.
        c.FillRoundedRect(3, 7, 134, 92, 30, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(2, 2, 136, 92, 30, Color.White);
        c.StrokeRoundedRect(4, 4, 132, 88, 28, 4, Gold);
    }) { Border = new Vector4(40, 40, 40, 40) });
}
