using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>The frame cost of the engine without a window: a synthetic scene of 1,000 sprites with 200
/// running tweens and 20 routines (plus a small canvas and a few card colliders under a camera, so UI
/// routing and the pointer's world query run too). Prints the median update cost per frame and the
/// bytes allocated per frame once warm.</summary>
public static class HeadlessBench
{
    private const int SpriteCount = 1000;
    private const int TweenCount = 200;
    private const int RoutineCount = 20;
    private const int ColliderCount = 52;
    private const int WarmupFrames = 1000;
    // Tiered compilation recompiles hot code in the background for a while after start; warm up for at
    // least this long so the measured frames see the final code (and none of its one-time allocations).
    private const double WarmupSeconds = 1.5;
    private const int DefaultMeasuredFrames = 3000;
    private const float FrameSeconds = 1f / 60f;
    private const double GoalMilliseconds = 0.25;

    public static int Run(string[] args)
    {
        var frames = int.TryParse(Program.Value(args, "--frames"), out var f) && f > 0 ? f : DefaultMeasuredFrames;
        Log.EchoToStderr = false;
        Log.KeepLines = false;
        EngineLoop.Reset();
        Build();

        var warm = Stopwatch.StartNew();
        var warmFrames = 0;
        while (warmFrames < WarmupFrames || warm.Elapsed.TotalSeconds < WarmupSeconds) { Frame(); warmFrames++; }

        var ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gcBefore = GC.CollectionCount(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            Frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var gcs = GC.CollectionCount(0) - gcBefore;

        Array.Sort(ticks);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        var median = Ms(ticks[frames / 2]);
        var p95 = Ms(ticks[(int)(frames * 0.95)]);
        var perFrame = (double)allocated / frames;

        Console.WriteLine($"scene: {SpriteCount} sprites, {Tweens.Count} tweens running, {Routines.Count} routines, {ColliderCount} colliders, {EngineLoop.BehaviourCount} behaviours");
        Console.WriteLine($"frames measured: {frames} (after {warmFrames} warm-up frames)");
        Console.WriteLine($"median update cost per frame: {median:0.0000} ms (p95 {p95:0.0000} ms, goal < {GoalMilliseconds} ms)");
        Console.WriteLine($"allocated per frame in steady state: {perFrame:0.##} bytes ({allocated} bytes over {frames} frames, {gcs} gen-0 collections; goal 0)");
        EngineLoop.Reset();
        return median < GoalMilliseconds && allocated == 0 ? 0 : 1;
    }

    private static void Frame()
    {
        EngineLoop.Step(FrameSeconds);
        // The renderer asks for the UI draw order every frame.
        UISystem.DrawOrder();
    }

    private static readonly Sprite CardSprite = new("bench-card", 64, 96, c => c.FillRect(0, 0, 64, 96, Color.White));

    private static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 5;

        var root = new SceneObject("sprites");
        var renderers = new SpriteRenderer[SpriteCount];
        var colliders = 0;
        for (var i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject("sprite" + i, root.Transform);
            o.Transform.LocalPosition = new Vector3(i % 40 * 0.1f - 2, i / 40 * 0.1f - 1.25f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = CardSprite;
            r.SortingOrder = i % 7;
            renderers[i] = r;
            // Cards carry colliders; like Klondike's they are moved by tweens (scaling a collider rebuilds its shape).
            if (colliders < ColliderCount && (i % 5 != 0 || i % 20 == 0))
            {
                o.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, 0.9f);
                colliders++;
            }
        }

        // Endless tweens of several kinds so they all stay running.
        for (var i = 0; i < TweenCount; i++)
        {
            var t = renderers[i * (SpriteCount / TweenCount)].Transform;
            Tween tw = (i % 4) switch
            {
                0 => t.TweenLocalMove(t.LocalPosition + new Vector3(0.5f, 0.25f, 0), 0.7f),
                1 => t.TweenScale(1.3f, 0.5f),
                2 => t.TweenLocalRotate(new Vector3(0, 0, 90), 0.9f),
                _ => renderers[i * (SpriteCount / TweenCount)].TweenFade(0.2f, 0.6f),
            };
            tw.SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        }

        var runner = new SceneObject("routines").AddComponent<RoutineHost>();
        for (var i = 0; i < RoutineCount; i++) runner.StartRoutine(i % 2 == 0 ? RoutineHost.Frames() : RoutineHost.Timed());

        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        for (var i = 0; i < 6; i++)
        {
            var b = new SceneObject("button" + i, canvas.Transform);
            b.AddComponent<Image>();
            b.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.1f + i * 0.05f), new Vector2(200, 40));
            b.AddComponent<Button>();
            var label = new SceneObject("label", b.Transform).AddComponent<Text>();
            label.Content = "Button " + i;
        }
        // The pointer rests over the sprites (no UI there), so the world query runs each frame.
        Input.Source = new ScriptedInput { Pointer = new Vector2(270, 520) };
    }

    private sealed class RoutineHost : Behaviour
    {
        private static readonly Wait Tick = Wait.Seconds(0.05f);

        public static IEnumerator Frames()
        {
            while (true) yield return null;
        }

        public static IEnumerator Timed()
        {
            while (true)
            {
                yield return Tick;
                yield return null;
                yield return Wait.EndOfFrame;
            }
        }
    }
}
