using System.Numerics;
using Engine;

/// <summary>Pops a panel open and closed with a small overshoot; calls back when either ends.</summary>
public class BounceAction : Behaviour
{
    private enum Phase { None, Grow, Settle }

    public float actionSpeed = 20f;
    public float bounceFactor = 0.15f;
    public Vector3 startScale;
    /// <summary>The open scale, taken from the object when enabled (never a zero scale).</summary>
    public Vector3 endScale = Vector3.One;
    public bool scalingToEnd;
    public bool scalingToStart;
    /// <summary>True in the second half of a move: after the overshoot.</summary>
    public bool bounceEffect;
    public Action? openCompleteCallback;
    public Action? closeCompleteCallback;

    protected override void OnEnable()
    {
        // A panel enabled again while shrunk to zero keeps the open scale it had; a zero end scale
        // would make the opening stall and never call back.
        if (!Approach.IsZero(Transform.LocalScale)) endScale = Transform.LocalScale;
        startScale = Vector3.Zero;
        Transform.LocalScale = startScale;
        scalingToEnd = scalingToStart = bounceEffect = false;
    }

    private Vector3 Overshoot => new(endScale.X + bounceFactor, endScale.Y + bounceFactor, endScale.Z);

    public void OpenAction()
    {
        Transform.LocalScale = startScale;
        scalingToStart = false;
        bounceEffect = false;
        scalingToEnd = true;
    }

    public void CloseAction()
    {
        Transform.LocalScale = endScale;
        scalingToEnd = false;
        bounceEffect = false;
        scalingToStart = true;
    }

    protected override void Update()
    {
        if (scalingToEnd) Opening();
        else if (scalingToStart) Closing();
    }

    private void Opening()
    {
        var s = Transform.LocalScale;
        if (!bounceEffect)
        {
            s = Approach.Slerp(s, Overshoot, Approach.Fraction(actionSpeed));
            Transform.LocalScale = s;
            if (s.X >= endScale.X + 0.8f * bounceFactor && s.Y >= endScale.Y + 0.8f * bounceFactor)
            {
                Transform.LocalScale = Overshoot;
                bounceEffect = true;
            }
            return;
        }
        s = Vector3.Lerp(s, endScale, Approach.Fraction(actionSpeed * 1.25f));
        Transform.LocalScale = s;
        if (s.X <= AtMost(endScale.X) && s.Y <= AtMost(endScale.Y))
        {
            Transform.LocalScale = endScale;
            scalingToEnd = false;
            bounceEffect = false;
            openCompleteCallback?.Invoke();
        }
    }

    private void Closing()
    {
        var s = Transform.LocalScale;
        if (!bounceEffect)
        {
            s = Vector3.Lerp(s, Overshoot, Approach.Fraction(actionSpeed * 1.25f));
            Transform.LocalScale = s;
            if (s.X >= endScale.X + 0.8f * bounceFactor && s.Y >= endScale.Y + 0.8f * bounceFactor)
            {
                Transform.LocalScale = Overshoot;
                bounceEffect = true;
            }
            return;
        }
        s = Approach.Slerp(s, startScale, Approach.Fraction(actionSpeed));
        Transform.LocalScale = s;
        if (s.X <= 0.05f && s.Y <= 0.05f)
        {
            Transform.LocalScale = endScale;
            scalingToStart = false;
            bounceEffect = false;
            closeCompleteCallback?.Invoke();
        }
    }

    // "At most 1.05 x the end scale", with a hair of slack so the approach always arrives.
    private static float AtMost(float end) => 1.05f * end + 1e-4f;
}
