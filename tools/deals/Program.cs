/*
 * Finds fixed Klondike deals by seeded shuffling and solving, and writes them to standard output
 * as C# source; two switches instead survey solver results or re-solve the stored lists.
 * Generation first seeks one winnable deal with a set opening, then fills a winnable and a minimal
 * list from free shuffles. Shuffles are drawn one after another from a single generator and solved
 * in parallel batches whose results keep their order, so which deals are chosen does not depend on
 * thread timing.
 */
using System.Diagnostics;
using System.Text;
using Klondike.Tests;

// Usage: dotnet run --project tools/deals -c Release > klondike/DeckDataSet.cs   (statistics go to stderr)
//        dotnet run --project tools/deals -c Release -- --survey N   (solve N shuffles, print statistics only)
//        dotnet run --project tools/deals -c Release -- --check      (re-solve the lists now in DeckDataSet.cs)

const int Seed = 20261223;
const int WinnableCount = 35;
const int MinimalCount = 20;
// Changing this can change the chosen deals: shuffles left over in the first winning batch are
// drawn but dropped, which shifts the ones after it.
const int BatchSize = 64;

// Each mode needs its exact argument count and returns early; other command lines fall through to
// generation.
if (args.Length == 2 && args[0] == "--survey")
{
    Survey(int.Parse(args[1]));
    return;
}
if (args.Length == 1 && args[0] == "--check")
{
    Check();
    return;
}

var rng = new Random(Seed);
var tried = 0;
var winnable = new List<(string Deck, SolveResult Result, double Ms)>();
var minimal = new List<(string Deck, int Productive, double Ms)>();
var unproven = 0;

// The first winnable deal opens with a fixed tableau start; the rest of it is shuffled until it solves.
int[] fixedStart = [DeckCodec.Make(0, 6), DeckCodec.Make(2, 9), DeckCodec.Make(3, 8), DeckCodec.Make(1, 11)];
// Only one deal is taken, then the break leaves the batch, so this deal stays first in the
// winnable list.
while (winnable.Count == 0)
{
    var batch = Enumerable.Range(0, BatchSize).Select(_ => Shuffle(rng, fixedStart)).ToArray();
    foreach (var (deck, result, ms) in SolveAll(batch))
    {
        tried++;
        if (IsProvenWinnable(deck, result) && result.Nodes <= DealCriteria.WinnableNodeLimit)
        {
            winnable.Add((deck, result, ms));
            break;
        }
    }
}

// Runs until both lists are full. The first loop already supplied one winnable deal, so 34 of the
// 35 come from here.
while (winnable.Count < WinnableCount || minimal.Count < MinimalCount)
{
    var batch = Enumerable.Range(0, BatchSize).Select(_ => Shuffle(rng, [])).ToArray();
    foreach (var (deck, result, ms) in SolveAll(batch))
    {
        if (winnable.Count >= WinnableCount && minimal.Count >= MinimalCount)
            break;
        tried++;
        // A proven win goes no further than this block, even when its list is full or it took too
        // many nodes, so it can never land in the minimal list.
        if (IsProvenWinnable(deck, result))
        {
            if (winnable.Count < WinnableCount && result.Nodes <= DealCriteria.WinnableNodeLimit)
                winnable.Add((deck, result, ms));
            continue;
        }
        unproven++;
        if (minimal.Count >= MinimalCount)
            continue;
        // Measured only for unproven deals while the minimal list has room.
        var productive = DealCriteria.ProductiveMoves(deck);
        if (productive >= DealCriteria.MinimalProductiveMoves)
            minimal.Add((deck, productive, ms));
    }
}

// Statistics use the error stream because standard output is redirected into the generated source
// file.
Console.Error.WriteLine($"seed {Seed}: {tried} candidates tried, {unproven} not proven winnable within {KlondikeSolver.DefaultNodeLimit} nodes");
Console.Error.WriteLine($"winnable: nodes max {winnable.Max(w => w.Result.Nodes)}, solve ms max {winnable.Max(w => w.Ms):F0}, total {winnable.Sum(w => w.Ms):F0}; moves max {winnable.Max(w => w.Result.Moves.Count)}");
Console.Error.WriteLine($"minimal: productive moves min {minimal.Min(m => m.Productive)}, max {minimal.Max(m => m.Productive)}");
Console.Write(DeckDataSetSource(winnable.Select(w => w.Deck).ToList(), minimal.Select(m => m.Deck).ToList()));

// Trusts no win on the solver's word: the moves are replayed, and an illegal move or a card
// missing from the foundations throws, which stops the run.
static bool IsProvenWinnable(string deck, SolveResult result)
{
    if (!result.Won)
        return false;
    var replay = KlondikeReplay.Run(deck, result.Moves);
    if (!replay.AllLegal || replay.FoundationCards != DeckCodec.CardCount)
        throw new InvalidOperationException($"solver claimed a win the replay rejects: {replay.Failure} ({deck})");
    return true;
}

// The start cards keep their order at the front and only the others are shuffled; an empty start
// shuffles the whole deck.
static string Shuffle(Random rng, int[] start)
{
    var rest = Enumerable.Range(0, DeckCodec.CardCount).Except(start).ToArray();
    rng.Shuffle(rest);
    return DeckCodec.Encode(start.Concat(rest));
}

