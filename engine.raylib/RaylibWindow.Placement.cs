using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Where the window sits on the desktop: its size and place, fitted within its screen, and
/// the switch between a window and the full screen.</summary>
public sealed partial class RaylibWindow
{
    /// <summary>The window's place on the desktop as it is now (left, top, width, height).</summary>
    public WindowPlacement Placement
    {
        get
        {
            var p = GetWindowPosition();
            return new WindowPlacement((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
        }
    }

    /// <summary>Borderless full screen (F11) rather than a window.</summary>
    public bool IsFullScreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and a borderless full screen; the window comes back where it was.</summary>
    public void ToggleFullScreen()
    {
        ToggleBorderlessWindowed();
        UpdateView();
        _redrawAllFrames = ResizeRedrawFrames;
    }

    /// <summary>Frames drawn whole after the program resized its window: the system gives the window its
    /// new buffer some frames later, and a buffer kept between frames would show only the parts drawn since.</summary>
    private const int ResizeRedrawFrames = 12;
    private int _redrawAllFrames;

    private void RedrawAllWhileResizing()
    {
        if (_redrawAllFrames <= 0) return;
        _redrawAllFrames--;
        _list.Invalidate();
        VisualChanges.Mark();
    }

    /// <summary>The screen the window is on, as (left, top, width, height); null when the system does not tell.</summary>
    public WindowPlacement? Monitor
    {
        get
        {
            var m = GetCurrentMonitor();
            int w = GetMonitorWidth(m), h = GetMonitorHeight(m);
            if (w <= 0 || h <= 0) return null;
            var p = GetMonitorPosition(m);
            return new WindowPlacement((int)p.X, (int)p.Y, w, h);
        }
    }

    /// <summary>Gives the window a size within its screen (keeping its shape) and a place on it: the one
    /// asked for when the window would then be on the screen, otherwise the middle of the screen.</summary>
    public void Place(int width, int height, int? x = null, int? y = null)
    {
        var fitted = WindowPlacement.Fit(width, height, x, y, Monitor, MinWidth, MinHeight);
        SetWindowSize(fitted.Width, fitted.Height);
        SetWindowPosition(fitted.X, fitted.Y);
        UpdateView();
        _redrawAllFrames = ResizeRedrawFrames;
    }
}

/// <summary>A window's (or a screen's) place on the desktop, in desktop pixels.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    /// <summary>Share of the screen a window may take, leaving room for the title bar and the task bar.</summary>
    public const float ScreenShare = 0.9f;

    /// <summary>A size scaled down (shape kept, not below the minimum) until it fits the screen's share,
    /// at the place asked for when the window then lies wholly on the screen, else centred on it.</summary>
    public static WindowPlacement Fit(int width, int height, int? x, int? y, WindowPlacement? screen, int minWidth, int minHeight)
    {
        width = Math.Max(minWidth, width);
        height = Math.Max(minHeight, height);
        if (screen is not { } s) return new WindowPlacement(x ?? 0, y ?? 0, width, height);
        var scale = MathF.Min(1, MathF.Min(s.Width * ScreenShare / width, s.Height * ScreenShare / height));
        if (scale < 1)
        {
            width = Math.Max(minWidth, (int)MathF.Floor(width * scale));
            height = Math.Max(minHeight, (int)MathF.Floor(height * scale));
        }
        var onScreen = x is { } px && y is { } py && px >= s.X && py >= s.Y && px + width <= s.X + s.Width && py + height <= s.Y + s.Height;
        return onScreen
            ? new WindowPlacement(x!.Value, y!.Value, width, height)
            : new WindowPlacement(s.X + (s.Width - width) / 2, s.Y + (s.Height - height) / 2, width, height);
    }
}
