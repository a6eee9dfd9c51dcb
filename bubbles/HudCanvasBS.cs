/*
 * Shows score and clock by listening to the board's static events, from Awake until OnDestroy. A
 * score event only writes the text and _shownScore; Update then notices the difference from
 * lastScore and plays the punch. The game-start event launches the countdown as a named routine,
 * which runs on a host object outside this HUD. The game is ended from here either by that
 * countdown or by the end button, which works only after Open.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace bs;

/// <summary>The top bar: score, level, clock, the music and sound switches and the end button.</summary>
public sealed class HudCanvasBS : Behaviour
{
    public const int TIME = 180;
    public const string TimeCounterId = "timeCounter";

    public static HudCanvasBS? hud;

    public int _timeLeft = TIME;
    public int lastScore;
    public Text _scoreText = null!;
    public Text _timeText = null!;
    public Text? _levelText;
    public Toggle _musicToggle = null!;
    public Toggle _soundToggle = null!;
    public Button _endButton = null!;
    private int _shownScore;
    private bool _open;

    protected override void Awake()
    {
        // The first live HUD keeps the static slot; a second one still receives the events.
        hud ??= this;
        GameBoardBS.OnScoring += OnScoring;
        GameBoardBS.OnGameStart += onGameStart;
    }

    protected override void OnDestroy()
    {
        // The board's callbacks are static and outlive the scene: a later game must never reach this HUD.
        GameBoardBS.OnScoring -= OnScoring;
        GameBoardBS.OnGameStart -= onGameStart;
        if (hud == this) hud = null;
    }

    protected override void Start()
    {
        lastScore = 0;
        _endButton.OnClick.AddListener(EndPressed);
        _endButton.Interactable = false;
        _musicToggle.OnValueChanged.AddListener(_ => AudioManagerBS._i?.ChangeBgm());
        _soundToggle.OnValueChanged.AddListener(_ => AudioManagerBS._i?.ChangeSfx());
        ShowSwitches();
    }

    /// <summary>The switches show the stored record (the audio manager has read it in its own first frame).</summary>
    private void ShowSwitches()
    {
        if (AudioManagerBS._i is not { } audio) return;
        // Setting the switches without notifying keeps the listeners added in Start from calling
        // ChangeBgm and ChangeSfx when the stored values are merely displayed.
        _musicToggle.SetIsOnWithoutNotify(audio.GameConfig.BGM);
        _soundToggle.SetIsOnWithoutNotify(audio.GameConfig.SFX);
    }

    public void Open()
    {
        _open = true;
        _endButton.Interactable = true;
        ShowSwitches();
    }

    public void OnScoring(int score)
    {
        if (GameBoardBS.State == GameState.GameOver) return;
        _shownScore = score;
        _scoreText.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starting under a fixed id replaces a countdown still running, so two clocks never tick
    /// together.
    /// </summary>
    public void onGameStart() => NamedRoutines.Start(TimeCounterRoutine(), TimeCounterId);

    /// <summary>
    /// _timeLeft drops before each wait and is shown after it, so it reads 179 while 3:00 is still
    /// displayed. After 180 waits 0:00 appears, and the next decrement to -1 ends the loop without
    /// a further second.
    /// </summary>
    private IEnumerator TimeCounterRoutine()
    {
        _timeLeft = TIME;
        ShowTime();
        while (true)
        {
            _timeLeft--;
            if (_timeLeft < 0)
            {
                _timeLeft = 0;
                var board = GameBoardBS._i;
                // While balls are still falling, game over is not called here; only isTimeEnded
                // records that the clock ran out.
                if (board != null && board.FallingBallsCount == 0) GameBoardBS.GameOver();
                if (board != null) board.isTimeEnded = true;
                yield break;
            }
            yield return Wait.Seconds(1);
            ShowTime();
        }
    }

    private void ShowTime()
    {
        // The countdown's host can outlive this HUD, so a late tick must not touch destroyed
        // texts.
        if (IsDestroyed) return;
        _timeText.Content = TimeSpan.FromSeconds(_timeLeft).ToString(@"m\:ss", CultureInfo.InvariantCulture);
        _timeText.Color = _timeLeft <= 10 ? new Color(1f, 0.45f, 0.4f) : Color.White;
    }

    public void StopTimeCounter()
    {
        // The check avoids the warning NamedRoutines.Stop logs when nothing runs under the id.
        if (NamedRoutines.IsRunning(TimeCounterId)) NamedRoutines.Stop(TimeCounterId);
    }

    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Content = "LEVEL " + level;
    }

    private void EndPressed()
    {
        if (!_open || GameBoardBS.State != GameState.Playing) return;
        // The clock stops first so that it cannot run out and call GameOver again.
        StopTimeCounter();
        GameBoardBS.GameOver();
    }

    /// <summary>
    /// Several score changes within one frame give one punch. The old tween is killed and the scale
    /// set outright, so rapid scoring does not build up size.
    /// </summary>
    protected override void Update()
    {
        if (_shownScore == lastScore) return;
        lastScore = _shownScore;
        var t = _scoreText.Transform;
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.12f, 1.12f, 1);
        t.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.2f, 15, 1).OnComplete(() => t.LocalScale = Vector3.One);
    }
}
