using Engine;

namespace Bingo;

/// <summary>
/// The pace of what only shows that a waiting game is alive (the tutorial's tapping hand, a pulsing
/// button, the call ring's segments): it changes with the game clock's seconds, so it shares the frame the
/// clock's digits are redrawn in, and a game that waits for the player redraws about once a second (on a
/// software GL stack each redraw costs real CPU). Every other second starts an accent (a tap, a swell) of
/// <see cref="AccentSeconds"/>, whose end costs one more redraw. While the clock stands (before GO, paused,
/// stopped) the rhythm counts whole seconds from the clock's last tick on its own.
/// </summary>
public static class Rhythm
{
    public const float AccentSeconds = 0.4f;
    private const double Second = 1;
    private const double SameSecondSeconds = 0.25;
    private static int _ticks;
    private static double _tickedAt;

    /// <summary>The game clock showed a new second. A tick it counted on its own a moment ago (the clock
    /// runs a frame late) is this same second.</summary>
    public static void ClockTicked()
    {
        var (tick, since) = Now();
        _ticks = tick != _ticks && since < SameSecondSeconds ? tick : tick + 1;
        _tickedAt = Time.UnscaledTime;
    }

    /// <summary>The number of the current second: the clock's ticks, then whole seconds while it stands.</summary>
    public static int Tick => Now().Tick;

    /// <summary>True in the first <see cref="AccentSeconds"/> of every other second.</summary>
    public static bool Accent
    {
        get
        {
            var (tick, since) = Now();
            return tick % 2 == 0 && since < AccentSeconds;
        }
    }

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
        var elapsed = Math.Max(0, Time.UnscaledTime - _tickedAt);
        var whole = Math.Floor(elapsed / Second);
        return (_ticks + (int)whole, elapsed - whole * Second);
    }
}
