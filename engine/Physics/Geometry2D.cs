using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>A 2D affine map (linear part a b c d as columns (a, b) and (c, d), then a translation).</summary>
internal readonly record struct Affine2(float A, float B, float C, float D, float Tx, float Ty)
{
    public Vector2 Apply(Vector2 p) => new(p.X * A + p.Y * C + Tx, p.X * B + p.Y * D + Ty);

    public float MaxAxisScale => MathF.Max(MathF.Sqrt(A * A + B * B), MathF.Sqrt(C * C + D * D));

    public bool Near(in Affine2 o, float eps = 1e-5f) =>
        MathF.Abs(A - o.A) <= eps && MathF.Abs(B - o.B) <= eps && MathF.Abs(C - o.C) <= eps &&
        MathF.Abs(D - o.D) <= eps && MathF.Abs(Tx - o.Tx) <= eps && MathF.Abs(Ty - o.Ty) <= eps;

    /// <summary>The 2D part of a transform's world matrix (the z axis is dropped, so a card turned about y is narrower).</summary>
    public static Affine2 FromWorld(Transform t)
    {
        var m = t.LocalToWorld;
        return new Affine2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>The rigid pose (position, angle in radians) a body takes for a transform.</summary>
    public static (Vector2 Position, float Angle) Pose(in Affine2 w)
    {
        var angle = MathF.Abs(w.A) + MathF.Abs(w.B) > 1e-9f ? MathF.Atan2(w.B, w.A) : MathF.Atan2(-w.C, w.D);
        return (new Vector2(w.Tx, w.Ty), angle);
    }

    /// <summary>Maps world points into the frame of a body at the given pose.</summary>
    public Affine2 RelativeTo(Vector2 position, float angle)
    {
        var (s, c) = MathF.SinCos(-angle);
        // Rotate(-angle) * (this - position)
        var tx = Tx - position.X;
        var ty = Ty - position.Y;
        return new Affine2(c * A - s * B, s * A + c * B, c * C - s * D, s * C + c * D, c * tx - s * ty, s * tx + c * ty);
    }
}

/// <summary>Makes Aether shapes from outlines, splitting what Aether cannot take in one convex piece.</summary>
internal static class ShapeFactory
{
    /// <summary>Shapes smaller than this (world units) are not made: a collider scaled to nothing hits nothing.</summary>
    public const float MinExtent = 1e-4f;

    public static void AddPolygon(List<Shape> into, Vector2[] points, string owner)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points) v.Add(PhysicsBridge.ToAether(p));
        var area = v.GetSignedArea();
        if (!(MathF.Abs(area) > MinExtent * MinExtent)) return;
        if (area < 0) v.Reverse();
        try
        {
            if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
            {
                into.Add(new PolygonShape(v, 1f));
                return;
            }
            foreach (var part in nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
                         v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Earclip, true, 0.001f, false))
                if (part.Count >= 3 && MathF.Abs(part.GetSignedArea()) > MinExtent * MinExtent)
                    into.Add(new PolygonShape(part, 1f));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Collider on '{owner}' has an outline the physics cannot use ({e.Message}); it will not collide.");
        }
    }
}

/// <summary>Exact sweeps of a circle along a ray against one fixture, in world space. The swept circle first
/// touches a convex polygon or a chain where the ray meets one of the capsules around its edges, and a circle
/// where it meets the circle grown by the radius.</summary>
internal static class SweptCircle
{
    private const float Parallel = 1e-12f;

    /// <summary>The smallest distance t in [0, max] along the ray at which the circle touches the fixture, and
    /// the touching point on the fixture's surface. <paramref name="rounding"/> thickens edges (their query radius).</summary>
    public static bool Cast(nkast.Aether.Physics2D.Dynamics.Fixture f, float rounding, Vector2 o, Vector2 d, float r, float max, out float t, out Vector2 surface)
    {
        f.Body.GetTransform(out var xf);
        t = 0;
        surface = default;
        switch (f.Shape)
        {
            case CircleShape cs:
            {
                var c = World(cs.Position, ref xf);
                if (!RayCircle(o, d, c, cs.Radius + r, max, out t)) return false;
                surface = c + Towards(o + d * t - c, -d) * cs.Radius;
                return true;
            }
            case PolygonShape ps:
            {
                Span<Vector2> v = stackalloc Vector2[ps.Vertices.Count];
                for (var i = 0; i < v.Length; i++) v[i] = World(ps.Vertices[i], ref xf);
                return Outline(v, closed: true, 0, o, d, r, max, out t, out surface);
            }
            case EdgeShape es:
            {
                Span<Vector2> v = [World(es.Vertex1, ref xf), World(es.Vertex2, ref xf)];
                return Outline(v, closed: false, rounding, o, d, r, max, out t, out surface);
            }
            case ChainShape ch:
            {
                Span<Vector2> v = ch.Vertices.Count <= 64 ? stackalloc Vector2[ch.Vertices.Count] : new Vector2[ch.Vertices.Count];
                for (var i = 0; i < v.Length; i++) v[i] = World(ch.Vertices[i], ref xf);
                return Outline(v, closed: false, rounding, o, d, r, max, out t, out surface);
            }
            default:
                return false;
        }
    }

