using System.Text;

namespace Klondike.Tests;

/// <summary>Cards as 0..51 (suit × 13 + value) and the 156-digit deck string that records a deal.</summary>
public static class DeckCodec
{
    public const int CardCount = 52;
    public const int GroupLength = 3;
    public const int DeckStringLength = CardCount * GroupLength;
    public const int TableauCardCount = 28;

    // Suit code digit of the deck string, indexed by suit number (hearts, spades, diamonds, clubs).
    private static readonly char[] SuitCodes = ['1', '2', '4', '3'];

    public static int Suit(int card) => card / 13;
    public static int Value(int card) => card % 13;
    public static int Make(int suit, int value) => suit * 13 + value;

    /// <summary>Hearts and diamonds (0, 2) are red; suits of opposite colour differ by 1 or 3.</summary>
    public static bool OppositeColours(int a, int b) => ((Suit(a) ^ Suit(b)) & 1) == 1;

    public static string Group(int card) => (Value(card) + 1).ToString("00") + SuitCodes[Suit(card)];

    public static string Encode(IEnumerable<int> cards)
    {
        var text = new StringBuilder(DeckStringLength);
        foreach (var card in cards)
            text.Append(Group(card));
        return text.ToString();
    }

    /// <summary>Parses a deck string; the error names the first bad group and why.</summary>
    public static bool TryParse(string? deck, out int[] cards, out string error)
    {
        cards = new int[CardCount];
        if (deck is null || deck.Length != DeckStringLength)
        {
            error = $"deck string has {deck?.Length ?? 0} characters, expected {DeckStringLength}";
            return false;
        }
        var seen = new bool[CardCount];
        for (var g = 0; g < CardCount; g++)
        {
            var text = deck.Substring(g * GroupLength, GroupLength);
            if (!text.All(char.IsAsciiDigit))
            {
                error = $"group {g} \"{text}\" is not three digits";
                return false;
            }
            var rank = (text[0] - '0') * 10 + (text[1] - '0');
            var suit = Array.IndexOf(SuitCodes, text[2]);
            if (rank < 1 || rank > 13 || suit < 0)
            {
                error = $"group {g} \"{text}\" is not a card";
                return false;
            }
            var card = Make(suit, rank - 1);
            if (seen[card])
            {
                error = $"group {g} \"{text}\" repeats a card";
                return false;
            }
            seen[card] = true;
            cards[g] = card;
        }
        error = "";
        return true;
    }

    public static int[] Parse(string deck) =>
        TryParse(deck, out var cards, out var error) ? cards : throw new FormatException(error);

    /// <summary>Where deal group g lands: rows are dealt left to right starting at tableau r, layer r.</summary>
    public static (int Tableau, int Layer) TableauSlot(int group)
    {
        var g = group;
        for (var row = 0; row < 7; row++)
        {
            var inRow = 7 - row;
            if (g < inRow)
                return (row + g, row);
            g -= inRow;
        }
        throw new ArgumentOutOfRangeException(nameof(group), "only the first 28 groups go to the tableaus");
    }
}

public enum MoveKind : byte
{
    /// <summary>Draw three from the stock, or restock when the stock is empty.</summary>
    Draw,
    WasteToFoundation,
    WasteToTableau,
    TableauToFoundation,
    TableauToTableau,
    FoundationToTableau,
}

/// <summary>One player action. From/To are tableau indexes (FoundationToTableau: From is the suit); Count is the run length.</summary>
public readonly record struct SolverMove(MoveKind Kind, int From = 0, int To = 0, int Count = 1)
{
    public static readonly SolverMove Draw = new(MoveKind.Draw);

    public override string ToString() => Kind switch
    {
        MoveKind.Draw => "draw",
        MoveKind.WasteToFoundation => "waste>F",
        MoveKind.WasteToTableau => $"waste>T{To}",
        MoveKind.TableauToFoundation => $"T{From}>F",
        MoveKind.TableauToTableau => $"T{From}x{Count}>T{To}",
        _ => $"F{From}>T{To}",
    };
}

