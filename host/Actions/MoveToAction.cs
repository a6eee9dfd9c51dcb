using System.Numerics;
using Engine;

/// <summary>Flies an object (a dealt card) to the local position it had when enabled, then removes itself.</summary>
public class MoveToAction : Behaviour
{
    public float actionSpeed = 18f;
    /// <summary>Seconds between <see cref="StartAction"/> and the start of the motion.</summary>
    public float delay;
    public Action? completeCallback;
    public Vector3 endPos;
    public bool movingToEndPos;

    protected override void OnEnable() => endPos = Transform.LocalPosition;

    public void StartAction() => Invoke(nameof(DelayEnded), delay);

    private void DelayEnded() => movingToEndPos = true;

    protected override void Update()
    {
        if (!movingToEndPos) return;
        var p = Approach.Lerp(Transform.LocalPosition, endPos, actionSpeed);
        Transform.LocalPosition = p;
        if (Vector3.DistanceSquared(p, endPos) < 1e-10f)
        {
            movingToEndPos = false;
            completeCallback?.Invoke();
            Destroy(this);
        }
    }
}
