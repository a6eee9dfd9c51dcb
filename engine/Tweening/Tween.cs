namespace Engine.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A timed change of a value. Built fluently (<c>t.TweenMove(to, 0.3f).SetEase(Ease.OutBack).OnComplete(...)</c>),
/// started at once, ticked by the frame loop, and waited on by yielding it from a routine.
/// The start value is read when the tween begins (after its delay).
/// </summary>
public abstract class Tween
{
    private float _time;      // time since the start, delay excluded
    private float _delayLeft;
    private bool _begun;
    private int _loopsDone;
    private Action? _onComplete, _onUpdate, _onKill, _onStepComplete, _onStart;

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>-1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; } = LoopType.Restart;
    public bool Unscaled { get; private set; }
    public object? Target { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsComplete && !IsPaused;
    public float Elapsed => _time;
    internal bool Nested { get; set; }

    protected Tween(float duration) => Duration = Math.Max(0, duration);

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = _delayLeft = Math.Max(0, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool unscaled) { Unscaled = unscaled; return this; }
    public Tween SetTarget(object? target) { Target = target; return this; }
    public Tween OnComplete(Action a) { _onComplete += a; return this; }
    public Tween OnUpdate(Action a) { _onUpdate += a; return this; }
    public Tween OnKill(Action a) { _onKill += a; return this; }
    public Tween OnStart(Action a) { _onStart += a; return this; }
    public Tween OnStepComplete(Action a) { _onStepComplete += a; return this; }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete) Complete();
        if (!IsActive) return;
        IsActive = false;
        _onKill?.Invoke();
        EndNested();
    }

    /// <summary>Ends the tween with no callback at all (after it failed).</summary>
    internal void Abandon() => IsActive = false;

    /// <summary>Jumps to the end value and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Loops < 0) { Goto(Duration); Finish(); return; }
        EnsureBegun();
        // Incremental loops end where the last loop ends: move the range on by the loops still to come.
        if (LoopType == LoopType.Incremental)
            for (var i = _loopsDone; i < Loops - 1; i++) OnIncrementalLoop();
        var endIsStart = LoopType == LoopType.Yoyo && Loops % 2 == 0;
        Apply(Easing.Evaluate(Ease, endIsStart ? 0 : 1), endIsStart ? 0 : 1);
        Finish();
    }

    private void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        IsActive = false;
        _onKill?.Invoke();
        EndNested();
    }

    /// <summary>A sequence ends the tweens placed in it when it ends.</summary>
    internal virtual void EndNested() { }

    /// <summary>Advances by <paramref name="dt"/>; returns false once finished.</summary>
    internal bool Tick(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone()) { Kill(); return false; }
        if (IsPaused) return true;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return true;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        EnsureBegun();
        _time += dt;
        if (Duration <= 0)
        {
            Apply(1, 1);
            _onUpdate?.Invoke();
            return StepDone();
        }
        while (_time >= Duration)
        {
            Apply(Easing.Evaluate(Ease, LoopEnd()), LoopEnd());
            _onUpdate?.Invoke();
            if (!StepDone()) return false;
            _time -= Duration;
        }
        var f = _time / Duration;
        if (LoopType == LoopType.Yoyo && _loopsDone % 2 == 1) f = 1 - f;
        Apply(Easing.Evaluate(Ease, f), f);
        _onUpdate?.Invoke();
        return IsActive;
    }

    private float LoopEnd() => LoopType == LoopType.Yoyo && _loopsDone % 2 == 1 ? 0 : 1;

    private bool StepDone()
    {
        _loopsDone++;
        _onStepComplete?.Invoke();
        if (Loops >= 0 && _loopsDone >= Loops)
        {
            Finish();
            return false;
        }
        if (LoopType == LoopType.Incremental) OnIncrementalLoop();
        else if (LoopType == LoopType.Restart) Apply(Easing.Evaluate(Ease, 0), 0);
        return true;
    }

    /// <summary>Used by sequences: shows the tween at a time since its start (no callbacks but its own begin).</summary>
    internal void Goto(float time)
    {
        EnsureBegun();
        var f = Duration <= 0 ? 1 : Math.Clamp(time / Duration, 0, 1);
        Apply(Easing.Evaluate(Ease, f), f);
    }

    internal void MarkNestedDone()
    {
        IsComplete = true;
        _onComplete?.Invoke();
    }

    private void EnsureBegun()
    {
        if (_begun) return;
        _begun = true;
        Begin();
        _onStart?.Invoke();
    }

    internal bool TargetGone() => Target is Component c && c.IsDestroyed || Target is Transform t && t.SceneObject.IsDestroyed;

    /// <summary>Reads the start value.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the value at eased progress <paramref name="eased"/> (raw progress <paramref name="raw"/>).</summary>
    protected abstract void Apply(float eased, float raw);

    protected virtual void OnIncrementalLoop() { }
}

