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

    public void SetTrigger(string name)
    {
        if (!_triggers.TryGetValue(name, out var clip)) { Log.Warning($"Animator on '{Name}' has no trigger '{name}'."); return; }
        Play(name, clip);
    }

    public bool HasTrigger(string name) => _triggers.ContainsKey(name);

    public void SetBool(string name, bool value)
    {
        var changed = !_bools.TryGetValue(name, out var old) || old != value;
        _bools[name] = value;
        if (!changed || !_boolClips.TryGetValue(name, out var clips)) return;
        var clip = value ? clips.On : clips.Off;
        if (clip != null) Play(name + (value ? ":on" : ":off"), clip);
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    public void StopClip()
    {
        _current?.Stop();
        _current = null;
        CurrentClip = null;
    }

    private void Play(string name, Func<IEnumerator> clip)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        _current?.Stop();
        CurrentClip = name;
        _current = StartRoutine(Run(name, clip()));
    }

    private IEnumerator Run(string name, IEnumerator clip)
    {
        yield return clip;
        if (CurrentClip == name) CurrentClip = null;
        ClipEnded?.Invoke(name);
    }
}
