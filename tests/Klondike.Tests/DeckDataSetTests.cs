using solitaire;
using Xunit;

namespace Klondike.Tests;

public class DeckDataSetTests
{
    public static TheoryData<string, int> EveryDeck()
    {
        var data = new TheoryData<string, int>();
        for (var i = 0; i < DeckDataSet.GetWinnableDeckString.Count; i++)
            data.Add(nameof(DeckDataSet.GetWinnableDeckString), i);
        for (var i = 0; i < DeckDataSet.GetMinimalPlayableDeckString.Count; i++)
            data.Add(nameof(DeckDataSet.GetMinimalPlayableDeckString), i);
        return data;
    }

    public static TheoryData<int> WinnableIndexes() => new(Enumerable.Range(0, DeckDataSet.GetWinnableDeckString.Count));

    public static TheoryData<int> MinimalIndexes() => new(Enumerable.Range(0, DeckDataSet.GetMinimalPlayableDeckString.Count));

    private static string Deck(string list, int index) => list == nameof(DeckDataSet.GetWinnableDeckString)
        ? DeckDataSet.GetWinnableDeckString[index]
        : DeckDataSet.GetMinimalPlayableDeckString[index];

    [Fact]
    public void DeckDataSet_ListsHoldThirtyFiveAndTwentyDistinctDeals()
    {
        Assert.Equal(35, DeckDataSet.GetWinnableDeckString.Count);
        Assert.Equal(20, DeckDataSet.GetMinimalPlayableDeckString.Count);
        var all = DeckDataSet.GetWinnableDeckString.Concat(DeckDataSet.GetMinimalPlayableDeckString).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(EveryDeck))]
    public void DeckDataSet_DeckIsAPermutationOfTheFiftyTwoCards(string list, int index)
    {
        var deck = Deck(list, index);
        Assert.Equal(156, deck.Length);
        Assert.True(DeckCodec.TryParse(deck, out var cards, out var error), error);
        Assert.Equal(Enumerable.Range(0, 52), cards.Order());
    }

    [Fact]
    public void DeckDataSet_FirstWinnableDealOpensWithTheFixedTableauBottoms()
    {
        // Seven of hearts to tableau 0, then the ten of diamonds, nine of clubs and queen of spades under tableaus 1-3.
        Assert.StartsWith("071104093122", DeckDataSet.GetWinnableDeckString[0]);
    }

    [Theory]
    [MemberData(nameof(WinnableIndexes))]
    public void DeckDataSet_WinnableDealSolvesAndReplaysToAllCardsHome(int index)
    {
        var deck = DeckDataSet.GetWinnableDeckString[index];

        var result = KlondikeSolver.Solve(deck, DealCriteria.WinnableNodeLimit);

        Assert.True(result.Won, $"not solved within {DealCriteria.WinnableNodeLimit} nodes ({result.Nodes} searched)");
        var replay = KlondikeReplay.Run(deck, result.Moves);
        Assert.True(replay.AllLegal, replay.Failure);
        Assert.Equal(52, replay.FoundationCards);
    }

    [Theory]
    [MemberData(nameof(MinimalIndexes))]
    public void DeckDataSet_MinimalPlayableDealMakesTenProductiveMoves(int index)
    {
        var deck = DeckDataSet.GetMinimalPlayableDeckString[index];

        var result = KlondikeSolver.Solve(deck, DealCriteria.PlayableNodeLimit);

        var replay = KlondikeReplay.Run(deck, result.BestLine);
        Assert.True(replay.AllLegal, replay.Failure);
        Assert.True(replay.ProductiveMoves >= DealCriteria.MinimalProductiveMoves, $"only {replay.ProductiveMoves} productive moves");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(6, 6, 0)]
    [InlineData(7, 1, 1)]
    [InlineData(12, 6, 1)]
    [InlineData(13, 2, 2)]
    [InlineData(27, 6, 6)]
    public void DeckCodec_GroupsAreDealtRowByRowFromTheRowsFirstTableau(int group, int tableau, int layer)
    {
        Assert.Equal((tableau, layer), DeckCodec.TableauSlot(group));
    }

    [Fact]
    public void Replay_DealsTableausAndDrawsTheStockInStringOrder()
    {
        var deck = DeckDataSet.GetWinnableDeckString[0];
        var cards = DeckCodec.Parse(deck);
        var game = new KlondikeReplay(deck);

        for (var t = 0; t < 7; t++)
        {
            Assert.Equal(t + 1, game.Tableau(t).Count);
            Assert.Equal(t, game.FaceDownCount(t));
        }
        Assert.Equal(cards[0], game.Tableau(0)[0]);
        Assert.Equal(cards[7], game.Tableau(1)[1]);
        Assert.Equal(24, game.StockCount);

        // Eight draws empty the stock, the ninth turns the pile back, the tenth shows the first three again.
        var tops = new List<int?>();
        for (var press = 0; press < 10; press++)
        {
            Assert.Null(game.TryApply(SolverMove.Draw, out _));
            tops.Add(game.WasteTop);
        }
        Assert.Equal(cards[30], tops[0]);
        Assert.Equal(cards[51], tops[7]);
        Assert.Null(tops[8]);
        Assert.Equal(21, game.StockCount);
        Assert.Equal(cards[30], tops[9]);
    }

    /// <summary>
    /// Every card that can ever be seen is a black non-ace other than an eight or a ten: the seven tableau tops
    /// and the eight stock cards that come up as waste tops while nothing leaves the stock. Nothing goes home and
    /// no black card takes another, so drawing is the only move and the deal cannot be won. With
    /// <paramref name="oneMove"/> tableau 1 shows the nine of hearts and tableau 2 the ten of spades: the nine
    /// can move once, turning up the five of clubs, and with no black eight in sight nothing else follows.
    /// </summary>
    private static string StuckDeck(bool oneMove)
    {
        int[] topGroups = [0, 7, 13, 18, 22, 25, 27];
        int[] wasteTopGroups = [30, 33, 36, 39, 42, 45, 48, 51];
        var deck = Enumerable.Repeat(-1, 52).ToArray();
        if (oneMove)
        {
            deck[7] = DeckCodec.Make(0, 8);  // nine of hearts on tableau 1
            deck[13] = DeckCodec.Make(1, 9); // ten of spades on tableau 2
            deck[1] = DeckCodec.Make(3, 4);  // five of clubs face down under the nine
        }
        var quiet = new[] { 1, 3 }.SelectMany(suit => Enumerable.Range(1, 12).Where(v => v != 7 && v != 9).Select(v => DeckCodec.Make(suit, v)))
            .Except(deck).GetEnumerator();
        foreach (var g in topGroups.Concat(wasteTopGroups).Where(g => deck[g] < 0))
        {
            quiet.MoveNext();
            deck[g] = quiet.Current;
        }
        var rest = Enumerable.Range(0, 52).Except(deck).GetEnumerator();
        for (var g = 0; g < 52; g++)
        {
            if (deck[g] >= 0)
                continue;
            rest.MoveNext();
            deck[g] = rest.Current;
        }
        return DeckCodec.Encode(deck);
    }

    private static string DeadDeck() => StuckDeck(oneMove: false);

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Solver_ReportsAStuckDealAsNotWon(bool oneMove, int productiveMoves)
    {
        var deck = StuckDeck(oneMove);
        var game = new KlondikeReplay(deck);
        if (oneMove)
        {
            Assert.Equal([new SolverMove(MoveKind.TableauToTableau, 1, 2, 1)], game.LegalMovesWithoutDrawing());
            Assert.Null(game.TryApply(new SolverMove(MoveKind.TableauToTableau, 1, 2, 1), out _));
        }
        for (var press = 0; press < 10; press++)
        {
            Assert.Empty(game.LegalMovesWithoutDrawing());
            Assert.Null(game.TryApply(SolverMove.Draw, out _));
        }

        var result = KlondikeSolver.Solve(deck);

        Assert.False(result.Won);
        Assert.False(result.HitLimit); // it ran out of moves, not out of nodes
        Assert.Empty(result.Moves);
        var best = KlondikeReplay.Run(deck, result.BestLine);
        Assert.True(best.AllLegal, best.Failure);
        Assert.Equal(productiveMoves, best.ProductiveMoves);
    }

    public static TheoryData<SolverMove> IllegalOnTheDeadDeal() => new()
    {
        new SolverMove(MoveKind.WasteToFoundation),             // nothing drawn yet
        new SolverMove(MoveKind.WasteToTableau, 0, 3),          // nothing drawn yet
        new SolverMove(MoveKind.TableauToFoundation, 2),        // not an ace
        new SolverMove(MoveKind.TableauToTableau, 1, 2, 1),     // black on black
        new SolverMove(MoveKind.TableauToTableau, 3, 4, 2),     // the run would include a face-down card
        new SolverMove(MoveKind.TableauToTableau, 3, 3, 1),     // onto itself
        new SolverMove(MoveKind.FoundationToTableau, 0, 1),     // empty foundation
        new SolverMove(MoveKind.TableauToTableau, 7, 0, 1),     // no such tableau
    };

    [Theory]
    [MemberData(nameof(IllegalOnTheDeadDeal))]
    public void Replay_RejectsAnIllegalMove(SolverMove move)
    {
        var replay = KlondikeReplay.Run(DeadDeck(), [move]);

        Assert.False(replay.AllLegal);
        Assert.Equal(0, replay.MovesApplied);
    }
}
