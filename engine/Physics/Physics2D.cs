using System.Numerics;

namespace Engine.Physics;

/// <summary>Queries over every enabled collider, and the step of the rigid bodies.</summary>
public static class Physics2D
{
    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly bool[,] Ignore = new bool[32, 32];

    public static Vector2 Gravity { get; set; } = new(0, -9.81f);

    internal static void Register(Collider2D c) => Colliders.Add(c);
    internal static void Unregister(Collider2D c) => Colliders.Remove(c);
    internal static void Register(Rigidbody2D b) => Bodies.Add(b);
    internal static void Unregister(Rigidbody2D b) => Bodies.Remove(b);

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Ignore[a, b] = ignore;
        Ignore[b, a] = ignore;
    }

    public static bool GetIgnoreLayerCollision(int a, int b) => Ignore[a, b];

    private static bool Live(Collider2D c, int mask) =>
        c.IsActiveAndEnabled && ((1 << c.SceneObject.Layer) & mask) != 0;

    /// <summary>Colliders in creation order (the engine's order for equal hits).</summary>
    public static IEnumerable<Collider2D> All(int layerMask = -1)
    {
        foreach (var c in Colliders) if (Live(c, layerMask)) yield return c;
    }

    public static Collider2D? OverlapPoint(Vector2 p, int layerMask = -1) => OverlapPointAll(p, layerMask).FirstOrDefault();

    /// <summary>Every collider containing the point, topmost (nearest the camera, smallest z) first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 p, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        foreach (var c in Colliders) if (Live(c, layerMask) && c.OverlapPoint(p)) hits.Add(c);
        hits.Sort((a, b) => a.Transform.Position.Z.CompareTo(b.Transform.Position.Z));
        return hits;
    }

    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = -1) =>
        OverlapCircleAll(center, radius, layerMask).FirstOrDefault();

    /// <summary>Every collider within <paramref name="radius"/> of the point, in creation order.</summary>
    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        foreach (var c in Colliders) if (Live(c, layerMask) && c.Distance(center) <= radius) hits.Add(c);
        return hits;
    }

    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = -1) =>
        OverlapBoxAll(center, size, angleDegrees, layerMask).FirstOrDefault();

    /// <summary>Every collider overlapping the box, in creation order.</summary>
    public static List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees = 0, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        var box = BoxPolygon(center, size, angleDegrees);
        foreach (var c in Colliders)
            if (Live(c, layerMask) && Geometry.Overlaps(c, box)) hits.Add(c);
        return hits;
    }

    /// <summary>The nearest collider hit by a ray from <paramref name="origin"/>.</summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        CircleCast(origin, 0, direction, distance, layerMask);

    /// <summary>The nearest collider touched by a circle swept along a ray.</summary>
    public static RaycastHit2D? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1)
    {
        if (direction.LengthSquared() < 1e-12f) return null;
        var dir = Vector2.Normalize(direction);
        var max = float.IsInfinity(distance) ? 1000f : distance;
        RaycastHit2D? best = null;
        foreach (var c in Colliders)
        {
            if (!Live(c, layerMask)) continue;
            if (Geometry.March(c, origin, dir, radius, max) is { } t && (best is null || t < best.Value.Distance))
            {
                var p = origin + dir * t;
                best = new RaycastHit2D(c, p, Geometry.Normal(c, p), t, max > 0 ? t / max : 0);
            }
        }
        return best;
    }

    /// <summary>Advances the rigid bodies by one fixed step.</summary>
    internal static void Simulate(float dt)
    {
        foreach (var b in Bodies.ToArray())
        {
            if (!b.IsActiveAndEnabled || b.BodyType != RigidbodyType2D.Dynamic) continue;
            var v = b.Velocity + (Gravity * b.GravityScale + b.PendingForce / Math.Max(1e-4f, b.Mass)) * dt;
            if (b.LinearDrag > 0) v *= 1f / (1f + b.LinearDrag * dt);
            b.Velocity = v;
            b.PendingForce = Vector2.Zero;
            b.Transform.Position += new Vector3(v * dt, 0);
            if (!b.FreezeRotation && b.AngularVelocity != 0)
                b.Transform.LocalEulerAngles += new Vector3(0, 0, b.AngularVelocity * dt);
        }
    }

    internal static void DeliverCallbacks() { }

    internal static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Array.Clear(Ignore);
        Gravity = new Vector2(0, -9.81f);
    }

    private static Vector2[] BoxPolygon(Vector2 c, Vector2 size, float angle)
    {
        var h = size / 2;
        var r = angle * MathF.PI / 180f;
        var (s, co) = MathF.SinCos(r);
        Vector2 Rot(Vector2 v) => new(v.X * co - v.Y * s, v.X * s + v.Y * co);
        return [c + Rot(new(-h.X, -h.Y)), c + Rot(new(h.X, -h.Y)), c + Rot(new(h.X, h.Y)), c + Rot(new(-h.X, h.Y))];
    }
}

/// <summary>Shape tests by distance: enough for the games' queries.</summary>
internal static class Geometry
{
    public static bool Overlaps(Collider2D c, Vector2[] poly)
    {
        // Separating axes for box/polygon pairs; distance tests for circles and edges.
        switch (c)
        {
            case BoxCollider2D b: return ConvexOverlap(b.WorldCorners(), poly);
            case PolygonCollider2D p: return ConvexOverlap(p.WorldPoints(), poly);
            case CircleCollider2D ci: return Rendering.PixelCanvas.PolygonDistance(ci.WorldCenter.X, ci.WorldCenter.Y, poly) <= ci.WorldRadius;
            default:
                var bounds = c.Bounds;
                return ConvexOverlap([bounds.Min, new(bounds.Max.X, bounds.Min.Y), bounds.Max, new(bounds.Min.X, bounds.Max.Y)], poly);
        }
    }

    private static bool ConvexOverlap(Vector2[] a, Vector2[] b)
    {
        return !Separated(a, b) && !Separated(b, a);

        static bool Separated(Vector2[] p, Vector2[] q)
        {
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var edge = p[i] - p[j];
                var axis = new Vector2(-edge.Y, edge.X);
                float minP = float.MaxValue, maxP = float.MinValue, minQ = float.MaxValue, maxQ = float.MinValue;
                foreach (var v in p) { var d = Vector2.Dot(v, axis); minP = MathF.Min(minP, d); maxP = MathF.Max(maxP, d); }
                foreach (var v in q) { var d = Vector2.Dot(v, axis); minQ = MathF.Min(minQ, d); maxQ = MathF.Max(maxQ, d); }
                if (maxP < minQ || maxQ < minP) return true;
            }
            return false;
        }
    }

    /// <summary>Sphere-traces the shape's distance along the ray; the first t where the swept circle touches it.</summary>
    public static float? March(Collider2D c, Vector2 origin, Vector2 dir, float radius, float max)
    {
        var t = 0f;
        for (var i = 0; i < 256 && t <= max; i++)
        {
            var d = c.Distance(origin + dir * t) - radius;
            if (d <= 1e-4f) return t;
            t += MathF.Max(d, 1e-4f);
        }
        return null;
    }

    public static Vector2 Normal(Collider2D c, Vector2 p)
    {
        const float e = 1e-3f;
        var n = new Vector2(c.Distance(p + new Vector2(e, 0)) - c.Distance(p - new Vector2(e, 0)),
                            c.Distance(p + new Vector2(0, e)) - c.Distance(p - new Vector2(0, e)));
        return n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY;
    }
}
