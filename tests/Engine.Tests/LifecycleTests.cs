/*
 * Pins down when the engine calls a behaviour's methods and what parenting, activation and
 * destruction do to that order. Probes write their id and the method's name to one shared list,
 * and a test takes and clears that list after each action, so a comparison covers exactly what
 * happened since the last one. Calls made directly by an action are checked before the next Step,
 * while per-frame calls and deferred destruction are checked after it. The closing tests cover
 * world and local poses and templates.
 */
using System.Numerics;

namespace Engine.Tests;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Static, since the nested behaviours have no link to the test instance; the constructor
    /// empties it for each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Awake runs inside AddComponent, before the caller holds the probe. The id is therefore
        /// left here first and copied by the field initialiser, so that even Awake is logged under
        /// it.
        /// </summary>
        public static string NextId = "p";
        /// <summary>
        /// Off unless a test also sets the fixed step to one frame, because otherwise the number of
        /// fixed steps in a frame would blur the expected lists.
        /// </summary>
        public static bool LogFixed;
        public string Id = NextId;
        /// <summary>
        /// Runs after Update has been logged, so whatever it causes comes later in the list.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Calls.Add(Id + ".Awake");
        protected override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected override void Start() => Calls.Add(Id + ".Start");
        protected override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected override void FixedUpdate() { if (LogFixed) Calls.Add(Id + ".FixedUpdate"); }
        protected override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    public LifecycleTests()
    {
        Calls.Clear();
        Probe.NextId = "p";
        Probe.LogFixed = false;
    }

    /// <summary>
    /// Sets the id just for this one creation and then restores "p", so probes added directly keep
    /// the default.
    /// </summary>
    private static Probe Add(SceneObject o, string id)
    {
        Probe.NextId = id;
        var p = o.AddComponent<Probe>();
        Probe.NextId = "p";
        return p;
    }

    /// <summary>
    /// Copies before clearing, so the returned list isn't emptied along with the shared one.
    /// </summary>
    private static List<string> Take()
    {
        var l = Calls.ToList();
        Calls.Clear();
        return l;
    }

    [Fact]
    public void Calls_ComeInOrder_AndNeverTwice()
    {
        Time.FixedDeltaTime = Frame; // one fixed step per frame
        Probe.LogFixed = true;
        var p = Make("o").AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Take());
        Step();
        Assert.Equal(["p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate"], Take());
        Step();
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate"], Take());
        // Both switches act at once without a frame, and enabling again doesn't bring a second
        // Start.
        p.Enabled = false;
        p.Enabled = true;
        Assert.Equal(["p.OnDisable", "p.OnEnable"], Take());
        // Destroying only marks the object: it still gets a full frame, and OnDisable and
        // OnDestroy follow after LateUpdate.
        SceneObject.Destroy(p.SceneObject);
        Assert.Empty(Take());
        Step();
        Assert.Equal(["p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy"], Take());
        Step();
        // Destroying what is already gone must do nothing, so no call shows up twice.
        SceneObject.Destroy(p.SceneObject);
        Step();
        Assert.Empty(Take());
    }

    private class LateOnly : Behaviour
    {
        public string Id = "";
        protected override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
    }

    /// <summary>Gets its LateUpdate from the class above.</summary>
    private sealed class InheritsLate : LateOnly { }

    private sealed class FixedOnly : Behaviour
    {
        protected override void FixedUpdate() => Calls.Add("fixed.FixedUpdate");
    }

    /// <summary>Hides the loop's Update instead of overriding it: the loop never calls it.</summary>
    private sealed class HidesUpdate : Behaviour
    {
        public new void Update() => Calls.Add("hides.Update");
    }

    [Fact]
    public void EachPhase_CallsWhatItsClassOverrides_InRegistrationOrder()
    {
        Time.FixedDeltaTime = Frame; // one fixed step per frame
        Probe.LogFixed = true;
        Add(Make("a"), "a");
        Make("late").AddComponent<LateOnly>().Id = "late";
        Make("inherits").AddComponent<InheritsLate>().Id = "inherits";
        Make("hides").AddComponent<HidesUpdate>();
        Make("fixed").AddComponent<FixedOnly>();
        Add(Make("b"), "b");
        // Drops the Awake and OnEnable entries made while the objects were added.
        Take();
        Step();
        // A phase runs through all behaviours before the next one begins. Within it the order is
        // that of registration, whether the override is the class's own or inherited, and the
        // hidden Update doesn't appear.
        Assert.Equal(["a.Start", "b.Start", "a.FixedUpdate", "fixed.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update",
            "a.LateUpdate", "late.LateUpdate", "inherits.LateUpdate", "b.LateUpdate"], Take());
        // One added later comes after the others in every phase, from its first frame on.
        Make("c").AddComponent<LateOnly>().Id = "c";
        Step();
        Assert.Equal(["a.FixedUpdate", "fixed.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update",
            "a.LateUpdate", "late.LateUpdate", "inherits.LateUpdate", "b.LateUpdate", "c.LateUpdate"], Take());
    }

    [Fact]
    public void AddedDuringUpdate_StartsNextFrame_BeforeItsFirstUpdate()
    {
        var host = Add(Make("host"), "host");
        Step();
        Take();
        // The hook clears itself first, so just one probe is added. That probe wakes at once but
        // gets neither Start nor LateUpdate in the frame that created it.
        host.OnUpdate = h => { h.OnUpdate = null; Add(h.SceneObject, "late"); };
        Step();
        Assert.Equal(["host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate"], Take());
        Step();
        Assert.Equal(["late.Start", "host.Update", "late.Update", "host.LateUpdate", "late.LateUpdate"], Take());
    }

    [Fact]
    public void InactiveObject_WaitsForActivation_ThenAwakes()
    {
        var parent = Make("parent");
        // With an inactive parent even Awake is held back; it comes during the parent's
        // SetActive(true), not in the next frame.
        parent.SetActive(false);
        var p = Make("child", parent: parent.Transform).AddComponent<Probe>();
        Step(3);
        Assert.Empty(Take());
        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], Take());
        Step();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], Take());
        Assert.True(p.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_DisablesBehaviours_AndStopsTheirUpdates(bool viaParent)
    {
        var parent = Make("parent");
        var p = Make("child", parent: parent.Transform).AddComponent<Probe>();
        Step();
        Take();
        (viaParent ? parent : p.SceneObject).SetActive(false);
        // OnDisable comes during SetActive itself, and it makes no difference whether the object
        // or its parent was switched off.
        Assert.Equal(["p.OnDisable"], Take());
        Assert.False(p.IsActiveAndEnabled);
        Step(2);
        Assert.Empty(Take());
        (viaParent ? parent : p.SceneObject).SetActive(true);
        // Coming back gives OnEnable but no second Awake.
        Assert.Equal(["p.OnEnable"], Take());
    }

    [Fact]
    public void DisabledBehaviour_IsAwokenButNotEnabled_AndStartsWhenEnabled()
    {
        var o = Make("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        // Switched off before the object is activated, so Awake runs without OnEnable. OnEnable
        // comes when it is enabled, and Start with the step after that.
        p.Enabled = false;
        o.SetActive(true);
        Assert.Equal(["p.Awake"], Take());
        Step();
        Assert.Empty(Take());
        p.Enabled = true;
        Step();
        Assert.Equal(["p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], Take());
    }

    [Fact]
    public void DestroyDuringUpdate_IsDeferredToTheEndOfTheFrame()
    {
        var a = Add(Make("a"), "a");
        var b = Add(Make("b"), "b");
        Step();
        Take();
        // Although a runs first, b still finishes the frame's Update and LateUpdate before it
        // goes.
        a.OnUpdate = _ => SceneObject.Destroy(b.SceneObject);
        Step();
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy"], Take());
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("b"));
    }

    [Fact]
    public void DestroyingAParent_DestroysChildren_AndDelayedDestroyWaitsScaledTime()
    {
        var parent = Make("parent");
        var child = Make("child", parent: parent.Transform).AddComponent<Probe>();
        SceneObject.Destroy(parent, 0.5f);
        // 27 frames here and 6 more below put the 0.5 second delay between the two checks, at 0.45
        // and 0.55 seconds.
        RunFor(0.45f);
        Assert.False(child.IsDestroyed);
        RunFor(0.1f);
        Assert.True(child.IsDestroyed);
        Assert.True(parent.IsDestroyed);
        Assert.Contains("p.OnDestroy", Calls);
    }

    [Fact]
    public void Reparenting_UnderAnInactiveParent_Disables()
    {
        var off = Make("off");
        off.SetActive(false);
        var p = Make("o").AddComponent<Probe>();
        Take();
        // The active state follows the new parent at once, so OnDisable comes now and OnEnable
        // when the object is back at the root.
        p.Transform.SetParent(off.Transform);
        Assert.Equal(["p.OnDisable"], Take());
        p.Transform.SetParent(null);
        Assert.Equal(["p.OnEnable"], Take());
    }

    [Fact]
    public void SetParent_KeepsWorldPose_OrLocalWhenAsked()
    {
        var parent = Make("parent", new Vector3(2, 0, 0));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var a = Make("a", new Vector3(4, 2, 0));
        // Keeps the world position by working out a new local one: (4 - 2) / 2 = 1 across and 2 /
        // 2 = 1 up.
        a.Transform.SetParent(parent.Transform);
        Assert.Equal(new Vector3(4, 2, 0), a.Transform.Position);
        Assert.Equal(new Vector3(1, 1, 0), a.Transform.LocalPosition);
        var b = Make("b", new Vector3(1, 1, 0));
        // With false the local position stays (1, 1, 0), so the object moves in the world to 1 * 2
        // + 2 = 4 and 1 * 2 = 2.
        b.Transform.SetParent(parent.Transform, false);
        Assert.Equal(new Vector3(4, 2, 0), b.Transform.Position);
    }

    [Fact]
    public void Templates_MakeFreshTrees_UnderTheGivenParent()
    {
        // The builder runs again for each Instantiate, so two copies share no objects, and it has
        // to attach its root to the parent it is given.
        var template = new Template("Card", parent =>
        {
            var o = new SceneObject("Card", parent);
            new SceneObject("Face", o.Transform);
            o.AddComponent<Probe>();
            return o;
        });
        var table = Make("table");
        var a = template.Instantiate(table.Transform);
        var b = SceneObject.Instantiate(template, new Vector3(1, 2, 0), table.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, table.Transform.ChildCount);
        Assert.Equal("Face", b.Transform.GetChild(0).Name);
        // The table stands at the origin without scaling, so world and local position are the same
        // here.
        Assert.Equal(new Vector3(1, 2, 0), b.Transform.Position);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Awake", "p.OnEnable"], Take());
    }
}
