/*
 * Drives the screens around a match game, from the instructions to the closing fireworks.
 * TutorialCanvas fades out and opens LoadingCanvas, which has GameBoard set itself up, starts the
 * game and removes itself. During play HudCanvas and ThemesControl react to GameBoard's events,
 * HelpInfoCanvas shows a message and reports through IsWaiting whether it is still open, and
 * SettingCanvas passes its toggles on to AudioManager. The internal fields are filled from outside
 * and must be set before Start, or before Awake in the case of the help bubble.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace turvil;

/// <summary>The start screen: two instruction slides that take turns every 6 s and the start button.</summary>
public sealed class TutorialCanvas : Behaviour
{
    public const float SlideSeconds = 6f;

    internal Button _startGameBtn = null!;
    internal LoadingCanvas _loadingCanvas = null!;
    internal Toggle _t_page_1 = null!, _t_page_2 = null!;
    internal SceneObject _page_1 = null!, _page_2 = null!;
    internal AudioSource? _buttonAS;
    private CanvasGroup _canvasGroup = null!;

    protected override void Start()
    {
        _canvasGroup = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _startGameBtn.OnClick.AddListener(OnStart);
        // Each page follows its own toggle, so a tap on a dot and the timed change take the same
        // path.
        _t_page_1.OnValueChanged.AddListener(on => _page_1.SetActive(on));
        _t_page_2.OnValueChanged.AddListener(on => _page_2.SetActive(on));
        // The listeners hear only later changes, so the first state has to be applied by hand.
        _page_1.SetActive(_t_page_1.IsOn);
        _page_2.SetActive(_t_page_2.IsOn);
        StartRoutine(nextSlideRoutine());
    }

    public IEnumerator nextSlideRoutine()
    {
        while (true)
        {
            yield return Wait.Seconds(SlideSeconds);
            // The two dots are one group, which never lets its only lit dot go dark: switching the
            // second slide off is turning the first one on.
            if (_t_page_2.IsOn) _t_page_1.IsOn = true;
            else _t_page_2.IsOn = true;
        }
    }

    private void OnStart()
    {
        // Disabled at once, so a second press during the half-second fade cannot open the loading
        // screen twice.
        _startGameBtn.Interactable = false;
        _buttonAS?.Play();
        _canvasGroup.TweenFade(0, 0.5f).OnComplete(() =>
        {
            // Loading opens only when the fade is over. This canvas may live on until its button
            // sound ends, so it is made transparent to presses as well as to the eye.
            _loadingCanvas.Open();
            _canvasGroup.Alpha = 0;
            _canvasGroup.Interactable = false;
            _canvasGroup.BlocksRaycasts = false;
            StartRoutine(closeRoutine());
        });
    }

    /// <summary>
    /// Waits for the button sound before destroying the canvas. The pattern is also false for a
    /// null source, so without a sound the canvas goes at once.
    /// </summary>
    public IEnumerator closeRoutine()
    {
        while (_buttonAS is { IsPlaying: true }) yield return null;
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The loading screen: its animation creates the board, then play starts.</summary>
public sealed class LoadingCanvas : Behaviour
{
    public const float AnimationSeconds = 1.2f;

    internal AudioSource? _loadingAS;
    internal Transform? _spinner;

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Open()
    {
        SceneObject.SetActive(true);
        _loadingAS?.Play();
        StartRoutine(LoadingAnimation());
    }

    private IEnumerator LoadingAnimation()
    {
        // Two full turns, fitted to the same time as the wait below, so the spinner comes to rest
        // as the next step begins.
        if (_spinner != null) _spinner.TweenLocalRotate(new Vector3(0, 0, -360f * 2), AnimationSeconds).SetEase(Ease.InOutSine);
        yield return Wait.Seconds(AnimationSeconds);
        loadingAnimationCompleted();
    }

    public void loadingAnimationCompleted() => StartRoutine(LoadGame());

    public IEnumerator LoadGame()
    {
        var board = GameBoard.instance;
        // The board is set up while the loading sound may still be playing, and only the rest of
        // the sound is waited for afterwards. That sound must not loop, or the wait would not end
        // and the game would not start.
        if (board != null) yield return board.InitBoard();
        while (_loadingAS is { IsPlaying: true }) yield return null;
        Close();
    }

    public void Close()
    {
        // This is where play begins, so closing the screen by any other route would leave the
        // board without its StartGame call.
        GameBoard.instance?.StartGame();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The score, moves and clock over the board, and the end button.</summary>
public sealed class HudCanvas : Behaviour
{
    internal Text _scoreText = null!, _moveLeftText = null!, _timeText = null!;
    internal Button _endGameBtn = null!;
    public bool inDoText;
    /// <summary>
    /// The score now shown, the score to count up to, and the amount added per frame; doText reads
    /// them anew on every pass.
    /// </summary>
    private int _currentScore, _targetScore, _scoreStep;
    private GameBoard? _board;

    public static readonly Color TimeRed = new(1, 0, 0, 1);
    public static readonly Color TimeDarkRed = new(0.627451f, 0, 0, 1);

    public string ScoreText => _scoreText.Content;
    public string MovesText => _moveLeftText.Content;
    public string TimeText => _timeText.Content;

    protected override void Awake()
    {
        // The board is kept so that OnDestroy unsubscribes from the same object Awake subscribed
        // to, even if GameBoard.instance has changed. It must exist by now, or the HUD receives no
        // events.
        _board = GameBoard.instance;
        if (_board is null) return;
        _board.OnSubmitScore += OnSubmitScore;
        _board.OnMove += OnMove;
        _board.OnTick += OnTick;
    }

    protected override void Start() => _endGameBtn.OnClick.AddListener(() => GameBoard.instance?.EndGame());

    protected override void OnDestroy()
    {
        if (_board is null) return;
        _board.OnSubmitScore -= OnSubmitScore;
        _board.OnMove -= OnMove;
        _board.OnTick -= OnTick;
    }

    public void Open()
    {
        setScore(0);
        SceneObject.SetActive(true);
        // The HUD drops in from above the screen.
        foreach (Transform child in Transform.Children.ToArray())
        {
            var rt = child.SceneObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            var at = rt.AnchoredPosition;
            // Elements placed more than 10 units below their anchor start 160 higher and fall into
            // place; the others start 160 lower and rise. One at -40 starts at 120, one at 30
            // starts at -130.
            rt.AnchoredPosition = at + new Vector2(0, at.Y < -10 ? 160 : -160);
            rt.TweenAnchorPos(at, 0.45f).SetEase(Ease.OutBack);
        }
    }

    public void setScore(int score) => _scoreText.Content = string.Format(CultureInfo.InvariantCulture, "Score {0}", score);

    public void OnSubmitScore(int points)
    {
        // GameBoard.Score already includes the points, so the count starts from the score before
        // them: a total of 250 after 50 points runs from 200 to 250 in steps of 5.
        _currentScore = GameBoard.Score - points;
        if (points <= 0) return;
        _targetScore = GameBoard.Score;
        _scoreStep = points / 10;
        // A count in progress picks up the new target and step by itself; a second routine would
        // advance the same fields twice per frame.
        if (!inDoText) StartRoutine(doText());
    }

    public IEnumerator doText()
    {
        inDoText = true;
        while (true)
        {
            if (_currentScore >= _targetScore)
            {
                inDoText = false;
                yield break;
            }
            // The step is at least 1, as fewer than 10 points divide to 0, and the sum is capped
            // at the target: 25 points give steps of 2, with a last one of 1.
            _currentScore = Math.Min(_currentScore + Math.Max(1, _scoreStep), _targetScore);
            setScore(_currentScore);
            yield return null;
        }
    }

    public void OnMove(int moveLeft) => _moveLeftText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", moveLeft);

    /// <summary>
    /// Minutes have no leading zero and seconds have two digits: 75 gives 1:15 and 9 gives 0:09.
    /// The format has no hours, so it suits times below 3600 seconds.
    /// </summary>
    public static string FormatTime(int seconds) => string.Format(CultureInfo.InvariantCulture, "{0}", TimeSpan.FromSeconds(seconds).ToString(@"m\:ss", CultureInfo.InvariantCulture));

    /// <summary>
    /// Red on 6, 4 and 2 with white on 5, 3 and 1 makes the clock blink once it ticks down through
    /// the last seconds; it ends on dark red.
    /// </summary>
    public static Color TimeColorAt(int timeLeft) => timeLeft switch
    {
        6 or 4 or 2 => TimeRed,
        0 => TimeDarkRed,
        _ => Color.White,
    };

    public void OnTick(int timeLeft)
    {
        // A negative time is ignored, so the last text and colour remain.
        if (timeLeft < 0) return;
        _timeText.Content = FormatTime(timeLeft);
        _timeText.Color = TimeColorAt(timeLeft);
        // The alert starts together with the first red second, so this number and the one in
        // TimeColorAt belong together.
        if (timeLeft == 6) AudioManager._i?.PlayTimeUpAS();
    }

    public void DisableEndGameButton() => _endGameBtn.Interactable = false;
}

/// <summary>The help pop-up of the first special swaps: it pauses the move until its button is pressed.</summary>
public sealed class HelpInfoCanvas : Behaviour
{
    /// <summary>
    /// The position in this list is the index given to SetHelpInfoMessage, and _pictures must
    /// follow the same order: match of four, match of five, then T or L.
    /// </summary>
    public readonly string[] comboPowerupInfoMessages =
    [
        "A Match 4 Shockwave grow any grown turvil in same line",
        "Matching 5 makes all turvils of the same color grow and get one time shield from farmer",
        "T or L Shaped match give all turvils of the same color one time shield from farmer",
    ];

    internal Text messageText = null!;
    internal Transform messageBubble = null!;
    internal Button _playButton = null!;
    /// <summary>A picture of each special, shown with its message.</summary>
    internal SceneObject[] _pictures = [];
    private bool isWaitingForPlayBtnClick;
    private Vector3 _bubbleScale = Vector3.One;

    /// <summary>The bubble's height and its centre's offset from the top of the screen: just below the
    /// HUD, or over the lower board rows above the end button.</summary>
    internal const float BubbleHeight = 330, HighCentre = -124 - BubbleHeight / 2, LowCentre = -520 - BubbleHeight / 2;

    public bool IsWaiting => isWaitingForPlayBtnClick;

    /// <summary>Puts the bubble where it leaves the match in sight: low when the match reaches the
    /// upper rows (board row 5 or higher, counted from the bottom), else just below the HUD.</summary>
    public void PlaceClearOf(int highestRow)
    {
        // The two heights work out at -685 for low and -289 for high: a match reaching row 5 sends
        // the bubble down, one reaching row 4 leaves it up. The horizontal position is kept.
        if (messageBubble.SceneObject.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = highestRow >= 5 ? LowCentre : HighCentre };
    }

    public string Message => messageText.Content;

    protected override void Awake()
    {
        isWaitingForPlayBtnClick = false;
        _bubbleScale = messageBubble.LocalScale;
    }

    protected override void Start() => _playButton.OnClick.AddListener(OnPlayButtonClicked);

    public void SetHelpInfoMessage(int index)
    {
        // The index must be within the list; otherwise this line throws before anything is shown.
        messageText.Content = comboPowerupInfoMessages[index];
        for (var i = 0; i < _pictures.Length; i++) _pictures[i].SetActive(i == index);
        Show();
        // The scale goes back to the one read in Awake before the pop starts, so a size left over
        // from an earlier showing does not carry over.
        messageBubble.LocalScale = _bubbleScale;
        var pop = messageBubble.SceneObject.GetComponent<MessageAction>() ?? messageBubble.SceneObject.AddComponent<MessageAction>();
        pop.StartAction();
        AudioManager._i?.PlayPopup();
    }

    public void Show()
    {
        // The flag is set after activation; if activating the object runs Awake, which clears the
        // flag, it still ends up true.
        SceneObject.SetActive(true);
        isWaitingForPlayBtnClick = true;
    }

    /// <summary>
    /// Clearing the flag is what ends the wait for anyone watching IsWaiting, so the pop-up should
    /// be closed through here and not by deactivating its object alone.
    /// </summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        isWaitingForPlayBtnClick = false;
    }

    public void OnPlayButtonClicked() => Hide();
}

/// <summary>The two sound switches: every change flips the stored switch.</summary>
public sealed class SettingCanvas : Behaviour
{
    internal Toggle _bgmToggle = null!, _sfxToggle = null!;

    protected override void Start()
    {
        var audio = AudioManager._i;
        if (audio is null) return;
        // The toggles take the stored state silently and before the listeners are added. A
        // notification here would flip the very switch it is meant to display.
        _bgmToggle.SetIsOnWithoutNotify(audio.GameConfig.BGM);
        _sfxToggle.SetIsOnWithoutNotify(audio.GameConfig.SFX);
        // The listener ignores the toggle's value and flips the stored switch, so the two agree
        // only because they started out equal.
        _bgmToggle.OnValueChanged.AddListener(_ => AudioManager._i?.ChangeBgm());
        _sfxToggle.OnValueChanged.AddListener(_ => AudioManager._i?.ChangeSfx());
    }
}

/// <summary>Fireworks when a game with a score ends.</summary>
public sealed class ThemesControl : Behaviour
{
    internal SceneObject? fireworkFx;
    private GameBoard? _board;

    public bool FireworksShown => fireworkFx is { ActiveSelf: true };

    protected override void Start()
    {
        // As in HudCanvas, the board is remembered for unsubscribing, but it is looked up in
        // Start, so it may be created as late as that.
        _board = GameBoard.instance;
        if (_board is null) return;
        _board.OnTick += OnTick;
        _board.OnGameOver += PlayGameOverTheme;
    }

    protected override void OnDestroy()
    {
        if (_board is null) return;
        _board.OnTick -= OnTick;
        _board.OnGameOver -= PlayGameOverTheme;
    }

    public void OnTick(int time) { }

    public void PlayGameOverTheme()
    {
        // Without an effect object the list of particles is empty and only the sound plays. The
        // score is not checked here; the method runs whenever OnGameOver is raised.
        fireworkFx?.SetActive(true);
        foreach (var p in fireworkFx?.GetComponentsInChildren<ParticleEffect>() ?? []) p.Play();
        AudioManager._i?.PlayFireworks();
    }
}
