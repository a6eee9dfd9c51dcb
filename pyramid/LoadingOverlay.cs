using System.Collections;
using System.Numerics;
using Engine;

namespace Pyramid;

/// <summary>The loading overlay. It runs its own hide, so the hide survives the scene that asked for it.</summary>
public sealed class LoadingOverlay : Singleton<LoadingOverlay>
{
    public SceneObject? content;

    public void Show() => content?.SetActive(true);
    public void Hide() => content?.SetActive(false);
    public void HideAtEndOfFrame() => StartRoutine(HideRoutine());
    public void Run(IEnumerator routine) => StartRoutine(routine);

    private IEnumerator HideRoutine()
    {
        yield return Wait.EndOfFrame;
        Hide();
    }
}

/// <summary>Turns its object by <see cref="dir"/> degrees per second.</summary>
public sealed class LoadingEffect : Behaviour
{
    public Vector3 dir = new(0, 0, -240);

    protected override void Update() => Transform.LocalEulerAngles += dir * Time.UnscaledDeltaTime;
}
