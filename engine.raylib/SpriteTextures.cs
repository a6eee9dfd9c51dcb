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
    /// <summary>Every texel is fully covered: drawn at full colour it needs no blending.</summary>
    public bool Opaque;
    /// <summary>Trilinear (the mipmaps) while the sprite is shown much smaller than painted, else bilinear.</summary>
    public bool Trilinear;
    public long MinifiedFrame;
    /// <summary>One colour all over (a plain white block tinted and stretched): shown at any size as it is.</summary>
    public bool Uniform;
    /// <summary>A coarse stand-in shown while the sharp picture is painted on a worker thread.</summary>
    public bool Provisional;

    /// <summary>Good enough for the sprite shown at <paramref name="scale"/> (a stand-in is, until its
    /// sharp picture arrives).</summary>
    public bool Covers(float scale) => Uniform || Provisional || Scale >= scale - 1e-4f;
}

/// <summary>
/// Paints each sprite once, at the size it appears on screen, and keeps the texture. When the sprite is
/// shown bigger (the window grew, a zoom), it is painted again at the next step up so it stays sharp;
/// it is never repainted smaller. Least-recently drawn textures are dropped past a memory budget.
/// </summary>
internal static class SpriteTextures
{
    private const long BudgetBytes = 256L * 1024 * 1024;
    internal const int MaxTextureSide = 4096;
    private const float MinScale = 0.25f;
    /// <summary>Scales step by the fourth root of two: a picture holds at most 1.19 times the texels on each
    /// axis that it is shown with (the window the host asks for shows sprites at 0.8 of their size, which
    /// steps of the square root of two painted at 1, with 1.56 times the texels), and a growing window or a
    /// zoom repaints only now and then (measured with bench/Screens.cs: Bingo's menu 9.9 -> 8.5 MiB of
    /// textures, Klondike's bot 7.8 -> 5.8; finer steps saved only 0.5-0.7 MiB more).</summary>
    private const float StepsPerOctave = 4f;

    private static readonly List<SpriteTexture> Live = new();
    /// <summary>Sprites a frame is about to need, with the scale, gathered before drawing so they can be painted side by side.</summary>
    private static readonly Dictionary<Sprite, float> Requested = new();
    private static long _frame;
    private static long _bytes;

    public static int Count => Live.Count;
    public static long Bytes => _bytes;
    /// <summary>Sprites painted so far (repaints included), for the bench and tests.</summary>
    public static int Paints => _paints;
    private static int _paints;

    public static void NextFrame() => _frame++;

    /// <summary>The frame being collected.</summary>
    public static long Frame => _frame;

    /// <summary>The scale a sprite's current texture was painted at (1 before it is painted).</summary>
    public static float ScaleOf(Sprite sprite) => sprite.BackendHandle is SpriteTexture t ? t.Scale : 1;

    /// <summary>Notes that the coming frame draws a sprite at a scale; painted by <see cref="PaintRequested"/>.</summary>
    public static void Request(Sprite sprite, float wantedScale)
    {
        var scale = Quantize(sprite, wantedScale);
        if (sprite.BackendHandle is SpriteTexture t)
        {
            // Asked for by this frame: in use, whether it is good enough or about to be painted bigger.
            t.LastUsedFrame = _frame;
            if (t.Covers(scale)) return;
        }
        Requested[sprite] = Requested.TryGetValue(sprite, out var s) ? MathF.Max(s, scale) : scale;
    }

    /// <summary>Paints every requested sprite, several at once on the CPU's cores (painters are pure),
    /// and uploads each here on the GPU thread as soon as it is painted. A scene load with many new
    /// sprites is ready in the time of its slowest painter instead of the sum of them all, and only the
    /// pictures on their way hold painted bytes, not the whole batch at once.</summary>
    public static void PaintRequested()
    {
        if (Requested.Count == 0) return;
        var jobs = TakeRequested();
        if (jobs.Length == 1)
        {
            Install(jobs[0].Key, Upload(jobs[0].Key, PaintJob(jobs[0].Key, jobs[0].Value)));
            return;
        }
        var batch = new PaintBatch(jobs);
        // This thread paints too, between uploads, so every core is at work until the last picture is taken.
        var helpers = new Task[Math.Min(jobs.Length, Environment.ProcessorCount) - 1];
        for (var h = 0; h < helpers.Length; h++) helpers[h] = Task.Run(() => { while (batch.PaintNext()) { } });
        for (var uploaded = 0; uploaded < jobs.Length; uploaded++)
        {
            int i;
            while (!batch.TryTakePainted(out i))
                if (!batch.PaintNext()) { i = batch.TakePainted(); break; }
            Install(jobs[i].Key, Upload(jobs[i].Key, batch.Take(i)));
        }
        Task.WaitAll(helpers);
    }

