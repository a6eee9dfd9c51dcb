using System.Numerics;
using Engine;

/// <summary>Pops a speech bubble up from nothing to the scale it had when enabled.</summary>
public class MessageAction : Behaviour
{
    public float actionSpeed = 12f;
    public Vector3 startScale = Vector3.Zero;
    /// <summary>Taken from the object when enabled, unless it is zero (a bubble hidden while shrunk keeps its size).</summary>
    public Vector3 endScale = Vector3.One;
    public bool scalingToEnd;

    protected override void OnEnable()
    {
        if (!Approach.IsZero(Transform.LocalScale)) endScale = Transform.LocalScale;
    }

    public void StartAction()
    {
        Transform.LocalScale = startScale;
        scalingToEnd = true;
    }

    protected override void Update()
    {
        if (!scalingToEnd) return;
        var s = Approach.Lerp(Transform.LocalScale, endScale, actionSpeed);
        Transform.LocalScale = s;
        if (s.X >= 0.9f * endScale.X && s.Y >= 0.9f * endScale.Y)
        {
            Transform.LocalScale = endScale;
            scalingToEnd = false;
        }
    }
}
