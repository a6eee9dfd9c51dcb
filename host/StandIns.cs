using System.Collections;
using Engine;

/// <summary>
/// Pictures are painted the first time they are drawn, at the size they are drawn. A game that would
/// otherwise paint big pictures in the middle of play keeps hidden stand-ins of them under an opaque
/// picture, where they are never seen, and shows them one a frame while the player only looks, so no
/// frame paints much.
/// </summary>
public static class StandIns
{
    /// <summary>After <paramref name="afterSeconds"/>, turns the holder's children on one a frame; stops
    /// when the holder is gone or turned off.</summary>
    public static IEnumerator Reveal(SceneObject holder, float afterSeconds)
    {
        yield return Wait.Seconds(afterSeconds);
        foreach (var child in holder.Transform.Children.ToList())
        {
            if (holder.IsDestroyed || !holder.ActiveSelf) yield break;
            child.SceneObject.SetActive(true);
            yield return null;
        }
    }
}
