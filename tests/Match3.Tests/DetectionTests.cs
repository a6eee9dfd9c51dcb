/*
 * Checks how the board finds matches and that a first board starts without any. The detection
 * tests lay kind-0 plants on a quiet board around cell (4, 4), run the collectors from that cell
 * and compare the gems, their order and the flags. The last test rebuilds the board several times
 * and compares neighbours directly.
 */
using TestKit;
using turvil;

namespace Match3.Tests;

public class DetectionTests
{
    /// <summary>
    /// The middle of the 9 by 9 board, so offsets of up to four cells either way stay on it.
    /// </summary>
    private const int Ox = 4, Oy = 4;

    /// <summary>Kind-0 plants at the given offsets from the origin (4, 4) on the quiet board.</summary>
    private static GameHarness Board(params (int Dx, int Dy)[] cells)
    {
        var h = GameHarness.Boot(3);
        h.StartMatch3();
        h.QuietBoard();
        foreach (var (dx, dy) in cells) GameHarness.SetGem(Ox + dx, Oy + dy, 0);
        return h;
    }

    /// <summary>
    /// Each row gives a name, the offsets, the expected gem count, the returned horizontal flag and
    /// the hyper flag. The origin counts once where lines cross: three across and four up make 3 +
    /// 4 - 1 = 6. In these cases lines of four or five set the hyper flag, while two crossing
    /// threes don't.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, bool, bool> Shapes => new()
    {
        { "three with the origin at the end", [(0, 0), (1, 0), (2, 0)], 3, true, false },
        { "three with the origin in the middle", [(0, -1), (0, 0), (0, 1)], 3, false, false },
        { "two left and two right", [(-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0)], 5, true, true },
        { "a 2 + 2 corner", [(0, 0), (0, 1), (1, 0)], 0, false, false },
        { "an L crossing at the origin", [(0, 0), (0, 1), (0, 2), (1, 0), (2, 0)], 5, true, false },
        { "three across and four up", [(0, 0), (1, 0), (2, 0), (0, 1), (0, 2), (0, 3)], 6, true, true },
        { "a diagonal", [(0, 0), (1, 1), (2, 2)], 0, false, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CollectAllGems_FindsTheMatchThroughTheOrigin(string shape, (int, int)[] cells, int count, bool horizontal, bool hyper)
    {
        using var h = Board(cells);
        var list = new List<Gem>();

        var across = GameHarness.Board.collectAllGems(ref list, Ox, Oy);

        Assert.True(count == list.Count, $"{shape}: {list.Count} gems");
        // The collector puts the origin first in the list, ahead of the rest of the match.
        if (count > 0) Assert.Same(GameHarness.Board.GemAt(Ox, Oy), list[0]);
        Assert.Equal(horizontal, across);
        Assert.Equal(hyper, GameHarness.Board.GotHyperCombo);
    }

    [Fact]
    public void ReCollect_FindsTheFirstCrossingUpTheLine_WhereCollectAllSeesOnlyTheLine()
    {
        // A vertical line up from the origin; a row crosses it at its first gem up, another at its second.
        using var h = Board((0, 0), (0, 1), (0, 2), (1, 1), (2, 1), (-1, 2), (-2, 2));
        var b = GameHarness.Board;
        var plain = new List<Gem>();
        var branched = new List<Gem>();

        b.collectAllGems(ref plain, Ox, Oy);
        var across = b.reCollectAllGems(ref branched, Ox, Oy);

        Assert.Equal(Cells(b, (4, 4), (4, 5), (4, 6)), plain);
        // Only the row through (4, 5) is added; the one through (4, 6) also has three gems but is
        // left out, because the first crossing ends the search.
        Assert.Equal(Cells(b, (4, 4), (4, 5), (4, 6), (5, 5), (6, 5)), branched);
        Assert.False(across);
    }

    /// <summary>
    /// Keeps the given order, which matters because the list comparison is ordered. Each cell must
    /// hold a gem.
    /// </summary>
    private static List<Gem> Cells(GameBoard b, params (int X, int Y)[] cells) => cells.Select(c => b.GemAt(c.X, c.Y)!).ToList();

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void TheFirstBoard_HasNoTwoNeighboursOfOneKind(int kinds)
    {
        using var h = GameHarness.Boot(kinds);
        h.StartMatch3();
        var b = GameHarness.Board;
        // Limits the kinds before refilling, so the tightest case has only three to choose from.
        b._gemPrefs = b._gemPrefs.Take(kinds).ToArray();
        for (var round = 0; round < 5; round++)
        {
            foreach (var g in b._gemsBoard) if (g != null) Engine.SceneObject.Destroy(g.SceneObject);
            b._gemsBoard = new Gem?[9, 9];
            b.PlaceFirstGems();
            for (var x = 0; x < 9; x++)
                for (var y = 0; y < 9; y++)
                {
                    var code = b.GemAt(x, y)!.Code;
                    // The edge test comes first so that no cell beyond column or row 8 is read.
                    // Looking right and up covers each pair once.
                    Assert.True(x == 8 || b.GemAt(x + 1, y)!.Code != code, $"({x},{y}) matches its right neighbour");
                    Assert.True(y == 8 || b.GemAt(x, y + 1)!.Code != code, $"({x},{y}) matches its upper neighbour");
                }
        }
        Assert.Equal(kinds, b._gemsBoard.Cast<Gem>().Select(g => g.Code).Distinct().Count());
    }
}
