using System.Globalization;
using System.Text;
using Engine;
using Engine.Rendering;

namespace solitaire;

/// <summary>
/// The table: every pile, the deal, the deck string, the player's input and the moves (Deck.Input.cs,
/// Deck.Moves.cs), and the score with its one-level undo (Deck.Score.cs). Pile lists run bottom to top.
/// </summary>
public sealed partial class Deck : Behaviour
{
    public const float startActionSpeed = 0.09f;
    public const int FreeRestocks = 2;
    private const float OverlayDelaySeconds = 0.35f;
    private const float SkipButtonDelaySeconds = 0.38f;
    private const float BaseDealSpeed = 18f;

    public List<Card> Stock { get; private set; } = new();
    public List<Card> Draw { get; private set; } = new();
    public List<List<Card>> Tableaus { get; private set; } = new();
    public List<List<Card>> Foundations { get; private set; } = new();
    /// <summary>Per suit, in creation order (outside tutorial mode <c>Cards[s][v]</c> is suit s, value v).</summary>
    public List<List<Card>> Cards { get; private set; } = new();

    public Transform StockT = null!;
    public Transform DrawT = null!;
    public Transform[] TableauTs = new Transform[7];
    public Transform[] FoundationTs = new Transform[4];

    public string currentDeckString = "";
    public Template _cardPref = null!;
    public bool startAnimationEnded;
    internal int _freeDrawLeft = FreeRestocks;

    internal Game _game = null!;
    internal HudMenu? _hud;
    internal SolitaireOriginalTutorialGameOverlay? _tutorialOverlay;
    internal WorldText? _cardCounter;
    internal WorldText? _drawCardText;
    internal AudioManager? _audio;

    private bool _isTutorial;

    public bool IsTutorial => _isTutorial;
    public int FreeDrawLeft => _freeDrawLeft;
    public SolitaireOriginalTutorialGameOverlay? TutorialOverlay => _tutorialOverlay;
    public string RestockLabel => _drawCardText?.Text ?? "";

    /// <summary>Tutorial mode: the flag "tutorial played" still reads 0.</summary>
    public static bool TutorialFlagUnset =>
        Prefs.GetInt(Constants.SOLITAIRE_ORIGINAL_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_FALSE) == Constants.PP_FALSE;

    protected override void Awake() => _isTutorial = TutorialFlagUnset;

    /// <summary>Deals and starts play: the deal animation, the music and a fresh score history.</summary>
    public void StartGame()
    {
        Input.MultiTouchEnabled = false;
        SceneObject.SetActive(true);
        loadDeck();
        _audio?.PlayMusic();
        _scoreHistories = new List<scoreHistory>();
        PlayTableausAction();
        _audio?.Play(Sfx.GameStart);
    }

    public void loadDeck()
    {
        initCards();
        shuffleCards();
        dealCard();
    }

    public void initCards()
    {
        Cards = Enumerable.Range(0, 4).Select(_ => new List<Card>()).ToList();
        Foundations = Enumerable.Range(0, 4).Select(_ => new List<Card>()).ToList();
        Tableaus = Enumerable.Range(0, 7).Select(_ => new List<Card>()).ToList();
        Stock = new List<Card>();
        Draw = new List<Card>();
        for (var s = 0; s < 4; s++)
            for (var v = 0; v < 13; v++)
            {
                var (suit, value) = _isTutorial ? TutorialCardAt(s, v) : (s, v);
                var card = MakeCard(suit, value);
                Cards[suit].Add(card);
                if (_isTutorial && s == 3 && v == 12) goto created;
            }
        created:
        if (_isTutorial) HandOverTutorialCards();
    }

    // The tutorial's fixed deal comes from four exceptions to the creation order (the stock is not shuffled).
    private static (int Suit, int Value) TutorialCardAt(int s, int v) => (s, v) switch
    {
        (2, 0) => (3, 12),
        (2, 1) => (2, 2),
        (2, 2) => (2, 1),
        (3, 12) => (2, 0),
        _ => (s, v),
    };

    private Card MakeCard(int suit, int value)
    {
        var o = _cardPref.Instantiate(Transform);
        var card = o.GetComponent<Card>()!;
        card.Setup(this, suit, value);
        o.Tag = _isTutorial ? SceneObject.Untagged : "card";
        Stock.Add(card);
        return card;
    }