    private static Vector2 World(nkast.Aether.Physics2D.Common.Vector2 v, ref nkast.Aether.Physics2D.Common.Transform xf) =>
        PhysicsBridge.ToNumerics(nkast.Aether.Physics2D.Common.Transform.Multiply(v, ref xf));

    private static Vector2 Towards(Vector2 v, Vector2 fallback) => v.LengthSquared() > 1e-12f ? Vector2.Normalize(v) : fallback;

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>A polygon (convex, counter-clockwise) or an open chain, thickened by <paramref name="rounding"/>.</summary>
    private static bool Outline(ReadOnlySpan<Vector2> v, bool closed, float rounding, Vector2 o, Vector2 d, float r, float max, out float t, out Vector2 surface)
    {
        var grow = r + rounding;
        var segments = closed ? v.Length : v.Length - 1;
        t = float.MaxValue;
        if ((closed && Inside(v, o)) || Closest(v, closed, o, out _) <= grow)
            t = 0;
        else
        {
            for (var i = 0; i < segments; i++)
            {
                var a = v[i];
                var b = v[(i + 1) % v.Length];
                var e = b - a;
                if (e.LengthSquared() > Parallel)
                {
                    var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * grow;
                    if (RaySegment(o, d, a + n, b + n, max, out var ts) && ts < t) t = ts;
                    if (RaySegment(o, d, a - n, b - n, max, out ts) && ts < t) t = ts;
                }
                if (RayCircle(o, d, a, grow, max, out var tc) && tc < t) t = tc;
                if (RayCircle(o, d, b, grow, max, out tc) && tc < t) t = tc;
            }
            if (t > max) { surface = default; return false; }
        }
        var centre = o + d * t;
        Closest(v, closed, centre, out var q);
        surface = q + Towards(centre - q, -d) * rounding;
        return true;
    }

    private static bool Inside(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        for (var i = 0; i < v.Length; i++)
            if (Cross(v[(i + 1) % v.Length] - v[i], p - v[i]) < 0) return false;
        return v.Length >= 3;
    }

    /// <summary>Distance from p to the outline's edges, and the nearest point on them.</summary>
    private static float Closest(ReadOnlySpan<Vector2> v, bool closed, Vector2 p, out Vector2 nearest)
    {
        var best = float.MaxValue;
        nearest = v.Length > 0 ? v[0] : p;
        var segments = closed ? v.Length : v.Length - 1;
        for (var i = 0; i < Math.Max(segments, 1) && v.Length > 0; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            var e = b - a;
            var len2 = e.LengthSquared();
            var k = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, e) / len2, 0, 1);
            var q = a + e * k;
            var dist = Vector2.Distance(p, q);
            if (dist < best) { best = dist; nearest = q; }
        }
        return best;
    }

    /// <summary>First t in [0, max] where o + t d lies on the circle; 0 when o starts inside.</summary>
    private static bool RayCircle(Vector2 o, Vector2 d, Vector2 c, float radius, float max, out float t)
    {
        var f = o - c;
        var b = Vector2.Dot(f, d);
        var cc = f.LengthSquared() - radius * radius;
        t = 0;
        if (cc <= 0) return true;
        var disc = b * b - cc;
        if (disc < 0 || b > 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0 && t <= max;
    }

    private static bool RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b, float max, out float t)
    {
        var e = b - a;
        var denom = Cross(d, e);
        t = 0;
        if (MathF.Abs(denom) < Parallel) return false;
        var w = a - o;
        t = Cross(w, e) / denom;
        var s = Cross(w, d) / denom;
        return t >= 0 && t <= max && s >= 0 && s <= 1;
    }
}
