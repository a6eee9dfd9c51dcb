using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Memory for big short-lived pixel buffers (painters' canvases, pictures on their way to a texture):
/// on Linux each big one is a mapping of its own, made zeroed and handed straight back to the system
/// when freed. Through malloc such buffers would be kept in its heaps once freed (glibc maps big blocks
/// on their own only until the first is freed, then takes blocks of that size from its heaps), while
/// raising malloc's threshold for the whole program instead made the GL's own per-frame buffers
/// mappings too, at a cost in every frame drawn.
/// </summary>
public static unsafe partial class PixelMemory
{
    /// <summary>Buffers of at least this many bytes are mapped on their own (Linux).</summary>
    public const int MappedBytes = 128 * 1024;

    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;
    private static bool _mapping = OperatingSystem.IsLinux();

    /// <summary>A zeroed buffer of <paramref name="bytes"/> bytes; free it with <see cref="Free"/> and the same size.</summary>
    public static void* Alloc(long bytes)
    {
        if (_mapping && bytes >= MappedBytes)
        {
            void* p;
            try { p = MemoryMap(null, (nuint)bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // No C library to map with: nothing was mapped, so every buffer comes from malloc from now on.
                _mapping = false;
                return NativeMemory.AllocZeroed((nuint)bytes);
            }
            return p != (void*)-1 ? p : throw new OutOfMemoryException($"No memory for a picture buffer of {bytes} bytes.");
        }
        return NativeMemory.AllocZeroed((nuint)Math.Max(1, bytes));
    }

    public static void Free(void* p, long bytes)
    {
        if (p == null) return;
        if (_mapping && bytes >= MappedBytes) MemoryUnmap(p, (nuint)bytes);
        else NativeMemory.Free(p);
    }

    [LibraryImport("libc", EntryPoint = "mmap")]
    private static partial void* MemoryMap(void* address, nuint length, int protection, int flags, int fd, nint offset);

    [LibraryImport("libc", EntryPoint = "munmap")]
    private static partial int MemoryUnmap(void* address, nuint length);
}
