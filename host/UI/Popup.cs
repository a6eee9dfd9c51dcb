using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// A dimmed popup whose panel bounces open and closed (<see cref="BounceAction"/>), with the theme's
/// open and close sounds. Build one with <see cref="Create{T}"/>, put its content on <see cref="Panel"/>,
/// then <see cref="Open"/> and <see cref="Close"/> it:
/// <code>
/// public sealed class PausePopup : Popup
/// {
///     protected override void OnClosed() { base.OnClosed(); Resume(); }
/// }
/// var pause = Popup.Create&lt;PausePopup&gt;(Ui, canvas.Transform, "Pause", new(460, 360));
/// Ui.Title(pause.Panel.Transform, "Paused", -58);
/// Ui.Button(pause.Panel.Transform, "Resume", "Resume", new(0.5f, 0), new(220, 76), new(0, 70), pause.Close);
/// pause.Opened += ...; pause.Open();
/// </code>
/// The popup's root covers its canvas and is inactive while closed. <see cref="Opened"/> is raised when
/// the opening bounce has settled, <see cref="Closed"/> when the closing one has ended and the popup is
/// hidden. A close while closing, or while not open, is ignored.
/// </summary>
public class Popup : Behaviour
{
    public const float DimFadeSeconds = 0.2f;

    private float _dimAlpha;

    public Image Dim { get; private set; } = null!;
    public Image Panel { get; private set; } = null!;
    public BounceAction Bounce { get; private set; } = null!;
    /// <summary>Plays the open and close sounds; the theme's by default.</summary>
    public Action<string>? PlaySound { get; set; }
    public string OpenSound { get; set; } = "";
    public string CloseSound { get; set; } = "";

    /// <summary>The opening bounce has settled.</summary>
    public event Action? Opened;
    /// <summary>The closing bounce has ended and the popup is hidden.</summary>
    public event Action? Closed;

    public bool IsOpen => SceneObject.ActiveSelf;
    public bool IsClosing { get; private set; }
    public RectTransform PanelRect => Panel.RectTransform;

    /// <summary>Builds a closed popup on a canvas: a full-cover root holding the dim veil and a centred
    /// panel of the given size (the theme's panel sprite unless another is given).</summary>
    public static T Create<T>(UiKit ui, Transform canvas, string name, Vector2 size, Vector2 offset = default, Engine.Rendering.Sprite? panel = null)
        where T : Popup, new()
    {
        var root = ui.Stretch(canvas, name);
        var dim = ui.Dim(root.Transform);
        var body = ui.Panel(root.Transform, "Panel", new Vector2(0.5f, 0.5f), size, offset, panel);
        root.SceneObject.SetActive(false);
        var popup = new T();
        popup.Dim = dim;
        popup.Panel = body;
        popup._dimAlpha = dim.Color.A;
        popup.PlaySound = ui.Theme.PlaySound;
        popup.OpenSound = ui.Theme.PopupOpenSound;
        popup.CloseSound = ui.Theme.PopupCloseSound;
        popup.Bounce = body.SceneObject.AddComponent<BounceAction>();
        popup.Bounce.openCompleteCallback = popup.BounceOpened;
        popup.Bounce.closeCompleteCallback = popup.BounceClosed;
        root.SceneObject.AddComponent(popup);
        return popup;
    }

    /// <summary>Shows the popup above its siblings: the veil fades in and the panel bounces open. A popup
    /// with conditions of its own overrides this and calls the base when it may open.</summary>
    public virtual void Open()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        IsClosing = false;
        Dim.Color = Dim.Color with { A = 0 };
        Dim.TweenFade(_dimAlpha, DimFadeSeconds);
        Bounce.OpenAction();
        if (OpenSound.Length > 0) PlaySound?.Invoke(OpenSound);
    }

    /// <summary>Bounces the panel shut and fades the veil; <see cref="OnClosed"/> follows when it ends.</summary>
    public void Close()
    {
        if (!IsOpen || IsClosing) return;
        IsClosing = true;
        Bounce.CloseAction();
        Dim.TweenFade(0, DimFadeSeconds);
        if (CloseSound.Length > 0) PlaySound?.Invoke(CloseSound);
    }

    /// <summary>Hides the popup at once, without the closing bounce or a callback.</summary>
    public void Hide()
    {
        IsClosing = false;
        SceneObject.SetActive(false);
    }

    private void BounceOpened()
    {
        OnOpened();
        Opened?.Invoke();
    }

    private void BounceClosed()
    {
        OnClosed();
        Closed?.Invoke();
    }

    protected virtual void OnOpened() { }

    /// <summary>The closing bounce has ended; by default the popup hides.</summary>
    protected virtual void OnClosed() => Hide();
}
