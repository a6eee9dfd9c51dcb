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
    /// <summary>The tutorial's hand glides out from the launcher to its target in this long, starting with
    /// a tick of the clock (sharing its redraw), then rests there, the aim line showing the shot, until it
    /// is hidden <see cref="HandShownSeconds"/> (whole seconds, so again with a tick) after it showed.</summary>
    private const float HandGlideSeconds = 0.5f;
    private const float HandShownSeconds = 3f;
    private const float SwapTurnSeconds = 0.5f;
    /// <summary>When the swap hint turns its second half.</summary>
    private const float HintSecondTurnAt = 3f;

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

    /// <summary>The hint fades in with a half turn, turns the other half at 3 s and fades out by 6 s; the
    /// tutorial's fades in with a half turn as the hand glides out and goes with the hand. Each move is a
    /// short snap, so a waiting screen redraws for a few beats, then rests.</summary>
    private static (float Angle, float Alpha) SwapIndicatorAt(bool tutorial, float t, out bool over)
    {
        static float K(Ease e, float t, float from, float span) => Easing.Evaluate(e, Math.Clamp((t - from) / span, 0, 1));
        if (!tutorial)
        {
            over = t >= 6f;
            var alpha = t < 5.5f ? K(Ease.OutQuad, t, 0, 0.5f) : 1 - K(Ease.OutQuad, t, 5.5f, 0.5f);
            var turn = t < HintSecondTurnAt ? 180f * K(Ease.OutQuint, t, 0, SwapTurnSeconds) : 180f + 180f * K(Ease.OutQuint, t, HintSecondTurnAt, SwapTurnSeconds);
            return (-turn, SwapIndicatorAlpha * alpha);
        }
        // The hand's showing hides it; ending here is only a fallback.
        over = t >= HandShownSeconds + 0.5f;
        return (180f * K(Ease.OutQuint, t, 0, HandGlideSeconds), SwapIndicatorAlpha * K(Ease.InBounce, t, 0, HandGlideSeconds));
    }

    /// <summary>The hint's second turn is shown as it starts, not on the next beat.</summary>
    private static bool SwapMoveStarts(bool tutorial, float before, float now) =>
        !tutorial && before < HintSecondTurnAt && now >= HintSecondTurnAt;

    /// <summary>Moves the shown swap indicator on; what is seen changes on the idle beat only.</summary>
    private void StepSwapIndicator()
    {
        if (_swapIndicator is not { SceneObject.ActiveSelf: true } || _swapSince < 0) return;
        var before = _swapSince;
        _swapSince += Time.DeltaTime;
        if (IdleDecoration.Due(ref _swapShown) | SwapMoveStarts(_swapIsTutorial, before, _swapSince)) PresentSwapIndicator();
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
        var first = true;
        while (!TutorialCompleted && _state != GameState.GameOver)
        {
            // The first showing starts with the clock's first digits; later ones wait for its next tick.
            if (!first) yield return WaitForClockTick();
            first = false;
            if (TutorialCompleted || _state == GameState.GameOver) yield break;
            var hand = _handIndicator.Transform;
            _handIndicator.SetActive(true);
            _handIndicatorTarget?.SetActive(true);
            if (_handIndicatorTarget != null) _handIndicatorTarget.Transform.Position = _handIndicatorTargetPos;
            _handHome = hand.Position;
            StartSwapTutorialIndicator();
            var shown = double.MinValue;
            for (var t = 0f; t < HandShownSeconds && !TutorialCompleted; t += Time.DeltaTime)
            {
                if (IdleDecoration.Due(ref shown))
                {
                    var x = float.Lerp(_handHome.X, _handIndicatorTargetPos.X, Easing.Evaluate(Ease.OutQuint, Math.Min(t / HandGlideSeconds, 1)));
                    // The eased glide ends slowly: steps under about half a pixel are not worth a redraw.
                    if (MathF.Abs(x - hand.Position.X) >= HandStepMin) hand.Position = hand.Position with { X = x };
                }
                yield return null;
            }
            hand.Position = _handHome;
            if (TutorialCompleted) yield break;
            _handIndicator.SetActive(false);
            _handIndicatorTarget?.SetActive(false);
            if (_swapIsTutorial) ResetHighlightSwapIndicator();
            ClearLine();
            // The pause ends with the wait for the clock's next tick (up to a second more).
            yield return Wait.Seconds(HINT_INTERVAL - 0.5f);
        }
    }

    /// <summary>Waits for the game clock to show its next second (at most a little over one: a held or
    /// stopped clock does not hold the tutorial up).</summary>
    private static IEnumerator WaitForClockTick()
    {
        var shownSecond = HudCanvasBS.hud?._timeLeft;
        for (var waited = 0f; waited < 1.1f && HudCanvasBS.hud?._timeLeft == shownSecond; waited += Time.DeltaTime)
            yield return null;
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
