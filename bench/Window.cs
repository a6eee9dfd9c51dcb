using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using App;
using Engine;
using Engine.UI;
using Minigames.DevTools;

namespace Bench;

/// <summary>
/// The window backend's figures, each measured in a child process of this program so the numbers are
/// those of a fresh app: the time from process start to the first frame on screen (goal under 0.5 s),
/// and the CPU the window uses over 10 s while a scene only waits for input with a clock text that
/// ticks once per second (goal at most 1.5 % of one core), and on a screen where nothing changes.
/// Needs an X display: DISPLAY, or Xvfb on PATH (one is started and stopped here).
/// </summary>
public static class WindowBench
{
    public const string ChildFlag = "--window-child";
    private const double FirstFrameGoalSeconds = 0.5;
    private const double IdleGoalPercent = 1.5;
    private const double WarmupSeconds = 5; // past tiered recompilation
    private const double MeasureSeconds = 10;
    private const int StartRuns = 5;

    public static int Run(string[] args)
    {
        if (Program.Value(args, ChildFlag) is { } mode) return Child(mode);

        using var display = BenchDisplay.Open(out var reason);
        if (display is null)
        {
            Console.WriteLine("window: skipped: " + reason);
            return 0;
        }
        {
            // Run as on the machine at hand: no fake audio device. (The null ALSA device that CI uses
            // makes the audio thread spin, which is a property of that fake, not of the window.)
            var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
            var starts = new List<double>();
            for (var i = 0; i < StartRuns; i++)
            {
                var (code, output, _) = RunChild("first-frame", env, TimeSpan.FromSeconds(60));
                // The child prints the section header first; the figure is its last line.
                var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
                if (code == 0 && double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) starts.Add(s);
                else Console.WriteLine($"window: first-frame run {i + 1} failed (exit {code})");
            }
            starts.Sort();
            var first = starts.Count > 0 ? starts[starts.Count / 2] : double.NaN;
            Console.WriteLine($"window: first frame {first * 1000:0} ms after process start (median of {starts.Count}; runs {string.Join(", ", starts.Select(x => (x * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms; goal < {FirstFrameGoalSeconds * 1000:0} ms)");

            var ticking = IdleCpu("clock", env);
            Console.WriteLine($"window: {ticking:0.00} % of a core over {MeasureSeconds:0} s with a clock ticking once per second (goal <= {IdleGoalPercent} %)");
            var still = IdleCpu("still", env);
            Console.WriteLine($"window: {still:0.00} % of a core over {MeasureSeconds:0} s on a still screen");
            var ok = first < FirstFrameGoalSeconds && ticking <= IdleGoalPercent;
            return ok ? 0 : 1;
        }
    }

    /// <summary>Runs a child window on a waiting scene and reads its CPU time after a warm-up and after the measured span.</summary>
    private static double IdleCpu(string mode, Dictionary<string, string> env)
    {
        var psi = ChildStart(mode, env);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        Thread.Sleep(TimeSpan.FromSeconds(WarmupSeconds));
        p.Refresh();
        var cpu0 = p.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
        p.Refresh();
        var cpu1 = p.TotalProcessorTime;
        var elapsed = wall.Elapsed.TotalSeconds;
        if (!p.HasExited) p.Kill();
        p.WaitForExit();
        return (cpu1 - cpu0).TotalSeconds / elapsed * 100;
    }

    private static (int Code, string Stdout, string Stderr) RunChild(string mode, Dictionary<string, string> env, TimeSpan timeout)
    {
        using var p = Process.Start(ChildStart(mode, env))!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout)) { p.Kill(); return (-1, "", ""); }
        p.WaitForExit();
        return (p.ExitCode, o.Result, e.Result);
    }

    private static ProcessStartInfo ChildStart(string mode, Dictionary<string, string> env)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under "dotnet bench.dll" the process is the dotnet host: hand it the assembly again.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(WindowBench).Assembly.Location);
        foreach (var a in new[] { "--only", "window", ChildFlag, mode }) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    // The child side ------------------------------------------------------------------------------

    private const string ClockScene = "BenchClockScene";
    private const string StillScene = "BenchStillScene";

    private static int Child(string mode)
    {
        var data = Path.Combine(Path.GetTempPath(), $"minigames-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(data);
        try
        {
            Log.EchoToStderr = false;
            var options = new CommandLineOptions { DataDir = data, Seed = 1, MaxSeconds = mode == "first-frame" ? null : 60 };
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            var run = new AppRun(options, data)
            {
                OpenScene = mode switch { "clock" => ClockScene, "still" => StillScene, _ => null },
                FirstFrameShown = mode == "first-frame"
                    ? () =>
                    {
                        Console.Out.WriteLine((DateTime.UtcNow - started).TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture));
                        Application.Quit(0);
                    }
                    : null,
            };
            run.ExtraScenes.Add((ClockScene, 95, s => WaitingScene(s, ticking: true)));
            run.ExtraScenes.Add((StillScene, 96, s => WaitingScene(s, ticking: false)));
            return run.RunWindow();
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>A scene that waits for input: a camera, a panel and a button, and (ticking) a clock text.</summary>
    private static void WaitingScene(Scene scene, bool ticking)
    {
        if (Root.instance is { } root)
            foreach (var o in new[] { root.IdleCamera, root.LogoBackground, root.FreeLogoBackground }) o?.SetActive(false);
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>();
        cam.BackgroundColor = new Color(0.15f, 0.35f, 0.25f);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var button = new SceneObject("Button", canvas.Transform).AddComponent<Image>();
        button.RectTransform.Set(new Vector2(0.5f, 0.3f), new Vector2(240, 80));
        button.Color = new Color(0.2f, 0.5f, 0.9f);
        button.SceneObject.AddComponent<Button>();
        var text = new SceneObject("Clock", canvas.Transform).AddComponent<Text>();
        text.RectTransform.Set(new Vector2(0.5f, 0.6f), new Vector2(400, 100));
        text.FontSize = 64;
        text.Content = "0:00";
        if (ticking) text.SceneObject.AddComponent<ClockText>();
    }

    /// <summary>Shows minutes and seconds of game time; changes the text only when the second changes.</summary>
    private sealed class ClockText : Behaviour
    {
        private int _shown = -1;

        protected override void Update()
        {
            var s = (int)Time.SimulationTime;
            if (s == _shown) return;
            _shown = s;
            SceneObject.GetComponent<Text>()!.Content = $"{s / 60}:{s % 60:00}";
        }
    }
}

/// <summary>DISPLAY if set, else a private Xvfb on a free display number.</summary>
internal sealed class BenchDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private BenchDisplay(string name, Process? xvfb) { Name = name; _xvfb = xvfb; }

    public string Name { get; }

    public static BenchDisplay? Open(out string reason)
    {
        reason = "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d) return new BenchDisplay(d, null);
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb is null) { reason = "no DISPLAY and no Xvfb"; return null; }
        for (var n = 161; n < 220; n++)
        {
            if (!XDisplayNumbers.IsFree(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEndAsync();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 10 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited) return new BenchDisplay($":{n}", p);
        }
        reason = "Xvfb did not start";
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); }
        _xvfb.Dispose();
        XDisplayNumbers.Forget(int.Parse(Name.TrimStart(':')));
    }
}