public sealed record SolveResult(bool Won, IReadOnlyList<SolverMove> Moves, IReadOnlyList<SolverMove> BestLine, int Nodes, bool HitLimit);

/// <summary>
/// Draw-three Klondike with unlimited restocks, searched depth first with a table of seen states.
/// The solver sees the face-down cards, so "won" means a winning line exists, not that a player would find it.
/// </summary>
public sealed class KlondikeSolver
{
    public const int DefaultNodeLimit = 2_000_000;
    private const int MaxDepth = 2_000;
    private const int PileCapacity = 20; // six face-down cards plus a king-to-ace run

    private readonly int _nodeLimit;
    private readonly byte[][] _tab = new byte[7][];
    private readonly int[] _count = new int[7];
    private readonly int[] _down = new int[7];
    private readonly int[] _found = new int[4];
    private readonly byte[] _talon = new byte[24];
    private int _talonCount;
    private int _waste; // cards drawn from the talon so far; the waste top is _talon[_waste - 1]

    private readonly HashSet<ulong> _seen = new();
    private readonly List<SolverMove> _path = new();
    private readonly List<List<Candidate>> _candidatePool = new();
    private List<SolverMove> _best = new();
    private int _bestProgress = -1;
    private int _nodes;
    private bool _aborted;
    private bool _allRuns;
    private bool _cut;

    public KlondikeSolver(int nodeLimit = DefaultNodeLimit)
    {
        _nodeLimit = nodeLimit;
        for (var t = 0; t < 7; t++)
            _tab[t] = new byte[PileCapacity];
    }

    /// <summary>Searches a deal; the node limit applies to each of the two passes.</summary>
    public static SolveResult Solve(string deck, int nodeLimit = DefaultNodeLimit) => new KlondikeSolver(nodeLimit).Run(deck);

    /// <summary>
    /// A narrow search first (no run moves that leave the card below face up unless it can go home), which
    /// wins most deals quickly; when that runs out of moves, one more search with every run move.
    /// </summary>
    public SolveResult Run(string deck)
    {
        var cards = DeckCodec.Parse(deck);
        _best = new List<SolverMove>();
        _bestProgress = -1;
        var nodes = 0;
        var won = false;
        foreach (var allRuns in new[] { false, true })
        {
            _allRuns = allRuns;
            Load(cards);
            won = Search(0);
            nodes += _nodes;
            if (won || _aborted || _cut)
                break;
        }
        var moves = won ? _path.ToList() : (IReadOnlyList<SolverMove>)Array.Empty<SolverMove>();
        return new SolveResult(won, moves, won ? moves : _best, nodes, _aborted || _cut);
    }

    private void Load(int[] cards)
    {
        Array.Clear(_count);
        Array.Clear(_found);
        for (var g = 0; g < DeckCodec.TableauCardCount; g++)
        {
            var (t, layer) = DeckCodec.TableauSlot(g);
            _tab[t][layer] = (byte)cards[g];
            _count[t] = Math.Max(_count[t], layer + 1);
        }
        for (var t = 0; t < 7; t++)
            _down[t] = t;
        _talonCount = 0;
        for (var g = DeckCodec.TableauCardCount; g < DeckCodec.CardCount; g++)
            _talon[_talonCount++] = (byte)cards[g];
        _waste = 0;
        _seen.Clear();
        _path.Clear();
        _nodes = 0;
        _aborted = false;
        _cut = false;
    }

    private readonly record struct Candidate(SolverMove Move, int Draws, int WastePos, int Priority);

