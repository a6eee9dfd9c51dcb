using System.Diagnostics;
using App;
using Engine;

namespace Bench;

/// <summary>
/// Plays many seeded bot games of every game in the composition's game list, one after the other in one
/// process and one boot, as a host that keeps the app open all day would. Reports per game the results,
/// the games that logged an error or threw (crashes) or never reached a result (hangs), and the managed
/// heap and working set at the start and the end. Runs only when asked for (--only soak); --games N sets
/// the games per game (default 1,000), --game ID limits it to one game, --first-seed S starts the seeds at S.
/// </summary>
public static class SoakBench
{
    private const int DefaultGames = 1000;
    private const float FrameSeconds = 1f / 60f;
    // A bot game that has not ended after this much game time is stuck.
    private const double HangSeconds = 30 * 60;
    private const long MaxHeapGrowthBytes = 16 * 1024 * 1024;

    public static int Run(string[] args)
    {
        if (Program.Value(args, "--only") != "soak")
        {
            Console.WriteLine("skipped (long: run it with --only soak)");
            return 0;
        }
        var games = int.TryParse(Program.Value(args, "--games"), out var n) && n > 0 ? n : DefaultGames;
        var only = Program.Value(args, "--game");
        var firstSeed = int.TryParse(Program.Value(args, "--first-seed"), out var s) ? s : 1;
        var dataDir = Path.Combine(Path.GetTempPath(), "minigames-soak-" + Guid.NewGuid().ToString("N"));
        var messages = new List<string>();
        Log.EchoToStderr = false;
        Composition.Boot(new BootOptions { DataDir = dataDir, Seed = 1, Autoplay = true, Headless = true });
        HostLink.Send = messages.Add;
        EngineLoop.Step(FrameSeconds);
        var failed = false;
        try
        {
            foreach (var game in Composition.Games)
            {
                if (only != null && game.Id != only) continue;
                failed |= !Soak(game.Id, firstSeed, games, messages);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return failed ? 1 : 0;
    }

    private static bool Soak(string id, int firstSeed, int games, List<string> messages)
    {
        var root = Root.instance ?? throw new InvalidOperationException("the bridge is not live");
        int results = 0, crashes = 0, hangs = 0;
        long scoreSum = 0;
        int minScore = int.MaxValue, maxScore = int.MinValue;
        (long Heap, long WorkingSet) start = default;
        var clock = Stopwatch.StartNew();
        var frames = 0L;
        for (var game = 1; game <= games; game++)
        {
            var seed = firstSeed + game - 1;
            // The first game warms up (first loads, caches, compiled code): memory is measured after it,
            // and at each quarter, so a slow climb shows as well as the end figure.
            if (game == 2) start = Memory();
            if (game > 2 && (game - 1) % Math.Max(1, games / 4) == 0 && game - 1 < games)
            {
                var m = Memory();
                Console.WriteLine($"  {id} after game {game - 1}: managed heap {Mb(m.Heap)}, working set {Mb(m.WorkingSet)}");
            }
            Rng.Reset(seed);
            messages.Clear();
            var errorsBefore = Log.ErrorCount;
            var crashed = false;
            var ended = false;
            try
            {
                root.InitGame(id);
                var limit = (int)(HangSeconds / FrameSeconds);
                for (var f = 0; f < limit; f++)
                {
                    EngineLoop.Step(FrameSeconds);
                    frames++;
                    if (messages.Count >= 2 && Root.IsIdle && !SceneManager.HasPendingLoads) { ended = true; break; }
                }
            }
            catch (Exception e)
            {
                crashed = true;
                Console.WriteLine($"  {id} seed {seed}: threw {e.GetType().Name}: {e.Message}");
            }
            if (Log.ErrorCount != errorsBefore && !crashed)
            {
                crashed = true;
                Console.WriteLine($"  {id} seed {seed}: logged an error: {Log.Lines.LastOrDefault()}");
            }
            if (crashed) crashes++;
            else if (!ended) { hangs++; Console.WriteLine($"  {id} seed {seed}: no result after {HangSeconds:0} s of game time"); }
            if (messages.Count >= 2 && messages[0] == Root.StartedTrue && TryScore(messages[1], out var score))
            {
                results++;
                scoreSum += score;
                minScore = Math.Min(minScore, score);
                maxScore = Math.Max(maxScore, score);
            }
            // Whatever state a failed game left, the next one starts from the idle screen.
            if (!Root.IsIdle) { root.ExitGame(); for (var f = 0; f < 3; f++) EngineLoop.Step(FrameSeconds); }
            Log.Reset();
        }
        var end = Memory();
        if (games < 2) start = end;
        var growth = end.Heap - start.Heap;
        Console.WriteLine($"{id}: {games} games in {clock.Elapsed.TotalSeconds:0.0} s ({frames / 60.0 / 3600.0:0.0} h of game time), " +
                          $"{results} result lines, {crashes} crashes, {hangs} hangs");
        if (results > 0) Console.WriteLine($"  scores: min {minScore}, mean {scoreSum / (double)results:0}, max {maxScore}");
        Console.WriteLine($"  memory after game 1: managed heap {Mb(start.Heap)}, working set {Mb(start.WorkingSet)}; " +
                          $"after game {games}: managed heap {Mb(end.Heap)}, working set {Mb(end.WorkingSet)} (heap {(growth >= 0 ? "+" : "")}{Mb(growth)})");
        var ok = crashes == 0 && hangs == 0 && results == games && growth < MaxHeapGrowthBytes;
        Console.WriteLine($"  goal (no crash, no hang, a result per game, heap growth under {Mb(MaxHeapGrowthBytes)}): {(ok ? "met" : "MISSED")}");
        return ok;
    }

    private static bool TryScore(string message, out int score)
    {
        score = 0;
        const string prefix = "{\"Result\":\"";
        return message.StartsWith(prefix, StringComparison.Ordinal) && message.EndsWith("\"}", StringComparison.Ordinal)
            && int.TryParse(message.AsSpan(prefix.Length, message.Length - prefix.Length - 2), System.Globalization.CultureInfo.InvariantCulture, out score);
    }

    private static (long Heap, long WorkingSet) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(forceFullCollection: true), p.WorkingSet64);
    }

    private static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
}
