/*
 * Checks what surrounds a game of cards: the stored records, the messages to the host, starting a
 * second game, the help pages, the volume sliders, the counted result and the music. A typical
 * path boots a GameHarness, starts a game, ends it with EndGame or autoplay, and advances
 * simulated frames until ResultShowing or ResultCounted is set. The game's objects are reached
 * through static Instance properties, and SceneController is replaced by a second start while
 * LoadingOverlay survives it. Preferences are shared state too, so tests that change them clean up
 * before they finish.
 */
using System.Globalization;
using Engine;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class FlowTests
{
    [Fact]
    public void DailyKey_IsDayMonthYearWithSlashes()
    {
        // A slash in a .NET date format is replaced by the current culture's separator, so the
        // culture is pinned to keep the expected text the same on every machine. The finally block
        // restores it for later tests.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("daily05/03/2024", Records.DailyKey(new DateTime(2024, 3, 5)));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// A record has to be beaten, not equalled: 300 against a stored 300 sets neither flag, and a
    /// first result of 0 is stored without counting as new. With 200 and 900 stored, 300 beats the
    /// day but not the all-time best.
    /// </summary>
    [Theory]
    // old daily, old high (-1 = absent), final -> stored daily, stored high, new daily, new high
    [InlineData(-1, -1, 300, 300, 300, true, true)]
    [InlineData(500, 900, 300, 500, 900, false, false)]
    [InlineData(200, 900, 300, 300, 900, true, false)]
    [InlineData(200, 250, 300, 300, 300, true, true)]
    [InlineData(300, 300, 300, 300, 300, false, false)]
    [InlineData(-1, -1, 0, 0, 0, false, false)]
    public void Records_KeepTheBestOfTheDayAndOfAllTime(int oldDaily, int oldHigh, int final, int daily, int high, bool newDaily, bool newHigh)
    {
        // A directory of its own for each case keeps stored values from leaking between cases.
        var dir = Path.Combine(Path.GetTempPath(), "pyramid-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Engine.Prefs.Open(dir);
            var day = new DateTime(2024, 3, 5);
            // A negative input leaves the key unset, which is a different case from a stored 0.
            if (oldDaily >= 0) Engine.Prefs.SetInt("daily05/03/2024", oldDaily);
            if (oldHigh >= 0) Engine.Prefs.SetInt("high", oldHigh);
            // The day before holds a value above all the others, so it would show up at once if
            // Store read the wrong day, and it must still be there afterwards.
            Engine.Prefs.SetInt("daily04/03/2024", 9999);
            var r = Records.Store(final, day);
            Assert.Equal((daily, high, newDaily, newHigh), (r.Daily, r.High, r.NewDaily, r.NewHigh));
            // Opening the directory again checks that the values were really stored, not just
            // returned in r.
            Engine.Prefs.Open(dir);
            Assert.Equal(daily, Engine.Prefs.GetInt("daily05/03/2024"));
            Assert.Equal(high, Engine.Prefs.GetInt("high"));
            Assert.Equal(9999, Engine.Prefs.GetInt("daily04/03/2024"));
        }
        finally
        {
            // Prefs has to let go of the directory before it is deleted, or later tests would be
            // left with a path that no longer exists.
            Engine.Prefs.Open(null);
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Autoplay_OverTheHostChannel_SendsOneStartAndOneResultEqualToTheFinalShown()
    {
        using var h = GameHarness.Boot(seed: 1, autoplay: true);
        Root.instance!.InitGame("solitairepyramid");
        // Both values are captured while the counted result is up, because the assertions run
        // after the Result message, when the game may already be closed.
        int? shownFinal = null;
        string? panelText = null;
        var done = h.RunUntil(() =>
        {
            if (GameController.Instance is { ResultCounted: true } gc)
            {
                shownFinal = gc.FinalScore;
                panelText = TextController.Instance!.resultFinal!.Content;
            }
            return h.HostMessages.Any(m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        }, 600);
        Assert.True(done);
        // Two more seconds give a second result time to arrive before the whole message list is
        // compared.
        h.RunFor(2);
        Assert.NotNull(shownFinal);
        Assert.Equal(shownFinal!.Value.ToString("N0", CultureInfo.InvariantCulture), panelText);
        // The panel groups digits and the host gets them plain: a final of 1250 reads 1,250 on
        // screen and {"Result":"1250"} in the message.
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{shownFinal}\"}}"], h.HostMessages);
        Assert.True(shownFinal > 0);
    }

    [Fact]
    public void SecondGame_GetsFreshManagers_AndOneLoadingOverlay()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var firstController = SceneController.Instance;
        var firstOverlay = LoadingOverlay.Instance;
        GameController.Instance!.EndGame();
        Assert.True(h.RunUntil(() => GameController.Instance!.ResultCounted, 20));
        h.TapUI(GameHarness.FindButton("Continue")!);
        // The first game has to be gone, with its SceneController cleared, before the second start
        // can show that new managers are made.
        h.Step(3);
        Assert.Null(SceneController.Instance);
        Assert.Single(h.HostMessages, m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
        h.StartPyramid();
        Assert.NotNull(SceneController.Instance);
        Assert.NotSame(firstController, SceneController.Instance);
        Assert.Same(firstOverlay, LoadingOverlay.Instance);
        // The same instance alone would not rule out a second overlay object in the scene, so they
        // are counted as well.
        Assert.Single(GameHarness.FindAll<LoadingOverlay>());
        Assert.False(LoadingOverlay.Instance!.content!.ActiveSelf);
        Assert.Equal(28, PyramidFormation.Instance!.AllCards.Count);
    }

    [Fact]
    public void Continue_PressedTwice_SendsOneResult()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        GameController.Instance!.EndGame();
        // Waits only until the result is showing, not until it is counted, so the presses can come
        // during the count.
        Assert.True(h.RunUntil(() => GameController.Instance!.ResultShowing, 20));
        var cont = GameController.Instance!.SceneObject.Scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<ContinueController>(true)).Single();
        // Both calls are made without a frame between them, so the second finds the controller
        // before the scene has had a chance to change.
        cont.Continue();
        cont.Continue();
        h.Step(3);
        Assert.Single(h.HostMessages, m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
    }

    [Fact]
    public void HowToPlay_ClosedAndOpenedAgain_StartsAtTheFirstPage()
    {
        using var h = GameHarness.Boot();
        Root.instance!.InitGame("solitairepyramid");
        h.Step(3);
        h.TapUI(GameHarness.FindButton("HowToPlay")!);
        var pages = GameHarness.Find<HowToPlayManager>()!;
        // Pages are numbered from 0 to 3, so three presses of Next reach the last one, where Next
        // gives way to Close.
        Assert.Equal(0, pages._Current);
        Assert.False(pages.previous!.SceneObject.ActiveSelf);
        var nextButton = GameHarness.FindButton("Next")!;
        // Hovering first proves that Next itself receives the pointer; if something covered it,
        // the message names what was hit instead.
        h.MoveScreen(nextButton.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenCenter);
        Assert.True(Engine.UI.UISystem.Hit?.SceneObject == nextButton.SceneObject, $"hit {Engine.UI.UISystem.Hit?.Name} at {nextButton.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenCenter}");
        h.TapUI(GameHarness.FindButton("Next")!);
        h.TapUI(GameHarness.FindButton("Next")!);
        Assert.Equal(2, pages._Current);
        Assert.True(pages.panels[2].ActiveSelf);
        Assert.False(pages.panels[0].ActiveSelf);
        h.TapUI(GameHarness.FindButton("Next")!);
        Assert.True(pages.close!.SceneObject.ActiveSelf);
        Assert.False(pages.next!.SceneObject.ActiveSelf);
        h.TapUI(GameHarness.FindButton("Close")!);
        Assert.False(pages.SceneObject.ActiveSelf);
        h.TapUI(GameHarness.FindButton("HowToPlay")!);
        // The panel was closed on page 3, so both the index and the visible panel have to be reset
        // on opening.
        Assert.Equal(0, pages._Current);
        Assert.True(pages.panels[0].ActiveSelf);
        Assert.False(pages.panels[3].ActiveSelf);
    }

    [Fact]
    public void EffectsSlider_SetsTheVolumeOfLaterGameSounds()
    {
        using var h = GameHarness.Boot();
        // Cleared before InitGame, so the 0.5 below is the default and not a value saved by
        // another test.
        Pyramid.Prefs.DeleteAll();
        Root.instance!.InitGame("solitairepyramid");
        h.Step(3);
        Assert.Equal(0.5f, Sounds.FxVolume);
        var fx = GameHarness.FindAll<Engine.UI.Slider>().Single(s => s.Name == "FxSlider");
        var rt = fx.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        // A point 0.4 of the width right of the centre stands for 0.5 + 0.4 = 0.9, give or take
        // the handle. ScaleFactor turns canvas units into screen pixels.
        var right = rt.ScreenCenter + new System.Numerics.Vector2(rt.Size.X * 0.4f * rt.Canvas!.ScaleFactor, 0);
        h.TapScreen(right);
        Assert.InRange(Sounds.FxVolume, 0.85f, 0.95f);
        Assert.True(Pyramid.Prefs.HasKey(Pyramid.Prefs.SaveVolumeFX));
        // The button's audio source is compared only after a frame has passed.
        h.Step();
        Assert.Equal(Sounds.FxVolume, GameHarness.Find<ButtonSound>()!.source!.Volume);
        var music = GameHarness.FindAll<Engine.UI.Slider>().Single(s => s.Name == "MusicSlider");
        var mrt = music.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        // The same distance to the left gives 0.5 - 0.4 = 0.1.
        h.TapScreen(mrt.ScreenCenter - new System.Numerics.Vector2(mrt.Size.X * 0.4f * mrt.Canvas!.ScaleFactor, 0));
        Assert.InRange(Pyramid.Prefs.GetFloat(Pyramid.Prefs.SaveMusic), 0.05f, 0.15f);
        Assert.Equal(Pyramid.Prefs.GetFloat(Pyramid.Prefs.SaveMusic), GameHarness.FindAll<Engine.Audio.AudioSource>().Single(a => a.Name == "soundtrack").Volume);
        Pyramid.Prefs.DeleteAll();
    }
}

public class CountingTests
{
    [Fact]
    public void ResultCount_WithZeroCountTime_StillEndsOnTheExactValues()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 1);
        GameHarness.SetValue(king, 13);
        h.TapCard(king);
        var gc = GameController.Instance!;
        // With no duration there is nothing to count over, so the texts must be set to the end
        // values and not just approach them.
        gc.countTime = 0;
        gc.EndGame();
        Assert.True(h.RunUntil(() => gc.ResultCounted, 20));
        var tc = TextController.Instance!;
        Assert.Equal("50", tc.resultScore!.Content);
        Assert.Equal(gc.FinalScore.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), tc.resultFinal!.Content);
        // The time bonus loses its fraction: a bonus of 87.6 on top of the king's 50 gives 137.
        Assert.Equal(gc.FinalScore, 50 + (int)ScoreManager.Instance!.bonusTime);
        Assert.True(ScoreManager.Instance.bonusTime > 0);
    }
}

public class MusicTests
{
    [Fact]
    public void GameMusic_PlaysAtTheMusicVolume_AndFadesToHalfAtTheEnd()
    {
        Pyramid.Prefs.DeleteAll();
        // Saved before the harness boots, so the game starts with this volume already in place.
        Pyramid.Prefs.SetFloat(Pyramid.Prefs.SaveMusic, 0.8f);
        try
        {
            using var h = GameHarness.Boot();
            h.StartPyramid();
            var gc = GameController.Instance!;
            Assert.Equal(0.8f, gc.source!.Volume, 3);
            Assert.True(gc.source.IsPlaying);
            gc.EndGame();
            Assert.True(h.RunUntil(() => gc.ResultCounted, 20));
            // Half of 0.8, compared to three decimals once the count is over.
            Assert.Equal(0.4f, gc.source.Volume, 3);
        }
        finally { Pyramid.Prefs.DeleteAll(); }
    }
}