    /// <summary>A batch of paint jobs shared by the threads painting them: jobs are taken in order, and
    /// finished ones queue up for the upload.</summary>
    private sealed class PaintBatch(KeyValuePair<Sprite, float>[] jobs)
    {
        private readonly Painted?[] _painted = new Painted?[jobs.Length];
        private readonly System.Collections.Concurrent.ConcurrentQueue<int> _done = new();
        private readonly SemaphoreSlim _signal = new(0);
        private int _next = -1;

        /// <summary>Paints the next job not yet taken; false when every job was taken.</summary>
        public bool PaintNext()
        {
            var i = Interlocked.Increment(ref _next);
            if (i >= jobs.Length) return false;
            try { _painted[i] = PaintJob(jobs[i].Key, jobs[i].Value); }
            finally
            {
                _done.Enqueue(i);
                _signal.Release();
            }
            return true;
        }

        /// <summary>A finished job's index, if one is waiting.</summary>
        public bool TryTakePainted(out int index)
        {
            index = -1;
            return _signal.Wait(0) && _done.TryDequeue(out index);
        }

        /// <summary>Waits for the next job to finish and gives its index.</summary>
        public int TakePainted()
        {
            _signal.Wait();
            return _done.TryDequeue(out var index) ? index : throw new InvalidOperationException("A finished paint job went missing.");
        }

        /// <summary>The painted pixels of a finished job (a painter that threw fails the frame, as it would have on one thread).</summary>
        public Painted Take(int index)
        {
            var p = _painted[index] ?? throw new InvalidOperationException($"Sprite {jobs[index].Key.Name} could not be painted.");
            _painted[index] = null;
            return p;
        }
    }

    /// <summary>The requested jobs. A big picture (a table's cloth, a backdrop) is asked for coarse (a
    /// negative scale) for the coming frame, and painted sharp on a worker thread; the sharp one
    /// replaces it a few frames later.</summary>
    private static KeyValuePair<Sprite, float>[] TakeRequested()
    {
        var jobs = Requested.ToArray();
        Requested.Clear();
        for (var i = 0; i < jobs.Length; i++)
        {
            var (sprite, scale) = jobs[i];
            if (!IsBig(sprite, scale) || sprite.BackendHandle is SpriteTexture { Provisional: true }) continue;
            jobs[i] = new(sprite, -scale);
            var sharp = Task.Run(() => (sprite, PaintPixels(sprite, scale)));
            // Once it is done the window has something new to show, even on a screen that is otherwise still.
            sharp.ContinueWith(_ => VisualChanges.Mark(), TaskScheduler.Default);
            Upgrades.Add(sharp);
        }
        return jobs;
    }

    /// <summary>Pictures of more pixels than this are painted coarse first.</summary>
    private const long BigPixels = 512 * 512;
    /// <summary>The coarse picture has this fraction of the sharp one's resolution on each axis.</summary>
    private const float CoarseScale = 0.25f;

    private static readonly List<Task<(Sprite Sprite, Painted Pixels)>> Upgrades = new();

    private static bool IsBig(Sprite sprite, float scale) => (long)(sprite.PixelWidth * scale) * (long)(sprite.PixelHeight * scale) > BigPixels;

    /// <summary>A job's scale; a negative one asks for the coarse stand-in of that scale.</summary>
    internal static Painted PaintJob(Sprite sprite, float scale)
    {
        if (scale >= 0) return PaintPixels(sprite, scale);
        var coarse = PaintPixels(sprite, -scale * CoarseScale);
        return coarse with { Provisional = true };
    }

    /// <summary>Installs the sharp pictures finished since the last frame (the frame being recorded shows them).</summary>
    private static void InstallUpgrades()
    {
        for (var i = Upgrades.Count - 1; i >= 0; i--)
        {
            if (!Upgrades[i].IsCompleted) continue;
            var (sprite, pixels) = Upgrades[i].Result;
            Upgrades.RemoveAt(i);
            // Its stand-in was let go meanwhile (its scene ended): painted again should it show again.
            if (sprite.BackendHandle is not SpriteTexture t || (!t.Provisional && t.Scale >= pixels.Scale)) pixels.Rgba.Dispose();
            else Install(sprite, Upload(sprite, pixels)).LastUsedFrame = t.LastUsedFrame;
        }
    }

