/*
 * Enabling the component mirrors the object at once; StartAction then waits out the delay, after
 * which Update eases the scale to its goal and destroys the component.
 */
using System.Numerics;
using Engine;

/// <summary>Turns a card in: its x scale runs from -1 to its own scale, then the action removes itself.</summary>
public class FlipXAction : Behaviour
{
    public float actionSpeed = 12f;
    public float delay;
    public Vector3 startScale = new(-1, 1, 1);
    public Vector3 endScale = Vector3.One;
    public bool scalingToEnd;

    protected override void OnEnable()
    {
        // Must be read before the mirrored scale overwrites it below, or the goal would be lost.
        endScale = Transform.LocalScale;
        startScale = new Vector3(-1, 1, 1);
        Transform.LocalScale = startScale;
    }

    public void StartAction() => Invoke(nameof(PlayWithDelay), delay);

    private void PlayWithDelay()
    {
        Transform.LocalScale = startScale;
        scalingToEnd = true;
    }

    protected override void Update()
    {
        if (!scalingToEnd) return;
        var s = Approach.Lerp(Transform.LocalScale, endScale, actionSpeed);
        Transform.LocalScale = s;
        // Ends the easing early: for a goal of 1, x snaps from 0.95 to exactly 1.
        if (s.X >= 0.95f * endScale.X)
        {
            Transform.LocalScale = endScale;
            scalingToEnd = false;
            Destroy(this);
        }
    }
}
