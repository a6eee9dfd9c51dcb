using System.Collections;

namespace Engine;

/// <summary>What a routine can wait on. Yield one of these (or null for one frame, another routine, a
/// <see cref="RoutineHandle"/> or a <see cref="Tweening.Tween"/>). A wait object can be yielded again and again.</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds);
    public static Wait Realtime(float seconds) => new WaitRealtime(seconds);
    public static readonly Wait NextFrame = new WaitNextFrame();
    public static readonly Wait FixedStep = new WaitFixedStep();
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static Wait While(Func<bool> condition) => new WaitUntil(() => !condition());
    public static IEnumerator For(IEnumerator routine) => routine;
}

public sealed class WaitSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitRealtime(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitNextFrame : Wait { }
public sealed class WaitFixedStep : Wait { }
public sealed class WaitEndOfFrame : Wait { }
public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }

/// <summary>A running routine: stop, pause and resume it, or wait for it from another routine.</summary>
public sealed class RoutineHandle
{
    internal enum Phase { Frame, Fixed, EndOfFrame }

    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour? Owner;
    internal Phase WaitPhase;
    // A timed wait: how long, and the clock reading when it began (measured from there, never as an
    // absolute due time, so it ends on time however long the program has run).
    internal bool Timed;
    internal bool Realtime;
    internal double WaitStart;
    internal float WaitSeconds;
    // Waits for the next frame: it is not resumed in the frame it was set in.
    internal bool NextFrame;
    internal Func<bool>? Until;
    internal RoutineHandle? Child;
    internal Tweening.Tween? TweenWait;
    internal int StartedFrame;
    internal string Name = "";

    public bool IsDone { get; internal set; }
    public bool IsPaused { get; private set; }

    /// <summary>Ends the routine: it runs no further step. A routine it was waiting on (a handle it yielded)
    /// runs on by itself, as it may be waited on by others; nested iterators it yielded end with it.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Child = null;
        TweenWait = null;
        Until = null;
        Stack.Clear();
    }

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;
}

/// <summary>The routine runner: steps every routine at the frame point its wait asks for.</summary>
public static class Routines
{
    private static readonly List<RoutineHandle> Running = new();
    private static readonly List<RoutineHandle> Buffer = new();

    public static int Count => Running.Count;

    /// <summary>The method name of a C# iterator ("DealRoutine" for its compiler-made "&lt;DealRoutine&gt;d__4").</summary>
    internal static string NameOf(IEnumerator routine)
    {
        var type = routine.GetType().Name;
        // A local function's iterator is "<<Outer>g__Local|2_0>d".
        var local = type.IndexOf("g__", StringComparison.Ordinal);
        var bar = type.IndexOf('|');
        if (local >= 0 && bar > local + 3) return type[(local + 3)..bar];
        var open = type.IndexOf('<');
        var close = type.IndexOf('>');
        return open >= 0 && close > open + 1 ? type[(open + 1)..close] : type;
    }

    /// <summary>Starts a routine owned by a behaviour (null for a free routine that only stops by itself or by its handle).</summary>
    public static RoutineHandle Start(Behaviour? owner, IEnumerator routine)
    {
        var h = new RoutineHandle { Owner = owner, StartedFrame = Time.FrameCount, Name = NameOf(routine) };
        h.Stack.Push(routine);
        if (owner != null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Warning($"Routine couldn't be started because the object '{owner.Name}' is inactive.");
            h.IsDone = true;
            return h;
        }
        Running.Add(h);
        Advance(h);
        return h;
    }

    public static void StopAllOf(Behaviour owner)
    {
        for (var i = 0; i < Running.Count; i++) if (Running[i].Owner == owner) Running[i].Stop();
    }

    internal static void Reset()
    {
        foreach (var h in Running) h.Stop();
        Running.Clear();
    }

