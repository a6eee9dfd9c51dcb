using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests;

/// <summary>The app's mode: game code that throws is logged and the frame goes on.</summary>
public class FaultTests : EngineFixture
{
    public FaultTests() => EngineLoop.ExceptionsAreFatal = false;

    public override void Dispose()
    {
        base.Dispose();
        EngineLoop.ExceptionsAreFatal = true;
    }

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
        var bad = Make("bad").AddComponent<Thrower>();
        bad.Where = where;
        var good = Make("good").AddComponent<Thrower>();
        Step(3);
        Assert.Equal(3, good.Updates);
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
        TapScreen(new Vector2(270, 480));
        Step();
        Assert.Contains(Log.Lines, l => l.Contains("click"));
    }
}
