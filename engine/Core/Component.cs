/*
 * Base for what hangs on a scene object: it holds the owner set by Attach and forwards lookups,
 * destruction and template instantiation to it or to the static calls. Attach must come first,
 * since Name, Tag, Transform and the lookups all go through the owner. EngineLoop ends a queued
 * component's life through DestroyNow.
 */
using System.Numerics;

namespace Engine;

/// <summary>Data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    /// <summary>
    /// Stays set after destruction: Routines.Start still reads the name of a destroyed owner for
    /// its warning.
    /// </summary>
    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public bool IsDestroyed { get; private set; }
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal void Attach(SceneObject owner) => SceneObject = owner;

    /// <summary>Called right after the component is attached, before Awake (for data components that register themselves).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnRemoved() { }

    internal void DestroyNow()
    {
        // The destroy queue accepts the same component twice; a repeat call ends here, so
        // callbacks and removal don't run again.
        if (IsDestroyed) return;
        // Teardown runs before the flag and the removal, so both callbacks still see IsDestroyed
        // false.
        if (this is Behaviour b) b.RunDestroy();
        OnRemoved();
        // Once set, Routines.Advance stops a routine this component owns instead of stepping it.
        IsDestroyed = true;
        SceneObject.RemoveComponent(this);
        VisualChanges.Mark();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public static void Destroy(SceneObject? obj, float delaySeconds = 0) => SceneObject.Destroy(obj, delaySeconds);
    public static void Destroy(Component? component) => SceneObject.Destroy(component);
    public static SceneObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);
    public static SceneObject Instantiate(Template template, Vector3 position, Transform? parent = null) => SceneObject.Instantiate(template, position, parent);
}
