/*
 * Answers point, circle and box overlaps, ray casts and circle casts against the colliders in the
 * Aether world. An overlap method describes its shape in static fields, then Query calls
 * SyncTransforms and walks the world's bounding-box tree, and OnOverlapFixture tests each
 * candidate exactly and fills the caller's list, which is sorted afterwards. Raycast looks for a
 * collider containing the origin before OnRayFixture keeps the nearest hit, while CircleCast
 * gathers candidates and sweeps them with SweptCircle. The static fields hold one query at a time,
 * so a query must not start inside another's callback.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Overlap queries, ray casts and circle casts (see <see cref="Physics2D"/> for the order of results).</summary>
public static partial class Physics2D
{
    /// <summary>Whether queries and casts find trigger colliders too (they do by default).</summary>
    public static bool QueriesHitTriggers { get; set { if (field != value) { field = value; MarkDirty(); } } } = true;

    private static bool Hittable(Collider2D c, int mask) => Live(c, mask) && (QueriesHitTriggers || !c.IsTrigger);

    /// <summary>
    /// Circle and Box share one distance test and differ in proxy and radius; Point also asks the
    /// fixture's own TestPoint.
    /// </summary>
    private enum QueryKind { Point, Circle, Box }

    private static QueryKind _kind;
    private static AVector2 _queryPoint;
    private static float _queryRadius;
    private static DistanceProxy _queryProxy;
    private static ATransform _queryTransform;
    private static int _queryMask;
    /// <summary>
    /// The list being filled, set for the length of one tree walk and null outside it.
    /// </summary>
    private static List<Collider2D> _queryInto = null!;
    private static readonly QueryReportFixtureDelegate OverlapCallback = OnOverlapFixture;
    /// <summary>
    /// A circle of radius 0 acts as a bare point; circle queries use it too and add their radius
    /// when distances are compared.
    /// </summary>
    private static readonly DistanceProxy PointProxy = new(new CircleShape(0f, 1f), 0);
    private static readonly Comparison<Collider2D> ByOrder = (a, b) => a.Order.CompareTo(b.Order);
    /// <summary>
    /// Smaller z sorts first, so z -1 comes before z 0; equal depths fall back to creation order,
    /// which keeps the result stable.
    /// </summary>
    private static readonly Comparison<Collider2D> ByDepthThenOrder = (a, b) =>
    {
        var c = a.Transform.Position.Z.CompareTo(b.Transform.Position.Z);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    public static Collider2D? OverlapPoint(Vector2 p, int layerMask = -1)
    {
        var list = Scratch();
        OverlapPointNonAlloc(p, list, layerMask);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every collider containing the point, topmost (nearest the camera, smallest z) first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 p, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        OverlapPointNonAlloc(p, hits, layerMask);
        return hits;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) like <see cref="OverlapPointAll"/>, without allocating.</summary>
    public static int OverlapPointNonAlloc(Vector2 p, List<Collider2D> results, int layerMask = -1)
    {
        _kind = QueryKind.Point;
        _queryPoint = PhysicsBridge.ToAether(p);
        // The point grows into a small box so that shapes within the touch tolerance still become
        // candidates for the exact test.
        var aabb = new AABB(new AVector2(p.X - TouchTolerance, p.Y - TouchTolerance), new AVector2(p.X + TouchTolerance, p.Y + TouchTolerance));
        Query(aabb, results, layerMask);
        if (results.Count > 1) results.Sort(ByDepthThenOrder);
        return results.Count;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1)
    {
        var list = Scratch();
        OverlapCircleNonAlloc(center, radius, list, layerMask);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every collider within <paramref name="radius"/> of the point, in creation order.</summary>
    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        OverlapCircleNonAlloc(center, radius, hits, layerMask);
        return hits;
    }

    /// <summary>
    /// Treats the circle as its centre point and accepts fixtures no further away than the radius.
    /// A negative radius counts as 0, and the results are in creation order.
    /// </summary>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, List<Collider2D> results, int layerMask = -1)
    {
        radius = MathF.Max(0, radius);
        _kind = QueryKind.Circle;
        _queryProxy = PointProxy;
        _queryTransform = new ATransform(PhysicsBridge.ToAether(center), 0);
        _queryRadius = radius;
        var r = radius + TouchTolerance;
        Query(new AABB(new AVector2(center.X - r, center.Y - r), new AVector2(center.X + r, center.Y + r)), results, layerMask);
        if (results.Count > 1) results.Sort(ByOrder);
        return results.Count;
    }

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = -1)
    {
        var list = Scratch();
        OverlapBoxNonAlloc(center, size, angleDegrees, list, layerMask);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Every collider overlapping (or touching) the box, in creation order.</summary>
    public static List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        OverlapBoxNonAlloc(center, size, angleDegrees, hits, layerMask);
        return hits;
    }

    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = -1)
    {
        var h = new Vector2(MathF.Abs(size.X) / 2, MathF.Abs(size.Y) / 2);
        // A box tiny on both axes becomes a point query, since it has no usable polygon.
        if (h.X < ShapeFactory.MinExtent && h.Y < ShapeFactory.MinExtent) return OverlapCircleNonAlloc(center, 0, results, layerMask);
        // A box thin on one axis is kept but given a minimum thickness: size (2, 0) becomes half
        // extents (1, 0.0001).
        h = Vector2.Max(h, new Vector2(ShapeFactory.MinExtent));
        var angle = angleDegrees * MathF.PI / 180f;
        var box = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(h.X, h.Y), 1f);
        _kind = QueryKind.Box;
        _queryProxy = new DistanceProxy(box, 0);
        _queryTransform = new ATransform(PhysicsBridge.ToAether(center), angle);
        _queryRadius = 0;
        var (s, c) = MathF.SinCos(angle);
        // Half extents of the upright box around the turned one. With h = (2, 1) at 90 degrees, ex
        // is 1 and ey is 2, plus the tolerance.
        var ex = MathF.Abs(c) * h.X + MathF.Abs(s) * h.Y + TouchTolerance;
        var ey = MathF.Abs(s) * h.X + MathF.Abs(c) * h.Y + TouchTolerance;
        Query(new AABB(new AVector2(center.X - ex, center.Y - ey), new AVector2(center.X + ex, center.Y + ey)), results, layerMask);
        if (results.Count > 1) results.Sort(ByOrder);
        return results.Count;
    }

    /// <summary>
    /// Runs the overlap described by the static fields, so the kind, proxy, transform and radius
    /// must be set first. Raising the stamp makes colliders count as unseen again without a pass to
    /// reset them.
    /// </summary>
    private static void Query(AABB aabb, List<Collider2D> into, int mask)
    {
        SyncTransforms();
        into.Clear();
        _queryStamp++;
        _queryMask = mask;
        _queryInto = into;
        PhysicsBridge.World.QueryAABB(OverlapCallback, ref aabb);
        _queryInto = null!;
    }

    /// <summary>
    /// Returning true tells the tree walk to go on, for misses as well as hits. A collider can own
    /// several fixtures, and the stamp stops it being listed twice.
    /// </summary>
    private static bool OnOverlapFixture(Fixture f)
    {
        if (f.Tag is not Collider2D c || c.QueryStamp == _queryStamp || !Hittable(c, _queryMask)) return true;
        // Must come before the loop, because NearerThan measures against the proxies stored in the
        // fixture records.
        PhysicsBridge.RefreshProxies(c);
        var hit = false;
        foreach (var fi in c.Fixtures)
        {
            if (fi.Fixture != f) continue;
            // TestPoint finds points inside a shape; the distance test with radius 0 then catches
            // points touching a circle or lying on an edge, which has no inside.
            hit = _kind == QueryKind.Point ? f.TestPoint(ref _queryPoint) || NearerThan(fi, f, 0) : NearerThan(fi, f, _queryRadius);
            break;
        }
        if (!hit) return true;
        // Stamped on a hit alone, so a miss on one fixture still lets the collider's other
        // fixtures be tested.
        c.QueryStamp = _queryStamp;
        _queryInto.Add(c);
        return true;
    }

    /// <summary>Exact distance from the query shape to the fixture (without Aether's polygon skin) is within <paramref name="radius"/>.</summary>
    private static bool NearerThan(in PhysicsBridge.FixtureInfo fi, Fixture f, float radius)
    {
        if (_kind == QueryKind.Point)
        {
            _queryProxy = PointProxy;
            _queryTransform = new ATransform(_queryPoint, 0);
            // A point is inside a polygon only by TestPoint; here only rounded shapes (circles) and edges
            // can still be touched.
            if (fi.Fixture.Shape is PolygonShape) return false;
        }
        f.Body.GetTransform(out var xf);
        for (var i = 0; i < fi.Proxies.Length; i++)
        {
            // Radii are left out of the computed distance and the fixture's is subtracted below. A
            // core 1.5 away with fixture radius 0.5 gives 1, which a query circle of radius 1 just
            // touches.
            var input = new DistanceInput { ProxyA = _queryProxy, ProxyB = fi.Proxies[i], TransformA = _queryTransform, TransformB = xf, UseRadii = false };
            Distance.ComputeDistance(out var output, out _, input);
            if (output.Distance - fi.Radius <= radius + TouchTolerance) return true;
        }
        return false;
    }

    /// <summary>
    /// One list shared by the single-result overlaps, FirstContaining and CircleCast. Its contents
    /// last until the next such call, so it must not be returned to callers.
    /// </summary>
    private static List<Collider2D>? _scratch;
    private static List<Collider2D> Scratch() => _scratch ??= new List<Collider2D>();


    private static Collider2D? _rayBest;
    private static float _rayBestFraction;
    private static AVector2 _rayBestPoint, _rayBestNormal;
    private static readonly RayCastReportFixtureDelegate RayCallback = OnRayFixture;

    /// <summary>The nearest collider hit by a ray from <paramref name="origin"/>. A ray that starts inside a
    /// collider hits it at distance 0.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        var dir = Vector2.Normalize(direction);
        // An endless ray is cut to MaxCastDistance because the cast needs a finite end point; a
        // negative distance becomes 0.
        var max = float.IsInfinity(distance) || distance > MaxCastDistance ? MaxCastDistance : MathF.Max(0, distance);
        // Aether's ray cast does not report a shape the ray starts in, so this is checked
        // separately. It also runs SyncTransforms through Query, which the ray cast below relies
        // on; keep it first.
        var inside = FirstContaining(origin, layerMask);
        if (inside != null) return new RaycastHit2D(inside, origin, -dir, 0, 0) { Centroid = origin };
        if (max <= 0) return null;
        _queryMask = layerMask;
        _rayBest = null;
        // Fraction 1 is the far end of the ray, so hits along its length can replace it.
        _rayBestFraction = 1;
        PhysicsBridge.World.RayCast(RayCallback, PhysicsBridge.ToAether(origin), PhysicsBridge.ToAether(origin + dir * max));
        var best = _rayBest;
        _rayBest = null;
        if (best is null) return null;
        var point = PhysicsBridge.ToNumerics(_rayBestPoint);
        // The fraction is of the capped length: with max 10, a fraction of 0.25 is a distance of
        // 2.5.
        return new RaycastHit2D(best, point, PhysicsBridge.ToNumerics(_rayBestNormal), _rayBestFraction * max, _rayBestFraction) { Centroid = point };
    }

    /// <summary>
    /// The return value steers Aether: -1 ignores the fixture, and a fraction clips the ray there.
    /// With a best of 0.4, a hit reported at 0.6 returns 0.4 and leaves the clip unchanged.
    /// </summary>
    private static float OnRayFixture(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c || !Hittable(c, _queryMask)) return -1;
        // Equal fractions go to the older collider, so results do not depend on the tree's order.
        if (_rayBest != null && (fraction > _rayBestFraction || (fraction == _rayBestFraction && c.Order > _rayBest.Order))) return _rayBestFraction;
        _rayBest = c;
        _rayBestFraction = fraction;
        _rayBestPoint = point;
        _rayBestNormal = normal;
        return fraction;
    }

    private static Collider2D? FirstContaining(Vector2 p, int mask)
    {
        var list = Scratch();
        OverlapPointNonAlloc(p, list, mask);
        if (list.Count == 0) return null;
        // Replaces the depth order of the point query, so a ray starting inside two colliders
        // reports the older one, not the topmost.
        if (list.Count > 1) list.Sort(ByOrder);
        return list[0];
    }

    /// <summary>The nearest collider touched by a circle swept along a ray. <see cref="RaycastHit2D.Point"/> is
    /// the touching point on the collider, <see cref="RaycastHit2D.Centroid"/> the circle's centre there.</summary>
    public static RaycastHit2D? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
    {
        if (radius <= 0) return Raycast(origin, direction, distance, layerMask);
        if (direction.LengthSquared() < 1e-12f) return null;
        var dir = Vector2.Normalize(direction);
        var max = float.IsInfinity(distance) || distance > MaxCastDistance ? MaxCastDistance : MathF.Max(0, distance);
        var end = origin + dir * max;
        var candidates = Scratch();
        // The box spans the whole sweep: from (0, 0) to (10, 0) with radius 1 it runs from (-1,
        // -1) to (11, 1).
        var lo = Vector2.Min(origin, end) - new Vector2(radius);
        var hi = Vector2.Max(origin, end) + new Vector2(radius);
        Query(new AABB(PhysicsBridge.ToAether(lo), PhysicsBridge.ToAether(hi)), candidates, layerMask, everyCandidate: true);
        // Together with the strict t < bestT below, this order gives equal distances to the older
        // collider.
        if (candidates.Count > 1) candidates.Sort(ByOrder);

        Collider2D? best = null;
        float bestT = float.MaxValue;
        Vector2 bestPoint = default;
        foreach (var c in candidates)
        {
            foreach (var fi in c.Fixtures)
            {
                // Circles pass 0 because Cast already adds the shape's own radius. Limiting the
                // sweep to bestT rejects fixtures beyond the best hit so far.
                if (SweptCircle.Cast(fi.Fixture, fi.Fixture.Shape is CircleShape ? 0 : fi.Radius, origin, dir, radius, MathF.Min(max, bestT), out var t, out var surface) && t < bestT)
                {
                    best = c;
                    bestT = t;
                    bestPoint = surface;
                }
            }
        }
        candidates.Clear();
        if (best is null) return null;
        var centre = origin + dir * bestT;
        var n = centre - bestPoint;
        // The normal points from the surface to the circle's centre; when the two coincide there
        // is no direction to normalise, so it faces back along the cast.
        var normal = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : -dir;
        // dir has unit length, so bestT is already a distance. A cast of length 0 can still hit
        // what it starts on, and the check avoids 0 / 0.
        return new RaycastHit2D(best, bestPoint, normal, bestT, max > 0 ? bestT / max : 0) { Centroid = centre };
    }

    /// <summary>
    /// With everyCandidate set, collects colliders by bounding box alone and leaves the exact test
    /// to the caller. Proxies are not refreshed, as the sweep reads the fixtures' shapes.
    /// </summary>
    private static void Query(AABB aabb, List<Collider2D> into, int mask, bool everyCandidate)
    {
        if (!everyCandidate) { Query(aabb, into, mask); return; }
        SyncTransforms();
        into.Clear();
        _queryStamp++;
        _queryMask = mask;
        _queryInto = into;
        PhysicsBridge.World.QueryAABB(CandidateCallback, ref aabb);
        _queryInto = null!;
    }

    private static readonly QueryReportFixtureDelegate CandidateCallback = f =>
    {
        if (f.Tag is Collider2D c && c.QueryStamp != _queryStamp && Hittable(c, _queryMask))
        {
            // Stamped at first sight, unlike in OnOverlapFixture, because no exact test follows
            // here that another fixture might pass.
            c.QueryStamp = _queryStamp;
            _queryInto.Add(c);
        }
        return true;
    };
}
