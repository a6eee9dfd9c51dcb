using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The game's screens are built on the shared UI kit with the game's own look; these calls add
/// what the bingo screens use everywhere (outlined labels, captioned buttons, canvas groups).</summary>
internal static class BingoUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly UiTheme Theme = new()
    {
        Panel = BingoPainters.Panel,
        Button = BingoPainters.GreenButton,
        RoundButton = BingoPainters.RoundButton,
        SliderTrack = BingoPainters.SliderTrack,
        SliderFill = BingoPainters.SliderFill,
        SliderHandle = BingoPainters.SliderKnob,
        Ink = Color.White,
        Dim = new Color(0.05f, 0, 0.12f, 0.72f),
        TitleSize = 50,
        ButtonTextSize = 34,
        CaptionShadow = Vector2.Zero,
        PlaySound = name => SoundManager.Instance?.PlayEffect(name),
    };

    public static readonly UiKit Kit = new(Theme);

    public static Canvas NewCanvas(string name, int sortingOrder, Transform? parent = null) => Kit.Canvas(name, sortingOrder, parent);

    public static RectTransform Rect(Transform parent, string name, Vector2 size, Vector2 offset, Vector2? anchor = null) =>
        Kit.Node(parent, name, anchor ?? Center, size, offset);

    public static Image Image(Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 offset, Color? color = null, bool raycast = false, Vector2? anchor = null) =>
        Kit.Image(parent, name, sprite, color ?? Color.White, anchor ?? Center, size, offset, raycast);

    /// <summary>A full-size tint over the parent (a dim or a backdrop); with raycast it swallows presses.</summary>
    public static Image Fill(Transform parent, string name, Color color, bool raycast)
    {
        var img = Image(parent, name, UiKit.White, Vector2.Zero, Vector2.Zero, color, raycast);
        img.RectTransform.Stretch();
        return img;
    }

    public static Text Label(Transform parent, string name, string content, float fontSize, Color color, Vector2 size, Vector2 offset,
        bool bold = true, float outline = 0, Color? outlineColor = null, TextAnchor align = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var t = Kit.Label(parent, name, content, fontSize, color, anchor ?? Center, size, offset, bold, align);
        t.Wrap = false;
        if (outline > 0) { t.OutlineWidth = outline; t.OutlineColor = outlineColor ?? new Color(0.1f, 0.05f, 0.2f, 0.9f); }
        return t;
    }

    public static Button Button(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 offset, Action onClick, Vector2? anchor = null) =>
        Kit.Button(parent, name, "", anchor ?? Center, size, offset, onClick, sprite);

    /// <summary>A button with an outlined caption (the child "Caption").</summary>
    public static Button TextButton(Transform parent, string name, string caption, Sprite sprite, Vector2 size, Vector2 offset, Action onClick, float fontSize = 34, Vector2? anchor = null)
    {
        var b = Kit.Button(parent, name, caption, anchor ?? Center, size, offset, onClick, sprite, fontSize: fontSize);
        if (b.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } t)
        {
            t.OutlineWidth = 3;
            t.OutlineColor = new Color(0.35f, 0.1f, 0.25f, 0.85f);
            t.RectTransform.AnchoredPosition += new Vector2(0, 3);
        }
        return b;
    }

    public static Slider Slider(Transform parent, string name, Vector2 size, Vector2 offset) =>
        Kit.Slider(parent, name, 0.5f, Center, size, offset, null);

    public static CanvasGroup Group(SceneObject o) => o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
}

/// <summary>The small clips behind the animation triggers ("appear", "exit", "bingo", "pulse"...): each is
/// a routine on the animated object, so it ends with the object.</summary>
internal static class Anim
{
    /// <summary>How far a pop-in grows past its size before it settles.</summary>
    public const float Overshoot = 1.18f;

    /// <summary>Scales from 0 with an overshoot to 1.</summary>
    public static IEnumerator Appear(Transform t, float seconds = 0.3f, float overshoot = Overshoot)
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

    /// <summary>Swells the scale for ever (a button asking to be pressed) on the accents of the game's
    /// <see cref="Rhythm"/>, so a waiting screen is redrawn with the clock's seconds, not every frame.</summary>
    public static IEnumerator Pulse(Transform t, float amount = 0.07f)
    {
        while (true)
        {
            var s = Rhythm.Accent ? 1 + amount : 1;
            t.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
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