    private bool Search(int depth)
    {
        if (++_nodes > _nodeLimit)
        {
            _aborted = true;
            return false;
        }
        if (depth > MaxDepth)
        {
            // Lines seldom pass 400 moves; the cap keeps a runaway line off the stack but makes the search inexhaustive.
            _cut = true;
            return false;
        }
        var pathMark = _path.Count;
        var autoUndo = new List<(SolverMove Move, int Token)>();
        ApplySafeMoves(autoUndo);

        if (FoundationTotal() == 52 || TryFinish())
            return true;

        if (!_seen.Add(Hash()))
        {
            UndoAutos(autoUndo, pathMark);
            return false;
        }
        var progress = FoundationTotal() + Revealed();
        if (progress > _bestProgress)
        {
            _bestProgress = progress;
            _best = _path.ToList();
        }

        var candidates = CandidatesAt(depth);
        Generate(candidates);
        candidates.Sort(static (a, b) => b.Priority != a.Priority ? b.Priority.CompareTo(a.Priority) : a.Draws.CompareTo(b.Draws));
        foreach (var c in candidates)
        {
            var savedWaste = _waste;
            var mark = _path.Count;
            for (var i = 0; i < c.Draws; i++)
                _path.Add(SolverMove.Draw);
            _waste = c.WastePos;
            var token = Apply(c.Move);
            _path.Add(c.Move);
            if (Search(depth + 1))
                return true;
            Undo(c.Move, token);
            _path.RemoveRange(mark, _path.Count - mark);
            _waste = savedWaste;
            if (_aborted)
                break;
        }
        UndoAutos(autoUndo, pathMark);
        return false;
    }

    private List<Candidate> CandidatesAt(int depth)
    {
        while (_candidatePool.Count <= depth)
            _candidatePool.Add(new List<Candidate>(64));
        var list = _candidatePool[depth];
        list.Clear();
        return list;
    }

    private void UndoAutos(List<(SolverMove Move, int Token)> autos, int pathMark)
    {
        for (var i = autos.Count - 1; i >= 0; i--)
            Undo(autos[i].Move, autos[i].Token);
        _path.RemoveRange(pathMark, _path.Count - pathMark);
    }

    /// <summary>Foundation moves that can never hurt: aces, twos, and cards whose opposite-colour successors are already home.</summary>
    private void ApplySafeMoves(List<(SolverMove, int)> autos)
    {
        bool moved;
        do
        {
            moved = false;
            for (var t = 0; t < 7; t++)
            {
                if (_count[t] > 0 && IsSafeHome(_tab[t][_count[t] - 1]))
                {
                    var m = new SolverMove(MoveKind.TableauToFoundation, t);
                    autos.Add((m, Apply(m)));
                    _path.Add(m);
                    moved = true;
                }
            }
            if (_waste > 0 && IsSafeHome(_talon[_waste - 1]))
            {
                var m = new SolverMove(MoveKind.WasteToFoundation);
                autos.Add((m, Apply(m)));
                _path.Add(m);
                moved = true;
            }
        } while (moved);
    }

    private bool IsSafeHome(int card)
    {
        var suit = DeckCodec.Suit(card);
        var value = DeckCodec.Value(card);
        if (_found[suit] != value)
            return false;
        if (value <= 1)
            return true;
        // Opposite-colour suits are the two of the other parity.
        var other = (suit & 1) ^ 1;
        return _found[other] >= value && _found[other + 2] >= value;
    }

    /// <summary>With the talon gone and every card face up the game always finishes: the lowest card left is always on top.</summary>
    private bool TryFinish()
    {
        if (_talonCount > 0)
            return false;
        for (var t = 0; t < 7; t++)
            if (_down[t] > 0)
                return false;
        while (FoundationTotal() < 52)
        {
            var moved = false;
            for (var t = 0; t < 7; t++)
            {
                if (_count[t] > 0 && CanHome(_tab[t][_count[t] - 1]))
                {
                    var m = new SolverMove(MoveKind.TableauToFoundation, t);
                    Apply(m);
                    _path.Add(m);
                    moved = true;
                }
            }
            if (!moved)
                throw new InvalidOperationException("face-up tableaus failed to finish");
        }
        return true;
    }

