/*
 * Runs the game's small animation and helper components inside a booted harness and checks where
 * they start, how they move and how they end. Every test boots the harness before creating its
 * objects, then advances frames with Step, RunFor or RunUntil, which gives up after a time limit.
 * Order matters in the setup: several components read the object's scale or position when they are
 * added and use it as their goal, so the transform is set first and the component added after. The
 * end of an action is seen through a callback, a public flag, or the component removing itself.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Host.Tests;

public class ActionTests
{
    /// <summary>
    /// Sets scale and position before returning, so that a component added by the caller finds them
    /// already in place.
    /// </summary>
    private static SceneObject Thing(Vector3 scale, Vector3? position = null)
    {
        var o = new SceneObject("Thing");
        o.Transform.LocalScale = scale;
        o.Transform.LocalPosition = position ?? Vector3.Zero;
        return o;
    }

    [Fact]
    public void BounceAction_OpensWithAnOvershootAndEndsAtItsScale()
    {
        using var h = GameHarness.Boot();
        var o = Thing(new Vector3(2, 2, 1));
        var bounce = o.AddComponent<BounceAction>();
        // Adding the component already collapses the object to zero; the scale it had is kept as
        // the one to open to.
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        var opened = 0;
        var peak = 0f;
        bounce.openCompleteCallback = () => opened++;
        bounce.OpenAction();
        // The condition doubles as a sampler: it records the largest scale on each check, which
        // catches an overshoot that is gone by the time the callback runs.
        Assert.True(h.RunUntil(() => { peak = MathF.Max(peak, o.Transform.LocalScale.X); return opened > 0; }, 3));
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        // The overshoot is a fixed 0.15 on top of the final scale, 2 + 0.15, not a percentage,
        // which would give 2.3 here.
        Assert.Equal(2.15f, peak, 3);
        // Further frames after the end would reveal a callback that fires more than once.
        h.Step(30);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void BounceAction_ClosingAPanelNeverOpened_StillBouncesAndCallsBack()
    {
        using var h = GameHarness.Boot();
        var o = Thing(Vector3.One);
        var bounce = o.AddComponent<BounceAction>();
        var closed = 0;
        var peak = 0f;
        bounce.closeCompleteCallback = () => closed++;
        // OpenAction was not called, so the object is still collapsed. Closing must nevertheless
        // run the whole bounce, peak at 1 + 0.15 and report back, or a caller waiting for the
        // callback would hang.
        bounce.CloseAction();
        Assert.True(h.RunUntil(() => { peak = MathF.Max(peak, o.Transform.LocalScale.X); return closed > 0; }, 3));
        Assert.Equal(1.15f, peak, 3);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.False(bounce.scalingToStart);
    }

    [Fact]
    public void BounceAction_EnabledTwiceBeforeOpening_KeepsItsScaleAndCallsBack()
    {
        using var h = GameHarness.Boot();
        var o = Thing(new Vector3(1.5f, 1.5f, 1));
        var bounce = o.AddComponent<BounceAction>();
        // Enabling again happens while the scale is zero. Reading the goal afresh at this point
        // would store zero and the panel would open to nothing.
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), bounce.endScale);
        var opened = false;
        bounce.openCompleteCallback = () => opened = true;
        bounce.OpenAction();
        Assert.True(h.RunUntil(() => opened, 3));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), o.Transform.LocalScale);
    }

    [Fact]
    public void MoveToAction_WithoutDelay_StartsNextFrameAndRemovesItselfOnArrival()
    {
        using var h = GameHarness.Boot();
        var o = Thing(Vector3.One, new Vector3(1, 2, 0));
        var move = o.AddComponent<MoveToAction>();
        // The goal (1, 2, 0) was taken when the component was added; moving the object now only
        // chooses where the travel starts.
        o.Transform.LocalPosition = new Vector3(-3, -4, 0);
        var arrived = 0;
        move.completeCallback = () => arrived++;
        move.StartAction();
        h.Step(2);
        Assert.NotEqual(new Vector3(-3, -4, 0), o.Transform.LocalPosition);
        Assert.True(h.RunUntil(() => arrived > 0, 3));
        // The squared distance limit of 1e-10 allows an error of 0.00001 units.
        Assert.True(Vector3.DistanceSquared(new Vector3(1, 2, 0), o.Transform.LocalPosition) < 1e-10f);
        // The callback comes before the component is gone, so one more frame is run before looking
        // for it.
        h.Step();
        Assert.Null(o.GetComponent<MoveToAction>());
        Assert.Equal(1, arrived);
    }

    [Fact]
    public void MoveToAction_WaitsForItsDelay()
    {
        using var h = GameHarness.Boot();
        var o = Thing(Vector3.One, new Vector3(1, 0, 0));
        var move = o.AddComponent<MoveToAction>();
        move.delay = 0.5f;
        o.Transform.LocalPosition = Vector3.Zero;
        move.StartAction();
        // 0.45 seconds is just short of the 0.5 delay; the 0.2 added below brings the total to
        // 0.65, past it.
        h.RunFor(0.45f);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        h.RunFor(0.2f);
        Assert.NotEqual(Vector3.Zero, o.Transform.LocalPosition);
    }

    [Fact]
    public void FlipXAction_TurnsFromMinusOneToItsScaleAndRemovesItself()
    {
        using var h = GameHarness.Boot();
        var o = Thing(new Vector3(0.8f, 0.8f, 1));
        var flip = o.AddComponent<FlipXAction>();
        // Takes effect on adding, before StartAction: x is mirrored and y goes to 1, so the 0.8
        // scale is visible again only at the end.
        Assert.Equal(new Vector3(-1, 1, 1), o.Transform.LocalScale);
        flip.StartAction();
        // No callback is used here; the component's disappearance is the sign that the turn has
        // finished.
        Assert.True(h.RunUntil(() => o.GetComponent<FlipXAction>() is null, 3));
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), o.Transform.LocalScale);
    }

    [Fact]
    public void MessageAction_PopsUpToItsScaleAndStops()
    {
        using var h = GameHarness.Boot();
        var o = Thing(new Vector3(1.2f, 1.2f, 1));
        var message = o.AddComponent<MessageAction>();
        message.StartAction();
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
        // scalingToEnd has to be true as soon as StartAction returns, otherwise this wait would
        // end at once with the scale still zero.
        Assert.True(h.RunUntil(() => !message.scalingToEnd, 3));
        Assert.Equal(new Vector3(1.2f, 1.2f, 1), o.Transform.LocalScale);
    }

    /// <summary>
    /// The swing is 5 units for an object with a RectTransform under a canvas and 0.005 for a plain
    /// one. From (1, 1) the far end lies to the upper left, for example (-4, 6) in the UI case.
    /// </summary>
    [Theory]
    [InlineData(false, 0.005f)]
    [InlineData(true, 5f)]
    public void PointingAction_BobsDiagonallyBetweenItsTwoEnds(bool ui, float offset)
    {
        using var h = GameHarness.Boot();
        SceneObject o;
        if (ui)
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            o = new SceneObject("Hand", canvas.Transform);
            o.AddComponent<RectTransform>();
        }
        else o = new SceneObject("Hand");
        // Must precede adding the component, which works out endPos from the current position.
        o.Transform.LocalPosition = new Vector3(1, 1, 0);
        var pointing = o.AddComponent<PointingAction>();
        Assert.Equal(new Vector3(1 - offset, 1 + offset, 0), pointing.endPos);
        var minX = 1f;
        var turns = 0;
        var was = pointing.movingToStartPos;
        for (var i = 0; i < 120; i++)
        {
            h.Step();
            minX = MathF.Min(minX, o.Transform.LocalPosition.X);
            // A change of the direction flag counts as one turn. The 120 frames make two seconds,
            // so four turns mean a one-way swing of about half a second at most.
            if (pointing.movingToStartPos != was) { turns++; was = pointing.movingToStartPos; }
        }
        Assert.Equal(1 - offset, minX, 5);
        Assert.True(turns >= 4, $"only {turns} turns in two seconds");
    }

    [Fact]
    public void CardWobbleAction_RocksThroughItsTargetsAndSettles()
    {
        using var h = GameHarness.Boot();
        var card = new SceneObject("Card");
        var face = new SceneObject("Face", card.Transform);
        new SceneObject("Pivot", face.Transform).Transform.LocalPosition = new Vector3(0, -1, 0);
        // Wobble is handed the card but puts the component on its child, which is why the checks
        // below look at face.
        var wobble = CardWobbleAction.Wobble(card)!;
        float max = 0, min = 0;
        Assert.True(h.RunUntil(() =>
        {
            // Z of the rotation is the quaternion part, the sine of half the angle, not degrees:
            // 0.08 to 0.125 is roughly 9 to 14 degrees.
            var z = face.Transform.LocalRotation.Z;
            max = MathF.Max(max, z);
            min = MathF.Min(min, z);
            return face.GetComponent<CardWobbleAction>() is null;
        }, 3));
        // Each frame turns a fixed step, so a swing ends up to one step past its target.
        Assert.InRange(max, 0.08f, 0.125f);
        Assert.InRange(min, -0.12f, -0.075f);
        // Position is checked as well as angle, so that the card face does not end up shifted
        // after rocking.
        Assert.Equal(Vector3.Zero, face.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, face.Transform.LocalEulerAngles);
        Assert.True(wobble.IsDestroyed);
    }

    [Fact]
    public void CardWobbleAction_ASecondWobble_RestartsFromTheFirstTarget()
    {
        using var h = GameHarness.Boot();
        var card = new SceneObject("Card");
        var face = new SceneObject("Face", card.Transform);
        var first = CardWobbleAction.Wobble(card)!;
        // Waits until the first wobble is well under way, so that starting again at index 0 is a
        // visible change.
        Assert.True(h.RunUntil(() => first.currentWobbleTargetIndex >= 2, 2));
        var second = CardWobbleAction.Wobble(card)!;
        Assert.Equal(0, second.currentWobbleTargetIndex);
        // The replaced component may linger until the frame ends; after this step only the new one
        // may remain.
        h.Step();
        Assert.Same(second, Assert.Single(face.GetComponents<CardWobbleAction>()));
        // The first target turns the face in the positive direction, so a restarted wobble must
        // lean that way after one frame.
        Assert.True(face.Transform.LocalRotation.Z > 0);
    }

    [Fact]
    public void FadeLoopAction_PulsesTheSpriteForEver()
    {
        using var h = GameHarness.Boot();
        var o = new SceneObject("Glow");
        var sr = o.AddComponent<SpriteRenderer>();
        o.AddComponent<FadeLoopAction>();
        Assert.Equal(0, sr.Color.A);
        // It changes at the idle decorations' pace, so each half second around a turn shows the turn.
        (float Min, float Max) Span(float seconds)
        {
            float min = 1, max = 0;
            for (var t = 0f; t < seconds; t += 1f / 60)
            {
                h.Step();
                min = MathF.Min(min, sr.Color.A);
                max = MathF.Max(max, sr.Color.A);
            }
            return (min, max);
        }
        // Skips the start. The windows after it run from 0.75 to 1.25, to 2.25 and to 3.25
        // seconds, and must contain a peak, a low and a peak again. One decimal of tolerance
        // covers turns that fall between frames.
        Span(0.75f);
        Assert.Equal(1, Span(0.5f).Max, 1);
        Assert.Equal(0, Span(1f).Min, 1);
        Assert.Equal(1, Span(1f).Max, 1);
    }

    /// <summary>
    /// The cap starts at 300 itself, so 299 is the last number shown as it is. Negative averages
    /// get their own label, and zero reads "-1".
    /// </summary>
    [Theory]
    [InlineData(60, "60")]
    [InlineData(1, "1")]
    [InlineData(299, "299")]
    [InlineData(300, "> 300")]
    [InlineData(1000, "> 300")]
    [InlineData(-3, "< 0")]
    [InlineData(0, "-1")]
    public void FPSCounter_LabelsTheAverage(int average, string expected)
    {
        using var h = GameHarness.Boot();
        var counter = new SceneObject("Fps").AddComponent<FPSCounter>();
        Assert.Equal(expected, counter.Label(average));
    }

    [Fact]
    public void FPSCounter_ShowsTheFrameRateAndHidesItsLabelUnlessAsked()
    {
        using var h = GameHarness.Boot();
        var o = new SceneObject("Fps");
        // Kept inactive while the component is added, so that showOnBuild is set before the
        // counter comes alive; otherwise it would hide itself like the second one below.
        o.SetActive(false);
        var counter = o.AddComponent<FPSCounter>();
        counter.showOnBuild = true;
        o.SetActive(true);
        h.Step(5);
        Assert.Equal("60", counter.Shown);
        var hidden = new SceneObject("Hidden").AddComponent<FPSCounter>();
        // Without the flag the counter switches off its whole object, not just its text.
        Assert.False(hidden.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ScreenAndWorldFollowers_MeetOnTheSamePoint()
    {
        using var h = GameHarness.Boot();
        var cam = Camera.Main!;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(1.5f, -2f, 0);
        var follower = new SceneObject("Label");
        follower.Transform.Position = new Vector3(0, 0, 7);
        var w2s = follower.AddComponent<WorldToScreenPosition>();
        w2s.referencePoint = target.Transform;
        // Leaves z out of the copy, so the follower keeps its own 7 while x and y come from the
        // projected point.
        w2s.Z = false;
        w2s.Follow();
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.Equal(new Vector3(screen.X, screen.Y, 7), follower.Transform.Position);

        var back = new SceneObject("Back");
        var s2w = back.AddComponent<ScreenToWorldPosition>();
        s2w.referencePoint = follower.Transform;
        // Now y is left out: it stays 0 although the target is at -2, while x must come back to
        // 1.5 after the trip through screen space.
        s2w.Y = false;
        s2w.Follow();
        Assert.Equal(1.5f, back.Transform.Position.X, 3);
        Assert.Equal(0f, back.Transform.Position.Y);
    }

    [Fact]
    public void CamerController_MovesWithTheArrowsWithinItsClamps()
    {
        using var h = GameHarness.Boot();
        var o = new SceneObject("Cam");
        var c = o.AddComponent<CamerController>();
        c.speed = 10;
        c.clampRight = 1;
        h.Pointer.KeyDown(Key.Right);
        h.RunFor(1);
        h.Pointer.KeyUp(Key.Right);
        // At speed 10 a second of travel would reach 10 without the clamp. A frame's step is about
        // 0.17, so the camera may end up to one step beyond the limit of 1.
        Assert.InRange(o.Transform.Position.X, 1f, 1.2f);
        h.Pointer.KeyDown(Key.Space);
        h.Step();
        Assert.Contains("0", Log.Lines);
    }

    [Fact]
    public void CutoutMaskUI_CoversAllButTheHole()
    {
        using var h = GameHarness.Boot();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 50;
        var hole = new SceneObject("Hole", canvas.Transform).AddComponent<RectTransform>();
        // Placed off centre so that the panels around it have unequal sizes.
        hole.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 80), new Vector2(60, 100));
        var overlay = new SceneObject("Overlay", canvas.Transform);
        overlay.AddComponent<RectTransform>().Stretch();
        // The overlay stays inactive until mask is set, so the component has its hole by the time
        // it is enabled.
        overlay.SetActive(false);
        var cutout = overlay.AddComponent<CutoutMaskUI>();
        cutout.mask = hole;
        overlay.SetActive(true);
        h.Step();
        bool Covered(Vector2 screen) => cutout.Panels.Any(p => p.RectTransform.ContainsScreenPoint(screen));
        Assert.False(Covered(hole.ScreenCenter));
        // The hole reaches 50 units sideways and 40 up or down, so 70 to the right and 60
        // vertically both fall outside it. The last check takes a point near the screen's corner.
        Assert.True(Covered(hole.ScreenCenter + new Vector2(70, 0)));
        Assert.True(Covered(hole.ScreenCenter + new Vector2(0, -60)));
        Assert.True(Covered(new Vector2(5, 5)));
    }

    [Fact]
    public void ScreenOrientationAndFrameRateAids_SetTheScreen()
    {
        using var h = GameHarness.Boot();
        var o = new SceneObject("Scene aids");
        o.AddComponent<ScreenOrientationController>().Orientation = ScreenOrientation.LandscapeLeft;
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.Orientation);
        // RefreshRate is static and outlives the test, so the old value is put back in the finally
        // block even when an assertion fails.
        var rate = Screen.RefreshRate;
        try
        {
            Screen.RefreshRate = 120;
            // The target frame rate is taken from the refresh rate when the component is added,
            // hence the 120 set just before.
            o.AddComponent<FPSSetup>();
            Assert.Equal(120, Application.TargetFrameRate);
            SceneObject.Destroy(o);
            // Destruction needs a frame to take effect; after it the target must be back at 30,
            // whatever the refresh rate is.
            h.Step();
            Assert.Equal(30, Application.TargetFrameRate);
        }
        finally { Screen.RefreshRate = rate; }
    }
}
