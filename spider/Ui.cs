/*
 * Gives the game's screens their colours, painted pieces and icons. A SpiderLook is one theme's
 * palette; its Kit property has SpiderPaint draw the panels, buttons and slider parts in those
 * colours and wraps them in a UiKit. Kits, pieces and icons are each made on first use and then
 * kept in static dictionaries under a lock. A cache key must therefore name everything that
 * changes the picture, or one theme would receive another's.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The look of one theme's screens: panel, button and text colours.</summary>
public sealed record SpiderLook(string Name, Color PanelTop, Color PanelBottom, Color PanelEdge, Color Text, Color Accent,
    Color ButtonTop, Color ButtonBottom, Color ButtonText, Color Bar, Color BarCaption)
{
    /// <summary>
    /// Colours are matched to the record's parameters by position. Kits is initialised after the
    /// two looks, so constructing a look must not touch Kit.
    /// </summary>
    public static readonly SpiderLook Classic = new("classic", new(0.07f, 0.22f, 0.14f), new(0.03f, 0.12f, 0.08f), new(0.96f, 0.80f, 0.38f),
        new(1f, 0.97f, 0.88f), new(0.98f, 0.84f, 0.40f), new(1f, 0.88f, 0.48f), new(0.88f, 0.60f, 0.16f), new(0.26f, 0.14f, 0.02f), new(0.01f, 0.08f, 0.04f, 0.72f), new(0.98f, 0.84f, 0.40f));

    public static readonly SpiderLook Candy = new("candy", new(0.99f, 0.93f, 0.97f), new(0.97f, 0.80f, 0.90f), new(0.93f, 0.36f, 0.62f),
        new(0.42f, 0.13f, 0.42f), new(0.93f, 0.27f, 0.56f), new(0.99f, 0.56f, 0.76f), new(0.86f, 0.28f, 0.58f), Color.White, new(0.42f, 0.12f, 0.50f, 0.72f), new(1f, 0.82f, 0.93f));

    /// <summary>
    /// Any theme other than Candy falls back to Classic.
    /// </summary>
    public static SpiderLook Of(Enums.Themes theme) => theme == Enums.Themes.Candy ? Candy : Classic;

    /// <summary>
    /// Keyed by Name alone: a copy of a look with other colours needs its own name, or it gets the
    /// first one's kit.
    /// </summary>
    private static readonly Dictionary<string, UiKit> Kits = new();

    /// <summary>The shared UI kit dressed in this look.</summary>
    public UiKit Kit
    {
        get
        {
            lock (Kits)
            {
                // Made inside the lock, so two threads asking together still share one kit.
                // Painting takes the SpiderPaint lock within this one; code under that lock must
                // not ask for a Kit, or the two could deadlock.
                if (!Kits.TryGetValue(Name, out var kit)) Kits[Name] = kit = MakeKit();
                return kit;
            }
        }
    }

    /// <summary>
    /// The sound callback looks up SoundSystems at each call because the kit is cached and may
    /// outlive the instance present when it was made.
    /// </summary>
    private UiKit MakeKit() => new(new UiTheme
    {
        Panel = SpiderPaint.Panel(this),
        Button = SpiderPaint.Button(this),
        RoundButton = SpiderPaint.Round(this),
        SliderTrack = SpiderPaint.Track,
        SliderFill = SpiderPaint.Fill(this),
        SliderHandle = SpiderPaint.Round(this),
        Ink = Text,
        ButtonInk = ButtonText,
        Dim = new Color(0, 0, 0, 0.6f),
        CaptionShadow = Vector2.Zero,
        PlaySound = name => SoundSystems.Instance?.PlayClip(name),
    });
}

/// <summary>The painted pieces of the game's screens: panel, button, bar, round face, slider track and fill.</summary>
public static class SpiderPaint
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Runs the factory only on a miss, so a second call with the same name ignores its own
    /// painter.
    /// </summary>
    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
            return s;
        }
    }

    /// <summary>
    /// The border marks the strips kept unstretched on each side, and it has to cover the rounded
    /// corners. For the panel, corners end at 3 + 24 = 27, inside the border of 34, which leaves a
    /// middle of 96 - 68 = 28 to stretch.
    /// </summary>
    private static Sprite Sliced(string name, int size, int border, Action<PixelCanvas> paint) =>
        Cached(name, () => new Sprite(name, size, size, paint, 100f) { Border = new Vector4(border, border, border, border) });

    /// <summary>
    /// The shadow sits 4 pixels lower than the face and shows only below it. The outline is inset
    /// by 1 with a radius smaller by 1, which keeps its corners concentric with the face.
    /// </summary>
    public static Sprite Panel(SpiderLook l) => Sliced("spider-panel-" + l.Name, 96, 34, c =>
    {
        c.FillRoundedRect(3, 6, 90, 88, 24, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRectGradient(3, 2, 90, 88, 24, l.PanelTop, l.PanelBottom);
        c.StrokeRoundedRect(4, 3, 88, 86, 23, 3f, l.PanelEdge);
    });

    /// <summary>
    /// The dark slab reaches y = 94 and the face ends at 88, leaving a 6-pixel lip that gives the
    /// button depth.
    /// </summary>
    public static Sprite Button(SpiderLook l) => Sliced("spider-button-" + l.Name, 96, 40, c =>
    {
        c.FillRoundedRect(2, 8, 92, 86, 30, Color.Lerp(l.ButtonBottom, Color.Black, 0.45f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, l.ButtonTop, l.ButtonBottom);
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, Color.White.WithAlpha(0.6f));
    });

    public static Sprite Bar(SpiderLook l) => Sliced("spider-bar-" + l.Name, 64, 24, c => c.FillRoundedRect(0, 0, 64, 64, 22, l.Bar));

    /// <summary>
    /// Not sliced, since stretching the middle would spoil the circle. The face spans y from 4 to
    /// 92, so (y - 4) / 88 runs from 0 to 1 across it.
    /// </summary>
    public static Sprite Round(SpiderLook l) => Cached("spider-round-" + l.Name, () => new Sprite("spider-round-" + l.Name, 96, 96, c =>
    {
        c.FillCircle(48, 52, 44, new Color(0, 0, 0, 0.3f));
        c.FillCircle(48, 48, 44, (x, y) => Color.Lerp(l.ButtonTop, l.ButtonBottom, (y - 4) / 88f));
        c.StrokeCircle(48, 48, 43, 2.5f, Color.White.WithAlpha(0.7f));
    }, 100f));

    /// <summary>A rounded outline (tinted by its image) that marks a chosen button.</summary>
    public static Sprite Ring => Sliced("spider-ring", 64, 28, c => c.StrokeRoundedRect(2, 2, 60, 60, 28, 4f, Color.White));

    /// <summary>
    /// Its colours are fixed, so the name carries no look and all themes share one sprite. A radius
    /// of 23 on a side of 46 makes the ends fully round.
    /// </summary>
    public static Sprite Track => Sliced("spider-track", 48, 22, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 23, new Color(0, 0, 0, 0.35f));
        c.StrokeRoundedRect(2, 2, 44, 44, 22, 2f, new Color(1, 1, 1, 0.35f));
    });

    /// <summary>
    /// Uses the same rectangle, radius and border as Track, so the two shapes match when laid over
    /// each other.
    /// </summary>
    public static Sprite Fill(SpiderLook l) => Sliced("spider-fill-" + l.Name, 48, 22, c => c.FillRoundedRectGradient(1, 1, 46, 46, 23, l.ButtonTop, l.ButtonBottom));
}

/// <summary>Painted icons of the playing screen's controls.</summary>
public static class Icons
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Icon(string name, Action<PixelCanvas, Color> paint, Color ink)
    {
        // The colour's text is part of the key, so one icon in two inks is painted twice.
        var key = name + ink;
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var s)) Cache[key] = s = new Sprite("spider-icon-" + name, 64, 64, c => paint(c, ink), 100f);
            return s;
        }
    }

    public static Sprite Hint(Color ink) => Icon("hint", (c, k) =>
    {
        c.FillCircle(32, 26, 16, k);
        c.FillRoundedRect(24, 38, 16, 10, 3, k);
        c.FillRoundedRect(26, 50, 12, 5, 2, k);
        c.FillCircle(27, 21, 4, Color.White.WithAlpha(0.6f));
    }, ink);

    public static Sprite Undo(Color ink) => Icon("undo", (c, k) =>
    {
        c.FillDistance((x, y) =>
        {
            var dx = x - 34; var dy = y - 36;
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 16) - 4.5f;
            // The ring has radius 16 and half-width 4.5, and negative distances are inside. Adding
            // 12 in the upper left lifts even the deepest value, -4.5, to 7.5, which cuts the gap
            // where the arrowhead goes.
            return ring + (dx < 0 && dy < 4 ? 12f : 0f);
        }, 8, 10, 60, 60, (_, _) => k);
        c.FillPolygon([new(4, 36), new(26, 36), new(15, 22)], k);
    }, ink);

    public static Sprite Gear(Color ink) => Icon("gear", (c, k) => c.FillDistance((x, y) =>
    {
        var dx = x - 32; var dy = y - 32;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        // The sine of eight times the angle peaks eight times round the circle, giving eight teeth
        // of radius 23 with gaps at 18. At r = 20 a tooth gives -3 (filled) and a gap 2 (empty);
        // the 8 - r term opens the hub.
        var teeth = MathF.Sin(MathF.Atan2(dy, dx) * 8) > 0.25f ? 23f : 18f;
        return MathF.Max(r - teeth, 8 - r);
    }, 4, 4, 60, 60, (_, _) => k), ink);

    public static Sprite Flag(Color ink) => Icon("flag", (c, k) =>
    {
        c.FillRoundedRect(16, 8, 5, 50, 2, k);
        c.FillPolygon([new(21, 10), new(52, 20), new(21, 32)], k);
    }, ink);

    public static Sprite Speaker(Color ink) => Icon("speaker", (c, k) =>
    {
        c.FillRect(10, 24, 12, 16, k);
        c.FillPolygon([new(20, 24), new(36, 10), new(36, 54), new(20, 40)], k);
        foreach (var r in new[] { 9f, 17f })
            c.FillDistance((x, y) =>
            {
                var dx = x - 36; var dy = y - 32;
                var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - 1.6f;
                // Keeps only the part of each ring to the right of the cone, within a slope of 1.1
                // up or down; elsewhere 10 counts as outside. At (45, 32) the inner wave gives
                // -1.6, so it is filled.
                return dx < 2 || MathF.Abs(dy) > dx * 1.1f ? 10f : ring;
            }, 36, 8, 62, 56, (_, _) => k);
    }, ink);

    /// <summary>
    /// Repeats the speaker's silhouette at half the ink's opacity, with a cross that stays red
    /// whatever the ink.
    /// </summary>
    public static Sprite Muted(Color ink) => Icon("muted", (c, k) =>
    {
        c.FillRect(10, 24, 12, 16, k.WithAlpha(0.5f));
        c.FillPolygon([new(20, 24), new(36, 10), new(36, 54), new(20, 40)], k.WithAlpha(0.5f));
        c.Line(42, 22, 58, 42, 4, new Color(0.9f, 0.2f, 0.2f));
        c.Line(58, 22, 42, 42, 4, new Color(0.9f, 0.2f, 0.2f));
    }, ink);
}

/// <summary>Text outlines for labels drawn over the busy table.</summary>
public static class TextLook
{
    /// <summary>
    /// Changes the label itself and returns it, so the call can be chained onto the one that
    /// creates the label.
    /// </summary>
    public static Text Outlined(this Text t, float width)
    {
        t.OutlineWidth = width;
        t.OutlineColor = new Color(0.1f, 0.05f, 0.1f, 0.85f);
        return t;
    }
}
