using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Host.Tests;

/// <summary>The bot pointer, the clip lookup and the game list.</summary>
public class KitTests
{
    [Fact]
    public void TheBotPointer_TapsAndDragsLikeAFinger()
    {
        using var h = GameHarness.Boot();
        var ui = new UiKit(new UiTheme { Panel = UiKit.White, Button = UiKit.White });
        var canvas = ui.Canvas("Test", 50);
        var clicks = 0;
        var button = ui.Button(canvas.Transform, "B", "B", new Vector2(0.5f, 0.5f), new Vector2(200, 80), new Vector2(0, 200), () => clicks++);
        var slider = ui.Slider(canvas.Transform, "S", 0, new Vector2(0.5f, 0.5f), new Vector2(300, 30), Vector2.Zero, null);
        h.Step();
        var pointer = new BotPointer(h.Pointer);
        var held = new List<bool>();
        var holder = new SceneObject("Bot").AddComponent<Probe>();
        holder.Sample = () => held.Add(Input.PointerHeld);

        Routines.Start(null, pointer.TapUI(button, holdFrames: 3));
        h.Step(6);
        Assert.Equal(1, clicks);
        Assert.Equal(3, held.Count(x => x));

        var rt = slider.SceneObject.GetComponent<RectTransform>()!;
        var from = rt.ScreenCenter - new Vector2(rt.Size.X / 2 * canvas.ScaleFactor, 0);
        var to = rt.ScreenCenter + new Vector2(rt.Size.X / 4 * canvas.ScaleFactor, 0);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var drag = Routines.Start(null, pointer.Drag(from, to, steps: 5, pressFrames: 2, holdFrames: 2));
        h.RunUntil(() => drag.IsDone, 2);
        Assert.Equal(0.75f, slider.Value, 2);
        // Even steps, one a frame, all while held: the value only grows.
        Assert.True(values.Count >= 5);
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.False(h.Pointer.Held);
    }

    private sealed class Probe : Behaviour
    {
        public Action? Sample;
        protected override void Update() => Sample?.Invoke();
    }

    [Fact]
    public void BotPointerUntil_StopsWhenTheConditionHolds_OrAtItsLimit()
    {
        using var h = GameHarness.Boot();
        var start = Time.FrameCount;
        var hit = Routines.Start(null, BotPointer.Until(() => Time.FrameCount >= start + 4));
        var capped = Routines.Start(null, BotPointer.Until(() => false, maxFrames: 10));
        h.Step(5);
        Assert.True(hit.IsDone);
        Assert.False(capped.IsDone);
        h.Step(6);
        Assert.True(capped.IsDone);
    }

    [Fact]
    public void Clips_FindsAClipOnce_AndLogsAMissingClipOncePerName()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var flip = Clips.Get("Card-Move");
        Assert.NotNull(flip);
        Assert.Same(flip, Clips.Get("Card-Move"));
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(Clips.Get("no-such-clip"));
            Assert.Null(Clips.Get("no-such-clip-either"));
        }
        Assert.Single(Log.Lines, l => l.Contains("\"no-such-clip\"", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("\"no-such-clip-either\"", StringComparison.Ordinal));
    }

    [Fact]
    public void GameList_RefusesATakenId()
    {
        using var h = GameHarness.Boot();
        var taken = GameList.All[0].Id;
        var clash = new GameInfo
        {
            Id = "another", Aliases = [taken], Scene = "AnotherScene", Scenes = [new SceneEntry("AnotherScene", 77, _ => { })],
            Title = "Another", Tagline = "", Picture = _ => { },
        };
        Assert.Throws<InvalidOperationException>(() => GameList.Add(clash));
        Assert.Null(GameList.Find("another"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGamesBot_JoinsEachOfItsScenes_OnlyWithAutoplay(bool autoplay)
    {
        using var h = GameHarness.Boot(autoplay: autoplay);
        var bots = new List<string>();
        GameList.Add(new GameInfo
        {
            Id = "botted", Scene = "BottedScene",
            Scenes = [new SceneEntry("BottedScene", 80, _ => new SceneObject("Table")), new SceneEntry("BottedScene2", 81, _ => { })],
            Title = "Botted", Tagline = "", Picture = _ => { },
            AddBot = scene => { bots.Add(scene.Name); new SceneObject("Bot"); },
        });
        h.SendHostLine("InitGame botted");
        h.Step();
        SceneManager.LoadScene("BottedScene2", LoadSceneMode.Additive);
        h.Step();
        Assert.Equal(autoplay ? ["BottedScene", "BottedScene2"] : [], bots);
        // The bot is made while its scene is built, so it lives in that scene.
        Assert.Equal(autoplay, SceneManager.GetSceneByName("BottedScene").RootObjects.Any(o => o.Name == "Bot"));
    }

    private sealed class Dealer : Behaviour
    {
        protected override void Start() => StartRoutine(DealRoutine());

        private static System.Collections.IEnumerator DealRoutine()
        {
            yield return Wait.Seconds(0.2f);
            throw new InvalidOperationException("the deal broke");
        }
    }

    [Fact]
    public void ARoutineThrowingInAGameScene_FailsTheTest()
    {
        using var h = GameHarness.Boot();
        GameList.Add(new GameInfo
        {
            Id = "broken", Scene = "BrokenScene",
            Scenes = [new SceneEntry("BrokenScene", 82, _ => new SceneObject("Dealer").AddComponent<Dealer>())],
            Title = "Broken", Tagline = "", Picture = _ => { },
        });
        h.SendHostLine("InitGame broken");
        var e = Assert.Throws<InvalidOperationException>(() => h.RunFor(1));
        Assert.Equal("the deal broke", e.Message);
    }
}
