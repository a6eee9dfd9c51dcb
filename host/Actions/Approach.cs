using System.Numerics;
using Engine;

/// <summary>The shared step of the animation actions: a value moves toward its target by the fraction
/// clamp(frame time x speed, 0, 1) of the way each frame, and settles on it (the engine's
/// <see cref="Engine.Tweening.Approach"/>), so a finished action leaves a still screen.</summary>
internal static class Approach
{
    public static float Fraction(float speed) => Math.Clamp(Time.DeltaTime * speed, 0f, 1f);

    public static Vector3 Lerp(Vector3 from, Vector3 to, float speed) => Engine.Tweening.Approach.Toward(from, to, Fraction(speed));

    /// <summary>Spherical interpolation of two vectors: the direction turns on the arc between them and
    /// the length moves linearly; a zero or (anti)parallel pair falls back to a straight line.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var la = from.Length();
        var lb = to.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.9995f || dot < -0.9995f) return Vector3.Lerp(from, to, t);
        var theta = MathF.Acos(dot) * t;
        var rel = Vector3.Normalize(b - a * dot);
        var dir = a * MathF.Cos(theta) + rel * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    public static bool IsZero(Vector3 v) => v.X == 0 && v.Y == 0 && v.Z == 0;
}
