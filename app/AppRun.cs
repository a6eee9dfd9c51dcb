using System.Diagnostics;
using Engine;
using Engine.Audio;
using Engine.Raylib;

namespace App;

/// <summary>One run of the program: boots the system on its data folder and drives frames, headless or in a window.</summary>
public sealed class AppRun(CommandLineOptions options, string dataDir)
{
    public const string WindowTitle = "Mini Games";
    public const string LogFileName = "minigames.log";
    private const float HeadlessStep = 1f / 60f;
    /// <summary>A longer gap (the process stalled) is stepped as this long; well over an idle step.</summary>
    private const float MaxFrameSeconds = 0.25f;
    private const int MaxFrameRate = 240;
    /// <summary>After this long without a visible change the loop goes idle: it steps once on each beat of the
    /// idle decorations (<see cref="IdleDecoration.Rate"/> a second, which a clock's seconds fall on too) and
    /// in between only looks for input every <see cref="IdlePollSeconds"/>, starting the next step at once
    /// when there is some. A waiting screen then costs next to nothing and input is seen as quickly as before.
    /// Shorter than the beat, so a clock ticking once a second (or a decoration at its slow pace) keeps the
    /// loop idle between its changes; anything that moves every frame keeps the full rate.</summary>
    private const double IdleAfterSeconds = 0.05;
    /// <summary>And this long after the pointer was last used.</summary>
    private const double IdleAfterInputSeconds = 0.5;
    private const double IdlePollSeconds = 0.05;

    private bool _started;
    private bool _gameSeen;

    /// <summary>Scenes beyond the composition's own (the window test adds its check scene here).</summary>
    public List<(string Name, int Index, Action<Scene> Build)> ExtraScenes { get; } = new();

    /// <summary>A scene to open after the start scene instead of a game (the window test's check scene).</summary>
    public string? OpenScene { get; init; }

    /// <summary>Called once, right after the first frame reached the window (the bench times start-up with it).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Called at the end of every pass of the window loop, before it sleeps (the bench's probe).</summary>
    public Action<LoopPass>? LoopPassed { get; init; }

    /// <summary>How many times faster than real time the game runs; starts at --speed. The bench plays a
    /// game to its end faster, then lets the result screen run at 1.</summary>
    public float Speed { get; set; } = options.Speed;

    /// <summary>Connects the host channel when --host-stdio is given (the process's stdin and stdout; a test
    /// feeds the channel itself).</summary>
    public Action AttachHost { get; init; } = HostChannel.AttachStdio;

    private void Boot(bool headless)
    {
        Log.OpenFile(Path.Combine(dataDir, LogFileName));
        if (options.HostStdio) AttachHost();
        else HostLink.Send ??= message => Log.Info("To host: " + message);
        Composition.Boot(new BootOptions
        {
            DataDir = dataDir,
            Seed = options.Seed,
            Autoplay = options.Autoplay,
            Headless = headless,
            FreeVersion = options.FreeVersion,
        });
        foreach (var (name, index, build) in ExtraScenes) SceneManager.Register(name, index, build);
        if (!options.HostStdio) Launcher.Launcher.Attach();
    }

    /// <summary>What the command line asks for once the start scene (and with it the bridge) is live.</summary>
    private void AfterFirstFrame()
    {
        if (_started || Root.instance is not { } root) return;
        _started = true;
        if (options.FreeVersion) root.setFreeVersion("true");
        if (OpenScene != null) SceneManager.LoadScene(OpenScene);
        else if (options.Game != null) root.InitGame(options.Game);
    }

    /// <summary>Per frame, before stepping: host commands, then the checks that end a run.</summary>
    private void BeforeStep()
    {
        if (options.HostStdio) HostChannel.Pump();
    }

    /// <summary>After a step: the game-time limit and, headless, the end of the game asked for.</summary>
    private void AfterStep(bool headless)
    {
        AfterFirstFrame();
        if (options.MaxSeconds is { } max && Time.UnscaledTime >= max - 1e-4f && !Application.QuitRequested)
        {
            Log.Info($"Stopped after {max:0.###} s of game time (--max-seconds)");
            Application.Quit(Program.ExitMaxSeconds);
        }
        if (!headless || options.HostStdio || options.Game is null || !_started) return;
        // A headless --game run is over when the bridge is back at its idle screen after the game.
        if (!Root.IsIdle) _gameSeen = true;
        else if (_gameSeen && !SceneManager.HasPendingLoads) Application.Quit(Program.ExitOk);
    }

    public int RunHeadless()
    {
        BootHeadless();
        while (!Application.QuitRequested)
            if (!HeadlessTick()) HostChannel.WaitForInput();
        return Finish();
    }

    /// <summary>Boots for <see cref="HeadlessTick"/>.</summary>
    public void BootHeadless() => Boot(headless: true);