    /// <summary>Steps the routines waiting on the given frame point.</summary>
    internal static void Step(RoutineHandle.Phase phase)
    {
        if (Running.Count == 0) return;
        Buffer.Clear();
        Buffer.AddRange(Running);
        foreach (var h in Buffer)
        {
            if (h.IsDone || h.IsPaused || h.WaitPhase != phase) continue;
            if (phase == RoutineHandle.Phase.Frame && h.StartedFrame == Time.FrameCount && h.NextFrame) continue;
            if (!Ready(h)) continue;
            Advance(h);
        }
        Buffer.Clear();
        Running.RemoveAll(h => h.IsDone);
    }

    /// <summary>A routine (or its wait condition) threw: it stops. Under <see cref="EngineLoop.ExceptionsAreFatal"/>
    /// the exception leaves the frame as thrown; otherwise it is logged once, with the routine's name.</summary>
    private static void Fail(RoutineHandle h, string part, Exception e)
    {
        var name = h.Name;
        h.Stop();
        if (EngineLoop.ExceptionsAreFatal) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        var what = part.Length > 0 ? $"Routine {name} {part}" : $"Routine {name}";
        Log.Error(h.Owner is { } o ? $"{what} of {o.GetType().Name} on '{o.Name}' failed: {e}" : $"{what} failed: {e}");
    }

    private static bool Ready(RoutineHandle h)
    {
        if (h.Child != null) return h.Child.IsDone;
        if (h.TweenWait != null) return !h.TweenWait.IsActive || h.TweenWait.IsComplete;
        if (h.Until != null)
        {
            try { return h.Until(); }
            catch (Exception e)
            {
                Fail(h, "wait condition", e);
                return false;
            }
        }
        if (h.Timed) return Clock(h.Realtime) - h.WaitStart + 1e-5 >= h.WaitSeconds;
        return true;
    }

    private static void Advance(RoutineHandle h)
    {
        h.Child = null;
        h.TweenWait = null;
        h.Until = null;
        h.Timed = h.Realtime = h.NextFrame = false;
        h.WaitPhase = RoutineHandle.Phase.Frame;
        while (!h.IsDone)
        {
            if (h.Owner != null && (h.Owner.IsDestroyed || !h.Owner.IsActiveAndEnabledOrAwaking()))
            {
                h.Stop();
                return;
            }
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(h, "", e);
                return;
            }
            if (h.IsDone) return;
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { h.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    ResumeNextFrame(h);
                    return;
                case WaitSeconds s:
                    WaitTimed(h, s.Duration, realtime: false);
                    return;
                case WaitRealtime r:
                    WaitTimed(h, r.Duration, realtime: true);
                    return;
                case WaitFixedStep:
                    h.WaitPhase = RoutineHandle.Phase.Fixed;
                    return;
                case WaitEndOfFrame:
                    h.WaitPhase = RoutineHandle.Phase.EndOfFrame;
                    return;
                case WaitUntil u:
                    bool met;
                    try { met = u.Condition(); }
                    catch (Exception e)
                    {
                        Fail(h, "wait condition", e);
                        return;
                    }
                    if (met) continue;
                    h.Until = u.Condition;
                    return;
                case RoutineHandle other:
                    if (other.IsDone) continue;
                    h.Child = other;
                    return;
                case Tweening.Tween t:
                    if (!t.IsActive || t.IsComplete) continue;
                    h.TweenWait = t;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                default:
                    ResumeNextFrame(h);
                    return;
            }
        }
    }

    private static double Clock(bool realtime) => realtime ? Time.UnscaledTime : Time.SimulationTime;

    private static void ResumeNextFrame(RoutineHandle h)
    {
        h.NextFrame = true;
        h.StartedFrame = Time.FrameCount;
    }

    private static void WaitTimed(RoutineHandle h, float seconds, bool realtime)
    {
        if (!(seconds > 0))
        {
            ResumeNextFrame(h);
            return;
        }
        h.Timed = true;
        h.Realtime = realtime;
        h.WaitSeconds = seconds;
        h.WaitStart = Clock(realtime);
    }

    private static bool IsActiveAndEnabledOrAwaking(this Behaviour b) => !b.IsDestroyed && b.SceneObject.ActiveInHierarchy;
}
