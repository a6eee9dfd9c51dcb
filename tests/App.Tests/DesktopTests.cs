/*
 * Checks F11 and the remembered window size without opening a real window: a GameHarness boots the
 * program, and WindowMemory is asked what size and place it would open with. The settings tests
 * each use their own data folder and delete it afterwards, even on failure.
 */
using Engine;
using Engine.Raylib;
using TestKit;

namespace App.Tests;

/// <summary>What the desktop adds around the games: F11 and the window's size between runs.</summary>
public class DesktopTests
{
    [Fact]
    public void F11_AsksForTheFullScreenSwitch_OncePerPress_OnAnyScreen()
    {
        using var h = GameHarness.Boot();
        var asked = 0;
        Screen.FullScreenToggleRequested += () => asked++;
        h.PressKey(Key.F11);
        // The extra frames would expose a request repeated after the one press.
        h.Step(5);
        Assert.Equal(1, asked);
        // The second press comes inside a game, so the key must work there as well as on the start
        // screen.
        Root.instance!.InitGame("solitaire");
        h.Step(10);
        h.PressKey(Key.F11);
        Assert.Equal(2, asked);
    }

    [Fact]
    public void TheWindow_OpensAtTheSizeTheBridgeAsked_ThenWhereItWasLeft()
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (GameHarness.Boot(dataDir: dir))
            {
                // The bridge asks for 0.8 of the 540 x 960 view at its creation.
                Assert.Equal((432, 768, (int?)null, (int?)null), WindowMemory.Opening(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight));
                WindowMemory.Remember(new WindowPlacement(120, 40, 600, 1066));
            }
            // Read before the program boots (the window's driver is chosen by it) it says the same.
            Assert.Equal((600, 1066), WindowMemory.PeekOpeningSize(dir, 1, 2));
            // A second boot on the same folder must bring back the place too, which was null
            // before anything was remembered.
            using (GameHarness.Boot(dataDir: dir))
                Assert.Equal((600, 1066, (int?)120, (int?)40), WindowMemory.Opening(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Null means no settings file at all. A width without a usable whole-number height is not
    /// enough: the 700 must not be paired with the default 960. 1e999 is valid JSON syntax but far
    /// too large for an integer.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"WINDOW_WIDTH\": {\"int\": 700}}")]
    [InlineData("{\"WINDOW_WIDTH\": {\"int\": 700}, \"WINDOW_HEIGHT\": {\"float\": 1.5}}")]
    [InlineData("{\"WINDOW_WIDTH\": {\"int\": 1e999}, \"WINDOW_HEIGHT\": {\"int\": 900}}")]
    public void TheSizeReadBeforeBoot_IsTheDefault_WhenTheSettingsDoNotHoldOne(string? file)
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-peek-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            if (file != null) File.WriteAllText(Path.Combine(dir, Prefs.FileName), file);
            Assert.Equal((540, 960), WindowMemory.PeekOpeningSize(dir, 540, 960));
        }
        finally { Directory.Delete(dir, true); }
    }
}
