/*
 * Checks the course of a Klondike game around the table itself: ending it, the result count, the
 * panels, the clock, the Escape key and the sound settings. A game ends through the end popup, by
 * the clock or by a win; the result screen then counts up score and time bonus, and closing it
 * sends the result to the host. Most tests boot a harness, drive the game through buttons, keys or
 * the clock, and read the static GameHarness accessors for the current deck, game and HUD. Some
 * set the score or the time directly to reach an ending quickly. The audio backend is static too,
 * so the test that replaces it has to put it back.
 */
using Engine;
using solitaire;
using TestKit;

namespace Klondike.Tests;

public class FlowTests
{
    /// <summary>
    /// Returns right after the press on the end button. The result screen may still be on its way
    /// then, so callers wait for it themselves.
    /// </summary>
    private static void EndThroughThePopup(GameHarness h)
    {
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        var popup = GameHarness.Find<EndGamePopup>()!;
        Assert.True(popup.IsOpen);
        h.PressKlondikeButton(popup.EndButton);
    }

    /// <summary>
    /// Fails the test if the count isn't done within the limit, so the menu handed back exists and
    /// shows its totals.
    /// </summary>
    private static GameCompleteMenu WaitForCount(GameHarness h)
    {
        Assert.True(h.RunUntil(() => GameHarness.Find<GameCompleteMenu>() is { CountingDone: true }, 60));
        return GameHarness.Find<GameCompleteMenu>()!;
    }

