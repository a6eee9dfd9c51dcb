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

    /// <summary>All visible graphics in draw order (canvases by sorting order, then hierarchy order).</summary>
    public static List<Graphic> DrawOrder()
    {
        Order.Clear();
        foreach (var c in Canvas.All.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortingOrder))
            Collect(c.SceneObject);
        return Order;

        static void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var comp in o.Components)
                if (comp is Graphic g && g.IsActiveAndEnabled) Order.Add(g);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject);
        }
    }

    internal static void Process()
    {
        var pos = Input.PointerPosition;
        Hit = null;
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.RaycastTarget || !Blocks(g)) continue;
            if (g.RectTransform.ContainsScreenPoint(pos)) { Hit = g; break; }
        }
        var e = new PointerEvent(pos);
        Component? target = Hit != null ? FindHandler<IPointerDownHandler>(Hit.SceneObject) ?? FindHandler<IPointerClickHandler>(Hit.SceneObject) : null;
        if (Hit is null) target = WorldTarget(pos);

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
            foreach (var c in t.SceneObject.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return c;
        return null;
    }

    private static Component? WorldTarget(Vector2 screen)
    {
        var cam = Rendering.Camera.Main;
        if (cam is null) return null;
        var p = cam.ScreenToWorldPoint(screen);
        foreach (var col in Physics.Physics2D.OverlapPointAll(new Vector2(p.X, p.Y)))
        {
            var h = FindHandler<IPointerDownHandler>(col.SceneObject) ?? FindHandler<IPointerClickHandler>(col.SceneObject);
            if (h != null) return h;
        }
        return null;
    }

    internal static void Reset()
    {
        Hit = null;
        _pressed = null;
        _hovered = null;
        Canvas.All.Clear();
        Button.ResetStatics();
    }
}