    private void HandOverTutorialCards()
    {
        if (_tutorialOverlay is null) return;
        Card Find(int suit, int value) => Cards[suit].First(c => c._value == value);
        _tutorialOverlay.playableCards.Add(Find(1, 11));
        _tutorialOverlay.playableCards.Add(Find(3, 12));
        _tutorialOverlay.playableCards.Add(Find(2, 1));
        _tutorialOverlay.playableCards.Add(Find(2, 12));
        _tutorialOverlay.playableCards.Add(Find(2, 0));
    }

    /// <summary>Seven Fisher-Yates passes, each with a generator of its own (outside tutorial mode).</summary>
    public void shuffleCards()
    {
        if (!_isTutorial)
        {
            for (var pass = 0; pass < 7; pass++)
            {
                var rng = Rng.Create();
                var n = Stock.Count;
                while (n > 1)
                {
                    var k = rng.Next(n);
                    n--;
                    (Stock[k], Stock[n]) = (Stock[n], Stock[k]);
                }
            }
        }
        PlaceStock();
    }

    private void PlaceStock()
    {
        for (var i = 0; i < Stock.Count; i++) Stock[i].Repositon(PileType.Stock, 0, i);
    }

    /// <summary>Extra delay steps of the deal per tableau, so the right-hand piles land last.</summary>
    private static float DealExtra(int row, int tableau) => tableau switch
    {
        6 => 0.45f,
        5 => 0.27f,
        3 or 4 => 0.09f,
        0 when row == 0 => 1.0f,
        _ => 0f,
    };

    public void dealCard()
    {
        currentDeckString = "";
        var moves = new List<(Card Card, MoveToAction Move)>();
        for (var r = 0; r < 7; r++)
            for (var n = 0; n < 7 - r; n++)
            {
                var t = r + n;
                var card = Stock[^1];
                Tableaus[t].Add(card);
                Stock.RemoveAt(Stock.Count - 1);
                card.Repositon(PileType.Tableau, t, r);
                var move = card.SceneObject.AddComponent<MoveToAction>();
                move.actionSpeed = BaseDealSpeed + t;
                move.delay = (2 * r + n + DealExtra(r, t)) * startActionSpeed;
                moves.Add((card, move));
                encodeToDeckString(card._suite, card._value);
            }
        for (var i = Stock.Count - 1; i >= 0; i--) encodeToDeckString(Stock[i]._suite, Stock[i]._value);
        Log.Info((_isTutorial ? "Klondike tutorial deal " : "Klondike deal ") + currentDeckString);

        foreach (var pile in Tableaus)
        {
            var top = pile[^1];
            top.SetFaceNow(1);
            var flip = top.Visual.SceneObject.AddComponent<FlipXAction>();
            flip.delay = moves.First(m => m.Card == top).Move.delay + 0.1f;
        }
        moves.First(m => m.Card == Tableaus[6][^1]).Move.completeCallback = OnDealAnimationEnded;
        var stockAt = StockT.LocalPosition;
        foreach (var (card, _) in moves) card.Transform.LocalPosition = stockAt with { Z = card.Transform.LocalPosition.Z };
        RefreshStockCounter();
    }

    public void PlayTableausAction()
    {
        foreach (var pile in Tableaus)
            foreach (var card in pile)
            {
                card.SceneObject.GetComponent<MoveToAction>()?.StartAction();
                card.Visual.SceneObject.GetComponent<FlipXAction>()?.StartAction();
            }
        _audio?.Play(Sfx.Deal);
    }

    private void OnDealAnimationEnded()
    {
        startAnimationEnded = true;
        DrawThreeCards();
        if (_isTutorial)
        {
            _tutorialOverlay?.ShowWithDelay(OverlayDelaySeconds);
            if (_hud != null) After(SkipButtonDelaySeconds, _hud.ShowSkipButton);
        }
    }

    /// <summary>Suit codes of the deck string by suit number: hearts 1, spades 2, diamonds 4, clubs 3.</summary>
    private static readonly char[] SuitCodes = ['1', '2', '4', '3'];

