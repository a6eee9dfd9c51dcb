using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>
/// Keeps the pictures of the window's first frame (the start screen's, painted while the window opens)
/// in one file of the data folder, so a returning player's start uploads them instead of painting them
/// again. Nothing in the file is trusted: every picture is stored under a key made of what decides its
/// pixels (its name, size and scale, its painter, and a stamp of this build's program files and fonts),
/// and the whole file under a 128-bit checksum. A damaged, truncated or foreign file, or a picture whose
/// key differs (another build, painter, size or scale), is painted as if there were no file, and the file
/// is then written again holding exactly the pictures of this start: it never grows past one start
/// screen's pictures (and never past <see cref="MaxFileBytes"/>). It is replaced atomically (written
/// aside, flushed, renamed), so a crash while writing leaves the old file or the new one.
/// </summary>
internal static class PaintedCache
{
    public const string FileName = "start-pictures.cache";
    /// <summary>A bigger file is not read, and a batch that would make one is not written.</summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;
    private const int MaxEntries = 256;
    private const uint Magic = 0x4350474D; // "MGPC"
    private const uint FormatVersion = 2;
    private const int KeyBytes = 16;
    private const int HashBytes = 16;
    private const int HeaderBytes = 12;
    private const int EntryHeaderBytes = KeyBytes + 4 * 4 + 1 + 4;

    private static Task? _saving;

    /// <summary>Paints a batch of (sprite, scale) jobs side by side, taking each picture from the file at
    /// <paramref name="path"/> when it holds that very picture; the file is then brought up to date on a
    /// worker (see <see cref="Saving"/>). Without a path it only paints.</summary>
    public static (Sprite Sprite, SpriteTextures.Painted Pixels)[] PaintBatch(
        IReadOnlyList<KeyValuePair<Sprite, float>> jobs, string? path, Func<Sprite, float, SpriteTextures.Painted> paint)
    {
        var stored = path is null ? null : Load(path);
        var stamp = path is null ? "" : BuildStamp();
        var painted = new (Sprite, SpriteTextures.Painted)[jobs.Count];
        var keys = new string[jobs.Count];
        var storedCount = stored?.Count ?? 0;
        var taken = 0;
        Parallel.For(0, jobs.Count, i =>
        {
            var (sprite, scale) = jobs[i];
            keys[i] = path is null ? "" : Key(sprite, scale, stamp);
            SpriteTextures.Painted? hit = null;
            // Each stored picture is handed out once: its bytes are freed when it is uploaded.
            if (stored != null) lock (stored) stored.Remove(keys[i], out hit);
            if (hit != null) Interlocked.Increment(ref taken);
            painted[i] = (sprite, hit ?? paint(sprite, scale));
        });
        if (stored != null) foreach (var unused in stored.Values) unused.Rgba.Dispose();
        if (path != null && (taken < jobs.Count || storedCount != jobs.Count))
        {
            // Copied out now (once handed over, the pictures' bytes are uploaded and freed), outside the
            // collected heap: the copy is handed back as soon as it is written.
            var file = Serialize(keys.Zip(painted, (k, p) => (k, p.Item2)).ToArray());
            if (file != null) _saving = Task.Run(() => Save(path, file));
        }
        return painted;
    }

    /// <summary>The last write started (done or not); waited for before the process lets go of its pictures.</summary>
    public static Task? Saving => _saving;

