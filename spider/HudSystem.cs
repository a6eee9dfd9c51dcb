using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The counters and what the player sees of them: score (with flying labels and the combo), moves and
/// time, the draw-pile buttons, the bonus holder's label, the cleared runs, the three ends of a game and the
/// final-score screen.
/// </summary>
public sealed partial class HudSystem : Singleton<HudSystem>, IGameEnding
{
    public const int BonusPoints = 100;
    public const float FinalScoreDelaySeconds = 2.5f;

    public readonly List<Text> UITimeDisplay = new();
    public readonly List<Text> UIScoreDisplay = new();
    public readonly List<Text> UIMoveDisplay = new();
    public RectTransform? uiScoreFxContent;
    public RectTransform? uiTargetPos;
    public Button? undoButton;
    public bool Bonus = true;
    public Text? textBonusColumn;
    public int dissableBonusMove;
    public readonly Button?[] drawPileButtons = new Button?[HidenCardsManager.PileCount];
    public int selectedDrawpile;
    public int sortingPilesReference;
    public int clearedPiles;
    public Animator? winGameScreen, timeUpGameScreen, endEarlyScreen;
    public Popup? finalScoreScreen, settingsPanel, confirmPanel;
    public ResultCounter? resultCounter;
    public Engine.Audio.AudioSource? countSound;
    public Text? scoreText, bonusScoreText, timeBonusText, finalScoreText;
    public Button? continueButton;
    public bool inCombo;
    public int combo;
    public int comboMax = 10;
    public Text? runsText;
    /// <summary>Where the cleared runs lie (table space); each run a little to the right of the one before.</summary>
    public Vector3 matchCardPos;
    public const float RunSpacing = 0.5f;

    /// <summary>Labels made so far (one per scoring event).</summary>
    public int LabelsMade { get; private set; }
    public bool Ended { get; private set; }
    public bool FinalShown { get; private set; }
    public bool FinalCounted { get; private set; }

    private List<History>? _bonusStep;
    private const double LabelStackSeconds = 0.3;
    private double _lastLabelTime = double.MinValue;
    private int _stack;

    protected override void Start()
    {
        UpdateMove(0);
        RefreshScore();
        UpdateTimeDisplay();
        if (textBonusColumn != null) textBonusColumn.SceneObject.SetActive(Bonus);
        SetUndoInteractable(false);
        UpdateRuns();
    }

    public Vector3 MatchCardPos(int run) => matchCardPos + new Vector3(run * RunSpacing, 0, 0);

    // Score and moves --------------------------------------------------------------------------------

    /// <summary>One scoring event: the score grows (capped), and one label flies from the table to the score.</summary>
    public void AddScore(int points, Vector3 worldFrom)
    {
        Helper.UpdateScore(points);
        UpdateScore(Contains.Score, points, worldFrom, showAnim: true);
    }

