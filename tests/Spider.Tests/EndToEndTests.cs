using System.Globalization;
using TestKit;

namespace Spider.Tests;

public class EndToEndTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Autoplay_OverTheHostChannel_SendsOneStartAndOneResultEqualToTheFinalShown(int seed)
    {
        using var h = GameHarness.Boot(seed: seed, autoplay: true);
        h.SendHostLine("InitGame solitairespider");
        string? shown = null;
        var done = h.RunUntil(() =>
        {
            if (HudSystem.Instance is { FinalCounted: true } hud) shown = hud.finalScoreText!.Content;
            return h.HostMessages.Any(m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        }, 900);
        Assert.True(done, "no result within 900 s of game time");
        h.RunFor(2);
        Assert.NotNull(shown);
        var final = int.Parse(shown!, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{final}\"}}"], h.HostMessages);
        Assert.True(Root.IsIdle);
    }
}
