using System.Numerics;

namespace Engine.Rendering;

/// <summary>Sorting layers by name, drawn in the declared order ("Default" is always there).</summary>
public static class SortingLayers
{
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>Fixes the draw order of the layers, lowest first ("Default" first unless placed), for every
    /// scene alike; renderers already made take their new ranks. Layers used but never declared draw above.</summary>
    public static void Declare(IEnumerable<string> names)
    {
        Names.Clear();
        foreach (var n in names) if (!Names.Contains(n)) Names.Add(n);
        if (!Names.Contains("Default")) Names.Insert(0, "Default");
        foreach (var r in RenderRegistry.Renderers) r.SortingLayerName = r.SortingLayerName;
    }

    public static int Register(string name)
    {
        var i = Names.IndexOf(name);
        if (i >= 0) return i;
        // An undeclared layer ranks by when it was first used, which depends on what ran before: say so.
        Log.Warning($"Sorting layer '{name}' is not declared; it draws above the declared layers.");
        Names.Add(name);
        return Names.Count - 1;
    }

    /// <summary>The draw rank of a layer; an unknown name is registered on first use (after the known ones).</summary>
    public static int Order(string name) => Register(name);

    public static IReadOnlyList<string> All => Names;

    internal static void Reset()
    {
        Names.Clear();
        Names.Add("Default");
    }
}

/// <summary>Anything the backend draws in world space, sorted by layer, then order, then depth.</summary>
public abstract class Renderer : Behaviour
{
    private static long _nextId;
    private string _sortingLayerName = "Default";
    private int _sortingOrder;

    internal long Id { get; } = Interlocked.Increment(ref _nextId);

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; SortingLayerOrder = SortingLayers.Order(_sortingLayerName); VisualChanges.Mark(); }
    }

    public int SortingLayerOrder { get; private set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) { _sortingOrder = value; VisualChanges.Mark(); } }
    }

    /// <summary>Sort key: layer, order, then farther (larger z) first, then creation order.</summary>
    public static int Compare(Renderer a, Renderer b)
    {
        var c = a.SortingLayerOrder.CompareTo(b.SortingLayerOrder);
        if (c != 0) return c;
        c = a._sortingOrder.CompareTo(b._sortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    }

    protected internal override void OnAttached() => RenderRegistry.Add(this);
    protected internal override void OnRemoved() => RenderRegistry.Remove(this);
}

/// <summary>Every renderer, camera and canvas alive, for the backend to walk.</summary>
public static class RenderRegistry
{
    public static List<Renderer> Renderers { get; } = new();
    public static List<Camera> Cameras { get; } = new();

    internal static void Add(Renderer r) => Renderers.Add(r);
    internal static void Remove(Renderer r) => Renderers.Remove(r);

    internal static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        SortingLayers.Reset();
        Camera.ResetMain();
    }
}

public enum CameraClear { SolidColor, Nothing }

/// <summary>An orthographic camera. Screen points are view pixels, origin top-left, y down.</summary>
public sealed class Camera : Behaviour
{
    private float _size = 5f;
    private Color _background = new(0.1f, 0.1f, 0.12f);
    private static Camera? _mainOverride;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get => _size; set { _size = value; VisualChanges.Mark(); } }
    public Color BackgroundColor { get => _background; set { _background = value; VisualChanges.Mark(); } }
    public CameraClear Clear { get; set { field = value; VisualChanges.Mark(); } } = CameraClear.SolidColor;
    public int Depth { get; set { field = value; VisualChanges.Mark(); } }
    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int CullingMask { get; set { field = value; VisualChanges.Mark(); } } = -1;

    public static Camera? Main
    {
        get
        {
            if (_mainOverride is { IsActiveAndEnabled: true }) return _mainOverride;
            Camera? any = null;
            foreach (var c in RenderRegistry.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
        set => _mainOverride = value;
    }

    internal static void ResetMain() => _mainOverride = null;

    public float UnitsPerPixel => 2f * _size / Math.Max(1, Screen.Height);
    public float HalfWidth => _size * Screen.Width / Math.Max(1, Screen.Height);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        return new Vector3(p.X + (screen.X - Screen.Width / 2f) * k, p.Y - (screen.Y - Screen.Height / 2f) * k, 0);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var k = UnitsPerPixel;
        return new Vector2((world.X - p.X) / k + Screen.Width / 2f, -(world.Y - p.Y) / k + Screen.Height / 2f);
    }

    protected internal override void OnAttached() => RenderRegistry.Cameras.Add(this);
    protected internal override void OnRemoved() => RenderRegistry.Cameras.Remove(this);
}