    private static Task<(Sprite Sprite, Painted Pixels)[]>? _background;

    /// <summary>Starts painting the requested sprites on worker threads and returns at once: the window
    /// opens meanwhile, and the first frame uploads what is ready (waiting for the rest). With a
    /// <paramref name="storePath"/> the pictures stored there by an earlier start are taken instead of
    /// painted when they are still current (<see cref="PaintedCache"/>).</summary>
    public static void PaintRequestedInBackground(string? storePath = null)
    {
        if (Requested.Count == 0 || _background != null) return;
        var jobs = TakeRequested();
        _background = Task.Run(() => PaintedCache.PaintBatch(jobs, storePath, PaintJob));
    }

    /// <summary>Uploads what <see cref="PaintRequestedInBackground"/> painted (waiting for it if need be).
    /// Called before a frame collects its needs, so nothing is painted twice.</summary>
    public static void InstallBackgroundBatch()
    {
        if (Upgrades.Count > 0) InstallUpgrades();
        if (_background is not { } batch) return;
        _background = null;
        foreach (var (sprite, pixels) in batch.Result)
        {
            // Something asked for it bigger since: the normal path paints that.
            if (sprite.BackendHandle is SpriteTexture t && t.Covers(pixels.Scale)) pixels.Rgba.Dispose();
            else Install(sprite, Upload(sprite, pixels));
        }
    }

    /// <summary>The texture of a sprite painted at least at <paramref name="wantedScale"/>.</summary>
    public static SpriteTexture Get(Sprite sprite, float wantedScale)
    {
        var scale = Quantize(sprite, wantedScale);
        if (sprite.BackendHandle is SpriteTexture t && t.Covers(scale))
        {
            t.LastUsedFrame = _frame;
            ChooseFilter(t, wantedScale);
            return t;
        }
        if (_background != null)
        {
            InstallBackgroundBatch();
            return Get(sprite, wantedScale);
        }
        return Install(sprite, Upload(sprite, PaintPixels(sprite, scale)));
    }

    /// <summary>At about the painted size (the usual case: sprites are painted at the size they are shown)
    /// bilinear filtering is exact enough and reads one level; a sprite shown at under half its painted
    /// size (a shrinking animation) reads the mipmaps so it does not shimmer.</summary>
    private static void ChooseFilter(SpriteTexture t, float wantedScale)
    {
        if (t.Uniform) return;
        if (wantedScale * 2 < t.Scale)
        {
            t.MinifiedFrame = _frame;
            // A texture still without its smaller levels gets the filter with them (AddLevels).
            if (!t.Trilinear)
            {
                if (t.Texture.Mipmaps > 1) SetTextureFilter(t.Texture, TextureFilter.Trilinear);
                t.Trilinear = true;
                SampledLevels.SetTrilinear(t.Texture.Id, true);
            }
        }
        else if (t.Trilinear && t.MinifiedFrame < _frame - 30)
        {
            if (t.Texture.Mipmaps > 1) SetTextureFilter(t.Texture, TextureFilter.Bilinear);
            t.Trilinear = false;
            SampledLevels.SetTrilinear(t.Texture.Id, false);
        }
    }

