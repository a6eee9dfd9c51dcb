using System.IO.MemoryMappedFiles;

namespace Engine.Raylib;

/// <summary>
/// A font file mapped read-only into memory, for the native rasteriser to read in place. Only the pages
/// it reads become resident (the tables and the outlines of the glyphs rasterised, a small part of the
/// file), and nothing of it sits on the collected heap: read into an array, the file was a pinned copy
/// of its whole size plus a large-object garbage copy that lasted until a full collection.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;

    private FontFile(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        Length = length;
        byte* p = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        Data = p + view.PointerOffset;
    }

    /// <summary>The file's first byte (valid until disposed).</summary>
    public byte* Data { get; private set; }

    public int Length { get; }

    /// <summary>Maps a font file; null when it cannot be read, is empty or is too big to be a font.</summary>
    public static FontFile? Open(string path)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue) return null;
            var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            try
            {
                return new FontFile(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length);
            }
            catch
            {
                file.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font {path} cannot be read: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (Data == null) return;
        Data = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
