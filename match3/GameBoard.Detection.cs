using System.Collections;
using Engine;

namespace turvil;

/// <summary>Match detection. Nothing here changes the board for good: the two-cell exchanges of the
/// swap tests are always undone before an operation returns.</summary>
public sealed partial class GameBoard
{
    private static readonly int[] Up = [0, 1], Down = [0, -1], Right = [1, 0], Left = [-1, 0];

    private static bool OnBoard(int x, int y) => x >= 0 && x < BOARD_X && y >= 0 && y < BOARD_Y;

    public Gem? GemAt(int x, int y) => OnBoard(x, y) ? _gemsBoard[x, y] : null;

    /// <summary>Appends the run of the origin's kind that starts next to (x, y) in one direction.</summary>
    public void collectGems(int[] direction, int x, int y, ref List<Gem> collectedGems)
    {
        int cx = x, cy = y;
        while (true)
        {
            int nx = cx + direction[0], ny = cy + direction[1];
            if (!OnBoard(nx, ny)) return;
            var next = _gemsBoard[nx, ny];
            var here = _gemsBoard[cx, cy];
            if (next is null || here is null || !string.Equals(next.Code, here.Code, StringComparison.Ordinal)) return;
            collectedGems.Add(next);
            cx = nx;
            cy = ny;
        }
    }

    private List<Gem> Run(int x, int y, int[] first, int[] second)
    {
        var run = new List<Gem>();
        collectGems(first, x, y, ref run);
        collectGems(second, x, y, ref run);
        return run;
    }

    private List<Gem> VerticalRun(int x, int y) => Run(x, y, Up, Down);
    private List<Gem> HorizontalRun(int x, int y) => Run(x, y, Right, Left);

    /// <summary>The match through one cell: origin, upward, downward, rightward, leftward runs.
    /// True when a horizontal line passes through the cell.</summary>
    public bool collectAllGems(ref List<Gem> collectedGems, int x, int y) => CollectThrough(ref collectedGems, x, y, branches: false);

    /// <summary>As <see cref="collectAllGems"/>, and also finds a T or L whose crossing is another gem of the line.</summary>
    public bool reCollectAllGems(ref List<Gem> collectedGems, int x, int y) => CollectThrough(ref collectedGems, x, y, branches: true);

    private bool CollectThrough(ref List<Gem> list, int x, int y, bool branches)
    {
        _gotHyperCombo = false;
        var origin = _gemsBoard[x, y];
        if (origin is null) { list.Clear(); return false; }
        list.Add(origin);
        var v = VerticalRun(x, y);
        if (v.Count >= 2) list.AddRange(v);
        if (v.Count >= 4) _gotHyperCombo = true;
        var h = HorizontalRun(x, y);
        var horizontal = false;
        if (h.Count >= 2)
        {
            list.AddRange(h);
            horizontal = true;
        }
        if (h.Count >= 4) _gotHyperCombo = true;
        if (branches && !(v.Count >= 2 && h.Count >= 2)) AppendBranch(list, v, h);
        if (list.Count > 5) _gotHyperCombo = true;
        else if (list.Count <= 1) list.Clear();
        return horizontal;
    }

    /// <summary>The first member of the line whose crossing run holds two more gems adds that run.</summary>
    private void AppendBranch(List<Gem> list, List<Gem> v, List<Gem> h)
    {
        var (line, crossVertical) = v.Count >= 2 ? (v, false) : h.Count >= 2 ? (h, true) : (null, false);
        if (line is null) return;
        foreach (var m in line)
        {
            var b = crossVertical ? VerticalRun(m.X, m.Y) : HorizontalRun(m.X, m.Y);
            if (b.Count < 2) continue;
            foreach (var g in b) if (!list.Contains(g)) list.Add(g);
            return;
        }
    }

    /// <summary>Whether the gem at (x, y) lies in a line of at least three.</summary>
    public bool tempCheck(int x, int y) => VerticalRun(x, y).Count >= 2 || HorizontalRun(x, y).Count >= 2;

    /// <summary>Whether swapping the two cells would make a line of three (the board array only).</summary>
    public bool ableToSwapAndCollect(int ox, int oy, int dx, int dy)
    {
        if (!OnBoard(dx, dy)) return false;
        Exchange(ox, oy, dx, dy);
        var result = tempCheck(ox, oy) || tempCheck(dx, dy);
        Exchange(ox, oy, dx, dy);
        return result;
    }

    private void Exchange(int ax, int ay, int bx, int by) =>
        (_gemsBoard[ax, ay], _gemsBoard[bx, by]) = (_gemsBoard[bx, by], _gemsBoard[ax, ay]);

    /// <summary>A template for the first fill: a kind unlike the left and the lower neighbour.</summary>
    public int randomGemIndex(int x, int y)
    {
        while (true)
        {
            var k = Rng.Range(0, _gemPrefs.Length);
            var code = _gemPrefs[k].Code;
            var left = x == 0 || !string.Equals(code, _gemsBoard[x - 1, y]?.Code, StringComparison.Ordinal);
            var below = y == 0 || !string.Equals(code, _gemsBoard[x, y - 1]?.Code, StringComparison.Ordinal);
            if (left && below) return k;
        }
    }

    /// <summary>Why a set of gem kinds cannot fill a board, or null when it can: the first fill needs
    /// three kinds with distinct codes, or it would draw for ever.</summary>
    public static string? ValidateKinds(IReadOnlyList<GemKind> kinds)
    {
        var codes = kinds.Select(k => k.Code).Distinct(StringComparer.Ordinal).Count();
        return codes >= 3 ? null
            : $"The board needs gem templates of at least three distinct codes to fill without a match; it has {kinds.Count} template(s) with {codes} distinct code(s).";
    }

    public List<Gem> GetAllTurvilsByType(string code)
    {
        var list = new List<Gem>();
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
                if (_gemsBoard[x, y] is { } g && string.Equals(g.Code, code, StringComparison.Ordinal)) list.Add(g);
        return list;
    }

    /// <summary>Keeps the larger of the matches through the cells it is run on in <see cref="collectableGems"/>.</summary>
    public IEnumerator collectableGemsByPosition(int x, int y)
    {
        if (!OnBoard(x, y) || _gemsBoard[x, y] is null) yield break;
        var list = new List<Gem>();
        collectAllGems(ref list, x, y);
        if (list.Count > 0 && list.Count > collectableGems.Count) collectableGems = list;
        yield return null;
    }

    public void SetChangedPos(int x, int y)
    {
        _hasChanged = true;
        _changedBoard[x, y] = 1;
    }

    public void CleanChangedBoard()
    {
        _hasChanged = false;
        _changedBoard = new int[BOARD_X, BOARD_Y];
    }
}
