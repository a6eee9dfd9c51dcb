using System.Numerics;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>The row of the four most recently called balls, newest at <see cref="startPosition"/>, older
/// ones further left; each ball eases into its place.</summary>
public sealed class HorizontalLayout : Singleton<HorizontalLayout>
{
    public const int MaxBalls = 4;

    public Vector2 size = new(0.55f, 0.55f);
    public Vector2 cell = new(6, 0);
    public RectTransform startPosition = null!;
    public float speed = 12;
    public readonly List<RectTransform> _Elements = new();
    public List<RectTransform> elements = new();

    /// <summary>Takes the ball's visual into the row; a fifth ball sends the oldest out.</summary>
    public void Add(UIBall ball) => Take(ball.Visual, destroyOldest: false);

    public void AddOne(RectTransform element) => Take(element, destroyOldest: true);

    public void Destroy(RectTransform element)
    {
        if (!_Elements.Remove(element)) return;
        SceneObject.Destroy(element.SceneObject);
        Rebuild();
    }

    private void Take(RectTransform element, bool destroyOldest)
    {
        Reparent(element);
        _Elements.Add(element);
        if (_Elements.Count > MaxBalls)
        {
            var oldest = _Elements[0];
            _Elements.RemoveAt(0);
            if (destroyOldest) SceneObject.Destroy(oldest.SceneObject);
            else if (oldest.SceneObject.GetComponent<Animator>() is { } a) a.SetTrigger("Exit");
            else SceneObject.Destroy(oldest.SceneObject);
        }
        Rebuild();
    }

    /// <summary>Moves an element under the row, keeping where it is on screen.</summary>
    private void Reparent(RectTransform element)
    {
        var at = element.CanvasCenter;
        element.Transform.SetParent(startPosition.Transform.Parent, false);
        element.AnchorMin = element.AnchorMax = BingoUi.Center;
        element.Pivot = BingoUi.Center;
        element.Transform.LocalPosition = Vector3.Zero;
        var parentCenter = startPosition.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!.CanvasCenter;
        element.AnchoredPosition = at - parentCenter;
        element.Transform.SetAsLastSibling();
    }

    private void Rebuild()
    {
        elements = Enumerable.Reverse(_Elements).ToList();
    }

    protected override void Update()
    {
        var k = Math.Clamp(speed * Time.DeltaTime, 0, 1);
        var target = startPosition.SizeDelta;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.IsDestroyed) continue;
            var goal = new Vector2(startPosition.AnchoredPosition.X - i * (cell.X + target.X), startPosition.AnchoredPosition.Y);
            e.AnchoredPosition = Snap(Vector2.Lerp(e.AnchoredPosition, goal, k), goal);
            e.SizeDelta = Snap(Vector2.Lerp(e.SizeDelta, target, k), target);
            if (e.Transform.ChildCount > 0)
            {
                var child = e.Transform.GetChild(0);
                var s = Snap(Vector2.Lerp(new Vector2(child.LocalScale.X, child.LocalScale.Y), size, k), size, 1e-6f);
                child.LocalScale = new Vector3(s.X, s.Y, 1);
            }
        }
    }

    // An eased value that is close enough lands on its target, so a still row is not redrawn.
    private static Vector2 Snap(Vector2 v, Vector2 target, float epsilon = 0.01f) => Vector2.DistanceSquared(v, target) < epsilon ? target : v;
}