public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Color _color = Color.White;
    private bool _flipX, _flipY;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; VisualChanges.Mark(); } } }
    public Color Color { get => _color; set { if (_color != value) { _color = value; VisualChanges.Mark(); } } }
    public bool FlipX { get => _flipX; set { _flipX = value; VisualChanges.Mark(); } }
    public bool FlipY { get => _flipY; set { _flipY = value; VisualChanges.Mark(); } }

    /// <summary>World-space bounds (axis-aligned, ignoring rotation) of the drawn sprite.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (_sprite is null) return (default, default);
            var s = _sprite.Size * new Vector2(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));
            var p = Transform.Position;
            var min = new Vector2(p.X - s.X * _sprite.Pivot.X, p.Y - s.Y * _sprite.Pivot.Y);
            return (min, min + s);
        }
    }
}

/// <summary>Text drawn in world space (floating score labels and the like).</summary>
public sealed class WorldText : Renderer
{
    private string _text = "";
    private Color _color = Color.White;

    public string Text { get => _text; set { if (_text != value) { _text = value ?? ""; VisualChanges.Mark(); } } }
    public Color Color { get => _color; set { if (_color != value) { _color = value; VisualChanges.Mark(); } } }
    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set { field = value; VisualChanges.Mark(); } } = 0.3f;
    public TextAlign Alignment { get; set { field = value; VisualChanges.Mark(); } } = TextAlign.Center;
    public bool Bold { get; set { field = value; VisualChanges.Mark(); } }
    /// <summary>A dark outline width in world units, for labels over busy backgrounds.</summary>
    public float Outline { get; set { field = value; VisualChanges.Mark(); } }
}

/// <summary>A polyline with a width and a colour ramp from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    public List<Vector3> Positions { get; } = new();
    public float StartWidth { get; set { field = value; VisualChanges.Mark(); } } = 0.05f;
    public float EndWidth { get; set { field = value; VisualChanges.Mark(); } } = 0.05f;
    public Color StartColor { get; set { field = value; VisualChanges.Mark(); } } = Color.White;
    public Color EndColor { get; set { field = value; VisualChanges.Mark(); } } = Color.White;
    public bool UseWorldSpace { get; set { field = value; VisualChanges.Mark(); } } = true;
    public bool Loop { get; set { field = value; VisualChanges.Mark(); } }

    public void SetPositions(IEnumerable<Vector3> points)
    {
        Positions.Clear();
        Positions.AddRange(points);
        VisualChanges.Mark();
    }

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? Positions[i] : Transform.TransformPoint(Positions[i]);
}

/// <summary>Leaves a fading ribbon behind a moving object.</summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Point, double Born)> _points = new();

    /// <summary>How long a point of the trail lives, in seconds.</summary>
    public float Time { get; set; } = 0.25f;
    public float StartWidth { get; set { field = value; VisualChanges.Mark(); } } = 0.1f;
    public float EndWidth { get; set { field = value; VisualChanges.Mark(); } }
    public Color StartColor { get; set { field = value; VisualChanges.Mark(); } } = Color.White;
    public Color EndColor { get; set { field = value; VisualChanges.Mark(); } } = Color.White.WithAlpha(0);
    public bool Emitting { get; set; } = true;
    public float MinVertexDistance { get; set; } = 0.02f;

    public int PointCount => _points.Count;
    public Vector3 GetPoint(int i) => _points[i].Point;
    /// <summary>0 at the head (newest) to 1 at the tail.</summary>
    public float GetAge(int i) => Time <= 0 ? 1 : (float)Math.Clamp((Engine.Time.SimulationTime - _points[i].Born) / Time, 0, 1);

    public void Clear()
    {
        _points.Clear();
        VisualChanges.Mark();
    }

    protected override void LateUpdate()
    {
        var now = Engine.Time.SimulationTime;
        var before = _points.Count;
        // Points are kept oldest first: drop the expired head without a closure.
        var removed = 0;
        while (removed < _points.Count && now - _points[removed].Born > Time) removed++;
        if (removed > 0) _points.RemoveRange(0, removed);
        if (Emitting)
        {
            var pos = Transform.Position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].Point, pos) >= MinVertexDistance)
                _points.Add((pos, now));
        }
        // A ribbon needs two points; while there is one it fades with age. A single point (an emitter
        // resting in place, renewed as it expires) draws nothing, so it changes nothing on screen.
        if (_points.Count >= 2 || before >= 2) VisualChanges.Mark();
    }

    protected override void OnDisable() => _points.Clear();
}
