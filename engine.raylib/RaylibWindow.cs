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
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // raylib's own (the binding's declaration of it takes no arguments).
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;
    private readonly DisplayList _list = new();
    private RenderTexture2D _frame;
    private bool _hasFrame;
    /// <summary>A software GL (Mesa's) shows a frame by copying its back buffer, which keeps its pixels:
    /// the changed parts are drawn straight into it. Elsewhere the back buffer's pixels are undefined
    /// after a swap, so the frame is kept in a texture and copied to the window.</summary>
    private readonly bool _keepsBackBuffer;
    private bool _disposed;

    /// <summary>raylib's messages: warnings and errors only, into the engine log (never stdout). Safe to call early and again.</summary>
    public static void RouteNativeLog()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
    }

    /// <summary>The data folder's file that keeps the start screen's pictures between runs.</summary>
    public const string StoredPicturesFileName = PaintedCache.FileName;

    /// <summary>Before the window opens: starts painting the sprites the current scene shows, on worker
    /// threads, so that work overlaps opening the window. Needs the fonts (painters draw text) and the
    /// scene already built (one engine step run). With a <paramref name="storePath"/> (a file of the data
    /// folder) pictures an earlier start stored there are taken when still current, and the file is kept
    /// up to date.</summary>
    public static void PrepaintCurrentScene(Fonts fonts, string? storePath = null)
    {
        PixelCanvas.TextRasterizer = fonts;
        fonts.PrepareCommonSizes();
        var view = new ViewRect(0, 0, Screen.Width, Screen.Height);
        new WorldRenderer(fonts).CollectSprites(view);
        new UIRenderer(fonts).CollectSprites(view);
        SpriteTextures.PaintRequestedInBackground(storePath);
    }

    /// <summary>Windows up to this many pixels are rasterised on the program's own thread by Mesa's software GL.</summary>
    internal const long SmallWindowPixels = 600_000;

    /// <summary>
    /// Mesa's software rasteriser wakes one worker per core for every frame it draws. For a window of about
    /// the default size that costs more CPU than it saves (one full redraw at 432 x 768 on 15 cores: 17 ms of
    /// CPU with the workers, 12 ms on the program's own thread; a waiting screen's once-a-second redraw a
    /// third of its cost), while a big window needs the workers to hold 60 fps (1728 x 945: 9 ms a frame with
    /// them, up to 57 ms without). So a window opening small asks for none, unless the player chose a number
    /// (LP_NUM_THREADS set); other GL drivers ignore the variable. Call before the window opens.
    /// </summary>
    public static void ChooseSoftwareRasterThreads(int width, int height)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("LP_NUM_THREADS") != null) return;
        if ((long)width * height > SmallWindowPixels) return;
        // The driver reads the process's own environment block, which Environment.SetEnvironmentVariable does not change.
        try { SetNativeEnvironment("LP_NUM_THREADS", "0", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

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

    /// <summary>Opens the native window and its GL context on this thread (the one that draws), before the
    /// window object is made: other threads may meanwhile build what the first frame shows. The
    /// constructor takes over a window opened so.</summary>
    public static void OpenNative(string title, int width = DefaultWidth, int height = DefaultHeight)
    {
        // raylib crashes (rather than failing) when GLFW finds no display, so look first.
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay) throw new InvalidOperationException(noDisplay);
        RouteNativeLog();
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), title);
        if (!IsWindowReady()) throw new InvalidOperationException("Could not open a window (is a display available?).");
    }

    /// <param name="fonts">Fonts made before the window (see <see cref="PrepaintCurrentScene"/>), or null to load them here.</param>
    /// <param name="audio">An audio backend made before the window (sound may start before it opens), or null to make one.</param>
    public RaylibWindow(string title, string fontDirectory, int width = DefaultWidth, int height = DefaultHeight, bool withAudio = true,
        Fonts? fonts = null, RaylibAudio? audio = null)
    {
        if (!IsWindowReady()) OpenNative(title, width, height);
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
        SceneManager.SceneBuilding += PrepareFonts;
        Renderer = GlRenderer();
        // MINIGAMES_KEEP_FRAME=1 takes the other path on a software GL too (the window test checks both).
        _keepsBackBuffer = IsSoftwareRenderer(Renderer) && Environment.GetEnvironmentVariable("MINIGAMES_KEEP_FRAME") != "1";
        // MINIGAMES_PLAIN_DRAW=1 draws with raylib's own shader and every texture's whole level range, clears
        // with the GL's clear and flushes the GL only to show a frame (the window test checks that the picture
        // is the same).
        if (Environment.GetEnvironmentVariable("MINIGAMES_PLAIN_DRAW") == "1") SampledLevels.Enabled = false;
        else
        {
            Gfx.LoadShader();
            Gfx.ClearsAsQuads = true;
            if (IsSoftwareRenderer(Renderer)) Gfx.FlushEveryDraws = SoftwareDrawsPerFlush;
        }
        UpdateView();
    }

    /// <summary>A scene built while the window is open is a game's, or the start scene again (first built
    /// before the window opens): the sizes a game's titles are drawn at are rasterised while it builds.</summary>
    private void PrepareFonts(Scene _) => Fonts.PrepareGameSizes();

    /// <summary>The GL renderer's name (for the log and the frame strategy).</summary>
    public string Renderer { get; }

    /// <summary>On a software GL, the GL is flushed after this many draw calls (<see cref="Gfx.FlushEveryDraws"/>):
    /// at most about 1 MiB of pending scene.</summary>
    internal const int SoftwareDrawsPerFlush = 16;

    /// <summary>Mesa's software rasterisers; their swap copies the back buffer to the window and keeps it.</summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    private static string GlRenderer()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(glGetString(GlRendererName)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    private const uint GlRendererName = 0x1F01;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    private static extern nint glGetString(uint name);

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
        // A minimised window may report no size at all: keep the view as it was, and draw it all when shown again.
        if (IsWindowMinimized())
        {
            _list.Invalidate();
            return false;
        }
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

    /// <summary>Draws the current state of the scene to the window and shows it, as far as it changed:
    /// the changed parts are drawn into the kept frame, which is then shown. False when nothing visible
    /// changed (nothing was drawn or shown).</summary>
    public bool Draw()
    {
        RedrawAllWhileResizing();
        Record();
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (!_keepsBackBuffer && (!_hasFrame || _frame.Texture.Width != w || _frame.Texture.Height != h))
        {
            if (_hasFrame) UnloadRenderTexture(_frame);
            _frame = LoadRenderTexture(w, h);
            _hasFrame = true;
            _list.Invalidate();
        }
        var damage = _list.Damage(w, h);
        FramesDrawn++;
        if (damage.Count == 0)
        {
            Input.Gather();
            return false;
        }
        SampledLevels.Apply(_list);
        if (_keepsBackBuffer)
        {
            BeginDrawing();
            foreach (var r in damage) _list.Replay(r, View);
            EndDrawing();
        }
        else
        {
            BeginTextureMode(_frame);
            foreach (var r in damage) _list.Replay(r, View);
            EndTextureMode();
            BeginDrawing();
            // The kept frame covers the window: copied pixel for pixel (a plain copy, far cheaper on a
            // software GL than drawing it as a textured quad).
            Rlgl.BindFramebuffer(ReadFramebuffer, _frame.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
            Rlgl.BindFramebuffer(ReadFramebuffer, 0);
            EndDrawing();
        }
        Input.Gather();
        FramesShown++;
        // After the frame is shown, so it does not wait for this.
        if (FramesShown % TrimEveryFrames == 0) NativeHeap.Trim();
        return true;
    }

    /// <summary>How often the C heaps are trimmed (<see cref="NativeHeap.Trim"/>): every this many frames shown,
    /// four times a second while things move, every 15 s on a screen whose clock ticks.</summary>
    private const int TrimEveryFrames = 15;

    /// <summary><see cref="SceneManager.Changes"/> as of the last frame recorded.</summary>
    private int _sceneChangesSeen;
    /// <summary>The first frame of the latest scenes, until their textures are sorted out (-1: done).</summary>
    private long _releaseFrom = -1;
    private double _releaseAt;

    /// <summary>How long after a scene change the new scenes have to ask for a texture before it is let go.
    /// A scene loaded again (Bingo's game after its tutorial) brings its pictures back over its first
    /// frames, as its parts appear, and letting go of them at its first frame cost a 60 ms frame to paint
    /// them again; the figures are the same either way (measured with bench/Screens.cs: menu:bingo peak
    /// 163.7 / 163.3 MiB at once and after 1.5 s, result:bingo 167.6 / 167.5).</summary>
    internal const double ReleaseAfterSeconds = 1.5;

    /// <summary>Frames that changed something on screen.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Walks the scene into the display list, painting the sprites it needs first.</summary>
    private void Record()
    {
        SpriteTextures.NextFrame();
        SpriteTextures.InstallBackgroundBatch();
        _world.CollectSprites(View);
        _ui.CollectSprites(View);
        // Once the scenes change, what the new ones have not drawn a moment later belonged to the scenes
        // that went (see SpriteTextures.ReleaseUnusedSince). Their textures' ids may come back for new
        // pictures drawn where the old ones were, which the last frame's list would take for unchanged:
        // that frame is drawn whole.
        if (SceneManager.Changes != _sceneChangesSeen)
        {
            _sceneChangesSeen = SceneManager.Changes;
            _releaseFrom = SpriteTextures.Frame;
            _releaseAt = Time.UnscaledTime + ReleaseAfterSeconds;
        }
        if (_releaseFrom >= 0 && Time.UnscaledTime >= _releaseAt)
        {
            if (SpriteTextures.ReleaseUnusedSince(_releaseFrom) > 0) _list.Invalidate();
            _releaseFrom = -1;
        }
        SpriteTextures.PaintRequested();
        Gfx.Record(_list);
        var v = View;
        _world.Clear(v);
        Gfx.ClipToView(true);
        _world.Draw(v);
        _ui.Draw(v);
        Gfx.ClipToView(false);
    }

    /// <summary>Saves what the window shows as a PNG: the frame as the changed parts drew it.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (FramesDrawn == 0) Draw();
        var img = _keepsBackBuffer ? LoadImageFromScreen() : LoadImageFromTexture(_frame.Texture);
        if (!_keepsBackBuffer) ImageFlipVertical(ref img);
        // Blending leaves the alpha channel below one; the picture is what the player sees, opaque.
        ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var ok = ExportImage(img, full);
        UnloadImage(img);
        return ok;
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
        SceneManager.SceneBuilding -= PrepareFonts;
        SpriteTextures.Clear();
        Gfx.UnloadShader();
        if (_hasFrame) UnloadRenderTexture(_frame);
        Fonts.Dispose();
        CloseWindow();
    }
}
