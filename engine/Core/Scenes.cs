namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    internal bool Unloaded { get; set; }
    /// <summary>A registered scene that is loaded or loading (or the keep-across-loads scene); false once unloaded.</summary>
    public bool IsValid => (BuildIndex >= 0 && !Unloaded) || this == SceneManager.PersistentScene;
    public IReadOnlyList<SceneObject> RootObjects => _roots;
    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal bool HasRoot(SceneObject o) => _roots.Contains(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => Name;
}

/// <summary>A scene loading in the background: done at the end of the frame after the request.</summary>
public sealed class SceneLoadOperation
{
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal void Finish() { IsDone = true; Completed?.Invoke(this); }
}

/// <summary>Scenes are builder functions registered by name with a build index (0 is the start scene).
/// Loads and unloads are applied at the scene-swap point of a frame, never while a list is being walked.</summary>
public static class SceneManager
{
    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);

    private sealed class Request
    {
        public required Entry? Entry;
        public Scene? Unload;
        public LoadSceneMode Mode;
        public int DueFrame;
        public SceneLoadOperation Operation = new();
    }

    private static readonly Dictionary<string, Entry> ByName = new();
    private static readonly Dictionary<int, Entry> ByIndex = new();
    private static readonly List<Scene> Loaded = new();
    private static readonly List<Request> Requests = new();
    private static Scene? _building;
    private static Scene _limbo = new("(no scene)", -1);

    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad", -2);

    /// <summary>Raised just before a scene is built (its build may take a while: listeners can start work for its first frame).</summary>
    public static event Action<Scene>? SceneBuilding;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static int SceneCount => Loaded.Count;
    public static Scene GetSceneAt(int i) => Loaded[i];
    public static Scene ActiveScene => Loaded.Count > 0 ? Loaded[0] : _limbo;

    /// <summary>Loads and unloads applied so far: when it moves, the scenes on screen are not the ones of before.</summary>
    public static int Changes { get; private set; }

    internal static Scene SceneForNewObjects => _building ?? (Loaded.Count > 0 ? Loaded[0] : _limbo);

    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (ByIndex.ContainsKey(buildIndex)) throw new InvalidOperationException($"Build index {buildIndex} is taken.");
        var e = new Entry(name, buildIndex, build);
        ByName[name] = e;
        ByIndex[buildIndex] = e;
    }

    public static bool IsRegistered(string name) => ByName.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => ByIndex.OrderBy(p => p.Key).Select(p => p.Value.Name);

    /// <summary>A valid scene when the name is loaded or being loaded; an invalid one otherwise.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Loaded) if (s.Name == name) return s;
        foreach (var r in Requests)
            if (r.Entry?.Name == name && r.Operation.Scene is { } pending) return pending;
        return new Scene(name, -1);
    }

    /// <summary>Loads at the scene-swap point of this frame.</summary>
    public static SceneLoadOperation? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(Lookup(name), mode, 0);

    public static SceneLoadOperation? LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(Lookup(buildIndex), mode, 0);

    /// <summary>Loads at the scene-swap point of the next frame; the operation reports when it is done.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(Lookup(name), mode, 1);

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) =>
        Enqueue(Lookup(buildIndex), mode, 1);

    public static SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        var r = new Request { Entry = null, Unload = scene, DueFrame = Time.FrameCount };
        Requests.Add(r);
        return r.Operation;
    }

    public static SceneLoadOperation? UnloadSceneAsync(string name)
    {
        foreach (var s in Loaded) if (s.Name == name) return UnloadSceneAsync(s);
        Log.Error($"Scene '{name}' is not loaded and cannot be unloaded.");
        return null;
    }

    private static Entry? Lookup(string name)
    {
        if (ByName.TryGetValue(name ?? "", out var e)) return e;
        Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    private static Entry? Lookup(int index)
    {
        if (ByIndex.TryGetValue(index, out var e)) return e;
        Log.Error($"Scene with build index {index} couldn't be loaded because it has not been added to the build settings.");
        return null;
    }

    private static SceneLoadOperation? Enqueue(Entry? entry, LoadSceneMode mode, int framesLater)
    {
        if (entry is null) return null;
        var r = new Request { Entry = entry, Mode = mode, DueFrame = EngineLoop.CurrentFrame + framesLater };
        r.Operation.Scene = new Scene(entry.Name, entry.BuildIndex);
        Requests.Add(r);
        return r.Operation;
    }

    /// <summary>Applies the loads and unloads that are due (the scene-swap point of the frame).</summary>
    internal static void ApplyPending()
    {
        if (Requests.Count == 0) return;
        Due.Clear();
        for (var i = 0; i < Requests.Count; i++)
            if (Requests[i].DueFrame <= Time.FrameCount) { Due.Add(Requests[i]); Requests.RemoveAt(i--); }
        if (Due.Count == 0) return;
        foreach (var r in Due)
        {
            if (r.Entry is null)
            {
                if (r.Unload != null && Loaded.Contains(r.Unload))
                {
                    UnloadNow(r.Unload);
                    Changes++;
                }
                r.Operation.Finish();
                continue;
            }
            if (r.Mode == LoadSceneMode.Single)
                foreach (var s in Loaded.ToArray()) UnloadNow(s);
            var scene = r.Operation.Scene!;
            Loaded.Add(scene);
            _building = scene;
            SceneBuilding?.Invoke(scene);
            try { r.Entry.Build(scene); }
            catch (Exception e) when (!EngineLoop.ExceptionsAreFatal) { Log.Error($"Building scene '{scene.Name}' failed: {e}"); }
            finally { _building = null; }
            scene.IsLoaded = true;
            Changes++;
            VisualChanges.Mark();
            SceneLoaded?.Invoke(scene);
            r.Operation.Finish();
        }
        Due.Clear();
    }

    private static readonly List<Request> Due = new();
    private const int MaxUnloadSweeps = 8;

    public static bool HasPendingLoads => Requests.Count > 0;

    private static void UnloadNow(Scene s)
    {
        // OnDestroy of an object may create new ones in the scene that is going (an effect on a card):
        // sweep until the scene is empty, so nothing is left behind alive in an unloaded scene.
        for (var sweep = 0; sweep < MaxUnloadSweeps && s.RootList.Count > 0; sweep++)
            foreach (var o in s.RootObjects.ToArray()) o.DestroyNow();
        if (s.RootList.Count > 0) Log.Error($"Scene '{s.Name}' kept creating objects while it was unloaded; {s.RootList.Count} left.");
        s.IsLoaded = false;
        s.Unloaded = true;
        Loaded.Remove(s);
    }

    /// <summary>The loaded scenes, then the keep-across-loads scene, then objects made before any scene was loaded.</summary>
    private static Scene SearchScene(int i) => i < Loaded.Count ? Loaded[i] : i == Loaded.Count ? PersistentScene : _limbo;

    internal static SceneObject? FindActive(string name)
    {
        var parts = name.Contains('/') ? name.Split('/') : null;
        for (var i = 0; i < Loaded.Count + 2; i++)
        {
            var s = SearchScene(i);
            foreach (var root in s.RootList)
            {
                var hit = parts is null ? FindDeep(root, name) : FindPath(root, parts);
                if (hit != null) return hit;
            }
        }
        return null;

        static SceneObject? FindDeep(SceneObject o, string n)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == n) return o;
            foreach (var c in o.Transform.ChildList)
            {
                var f = FindDeep(c.SceneObject, n);
                if (f != null) return f;
            }
            return null;
        }

        static SceneObject? FindPath(SceneObject root, string[] p)
        {
            if (root.Name != p[0] || !root.ActiveInHierarchy) return null;
            var cur = root.Transform;
            for (var i = 1; i < p.Length && cur != null; i++) cur = cur.Find(p[i]);
            return cur != null && cur.SceneObject.ActiveInHierarchy ? cur.SceneObject : null;
        }
    }

    internal static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        for (var i = 0; i < Loaded.Count + 2; i++)
            foreach (var root in SearchScene(i).RootList) Collect(root);
        return list;

        void Collect(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.CompareTag(tag)) list.Add(o);
            foreach (var c in o.Transform.ChildList) Collect(c.SceneObject);
        }
    }

    /// <summary>Every loaded scene and the keep-across-loads scene, in draw order.</summary>
    public static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Loaded) yield return s;
        yield return PersistentScene;
    }

    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray()) UnloadNow(s);
        foreach (var o in PersistentScene.RootObjects.ToArray()) o.DestroyNow();
        foreach (var o in _limbo.RootObjects.ToArray()) o.DestroyNow();
        Requests.Clear();
        ByName.Clear();
        ByIndex.Clear();
        SceneLoaded = null;
        PersistentScene = new Scene("DontDestroyOnLoad", -2);
        _limbo = new Scene("(no scene)", -1);
    }
}

/// <summary>An object template: a builder that makes a fresh object tree each time.</summary>
public sealed class Template(string name, Func<Transform?, SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate(Transform? parent = null)
    {
        var o = build(parent);
        if (parent != null && o.Transform.Parent != parent) o.Transform.SetParent(parent, false);
        return o;
    }
}
