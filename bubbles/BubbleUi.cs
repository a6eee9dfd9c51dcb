/*
 * Holds the game's UI colours, its painted sprites and thin wrappers that build widgets through
 * one shared UiKit. Kit carries the theme, and the wrappers pass calls on to it, adding outlines,
 * a caption shift and click sounds where needed. Sprites are made on first use and kept in static
 * fields, so screens share one instance of each. Button depends on that sharing, because it
 * recognises the red sprite by comparing it with the cached one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>The few UI builders the screens use (canvas, image, label, button, toggle).</summary>
internal static class BubbleUi
{
    public static readonly Color Ink = new(0.05f, 0.1f, 0.25f);
    public static readonly Color Gold = new(1f, 0.85f, 0.3f);
    public static readonly Color Cyan = new(0.55f, 0.95f, 1f);
    /// <summary>
    /// Filled on first use. Kit's initialiser reads ButtonSprite while the class is being set up,
    /// so a cache given an explicit null in a declaration after Kit would be wiped again, and the
    /// theme and later callers would hold different sprites.
    /// </summary>
    private static Sprite? _button, _buttonRed, _dot, _dotOn, _pill;

    /// <summary>The shared kit in this game's look.</summary>
    public static readonly UiKit Kit = new(new UiTheme
    {
        Panel = BallPainters.Panel,
        Button = ButtonSprite,
        ButtonInk = new Color(0.3f, 0.14f, 0.02f),
        CaptionShadow = Vector2.Zero,
        LabelShadow = new Vector2(0, -2),
        Dim = new Color(0, 0.02f, 0.08f, 0.6f),
        PlaySound = Sfx.Play,
    });

    public static Sprite White => UiKit.White;

    /// <summary>
    /// The dark layer reaches down to Y 94 and the gradient face only to 88, which leaves a lip of
    /// 6 pixels along the bottom. The border of 40 is larger than the corner radius of 30, so
    /// corners keep their shape and the middle 16 pixels stretch.
    /// </summary>
    public static Sprite ButtonSprite => _button ??= new Sprite("bs-ui-button", 96, 96, c =>
    {
        c.FillRoundedRect(2, 7, 92, 87, 30, new Color(0.55f, 0.32f, 0.05f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(1f, 0.9f, 0.45f), new Color(0.93f, 0.6f, 0.12f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(1f, 0.97f, 0.8f, 0.8f));
    }, 100f) { Border = new Vector4(40, 40, 40, 40) };

    public static Sprite RedButton => _buttonRed ??= new Sprite("bs-ui-button-red", 96, 96, c =>
    {
        c.FillRoundedRect(2, 7, 92, 87, 30, new Color(0.4f, 0.06f, 0.08f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(1f, 0.5f, 0.5f), new Color(0.8f, 0.18f, 0.2f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(1f, 0.85f, 0.85f, 0.8f));
    }, 100f) { Border = new Vector4(40, 40, 40, 40) };

    public static Sprite Pill => _pill ??= new Sprite("bs-ui-pill", 64, 64, c =>
    {
        c.FillRoundedRect(1, 1, 62, 62, 31, new Color(0, 0, 0, 0.38f));
        c.StrokeRoundedRect(2, 2, 60, 60, 30, 2f, Cyan.WithAlpha(0.5f));
    }, 100f) { Border = new Vector4(30, 30, 30, 30) };

    /// <summary>
    /// Opaque, unlike Pill, because Switch lays it over the dimmed icon and the slash and has to
    /// hide them.
    /// </summary>
    public static Sprite PillOn => _pillOn ??= new Sprite("bs-ui-pill-on", 64, 64, c =>
    {
        c.FillRoundedRectGradient(1, 1, 62, 62, 31, new Color(0.3f, 0.62f, 0.95f), new Color(0.12f, 0.36f, 0.7f));
        c.StrokeRoundedRect(2, 2, 60, 60, 30, 2f, Cyan.WithAlpha(0.9f));
    }, 100f) { Border = new Vector4(30, 30, 30, 30) };

    private static Sprite? _pillOn;

    public static Sprite Dot => _dot ??= new Sprite("bs-ui-dot", 32, 32, c => c.FillCircle(16, 16, 10, new Color(1, 1, 1, 0.35f)), 100f);
    public static Sprite DotOn => _dotOn ??= new Sprite("bs-ui-dot-on", 32, 32, c => { c.FillCircle(16, 16, 13, Gold); c.StrokeCircle(16, 16, 13, 2, Color.White); }, 100f);

    public static Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null) => Kit.Canvas(name, sortingOrder, parent);

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset) => Kit.Node(parent, name, anchor, size, offset);

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset, bool raycast = false) =>
        Kit.Image(parent, name, sprite, color, anchor, size, offset, raycast);

    /// <summary>
    /// The tint and the default alpha repeat the theme's Dim, so keep the two in step.
    /// </summary>
    public static Image Dim(Transform parent, float alpha = 0.6f) => Kit.Dim(parent, new Color(0, 0.02f, 0.08f, alpha));

    public static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var t = Kit.Label(parent, name, content, size, color, anchor, box, offset, bold, align);
        // An outline takes the place of the theme's shadow; with outline at 0 the label keeps the
        // shadow of (0, -2).
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = new Color(0.02f, 0.05f, 0.15f, 0.9f); t.ShadowOffset = Vector2.Zero; }
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 32, Sprite? sprite = null)
    {
        // White ink goes with the red sprite only; otherwise null leaves the ink to the kit. The
        // comparison reads RedButton, so the first button built creates that sprite even if it is
        // not red.
        var b = Kit.Button(parent, name, caption, anchor, size, offset, () => Sfx.Play(Sfx.Button), sprite, fontSize: fontSize,
            ink: sprite == RedButton ? Color.White : null);
        // Centres the caption on the face instead of the whole picture: the 6 pixel lip puts the
        // face's middle 3 pixels higher. A button without a caption is left as it is.
        if (b.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } text) text.RectTransform.AnchoredPosition += new Vector2(0, 3);
        return b;
    }

    /// <summary>An invisible button over a spot of the view (the swap spots over the waiting balls).</summary>
    public static Button Spot(Transform parent, string name, Vector2 canvasPos, float size)
    {
        // Anchored to the lower left corner, so canvasPos counts from there. The image is fully
        // transparent but takes raycasts, which is what makes the spot clickable.
        var img = Image(parent, name, White, Color.Clear, new(0, 0), new(size, size), canvasPos, raycast: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.PressedTint = Color.White;
        return b;
    }

    /// <summary>A round switch with an icon: bright when on, dimmed and struck through when off.</summary>
    public static Toggle Switch(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 offset)
    {
        var bg = Image(parent, name, Pill, Color.White, anchor, new(60, 52), offset, raycast: true);
        // Children draw in the order they are added, so the dimmed icon and slash must come before
        // the On layer that covers them.
        Image(bg.Transform, "OffIcon", icon, Color.White.WithAlpha(0.35f), new(0.5f, 0.5f), new(34, 34), Vector2.Zero);
        Image(bg.Transform, "Slash", Slash, Color.White, new(0.5f, 0.5f), new(38, 38), Vector2.Zero);
        var on = Image(bg.Transform, "On", PillOn, Color.White, new(0.5f, 0.5f), new(60, 52), Vector2.Zero);
        Image(on.Transform, "Icon", icon, Color.White, new(0.5f, 0.5f), new(34, 34), Vector2.Zero);
        var t = bg.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Graphic = on;
        // Set before the click listener is added and without notifying, so building a switch makes
        // no sound.
        t.SetIsOnWithoutNotify(true);
        t.OnValueChanged.AddListener(_ => Sfx.Play(Sfx.Button));
        return t;
    }

    private static Sprite? _slash, _note, _speaker;

    public static Sprite Slash => _slash ??= new Sprite("bs-ui-slash", 40, 40, c => c.Line(6, 34, 34, 6, 4, new Color(1f, 0.35f, 0.35f)), 100f);

    public static Sprite Note => _note ??= new Sprite("bs-ui-note", 40, 40, c =>
    {
        c.FillEllipse(13, 30, 7, 5.5f, Color.White);
        c.FillEllipse(29, 27, 7, 5.5f, Color.White);
        c.FillRect(18, 7, 3, 23, Color.White);
        c.FillRect(34, 4, 3, 23, Color.White);
        c.FillPolygon([new(18, 7), new(37, 3), new(37, 10), new(18, 14)], Color.White);
    }, 100f);

    public static Sprite Speaker => _speaker ??= new Sprite("bs-ui-speaker", 40, 40, c =>
    {
        c.FillPolygon([new(5, 15), new(13, 15), new(23, 6), new(23, 34), new(13, 25), new(5, 25)], Color.White);
        // Each arc is a ring around (20, 20) cut off on its left, filled where the distance is
        // negative. At (31, 20) the value is |11 - 11| - 1.6 = -1.6, inside; at (20, 9) the added
        // 10 makes it 8.4, outside.
        c.FillDistance((x, y) => MathF.Abs(MathF.Sqrt((x - 20) * (x - 20) + (y - 20) * (y - 20)) - 11) - 1.6f + (x < 27 ? 10 : 0), 20, 4, 40, 36, (_, _) => Color.White);
        c.FillDistance((x, y) => MathF.Abs(MathF.Sqrt((x - 20) * (x - 20) + (y - 20) * (y - 20)) - 17) - 1.6f + (x < 30 ? 10 : 0), 20, 0, 40, 40, (_, _) => Color.White);
    }, 100f);
}
