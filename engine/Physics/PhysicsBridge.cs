/*
 * Keeps the Aether world in step with the scene. Sync runs first: it brings bodies up to date,
 * then the colliders that hang on them, then masses, because each stage relies on the one before.
 * Step solves the world, writes poses back to the transforms and has CollectEnters compare the
 * pairs touching now with those of the step before. New pairs wait in Events until Deliver calls
 * the handlers, so scene code runs outside the solver. The world, the touching sets and the
 * scratch lists are static and shared by these stages, and Reset replaces or empties them.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics;

/// <summary>
/// The one bridge between the scene and the Aether world: converts vectors, keeps a body per rigid body
/// and per static collider, copies transforms in before a step (static and kinematic bodies, and any body
/// whose transform was moved by code) and poses out after it (dynamic and kinematic bodies), and turns
/// Aether's touching contacts into enter events that are delivered after the step.
/// </summary>
internal static class PhysicsBridge
{
    /// <summary>
    /// What one Aether fixture needs for queries. The struct is readonly, so a new radius means
    /// replacing the list entry, while the proxies can be renewed inside their array.
    /// </summary>
    internal readonly struct FixtureInfo(Fixture fixture, DistanceProxy[] proxies, float radius)
    {
        public readonly Fixture Fixture = fixture;
        /// <summary>One proxy per child of the shape (chains have several).</summary>
        public readonly DistanceProxy[] Proxies = proxies;
        /// <summary>The shape's true rounding for queries (a circle's radius, an edge's radius; 0 for polygons, whose skin is ignored).</summary>
        public readonly float Radius = radius;
    }

    /// <summary>
    /// Identifies two colliders whatever order Aether reports them in: orders 7 and 3 give (3, 7)
    /// both ways round.
    /// </summary>
    private readonly record struct PairKey(long A, long B)
    {
        public static PairKey Of(Collider2D a, Collider2D b) => a.Order < b.Order ? new(a.Order, b.Order) : new(b.Order, a.Order);
    }

    /// <summary>
    /// Normal points from A towards B. Point and Normal stay zero for triggers and for contacts
    /// without manifold points.
    /// </summary>
    internal readonly record struct ContactEvent(Collider2D A, Collider2D B, Vector2 Point, Vector2 Normal, bool Trigger);

    private static World _world = NewWorld();
    /// <summary>
    /// Pairs touching after the last collected step. CollectEnters fills the other set and swaps
    /// the two, so neither is allocated again.
    /// </summary>
    private static HashSet<PairKey> _touching = new();
    private static HashSet<PairKey> _touchingNext = new();
    private static readonly List<ContactEvent> Events = new();
    /// <summary>
    /// Holds the batch being handed out, so that Events can take new entries while handlers run.
    /// </summary>
    private static readonly List<ContactEvent> Delivering = new();
    private static readonly List<Shape> ShapeScratch = new();

    public static World World => _world;

    public static AVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Dynamic => BodyType.Dynamic,
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        _ => BodyType.Static,
    };

    private static World NewWorld()
    {
        var w = new World(ToAether(Physics2D.Gravity));
        w.ContactManager.ContactFilter = LayersCollide;
        return w;
    }

    /// <summary>
    /// Returning true lets the pair collide. The matrix is consulted only when both fixtures are
    /// tagged with a collider, and with the layers the objects have at that moment.
    /// </summary>
    private static bool LayersCollide(Fixture a, Fixture b) =>
        a.Tag is not Collider2D ca || b.Tag is not Collider2D cb ||
        !Physics2D.GetIgnoreLayerCollision(ca.SceneObject.Layer, cb.SceneObject.Layer);

    /// <summary>a - b folded into (-pi, pi].</summary>
    private static float AngleDiff(float a, float b)
    {
        // The remainder keeps the sign of a - b and stays within one turn, so a single correction
        // is enough: 3 - (-3) = 6 becomes about -0.283, the short way round.
        var d = (a - b) % (2 * MathF.PI);
        if (d > MathF.PI) d -= 2 * MathF.PI;
        else if (d <= -MathF.PI) d += 2 * MathF.PI;
        return d;
    }

    public static void SetGravity(Vector2 g) => _world.Gravity = ToAether(g);

    /// <summary>Brings every body and fixture up to date with the scene.</summary>
    public static void Sync(List<Rigidbody2D> bodies, List<Collider2D> colliders, long rigidbodyVersion, int matrixVersion)
    {
        // Bodies go first because SyncCollider attaches fixtures to rb.Body and measures the
        // collider's shape against that body's pose.
        foreach (var rb in bodies) SyncBody(rb, colliders);
        foreach (var c in colliders) SyncCollider(c, rigidbodyVersion, matrixVersion);
        foreach (var rb in bodies)
        {
            // Mass comes last, since rebuilding or reshaping a collider in the pass above sets
            // MassDirty. A rigid body without a Body keeps its flag until it has one.
            if (!rb.MassDirty || rb.Body is null) continue;
            rb.MassDirty = false;
            if (rb.Body.BodyType != BodyType.Dynamic) continue;
            var m0 = rb.Body.Mass;
            var i0 = rb.Body.Inertia;
            rb.Body.Mass = rb.Mass;
            // Inertia is scaled by the same factor as the mass, which keeps the distribution given
            // by the shapes: mass 2 with inertia 0.5 set to mass 6 gives inertia 1.5. Zero values
            // are skipped, as there is no ratio to scale by.
            if (m0 > 0 && i0 > 0 && !rb.FreezeRotation) rb.Body.Inertia = i0 * rb.Mass / m0;
        }
    }

    private static void SyncBody(Rigidbody2D rb, List<Collider2D> colliders)
    {
        // An inactive rigid body has no Aether body at all. When it becomes active again the
        // branch below makes a new one, starting from the stored velocities.
        if (!rb.IsActiveAndEnabled)
        {
            RemoveBody(rb, colliders);
            return;
        }
        var (pos, angle) = Affine2.Pose(Affine2.FromWorld(rb.Transform));
        if (rb.Body is null)
        {
            var b = _world.CreateBody(ToAether(pos), angle, ToAether(rb.BodyType));
            b.Tag = rb;
            b.SleepingAllowed = false; // a static trigger over a sleeping body would never fire
            b.FixedRotation = rb.FreezeRotation;
            b.LinearDamping = rb.LinearDrag;
            b.IgnoreGravity = rb.GravityScale == 0;
            rb.Body = b;
            // The Written values hold the pose as read from the transform and BodyAngle the
            // rotation of the body. Later syncs compare with the former to notice a teleport, and
            // Step measures turning from the latter.
            rb.WrittenPosition = pos;
            rb.WrittenAngle = angle;
            rb.BodyAngle = angle;
            rb.MassDirty = true;
            if (rb.BodyType != RigidbodyType2D.Static)
            {
                b.LinearVelocity = ToAether(rb.StoredVelocity);
                // The scene side stores degrees per second and Aether wants radians: 180 becomes
                // pi.
                b.AngularVelocity = rb.StoredAngularVelocity * (MathF.PI / 180f);
            }
            return;
        }
        // Static bodies follow their transform; moving ones only when code moved the transform (a teleport).
        if (rb.BodyType == RigidbodyType2D.Static || Vector2.DistanceSquared(pos, rb.WrittenPosition) > 1e-10f || MathF.Abs(AngleDiff(angle, rb.WrittenAngle)) > 1e-5f)
        {
            // The body is moved and woken only if it is not already at the wanted pose, so a
            // static body at rest costs just this comparison.
            var bp = rb.Body.Position;
            if (MathF.Abs(bp.X - pos.X) > 1e-6f || MathF.Abs(bp.Y - pos.Y) > 1e-6f || MathF.Abs(AngleDiff(rb.Body.Rotation, angle)) > 1e-6f)
            {
                rb.Body.SetTransform(ToAether(pos), angle);
                rb.Body.Awake = true;
            }
            rb.WrittenPosition = pos;
            rb.WrittenAngle = angle;
            rb.BodyAngle = rb.Body.Rotation;
        }
    }

    private static void SyncCollider(Collider2D c, long rigidbodyVersion, int matrixVersion)
    {
        if (!c.IsActiveAndEnabled)
        {
            ClearFixtures(c);
            RemoveOwnBody(c);
            return;
        }
        // One stamp made of two counters, so the walk up the parents is repeated only after a
        // rigid body or the hierarchy changed. Versions 2 and 5 give 2000011.
        var topology = rigidbodyVersion * 1_000_003 + Transform.ParentVersion;
        if (c.ResolvedAt != topology)
        {
            c.ResolvedAt = topology;
            var rb = c.SceneObject.GetComponentInParent<Rigidbody2D>();
            c.ResolvedBody = rb is { IsActiveAndEnabled: true } ? rb : null;
        }
        var world = Affine2.FromWorld(c.Transform);
        Body body;
        Affine2 rel;
        // A collider below an active rigid body becomes part of that body; any other gets a static
        // body of its own.
        if (c.ResolvedBody is { Body: { } rbBody })
        {
            // The collider may have stood alone until now. Its static body has to go, or the old
            // fixtures would stay in the world beside the new ones.
            RemoveOwnBody(c);
            body = rbBody;
            // Shapes are stored relative to the body, so the transform's scale and skew, which a
            // body pose cannot express, end up in rel.
            rel = world.RelativeTo(ToNumerics(rbBody.Position), rbBody.Rotation);
        }
        else
        {
            var (pos, angle) = Affine2.Pose(world);
            if (c.OwnBody is null)
            {
                c.OwnBody = _world.CreateBody(ToAether(pos), angle, BodyType.Static);
                c.OwnBody.Tag = c;
            }
            else
            {
                var bp = c.OwnBody.Position;
                if (MathF.Abs(bp.X - pos.X) > 1e-6f || MathF.Abs(bp.Y - pos.Y) > 1e-6f || MathF.Abs(AngleDiff(c.OwnBody.Rotation, angle)) > 1e-6f)
                    c.OwnBody.SetTransform(ToAether(pos), angle);
            }
            body = c.OwnBody;
            rel = world.RelativeTo(pos, angle);
        }
        // Everything the fixtures were built from is unchanged, so they stay. When only the body
        // moved, rel is the same and this returns.
        if (c.FixtureBody == body && c.BuiltShapeVersion == c.ShapeVersion && c.BuiltLayer == c.SceneObject.Layer &&
            c.BuiltMatrixVersion == matrixVersion && c.BuiltRelative.Near(rel))
            return;
        // A changed layer matrix always leads to a rebuild, because fresh fixtures have their
        // pairs put through LayersCollide again.
        if (c.BuiltMatrixVersion == matrixVersion && TryReshape(c, body, rel)) return;
        Rebuild(c, body, rel, matrixVersion);
    }

    /// <summary>A box or circle that only changed size or skew (a scale tween, a card turning) is reshaped in
    /// place: no new fixture, no lost contacts, no garbage. Anything else is rebuilt.</summary>
    private static bool TryReshape(Collider2D c, Body body, in Affine2 rel)
    {
        // Reshaping needs exactly one fixture on the same body, and an unchanged shape version and
        // layer, so that only rel can differ.
        if (c.FixtureBody != body || c.BuiltShapeVersion != c.ShapeVersion || c.BuiltLayer != c.SceneObject.Layer || c.Fixtures.Count != 1)
            return false;
        var fi = c.Fixtures[0];
        switch (c)
        {
            case BoxCollider2D box when fi.Fixture.Shape is PolygonShape poly && poly.Vertices.Count == 4:
            {
                var h = box.Size / 2;
                var o = box.Offset;
                Span<Vector2> p = stackalloc Vector2[4];
                p[0] = rel.Apply(o + new Vector2(-h.X, -h.Y));
                p[1] = rel.Apply(o + new Vector2(h.X, -h.Y));
                p[2] = rel.Apply(o + new Vector2(h.X, h.Y));
                p[3] = rel.Apply(o + new Vector2(-h.X, h.Y));
                // Shoelace sum over the four corners, positive when they run counter-clockwise. A
                // 2 by 1 box gives 1 + 1 + 1 + 1 = 4, an area of 2.
                var twiceArea = 0f;
                for (var i = 0; i < 4; i++) twiceArea += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
                // Written as a negated "greater than" so that NaN is refused along with outlines
                // that are too small; Rebuild then handles the collider.
                if (!(MathF.Abs(twiceArea) / 2 > ShapeFactory.MinExtent * ShapeFactory.MinExtent)) return false;
                // Swapping corners 1 and 3 reverses the direction while corner 0 stays where it
                // is.
                if (twiceArea < 0) (p[1], p[3]) = (p[3], p[1]); // mirrored: keep the outline counter-clockwise
                var verts = poly.Vertices;
                var normals = poly.Normals;
                for (var i = 0; i < 4; i++)
                {
                    var e = p[(i + 1) % 4] - p[i];
                    verts[i] = ToAether(p[i]);
                    // Turning the edge clockwise gives the outward normal of a counter-clockwise
                    // outline: the bottom edge (2, 0) becomes (0, -1).
                    normals[i] = ToAether(Vector2.Normalize(new Vector2(e.Y, -e.X)));
                }
                poly.Density = poly.Density; // recomputes the centroid and mass of the new outline
                break;
            }
            case CircleCollider2D circle when fi.Fixture.Shape is CircleShape cs:
            {
                // A circle shape cannot be squashed, so one scale factor serves both axes.
                var r = circle.Radius * rel.MaxAxisScale;
                if (!(r > ShapeFactory.MinExtent)) return false;
                var centre = ToAether(rel.Apply(circle.Offset));
                cs.Radius = r;
                cs.Position = centre;
                c.Fixtures[0] = new FixtureInfo(fi.Fixture, fi.Proxies, r);
                break;
            }
            default:
                return false;
        }
        // The broad phase keeps a box per fixture: putting the body on its own pose refreshes it.
        var at = body.Position;
        body.SetTransformIgnoreContacts(ref at, body.Rotation);
        if (body.Tag is Rigidbody2D rb)
        {
            // This takes mass and inertia from the new shape again. The flag then makes the last
            // pass of Sync scale them to the rigid body's own mass.
            body.ResetMassData();
            rb.MassDirty = true;
        }
        c.BuiltRelative = rel;
        // Query proxies copy the outline; they are made again when a query next needs them.
        c.ProxiesStale = true;
        return true;
    }

    /// <summary>Remakes the query proxies of a reshaped collider.</summary>
    public static void RefreshProxies(Collider2D c)
    {
        // Writes into the existing arrays, so each FixtureInfo sees the new proxies without being
        // replaced. Nothing happens unless TryReshape marked the collider stale.
        if (!c.ProxiesStale) return;
        c.ProxiesStale = false;
        foreach (var fi in c.Fixtures)
            for (var i = 0; i < fi.Proxies.Length; i++) fi.Proxies[i] = new DistanceProxy(fi.Fixture.Shape, i);
    }

    /// <summary>
    /// Drops the old fixtures, asks the collider for its shapes in body space and records what they
    /// were built from, which SyncCollider compares next time. If BuildShapes yields nothing the
    /// record is still written, so the attempt is repeated only after a change.
    /// </summary>
    private static void Rebuild(Collider2D c, Body body, in Affine2 rel, int matrixVersion)
    {
        ClearFixtures(c);
        ShapeScratch.Clear();
        c.BuildShapes(rel, ShapeScratch);
        foreach (var shape in ShapeScratch)
        {
            var f = body.CreateFixture(shape);
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            var proxies = new DistanceProxy[shape.ChildCount];
            for (var i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(f.Shape, i);
            // Circles use their own radius, edges their scaled edge radius and other shapes zero.
            var rounding = shape is CircleShape cs ? cs.Radius : c is EdgeCollider2D edge ? edge.EdgeRadius * rel.MaxAxisScale : 0f;
            c.Fixtures.Add(new FixtureInfo(f, proxies, rounding));
        }
        ShapeScratch.Clear();
        c.FixtureBody = body;
        c.ProxiesStale = false;
        c.BuiltRelative = rel;
        c.BuiltShapeVersion = c.ShapeVersion;
        c.BuiltLayer = c.SceneObject.Layer;
        c.BuiltMatrixVersion = matrixVersion;
        if (body.Tag is Rigidbody2D rb) rb.MassDirty = true;
    }

    /// <summary>
    /// Detaches the fixtures one by one and leaves the body in place. A body no longer in a world
    /// is not touched; the collider just forgets its fixtures.
    /// </summary>
    public static void ClearFixtures(Collider2D c)
    {
        if (c.Fixtures.Count == 0) { c.FixtureBody = null; return; }
        var body = c.FixtureBody;
        if (body?.World != null)
            foreach (var fi in c.Fixtures) body.Remove(fi.Fixture);
        if (body?.Tag is Rigidbody2D rb) rb.MassDirty = true;
        c.Fixtures.Clear();
        c.FixtureBody = null;
        c.BuiltShapeVersion = -1;
    }

    public static void RemoveOwnBody(Collider2D c)
    {
        if (c.OwnBody is null) return;
        // Fixtures on this body leave the world with it, so only the lists are emptied. Fixtures
        // that sit on a rigid body are left alone.
        if (c.FixtureBody == c.OwnBody) { c.Fixtures.Clear(); c.FixtureBody = null; c.BuiltShapeVersion = -1; }
        if (c.OwnBody.World != null) _world.Remove(c.OwnBody);
        c.OwnBody = null;
    }

    public static void RemoveBody(Rigidbody2D rb, List<Collider2D>? colliders = null)
    {
        if (rb.Body is null) return;
        // Must run while rb.Body is still set, before the reference is cleared below.
        rb.KeepMotion();
        var body = rb.Body;
        rb.Body = null;
        // Colliders attached to this body lose their fixtures with it. Version -1 makes the next
        // sync build them anew.
        if (colliders != null)
            foreach (var c in colliders)
                if (c.FixtureBody == body) { c.Fixtures.Clear(); c.FixtureBody = null; c.BuiltShapeVersion = -1; }
        if (body.World != null) _world.Remove(body);
    }

    public static void Step(float dt, List<Rigidbody2D> bodies)
    {
        // If this stays false the method returns early, CollectEnters does not run and the
        // touching pairs remain as they were.
        var anyMoving = false;
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } b || rb.BodyType == RigidbodyType2D.Static) continue;
            // With mass 2, gravity -9.81 and scale 0.5 the added force is +9.81, leaving half of
            // the usual -19.62. Scale 0 needs no force, as SyncBody sets IgnoreGravity for it.
            anyMoving = true;
            // Aether has no gravity scale: make up the difference with a force (forces clear after each step).
            if (b.BodyType == BodyType.Dynamic && rb.GravityScale != 0 && rb.GravityScale != 1)
                b.ApplyForce(_world.Gravity * (b.Mass * (rb.GravityScale - 1)));
        }
        // Without a moving body nothing can touch anything: skip the solver (and its cost) entirely.
        if (!anyMoving) return;
        _world.Step(dt);
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } b || rb.BodyType == RigidbodyType2D.Static) continue;
            var pos = ToNumerics(b.Position);
            var t = rb.Transform;
            // Movement up to 1e-6 units is not written, so a resting body leaves its transform
            // alone. Z is kept, as physics knows only X and Y.
            if (Vector2.DistanceSquared(pos, rb.WrittenPosition) > 1e-12f)
            {
                var p = t.Position;
                t.Position = new Vector3(pos, p.Z);
            }
            // The turn is added to the local Z angle instead of setting an absolute one, which
            // keeps the X and Y angles: a turn of pi / 2 adds 90 degrees.
            var turned = AngleDiff(b.Rotation, rb.BodyAngle);
            if (!rb.FreezeRotation && MathF.Abs(turned) > 1e-7f)
            {
                var e = t.LocalEulerAngles;
                t.LocalEulerAngles = e with { Z = e.Z + turned * (180f / MathF.PI) };
            }
            // Record the pose as the transform now reads it, so the next sync sees no teleport.
            (rb.WrittenPosition, rb.WrittenAngle) = Affine2.Pose(Affine2.FromWorld(t));
            rb.BodyAngle = b.Rotation;
        }
        CollectEnters();
    }

    /// <summary>Pairs of colliders touching now that were not touching after the previous step.</summary>
    private static void CollectEnters()
    {
        _touchingNext.Clear();
        var head = _world.ContactList;
        // Aether's contact list is a ring that starts and ends at head, so coming back to head
        // ends the walk.
        for (var c = head.Next; c != null && c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA?.Tag is not Collider2D a || c.FixtureB?.Tag is not Collider2D b || a == b) continue;
            var key = PairKey.Of(a, b);
            // Two colliders can share several contacts, one per pair of fixtures or chain
            // children. Add fails for the second, so a pair enters once, with the data of its
            // first contact. A pair missing from one collected step counts as new when it returns.
            if (!_touchingNext.Add(key) || _touching.Contains(key)) continue;
            var trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            Vector2 point = default, normal = default;
            if (!trigger && c.Manifold.PointCount > 0)
            {
                c.GetWorldManifold(out var n, out var points);
                normal = ToNumerics(n);
                // Two contact points are averaged: (1, 0) and (3, 0) give (2, 0).
                point = c.Manifold.PointCount > 1 ? (ToNumerics(points[0]) + ToNumerics(points[1])) / 2 : ToNumerics(points[0]);
            }
            Events.Add(new ContactEvent(a, b, point, normal, trigger));
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    private static readonly List<Behaviour> Handlers = new();

    public static void Deliver()
    {
        if (Events.Count == 0) return;
        // Events is emptied before any handler runs, so an enter queued meanwhile waits for the
        // next Deliver.
        Delivering.Clear();
        Delivering.AddRange(Events);
        Events.Clear();
        foreach (var e in Delivering)
        {
            if (e.Trigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                // Each side receives the normal pointing from the other collider towards itself,
                // hence the flipped sign for A.
                SendCollision(e.A, e.B, e.Point, -e.Normal);
                SendCollision(e.B, e.A, e.Point, e.Normal);
            }
        }
        Delivering.Clear();
    }

    private static void SendTrigger(Collider2D self, Collider2D other)
    {
        // Checked for each direction, because a handler of the first may have destroyed or
        // deactivated either object.
        if (!Alive(self) || !Alive(other)) return;
        CollectHandlers<ITriggerHandler2D>(self);
        foreach (var h in Handlers)
        {
            // An earlier handler in the list may have destroyed this one since it was collected.
            if (h.IsDestroyed) continue;
            // Unless exceptions are fatal, a throwing handler is reported and the remaining ones
            // still get their call.
            try { ((ITriggerHandler2D)h).OnTriggerEnter2D(other); }
            catch (Exception e) when (!EngineLoop.ExceptionsAreFatal) { EngineLoop.Report(h, "OnTriggerEnter2D", e); }
        }
        Handlers.Clear();
    }

    private static void SendCollision(Collider2D self, Collider2D other, Vector2 point, Vector2 normal)
    {
        if (!Alive(self) || !Alive(other)) return;
        CollectHandlers<ICollisionHandler2D>(self);
        if (Handlers.Count == 0) return;
        var collision = new Collision2D(other, self, point, normal);
        foreach (var h in Handlers)
        {
            if (h.IsDestroyed) continue;
            try { ((ICollisionHandler2D)h).OnCollisionEnter2D(collision); }
            catch (Exception e) when (!EngineLoop.ExceptionsAreFatal) { EngineLoop.Report(h, "OnCollisionEnter2D", e); }
        }
        Handlers.Clear();
    }

    private static bool Alive(Collider2D c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    /// <summary>Handlers on the collider's object, then on its rigid body's object when that is another one.</summary>
    private static void CollectHandlers<T>(Collider2D c) where T : class
    {
        // Handlers is shared by both senders, so each collection starts from an empty list.
        Handlers.Clear();
        Add(c.SceneObject);
        if (c.ResolvedBody is { } rb && rb.SceneObject != c.SceneObject) Add(rb.SceneObject);

        static void Add(SceneObject o)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i] is Behaviour { IsDestroyed: false } b) Handlers.Add(b);
        }
    }

    public static void Reset()
    {
        // NewWorld reads Physics2D.Gravity, so the gravity to start with must be set before this
        // call, as Physics2D.Reset does.
        _world = NewWorld();
        _touching.Clear();
        _touchingNext.Clear();
        Events.Clear();
        Delivering.Clear();
        Handlers.Clear();
    }
}
