/*
 * Checks that Escape first backs out of an open Pyramid panel or page and asks about leaving when
 * pressed again. AttachLauncher supplies the guard that does the asking. A ClipRecorder, set as
 * audio backend after Boot, shows that closing by Escape sounds like a button press.
 */
using Engine;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class EscapeTests
{
    [Fact]
    public void Escape_ClosesTheSettingsLikeResume_ThenAsksToLeave()
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.Boot();
        Engine.Audio.AudioSystem.Backend = recorder;
        var guard = h.AttachLauncher();
        h.StartPyramid();
        h.TapButton("Settings");
        Assert.True(TextController.Instance!.PanelOpen);
        // Drops the sound of the tap on Settings, so a button clip found below comes from Escape.
        recorder.Played.Clear();

        h.PressKey(Key.Escape);
        Assert.False(guard.IsAsking);
        Assert.False(TextController.Instance!.PanelOpen);
        Assert.Contains("button", recorder.Played);

        h.PressKey(Key.Escape);
        Assert.True(guard.IsAsking);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Escape_LeavesTheHowToPlayPages_FromAnyPage(int nexts)
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.Boot();
        Engine.Audio.AudioSystem.Backend = recorder;
        var guard = h.AttachLauncher();
        Root.instance!.InitGame("solitairepyramid");
        h.Step(2);
        h.TapButton("HowToPlay");
        var pages = GameHarness.Find<HowToPlayManager>()!;
        // With 0 the first page stays open, with 3 Next is tapped three times; one Escape must
        // close either.
        for (var i = 0; i < nexts; i++) h.TapButton("Next");
        Assert.True(pages.IsActiveAndEnabled);
        recorder.Played.Clear();

        h.PressKey(Key.Escape);
        Assert.False(guard.IsAsking);
        Assert.False(pages.SceneObject.ActiveSelf);
        Assert.Equal(["button"], recorder.Played);
        h.PressKey(Key.Escape);
        Assert.True(guard.IsAsking);
    }
}
