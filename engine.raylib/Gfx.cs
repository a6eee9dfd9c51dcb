using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The few drawing primitives everything else is built from: textured quads and triangles with any
/// affine corners (so negative, near-zero and skewed scales draw exactly), in premultiplied alpha,
/// opaque textures without blending, and raylib's own text drawing in straight alpha. Points are
/// window pixels. Nothing is drawn at once: each primitive is recorded into the frame's
/// <see cref="DisplayList"/>, which draws the parts of the window that changed.
/// </summary>
internal static class Gfx
{
    private static DisplayList _list = new();

    /// <summary>Where the primitives go until the next <see cref="Record"/>.</summary>
    public static void Record(DisplayList list)
    {
        _list = list;
        list.Reset();
    }

    /// <summary>Primitives recorded from here on are clipped to the view (false: the whole window).</summary>
    public static void ClipToView(bool on) => _list.Clipped = on;

    public static RlColor Straight(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor Premul(Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>Fills the window (as far as it is drawn this frame) with an opaque colour.</summary>
    public static void Clear(Color c) => _list.Clear(Straight(c with { A = 1 }));

    /// <summary>A textured quad: corners top-left, bottom-left, bottom-right, top-right (as seen unflipped),
    /// with texture coordinates for each; the colour is premultiplied. An opaque texture at full
    /// colour is drawn without blending; <paramref name="uniform"/>: the texture is one colour all over.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, RlColor premul, bool opaque = false, bool uniform = false)
    {
        var blend = opaque && premul.A == 255 ? DisplayList.Blend.Opaque : DisplayList.Blend.Premultiplied;
        _list.Begin(DisplayList.Kind.Quads, blend, texture, uniform || texture == WhiteTexture);
        _list.Vertex(tl, uvTl, premul);
        _list.Vertex(bl, uvBl, premul);
        _list.Vertex(br, uvBr, premul);
        _list.Vertex(tr, uvTr, premul);
        _list.End();
    }

    /// <summary>A solid quad with a colour per corner (straight colours, premultiplied here).</summary>
    public static void SolidQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        _list.Begin(DisplayList.Kind.Quads, DisplayList.Blend.Premultiplied, WhiteTexture, uniformTexture: true);
        var uv = new Vector2(0.5f, 0.5f);
        _list.Vertex(a, uv, Premul(ca));
        _list.Vertex(b, uv, Premul(cb));
        _list.Vertex(c, uv, Premul(cc));
        _list.Vertex(d, uv, Premul(cd));
        _list.End();
    }

    public static void SolidRect(float x, float y, float w, float h, Color c) =>
        SolidQuad(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), c, c, c, c);

