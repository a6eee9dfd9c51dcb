/*
 * Drives popups, buttons, the result counter, switches and sliders in a booted game, with
 * simulated taps, presses and drags and with time advanced frame by frame. Each test boots its own
 * harness and then calls Screen, which empties the sound list, builds a themed kit and a canvas,
 * and runs one frame. The theme's sound hook writes into that one static list, so the popup test
 * can compare the sounds in order. This relies on xUnit running the tests of one class one after
 * another.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Host.Tests;

public class UiKitTests
{
    /// <summary>
    /// Counts the overridable hooks apart from the Opened and Closed events, so the popup test can
    /// check that both routes fire once.
    /// </summary>
    private sealed class Recorded : Popup
    {
        public int OpenedCalls, ClosedCalls;
        protected override void OnOpened() => OpenedCalls++;
        /// <summary>
        /// The base call keeps the popup's own closing work, and the count rises only after that
        /// has returned.
        /// </summary>
        protected override void OnClosed() { base.OnClosed(); ClosedCalls++; }
    }

    /// <summary>
    /// Shared by the kits of all tests here, so it must be cleared before a test compares its
    /// contents.
    /// </summary>
    private static readonly List<string> Played = new();

    /// <summary>
    /// PlaySound is bound to Played.Add, so a sound is recorded by name instead of heard. The dim
    /// alpha of 0.6 is the value the popup test expects once the fade is over.
    /// </summary>
    private static UiKit Kit() => new(new UiTheme
    {
        Panel = UiKit.White,
        Button = UiKit.White,
        Dim = new Color(0, 0, 0, 0.6f),
        PlaySound = Played.Add,
    });

    private static (UiKit Ui, Canvas Canvas) Screen(GameHarness h)
    {
        Played.Clear();
        var ui = Kit();
        var canvas = ui.Canvas("Test", 50);
        h.Step();
        return (ui, canvas);
    }

    [Fact]
    public void APopup_OpensAndClosesOnce_WithItsSoundsAndCallbacks()
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var popup = Popup.Create<Recorded>(ui, canvas.Transform, "Popup", new Vector2(400, 300));
        var close = ui.Button(popup.Panel.Transform, "Close", "Close", new Vector2(0.5f, 0), new Vector2(200, 70), new Vector2(0, 60), popup.Close);
        var opened = 0;
        var closed = 0;
        popup.Opened += () => opened++;
        popup.Closed += () => closed++;
        Assert.False(popup.IsOpen);

        popup.Open();
        Assert.True(popup.IsOpen);
        // The sound is recorded within Open itself, before any frame runs, while the Opened event
        // needs frames to pass.
        Assert.Equal(["popup-open"], Played);
        h.WaitFor(() => opened == 1, "the popup to settle open", 2);
        Assert.Equal(Vector3.One, popup.Panel.Transform.LocalScale);
        // Opened tells that the panel has reached full scale. The dim gets its whole fade time
        // before its alpha is compared.
        h.RunFor(Popup.DimFadeSeconds);
        Assert.Equal(0.6f, popup.Dim.Color.A, 3);

        // Two quick taps on Close: the second lands while it is closing and changes nothing.
        h.TapUI(close);
        // This goes in as raw pointer input at the button's centre, with one frame between press
        // and release.
        h.Pointer.Press(close.SceneObject.GetComponent<RectTransform>()!.ScreenCenter);
        h.Step();
        h.Pointer.Release();
        h.WaitFor(() => closed > 0, "the popup to close", 2);
        // Thirty further frames leave time for a second close to show up in the counts below.
        h.Step(30);
        Assert.False(popup.IsOpen);
        Assert.Equal((1, 1, 1, 1), (opened, closed, popup.OpenedCalls, popup.ClosedCalls));
        Assert.Equal(["popup-open", "popup-close"], Played);

        popup.Close(); // not open: nothing happens
        h.Step(30);
        Assert.Equal(1, closed);
        Assert.Equal(2, Played.Count);
    }

    [Fact]
    public void AnOpenPopup_KeepsPressesOffWhatIsUnderIt()
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var clicks = 0;
        var under = ui.Button(canvas.Transform, "Under", "Under", new Vector2(0.5f, 0.5f), new Vector2(200, 80), Vector2.Zero, () => clicks++);
        // The panel is 100 high and moved 300 from the centre, so it spans about 250 to 350, while
        // the button spans -40 to 40. The panel therefore does not cover the button, and the press
        // has to be stopped by another part of the popup.
        var popup = Popup.Create<Popup>(ui, canvas.Transform, "Popup", new Vector2(100, 100), new Vector2(0, 300));
        // Tapping before the popup opens proves that the button works, so an unchanged count later
        // means the press was blocked.
        h.TapUI(under);
        Assert.Equal(1, clicks);
        popup.Open();
        h.Step(20);
        h.TapUI(under);
        Assert.Equal(1, clicks);
    }

    public static TheoryData<float, int> CountCases()
    {
        // Four frame times by five totals give 20 cases. At 0.37 seconds a frame, the 1.3 second
        // line has only about four frames to finish in.
        var data = new TheoryData<float, int>();
        foreach (var dt in new[] { 1 / 30f, 1 / 60f, 1 / 144f, 0.37f })
            foreach (var total in new[] { 0, 1, 7, 1999, 123457 })
                data.Add(dt, total);
        return data;
    }

    [Theory]
    [MemberData(nameof(CountCases))]
    public void TheResultCounter_EndsOnTheExactTotals_AtAnyFrameRate(float dt, int total)
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var a = ui.Label(canvas.Transform, "A", "", 30, Color.White, new Vector2(0.5f, 0.5f), new Vector2(300, 40), Vector2.Zero);
        var b = ui.Label(canvas.Transform, "B", "", 30, Color.White, new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(0, -50));
        var c = ui.Label(canvas.Transform, "C", "", 30, Color.White, new Vector2(0.5f, 0.5f), new Vector2(300, 40), new Vector2(0, -100));
        var counter = canvas.SceneObject.AddComponent<ResultCounter>();
        // Integer division: a total of 7 gives 2 + 11 = 13. A total of 0 still gives 11, so the
        // second and third lines count even when the first has nothing to count.
        var bonus = total / 3 + 11;
        // The third line runs faster over its first 40 units, then at its total a second.
        counter.Line(a, total, 1.3f, n => "Score: " + n).Line(b, bonus, 0.7f, startAt: 0.3f)
            .LineStepped(c, total + bonus, (v, t) => v + t * (total + bonus + (v < 40 ? 150 : 0)));
        var done = 0;
        counter.Done = () => done++;
        counter.Begin();
        // Begin writes the starting value through the line's formatter at once, without waiting
        // for a frame.
        Assert.Equal("Score: 0", a.Content);
        int lastA = 0, lastB = 0, lastC = 0;
        var frames = 0;
        // The cap keeps a counter that never finishes from hanging the test. At 1/144 second a
        // frame, 1000 frames are about 6.9 seconds, well beyond the 3 seconds or so allowed below.
        while (!counter.IsDone && frames < 1000)
        {
            EngineLoop.Step(dt);
            frames++;
            // Never backwards, never past the total.
            Assert.InRange(counter.ShownValue(0), lastA, Math.Max(total, 0));
            Assert.InRange(counter.ShownValue(1), lastB, bonus);
            Assert.InRange(counter.ShownValue(2), lastC, total + bonus);
            lastA = counter.ShownValue(0);
            lastB = counter.ShownValue(1);
            lastC = counter.ShownValue(2);
        }
        Assert.Equal("Score: " + total, a.Content);
        // Lines without a formatter show plain invariant digits, with no group separators: a total
        // of 123457 gives a bonus of 41163.
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Content);
        Assert.Equal((total + bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), c.Content);
        // The bonus starts at 30 % of the score and the last line after it: all end within the three times.
        Assert.InRange(frames * dt, 0, 1.3f + 0.7f + 1f + 2 * dt);
        // One more frame after IsDone, so the callback may come in the finishing frame or the next
        // one, but must have come exactly once.
        EngineLoop.Step(dt);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TheResultCounter_ShowsFractionsOfASlowCount_AndFinishJumpsToTheTotals()
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var label = ui.Label(canvas.Transform, "A", "", 30, Color.White, new Vector2(0.5f, 0.5f), new Vector2(300, 40), Vector2.Zero);
        var counter = canvas.SceneObject.AddComponent<ResultCounter>();
        // Three points over ten seconds at 144 fps: a per-frame step of 0.002 that rounding would lose.
        counter.Line(label, 3, 10f);
        counter.Begin();
        // 720 frames of 1/144 second are 5 of the 10 seconds, so an even count stands near 1.5.
        // The label shows 1, which means the fraction is kept inside but dropped from the text.
        for (var i = 0; i < 144 * 5; i++) EngineLoop.Step(1 / 144f);
        Assert.Equal("1", label.Content);
        // Finish writes the total and sets IsDone without needing another frame.
        counter.Finish();
        Assert.Equal("3", label.Content);
        Assert.True(counter.IsDone);
    }

    [Fact]
    public void ASwitch_FollowsTapsAndCode()
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var heard = new List<bool>();
        var toggle = ui.Toggle(canvas.Transform, "Music", true, new Vector2(0.5f, 0.5f), new Vector2(104, 52), Vector2.Zero, heard.Add);
        var track = (Image)toggle.TargetGraphic!;
        // The knob is the first child of the track. Its horizontal anchor tells the side it rests
        // on: 1 when on, 0 when off.
        var knob = track.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(ui.Theme.SwitchOn, track.Color);
        Assert.Equal(1f, knob.AnchorMin.X);

        h.TapUI(toggle);
        Assert.Equal([false], heard);
        Assert.Equal(ui.Theme.SwitchOff, track.Color);
        Assert.Equal(0f, knob.AnchorMin.X);

        // Setting the value from code must move the visuals but not call back, so the list still
        // holds only the false from the tap.
        toggle.SetIsOnWithoutNotify(true);
        h.Step();
        Assert.Equal([false], heard);
        Assert.Equal(ui.Theme.SwitchOn, track.Color);
    }

    [Fact]
    public void ASlider_IsDraggedToItsEnds()
    {
        using var h = GameHarness.Boot();
        var (ui, canvas) = Screen(h);
        var slider = ui.Slider(canvas.Transform, "Volume", 0.5f, new Vector2(0.5f, 0.5f), new Vector2(300, 30), Vector2.Zero, null);
        var rt = slider.SceneObject.GetComponent<RectTransform>()!;
        var centre = rt.ScreenCenter;
        // Size is in canvas units and the drag in screen pixels, hence the scale factor. At a
        // scale of 1 the half width is 150, and the drags below run 190 pixels, past the end, so
        // the value has to stop at 1 or 0.
        var half = rt.Size.X / 2 * canvas.ScaleFactor;
        h.DragScreen(centre, centre + new Vector2(half + 40, 0));
        Assert.Equal(1f, slider.Value, 3);
        // This drag starts at the centre again, although the value is at 1 by now.
        h.DragScreen(centre, centre - new Vector2(half + 40, 0));
        Assert.Equal(0f, slider.Value, 3);
    }
}
