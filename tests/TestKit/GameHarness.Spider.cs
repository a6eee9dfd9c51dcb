using System.Numerics;
using Engine;
using H = Enums.CardPlayingEnums;

namespace TestKit;

/// <summary>Spider helpers: open the game through the host bridge, wait for the deal, and play cards by the pointer.</summary>
public sealed partial class GameHarness
{
    /// <summary>Opens the game through the bridge and waits until the opening deal is done and play has begun.</summary>
    public void StartSpider()
    {
        (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("solitairespider");
        WaitFor(() => GameManager.Instance is { stateGame: Enums.StateGame.Playing } && GamePlay.Instance is { Dealt: true }, "the Spider deal", 20);
        SettleSpider();
    }

    /// <summary>Runs until no card flies and play is back (or over).</summary>
    public void SettleSpider(float timeout = 10)
    {
        RunUntil(() => PlayingCardsManager.Instance is not { } m
            || (m.pendingMoves == 0 && !m.AllTableCards().Any(c => c.IsFlying)
                && GameManager.Instance?.stateGame is Enums.StateGame.Playing or Enums.StateGame.GameOver or Enums.StateGame.Pause), timeout);
        Step(30);
    }

    /// <summary>
    /// Lays a table out for a case: each holder gets the listed cards, top first. A card is its rank and suit
    /// letter ("KH", "10S", "AD"); "#" before it lies face down, "~" greyed, else face up. The other cards of
    /// the game stay in the draw piles when <paramref name="keepPiles"/> is set, else leave the table.
    /// </summary>
    public void ArrangeSpider(Dictionary<H, string> layout, bool keepPiles = true)
    {
        var table = SpiderTable;
        var hidden = HidenCardsManager.Instance!;
        var all = GamePlay.Instance!.cardGet;
        var free = new List<CardBehaviour>(all);
        table.Reset();
        foreach (var (holder, cards) in layout)
            foreach (var token in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var face = token.TrimStart('#', '~');
                var rank = face[..^1] switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, var n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture) };
                var suit = face[^1] switch { 'H' => Enums.CardType.Heart, 'D' => Enums.CardType.Diamond, 'S' => Enums.CardType.Spade, _ => Enums.CardType.Club };
                var card = free.FirstOrDefault(c => c.Rank == rank && c.Data.cardType == suit)
                    ?? throw new InvalidOperationException($"No free {token} left for the layout");
                free.Remove(card);
                card.SceneObject.SetActive(true);
                card.UpdateStateCard(Enums.CardBoard.CardUse);
                if (token[0] == '#') { card.isVisible = false; card.UnlockCard(false); }
                else
                {
                    card.isVisible = true;
                    card.UnlockCard(true);
                    if (token[0] == '~') card.DissableCard();
                }
                table.holders[(int)holder].Add(card);
            }
        foreach (var pile in hidden.drawPiles) pile.RemoveAll(c => !free.Contains(c));
        hidden.cardsUsingLock.RemoveAll(c => !free.Contains(c));
        foreach (var c in free)
            if (!keepPiles || !hidden.cardsUsingLock.Contains(c)) c.SceneObject.SetActive(false);
        if (!keepPiles)
        {
            hidden.Reset();
            foreach (var b in HudSystem.Instance!.drawPileButtons) b!.SceneObject.SetActive(false);
        }
        for (var i = 0; i < PlayingCardsManager.HolderCount; i++) table.SortUnlockedCards((H)i, animated: false);
        hidden.RefreshCards();
        UndoSystem.Instance!.Clear();
        Step(2);
    }

    /// <summary>The cards of a holder as the layout strings write them (face down "#", greyed "~").</summary>
    public static string Show(H holder) => string.Join(" ", Holder(holder).Select(c =>
        (c.IsUnlocked() ? "" : c.isVisible ? "~" : "#") + CardFaces.RankText(c.Rank) + c.Data.cardType.ToString()[0]));

    public static PlayingCardsManager SpiderTable => PlayingCardsManager.Instance ?? throw new InvalidOperationException("No Spider table");

    public static List<CardBehaviour> Holder(H holder) => SpiderTable.holders[(int)holder];

    /// <summary>The view point of a card's top strip (never covered by the next card).</summary>
    public static Vector2 GripOf(CardBehaviour card) => WorldToScreen(Table.ToWorld(card.targetPositionCards + new Vector3(0, CardFaces.GripFromCentre, 0)));

    /// <summary>Drags a card (with the cards below it) by its top strip onto a holder's next-card place.</summary>
    public void DragSpiderCard(CardBehaviour card, H holder)
    {
        var to = SpiderTable.GetLastPositionInHolder(holder) + new Vector3(0, CardFaces.GripFromCentre, 0);
        DragScreen(GripOf(card), WorldToScreen(Table.ToWorld(to)), 0.3f);
        SettleSpider();
    }

    /// <summary>Taps a draw pile on the part of it the next pile does not cover.</summary>
    public void TapDrawPile(int pile)
    {
        var rt = HudSystem.Instance!.drawPileButtons[pile]!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        var c = rt.ScreenCenter;
        var half = rt.Size.X * (rt.Canvas?.ScaleFactor ?? 1) / 2;
        TapScreen(new Vector2(c.X - half * 0.7f, c.Y));
    }

    /// <summary>Taps a button that opens a popup and waits until its panel has bounced open.</summary>
    public void OpenSpiderPopup(string button)
    {
        TapButton(button);
        RunFor(0.8f);
    }

    public void TapSpiderCard(CardBehaviour card)
    {
        TapScreen(GripOf(card));
        SettleSpider();
    }
}
