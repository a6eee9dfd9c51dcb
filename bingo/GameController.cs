using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>Runs one game: deals the cards, counts 3-2-1-GO, holds the game state every part obeys, and
/// ends the game at time up or blackout.</summary>
public sealed class GameController : Singleton<GameController>
{
    public const float StartWaitSeconds = 0.85f;
    public const float TimeUpPanelSeconds = 2.2f;

    public State _CurrentState = State.InPause;
    public int _CurrentCardIndex;
    public List<BingoController> cards = new();
    public Template cardTemplate = null!;
    public Template cardTabTemplate = null!;
    public Transform cardsParent = null!;
    public Transform cardsControlParent = null!;
    /// <summary>The countdown's word before play ("3", "2", "1", "GO!"), a picture of each.</summary>
    public Image time = null!;
    public Animator? timeAnimator;
    public Animator? timeHighlight;
    /// <summary>Stand-ins that have the game's later pictures painted during the wait before "3" (<see cref="PaintAhead"/>).</summary>
    public SceneObject? paintAhead;

    public State GetCurrentState => _CurrentState;
    public BingoController CurrentCard => cards[Math.Clamp(_CurrentCardIndex, 0, cards.Count - 1)];

    /// <summary>The state is past the countdown and the game has not ended.</summary>
    public bool Started { get; private set; }

    /// <summary>This game is the guided one (the flag is set when it is left, before the scene goes).</summary>
    public bool IsTutorial { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _CurrentState = State.InPause;
        IsTutorial = Tutorial.IsRunning;
    }

    protected override void Start() => StartRoutine(StartRoutineOfGame());

    private IEnumerator StartRoutineOfGame()
    {
        cards = new List<BingoController>();
        ThemeController.Instance?.ApplyThemeInGame();
        var draw = RandomDraw.Instance!;
        draw.ResetCardPool();
        // The tutorial plays one card.
        var cardCount = Tutorial.IsRunning ? 1 : (int)(GameModeSelect.Instance?.mode ?? Mode.TwoCard) + 1;
        for (var i = 0; i < cardCount; i++)
        {
            var card = cardTemplate.Instantiate(cardsParent).GetComponent<BingoController>()!;
            card.InitBoard();
            ShowCard(card, false);
            cards.Add(card);
            foreach (var (letter, number, _) in card.PrintedNumbers()) draw.AddToCardPool(letter, [number]);
            var tab = cardTabTemplate.Instantiate(cardsControlParent);
            if (tab.GetComponentInChildren<Text>(true) is { } label) label.Content = new string('l', i + 1);
        }
        cardsControlParent.GetChild(0).SceneObject.GetComponent<CardControl>()!.Select();
        if (cards.Count == 1) cardsControlParent.SceneObject.SetActive(false);
        ShowCard(cards[0], true);
        Tutorial.Overlay?.Prepare(cards[0]);
        if (paintAhead != null) StartRoutine(PaintAhead.Reveal(paintAhead));

        yield return Wait.Seconds(StartWaitSeconds);
        var sound = SoundManager.Instance;
        // Hidden until now; from zero size, as each word pops in.
        time.Transform.LocalScale = Vector3.Zero;
        time.SceneObject.SetActive(true);
        for (var n = 3; n >= 1; n--)
        {
            if (n == 3) sound?.Play(sound.voice321Go);
            yield return Wait.Seconds(0.1f);
            timeAnimator?.SetTrigger("count");
            yield return Wait.FixedStep;
            ShowCountdown(BingoController.Format(n));
            yield return Wait.FixedStep;
            sound?.Play(sound.startCountdownDing);
            yield return Wait.Seconds(0.5f);
            timeAnimator?.SetTrigger("exit");
            yield return Wait.Seconds(0.2f);
        }
        UIManager.Instance?.SetPauseButton(true);
        yield return Wait.Seconds(0.1f);
        timeAnimator?.SetTrigger("count");
        yield return Wait.FixedStep;
        ShowCountdown("GO!");
        yield return Wait.FixedStep;
        yield return Wait.Seconds(0.3f);
        timeHighlight?.SetTrigger("highlight");
        // Painted by now; the glow redraws the board they lie under.
        paintAhead?.SetActive(false);
        for (var i = 0; i < 3; i++)
        {
            yield return Wait.FixedStep;
            sound?.Play(sound.startCountdownDing);
            yield return Wait.Seconds(0.2f);
        }
        timeAnimator?.SetTrigger("exit");
        yield return Wait.Seconds(0.43f);
        time.SceneObject.SetActive(false);
        if (TimeManager.Instance is { } clock) clock.canCount = true;
        Started = true;
        SetState(State.InGame);
        Tutorial.Overlay?.Show();
    }

