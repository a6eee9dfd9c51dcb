namespace Engine;

/// <summary>
/// One frame, always in this order: clock, input (polled once), pending Starts, fixed steps (physics,
/// FixedUpdate, contact callbacks, fixed-step routines), UI pointer events, Update, delayed calls,
/// routines, tweens, LateUpdate, end-of-frame routines, destroy queue, scene swap, settings flush.
/// Drawing is the backend's business after <see cref="Step"/> returns.
/// </summary>
public static class EngineLoop
{
    private const int MaxFixedStepsPerFrame = 8;

    private static readonly List<Behaviour> Behaviours = new();
    /// <summary>Per phase, in registration order, the behaviours the phase has work for: those not started yet,
    /// and those whose class overrides FixedUpdate, Update or LateUpdate. A still screen with hundreds of
    /// behaviours then calls only the few that do something each frame.</summary>
    private static readonly List<Behaviour> Unstarted = new();
    private static readonly List<Behaviour> Fixed = new();
    private static readonly List<Behaviour> Updating = new();
    private static readonly List<Behaviour> Late = new();
    private static readonly Dictionary<Type, Phases> PhasesByType = new();
    private static List<SceneObject> DestroyObjects = new();
    private static List<Component> DestroyComponents = new();
    private static List<SceneObject> DestroyingObjects = new();
    private static List<Component> DestroyingComponents = new();
    private static readonly List<(SceneObject obj, double due)> DelayedDestroys = new();
    private static float _fixedAccumulator;
    private static bool _snapshotDirty = true;

    public static int BehaviourCount => Behaviours.Count;

    /// <summary>What an exception thrown by game code inside the frame does. False (the app): it is logged as an
    /// error with its stack and the frame goes on with the next behaviour, so one broken behaviour does not take
    /// the whole program down. True (tests): it leaves the frame at once, as thrown, so the test fails on it.
    /// Not changed by <see cref="Reset"/>.</summary>
    public static bool ExceptionsAreFatal { get; set; }

    /// <summary>Logs an exception caught from game code (see <see cref="ExceptionsAreFatal"/>).</summary>
    internal static void Report(Component? where, string what, Exception e) =>
        Log.Error(where is null ? $"{what} failed: {e}" : $"{what} of {where.GetType().Name} on '{where.Name}' failed: {e}");

    /// <summary>True while <see cref="Step"/> runs a frame.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>The frame that work requested now belongs to: this one inside a frame, the next one between frames.</summary>
    public static int CurrentFrame => InFrame ? Time.FrameCount : Time.FrameCount + 1;

    internal static void Register(Behaviour b)
    {
        Behaviours.Add(b);
        _snapshotDirty = true;
    }

    internal static void Unregister(Behaviour b)
    {
        Behaviours.Remove(b);
        _snapshotDirty = true;
    }

    internal static void QueueDestroy(SceneObject o)
    {
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        DestroyObjects.Add(o);
    }

    internal static void QueueDestroy(Component c) => DestroyComponents.Add(c);

    internal static void DestroyLater(SceneObject o, float seconds) => DelayedDestroys.Add((o, Time.SimulationTime + seconds));

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public static void Step(float dt)
    {
        if (dt < 0) dt = 0;
        InFrame = true;
        try { RunFrame(dt); }
        finally
        {
            InFrame = false;
            Time.InFixedStep = false;
        }
    }

    private static void RunFrame(float dt)
    {
        Time.FrameCount++;
        Time.UnscaledDeltaTime = dt;
        Time.UnscaledTime += dt;
        var scaled = dt * Time.TimeScale;
        Time.DeltaTime = scaled;
        Time.SimulationTime += scaled;

        Input.Sample();
        RefreshSnapshot();
        var started = false;
        foreach (var b in Unstarted)
            if (!b.Started && b.IsActiveAndEnabled && !b.Destroyed)
            {
                started = true;
                try { b.RunStart(); }
                catch (Exception e) when (!ExceptionsAreFatal) { Report(b, "Start", e); }
            }
        if (started && !_snapshotDirty) Unstarted.RemoveAll(b => b.Started);

        _fixedAccumulator += scaled;
        var steps = 0;
        while (_fixedAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _fixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.FixedTime += Time.FixedDeltaTime;
            Time.InFixedStep = true;
            Time.DeltaTime = Time.FixedDeltaTime;
            Physics.Physics2D.Simulate(Time.FixedDeltaTime);
            RefreshSnapshot();
            foreach (var b in Fixed)
            {
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.CallFixedUpdate(); }
                catch (Exception e) when (!ExceptionsAreFatal) { Report(b, "FixedUpdate", e); }
            }
            Physics.Physics2D.DeliverCallbacks();
            Routines.Step(RoutineHandle.Phase.Fixed);
            Time.InFixedStep = false;
            Time.DeltaTime = scaled;
        }
        if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;