    /// <summary>What decides a picture's pixels, as a key.</summary>
    private static string Key(Sprite sprite, float scale, string buildStamp)
    {
        var painter = sprite.Painter.Method;
        var text = string.Join('\n',
            FormatVersion.ToString(System.Globalization.CultureInfo.InvariantCulture),
            sprite.Name,
            $"{sprite.PixelWidth}x{sprite.PixelHeight}",
            BitConverter.SingleToInt32Bits(scale).ToString(System.Globalization.CultureInfo.InvariantCulture),
            $"{painter.Module.ModuleVersionId}:{painter.MetadataToken}",
            // Painted with or without its smaller levels: a picture is stored as it was painted.
            SampledLevels.LevelsOnDemand ? "base level" : "whole chain",
            buildStamp);
        return Convert.ToHexString(Checksum(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>This build of the program (every program file and font beside it, by name, size and time) on
    /// this runtime: a picture's painter calls code and fonts of many of them, so any change to one of them
    /// makes every stored picture stale.</summary>
    private static string BuildStamp()
    {
        var sb = new StringBuilder();
        sb.Append(Environment.Version).Append('|').Append(System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture).Append('\n');
        var root = AppContext.BaseDirectory;
        try
        {
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".so", StringComparison.OrdinalIgnoreCase)
                            || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal);
            foreach (var f in files)
            {
                var info = new FileInfo(f);
                sb.Append(Path.GetRelativePath(root, f)).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a stamp nothing stored can be told current: a fresh stamp of its own keeps this run's
            // pictures from ever matching a file.
            sb.Append(Guid.NewGuid());
        }
        return sb.ToString();
    }

    /// <summary>The pictures of a stored file by key; null when there is no file or it cannot be trusted.</summary>
    internal static Dictionary<string, SpriteTextures.Painted>? Load(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes) { Log.Warning($"Stored start pictures in {path} are too big to be ours: painting them again."); return null; }
            // Read outside the collected heap and handed back at once: only the pictures stay.
            using var file = new NativeBytes((int)stream.Length);
            stream.ReadExactly(file.Span);
            var found = Parse(file.Span);
            if (found is null) Log.Warning($"Stored start pictures in {path} are damaged or of another format: painting them again.");
            return found;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Stored start pictures in {path} not read ({e.Message}): painting them.");
            return null;
        }
    }

    private static Dictionary<string, SpriteTextures.Painted>? Parse(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes + HashBytes || file.Length > MaxFileBytes) return null;
        var body = file[..^HashBytes];
        if (!Checksum(body).AsSpan().SequenceEqual(file[^HashBytes..])) return null;
        if (BinaryPrimitives.ReadUInt32LittleEndian(body) != Magic || BinaryPrimitives.ReadUInt32LittleEndian(body[4..]) != FormatVersion) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(body[8..]);
        if (count is < 0 or > MaxEntries) return null;
        // Every entry is checked before any picture is made of it.
        var entries = new List<(string Key, int At, int Width, int Height, int Levels, float Scale, byte Flags, int Length)>(count);
        var at = HeaderBytes;
        for (var i = 0; i < count; i++)
        {
            if (body.Length - at < EntryHeaderBytes) return null;
            var key = Convert.ToHexString(body.Slice(at, KeyBytes));
            var e = body[(at + KeyBytes)..];
            int width = BinaryPrimitives.ReadInt32LittleEndian(e), height = BinaryPrimitives.ReadInt32LittleEndian(e[4..]);
            var levels = BinaryPrimitives.ReadInt32LittleEndian(e[8..]);
            var scale = BinaryPrimitives.ReadSingleLittleEndian(e[12..]);
            var flags = e[16];
            var length = BinaryPrimitives.ReadInt32LittleEndian(e[17..]);
            at += EntryHeaderBytes;
            if (width is < 1 or > SpriteTextures.MaxTextureSide || height is < 1 or > SpriteTextures.MaxTextureSide) return null;
            if (!float.IsFinite(scale) || scale <= 0 || flags > 7) return null;
            var chain = SpriteTextures.ChainLength(width, height, 4, out var chainLevels);
            // A uniform block is stored as its single level; any other picture as its full-size level (its
            // smaller levels are made once a draw reads them) or with its whole chain.
            var single = levels == 1 && length == width * height * 4;
            if ((flags & 2) != 0 ? !single : !single && (levels != chainLevels || length != chain)) return null;
            if (body.Length - at < length) return null;
            entries.Add((key, at, width, height, levels, scale, flags, length));
            at += length;
        }
        if (at != body.Length) return null;
        var found = new Dictionary<string, SpriteTextures.Painted>(count);
        foreach (var (key, from, width, height, levels, scale, flags, length) in entries)
        {
            var rgba = new NativeBytes(length);
            body.Slice(from, length).CopyTo(rgba.Span);
            if (found.Remove(key, out var twice)) twice.Rgba.Dispose();
            found[key] = new SpriteTextures.Painted(rgba, width, height, levels, scale, (flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0);
        }
        return found;
    }

