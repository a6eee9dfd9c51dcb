using Engine;
using Engine.Rendering;

/// <summary>Icon shapes more than one game paints (each game picks its own sizes and ink).</summary>
public static class UiIcons
{
    /// <summary>A gear of eight teeth centred on (cx, cy): teeth reach <paramref name="outer"/>, the rim
    /// <paramref name="inner"/>, with a hole of <paramref name="hole"/>; <paramref name="turned"/> puts
    /// the teeth half a tooth round.</summary>
    public static void Gear(PixelCanvas c, float cx, float cy, float outer, float inner, float hole, Color ink, bool turned = false)
    {
        c.FillDistance((x, y) =>
        {
            var dx = x - cx; var dy = y - cy;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            var a = MathF.Atan2(dy, dx) * 8;
            var teeth = (turned ? MathF.Cos(a) : MathF.Sin(a)) > 0.2f ? outer : inner;
            return MathF.Max(r - teeth, hole - r);
        }, cx - outer - 2, cy - outer - 2, cx + outer + 2, cy + outer + 2, (_, _) => ink);
    }
}
