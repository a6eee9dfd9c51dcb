using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A sprite painted into a GPU texture at some resolution scale (physical pixels per sprite pixel).</summary>
internal sealed class SpriteTexture
{
    public required Sprite Sprite;
    public Texture2D Texture;
    public float Scale;
    public long LastUsedFrame;
    public long Bytes;
}

/// <summary>
/// Paints each sprite once, at the size it appears on screen, and keeps the texture. When the sprite is
/// shown bigger (the window grew, a zoom), it is painted again at the next step up so it stays sharp;
/// it is never repainted smaller. Least-recently drawn textures are dropped past a memory budget.
/// </summary>
internal static class SpriteTextures
{
    private const long BudgetBytes = 256L * 1024 * 1024;
    private const int MaxTextureSide = 4096;
    private const float MinScale = 0.25f;
    /// <summary>Scales step by the square root of two, so a growing window repaints only now and then.</summary>
    private const float StepsPerOctave = 2f;

    private static readonly List<SpriteTexture> Live = new();
    private static long _frame;
    private static long _bytes;

    public static int Count => Live.Count;
    public static long Bytes => _bytes;
    /// <summary>Sprites painted so far (repaints included), for the bench and tests.</summary>
    public static int Paints { get; private set; }

    public static void NextFrame() => _frame++;

    /// <summary>The scale a sprite's current texture was painted at (1 before it is painted).</summary>
    public static float ScaleOf(Sprite sprite) => sprite.BackendHandle is SpriteTexture t ? t.Scale : 1;

    /// <summary>The texture of a sprite painted at least at <paramref name="wantedScale"/>.</summary>
    public static SpriteTexture Get(Sprite sprite, float wantedScale)
    {
        var scale = Quantize(sprite, wantedScale);
        if (sprite.BackendHandle is SpriteTexture t && t.Scale >= scale - 1e-4f)
        {
            t.LastUsedFrame = _frame;
            return t;
        }
        var fresh = Paint(sprite, scale);
        if (sprite.BackendHandle is SpriteTexture old) Release(old);
        sprite.BackendHandle = fresh;
        Live.Add(fresh);
        _bytes += fresh.Bytes;
        if (_bytes > BudgetBytes) Evict();
        return fresh;
    }

    private static float Quantize(Sprite sprite, float wanted)
    {
        if (!float.IsFinite(wanted) || wanted <= 0) wanted = 1;
        var q = MathF.Pow(2, MathF.Ceiling(MathF.Log2(Math.Max(MinScale, wanted)) * StepsPerOctave - 1e-3f) / StepsPerOctave);
        var maxScale = MaxTextureSide / (float)Math.Max(sprite.PixelWidth, sprite.PixelHeight);
        return Math.Min(q, maxScale);
    }

    private static unsafe SpriteTexture Paint(Sprite sprite, float scale)
    {
        PixelCanvas canvas;
        try { canvas = sprite.Paint(scale); }
        catch (Exception e)
        {
            // A broken painter must not take the window down: draw it as a magenta block and say why once.
            Log.Error($"Painter of sprite {sprite.Name} failed: {e.Message}");
            canvas = new PixelCanvas(sprite.PixelWidth, sprite.PixelHeight, 1);
            canvas.Clear(new Color(1, 0, 1));
        }
        var rgba = canvas.ToRgba();
        Premultiply(rgba);
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = canvas.PixelWidth, Height = canvas.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, TextureFilter.Trilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        Paints++;
        return new SpriteTexture
        {
            Sprite = sprite,
            Texture = tex,
            Scale = canvas.Scale,
            LastUsedFrame = _frame,
            Bytes = (long)canvas.PixelWidth * canvas.PixelHeight * 4 * 4 / 3,
        };
    }

    /// <summary>Premultiplied texels filter without dark fringes at soft edges (and mipmap cleanly).</summary>
    internal static void Premultiply(byte[] rgba)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    private static void Release(SpriteTexture t)
    {
        UnloadTexture(t.Texture);
        _bytes -= t.Bytes;
        Live.Remove(t);
        if (t.Sprite.BackendHandle == t) t.Sprite.BackendHandle = null;
    }

    private static void Evict()
    {
        // Oldest first; what was drawn this frame or the last one stays.
        foreach (var t in Live.Where(t => t.LastUsedFrame < _frame - 1).OrderBy(t => t.LastUsedFrame).ToList())
        {
            if (_bytes <= BudgetBytes * 3 / 4) break;
            Release(t);
        }
    }

    /// <summary>Drops every texture (window closing).</summary>
    public static void Clear()
    {
        foreach (var t in Live.ToList()) Release(t);
    }
}
