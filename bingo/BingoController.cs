using System.Collections;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>One bingo card: its 5 x 5 numbers (FREE in the centre), its squares, and its pending patterns.</summary>
public sealed partial class BingoController : Behaviour
{
    public const float DefaultCountdownSeconds = 3.5f;

    public Sprite[] boardHeaderColor = [];
    /// <summary>One column: child 0 the header square, children 1-5 the number squares top to bottom.</summary>
    public Template columnTemplate = null!;
    public Transform parent = null!;
    public float timeToWaitForNext = DefaultCountdownSeconds;
    public int bingoMultiple;

    private readonly Dictionary<string, List<int>> _Board = new();
    private readonly Dictionary<string, List<UISlot>> _BoardSlot = new();

    public IReadOnlyDictionary<string, List<int>> GetBoard => _Board;
    public IReadOnlyDictionary<string, List<UISlot>> GetBoardSlot => _BoardSlot;

    /// <summary>Deals the card, starts with no pending patterns and hooks this card's cash-in to the BINGO button.</summary>
    public void InitBoard()
    {
        StartBoard();
        BoardSlotsToBingo = new Dictionary<string, List<UISlot>>();
        if (UIManager.Instance is { } ui) ui.bingoButton.OnClick.AddListener(() => ui.StartRoutine(DoBingo()));
    }

    public void StartBoard()
    {
        Clear();
        var tutorial = Tutorial.IsRunning;
        var draw = new Dictionary<string, List<int>>();
        for (var k = 0; k < Columns.Letters.Count; k++)
        {
            var letter = Columns.Letters[k];
            var numbers = tutorial ? GetPlayableTutorialBoardNumbers(letter) : Generate(Columns.Range(k), Columns.SquaresPerColumn);
            _Board[letter] = numbers;
            _BoardSlot[letter] = new List<UISlot>();
            draw[letter] = tutorial ? GetPlayableTutorialDrawBalls(letter) : Generate(Columns.Range(k), Columns.NumbersPerColumn);

            var column = columnTemplate.Instantiate(parent);
            column.Name = letter;
            var header = column.Transform.GetChild(0).SceneObject;
            if (header.GetComponent<Image>() is { } headerImage && k < boardHeaderColor.Length) headerImage.Sprite = boardHeaderColor[k];
            if (header.GetComponentInChildren<Text>(true) is { } headerText) headerText.Content = letter;
            for (var i = 1; i <= Columns.SquaresPerColumn; i++)
            {
                var slot = column.Transform.GetChild(i).SceneObject.GetComponent<UISlot>()!;
                slot.card = this;
                if (letter == Columns.FreeColumn && i - 1 == Columns.FreeRow)
                {
                    slot.text.FontSize = UISlot.FreeFontSize;
                    slot.button.Interactable = false;
                    slot.text.Content = UISlot.FreeLabel;
                    slot.canInteract = false;
                    slot.marked = true;
                    slot.SetFreeLook();
                }
                else
                {
                    slot.text.Content = numbers[i - 1].ToString(CultureInfo.InvariantCulture);
                    slot.letter = letter;
                    slot.number = numbers[i - 1];
                    slot.canInteract = !tutorial;
                    // In the tutorial only the square the overlay points at can be pressed.
                    if (tutorial) slot.button.Interactable = false;
                }
                _BoardSlot[letter].Add(slot);
            }
        }
        RandomDraw.Instance?.Init(draw);
    }

    /// <summary>The tutorial card's numbers of a column; any other letter gives column "O"'s.</summary>
    public static List<int> GetPlayableTutorialBoardNumbers(string letter) => letter switch
    {
        "B" => Constants.GetBingoQuorvasPlayableTutotrialBNumbers(),
        "I" => Constants.GetBingoQuorvasPlayableTutotrialINumbers(),
        "N" => Constants.GetBingoQuorvasPlayableTutotrialNNumbers(),
        "G" => Constants.GetBingoQuorvasPlayableTutotrialGNumbers(),
        _ => Constants.GetBingoQuorvasPlayableTutotrialONumbers(),
    };

    /// <summary>The tutorial's calls of a column; any other letter gives column "O"'s.</summary>
    public static List<int> GetPlayableTutorialDrawBalls(string letter) => letter switch
    {
        "B" => Constants.GetBingoQuorvasPlayableTutotrialBDrawBalls(),
        "I" => Constants.GetBingoQuorvasPlayableTutotrialIDrawBalls(),
        "N" => Constants.GetBingoQuorvasPlayableTutotrialNDrawBalls(),
        "G" => Constants.GetBingoQuorvasPlayableTutotrialGDrawBalls(),
        _ => Constants.GetBingoQuorvasPlayableTutotrialODrawBalls(),
    };

    /// <summary>Shuffles <paramref name="possible"/> in place, then takes <paramref name="max"/> uniformly random numbers out of it.</summary>
    public static List<int> Generate(List<int> possible, int max)
    {
        possible.Shuffle();
        var result = new List<int>(max);
        for (var i = 0; i < max && possible.Count > 0; i++)
        {
            var at = ListExtensions.rng.Next(possible.Count);
            result.Add(possible[at]);
            possible.RemoveAt(at);
        }
        return result;
    }

    /// <summary>Shows the square of <paramref name="number"/> in column <paramref name="row"/> daubed and returns it.</summary>
    public UISlot? MarkAsSelected(string row, int number)
    {
        var slot = GetSlot(row, number);
        slot?.ShowDaubed();
        return slot;
    }

    public UISlot? GetSlot(string row, int number)
    {
        if (!_Board.TryGetValue(row, out var numbers)) return null;
        var at = numbers.IndexOf(number);
        return at < 0 ? null : _BoardSlot[row][at];
    }

    /// <summary>Removes every column and empties the card.</summary>
    public void Clear()
    {
        foreach (var child in parent.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        _Board.Clear();
        _BoardSlot.Clear();
    }

    /// <summary>Every square of the card, the FREE square included, is daubed.</summary>
    public bool IsComplete => _BoardSlot.Values.All(col => col.All(s => s.marked));

    /// <summary>The numbers printed on the card: every number but the one hidden under FREE.</summary>
    public IEnumerable<(string Letter, int Number, UISlot Slot)> PrintedNumbers()
    {
        foreach (var (letter, slots) in _BoardSlot)
            for (var r = 0; r < slots.Count; r++)
                if (!(letter == Columns.FreeColumn && r == Columns.FreeRow)) yield return (letter, _Board[letter][r], slots[r]);
    }

    public static string Format(int n) => n.ToString(CultureInfo.InvariantCulture);
}
