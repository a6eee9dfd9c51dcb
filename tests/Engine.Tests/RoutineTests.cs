/*
 * Checks how routines, delayed calls and invokes by name run over simulated frames. Most tests
 * make a Host, start the Steps iterator with the waits under test, move the clock with Step or
 * RunFor, and then read the list that Steps fills. A list with one entry means the routine still
 * sits at its first wait, and each wait that ends adds one more. A frame is 1/60 s, so 0.5 s is 30
 * frames, and the RunFor times sit a little before or after a due time so that rounding by a frame
 * does not matter.
 */
using System.Collections;
using Engine.Tweening;

namespace Engine.Tests;

public class RoutineTests : EngineFixture
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls;
        public void Ping() { Calls++; Log.Add("Ping@" + Time.FrameCount); }
        /// <summary>
        /// Private, so tests reach it through the string "Hidden"; that a call arrives shows that
        /// the lookup by name also finds non-public methods.
        /// </summary>
        private void Hidden() => Log.Add("Hidden");
        public void Throws() => throw new InvalidOperationException("boom");
    }

    private Host NewHost() => Make("host").AddComponent<Host>();

    /// <summary>
    /// Nothing runs until the first MoveNext, so "start" is logged by StartRoutine and not by the
    /// call to Steps. With n waits a finished run leaves n + 1 entries. A lone literal null would
    /// be taken as the array itself and fail on Length; a single null wait must come from an
    /// expression typed object, as MakeWait returns.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (var i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("after" + i + "@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// Names here are turned into waits by MakeWait, so a new row needs an arm there too, or the
    /// test throws ArgumentException. At 60 frames a second 0.5 s gives 30. The 0 for "endofframe"
    /// is raised to 1 by the test, because a routine started between frames cannot resume before
    /// the next one.
    /// </summary>
    public static TheoryData<string, int> WaitFrames => new()
    {
        // wait, frames until the step after it runs (counted from the frame the routine started in)
        { "null", 1 },
        { "seconds0.5", 30 },
        { "realtime0.5", 30 },
        { "seconds0", 1 },
        { "endofframe", 0 },
    };

    private static object? MakeWait(string name) => name switch
    {
        "null" => null,
        "seconds0.5" => Wait.Seconds(0.5f),
        "realtime0.5" => Wait.Realtime(0.5f),
        "seconds0" => Wait.Seconds(0),
        "endofframe" => Wait.EndOfFrame,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(WaitFrames))]
    public void Waits_ResumeAtTheRightFrame(string wait, int frames)
    {
        var h = NewHost();
        Step();
        var start = Time.FrameCount;
        var log = new List<string>();
        h.StartRoutine(Steps(log, MakeWait(wait)));
        Assert.Equal(["start"], log);
        // The cap of 100 frames makes a wait that never ends fail on the missing log[1] instead of
        // hanging the run.
        for (var i = 0; i < 100 && log.Count < 2; i++) Step();
        // A routine started between frames belongs to the next one (frame start+1 is the first stepped).
        Assert.Equal("after0@" + (start + Math.Max(1, frames)), log[1]);
    }

    [Fact]
    public void StartRoutine_RunsToTheFirstWaitAtOnce_AndRoutinesStartedInUpdateWaitAFrame()
    {
        var h = NewHost();
        var log = new List<string>();
        h.StartRoutine(Steps(log, null, null));
        Assert.Equal(["start"], log);
        Step();
        Assert.Equal(2, log.Count);
        Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void FixedStep_WaitsForAPhysicsStep()
    {
        var h = NewHost();
        var log = new List<string>();
        var fixedSteps = 0;
        var counter = Make("counter").AddComponent<FixedCounter>();
        counter.OnFixed = () => fixedSteps++;
        Step();
        // The routine starts after the counter has run a frame, and the count is taken before the
        // next one, so an increase can come only from steps made during the wait.
        h.StartRoutine(Steps(log, Wait.FixedStep));
        var before = fixedSteps;
        for (var i = 0; i < 5 && log.Count < 2; i++) Step();
        Assert.Equal(2, log.Count);
        Assert.True(fixedSteps > before);
    }

    private sealed class FixedCounter : Behaviour
    {
        public Action? OnFixed;
        protected override void FixedUpdate() => OnFixed?.Invoke();
    }

    [Fact]
    public void UntilAndWhile_PollEveryFrame()
    {
        var h = NewHost();
        var flag = false;
        var log = new List<string>();
        // Both waits read the same flag: setting it ends Until and leaves While holding, and
        // clearing it ends While. The routine therefore moves on once per flip.
        h.StartRoutine(Steps(log, Wait.Until(() => flag), Wait.While(() => flag)));
        Step(3);
        Assert.Single(log);
        flag = true;
        Step();
        Assert.Equal(2, log.Count);
        Step(2);
        Assert.Equal(2, log.Count);
        flag = false;
        Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void WaitingOnARoutine_NestedOrByHandle_ResumesWhenItEnds()
    {
        var h = NewHost();
        var log = new List<string>();
        var inner = new List<string>();
        var child = h.StartRoutine(Steps(inner, Wait.Seconds(0.2f)));
        // The first wait is a handle to a routine already running, the second a bare iterator that
        // starts when it is reached. The child ends at about 0.2 s and the nested one at about 0.4
        // s, so the checks at 0.15, 0.25 and 0.5 s see 1, 2 and 3 entries. Both write to inner,
        // which ends with two entries from each.
        h.StartRoutine(Steps(log, child, Steps(inner, Wait.Seconds(0.2f))));
        RunFor(0.15f);
        Assert.Single(log);
        RunFor(0.1f);
        Assert.Equal(2, log.Count);
        Assert.True(child.IsDone);
        RunFor(0.25f);
        Assert.Equal(3, log.Count);
        Assert.Equal(4, inner.Count);
    }

    [Fact]
    public void WaitingOnATween_ResumesWhenItCompletesOrIsKilled()
    {
        var h = NewHost();
        var log = new List<string>();
        var o = Make("o");
        var t1 = o.Transform.TweenMoveX(1, 0.2f);
        var t2 = o.Transform.TweenMoveY(1, 5f);
        // t1 ends by itself within 0.25 s. t2 would last 5 s, so the third entry can come only
        // from the kill.
        h.StartRoutine(Steps(log, t1, t2));
        RunFor(0.25f);
        Assert.Equal(2, log.Count);
        t2.Kill();
        Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void StoppedRoutine_RunsNoFurtherStep_ButTheRoutineItWaitsOnGoesOn()
    {
        var h = NewHost();
        var log = new List<string>();
        var inner = new List<string>();
        var child = h.StartRoutine(Steps(inner, null, null, null));
        var parent = h.StartRoutine(Steps(log, child, null));
        Step();
        // The parent is stopped while it waits on the child. Its log keeps just "start", while the
        // child goes through its three waits to reach four entries.
        parent.Stop();
        Assert.True(parent.IsDone);
        Step(10);
        Assert.Single(log);
        Assert.Equal(4, inner.Count);
        // Stopping from inside its own step.
        var self = new List<string>();
        // Declared before the iterator uses it, and assigned only when StartRoutine returns. The
        // first yield in SelfStop puts off the rest to a later frame; without it, me would still
        // be null at the Stop call.
        RoutineHandle? me = null;
        me = h.StartRoutine(SelfStop());
        IEnumerator SelfStop()
        {
            yield return null;
            self.Add("a");
            // Stop does not cut the body short: it runs on to the next yield, and after that the
            // routine is not resumed, so "never" stays out of the list.
            me!.Stop();
            yield return null;
            self.Add("never");
        }
        Step(3);
        Assert.Equal(["a"], self);
    }

    [Fact]
    public void Pause_HoldsTheRoutine_AndResumeContinues()
    {
        var h = NewHost();
        var log = new List<string>();
        var r = h.StartRoutine(Steps(log, null, null, null));
        Step();
        // One wait has ended by now. Five paused frames add nothing, and one frame after Resume
        // adds exactly one entry, so paused frames are not caught up.
        r.Pause();
        Step(5);
        Assert.Equal(2, log.Count);
        r.Resume();
        Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Routines_StopWhenTheObjectIsDeactivatedOrDestroyed_NotWhenOnlyDisabled()
    {
        var h = NewHost();
        var log = new List<string>();
        var r = h.StartRoutine(Steps(log, null, null, null, null));
        // Disabling the behaviour alone leaves the routine running, so the second entry still
        // arrives; deactivating the object below is what ends it.
        h.Enabled = false;
        Step();
        Assert.Equal(2, log.Count);
        h.Enabled = true;
        h.SceneObject.SetActive(false);
        Step();
        Assert.True(r.IsDone);
        Assert.Equal(2, log.Count);
        h.SceneObject.SetActive(true);
        // Disabled first, then deactivated: the routine is still ended (and says so at once).
        var r3 = h.StartRoutine(Steps(log, null, null));
        // Paused and on a disabled behaviour, this routine has no step due, yet deactivation must
        // mark it done before another frame runs.
        r3.Pause();
        h.Enabled = false;
        h.SceneObject.SetActive(false);
        Assert.True(r3.IsDone);
        h.SceneObject.SetActive(true);
        h.Enabled = true;
        var r2 = h.StartRoutine(Steps(log, null, null));
        SceneObject.Destroy(h.SceneObject);
        Step(3);
        Assert.True(r2.IsDone);
    }

    [Fact]
    public void AFailingRoutineOrCondition_FailsTheFrame_AndIsStopped()
    {
        var h = NewHost();
        var r = h.StartRoutine(FailsLater());
        // The exception passes out of the frame step to the caller. The routine is done
        // afterwards, and the plain Step below shows that later frames run without throwing it
        // again.
        var e = Assert.Throws<InvalidOperationException>(() => Step(2));
        Assert.Equal("boom", e.Message);
        Assert.True(r.IsDone);
        Step();

        // The leading null makes the routine reach the condition inside Step rather than inside
        // StartRoutine, so the error surfaces from the frame.
        var w = h.StartRoutine(Steps(new List<string>(), null, Wait.Until(() => throw new InvalidOperationException("cond"))));
        Assert.Equal("cond", Assert.Throws<InvalidOperationException>(() => Step(2)).Message);
        Assert.True(w.IsDone);

        // A routine that throws before its first wait throws out of StartRoutine itself.
        Assert.Throws<InvalidOperationException>(() => h.StartRoutine(FailsAtOnce()));
    }

    private static IEnumerator FailsLater()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    private static IEnumerator FailsAtOnce()
    {
        // As this is an iterator, calling it throws nothing; the exception comes on the first
        // MoveNext, which StartRoutine makes.
        throw new InvalidOperationException("at once");
#pragma warning disable CS0162 // the yield makes this an iterator
        yield break;
#pragma warning restore CS0162
    }

    [Fact]
    public void AfterAndNextFrame_RunOnce()
    {
        var h = NewHost();
        var after = 0;
        var next = 0;
        h.After(0.5f, () => after++);
        h.NextFrame(() => next++);
        Step();
        Assert.Equal(1, next);
        // With the single Step before it this comes to about 0.47 s, just short of the 0.5 s
        // delay; the next 0.1 s passes it.
        RunFor(0.45f);
        Assert.Equal(0, after);
        RunFor(0.1f);
        Assert.Equal(1, after);
        RunFor(1f);
        Assert.Equal(1, after);
        Assert.Equal(1, next);
    }

    [Fact]
    public void Invoke_ByName_Fires_Repeats_AndCancels()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.5f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        RunFor(0.45f);
        Assert.Equal(0, h.Calls);
        RunFor(0.1f);
        Assert.Equal(1, h.Calls);
        Assert.False(h.IsInvoking(nameof(Host.Ping)));

        h.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.25f);
        RunFor(0.65f); // 0.1, 0.35, 0.6
        // One call from the single Invoke above plus three from the repeats.
        Assert.Equal(4, h.Calls);
        h.CancelInvoke(nameof(Host.Ping));
        RunFor(1f);
        Assert.Equal(4, h.Calls);

        // A zero delay does not call at once: this one is still pending when CancelInvoke, given
        // no name, drops it together with the Ping.
        h.Invoke("Hidden", 0);
        h.Invoke(nameof(Host.Ping), 0.2f);
        h.CancelInvoke();
        RunFor(0.5f);
        Assert.Equal(4, h.Calls);
        Assert.DoesNotContain("Hidden", h.Log);
        h.Invoke("Hidden", 0);
        Step();
        Assert.Contains("Hidden", h.Log);
    }

    [Fact]
    public void Invoke_AnUnknownMethodIsLogged_AFailingOneFailsTheFrame()
    {
        var h = NewHost();
        // The unknown name is reported during the Invoke call, as the log is read before any frame
        // runs. The failing method below throws from Step instead, when it is called.
        h.Invoke("Missing", 0);
        Assert.Contains(Engine.Log.Lines, l => l.Contains("Missing"));
        h.Invoke(nameof(Host.Throws), 0);
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => Step()).Message);
    }

    [Fact]
    public void Invoke_IsCancelledWhenTheBehaviourIsDestroyed()
    {
        var h = NewHost();
        h.Invoke(nameof(Host.Ping), 0.1f);
        // Destroys the component and not its object. Calls is a plain field, so it can still be
        // read afterwards.
        Component.Destroy(h);
        RunFor(0.5f);
        Assert.Equal(0, h.Calls);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledTime_NotRealTime()
    {
        var h = NewHost();
        var o = Make("o");
        var scaled = new List<string>();
        var real = new List<string>();
        h.StartRoutine(Steps(scaled, Wait.Seconds(0.2f)));
        h.StartRoutine(Steps(real, Wait.Realtime(0.2f)));
        h.Invoke(nameof(Host.Ping), 0.1f);
        var frozen = o.Transform.TweenMoveX(1, 0.2f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time, so it finishes during the freeze,
        // while the one on "o" stays at its start.
        var free = Make("p").Transform.TweenMoveX(1, 0.2f).SetEase(Ease.Linear).SetUpdate(true);
        Time.TimeScale = 0;
        RunFor(0.5f);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Assert.Equal(0, h.Calls);
        Assert.Equal(0f, o.Transform.Position.X);
        Assert.True(frozen.IsPlaying);
        Assert.False(free.IsActive);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(Frame, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 1;
        // The freeze used up none of the scaled delays, so 0.25 s at normal speed is enough for
        // the 0.2 s wait and tween and the 0.1 s invoke.
        RunFor(0.25f);
        Assert.Equal(2, scaled.Count);
        Assert.Equal(1, h.Calls);
        Assert.Equal(1f, o.Transform.Position.X);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1048576.0 + 0.3)]      // past 2^20 s: a float clock no longer moves by a 1/60 s step
    [InlineData(6 * 24 * 3600.0)]      // about six days of uptime in a window
    public void TimedWaits_EndOnTime_HoweverLongTheProgramHasRun(double start)
    {
        // The clock is set before anything is created or timed, so start times are taken from the
        // large value. The frame count still begins at 0, which is why the log can name absolute
        // frames: 30, then 60 more to 90, then 120 more to 210.
        Time.StartAt(start);
        var host = NewHost();
        var log = new List<string>();
        host.StartRoutine(Steps(log, Wait.Seconds(0.5f), Wait.Realtime(1f), Wait.Seconds(2f)));
        host.Invoke(nameof(Host.Ping), 1f);
        RunFor(0.5f);
        Assert.Contains("after0@30", log);
        RunFor(3.1f);
        Assert.Equal(["start", "after0@30", "after1@90", "after2@210"], log);
        Assert.Equal(1, host.Calls);
        // The clock itself runs at the right rate: 600 frames are 10 s to well under a frame.
        var before = Time.SimulationTime;
        Step(600);
        Assert.Equal(10.0, Time.SimulationTime - before, 1e-6);
        // 0.5 s and 3.1 s make the 216 frames run before the 600, so 13.6 s have passed since
        // start.
        Assert.Equal(10.0 + 216 / 60.0, Time.UnscaledTime - start, 1e-6);
    }
}
