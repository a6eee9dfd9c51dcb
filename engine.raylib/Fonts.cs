using System.Runtime.InteropServices;
using System.Text;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// DejaVu Sans, regular and bold. For drawing, each weight is loaded lazily at a few sizes an octave
/// apart with mipmaps, and a text is drawn from the smallest size at least as big as it appears, so
/// it is sharp from small labels to large titles. For painters, glyphs are rasterised on the CPU at
/// the exact pixel size asked (cached), so card ranks are crisp and this can run off the GPU thread.
/// </summary>
public sealed class Fonts : ITextMeasurer, ITextRasterizer, IDisposable
{
    private static readonly int[] TierSizes = [20, 40, 80, 160];
    private const int MeasureTier = 2;

    /// <summary>ASCII plus the symbols the games print (suits, times, middle dot, arrows, stars, ticks).</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly string?[] _paths = new string?[2];
    private readonly byte[]?[] _ttf = new byte[]?[2];
    private readonly Font?[,] _tiers = new Font?[2, TierSizes.Length];
    private readonly Dictionary<(bool Bold, int Size, int Codepoint), Glyph> _glyphs = new();
    private readonly object _glyphGate = new();
    private bool _warnedMissing;

    /// <param name="fontDirectory">The folder with DejaVuSans.ttf and DejaVuSans-Bold.ttf.</param>
    public Fonts(string fontDirectory)
    {
        _paths[0] = Existing(Path.Combine(fontDirectory, "DejaVuSans.ttf"));
        _paths[1] = Existing(Path.Combine(fontDirectory, "DejaVuSans-Bold.ttf")) ?? _paths[0];
        for (var w = 0; w < 2; w++)
            if (_paths[w] is { } p)
            {
                // Pinned: the native rasteriser reads the font file in place.
                var bytes = File.ReadAllBytes(p);
                var pinned = GC.AllocateArray<byte>(bytes.Length, pinned: true);
                bytes.CopyTo(pinned, 0);
                _ttf[w] = pinned;
            }
        if (_paths[0] is null) Log.Error($"Font DejaVuSans.ttf not found in {fontDirectory}; using raylib's built-in font (no card suits).");
    }

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    /// <summary>Where the baseline sits in a line box, as a fraction of the font size from the top.</summary>
    public float BaselineRatio { get; private set; } = 0.8f;

    /// <summary>The font to draw text that appears <paramref name="pixelSize"/> pixels high (main thread only).</summary>
    public Font ForSize(bool bold, float pixelSize)
    {
        var tier = TierSizes.Length - 1;
        for (var i = 0; i < TierSizes.Length; i++)
            if (TierSizes[i] >= pixelSize) { tier = i; break; }
        return Drawable(bold, tier);
    }

    /// <summary>Starts rasterising, on worker threads, the atlases of the sizes nearly every screen draws
    /// (the measuring size and the smallest, both weights): the window's first frame then only uploads
    /// them. Any thread; the atlases are taken by the drawing thread when first needed.</summary>
    public void PrepareCommonSizes()
    {
        lock (_preparing)
            for (var w = 0; w < 2; w++)
                foreach (var tier in new[] { 0, MeasureTier })
                    if (_ttf[w] is { } ttf && _tiers[w, tier] is null && _preparing[w, tier] is null)
                    {
                        var size = TierSizes[tier];
                        _preparing[w, tier] = Task.Run(() => RasterTier(ttf, size));
                    }
    }

    private readonly Task<Raster?>?[,] _preparing = new Task<Raster?>?[2, TierSizes.Length];

    /// <summary>A tier whose glyphs were only measured so far: its atlas waits on the CPU (without its
    /// mipmaps) and becomes a texture when text is first drawn at that size. Measuring needs only the
    /// glyphs' boxes, and the measuring size is seldom drawn.</summary>
    private readonly Raster?[,] _measuredOnly = new Raster?[2, TierSizes.Length];

    /// <summary>A tier's glyph boxes for measuring (main thread only); its texture may not exist yet.</summary>
    private unsafe Font Metrics(bool bold, int tier)
    {
        var w = bold ? 1 : 0;
        if (_tiers[w, tier] is { } f) return f;
        if (_ttf[w] is null) return Drawable(bold, tier);
        var raster = _measuredOnly[w, tier] ??= TakeRaster(w, tier);
        if (raster is null) return Drawable(bold, tier);
        // raylib measures nothing with a font that has no texture; measuring reads only the glyphs, so
        // the built-in font's texture stands in (this font is never drawn).
        var metrics = new Font { BaseSize = TierSizes[tier], GlyphCount = Codepoints.Length, GlyphPadding = AtlasPadding, Recs = raster.Recs, Glyphs = raster.Glyphs, Texture = GetFontDefault().Texture };
        if (tier == MeasureTier && !bold) BaselineRatio = MeasureBaseline(metrics);
        return metrics;
    }