    public void UpdateScore(int param, int scoreIncrement, Vector3 targetPos, bool showAnim)
    {
        var text = param.ToString("N0", CultureInfo.InvariantCulture);
        foreach (var t in UIScoreDisplay) t.Content = text;
        if (!showAnim) return;
        // The combo and the label belong to the event, not to each display showing the score.
        inCombo = true;
        combo = Math.Min(combo + 1, comboMax);
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.comboSound, 1 + 0.2f * combo);
        MakeLabel("+" + scoreIncrement.ToString(CultureInfo.InvariantCulture), targetPos);
    }

    public void RefreshScore() => UpdateScore(Contains.Score, 0, Vector3.Zero, showAnim: false);

    public void ResetCombo()
    {
        inCombo = false;
        combo = 0;
    }

    public void UpdateMove(int param)
    {
        Contains.Moves = param;
        var text = Contains.Moves.ToString(CultureInfo.InvariantCulture);
        foreach (var t in UIMoveDisplay) t.Content = text;
    }

    public void UpdateTimeDisplay()
    {
        var text = TimeSystem.Instance?.GetTimeDisplay() ?? "00:00";
        foreach (var t in UITimeDisplay) t.Content = text;
    }

    private void MakeLabel(string text, Vector3 world)
    {
        if (uiScoreFxContent is null) return;
        LabelsMade++;
        var canvas = uiScoreFxContent.Canvas;
        var cam = Camera.Main;
        var screen = cam?.WorldToScreenPoint(world) ?? Vector2.Zero;
        var at = canvas?.ScreenToCanvas(screen) ?? Vector2.Zero;
        var size = canvas?.Size ?? new Vector2(540, 960);
        var look = SpiderLook.Of(GamePlay.Instance?.GameThemes ?? 0);
        // Labels made close together (a clear and its reveals) stack instead of covering each other.
        _stack = Time.UnscaledTime - _lastLabelTime < LabelStackSeconds ? _stack + 1 : 0;
        _lastLabelTime = Time.UnscaledTime;
        at.Y -= _stack * 40;
        var label = look.Kit.Label(uiScoreFxContent.Transform, "ScoreLabel", text, 34, look.Accent,
            new(0, 0), new(120, 44), new(Math.Clamp(at.X, 50, size.X - 50), Math.Clamp(at.Y, 30, size.Y - 30)), bold: true).Outlined(3);
        var fx = label.SceneObject.AddComponent<PointEffect>();
        var target = uiTargetPos != null ? uiTargetPos.CanvasCenter : new Vector2(size.X / 2, size.Y - 40);
        fx.SetTargetPos(target);
    }

    // Undo button and bonus ------------------------------------------------------------------------

    public void SetUndoInteractable(bool on)
    {
        if (undoButton != null) undoButton.Interactable = on && !Ended && (UndoSystem.Instance?.CanUndo ?? false);
    }

    /// <summary>The first drop on the bonus holder loses the 100-point bonus; the drop's undo step can give it back.</summary>
    public void UseBonus()
    {
        if (!Bonus) return;
        Bonus = false;
        dissableBonusMove = Contains.Moves;
        _bonusStep = UndoSystem.Instance?.CurrentStep;
        textBonusColumn?.SceneObject.SetActive(false);
    }

    public void UndoBonus(List<History> undoneStep)
    {
        if (Bonus || _bonusStep is null || undoneStep != _bonusStep) return;
        Bonus = true;
        _bonusStep = null;
        textBonusColumn?.SceneObject.SetActive(true);
    }

    // Draw piles ------------------------------------------------------------------------------------

    /// <summary>A draw-pile button: deals pile <paramref name="value"/> onto the eight holders (only in play).</summary>
    public void SortDrawpile(int value)
    {
        if (GameManager.Instance?.GetStateGame() != Enums.StateGame.Playing) return;
        if (HidenCardsManager.Instance?.IsPileEmpty(value) ?? true) return;
        selectedDrawpile = value;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.GetPileButton, 1);
        UndoSystem.Instance?.Clear();
        GameManager.Instance.UpdateState(Enums.StateGame.Waiting);
        UpdateMove(Contains.Moves + 2);
        GamePlay.Instance?.SortPile();
        if (drawPileButtons[value] is { } b) b.SceneObject.SetActive(false);
        sortingPilesReference++;
        UpdateRuns();
    }

    public void PulseDrawPiles(bool on)
    {
        foreach (var b in drawPileButtons)
        {
            if (b is null) continue;
            var pulse = b.SceneObject.GetComponent<PilePulse>() ?? b.SceneObject.AddComponent<PilePulse>();
            pulse.Enabled = on;
        }
    }

    public void UpdateSprite(Enums.Themes style) => GamePlay.Instance?.ApplyThemeLook(style);

    // Cleared runs and the end -------------------------------------------------------------------------

    public void UpdateRuns()
    {
        if (runsText != null) runsText.Content = $"{clearedPiles}/6";
    }

    /// <summary>A run was cleared: undo reaches no further back, and the sixth run wins.</summary>
    public void ClearPile()
    {
        UndoSystem.Instance?.Clear();
        clearedPiles++;
        UpdateRuns();
        if (clearedPiles > 5) EndGame();
    }

    public void EndGame() => End(winGameScreen, Enums.MusicIndex.WinMusic, won: true);

    public void TimeOut() => End(timeUpGameScreen, Enums.MusicIndex.LoseMusic, won: false);

    /// <summary>The end-game control. Once the game has ended it does nothing: one end and one result per game.</summary>
    public void EndEarlyGame() => End(endEarlyScreen, Enums.MusicIndex.LoseMusic, won: false);

    private void End(Animator? screen, Enums.MusicIndex music, bool won)
    {
        if (Ended) return;
        Ended = true;
        GameManager.Instance?.UpdateState(Enums.StateGame.GameOver);
        GamePlay.Instance?.DisableHintGame();
        HidenCardsManager.Instance?.DisableHintAnimation();
        SetUndoInteractable(false);
        // The end screens lie over the table: the controls and the draw piles under them stop answering and look it.
        foreach (var c in controls)
            if (c.SceneObject.GetComponent<Button>() is { } b) b.Interactable = false;
        foreach (var b in drawPileButtons)
            if (b != null) b.Interactable = false;
        SoundSystems.Instance?.PlayerMusic(music, loop: false);
        if (screen != null)
        {
            screen.SceneObject.SetActive(true);
            screen.SetTrigger("Active");
        }
        if (won) GamePlay.Instance?.Celebrate();
        this.After(FinalScoreDelaySeconds, ShowFinalScore);
    }

    /// <summary>The final-score screen: score, the bonus tray's 100 while unused, the seconds left, and their total.</summary>
    public void ShowFinalScore()
    {
        if (FinalShown) return;
        FinalShown = true;
        foreach (var s in new[] { winGameScreen, timeUpGameScreen, endEarlyScreen }) s?.SceneObject.SetActive(false);
        settingsPanel?.Hide();
        confirmPanel?.Hide();
        var total = Contains.Score;
        var bonus = 0;
        if (Bonus) { bonus = BonusPoints; total += BonusPoints; }
        var time = TimeSystem.Instance?.time ?? 0;
        total += time;
        Contains.FinalScore = total;
        if (continueButton != null) continueButton.Interactable = false;
        finalScoreScreen?.Open();
        if (resultCounter is null) { FinalCounted = true; return; }
        static string Format(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
        var tick = countSound;
        if (tick != null) tick.Volume = SettingsManager.instance?.fxVolumeReference ?? 1f;
        resultCounter.Clear();
        resultCounter.Line(scoreText, Contains.Score, 0.7f, Format, sound: tick)
            .Line(bonusScoreText, bonus, 0.4f, Format, sound: tick)
            .Line(timeBonusText, time, 0.6f, Format, sound: tick)
            .Line(finalScoreText, total, 0.8f, Format, sound: tick);
        resultCounter.Done = () =>
        {
            FinalCounted = true;
            if (continueButton != null) continueButton.Interactable = true;
            if (finalScoreText != null)
            {
                finalScoreText.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1);
                finalScoreText.Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack);
            }
        };
        resultCounter.Begin();
    }

    // The game's ending as the shell sees it: Esc on the final-score screen is its CONTINUE.
    public bool IsPlayOver => Ended;
    public bool IsResultShowing => FinalShown && !(GamePlay.Instance?.Sent ?? false);

    /// <summary>A count still running jumps to its totals; a finished one hands the score over, as CONTINUE does.</summary>
    public void CloseResult()
    {
        if (!IsResultShowing) return;
        if (!FinalCounted) { resultCounter?.Finish(); return; }
        ButtonSound();
        GamePlay.Instance?.sendEndEvent();
    }

    public void ButtonSound() => SoundSystems.Instance?.PlaySound(Enums.SoundIndex.NormalButton, 1);
    public void EndButtonSound() => SoundSystems.Instance?.PlaySound(Enums.SoundIndex.EndButton, 1);
}

