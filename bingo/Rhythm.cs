using Engine;

namespace Bingo;

/// <summary>
/// The pace of what only shows that a waiting game is alive (the tutorial's tapping hand, a pulsing
/// button, the call ring's segments): it changes with the game clock's seconds, in the frame the clock's
/// digits are redrawn in, so a game that waits for the player redraws once a second (on a software GL
/// stack each redraw costs real CPU). Every other second is an accent (the hand lifted, a button swollen).
/// While the clock stands (before GO, paused, stopped) the rhythm counts whole seconds from the clock's
/// last tick on its own.
/// </summary>
public static class Rhythm
{
    private const double Second = 1;
    /// <summary>A tick the rhythm counted on its own this shortly before the clock's is the same second.</summary>
    private const double SameSecondSeconds = 0.25;
    private static int _ticks;
    private static double _tickedAt;

    /// <summary>The game clock showed a new second.</summary>
    public static void ClockTicked()
    {
        var (tick, since) = Now();
        _ticks = tick != _ticks && since < SameSecondSeconds ? tick : tick + 1;
        _tickedAt = Time.UnscaledTime;
    }

    /// <summary>The number of the current second: the clock's ticks, then whole seconds while it stands.</summary>
    public static int Tick => Now().Tick;

    /// <summary>True through every other second.</summary>
    public static bool Accent => Tick % 2 == 0;

    /// <summary>True once per second: when the tick has moved on from <paramref name="last"/> (then it moves on too).</summary>
    public static bool TickedSince(ref int last)
    {
        var tick = Tick;
        if (tick == last) return false;
        last = tick;
        return true;
    }

    private static (int Tick, double Since) Now()
    {
        // The engine's clock starts again when a new engine is booted (the tests do): count from there.
        if (Time.UnscaledTime < _tickedAt) _tickedAt = Time.UnscaledTime;
        var elapsed = Time.UnscaledTime - _tickedAt;
        var whole = Math.Floor(elapsed / Second);
        return (_ticks + (int)whole, elapsed - whole * Second);
    }
}