    private void Generate(List<Candidate> list)
    {
        var firstEmpty = -1;
        for (var t = 0; t < 7; t++)
            if (_count[t] == 0) { firstEmpty = t; break; }

        // Tableau moves.
        for (var f = 0; f < 7; f++)
        {
            var n = _count[f];
            if (n == 0)
                continue;
            var down = _down[f];
            var top = _tab[f][n - 1];
            if (CanHome(top))
            {
                var reveals = n - 1 == down && down > 0;
                list.Add(new Candidate(new SolverMove(MoveKind.TableauToFoundation, f), 0, _waste, reveals ? 110 + down : 60));
            }
            for (var i = down; i < n; i++)
            {
                var head = _tab[f][i];
                var whole = i == down;
                int priority;
                if (whole && down > 0)
                    priority = 100 + down;
                else if (whole)
                    priority = 40; // empties the pile
                else if (CanHome(_tab[f][i - 1]))
                    priority = 70; // uncovers a card that can go home
                else if (_allRuns)
                    priority = 20;
                else
                    continue; // moving a run between two equal parents seldom matters; the second pass tries it
                if (DeckCodec.Value(head) == 12)
                {
                    if (i == 0 || firstEmpty < 0)
                        continue; // a king already at the bottom gains nothing from an empty pile
                    list.Add(new Candidate(new SolverMove(MoveKind.TableauToTableau, f, firstEmpty, n - i), 0, _waste, priority));
                    continue;
                }
                for (var t = 0; t < 7; t++)
                {
                    if (t != f && _count[t] > 0 && Fits(head, _tab[t][_count[t] - 1]))
                        list.Add(new Candidate(new SolverMove(MoveKind.TableauToTableau, f, t, n - i), 0, _waste, priority));
                }
            }
        }

        // Waste moves, for every waste top reachable by drawing and restocking.
        Span<int> drawsTo = stackalloc int[25];
        ReachableWaste(drawsTo);
        for (var q = 1; q <= _talonCount; q++)
        {
            if (drawsTo[q] < 0)
                continue;
            var card = _talon[q - 1];
            var draws = drawsTo[q];
            if (CanHome(card))
                list.Add(new Candidate(new SolverMove(MoveKind.WasteToFoundation), draws, q, 80));
            if (DeckCodec.Value(card) == 12)
            {
                if (firstEmpty >= 0)
                    list.Add(new Candidate(new SolverMove(MoveKind.WasteToTableau, 0, firstEmpty), draws, q, 55));
                continue;
            }
            for (var t = 0; t < 7; t++)
            {
                if (_count[t] > 0 && Fits(card, _tab[t][_count[t] - 1]))
                    list.Add(new Candidate(new SolverMove(MoveKind.WasteToTableau, 0, t), draws, q, 65));
            }
        }

        // Foundation cards back down, only when something is waiting to go on them.
        for (var s = 0; s < 4; s++)
        {
            if (_found[s] == 0)
                continue;
            var card = DeckCodec.Make(s, _found[s] - 1);
            if (DeckCodec.Value(card) == 0 || !HasWaitingChild(card, drawsTo))
                continue;
            for (var t = 0; t < 7; t++)
            {
                var fits = _count[t] == 0 ? DeckCodec.Value(card) == 12 : Fits(card, _tab[t][_count[t] - 1]);
                if (fits)
                    list.Add(new Candidate(new SolverMove(MoveKind.FoundationToTableau, s, t), 0, _waste, 10));
            }
        }
    }

    /// <summary>Presses needed to bring each talon position to the waste top (−1: unreachable). Restocks are free here.</summary>
    private void ReachableWaste(Span<int> drawsTo)
    {
        drawsTo.Fill(-1);
        if (_talonCount == 0)
            return;
        var pos = _waste;
        drawsTo[pos] = 0;
        for (var presses = 1; presses <= 2 * (_talonCount / 3 + 2); presses++)
        {
            pos = pos < _talonCount ? Math.Min(pos + 3, _talonCount) : 0;
            if (drawsTo[pos] < 0)
                drawsTo[pos] = presses;
        }
        drawsTo[0] = -1;
    }

