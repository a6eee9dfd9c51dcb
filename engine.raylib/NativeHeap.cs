using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// How the C library's allocator (glibc's malloc, on Linux) keeps memory for this program: every thread
/// that allocates while another holds the lock gets a heap of its own, which keeps what it freed; the
/// painting, font and sound threads share two heaps instead. (Big picture buffers do not go through
/// malloc at all: engine/Rendering/PixelMemory.cs.)
/// </summary>
public static partial class NativeHeap
{
    /// <summary>At most this many heaps (measured with bench/Screens.cs, set from the process start: Bingo's
    /// menu 185 MiB with glibc's default, 181 with two, 181 with one; set here, once the runtime's own
    /// threads have theirs: Bingo's menu 184.6 -> 183.0 MiB, Klondike 183.4 -> 182.8).</summary>
    public const int MaxHeaps = 2;

    private const int M_ARENA_MAX = -8;

    /// <summary>Sets the allocator up as above (Linux with glibc only; what the player set through
    /// MALLOC_ARENA_MAX stands). Call once, early, before the pictures are painted.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") != null) return;
        try { MallOpt(M_ARENA_MAX, MaxHeaps); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Hands the pages of freed memory inside the C heaps back to the system. The GL's texture and shader
    /// work frees memory in the middle of the heap, where glibc never gives it back by itself, and a later
    /// allocation that does not fit those holes grows the heap (measured with bench/Screens.cs, peak MiB:
    /// Pyramid's bot 182.3 -> 177.7, Bingo's result 180.3 -> 176.6, the launcher the same; about 0.5 ms a call,
    /// at most 2.2). Linux with glibc only; any thread.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux() || _cannotTrim) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _cannotTrim = true; }
    }

    private static volatile bool _cannotTrim;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
