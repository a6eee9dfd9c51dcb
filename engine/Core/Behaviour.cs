using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component with a life cycle. The calls come in this order:
/// <list type="number">
/// <item>Awake: once, when the object is first active in the hierarchy (at AddComponent if it already is).</item>
/// <item>OnEnable: right after Awake, and each time the behaviour or its object becomes active again.</item>
/// <item>Start: once, before the first Update of the behaviour (the next frame for one added during a frame).</item>
/// <item>FixedUpdate (per fixed step), Update, LateUpdate: each frame while active and enabled.</item>
/// <item>OnDisable: when the behaviour or its object stops being active, and before OnDestroy.</item>
/// <item>OnDestroy: once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Awake, Start and OnDestroy never run twice. Routines stop when the object is deactivated or destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            VisualChanges.Mark();
            if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) RunAwakeAndEnable();
            else RunDisable(stopRoutines: false);
        }
    }

    public bool IsActiveAndEnabled => _enabled && EnableCalled && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }

    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void RunAwakeAndEnable()
    {
        if (Destroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (Destroyed || IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (_enabled && !EnableCalled)
        {
            EnableCalled = true;
            OnEnable();
        }
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    /// <summary>A disabled behaviour keeps its routines; a deactivated object loses them.</summary>
    internal void RunDisable(bool stopRoutines = true)
    {
        // A behaviour that was only disabled still owns routines; deactivating its object ends them too.
        if (stopRoutines) Routines.StopAllOf(this);
        if (!EnableCalled) return;
        EnableCalled = false;
        // A throwing OnDisable must not leave the rest of a deactivation or destruction half done.
        try { OnDisable(); }
        catch (Exception e) when (!EngineLoop.ExceptionsAreFatal) { EngineLoop.Report(this, "OnDisable", e); }
    }

    internal void RunDestroy()
    {
        if (Destroyed) return;
        RunDisable();
        Destroyed = true;
        Routines.StopAllOf(this);
        Invokes.CancelAllOf(this);
        try { if (Awoken) OnDestroy(); }
        catch (Exception e) when (!EngineLoop.ExceptionsAreFatal) { EngineLoop.Report(this, "OnDestroy", e); }
        finally { EngineLoop.Unregister(this); }
    }

    // Routines ------------------------------------------------------------------------------------

    /// <summary>Starts a routine and runs it at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => Routines.StopAllOf(this);

    /// <summary>Runs an action after a delay in scaled seconds.</summary>
    public RoutineHandle After(float seconds, Action action) => StartRoutine(AfterRoutine(seconds, action));

    /// <summary>Runs an action in the next frame.</summary>
    public RoutineHandle NextFrame(Action action) => StartRoutine(NextFrameRoutine(action));

    private static IEnumerator AfterRoutine(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private static IEnumerator NextFrameRoutine(Action action)
    {
        yield return null;
        action();
    }

    // Delayed calls by name -----------------------------------------------------------------------

    /// <summary>Calls the parameterless method of this name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float seconds) => Invokes.Add(this, methodName, seconds, -1);

    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Invokes.Add(this, methodName, seconds, repeatRate);

    public void CancelInvoke() => Invokes.CancelAllOf(this);

    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Invokes.IsInvoking(this, methodName);

    internal MethodInfo? FindMethod(string name)
    {
        for (var t = GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}

/// <summary>Delayed calls by method name.</summary>
internal static class Invokes
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Entry> Pending = new();
    private static readonly List<Entry> Buffer = new();

    public static void Add(Behaviour owner, string name, float seconds, float repeat)
    {
        var m = owner.FindMethod(name);
        if (m is null)
        {
            Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        Pending.Add(new Entry { Owner = owner, Name = name, Method = m, Due = Time.SimulationTime + Math.Max(0, seconds), Repeat = repeat });
    }

    public static void Cancel(Behaviour owner, string name)
    {
        for (var i = Pending.Count - 1; i >= 0; i--)
            if (Pending[i].Owner == owner && Pending[i].Name == name) { Pending[i].Cancelled = true; Pending.RemoveAt(i); }
    }

    public static void CancelAllOf(Behaviour owner)
    {
        for (var i = Pending.Count - 1; i >= 0; i--)
            if (Pending[i].Owner == owner) { Pending[i].Cancelled = true; Pending.RemoveAt(i); }
    }

    public static bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var e in Pending) if (e.Owner == owner && e.Name == name && !e.Cancelled) return true;
        return false;
    }

    public static void Run()
    {
        if (Pending.Count == 0) return;
        Buffer.Clear();
        Buffer.AddRange(Pending);
        var now = Time.SimulationTime;
        foreach (var e in Buffer)
        {
            if (e.Cancelled || e.Due > now + 1e-6) continue;
            if (e.Repeat > 0) e.Due += e.Repeat;
            else { e.Cancelled = true; Pending.Remove(e); }
            if (e.Owner.IsDestroyed) continue;
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException x) when (EngineLoop.ExceptionsAreFatal && x.InnerException is { } inner)
            {
                // Under test the method's own exception leaves the frame, as any other frame callback's does.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
            }
            catch (TargetInvocationException x)
            {
                // One failing delayed call must not take the frame (and the other calls) with it.
                Log.Error($"Invoked method {e.Owner.GetType().Name}.{e.Name} failed: {x.InnerException ?? x}");
            }
        }
        Buffer.Clear();
    }

    public static void Reset() => Pending.Clear();
}