    private bool HasWaitingChild(int parent, Span<int> drawsTo)
    {
        for (var t = 0; t < 7; t++)
            for (var i = _down[t]; i < _count[t]; i++)
                if (Fits(_tab[t][i], parent))
                    return true;
        for (var q = 1; q <= _talonCount; q++)
            if (drawsTo[q] >= 0 && Fits(_talon[q - 1], parent))
                return true;
        return false;
    }

    private static bool Fits(int card, int onto) =>
        DeckCodec.Value(onto) - DeckCodec.Value(card) == 1 && DeckCodec.OppositeColours(card, onto);

    private bool CanHome(int card) => _found[DeckCodec.Suit(card)] == DeckCodec.Value(card);

    private int FoundationTotal() => _found[0] + _found[1] + _found[2] + _found[3];

    private int Revealed() => 21 - (_down[0] + _down[1] + _down[2] + _down[3] + _down[4] + _down[5] + _down[6]);

    // No legality checks here: the generator offers only legal moves and the replay checks every line again.
    // Token: bit 0 = a face-down card was turned up; bits 1-2 = the suit a foundation move filled.
    private int Apply(SolverMove m)
    {
        switch (m.Kind)
        {
            case MoveKind.WasteToFoundation:
            {
                var suit = DeckCodec.Suit(TakeWaste());
                _found[suit]++;
                return suit << 1;
            }
            case MoveKind.WasteToTableau:
                Push(m.To, TakeWaste());
                return 0;
            case MoveKind.TableauToFoundation:
            {
                var suit = DeckCodec.Suit(_tab[m.From][--_count[m.From]]);
                _found[suit]++;
                return Reveal(m.From) | suit << 1;
            }
            case MoveKind.TableauToTableau:
            {
                var from = m.From;
                var start = _count[from] - m.Count;
                for (var i = 0; i < m.Count; i++)
                    Push(m.To, _tab[from][start + i]);
                _count[from] = start;
                return Reveal(from);
            }
            case MoveKind.FoundationToTableau:
                Push(m.To, DeckCodec.Make(m.From, --_found[m.From]));
                return 0;
            default:
                throw new InvalidOperationException("draws are applied as waste positions");
        }
    }

    private void Undo(SolverMove m, int token)
    {
        var suit = (token >> 1) & 3;
        switch (m.Kind)
        {
            case MoveKind.WasteToFoundation:
                PutBackWaste(DeckCodec.Make(suit, --_found[suit]));
                break;
            case MoveKind.WasteToTableau:
                PutBackWaste(_tab[m.To][--_count[m.To]]);
                break;
            case MoveKind.TableauToFoundation:
                Unreveal(m.From, token);
                Push(m.From, DeckCodec.Make(suit, --_found[suit]));
                break;
            case MoveKind.TableauToTableau:
            {
                Unreveal(m.From, token);
                var start = _count[m.To] - m.Count;
                for (var i = 0; i < m.Count; i++)
                    Push(m.From, _tab[m.To][start + i]);
                _count[m.To] = start;
                break;
            }
            case MoveKind.FoundationToTableau:
                _count[m.To]--;
                _found[m.From]++;
                break;
        }
    }

    private byte TakeWaste()
    {
        var idx = _waste - 1;
        var card = _talon[idx];
        Array.Copy(_talon, idx + 1, _talon, idx, _talonCount - idx - 1);
        _talonCount--;
        _waste--;
        return card;
    }

    private void PutBackWaste(int card)
    {
        var idx = _waste;
        Array.Copy(_talon, idx, _talon, idx + 1, _talonCount - idx);
        _talon[idx] = (byte)card;
        _talonCount++;
        _waste++;
    }

    private void Push(int t, int card) => _tab[t][_count[t]++] = (byte)card;

    private int Reveal(int t)
    {
        if (_count[t] > 0 && _down[t] == _count[t])
        {
            _down[t]--;
            return 1;
        }
        return 0;
    }

    private void Unreveal(int t, int token)
    {
        if ((token & 1) != 0)
            _down[t]++;
    }

