using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A 2D shape on a scene object, for queries, contacts and triggers. Sizes are in the object's
/// local units and follow its transform's position, z rotation and scale. A collider without a
/// <see cref="Rigidbody2D"/> above it is static: it follows its transform and is seen by queries and by
/// moving bodies. Contacts and triggers need a dynamic body on at least one side (as in Box2D).</summary>
public abstract class Collider2D : Behaviour
{
    private static long _nextOrder;
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    // Bridge state, owned by PhysicsBridge.
    internal readonly List<PhysicsBridge.FixtureInfo> Fixtures = new();
    internal nkast.Aether.Physics2D.Dynamics.Body? OwnBody;
    internal nkast.Aether.Physics2D.Dynamics.Body? FixtureBody;
    internal Rigidbody2D? ResolvedBody;
    internal long ResolvedAt = -1;
    internal Affine2 BuiltRelative;
    internal int BuiltShapeVersion = -1;
    internal int BuiltLayer = -1;
    internal int BuiltMatrixVersion = -1;
    internal int QueryStamp;
    internal bool ProxiesStale;
    internal int ShapeVersion;

    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } } }
    public Vector2 Offset { get => _offset; set { if (_offset != value) { _offset = value; ShapeChanged(); } } }
    /// <summary>Surface friction for contacts (0 = ice).</summary>
    public float Friction { get => _friction; set { if (_friction != value) { _friction = value; ShapeChanged(); } } }
    /// <summary>Restitution for contacts (0 = no bounce, 1 = full bounce).</summary>
    public float Bounciness { get => _bounciness; set { if (_bounciness != value) { _bounciness = value; ShapeChanged(); } } }

    /// <summary>Creation order: the engine's order for query results.</summary>
    internal long Order { get; } = Interlocked.Increment(ref _nextOrder);

    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 world);

    /// <summary>Distance from the world point to the shape's edge (negative inside).</summary>
    public abstract float Distance(Vector2 world);

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>Adds the Aether shapes of this collider, in the frame of the body it sits on.</summary>
    internal abstract void BuildShapes(in Affine2 toBody, List<Shape> into);

    protected void ShapeChanged()
    {
        ShapeVersion++;
        Physics2D.MarkDirty();
    }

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

    protected override void OnEnable() => Physics2D.MarkDirty();
    protected override void OnDisable() => Physics2D.MarkDirty();
    protected internal override void OnAttached() => Physics2D.Register(this);
    protected internal override void OnRemoved() => Physics2D.Unregister(this);
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; ShapeChanged(); } } }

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

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var h = Size / 2;
        var o = Offset;
        ShapeFactory.AddPolygon(into, [toBody.Apply(o + new Vector2(-h.X, -h.Y)), toBody.Apply(o + new Vector2(h.X, -h.Y)),
            toBody.Apply(o + new Vector2(h.X, h.Y)), toBody.Apply(o + new Vector2(-h.X, h.Y))], Name);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }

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

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        var r = Radius * toBody.MaxAxisScale;
        if (!(r > ShapeFactory.MinExtent)) return;
        into.Add(new CircleShape(r, 1f) { Position = PhysicsBridge.ToAether(toBody.Apply(Offset)) });
    }
}

/// <summary>A closed polygon (convex or not) in local coordinates.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline. Assign a new array to change it (changes inside the array are not seen).</summary>
    public Vector2[] Points { get => _points; set { _points = value ?? []; ShapeChanged(); } }

    public Vector2[] WorldPoints() => Points.Select(ToWorld).ToArray();

    public override bool OverlapPoint(Vector2 world) => Distance(world) <= 0;

    public override float Distance(Vector2 world) => Rendering.PixelCanvas.PolygonDistance(world.X, world.Y, WorldPoints());

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var w = WorldPoints();
            return w.Length == 0 ? default : (w.Aggregate(Vector2.Min), w.Aggregate(Vector2.Max));
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        if (_points.Length < 3) return;
        var pts = new Vector2[_points.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = toBody.Apply(_points[i] + Offset);
        ShapeFactory.AddPolygon(into, pts, Name);
    }
}