    private static NativeBytes? Serialize(IReadOnlyList<(string Key, SpriteTextures.Painted Pixels)> entries)
    {
        long size = HeaderBytes + HashBytes;
        foreach (var (_, p) in entries) size += EntryHeaderBytes + p.Rgba.Length;
        if (size > MaxFileBytes || entries.Count > MaxEntries) return null;
        var file = new NativeBytes((int)size);
        var s = file.Span;
        BinaryPrimitives.WriteUInt32LittleEndian(s, Magic);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], entries.Count);
        var at = HeaderBytes;
        foreach (var (key, p) in entries)
        {
            Convert.FromHexString(key).CopyTo(s[at..]);
            var e = s[(at + KeyBytes)..];
            BinaryPrimitives.WriteInt32LittleEndian(e, p.Width);
            BinaryPrimitives.WriteInt32LittleEndian(e[4..], p.Height);
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], p.Levels);
            BinaryPrimitives.WriteSingleLittleEndian(e[12..], p.Scale);
            e[16] = (byte)((p.Opaque ? 1 : 0) | (p.Uniform ? 2 : 0) | (p.Provisional ? 4 : 0));
            BinaryPrimitives.WriteInt32LittleEndian(e[17..], p.Rgba.Length);
            at += EntryHeaderBytes;
            p.Rgba.Span.CopyTo(s[at..]);
            at += p.Rgba.Length;
        }
        Checksum(s[..at]).CopyTo(s[at..]);
        return file;
    }

    /// <summary>A 128-bit checksum of the bytes (two lanes of multiply-rotate mixing over 8-byte words, the
    /// length mixed in). Within a lane each step is a one-to-one function of its state for a given word, so
    /// any one changed word always changes the sum; any other damage goes unseen with odds of 2^-128. It
    /// guards against damage, not forgery (the file is the player's own). Made here rather than with the
    /// system's cryptography, whose native library would stay loaded in the process for nothing else.</summary>
    internal static byte[] Checksum(ReadOnlySpan<byte> data)
    {
        ulong a = 0x9E3779B97F4A7C15, b = 0xC2B2AE3D27D4EB4F ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words)
        {
            a = BitOperations.RotateLeft((a ^ w) * 0xFF51AFD7ED558CCD, 29);
            b = BitOperations.RotateLeft((b + w) * 0xC4CEB9FE1A85EC53, 31);
        }
        ulong tail = 0;
        for (var i = words.Length * 8; i < data.Length; i++) tail = tail << 8 | data[i];
        a = Mix((a ^ tail) * 0xFF51AFD7ED558CCD ^ (ulong)data.Length);
        b = Mix((b + tail) * 0xC4CEB9FE1A85EC53 ^ a);
        var sum = new byte[HashBytes];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(sum, a);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(sum.AsSpan(8), b);
        return sum;

        static ulong Mix(ulong x)
        {
            x ^= x >> 33;
            x *= 0xFF51AFD7ED558CCD;
            x ^= x >> 33;
            x *= 0xC4CEB9FE1A85EC53;
            return x ^ x >> 33;
        }
    }

    private static void Save(string path, NativeBytes file)
    {
        try
        {
            DataFile.RemoveStaleTemps(path);
            DataFile.Replace(path, file.Span);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not store the start pictures in {path}: {e.Message}");
        }
        finally { file.Dispose(); }
    }
}
