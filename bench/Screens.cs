using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App;
using Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bench;

/// <summary>
/// The real screens against a floor: a bare Raylib-cs window drawing 60 rounded rectangles at 60 fps,
/// measured in the same run. Every figure comes from a fresh child process of this program (the same
/// runtime settings as the app) and is the median of several rounds, because the machine is shared:
/// - CPU of one core while a screen waits for input: the launcher, each built game's first screen
///   (its menu), play with the clock ticking (the bot starts a game, then lets go of the pointer) and
///   the result screen (the bot plays the game to its end at <see cref="ResultLeadSpeed"/> times the
///   game speed, then lets go; the result screen runs at normal speed). "Waiting" begins once the screen
///   has played its opening (an intro, counters counting up) and rested for the warm-up: see <see cref="Settling"/>;
/// - CPU, frame rate and slow frames (over 33 ms) while the bot plays, against the floor; gaps in which
///   the loop had nothing to draw are pauses, shown apart and not counted as slow;
/// - the CPU of one full redraw (the launcher redrawn every frame) against the floor's frame;
/// - process start to the launcher's first frame against the floor's, and InitGame to each game's first frame;
/// - resident memory (and its peak) on every screen against the floor's.
/// Flags: --runs N (rounds, default 3), --seconds S (measured span, default 8), --null-audio (children
/// use a null ALSA device, as CI does). Needs an X display: DISPLAY, or Xvfb on PATH. One child alone:
/// --screens-child MODE [--shot FILE.png] (the window at the end of its span) [--lead-speed X] (result:ID's
/// game speed until the result shows) prints its RESULT line.
/// </summary>
public static class ScreensBench
{
    public const string ChildFlag = "--screens-child";

    private const double StillGoalPercent = 1.5;
    private const double MovingGoalRatio = 1.5;
    private const double StartGoalRatio = 1.5;
    private const double InitGameGoalMs = 100;
    private const double MemoryGoalRatio = 1.3;
    private const double LongFrameSeconds = 0.033;
    private const int StartRuns = 5;
    /// <summary>Before a CPU figure: past start-up, scene loads and the JIT's work.</summary>
    private const double WarmSeconds = 4;
    /// <summary>How long the bot plays before it lets go and the game only waits with its clock running.</summary>
    private const double BotLeadSeconds = 6;
    /// <summary>How much faster than real time the game runs while the bot plays it to its end (as --speed
    /// does: the clock, the bot's pace and every animation alike); the result screen then runs at 1. The
    /// first result screen the bot reaches is measured (a new player's first Klondike deal is the tutorial's,
    /// which ends on the same result panel).</summary>
    private const float ResultLeadSpeed = 4;
    private const double QuietSeconds = 1;
    private const int QuietFrames = 12;
    private const double SettleCapSeconds = 20;
    /// <summary>The shortest span a waiting screen is measured over: longer than the slowest idle decoration's
    /// round (the launcher's logo breathes once every 19.2 s), so the span cannot fall between two of its changes.</summary>
    private const double WaitingSeconds = 20;

    /// <summary>The games built into this app, in the composition's order: a game added there is measured too.</summary>
    public static IReadOnlyList<(string Id, string Scene)> BuiltGames() => Composition.Games.Select(g => (g.Id, g.Scene)).ToList();

    public static int Run(string[] args)
    {
        if (Program.Value(args, ChildFlag) is { } mode) return Child(mode, args);

        using var display = BenchDisplay.Open(out var reason);
        if (display is null)
        {
            Console.WriteLine("screens: skipped: " + reason);
            return 0;
        }
        var runs = int.TryParse(Program.Value(args, "--runs"), out var r) ? Math.Max(1, r) : 3;
        var seconds = Program.Value(args, "--seconds") ?? "8";
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        string? alsa = null;
        if (args.Contains("--null-audio"))
        {
            alsa = Path.Combine(Path.GetTempPath(), $"minigames-bench-alsa-{Environment.ProcessId}.conf");
            File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
            env["ALSA_CONFIG_PATH"] = alsa;
        }
        try { return Measure(env, runs, seconds); }
        finally { if (alsa != null) File.Delete(alsa); }
    }

