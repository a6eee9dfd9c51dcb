using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// How the C library's allocator (glibc's malloc, on Linux) keeps memory for this program. Pictures pass
/// through big short-lived native buffers (painters' canvases, mipmap chains) and the GL keeps its
/// textures in native memory too. glibc hands a big block straight back to the system when it is freed,
/// but after the first such free it raises the size it counts as "big" to that block's size, so later
/// buffers of about the same size come from its heaps instead, where they stay resident once freed (one
/// heap per painting thread). Fixing the threshold keeps every big buffer a mapping of its own, made and
/// returned with the buffer.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks of at least this many bytes are mapped on their own (glibc's default threshold, held fixed).</summary>
    public const int MapThresholdBytes = 128 * 1024;

    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Sets the allocator up as above (Linux with glibc only; a threshold the player set through
    /// MALLOC_MMAP_THRESHOLD_ stands). Call once, before the pictures are painted.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null) return;
        try { MallOpt(M_MMAP_THRESHOLD, MapThresholdBytes); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
