using solitaire;
using TestKit;

namespace Klondike.Tests;

public class EndToEndTests
{
    private static (string Shown, List<string> Messages) PlayThrough(int seed, bool tutorialFirst)
    {
        using var h = GameHarness.Boot(seed, autoplay: true, prepare: tutorialFirst ? null : GameHarness.KlondikePrefsWithInt(GameHarness.KlondikeTutorialFlag, 1));
        h.SendHostLine("InitGame solitaire");
        var shown = "";
        var done = h.RunUntil(() =>
        {
            if (GameHarness.Find<GameCompleteMenu>() is { CountingDone: true, IsOpen: true } r) shown = r.FinalLine;
            return h.HostMessages.Count >= 2;
        }, 900);
        Assert.True(done, "the bot did not finish the game");
        h.Step(120);
        return (shown, h.HostMessages.ToList());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ABotGame_ThroughTheHostChannel_SendsOneStartAndTheResultTheScreenShowed(int seed)
    {
        var (shown, messages) = PlayThrough(seed, tutorialFirst: false);

        Assert.Equal(2, messages.Count);
        Assert.Equal("{\"GameStarted\":\"true\"}", messages[0]);
        Assert.StartsWith("Final Score: ", shown);
        Assert.Equal("{\"Result\":\"" + shown["Final Score: ".Length..] + "\"}", messages[1]);
    }

    [Fact]
    public void OnAFreshInstall_TheBotPlaysTheTutorialThenTheRealGame_AndOnlyTheRealResultIsSent()
    {
        var (shown, messages) = PlayThrough(1, tutorialFirst: true);

        Assert.Equal(2, messages.Count);
        Assert.Equal("{\"GameStarted\":\"true\"}", messages[0]);
        Assert.Equal("{\"Result\":\"" + shown["Final Score: ".Length..] + "\"}", messages[1]);
    }
}
