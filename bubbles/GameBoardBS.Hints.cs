using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>What guides the player: the hints every 4 s and the playable tutorial's hand.</summary>
public sealed partial class GameBoardBS
{
    public const float HINT_INTERVAL = 4f;
    private const int HintRows = 9;
    private const float SwapIndicatorAlpha = 0.55f;
    private const float HandStepMin = 0.01f;

    public List<BallBS>? highlightBalls;
    public SpriteRenderer? _swapIndicator;
    // The swap indicator's turn and fade follow the time since it was shown, stepped on the idle beat.
    private float _swapSince = -1;
    private bool _swapIsTutorial;
    private double _swapShown = double.MinValue;
    public SceneObject? _handIndicator;
    public SceneObject? _handIndicatorTarget;
    public Vector3 _handIndicatorTargetPos;
    private Vector3 _handHome;
    private RoutineHandle? _hintRoutine;

    public static bool TutorialCompleted => Prefs.GetInt(Constants.BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_FALSE) == Constants.PP_TRUE;

    private void CompleteTutorial()
    {
        Prefs.SetInt(Constants.BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
        Prefs.Save();
        _handIndicator?.SetActive(false);
        _handIndicatorTarget?.SetActive(false);
        ClearLine();
        ResetHighlightSwapIndicator(force: true);
    }

    private void ScheduleHints()
    {
        _hintRoutine?.Stop();
        _hintRoutine = StartRoutine(HintsRoutine());
    }

    private IEnumerator HintsRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(HINT_INTERVAL);
            if (_state == GameState.GameOver || isLevelComplete) yield break;
            StartHelpingIndicatorAnimation();
        }
    }

    public void StartHelpingIndicatorAnimation()
    {
        if (isLevelComplete || _state != GameState.Playing || _lockControl || _fallingBallsCount > 0 || isHotPotModeActive || !TutorialCompleted) return;
        HighlightPossibleComboBalls();
        if (highlightBalls is null) HighlightPossibleSwap();
    }

    private BallBS? FindComboBall(BallType type)
    {
        var lowest = -1;
        for (var y = HEIGHT - 1; y >= 0; y--) if (!isEmptyRow(y)) { lowest = y; break; }
        if (lowest < 0) return null;
        for (var y = lowest; y >= Math.Max(0, lowest - HintRows + 1); y--)
            for (var x = 11; x >= 0; x--)
                if (_BALLS[x, y] is { IsConnected: true } b && b.Type == type && IsComboPossibleAround(b)) return b;
        return null;
    }

    public void HighlightPossibleComboBalls()
    {
        if (highlightBalls != null || _prepareBall is null) return;
        if (FindComboBall(_prepareBall.Type) is { } b) SelectComboPossibleBalls(b);
    }

    public void HighlightPossibleSwap()
    {
        if (_swapIndicator is null || _swapIndicator.SceneObject.ActiveSelf || _prepareBall_2 is null) return;
        if (FindComboBall(_prepareBall_2.Type) is null) return;
        StartSwapHelpingIndicationAnimation();
    }

    public void StartSwapHelpingIndicationAnimation()
    {
        if (_swapIndicator is null) return;
        ShowSwapIndicator(tutorial: false);
    }

    public bool IsComboPossibleAround(BallBS ball)
    {
        var s = 0;
        var f = 0;
        BoardPosition c = default;
        foreach (var p in ball.AroundBallsPos)
        {
            if (GetBall(p) is { } other)
            {
                if (other.Type == ball.Type) s++;
                continue;
            }
            if (p.X < 1 || p.X > WIDTH || p.Y < 1 || p.Y < ball.Y) continue;
            f++;
            c = p;
        }
        if (s == 0 || f == 0) return false;
        if (f == 1 && c.X == WIDTH) return false;
        if (f >= 3) return true;
        return IsEmptyAround(c);
    }

    public bool IsEmptyAround(BoardPosition c)
    {
        BoardPosition[] cells = c.Y % 2 == 1
            ? [new(c.X - 1, c.Y + 1), new(c.X, c.Y + 1), new(c.X - 1, c.Y), new(c.X + 1, c.Y)]
            : [new(c.X, c.Y + 1), new(c.X + 1, c.Y + 1), new(c.X + 1, c.Y), new(c.X + 1, c.Y - 1)];
        return cells.Count(p => !HasBall(p) && p.Y >= 1 && p.Y >= c.Y) > 1;
    }

    public void SelectComboPossibleBalls(BallBS ball)
    {
        highlightBalls = CollectGroup(ball);
        foreach (var b in highlightBalls) b.SetHighlighted(true);
    }

    public void ResetHighlightBalls()
    {
        if (highlightBalls is null) return;
        foreach (var b in highlightBalls) if (!b.IsDestroyed) b.SetHighlighted(false);
        highlightBalls = null;
    }

    public void ResetHighlightSwapIndicator(bool force = false)
    {
        if (_swapIndicator is null || (!force && !_swapIndicator.SceneObject.ActiveSelf)) return;
        _swapSince = -1;
        _swapIndicator.Color = _swapIndicator.Color with { A = 0 };
        _swapIndicator.Transform.LocalEulerAngles = Vector3.Zero;
        _swapIndicator.SceneObject.SetActive(false);
    }

    private void ShowSwapIndicator(bool tutorial)
    {
        _swapIndicator!.SceneObject.SetActive(true);
        _swapIsTutorial = tutorial;
        _swapSince = 0;
        _swapShown = double.MinValue;
        PresentSwapIndicator();
    }

    /// <summary>The hint turns once in 6 s, fading in and out; the tutorial's turns twice by halves, then fades.</summary>
    private static (float Angle, float Alpha) SwapIndicatorAt(bool tutorial, float t, out bool over)
    {
        static float K(Ease e, float t, float from, float span) => Easing.Evaluate(e, Math.Clamp((t - from) / span, 0, 1));
        if (!tutorial)
        {
            over = t >= 6f;
            var alpha = t < 5.5f ? K(Ease.OutQuad, t, 0, 0.5f) : 1 - K(Ease.OutQuad, t, 5.5f, 0.5f);
            return (-360f * Math.Min(t / 6f, 1f), SwapIndicatorAlpha * alpha);
        }
        over = t >= 2.6f;
        var fade = t < 2.1f ? K(Ease.InBounce, t, 0, 0.5f) : 1 - K(Ease.OutQuad, t, 2.1f, 0.5f);
        var angle = t < 1.25f ? 180f * K(Ease.OutQuint, t, 0.5f, 0.75f) : 180f + 180f * K(Ease.OutQuint, t, 1.35f, 0.75f);
        return (angle, SwapIndicatorAlpha * fade);
    }

    /// <summary>Moves the shown swap indicator on; what is seen changes on the idle beat only.</summary>
    private void StepSwapIndicator()
    {
        if (_swapIndicator is not { SceneObject.ActiveSelf: true } || _swapSince < 0) return;
        _swapSince += Time.DeltaTime;
        if (IdleDecoration.Due(ref _swapShown)) PresentSwapIndicator();
    }

    private void PresentSwapIndicator()
    {
        if (_swapIndicator is null) return;
        var (angle, alpha) = SwapIndicatorAt(_swapIsTutorial, _swapSince, out var over);
        if (over)
        {
            _swapSince = -1;
            _swapIndicator.SceneObject.SetActive(false);
            return;
        }
        _swapIndicator.Color = _swapIndicator.Color with { A = alpha };
        _swapIndicator.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>The swap indicator is turning (a swap hint or the tutorial).</summary>
    public bool SwapHintShown => _swapIndicator is { SceneObject.ActiveSelf: true };

    public void StartPlayableTutorialAnimation() => StartRoutine(TutorialRoutine());

    private IEnumerator TutorialRoutine()
    {
        if (_handIndicator is null) yield break;
        while (!TutorialCompleted && _state != GameState.GameOver)
        {
            var hand = _handIndicator.Transform;
            _handIndicator.SetActive(true);
            _handIndicatorTarget?.SetActive(true);
            if (_handIndicatorTarget != null) _handIndicatorTarget.Transform.Position = _handIndicatorTargetPos;
            _handHome = hand.Position;
            StartSwapTutorialIndicator();
            // Out to the target and back, 1.5 s each way, moved on the idle beat.
            var shown = double.MinValue;
            for (var t = 0f; t < 3f && !TutorialCompleted; t += Time.DeltaTime)
            {
                if (IdleDecoration.Due(ref shown))
                {
                    var k = Easing.Evaluate(Ease.OutQuint, t < 1.5f ? t / 1.5f : (t - 1.5f) / 1.5f);
                    var x = t < 1.5f ? float.Lerp(_handHome.X, _handIndicatorTargetPos.X, k) : float.Lerp(_handIndicatorTargetPos.X, _handHome.X, k);
                    // The eased legs end slowly: steps under about half a pixel are not worth a redraw.
                    if (MathF.Abs(x - hand.Position.X) >= HandStepMin) hand.Position = hand.Position with { X = x };
                }
                yield return null;
            }
            hand.Position = _handHome;
            if (TutorialCompleted) yield break;
            _handIndicator.SetActive(false);
            _handIndicatorTarget?.SetActive(false);
            ClearLine();
            yield return Wait.Seconds(HINT_INTERVAL);
        }
    }

    private void StartSwapTutorialIndicator()
    {
        if (_swapIndicator is null) return;
        ShowSwapIndicator(tutorial: true);
    }

    /// <summary>While the tutorial's hand is shown, the aim line follows it as if the player aimed there.</summary>
    private void AimAtHand()
    {
        if (_handIndicator is null || _prepareBall is null) return;
        AimAt(_handIndicator.Transform.Position);
    }
}
