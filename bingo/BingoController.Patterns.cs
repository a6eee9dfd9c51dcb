using System.Collections;
using Engine;

namespace Bingo;

/// <summary>The five bingo patterns of a card, found after each daub and cashed with the shared BINGO button.</summary>
public sealed partial class BingoController
{
    public const string Horizontal = "CheckHorizontalBingo";
    public const string Vertical = "CheckVerticalBingo";
    public const string Corners = "CheckCornersBingo";
    public const string Diagonal1 = "CheckDiagonally1Bingo";
    public const string Diagonal = "CheckDiagonallyBingo";
    private const float SquareColourSeconds = 0.03f;

    /// <summary>For each check name, the squares of the patterns it found (each square once).</summary>
    public Dictionary<string, List<UISlot>> BoardSlotsToBingo = new();
    /// <summary>One entry per found, not yet cashed pattern: the name of the check that found it.</summary>
    public List<string> BingoCount = new();
    public bool CornersBingo, DiagonallyBingo1, DiagonallyBingo;

    private static readonly (int C, int R)[] CornerSquares = [(0, 0), (0, 4), (4, 0), (4, 4)];
    private static readonly (int C, int R)[] FallingSquares = [(0, 0), (1, 1), (2, 2), (3, 3), (4, 4)];
    private static readonly (int C, int R)[] RisingSquares = [(4, 0), (3, 1), (2, 2), (1, 3), (0, 4)];

    public bool HasPendingBingo => BingoCount.Count > 0;

    /// <summary>The five checks, always in this order, for the pressed square.</summary>
    public void RunPatternChecks(string row, int number)
    {
        CheckHorizontalBingo(row, number);
        CheckVerticalBingo(row, number);
        CheckCornersBingo();
        CheckDiagonally1Bingo();
        CheckDiagonallyBingo();
    }

    private UISlot SlotAt(int column, int row) => _BoardSlot[Columns.Letters[column]][row];

    public bool CheckHorizontalBingo(string row, int number)
    {
        Ensure(Horizontal);
        if (!_Board.TryGetValue(row, out var numbers)) return false;
        var r = numbers.IndexOf(number);
        if (r < 0) return false;
        return Found(Horizontal, Enumerable.Range(0, 5).Select(c => (c, r)));
    }

    public bool CheckVerticalBingo(string row, int number)
    {
        Ensure(Vertical);
        var c = Columns.IndexOf(row);
        if (c < 0 || !_Board.ContainsKey(row)) return false;
        return Found(Vertical, Enumerable.Range(0, 5).Select(r => (c, r)));
    }

    public bool CheckCornersBingo()
    {
        Ensure(Corners);
        if (CornersBingo || !Found(Corners, CornerSquares)) return false;
        CornersBingo = true;
        return true;
    }

    public bool CheckDiagonally1Bingo()
    {
        Ensure(Diagonal1);
        if (DiagonallyBingo1 || !Found(Diagonal1, FallingSquares)) return false;
        DiagonallyBingo1 = true;
        return true;
    }

    public bool CheckDiagonallyBingo()
    {
        Ensure(Diagonal);
        if (DiagonallyBingo || !Found(Diagonal, RisingSquares)) return false;
        DiagonallyBingo = true;
        Log.Info("DiagonallyBingo!");
        return true;
    }

    private void Ensure(string name)
    {
        if (!BoardSlotsToBingo.ContainsKey(name)) BoardSlotsToBingo[name] = new List<UISlot>();
    }

    /// <summary>When every listed square is marked: records the pattern and enables the BINGO button.</summary>
    private bool Found(string name, IEnumerable<(int C, int R)> squares)
    {
        var slots = squares.Select(s => SlotAt(s.C, s.R)).ToList();
        if (!slots.All(s => s.marked)) return false;
        BingoCount.Add(name);
        BoardSlotsToBingo[name].AddUnique(slots);
        Bingo();
        return true;
    }

    /// <summary>A pattern is pending: the BINGO button can be pressed.</summary>
    public void Bingo() => UIManager.Instance?.EnableBingo();

    /// <summary>The cash-in of this card's pending patterns, started for every card by one BINGO press.</summary>
    public IEnumerator DoBingo()
    {
        var gc = GameController.Instance;
        var score = ScoreMananger.Instance;
        if (gc is null || score is null || gc.GetCurrentState != State.InGame || !SceneObject.ActiveInHierarchy
            || BoardSlotsToBingo.Count == 0 || BingoCount.Count == 0) yield break;
        var sound = SoundManager.Instance;
        sound?.Play(sound.bingo);
        var theme = ThemeController.Instance?.CurrentTheme() ?? Theme.Fallback;
        foreach (var list in BoardSlotsToBingo.Values.ToList())
            foreach (var slot in list.ToList())
            {
                yield return Wait.Seconds(SquareColourSeconds);
                slot.animator?.SetTrigger("bingo");
                slot.image.Color = theme.slotBingoSelected;
            }
        var n = BingoCount.Count;
        if (n > 1)
        {
            score.SetScore(n * score.bingoBonusMultpli, false, 0, false, true);
            score.bingoMultpli += n;
            bingoMultiple = n;
        }
        else bingoMultiple = 1;
        score.SetScore(bingoMultiple * score.bingoBonus, false, 0, false, true);
        score.bingo += bingoMultiple;
        BoardSlotsToBingo = new Dictionary<string, List<UISlot>>();
        BingoCount.Clear();
        var ui = UIManager.Instance;
        // The button stays pressable only while some card still has a pattern waiting.
        if (ui != null && !gc.cards.Any(c => c.HasPendingBingo)) ui.DisableBingo();
        else ui?.EnableBingo();
        if (ui != null && !ui.bingoInfor.SceneObject.ActiveSelf) yield return ui.BingoBanner(bingoMultiple);
        if (Tutorial.Overlay is { } tutorial)
        {
            tutorial.UpdateTutorialStage();
            yield return Wait.Seconds(1);
            tutorial.TransitionStage();
        }
    }

    /// <summary>At time up: pending patterns are dropped uncashed.</summary>
    public void CountEnd()
    {
        if (BingoCount.Count == 0) return;
        BoardSlotsToBingo = new Dictionary<string, List<UISlot>>();
        BingoCount.Clear();
    }
}
