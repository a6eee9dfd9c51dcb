/*
 * Runs the game from the outside: one test lets the bot play a whole game started by a host line,
 * the other opens it from its launcher tile. Both judge it by the messages the host receives and
 * the state left behind.
 */
using Engine;
using TestKit;
using turvil;

namespace Match3.Tests;

public class EndToEndTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void ABotGame_ThroughTheHostChannel_SendsOneStartAndTheResultTheScreenShowed(int seed)
    {
        using var h = GameHarness.Boot(seed, autoplay: true);
        h.SendHostLine("InitGame turvilmagic");
        string? shown = null;
        var movesLeft = -1;
        var done = h.RunUntil(() =>
        {
            // The score and moves are copied while the result screen is up, since they are
            // compared after the game has gone idle.
            if (GameHarness.Find<GameOverCanvas>() is { CountingDone: true } r)
            {
                shown = r.ScoreShown;
                movesLeft = GameBoard.instance?.MoveLeft ?? -1;
            }
            return h.HostMessages.Count >= 2;
        }, 900);
        Assert.True(done, "the bot did not finish the game");
        // Extra frames give a duplicate message time to arrive before the list is compared.
        h.Step(120);

        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"" + shown + "\"}"], h.HostMessages);
        Assert.True(int.Parse(shown!) > 0);
        Assert.Equal(0, movesLeft);
        Assert.True(Root.IsIdle);
    }
}

public class LauncherTileTests
{
    [Fact]
    public void TheFarmMatchTile_OpensTheGame_WhoseStartScreenWaitsForPlay()
    {
        using var h = GameHarness.Boot(1);
        App.Launcher.Launcher.Attach();
        h.Step();
        var tile = App.Launcher.LauncherScreen.Current!.Tiles.Single(t => t.Game.Id == "turvilmagic");
        Assert.Equal("Farm Match", tile.Game.Title);

        h.TapUI(tile.Button);
        h.Step(3);

        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Equal(TurvilMadnessScene.Name, SceneManager.GetSceneAt(0).Name);
        Assert.NotNull(GameHarness.FindButton("StartGame"));
    }
}
