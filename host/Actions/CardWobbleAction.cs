using System.Numerics;
using Engine;

/// <summary>
/// The refused card's wobble: the card's first child rocks about its own first child's position,
/// through a row of shrinking turns (targets are the local rotation's quaternion z), then settles back.
/// </summary>
public class CardWobbleAction : Behaviour
{
    public float actionSpeed = 280f;
    public float[] wobbleTargetValues = [0.08f, -0.075f, 0.06f, -0.055f, 0.0f];
    public int currentWobbleTargetIndex;
    private bool _done;

    /// <summary>Starts a fresh wobble on a card's first child; a wobble already running there is removed first.</summary>
    public static CardWobbleAction? Wobble(SceneObject card)
    {
        if (card.Transform.ChildCount == 0) return null;
        return card.Transform.GetChild(0).SceneObject.AddComponent<CardWobbleAction>();
    }

    // However the wobble was added, one already running on this object gives way to the fresh one.
    protected override void Awake()
    {
        foreach (var old in SceneObject.GetComponents<CardWobbleAction>())
            if (old != this) old.DestroyAction();
    }

    protected override void Update()
    {
        if (_done) return;
        if (currentWobbleTargetIndex >= wobbleTargetValues.Length) { DestroyAction(); return; }
        var i = currentWobbleTargetIndex;
        var t = wobbleTargetValues[i];
        var forward = t >= 0;
        var degrees = Time.DeltaTime * actionSpeed * (1f - 0.05f * i) * (forward ? 1f : -1f);
        var pivot = Transform.ChildCount > 0 ? Transform.GetChild(0).Position : Transform.Position;
        Transform.RotateAround(pivot, Vector3.UnitZ, degrees);
        var z = Transform.LocalRotation.Z;
        if (forward ? z >= t : z <= t)
        {
            currentWobbleTargetIndex++;
            if (currentWobbleTargetIndex >= wobbleTargetValues.Length) DestroyAction();
        }
    }

    /// <summary>Puts the object back where it sat and removes the action.</summary>
    public void DestroyAction()
    {
        if (_done) return;
        _done = true;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalEulerAngles = Vector3.Zero;
        Destroy(this);
    }
}
