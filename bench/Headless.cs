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
        MeasurePhysics(frames);
        return median < GoalMilliseconds && allocated == 0 ? 0 : 1;
    }

    private const int FallingBalls = 40;

    /// <summary>For information (no goal): a box of bouncing balls, the bubble shooter's heaviest physics moment.</summary>
    private static void MeasurePhysics(int frames)
    {
        EngineLoop.Reset();
        Physics2D.Gravity = new Vector2(0, -9.81f);
        void Wall(Vector3 at, Vector2 size)
        {
            var o = new SceneObject("wall");
            o.Transform.Position = at;
            o.AddComponent<BoxCollider2D>().Size = size;
        }
        Wall(new Vector3(0, -5, 0), new Vector2(12, 1));
        Wall(new Vector3(-6, 0, 0), new Vector2(1, 12));
        Wall(new Vector3(6, 0, 0), new Vector2(1, 12));
        for (var i = 0; i < FallingBalls; i++)
        {
            var o = new SceneObject("ball" + i);
            o.Transform.Position = new Vector3(i % 10 - 4.5f, i / 10 * 1.2f, 0);
            o.AddComponent<CircleCollider2D>().Radius = 0.3f;
            o.AddComponent<Collider2DBounce>();
            var rb = o.AddComponent<Rigidbody2D>();
            rb.GravityScale = 1.5f;
            rb.Velocity = new Vector2((i % 7) - 3, 0);
        }
        foreach (var continuous in new[] { true, false })
        {
            Physics2D.ContinuousCollision = continuous;
            MeasurePhysicsScene(frames, continuous);
        }
        EngineLoop.Reset();
    }

    private static void MeasurePhysicsScene(int frames, bool continuous)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < WarmupSeconds) EngineLoop.Step(FrameSeconds);
        var ticks = new long[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            EngineLoop.Step(FrameSeconds);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(ticks);
        Console.WriteLine($"physics (for information): {FallingBalls} dynamic balls in a box, continuous collision {(continuous ? "on " : "off")}: median {ticks[frames / 2] * 1000.0 / Stopwatch.Frequency:0.0000} ms per frame, {(double)allocated / frames:0.#} bytes allocated per frame");
    }

    /// <summary>Keeps the balls lively so contacts keep starting and ending.</summary>
    private sealed class Collider2DBounce : Behaviour, ICollisionHandler2D
    {
        public void OnCollisionEnter2D(Collision2D collision)
        {
            var rb = GetComponent<Rigidbody2D>();
            if (rb != null && collision.Normal.Y > 0.5f) rb.AddImpulse(new Vector2(0, 4f));
        }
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