        try { UI.UISystem.Process(); }
        catch (Exception e) when (!ExceptionsAreFatal) { Report(null, "Pointer event", e); }
        RefreshSnapshot();
        foreach (var b in Updating)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.CallUpdate(); }
            catch (Exception e) when (!ExceptionsAreFatal) { Report(b, "Update", e); }
        }
        Invokes.Run();
        Routines.Step(RoutineHandle.Phase.Frame);
        Tweening.Tweens.Update(scaled, dt);
        RefreshSnapshot();
        foreach (var b in Late)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) when (!ExceptionsAreFatal) { Report(b, "LateUpdate", e); }
        }
        Routines.Step(RoutineHandle.Phase.EndOfFrame);
        Audio.AudioSystem.Update();
        RunDestroys();
        SceneManager.ApplyPending();
        RunDestroys();
        Prefs.FlushIfDirty();
    }

    /// <summary>Runs frames of a fixed length until the given game time has passed.</summary>
    public static void Run(float seconds, float dt = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (var i = 0; i < frames && !Application.QuitRequested; i++) Step(dt);
    }

    /// <summary>Takes the phase lists anew after behaviours came or went (a behaviour added or removed during
    /// a phase is not in the list that phase is walking).</summary>
    private static void RefreshSnapshot()
    {
        if (!_snapshotDirty) return;
        Unstarted.Clear();
        Fixed.Clear();
        Updating.Clear();
        Late.Clear();
        foreach (var b in Behaviours)
        {
            if (!b.Started) Unstarted.Add(b);
            var phases = PhasesOf(b.GetType());
            if ((phases & Phases.Fixed) != 0) Fixed.Add(b);
            if ((phases & Phases.Update) != 0) Updating.Add(b);
            if ((phases & Phases.Late) != 0) Late.Add(b);
        }
        _snapshotDirty = false;
    }

    [Flags]
    private enum Phases { None = 0, Fixed = 1, Update = 2, Late = 4 }

    private static Phases PhasesOf(Type type)
    {
        if (PhasesByType.TryGetValue(type, out var phases)) return phases;
        phases = Phases.None;
        if (Overrides(type, "FixedUpdate")) phases |= Phases.Fixed;
        if (Overrides(type, "Update")) phases |= Phases.Update;
        if (Overrides(type, "LateUpdate")) phases |= Phases.Late;
        PhasesByType[type] = phases;
        return phases;
    }

    /// <summary>True when a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the
    /// behaviour's virtual method of that name (a method that only hides it is never called by the loop).</summary>
    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, Declared, Type.EmptyTypes);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    private static void RunDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            for (var i = DelayedDestroys.Count - 1; i >= 0; i--)
                if (DelayedDestroys[i].due <= Time.SimulationTime + 1e-5)
                {
                    QueueDestroy(DelayedDestroys[i].obj);
                    DelayedDestroys.RemoveAt(i);
                }
        }
        // OnDestroy may queue more destroys: swap the queues and run until both stay empty.
        while (DestroyComponents.Count > 0 || DestroyObjects.Count > 0)
        {
            if (DestroyComponents.Count > 0)
            {
                (DestroyComponents, DestroyingComponents) = (DestroyingComponents, DestroyComponents);
                foreach (var c in DestroyingComponents) if (!c.IsDestroyed) c.DestroyNow();
                DestroyingComponents.Clear();
            }
            if (DestroyObjects.Count > 0)
            {
                (DestroyObjects, DestroyingObjects) = (DestroyingObjects, DestroyObjects);
                foreach (var o in DestroyingObjects) o.DestroyNow();
                DestroyingObjects.Clear();
            }
        }
    }

    /// <summary>Clears every static piece of engine state: a fresh start for the next boot or test.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        Routines.Reset();
        Invokes.Reset();
        Behaviours.Clear();
        Unstarted.Clear();
        Fixed.Clear();
        Updating.Clear();
        Late.Clear();
        DestroyObjects.Clear();
        DestroyComponents.Clear();
        DestroyingObjects.Clear();
        DestroyingComponents.Clear();
        DelayedDestroys.Clear();
        _fixedAccumulator = 0;
        _snapshotDirty = true;
        InFrame = false;
        Time.Reset();
        Input.Reset();
        Application.Reset();
        Screen.Reset();
        Physics.Physics2D.Reset();
        UI.UISystem.Reset();
        Tweening.Tweens.Reset();
        Audio.AudioSystem.Reset();
        Rendering.RenderRegistry.Reset();
        VisualChanges.Mark();
    }
}
