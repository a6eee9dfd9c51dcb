using System.Numerics;

namespace Engine.UI;

/// <summary>Something the player can press: tints its graphic by state and honours canvas groups.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed;

    /// <summary>The pointer is over it (a mouse hovering; a finger only while it touches).</summary>
    public bool IsHovered { get; private set; }
    /// <summary>Pressed and not yet let go.</summary>
    public bool IsPressed => _pressed;

    public void OnPointerEnter(PointerEvent e) => IsHovered = true;
    public void OnPointerExit(PointerEvent e) => IsHovered = false;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Interactable and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!_interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { Interactable: false }) return false;
        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
        RefreshTint();
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        _pressed = false;
        RefreshTint();
    }

    /// <summary>Re-tints every control in a subtree (a canvas group above them changed).</summary>
    internal static void RefreshTintsUnder(SceneObject root)
    {
        foreach (var s in root.GetComponentsInChildren<Selectable>(includeInactive: true)) s.RefreshTint();
    }

    protected void RefreshTint()
    {
        if (TargetGraphic is null) return;
        TargetGraphic.Tint = !IsInteractable() ? DisabledTint : _pressed ? PressedTint : Color.White;
    }

    protected override void OnDisable()
    {
        _pressed = false;
        IsHovered = false;
        RefreshTint();
    }
}

public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Raised on every accepted click, for click sounds shared by a whole scene.</summary>
    public static event Action<Button>? AnyClicked;

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>Does what a click does (shared click sounds included), if the button can be clicked now;
    /// for keys that stand for a button. True when it was clicked.</summary>
    public bool Click()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return false;
        AnyClicked?.Invoke(this);
        OnClick.Invoke();
        return true;
    }

    internal static void ResetStatics() => AnyClicked = null;
}

public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Listeners of the toggles turned off may change the group: walk a copy.
        foreach (var t in _toggles.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
    }

    internal bool CanTurnOff(Toggle t) => AllowSwitchOff || _toggles.Any(o => o != t && o.IsOn);
}

public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark or a knob).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set { _group?.Unregister(this); _group = value; _group?.Register(this); if (_isOn) _group?.NotifyOn(this); }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.CanTurnOff(this)) return;
        _isOn = value;
        if (Graphic != null) Graphic.SceneObject.SetActive(value);
        VisualChanges.Mark();
        if (value) _group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        IsOn = !_isOn;
    }

    protected override void Start()
    {
        if (Graphic != null) Graphic.SceneObject.SetActive(_isOn);
    }
}

/// <summary>A horizontal slider: drag anywhere on it to set the value.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public UIEvent<float> OnValueChanged { get; } = new();
    /// <summary>Stretched from the left to the value.</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Sits at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MinValue, MaxValue);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (FillRect != null) { FillRect.AnchorMin = new Vector2(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new Vector2(n, FillRect.AnchorMax.Y); }
        if (HandleRect != null) { HandleRect.AnchorMin = new Vector2(n, HandleRect.AnchorMin.Y); HandleRect.AnchorMax = new Vector2(n, HandleRect.AnchorMax.Y); }
        VisualChanges.Mark();
    }

    protected override void Start() => UpdateVisuals();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        OnDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (!IsInteractable()) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null || !Matrix3x2.Invert(rt.LocalToCanvas, out var inv)) return;
        var p = Vector2.Transform(canvas.ScreenToCanvas(e.ScreenPosition), inv);
        var r = rt.LocalRect;
        var t = r.Max.X > r.Min.X ? (p.X - r.Min.X) / (r.Max.X - r.Min.X) : 0;
        Value = MinValue + Math.Clamp(t, 0, 1) * (MaxValue - MinValue);
    }
}
