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
/// A texture may also come without its smaller levels (<see cref="LevelsOnDemand"/>): it then reads only
/// the full-size one, as a narrowed texture does, and the first frame with a draw that could read another
/// level adds them before it is drawn, so the picture is the same as with the levels there from the start.
/// </summary>
internal static class SampledLevels
{
    private sealed class Entry
    {
        public int Width, Height, Levels;
        public bool Trilinear, BaseOnly;
        public float Spread;
        public long Frame;
        /// <summary>Makes and uploads the smaller levels of a texture that came without them (false: failed).</summary>
        public Func<bool>? AddLevels;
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

    /// <summary>Whether textures may be uploaded with their full-size level only, the rest added when first
    /// needed (<see cref="Register(Texture2D, int, Func{bool})"/>): only while the levels a frame reads are followed.</summary>
    public static bool LevelsOnDemand => Enabled && _usable && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows());

    public static void Register(Texture2D t)
    {
        if (t.Mipmaps > 1) Textures[t.Id] = new Entry { Width = t.Width, Height = t.Height, Levels = t.Mipmaps };
    }

    /// <summary>Follows a texture uploaded with its full-size level only, which would have
    /// <paramref name="levels"/> levels in all; <paramref name="addLevels"/> adds the others.</summary>
    public static void Register(Texture2D t, int levels, Func<bool> addLevels)
    {
        if (levels > 1) Textures[t.Id] = new Entry { Width = t.Width, Height = t.Height, Levels = levels, BaseOnly = true, AddLevels = addLevels };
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
            if (!baseOnly && e.AddLevels is { } add)
            {
                e.AddLevels = null;
                if (!add()) { _usable = false; return; }
            }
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

    private const int Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;

    /// <summary>Reads a texture's full-size level as RGBA bytes (width x height x 4 at <paramref name="into"/>).</summary>
    public static unsafe bool ReadBase(uint id, byte* into) => WithTexture(id, () =>
    {
        if (OperatingSystem.IsWindows()) WindowsGl.glGetTexImage(Texture2D, 0, Rgba, UnsignedByte, into);
        else LinuxGl.glGetTexImage(Texture2D, 0, Rgba, UnsignedByte, into);
    });

    /// <summary>Uploads one smaller level of an RGBA texture.</summary>
    public static unsafe bool UploadLevel(uint id, int level, int width, int height, byte* data) => WithTexture(id, () =>
    {
        if (OperatingSystem.IsWindows()) WindowsGl.glTexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, data);
        else LinuxGl.glTexImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, data);
    });

    private static bool WithTexture(uint id, Action call)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return false;
        try
        {
            Rlgl.EnableTexture(id);
            call();
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        finally
        {
            Rlgl.DisableTexture();
        }
    }

    private static unsafe class LinuxGl
    {
        [DllImport("libGL.so.1")]
        public static extern void glTexParameteri(int target, int name, int value);

        [DllImport("libGL.so.1")]
        public static extern void glGetTexImage(int target, int level, int format, int type, byte* pixels);

        [DllImport("libGL.so.1")]
        public static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, byte* pixels);
    }

    private static unsafe class WindowsGl
    {
        [DllImport("opengl32.dll")]
        public static extern void glTexParameteri(int target, int name, int value);

        [DllImport("opengl32.dll")]
        public static extern void glGetTexImage(int target, int level, int format, int type, byte* pixels);

        [DllImport("opengl32.dll")]
        public static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, byte* pixels);
    }
}
