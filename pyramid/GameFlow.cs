using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

namespace Pyramid;

/// <summary>The study period and the clock. The clock starts at the first press once the stock is
/// ready, or by itself when the 60 s study period is over.</summary>
public sealed class TimeManager : Singleton<TimeManager>
{
    public const float StudySeconds = 60f;
    private const float StudyLabelAt = 52f;
    private const float EndDelaySeconds = 1.6f;

    public float currentTime = 180f;
    public float StartTime;
    public float positiveTime;
    public float studyTime;
    public bool _CanCount;
    public bool endGame;
    public bool secondsLeft1, secondsLeft2;
    public Text? timeText;
    public SceneObject? text;
    /// <summary>The caption shown instead of <see cref="text"/> until the clock starts.</summary>
    public SceneObject? waitingCaption;
    public SceneObject? timeOut;
    public SceneObject? remains;
    public Animator? studyTimeAnimator;
    public Text? studyText;

    private bool _started;
    private bool _studyShown;

    public bool HasValidTime => !endGame && currentTime > 0;
    public bool ClockStarted => _started;

    protected override void Awake()
    {
        base.Awake();
        StartTime = currentTime;
        studyTime = StudySeconds;
        endGame = false;
    }

    protected override void Start()
    {
        StartTime = currentTime;
        ShowTime();
    }

    public void SetInvalidTime()
    {
        _CanCount = false;
        endGame = true;
    }

    private void StartClock()
    {
        _started = true;
        _CanCount = true;
        text?.SetActive(true);
        waitingCaption?.SetActive(false);
        if (_studyShown && studyTimeAnimator != null) studyTimeAnimator.SetTrigger("exit");
    }

    /// <summary>A panel covers the table (settings): the study period and the clock stand still, as
    /// the player is not charged for reading it.</summary>
    public static bool IsHeld => TextController.Instance is { PanelOpen: true };

    /// <summary>A press on a control (the gear, undo) is not a move on the table: it does not start the clock.</summary>
    private static bool PressOnControl => UISystem.Hit?.GetComponentInParent<Selectable>() != null;

    protected override void Update()
    {
        if (endGame || IsHeld) return;
        if (!_started)
        {
            var ready = DeckController.Instance is { Ready: true } && PyramidFormation.Instance is { IsBuilt: true };
            if (ready && Input.PointerDown && !PressOnControl) { StartClock(); return; }
            if (!ready) return;
            studyTime = Math.Max(0, studyTime - Time.DeltaTime);
            if (studyText != null) studyText.Content = $"Study the pyramid: <b>{(int)MathF.Ceiling(studyTime)}s</b>\nThe clock starts at your first touch";
            if (!_studyShown && studyTime <= StudyLabelAt)
            {
                _studyShown = true;
                studyTimeAnimator?.SceneObject.SetActive(true);
                studyTimeAnimator?.SetTrigger("enter");
            }
            if (studyTime <= 0) StartClock();
            return;
        }
        if (!_CanCount) return;
        if (PyramidFormation.Instance is { IsCleared: true }) return;
        currentTime -= Time.DeltaTime;
        positiveTime += Time.DeltaTime;
        if (currentTime <= 30 && !secondsLeft1)
        {
            secondsLeft1 = true;
            TextController.Instance?.ShowRemains("30 seconds left");
        }
        if (currentTime <= 10 && !secondsLeft2)
        {
            secondsLeft2 = true;
            TextController.Instance?.ShowRemains("10 seconds left");
            timeText?.SceneObject.GetComponent<Animator>()?.SetTrigger("time");
        }
        if (currentTime <= 0)
        {
            currentTime = 0;
            if (GameController.Instance is { } gc) gc.eligible = false;
            TextController.Instance?.ShowTimeOut("TIME'S UP");
            GameAudio.Play("time-up");
            Log.Info("acount");
            _CanCount = false;
            endGame = true;
            this.DelayAction(EndDelaySeconds, () => GameController.Instance?.ShowGameOver());
        }
        ShowTime();
    }

