using System.Collections;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>The ball table: the called ball and the history row. Power-ups send it out and bring it back;
/// it only fades, so the called ball's countdown keeps its place.</summary>
public sealed class BallTable : Singleton<BallTable>
{
    public CanvasGroup group = null!;
    public Template calledBall = null!;
    private RoutineHandle? _fade;

    public static void Exit() => Instance?.FadeTo(0);

    public static void Enter() => Instance?.FadeTo(1);

    private void FadeTo(float alpha)
    {
        StopRoutine(_fade);
        _fade = StartRoutine(Fade(alpha));
    }

    private IEnumerator Fade(float alpha)
    {
        const float seconds = 0.25f;
        var from = group.Alpha;
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            group.Alpha = from + (alpha - from) * (e / seconds);
            yield return null;
        }
        group.Alpha = alpha;
    }

    /// <summary>A copy of a ball's visual joins the history row, starting where the ball is.</summary>
    public static void CopyToHistory(UIBall source)
    {
        var table = Instance;
        var layout = HorizontalLayout.Instance;
        if (table is null || layout is null) return;
        var copy = table.calledBall.Instantiate(source.Transform.Parent).GetComponent<UIBall>()!;
        copy.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = source.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Setup(source.indexV, source.rowV, source.numberV, false);
        copy.animator?.StopClip();
        var visual = copy.Visual;
        visual.Transform.GetChild(0).LocalScale = source.Visual.Transform.GetChild(0).LocalScale;
        layout.AddOne(visual);
        SceneObject.Destroy(copy.SceneObject);
    }
}
