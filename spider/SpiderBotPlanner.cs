using H = Enums.CardPlayingEnums;

/// <summary>
/// The bot's view of the table: ranks, colours and faces of every holder, the moves the rules allow on
/// it and a score of how good a position looks (fewer cards face down, longer one-colour runs, empty
/// columns). It looks two moves ahead and never steers back into a position it has already left.
/// </summary>
public sealed class SpiderBotPlanner
{
    private const int FaceDownWeight = 30, EmptyWeight = 15, ColourLinkWeight = 6, RankLinkWeight = 2, BonusPenalty = 12;
    private const float SecondMoveShare = 0.9f;

    private readonly record struct Card(int Rank, bool Red, bool Up);

    public readonly record struct Plan(H From, int Index, H To, float Value);

    private readonly HashSet<string> _seen = new();

    public void Forget() => _seen.Clear();

    /// <summary>Remembers the table as it is now, so no later plan leads back to it.</summary>
    public void Remember(PlayingCardsManager table) => _seen.Add(Key(Read(table)));

    /// <summary>The best move that makes the table better, or none.</summary>
    public Plan? Best(PlayingCardsManager table, bool useBonus)
    {
        var pos = Read(table);
        var now = Score(pos);
        Plan? best = null;
        foreach (var (from, index, to) in Moves(pos, useBonus))
        {
            var next = Apply(pos, from, index, to);
            if (_seen.Contains(Key(next))) continue;
            var first = Score(next) - now - (to == (int)H.holderBonus ? BonusPenalty : 0);
            var second = 0f;
            foreach (var (f2, i2, t2) in Moves(next, false))
                second = MathF.Max(second, Score(Apply(next, f2, i2, t2)) - Score(next));
            var value = first + SecondMoveShare * second;
            // A move that is no better by itself must open the way to a card turned up next.
            if (value <= 0 || (first <= 0 && second < FaceDownWeight)) continue;
            if (best is null || value > best.Value.Value) best = new Plan((H)from, index, (H)to, value);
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
