using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>Places a world object at the world point under a screen point (a UI element's centre, or a
/// transform whose x and y are view pixels), copying only the chosen axes.</summary>
public class ScreenToWorldPosition : Behaviour
{
    public bool onUpdate;
    public bool X = true;
    public bool Y = true;
    public bool Z = true;
    public Transform? referencePoint;

    protected override void Start() => Follow();

    protected override void Update()
    {
        if (onUpdate) Follow();
    }

    public void Follow()
    {
        var cam = Camera.Main;
        if (referencePoint is null || cam is null) return;
        var screen = referencePoint.SceneObject.GetComponent<RectTransform>() is { } rt
            ? rt.ScreenCenter
            : new Vector2(referencePoint.Position.X, referencePoint.Position.Y);
        var w = cam.ScreenToWorldPoint(screen);
        var p = Transform.Position;
        Transform.Position = new Vector3(X ? w.X : p.X, Y ? w.Y : p.Y, Z ? w.Z : p.Z);
    }
}

/// <summary>Keeps an object over a world point on screen: a UI element moves its centre there (in canvas
/// units); any other object takes the view pixel coordinates as its position. Only the chosen axes change.</summary>
public class WorldToScreenPosition : Behaviour
{
    public bool onUpdate;
    public bool X = true;
    public bool Y = true;
    public bool Z = true;
    public Transform? referencePoint;

    protected override void Start() => Follow();

    protected override void Update()
    {
        if (onUpdate) Follow();
    }

    public void Follow()
    {
        var cam = Camera.Main;
        if (referencePoint is null || cam is null) return;
        var screen = cam.WorldToScreenPoint(referencePoint.Position);
        var lp = Transform.LocalPosition;
        if (SceneObject.GetComponent<RectTransform>() is { Canvas: { } canvas } rt)
        {
            var delta = canvas.ScreenToCanvas(screen) - rt.CanvasCenter;
            Transform.LocalPosition = new Vector3(X ? lp.X + delta.X : lp.X, Y ? lp.Y + delta.Y : lp.Y, lp.Z);
            return;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(X ? screen.X : p.X, Y ? screen.Y : p.Y, Z ? 0 : p.Z);
    }
}
