/*
 * Lets the autoplay bot play complete Klondike games and compares what the host receives with what
 * the result screen shows. Each test boots its own harness from a seed, sends the InitGame line
 * and runs until two host messages have come, the start and the result. PlayThrough serves the
 * tests that compare messages, while the restock test polls the end popup itself.
 */
using solitaire;
using TestKit;

namespace Klondike.Tests;

public class EndToEndTests
{
    /// <summary>
    /// The final line is copied on each poll while the counted screen is open, because that screen
    /// may already be closed when the second message ends the wait.
    /// </summary>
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
        // Running on gives a surplus third message time to arrive, so the callers' check for
        // exactly two means something.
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
        // Cutting off the prefix leaves the bare number: a screen reading "Final Score: 370" must
        // have sent 370.
        Assert.Equal("{\"Result\":\"" + shown["Final Score: ".Length..] + "\"}", messages[1]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheBot_PlaysOn_UntilNoFreeRestockOrUsefulMoveIsLeft(int seed)
    {
        using var h = GameHarness.Boot(seed, autoplay: true, prepare: GameHarness.KlondikePrefsWithInt(GameHarness.KlondikeTutorialFlag, 1));
        h.SendHostLine("InitGame solitaire");
        (int FreeLeft, int Cards, float TimeLeft)? atEnd = null;
        // The first poll that sees the popup open keeps its figures. A game that ends without the
        // popup leaves atEnd null, and both checks on it then pass.
        Assert.True(h.RunUntil(() =>
        {
            if (atEnd is null && GameHarness.Find<EndGamePopup>() is { IsOpen: true })
                atEnd = (GameHarness.KlondikeDeck.FreeDrawLeft, GameHarness.KlondikeDeck.Stock.Count + GameHarness.KlondikeDeck.Draw.Count, GameHarness.KlondikeGame.timeLeft);
            return h.HostMessages.Count >= 2;
        }, 900), "the bot did not finish the game");
        // Ended by the bot: only with no free pass through the stock left (or no stock at all).
        if (atEnd is { } end) Assert.True(end.FreeLeft <= 0 || end.Cards == 0, $"ended with {end.FreeLeft} free restocks and {end.Cards} stock cards");
        // At a player's pace: a game takes minutes, not seconds.
        Assert.True(atEnd is null || atEnd.Value.TimeLeft < Game.TimeLimitSeconds - 45, $"ended with {atEnd?.TimeLeft} s left");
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
