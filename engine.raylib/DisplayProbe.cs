using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Asks, before the window is opened, whether the display answers. raylib (through GLFW) takes the
/// process down with a segmentation fault when the X display in DISPLAY cannot be reached; the same
/// question asked here through Xlib returns a plain "no", so the program can exit with a reason instead.
/// The connection that answered stays open for the life of the process: an X server started without
/// -noreset (as xvfb-run starts it) resets itself when its last client leaves, and a reset while the
/// window opens makes the open fail (and raylib crash). With our connection held, the window check's
/// child or this probe leaving is never the last client.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        lock (Gate)
        {
            if (_held != IntPtr.Zero) return null;
            try
            {
                var handle = XOpenDisplay(display);
                if (handle == IntPtr.Zero) return $"no display: the X display {display} does not answer";
                _held = handle;
                return null;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return $"no display: the X11 library (libX11.so.6) is missing ({e.Message})";
            }
        }
    }

    private static readonly object Gate = new();
    private static IntPtr _held;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);
}
