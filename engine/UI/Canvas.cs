using System.Numerics;

namespace Engine.UI;

/// <summary>A screen-space canvas laid out at a reference resolution and scaled to the view.
/// Canvas units have their origin at the bottom-left and y up.</summary>
public sealed class Canvas : Behaviour
{
    internal static readonly List<Canvas> All = new();

    public Vector2 ReferenceResolution { get; set { if (field != value) { field = value; VisualChanges.Mark(); } } } = new(540, 960);
    /// <summary>0 matches the width, 1 the height, in between a blend (as the usual canvas scalers do).</summary>
    public float MatchWidthOrHeight { get; set { if (field != value) { field = value; VisualChanges.Mark(); } } } = 0.5f;
    public int SortingOrder { get; set { if (field != value) { field = value; VisualChanges.Mark(); } } }

    public float ScaleFactor
    {
        get
        {
            var lw = MathF.Log2(Screen.Width / ReferenceResolution.X);
            var lh = MathF.Log2(Screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2, lw + (lh - lw) * MatchWidthOrHeight);
        }
    }

    public Vector2 Size => new(Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    public static IReadOnlyList<Canvas> Canvases => All;

    public Vector2 CanvasToScreen(Vector2 c) => new(c.X * ScaleFactor, Screen.Height - c.Y * ScaleFactor);
    public Vector2 ScreenToCanvas(Vector2 s) => new(s.X / ScaleFactor, (Screen.Height - s.Y) / ScaleFactor);

    protected internal override void OnAttached()
    {
        All.Add(this);
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected internal override void OnRemoved() => All.Remove(this);
}

/// <summary>Layout of a UI element inside its parent's rectangle: anchors, pivot, position and size.
/// The transform's scale, z rotation and local position apply on top, about the pivot.</summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; VisualChanges.Mark(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; VisualChanges.Mark(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; VisualChanges.Mark(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; VisualChanges.Mark(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; VisualChanges.Mark(); } } }

    /// <summary>Places the element: anchors both at one point, a size, a pivot and an offset.</summary>
    public RectTransform Set(Vector2 anchor, Vector2 size, Vector2? offset = null, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = offset ?? Vector2.Zero;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent with margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    private RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>Size of the element in canvas units (before the transform's scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { } c) return c.Size;
            var parent = ParentRect;
            var ps = parent?.Size ?? Canvas?.Size ?? new Vector2(Screen.Width, Screen.Height);
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own frame (origin at the pivot).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var s = Size;
            return (-s * _pivot, s * (Vector2.One - _pivot));
        }
    }

    /// <summary>Maps the element's own frame to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (SceneObject.GetComponent<Canvas>() is { } c) return Matrix3x2.CreateTranslation(c.Size / 2);
            var parent = ParentRect;
            Matrix3x2 parentM;
            Vector2 pMin, pSize;
            if (parent is null)
            {
                var cs = Canvas?.Size ?? new Vector2(Screen.Width, Screen.Height);
                parentM = Matrix3x2.CreateTranslation(cs / 2);
                pMin = -cs / 2; pSize = cs;
            }
            else
            {
                parentM = parent.LocalToCanvas;
                var r = parent.LocalRect;
                pMin = r.Min; pSize = r.Max - r.Min;
            }
            var boxMin = pMin + pSize * _anchorMin;
            var boxSize = pSize * (_anchorMax - _anchorMin);
            var lp = Transform.LocalPosition;
            var pivotPos = boxMin + boxSize * _pivot + _anchoredPosition + new Vector2(lp.X, lp.Y);
            var sc = Transform.LocalScale;
            var local = Matrix3x2.CreateScale(sc.X, sc.Y) * Matrix3x2.CreateRotation(Transform.LocalEulerAngles.Z * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pivotPos);
            return local * parentM;
        }
    }

    /// <summary>Centre of the element in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var r = LocalRect;
            return Vector2.Transform((r.Min + r.Max) / 2, LocalToCanvas);
        }
    }

    /// <summary>Centre of the element in view pixels (origin top-left).</summary>
    public Vector2 ScreenCenter => Canvas is { } c ? c.CanvasToScreen(CanvasCenter) : CanvasCenter;

    public bool ContainsScreenPoint(Vector2 screen)
    {
        var c = Canvas;
        if (c is null) return false;
        if (!Matrix3x2.Invert(LocalToCanvas, out var inv)) return false;
        var p = Vector2.Transform(c.ScreenToCanvas(screen), inv);
        var r = LocalRect;
        return p.X >= r.Min.X && p.X <= r.Max.X && p.Y >= r.Min.Y && p.Y <= r.Max.Y;
    }
}

/// <summary>Fades and gates a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;
    public float Alpha { get => _alpha; set { _alpha = Math.Clamp(value, 0, 1); VisualChanges.Mark(); } }
    private bool _interactable = true;

    /// <summary>Off: the controls below stop taking presses and show their disabled tint at once.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            Selectable.RefreshTintsUnder(SceneObject);
        }
    }

    public bool BlocksRaycasts { get; set { if (field != value) { field = value; UISystem.TargetsChanged(); } } } = true;
}
