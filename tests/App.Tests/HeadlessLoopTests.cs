using Engine;

namespace App.Tests;

/// <summary>The headless loop of the app itself, turned by hand: a host that takes its time is many turns
/// of the loop with nothing on stdin, with no sleeping.</summary>
public class HeadlessLoopTests
{
    private static (List<string> Messages, int FramesWhileWaiting) Play(int idleTurns)
    {
        using var tmp = new TempDir();
        var messages = new List<string>();
        var options = CommandLine.Parse(["--headless", "--host-stdio", "--autoplay", "--seed", "1", "--data-dir", tmp.Path], Composition.GameIds).Options!;
        var run = new AppRun(options, tmp.Path)
        {
            AttachHost = () =>
            {
                HostChannel.Reset();
                HostLink.Send = messages.Add;
            },
        };
        Log.EchoToStderr = false;
        run.BootHeadless();
        var turns = 0;
        while (turns < 100 && run.HeadlessTick()) turns++; // the start scene goes live, then the bridge waits
        var framesAtWait = Time.FrameCount;
        for (var i = 0; i < idleTurns; i++) Assert.False(run.HeadlessTick());
        var framesWhileWaiting = Time.FrameCount - framesAtWait;
        HostChannel.Feed("InitGame solitairepyramid\n"u8);
        for (var i = 0; i < 200_000 && messages.Count < 2; i++) run.HeadlessTick();
        HostChannel.CloseInput();
        for (var i = 0; i < 1_000 && !Application.QuitRequested; i++) run.HeadlessTick();
        Assert.True(Application.QuitRequested);
        Assert.Equal(Program.ExitOk, run.Finish());
        HostChannel.Reset();
        return (messages, framesWhileWaiting);
    }

    [Fact]
    public void AnIdleBridge_StepsNoFramesWhileTheHostWaits_SoASeededGamePlaysTheSameWhenItsCommandComesLate()
    {
        var prompt = Play(idleTurns: 0);
        var late = Play(idleTurns: 50_000);
        Assert.Equal(0, late.FramesWhileWaiting);
        Assert.Equal(Root.StartedTrue, prompt.Messages[0]);
        Assert.StartsWith("{\"Result\":\"", prompt.Messages[1]);
        Assert.Equal(prompt.Messages, late.Messages);
    }
}