    [Fact]
    public void EndingThroughThePopupAtFourMinutesWith130_Shows240And370_AndSends370()
    {
        using var h = GameHarness.BootSolitaire();
        var deck = GameHarness.KlondikeDeck;
        var game = GameHarness.KlondikeGame;
        deck.addScore(130, deck.TableauTs[3].Position);
        // Only the clock can bring the time down here, so the score stays at 130 while the test
        // waits for the four-minute mark.
        Assert.True(h.RunUntil(() => game.timeLeft <= 240, 70));
        Assert.Equal("04:00", GameHarness.KlondikeHud.TimeText);

        EndThroughThePopup(h);
        var result = WaitForCount(h);

        Assert.Equal("Score: 130", result.ScoreLine);
        Assert.Equal("Time Bonus: 240", result.TimeBonusLine);
        // The total is the score plus one point for each second left: 130 + 240 = 370.
        Assert.Equal("Final Score: 370", result.FinalLine);
        h.PressKlondikeButton(result.CloseButton, 60);
        // Comparing the whole list also proves that the start was sent once and that closing sent
        // a single result.
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"370\"}"], h.HostMessages);
    }

    [Fact]
    public void KeepPlaying_ClosesThePopupAndPlayGoesOn()
    {
        using var h = GameHarness.BootSolitaire();
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        var popup = GameHarness.Find<EndGamePopup>()!;
        h.PressKlondikeButton(popup.KeepPlayingButton);
        Assert.False(popup.IsOpen);
        // Closing the popup isn't enough: the game must still be running and no result screen may
        // have been created.
        Assert.False(GameHarness.KlondikeGame.isGameplayEnded);
        Assert.Null(GameHarness.Find<GameCompleteMenu>());
    }

    [Fact]
    public void TimeRunningOutAtZero_OpensTheResultScreen_AndSendsZero()
    {
        using var h = GameHarness.BootSolitaire();
        var game = GameHarness.KlondikeGame;
        // The limit has to outlast the whole clock, as nothing else ends this game.
        Assert.True(h.RunUntil(() => game.isGameplayEnded, 310));
        Assert.Equal("00:00", GameHarness.KlondikeHud.TimeText);
        Assert.NotNull(GameHarness.Find<TimeUp>());

        // No button is pressed between the time-up panel and the count; the result screen has to
        // open by itself. With no points and no seconds left the total is 0.
        var result = WaitForCount(h);
        Assert.Equal("Final Score: 0", result.FinalLine);
        h.PressKlondikeButton(result.CloseButton, 60);

        Assert.Equal("{\"Result\":\"0\"}", h.HostMessages[^1]);
    }

    /// <summary>Counted up, the result waits for the player's press without a change to draw.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCountedResult_MarksNoChange_WhileItWaits(bool timeUp)
    {
        using var h = GameHarness.BootSolitaire();
        GameHarness.KlondikeDeck.addScore(130, GameHarness.KlondikeDeck.TableauTs[3].Position);
        // Both ways to the result are tried, since the time-up panel comes before the screen on
        // one and the closing popup on the other.
        if (timeUp) Assert.True(h.RunUntil(() => GameHarness.KlondikeGame.isGameplayEnded, 310));
        else EndThroughThePopup(h);
        var result = WaitForCount(h);
        // Lets whatever still moves when the count ends come to rest before the version is read.
        h.RunFor(1);
        var before = VisualChanges.Version;
        h.RunFor(10);
        // The version is read ten seconds apart. A single change marked in between, even one that
        // leaves the picture the same, would make the numbers differ.
        Assert.Equal(before, VisualChanges.Version);
        Assert.True(result.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_OnAFinishedGame_ClosesItsResult_AndSendsTheScoreOnce(bool timeUp)
    {
        using var h = GameHarness.BootSolitaire();
        // The guard shows through IsAsking whether Escape has brought up the question about
        // leaving.
        var guard = h.AttachLauncher();
        var game = GameHarness.KlondikeGame;
        GameHarness.KlondikeDeck.addScore(130, GameHarness.KlondikeDeck.TableauTs[3].Position);
        if (timeUp) Assert.True(h.RunUntil(() => game.isGameplayEnded, 310));
        else EndThroughThePopup(h);
        // Taken from the game and not through Find, because the test needs the screen before it is
        // showing.
        var result = game.ResultScreen;

        // On its way to the result (the time-up panel, the closing popup) there is nothing to leave.
        if (!result.IsShowing)
        {
            h.PressKey(Key.Escape);
            Assert.False(guard.IsAsking);
        }
        Assert.True(h.RunUntil(() => result.IsShowing, 10));
        // The total is worked out from the screen's own fields, as the seconds left after the
        // popup depend on how long the presses took. When time has run out it is 130 + 0 = 130.
        var final = result._score + result._timeLeft;
        // The first press shows the totals of a count still running, the next one closes.
        h.PressKey(Key.Escape);
        Assert.True(result.CountingDone);
        Assert.Equal($"Final Score: {final}", result.FinalLine);
        h.Step(5);
        h.PressKey(Key.Escape);
        h.Step(60);
        // By now the result has been sent and the screen closed. One more Escape must neither ask
        // about leaving nor send the score again.
        h.PressKey(Key.Escape);
        h.Step(30);

        Assert.False(guard.IsAsking);
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{final}\"}}"], h.HostMessages);
        // The harness must also have nothing left running once the result is gone.
        Assert.True(Root.IsIdle);
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("help")]
    [InlineData("end")]
    public void Escape_ClosesTheOpenPanelLikeItsBackControl_AndOnlyThenAsksToLeave(string panelName)
    {
        using var h = GameHarness.BootSolitaire();
        var guard = h.AttachLauncher();
        var game = GameHarness.KlondikeGame;
        h.RunFor(2);
        Popup panel;
        // The end popup opens straight from the HUD, while help is reached only through settings,
        // so that case opens two panels in turn.
        if (panelName == "end")
        {
            h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
            panel = GameHarness.Find<EndGamePopup>()!;
        }
        else
        {
            h.PressKlondikeButton(GameHarness.KlondikeHud.SettingsButton);
            var settings = GameHarness.Find<SettingMenu>()!;
            if (panelName == "help") h.PressKlondikeButton(settings.TutorialButton);
            panel = panelName == "help" ? GameHarness.Find<TutorialMenu>()! : settings;
        }
        Assert.True(panel.IsOpen);

        h.PressKey(Key.Escape);
        Assert.False(guard.IsAsking);
        // The panel may take a moment to close, so the test waits up to two seconds for it.
        Assert.True(h.RunUntil(() => !panel.IsOpen, 2));
        // Keep playing: the clock goes on and the game is not over.
        var left = game.timeLeft;
        h.RunFor(2);
        Assert.False(game.isGameplayEnded);
        // Two seconds of play should cost about two on the clock, with one either way for rounding
        // and frames: from 290 left, 287 to 289 passes.
        Assert.InRange(game.timeLeft, left - 3, left - 1);

        // With no panel left to close, the same key now reaches the guard. The message list shows
        // that asking alone sends no result.
        h.PressKey(Key.Escape);
        Assert.True(guard.IsAsking);
        Assert.Equal(["{\"GameStarted\":\"true\"}"], h.HostMessages);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheClock_StandsStill_WhileSettingsOrHelpCoverTheTable(bool help)
    {
        using var h = GameHarness.BootSolitaire();
        var game = GameHarness.KlondikeGame;
        h.RunFor(3);
        h.PressKlondikeButton(GameHarness.KlondikeHud.SettingsButton);
        var settings = GameHarness.Find<SettingMenu>()!;
        Assert.True(settings.IsOpen);
        if (help) h.PressKlondikeButton(settings.TutorialButton);
        var panel = help ? (Popup)GameHarness.Find<TutorialMenu>()! : settings;
        Assert.True(panel.IsOpen);
        // Both the shown text and the raw time are taken with the panel already open, so the
        // seconds spent on opening it don't count.
        var shown = GameHarness.KlondikeHud.TimeText;
        var left = game.timeLeft;

        h.RunFor(30);
        // An exact match is right even for a float, because a clock that stands still must not
        // lose a fraction of a second.
        Assert.Equal(left, game.timeLeft);
        Assert.Equal(shown, GameHarness.KlondikeHud.TimeText);

        h.PressKlondikeButton(help ? GameHarness.Find<TutorialMenu>()!.NextButton : settings.CloseButton);
        if (help)
        {
            // With the press before the loop this makes four, which carries help of four pages to
            // its end: Next three times, then Continue. Each round picks whichever of the two
            // buttons is active.
            for (var i = 0; i < 3; i++) h.PressKlondikeButton(GameHarness.Find<TutorialMenu>()!.NextButton.IsActiveAndEnabled
                ? GameHarness.Find<TutorialMenu>()!.NextButton : GameHarness.Find<TutorialMenu>()!.ContinueButton);
            h.Step(30);
        }
        Assert.False(panel.IsOpen);
        h.RunFor(3);
        // The clock must take up again where it stood: after three seconds it may have lost two to
        // four, which covers the frames spent on closing the panel.
        Assert.InRange(game.timeLeft, left - 4, left - 2);
    }

    [Fact]
    public void TimeRunningOutWithTheEndPopupOpen_EndsTheGameOnce()
    {
        using var h = GameHarness.BootSolitaire();
        var game = GameHarness.KlondikeGame;
        // Leaves at most a second, so that the clock runs out while the popup opened next is still
        // up.
        Assert.True(h.RunUntil(() => game.timeLeft <= 1, 310));
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton, 10);
        var popup = GameHarness.Find<EndGamePopup>()!;
        Assert.True(popup.IsOpen);
        Assert.True(h.RunUntil(() => game.isGameplayEnded, 5));
        // The game is already over when this button is tapped. A second ending from here would
        // show up as a second log line or a second result.
        h.TapUI(popup.EndButton);

        var result = WaitForCount(h);
        h.PressKlondikeButton(result.CloseButton, 60);
        // Gives a late duplicate time to appear before the lines are counted.
        h.Step(60);

        Assert.Single(Log.Lines, l => l.StartsWith("Klondike game over", StringComparison.Ordinal));
        Assert.Single(h.HostMessages, m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover no time bonus, totals that aren't round (45 + 17 = 62), a bonus far larger
    /// than the score, and nothing to count at all.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(45, 17)]
    [InlineData(30, 250)]
    [InlineData(0, 0)]
    public void ResultCounting_EndsAtAHighFrameRate_AndShowsTheExactTotals(int score, int seconds)
    {
        using var h = GameHarness.BootSolitaire();
        var deck = GameHarness.KlondikeDeck;
        var game = GameHarness.KlondikeGame;
        deck.addScore(score, deck.TableauTs[3].Position);
        // Setting the time and calling GameOver directly skips the play and the popup, so the
        // screen counts exactly the numbers of the case.
        game.timeLeft = seconds;
        game.GameOver(deck.Score);
        var result = GameHarness.Find<GameCompleteMenu>()!;

        // Caps the loop at 240 * 60 = 14400 steps of 1/240 s, one minute of game time. A count
        // that never ends then fails the next assertion and doesn't hang the run.
        var frames = 0;
        while (!result.CountingDone && frames++ < 240 * 60) EngineLoop.Step(1 / 240f);

        Assert.True(result.CountingDone);
        Assert.Equal($"Score: {score}", result.ScoreLine);
        Assert.Equal($"Time Bonus: {seconds}", result.TimeBonusLine);
        Assert.Equal($"Final Score: {score + seconds}", result.FinalLine);
    }

    [Fact]
    public void TheResultsCloseButton_ShowsUnusableWhileCounting_AndClosesOnceTheCountIsDone()
    {
        using var h = GameHarness.BootSolitaire();
        var deck = GameHarness.KlondikeDeck;
        var game = GameHarness.KlondikeGame;
        deck.addScore(130, deck.TableauTs[3].Position);
        game.timeLeft = 240;
        game.GameOver(deck.Score);
        var result = GameHarness.Find<GameCompleteMenu>()!;
        // Waits for the count to begin, so the button is checked during the counting and not while
        // the screen is still opening.
        h.RunUntil(() => result.isPointsCounterActionRunning, 5);

        Assert.False(result.CloseButton.Interactable);
        // This tap must be lost: after the count the screen is still open and no result has been
        // sent.
        h.TapUI(result.CloseButton);
        Assert.True(h.RunUntil(() => result.CountingDone, 10));
        Assert.True(result.IsOpen);
        Assert.DoesNotContain(h.HostMessages, m => m.StartsWith("{\"Result\"", StringComparison.Ordinal));

        Assert.True(result.CloseButton.Interactable);
        h.PressKlondikeButton(result.CloseButton);
        Assert.Contains("{\"Result\":\"370\"}", h.HostMessages);
    }

    /// <summary>
    /// The cases around a full minute and below ten seconds show the padding: 61 s is one minute
    /// and one second, written 01:01.
    /// </summary>
    [Theory]
    [InlineData(300f, "05:00")]
    [InlineData(299f, "04:59")]
    [InlineData(61f, "01:01")]
    [InlineData(9f, "00:09")]
    [InlineData(0f, "00:00")]
    public void Clock_ShowsMinutesAndSecondsWithTwoDigits(float seconds, string text) =>
        Assert.Equal(text, HudMenu.FormatTime(seconds));

    [Fact]
    public void SoundSwitches_AreSharedUnderGameConfig_AndSetTheMixerLevels()
    {
        using var h = GameHarness.BootSolitaire();
        var audio = GameHarness.Find<AudioManager>()!;
        // Nothing has been switched yet, so this is the state a new game starts with: both on,
        // music at -15 and effects at 0. Switching either off sets its level to -80.
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString("GAME_CONFIG"));
        Assert.Equal(-15f, audio.Mixer.GetFloat("bgmVol"));
        Assert.Equal(0f, audio.Mixer.GetFloat("sfxVol"));

        h.PressKlondikeButton(GameHarness.KlondikeHud.SettingsButton);
        var settings = GameHarness.Find<SettingMenu>()!;
        Assert.True(settings.MusicToggle.IsOn);
        h.TapUI(settings.MusicToggle);

        Assert.Equal("{\"SFX\":true,\"BGM\":false}", Prefs.GetString("GAME_CONFIG"));
        Assert.Equal(-80f, audio.Mixer.GetFloat("bgmVol"));
        // Reads the file and not the value in memory, which proves that the switch is saved at
        // once, before settings are closed. The entry holds its JSON as text in a "string"
        // property, so it is compared as text.
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Prefs.FilePath!)))
            Assert.Equal("{\"SFX\":true,\"BGM\":false}", saved.RootElement.GetProperty("GAME_CONFIG").GetProperty("string").GetString());
        h.TapUI(settings.SoundToggle);
        Assert.Equal(-80f, audio.Mixer.GetFloat("sfxVol"));
        Assert.Equal("{\"SFX\":false,\"BGM\":false}", Prefs.GetString("GAME_CONFIG"));
        h.PressKlondikeButton(settings.CloseButton);
        Assert.False(settings.IsOpen);
    }

    /// <summary>
    /// Stands in for the audio output and keeps the name of each clip in the order played. Play
    /// returns a new object so that the caller gets a voice; the other calls do nothing.
    /// </summary>
    private sealed class ClipRecorder : Engine.Audio.IAudioBackend
    {
        public readonly List<string> Played = new();
        public object? Play(Engine.Audio.AudioClip clip, float volume, float pitch, bool loop) { Played.Add(clip.Name); return new object(); }
        public void Stop(object voice) { }
        public void SetVolume(object voice, float volume) { }
        public void SetPitch(object voice, float pitch) { }
        public void Pause(object voice) { }
        public void Resume(object voice) { }
        public void Update() { }
    }

    [Fact]
    public void TheSoundSwitches_ClickWhenTurned()
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.BootSolitaire();
        Engine.Audio.AudioSystem.Backend = recorder;
        try
        {
            h.PressKlondikeButton(GameHarness.KlondikeHud.SettingsButton);
            var settings = GameHarness.Find<SettingMenu>()!;
            foreach (var toggle in new[] { settings.MusicToggle, settings.SoundToggle })
            {
                // Opening settings or turning the previous switch may have played a click.
                // Clearing first makes each switch prove its own.
                recorder.Played.Clear();
                h.TapUI(toggle);
                h.Step(2);
                Assert.Contains(Sfx.Button, recorder.Played);
            }
        }
        finally { Engine.Audio.AudioSystem.Backend = null; }
    }

    [Fact]
    public void HelpPages_ShowOnePageAtATime_WithBackNextAndContinue()
    {
        using var h = GameHarness.BootSolitaire();
        h.PressKlondikeButton(GameHarness.KlondikeHud.SettingsButton);
        h.PressKlondikeButton(GameHarness.Find<SettingMenu>()!.TutorialButton);
        var help = GameHarness.Find<TutorialMenu>()!;
        Assert.True(help.IsOpen);
        Assert.Equal(0, help.tIndex);
        Assert.False(help.PreviousButton.SceneObject.ActiveSelf);
        Assert.False(help.ContinueButton.SceneObject.ActiveSelf);
        while (help.NextButton.SceneObject.ActiveSelf) h.PressKlondikeButton(help.NextButton, 5);
        // The loop above ends when Next disappears, which must happen on the last page and nowhere
        // earlier.
        Assert.Equal(help.TS.Count - 1, help.tIndex);
        Assert.True(help.ContinueButton.SceneObject.ActiveSelf);
        // Pages are switched by activating their objects, so two active ones would be drawn over
        // each other.
        Assert.Single(help.TS, p => p.ActiveSelf);
        h.PressKlondikeButton(help.ContinueButton);
        Assert.False(help.IsOpen);
    }

    [Fact]
    public void AWonGame_SendsTheRestHomeForFiftyEach_AndOpensTheResult()
    {
        using var h = GameHarness.BootSolitaire();
        var deck = GameHarness.KlondikeDeck;
        // Empty the stock and draw pile into foundation order by hand, then turn everything up: one move wins.
        while (deck.Stock.Count > 0) h.TapKlondikeStock();
        foreach (var t in deck.Tableaus) foreach (var c in t) c.RedrawFace(1);
        deck.Draw.Clear();
        // The stock taps left something to undo. Without this check, the button being off after
        // the win would prove nothing.
        Assert.True(GameHarness.KlondikeHud.UndoButton.Interactable);
        deck.checkGameComplete();
        // The state changes within the call, before the remaining cards have all gone home, so no
        // move can be made or undone in the meantime.
        Assert.Equal(GameState.Gameover, deck.GameStateNow);
        Assert.False(GameHarness.KlondikeHud.UndoButton.Interactable);
        var before = deck.Score;
        // Counts the cards already home at this moment, as only the others still earn points. With
        // none home the score must rise by 50 * 52 = 2600.
        var home = deck.Cards.SelectMany(c => c).Count(c => c.PileType == PileType.Foundation);

        Assert.True(h.RunUntil(() => GameHarness.Find<GameCompleteMenu>() is { IsOpen: true }, 10));

        Assert.Equal(before + 50 * (52 - home), deck.Score);
        Assert.All(deck.Foundations, f => Assert.Equal(13, f.Count));
    }
}
