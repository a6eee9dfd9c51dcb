using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using H = Enums.CardPlayingEnums;

/// <summary>
/// The game's flow on the playing screen: the start-up (pool, shuffle, theme, draw piles), the opening deal,
/// dealing a draw pile, the theme change, the hint, and handing the final score to the host bridge.
/// </summary>
public sealed partial class GamePlay : Singleton<GamePlay>
{
    public const float DealWaitSeconds = 0.0025f;
    /// <summary>A draw-pile deal keeps play waiting at least this long after the press.</summary>
    public const float PileWaitSeconds = 0.5f;

    public readonly List<RoutineHandle> handle = new();
    public List<CardBehaviour> cardGet = new();
    public readonly List<CardBehaviour> CardLocked = new();
    public List<CardBehaviour> hintCards = new();
    public bool IsShowHint;
    public Enums.Themes GameThemes;

    /// <summary>The opening deal is done and play has begun at least once.</summary>
    public bool Dealt { get; private set; }
    private bool _pileDealing;
    private bool _sent;

    /// <summary>The final score has been handed to the host bridge.</summary>
    public bool Sent => _sent;

    private static GameManager GM => GameManager.Instance ?? throw new InvalidOperationException("The game can not start!");

    protected override void Start() => StartUp();

    /// <summary>The start-up, in this order: counters, pool, layout, theme, cards face down, mode, shuffle, piles, opening.</summary>
    public void StartUp()
    {
        Contains.Score = 0;
        Contains.Moves = 0;
        GM.UpdateState(Enums.StateGame.Waiting);
        var pool = PoolSystem.Instance ?? throw new InvalidOperationException("The game can not start!");
        var deckLength = DataSystem.Instance?.GetCardsData(DataSystem.Instance.deckSelected)?.Length ?? DataSystem.DeckLength;
        if (pool.GetNumberOfCards() < deckLength)
        {
            pool.ClearCards();
            GM.InitCards();
        }
        CardLocked.Clear();
        cardGet = new List<CardBehaviour>(pool.GetAllCards());
        if (cardGet.Count == 0) throw new InvalidOperationException("Can not play this game.");
        ApplyScreenLayout();
        ChangeStyleCards(Contains.CurrentStyle);
        var table = HelperCardsManager.Instance!.Transform;
        foreach (var c in cardGet)
        {
            c.Transform.SetParent(table, false);
            HelperCardsManager.Instance.Grip(c);
            c.UnlockCard(false);
            c.UpdateStateCard(Enums.CardBoard.CardUse);
            c.SceneObject.SetActive(true);
        }
        DisableHintGame();
        // The mode is reset here and set again right after, so the opening never waits for a mode that a
        // handler set before this reset.
        GM.ModeGame = Enums.ModeGame.None;
        TouchEventSystem.Instance?.TouchGameHard();
        cardGet = Helper.SortRandom(cardGet);
        var hidden = HidenCardsManager.Instance!;
        hidden.UpdateCards(cardGet);
        hidden.SortDrawpilesCards();
        handle.Add(StartRoutine(PrepareInitGame()));
    }

    public void ApplyScreenLayout()
    {
        if (Screen.Height > Screen.Width) UpdatePortrait(); else UpdateLandscape();
    }

    public IEnumerator PrepareInitGame()
    {
        yield return Wait.For(Introdution());
        yield return Wait.For(DistributeTheCards());
        yield return Wait.For(StartTheGame());
    }

    public IEnumerator Introdution()
    {
        while (GM.ModeGame == Enums.ModeGame.None) yield return null;
        yield return Wait.Seconds(1f);
    }

