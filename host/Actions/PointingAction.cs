using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Bobs a tutorial hand diagonally between its place and a point up and to the left, for ever.</summary>
public class PointingAction : Behaviour
{
    /// <summary>World units per second (x1000 on a UI element, whose units are canvas units).</summary>
    public float actionSpeed = 0.035f;
    public float actionOffset = 0.005f;
    public Vector3 startPos;
    public Vector3 endPos;
    public bool movingToStartPos;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() != null)
        {
            actionSpeed *= 1000f;
            actionOffset *= 1000f;
        }
        startPos = Transform.LocalPosition;
        endPos = startPos + new Vector3(-actionOffset, actionOffset, 0);
    }

    private float _pending;
    private double _shown = double.MinValue;

    /// <summary>Moves at the idle decorations' pace: each step covers the way of the frames since the last
    /// one, up to the end it heads for (so both ends are always shown), then turns.</summary>
    protected override void Update()
    {
        _pending += actionSpeed * Time.DeltaTime;
        if (!IdleDecoration.Due(ref _shown)) return;
        var target = movingToStartPos ? startPos : endPos;
        var p = MoveTowards(Transform.LocalPosition, target, _pending);
        _pending = 0;
        Transform.LocalPosition = p;
        if (Vector3.DistanceSquared(p, target) < 1e-10f) movingToStartPos = !movingToStartPos;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxStep || len < 1e-9f ? to : from + d / len * maxStep;
    }
}
