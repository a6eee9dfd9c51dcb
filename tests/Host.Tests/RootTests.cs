/*
 * Checks the bridge between the host's text lines and the games: a line goes in through the
 * harness, and the tests look at the JSON answers, the scene at index 0 and which background
 * objects are active. Most tests boot a GameHarness first, because Root.instance, the scene list
 * and the log are static state, and dispose it at the end. An answer can be read right after the
 * line is sent, while a scene change needs an h.Step() before it shows. EndGame takes the reverse
 * path: a result line goes out, then the start scene comes back on the next step.
 */
using Engine;
using TestKit;

namespace Host.Tests;

public class RootTests
{
    /// <summary>
    /// Looks up Root.instance again at each use, so a test that must prove the bridge stayed the
    /// same object copies it into a local first. With no bridge present it throws here instead of
    /// failing later on a null.
    /// </summary>
    private static Root Bridge => Root.instance ?? throw new InvalidOperationException("no bridge");

    /// <summary>
    /// Ids are matched exactly. "Bingo" differs by case and "bingo " by its trailing space, so both
    /// get "false" even though bingo itself is listed by then. Trimming or case folding in the line
    /// handling would break these rows.
    /// </summary>
    [Theory]
    [InlineData("InitGame Bingo", "{\"GameStarted\":\"false\"}")]
    [InlineData("InitGame bingo ", "{\"GameStarted\":\"false\"}")]
    [InlineData("InitGame pacman", "{\"GameStarted\":\"false\"}")]
    [InlineData("InitGame bingo", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame bubbleshooter", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame bubblemurkle2", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame solitaire", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame solitairespider", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame solitairepyramid", "{\"GameStarted\":\"true\"}")]
    [InlineData("InitGame turvilmagic", "{\"GameStarted\":\"true\"}")]
    public void InitGame_AnswersWithTheExactStartedLine(string line, string expected)
    {
        using var h = GameHarness.Boot();
        // Has to run before the line is sent: an id is looked up when its line is handled, and one
        // that no listed game owns is answered with "false".
        StandInTheUnbuiltGames();
        h.SendHostLine(line);
        Assert.Equal([expected], h.HostMessages);
    }

    /// <summary>Stand-ins for the games that may not be built yet (a built one is used as it is).</summary>
    private static void StandInTheUnbuiltGames()
    {
        GameHarness.StandInGame("bingo", "BingoScene");
        GameHarness.StandInGame("turvilmagic", "TurvilMadnessScene");
        GameHarness.StandInGame("bubbleshooter", "BubbleShooterScene", "bubblemurkle2");
        GameHarness.StandInGame("solitairespider", "SolitaireSpiderScene");
    }

    [Fact]
    public void InitGame_AnIdNoListedGameOwns_StartsNothing()
    {
        using var h = GameHarness.Boot();
        // Takes the first of the four ids that the list does not know, so the test adapts to which
        // games are built. When all four are found there is nothing to refuse and it returns
        // early.
        var unlisted = new[] { "bingo", "turvilmagic", "bubbleshooter", "solitairespider" }.FirstOrDefault(id => GameList.Find(id) is null);
        if (unlisted is null) return; // every game is built in
        h.SendHostLine("InitGame " + unlisted);
        // The step gives a wrongly queued scene load the chance to happen before the idle check.
        h.Step();
        Assert.Equal([Root.StartedFalse], h.HostMessages);
        Assert.True(Root.IsIdle);
    }

    [Fact]
    public void InitGame_BothBubbleIdsOpenTheSameScene()
    {
        using var h = GameHarness.Boot();
        GameHarness.StandInGame("bubbleshooter", "BubbleShooterScene", "bubblemurkle2");
        // Nothing ends the first game, so the second id arrives while BubbleShooterScene is open.
        // It must still be answered with "true" and leave the idle camera and logo hidden.
        foreach (var id in new[] { "bubbleshooter", "bubblemurkle2" })
        {
            h.SendHostLine("InitGame " + id);
            h.Step();
            Assert.Equal("BubbleShooterScene", SceneManager.GetSceneAt(0).Name);
            Assert.False(Bridge.IdleCamera!.ActiveSelf);
            Assert.False(Bridge.LogoBackground!.ActiveSelf);
        }
        Assert.Equal([Root.StartedTrue, Root.StartedTrue], h.HostMessages);
    }

    [Fact]
    public void InitGame_SendsInTheSameFrameAndTheSceneIsLiveTheNext()
    {
        using var h = GameHarness.Boot();
        GameHarness.StandInGame("bingo", "BingoScene");
        HostChannelTestsHelpers.Feed("InitGame bingo");
        // Pumping by hand, with no step in between, lets the next two checks see the moment after
        // the answer: StartedTrue is already sent while scene 0 still has build index 0. The later
        // step brings in BingoScene.
        App.HostChannel.Pump();
        Assert.Equal([Root.StartedTrue], h.HostMessages);
        Assert.Equal(0, SceneManager.GetSceneAt(0).BuildIndex);
        h.Step();
        Assert.Equal("BingoScene", SceneManager.GetSceneAt(0).Name);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void StopGames_WhileIdle_ReloadsTheStartSceneAndSendsNothing()
    {
        using var h = GameHarness.Boot();
        var bridge = Bridge;
        var loads = 0;
        // Subscribed after Boot, so the count covers just the reload that stopgames causes.
        SceneManager.SceneLoaded += s => { if (s.BuildIndex == 0) loads++; };
        h.SendHostLine("InitGame stopgames");
        h.Step();
        Assert.Empty(h.HostMessages);
        Assert.Equal(1, loads);
        Assert.Contains("Exit Game", Log.Lines);
        // The reloaded start scene's own bridge removed itself: still exactly one, the first.
        Assert.Same(bridge, Root.instance);
        Assert.Single(GameHarness.FindAll<Root>());
        Assert.True(bridge.IdleCamera!.ActiveSelf);
    }

    /// <summary>
    /// The score travels as a quoted string with its sign and without clamping, which the two int
    /// limits prove: int.MinValue must arrive as -2147483648.
    /// </summary>
    [Theory]
    [InlineData(0, "{\"Result\":\"0\"}")]
    [InlineData(1234, "{\"Result\":\"1234\"}")]
    [InlineData(-56, "{\"Result\":\"-56\"}")]
    [InlineData(int.MinValue, "{\"Result\":\"-2147483648\"}")]
    [InlineData(int.MaxValue, "{\"Result\":\"2147483647\"}")]
    public void EndGame_SendsTheResultLineAndReturnsToTheStartScene(int score, string expected)
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitairepyramid");
        h.Step();
        Bridge.EndGame(score);
        Assert.Equal([Root.StartedTrue, expected], h.HostMessages);
        // Formatted with the invariant culture so that the expected minus sign does not depend on
        // the machine's regional settings.
        Assert.Contains("End Game: " + score.ToString(System.Globalization.CultureInfo.InvariantCulture), Log.Lines);
        // The result line is checked before this step and the start scene after it: sending is
        // immediate, returning takes a frame.
        h.Step();
        Assert.True(Root.IsIdle);
        Assert.Equal(0, SceneManager.GetSceneAt(0).BuildIndex);
        Assert.True(Bridge.IdleCamera!.ActiveSelf);
        Assert.True(Bridge.LogoBackground!.ActiveSelf);
    }

    [Fact]
    public void EndGame_PressedAgainWhileReturning_SendsOneResult()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitaire");
        h.Step();
        Bridge.EndGame(10);
        // The repeat on this line comes before the start scene is back, the one after the step
        // when the bridge is already idle. Both are dropped, so three calls with 10 give one
        // result line. Starting another game lets EndGame report again.
        Bridge.EndGame(10);
        h.Step();
        Bridge.EndGame(10);
        Assert.Equal([Root.StartedTrue, "{\"Result\":\"10\"}"], h.HostMessages);
        // The next game reports again.
        h.SendHostLine("InitGame solitaire");
        h.Step();
        Bridge.EndGame(20);
        Assert.Equal("{\"Result\":\"20\"}", h.HostMessages[^1]);
    }