/// <summary>A tween of any value type between a start read at begin and an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T>? _add;
    private readonly Func<T, T, T>? _sub;
    private T _from = default!;
    private T _to;
    private bool _fromSet;

    public ValueTween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null, Func<T, T, T>? sub = null) : base(duration)
    {
        _get = get; _set = set; _to = to; _lerp = lerp; _add = add; _sub = sub;
    }

    /// <summary>Starts from a given value instead of the current one.</summary>
    public ValueTween<T> From(T from)
    {
        _from = from;
        _fromSet = true;
        return this;
    }

    protected override void Begin()
    {
        if (!_fromSet) _from = _get();
    }

    protected override void Apply(float eased, float raw) => _set(_lerp(_from, _to, eased));

    protected override void OnIncrementalLoop()
    {
        if (_add is null || _sub is null) return;
        var delta = _sub(_to, _from);
        _from = _to;
        _to = _add(_to, delta);
    }
}

/// <summary>A tween driven by a function of progress (punch, shake, jump, path).</summary>
public sealed class FuncTween : Tween
{
    private readonly Action? _begin;
    private readonly Action<float, float> _apply;

    public FuncTween(float duration, Action<float, float> apply, Action? begin = null) : base(duration)
    {
        _apply = apply;
        _begin = begin;
    }

    protected override void Begin() => _begin?.Invoke();
    protected override void Apply(float eased, float raw) => _apply(eased, raw);
}

/// <summary>Tweens and callbacks placed on one time line.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween? Tween, Action? Callback)> _items = new();
    private float _cursor;     // where the next Append goes
    private float _lastStart;  // where the last appended item started (for Join)
    private float _shown = -1;

    public Sequence() : base(0) => SetEase(Ease.Linear);

    public Sequence Append(Tween t) { Add(_cursor, t); _lastStart = _cursor; _cursor += t.Delay + t.Duration; return this; }
    public Sequence Join(Tween t) { Add(_lastStart, t); _cursor = Math.Max(_cursor, _lastStart + t.Delay + t.Duration); return this; }
    public Sequence Insert(float at, Tween t) { Add(at, t); return this; }
    public Sequence AppendInterval(float seconds) { _cursor += Math.Max(0, seconds); Duration = Math.Max(Duration, _cursor); return this; }
    public Sequence AppendCallback(Action a) { _items.Add((_cursor, null, a)); return this; }
    public Sequence InsertCallback(float at, Action a) { _items.Add((at, null, a)); Duration = Math.Max(Duration, at); return this; }
    public Sequence Prepend(Tween t)
    {
        var d = t.Delay + t.Duration;
        for (var i = 0; i < _items.Count; i++) _items[i] = (_items[i].Start + d, _items[i].Tween, _items[i].Callback);
        _cursor += d;
        Add(0, t);
        return this;
    }

    internal override void EndNested()
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.Kill();
    }

    private void Add(float at, Tween t)
    {
        Tweens.Detach(t);
        t.Nested = true;
        _items.Add((at, t, null));
        Duration = Math.Max(Duration, at + t.Delay + t.Duration);
    }

    protected override void Apply(float eased, float raw)
    {
        var now = raw * Duration;
        var before = _shown;
        var backward = now < before;
        // Going back is either a restarting loop (everything from the start again) or a yoyo's return
        // (callbacks fire as their time is passed, in reverse).
        if (backward && LoopType != LoopType.Yoyo) { before = -1; backward = false; }
        for (var i = 0; i < _items.Count; i++)
        {
            var (start, tween, cb) = _items[i];
            if (cb != null)
            {
                // The same tolerance on both ends: a callback reached a hair early is not reached again
                // by the next frame, which starts from the time shown now.
                var passed = backward ? start < before - 1e-6f && start >= now - 1e-6f : start > before + 1e-6f && start <= now + 1e-6f;
                if (passed) cb();
                continue;
            }
            if (tween!.TargetGone()) continue;
            var local = now - start - tween.Delay;
            if (local < 0 && !(before >= start)) continue;
            var clamped = Math.Clamp(local, 0, tween.Duration);
            // Float time sums land a hair short of a nested end: an end that is reached is shown exactly.
            if (tween.Duration - clamped < 1e-5f) clamped = tween.Duration;
            tween.Goto(clamped);
            if (clamped >= tween.Duration && !tween.IsComplete && now >= start + tween.Delay + tween.Duration - 1e-6f) tween.MarkNestedDone();
        }
        _shown = now;
    }
}