/// <summary>A score label that waits, then flies to the score display faster and faster, and goes.</summary>
public sealed class PointEffect : Behaviour
{
    public Vector2 targetPos;
    /// <summary>Canvas units per second at the start, and its growth per second.</summary>
    public float speedReference = 2f * 96f;
    public float speedIncrement = 20f * 96f;
    public float delay = 0.2f;
    public bool move;
    public bool dissable;
    public float distance;

    public void SetTargetPos(Vector2 newPos)
    {
        targetPos = newPos;
        this.After(delay, StartMovement);
    }

    public void StartMovement() => move = true;

    protected override void Update()
    {
        if (!move) return;
        var rt = SceneObject.GetComponent<RectTransform>()!;
        var at = rt.CanvasCenter;
        speedReference += Time.DeltaTime * speedIncrement;
        var d = targetPos - at;
        distance = d.Length();
        if (distance < 0.5f * 96f)
        {
            move = false;
            dissable = true;
            SceneObject.Destroy(SceneObject);
            return;
        }
        var step = MathF.Min(distance, Time.DeltaTime * speedReference);
        rt.AnchoredPosition += d / distance * step;
    }
}

/// <summary>The hint's pulse of a draw pile: it swells to <see cref="Peak"/> and back, 0.45 s each way, for as
/// long as it is enabled, at the idle decorations' pace (the player is only looking); disabled, it rests
/// at its own size.</summary>
public sealed class PilePulse : Behaviour
{
    public const float Peak = 1.12f;
    public const float HalfSeconds = 0.45f;
    private float _time;
    private double _shown = double.MinValue;

    protected override void OnEnable()
    {
        _time = 0;
        _shown = double.MinValue;
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;

    protected override void Update()
    {
        _time += Time.DeltaTime;
        if (!IdleDecoration.Due(ref _shown)) return;
        var phase = _time / HalfSeconds % 2f;
        var k = Easing.Evaluate(Ease.InOutSine, phase < 1 ? phase : 2 - phase);
        var s = 1 + (Peak - 1) * k;
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}
