/*
 * Makes game code throw at the places where the engine calls it: behaviour phases, tweens, clicks,
 * routines, wait conditions, invoked methods and scene builders. In each case the error must end
 * up in the log while the rest of the frame carries on. The tests depend on the static
 * ExceptionsAreFatal flag being off, which the constructor sees to and Dispose undoes.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The app's mode: game code that throws is logged and the frame goes on.</summary>
public class FaultTests : EngineFixture
{
    /// <summary>
    /// The fixture's constructor runs first and turns the flag on, so it has to be switched off
    /// here, after it.
    /// </summary>
    public FaultTests() => EngineLoop.ExceptionsAreFatal = false;

    /// <summary>
    /// The flag is static, so it is turned back on for the tests that expect a throw to surface.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        EngineLoop.ExceptionsAreFatal = true;
    }

    /// <summary>
    /// Throws from the one phase named in Where and is harmless when that is empty. Updates is
    /// raised before the throw, so it counts calls, not successes.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public string Where = "";
        public int Updates;
        protected override void Start() { if (Where == "Start") throw new InvalidOperationException("in Start"); }
        protected override void Update() { Updates++; if (Where == "Update") throw new InvalidOperationException("in Update"); }
        protected override void LateUpdate() { if (Where == "LateUpdate") throw new InvalidOperationException("in LateUpdate"); }
        protected override void OnDisable() { if (Where == "OnDisable") throw new InvalidOperationException("in OnDisable"); }
        protected override void OnDestroy() { if (Where == "OnDestroy") throw new InvalidOperationException("in OnDestroy"); }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void AThrowingBehaviour_IsLogged_AndTheOthersRunOn(string where)
    {
        // Created before the good one, so in a shared phase its failure comes first and would
        // block the other if it weren't contained.
        var bad = Make("bad").AddComponent<Thrower>();
        bad.Where = where;
        var good = Make("good").AddComponent<Thrower>();
        Step(3);
        Assert.Equal(3, good.Updates);
        // Destruction waits for the end of the next step, so the good one still gets its fourth
        // update. The OnDisable and OnDestroy cases throw there, and the object must be destroyed
        // all the same.
        SceneObject.Destroy(bad.SceneObject);
        Step();
        Assert.True(bad.IsDestroyed);
        Assert.Equal(4, good.Updates);
        Assert.Contains(Log.Lines, l => l.Contains("in " + where) && l.Contains("'bad'"));
        Assert.Equal(1, EngineLoop.BehaviourCount);
    }

    [Fact]
    public void AThrowingTween_IsKilled_AndAThrowingClickIsLogged()
    {
        var o = Make("o");
        var calls = 0;
        // The setter throws on its first call. Were the tween kept alive, the twelve frames below
        // would raise the count beyond 1.
        var t = Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("setter"); }, 1f, 1f);
        var fine = o.Transform.TweenMoveX(1, 0.1f);
        RunFor(0.2f);
        Assert.Equal(1, calls);
        Assert.False(t.IsActive);
        Assert.Equal(1f, o.Transform.Position.X);

        var canvas = Make("c").AddComponent<Canvas>();
        var b = Make("b", parent: canvas.Transform);
        b.AddComponent<Image>().RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        b.AddComponent<Button>().OnClick.AddListener(() => throw new InvalidOperationException("click"));
        // Has to hit the 100 by 100 button anchored at the canvas's middle, or the throwing
        // listener would not run.
        TapScreen(new Vector2(270, 480));
        Step();
        Assert.Contains(Log.Lines, l => l.Contains("click"));
    }

    private sealed class Runner : Behaviour
    {
        public int Calls;
        public void Ping() => Calls++;
        public void Throws() => throw new InvalidOperationException("boom in Throws");
    }

    /// <summary>
    /// Waits a frame before throwing, so the failure happens in the engine's loop and not inside
    /// StartRoutine.
    /// </summary>
    private static IEnumerator DealRoutine()
    {
        yield return null;
        throw new InvalidOperationException("boom in the deal");
    }

    [Fact]
    public void AFailingRoutineOrCondition_IsLoggedOnceWithItsName_AndStopped()
    {
        var owner = Make("dealer").AddComponent<Runner>();
        var r = owner.StartRoutine(DealRoutine());
        var w = owner.StartRoutine(WaitsOn(() => throw new InvalidOperationException("cond")));
        // Five frames give a failing routine time to be resumed again, so the single log line
        // below shows that it was stopped.
        Step(5);
        Assert.True(r.IsDone);
        Assert.True(w.IsDone);
        Assert.Single(Log.Lines, l => l.Contains("boom in the deal"));
        Assert.Contains(Log.Lines, l => l.StartsWith("Routine DealRoutine of Runner on 'dealer' failed", StringComparison.Ordinal));
        // The log tells a failing condition from a failing routine body, although both belong to
        // the same routine.
        Assert.Contains(Log.Lines, l => l.StartsWith("Routine WaitsOn wait condition of Runner on 'dealer' failed", StringComparison.Ordinal) && l.Contains("cond"));

        static IEnumerator WaitsOn(Func<bool> condition)
        {
            yield return null;
            yield return Wait.Until(condition);
        }
    }

    [Fact]
    public void AFailingInvokedMethod_IsLogged_AndOthersStillRun()
    {
        var h = Make("host").AddComponent<Runner>();
        // Due at the same time as Ping and queued ahead of it, so Ping has to run after the
        // failure.
        h.Invoke(nameof(Runner.Throws), 0);
        h.Invoke(nameof(Runner.Ping), 0);
        Step();
        Assert.Equal(1, h.Calls);
        Assert.Contains(Log.Lines, l => l.Contains("Invoked method Runner.Throws failed") && l.Contains("boom in Throws"));
    }

    [Fact]
    public void AFailingSceneBuild_IsLogged_AndTheSceneStillLoads()
    {
        // Throws with one object already made, so the load has to finish with a half-built scene.
        SceneManager.Register("Broken", 5, _ => { new SceneObject("made"); throw new InvalidOperationException("in the build"); });
        SceneManager.LoadScene("Broken");
        Step();
        Assert.Equal("Broken", SceneManager.GetSceneAt(0).Name);
        Assert.Contains(Log.Lines, l => l.Contains("Building scene 'Broken' failed") && l.Contains("in the build"));
    }
}
