/*
 * Runs the countdown of a game and sets off what depends on it. Update lowers _CurrentTime only in
 * the InGame state and while canCount is set, passes the alert, end and pulse thresholds, then has
 * ShowClock redraw the digits. AddMoreTime and TimeZero change the same value from outside and
 * call ShowClock themselves, so the display follows even when Update is idle.
 */
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The game clock: counts down in play, warns at 30 s (faster music) and 10 s (pulse), ends the game at 0.</summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public const float AlertSeconds = 30;
    public const float PulseSeconds = 10;
    /// <summary>Added time that brings the clock to this or more switches back to the normal music.</summary>
    public const float NormalMusicSeconds = 35;
    public static readonly Color AlertColor = Color.FromBytes(251, 80, 62);
    public static readonly Color PulseFrameColor = Color.FromBytes(255, 0, 0, 140);

    public float time = 180;
    public float _CurrentTime;
    public bool canCount;
    /// <summary>
    /// Latches for the three thresholds: each is set on first crossing, so its step does not repeat
    /// on later frames below the limit.
    /// </summary>
    public bool timeAlert, endTime, timePulse;

    public Text? clockText;
    public Image? clockFrame;
    public Animator? clockAnimator;
    public SceneObject? timeIsOver;

    protected override void Awake()
    {
        base.Awake();
        _CurrentTime = time;
    }

    protected override void Update()
    {
        // A missing controller gives null, which also differs from InGame, so the clock stands
        // still then too.
        if (GameController.Instance?.GetCurrentState != State.InGame) return;
        if (canCount)
        {
            _CurrentTime = Math.Max(0, _CurrentTime - Time.DeltaTime);
            if (!timeAlert && _CurrentTime <= AlertSeconds)
            {
                timeAlert = true;
                if (clockText != null) clockText.Color = AlertColor;
                UIManager.Instance?.TimeAlert();
                SoundManager.Instance?.CrossFadeToFast();
            }
            if (!endTime && _CurrentTime <= 0)
            {
                endTime = true;
                GameController.Instance?.EndGame();
            }
            // Comes after the alert step, so when one long frame crosses both limits the text ends
            // white, not in AlertColor.
            if (!timePulse && _CurrentTime <= PulseSeconds)
            {
                timePulse = true;
                if (clockFrame != null) { clockFrame.Enabled = true; clockFrame.Color = PulseFrameColor; }
                clockAnimator?.SetTrigger("pulse");
                if (clockText != null) clockText.Color = Color.White;
                timeIsOver?.SetActive(true);
                timeIsOver?.GetComponent<Animator>()?.SetTrigger("blink");
            }
        }
        ShowClock();
    }

    /// <summary>Shows the clock; a new second is a tick of the game's <see cref="Rhythm"/>.</summary>
    public void ShowClock()
    {
        if (clockText is null) return;
        var whole = (int)Math.Max(0, _CurrentTime);
        // Skips the formatting on frames within the same second; the initial -1 lets the first
        // call through.
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        var shown = Format(whole);
        if (shown == clockText.Content) return;
        clockText.Content = shown;
        Rhythm.ClockTicked();
    }

    private int _shownSeconds = -1;

    /// <summary>Two-digit minutes and seconds of whole seconds (125.7 s shows 02:05).</summary>
    public static string Format(float seconds)
    {
        var whole = (int)Math.Max(0, seconds);
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void AddMoreTime(float seconds)
    {
        _CurrentTime += seconds;
        // With 20 s left, adding 10 gives 30 and the fast track stays; adding 15 gives 35 and
        // switches back.
        if (_CurrentTime >= NormalMusicSeconds) SoundManager.Instance?.CrossFadeToNormal();
        ShowClock();
    }

    public void TimeZero()
    {
        // With counting off, Update cannot take the zero set here as a run-out and call
        // GameController's EndGame.
        StopTime();
        _CurrentTime = 0;
        ShowClock();
    }

    public void StopTime() => canCount = false;
}
