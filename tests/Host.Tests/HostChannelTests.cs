using System.Diagnostics;
using System.Text;
using App;
using Engine;
using TestKit;

namespace Host.Tests;

public class HostChannelTests
{
    public static TheoryData<byte[], string> RefusedLines => new()
    {
        { Encoding.UTF8.GetBytes("hello\n"), "unknown command" },
        { Encoding.UTF8.GetBytes("initgame bingo\n"), "unknown command" },
        { Encoding.UTF8.GetBytes("InitGame\n"), "needs a game id" },
        { Encoding.UTF8.GetBytes("InitGame \n"), "needs a game id" },
        { Encoding.UTF8.GetBytes("\n"), "empty command" },
        { Encoding.UTF8.GetBytes("InitGame " + new string('x', 5000) + "\n"), "longer than 4096 bytes" },
        { [.. Encoding.UTF8.GetBytes("InitGame bin"), 0xC3, 0x28, (byte)'\n'], "not valid UTF-8" },
        { [.. Encoding.UTF8.GetBytes("setFreeVersion "), 0xFF, 0xFE, (byte)'\n'], "not valid UTF-8" },
        { [0xED, 0xA0, 0x80, (byte)'\n'], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void ARefusedLine_IsLoggedAndChangesNothing(byte[] line, string reason)
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("setFreeVersion true");
        h.SendHostBytes(line);
        Assert.Empty(h.HostMessages);
        Assert.Contains(Log.Lines, l => l.StartsWith("host channel: refused line 2: ", StringComparison.Ordinal) && l.Contains(reason));
        Assert.True(Root.instance!.freeVersion);
        Assert.True(Root.IsIdle);
        // The line after a refused one is read normally.
        h.SendHostLine("InitGame Bingo");
        Assert.Equal([Root.StartedFalse], h.HostMessages);
    }

    [Fact]
    public void ALineOfExactly4KiB_IsAccepted()
    {
        using var h = GameHarness.Boot();
        var id = new string('y', HostChannel.MaxLineBytes - "InitGame ".Length);
        h.SendHostLine("InitGame " + id);
        Assert.Equal([Root.StartedFalse], h.HostMessages);
    }

    [Theory]
    [InlineData("setFreeVersion")]
    [InlineData("setFreeVersion ")]
    public void SetFreeVersion_WithoutAValue_MeansFalse(string line)
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("setFreeVersion true");
        h.SendHostLine(line);
        Assert.False(Root.instance!.freeVersion);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void LinesSplitAcrossReadsAndEndedByCrLf_AreCommands()
    {
        using var h = GameHarness.Boot();
        h.SendHostBytes(Encoding.UTF8.GetBytes("InitGa"));
        Assert.Empty(h.HostMessages);
        h.SendHostBytes(Encoding.UTF8.GetBytes("me Bingo\r\nInitGame x\r\n"));
        Assert.Equal([Root.StartedFalse, Root.StartedFalse], h.HostMessages);
    }

    [Fact]
    public void RandomBytes_NeverBreakTheChannel()
    {
        using var h = GameHarness.Boot();
        var random = new Random(20261223);
        var chunk = new byte[4096];
        for (var i = 0; i < 60; i++)
        {
            random.NextBytes(chunk);
            // Some newlines and some near-commands, so short lines and valid prefixes occur too.
            for (var k = 0; k < 40; k++) chunk[random.Next(chunk.Length)] = (byte)'\n';
            h.SendHostBytes(chunk);
            if (i % 10 == 0) h.SendHostBytes(Encoding.UTF8.GetBytes("InitGame \u00e9\u4e2d\u0000\n"));
        }
        Assert.All(h.HostMessages, m => Assert.True(m == Root.StartedFalse || m == Root.StartedTrue, m));
        // End whatever partial line the noise left, then a plain command is read as usual.
        h.SendHostBytes("\n"u8.ToArray());
        h.SendHostLine("InitGame Bingo");
        Assert.Equal(Root.StartedFalse, h.HostMessages[^1]);
    }

    [Fact]
    public void AttachedStreams_WriteExactLines_AndAHeadlessRunEndsWhenStdinClosesIdle()
    {
        using var h = GameHarness.Boot();
        var output = new MemoryStream();
        var input = new MemoryStream(Encoding.UTF8.GetBytes("InitGame Bingo\nInitGame stopgames\nsetFreeVersion true"));
        HostChannel.Attach(input, output);
        try
        {
            var clock = Stopwatch.StartNew();
            while (!HostChannel.InputClosed && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            Assert.True(HostChannel.InputClosed);
            for (var i = 0; i < 3 && !Application.QuitRequested; i++)
            {
                HostChannel.Pump();
                h.Step();
            }
            Assert.Equal("{\"GameStarted\":\"false\"}\n", Encoding.UTF8.GetString(output.ToArray()));
            // The last line had no newline and still counted.
            Assert.True(Root.instance!.freeVersion);
            Assert.True(Application.QuitRequested);
            Assert.Equal(0, Application.ExitCode);
        }
        finally
        {
            HostChannel.Reset();
        }
    }

    [Fact]
    public void AHeadlessRun_WithTheBot_DoesNotEndWhileAGameIsOpen()
    {
        using var h = GameHarness.Boot(autoplay: true);
        h.SendHostLine("InitGame solitaire");
        HostChannel.CloseInput();
        HostChannel.Pump();
        h.Step(5);
        HostChannel.Pump();
        Assert.False(Application.QuitRequested);
        Root.instance!.EndGame(5);
        h.Step();
        HostChannel.Pump();
        Assert.True(Application.QuitRequested);
        Assert.Equal([Root.StartedTrue, "{\"Result\":\"5\"}"], h.HostMessages);
    }

    [Fact]
    public void AHeadlessRun_WithoutTheBot_StopsTheOpenGameWhenStdinCloses_AndEndsWithExitZero()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitairepyramid");
        h.Step(30);
        HostChannel.CloseInput();
        for (var i = 0; i < 10 && !Application.QuitRequested; i++)
        {
            HostChannel.Pump();
            h.Step();
        }
        Assert.True(Application.QuitRequested);
        Assert.Equal(0, Application.ExitCode);
        Assert.True(Root.IsIdle);
        Assert.Equal([Root.StartedTrue], h.HostMessages); // stopped, so no result
    }

    [Fact]
    public void AFlood_WaitsInABoundedQueue_AndItsRefusalsAreLoggedAtAFewLinesASecond()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("setFreeVersion false"); // a fresh channel
        var junk = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("x\n", 200_000)));
        // The frame loop is busy: nothing is taken from the queue while the flood comes in.
        HostChannel.Feed(junk);
        HostChannel.Feed("InitGame Bingo\n"u8);
        Assert.Equal(HostChannel.MaxPendingLines, HostChannel.PendingCount);
        HostChannel.Pump();
        h.Step();
        Assert.Equal(0, HostChannel.PendingCount);
        Assert.Empty(h.HostMessages); // the command came when the queue was full: refused
        Assert.InRange(Log.Lines.Count(l => l.StartsWith("host channel: refused line", StringComparison.Ordinal)), 1, 30);
        // With room again, a line is read as usual.
        h.SendHostLine("InitGame Bingo");
        Assert.Equal([Root.StartedFalse], h.HostMessages);
    }

    public static TheoryData<string, byte[]> ProcessInputs()
    {
        var random = new Random(7);
        var noise = new byte[200_000];
        random.NextBytes(noise);
        return new()
        {
            { "{\"GameStarted\":\"false\"}\n", Encoding.UTF8.GetBytes("InitGame Bingo\nInitGame stopgames\nsetFreeVersion true\n") },
            { "", noise },
            { "", [.. Enumerable.Repeat((byte)'A', 3_000_000)] },
            // No bot, and stdin ends while the game is open: the game is stopped (no result), the app ends.
            { Root.StartedTrue + "\n", Encoding.UTF8.GetBytes("InitGame solitairepyramid\n") },
        };
    }

    [Theory]
    [MemberData(nameof(ProcessInputs))]
    public async Task TheApp_ReadsAnyStdinAndExitsZero(string expectedStdout, byte[] stdin)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "app.dll");
        var data = Path.Combine(Path.GetTempPath(), "minigames-host-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--headless", "--host-stdio", "--data-dir", data }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.BaseStream;
            var outBytes = new MemoryStream();
            var copy = stdout.CopyToAsync(outBytes);
            try
            {
                await p.StandardInput.BaseStream.WriteAsync(stdin);
                p.StandardInput.Close();
            }
            catch (IOException)
            {
                // the app may have refused and moved on; it must still end well
            }
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            await copy;
            Assert.Equal(0, p.ExitCode);
            Assert.Equal(expectedStdout, Encoding.UTF8.GetString(outBytes.ToArray()));
            Assert.DoesNotContain("Unhandled exception", await stderr);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