    private static int Measure(Dictionary<string, string> env, int runs, string seconds)
    {
        var games = BuiltGames();
        var jobs = new List<string> { "floor", "launcher", "redraw" };
        foreach (var (id, _) in games) jobs.AddRange([$"menu:{id}", $"play:{id}", $"result:{id}", $"bot:{id}"]);

        // Rounds interleave every screen with the floor, so a busy moment of the machine hits them alike.
        var results = jobs.ToDictionary(j => j, _ => new List<Dictionary<string, double>>());
        var starts = new Dictionary<string, List<double>> { ["floor-start"] = new(), ["launcher-start"] = new() };
        // Start-ups share one data folder, as a player's do: the first one (which also leaves what the
        // app remembers between runs) is not counted.
        var startData = Path.Combine(Path.GetTempPath(), $"minigames-bench-start-{Environment.ProcessId}");
        try
        {
            for (var i = 0; i <= StartRuns; i++)
                foreach (var (job, list) in starts)
                    if (RunChild(job, env, seconds, startData) is { } res && i > 0) list.Add(res["first"]);
            foreach (var (job, list) in starts)
                for (var tries = 0; list.Count < StartRuns && tries < StartRuns; tries++)
                    if (RunChild(job, env, seconds, startData) is { } res) list.Add(res["first"]);
        }
        finally
        {
            try { Directory.Delete(startData, true); } catch (IOException) { }
        }
        for (var round = 0; round < runs; round++)
            foreach (var job in jobs)
                if (RunChild(job, env, seconds) is { } res) results[job].Add(res);
                else Console.WriteLine($"screens: {job} failed in round {round + 1}");
        // A child that died (see the crashes counted below) is run again, so every figure has its rounds.
        foreach (var job in jobs)
            for (var tries = 0; results[job].Count < runs && tries < runs; tries++)
                if (RunChild(job, env, seconds) is { } res) results[job].Add(res);

        double Med(string job, string key) => Median(results[job].Where(x => x.ContainsKey(key)).Select(x => x[key]));
        var ok = true;
        void Line(string what, string value, string goal, bool met)
        {
            ok &= met;
            Console.WriteLine($"  {what,-50} {value,-32} goal {goal,-32} {(met ? "met" : "NOT MET")}");
        }

        Console.WriteLine($"screens: medians of {runs} rounds ({seconds} s measured each, waiting screens at least {WaitingSeconds:0} s), {StartRuns} start-ups; floor = bare window, 60 rounded rectangles at 60 fps; {_failures} child runs failed (run again)");
        var floorCpu = Med("floor", "cpu");
        var floorFps = Med("floor", "fps");
        var floorFrameMs = Med("floor", "cpu_ms_per_frame");
        var floorRss = Med("floor", "peak");
        Console.WriteLine($"  floor: {floorCpu:0.0} % of a core at {floorFps:0.0} fps, {floorFrameMs:0.00} ms of CPU a frame, peak {floorRss:0} MiB");

        // When a waiting screen's span began: after a rest of the warm-up's length, or at the cap while it still moved.
        string Rested(string job) => results[job].Count == 0 || !results[job].Any(x => x.ContainsKey("settle")) ? ""
            : Med(job, "settle_cap") > 0 ? $", never rested: from {SettleCapSeconds:0} s" : $", rested: from {Med(job, "settle"):0.0} s";
        void Waiting(string what, string job) =>
            Line(what, $"{Med(job, "cpu"):0.00} %{Rested(job)}", $"<= {StillGoalPercent} %", Med(job, "cpu") <= StillGoalPercent);
        Console.WriteLine($" waiting for input (clock ticking at most once a second), measured once the screen rests, over at least {WaitingSeconds:0} s");
        Waiting("launcher, nothing moving", "launcher");
        foreach (var (id, _) in games)
        {
            Waiting($"{id}: first screen (menu)", $"menu:{id}");
            Waiting($"{id}: play, clock ticking", $"play:{id}");
            Waiting($"{id}: result screen, counted up", $"result:{id}");
        }

        Console.WriteLine(" moving");
        var redraw = Med("redraw", "cpu_ms_per_frame");
        Line("one full redraw (launcher, CPU a frame)", $"{redraw:0.00} ms ({redraw / floorFrameMs:0.00}x floor)", $"<= {MovingGoalRatio}x floor {floorFrameMs:0.00} ms", redraw <= MovingGoalRatio * floorFrameMs);
        var floorSlow = Med("floor", "slow");
        foreach (var (id, _) in games)
        {
            var job = $"bot:{id}";
            var cpu = Med(job, "cpu");
            var fps = Med(job, "fps");
            // Compared at the same frame rate: the floor's CPU scaled to the bot's frames.
            var floorAtFps = floorCpu * fps / Math.Max(1, floorFps);
            Line($"{id}: bot playing", $"{cpu:0.0} % at {fps:0.0} fps ({cpu / Math.Max(1e-6, floorAtFps):0.00}x)", $"<= {MovingGoalRatio}x floor {floorAtFps:0.0} %", cpu <= MovingGoalRatio * floorAtFps);
            // 60 fps held while the loop draws, as far as the machine lets the floor hold it in the same run;
            // a pause (nothing changed, so nothing to draw) is no dropped frame and is shown apart.
            var drawing = Med(job, "fps_drawing");
            var held = Math.Min(58, floorFps - 1.5);
            Line($"{id}: bot playing, fps while drawing", $"{drawing:0.0} fps ({Med(job, "drawing_frames"):0} frames)", $">= {held:0.0} fps (floor {floorFps:0.0})", drawing >= held);
            var slow = Med(job, "slow");
            Line($"{id}: bot playing, slow frames (over 33 ms)", $"{slow:0} of {Med(job, "frames"):0}, longest work {Med(job, "work_max_ms"):0} ms",
                $"<= floor's {floorSlow:0}", slow <= floorSlow);
            Console.WriteLine($"    raw (medians): {Med(job, "long"):0} gaps over 33 ms, {fps:0.0} fps overall; {Med(job, "pauses"):0} of the gaps pauses with nothing to draw");
        }

        Console.WriteLine(" start-up");
        var floorStart = Median(starts["floor-start"]) * 1000;
        var launcherStart = Median(starts["launcher-start"]) * 1000;
        Line("process start to launcher's first frame", $"{launcherStart:0} ms ({launcherStart / floorStart:0.00}x)", $"<= {StartGoalRatio}x floor {floorStart:0} ms", launcherStart <= StartGoalRatio * floorStart);
        foreach (var (id, _) in games)
        {
            var ms = Med($"menu:{id}", "initgame");
            Line($"{id}: InitGame to the game's first frame", $"{ms:0} ms", $"<= {InitGameGoalMs:0} ms", ms <= InitGameGoalMs);
        }

        Console.WriteLine(" resident memory (peak over the run)");
        foreach (var job in jobs.Where(j => j != "floor"))
        {
            var peak = Med(job, "peak");
            Line(job, $"{peak:0} MiB ({peak / floorRss:0.00}x), now {Med(job, "rss"):0}", $"<= {MemoryGoalRatio}x floor {floorRss:0} MiB", peak <= MemoryGoalRatio * floorRss);
        }
        return ok ? 0 : 1;
    }