/// <summary>The running tweens and the helpers that make them.</summary>
public static class Tweens
{
    private static readonly List<Tween> Active = new();
    private static readonly List<Tween> Buffer = new();

    public static int Count => Active.Count;

    internal static T Add<T>(T t) where T : Tween
    {
        Active.Add(t);
        VisualChanges.Mark();
        return t;
    }

    internal static void Detach(Tween t) => Active.Remove(t);

    internal static void Update(float scaledDt, float unscaledDt)
    {
        if (Active.Count == 0) return;
        Buffer.Clear();
        Buffer.AddRange(Active);
        foreach (var t in Buffer)
        {
            if (!t.IsActive) continue;
            try { t.Tick(t.Unscaled ? unscaledDt : scaledDt); }
            catch (Exception e) when (!EngineLoop.ExceptionsAreFatal)
            {
                // A tween whose setter or callback throws would throw every frame: log it once and drop it.
                Log.Error($"Tween on {t.Target ?? "(no target)"} failed and was killed: {e}");
                t.Abandon();
            }
        }
        Buffer.Clear();
        Active.RemoveAll(t => !t.IsActive);
        VisualChanges.Mark();
    }

    public static ValueTween<float> To(Func<float> get, Action<float> set, float to, float duration) =>
        Add(new ValueTween<float>(get, set, to, duration, (a, b, t) => a + (b - a) * t, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> get, Action<System.Numerics.Vector3> set, System.Numerics.Vector3 to, float duration) =>
        Add(new ValueTween<System.Numerics.Vector3>(get, set, to, duration, System.Numerics.Vector3.Lerp, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> get, Action<System.Numerics.Vector2> set, System.Numerics.Vector2 to, float duration) =>
        Add(new ValueTween<System.Numerics.Vector2>(get, set, to, duration, System.Numerics.Vector2.Lerp, (a, b) => a + b, (a, b) => a - b));

    public static ValueTween<Color> To(Func<Color> get, Action<Color> set, Color to, float duration) =>
        Add(new ValueTween<Color>(get, set, to, duration, Color.Lerp));

    public static FuncTween Custom(float duration, Action<float, float> apply, Action? begin = null) =>
        Add(new FuncTween(duration, apply, begin));

    /// <summary>Calls back after a delay (a tween with nothing to change).</summary>
    public static Tween DelayedCall(float seconds, Action callback) =>
        Add(new FuncTween(0, (_, _) => { })).SetDelay(seconds).OnComplete(callback);

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Kills every tween of a target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in Active.ToArray())
            if (t.IsActive && Equals(t.Target, target)) { t.Kill(complete); n++; }
        return n;
    }

    public static int Complete(object target)
    {
        var n = 0;
        foreach (var t in Active.ToArray())
            if (t.IsActive && Equals(t.Target, target)) { t.Complete(); n++; }
        return n;
    }

    /// <summary>True while a tween of the target is alive, paused ones included.</summary>
    public static bool IsTweening(object target) => IsTweening(target, false);

    /// <summary>True while a tween of the target is alive (paused ones too, unless <paramref name="alsoCheckIfIsPlaying"/>).</summary>
    public static bool IsTweening(object target, bool alsoCheckIfIsPlaying)
    {
        foreach (var t in Active)
            if (t.IsActive && !t.IsComplete && (!alsoCheckIfIsPlaying || !t.IsPaused) && Equals(t.Target, target)) return true;
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        foreach (var t in Active.ToArray()) t.Kill(complete);
        Active.Clear();
    }

    internal static void Reset() => Active.Clear();
}