/// <summary>An open chain of segments (walls, floors); it has no inside.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>The chain. Assign a new array to change it (changes inside the array are not seen).</summary>
    public Vector2[] Points { get => _points; set { _points = value ?? []; ShapeChanged(); } }
    private float _edgeRadius;

    /// <summary>Thickness added around the chain for queries (contacts use the physics skin only).</summary>
    public float EdgeRadius { get => _edgeRadius; set { if (_edgeRadius != value) { _edgeRadius = MathF.Max(0, value); ShapeChanged(); } } }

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
            if (w.Length == 0) return default;
            var r = new Vector2(EdgeRadius);
            return (w.Aggregate(Vector2.Min) - r, w.Aggregate(Vector2.Max) + r);
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> into)
    {
        if (_points.Length < 2) return;
        if (_points.Length == 2)
        {
            var a = toBody.Apply(_points[0] + Offset);
            var b = toBody.Apply(_points[1] + Offset);
            if (Vector2.DistanceSquared(a, b) > ShapeFactory.MinExtent * ShapeFactory.MinExtent)
                into.Add(new EdgeShape(PhysicsBridge.ToAether(a), PhysicsBridge.ToAether(b)));
            return;
        }
        var v = new nkast.Aether.Physics2D.Common.Vertices(_points.Length);
        foreach (var p in _points)
        {
            var w = PhysicsBridge.ToAether(toBody.Apply(p + Offset));
            if (v.Count > 0 && (v[^1] - w).LengthSquared() <= ShapeFactory.MinExtent * ShapeFactory.MinExtent) continue;
            v.Add(w);
        }
        if (v.Count == 2) into.Add(new EdgeShape(v[0], v[1]));
        else if (v.Count > 2) into.Add(new ChainShape(v, false));
    }
}

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>Moves its object by physics: gravity, impulses and forces, with contacts against other colliders.
/// The colliders on its object and its children ride on its body. Disabling or destroying it turns them
/// back into static colliders that follow their transforms.</summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _linearDrag;
    private bool _freezeRotation;

    // Bridge state, owned by PhysicsBridge.
    internal nkast.Aether.Physics2D.Dynamics.Body? Body;
    internal Vector2 WrittenPosition;
    internal float WrittenAngle;
    internal float BodyAngle;
    internal bool MassDirty;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (Body != null) { Body.BodyType = PhysicsBridge.ToAether(value); MassDirty = true; }
            Physics2D.MarkDirty();
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 floats).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { _gravityScale = value; if (Body != null) Body.IgnoreGravity = value == 0; }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); MassDirty = true; Physics2D.MarkDirty(); }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? PhysicsBridge.ToNumerics(Body.LinearVelocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body != null) { Body.LinearVelocity = PhysicsBridge.ToAether(value); Body.Awake = true; }
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null) Body.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = MathF.Max(0, value); if (Body != null) Body.LinearDamping = _linearDrag; }
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is null) return;
            Body.FixedRotation = value; // Aether recomputes the mass from the shapes here: put ours back
            MassDirty = true;
            Physics2D.MarkDirty();
        }
    }

    /// <summary>Force applied during the next fixed step (world units, mass 1 = one unit per second squared).</summary>
    public void AddForce(Vector2 force)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        Physics2D.EnsureBody(this);
        if (Body != null) { Body.ApplyForce(PhysicsBridge.ToAether(force)); Body.Awake = true; }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        Physics2D.EnsureBody(this);
        if (Body != null) { Body.ApplyLinearImpulse(PhysicsBridge.ToAether(impulse)); Body.Awake = true; }
        else _velocity += impulse / _mass;
    }

    /// <summary>Adds to the angular velocity (degrees per second).</summary>
    public void AddTorqueImpulse(float degreesPerSecond) => AngularVelocity += degreesPerSecond;

    /// <summary>The body's position in world units.</summary>
    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    internal Vector2 StoredVelocity => _velocity;
    internal float StoredAngularVelocity => _angularVelocity;

    /// <summary>Remembers the body's motion when it leaves the world, for when it comes back.</summary>
    internal void KeepMotion()
    {
        if (Body is null) return;
        _velocity = PhysicsBridge.ToNumerics(Body.LinearVelocity);
        _angularVelocity = Body.AngularVelocity * (180f / MathF.PI);
    }

    protected override void OnEnable() => Physics2D.RigidbodiesChanged();
    protected override void OnDisable() => Physics2D.RigidbodiesChanged();
    protected internal override void OnAttached() => Physics2D.Register(this);
    protected internal override void OnRemoved() => Physics2D.Unregister(this);
}

public readonly record struct RaycastHit2D(Collider2D Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Where the centre of the cast circle is at the hit (the point on the ray for a ray cast).</summary>
    public Vector2 Centroid { get; init; }
}

/// <summary>A contact as one side sees it: <see cref="Collider"/> is the other collider, <see cref="OtherCollider"/>
/// this side's own; <see cref="Normal"/> points from the other collider towards this one.</summary>
public sealed record Collision2D(Collider2D Collider, Collider2D OtherCollider, Vector2 Point, Vector2 Normal)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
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