    /// <summary>Five cards on holders one to six, four on seven and eight, from the end of the hidden list;
    /// only the last card of each holder lands face up.</summary>
    public IEnumerator DistributeTheCards()
    {
        var hidden = HidenCardsManager.Instance!;
        for (var h = 0; h < PlayingCardsManager.PlayingHolders; h++)
        {
            var count = h < 6 ? 5 : 4;
            for (var k = 0; k < count; k++)
            {
                var card = hidden.GetLastCardHolder();
                if (card is null) break;
                var u = k >= count - 1 ? k : 9;
                InstatiateTheCard((H)h, card, k, u);
                SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Draw, 1);
                yield return Wait.Seconds(DealWaitSeconds);
                yield return Wait.Seconds(DealWaitSeconds);
            }
        }
        yield return null;
        hidden.RefreshCards();
    }

    public IEnumerator StartTheGame()
    {
        foreach (var c in HidenCardsManager.Instance!.cardsUsingLock) c.UpdateStateCard(Enums.CardBoard.CardHint);
        GM.UpdateState(Enums.StateGame.Playing);
        Dealt = true;
        yield return null;
    }

    public void InstatiateTheCard(H holder, CardBehaviour cardFound, int increase, int indexCardUnlock)
    {
        var manager = PlayingCardsManager.Instance!;
        cardFound.UpdateStateCard(Enums.CardBoard.CardUse);
        var to = manager.GetLastPositionInHolder(holder);
        manager.UpdateNewCardToHolder(cardFound, holder);
        cardFound.MovingToPosition(to, null, Contains.DurationMoving * 2);
        if (increase == indexCardUnlock) cardFound.UnlockCard(true);
    }

    /// <summary>A card dealt from a draw pile lands face up and never scores; its holder is then checked for a completed run.</summary>
    public void InstantiateTheCardFromPile(H holder, CardBehaviour cardFound)
    {
        var manager = PlayingCardsManager.Instance!;
        cardFound.UpdateStateCard(Enums.CardBoard.CardUse);
        var to = manager.GetLastPositionInHolder(holder);
        manager.UpdateNewCardToHolder(cardFound, holder, checkRun: false);
        cardFound.MovingToPosition(to, null, Contains.DurationMoving * 2);
        cardFound.properties.InitCard(cardFound.Data, Enums.CardBoard.CardUse);
        cardFound.UnlockCard(true, scoreReveal: false);
        manager.ComprobateHolderCards(holder);
    }

    public void SortPile()
    {
        _pileDealing = true;
        handle.Add(StartRoutine(InitPile()));
        handle.Add(StartRoutine(PileWait()));
    }

    /// <summary>Deals the selected pile: its last card onto holder one … its first onto holder eight.</summary>
    public IEnumerator InitPile()
    {
        var hidden = HidenCardsManager.Instance!;
        var pile = HudSystem.Instance?.selectedDrawpile ?? 0;
        for (var h = 0; h < PlayingCardsManager.PlayingHolders; h++)
        {
            var card = hidden.GetLastCardDrawPileHolder(pile);
            if (card != null)
            {
                InstantiateTheCardFromPile((H)h, card);
                SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Draw, 1);
                yield return Wait.Seconds(Contains.DurationDrawpile);
            }
            yield return Wait.Seconds(Contains.DurationDrawpile);
        }
        yield return Wait.Seconds(Contains.DurationMoving * 2);
        PlayingCardsManager.Instance!.ComprobateHolders();
        _pileDealing = false;
    }

    /// <summary>Play resumes half a second after the press, and never before the last card of the pile has landed.</summary>
    private IEnumerator PileWait()
    {
        yield return Wait.Seconds(PileWaitSeconds);
        while (_pileDealing) yield return null;
        if (GM.GetStateGame() == Enums.StateGame.Waiting && !(PlayingCardsManager.Instance?.comprobatingLastSorting ?? false))
        {
            GM.UpdateState(Enums.StateGame.Playing);
            Log.Info("Playing mode");
        }
    }

    /// <summary>Gives every card the face of the new theme: the first unused equal card of its deck, one to one.</summary>
    public void ChangeStyleCards(Enums.Themes cardStyle)
    {
        Contains.CurrentStyle = cardStyle;
        GameThemes = cardStyle;
        HudSystem.Instance?.UpdateSprite(cardStyle);
        var deck = DataSystem.Instance?.GetCardsData((int)cardStyle);
        if (deck is null) return;
        var copy = deck.Where(e => e != null).Select(e => e!).ToList();
        foreach (var card in cardGet)
        {
            var i = copy.FindIndex(e => e.cardType == card.Data.cardType && e.cardValue == card.Data.cardValue);
            if (i < 0) continue;
            card.UpdateStyle(copy[i]);
            copy.RemoveAt(i);
        }
    }

    public void UpdateUnlockedCard(CardBehaviour card) => CardLocked.Remove(card);

    public void UpdatedLockedCard(CardBehaviour card)
    {
        if (!CardLocked.Contains(card)) CardLocked.Add(card);
    }

    /// <summary>The final-score screen's control: the score goes to the host bridge, once.</summary>
    public void sendEndEvent()
    {
        if (_sent) return;
        _sent = true;
        Log.Info("Score: " + Contains.FinalScore);
        Root.instance?.EndGame(Contains.FinalScore);
    }

    // Hints ------------------------------------------------------------------------------------------

    public void ShowHintGame()
    {
        if (IsShowHint) return;
        IsShowHint = true;
        hintCards = PlayingCardsManager.Instance!.GetHintCards();
        var hints = HintCardsManager.Instance;
        if (hintCards.Count == 2)
        {
            var end = PlayingCardsManager.Instance.GetLastPositionInHolder(PlayingCardsManager.Instance.ReturnEnumHolder(hintCards[1]));
            hints?.ShowHint(hintCards[0].targetPositionCards, end, hintCards[0].Data.CardSprite);
            return;
        }
        if (hintCards.Count == 1)
        {
            hints?.ShowHint(hintCards[0].targetPositionCards, hintCards[0].targetPositionCards, hintCards[0].Data.CardSprite);
            return;
        }
        var hidden = HidenCardsManager.Instance!;
        if (hidden.IsHaveLockedCards()) hidden.EnableHintAnimation();
        else IsShowHint = false;
    }

    public void DisableHintGame()
    {
        hintCards.Clear();
        HintCardsManager.Instance?.DisableHint();
        HidenCardsManager.Instance?.DisableHintAnimation();
        IsShowHint = false;
    }
}
