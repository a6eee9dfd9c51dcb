/*
 * Turns the board's events into the panic display. A move's ripe count widens the meter bar and
 * pays a bonus at ten, while the panic count drives the knock-down counter that replaces the panic
 * badge. Start subscribes to the board and keeps the reference, so that OnDestroy removes the same
 * handlers from the same board. The object fields must be filled before Start runs, because it
 * reads the bar's full scale. BonusScore animates the bonus picture, which hides itself when done.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using turvil;

/// <summary>The panic display: the ripe meter that fills with each burst of a move, the "panic" badge
/// while panic time runs, the knock-down counter while the farmer lies down, and the bonus picture.</summary>
public sealed class PanicTime : Behaviour
{
    public const int BonusScore = 100000;

    internal SceneObject _panicTimeObject = null!;
    internal WorldText _timePanicText = null!;
    internal SceneObject _ripeIndicator = null!;
    internal SceneObject? _panicScoreFx;
    internal LaserFx? _laser;
    internal SceneObject _fillRoot = null!;
    internal SpriteRenderer _fill = null!;
    internal turvil.BonusScore? _bonusScore;
    private Vector3 _fullSize;
    private int _startTime;
    private GameBoard? _board;

    /// <summary>The knock-down counter as shown ("" while the farmer stands).</summary>
    public string KnockDownText => _panicTimeObject.ActiveSelf ? _timePanicText.Text : "";
    public int StartTime => _startTime;

    protected override void Start()
    {
        _board = GameBoard.instance;
        // Taken once, before SetBar narrows the bar; SetBar scales from this size, so repeated
        // calls do not shrink it further.
        _fullSize = _fill.Transform.LocalScale;
        if (_board is null) return;
        _board.OnPanicChange += onPanicChange;
        _board.OnRipeTurvilsChange += onRipeTurvilsChange;
        _board.StartPanicTime += onStartPanicTime;
        _board.EndPanicFX += hidePanicFX;
    }

    protected override void OnDestroy()
    {
        if (_board is null) return;
        _board.OnPanicChange -= onPanicChange;
        _board.OnRipeTurvilsChange -= onRipeTurvilsChange;
        _board.StartPanicTime -= onStartPanicTime;
        _board.EndPanicFX -= hidePanicFX;
    }

    /// <summary>
    /// Sets the width in tenths of the full bar: 4 gives 0.4 of X, with Y and Z kept.
    /// </summary>
    private void SetBar(int n) => _fill.Transform.LocalScale = _fullSize with { X = n / 10f * _fullSize.X };

    public void onRipeTurvilsChange(int turvil)
    {
        // Counts of 1 to 3 size the bar but do not bring the meter up.
        if (turvil > 3) _fillRoot.SetActive(true);
        SetBar(turvil);
        // 9 / 10f is 0.9 and stops here; 10 gives 1 and goes on to the bonus.
        if (turvil / 10f < 1) return;
        if (_bonusScore != null) _bonusScore.Play();
        GameBoard.instance?.AddScore(BonusScore, null);
        _fillRoot.SetActive(false);
        if (_panicScoreFx != null)
        {
            // Switching off first restarts an effect still active from an earlier bonus.
            _panicScoreFx.SetActive(false);
            _panicScoreFx.SetActive(true);
        }
    }

    public void onPanicChange(int panic)
    {
        if (panic <= 0)
        {
            _panicTimeObject.SetActive(false);
            return;
        }
        _panicTimeObject.SetActive(true);
        if (_laser != null) StartRoutine(_laser.Show());
        // The counter takes the badge's place on screen, so the badge must go.
        _ripeIndicator.SetActive(false);
        _timePanicText.Text = panic.ToString(CultureInfo.InvariantCulture);
    }

    public void onStartPanicTime(int startTurvil)
    {
        _startTime = startTurvil;
        _ripeIndicator.SetActive(true);
    }

    public void hidePanicFX(int turvil)
    {
        _fillRoot.SetActive(false);
        SetBar(turvil);
        _ripeIndicator.SetActive(false);
    }
}

namespace turvil
{
    /// <summary>The bonus picture of a knock-down: pops up, holds, and hides itself at its end.</summary>
    public sealed class BonusScore : Behaviour
    {
        public bool Showing => SceneObject.ActiveSelf;

        public void Play()
        {
            SceneObject.SetActive(true);
            // An earlier run left alive would hide the picture in the middle of this one through
            // its final callback.
            Tweens.Kill(Transform);
            Transform.LocalScale = new Vector3(0.2f, 0.2f, 1);
            var seq = Tweens.Sequence();
            seq.Append(Transform.TweenScale(1.15f, 0.25f).SetEase(Ease.OutBack));
            seq.Append(Transform.TweenScale(1f, 0.1f));
            seq.AppendInterval(1.2f);
            seq.Append(Transform.TweenScale(0f, 0.2f).SetEase(Ease.InBack));
            seq.AppendCallback(AnimationCompleted);
            // Ties the sequence to the Transform, which is how Kill finds it on the next Play.
            seq.SetTarget(Transform);
        }

        public void AnimationCompleted() => SceneObject.SetActive(false);
    }
}
