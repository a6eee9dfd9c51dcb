using System.Collections;

namespace Engine;

/// <summary>Named triggers and bools, each bound in code to a clip (a routine); a clip can end with a
/// callback (the "animation event"). Starting a clip stops the one that was playing.</summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, Func<IEnumerator>> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Func<IEnumerator>? On, Func<IEnumerator>? Off)> _boolClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private RoutineHandle? _current;
    private int _generation;

    public string? CurrentClip { get; private set; }
    public bool IsPlaying => _current is { IsDone: false };

    /// <summary>Raised when a clip runs to its end, with the clip's name.</summary>
    public event Action<string>? ClipEnded;

    public Animator BindTrigger(string name, Func<IEnumerator> clip) { _triggers[name] = clip; return this; }

    public Animator BindBool(string name, Func<IEnumerator>? whenTrue, Func<IEnumerator>? whenFalse = null)
    {
        _boolClips[name] = (whenTrue, whenFalse);
        return this;
    }

    public void SetTrigger(string name) => SetTrigger(name, null);

    /// <summary>Fires a trigger; <paramref name="onEnd"/> runs when its clip runs to its end (not when another clip cuts it short).</summary>
    public void SetTrigger(string name, Action? onEnd)
    {
        if (!_triggers.TryGetValue(name, out var clip)) { Log.Warning($"Animator on '{Name}' has no trigger '{name}'."); return; }
        Play(name, clip, onEnd);
    }

    public bool HasTrigger(string name) => _triggers.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        var changed = !_bools.TryGetValue(name, out var old) || old != value;
        _bools[name] = value;
        if (!changed || !_boolClips.TryGetValue(name, out var clips)) return;
        var clip = value ? clips.On : clips.Off;
        if (clip != null) Play(name + (value ? ":on" : ":off"), clip, null);
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void StopClip()
    {
        _current?.Stop();
        _current = null;
        CurrentClip = null;
    }

    private void Play(string name, Func<IEnumerator> clip, Action? onEnd)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _current?.Stop();
        CurrentClip = name;
        var generation = ++_generation;
        var run = StartRoutine(Run(name, clip(), onEnd));
        // A clip without waits has already ended inside StartRoutine (and its end callback may have started
        // another clip): keep the handle only if this is still the latest clip and it still runs.
        if (generation == _generation) _current = run.IsDone ? null : run;
    }

    private IEnumerator Run(string name, IEnumerator clip, Action? onEnd)
    {
        yield return clip;
        if (CurrentClip == name) CurrentClip = null;
        onEnd?.Invoke();
        ClipEnded?.Invoke(name);
    }
}
