using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The one UI construction kit of the games and the launcher. Make one per game from its theme, then
/// build screens as layout (canvas, node, stretch, image, label, button, icon button, toggle, slider,
/// panel, fill, dim, title, body):
/// <code>
/// static readonly UiKit Ui = new(MyGameTheme.Theme);
/// var canvas = Ui.Canvas("Hud", 10);
/// var score = Ui.Label(canvas.Transform, "Score", "0", 36, Color.White, new(0.5f, 1), new(300, 50), new(0, -40), bold: true);
/// Ui.Button(canvas.Transform, "Play", "PLAY", new(0.5f, 0), new(240, 80), new(0, 120), StartGame);
/// var popup = Popup.Create&lt;MyPopup&gt;(Ui, canvas.Transform, "Pause", new(460, 360));
/// </code>
/// Every builder takes its arguments in one order: parent, name, content (text, sprite, caption), look
/// (colour, size of text), placement (anchor, size, offset; canvas units, y up, from the anchor), then
/// the handler, then options. Sprites with a nine-slice border are drawn sliced.
/// </summary>
public sealed class UiKit(UiTheme theme)
{
    private static Sprite? _white, _pill, _disc;

    /// <summary>The one plain white sprite, for tinted rectangles (veils, bars, dividers, fills).</summary>
    public static Sprite White => _white ??= new Sprite("ui-white", 8, 8, c => c.Clear(Color.White));

    /// <summary>A white pill (nine-sliced, round ends at any length): the plain switch track and slider.</summary>
    public static Sprite Pill => _pill ??= new Sprite("ui-pill-white", 64, 64, c => c.FillRoundedRect(0, 0, 64, 64, 32, Color.White))
        { Border = new Vector4(31, 31, 31, 31) };

    /// <summary>A white disc with a soft shadow under it: the plain switch knob and slider handle.</summary>
    public static Sprite Disc => _disc ??= new Sprite("ui-disc-white", 64, 64, c =>
    {
        c.FillCircle(32, 34, 29, new Color(0, 0, 0, 0.25f));
        c.FillCircle(32, 32, 28, Color.White);
    });

    public UiTheme Theme { get; } = theme;

    /// <summary>A screen canvas; higher sorting orders draw above lower ones.</summary>
    public Canvas Canvas(string name, int sortingOrder, Transform? parent = null)
    {
        var canvas = new SceneObject(name, parent).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty rectangle to group and place other elements.</summary>
    public RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset) =>
        new SceneObject(name, parent).AddComponent<RectTransform>().Set(anchor, size, offset);

    /// <summary>An empty rectangle over the whole parent.</summary>
    public RectTransform Stretch(Transform parent, string name) =>
        new SceneObject(name, parent).AddComponent<RectTransform>().Stretch();

    /// <summary>A picture; it takes presses only when <paramref name="raycast"/> is set.</summary>
    public Image Image(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset, bool raycast = false)
    {
        var img = new SceneObject(name, parent).AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = raycast;
        if (sprite is { Border: var b } && b != Vector4.Zero) img.Type = ImageType.Sliced;
        img.RectTransform.Set(anchor, size, offset);
        return img;
    }

    /// <summary>A text; it carries the theme's label shadow, or with <paramref name="outline"/> an outline of
    /// that width in the theme's outline colour instead.</summary>
    public Text Label(Transform parent, string name, string content, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 offset,
        bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, float outline = 0)
    {
        var t = new SceneObject(name, parent).AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = align;
        if (outline > 0)
        {
            t.OutlineWidth = outline;
            t.OutlineColor = Theme.OutlineColor;
        }
        else
        {
            t.ShadowOffset = Theme.LabelShadow;
            t.ShadowColor = Theme.LabelShadowColor;
        }
        t.RectTransform.Set(anchor, size, offset);
        return t;
    }

