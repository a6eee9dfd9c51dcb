/*
 * Starts the built app as a child process and checks what can be seen from outside it: the exit
 * code, the text on stdout and stderr, and the files it leaves. The tests share no state; those
 * that need a data folder make their own temporary one, deleted when the test ends. Most hand the
 * whole run to ChildProcess.Run and judge its result. The two-copies test starts its first process
 * itself, because that one must stay alive, with its input open, while a second one runs.
 */
namespace App.Tests;

/// <summary>The program as a process: exit codes, where its words go, its data folder.</summary>
public class ProcessTests
{
    [Theory]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("--seed|twelve", "--seed needs a whole number")]
    [InlineData("--max-seconds", "--max-seconds needs a value")]
    public void BadArguments_ExitTwoWithOneLineOnStderr(string args, string reason)
    {
        // A bar separates arguments within one row: "--seed|twelve" becomes the two arguments
        // --seed and twelve, while "--bogus" stays one.
        var r = ChildProcess.Run(ChildProcess.AppDll, args.Split('|'));
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        // Dropping empty pieces discards the one after the final newline, so a single printed line
        // counts as one and a stack trace fails here.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void UnwritableDataFolder_ExitsTwo()
    {
        using var tmp = new TempDir();
        // A folder under a plain file can never be created.
        var file = Path.Combine(tmp.Path, "not-a-folder");
        File.WriteAllText(file, "x");
        // Should the folder be accepted after all, the one-second limit ends the run with another
        // exit code instead of leaving it going.
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--headless", "--max-seconds", "1", "--data-dir", Path.Combine(file, "data")]);
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("data folder", r.Stderr);
    }

    [Fact]
    public void HeadlessMaxSeconds_ExitsThree_WithNothingOnStdout_AndALogFile()
    {
        using var tmp = new TempDir();
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--headless", "--max-seconds", "2", "--seed", "1", "--data-dir", tmp.Path], timeoutSeconds: 60);
        Assert.Equal(Program.ExitMaxSeconds, r.ExitCode);
        Assert.Equal("", r.Stdout);
        var log = File.ReadAllText(Path.Combine(tmp.Path, AppRun.LogFileName));
        Assert.Contains("--max-seconds", log);
    }

    [Fact]
    public void WindowWithoutADisplay_ExitsTwoWithTheReason()
    {
        using var tmp = new TempDir();
        // Both variables are overridden, since a desktop running the tests may set either.
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--data-dir", tmp.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("no display", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void Help_PrintsUsageAndExitsZero()
    {
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--help"]);
        Assert.Equal(Program.ExitOk, r.ExitCode);
        Assert.Contains("--max-seconds S", r.Stdout);
        Assert.Contains("Exit codes", r.Stdout);
    }

    [Fact]
    public void AnUnreachableDisplay_ExitsTwoWithTheReason_NotACrash()
    {
        using var tmp = new TempDir();
        // Unlike the test without a display, DISPLAY is set here, so the failure comes from
        // connecting; nothing may be serving :987 on the test machine.
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--data-dir", tmp.Path], new Dictionary<string, string?> { ["DISPLAY"] = ":987" });
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("the X display :987 does not answer", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public void AGlContextThatCannotBeMade_ExitsTwoWithTheReason_NotACrash()
    {
        // Declared before the folder and so disposed after it: the display stays open until the
        // child has finished.
        using var display = Display.Open(out var reason);
        if (display is null) return; // no X server here: nothing to check (see the window test)
        using var tmp = new TempDir();
        // The driver then offers no context raylib can use; raylib itself would crash on that.
        var r = ChildProcess.Run(ChildProcess.AppDll, ["--data-dir", tmp.Path, "--screenshot", Path.Combine(tmp.Path, "s.png"), "--frames", "2"],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["MESA_GL_VERSION_OVERRIDE"] = "2.0" });
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
        Assert.Contains("could not open a window: the window or its GL context could not be made", r.Stderr);
        Assert.Equal("", r.Stdout);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolder_IsRefusedWithExitTwo_AndTheFirstLosesNothing()
    {
        using var tmp = new TempDir();
        string[] args = ["--headless", "--host-stdio", "--autoplay", "--seed", "1", "--data-dir", tmp.Path];
        var psi = new System.Diagnostics.ProcessStartInfo(ChildProcess.Dotnet)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(ChildProcess.AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var first = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // Completed by the stderr handler below. Data is null when the stream ends, hence the
            // null-safe test, and TrySetResult tolerates the line appearing twice.
            var awake = new TaskCompletionSource();
            first.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Awake called NEW") == true) awake.TrySetResult(); };
            // Reading continuously also keeps the stderr pipe from filling up and blocking the
            // first copy.
            first.BeginErrorReadLine();
            // Without this wait the second copy might take the folder first and the roles would
            // swap; after 60 seconds it throws.
            await awake.Task.WaitAsync(TimeSpan.FromSeconds(60)); // the first copy has started

            var second = ChildProcess.Run(ChildProcess.AppDll, args, stdin: "InitGame solitairepyramid\n");
            Assert.Equal(Program.ExitBadArguments, second.ExitCode);
            Assert.Contains("is in use by another running copy", second.Stderr);
            Assert.Equal("", second.Stdout);

            // Sent only after the refusal, so the replies prove the first copy still works.
            first.StandardInput.WriteLine("InitGame solitairepyramid");
            first.StandardInput.Flush();
            Assert.Equal(Root.StartedTrue, first.StandardOutput.ReadLine());
            var result = first.StandardOutput.ReadLine()!;
            // For a reply such as {"Result":"120"}, the parsing below cuts the 11 leading
            // characters and the last two, leaving 120.
            Assert.StartsWith("{\"Result\":\"", result);
            first.StandardInput.Close();
            // Must come before ExitCode, which throws while the process is running.
            Assert.True(first.WaitForExit(60_000));
            Assert.Equal(Program.ExitOk, first.ExitCode);

            // The record the player was shown is on disk, and the folder is free for the next copy.
            var score = int.Parse(result["{\"Result\":\"".Length..^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Contains($"\"int\": {score}", File.ReadAllText(Path.Combine(tmp.Path, Engine.Prefs.FileName)));
            var after = ChildProcess.Run(ChildProcess.AppDll, args, stdin: "");
            Assert.Equal(Program.ExitOk, after.ExitCode);
        }
        finally
        {
            // After a failed assertion the first copy may still be running, so it is killed before
            // its folder is deleted.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }
}