    /// <summary>One turn of the headless loop: runs host commands and steps one frame, or, while the bridge
    /// is idle and waits for the host (--host-stdio), does nothing and returns false: no game time passes
    /// then, so a seeded game plays the same whenever its command comes, and the caller may block.</summary>
    public bool HeadlessTick()
    {
        if (options.HostStdio && HostChannel.ShouldWait) return false;
        BeforeStep();
        EngineLoop.Step(HeadlessStep);
        AfterStep(headless: true);
        return true;
    }

    public int RunWindow()
    {
        // First: a thread that allocates from the C heap before this gets a heap of its own, and keeps it.
        NativeHeap.Configure();
        // Before anything else opens (sound, the log): a display that does not answer ends the run here.
        if (DisplayProbe.WhyNoDisplay() is { } noDisplay) return NoWindow(noDisplay);
        // What the window needs before it opens (the check that one can, its remembered size) is looked up
        // on other cores while this thread starts the rest.
        var probing = Task.Run(() => WindowProbe.Start(dataDir));
        var sizing = Task.Run(() => options.Screenshot == null
            ? WindowMemory.PeekOpeningSize(dataDir, RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight)
            : (RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight));
        var fontDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        RaylibWindow.RouteNativeLog();
        // The sound bundle is read on another core meanwhile; the start scene takes it in its second frame.
        AssetBundle.Preload(Path.Combine(AppContext.BaseDirectory, "assets", AssetBundleManager.BundleName));
        Fonts? fonts = null;
        RaylibAudio? audio = null;
        // Opening the window (GL start-up on this thread) and booting (the engine, the start scene, sound)
        // take about as long each, and boot touches no window: it runs on a worker meanwhile. This thread
        // waits for it before it goes on, so the engine is only ever used by one thread at a time.
        var booting = Task.Run(() =>
        {
            Boot(headless: false);
            fonts = new Fonts(fontDirectory);
            // The start scene goes live before the window opens, so its pictures are painted on the
            // other cores while the window opens (a game asked for on the command line paints its own).
            BeforeStep();
            EngineLoop.Step(0);
            AfterStep(headless: false);
            if (options.Game is null && OpenScene is null) RaylibWindow.PrepaintCurrentScene(fonts, Path.Combine(dataDir, RaylibWindow.StoredPicturesFileName));
            // Sound is ready before the first frame that can play a clip (the bundle is taken in the second).
            audio = new RaylibAudio();
            AudioSystem.Backend = audio;
        });
        // The code of the loop and the drawing, which the first frame runs, is compiled meanwhile on another core.
        CodeWarmup.Start(typeof(RaylibWindow).Assembly, typeof(AppRun).Assembly);
        using var probe = probing.GetAwaiter().GetResult();
        RaylibWindow window;
        try
        {
            if (probe.Wait() is { } cannot) throw new InvalidOperationException(cannot);
            var (openWidth, openHeight) = sizing.GetAwaiter().GetResult();
            RaylibWindow.ChooseSoftwareRasterThreads(openWidth, openHeight);
            RaylibWindow.OpenNative(WindowTitle);
            booting.GetAwaiter().GetResult();
            window = new RaylibWindow(WindowTitle, fontDirectory, fonts: fonts, audio: audio);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            // When the window failed first, the boot may still run: it ends before its sound and log are closed.
            try { booting.Wait(); } catch (AggregateException) { }
            audio?.Dispose();
            AudioSystem.Backend = null;
            Log.Error("No window: " + e.Message);
            Log.CloseFile();
            return NoWindow(e.Message);
        }
        using (window)
        {
            if (!options.Autoplay) Input.Source = window.Input;
            var screenshot = options.Screenshot;
            // A screenshot is taken at the default size, the same on every machine; a player's window
            // opens where it was left (or at the size asked for) and is remembered when it closes.
            if (screenshot == null) WindowMemory.Apply(window);
            void ToggleFullScreen()
            {
                if (screenshot == null && !window.IsFullScreen) WindowMemory.Remember(window);
                window.ToggleFullScreen();
            }
            void Resize(int width, int height, bool _) => window.Place(width, height, window.Placement.X, window.Placement.Y);
            Screen.FullScreenToggleRequested += ToggleFullScreen;
            Screen.ResolutionRequested += Resize;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var drawnVersion = long.MinValue;
            var lastDraw = 0.0;
            var lastInput = 0.0;
            var pointer = Input.PointerPosition;
            while (!Application.QuitRequested)
            {
                var frameStart = clock.Elapsed.TotalSeconds;
                window.PollEvents();
                if (window.CloseRequested) break;
                window.UpdateView();
                BeforeStep();
                float dt;
                if (screenshot != null) dt = HeadlessStep; // a screenshot shows the same moment on every machine
                else
                {
                    var now = clock.Elapsed.TotalSeconds;
                    dt = (float)Math.Min(now - last, MaxFrameSeconds);
                    last = now;
                }
                EngineLoop.Step(dt * Speed);
                AfterStep(headless: false);
                if (Application.QuitRequested) break;

                // A still screen is not redrawn: on a software GL stack a redraw costs real CPU.
                var drew = false;
                if (screenshot == null && window.IsMinimized) drawnVersion = long.MinValue; // redraw when shown again
                else if (screenshot != null || VisualChanges.Version != drawnVersion)
                {
                    window.UpdateView();
                    drawnVersion = VisualChanges.Version;
                    drew = window.Draw();
                    if (drew) lastDraw = clock.Elapsed.TotalSeconds;
                    if (window.FramesDrawn == 1) FirstFrameShown?.Invoke();
                }
                LoopPassed?.Invoke(new LoopPass(drew, clock.Elapsed.TotalSeconds - frameStart));
                if (screenshot != null && window.FramesDrawn >= options.Frames)
                {
                    var saved = window.SaveScreenshot(screenshot);
                    Log.Info(saved ? $"Screenshot saved to {Path.GetFullPath(screenshot)}" : $"Screenshot to {screenshot} failed");
                    if (!saved) Console.Error.WriteLine($"app: could not write the screenshot {screenshot}");
                    Application.Quit(saved ? Program.ExitOk : Program.ExitBadArguments);
                    break;
                }
                // While the pointer is in use (a player's or the bot's) the loop keeps its full rate, so an
                // animation a press starts after a pause gets its first frame at once.
                if (Input.PointerHeld || Input.PointerDown || Input.PointerUp || Input.PointerPosition != pointer) lastInput = frameStart;
                pointer = Input.PointerPosition;
                if (screenshot == null)
                {
                    if (frameStart - lastDraw > IdleAfterSeconds && frameStart - lastInput > IdleAfterInputSeconds) Idle(window, clock, Speed);
                    else Pace(window, clock, frameStart);
                }
            }
            Screen.FullScreenToggleRequested -= ToggleFullScreen;
            Screen.ResolutionRequested -= Resize;
            if (screenshot == null) WindowMemory.Remember(window);
            Log.Info($"Window closed after {clock.Elapsed.TotalSeconds:0.0} s: {window.FramesDrawn} frames drawn, {Time.FrameCount} stepped");
        }
        return Finish();
    }