    private static int _failures;

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return double.NaN;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>Runs one child and reads its RESULT line (key=value pairs), or null when it failed.</summary>
    private static Dictionary<string, double>? RunChild(string mode, Dictionary<string, string> env, string seconds, string? data = null)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ScreensBench).Assembly.Location);
        foreach (var a in new[] { "--only", "screens", ChildFlag, mode, "--seconds", seconds }) psi.ArgumentList.Add(a);
        if (data != null) { psi.ArgumentList.Add("--data"); psi.ArgumentList.Add(data); }
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(mode.StartsWith("result", StringComparison.Ordinal) ? 300 : 120))) { p.Kill(); _failures++; return null; }
        p.WaitForExit();
        var line = o.Result.Split('\n').LastOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        if (p.ExitCode != 0 || line is null)
        {
            _failures++;
            var said = e.Result.Split('\n').LastOrDefault(l => l.Length > 0 && !l.StartsWith("ALSA", StringComparison.Ordinal)) ?? "";
            Console.WriteLine($"screens: child {mode} exit {p.ExitCode}{(p.ExitCode > 128 ? $" (signal {p.ExitCode - 128})" : "")} {said}");
            return null;
        }
        return line[7..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
    }

    // The child side ------------------------------------------------------------------------------

    private static int Child(string mode, string[] args)
    {
        var measure = double.Parse(Program.Value(args, "--seconds") ?? "8", CultureInfo.InvariantCulture);
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        double SinceStart() => (DateTime.UtcNow - started).TotalSeconds;
        if (mode.StartsWith("floor", StringComparison.Ordinal)) return Floor(mode == "floor-start", measure, SinceStart);

        var parts = mode.Split(':');
        var kind = parts[0];
        var game = parts.Length > 1 ? parts[1] : null;
        // A waiting screen is measured over a whole round of its slowest idle decoration, not between two of them.
        if (kind is "launcher" or "menu" or "play" or "result") measure = Math.Max(measure, WaitingSeconds);
        // A fresh data folder (a new player) unless the parent hands one over.
        var shared = Program.Value(args, "--data");
        var data = shared ?? Path.Combine(Path.GetTempPath(), $"minigames-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            Log.EchoToStderr = false;
            var options = new CommandLineOptions { DataDir = data, Seed = 1, Autoplay = kind is "play" or "bot" or "result" };
            var probe = new Probe(measure) { Shot = Program.Value(args, "--shot") };
            var clock = Stopwatch.StartNew();
            var gameScene = game is null ? null : Composition.Games.First(g => g.Id == game).Scene;
            double initAt = -1, shownAt = -1;
            var resultShown = false;
            var settle = new Settling();
            var leadSpeed = float.TryParse(Program.Value(args, "--lead-speed"), CultureInfo.InvariantCulture, out var ls) && ls > 0 ? ls : ResultLeadSpeed;
            AppRun run = null!;
            run = new AppRun(options, data)
            {
                FirstFrameShown = kind == "launcher-start"
                    ? () => { probe.Print($"first={SinceStart().ToString("0.000", CultureInfo.InvariantCulture)}"); Application.Quit(0); }
                    : null,
                LoopPassed = pass =>
                {
                    var now = clock.Elapsed.TotalSeconds;
                    // A full redraw: the clear colour flips by a shade, so every part of the window is drawn again.
                    if (kind == "redraw" && Engine.Rendering.Camera.Main is { } cam)
                        cam.BackgroundColor = cam.BackgroundColor with { R = cam.BackgroundColor.R > 0.5f ? 0.4f : 0.6f };
                    if (gameScene != null)
                    {
                        // Opened as a launcher tile would: InitGame once the launcher is on screen.
                        if (initAt < 0) { initAt = now; Root.instance!.InitGame(game!); return; }
                        if (shownAt < 0)
                        {
                            if (pass.Drew && SceneManager.ActiveScene.Name == gameScene && SceneManager.ActiveScene.IsLoaded)
                            {
                                shownAt = now;
                                probe.Extra = $"initgame={(shownAt - initAt) * 1000:0.0}";
                                if (kind == "bot") probe.StartWarm(now);
                                if (kind == "menu") settle.From(now);
                                if (kind == "result") run.Speed = leadSpeed;
                            }
                            return;
                        }
                        // The bot lets go: its presses no longer reach the game, which now only waits.
                        if (kind == "play" && now >= shownAt + BotLeadSeconds && Input.Source is not IdleInput)
                        {
                            Input.Source = new IdleInput(Input.PointerPosition);
                            settle.From(now);
                        }
                        // The bot has played the game to its end: the result screen waits for the player's press.
                        if (kind == "result" && !resultShown && GameEndings.Current() is { IsResultShowing: true })
                        {
                            resultShown = true;
                            Input.Source = new IdleInput(Input.PointerPosition);
                            run.Speed = 1;
                            settle.From(now);
                            probe.Extra += $" result_after={(now - shownAt) * leadSpeed:0.0}";
                        }
                        if (kind == "result" && probe.Started && GameEndings.Current() is not { IsResultShowing: true })
                        {
                            Console.Error.WriteLine("bench: the result screen closed while it was measured");
                            Application.Quit(3);
                            return;
                        }
                    }
                    else if (kind == "redraw") probe.StartWarm(now);
                    else settle.From(now);
                    if (!probe.Started && settle.Settled(now, pass.Drew, kind != "result" || !ResultCounting()) is { } settled)
                    {
                        probe.Extra += string.Create(CultureInfo.InvariantCulture, $" settle={settled.After:0.00} settle_cap={(settled.ByCap ? 1 : 0)}");
                        // The rest was the warm-up; after the cap the JIT has long been warm too.
                        probe.StartWarm(now - WarmSeconds);
                    }
                    probe.Pass(now, pass);
                },
            };
            return run.RunWindow();
        }
        finally
        {
            if (shared is null) try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>A pointer that rests where it is, released.</summary>
    private sealed class IdleInput(Vector2 at) : IInputSource
    {
        public InputSnapshot Poll() => new() { Pointer = at };
    }

    /// <summary>A bare Raylib-cs window drawing 60 rounded rectangles that move every frame, at 60 fps.</summary>
    private static int Floor(bool startOnly, double measure, Func<double> sinceStart)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(540, 960, "floor");
        SetTargetFPS(60);
        var probe = new Probe(measure);
        var clock = Stopwatch.StartNew();
        probe.StartWarm(0);
        var frame = 0;
        while (!WindowShouldClose() && !probe.Done)
        {
            var begun = clock.Elapsed.TotalSeconds;
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(20, 60, 40, 255));
            var t = (float)clock.Elapsed.TotalSeconds;
            for (var i = 0; i < 60; i++)
            {
                var x = 20 + i % 6 * 85 + MathF.Sin(t * 2 + i) * 8;
                var y = 20 + i / 6 * 92 + MathF.Cos(t * 2 + i) * 8;
                DrawRectangleRounded(new Rectangle(x, y, 70, 80), 0.2f, 8, new Raylib_cs.Color(120 + i * 2, 200, 230, 255));
            }
            EndDrawing();
            if (++frame == 1 && startOnly)
            {
                probe.Print($"first={sinceStart().ToString("0.000", CultureInfo.InvariantCulture)}");
                break;
            }
            probe.Pass(clock.Elapsed.TotalSeconds, new LoopPass(true, clock.Elapsed.TotalSeconds - begun));
        }
        CloseWindow();
        return 0;
    }

    /// <summary>Any result count still running (a game's own counting shows as frames drawn one after another).</summary>
    private static bool ResultCounting() =>
        SceneManager.AllScenes().SelectMany(scene => scene.RootObjects)
            .Any(root => root.GetComponentsInChildren<ResultCounter>().Any(c => c.IsCounting));

    /// <summary>
    /// When a screen has played its opening (an intro, a panel sliding in, counters counting up) and only
    /// waits for the player. It rests while no result count runs and at most <see cref="QuietFrames"/>
    /// frames were drawn in the last <see cref="QuietSeconds"/> (a clock's tick and the idle decorations'
    /// beat fit in that; an animation at the full frame rate breaks a rest within a fifth of a second). Its
    /// warm-up is a rest of <see cref="WarmSeconds"/> unbroken: a screen still from the start is measured as
    /// soon as before; an intro that starts late, or a count, begins the rest again.
    /// A screen that has not rested so by <see cref="SettleCapSeconds"/> is measured from then on as it is:
    /// what keeps moving is part of the waiting screen, and is measured, not waited out.
    /// </summary>
    private sealed class Settling
    {
        private double _from = double.NaN, _restingSince = double.NaN;
        private readonly Queue<double> _drawn = new();

        /// <summary>Starts watching (once; later calls change nothing).</summary>
        public void From(double now)
        {
            if (double.IsNaN(_from)) _from = now;
        }

        /// <summary>Null while the screen is still opening; then how long it took, and whether the cap ended it.</summary>
        public (double After, bool ByCap)? Settled(double now, bool drew, bool countsDone)
        {
            if (double.IsNaN(_from)) return null;
            if (drew) _drawn.Enqueue(now);
            while (_drawn.Count > 0 && _drawn.Peek() <= now - QuietSeconds) _drawn.Dequeue();
            var after = now - _from;
            if (after >= SettleCapSeconds) return (after, true);
            var resting = countsDone && _drawn.Count <= QuietFrames;
            if (!resting) _restingSince = double.NaN;
            else if (double.IsNaN(_restingSince)) _restingSince = now;
            return resting && now - _restingSince >= WarmSeconds ? (after, false) : null;
        }
    }

    /// <summary>
    /// Warms up, then measures the process's CPU, drawn frames and memory over a span, prints them and ends the run.
    /// Frames: every gap over 33 ms between drawn frames is counted (long, the raw figure), and told apart:
    /// a slow frame took over 33 ms to produce, or came over 33 ms after a frame drawn on the pass before
    /// (the loop was drawing and fell behind); a pause is a gap after passes that had nothing to draw (the
    /// loop then rests, and idles at a low rate). The frame rate the loop holds while it draws (fps_drawing)
    /// is taken over the frames drawn on consecutive passes.
    /// </summary>
    private sealed class Probe(double measureSeconds)
    {
        private double _warmUntil = double.NaN, _from, _lastFrame = -1, _drawingSeconds, _maxWorkMs;
        private TimeSpan _cpu0;
        private long _allocated0;
        private int _frames, _long, _slow, _pauses, _drawingFrames;
        private bool _drewBefore;
        public string Extra = "";
        public string? Shot;
        public bool Started => !double.IsNaN(_warmUntil);
        public bool Done { get; private set; }

        public void StartWarm(double warmFrom)
        {
            if (!Started) _warmUntil = warmFrom + WarmSeconds;
        }

        public bool Warming(double now) => !Started || now < _warmUntil;

        public void Pass(double now, LoopPass pass)
        {
            if (Done || Warming(now)) return;
            if (_from == 0)
            {
                _from = now;
                _cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                _allocated0 = GC.GetTotalAllocatedBytes();
                _lastFrame = now;
                _drewBefore = pass.Drew;
                return;
            }
            if (pass.Drew)
            {
                _frames++;
                var gap = now - _lastFrame;
                var slow = pass.WorkSeconds > LongFrameSeconds || (_drewBefore && gap > LongFrameSeconds);
                if (gap > LongFrameSeconds) _long++;
                if (slow) _slow++;
                else if (gap > LongFrameSeconds) _pauses++;
                if (_drewBefore)
                {
                    _drawingFrames++;
                    _drawingSeconds += gap;
                }
                _maxWorkMs = Math.Max(_maxWorkMs, pass.WorkSeconds * 1000);
                _lastFrame = now;
            }
            _drewBefore = pass.Drew;
            if (now - _from < measureSeconds) return;
            var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpu0).TotalSeconds;
            var span = now - _from;
            var inv = CultureInfo.InvariantCulture;
            var drawingFps = _drawingSeconds > 0 ? _drawingFrames / _drawingSeconds : 0;
            Print(string.Create(inv, $"cpu={cpu / span * 100:0.000} fps={_frames / span:0.00} frames={_frames} long={_long} slow={_slow} pauses={_pauses} fps_drawing={drawingFps:0.00} drawing_frames={_drawingFrames} work_max_ms={_maxWorkMs:0.0} cpu_ms_per_frame={(_frames > 0 ? cpu * 1000 / _frames : 0):0.000} rss={Environment.WorkingSet / 1048576.0:0.0} peak={PeakMiB():0.0} gc={GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} textures={Engine.Raylib.SpriteTextures.Count} texture_mib={Engine.Raylib.SpriteTextures.Bytes / 1048576.0:0.0} alloc_mib={(GC.GetTotalAllocatedBytes() - _allocated0) / 1048576.0:0.00} {HeapDetail()} {Extra}"));
            Done = true;
            if (Shot != null)
            {
                // What the window shows at the end of the span, to look at (--shot FILE.png).
                var image = LoadImageFromScreen();
                ExportImage(image, Shot);
                UnloadImage(image);
            }
            Application.Quit(0);
        }

        public void Print(string line) => Console.Out.WriteLine("RESULT " + line);

        /// <summary>
        /// The collected heap as its last collection left it: live bytes, free space inside it, the five
        /// generations' sizes (MiB; 3 and 4 are the large and pinned objects), collections of each
        /// generation so far, and the process's threads.
        /// </summary>
        private static string HeapDetail()
        {
            var info = GC.GetGCMemoryInfo();
            var inv = CultureInfo.InvariantCulture;
            var gens = string.Join(' ', Enumerable.Range(0, info.GenerationInfo.Length)
                .Select(g => string.Create(inv, $"gc_gen{g}={info.GenerationInfo[g].SizeAfterBytes / 1048576.0:0.00}")));
            var threads = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Threads:", StringComparison.Ordinal))?[8..].Trim() ?? "0";
            return string.Create(inv, $"gc_live={info.HeapSizeBytes / 1048576.0:0.00} gc_free={info.FragmentedBytes / 1048576.0:0.00} {gens} gc_pinned={info.PinnedObjectsCount} gc_count0={GC.CollectionCount(0)} gc_count1={GC.CollectionCount(1)} gc_count2={GC.CollectionCount(2)} threads={threads}");
        }

        private static double PeakMiB()
        {
            foreach (var l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return double.Parse(l[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
            return Environment.WorkingSet / 1048576.0;
        }
    }
}