// AsOrdered returns results in input order. Each time is for one deal, taken while others may be
// solving alongside it.
static (string Deck, SolveResult Result, double Ms)[] SolveAll(string[] decks) =>
    decks.AsParallel().AsOrdered().Select(deck =>
    {
        var clock = Stopwatch.StartNew();
        var result = KlondikeSolver.Solve(deck);
        return (deck, result, clock.Elapsed.TotalMilliseconds);
    }).ToArray();

// Its own generator restarts from the seed, so a larger survey begins with the same deals as a
// smaller one.
static void Survey(int n)
{
    var rng = new Random(Seed);
    var decks = Enumerable.Range(0, n).Select(_ => Shuffle(rng, [])).ToArray();
    var results = SolveAll(decks);
    var won = results.Where(r => r.Result.Won).ToArray();
    Console.WriteLine($"{won.Length}/{n} won, {results.Count(r => r.Result.HitLimit)} hit the node limit, {results.Count(r => !r.Result.Won && !r.Result.HitLimit)} exhausted");
    // The counts are cumulative: a win at 5,000 nodes is missing from the first line and counted
    // in the other five.
    foreach (var bound in new[] { 1_000, 10_000, 100_000, 200_000, 1_000_000, 2_000_000 })
        Console.WriteLine($"  won within {bound} nodes: {won.Count(r => r.Result.Nodes <= bound)}");
    Console.WriteLine($"  ms per won deal: median {Median(won.Select(r => r.Ms))}, max {won.Max(r => r.Ms):F0}; ms per unproven: median {Median(results.Where(r => !r.Result.Won).Select(r => r.Ms))}");
    // Called only for the exception it throws when a replay disagrees.
    foreach (var r in won)
        IsProvenWinnable(r.Deck, r.Result);
}

static void Check()
{
    var clock = Stopwatch.StartNew();
    var solved = SolveAll(solitaire.DeckDataSet.GetWinnableDeckString.ToArray());
    // Read before the replays, so it covers solving alone.
    var wall = clock.Elapsed.TotalMilliseconds;
    foreach (var (deck, result, ms) in solved)
    {
        // Replayed directly so that a bad deal prints FAILED and the rest are still checked.
        var replay = KlondikeReplay.Run(deck, result.Moves);
        Console.WriteLine($"winnable {(result.Won && replay.AllLegal && replay.FoundationCards == 52 ? "ok" : "FAILED")}: {result.Nodes,7} nodes, {ms,6:F1} ms, {result.Moves.Count} moves");
    }
    Console.WriteLine($"all winnable deals: {wall:F0} ms wall clock in parallel");
    foreach (var (deck, result, ms) in SolveAll(solitaire.DeckDataSet.GetMinimalPlayableDeckString.ToArray()))
    {
        var verdict = result.Won ? "WON" : result.HitLimit ? "not won, node limit reached" : "not won, every move tried";
        Console.WriteLine($"minimal: {DealCriteria.ProductiveMoves(deck)} productive moves; full search {verdict} ({result.Nodes} nodes, {ms:F0} ms)");
    }
}

// Takes the upper middle of an even count: 1, 2, 3, 4 gives 3.0. No values give a dash.
static string Median(IEnumerable<double> values)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted.Length == 0 ? "-" : sorted[sorted.Length / 2].ToString("F1");
}

// The summaries are fixed text: "at least ten" does not follow
// DealCriteria.MinimalProductiveMoves, so change both together.
static string DeckDataSetSource(IReadOnlyList<string> winnable, IReadOnlyList<string> minimal)
{
    var text = new StringBuilder();
    text.AppendLine("namespace solitaire;");
    text.AppendLine();
    text.AppendLine("/// <summary>Fixed deals in the deck-string format, kept for a future choice of deal; generated by tools/deals.</summary>");
    text.AppendLine("public static class DeckDataSet");
    text.AppendLine("{");
    text.AppendLine("    /// <summary>");
    text.AppendLine("    /// Deals proven winnable at draw three with unlimited restocks: the solver in the Klondike tests found a");
    text.AppendLine("    /// complete line for each (it sees the face-down cards, so a player may still lose them).");
    text.AppendLine("    /// </summary>");
    text.AppendLine("    public static IReadOnlyList<string> GetWinnableDeckString { get; } = Array.AsReadOnly(new[]");
    AppendList(text, winnable);
    text.AppendLine();
    text.AppendLine("    /// <summary>");
    text.AppendLine("    /// Deals that are not dead at the start and keep the player busy: the solver's best line makes at least ten");
    text.AppendLine("    /// productive moves (a card home for the first time, or a face-down card turned up). None of them could be");
    text.AppendLine("    /// proven winnable within the solver's node limit, so they may well be lost.");
    text.AppendLine("    /// </summary>");
    text.AppendLine("    public static IReadOnlyList<string> GetMinimalPlayableDeckString { get; } = Array.AsReadOnly(new[]");
    AppendList(text, minimal);
    text.AppendLine("}");
    return text.ToString();
}

// Completes the array and call left open by the line before. The list must not be empty, since
// new[] needs an element to infer its type.
static void AppendList(StringBuilder text, IReadOnlyList<string> decks)
{
    text.AppendLine("    {");
    foreach (var deck in decks)
        text.AppendLine($"        \"{deck}\",");
    text.AppendLine("    });");
}