    private static readonly ulong[] CardAt = MakeKeys(52 * PileCapacity, 1);
    private static readonly ulong[] DownKey = MakeKeys(PileCapacity, 2);
    private static readonly ulong[] FoundKey = MakeKeys(4 * 14, 3);
    private static readonly ulong[] WasteKey = MakeKeys(26, 4);

    private static ulong[] MakeKeys(int n, int salt)
    {
        var rng = new Random(7919 * salt);
        var keys = new ulong[n];
        for (var i = 0; i < n; i++)
            keys[i] = (ulong)rng.NextInt64() ^ ((ulong)rng.NextInt64() << 32);
        return keys;
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>
    /// Tableaus are hashed without their index (their order does not matter), the talon by its waste
    /// position only (its cards are whatever is left). Positions reachable from each other by drawing
    /// and restocking (multiples of three and the end) share one key.
    /// </summary>
    private ulong Hash()
    {
        ulong h = 0;
        for (var t = 0; t < 7; t++)
        {
            var n = _count[t];
            if (n == 0)
                continue;
            var pile = DownKey[_down[t]];
            for (var i = 0; i < n; i++)
                pile += CardAt[_tab[t][i] * PileCapacity + i];
            h += Mix(pile);
        }
        for (var s = 0; s < 4; s++)
            h ^= FoundKey[s * 14 + _found[s]];
        var cycleClass = _waste % 3 == 0 || _waste == _talonCount ? 25 : _waste;
        return h ^ WasteKey[cycleClass];
    }
}

/// <summary>Outcome of replaying a move list: how far it got and why it stopped.</summary>
public sealed record ReplayResult(bool AllLegal, int MovesApplied, string Failure, int FoundationCards, int ProductiveMoves);

/// <summary>
/// A second, deliberately plain model of the game's piles that checks every move of a line against the
/// rules. It shares nothing with the solver's search state, so a solver bug cannot vouch for itself.
/// </summary>
public sealed class KlondikeReplay
{
    // Every pile is ordered bottom to top; the last element is the top card, as in the game's deck.
    private readonly List<int> _stock = new();
    private readonly List<int> _draw = new();
    private readonly List<int>[] _tableaus = Enumerable.Range(0, 7).Select(_ => new List<int>()).ToArray();
    private readonly List<bool>[] _faceUp = Enumerable.Range(0, 7).Select(_ => new List<bool>()).ToArray();
    private readonly List<int>[] _foundations = Enumerable.Range(0, 4).Select(_ => new List<int>()).ToArray();
    private readonly bool[] _wasHome = new bool[52];

    public KlondikeReplay(string deck)
    {
        var cards = DeckCodec.Parse(deck);
        for (var g = 0; g < DeckCodec.TableauCardCount; g++)
        {
            var (t, layer) = DeckCodec.TableauSlot(g);
            if (_tableaus[t].Count != layer)
                throw new InvalidOperationException($"group {g} dealt out of order");
            _tableaus[t].Add(cards[g]);
            _faceUp[t].Add(false);
        }
        for (var t = 0; t < 7; t++)
            _faceUp[t][^1] = true;
        // The first stock group is the stock's top card.
        for (var g = DeckCodec.CardCount - 1; g >= DeckCodec.TableauCardCount; g--)
            _stock.Add(cards[g]);
    }

    public int FoundationCards => _foundations.Sum(f => f.Count);

    public int StockCount => _stock.Count;

    public int? WasteTop => _draw.Count > 0 ? _draw[^1] : null;

    public IReadOnlyList<int> Tableau(int t) => _tableaus[t];

    public int FaceDownCount(int t) => _faceUp[t].Count(up => !up);

    public static ReplayResult Run(string deck, IEnumerable<SolverMove> moves)
    {
        var game = new KlondikeReplay(deck);
        var applied = 0;
        var productive = 0;
        foreach (var move in moves)
        {
            var failure = game.TryApply(move, out var wasProductive);
            if (failure is not null)
                return new ReplayResult(false, applied, $"move {applied} ({move}): {failure}", game.FoundationCards, productive);
            applied++;
            if (wasProductive)
                productive++;
        }
        return new ReplayResult(true, applied, "", game.FoundationCards, productive);
    }