    private void ShowCountdown(string word) => time.Sprite = BingoPainters.CountdownWord(word);

    public void SetState(State s)
    {
        if (_CurrentState == State.TimeUp) return;
        _CurrentState = s;
        var ui = UIManager.Instance;
        if (ui is null) return;
        if (s == State.PowerUp) ui.DimPlayArea();
        else if (s == State.InGame) ui.ShowPlayArea();
    }

    public void SetCurrentCard(int index)
    {
        if (index < 0 || index >= cards.Count) return;
        ShowCard(CurrentCard, false);
        _CurrentCardIndex = index;
        ShowCard(CurrentCard, true);
    }

    private static void ShowCard(BingoController card, bool shown)
    {
        var group = BingoUi.Group(card.SceneObject);
        group.Alpha = shown ? 1 : 0;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
        if (shown) card.SceneObject.GetComponent<Animator>()?.SetTrigger("show");
    }

    /// <summary>Time up (at 0 s, after a blackout): the time-up panel, then the final panel.</summary>
    public void EndGame()
    {
        if (_CurrentState == State.TimeUp) return;
        SoundManager.Instance?.CrossFadeToNormal();
        SetState(State.TimeUp);
        StartRoutine(WaitToEnd());
    }

    public IEnumerator WaitToEnd()
    {
        var ui = UIManager.Instance;
        ui?.ShowTimeUp();
        yield return Wait.Seconds(TimeUpPanelSeconds);
        foreach (var card in cards) card.CountEnd();
        EndDirectly();
    }

    public void EndDirectly()
    {
        var ui = UIManager.Instance;
        ui?.HideTimeUp();
        var score = ScoreMananger.Instance;
        // The guided game sets no records.
        var tutorial = IsTutorial;
        var lifeRecord = !tutorial && (score?.SaveLifeTime() ?? false);
        var dailyRecord = !tutorial && (score?.SaveDailyHigh() ?? false);
        TimeManager.Instance?.StopTime();
        ui?.ShowTimeOver(lifeRecord, dailyRecord);
        SetState(State.TimeUp);
    }

    /// <summary>Every square of every card in play is daubed.</summary>
    public bool CompleteGame() => cards.Count > 0 && cards.All(c => c.IsComplete);

    /// <summary>Refills the card pool with the numbers still open on the cards (for the power-ups).</summary>
    public void RetriveBoardValues()
    {
        var draw = RandomDraw.Instance;
        if (draw is null) return;
        foreach (var card in cards)
            foreach (var (letter, number, slot) in card.PrintedNumbers())
                if (!slot.marked) draw.AddToCardPool(letter, [number]);
    }
}

/// <summary>The number of cards of a game, set in the scene; the first instance is kept.</summary>
public sealed class GameModeSelect : Singleton<GameModeSelect>
{
    public Mode mode = Mode.TwoCard;
    protected override bool KeepFirst => true;
}

/// <summary>One card tab ("l", "ll", "lll"); the static <see cref="instance"/> is the selected one.</summary>
public sealed class CardControl : Behaviour
{
    public static CardControl? instance;
    public Animator? animator;

    public void Select()
    {
        if (instance == this) return;
        if (instance is { IsDestroyed: false }) instance.animator?.SetTrigger("exit");
        GameController.Instance?.SetCurrentCard(Transform.GetSiblingIndex());
        instance = this;
        animator?.SetTrigger("enter");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
