using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>The look of one theme's screens: panel, button and text colours.</summary>
public sealed record SpiderLook(string Name, Color PanelTop, Color PanelBottom, Color PanelEdge, Color Text, Color Accent,
    Color ButtonTop, Color ButtonBottom, Color ButtonText, Color Bar)
{
    public static readonly SpiderLook Classic = new("classic", new(0.07f, 0.22f, 0.14f), new(0.03f, 0.12f, 0.08f), new(0.96f, 0.80f, 0.38f),
        new(1f, 0.97f, 0.88f), new(0.98f, 0.84f, 0.40f), new(1f, 0.88f, 0.48f), new(0.88f, 0.60f, 0.16f), new(0.26f, 0.14f, 0.02f), new(0.01f, 0.08f, 0.04f, 0.72f));

    public static readonly SpiderLook Candy = new("candy", new(0.99f, 0.93f, 0.97f), new(0.97f, 0.80f, 0.90f), new(0.93f, 0.36f, 0.62f),
        new(0.42f, 0.13f, 0.42f), new(0.93f, 0.27f, 0.56f), new(0.99f, 0.56f, 0.76f), new(0.86f, 0.28f, 0.58f), Color.White, new(0.55f, 0.22f, 0.62f, 0.55f));

    public static SpiderLook Of(Enums.Themes theme) => theme == Enums.Themes.Candy ? Candy : Classic;
}

