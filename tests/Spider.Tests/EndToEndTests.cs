/*
 * Runs Spider from outside, as the host or the launcher does, and checks the messages that go
 * back. A game starts from an InitGame line or a launcher tile, passes the loading screen and
 * reaches the playing scene. One start message is expected per game, and one result if it is
 * played to its end. Root.IsIdle tells that the game has been left.
 */
using System.Globalization;
using App.Launcher;
using Engine;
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
            // The text is copied on the way, while the count is on show, because the HUD may be
            // gone once the result has been sent.
            if (HudSystem.Instance is { FinalCounted: true } hud) shown = hud.finalScoreText!.Content;
            return h.HostMessages.Any(m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        }, 900);
        Assert.True(done, "no result within 900 s of game time");
        // Two more seconds give a second result the time to turn up, which the exact list below
        // would then catch.
        h.RunFor(2);
        Assert.NotNull(shown);
        var final = int.Parse(shown!, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{final}\"}}"], h.HostMessages);
        Assert.True(Root.IsIdle);
    }

    [Fact]
    public void LauncherTile_OpensTheLoadingScreen_ThenThePlayingScene()
    {
        using var h = GameHarness.Boot(seed: 1);
        Launcher.Attach();
        h.Step();
        var tile = LauncherScreen.Current!.Tiles.Single(t => t.Game.Id == SpiderGame.Id);
        h.TapUI(tile.Button);
        h.Step();
        // The start is reported as soon as the loading screen opens, before a card is dealt.
        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Equal(SpiderGame.StartSceneName, SceneManager.GetSceneAt(0).Name);
        Assert.True(LoadingBehaviour.Instance!.IsShowing);
        h.WaitFor(() => GamePlay.Instance is { Dealt: true }, "the deal", 20);
        Assert.Equal(Contains.GamePlayScene, SceneManager.GetSceneAt(0).Name);
        // The deal can be done while the loading screen is still fading, so it gets a second to
        // go.
        h.RunFor(1);
        Assert.False(LoadingBehaviour.Instance.IsShowing);
    }

    [Fact]
    public void StopGames_DuringTheLoadingFade_LeavesTheStartScreen_WithNoGameLoadedOverIt()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.SendHostLine("InitGame solitairespider");
        // Stops early enough that the playing scene is not loaded yet; the three seconds further
        // down would let a load that was still pending show itself.
        h.RunFor(0.4f);
        h.SendHostLine("InitGame stopgames");
        h.RunFor(3);
        Assert.True(Root.IsIdle);
        Assert.Null(GamePlay.Instance);
        Assert.False(LoadingBehaviour.Instance!.IsShowing);
        // A stopped game sends no result.
        Assert.Equal([Root.StartedTrue], h.HostMessages);
    }
}
