using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The few drawing primitives everything else is built from: textured quads and triangles with any
/// affine corners (so negative, near-zero and skewed scales draw exactly), in premultiplied alpha,
/// plus a switch to straight alpha for raylib's own text drawing. Points are window pixels.
/// </summary>
internal static class Gfx
{
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    private static BlendMode _mode = BlendMode.Alpha;
    private static bool _inFrame;

    /// <summary>Premultiplied for our own geometry (sprite textures are stored premultiplied).</summary>
    public static void Premultiplied() => SetMode(BlendMode.AlphaPremultiply);

    /// <summary>Straight alpha, for raylib's font drawing.</summary>
    public static void Straight() => SetMode(BlendMode.Alpha);

    public static void BeginFrame()
    {
        _inFrame = true;
        _mode = BlendMode.Alpha;
        // Mirrored sprites (negative scale, card flips) wind the other way: never cull.
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Alpha);
    }

    public static void EndFrame()
    {
        EndBlendMode();
        _inFrame = false;
    }

    private static void SetMode(BlendMode m)
    {
        if (!_inFrame || m == _mode) return;
        EndBlendMode();
        BeginBlendMode(m);
        _mode = m;
    }

    public static RlColor Straight(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static RlColor Premul(Color c)
    {
        var a = Math.Clamp(c.A, 0, 1);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>A textured quad: corners top-left, bottom-left, bottom-right, top-right (as seen unflipped),
    /// with texture coordinates for each; the colour is premultiplied.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, RlColor premul)
    {
        Premultiplied();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(premul.R, premul.G, premul.B, premul.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A solid quad with a colour per corner (straight colours, premultiplied here).</summary>
    public static void SolidQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        Premultiplied();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(WhiteTexture);
        Rlgl.Begin(RlQuads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(a, ca); Vertex(b, cb); Vertex(c, cc); Vertex(d, cd);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 p, Color c)
        {
            var k = Premul(c);
            Rlgl.Color4ub(k.R, k.G, k.B, k.A);
            Rlgl.TexCoord2f(0.5f, 0.5f);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    public static void SolidRect(float x, float y, float w, float h, Color c) =>
        SolidQuad(new(x, y), new(x, y + h), new(x + w, y + h), new(x + w, y), c, c, c, c);

    /// <summary>Textured triangles given as (point, uv) triples; one colour.</summary>
    public static void Triangles(uint texture, ReadOnlySpan<(Vector2 P, Vector2 Uv)> vertices, RlColor premul)
    {
        Premultiplied();
        Rlgl.SetTexture(texture);
        for (var i = 0; i + 2 < vertices.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(RlTriangles);
            // A change of draw mode starts a new draw call on the default texture: bind ours again.
            Rlgl.SetTexture(texture);
            Rlgl.Color4ub(premul.R, premul.G, premul.B, premul.A);
            Emit(vertices[i]); Emit(vertices[i + 1]); Emit(vertices[i + 2]);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);

        static void Emit((Vector2 P, Vector2 Uv) v)
        {
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            Rlgl.Vertex2f(v.P.X, v.P.Y);
        }
    }

    /// <summary>A filled disc (particles without a sprite, round line joints).</summary>
    public static void Disc(Vector2 centre, float radius, Color c)
    {
        if (radius <= 0 || c.A <= 0) return;
        var segments = Math.Clamp((int)(radius * 1.5f), 8, 48);
        var k = Premul(c);
        Premultiplied();
        Rlgl.SetTexture(WhiteTexture);
        var prev = centre + new Vector2(radius, 0);
        for (var i = 1; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var next = centre + new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(RlTriangles);
            Rlgl.Color4ub(k.R, k.G, k.B, k.A);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(next.X, next.Y);
            Rlgl.TexCoord2f(0.5f, 0.5f); Rlgl.Vertex2f(prev.X, prev.Y);
            Rlgl.End();
            prev = next;
        }
        Rlgl.SetTexture(0);
    }
}
