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
