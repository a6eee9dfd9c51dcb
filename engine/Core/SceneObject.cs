/*
 * Keeps one node of the scene tree: its components, its own active flag and the scene it belongs
 * to, while the parent and child links live in its Transform. The constructor, SetParent and
 * MoveToScene together hold one rule: a live object without a parent is listed among its scene's
 * roots, and a parented one is not. Activity is derived by walking up the parents, so a change is
 * handled by reading ActiveInHierarchy beforehand and passing it to OnHierarchyActiveMaybeChanged,
 * which enables or disables behaviours down the tree. Destroy queues the work with EngineLoop, and
 * DestroyNow later takes the tree apart, children first.
 */
using System.Numerics;

namespace Engine;

/// <summary>A node of the scene tree: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = Untagged;

    public SceneObject(string name = "SceneObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // A parent's scene wins; otherwise it is the scene being built, the first loaded one, or
        // the no-scene holder. The object is listed as a root first, and SetParent then takes it
        // off that list through MoveToScene.
        Scene = parent?.SceneObject.Scene ?? SceneManager.SceneForNewObjects;
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    private int _layer;

    /// <summary>The physics and culling layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // Clamping comes before the comparison: 40 is stored as 31, and setting 40 again
            // returns early without marking physics dirty.
            var v = Math.Clamp(value, 0, 31);
            if (v == _layer) return;
            _layer = v;
            Physics.Physics2D.MarkDirty();
        }
    }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Computed on each read by walking up to the root, so the cost grows with depth. One inactive
    /// ancestor is enough to make it false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;
    /// <summary>The component list itself, for engine loops that must not allocate an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Has to be read before the flag flips. Under an inactive parent it is false both before
        // and after, so no callbacks run.
        var was = ActiveInHierarchy;
        _activeSelf = value;
        VisualChanges.Mark();
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("A component belongs to one object.");
        // Attaching and listing come before the callbacks, so code run from them can already find
        // the component with GetComponent. On an inactive object the awake step waits until
        // Propagate reaches it on activation.
        component.Attach(this);
        _components.Add(component);
        VisualChanges.Mark();
        if (component is Behaviour b) EngineLoop.Register(b);
        component.OnAttached();
        if (component is Behaviour be && ActiveInHierarchy) be.RunAwakeAndEnable();
        return component;
    }

    /// <summary>
    /// The match is a type test, so T may be a base class or an interface. With several matches the
    /// one added first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, as nothing below it can be
        // active. Otherwise the order is depth first: own components, then one child's full
        // subtree before the next sibling.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.ChildList) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and ignores active flags on the way up.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or by path "a/b/c".</summary>
    public static SceneObject? Find(string name) => SceneManager.FindActive(name);

    public static List<SceneObject> FindWithTag(string tag) => SceneManager.FindAllWithTag(tag);

    /// <summary>Destroys at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds > 0) EngineLoop.DestroyLater(obj, delaySeconds);
        else EngineLoop.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        EngineLoop.QueueDestroy(component);
    }

    /// <summary>Keeps the object (a root) alive when other scenes load.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Climbs to the top first, so passing a child keeps its whole tree, not just that branch.
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.SceneObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static SceneObject Instantiate(Template template, Vector3 position, Transform? parent = null)
    {
        var o = template.Instantiate(parent);
        // This is a world position, set after parenting: with an unrotated, unscaled parent at x =
        // 10, asking for x = 12 stores a local x of 2. Code run by the template's builder has seen
        // the earlier position.
        o.Transform.Position = position;
        return o;
    }

    internal void MoveToScene(Scene scene)
    {
        // SetParent calls this after changing the link, so Parent already shows the new state. The
        // HasRoot test covers unparenting within the same scene, where Scene matches but the
        // object is not yet listed as a root.
        if (Transform.Parent is null)
        {
            if (Scene != scene || !scene.HasRoot(this))
            {
                Scene.RemoveRoot(this);
                scene.AddRoot(this);
            }
        }
        else Scene.RemoveRoot(this);
        SetSceneRecursive(this, scene);

        static void SetSceneRecursive(SceneObject o, Scene s)
        {
            o.Scene = s;
            foreach (var c in o.Transform.ChildList) SetSceneRecursive(c.SceneObject, s);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        Propagate(this, now);

        // The object that changed is always visited (its own flag may be what just turned off); below it,
        // children that are inactive themselves stay as they are.
        static void Propagate(SceneObject o, bool active)
        {
            var comps = o._components;
            // The loops go by index and read Count again each time, because callbacks may add or
            // remove entries, which would make a foreach throw.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                // A callback may have flipped the hierarchy back; follow what is true now.
                if (o.ActiveInHierarchy != active) return;
                if (active) b.RunAwakeAndEnable();
                else b.RunDisable();
            }
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                if (child._activeSelf) Propagate(child, active);
            }
        }
    }

    /// <summary>Runs the destruction now: disable, destroy callbacks, detach. Called at the destroy point of the frame.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Works on a copy, since each child removes itself from this list as it is destroyed.
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.DestroyNow();
        // Disabling must come before IsDestroyed is set, because ActiveInHierarchy reads false
        // from then on. Behaviours are disabled together before the first component is destroyed.
        if (ActiveInHierarchy)
            foreach (var c in _components.ToArray()) if (c is Behaviour b) b.RunDisable();
        foreach (var c in _components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        Transform.Parent?.RemoveChild(Transform);
        // Does nothing for a child, which is not in the root list.
        Scene.RemoveRoot(this);
        VisualChanges.Mark();
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
