using Engine;

namespace Pyramid;

public static class ListExtensions
{
    /// <summary>Fisher-Yates over the system's one shared generator (so --seed reproduces a deal).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = Rng.Shared.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

public static class Utils
{
    /// <summary>Waits, then runs the action, as a routine of the owner (it dies with the owner's object).</summary>
    public static RoutineHandle DelayAction(this Behaviour owner, float seconds, Action action) => owner.After(seconds, action);
}
