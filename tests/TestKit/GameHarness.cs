using System.Collections;
using System.Numerics;
using App;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace TestKit;

/// <summary>Boots the real system headless on a temp data folder with a seed, steps time at a fixed
/// frame length, and plays through the same pointer input a player uses.</summary>
public sealed partial class GameHarness : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private GameHarness(string dataDir, bool ownsDir)
    {
        DataDir = dataDir;
        _ownsDir = ownsDir;
    }

    private readonly bool _ownsDir;

    public string DataDir { get; }
    public ScriptedInput Pointer { get; } = new();
    /// <summary>Every message the system sent to the host, in order.</summary>
    public List<string> HostMessages { get; } = new();

    /// <summary>Boots; <paramref name="dataDir"/> reuses a folder (for restart tests), otherwise a fresh temp folder.</summary>
    public static GameHarness Boot(int seed = 1, string? dataDir = null, bool autoplay = false, Action<string>? prepare = null)
    {
        var owns = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "minigames-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        prepare?.Invoke(dataDir);
        var h = new GameHarness(dataDir, owns);
        Log.EchoToStderr = false;
        Composition.Boot(new BootOptions { DataDir = dataDir, Seed = seed, Autoplay = autoplay, Headless = true });
        if (!autoplay) Input.Source = h.Pointer;
        HostLink.Send = h.HostMessages.Add;
        h.Step();
        return h;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step(FrameSeconds);
    }

    public void RunFor(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameSeconds - 1e-3f)));

    /// <summary>Steps until the condition holds; false when the game-time timeout passes first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 60)
    {
        var frames = (int)(timeoutSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps until the condition holds, or fails the test saying what was awaited and for how long.</summary>
    public void WaitFor(Func<bool> condition, string what, float timeoutSeconds = 60)
    {
        if (!RunUntil(condition, timeoutSeconds))
            throw new TimeoutException($"Still waiting for {what} after {timeoutSeconds:0.##} s of game time (frame {Time.FrameCount}, scenes: {string.Join(", ", SceneManager.AllScenes().Select(s => s.Name))})");
    }

    /// <summary>Game time since boot, in seconds.</summary>
    public static double Seconds => Time.UnscaledTime;

    /// <summary>The bot pointer on this harness's scripted input: tests press, drag and tap as the bots do.</summary>
    public BotPointer Bot => _bot ??= new BotPointer(Pointer);
    private BotPointer? _bot;

    /// <summary>Runs pointer steps to their end, one frame per <c>yield return null</c>.</summary>
    public void Play(IEnumerator steps)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(steps);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext()) { stack.Pop(); continue; }
            switch (stack.Peek().Current)
            {
                case null: Step(); break;
                case IEnumerator inner: stack.Push(inner); break;
                case var other: throw new InvalidOperationException($"Pointer steps yield frames or more steps, not {other}");
            }
        }
    }

    public void PressScreen(Vector2 p) => Play(Bot.Press(p));
    public void MoveScreen(Vector2 p) => Play(Bot.Move(p));
    public void ReleaseScreen() => Play(Bot.Release());

    /// <summary>A quick press and release on one spot (held for a few frames, as a finger would).</summary>
    public void TapScreen(Vector2 p, int holdFrames = 3) => Play(Bot.Tap(p, holdFrames));

    /// <summary>Presses at one point, moves to another over the given time, releases there.</summary>
    public void DragScreen(Vector2 from, Vector2 to, float seconds = 0.5f) =>
        Play(Bot.Drag(from, to, steps: Math.Max(2, (int)(seconds / FrameSeconds)), pressFrames: 1, holdFrames: 3));

    /// <summary>Presses a key for one frame and lets it go, as a player's key press arrives.</summary>
    public void PressKey(Key key, params Key[] held)
    {
        foreach (var k in held) Pointer.KeyDown(k);
        Pointer.KeyDown(key);
        Step();
        Pointer.KeyUp(key);
        foreach (var k in held) Pointer.KeyUp(k);
        Step();
    }

    public static Vector2 WorldToScreen(Vector3 world) =>
        (Camera.Main ?? throw new InvalidOperationException("No main camera")).WorldToScreenPoint(world);

    public void PressWorld(Vector3 w) => PressScreen(WorldToScreen(w));
    public void TapWorld(Vector3 w, int holdFrames = 3) => TapScreen(WorldToScreen(w), holdFrames);
    public void DragWorld(Vector3 from, Vector3 to, float seconds = 0.5f) => DragScreen(WorldToScreen(from), WorldToScreen(to), seconds);

    /// <summary>Taps the centre of a UI element.</summary>
    public void TapUI(Component element)
    {
        var rt = element.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{element.Name} is not a UI element");
        TapScreen(rt.ScreenCenter);
    }

    /// <summary>Taps the active button with the given object name, as a player would (a held press on
    /// its centre); fails with the names of the buttons on screen when there is none or it cannot be pressed.</summary>
    public void TapButton(string name, int settleFrames = 2)
    {
        var button = FindButton(name) ?? throw new InvalidOperationException(
            $"No active button \"{name}\"; on screen: {string.Join(", ", FindAll<Button>().Where(b => b.IsActiveAndEnabled).Select(b => b.Name).Distinct())}");
        if (!button.IsActiveAndEnabled || !button.IsInteractable()) throw new InvalidOperationException($"Button \"{name}\" cannot be pressed now");
        TapUI(button);
        Step(settleFrames);
    }

    /// <summary>Finds an active button whose object has the given name.</summary>
    public static Button? FindButton(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name);

    public static T? Find<T>() where T : class =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).Select(o => o.GetComponentInChildren<T>()).FirstOrDefault(c => c != null);

    public static List<T> FindAll<T>() where T : class =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<T>()).ToList();

    public void Dispose()
    {
        HostLink.Send = null;
        EngineLoop.Reset();
        Prefs.Open(null);
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
