using System.Collections;
using Engine;

namespace bs;

/// <summary>
/// The named-routine runner: a hidden object, made on first use and kept across scene loads, that runs
/// routines under string names. A routine started under a name already running replaces it.
/// </summary>
public static class NamedRoutines
{
    private sealed class Runner : Behaviour;

    private static Runner? _runner;
    private static readonly Dictionary<string, RoutineHandle> Running = new(100, StringComparer.Ordinal);

    private static Runner Host
    {
        get
        {
            if (_runner is { IsDestroyed: false }) return _runner;
            Running.Clear();
            var o = new SceneObject("NamedRoutines");
            SceneObject.DontDestroyOnLoad(o);
            return _runner = o.AddComponent<Runner>();
        }
    }

    public static RoutineHandle Start(IEnumerator routine) => Host.StartRoutine(routine);

    public static RoutineHandle Start(IEnumerator routine, string id)
    {
        Stop(id, quiet: true);
        var h = Host.StartRoutine(routine);
        Running[id] = h;
        return h;
    }

    public static void Stop(RoutineHandle? routine) => routine?.Stop();

    public static void Stop(string id) => Stop(id, quiet: false);

    private static void Stop(string id, bool quiet)
    {
        if (Running.Remove(id, out var h) && !h.IsDone) { h.Stop(); return; }
        if (!quiet) Log.Warning($"No routine runs under the id \"{id}\"");
    }

    public static bool IsRunning(string id) => Running.TryGetValue(id, out var h) && !h.IsDone;

    public static void StopAll()
    {
        foreach (var h in Running.Values) h.Stop();
        Running.Clear();
        _runner?.StopAllRoutines();
    }
}
