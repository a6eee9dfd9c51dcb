using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The game's screens: the play area and its BINGO button, the judgement words, the bingo banner,
/// the time alert and time-up panels, the pause menu and the final panel; and the way out of the game.</summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public const string Amazing = "AMAZING";
    public const string Perfect = "PERFECT";
    public const string Good = "GOOD";
    public const string WrongDaub = "WRONG DAUB";
    public const string BlackoutText = "<b>BINGO!</b>";
    public const string NoMoreBallsText = "NO MORE BALLS!";
    public const float WordSeconds = 2f;
    public const float ExitSeconds = 0.43f;

    public static readonly Color AmazingColor = Color.FromBytes(255, 190, 52);
    public static readonly Color PerfectColor = Color.FromBytes(88, 187, 207);
    public static readonly Color GoodColor = Color.FromBytes(246, 89, 244);
    public static readonly Color WrongColor = Color.FromBytes(255, 110, 106);

    // The play area: what dims while a power-up runs and goes at time up.
    public CanvasGroup playArea = null!;
    public Animator? playAreaAnimator;
    public Button bingoButton = null!;
    public Animator bingoButtonAnimator = null!;
    public Button pauseButton = null!;
    public SceneObject hud = null!;
    public SceneObject board = null!;
    /// <summary>The pause menu (with the sound settings).</summary>
    public Popup? menu;

    public Text word = null!;
    public Animator wordAnimator = null!;
    public RectTransform bingoInfor = null!;
    public Text bingoInforText = null!;
    public Animator bingoInforAnimator = null!;
    public SceneObject timeAlertPanel = null!;
    public SceneObject timeUpPanel = null!;
    public Text timeUpText = null!;
    public SceneObject[] powerUpScreens = [];

    private RoutineHandle? _wordTimer;
    private RoutineHandle? _bannerTimer;

    /// <summary>True while the play area can be seen (its group alpha above 0): leaving then reports the score.</summary>
    public bool PlayAreaShown => playArea.Alpha > 0;

    protected override void Awake()
    {
        base.Awake();
        timeAlertPanel.SetActive(false);
        timeUpPanel.SetActive(false);
        bingoInfor.SceneObject.SetActive(false);
        word.SceneObject.SetActive(false);
        bingoButton.Interactable = false;
        pauseButton.Interactable = false;
        menu?.Hide();
        timeOverPanel.SetActive(false);
    }

    // Judgement words ---------------------------------------------------------------------------------

    public static Color ColorOf(string text) => text switch
    {
        Amazing => AmazingColor,
        Perfect => PerfectColor,
        Good => GoodColor,
        WrongDaub => WrongColor,
        _ => Color.Black,
    };

    public void ShowTextInfor(string text)
    {
        StopRoutine(_wordTimer);
        word.Content = text;
        var again = word.SceneObject.ActiveSelf;
        word.SceneObject.SetActive(true);
        wordAnimator.SetTrigger(again ? "appear_again" : "appear");
        word.Color = ColorOf(text);
        _wordTimer = StartRoutine(WordRoutine());
    }

    private IEnumerator WordRoutine()
    {
        yield return Wait.Seconds(WordSeconds);
        wordAnimator.SetTrigger("exit");
        yield return Wait.Seconds(ExitSeconds);
        word.SceneObject.SetActive(false);
    }

    // The BINGO button ----------------------------------------------------------------------------------

    public void EnableBingo()
    {
        if (Tutorial.IsRunning && Tutorial.Overlay?.CanTapOnBingo() != true) return;
        bingoButtonAnimator.Enabled = true;
        bingoButtonAnimator.SetTrigger("bingo");
        bingoButton.Interactable = true;
        if (GameController.Instance?.GetCurrentState == State.PowerUp) StopBingoPulse();
    }

    public void DisableBingo()
    {
        if (Tutorial.IsRunning && Tutorial.Overlay?.CanTapOnBingo() != true) return;
        StopBingoPulse();
        bingoButton.Interactable = false;
    }

    private void StopBingoPulse()
    {
        bingoButtonAnimator.StopClip();
        bingoButtonAnimator.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The "BINGO!" banner after a cash-in: pops in, its letters light one after the other, then it goes.</summary>
    public IEnumerator BingoBanner(int patterns)
    {
        StopRoutine(_bannerTimer);
        bingoInforText.Content = patterns > 1 ? "BINGO x" + BingoController.Format(patterns) : "BINGO!";
        bingoInfor.SceneObject.SetActive(true);
        bingoInforAnimator.SetTrigger("appear");
        SoundManager.Instance?.PlayRandomBingoSFX();
        yield return Wait.Seconds(0.1f);
        var t = bingoInfor.Transform;
        for (var i = 1; i < t.ChildCount; i += 2)
        {
            t.GetChild(i).SceneObject.GetComponent<Animator>()?.SetTrigger("bingo highlight");
            yield return Wait.Seconds(0.15f);
        }
        _bannerTimer = StartRoutine(BannerExit());
    }

    private IEnumerator BannerExit()
    {
        yield return Wait.Seconds(0.5f);
        bingoInforAnimator.SetTrigger("exit");
        yield return Wait.Seconds(ExitSeconds);
        bingoInfor.SceneObject.SetActive(false);
    }

    // The play area -------------------------------------------------------------------------------------

    /// <summary>A power-up runs: the play area dims and takes no presses; the word goes.</summary>
    public void DimPlayArea()
    {
        playAreaAnimator?.StopClip();
        StopBingoPulse();
        playArea.Alpha = 0.5f;
        playArea.Interactable = false;
        word.SceneObject.SetActive(false);
    }

    /// <summary>Back in play: the play area is lit and pressable, the BINGO button pulses if a pattern waits.</summary>
    public void ShowPlayArea()
    {
        if (bingoButton.Interactable) bingoButtonAnimator.SetTrigger("bingo");
        else StopBingoPulse();
        playArea.Alpha = 1;
        playArea.Interactable = true;
        hud.SetActive(true);
    }

    public void SetPauseButton(bool pressable) => pauseButton.Interactable = pressable;

    public void TimeAlert()
    {
        timeAlertPanel.SetActive(true);
        var a = timeAlertPanel.GetComponent<Animator>();
        a?.SetTrigger("appear");
        Waitfor(WordSeconds, () =>
        {
            a?.SetTrigger("exit");
            Waitfor(ExitSeconds, () => timeAlertPanel.SetActive(false));
        });
    }

    public void SetTimeUpText(string text) => timeUpText.Content = text;

    /// <summary>Time up: the play area dims, the power-up screens go and the time-up panel shows.</summary>
    public void ShowTimeUp()
    {
        playAreaAnimator?.StopClip();
        StopBingoPulse();
        playArea.Alpha = 0.5f;
        playArea.Interactable = false;
        foreach (var s in powerUpScreens) s.SetActive(false);
        BingoUi.Group(board).Interactable = false;
        timeUpPanel.SetActive(true);
        timeUpPanel.GetComponent<Animator>()?.SetTrigger("appear");
        var sound = SoundManager.Instance;
        sound?.Play(sound.timeUp);
    }

    public void HideTimeUp() => timeUpPanel.SetActive(false);

    // Leaving -------------------------------------------------------------------------------------------

    /// <summary>Leaves the game: with the play area shown the score goes to the host bridge; in every case the
    /// clock is zeroed and the final panel shows.</summary>
    public void EndGame()
    {
        if (FinalPanelShown) _resultClosed = true;
        if (PlayAreaShown)
        {
            // The tutorial reports nothing: leaving it starts a real game.
            if (Tutorial.Overlay is { } tutorial) tutorial.OnSkipButtonClicked();
            else global::Root.instance?.EndGame(ScoreMananger.Instance?.FinalScore ?? 0);
        }
        TimeManager.Instance?.TimeZero();
        GameController.Instance?.EndDirectly();
        playArea.Alpha = 1;
        menu?.Hide();
    }

    /// <summary>The pause menu: toggles between the play area and the menu. The game stands still while it shows.</summary>
    public void CloseGame()
    {
        var gc = GameController.Instance;
        if (menu is null || gc is null || Tutorial.IsRunning) return;
        if (menu.IsOpen)
        {
            menu.Close();
            playArea.Alpha = 1;
            if (gc.GetCurrentState == State.InPause && gc.Started) gc.SetState(State.InGame);
            return;
        }
        if (gc.GetCurrentState != State.InGame) return;
        gc.SetState(State.InPause);
        playArea.Alpha = 0;
        menu.Open();
    }

    /// <summary>Waits, then runs the callback.</summary>
    public RoutineHandle Waitfor(float seconds, Action callback) => After(seconds, callback);

    /// <summary>Fades an image's alpha out from 1 or in from 0, keeping its colour.</summary>
    public static IEnumerator FadeImage(Image img, bool fadeAway, float speed)
    {
        var a = fadeAway ? 1f : 0f;
        while (true)
        {
            a += (fadeAway ? -1 : 1) * speed * Time.DeltaTime;
            // The last step lands on the end value, so a faded element is fully gone (or fully back).
            img.Color = img.Color.WithAlpha(Math.Clamp(a, 0, 1));
            if (a < 0 || a > 1) yield break;
            yield return null;
        }
    }

    /// <summary>Fades a group's alpha out or in from where it is.</summary>
    public static IEnumerator FadeCanvasGroup(CanvasGroup canvasGroup, bool fadeAway, float speed)
    {
        var a = canvasGroup.Alpha;
        while (true)
        {
            a += (fadeAway ? -1 : 1) * speed * Time.DeltaTime;
            canvasGroup.Alpha = Math.Clamp(a, 0, 1);
            if (a < 0 || a > 1) yield break;
            yield return null;
        }
    }
}
