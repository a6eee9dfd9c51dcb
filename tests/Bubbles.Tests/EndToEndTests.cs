/*
 * Drives the booted app from its outer edges, a host text line in one test and a launcher tile in
 * the other, and compares the complete, ordered list of messages sent back to the host.
 */
using App.Launcher;
using bs;
using Engine;
using TestKit;

namespace Bubbles.Tests;

public class EndToEndTests
{
    [Theory]
    [InlineData("bubbleshooter", 1)]
    [InlineData("bubblemurkle2", 2)]
    public void ABotGame_ThroughTheHostChannel_SendsOneStartAndTheScoreThePanelShowed(string id, int seed)
    {
        using var h = GameHarness.Boot(seed, autoplay: true);
        h.SendHostLine("InitGame " + id);
        var shown = "";
        var done = h.RunUntil(() =>
        {
            // Polled until the second host message, so the last text seen after counting finished
            // is what the Result must repeat.
            if (GameHarness.Find<GameoverCanvasBS>() is { IsOpen: true, CountingDone: true } over) shown = over.ShownScore;
            return h.HostMessages.Count >= 2;
        }, 400);
        Assert.True(done, $"the bot did not finish: state {GameBoardBS.State}, messages {string.Join(" ", h.HostMessages)}");
        // Extra frames give a duplicate start or result time to arrive and break the exact list
        // below.
        h.Step(120);

        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"" + shown + "\"}"], h.HostMessages);
        Assert.True(int.Parse(shown) > 0);
    }

    [Fact]
    public void TheLaunchersTile_OpensTheGame()
    {
        using var h = GameHarness.Boot();
        Launcher.Attach();
        h.Step();
        var tile = LauncherScreen.Current!.Tiles.Single(t => t.Game.Id == "bubbleshooter");
        Assert.True(tile.Button.IsInteractable());
        h.TapUI(tile.Button);
        h.WaitFor(() => GameHarness.Find<IntroductionCanvasBS>() != null, "the intro");

        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Equal(BubbleShooterScene.Name, SceneManager.GetSceneAt(0).Name);
    }
}
