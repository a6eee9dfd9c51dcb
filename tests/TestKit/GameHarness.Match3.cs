using System.Numerics;
using turvil;

namespace TestKit;

/// <summary>Match-3 helpers: open the game through the bridge, start it from its start screen, lay out
/// a board for a case, and swap plants by dragging as a player does.</summary>
public sealed partial class GameHarness
{
    public static GameBoard Board => GameBoard.instance ?? throw new InvalidOperationException("No match-3 board");

    /// <summary>Kind of a cell on the quiet board: four kinds (2 to 5) where no two neighbours match and
    /// no swap makes a line, so kinds 0 and 1 are free for a case's own plants.</summary>
    /// <remarks>The quiet board also holds one always-movable plant; see <see cref="QuietBoard"/>.</remarks>
    public static int QuietKind(int x, int y) => 2 + (x + 2 * y) % 4;

    /// <summary>A refill that never makes a line: the first of the quiet kinds that lines up with no two
    /// plants next to the cell (so a case's cascades are only the ones it lays out).</summary>
    public static int QuietRefill(int x, int y)
    {
        var b = Board;
        string? Code(int cx, int cy) => b.GemAt(cx, cy)?.Code;
        int Run(string code, int dx, int dy)
        {
            var n = 0;
            for (int cx = x + dx, cy = y + dy; Code(cx, cy) == code; cx += dx, cy += dy) n++;
            return n;
        }
        for (var k = 2; k <= 5; k++)
        {
            var code = k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Run(code, 1, 0) + Run(code, -1, 0) < 2 && Run(code, 0, 1) + Run(code, 0, -1) < 2) return k;
        }
        return QuietKind(x, y);
    }

    /// <summary>Opens the game, presses PLAY and waits until the first fill has landed and the clock runs.</summary>
    public void StartMatch3()
    {
        (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("turvilmagic");
        Step(2);
        TapButton("StartGame");
        WaitFor(() => GameBoard.instance is { Playing: true, ControlLocked: false }, "the first fill of the board", 20);
    }

    /// <summary>Replaces every plant by the quiet board, refills it the same way, and puts the farmer on
    /// a column of the case's choosing (walking left), so a case controls all that happens. The help
    /// pop-ups count as seen unless the case says otherwise (null leaves them as they are).</summary>
    public void QuietBoard(int farmerColumn = 8, bool? helpSeen = true)
    {
        var b = Board;
        if (helpSeen is { } seen)
            foreach (var key in new[] { Constants.TURVIL_MAGIC_FIRST_FOUR_COMBO_PP_ID, Constants.TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID, Constants.TURVIL_MAGIC_FIRST_LT_COMBO_PP_ID })
                Engine.Prefs.SetInt(key, seen ? Constants.PP_TRUE : Constants.PP_FALSE);
        b.KindSource = QuietRefill;
        for (var x = 0; x < GameBoard.BOARD_X; x++)
            for (var y = 0; y < GameBoard.BOARD_Y; y++)
                SetGem(x, y, QuietKind(x, y));
        // One seedling of the always-movable code in the top-right corner; it matches nothing, and the
        // no-moves check after a case's move finds a move in it, so the board is not reshuffled.
        SetGem(8, 8, QuietKind(8, 8))._code = GameBoard.HYPER_GEM;
        b._currentColumn = farmerColumn;
        b.farmer_direction = -1;
        b.highlightGems = null;
        Step(40);
    }

    /// <summary>Puts a plant of a kind, level and shield on a cell (the one there goes at once).</summary>
    public static Gem SetGem(int x, int y, int kind, int level = 0, bool shield = false)
    {
        var b = Board;
        if (b._gemsBoard[x, y] is { } old)
        {
            b._gemsBoard[x, y] = null;
            Engine.SceneObject.Destroy(old.SceneObject);
        }
        var gem = b.MakeGem(kind, Gem.CellPosition(x, y));
        gem.SetIndex(x, y);
        b._gemsBoard[x, y] = gem;
        if (level > 0) gem.levelUp(level, false, false);
        if (shield) gem.IsProtected = true;
        return gem;
    }

    /// <summary>Drags the plant of one cell onto a neighbour and waits for the whole move to end.</summary>
    public void SwapCells(int fx, int fy, int tx, int ty, float timeout = 40)
    {
        var done = Board.MovesFinished;
        DragWorld(Gem.CellPosition(fx, fy), Gem.CellPosition(tx, ty), 0.15f);
        WaitFor(() => Board.MovesFinished > done || Board.GameEnding,
            $"the swap of ({fx},{fy}) and ({tx},{ty}) to end (board {(Board.ControlLocked ? "locked" : "idle")}, selected {Board.SelectedGem?.X},{Board.SelectedGem?.Y}, moves left {Board.MoveLeft})", timeout);
    }

    /// <summary>Runs until the board takes input again.</summary>
    public void WaitBoardIdle(float timeout = 30) => WaitFor(() => !Board.ControlLocked, "the board to be idle", timeout);

    public static Vector3 Cell(int x, int y) => Gem.CellPosition(x, y);

    /// <summary>Taps the active toggle whose object has the given name, as a player would.</summary>
    public void TapButtonLike(string toggleName)
    {
        var toggle = FindAll<Engine.UI.Toggle>().FirstOrDefault(t => t.Name == toggleName && t.IsActiveAndEnabled)
            ?? throw new InvalidOperationException($"No active toggle \"{toggleName}\"");
        TapUI(toggle);
        Step(2);
    }
}
