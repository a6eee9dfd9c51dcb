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

    public List<BallBS>? highlightBalls;
    public SpriteRenderer? _swapIndicator;
    private Sequence? _swapIndicatorSequence;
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
        var t = _swapIndicator.Transform;
        _swapIndicator.SceneObject.SetActive(true);
        _swapIndicator.Color = _swapIndicator.Color with { A = 0 };
        t.LocalEulerAngles = Vector3.Zero;
        _swapIndicatorSequence = Tweens.Sequence();
        _swapIndicatorSequence.Append(_swapIndicator.TweenFade(SwapIndicatorAlpha, 0.5f))
            .AppendInterval(4.5f)
            .Append(_swapIndicator.TweenFade(0, 0.5f))
            .Insert(0, t.TweenLocalRotate(new Vector3(0, 0, -360), 6f).SetEase(Ease.Linear))
            .AppendCallback(() => _swapIndicator.SceneObject.SetActive(false));
        _swapIndicatorSequence.SetTarget(_swapIndicator);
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
        _swapIndicatorSequence?.Kill();
        _swapIndicatorSequence = null;
        Tweens.Kill(_swapIndicator);
        Tweens.Kill(_swapIndicator.Transform);
        _swapIndicator.Color = _swapIndicator.Color with { A = 0 };
        _swapIndicator.Transform.LocalEulerAngles = Vector3.Zero;
        _swapIndicator.SceneObject.SetActive(false);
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
            var done = false;
            var seq = Tweens.Sequence();
            seq.Append(hand.TweenMoveX(_handIndicatorTargetPos.X, 1.5f).SetEase(Ease.OutQuint))
                .Append(hand.TweenMoveX(_handHome.X, 1.5f).SetEase(Ease.OutQuint))
                .AppendCallback(() => done = true);
            seq.SetTarget(hand);
            yield return Wait.Until(() => done || TutorialCompleted);
            if (TutorialCompleted) { Tweens.Kill(hand); hand.Position = _handHome; yield break; }
            _handIndicator.SetActive(false);
            _handIndicatorTarget?.SetActive(false);
            ClearLine();
            yield return Wait.Seconds(HINT_INTERVAL);
        }
    }

    private void StartSwapTutorialIndicator()
    {
        if (_swapIndicator is null) return;
        var t = _swapIndicator.Transform;
        _swapIndicator.SceneObject.SetActive(true);
        _swapIndicator.Color = _swapIndicator.Color with { A = 0 };
        t.LocalEulerAngles = Vector3.Zero;
        _swapIndicatorSequence = Tweens.Sequence();
        _swapIndicatorSequence.Append(_swapIndicator.TweenFade(SwapIndicatorAlpha, 0.5f).SetEase(Ease.InBounce))
            .Append(t.TweenLocalRotate(new Vector3(0, 0, 180), 0.75f).SetEase(Ease.OutQuint))
            .AppendInterval(0.1f)
            .Append(t.TweenLocalRotate(new Vector3(0, 0, 360), 0.75f).SetEase(Ease.OutQuint))
            .Append(_swapIndicator.TweenFade(0, 0.5f))
            .AppendCallback(() => _swapIndicator.SceneObject.SetActive(false));
        _swapIndicatorSequence.SetTarget(_swapIndicator);
    }

    /// <summary>While the tutorial's hand is shown, the aim line follows it as if the player aimed there.</summary>
    private void AimAtHand()
    {
        if (_handIndicator is null || _prepareBall is null) return;
        AimAt(_handIndicator.Transform.Position);
    }
}
