using System.Numerics;

namespace Engine;

/// <summary>The keys the games and the shell read; <see cref="Control"/> is either Ctrl key.</summary>
public enum Key { None, Escape, Space, Enter, Left, Right, Up, Down, Backspace, F1, F2, F12, A, D, S, W, Z, U, F11, Control }

/// <summary>What the input backend reports once per frame.</summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in view pixels, origin top-left, y down.</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>Presses and releases since the last poll, so a click shorter than a frame is not lost.</summary>
    public int Presses;
    public int Releases;
    public float Wheel;
    public HashSet<Key>? KeysHeld;
}

public interface IInputSource
{
    InputSnapshot Poll();
}

/// <summary>Pointer (mouse and touch alike) and a few keys, sampled once at the start of each frame.</summary>
public static class Input
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Prev = new();
    private static bool _held;

    public static IInputSource? Source { get; set; }

    /// <summary>Pointer position in view pixels, origin top-left, y down.</summary>
    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerDown { get; private set; }
    public static bool PointerHeld => _held;
    public static bool PointerUp { get; private set; }
    public static float Wheel { get; private set; }
    public static bool MultiTouchEnabled { get; set; } = true;

    public static bool GetKey(Key k) => Held.Contains(k);
    public static bool GetKeyDown(Key k) => Held.Contains(k) && !Prev.Contains(k);
    public static bool GetKeyUp(Key k) => !Held.Contains(k) && Prev.Contains(k);

    internal static void Sample()
    {
        var s = Source?.Poll() ?? new InputSnapshot { Pointer = PointerPosition, PointerHeld = _held && !_pendingRelease };
        if (s.Pointer != PointerPosition) VisualChanges.Mark();
        PointerPosition = s.Pointer;
        PointerDown = PointerUp = false;
        if (_pendingRelease)
        {
            // The release of a click that fitted inside one poll shows one frame after its press.
            PointerUp = true;
            _held = false;
            _pendingRelease = false;
        }
        else if (s.Presses > 0 || (s.PointerHeld && !_held))
        {
            PointerDown = true;
            _held = true;
            _pendingRelease = !s.PointerHeld;
        }
        else if (_held && !s.PointerHeld)
        {
            PointerUp = true;
            _held = false;
        }
        Wheel = s.Wheel;
        Prev.Clear();
        foreach (var k in Held) Prev.Add(k);
        Held.Clear();
        if (s.KeysHeld != null) foreach (var k in s.KeysHeld) Held.Add(k);
        if (PointerDown || PointerUp) VisualChanges.Mark();
    }

    private static bool _pendingRelease;

    internal static void Reset()
    {
        Held.Clear();
        Prev.Clear();
        _held = false;
        _pendingRelease = false;
        PointerDown = PointerUp = false;
        PointerPosition = default;
        Source = null;
        MultiTouchEnabled = true;
    }
}

/// <summary>An input source driven by code: the test harness and the autoplay bot press through it.</summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSnapshot _next;
    private readonly HashSet<Key> _keys = new();

    public Vector2 Pointer { get => _next.Pointer; set => _next.Pointer = value; }
    public bool Held { get; private set; }

    public void Press(Vector2 at) { _next.Pointer = at; if (!Held) _next.Presses++; Held = true; }
    public void Move(Vector2 to) => _next.Pointer = to;
    public void Release() { if (Held) _next.Releases++; Held = false; }
    public void KeyDown(Key k) => _keys.Add(k);
    public void KeyUp(Key k) => _keys.Remove(k);

    public InputSnapshot Poll()
    {
        var s = _next;
        s.PointerHeld = Held;
        s.KeysHeld = _keys;
        _next.Presses = 0;
        _next.Releases = 0;
        return s;
    }
}