    /// <summary>A tier ready to draw with (main thread only).</summary>
    private Font Drawable(bool bold, int tier)
    {
        var w = bold ? 1 : 0;
        if (_tiers[w, tier] is { } f) return f;
        Font font;
        if (_ttf[w] is not null)
        {
            var raster = _measuredOnly[w, tier] ?? TakeRaster(w, tier);
            _measuredOnly[w, tier] = null;
            font = UploadTier(raster, TierSizes[tier]);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            if (tier == MeasureTier && !bold) BaselineRatio = MeasureBaseline(font);
        }
        else font = GetFontDefault();
        _tiers[w, tier] = font;
        return font;
    }

    /// <summary>The tier's atlas rasterised on a worker ahead, or rasterised now.</summary>
    private Raster? TakeRaster(int w, int tier)
    {
        Task<Raster?>? prepared;
        lock (_preparing)
        {
            prepared = _preparing[w, tier];
            _preparing[w, tier] = null;
        }
        return prepared?.Result ?? RasterTier(_ttf[w]!, TierSizes[tier]);
    }

    private const int AtlasPadding = 4;

    /// <summary>A tier's glyphs and atlas made on the CPU, not yet a texture.</summary>
    private sealed unsafe class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    /// <summary>The CPU half of what LoadFontEx does (safe on any thread), null when the font cannot be read.</summary>
    private static unsafe Raster? RasterTier(byte[] ttf, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = Codepoints)
            glyphs = LoadFontData(data, ttf.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, AtlasPadding, 0);
        // The font keeps each glyph's own picture too; text is drawn from the atlas alone.
        for (var i = 0; i < Codepoints.Length; i++)
        {
            if (glyphs[i].Image.Data == null) continue;
            MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
        atlas.Height = UsedHeight(atlas.Height, recs, Codepoints.Length);
        return new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas };
    }

    /// <summary>The atlas is a square twice as big as its glyphs need, packed from the top: its rows below
    /// the glyphs are left out, halving the height while the glyphs still fit. Each glyph keeps its texels,
    /// and with a power-of-two height its texture coordinates stay exact, so text looks the same.</summary>
    private static unsafe int UsedHeight(int height, Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + AtlasPadding);
        while (height % 2 == 0 && height / 2 >= used) height /= 2;
        return height;
    }

    /// <summary>The GPU half: the atlas as a texture, with its mipmaps made on the CPU where it can: on a
    /// software GL the first GPU mipmap generation costs a shader compile, a tenth of a second at start.</summary>
    private static unsafe Font UploadTier(Raster? raster, int size)
    {
        if (raster is null) return GetFontDefault();
        Texture2D texture;
        var atlas = raster.Atlas;
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            var (chain, levels) = SpriteTextures.MipChain(level0, atlas.Width, atlas.Height, 2);
            UnloadImage(atlas);
            texture = LoadTextureFromImage(new Raylib_cs.Image { Data = chain.Data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha });
            chain.Dispose();
        }
        else
        {
            texture = LoadTextureFromImage(atlas);
            GenTextureMipmaps(ref texture);
            UnloadImage(atlas);
        }
        raster.Atlas.Data = null;
        return new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = AtlasPadding, Texture = texture, Recs = raster.Recs, Glyphs = raster.Glyphs };
    }

    private static unsafe float MeasureBaseline(Font font)
    {
        // The bottom of a flat-bottomed capital sits on the baseline.
        var i = GetGlyphIndex(font, 'H');
        var g = font.Glyphs[i];
        var r = font.Recs[i];
        return Math.Clamp((g.OffsetY + r.Height) / font.BaseSize, 0.5f, 1f);
    }

    /// <summary>Width of a single-line text at a size, in the same units as the size.</summary>
    public float Width(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return 0;
        return MeasureTextEx(Metrics(bold, MeasureTier), text, size, 0).X;
    }

    /// <summary>Width of a text as drawn with a given font at a pixel size.</summary>
    public static float Width(Font font, string text, float pixelSize) =>
        string.IsNullOrEmpty(text) ? 0 : MeasureTextEx(font, text, pixelSize, 0).X;

    // CPU rasteriser for painters ----------------------------------------------------------------

    private sealed record Glyph(int OffsetX, int OffsetY, int Advance, int Width, int Height, byte[] Alpha);

    /// <summary>An alpha mask of one line of text; its height is the pixel size, the line box of the font.</summary>
    public TextMask Rasterize(string text, float sizePixels, bool bold)
    {
        var size = Math.Clamp((int)MathF.Round(sizePixels), 1, 1024);
        var w = bold ? 1 : 0;
        if (_ttf[w] is null || string.IsNullOrEmpty(text))
        {
            if (_ttf[w] is null && !_warnedMissing) { _warnedMissing = true; Log.Error("No font file: painted text is left out."); }
            return new TextMask(1, size, new byte[size]);
        }
        var runes = text.EnumerateRunes().Select(r => r.Value).Where(c => c != '\n').ToArray();
        var glyphs = GlyphsFor(bold, size, runes);
        var pen = 0;
        var right = 1;
        foreach (var g in glyphs)
        {
            right = Math.Max(right, pen + g.OffsetX + g.Width);
            pen += g.Advance;
        }
        var width = Math.Max(right, pen);
        var mask = new byte[width * size];
        pen = 0;
        foreach (var g in glyphs)
        {
            for (var y = 0; y < g.Height; y++)
            {
                var my = g.OffsetY + y;
                if ((uint)my >= (uint)size) continue;
                for (var x = 0; x < g.Width; x++)
                {
                    var mx = pen + g.OffsetX + x;
                    if ((uint)mx >= (uint)width) continue;
                    var a = g.Alpha[y * g.Width + x];
                    ref var m = ref mask[my * width + mx];
                    m = (byte)Math.Min(255, m + a);
                }
            }
            pen += g.Advance;
        }
        return new TextMask(width, size, mask);
    }

    private List<Glyph> GlyphsFor(bool bold, int size, int[] codepoints)
    {
        lock (_glyphGate)
        {
            var missing = codepoints.Where(c => !_glyphs.ContainsKey((bold, size, c))).Distinct().ToArray();
            if (missing.Length > 0) LoadGlyphs(bold, size, missing);
            return codepoints.Select(c => _glyphs[(bold, size, c)]).ToList();
        }
    }

    private unsafe void LoadGlyphs(bool bold, int size, int[] codepoints)
    {
        var ttf = _ttf[bold ? 1 : 0]!;
        GlyphInfo* infos;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
            infos = LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var gi = infos == null ? default : infos[i];
            var img = gi.Image;
            var alpha = new byte[Math.Max(0, img.Width * img.Height)];
            if (img.Data != null && alpha.Length > 0 && img.Format == PixelFormat.UncompressedGrayscale)
                Marshal.Copy((nint)img.Data, alpha, 0, alpha.Length);
            var advance = gi.AdvanceX != 0 ? gi.AdvanceX : img.Width;
            _glyphs[(bold, size, codepoints[i])] = new Glyph(gi.OffsetX, gi.OffsetY, advance, img.Width, img.Height, alpha);
        }
        if (infos != null) UnloadFontData(infos, codepoints.Length);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        list.AddRange([0xA9, 0xAE, 0xB0, 0xB7, 0xD7, 0xE9, 0xF7]);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2122]);
        list.AddRange([0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606]);
        list.AddRange([0x2660, 0x2661, 0x2662, 0x2663, 0x2664, 0x2665, 0x2666, 0x2667, 0x266A, 0x266B, 0x2713, 0x2714, 0x2715, 0x2716]);
        return list.ToArray();
    }

    /// <summary>The codepoints of a text that the fonts do not carry (drawn as '?').</summary>
    public static IEnumerable<Rune> Unsupported(string text) =>
        text.EnumerateRunes().Where(r => r.Value >= 32 && Array.IndexOf(Codepoints, r.Value) < 0);

    public unsafe void Dispose()
    {
        lock (_preparing)
            for (var w = 0; w < 2; w++)
                for (var t = 0; t < TierSizes.Length; t++)
                {
                    // Prepared but never drawn: the rasteriser's memory is handed back here.
                    if (_preparing[w, t] is not { } task) continue;
                    _preparing[w, t] = null;
                    if (task.Wait(TimeSpan.FromSeconds(10)) && task.Result is { } r) Release(r);
                }
        for (var w = 0; w < 2; w++)
            for (var t = 0; t < TierSizes.Length; t++)
                if (_measuredOnly[w, t] is { } r)
                {
                    _measuredOnly[w, t] = null;
                    Release(r);
                }
        for (var w = 0; w < 2; w++)
            for (var t = 0; t < TierSizes.Length; t++)
                if (_tiers[w, t] is { } f && f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
        Array.Clear(_tiers);
    }

    /// <summary>Hands back a raster that never became a texture.</summary>
    private static unsafe void Release(Raster r)
    {
        UnloadFontData(r.Glyphs, Codepoints.Length);
        MemFree(r.Recs);
        if (r.Atlas.Data != null) UnloadImage(r.Atlas);
    }
}
