namespace Bingo;

/// <summary>The pools of numbers printed on the player's cards, from which the power-ups offer balls.</summary>
public sealed partial class RandomDraw
{
    public Dictionary<string, List<int>> InstantBallsDraw = new();
    public List<string> charsInstantBallsDraw = new();
    public Dictionary<string, List<int>> fakeInstantBallsDraw = new();
    public List<string> fakeCharsInstantBallsDraw = new();

    /// <summary>Empties the card pool (the start of a game).</summary>
    public void ResetCardPool()
    {
        InstantBallsDraw = new Dictionary<string, List<int>>();
        charsInstantBallsDraw = new List<string>();
    }

    /// <summary>Adds the numbers of a card to the card pool, each once.</summary>
    public void AddToCardPool(string letter, IEnumerable<int> numbers)
    {
        if (!InstantBallsDraw.TryGetValue(letter, out var list)) InstantBallsDraw[letter] = list = new List<int>();
        list.AddUnique(numbers);
        if (list.Count > 0 && !charsInstantBallsDraw.Contains(letter)) charsInstantBallsDraw.Add(letter);
    }

    public void RemoveFromDrawFromCards(string row, int number)
    {
        if (!InstantBallsDraw.TryGetValue(row, out var list) || !list.Remove(number) || list.Count > 0) return;
        InstantBallsDraw.Remove(row);
        charsInstantBallsDraw.Remove(row);
    }

    /// <summary>Copies the card pool; when it is used up, rebuilds it from the squares still open on the cards.</summary>
    public void InitFakeDrawFromCards()
    {
        CopyCardPool();
        if (fakeCharsInstantBallsDraw.Count > 0) return;
        GameController.Instance?.RetriveBoardValues();
        CopyCardPool();
    }

    private void CopyCardPool()
    {
        fakeInstantBallsDraw = new Dictionary<string, List<int>>();
        fakeCharsInstantBallsDraw = new List<string>();
        foreach (var letter in Columns.Letters)
            if (InstantBallsDraw.TryGetValue(letter, out var list) && list.Count > 0)
            {
                fakeInstantBallsDraw[letter] = new List<int>(list);
                fakeCharsInstantBallsDraw.Add(letter);
            }
    }

    /// <summary>A ball from the copy of the card pool; row "", number -1, index -1 when it is empty.</summary>
    public void DrawFromCardsFake(out string row, out int number, out int index) =>
        Take(fakeInstantBallsDraw, fakeCharsInstantBallsDraw, out row, out number, out index);

    /// <summary>A ball from the normal draw pool (taken out of it); row "", number -1, index -1 when it is empty.</summary>
    public void DrawFromCards(out string row, out int number, out int index) =>
        Take(ToDrawDictionary, chars, out row, out number, out index);

    private static void Take(Dictionary<string, List<int>> pool, List<string> letters, out string row, out int number, out int index)
    {
        letters.RemoveAll(l => !pool.TryGetValue(l, out var list) || list.Count == 0);
        if (letters.Count == 0)
        {
            row = "";
            number = -1;
            index = -1;
            return;
        }
        row = letters[ListExtensions.rng.Next(letters.Count)];
        var numbers = pool[row];
        number = numbers[ListExtensions.rng.Next(numbers.Count)];
        numbers.Remove(number);
        if (numbers.Count == 0)
        {
            pool.Remove(row);
            letters.Remove(row);
        }
        index = Columns.IndexOf(row);
    }
}
