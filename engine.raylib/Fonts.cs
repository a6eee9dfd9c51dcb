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
    private readonly FontFile?[] _ttf = new FontFile?[2];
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
                _ttf[w] = w == 1 && p == _paths[0] ? _ttf[0] : FontFile.Open(p);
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
        return Tier(bold, tier);
    }

    /// <summary>Starts making, on worker threads, what nearly every screen needs: the smallest size's atlases
    /// and the measuring size's glyph metrics, both weights. The window's first frame then only uploads the
    /// atlases. Any thread; the drawing thread takes them when first needed.</summary>
    public void PrepareCommonSizes()
    {
        lock (_preparing)
            for (var w = 0; w < 2; w++)
            {
                if (_ttf[w] is not { } ttf) continue;
                if (_tiers[w, 0] is null && _preparing[w, 0] is null) _preparing[w, 0] = Task.Run(() => RasterTier(ttf, TierSizes[0]));
                if (_metrics[w] is null && _measuring[w] is null) _measuring[w] = Task.Run(() => LoadMetrics(ttf, TierSizes[MeasureTier]));
            }
    }

    /// <summary>Starts rasterising, on worker threads, the bold atlases of the two middle sizes, which the
    /// titles and buttons of nearly every game screen are drawn from (the launcher draws none), so a game's
    /// first frame does not wait for them (bold at the measuring size: about 10 ms). Any thread.</summary>
    public void PrepareGameSizes()
    {
        lock (_preparing)
            if (_ttf[1] is { } ttf)
                for (var tier = 1; tier <= MeasureTier; tier++)
                    if (_tiers[1, tier] is null && _preparing[1, tier] is null)
                    {
                        var size = TierSizes[tier];
                        _preparing[1, tier] = Task.Run(() => RasterTier(ttf, size));
                    }
    }

    private readonly Task<Raster?>?[,] _preparing = new Task<Raster?>?[2, TierSizes.Length];
    private readonly Task<Metrics?>?[] _measuring = new Task<Metrics?>?[2];
    private readonly Font?[] _metrics = new Font?[2];

    private Font Tier(bool bold, int tier)
    {
        var w = bold ? 1 : 0;
        if (_tiers[w, tier] is { } f) return f;
        Font font;
        if (_ttf[w] is { } ttf)
        {
            Task<Raster?>? prepared;
            lock (_preparing)
            {
                prepared = _preparing[w, tier];
                _preparing[w, tier] = null;
            }
            font = UploadTier(prepared?.Result ?? RasterTier(ttf, TierSizes[tier]), TierSizes[tier]);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else font = GetFontDefault();
        _tiers[w, tier] = font;
        return font;
    }

    /// <summary>The font that measures texts (main thread only): the measuring size's glyph metrics without an
    /// atlas, since most screens never draw text at that size and its atlases are the biggest one loaded
    /// (measured with the atlas before: the same glyphs and widths). raylib measures only a font that has a
    /// texture, so it carries raylib's built-in font's, which it never draws with.</summary>
    private unsafe Font MeasureFont(bool bold)
    {
        var w = bold ? 1 : 0;
        if (_metrics[w] is { } f) return f;
        if (_ttf[w] is not { } ttf) return (_metrics[w] = GetFontDefault()).Value;
        Task<Metrics?>? prepared;
        lock (_preparing)
        {
            prepared = _measuring[w];
            _measuring[w] = null;
        }
        var m = prepared?.Result ?? LoadMetrics(ttf, TierSizes[MeasureTier]);
        var font = m is null
            ? GetFontDefault()
            : new Font { BaseSize = TierSizes[MeasureTier], GlyphCount = Codepoints.Length, GlyphPadding = AtlasPadding, Texture = GetFontDefault().Texture, Recs = m.Recs, Glyphs = m.Glyphs };
        if (m != null && !bold) BaselineRatio = MeasureBaseline(font);
        return (_metrics[w] = font).Value;
    }

    private sealed unsafe class Metrics
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
    }

    /// <summary>Glyph metrics at a size, as an atlas of that size would carry them (its rectangles are the
    /// glyphs' own sizes), without the glyphs' pictures. Any thread; null when the font cannot be read.</summary>
    private static unsafe Metrics? LoadMetrics(FontFile ttf, int size)
    {
        GlyphInfo* glyphs;
        fixed (int* cps = Codepoints)
            glyphs = LoadFontData(ttf.Data, ttf.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        var recs = (Rectangle*)MemAlloc((uint)(Codepoints.Length * sizeof(Rectangle)));
        for (var i = 0; i < Codepoints.Length; i++) recs[i] = new Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
        FreeGlyphPictures(glyphs);
        return new Metrics { Glyphs = glyphs, Recs = recs };
    }

    /// <summary>Frees the rasteriser's picture of each glyph, keeping its metrics.</summary>
    private static unsafe void FreeGlyphPictures(GlyphInfo* glyphs)
    {
        for (var i = 0; i < Codepoints.Length; i++)
        {
            if (glyphs[i].Image.Data == null) continue;
            MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }
    }

    private const int AtlasPadding = 4;

    /// <summary>A tier's glyphs and atlas made on the CPU, not yet a texture: the mipmap chain when the atlas
    /// is grey-alpha (as raylib makes it), else raylib's own image.</summary>
    private sealed unsafe class Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
        public NativeBytes? Chain;
        public int Levels;
    }

    /// <summary>The CPU half of what LoadFontEx does (safe on any thread), null when the font cannot be read.</summary>
    private static unsafe Raster? RasterTier(FontFile ttf, int size)
    {
        GlyphInfo* glyphs;
        fixed (int* cps = Codepoints)
            glyphs = LoadFontData(ttf.Data, ttf.Length, size, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, AtlasPadding, 0);
        // The font keeps each glyph's own picture too; text is drawn from the atlas alone.
        FreeGlyphPictures(glyphs);
        atlas.Height = UsedHeight(atlas.Height, recs, Codepoints.Length);
        var raster = new Raster { Glyphs = glyphs, Recs = recs, Atlas = atlas };
        if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
        {
            var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            (raster.Chain, raster.Levels) = SpriteTextures.MipChain(level0, atlas.Width, atlas.Height, 2);
            UnloadImage(atlas);
            raster.Atlas.Data = null;
        }
        return raster;
    }

    /// <summary>The atlas is a square twice as big as its glyphs need, packed from the top: its rows below
    /// the glyphs are left out, down to a multiple of <see cref="AtlasRows"/> rows. Each glyph keeps its texels.</summary>
    private static unsafe int UsedHeight(int height, Rectangle* recs, int count)
    {
        var used = 0f;
        for (var i = 0; i < count; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + AtlasPadding);
        return Math.Min(height, (int)MathF.Ceiling(used / AtlasRows) * AtlasRows);
    }

    /// <summary>Cropped atlases keep a height that halves evenly for their first mipmap levels.</summary>
    private const int AtlasRows = 32;

    /// <summary>The GPU half: the atlas as a texture, with its mipmaps made on the CPU where it can: on a
    /// software GL the first GPU mipmap generation costs a shader compile, a tenth of a second at start.</summary>
    private static unsafe Font UploadTier(Raster? raster, int size)
    {
        if (raster is null) return GetFontDefault();
        Texture2D texture;
        if (raster.Chain is { } chain)
        {
            texture = LoadTextureFromImage(new Raylib_cs.Image { Data = chain.Data, Width = raster.Atlas.Width, Height = raster.Atlas.Height, Mipmaps = raster.Levels, Format = PixelFormat.UncompressedGrayAlpha });
            chain.Dispose();
            raster.Chain = null;
        }
        else
        {
            texture = LoadTextureFromImage(raster.Atlas);
            GenTextureMipmaps(ref texture);
            UnloadImage(raster.Atlas);
            raster.Atlas.Data = null;
        }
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
        return MeasureTextEx(MeasureFont(bold), text, size, 0).X;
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
        GlyphInfo* infos = null;
        // Gone only once the fonts are disposed: the glyphs are then left empty.
        if (_ttf[bold ? 1 : 0] is { } ttf)
            fixed (int* cps = codepoints)
                infos = LoadFontData(ttf.Data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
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
        {
            Metrics? m = null;
            if (_measuring[w] is { } measuring && measuring.Wait(TimeSpan.FromSeconds(10))) m = measuring.Result;
            else if (_metrics[w] is { } f && f.Glyphs != GetFontDefault().Glyphs) m = new Metrics { Glyphs = f.Glyphs, Recs = f.Recs };
            _measuring[w] = null;
            _metrics[w] = null;
            if (m is null) continue;
            UnloadFontData(m.Glyphs, Codepoints.Length);
            MemFree(m.Recs);
        }
        for (var w = 0; w < 2; w++)
            for (var t = 0; t < TierSizes.Length; t++)
                if (_tiers[w, t] is { } f && f.Texture.Id != GetFontDefault().Texture.Id) UnloadFont(f);
        Array.Clear(_tiers);
        lock (_glyphGate)
        {
            _ttf[0]?.Dispose();
            _ttf[1]?.Dispose();
            Array.Clear(_ttf);
        }
    }

    /// <summary>Hands back a raster that never became a texture.</summary>
    private static unsafe void Release(Raster r)
    {
        UnloadFontData(r.Glyphs, Codepoints.Length);
        MemFree(r.Recs);
        if (r.Atlas.Data != null) UnloadImage(r.Atlas);
        r.Chain?.Dispose();
    }
}
