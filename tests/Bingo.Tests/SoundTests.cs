/*
 * Checks which clip the announcer plays and how the two music tracks trade volume as time runs
 * short. SoundManager holds both tracks, music and speedVolume, and the clock in TimeManager sets
 * off the fade, so the tests place _CurrentTime just above 30 and run the game across it.
 */
using Bingo;
using TestKit;

namespace Bingo.Tests;

public class SoundTests
{
    [Fact]
    public void Announcer_CallsEachBallWithItsOwnClip_AndChecksTheArrayItPlaysFrom()
    {
        using var h = GameHarness.Boot(seed: 51);
        h.StartBingo(Mode.OneCard);
        var sm = SoundManager.Instance!;
        Assert.Equal(75, sm.letterNumbers.Length);
        Assert.All(sm.letterNumbers, Assert.NotNull);
        // Both arguments count from zero: letter 3 is G and number 51 is the ball 52.
        sm.Announcer(3, 51);
        Assert.Equal("G 52", sm.announcer.Clip!.Name);
        // Fewer ball clips than numbers: an index past the ball clips plays nothing (and does not throw).
        sm.letterNumbers = sm.letterNumbers[..10];
        // Stopped first, so that IsPlaying below can be true only if the next call starts a clip.
        sm.announcer.Stop();
        sm.Announcer(2, 40);
        Assert.False(sm.announcer.IsPlaying);
        sm.Announcer(-1, 3);
        Assert.False(sm.announcer.IsPlaying);
    }

    [Fact]
    public void Music_CrossFadesAtThirtySeconds_AndBackWhenTimeIsAddedAboveThirtyFive()
    {
        using var h = GameHarness.Boot(seed: 52);
        h.StartBingo(Mode.OneCard);
        var sm = SoundManager.Instance!;
        var clock = TimeManager.Instance!;
        // After 0.6 seconds the clock stands near 29.9, just past the threshold.
        clock._CurrentTime = 30.5f;
        h.RunFor(0.6f);
        Assert.True(clock.timeAlert);
        h.RunFor(3);
        Assert.Equal((0f, SoundManager.DefaultMusicVolume), (sm.music.Volume, sm.speedVolume.Volume));
        Assert.Equal(TimeManager.AlertColor, clock.clockText!.Color);
        // The clock is near 26.9 here, so ten more seconds bring it to about 36.9, above the 35
        // needed to fade back.
        clock.AddMoreTime(10);
        h.RunFor(3);
        Assert.Equal((SoundManager.DefaultMusicVolume, 0f), (sm.music.Volume, sm.speedVolume.Volume));
        Assert.Equal(TimeManager.AlertColor, clock.clockText.Color);
    }

    [Fact]
    public void Music_Muted_TheThirtySecondCrossFadeDoesNothing()
    {
        using var h = GameHarness.Boot(seed: 53);
        h.StartBingo(Mode.OneCard);
        var sm = SoundManager.Instance!;
        h.TapButton("Pause");
        h.RunFor(0.5f);
        var music = GameHarness.FindAll<Engine.UI.Slider>().Single(s => s.Name == "MusicSlider");
        var rt = music.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        // Drags left by the slider's full width, which from the centre goes past its left end.
        // ScaleFactor turns the canvas width into screen pixels.
        h.DragScreen(rt.ScreenCenter, rt.ScreenCenter - new System.Numerics.Vector2(rt.Size.X * rt.Canvas!.ScaleFactor, 0));
        Assert.Equal(0f, sm.music.Volume);
        h.TapButton("Resume");
        TimeManager.Instance!._CurrentTime = 30.2f;
        h.RunFor(3);
        // Both tracks must stay silent; a fade that ignored the setting would raise the second
        // one.
        Assert.Equal((0f, 0f), (sm.music.Volume, sm.speedVolume.Volume));
        Assert.Equal(0f, Prefs.GetFloat(Prefs.SaveMusic));
    }
}