    /// <summary>A button with a caption (the theme's face unless <paramref name="sprite"/> is given) and,
    /// optionally, an icon left of the caption (or alone in the middle when the caption is empty).
    /// The caption is the child "Caption", the icon the child "Icon".</summary>
    public Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Action? onClick,
        Sprite? sprite = null, Sprite? icon = null, float fontSize = 0, Color? ink = null)
    {
        var face = Image(parent, name, sprite ?? Theme.Button, Color.White, anchor, size, offset, raycast: true);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (onClick != null) button.OnClick.AddListener(onClick);
        var iconSide = size.Y * (caption.Length > 0 ? 0.5f : 0.56f);
        if (icon != null)
        {
            var at = caption.Length > 0 ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
            var x = caption.Length > 0 ? size.Y * 0.45f : 0;
            Image(face.Transform, "Icon", icon, Color.White, at, new Vector2(iconSide, iconSide), new Vector2(x, 2));
        }
        if (caption.Length > 0)
        {
            var text = Label(face.Transform, "Caption", caption, fontSize > 0 ? fontSize : Theme.ButtonTextSize, ink ?? Theme.ButtonInk,
                new Vector2(0.5f, 0.5f), size, Vector2.Zero, Theme.BoldCaptions);
            text.ShadowOffset = Theme.CaptionShadow;
            text.ShadowColor = Theme.CaptionShadowColor;
            var left = icon != null ? size.Y * 0.75f : 6;
            text.RectTransform.Stretch(left, 0, icon != null ? 8 : 6, 0);
            text.RectTransform.AnchoredPosition += Theme.CaptionOffset;
        }
        return button;
    }

    /// <summary>A round button showing only an icon (the theme's round face unless <paramref name="sprite"/> is given).</summary>
    public Button IconButton(Transform parent, string name, Sprite icon, Vector2 anchor, float diameter, Vector2 offset, Action? onClick,
        Sprite? sprite = null, float iconShare = 0.62f)
    {
        var b = Button(parent, name, "", anchor, new Vector2(diameter, diameter), offset, onClick, sprite ?? Theme.RoundButton ?? Theme.Button);
        Image(b.Transform, "Icon", icon, Color.White, new Vector2(0.5f, 0.5f), new Vector2(diameter * iconShare, diameter * iconShare), Vector2.Zero);
        return b;
    }

    /// <summary>An on/off switch: a track tinted in the theme's on or off colour with a knob that sits
    /// at the right while on. It follows the toggle whether it is set by a tap or by code.</summary>
    public Toggle Toggle(Transform parent, string name, bool isOn, Vector2 anchor, Vector2 size, Vector2 offset, Action<bool>? onChanged)
    {
        var track = Image(parent, name, Theme.SwitchTrack ?? Pill, Theme.SwitchOn, anchor, size, offset, raycast: true);
        var knob = Image(track.Transform, "Knob", Theme.SwitchKnob ?? Disc, Color.White, new Vector2(1, 0.5f), new Vector2(size.Y - 2, size.Y - 2), Vector2.Zero);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.SetIsOnWithoutNotify(isOn);
        var look = track.SceneObject.AddComponent<SwitchLook>();
        look.Init(toggle, track, knob, Theme.SwitchOn, Theme.SwitchOff);
        if (onChanged != null) toggle.OnValueChanged.AddListener(v => onChanged(v));
        return toggle;
    }

    /// <summary>A horizontal slider from 0 to 1: track, fill up to the value, and a round handle.</summary>
    public Slider Slider(Transform parent, string name, float value, Vector2 anchor, Vector2 size, Vector2 offset, Action<float>? onChanged)
    {
        var track = Image(parent, name, Theme.SliderTrack ?? Pill, Theme.SliderTrack is null ? new Color(0, 0, 0, 0.4f) : Color.White, anchor, size, offset, raycast: true);
        var fill = Image(track.Transform, "Fill", Theme.SliderFill ?? Pill, Theme.SliderFill is null ? Theme.SwitchOn : Color.White, new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.RectTransform.AnchorMin = Vector2.Zero;
        fill.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var area = Stretch(track.Transform, "Handle Slide Area");
        var handle = Image(area.Transform, "Handle", Theme.SliderHandle ?? Theme.RoundButton ?? Disc, Color.White, new Vector2(0.5f, 0.5f), new Vector2(size.Y + 14, size.Y + 14), Vector2.Zero);
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.SetValueWithoutNotify(value);
        if (onChanged != null) slider.OnValueChanged.AddListener(v => onChanged(v));
        return slider;
    }

    /// <summary>A panel of the theme (or the given sprite) that takes presses, so nothing under it is hit.</summary>
    public Image Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, Sprite? sprite = null) =>
        Image(parent, name, sprite ?? Theme.Panel, Color.White, anchor, size, offset, raycast: true);

    /// <summary>A tinted rectangle over the whole parent (a backdrop or cover); it takes presses only when
    /// <paramref name="raycast"/> is set.</summary>
    public Image Fill(Transform parent, string name, Color color, bool raycast = false)
    {
        var img = Image(parent, name, White, color, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast);
        img.RectTransform.Stretch();
        return img;
    }

    /// <summary>A veil over the whole parent (a little beyond, for safety at odd window shapes) in the
    /// theme's dim colour, or the given one. It takes every press under it.</summary>
    public Image Dim(Transform parent, Color? color = null)
    {
        var img = Image(parent, "Dim", White, color ?? Theme.Dim, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        img.RectTransform.Stretch(-40, -40, -40, -40);
        return img;
    }

    /// <summary>A panel title in the theme's ink and title size, near the top of the panel.</summary>
    public Text Title(Transform panel, string text, float y, float fontSize = 0) =>
        Label(panel, "Title", text, fontSize > 0 ? fontSize : Theme.TitleSize, Theme.Ink, new Vector2(0.5f, 1), new Vector2(420, 56), new Vector2(0, y), bold: true);

    /// <summary>A block of body text in the theme's body ink, under the title.</summary>
    public Text Body(Transform panel, string text, float y, float height, float fontSize = 0) =>
        Label(panel, "Body", text, fontSize > 0 ? fontSize : Theme.BodySize, Theme.BodyInk ?? Theme.Ink, new Vector2(0.5f, 1), new Vector2(400, height), new Vector2(0, y));
}

/// <summary>Keeps a switch's track colour and knob side in step with its toggle.</summary>
public sealed class SwitchLook : Behaviour
{
    private Toggle _toggle = null!;
    private Image _track = null!, _knob = null!;
    private Color _on, _off;
    private bool? _shown;

    internal void Init(Toggle toggle, Image track, Image knob, Color on, Color off)
    {
        (_toggle, _track, _knob, _on, _off) = (toggle, track, knob, on, off);
        Show();
    }

    protected override void LateUpdate() => Show();

    private void Show()
    {
        var on = _toggle.IsOn;
        if (_shown == on) return;
        _shown = on;
        _track.Color = on ? _on : _off;
        var rt = _knob.RectTransform;
        var inset = rt.SizeDelta.X / 2 + 1;
        rt.AnchorMin = rt.AnchorMax = new Vector2(on ? 1 : 0, 0.5f);
        rt.AnchoredPosition = new Vector2(on ? -inset : inset, 0);
    }
}