/// <summary>Small builders and painters for the game's screens (canvas, panel, label, button, slider).</summary>
public static class Ui
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
            return s;
        }
    }

    private static Sprite Sliced(string name, int size, int border, Action<PixelCanvas> paint) =>
        Cached(name, () => new Sprite(name, size, size, paint, 100f) { Border = new Vector4(border, border, border, border) });

    public static Sprite White => Cached("spider-white", () => new Sprite("spider-white", 8, 8, c => c.FillRect(0, 0, 8, 8, Color.White), 100f));

    public static Sprite Panel(SpiderLook l) => Sliced("spider-panel-" + l.Name, 96, 34, c =>
    {
        c.FillRoundedRect(3, 6, 90, 88, 24, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRectGradient(3, 2, 90, 88, 24, l.PanelTop, l.PanelBottom);
        c.StrokeRoundedRect(4, 3, 88, 86, 23, 3f, l.PanelEdge);
    });

    public static Sprite ButtonSprite(SpiderLook l) => Sliced("spider-button-" + l.Name, 96, 40, c =>
    {
        c.FillRoundedRect(2, 8, 92, 86, 30, Color.Lerp(l.ButtonBottom, Color.Black, 0.45f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, l.ButtonTop, l.ButtonBottom);
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, Color.White.WithAlpha(0.6f));
    });

    public static Sprite Bar(SpiderLook l) => Sliced("spider-bar-" + l.Name, 64, 24, c => c.FillRoundedRect(0, 0, 64, 64, 22, l.Bar));

    public static Sprite Round(SpiderLook l) => Cached("spider-round-" + l.Name, () => new Sprite("spider-round-" + l.Name, 96, 96, c =>
    {
        c.FillCircle(48, 52, 44, new Color(0, 0, 0, 0.3f));
        c.FillCircle(48, 48, 44, (x, y) => Color.Lerp(l.ButtonTop, l.ButtonBottom, (y - 4) / 88f));
        c.StrokeCircle(48, 48, 43, 2.5f, Color.White.WithAlpha(0.7f));
    }, 100f));

    public static Sprite Track => Sliced("spider-track", 48, 22, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 23, new Color(0, 0, 0, 0.35f));
        c.StrokeRoundedRect(2, 2, 44, 44, 22, 2f, new Color(1, 1, 1, 0.35f));
    });

    public static Sprite Fill(SpiderLook l) => Sliced("spider-fill-" + l.Name, 48, 22, c => c.FillRoundedRectGradient(1, 1, 46, 46, 23, l.ButtonTop, l.ButtonBottom));

    public static Canvas NewCanvas(string name, int order, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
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
        img.RectTransform.Set(anchor, size, offset);
        return img;
    }

    public static Image Dim(Transform parent, string name, float alpha)
    {
        var img = Image(parent, name, White, new Color(0, 0, 0, alpha), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        img.RectTransform.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 box, Vector2 offset,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        t.Wrap = false;
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = new Color(0.1f, 0.05f, 0.1f, 0.85f); }
        t.RectTransform.Set(anchor, box, offset);
        return t;
    }

    public static Button Button(Transform parent, string name, string caption, SpiderLook look, Vector2 anchor, Vector2 size, Vector2 offset, Action onClick, float fontSize = 28)
    {
        var img = Image(parent, name, ButtonSprite(look), Color.White, anchor, size, offset, raycast: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        if (caption.Length > 0) Label(img.Transform, "Caption", caption, fontSize, look.ButtonText, new(0.5f, 0.5f), size, new(0, 2), bold: true);
        return b;
    }

    /// <summary>A round button with a painted icon and a caption under it.</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, string caption, SpiderLook look, Vector2 anchor, float size, Vector2 offset, Action onClick)
    {
        var img = Image(parent, name, Round(look), Color.White, anchor, new Vector2(size, size), offset, raycast: true);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        Image(img.Transform, "Icon", icon, Color.White, new(0.5f, 0.5f), new Vector2(size * 0.56f, size * 0.56f), Vector2.Zero);
        if (caption.Length > 0) Label(img.Transform, "Caption", caption, 15, Color.White, new(0.5f, 0), new(size + 30, 20), new(0, -12), bold: true, outline: 1.5f);
        return b;
    }

    public static Slider Slider(Transform parent, string name, SpiderLook look, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var track = Image(parent, name, Track, Color.White, anchor, size, offset, raycast: true);
        var fill = Image(track.Transform, "Fill", Fill(look), Color.White, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var area = Rect(track.Transform, "Handle Slide Area", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var handle = Image(area.Transform, "Handle", Round(look), Color.White, new(0.5f, 0.5f), new Vector2(size.Y + 12, size.Y + 12), Vector2.Zero);
        var s = track.SceneObject.AddComponent<Slider>();
        s.TargetGraphic = track;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        return s;
    }
}

/// <summary>Painted icons of the playing screen's controls.</summary>
public static class Icons
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Icon(string name, Action<PixelCanvas, Color> paint, Color ink)
    {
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
            return ring + (dx < 0 && dy < 4 ? 12f : 0f);
        }, 8, 10, 60, 60, (_, _) => k);
        c.FillPolygon([new(4, 36), new(26, 36), new(15, 22)], k);
    }, ink);

    public static Sprite Gear(Color ink) => Icon("gear", (c, k) => c.FillDistance((x, y) =>
    {
        var dx = x - 32; var dy = y - 32;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var teeth = MathF.Sin(MathF.Atan2(dy, dx) * 8) > 0.25f ? 23f : 18f;
        return MathF.Max(r - teeth, 8 - r);
    }, 4, 4, 60, 60, (_, _) => k), ink);

    public static Sprite Flag(Color ink) => Icon("flag", (c, k) =>
    {
        c.FillRoundedRect(16, 8, 5, 50, 2, k);
        c.FillPolygon([new(21, 10), new(52, 20), new(21, 32)], k);
    }, ink);

    public static Sprite Note(Color ink) => Icon("note", (c, k) =>
    {
        c.FillEllipse(22, 48, 9, 7, k);
        c.FillEllipse(46, 42, 9, 7, k);
        c.FillRect(28, 14, 4, 34, k);
        c.FillRect(52, 8, 4, 34, k);
        c.FillPolygon([new(28, 14), new(56, 8), new(56, 16), new(28, 22)], k);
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
                return dx < 2 || MathF.Abs(dy) > dx * 1.1f ? 10f : ring;
            }, 36, 8, 62, 56, (_, _) => k);
    }, ink);

    public static Sprite Muted(Color ink) => Icon("muted", (c, k) =>
    {
        c.FillRect(10, 24, 12, 16, k.WithAlpha(0.5f));
        c.FillPolygon([new(20, 24), new(36, 10), new(36, 54), new(20, 40)], k.WithAlpha(0.5f));
        c.Line(42, 22, 58, 42, 4, new Color(0.9f, 0.2f, 0.2f));
        c.Line(58, 22, 42, 42, 4, new Color(0.9f, 0.2f, 0.2f));
    }, ink);
}