    /// <summary>Textured triangles given as (point, uv) triples; one colour.</summary>
    public static void Triangles(uint texture, ReadOnlySpan<(Vector2 P, Vector2 Uv)> vertices, RlColor premul)
    {
        _list.Begin(DisplayList.Kind.Triangles, DisplayList.Blend.Premultiplied, texture);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            _list.Vertex(vertices[i].P, vertices[i].Uv, premul);
            _list.Vertex(vertices[i + 1].P, vertices[i + 1].Uv, premul);
            _list.Vertex(vertices[i + 2].P, vertices[i + 2].Uv, premul);
        }
        _list.End();
    }

    /// <summary>A filled disc (particles without a sprite, round line joints).</summary>
    public static void Disc(Vector2 centre, float radius, Color c)
    {
        if (radius <= 0 || c.A <= 0) return;
        var segments = Math.Clamp((int)(radius * 1.5f), 8, 48);
        var k = Premul(c);
        var uv = new Vector2(0.5f, 0.5f);
        _list.Begin(DisplayList.Kind.Triangles, DisplayList.Blend.Premultiplied, WhiteTexture);
        var prev = centre + new Vector2(radius, 0);
        for (var i = 1; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var next = centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            _list.Vertex(centre, uv, k);
            _list.Vertex(next, uv, k);
            _list.Vertex(prev, uv, k);
            prev = next;
        }
        _list.End();
    }

    /// <summary>One line of text through raylib's font drawing (straight alpha), with <paramref name="origin"/>
    /// (in text pixels) placed at <paramref name="position"/>, turned by <paramref name="rotation"/> degrees.</summary>
    public static void Text(Font font, string text, Vector2 position, Vector2 origin, float rotation, float pixelSize, RlColor color)
    {
        if (color.A == 0 || string.IsNullOrEmpty(text)) return;
        _list.Text(font, text, Fonts.Width(font, text, pixelSize), position, origin, rotation, pixelSize, color);
    }

    // Replay (the display list's GPU half) ----------------------------------------------------------

    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    /// <summary>
    /// Mesa's software GL bins a frame's draws into one scene that it rasterises only when flushed (at the
    /// latest when the frame is shown), and keeps a copy of the whole pipeline state with every draw whose
    /// state differs from the one before: about 33 KiB (its table of texture slots), 64 KiB of its heap in
    /// practice, for every texture switch and every batch (one batch a blend or clip change). A busy frame's
    /// few hundred switches held 12 MiB until shown. So, where the window's GL is such a rasteriser
    /// (<see cref="FlushEveryDraws"/> above zero), the GL is flushed every so many draw calls: the pixels are
    /// the same, the scene's memory bounded to those draws.
    /// </summary>
    internal static int FlushEveryDraws { get; set; }

    private static int _drawsSinceFlush;
    private static uint _lastTexture;

    /// <summary>Draws the pending batch: the draws after it start a new draw call.</summary>
    internal static void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        _drawsSinceFlush++;
        _lastTexture = uint.MaxValue;
    }

    /// <summary>Called between primitives: flushes the GL once <see cref="FlushEveryDraws"/> draw calls are pending.</summary>
    internal static void BoundPendingDraws()
    {
        if (FlushEveryDraws <= 0 || _drawsSinceFlush < FlushEveryDraws) return;
        Rlgl.DrawRenderBatchActive();
        FlushGl();
        _drawsSinceFlush = 0;
        _lastTexture = uint.MaxValue;
    }

    /// <summary>A draw with <paramref name="texture"/> follows: a texture other than the last one starts a draw call.</summary>
    private static void UsesTexture(uint texture)
    {
        if (texture == _lastTexture) return;
        _lastTexture = texture;
        _drawsSinceFlush++;
    }

    private static void FlushGl()
    {
        try
        {
            if (OperatingSystem.IsLinux()) LinuxGl.glFlush();
            else FlushEveryDraws = 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { FlushEveryDraws = 0; }
    }

    private static class LinuxGl
    {
        [System.Runtime.InteropServices.DllImport("libGL.so.1")]
        public static extern void glFlush();
    }

    internal static void SetBlend(DisplayList.Blend blend)
    {
        EndBatch();
        switch (blend)
        {
            case DisplayList.Blend.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case DisplayList.Blend.Straight:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                break;
        }
    }

    internal static void EmitQuads(uint texture, ReadOnlySpan<DisplayList.Vtx> v) => Emit(texture, v, RlQuads, 4);

    internal static void EmitTriangles(uint texture, ReadOnlySpan<DisplayList.Vtx> v) => Emit(texture, v, RlTriangles, 3);

    private static void Emit(uint texture, ReadOnlySpan<DisplayList.Vtx> v, int mode, int per)
    {
        UsesTexture(texture);
        for (var i = 0; i + per - 1 < v.Length; i += per)
        {
            Rlgl.CheckRenderBatchLimit(per);
            Rlgl.Begin(mode);
            // After Begin: a change of mode starts a draw with the default texture.
            Rlgl.SetTexture(texture);
            Rlgl.Normal3f(0, 0, 1);
            for (var j = i; j < i + per; j++)
            {
                Rlgl.Color4ub(v[j].C.R, v[j].C.G, v[j].C.B, v[j].C.A);
                Rlgl.TexCoord2f(v[j].Uv.X, v[j].Uv.Y);
                Rlgl.Vertex2f(v[j].P.X, v[j].P.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    internal static void EmitText(Font font, string text, Vector2 position, Vector2 origin, float rotation, float size, RlColor color)
    {
        UsesTexture(font.Texture.Id);
        DrawTextPro(font, text, position, origin, rotation, size, 0, color);
    }

    /// <summary>raylib's default fragment shader also multiplies by a tint uniform that is always white; a
    /// software GL runs the shader for every pixel drawn, so the frame is drawn with this one, which gives
    /// the same bits (a multiplication by one changes nothing). Null: raylib's own (no GLSL 3.30).</summary>
    internal static Shader? Shader { get; private set; }

    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        void main() { finalColor = texture(texture0, fragTexCoord)*fragColor; }
        """;

    /// <summary>Loads the frame's shader (after the window's GL context exists).</summary>
    internal static void LoadShader()
    {
        var shader = LoadShaderFromMemory(null, FragmentShader);
        Shader = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : null;
    }

    internal static void UnloadShader()
    {
        if (Shader is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        Shader = null;
    }

    /// <summary>Clears are drawn as opaque quads of the white texture, which write the same bytes: a clear of part
    /// of the window is itself drawn as a quad by Mesa's GL, through a shader and an upload buffer (1 MiB) of its
    /// own. Off: the GL's clear.</summary>
    internal static bool ClearsAsQuads { get; set; }

    /// <summary>Fills <paramref name="area"/> (the scissored part of the window being drawn) with an opaque colour
    /// (alpha 255, as <see cref="Clear"/> records it).</summary>
    internal static void EmitClear(RlColor color, Rectangle area)
    {
        if (!ClearsAsQuads)
        {
            EndBatch();
            ClearBackground(color);
            return;
        }
        var uv = new Vector2(0.5f, 0.5f);
        Span<DisplayList.Vtx> quad =
        [
            new() { P = new Vector2(area.X, area.Y), Uv = uv, C = color },
            new() { P = new Vector2(area.X, area.Y + area.Height), Uv = uv, C = color },
            new() { P = new Vector2(area.X + area.Width, area.Y + area.Height), Uv = uv, C = color },
            new() { P = new Vector2(area.X + area.Width, area.Y), Uv = uv, C = color },
        ];
        EmitQuads(WhiteTexture, quad);
    }
}
