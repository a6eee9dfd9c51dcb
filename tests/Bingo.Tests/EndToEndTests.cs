/*
 * Starts whole games through Root.InitGame and checks the exact list of messages the host gets. An
 * autoplayed game must send one start and one result, and an id that differs in case must be
 * refused.
 */
using System.Globalization;
using Bingo;
using TestKit;

namespace Bingo.Tests;

public class EndToEndTests
{
    [Fact]
    public void Autoplay_OverTheHostChannel_SendsOneStartAndOneResultEqualToTheFinalShown()
    {
        using var h = GameHarness.Boot(seed: 1, autoplay: true);
        Root.instance!.InitGame("bingo");
        int? shown = null;
        string? shownText = null;
        var done = h.RunUntil(() =>
        {
            // Negative values mean the count has not finished, so they are skipped and the latest
            // counted total is kept.
            if (UIManager.Instance is { ShownFinalScore: >= 0 } ui)
            {
                shown = ui.ShownFinalScore;
                shownText = ui.finalScoreText.Content;
            }
            return h.HostMessages.Any(m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        }, 400);
        Assert.True(done);
        h.RunFor(2);
        Assert.NotNull(shown);
        Assert.True(shown > 0);
        // The pattern "#,##" turns zero into an empty string, so this relies on the check above
        // that the total is positive.
        Assert.Equal(shown!.Value.ToString("#,##", CultureInfo.InvariantCulture), shownText);
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{shown}\"}}"], h.HostMessages);
        Assert.True(Root.IsIdle);
    }

    [Fact]
    public void CapitalisedId_IsNoGame()
    {
        using var h = GameHarness.Boot();
        Root.instance!.InitGame("Bingo");
        h.Step(3);
        Assert.Equal(["{\"GameStarted\":\"false\"}"], h.HostMessages);
        Assert.Null(GameController.Instance);
    }
}
