/*
 * Runs the screens around a game: intro panel, camera opening, top bar, card between levels and
 * game-over panel. Closing the intro starts the camera move, whose callback starts the game on
 * GameBoardBS. The board's static events then drive the top bar's score and clock, and the bar
 * ends the game when time runs out or its end button is pressed. The game-over panel counts the
 * score up before its button can pass it on. The screens share no state with each other directly;
 * they meet in GameBoardBS and its static State.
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
    /// <summary>
    /// The score last animated. Update compares it with _shownScore, so several scores within one
    /// frame give a single punch.
    /// </summary>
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
        // The first HUD to wake keeps the static slot, and OnDestroy clears it only for that same
        // instance.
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
        // Without an audio manager the switches keep their current state. Open calls this again,
        // which covers a manager that was not ready at Start.
        if (AudioManagerBS._i is not { } audio) return;
        // Set without notifying, because the listeners added in Start call ChangeBgm and
        // ChangeSfx: showing the stored value must not also change it.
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
        // Scores arriving once the game is over are dropped, so the bar keeps the last figure from
        // play.
        if (GameBoardBS.State == GameState.GameOver) return;
        _shownScore = score;
        _scoreText.Content = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Started under a fixed id rather than kept in a field; StopTimeCounter finds the countdown by
    /// that id.
    /// </summary>
    public void onGameStart() => NamedRoutines.Start(TimeCounterRoutine(), TimeCounterId);

    /// <summary>
    /// Shows 180 at once, then lowers the count before each one-second wait and shows it after. 0
    /// therefore appears after 180 seconds, and the next pass reaches -1 and ends the clock without
    /// a further wait.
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
                // Game over is called here only when no ball is still falling. Otherwise the clock
                // just leaves isTimeEnded set on the board and stops.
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
        // OnDestroy does not stop the countdown, so a step may still arrive after this HUD is
        // gone; its text must not be touched then.
        if (IsDestroyed) return;
        // Minutes without padding, seconds with two digits: 65 shows as 1:05. The last ten
        // seconds, 10 included, are tinted red.
        _timeText.Content = TimeSpan.FromSeconds(_timeLeft).ToString(@"m\:ss", CultureInfo.InvariantCulture);
        _timeText.Color = _timeLeft <= 10 ? new Color(1f, 0.45f, 0.4f) : Color.White;
    }

    public void StopTimeCounter()
    {
        if (NamedRoutines.IsRunning(TimeCounterId)) NamedRoutines.Stop(TimeCounterId);
    }

    public void SetLevel(int level)
    {
        if (_levelText != null) _levelText.Content = "LEVEL " + level;
    }

    private void EndPressed()
    {
        // Takes effect only after Open and while playing. The clock is stopped first so that it
        // cannot end the same game a second time.
        if (!_open || GameBoardBS.State != GameState.Playing) return;
        StopTimeCounter();
        GameBoardBS.GameOver();
    }

    protected override void Update()
    {
        if (_shownScore == lastScore) return;
        lastScore = _shownScore;
        var t = _scoreText.Transform;
        // A punch still running is killed before the scale is set, so quick scores restart the
        // effect instead of stacking. The completion callback brings the scale back to exactly
        // one.
        Tweens.Kill(t);
        t.LocalScale = new Vector3(1.12f, 1.12f, 1);
        t.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.2f, 15, 1).OnComplete(() => t.LocalScale = Vector3.One);
    }
}

/// <summary>The game-over panel: counts the score up, then its end button hands the score to the host bridge.</summary>
public sealed class GameoverCanvasBS : Behaviour, IGameEnding
{
    public int _submitScore;
    public float pointsCounter;
    public bool isPointsCounterActionRunning;
    public Text _scoreText = null!;
    public Text? _title;
    public Button _endButton = null!;
    public BounceAction _bounce = null!;
    public SceneObject _panel = null!;
    public SceneObject? _dim;
    private bool _closing;
    private bool _counted;

    public bool IsOpen => _panel.ActiveSelf;
    /// <summary>True once the count has ended on the exact score.</summary>
    public bool CountingDone => _counted;
    public string ShownScore => _scoreText.Content;

    protected override void Start() => _endButton.OnClick.AddListener(EndPressed);

    public bool IsPlayOver => GameBoardBS.State == GameState.GameOver;
    public bool IsResultShowing => IsOpen && !_closing;

    /// <summary>What the end button does; a count still running is finished first, so the score sent is the one shown.</summary>
    public void CloseResult()
    {
        if (!IsOpen) return;
        // Jumps the counter to the final score and runs the normal finish, which sets _counted;
        // without that EndPressed would return at once.
        if (!_counted)
        {
            isPointsCounterActionRunning = false;
            pointsCounter = _submitScore;
            FinishCount();
        }
        EndPressed();
    }

    /// <summary>
    /// Resets the count and both flags, so the panel can be opened again. Counting waits for the
    /// bounce's open callback, and the button stays disabled until FinishCount.
    /// </summary>
    public void Open(int score)
    {
        _submitScore = score;
        pointsCounter = 0;
        _counted = false;
        _closing = false;
        _scoreText.Content = "0";
        // Running out of time takes precedence over a completed level, and a level counts as
        // cleared only when _playedLevel is above zero. With no board the title keeps its old
        // text.
        if (_title != null && GameBoardBS._i is { } board)
            _title.Content = board.isTimeEnded ? "TIME'S UP!" : board._playedLevel > 0 && board.isLevelComplete ? "ALL CLEAR!" : "GAME OVER";
        _dim?.SetActive(true);
        _panel.SetActive(true);
        _endButton.Interactable = false;
        Sfx.Play(Sfx.GameOver);
        _bounce.openCompleteCallback = () => isPointsCounterActionRunning = true;
        _bounce.OpenAction();
    }

    protected override void Update()
    {
        if (isPointsCounterActionRunning) PlayPointsCounterAction();
    }

    /// <summary>One step of the count: at least one point per step, the fraction kept, ending on the exact score.</summary>
    public void PlayPointsCounterAction()
    {
        var s = _submitScore;
        // Integer division sets the pace. From 500 up, 30 * (s / 30) points a second takes about
        // one second: 600 gives rate 20, so 600 a second. Below 500 it takes about a sixth of a
        // second: 100 also gives 20. A score under 5 gives rate 0, and the minimum of one point
        // per step carries it; a score of 0 finishes on the first step.
        var rate = s >= 500 ? s / 30 : s / 5;
        pointsCounter += MathF.Max(1f, Time.DeltaTime * 30f * rate);
        if (pointsCounter >= s)
        {
            pointsCounter = s;
            FinishCount();
            return;
        }
        _scoreText.Content = ((int)pointsCounter).ToString(CultureInfo.InvariantCulture);
        Sfx.PlayUnlessPlaying(Sfx.Count);
    }

    private void FinishCount()
    {
        _scoreText.Content = _submitScore.ToString(CultureInfo.InvariantCulture);
        isPointsCounterActionRunning = false;
        _counted = true;
        _endButton.Interactable = true;
        Sfx.Stop(Sfx.Count);
    }

    private void EndPressed()
    {
        // Ignores presses before the count has ended and repeated presses during the closing
        // bounce, so the score is handed over once per opening.
        if (!_counted || _closing) return;
        _closing = true;
        Sfx.Play(Sfx.PopupClose);
        _bounce.closeCompleteCallback = Close;
        _bounce.CloseAction();
    }

    public void Close()
    {
        Log.Info("EndGame");
        _panel.SetActive(false);
        Root.instance?.EndGame(_submitScore);
    }
}

/// <summary>The card shown between the two levels.</summary>
public sealed class LoadingCanvasBS : Behaviour
{
    public int _nextLevel;
    public SceneObject _content = null!;
    private bool _completed;
    public Text? _title;

    public bool IsOpen => _content.ActiveSelf;

    public void Open()
    {
        // Taken when the card opens and kept, as the level is loaded only later, in
        // OnLoadingAnimationCompleted.
        _nextLevel = GameBoardBS.GetLoadNextLevel();
        _completed = false;
        _content.SetActive(true);
        if (_title != null) _title.Content = "LEVEL 2";
        var t = _content.Transform;
        t.LocalScale = Vector3.Zero;
        Sfx.Play(Sfx.PopupOpen);
        var s = Tweens.Sequence();
        // The callback comes after 0.45 s of growth and 1.2 s of rest, 1.65 s after opening.
        s.Append(t.TweenScale(1f, 0.45f).SetEase(Ease.OutBack)).AppendInterval(1.2f).AppendCallback(OnLoadingAnimationCompleted);
        s.SetTarget(t);
    }

    public void OnLoadingAnimationCompleted()
    {
        // Moves on once per opening of the card.
        if (_completed) return;
        _completed = true;
        if (GameBoardBS._i is { } board)
        {
            // The next level is loaded while the card is still at full size; only then does the
            // card shrink away.
            board.LoadNextLevel(_nextLevel);
            board._hudCanvas?.SetLevel(2);
        }
        var t = _content.Transform;
        t.TweenScale(0f, 0.5f).SetEase(Ease.InOutSine).OnComplete(Hide);
    }

    public void Hide()
    {
        Tweens.Kill(_content.Transform);
        _content.SetActive(false);
    }
}

/// <summary>The intro panel: five tabs that change every 4 s and on every press, and the continue button.</summary>
public sealed class IntroductionCanvasBS : Behaviour
{
    public const float TabSeconds = 4f;

    public List<Toggle> _toggleBtns = new();
    public List<SceneObject> _tabs = new();
    public int _activedIndex;
    public bool isSliderChangedOnTap;
    public Button _continueBtn = null!;
    public CameraControlBS _cameraControl = null!;
    public BounceAction _bounce = null!;
    private bool _closing;

    /// <summary>The tab shown now.</summary>
    public int ShownTab => _tabs.FindIndex(t => t.ActiveSelf);

    protected override void Start()
    {
        for (var i = 0; i < _toggleBtns.Count; i++)
        {
            // A local per pass, so each listener keeps its own tab; capturing i would leave them
            // all sharing its final value. Toggles and tabs pair by index, so _tabs needs at least
            // as many entries.
            var tab = _tabs[i];
            _toggleBtns[i].OnValueChanged.AddListener(on => tab.SetActive(on));
        }
        _continueBtn.OnClick.AddListener(ContinuePressed);
        _bounce.OpenAction();
        Sfx.Play(Sfx.PopupOpen);
        StartRoutine(autoSliderRoutine());
    }

    public IEnumerator autoSliderRoutine()
    {
        while (true)
        {
            ChangeSlider();
            yield return Wait.Seconds(TabSeconds);
        }
    }

    /// <summary>
    /// Shared by the timer and by presses. The index only grows and wraps by remainder: with five
    /// toggles, 7 selects toggle 2. A press does not restart the timer's wait, so the next
    /// automatic change can follow soon after.
    /// </summary>
    public void ChangeSlider()
    {
        if (_toggleBtns.Count == 0) return;
        _toggleBtns[_activedIndex % _toggleBtns.Count].IsOn = true;
        _activedIndex++;
    }

    protected override void Update()
    {
        if (_closing) return;
        // The flag allows one change per press and is cleared once the pointer is no longer held.
        if (Input.PointerDown && !isSliderChangedOnTap)
        {
            isSliderChangedOnTap = true;
            // A press on the continue button or anything inside it leaves the tab alone; a press
            // that hits nothing still changes it.
            if (!(UISystem.Hit is { } hit && hit.SceneObject.GetComponentInParent<Button>() == _continueBtn)) ChangeSlider();
        }
        if (!Input.PointerHeld) isSliderChangedOnTap = false;
    }

    private void ContinuePressed()
    {
        if (_closing) return;
        _closing = true;
        Sfx.Play(Sfx.PopupClose);
        _bounce.closeCompleteCallback = Close;
        _bounce.CloseAction();
    }

    public void Close()
    {
        // The camera has to be started before this panel destroys its own object; nothing else
        // here leads on to the game.
        _cameraControl.PlayLoadingAnimation();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The opening: the camera comes down from the logo to the field, then the game starts.</summary>
public sealed class CameraControlBS : Behaviour
{
    /// <summary>
    /// Length of the whole camera clip, including the 0.6 s hold on the logo, which leaves 2.4 s
    /// for the move.
    /// </summary>
    public const float IntroSeconds = 3f;

    public Animator _animator = null!;
    public Transform _logo = null!;
    public ParticleEffect? _logoParticles;
    public ParticleEffect? _startParticles;
    public ParticleEffect? _ballRevealParticles;
    public Vector3 _fieldView;
    public Vector3 _logoView;

    protected override void Awake()
    {
        _animator = SceneObject.AddComponent<Animator>();
        _animator.BindTrigger("intro", IntroClip);
    }

    public bool IntroStarted { get; private set; }

    public void PlayLoadingAnimation()
    {
        IntroStarted = true;
        _animator.SetTrigger("intro", IntroCallback);
        _startParticles?.SceneObject.SetActive(true);
        _startParticles?.Play();
        _logoParticles?.SceneObject.SetActive(true);
        _logoParticles?.Play();
        After(3.5f, StopLogoParticles);
        // The logo's size is read before it is set to zero, since the sequence needs it as the
        // target to grow back to.
        var size = _logo.LocalScale;
        _logo.LocalScale = Vector3.Zero;
        var s = Tweens.Sequence();
        s.AppendInterval(0.5f).Append(_logo.TweenScale(size, 0.1f)).Append(_logo.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.8f, 6));
        s.SetTarget(_logo);
        // Runs beside the scale sequence and ends 5.25 s after the start, later than the 3 s
        // camera clip.
        _logo.TweenMoveY(_logo.Position.Y + 0.5f, 4.5f).SetDelay(0.75f);
        Sfx.Play(Sfx.GameStart);
    }

    private IEnumerator IntroClip()
    {
        Transform.Position = _logoView;
        yield return Wait.Seconds(0.6f);
        var t = 0f;
        const float pan = IntroSeconds - 0.6f;
        while (t < pan)
        {
            t += Time.DeltaTime;
            // Eased share of the move: at t = 1.2 of 2.4 s the camera is halfway between the two
            // views.
            var k = Easing.Evaluate(Ease.InOutCubic, t / pan);
            Transform.Position = Vector3.Lerp(_logoView, _fieldView, k);
            yield return null;
        }
        // The last frame can step past the end of the move, so the exact field position is set
        // here.
        Transform.Position = _fieldView;
    }

    /// <summary>
    /// Passed to the intro trigger as its callback. It clears away the opening effects, plays the
    /// ball reveal if there is one, and starts the game when a board exists.
    /// </summary>
    public void IntroCallback()
    {
        _startParticles?.Stop();
        _startParticles?.SceneObject.SetActive(false);
        _logoParticles?.SceneObject.SetActive(false);
        if (_ballRevealParticles != null)
        {
            _ballRevealParticles.SceneObject.SetActive(true);
            _ballRevealParticles.Play();
        }
        GameBoardBS._i?.StartGame();
    }

    public void StopLogoParticles() => _logoParticles?.Stop();
}
