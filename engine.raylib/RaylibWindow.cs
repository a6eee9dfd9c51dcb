using System.Numerics;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The native window: opens it, keeps the game view letterboxed at the window's real pixel size,
/// draws a frame on request and saves screenshots. It owns the fonts, the input source and the audio
/// backend and plugs them into the engine. Every call must come from the thread that created it.
/// </summary>
public sealed partial class RaylibWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;

    internal static readonly Color BarColor = new(0.04f, 0.04f, 0.05f);

    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private bool _disposed;

    /// <summary>raylib's messages: warnings and errors only, into the engine log (never stdout). Safe to call early and again.</summary>
    public static void RouteNativeLog()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
    }

    /// <summary>Before the window opens: starts painting the sprites the current scene shows, on worker
    /// threads, so that work overlaps opening the window. Needs the fonts (painters draw text) and the
    /// scene already built (one engine step run).</summary>
    public static void PrepaintCurrentScene(Fonts fonts)
    {
        PixelCanvas.TextRasterizer = fonts;
        var view = new ViewRect(0, 0, Screen.Width, Screen.Height);
        new WorldRenderer(fonts).CollectSprites(view);
        new UIRenderer(fonts).CollectSprites(view);
        SpriteTextures.PaintRequestedInBackground();
    }

    /// <summary>Opens a hidden window with its GL context and closes it again: true when that worked. Meant
    /// for a child process, since raylib takes the process down when the context cannot be made.</summary>
    public static bool CanOpen()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.HiddenWindow);
        InitWindow(MinWidth, MinHeight, "window check");
        var ready = IsWindowReady();
        if (ready) CloseWindow();
        return ready;
    }

    /// <param name="fonts">Fonts made before the window (see <see cref="PrepaintCurrentScene"/>), or null to load them here.</param>
    /// <param name="audio">An audio backend made before the window (sound may start before it opens), or null to make one.</param>
    public RaylibWindow(string title, string fontDirectory, int width = DefaultWidth, int height = DefaultHeight, bool withAudio = true,
        Fonts? fonts = null, RaylibAudio? audio = null)
    {
        // raylib crashes (rather than failing) when GLFW finds no display, so look first.
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        RouteNativeLog();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), title);
        if (!IsWindowReady()) throw new InvalidOperationException("Could not open a window (is a display available?).");
        SetWindowMinSize(MinWidth, MinHeight);
        // Esc belongs to the games (leave a game), never to the window.
        SetExitKey(KeyboardKey.Null);

        Fonts = fonts ?? new Fonts(fontDirectory);
        Text.Measurer = Fonts;
        PixelCanvas.TextRasterizer = Fonts;
        Input = new RaylibInput();
        if (withAudio || audio != null)
        {
            Audio = audio ?? new RaylibAudio();
            AudioSystem.Backend = Audio;
        }
        _world = new WorldRenderer(Fonts);
        _ui = new UIRenderer(Fonts);
        UpdateView();
    }

    public Fonts Fonts { get; }
    public RaylibInput Input { get; }
    public RaylibAudio? Audio { get; }
    public ViewRect View { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>Minimised windows show nothing, so they are not drawn.</summary>
    public bool IsMinimized => IsWindowMinimized();

    /// <summary>The window's close button (or the system's close request).</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Reads pending window events without drawing (for frames that need no redraw).</summary>
    public void PollEvents()
    {
        PollInputEvents();
        Input.Gather();
    }

    /// <summary>Keeps the window at its minimum size, places the view and tells the engine its size; true when the view changed.</summary>
    public bool UpdateView()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        // A minimised window may report no size at all: keep the view as it was.
        if (IsWindowMinimized()) return false;
        // The minimum size is only a hint to some window managers (and none under Xvfb).
        if (w < MinWidth || h < MinHeight)
        {
            w = Math.Max(MinWidth, w);
            h = Math.Max(MinHeight, h);
            SetWindowSize(w, h);
        }
        var portrait = Screen.Orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        var view = ViewRect.Fit(w, h, portrait);
        var changed = view != View;
        View = view;
        Input.View = view;
        Screen.SetViewSize(view.Width, view.Height);
        return changed;
    }

    /// <summary>Draws the current state of the scene to the window and shows it.</summary>
    public void Draw()
    {
        BeginDrawing();
        DrawContents();
        EndDrawing();
        Input.Gather();
        FramesDrawn++;
    }

    private void DrawContents()
    {
        SpriteTextures.NextFrame();
        SpriteTextures.InstallBackgroundBatch();
        _world.CollectSprites(View);
        _ui.CollectSprites(View);
        SpriteTextures.PaintRequested();
        Gfx.BeginFrame();
        var v = View;
        _world.Clear(v);
        BeginScissorMode(v.X, v.Y, v.Width, v.Height);
        _world.Draw(v);
        _ui.Draw(v);
        Rlgl.DrawRenderBatchActive();
        EndScissorMode();
        Gfx.EndFrame();
    }

    /// <summary>Renders the current frame off screen and saves it as a PNG of the whole window.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var target = LoadRenderTexture(GetScreenWidth(), GetScreenHeight());
        try
        {
            BeginTextureMode(target);
            DrawContents();
            EndTextureMode();
            var img = LoadImageFromTexture(target.Texture);
            ImageFlipVertical(ref img);
            // Blending leaves the alpha channel below one; the picture is what the player sees, opaque.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var ok = ExportImage(img, full);
            UnloadImage(img);
            return ok;
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    /// <summary>Window pixels to view pixels (what the engine calls screen points).</summary>
    public Vector2 WindowToView(Vector2 window) => window - new Vector2(View.X, View.Y);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (AudioSystem.Backend == Audio) AudioSystem.Backend = null;
        Audio?.Dispose();
        if (PixelCanvas.TextRasterizer == Fonts) PixelCanvas.TextRasterizer = null;
        SpriteTextures.Clear();
        Fonts.Dispose();
        CloseWindow();
    }
}
