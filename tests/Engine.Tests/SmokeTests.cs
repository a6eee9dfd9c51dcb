/*
 * Runs one object through its life with a routine, a tween and a UI click, and checks how sorting
 * layers are ranked. Probe writes its callbacks to a list in the order they come, and the tests
 * compare that list or its tail with the expected order.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

public class SmokeTests : EngineFixture
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        /// <summary>
        /// The routine begins in Start, during the first frame, so its 0.5 s wait counts from there
        /// and not from AddComponent.
        /// </summary>
        protected override void Start() { Calls.Add("Start"); StartRoutine(Run()); }
        /// <summary>
        /// Logged once, so that the list stays short enough to compare as a whole after many
        /// frames.
        /// </summary>
        protected override void Update() { if (!Calls.Contains("Update")) Calls.Add("Update"); }
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        private IEnumerator Run() { yield return Wait.Seconds(0.5f); Calls.Add("Waited"); }
    }

    [Fact]
    public void Lifecycle_RoutineTweenAndClick_Work()
    {
        var o = new SceneObject("probe");
        var p = o.AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], p.Calls);
        Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], p.Calls);
        var tw = o.Transform.TweenMove(new Vector3(2, 0, 0), 0.25f);
        var done = false;
        tw.OnComplete(() => done = true);
        // Long enough for both the 0.25 s tween and the 0.5 s wait.
        RunFor(0.6f);
        Assert.Contains("Waited", p.Calls);
        Assert.True(done);
        Assert.Equal(2f, o.Transform.Position.X, 3);

        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<Canvas>();
        var btnObj = new SceneObject("btn", canvasObj.Transform);
        btnObj.AddComponent<Image>();
        btnObj.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        var clicks = 0;
        btnObj.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        TapScreen(new Vector2(270, 480));
        Assert.Equal(1, clicks);
        // Away from the button, which sits around (270, 480), so the count must stay at one.
        TapScreen(new Vector2(20, 20));
        Assert.Equal(1, clicks);

        SceneObject.Destroy(o);
        Step();
        // Destruction disables first: OnDisable is the last entry but one, and OnDestroy closes
        // the list.
        Assert.Equal("OnDestroy", p.Calls[^1]);
        Assert.Equal("OnDisable", p.Calls[^2]);
    }

    [Fact]
    public void SortingLayers_RankAsDeclared_WhicheverIsUsedFirst()
    {
        var early = Make("early").AddComponent<Rendering.SpriteRenderer>();
        early.SortingLayerName = "fx";      // used before the order is declared
        Rendering.SortingLayers.Declare(["moving", "fx"]);
        var later = Make("later").AddComponent<Rendering.SpriteRenderer>();
        later.SortingLayerName = "moving";
        Assert.Equal(["Default", "moving", "fx"], Rendering.SortingLayers.All);
        // Rank follows the declared list: Default 0, moving 1, fx 2. The renderer that asked for
        // "fx" before the declaration must get the new rank too.
        Assert.True(early.SortingLayerOrder > later.SortingLayerOrder);
        Assert.Equal(0, Rendering.SortingLayers.Order("Default"));
        // An undeclared layer still draws (above the declared ones) and says it was not declared.
        Assert.Equal(3, Rendering.SortingLayers.Order("odd"));
        Assert.Contains(Log.Lines, l => l.Contains("'odd' is not declared"));
    }
}
