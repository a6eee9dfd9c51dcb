using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// How the C library's allocator (glibc's malloc, on Linux) keeps memory for this program. Pictures pass
/// through big short-lived native buffers (painters' canvases, mipmap chains) and the GL keeps its
/// textures in native memory too. glibc hands a big block straight back to the system when it is freed,
/// but after the first such free it raises the size it counts as "big" to that block's size, so later
/// buffers of about the same size come from its heaps instead, where they stay resident once freed (one
/// heap per painting thread). Fixing the threshold keeps every big buffer a mapping of its own, made and
/// returned with the buffer. And every thread that allocates while another holds the lock gets a heap of
/// its own, which keeps what it freed; the painting, font and sound threads share two heaps instead.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks of at least this many bytes are mapped on their own (glibc's default threshold, held
    /// fixed; measured with bench/Screens.cs: the launcher's peak 175 -> 166.5 MiB).</summary>
    public const int MapThresholdBytes = 128 * 1024;

    /// <summary>At most this many heaps (measured with bench/Screens.cs, set from the process start: Bingo's
    /// menu 185 MiB with glibc's default, 181 with two, 181 with one; set here, once the runtime's own
    /// threads have theirs: Bingo's menu 184.6 -> 183.0 MiB, Klondike 183.4 -> 182.8).</summary>
    public const int MaxHeaps = 2;

    private const int M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;

    /// <summary>Sets the allocator up as above (Linux with glibc only; what the player set through
    /// MALLOC_MMAP_THRESHOLD_ or MALLOC_ARENA_MAX stands). Call once, early, before the pictures are painted.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") == null) MallOpt(M_MMAP_THRESHOLD, MapThresholdBytes);
            if (Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null) MallOpt(M_ARENA_MAX, MaxHeaps);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
