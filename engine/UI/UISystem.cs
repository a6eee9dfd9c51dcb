using System.Numerics;

namespace Engine.UI;

/// <summary>Routes the pointer to the topmost UI element first. While the pointer is over UI, world
/// input is blocked (<see cref="PointerOverUI"/>); otherwise a press on a collider goes to the
/// pointer handlers on its object (the world's "press on a collider").</summary>
public static class UISystem
{
    private static readonly List<Graphic> Order = new();
    private static Component? _pressed;
    private static Component? _hovered;

    /// <summary>The topmost raycast target under the pointer this frame, if any.</summary>
    public static Graphic? Hit { get; private set; }
    public static bool PointerOverUI => Hit != null;

    private static readonly List<Canvas> SortedCanvases = new();
    private static readonly List<Physics.Collider2D> WorldHits = new();

    /// <summary>The visual change the draw order was collected at: every change to what it depends on (objects
    /// shown or hidden, components added, enabled or destroyed, parents and sibling order, canvas sorting)
    /// marks a visual change, so a still scene keeps its order instead of walking every object each pass.</summary>
    private static long _orderVersion = long.MinValue;

    /// <summary>What the pointer's target was found from last time; while all of it is the same, so is the target.</summary>
    private static TargetKey _targetKey;
    private static Component? _target;
    private static long _targetsVersion;

    private readonly record struct TargetKey(Vector2 Pointer, long Visual, long Physics, long Targets, Rendering.Camera? Camera, bool Valid);

    /// <summary>A graphic's raycast target or a group's raycast blocking changed: nothing visible, but the
    /// pointer's target must be found again.</summary>
    internal static void TargetsChanged() => _targetsVersion++;

    /// <summary>All visible graphics in draw order: root canvases by sorting order (equal orders in creation
    /// order), then hierarchy order within each; a canvas inside another is drawn in its place in the hierarchy.
    /// The list is reused: read it before the next call.</summary>
    public static List<Graphic> DrawOrder()
    {
        var version = VisualChanges.Version;
        if (version == _orderVersion) return Order;
        _orderVersion = long.MinValue;
        Order.Clear();
        SortedCanvases.Clear();
        foreach (var c in Canvas.All)
        {
            if (!c.IsActiveAndEnabled || c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() != null) continue;
            var at = SortedCanvases.Count;
            while (at > 0 && SortedCanvases[at - 1].SortingOrder > c.SortingOrder) at--;
            SortedCanvases.Insert(at, c);
        }
        foreach (var c in SortedCanvases) Collect(c.SceneObject);
        SortedCanvases.Clear();
        _orderVersion = version;
        return Order;

        static void Collect(SceneObject o)
        {
            foreach (var comp in o.ComponentList)
                if (comp is Graphic g && g.IsActiveAndEnabled) Order.Add(g);
            foreach (var child in o.Transform.ChildList)
                if (child.SceneObject.ActiveSelf) Collect(child.SceneObject);
        }
    }

    internal static void Process()
    {
        var pos = Input.PointerPosition;
        // The hit test walks every graphic (and asks the physics world): on a pass where neither the pointer
        // nor anything it could land on changed, the last pass's answer stands.
        var key = new TargetKey(pos, VisualChanges.Version, Physics.Physics2D.Changes, _targetsVersion, Rendering.Camera.Main, true);
        if (key != _targetKey)
        {
            _targetKey = default;
            _target = FindTarget(pos);
            _targetKey = key;
        }
        var target = _target;
        var e = new PointerEvent(pos);

        if (target != _hovered)
        {
            if (_hovered is IPointerExitHandler ex && !_hovered.IsDestroyed) ex.OnPointerExit(e);
            _hovered = target;
            if (_hovered is IPointerEnterHandler en) en.OnPointerEnter(e);
        }

        if (Input.PointerDown)
        {
            _pressed = target;
            if (target is IPointerDownHandler d) d.OnPointerDown(e);
        }
        else if (Input.PointerHeld && _pressed is IDragHandler drag && !_pressed.IsDestroyed)
            drag.OnDrag(e);

        if (Input.PointerUp && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed.IsDestroyed) return;
            if (pressed is IPointerUpHandler u) u.OnPointerUp(e);
            if (pressed is IPointerClickHandler click && (pressed == target || IsAncestorHandler(pressed, Hit)))
                click.OnPointerClick(e);
        }
    }

    /// <summary>The handler the pointer is over: the topmost raycast target's (setting <see cref="Hit"/>), else
    /// the world's under it.</summary>
    private static Component? FindTarget(Vector2 pos)
    {
        Hit = null;
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.RaycastTarget || !Blocks(g)) continue;
            if (g.RectTransform.ContainsScreenPoint(pos)) { Hit = g; break; }
        }
        if (Hit != null) return FindHandler<IPointerDownHandler>(Hit.SceneObject) ?? FindHandler<IPointerClickHandler>(Hit.SceneObject);
        return WorldTarget(pos);
    }

    private static bool IsAncestorHandler(Component handler, Graphic? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == handler.SceneObject) return true;
        return false;
    }

    private static bool Blocks(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return false;
        return true;
    }

    private static Component? FindHandler<T>(SceneObject o) where T : class
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.SceneObject.ComponentList)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return c;
        return null;
    }

    /// <summary>The handler of the collider drawn on top under the pointer: by its renderer's sorting layer and
    /// order (as the player sees it; the object's own renderer, else its first child's), then nearest the
    /// camera; a collider without any renderer counts as drawn at layer "Default", order 0.</summary>
    private static Component? WorldTarget(Vector2 screen)
    {
        var cam = Rendering.Camera.Main;
        if (cam is null) return null;
        var p = cam.ScreenToWorldPoint(screen);
        Physics.Physics2D.OverlapPointNonAlloc(new Vector2(p.X, p.Y), WorldHits);
        Component? found = null;
        int bestLayer = 0, bestOrder = 0;
        foreach (var col in WorldHits)
        {
            var h = FindHandler<IPointerDownHandler>(col.SceneObject) ?? FindHandler<IPointerClickHandler>(col.SceneObject);
            if (h is null) continue;
            // A collider often sits on an object whose picture is drawn by a child (a card's face): rank it by that.
            var r = col.SceneObject.GetComponent<Rendering.Renderer>() ?? col.SceneObject.GetComponentInChildren<Rendering.Renderer>();
            var layer = r?.SortingLayerOrder ?? 0;
            var order = r?.SortingOrder ?? 0;
            // Hits come nearest the camera first, so on a tie the earlier one stays.
            if (found != null && (layer < bestLayer || (layer == bestLayer && order <= bestOrder))) continue;
            found = h;
            bestLayer = layer;
            bestOrder = order;
        }
        WorldHits.Clear();
        return found;
    }

    internal static void Reset()
    {
        Hit = null;
        _target = null;
        _targetKey = default;
        _orderVersion = long.MinValue;
        Order.Clear();
        _pressed = null;
        _hovered = null;
        Canvas.All.Clear();
        Button.ResetStatics();
    }
}
