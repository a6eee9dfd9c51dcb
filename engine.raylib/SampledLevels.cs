using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Sprite textures carry their mipmaps, yet most frames show each sprite at about the size it was painted,
/// where filtering reads the full-size level only. A software GL samples a texture whose level range is
/// that one level far faster than one whose level it must pick per pixel block, so before a frame is drawn
/// every mipmapped texture it samples has its range narrowed to the full-size level when no draw of it in
/// the frame could pick another one, and opened again when one could. The picture is the same either way:
/// only textures whose every draw reads the full-size level are narrowed.
/// </summary>
internal static class SampledLevels
{
    private sealed class Entry
    {
        public int Width, Height, Levels;
        public bool Trilinear, BaseOnly;
        public float Spread;
        public long Frame;
    }

    private const int Texture2D = 0x0DE1, MaxLevel = 0x813D;
    /// <summary>raylib's bilinear filter of a mipmapped texture takes the nearest level, the full-size one
    /// while a pixel spans up to 1.41 texels (level of detail up to one half); the margin covers the GL's
    /// own estimate of that span, which may be coarser than this one.</summary>
    private const float NearestLevelSpread = 1.3f;
    /// <summary>Trilinear filtering blends in the next level as soon as a pixel spans more than one texel.</summary>
    private const float BlendedLevelSpread = 0.95f;

    private static readonly Dictionary<uint, Entry> Textures = new();
    private static long _frame;
    private static bool _usable = true;

    /// <summary>Off: every texture keeps its whole level range (to compare pictures with and without).</summary>
    public static bool Enabled { get; set; } = true;

    public static void Register(Texture2D t)
    {
        if (t.Mipmaps > 1) Textures[t.Id] = new Entry { Width = t.Width, Height = t.Height, Levels = t.Mipmaps };
    }

    public static void Forget(uint id) => Textures.Remove(id);

    public static void SetTrilinear(uint id, bool on)
    {
        if (Textures.TryGetValue(id, out var e)) e.Trilinear = on;
    }

    /// <summary>Sets each texture the recorded frame samples to the levels its draws can read.</summary>
    public static void Apply(DisplayList list)
    {
        if (!_usable || Textures.Count == 0) return;
        _frame++;
        for (var i = 0; i < list.Count; i++)
        {
            var verts = list.Primitive(i, out var texture, out var per);
            if (per == 0 || !Textures.TryGetValue(texture, out var e)) continue;
            var size = new Vector2(e.Width, e.Height);
            var spread = 0f;
            for (var k = 0; k + per <= verts.Length; k += per)
            {
                // Quads run top-left, bottom-left, bottom-right, top-right: two edges from the first corner.
                var b = verts[k + 1];
                var c = per == 4 ? verts[k + 3] : verts[k + 2];
                spread = MathF.Max(spread, Spread(verts[k].P, b.P, c.P, verts[k].Uv * size, b.Uv * size, c.Uv * size));
            }
            if (e.Frame != _frame) { e.Frame = _frame; e.Spread = 0; }
            e.Spread = MathF.Max(e.Spread, spread);
        }
        foreach (var (id, e) in Textures)
        {
            if (e.Frame != _frame) continue;
            var baseOnly = Enabled && e.Spread <= (e.Trilinear ? BlendedLevelSpread : NearestLevelSpread);
            if (baseOnly == e.BaseOnly) continue;
            if (!SetMaxLevel(id, baseOnly ? 0 : e.Levels - 1)) return;
            e.BaseOnly = baseOnly;
        }
    }

    /// <summary>How many texels one window pixel spans at most, along x or y, for a triangle given by its
    /// corners in pixels and in texels (infinite for a triangle seen edge-on).</summary>
    internal static float Spread(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 t0, Vector2 t1, Vector2 t2)
    {
        Vector2 e1 = p1 - p0, e2 = p2 - p0, s1 = t1 - t0, s2 = t2 - t0;
        var det = e1.X * e2.Y - e2.X * e1.Y;
        if (MathF.Abs(det) < 1e-6f) return float.PositiveInfinity;
        // Texels per pixel: the texel edges times the inverse of the pixel edges.
        var ddx = (s1 * e2.Y - s2 * e1.Y) / det;
        var ddy = (s2 * e1.X - s1 * e2.X) / det;
        var spread = MathF.Max(ddx.Length(), ddy.Length());
        return float.IsFinite(spread) ? spread : float.PositiveInfinity;
    }

    private static bool SetMaxLevel(uint id, int level)
    {
        try
        {
            Rlgl.EnableTexture(id);
            if (OperatingSystem.IsWindows()) WindowsGl.glTexParameteri(Texture2D, MaxLevel, level);
            else if (OperatingSystem.IsLinux()) LinuxGl.glTexParameteri(Texture2D, MaxLevel, level);
            else _usable = false;
            Rlgl.DisableTexture();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Rlgl.DisableTexture();
            _usable = false;
        }
        return _usable;
    }

    private static class LinuxGl
    {
        [DllImport("libGL.so.1")]
        public static extern void glTexParameteri(int target, int name, int value);
    }

    private static class WindowsGl
    {
        [DllImport("opengl32.dll")]
        public static extern void glTexParameteri(int target, int name, int value);
    }
}
