using Engine;

/// <summary>The two themes' decks (the same 78 cards, each with its own pictures) and the card template.</summary>
public sealed class DataSystem : Singleton<DataSystem>
{
    /// <summary>Each rank six times per deck: three red and three black, so six one-colour runs can be cleared.</summary>
    public static readonly Enums.CardType[] SuitsOfEachRank =
        [Enums.CardType.Heart, Enums.CardType.Heart, Enums.CardType.Diamond, Enums.CardType.Spade, Enums.CardType.Spade, Enums.CardType.Club];

    public const int DeckLength = 78;

    public CardStyle[] cardStyle = [BuildStyle(Enums.Themes.Default), BuildStyle(Enums.Themes.Candy)];
    public Template card = CardBehaviour.CreateTemplate();
    public int deckSelected;

    public static CardStyle BuildStyle(Enums.Themes theme)
    {
        var deck = new List<CardDataProperties?>();
        for (var rank = 1; rank <= 13; rank++)
            foreach (var suit in SuitsOfEachRank)
                deck.Add(new CardDataProperties { cardType = suit, cardValue = (Enums.CardVariables)rank, CardSprite = CardFaces.Face(theme, suit, rank) });
        return new CardStyle((int)theme, deck.ToArray(), CardFaces.Back(theme));
    }

    public CardDataProperties?[]? GetCardsData(int id) => cardStyle.FirstOrDefault(s => s.Id == id)?.cardsData;

    public Engine.Rendering.Sprite? GetDefaultCard(int id) => cardStyle.FirstOrDefault(s => s.Id == id)?.DefaultCards;

    public Template GetCardTemplate() => card;
}

/// <summary>Every card object of the game; made once per playing scene and reused.</summary>
public sealed class PoolSystem : Singleton<PoolSystem>
{
    public List<CardBehaviour> ItemProperties = new();

    public List<CardBehaviour> GetAllCards() => ItemProperties;

    public void ClearCards()
    {
        foreach (var c in ItemProperties)
            if (!c.IsDestroyed) SceneObject.Destroy(c.SceneObject);
        ItemProperties.Clear();
    }

    public void ReturnToPool(CardBehaviour param)
    {
        param.SceneObject.SetActive(false);
        param.Transform.SetParent(Transform, false);
        ItemProperties.Remove(param);
        ItemProperties.Add(param);
    }

    public int GetNumberOfCards()
    {
        ItemProperties.RemoveAll(c => c.IsDestroyed);
        return ItemProperties.Count;
    }
}

/// <summary>The game's state value and play mode, and the building of the card pool.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public Enums.StateGame stateGame;
    public Enums.ModeGame ModeGame;

    protected override void Awake()
    {
        base.Awake();
        Input.MultiTouchEnabled = false;
    }

    protected override void Start() => InitStart();

    public void InitStart()
    {
        if (PoolSystem.Instance is not { } pool) throw new InvalidOperationException("The game can not start!");
        if (stateGame == Enums.StateGame.None) UpdateState(Enums.StateGame.Start);
        // The playing scene's start-up may have built the pool already.
        if (pool.GetNumberOfCards() == 0) InitCards();
    }

    /// <summary>Builds the pool from the selected deck. Every entry is tried once: a missing entry or a card
    /// that cannot be made is logged and skipped, and a deck that did not give all its cards is refused.</summary>
    public void InitCards()
    {
        var pool = PoolSystem.Instance ?? throw new InvalidOperationException("The game can not start!");
        var data = DataSystem.Instance ?? throw new InvalidOperationException("The game can not start!");
        pool.ClearCards();
        var deck = data.GetCardsData(data.deckSelected) ?? [];
        for (var i = 0; i < deck.Length; i++)
        {
            var entry = deck[i];
            if (entry is null) { Log.Error($"Deck {data.deckSelected}: card {i} is missing; skipped."); continue; }
            if (!InitCard(data.GetCardTemplate(), entry, Enums.CardBoard.CardUse)) Log.Error($"Deck {data.deckSelected}: card {i} ({entry}) could not be made; skipped.");
        }
        var made = pool.GetNumberOfCards();
        if (made < deck.Length || deck.Length == 0)
            throw new InvalidOperationException($"The deck is incomplete: {made} of {deck.Length} cards could be made; the game can not start.");
    }

    public bool InitCard(Template template, CardDataProperties data, Enums.CardBoard cardOnBoard)
    {
        var o = template.Instantiate(PoolSystem.Instance!.Transform);
        var card = o.GetComponent<CardBehaviour>();
        if (card is null)
        {
            SceneObject.Destroy(o);
            return false;
        }
        card.Init(data, cardOnBoard, false);
        PoolSystem.Instance.ReturnToPool(card);
        return true;
    }

    public void UpdateState(Enums.StateGame state) => stateGame = state;
    public Enums.StateGame GetStateGame() => stateGame;
    public bool IsGameReady() => stateGame == Enums.StateGame.Playing;
    public bool IsGameEnd() => stateGame == Enums.StateGame.GameOver;
}
