using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;

namespace Pyramid;

/// <summary>Deals the pyramid and notices when it has been cleared.</summary>
public sealed class PyramidFormation : Singleton<PyramidFormation>
{
    public static readonly Color DefaultDisabledColor = new(0.55f, 0.55f, 0.55f, 1f);
    private const float BuildStartWaitSeconds = 0.3f;
    private const float RowWaitSeconds = 0.15f;
    private const float FadeSeconds = 0.5f;
    private const float CompletedDelaySeconds = 1.6f;
    private const float GameOverTailSeconds = 0.35f;
    private const float GameOverCardSeconds = 0.01f;

    public int pyramidHeight = 7;
    public Template? card;
    public float delay = 0.02f;
    /// <summary>How long each dealt card waits before its entry animation.</summary>
    public float cardEntryWait = 0.05f;
    public Vector3 deckPosition;
    public Vector2 rowOffset = new(0.36f, 0);
    public Color disabledColor = DefaultDisabledColor;
    public List<HorizontalAlignment> _HorizontalAlignments = new();
    public List<PlayingCard> _Cards = new();
    public List<PlayingCard> AllCards = new();
    public int StartCountCard;
    public bool gameoverShowing;
    public AudioClip? cardMove, moveCard, turnCard1, turnCard2, semFx;
    public VerticalAlignment vertical = null!;

    /// <summary>True once the deal has finished and the stock is filled.</summary>
    public bool IsBuilt { get; private set; }

    /// <summary>Every pyramid card has been taken (it may still be flying off the table). The clock
    /// stops here: a clear must not turn into a time out while its last cards fall, nor lose time bonus.</summary>
    public bool IsCleared => IsBuilt && (gameoverShowing || _Cards.All(c => c.removeWhenDestroy));

    protected override void Start()
    {
        var audio = GameAudio.Instance;
        cardMove = Clips.Get("Card-Move");
        moveCard = Clips.Get("move-card");
        turnCard1 = Clips.Get("turn-card-1");
        turnCard2 = Clips.Get("turn-card-2");
        semFx = Clips.Get("sem-fx");
        StartRoutine(BuildRoutine());
    }

    private IEnumerator BuildRoutine()
    {
        _HorizontalAlignments = new List<HorizontalAlignment>();
        _Cards = new List<PlayingCard>();
        var resources = DeckResources.Load();
        var decks = resources.decks.Select(d => d.Copy()).ToList();
        foreach (var d in decks) d.cards.Shuffle();
        decks.Shuffle();
        yield return Wait.Seconds(BuildStartWaitSeconds);
        GameAudio.Play(semFx);
        for (var i = 0; i < pyramidHeight; i++)
        {
            var width = i + 1;
            var rowObj = new SceneObject("HorizontalAlignment", Transform);
            var row = rowObj.AddComponent<HorizontalAlignment>();
            row.constraintCount = width;
            row.offset = rowOffset;
            vertical.Add(row);
            _HorizontalAlignments.Add(row);
            for (var j = 0; j < width; j++)
            {
                if (decks.Count == 0)
                {
                    Log.Error("The card resources ran out while dealing the pyramid.");
                    break;
                }
                var deck = decks[Rng.Range(0, decks.Count)];
                var face = deck.cards[Rng.Range(0, deck.cards.Count)];
                var pc = MakeCard(row.Transform);
                pc.Transform.Position = deckPosition;
                pc.SnapVisual();
                pc.Disable(0);
                _Cards.Add(pc);
                AllCards.Add(pc);
                row.Add(pc, true);
                pc.value = resources.ValueOf(deck.index, face);
                pc.front = face;
                deck.cards.Remove(face);
                if (deck.cards.Count == 0) decks.Remove(deck);
                pc.Init(cardEntryWait);
                yield return Wait.Seconds(delay);
            }
            yield return Wait.Seconds(RowWaitSeconds);
        }
        for (var i = 0; i < _HorizontalAlignments.Count - 1; i++)
            _HorizontalAlignments[i].horizontalAlignmentBelow = _HorizontalAlignments[i + 1];
        StartCountCard = _Cards.Count;
        DeckController.Instance?.Draw(decks);
        for (var i = 0; i < _HorizontalAlignments.Count; i++)
        {
            var row = _HorizontalAlignments[i];
            var bottom = i == _HorizontalAlignments.Count - 1;
            foreach (var c in row.AllChildrens)
            {
                if (bottom) c.Enable(FadeSeconds);
                else c.Disable(FadeSeconds);
            }
            row.applyFreeRule = true;
        }
        IsBuilt = true;
    }

    public PlayingCard MakeCard(Transform parent)
    {
        var template = card ?? PlayingCard.CreateTemplate();
        card ??= template;
        var pc = template.Instantiate(parent).GetComponent<PlayingCard>()!;
        pc.move = cardMove;
        pc.restore = Clips.Get("Card-Restore");
        pc.SetFaceUp(false);
        return pc;
    }

    /// <summary>A removed card has left the screen: it leaves play for good.</summary>
    public void CardLeftScreen(PlayingCard pc)
    {
        if (!pc.removeWhenDestroy) return;
        pc.SceneObject.SetActive(false);
        Remove(pc);
    }

    /// <summary>A card left play; clearing the last slot of the pyramid ends the game.</summary>
    public void Remove(PlayingCard pc)
    {
        _Cards.Remove(pc);
        CheckCleared();
    }

    /// <summary>An empty pyramid is a cleared pyramid, however its last card left it: thrown off the
    /// table (checked when it has left the screen) or parked in the holding slot (checked at once).</summary>
    public void CheckCleared()
    {
        if (!IsBuilt || gameoverShowing) return;
        if (!_HorizontalAlignments.All(r => r.AllEmpty())) return;
        var gc = GameController.Instance;
        if (gc is null || gc.GameOverIsShowing || TimeManager.Instance is { endGame: true }) return;
        gameoverShowing = true;
        if (gc.eligible) ScoreManager.Instance?.GiveRamaningCards();
        TextController.Instance?.ShowTimeOut("COMPLETED");
        // The clear is the big moment: it gets the win jingle here, as a time out gets its own sound.
        GameAudio.Play("win");
        this.DelayAction(CompletedDelaySeconds, () => GameController.Instance?.ShowGameOver());
    }

    /// <summary>The end animation: every card still in the pyramid is thrown off the table.</summary>
    public void GameOver(Action complete) => StartRoutine(GameOverRoutine(complete));

    private IEnumerator GameOverRoutine(Action complete)
    {
        gameoverShowing = true;
        var thrown = _Cards.Where(c => c.SceneObject.ActiveSelf && !c.removeWhenDestroy).ToList();
        foreach (var row in _HorizontalAlignments) row.Clear();
        var thrust = GameManager.Instance?.thrust ?? 2f;
        var table = GameManager.Instance?.table;
        for (var i = 0; i < thrown.Count; i++)
        {
            var pc = thrown[i];
            pc.Disable(0.2f);
            pc.horizontalAlignment?.Remove(pc, false);
            pc.animator.SetTrigger("rotate " + Rng.Range(1, 3));
            GameManager.Launch(pc, thrust);
            pc.removeWhenDestroy = true;
            if (table != null) pc.Transform.SetParent(table, true);
            if (i % 2 == 1) GameAudio.Play(Rng.Range(0, 2) == 0 ? turnCard1 : turnCard2);
            yield return Wait.Seconds(GameOverCardSeconds);
        }
        yield return Wait.Seconds(GameOverTailSeconds);
        complete();
    }
}
