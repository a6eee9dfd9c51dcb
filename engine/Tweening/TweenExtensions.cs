/*
 * Builds tweens in two ways. Plain changes hand Tweens.To a getter, a setter and an end value;
 * punches, shakes, jumps and paths hand Tweens.Custom a step callback and a second callback that
 * records the starting pose. That pose lives in locals captured by both callbacks, so each call
 * has its own state, and the recording must come before the first step. Punch supplies the swing
 * for the three punch effects, while Smooth and PointOnPath turn a list of points into a position.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>The tween helpers on transforms, sprites, UI elements and sounds. Each tween's target is the
/// object it changes, so <see cref="Tweens.Kill"/> on that object stops it.</summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 to, float d) =>
        Tweens.To(() => t.Position, v => t.Position = v, to, d).SetTarget(t);

    /// <summary>
    /// The setter rereads the position on every step and replaces X alone, so this can run beside
    /// TweenMoveY on one transform. TweenMove writes all three axes and would compete with either.
    /// </summary>
    public static Tween TweenMoveX(this Transform t, float x, float d) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, x, d).SetTarget(t);

    public static Tween TweenMoveY(this Transform t, float y, float d) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, d).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float d) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, to, d).SetTarget(t);

    public static Tween TweenLocalMoveX(this Transform t, float x, float d) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, d).SetTarget(t);

    public static Tween TweenLocalMoveY(this Transform t, float y, float d) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, d).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 to, float d) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, to, d).SetTarget(t);

    public static Tween TweenScale(this Transform t, float to, float d) => t.TweenScale(new Vector3(to, to, to), d);

    /// <summary>Rotates to Euler angles (degrees), the short way is not taken: angles interpolate as numbers.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 euler, float d) =>
        Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, euler, d).SetTarget(t);

    /// <summary>
    /// Angles interpolate as plain numbers here too: from 350 to 10 the value falls by 340 degrees
    /// instead of turning 20 forward.
    /// </summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 euler, float d) =>
        Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, d).SetTarget(t);

    /// <summary>Kicks the scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        // Punch gives 0 once raw reaches 1, so the last step writes exactly start. A kill partway
        // also puts the scale back, unless the scene object is already destroyed. The swing uses
        // raw progress, so another ease would not reshape it.
        return Tweens.Custom(d, (_, raw) => t.LocalScale = start + punch * Punch(raw, vibrato, elasticity), () => start = t.LocalScale)
            .OnKill(() => { if (!t.SceneObject.IsDestroyed) t.LocalScale = start; }).SetTarget(t).SetEase(Ease.Linear);
    }

    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        return Tweens.Custom(d, (_, raw) => t.LocalPosition = start + punch * Punch(raw, vibrato, elasticity), () => start = t.LocalPosition)
            .OnKill(() => { if (!t.SceneObject.IsDestroyed) t.LocalPosition = start; }).SetTarget(t).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The punch is in degrees per Euler axis, added to the recorded angles.
    /// </summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float d, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        return Tweens.Custom(d, (_, raw) => t.LocalEulerAngles = start + punch * Punch(raw, vibrato, elasticity), () => start = t.LocalEulerAngles)
            .OnKill(() => { if (!t.SceneObject.IsDestroyed) t.LocalEulerAngles = start; }).SetTarget(t).SetEase(Ease.Linear);
    }

    /// <summary>Shakes the local position randomly, fading out, and ends where it began.</summary>
    public static Tween TweenShakePosition(this Transform t, float d, float strength = 0.2f, int vibrato = 10)
    {
        var start = Vector3.Zero;
        var offset = Vector3.Zero;
        // No real step is -1, so the first call picks an offset even though its step is 0.
        var lastStep = -1;
        return Tweens.Custom(d, (_, raw) =>
            {
                // Truncation splits the tween into vibrato equal slots, and one offset is held
                // through each. With 10, raw 0.30 opens slot 3, whose offset is 0.7 of strength
                // long.
                var step = (int)(raw * vibrato);
                if (step != lastStep)
                {
                    lastStep = step;
                    var a = Rng.Range(0f, MathF.PI * 2);
                    offset = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * strength * (1 - raw);
                }
                t.LocalPosition = raw >= 1 ? start : start + offset;
            }, () => start = t.LocalPosition)
            .OnKill(() => { if (!t.SceneObject.IsDestroyed) t.LocalPosition = start; }).SetTarget(t).SetEase(Ease.Linear);
    }

    public static Tween TweenShakeRotation(this Transform t, float d, float degrees = 15f, int vibrato = 10)
    {
        var start = Vector3.Zero;
        // Unlike the position shake this is a repeatable sine about z, with vibrato full cycles.
        // By default raw 0.025 is the first crest, about 14.6 of the 15 degrees.
        return Tweens.Custom(d, (_, raw) =>
                t.LocalEulerAngles = raw >= 1 ? start : start + new Vector3(0, 0, degrees * (1 - raw) * MathF.Sin(raw * vibrato * MathF.PI * 2)),
                () => start = t.LocalEulerAngles)
            .OnKill(() => { if (!t.SceneObject.IsDestroyed) t.LocalEulerAngles = start; }).SetTarget(t).SetEase(Ease.Linear);
    }

    /// <summary>Jumps to a world position in <paramref name="jumps"/> arcs of height <paramref name="power"/>.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int jumps, float d)
    {
        var from = Vector3.Zero;
        jumps = Math.Max(1, jumps);
        // Travel follows eased progress but the hops follow raw, so changing the ease alters the
        // ground speed and not the rhythm of the arcs.
        return Tweens.Custom(d, (eased, raw) =>
            {
                var p = Vector3.Lerp(from, to, eased);
                // Progress within the current hop, 0 to 1. The height 4f(1 - f) peaks at 1 when f
                // is 0.5: with two jumps, raw 0.25 is a full power high and raw 0.5 touches down.
                var f = raw * jumps - MathF.Floor(raw * jumps);
                if (raw >= 1) f = 0;
                t.Position = p + new Vector3(0, power * 4 * f * (1 - f), 0);
            }, () => from = t.Position).SetTarget(t).SetEase(Ease.Linear);
    }

    /// <summary>Moves along world points, at even speed over the path's length (straight segments, or a smooth curve).</summary>
    public static Tween TweenPath(this Transform t, Vector3[] points, float d, bool curved = false)
    {
        var path = Array.Empty<Vector3>();
        var lengths = Array.Empty<float>();
        return Tweens.Custom(d, (eased, _) => t.Position = PointOnPath(path, lengths, eased), () =>
        {
            // The path begins wherever the transform is when this callback runs, and points is
            // read only then. With no points the path is that single position and nothing moves.
            var pts = new List<Vector3> { t.Position };
            pts.AddRange(points);
            path = curved ? Smooth(pts) : pts.ToArray();
            lengths = new float[path.Length];
            // Running distance from the start, with lengths[0] left at 0. Points at 0, 1 and 4 on
            // a line give 0, 1, 4.
            for (var i = 1; i < path.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        }).SetTarget(t).SetEase(Ease.Linear);
    }

    public static Tween TweenFade(this SpriteRenderer r, float alpha, float d) =>
        Tweens.To(() => r.Color.A, a => r.Color = r.Color with { A = a }, alpha, d).SetTarget(r);

    public static Tween TweenColor(this SpriteRenderer r, Color c, float d) =>
        Tweens.To(() => r.Color, v => r.Color = v, c, d).SetTarget(r);

    /// <summary>
    /// Changes Color only. Selectable writes its pressed and disabled states to Tint, so a fade and
    /// a press do not overwrite each other.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float alpha, float d) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color with { A = a }, alpha, d).SetTarget(g);

    public static Tween TweenColor(this Graphic g, Color c, float d) =>
        Tweens.To(() => g.Color, v => g.Color = v, c, d).SetTarget(g);

    public static Tween TweenFade(this WorldText w, float alpha, float d) =>
        Tweens.To(() => w.Color.A, a => w.Color = w.Color with { A = a }, alpha, d).SetTarget(w);

    /// <summary>
    /// Only Alpha changes; Interactable and BlocksRaycasts keep their values, so a group faded to 0
    /// must be gated separately.
    /// </summary>
    public static Tween TweenFade(this CanvasGroup g, float alpha, float d) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, d).SetTarget(g);

    /// <summary>
    /// LocalPosition is added on top of the anchored position in the layout, so a local move
    /// running at the same time adds to this one.
    /// </summary>
    public static Tween TweenAnchorPos(this RectTransform r, Vector2 to, float d) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, to, d).SetTarget(r);

    /// <summary>
    /// SizeDelta is added to the span between the anchors. Stretched across a parent 540 wide, a
    /// target of -40 makes the element 500 wide.
    /// </summary>
    public static Tween TweenSize(this RectTransform r, Vector2 to, float d) =>
        Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, to, d).SetTarget(r);

    public static Tween TweenFill(this Image i, float to, float d) =>
        Tweens.To(() => i.FillAmount, v => i.FillAmount = v, to, d).SetTarget(i);

    public static Tween TweenVolume(this Audio.AudioSource s, float to, float d) =>
        Tweens.To(() => s.Volume, v => s.Volume = v, to, d).SetTarget(s);

    // Damped oscillation: 0 at both ends, first peak of 1 early on.
    private static float Punch(float t, int vibrato, float elasticity)
    {
        if (t <= 0 || t >= 1) return 0;
        // Half a cycle per unit of vibrato, and at least one half. The default 10 gives 5 cycles,
        // with the sine first topping out at t = 0.05, where decay leaves 0.95.
        var freq = Math.Max(1, vibrato) * 0.5f;
        var decay = 1 - t;
        var osc = MathF.Sin(t * freq * MathF.PI * 2);
        // Only the sign of elasticity counts: above 0 the swing goes both ways, otherwise the
        // negative halves are flattened to 0.
        return osc * decay * (elasticity > 0 ? 1 : (osc < 0 ? 0 : 1));
    }

    private static Vector3 PointOnPath(Vector3[] path, float[] lengths, float f)
    {
        if (path.Length == 0) return default;
        if (path.Length == 1) return path[0];
        // Clamping holds the position at an end when an ease overshoots. With lengths 0, 1, 4 and
        // f = 0.5 the target is 2, a third of the way along the second segment.
        var target = Math.Clamp(f, 0, 1) * lengths[^1];
        for (var i = 1; i < path.Length; i++)
        {
            if (lengths[i] >= target)
            {
                var seg = lengths[i] - lengths[i - 1];
                // Repeated points make a segment of zero length; taking its end avoids dividing by
                // zero.
                var k = seg <= 0 ? 1 : (target - lengths[i - 1]) / seg;
                return Vector3.Lerp(path[i - 1], path[i], k);
            }
        }
        return path[^1];
    }

    private static Vector3[] Smooth(List<Vector3> p)
    {
        // Two points or fewer have no bend to smooth.
        if (p.Count < 3) return p.ToArray();
        var result = new List<Vector3>();
        for (var i = 0; i < p.Count - 1; i++)
        {
            // A Catmull-Rom segment runs from p1 to p2 and takes its slope from the neighbours p0
            // and p3. At either end the missing neighbour is replaced by the end point itself.
            var p0 = p[Math.Max(0, i - 1)]; var p1 = p[i]; var p2 = p[i + 1]; var p3 = p[Math.Min(p.Count - 1, i + 2)];
            for (var s = 0; s < 10; s++)
            {
                var t = s / 10f; var t2 = t * t; var t3 = t2 * t;
                result.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        // Each segment is sampled from 0 to 0.9, its end being the next one's first sample, so the
        // final point has to be added here. Four points give 31 samples.
        result.Add(p[^1]);
        return result.ToArray();
    }
}
