/*
 * Gives the window test an X display to draw on. Open prefers the one named in DISPLAY; failing
 * that it looks for Xvfb on PATH and tries display numbers until a server comes up. Dispose stops
 * only a server started here.
 */
using System.Diagnostics;
using Minigames.DevTools;

namespace App.Tests;

/// <summary>An X display for the window test: the one in DISPLAY, or a private Xvfb started (and stopped) here.</summary>
public sealed class Display : IDisposable
{
    /// <summary>
    /// Null when the display was already there, which tells Dispose to leave it running.
    /// </summary>
    private readonly Process? _xvfb;

    private Display(string name, Process? xvfb)
    {
        Name = name;
        _xvfb = xvfb;
    }

    public string Name { get; }

    /// <summary>A display, or null with the reason none could be had.</summary>
    public static Display? Open(out string reason)
    {
        reason = "";
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing) return new Display(existing, null);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            reason = "no DISPLAY and no Xvfb on PATH (install xvfb to run the window test)";
            return null;
        }
        // Tries 91 to 159 in turn; a number that is taken or whose server fails just leads to the
        // next.
        for (var n = 91; n < 160; n++)
        {
            if (!XDisplayNumbers.IsFree(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1024x1280x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p is null) continue;
            // The output is read and thrown away, because a full pipe would block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // The server's socket file shows that it is up. The wait checks every 50 ms, for at
            // most ten seconds, and stops early if Xvfb exits.
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new Display($":{n}", p);
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        reason = "Xvfb did not start on any free display number";
        return null;
    }

    /// <summary>
    /// Takes the first match in PATH order, or null when no folder holds the name.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
        // Reached only for a display started here, whose name is a colon and a number, so ":91"
        // parses as 91. A DISPLAY value such as "host:0.0" never gets this far.
        XDisplayNumbers.Forget(int.Parse(Name.TrimStart(':')));
    }
}
