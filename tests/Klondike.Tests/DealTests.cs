/*
 * Checks how a Klondike deck is shuffled, written as a deck string, loaded back, dealt and laid
 * out. Each test boots the game first and only then reads the deck from the static
 * GameHarness.KlondikeDeck. A deck string holds 52 groups of three digits, a rank from 01 to 13
 * followed by a suit digit, whereas Card.Value counts from 0. The card with Suite 0 and Value 6 is
 * thus a seven and is written 071.
 */
using Engine;
using solitaire;
using TestKit;

namespace Klondike.Tests;

public class DealTests
{
    /// <summary>
    /// A complete, valid string, which BadDecks damages in one place per case.
    /// </summary>
    private static readonly string Deal1 = KlondikeDeal.Build();

    /// <summary>
    /// Reduces cards to suit and value, so two deals compare by content and order and not by card
    /// object.
    /// </summary>
    private static List<(int, int)> Order(IEnumerable<Card> cards) => cards.Select(c => (c.Suite, c.Value)).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Deal_TableausHoldTheirCardsWithOnlyTheTopUp_AndTheDrawPileThree(int seed)
    {
        using var h = GameHarness.BootSolitaire(seed);
        var deck = GameHarness.KlondikeDeck;
        for (var t = 0; t < 7; t++)
        {
            Assert.Equal(t + 1, deck.Tableaus[t].Count);
            // Face is 0 for a card lying face down and 1 for one face up, and the last card in the
            // list is the top. Tableau 0 has nothing left after SkipLast, so this check passes
            // there on an empty sequence.
            Assert.All(deck.Tableaus[t].SkipLast(1), c => Assert.Equal(0, c.Face));
            Assert.Equal(1, deck.Tableaus[t][^1].Face);
        }
        // The tableaus take 1 + 2 + ... + 7 = 28 cards. The other 24 are split into 21 in the
        // stock and 3 already turned up.
        Assert.Equal(21, deck.Stock.Count);
        Assert.Equal(3, deck.Draw.Count);
        Assert.All(deck.Draw, c => Assert.Equal(1, c.Face));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void DeckString_Is156DigitsHoldingEachCardOnce_FirstGroupIsTableauZero(int seed)
    {
        using var h = GameHarness.BootSolitaire(seed);
        var deck = GameHarness.KlondikeDeck;
        var s = deck.currentDeckString;
        Assert.Equal(156, s.Length);
        Assert.All(s, ch => Assert.InRange(ch, '0', '9'));
        // The parser's error text doubles as the assertion message, so a failure says which rule
        // was broken.
        Assert.True(Deck.TryParseDeckString(s, out var groups, out var error), error);
        Assert.Equal(52, groups.Distinct().Count());
        var first = deck.Tableaus[0][0];
        Assert.Equal(KlondikeDeal.Group(first.Suite, first.Value), s[..3]);
    }

    [Fact]
    public void DeckString_DealtAgain_GivesTheSameTableausAndStock()
    {
        using var h = GameHarness.BootSolitaire(5);
        var deck = GameHarness.KlondikeDeck;
        var recorded = deck.currentDeckString;
        var tableaus = deck.Tableaus.Select(Order).ToList();
        // Stock and draw pile are compared as one sequence of 24 cards. ToList in Order copies the
        // values now, before the redeal changes the piles.
        var rest = Order(deck.Stock.Concat(deck.Draw));

        h.RedealKlondike(recorded);

        Assert.Equal(recorded, deck.currentDeckString);
        Assert.Equal(tableaus, deck.Tableaus.Select(Order).ToList());
        Assert.Equal(rest, Order(deck.Stock.Concat(deck.Draw)));
    }

    [Fact]
    public void Shuffle_FollowsTheSeed()
    {
        // Each call boots and disposes its own game, so the string has to be read before the
        // harness goes out of scope.
        string DealOf(int seed)
        {
            using var h = GameHarness.BootSolitaire(seed);
            return GameHarness.KlondikeDeck.currentDeckString;
        }
        Assert.Equal(DealOf(11), DealOf(11));
        Assert.NotEqual(DealOf(11), DealOf(12));
    }

    /// <summary>
    /// Each row pairs a damaged string with a fragment of the expected log message. Apart from the
    /// two length cases, the string stays 156 characters long, so the check under test is the one
    /// that refuses it. The last row writes the first group over the second, which leaves every
    /// group well formed and only the card repeated.
    /// </summary>
    public static TheoryData<string, string> BadDecks()
    {
        var good = Deal1;
        return new TheoryData<string, string>
        {
            { good[..153], "characters, not 156" },
            { good + "011", "characters, not 156" },
            { "0x" + good[2..], "is not a digit" },
            { "001" + good[3..], "not 01-13" },
            { "141" + good[3..], "not 01-13" },
            { good[..2] + "5" + good[3..], "suit code 5" },
            { good[..2] + "0" + good[3..], "suit code 0" },
            { good[..3] + good[..3] + good[6..], "repeats" },
        };
    }

    [Theory]
    [MemberData(nameof(BadDecks))]
    public void LoadCards_RefusesABadString_LogsWhy_AndShuffles(string bad, string reason)
    {
        using var h = GameHarness.BootSolitaire(3);
        var deck = GameHarness.KlondikeDeck;

        Assert.False(deck.loadCards(bad));

        Assert.Contains(Log.Lines, l => l.StartsWith("Deck string refused", StringComparison.Ordinal) && l.Contains(reason));
        // After a refusal the stock still holds a full set of 52 different cards, and nothing has
        // been dealt to the tableaus.
        Assert.Equal(52, deck.Stock.Count);
        Assert.Equal(52, deck.Stock.Select(c => (c.Suite, c.Value)).Distinct().Count());
        Assert.All(deck.Tableaus, t => Assert.Empty(t));
    }

    [Fact]
    public void LoadCards_PutsTheFirstGroupOnTopOfTheStock()
    {
        using var h = GameHarness.BootSolitaire(3);
        var deck = GameHarness.KlondikeDeck;
        // Each tuple is a group position, a suit and a zero-based value: group 0 becomes a ten and
        // group 51 a king.
        var deal = KlondikeDeal.Build((0, 3, 9), (51, 2, 12));

        Assert.True(deck.loadCards(deal));

        // The top of the stock is the end of the list, so the string is laid in reverse: group 0
        // lands at index 51 and group 51 at index 0.
        Assert.Equal((3, 9), (deck.Stock[^1].Suite, deck.Stock[^1].Value));
        Assert.Equal((2, 12), (deck.Stock[0].Suite, deck.Stock[0].Value));
        for (var i = 0; i < 52; i++) Assert.Equal(i, deck.Stock[i].Layer);
    }

    [Fact]
    public void Placement_StepsDownByPointOneOverAFaceDownCard_AndPointThreeOverAFaceUpOne()
    {
        using var h = GameHarness.BootSolitaire();
        // Black eight on tableau 1, red seven on top of tableau 2.
        h.RedealKlondike(KlondikeDeal.Build((KlondikeDeal.Top(1), 1, 7), (KlondikeDeal.Top(2), 0, 6)));
        var deck = GameHarness.KlondikeDeck;
        var t6 = deck.Tableaus[6];
        // The step depends on the card underneath. Tableau 6 has six face-down cards below its
        // top, so each step is 0.1 and the top lies 0.6 below the first card.
        for (var i = 1; i < t6.Count; i++)
            Assert.Equal(t6[i - 1].Transform.Position.Y - 0.1f, t6[i].Transform.Position.Y, 4);
        Assert.Equal(deck.TableauTs[6].Position.X, t6[^1].Transform.Position.X, 4);

        var seven = GameHarness.KlondikeCard(0, 6);
        // The black eight is the face-up top of tableau 1, so the red seven may go there and lands
        // 0.3 below it.
        h.DragKlondikeCardToTableau(seven, 1);

        var eight = GameHarness.KlondikeCard(1, 7);
        Assert.Equal(PileType.Tableau, seven.PileType);
        Assert.Equal(1, seven.Index);
        Assert.Equal(eight.Transform.Position.Y - 0.3f, seven.Transform.Position.Y, 4);
        // Depth and sorting order both follow the layer, so they have to be updated when a card
        // changes piles. A card on layer 2 gets sorting order 20.
        Assert.Equal(-seven.Layer * Card.ZOFFSET, seven.Transform.Position.Z, 4);
        Assert.Equal(seven.Layer * 10, seven.Renderer.SortingOrder);
    }
}
