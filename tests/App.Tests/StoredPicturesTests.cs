using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace App.Tests;

/// <summary>The start screen's pictures kept in the data folder between runs: taken only while they are
/// exactly what painting would give, painted again (and the file rewritten) when the file is damaged or
/// a picture is stale, and the file never holds more than the last start's pictures.</summary>
public sealed class StoredPicturesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stored-pictures-").FullName;
    private string StorePath => Path.Combine(_dir, RaylibWindow.StoredPicturesFileName);
    /// <summary>Which painters ran (a big picture's painter runs once for each band of rows).</summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> _painted = new();
    private int _paints => _painted.Count;

    public void Dispose()
    {
        PaintedCache.Saving?.Wait();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Sprite Gradient(string name, int w, int h) => new(name, w, h, c =>
    {
        _painted["gradient " + name] = true;
        c.FillRoundedRect(0, 0, w, h, 12, (x, y) => new Color(x / w, y / h, 0.5f, 0.4f + 0.6f * (x / w)));
        c.FillCircle(w / 2f, h / 2f, h / 3f, new Color(1, 1, 1, 0.5f));
    });

    private Sprite Plain(string name) => new(name, 8, 8, c =>
    {
        _painted["plain " + name] = true;
        c.Clear(new Color(0.2f, 0.4f, 0.6f));
    });

    /// <summary>A batch as the start screen asks for one: a small picture, a big one painted a band at a time,
    /// the coarse stand-in of a big one (negative scale) and a plain block shown much bigger than painted.</summary>
    private KeyValuePair<Sprite, float>[] Batch() =>
    [
        new(Gradient("small", 60, 40), 1.5f),
        new(Gradient("banded", 320, 300), 1f),
        new(Gradient("backdrop", 540, 960), -1f),
        new(Plain("block"), 11.3f),
    ];

    private (Sprite Sprite, SpriteTextures.Painted Pixels)[] Paint(KeyValuePair<Sprite, float>[] jobs, string? path)
    {
        var result = PaintedCache.PaintBatch(jobs, path, SpriteTextures.PaintJob);
        PaintedCache.Saving?.Wait();
        return result;
    }

    private static void AssertSame(SpriteTextures.Painted expected, SpriteTextures.Painted actual)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Levels, expected.Scale, expected.Opaque, expected.Uniform, expected.Provisional),
            (actual.Width, actual.Height, actual.Levels, actual.Scale, actual.Opaque, actual.Uniform, actual.Provisional));
        Assert.True(expected.Rgba.Span.SequenceEqual(actual.Rgba.Span), "the bytes differ");
    }

    [Fact]
    public void ASecondStart_TakesEveryPictureFromTheFile_ExactlyAsPainted()
    {
        var reference = Paint(Batch(), null);
        var first = Paint(Batch(), StorePath);
        Assert.True(File.Exists(StorePath));
        _painted.Clear();
        var second = Paint(Batch(), StorePath);
        Assert.Equal(0, _paints);
        for (var i = 0; i < reference.Length; i++)
        {
            AssertSame(reference[i].Pixels, first[i].Pixels);
            AssertSame(reference[i].Pixels, second[i].Pixels);
        }
        Assert.True(second[2].Pixels.Provisional);
        Assert.True(second[3].Pixels.Uniform);
    }

    [Theory]
    [InlineData("flip a pixel byte")]
    [InlineData("flip the checksum")]
    [InlineData("cut in half")]
    [InlineData("one byte short")]
    [InlineData("one byte more")]
    [InlineData("empty")]
    [InlineData("text")]
    public void ADamagedFile_IsPaintedAgain_AndWrittenWhole(string damage)
    {
        var reference = Paint(Batch(), null);
        Paint(Batch(), StorePath);
        var bytes = File.ReadAllBytes(StorePath);
        bytes = damage switch
        {
            "flip a pixel byte" => Flip(bytes, bytes.Length / 2),
            "flip the checksum" => Flip(bytes, bytes.Length - 1),
            "cut in half" => bytes[..(bytes.Length / 2)],
            "one byte short" => bytes[..^1],
            "one byte more" => [.. bytes, 0],
            "empty" => [],
            _ => "not a picture file at all"u8.ToArray(),
        };
        File.WriteAllBytes(StorePath, bytes);

        _painted.Clear();
        var again = Paint(Batch(), StorePath);
        Assert.Equal(reference.Length, _paints);
        for (var i = 0; i < reference.Length; i++) AssertSame(reference[i].Pixels, again[i].Pixels);

        // The file was written again, whole: the next start paints nothing.
        _painted.Clear();
        Paint(Batch(), StorePath);
        Assert.Equal(0, _paints);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    [Fact]
    public void StalePictures_ArePaintedAgain_AndTheFileKeepsOnlyThisStartsPictures()
    {
        Paint(Batch(), StorePath);
        var before = new FileInfo(StorePath).Length;

        // The same names: one shown bigger, one the same size from another painter, one the same; one new.
        var changed = new KeyValuePair<Sprite, float>[]
        {
            new(Gradient("small", 60, 40), 2f),
            new(new Sprite("banded", 320, 300, c => { _painted["red banded"] = true; c.Clear(new Color(0.9f, 0.1f, 0.1f)); }), 1f),
            new(Gradient("block", 8, 8), 1f),
            new(Plain("block"), 11.3f),
        };
        var reference = Paint(changed, null);
        _painted.Clear();
        var got = Paint(changed, StorePath);
        Assert.Equal(["gradient block", "gradient small", "red banded"], _painted.Keys.Order());
        for (var i = 0; i < reference.Length; i++) AssertSame(reference[i].Pixels, got[i].Pixels);

        var kept = PaintedCache.Load(StorePath);
        Assert.NotNull(kept);
        Assert.Equal(changed.Length, kept.Count);
        Assert.True(new FileInfo(StorePath).Length < before, "the old pictures were dropped from the file");
    }

    [Fact]
    public void AnotherBuildOfTheProgram_PaintsEveryPictureAgain()
    {
        Paint(Batch(), StorePath);
        // A program file beside the program that was not there when the pictures were stored.
        var added = Path.Combine(AppContext.BaseDirectory, $"stored-pictures-probe-{Guid.NewGuid():N}.dll");
        try
        {
            File.WriteAllBytes(added, [1, 2, 3]);
            _painted.Clear();
            Paint(Batch(), StorePath);
            Assert.Equal(4, _paints);
        }
        finally { File.Delete(added); }
        _painted.Clear();
        Paint(Batch(), StorePath);
        Assert.Equal(4, _paints);
    }

    [Fact]
    public void AFolderInThePlaceOfTheFile_IsLeftAlone_AndThePicturesArePainted()
    {
        Directory.CreateDirectory(StorePath);
        var reference = Paint(Batch(), null);
        _painted.Clear();
        var got = Paint(Batch(), StorePath);
        Assert.Equal(reference.Length, _paints);
        for (var i = 0; i < reference.Length; i++) AssertSame(reference[i].Pixels, got[i].Pixels);
        Assert.True(Directory.Exists(StorePath));
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp"));
    }
}