    private void ShowTime()
    {
        if (timeText is null) return;
        var t = Math.Max(0, (int)MathF.Ceiling(currentTime));
        timeText.Content = (t / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Time left as the result panel shows it: minutes, two-digit seconds and tenths, e.g. 2:05.5s.</summary>
    public static string FormatTimeLeft(float seconds)
    {
        if (float.IsNaN(seconds)) return "0s";
        var ts = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return ((int)ts.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + ts.Seconds.ToString("00", CultureInfo.InvariantCulture)
            + "." + (ts.Milliseconds / 100).ToString(CultureInfo.InvariantCulture) + "s";
    }
}

/// <summary>The game's state around the table: layout speed, the endings and the counting result.</summary>
public sealed class GameController : Singleton<GameController>, IGameEnding
{
    public const float DefaultSpeed = 10f;
    private const float PlayAreaHideSeconds = 0.3f;
    private const float CountStartSeconds = 0.3f;

    public float speed = DefaultSpeed;
    public bool eligible = true;
    public bool GameOverIsShowing;
    /// <summary>Length of each counting animation; kept positive (a zero would divide by zero).</summary>
    public float countTime = 1f;
    public SceneObject? newDayleScore, newHighScore;
    public Text? timeText;
    public AudioSource? source;
    public SceneObject? playArea;

    /// <summary>Today, for the daily record (a test can fix it).</summary>
    public static Func<DateTime> Today { get; set; } = () => DateTime.Now;

    public int FinalScore { get; private set; }
    public int DailyScore { get; private set; }
    public int HighScore { get; private set; }
    public bool NewDaily { get; private set; }
    public bool NewHigh { get; private set; }
    /// <summary>True once the result panel has counted everything up.</summary>
    public bool ResultCounted { get; private set; }
    public bool ResultShowing { get; private set; }

    public bool IsPlayOver => GameOverIsShowing || PyramidFormation.Instance is { gameoverShowing: true } || TimeManager.Instance is { endGame: true };
    public bool IsResultShowing => ResultShowing && Continuer is { Sent: false };
    public void CloseResult() => Continuer?.Continue();
    private ContinueController? Continuer => TextController.Instance?.resultPanel?.GetComponent<ContinueController>();

    protected override void Start()
    {
        if (countTime <= 0) countTime = 1f;
        if (source != null)
        {
            source.Clip = Clips.Get("music-pyramid");
            source.Loop = true;
            source.Volume = Prefs.GetFloat(Prefs.SaveMusic);
            source.Play();
        }
    }

    /// <summary>Quit: no stock bonus, then the same end as any other.</summary>
    public void EndGame()
    {
        // Once the pyramid is cleared the game is won: a quit in the moment before the result changes nothing.
        if (GameOverIsShowing || PyramidFormation.Instance is { gameoverShowing: true }) return;
        eligible = false;
        ShowGameOver();
    }

    public void ShowGameOver()
    {
        if (GameOverIsShowing) return;
        GameOverIsShowing = true;
        StartRoutine(GameOverRoutine());
    }

    private IEnumerator GameOverRoutine()
    {
        var count = Math.Max(0.01f, countTime);
        source?.TweenVolume(source.Volume / 2, count);
        var tm = TimeManager.Instance;
        var score = ScoreManager.Instance;
        var tc = TextController.Instance;
        var removed = GameManager.Instance?.combinations.Count ?? 0;
        var bonus = tm is null || score is null ? 0 : ScoreManager.TimeBonus(tm.currentTime, tm.StartTime, tm.positiveTime, removed, score.Score);
        if (score != null) score.bonusTime = bonus;
        tc?.SetResultTime(TimeManager.FormatTimeLeft(tm?.currentTime ?? 0));
        tm?.SetInvalidTime();
        tc?.HideLearnText();
        tc?.LabelsExit();
        var done = false;
        if (PyramidFormation.Instance is { } f) f.GameOver(() => done = true);
        else done = true;
        yield return Wait.Until(() => done);
        yield return Wait.Seconds(PlayAreaHideSeconds);
        playArea?.SetActive(false);
        tc?.ShowSettings(false);
        FinalScore = (score?.Score ?? 0) + bonus;
        var records = Records.Store(FinalScore, Today());
        DailyScore = records.Daily;
        HighScore = records.High;
        NewDaily = records.NewDaily;
        NewHigh = records.NewHigh;
        ResultShowing = true;
        tc?.ShowResult(true);
        // A cleared pyramid had its win jingle at "COMPLETED"; the panel itself only pops open then.
        var cleared = eligible && PyramidFormation.Instance is { gameoverShowing: true };
        GameAudio.Play(NewHigh ? "new-record" : cleared ? "popup-open" : "game-over");
        yield return Wait.Seconds(CountStartSeconds);
        if (tc != null)
        {
            yield return tc.CountUp(tc.resultScore, score?.Score ?? 0, count);
            yield return tc.CountUp(tc.resultBonus, bonus, count);
            yield return tc.CountUp(tc.resultFinal, FinalScore, count);
            yield return tc.CountUp(tc.resultDaily, DailyScore, count);
            newDayleScore?.SetActive(NewDaily);
            yield return tc.CountUp(tc.resultHigh, HighScore, count);
            newHighScore?.SetActive(NewHigh);
        }
        ResultCounted = true;
    }
}

/// <summary>The result panel's continue button: hands the final score to the host bridge, once.</summary>
public sealed class ContinueController : Behaviour
{
    private bool _sent;

    public bool Sent => _sent;

    public void Continue()
    {
        if (_sent) return;
        var gc = GameController.Instance;
        if (gc is not { ResultShowing: true }) return;
        _sent = true;
        Log.Info("End Pyramid Game: " + gc.FinalScore.ToString(CultureInfo.InvariantCulture));
        Root.instance?.EndGame(gc.FinalScore);
    }
}

/// <summary>"BuildId: " and the application version.</summary>
public sealed class GameVersion : Behaviour
{
    protected override void Awake()
    {
        if (SceneObject.GetComponent<Text>() is { } t) t.Content = "BuildId: " + Application.Version;
    }
}
