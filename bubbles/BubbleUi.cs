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
    private static Sprite? _white, _button, _buttonRed, _dot, _dotOn, _pill;

    public static Sprite White => _white ??= new Sprite("bs-ui-white", 8, 8, c => c.FillRect(0, 0, 8, 8, Color.White), 100f);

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

    public static Sprite Dot => _dot ??= new Sprite("bs-ui-dot", 32, 32, c => c.FillCircle(16, 16, 10, new Color(1, 1, 1, 0.35f)), 100f);
    public static Sprite DotOn => _dotOn ??= new Sprite("bs-ui-dot-on", 32, 32, c => { c.FillCircle(16, 16, 13, Gold); c.StrokeCircle(16, 16, 13, 2, Color.White); }, 100f);

    public static Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>().Set(anchor, size, offset);
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset, bool raycast = false)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sprite is { Border: var b } && b != Vector4.Zero) img.Type = ImageType.Sliced;
        o.GetComponent<RectTransform>()!.Set(anchor, size, offset);
        return img;
    }

    public static Image Dim(Transform parent, float alpha = 0.6f)
    {
        var img = Image(parent, "Dim", White, new Color(0, 0.02f, 0.08f, alpha), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        img.RectTransform.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = new Color(0.02f, 0.05f, 0.15f, 0.9f); }
        else t.ShadowOffset = new Vector2(0, -2);
        o.GetComponent<RectTransform>()!.Set(anchor, box, offset);
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize = 32, Sprite? sprite = null)
    {
        var img = Image(parent, name, sprite ?? ButtonSprite, Color.White, anchor, size, offset, raycast: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(() => Sfx.Play(Sfx.Button));
        if (caption.Length > 0)
        {
            var t = Label(img.Transform, "Caption", caption, fontSize, sprite == RedButton ? Color.White : new Color(0.3f, 0.14f, 0.02f), new(0.5f, 0.5f), size, new Vector2(0, 3));
            t.ShadowOffset = Vector2.Zero;
        }
        return b;
    }

    /// <summary>An invisible button over a spot of the view (the swap spots over the waiting balls).</summary>
    public static Button Spot(Transform parent, string name, Vector2 canvasPos, float size)
    {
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
        Image(bg.Transform, "OffIcon", icon, Color.White.WithAlpha(0.35f), new(0.5f, 0.5f), new(34, 34), Vector2.Zero);
        Image(bg.Transform, "Slash", Slash, Color.White, new(0.5f, 0.5f), new(38, 38), Vector2.Zero);
        var on = Image(bg.Transform, "On", Pill, Color.White, new(0.5f, 0.5f), new(60, 52), Vector2.Zero);
        on.Color = new Color(0.25f, 0.55f, 0.85f);
        Image(on.Transform, "Icon", icon, Color.White, new(0.5f, 0.5f), new(34, 34), Vector2.Zero);
        var t = bg.SceneObject.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        t.Graphic = on;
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
        c.FillDistance((x, y) => MathF.Abs(MathF.Sqrt((x - 20) * (x - 20) + (y - 20) * (y - 20)) - 11) - 1.6f + (x < 27 ? 10 : 0), 20, 4, 40, 36, (_, _) => Color.White);
        c.FillDistance((x, y) => MathF.Abs(MathF.Sqrt((x - 20) * (x - 20) + (y - 20) * (y - 20)) - 17) - 1.6f + (x < 30 ? 10 : 0), 20, 0, 40, 40, (_, _) => Color.White);
    }, 100f);
}
