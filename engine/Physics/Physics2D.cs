using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>The 2D physics of the loaded scenes: one Aether world stepped at the fixed step, layers with a
/// collision matrix, and queries. Queries always see the transforms as they are at the moment of the call
/// (colliders moved by code in Update are found where they now are). Disabled colliders and inactive
/// objects are never hit; triggers are. Results come in the engine's order: creation order of the
/// colliders, except <see cref="OverlapPointAll"/>, which puts the one nearest the camera (smallest z) first.</summary>
public static partial class Physics2D
{
    public const int AllLayers = -1;
    /// <summary>How far a ray or cast with an infinite distance looks (world units).</summary>
    public const float MaxCastDistance = 1000f;
    private const float TouchTolerance = 1e-5f;

    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly bool[,] Ignore = new bool[32, 32];
    private static readonly Vector2 DefaultGravity = new(0, -9.81f);
    private static Vector2 _gravity = DefaultGravity;
    private static bool _dirty = true;
    private static long _syncedTransforms = -1;
    private static long _rigidbodyVersion;
    private static int _matrixVersion;
    private static int _queryStamp;

    /// <summary>Continuous collision of moving bodies against static ones, so a fast body cannot pass
    /// through a thin wall between two steps. On by default; it costs some garbage per step while bodies move
    /// (Aether allocates in its time-of-impact pass), so a scene with slow bodies only may switch it off.</summary>
    public static bool ContinuousCollision
    {
        get => nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        set => nkast.Aether.Physics2D.Settings.ContinuousPhysics = value;
    }

    public static Vector2 Gravity
    {
        get => _gravity;
        set { _gravity = value; PhysicsBridge.SetGravity(value); }
    }

    internal static void Register(Collider2D c) { Colliders.Add(c); MarkDirty(); }

    internal static void Unregister(Collider2D c)
    {
        PhysicsBridge.ClearFixtures(c);
        PhysicsBridge.RemoveOwnBody(c);
        Colliders.Remove(c);
        MarkDirty();
    }

    internal static void Register(Rigidbody2D b) { Bodies.Add(b); RigidbodiesChanged(); }

    internal static void Unregister(Rigidbody2D b)
    {
        PhysicsBridge.RemoveBody(b, Colliders);
        Bodies.Remove(b);
        RigidbodiesChanged();
    }

    internal static void RigidbodiesChanged()
    {
        _rigidbodyVersion++;
        MarkDirty();
    }

    /// <summary>Something about a collider, body or layer changed: the next query or step syncs.</summary>
    internal static void MarkDirty()
    {
        _dirty = true;
        Changes++;
    }

    /// <summary>Moves whenever what a query could find changes other than by a transform (which marks a
    /// visual change): a collider's shape, layer or presence, a body, the layer matrix, the query options.</summary>
    internal static long Changes { get; private set; }

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (Ignore[a, b] == ignore) return;
        Ignore[a, b] = ignore;
        Ignore[b, a] = ignore;
        _matrixVersion++;
        MarkDirty();
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => Ignore[a, b];

    /// <summary>Copies every transform into the physics world now (queries and steps do it themselves).</summary>
    public static void SyncTransforms()
    {
        if (!_dirty && _syncedTransforms == Transform.Version) return;
        PhysicsBridge.Sync(Bodies, Colliders, _rigidbodyVersion, _matrixVersion);
        _dirty = false;
        _syncedTransforms = Transform.Version;
    }

    /// <summary>Before an impulse or force: the body exists and carries its current mass.</summary>
    internal static void EnsureBody(Rigidbody2D rb) => SyncTransforms();

    private static bool Live(Collider2D c, int mask) =>
        c.IsActiveAndEnabled && ((1 << c.SceneObject.Layer) & mask) != 0;

    /// <summary>Colliders in creation order (the engine's order for equal hits).</summary>
    public static IEnumerable<Collider2D> All(int layerMask = -1)
    {
        foreach (var c in Colliders) if (Live(c, layerMask)) yield return c;
    }

    /// <summary>Advances the world by one fixed step: transforms in, solve, poses out, contacts queued.</summary>
    internal static void Simulate(float dt)
    {
        SyncTransforms();
        PhysicsBridge.Step(dt, Bodies);
    }

    /// <summary>Delivers the contact and trigger enters of the last step to the behaviours of both objects.</summary>
    internal static void DeliverCallbacks() => PhysicsBridge.Deliver();

    internal static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Array.Clear(Ignore);
        _gravity = DefaultGravity;
        ContinuousCollision = true;
        QueriesHitTriggers = true;
        PhysicsBridge.Reset();
        MarkDirty();
        _syncedTransforms = -1;
        _matrixVersion++;
        _rigidbodyVersion++;
        _scratch?.Clear();
    }
}