    private static SpriteTexture Install(Sprite sprite, SpriteTexture fresh)
    {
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

    /// <summary>Premultiplied RGBA bytes of a painted sprite with its whole mipmap chain, ready to upload
    /// (and handed back once uploaded).</summary>
    internal sealed record Painted(NativeBytes Rgba, int Width, int Height, int Levels, float Scale, bool Opaque, bool Uniform = false, bool Provisional = false);

    /// <summary>Sprites up to this many pixels that are shown much bigger are first painted at their own
    /// size: a plain block of one colour then stays that small at any size it is shown.</summary>
    private const int SmallSpritePixels = 64 * 64;

    /// <summary>The CPU half of making a texture (safe on any thread).</summary>
    private static Painted PaintPixels(Sprite sprite, float scale)
    {
        if (scale > 1 && sprite.PixelWidth * sprite.PixelHeight <= SmallSpritePixels)
        {
            using var plain = PaintCanvas(sprite, 1);
            var small = new NativeBytes(plain.PixelWidth * plain.PixelHeight * 4);
            plain.CopyRgbaTo(small.Span);
            if (IsUniform(small.Span))
            {
                var opaqueBlock = Premultiply(small.Span);
                return new Painted(small, plain.PixelWidth, plain.PixelHeight, 1, plain.Scale, opaqueBlock, Uniform: true);
            }
            small.Dispose();
        }
        int width, height;
        float paintedScale;
        using (var shape = PixelCanvas.Band(sprite.PixelWidth, sprite.PixelHeight, scale, 0, 1)) // its size only
            (width, height, paintedScale) = (shape.PixelWidth, shape.PixelHeight, shape.Scale);
        // Mipmaps made on the CPU rather than by the GPU: on a software GL that step costs more than the
        // painting. Most sprites are only ever shown at about their painted size, so their smaller levels
        // are made when a draw first could read them (AddLevels), where that can be followed.
        var levels = 1;
        var chain = new NativeBytes(SampledLevels.LevelsOnDemand ? width * height * 4 : ChainLength(width, height, 4, out levels));
        var level0 = chain.Span[..(width * height * 4)];
        if ((long)width * height <= BandPixels)
        {
            using var whole = PaintCanvas(sprite, scale);
            whole.CopyRgbaTo(level0);
        }
        else
        {
            // A big picture is painted a band of rows at a time (the painter runs once a band), so its
            // working canvas of four floats a pixel never exists whole: only the finished bytes do.
            using var band = PixelCanvas.Band(sprite.PixelWidth, sprite.PixelHeight, paintedScale, 0, Math.Max(1, BandPixels / width));
            do
            {
                PaintBand(sprite, band);
                band.CopyRgbaTo(level0[(band.FirstRow * width * 4)..]);
            } while (band.NextBand());
        }
        var opaque = Premultiply(level0);
        if (levels > 1) FillMipLevels(chain.Span, width, height, levels);
        return new Painted(chain, width, height, levels, paintedScale, opaque);
    }

    /// <summary>Pictures of up to this many physical pixels are painted whole; bigger ones in bands of about this many.</summary>
    private const int BandPixels = 64 * 1024;

    private static bool IsUniform(ReadOnlySpan<byte> rgba)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        return words.Length > 0 && !words.ContainsAnyExcept(words[0]);
    }

    private static PixelCanvas PaintCanvas(Sprite sprite, float scale)
    {
        var canvas = new PixelCanvas(sprite.PixelWidth, sprite.PixelHeight, scale);
        try
        {
            sprite.Painter(canvas);
            return canvas;
        }
        catch (Exception e)
        {
            // A broken painter must not take the window down: draw it as a magenta block and say why.
            Log.Error($"Painter of sprite {sprite.Name} failed: {e.Message}");
            canvas.Clear(new Color(1, 0, 1));
            return canvas;
        }
    }

    private static void PaintBand(Sprite sprite, PixelCanvas band)
    {
        try { sprite.Painter(band); }
        catch (Exception e)
        {
            if (band.FirstRow == 0) Log.Error($"Painter of sprite {sprite.Name} failed: {e.Message}");
            band.Clear(new Color(1, 0, 1));
        }
    }

