using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Mouse (touch arrives as the mouse on the desktop) and keys, mapped into the game view. The window
/// loop calls <see cref="Gather"/> after every raylib event poll, also between frames, so presses and
/// releases are counted and a click that starts and ends inside one frame still reaches the game.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.S, Key.S), (KeyboardKey.W, Key.W),
        (KeyboardKey.Z, Key.Z), (KeyboardKey.U, Key.U), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftControl, Key.Control), (KeyboardKey.RightControl, Key.Control),
    ];

    /// <summary>Where the pointer is before the mouse has ever moved over the window: nowhere near anything.</summary>
    public static readonly Vector2 Nowhere = new(-10000, -10000);

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<Key> _snapshotKeys = new();
    private Vector2 _pointer = Nowhere;
    private bool _seenMouse;
    private bool _buttonHeld;
    private int _presses, _releases;
    private float _wheel;

    /// <summary>The view's place in the window, for mapping the mouse.</summary>
    public ViewRect View { get; set; } = new(0, 0, 540, 960);

    /// <summary>True when anything happened since the last poll (the window redraws then).</summary>
    public bool Activity { get; private set; }

    /// <summary>Reads raylib's state after an event poll and accumulates what changed.</summary>
    public void Gather()
    {
        var delta = GetMouseDelta();
        if (!_seenMouse && (delta != Vector2.Zero || IsCursorOnScreen())) _seenMouse = true;
        if (_seenMouse)
        {
            var p = GetMousePosition() - new Vector2(View.X, View.Y);
            if (p != _pointer) { _pointer = p; Activity = true; }
        }
        var down = IsMouseButtonDown(MouseButton.Left);
        if (IsMouseButtonPressed(MouseButton.Left) || (down && !_buttonHeld)) { _presses++; Activity = true; }
        if (IsMouseButtonReleased(MouseButton.Left) || (!down && _buttonHeld)) { _releases++; Activity = true; }
        _buttonHeld = down;
        var wheel = GetMouseWheelMove();
        if (wheel != 0) { _wheel += wheel; Activity = true; }
        // raylib queues key presses, so a tap released before this poll is still seen here.
        for (var k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            foreach (var (rk, ek) in Keys)
                if ((int)rk == k) { _tapped.Add(ek); Activity = true; }
        // Two keys may stand for one (either Ctrl): the engine's key is held while any of them is.
        _down.Clear();
        foreach (var (rk, ek) in Keys)
        {
            if (IsKeyPressed(rk)) { _tapped.Add(ek); Activity = true; }
            if (IsKeyDown(rk)) _down.Add(ek);
        }
        foreach (var (_, ek) in Keys)
        {
            if (_down.Contains(ek)) _held.Add(ek);
            else if (_held.Remove(ek)) Activity = true;
        }
    }

    public InputSnapshot Poll()
    {
        _snapshotKeys.Clear();
        _snapshotKeys.UnionWith(_held);
        // A key tapped and let go between two frames still shows as held for one frame.
        _snapshotKeys.UnionWith(_tapped);
        var s = new InputSnapshot
        {
            Pointer = _pointer,
            PointerHeld = _buttonHeld,
            Presses = _presses,
            Releases = _releases,
            Wheel = _wheel,
            KeysHeld = _snapshotKeys,
        };
        _presses = _releases = 0;
        _wheel = 0;
        _tapped.Clear();
        Activity = false;
        return s;
    }
}