    public void encodeToDeckString(int suite, int value)
    {
        var sb = new StringBuilder(currentDeckString);
        if (value <= 8) sb.Append('0');
        sb.Append((value + 1).ToString(CultureInfo.InvariantCulture));
        sb.Append(SuitCodes[suite]);
        currentDeckString = sb.ToString();
    }

    /// <summary>
    /// Checks a deck string: 52 groups of three digits, values 01-13, suit codes 1-4, each card once.
    /// Returns the (suit, value) of each group in order, or the reason it is refused.
    /// </summary>
    public static bool TryParseDeckString(string? deckString, out List<(int Suit, int Value)> cards, out string error)
    {
        cards = new List<(int, int)>(52);
        error = "";
        if (deckString is null) { error = "the deck string is missing"; return false; }
        if (deckString.Length != 156) { error = $"the deck string has {deckString.Length} characters, not 156"; return false; }
        var seen = new bool[4, 13];
        for (var g = 0; g < 52; g++)
        {
            var at = g * 3;
            for (var i = at; i < at + 3; i++)
                if (deckString[i] is < '0' or > '9') { error = $"character {i + 1} ('{deckString[i]}') is not a digit"; return false; }
            var value = (deckString[at] - '0') * 10 + (deckString[at + 1] - '0');
            if (value is < 1 or > 13) { error = $"group {g + 1} (characters {at + 1}-{at + 3}) has value {value:00}, not 01-13"; return false; }
            var suit = deckString[at + 2] switch { '1' => 0, '2' => 1, '3' => 3, '4' => 2, _ => -1 };
            if (suit < 0) { error = $"group {g + 1} (characters {at + 1}-{at + 3}) has suit code {deckString[at + 2]}, not 1-4"; return false; }
            if (seen[suit, value - 1]) { error = $"group {g + 1} repeats {Card.Describe(suit, value - 1)}"; return false; }
            seen[suit, value - 1] = true;
            cards.Add((suit, value - 1));
        }
        return true;
    }

    /// <summary>
    /// Rebuilds the stock from a deck string in place of the shuffle (the first group ends on top). A string
    /// that is not a valid deal is logged and refused: the stock is then shuffled as usual.
    /// </summary>
    public bool loadCards(string deckString)
    {
        if (!TryParseDeckString(deckString, out var groups, out var error))
        {
            Log.Error("Deck string refused, shuffling instead: " + error);
            if (Cards.Sum(c => c.Count) == 52)
            {
                ClearPiles();
                Stock.AddRange(Cards.SelectMany(c => c));
                var wasTutorial = _isTutorial;
                _isTutorial = false;
                shuffleCards();
                _isTutorial = wasTutorial;
            }
            return false;
        }
        ClearPiles();
        foreach (var (suit, value) in groups) Stock.Add(Cards[suit].First(c => c._value == value));
        Stock.Reverse();
        PlaceStock();
        return true;
    }

    // Every card back in no pile, face down: the start for a stock rebuilt from a deck string.
    private void ClearPiles()
    {
        Stock.Clear();
        Draw.Clear();
        foreach (var p in Tableaus) p.Clear();
        foreach (var p in Foundations) p.Clear();
        foreach (var c in Cards.SelectMany(c => c))
        {
            c.ResetVisual();
            c.SetFaceNow(0);
            c.SetDrawIndex(0);
            c.Active();
        }
    }

    /// <summary>
    /// Deals again, the deal a deck string records (a replay, or a chosen deal): the table, score, undo and
    /// free restocks start over and the deal animation runs. A string that is not a valid deal changes nothing.
    /// </summary>
    public bool DealFromString(string deckString)
    {
        if (!TryParseDeckString(deckString, out _, out var error))
        {
            Log.Error("Deck string refused: " + error);
            return false;
        }
        if (_gameState != GameState.Playing || _game.isGameplayEnded) return false;
        CancelDrag();
        startAnimationEnded = false;
        _score = 0;
        _hud?.UpdateScore(0);
        _scoreHistories = new List<scoreHistory>();
        _historyCard = null;
        _undoType = UndoType.Normal;
        _hud?.SetUndo(false);
        _freeDrawLeft = FreeRestocks;
        if (_drawCardText != null) _drawCardText.Text = string.Format(CultureInfo.InvariantCulture, "{0} FREE", FreeRestocks);
        loadCards(deckString);
        dealCard();
        PlayTableausAction();
        return true;
    }
}