    /// <summary>The GPU half: upload, mipmaps, filtering (main thread only).</summary>
    private static unsafe SpriteTexture Upload(Sprite sprite, Painted p)
    {
        // The GL keeps its own copy: the painted bytes go back at once.
        var img = new Image { Data = p.Rgba.Data, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = LoadTextureFromImage(img);
        var bytes = p.Rgba.Length;
        p.Rgba.Dispose();
        SetTextureFilter(tex, TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        Interlocked.Increment(ref _paints);
        var made = new SpriteTexture
        {
            Sprite = sprite,
            Texture = tex,
            Scale = p.Scale,
            LastUsedFrame = _frame,
            Bytes = bytes,
            Opaque = p.Opaque,
            Uniform = p.Uniform,
            Provisional = p.Provisional,
        };
        if (p.Levels > 1 || p.Uniform) SampledLevels.Register(tex);
        else
        {
            ChainLength(p.Width, p.Height, 4, out var levels);
            SampledLevels.Register(tex, levels, () => AddLevels(made));
        }
        return made;
    }

    /// <summary>Makes the smaller levels of a texture uploaded without them, from its full-size level as
    /// the GL holds it (the same bytes that were painted), and uploads them.</summary>
    private static unsafe bool AddLevels(SpriteTexture t)
    {
        int width = t.Texture.Width, height = t.Texture.Height;
        using var chain = new NativeBytes(ChainLength(width, height, 4, out var levels));
        if (!SampledLevels.ReadBase(t.Texture.Id, chain.Data)) return false;
        FillMipLevels(chain.Span, width, height, levels);
        long offset = (long)width * height * 4;
        for (int l = 1, w = width, h = height; l < levels; l++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            if (!SampledLevels.UploadLevel(t.Texture.Id, l, w, h, chain.Data + offset)) return false;
            offset += (long)w * h * 4;
        }
        t.Texture.Mipmaps = levels;
        _bytes += chain.Length - t.Bytes;
        t.Bytes = chain.Length;
        SetTextureFilter(t.Texture, t.Trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return true;
    }

    /// <summary>Level 0 followed by every smaller level down to 1 x 1, each a 2 x 2 box average of the one
    /// above (edges clamped for odd sizes), sized as GL expects: floor of half, at least 1.</summary>
    internal static (NativeBytes Chain, int Levels) MipChain(ReadOnlySpan<byte> level0, int width, int height, int channels = 4)
    {
        var chain = new NativeBytes(ChainLength(width, height, channels, out var levels));
        level0[..(width * height * channels)].CopyTo(chain.Span);
        FillMipLevels(chain.Span, width, height, levels, channels);
        return (chain, levels);
    }

    /// <summary>Bytes of a picture with its whole mipmap chain, and how many levels that is.</summary>
    internal static int ChainLength(int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        return checked((int)total);
    }

    /// <summary>Fills the levels after the first of a chain whose level 0 is in place.</summary>
    private static void FillMipLevels(Span<byte> chain, int width, int height, int levels, int channels = 4)
    {
        int srcOff = 0, sw = width, sh = height, dstOff = width * height * channels;
        for (var l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    var d = dstOff + (y * dw + x) * channels;
                    int a = srcOff + (y0 * sw + x0) * channels, b = srcOff + (y0 * sw + x1) * channels;
                    int c = srcOff + (y1 * sw + x0) * channels, e = srcOff + (y1 * sw + x1) * channels;
                    for (var k = 0; k < channels; k++)
                        chain[d + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[e + k] + 2) >> 2);
                }
            }
            srcOff = dstOff;
            dstOff += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>Premultiplied texels filter without dark fringes at soft edges (and mipmap cleanly).
    /// True when every texel is opaque.</summary>
    internal static bool Premultiply(Span<byte> rgba)
    {
        var opaque = true;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            if (a == 255) continue;
            opaque = false;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return opaque;
    }

    private static void Release(SpriteTexture t)
    {
        SampledLevels.Forget(t.Texture.Id);
        UnloadTexture(t.Texture);
        _bytes -= t.Bytes;
        Live.Remove(t);
        if (t.Sprite.BackendHandle == t) t.Sprite.BackendHandle = null;
    }

    /// <summary>Lets go of every texture no frame since <paramref name="frame"/> asked for (call between
    /// collecting a frame's sprites and painting them). Once the scenes change, what only the scenes of
    /// before drew would otherwise stay until the budget is full: a closed game's pictures under the
    /// start screen, the start screen's under every game. A sprite let go and shown again is painted
    /// again, as a new one is. Returns how many textures went.</summary>
    public static int ReleaseUnusedSince(long frame)
    {
        var gone = 0;
        for (var i = Live.Count - 1; i >= 0; i--)
        {
            if (Live[i].LastUsedFrame >= frame) continue;
            Release(Live[i]);
            gone++;
        }
        return gone;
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
        // Painters still at work may be drawing text with the window's fonts: let them finish before
        // the fonts go (a painter on freed font data takes the process down).
        foreach (var t in Upgrades)
            if (t.Wait(TimeSpan.FromSeconds(10))) t.Result.Pixels.Rgba.Dispose();
        if (_background is { } batch && batch.Wait(TimeSpan.FromSeconds(10)))
            foreach (var (_, pixels) in batch.Result) pixels.Rgba.Dispose();
        _background = null;
        Upgrades.Clear();
        foreach (var t in Live.ToList()) Release(t);
    }
}