    /// <summary>
    /// Applies one move; returns why it is illegal, or null. A move is productive when it turns a face-down card
    /// up or brings a card home for the first time (taking a card down and home again does not count twice).
    /// </summary>
    public string? TryApply(SolverMove move, out bool productive)
    {
        productive = false;
        switch (move.Kind)
        {
            case MoveKind.Draw:
                DrawThree();
                return null;
            case MoveKind.WasteToFoundation:
            {
                if (_draw.Count == 0)
                    return "the draw pile is empty";
                var card = _draw[^1];
                if (!AcceptsHome(card))
                    return $"{DeckCodec.Group(card)} does not go on its foundation";
                _draw.RemoveAt(_draw.Count - 1);
                productive = GoHome(card);
                return null;
            }
            case MoveKind.WasteToTableau:
            {
                if (_draw.Count == 0)
                    return "the draw pile is empty";
                if (!ValidTableau(move.To))
                    return "no such tableau";
                var card = _draw[^1];
                if (!AcceptsOnTableau(move.To, card))
                    return $"{DeckCodec.Group(card)} does not fit tableau {move.To}";
                _draw.RemoveAt(_draw.Count - 1);
                _tableaus[move.To].Add(card);
                _faceUp[move.To].Add(true);
                return null;
            }
            case MoveKind.TableauToFoundation:
            {
                if (!ValidTableau(move.From) || _tableaus[move.From].Count == 0)
                    return "the tableau is empty";
                var pile = _tableaus[move.From];
                var card = pile[^1];
                if (!_faceUp[move.From][^1])
                    return "the top card is face down";
                if (!AcceptsHome(card))
                    return $"{DeckCodec.Group(card)} does not go on its foundation";
                RemoveTop(move.From, 1);
                var home = GoHome(card);
                var revealed = RevealTop(move.From);
                productive = home || revealed;
                return null;
            }
            case MoveKind.TableauToTableau:
            {
                if (!ValidTableau(move.From) || !ValidTableau(move.To) || move.From == move.To)
                    return "bad tableau pair";
                var pile = _tableaus[move.From];
                if (move.Count < 1 || move.Count > pile.Count)
                    return $"cannot take {move.Count} cards from {pile.Count}";
                var start = pile.Count - move.Count;
                for (var i = start; i < pile.Count; i++)
                {
                    if (!_faceUp[move.From][i])
                        return "the run includes a face-down card";
                    if (i > start && !Stacks(pile[i], pile[i - 1]))
                        return "the run is not in sequence";
                }
                if (!AcceptsOnTableau(move.To, pile[start]))
                    return $"{DeckCodec.Group(pile[start])} does not fit tableau {move.To}";
                var run = pile.GetRange(start, move.Count);
                RemoveTop(move.From, move.Count);
                foreach (var card in run)
                {
                    _tableaus[move.To].Add(card);
                    _faceUp[move.To].Add(true);
                }
                productive = RevealTop(move.From);
                return null;
            }
            case MoveKind.FoundationToTableau:
            {
                if (move.From is < 0 or > 3 || _foundations[move.From].Count == 0)
                    return "the foundation is empty";
                if (!ValidTableau(move.To))
                    return "no such tableau";
                var card = _foundations[move.From][^1];
                if (!AcceptsOnTableau(move.To, card))
                    return $"{DeckCodec.Group(card)} does not fit tableau {move.To}";
                _foundations[move.From].RemoveAt(_foundations[move.From].Count - 1);
                _tableaus[move.To].Add(card);
                _faceUp[move.To].Add(true);
                return null;
            }
            default:
                return "unknown move";
        }
    }