    private static int NoWindow(string reason)
    {
        Console.Error.WriteLine("app: could not open a window: " + Log.Escape(reason) + " (use --headless without a display)");
        return Program.ExitBadArguments;
    }

    /// <summary>Sleeps out the rest of the frame (no busy wait), with one extra event poll halfway so short clicks are seen.</summary>
    private static void Pace(RaylibWindow window, Stopwatch clock, double frameStart)
    {
        var rate = Application.TargetFrameRate <= 0 ? 60 : Math.Min(Application.TargetFrameRate, MaxFrameRate);
        var end = frameStart + 1.0 / rate;
        var half = frameStart + 0.5 / rate;
        SleepUntil(clock, half);
        window.PollEvents();
        SleepUntil(clock, end);
    }

    /// <summary>Sleeps until just past the next idle beat of the game's clock, or until input arrives.</summary>
    private static void Idle(RaylibWindow window, Stopwatch clock, float speed)
    {
        var beat = Time.UnscaledTime * IdleDecoration.Rate;
        var toBeat = (Math.Floor(beat) + 1 - beat) / IdleDecoration.Rate / Math.Max(speed, 1e-3f);
        var end = clock.Elapsed.TotalSeconds + Math.Clamp(toBeat, 0, 1 / IdleDecoration.Rate) + 0.002;
        for (var now = clock.Elapsed.TotalSeconds; now < end; now = clock.Elapsed.TotalSeconds)
        {
            // Whole milliseconds, rounded up: a wait shorter than one would turn into polling without a pause.
            Thread.Sleep(Math.Max(1, (int)Math.Ceiling((Math.Min(end, now + IdlePollSeconds) - now) * 1000)));
            window.PollEvents();
            // Only the window's own input wakes it (with the bot playing, the window's input is never read).
            if ((Input.Source == window.Input && window.Input.Activity) || window.CloseRequested) return;
        }
    }

    private static void SleepUntil(Stopwatch clock, double t)
    {
        var ms = (int)((t - clock.Elapsed.TotalSeconds) * 1000);
        if (ms >= 1) Thread.Sleep(ms);
    }

    /// <summary>Ends the run: a last try to write what a failed save kept in memory, then the exit code.</summary>
    public int Finish()
    {
        var code = Application.ExitCode;
        if (Prefs.HasUnsavedChanges) Prefs.Save();
        Launcher.Launcher.Scores?.SaveIfUnsaved();
        Log.CloseFile();
        return code;
    }
}

/// <summary>One pass of the window loop: whether it drew a frame, and how long the pass worked (events,
/// the step and the drawing) before it slept.</summary>
public readonly record struct LoopPass(bool Drew, double WorkSeconds);
