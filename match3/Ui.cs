/*
 * Builds the sprites of the game's interface on first use, gathers them with colours and sizes
 * into one UiTheme, and creates screen elements through the UiKit that holds this theme. Each
 * painted sprite is kept in a static field, so later reads share one instance. The static methods
 * pass their arguments on to Kit; Label and Button then restyle the text the kit returned, and
 * Switch combines several of these calls into one row.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace turvil;

/// <summary>The game's look for the shared UI kit (panels, buttons, pills, dots) and the few calls its
/// screens build with.</summary>
internal static class Ui
{
    /// <summary>
    /// Must stay declared above Kit: static initializers run in textual order, and Kit reads Ink
    /// for its theme, so below it the theme would receive the default value.
    /// </summary>
    public static readonly Color Ink = new(0.30f, 0.16f, 0.05f);

    /// <summary>
    /// The border must cover the rounded corners, so that only straight edges and the middle
    /// stretch. The panel's corner ends at 2 + 26 = 28, inside its border of 36, which leaves a 24
    /// pixel middle of the 96.
    /// </summary>
    private static Sprite Sliced(string name, int size, int border, Action<PixelCanvas> paint) =>
        new(name, size, size, paint, 100f) { Border = new Vector4(border, border, border, border) };

    private static Sprite? _panel, _green, _orange, _pill, _dot, _dotOn, _circle;

    public static Sprite Panel => _panel ??= Sliced("m3-panel", 96, 36, c =>
    {
        // Painted first and 4 pixels further along y than the cream face, so a dark rim shows from
        // 90 to 94 where the face ends.
        c.FillRoundedRect(2, 6, 92, 88, 26, new Color(0.35f, 0.20f, 0.08f));
        c.FillRoundedRectGradient(2, 2, 92, 88, 26, new Color(1f, 0.95f, 0.80f), new Color(0.96f, 0.84f, 0.60f));
        c.StrokeRoundedRect(3, 3, 90, 86, 25, 3f, new Color(0.62f, 0.40f, 0.18f));
    });

    public static Sprite GreenButton => _green ??= Sliced("m3-button-green", 96, 40, c =>
    {
        c.FillRoundedRect(2, 8, 92, 86, 30, new Color(0.10f, 0.35f, 0.10f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(0.55f, 0.88f, 0.35f), new Color(0.22f, 0.62f, 0.18f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(0.9f, 1f, 0.8f, 0.8f));
        // The translucent gloss strip goes on last. Its rounded ends lie inside the 40 pixel
        // borders, so a wide button stretches only the strip's straight part.
        c.FillRoundedRect(16, 8, 64, 14, 7, Color.White.WithAlpha(0.25f));
    });

    public static Sprite OrangeButton => _orange ??= Sliced("m3-button-orange", 96, 40, c =>
    {
        c.FillRoundedRect(2, 8, 92, 86, 30, new Color(0.45f, 0.18f, 0.02f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(1f, 0.72f, 0.30f), new Color(0.92f, 0.42f, 0.10f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(1f, 0.95f, 0.8f, 0.8f));
        c.FillRoundedRect(16, 8, 64, 14, 7, Color.White.WithAlpha(0.25f));
    });

    /// <summary>
    /// The border of 30 leaves a middle of just 4 pixels in 64; the corner reaches 1 + 28 = 29, so
    /// a larger radius would need a larger border.
    /// </summary>
    public static Sprite Pill => _pill ??= Sliced("m3-pill", 64, 30, c =>
    {
        c.FillRoundedRect(1, 3, 62, 60, 28, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRectGradient(1, 1, 62, 58, 28, new Color(0.45f, 0.26f, 0.10f), new Color(0.30f, 0.16f, 0.06f));
        c.StrokeRoundedRect(2, 2, 60, 56, 27, 2.5f, Painters.Gold);
    });

    public static Sprite Circle => _circle ??= new Sprite("m3-circle", 96, 96, c =>
    {
        c.FillCircle(48, 51, 45, new Color(0, 0, 0, 0.3f));
        // The colour depends on y alone: the disc spans y 3 to 93, so the blend runs from about
        // 0.03 to 0.97.
        c.FillCircle(48, 48, 45, (_, y) => Color.Lerp(new Color(0.45f, 0.26f, 0.10f), new Color(0.28f, 0.14f, 0.05f), y / 96f));
        c.StrokeCircle(48, 48, 43, 3.5f, Painters.Gold);
    }, 100f);

    public static Sprite White => UiKit.White;

    /// <summary>
    /// Dot and DotOn have the same 24 by 24 canvas, so swapping one for the other keeps the sprite
    /// size.
    /// </summary>
    public static Sprite Dot => _dot ??= new Sprite("m3-dot", 24, 24, c => c.FillCircle(12, 12, 10, new Color(1, 1, 1, 0.45f)), 100f);
    public static Sprite DotOn => _dotOn ??= new Sprite("m3-dot-on", 24, 24, c => { c.FillCircle(12, 12, 11, Painters.Gold); c.StrokeCircle(12, 12, 10, 2, Color.White); }, 100f);

    /// <summary>The shared kit with the farm look: cream panels, green buttons, wooden pills, green switches.</summary>
    public static readonly UiKit Kit = new(new UiTheme
    {
        Panel = Panel,
        Button = GreenButton,
        RoundButton = Circle,
        Ink = Ink,
        SwitchOn = new Color(0.35f, 0.75f, 0.25f),
        SwitchOff = new Color(0.55f, 0.45f, 0.38f),
        Dim = new Color(0.05f, 0.03f, 0.01f, 0.5f),
        ButtonTextSize = 34,
        CaptionOffset = new Vector2(0, 3),
        CaptionShadow = Vector2.Zero,
        PlaySound = name => AudioManager._i?.PlayClip(name),
    });

    public static Canvas NewCanvas(string name, int sortingOrder) => Kit.Canvas(name, sortingOrder);

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset) => Kit.Node(parent, name, anchor, size, offset);

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset, bool raycast = false) =>
        Kit.Image(parent, name, sprite, color, anchor, size, offset, raycast);

    /// <summary>
    /// Copies the theme's dim colour and replaces only its alpha, so the theme keeps 0.5 for other
    /// users.
    /// </summary>
    public static Image Dim(Transform parent, float alpha) => Kit.Dim(parent, Kit.Theme.Dim with { A = alpha });

    /// <summary>A bold label by default; an outline in dark wood gives the cartoon look over pictures.</summary>
    public static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var t = Kit.Label(parent, name, content, size, color, anchor, box, offset, bold, align);
        // With outline at 0 the text keeps whatever outline the kit gave it.
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = new Color(0.25f, 0.12f, 0.03f, 0.95f); }
        return t;
    }

    /// <summary>A button whose caption has the wooden outline; the screens bind its handler.</summary>
    public static Button Button(Transform parent, string name, string caption, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 34)
    {
        var b = Kit.Button(parent, name, caption, anchor, size, offset, null, sprite, fontSize: fontSize);
        // Finds the text by the child name "Caption"; if the child or its Text is missing, the
        // button is returned without the outline.
        if (b.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } t)
        {
            t.OutlineWidth = 2.5f;
            t.OutlineColor = new Color(0.25f, 0.12f, 0.03f, 0.95f);
        }
        return b;
    }

    /// <summary>A labelled on/off switch; the screen binds its handler.</summary>
    public static Toggle Switch(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset)
    {
        // The row is 200 wide. The caption hangs on its left edge, offset by half its 120 width;
        // the toggle hangs on the right edge, offset inward by half its 84 width plus 4.
        var row = Rect(parent, name + "Row", anchor, new Vector2(200, 56), offset);
        Label(row.Transform, "Caption", caption, 24, Ink, new(0, 0.5f), new Vector2(120, 40), new Vector2(60, 0), align: TextAnchor.MiddleLeft);
        return Kit.Toggle(row.Transform, name, true, new(1, 0.5f), new Vector2(84, 44), new Vector2(-46, 0), null);
    }
}
