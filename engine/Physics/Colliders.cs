using System.Numerics;

namespace Engine.Physics;

/// <summary>A 2D shape on a scene object, for queries, contacts and triggers. Sizes are in the object's
/// local units and follow its transform's position, z rotation and scale.</summary>
public abstract class Collider2D : Behaviour
{
    public bool IsTrigger { get; set; }
    public Vector2 Offset { get; set; }
    internal long Order { get; } = Interlocked.Increment(ref _nextOrder);
    private static long _nextOrder;

    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>Distance from the world point to the shape's edge (negative inside).</summary>
    public abstract float Distance(Vector2 world);

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    protected Vector2 ToLocal(Vector2 world)
    {
        var p = Vector3.Transform(new Vector3(world, 0), Transform.WorldToLocal);
        return new Vector2(p.X, p.Y) - Offset;
    }

    protected Vector2 ToWorld(Vector2 local)
    {
        var p = Transform.TransformPoint(new Vector3(local + Offset, 0));
        return new Vector2(p.X, p.Y);
    }

    protected float WorldScale => MathF.Max(MathF.Abs(Transform.LossyScale.X), MathF.Abs(Transform.LossyScale.Y));

    protected internal override void OnAttached() => Physics2D.Register(this);
    protected internal override void OnRemoved() => Physics2D.Unregister(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 world)
    {
        var p = ToLocal(world);
        return MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;
    }

    public override float Distance(Vector2 world)
    {
        var p = ToLocal(world);
        var qx = MathF.Abs(p.X) - Size.X / 2;
        var qy = MathF.Abs(p.Y) - Size.Y / 2;
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return (outside + MathF.Min(MathF.Max(qx, qy), 0)) * WorldScale;
    }

    public Vector2[] WorldCorners()
    {
        var h = Size / 2;
        return [ToWorld(new(-h.X, -h.Y)), ToWorld(new(h.X, -h.Y)), ToWorld(new(h.X, h.Y)), ToWorld(new(-h.X, h.Y))];
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = WorldCorners();
            return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => ToWorld(Vector2.Zero);
    public float WorldRadius => Radius * WorldScale;

    public override bool OverlapPoint(Vector2 world) => Vector2.Distance(world, WorldCenter) <= WorldRadius;
    public override float Distance(Vector2 world) => Vector2.Distance(world, WorldCenter) - WorldRadius;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = WorldCenter; var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }
}

/// <summary>A closed polygon (convex or not) in local coordinates.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public Vector2[] WorldPoints() => Points.Select(ToWorld).ToArray();

    public override bool OverlapPoint(Vector2 world) => Distance(world) <= 0;

    public override float Distance(Vector2 world) => Rendering.PixelCanvas.PolygonDistance(world.X, world.Y, WorldPoints());

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var w = WorldPoints();
            return (w.Aggregate(Vector2.Min), w.Aggregate(Vector2.Max));
        }
    }
}

/// <summary>An open chain of segments (walls, floors); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    public Vector2[] Points { get; set; } = [new(-0.5f, 0), new(0.5f, 0)];
    public float EdgeRadius { get; set; }

    public Vector2[] WorldPoints() => Points.Select(ToWorld).ToArray();

    public override bool OverlapPoint(Vector2 world) => Distance(world) <= 0;

    public override float Distance(Vector2 world)
    {
        var w = WorldPoints();
        var d = float.MaxValue;
        for (var i = 1; i < w.Length; i++)
            d = MathF.Min(d, Rendering.PixelCanvas.SegmentDistance(world.X, world.Y, w[i - 1].X, w[i - 1].Y, w[i].X, w[i].Y));
        return d - EdgeRadius;
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var w = WorldPoints();
            var r = new Vector2(EdgeRadius);
            return (w.Aggregate(Vector2.Min) - r, w.Aggregate(Vector2.Max) + r);
        }
    }
}

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Moves its object by physics: gravity, impulses and forces, with contacts against other colliders.</summary>
public sealed class Rigidbody2D : Behaviour
{
    public RigidbodyType2D BodyType { get; set; } = RigidbodyType2D.Dynamic;
    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }
    public float LinearDrag { get; set; }
    public bool FreezeRotation { get; set; }
    internal Vector2 PendingForce;

    public void AddForce(Vector2 force) => PendingForce += force;

    public void AddImpulse(Vector2 impulse)
    {
        if (BodyType != RigidbodyType2D.Dynamic) return;
        Velocity += impulse / Math.Max(1e-4f, Mass);
    }

    public void AddTorqueImpulse(float degreesPerSecond) => AngularVelocity += degreesPerSecond;

    protected internal override void OnAttached() => Physics2D.Register(this);
    protected internal override void OnRemoved() => Physics2D.Unregister(this);
}

public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>Contact callbacks, delivered after the physics step (never inside it).</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision);
}

public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);
}
