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
        var r = ChildProcess.Run(ChildProcess.AppDll, args.Split('|'));
        Assert.Equal(Program.ExitBadArguments, r.ExitCode);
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
}
