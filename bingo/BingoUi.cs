using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The few calls the game's screens are built with: a canvas, a rectangle, an image, a label,
/// a button and a slider. Everything on screen goes through these, so the screens can move onto the
/// shared UI kit in one place.</summary>
internal static class BingoUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 offset, Vector2? anchor = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.Set(anchor ?? Center, size, offset);
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 offset, Color? color = null, bool raycast = false, Vector2? anchor = null)
    {
        var o = new SceneObject(name, parent);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        if (sprite is { Border: var b } && b != Vector4.Zero) img.Type = ImageType.Sliced;
        o.GetComponent<RectTransform>()!.Set(anchor ?? Center, size, offset);
        return img;
    }

    /// <summary>A full-size tint over the parent (a dim or a backdrop); with raycast it swallows presses.</summary>
    public static Image Fill(Transform parent, string name, Color color, bool raycast)
    {
        var img = Image(parent, name, BingoPainters.White, Vector2.Zero, Vector2.Zero, color, raycast);
        img.RectTransform.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, Vector2 size, Vector2 offset,
        bool bold = true, float outline = 0, Color? outlineColor = null, TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var o = new SceneObject(name, parent);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        t.Wrap = false;
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = outlineColor ?? new Color(0.1f, 0.05f, 0.2f, 0.9f); }
        o.GetComponent<RectTransform>()!.Set(anchor ?? Center, size, offset);
        return t;
    }

    public static Button Button(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 offset, Action onClick, Vector2? anchor = null)
    {
        var img = Image(parent, name, sprite, size, offset, raycast: true, anchor: anchor);
        var b = img.SceneObject.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    public static Button TextButton(Transform parent, string name, string caption, Sprite sprite, Vector2 size, Vector2 offset, Action onClick, float fontSize = 34, Vector2? anchor = null)
    {
        var b = Button(parent, name, sprite, size, offset, onClick, anchor);
        Label(b.Transform, "Caption", caption, fontSize, Color.White, size, new Vector2(0, 3), outline: 3, outlineColor: new Color(0.35f, 0.1f, 0.25f, 0.85f));
        return b;
    }

    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 offset)
    {
        var track = Image(parent, name, BingoPainters.SliderTrack, size, offset, raycast: true);
        var fill = Image(track.Transform, "Fill", BingoPainters.SliderFill, Vector2.Zero, Vector2.Zero);
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var area = Rect(track.Transform, "Handle Slide Area", Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var handle = Image(area.Transform, "Handle", BingoPainters.SliderKnob, new Vector2(size.Y + 16, size.Y + 16), Vector2.Zero);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return slider;
    }

    public static CanvasGroup Group(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
}

/// <summary>The small clips behind the animation triggers ("appear", "exit", "bingo", "pulse"...): each is
/// a routine on the animated object, so it ends with the object.</summary>
internal static class Clips
{
    /// <summary>Scales from 0 with an overshoot to 1.</summary>
    public static IEnumerator Appear(Transform t, float seconds = 0.3f, float overshoot = 1.18f)
    {
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var k = e / seconds;
            var s = k < 0.6f ? overshoot * (k / 0.6f) : overshoot + (1 - overshoot) * ((k - 0.6f) / 0.4f);
            t.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        t.LocalScale = Vector3.One;
    }

    /// <summary>Grows a little and shrinks away.</summary>
    public static IEnumerator Exit(Transform t, float seconds = 0.25f)
    {
        var from = t.LocalScale.X;
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var k = e / seconds;
            var s = k < 0.3f ? from * (1 + 0.12f * k / 0.3f) : from * 1.12f * (1 - (k - 0.3f) / 0.7f);
            t.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        t.LocalScale = Vector3.Zero;
    }

    /// <summary>One quick kick of the scale.</summary>
    public static IEnumerator Punch(Transform t, float amount = 0.2f, float seconds = 0.3f)
    {
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var s = 1 + amount * MathF.Sin(e / seconds * MathF.PI);
            t.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        t.LocalScale = Vector3.One;
    }

    /// <summary>Breathes the scale for ever (a button asking to be pressed).</summary>
    public static IEnumerator Pulse(Transform t, float amount = 0.07f, float period = 0.8f)
    {
        for (var e = 0f; ; e += Time.DeltaTime)
        {
            var s = 1 + amount * (0.5f - 0.5f * MathF.Cos(e / period * MathF.PI * 2));
            t.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
    }

    /// <summary>Slides a UI element from an offset back to where it was, fading its group in.</summary>
    public static IEnumerator SlideIn(RectTransform rt, Vector2 from, float seconds = 0.3f)
    {
        var to = rt.AnchoredPosition;
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var k = 1 - MathF.Pow(1 - e / seconds, 3);
            rt.AnchoredPosition = Vector2.Lerp(to + from, to, k);
            yield return null;
        }
        rt.AnchoredPosition = to;
    }

    /// <summary>Binds the usual pop-in, pop-out and punch triggers on an object's animator.</summary>
    public static Animator Pops(SceneObject o, string appear = "appear", string exit = "exit")
    {
        var a = o.GetComponent<Animator>() ?? o.AddComponent<Animator>();
        a.BindTrigger(appear, () => Appear(o.Transform));
        a.BindTrigger("appear_again", () => Punch(o.Transform, 0.25f, 0.25f));
        a.BindTrigger(exit, () => Exit(o.Transform));
        return a;
    }
}