    [Fact]
    public void EndGame_WhenTheHostSideFails_IsLoggedAndStillReturns()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitaire");
        h.Step();
        // Replaced after the game has started, so the exception hits the result line and not the
        // InitGame answer. EndGame has to catch and log it; if it escaped, the return to the start
        // scene would be lost.
        HostLink.Send = _ => throw new IOException("broken pipe");
        Bridge.EndGame(77);
        h.Step();
        Assert.True(Root.IsIdle);
        Assert.Contains(Log.Lines, l => l.Contains("broken pipe"));
    }

    [Fact]
    public void InitGame_AnotherGameWhilePlaying_ReplacesItWithoutAResult()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitaire");
        // Sent without an h.Step() after the first line. Both lines are answered with "true", the
        // later game is the one that opens, and the replaced game produces no result line.
        h.SendHostLine("InitGame solitairepyramid");
        h.Step();
        Assert.Equal([Root.StartedTrue, Root.StartedTrue], h.HostMessages);
        Assert.Equal("PyramidScene", SceneManager.GetSceneAt(0).Name);
        Assert.Equal("solitairepyramid", Bridge.CurrentGameId);
    }

    [Fact]
    public void InitGame_UnknownIdWhilePlaying_ShowsTheIdleLookButLeavesTheGameLoaded()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitaire");
        // The capital S makes this an unknown id. The refusal switches the idle camera and logo on
        // but loads no scene, so SolitaireScene is still there after the step.
        h.SendHostLine("InitGame Solitaire");
        h.Step();
        Assert.Equal([Root.StartedTrue, Root.StartedFalse], h.HostMessages);
        Assert.Equal("SolitaireScene", SceneManager.GetSceneAt(0).Name);
        Assert.True(Bridge.IdleCamera!.ActiveSelf);
        Assert.True(Bridge.LogoBackground!.ActiveSelf);
    }

    /// <summary>
    /// The text must be exactly "true". In the " true" row the line holds two spaces, and the
    /// second one belongs to the value, so it counts as false. The two logos swap with the flag,
    /// and the host gets no answer.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(" true", false)]
    [InlineData("false", false)]
    public void SetFreeVersion_IsTrueExactlyForTheTextTrue(string value, bool expected)
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("setFreeVersion " + value);
        Assert.Equal(expected, Bridge.freeVersion);
        Assert.Equal(!expected, Bridge.LogoBackground!.ActiveSelf);
        Assert.Equal(expected, Bridge.FreeLogoBackground!.ActiveSelf);
        Assert.Empty(h.HostMessages);
    }

    [Fact]
    public void SetFreeVersion_DuringAGame_ShowsTheFreeLogoAtOnceUntilTheNextGame()
    {
        using var h = GameHarness.Boot();
        h.SendHostLine("InitGame solitaire");
        // A running game hides both logos. The flag then shows the free one without waiting for a
        // step, and the next InitGame hides both again although the flag stays set.
        Assert.False(Bridge.FreeLogoBackground!.ActiveSelf);
        h.SendHostLine("setFreeVersion true");
        Assert.True(Bridge.FreeLogoBackground!.ActiveSelf);
        Assert.False(Bridge.LogoBackground!.ActiveSelf);
        h.SendHostLine("InitGame solitaire");
        Assert.False(Bridge.FreeLogoBackground!.ActiveSelf);
        Assert.False(Bridge.LogoBackground!.ActiveSelf);
    }

    [Fact]
    public void ASecondRoot_RemovesItself()
    {
        using var h = GameHarness.Boot();
        var first = Bridge;
        var extra = new SceneObject("Another Root");
        extra.AddComponent<Root>();
        // The extra root is checked for removal after this step; the instance must still be the
        // first one.
        h.Step();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, Root.instance);
    }

    [Fact]
    public void Creation_ReducesTheResolutionAndRunsAt30FramesPerSecond()
    {
        using var h = GameHarness.Boot();
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.Equal(Screen.Width, (int)Bridge.OriginalScreenWidth);
        Assert.Equal(Screen.Height, (int)Bridge.OriginalScreenHeight);
        Assert.False(Bridge.EditorGameMenu!.ActiveSelf);
        Assert.True(Screen.FullScreen);
    }

    /// <summary>
    /// The rows agree with a factor of 0.8: 1080 gives 864 exactly, while 1081 gives 864.8 and must
    /// become 865, which tells rounding from cutting off.
    /// </summary>
    [Theory]
    [InlineData(1080, 864)]
    [InlineData(2340, 1872)]
    [InlineData(1081, 865)]
    [InlineData(540, 432)]
    [InlineData(5, 4)]
    public void ScaledSide_RoundsTheFloatProductHalfToEven(float side, int expected) =>
        Assert.Equal(expected, Root.ScaledSide(side));

    [Fact]
    public void OnAssetBundleLoaded_OpensSceneOne()
    {
        using var h = GameHarness.Boot();
        // OnAssetBundleLoaded opens the scene with build index 1, so something has to be
        // registered there. If BingoScene is already known, that registration is kept.
        if (!SceneManager.IsRegistered("BingoScene")) SceneManager.Register("BingoScene", 1, _ => new SceneObject("Bingo stand-in"));
        Bridge.OnAssetBundleLoaded();
        Assert.Contains("OnAssetBundleLoaded", Log.Lines);
        Assert.False(Bridge.IdleCamera!.ActiveSelf);
        Assert.False(Bridge.LogoBackground!.ActiveSelf);
        h.Step();
        Assert.Equal(1, SceneManager.GetSceneAt(0).BuildIndex);
        // Unlike InitGame, this way of opening a scene sends no started line.
        Assert.Empty(h.HostMessages);
    }
}

/// <summary>
/// Puts one line into the channel as raw UTF-8 bytes, ended by a newline, after resetting the
/// channel. The caller has to pump the channel afterwards to get the line handled.
/// </summary>
internal static class HostChannelTestsHelpers
{
    public static void Feed(string line)
    {
        App.HostChannel.Reset();
        App.HostChannel.Feed(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
    }
}