    /// <summary>Every legal non-draw move from here, for the dead-deal check.</summary>
    public IEnumerable<SolverMove> LegalMovesWithoutDrawing()
    {
        var candidates = new List<SolverMove> { new(MoveKind.WasteToFoundation) };
        for (var t = 0; t < 7; t++)
        {
            candidates.Add(new SolverMove(MoveKind.WasteToTableau, 0, t));
            candidates.Add(new SolverMove(MoveKind.TableauToFoundation, t));
            for (var s = 0; s < 4; s++)
                candidates.Add(new SolverMove(MoveKind.FoundationToTableau, s, t));
            for (var to = 0; to < 7; to++)
                for (var count = 1; count <= _tableaus[t].Count; count++)
                    candidates.Add(new SolverMove(MoveKind.TableauToTableau, t, to, count));
        }
        return candidates.Where(m => Probe(m));
    }

    private bool Probe(SolverMove move) => new KlondikeReplay(this).TryApply(move, out _) is null;

    private KlondikeReplay(KlondikeReplay other)
    {
        _stock.AddRange(other._stock);
        _draw.AddRange(other._draw);
        for (var t = 0; t < 7; t++)
        {
            _tableaus[t].AddRange(other._tableaus[t]);
            _faceUp[t].AddRange(other._faceUp[t]);
        }
        for (var s = 0; s < 4; s++)
            _foundations[s].AddRange(other._foundations[s]);
        Array.Copy(other._wasHome, _wasHome, 52);
    }

    private void DrawThree()
    {
        if (_stock.Count == 0)
        {
            // Restock: the draw pile turned back, so its bottom card becomes the stock's top again.
            for (var k = _draw.Count - 1; k >= 0; k--)
                _stock.Add(_draw[k]);
            _draw.Clear();
            return;
        }
        var n = Math.Min(3, _stock.Count);
        for (var i = 0; i < n; i++)
        {
            _draw.Add(_stock[^1]);
            _stock.RemoveAt(_stock.Count - 1);
        }
    }

    private static bool ValidTableau(int t) => t is >= 0 and < 7;

    private static bool Stacks(int card, int onto) =>
        DeckCodec.Value(onto) - DeckCodec.Value(card) == 1 && DeckCodec.OppositeColours(card, onto);

    private bool AcceptsHome(int card) => _foundations[DeckCodec.Suit(card)].Count == DeckCodec.Value(card);

    private bool AcceptsOnTableau(int t, int card)
    {
        var pile = _tableaus[t];
        if (pile.Count == 0)
            return DeckCodec.Value(card) == 12;
        return _faceUp[t][^1] && Stacks(card, pile[^1]);
    }

    private bool GoHome(int card)
    {
        _foundations[DeckCodec.Suit(card)].Add(card);
        var first = !_wasHome[card];
        _wasHome[card] = true;
        return first;
    }

    private void RemoveTop(int t, int count)
    {
        _tableaus[t].RemoveRange(_tableaus[t].Count - count, count);
        _faceUp[t].RemoveRange(_faceUp[t].Count - count, count);
    }

    private bool RevealTop(int t)
    {
        if (_tableaus[t].Count == 0 || _faceUp[t][^1])
            return false;
        _faceUp[t][^1] = true;
        return true;
    }
}

/// <summary>What the fixed deal lists promise, shared by the generator and the tests.</summary>
public static class DealCriteria
{
    public const int MinimalProductiveMoves = 10;

    /// <summary>Listed winnable deals solve within this many nodes, so the tests can re-solve them all quickly.</summary>
    public const int WinnableNodeLimit = 200_000;

    /// <summary>A short search is plenty to show that a deal opens up; it need not find a win.</summary>
    public const int PlayableNodeLimit = 20_000;

    /// <summary>Productive moves of the solver's best line, counted by the independent replay.</summary>
    public static int ProductiveMoves(string deck)
    {
        var result = KlondikeSolver.Solve(deck, PlayableNodeLimit);
        var replay = KlondikeReplay.Run(deck, result.BestLine);
        return replay.AllLegal ? replay.ProductiveMoves : throw new InvalidOperationException($"solver line rejected: {replay.Failure}");
    }
}
