using H = Enums.CardPlayingEnums;

/// <summary>
/// The bot's view of the table: ranks, colours and faces of every holder, the moves the rules allow on
/// it and a score of how good a position looks (fewer cards face down, longer one-colour runs, empty
/// columns). It looks two moves ahead and never steers back into a position it has already left.
/// </summary>
public sealed class SpiderBotPlanner
{
    private const int FaceDownWeight = 30, EmptyWeight = 25, ColourLinkWeight = 10, RankLinkWeight = 3, BonusPenalty = 12;
    private const float SecondMoveShare = 0.9f;
    /// <summary>Moves looked at: the one made and the ones it opens.</summary>
    private const int LookAhead = 2;

    private readonly record struct Card(int Rank, bool Red, bool Up);

    public readonly record struct Plan(H From, int Index, H To, float Value);

    private readonly HashSet<string> _seen = new();
    private readonly HashSet<string> _failed = new();

    public void Forget() => _seen.Clear();

    /// <summary>Remembers the table as it is now, so no later plan leads back to it.</summary>
    public void Remember(PlayingCardsManager table) => _seen.Add(Key(Read(table)));

    /// <summary>A move that left the table as it was (refused): it is not tried again on this table.</summary>
    public void Failed(PlayingCardsManager table, Plan plan) => _failed.Add(Key(Read(table)) + $"|{(int)plan.From},{plan.Index},{(int)plan.To}");

    public bool Unchanged(PlayingCardsManager table, string before) => Key(Read(table)) == before;

    public string KeyOf(PlayingCardsManager table) => Key(Read(table));

    /// <summary>The best move that makes the table better, or none.</summary>
    public Plan? Best(PlayingCardsManager table, bool useBonus)
    {
        var pos = Read(table);
        var now = Score(pos);
        var key = Key(pos);
        Plan? best = null;
        foreach (var (from, index, to) in Moves(pos, useBonus))
        {
            if (_failed.Contains(key + $"|{from},{index},{to}")) continue;
            var next = Apply(pos, from, index, to);
            if (_seen.Contains(Key(next))) continue;
            var first = Score(next) - now - (to == (int)H.holderBonus ? BonusPenalty : 0);
            var second = Ahead(next, LookAhead - 1);
            var value = first + SecondMoveShare * second;
            // A move that is no better by itself must open the way to a card turned up next.
            if (value <= 0 || (first <= 0 && second < ColourLinkWeight)) continue;
            if (best is null || value > best.Value.Value) best = new Plan((H)from, index, (H)to, value);
        }
        return best;
    }

    /// <summary>The best gain reachable from a position within the given number of further moves (0 or more).</summary>
    private static float Ahead(List<Card>[] pos, int moves)
    {
        if (moves <= 0) return 0;
        var now = Score(pos);
        var best = 0f;
        foreach (var (f, i, t) in Moves(pos, false))
        {
            var next = Apply(pos, f, i, t);
            best = MathF.Max(best, Score(next) - now + SecondMoveShare * Ahead(next, moves - 1));
        }
        return best;
    }

    private static List<Card>[] Read(PlayingCardsManager table) =>
        table.holders.Select(h => h.Select(c => new Card(c.isVisible ? c.Rank : 0, Enums.IsRed(c.Data.cardType), c.isVisible)).ToList()).ToArray();

    private static string Key(List<Card>[] pos) =>
        string.Join("|", pos.Select(col => string.Concat(col.Select(c => c.Up ? $"{c.Rank}{(c.Red ? 'r' : 'b')}," : "#"))));

    /// <summary>Where the movable run of a column starts: the bottom run of face-up cards, each one rank below and of the colour of the one above.</summary>
    private static int RunTop(List<Card> col)
    {
        var top = col.Count - 1;
        while (top > 0 && col[top - 1].Up && col[top - 1].Rank == col[top].Rank + 1 && col[top - 1].Red == col[top].Red) top--;
        return top;
    }

    private static IEnumerable<(int From, int Index, int To)> Moves(List<Card>[] pos, bool useBonus)
    {
        for (var s = 0; s < pos.Length; s++)
        {
            var col = pos[s];
            if (col.Count == 0 || !col[^1].Up || col[^1].Rank == 0) continue;
            for (var i = RunTop(col); i < col.Count; i++)
            {
                var card = col[i];
                for (var t = 0; t < pos.Length; t++)
                {
                    if (t == s || (t == (int)H.holderBonus && !useBonus)) continue;
                    var target = pos[t];
                    if (target.Count == 0 ? i == 0 : !target[^1].Up || target[^1].Rank != card.Rank + 1) continue;
                    yield return (s, i, t);
                }
            }
        }
    }

    private static List<Card>[] Apply(List<Card>[] pos, int from, int index, int to)
    {
        var next = pos.Select(c => new List<Card>(c)).ToArray();
        var moving = next[from].GetRange(index, next[from].Count - index);
        next[from].RemoveRange(index, moving.Count);
        next[to].AddRange(moving);
        if (next[from].Count > 0 && !next[from][^1].Up) next[from][^1] = new Card(0, false, true);
        return next;
    }

    private static float Score(List<Card>[] pos)
    {
        float score = 0;
        for (var h = 0; h < pos.Length; h++)
        {
            var col = pos[h];
            if (col.Count == 0 && h < PlayingCardsManager.PlayingHolders) score += EmptyWeight;
            for (var i = 0; i < col.Count; i++)
            {
                if (!col[i].Up) { score -= FaceDownWeight; continue; }
                if (i == 0 || !col[i - 1].Up || col[i].Rank == 0 || col[i - 1].Rank != col[i].Rank + 1) continue;
                score += col[i - 1].Red == col[i].Red ? ColourLinkWeight : RankLinkWeight;
            }
        }
        return score;
    }
}
