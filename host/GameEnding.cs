using Engine;

/// <summary>
/// How a game's end looks from outside the game: the desktop shell asks it before it offers to leave a
/// game on Esc. A game whose play is over has a score on its way; leaving then would throw that score
/// away, so Esc on a showing result screen presses that screen's close control instead (the result is
/// sent once, as by the button). One behaviour of each game implements it.
/// </summary>
public interface IGameEnding
{
    /// <summary>No more play: the game has been won, ended or timed out; its result shows or is on its way.</summary>
    bool IsPlayOver { get; }

    /// <summary>The result screen is showing and its close control has not been used yet.</summary>
    bool IsResultShowing { get; }

    /// <summary>Does what the result screen's close / continue control does (a finished count first shows its totals).</summary>
    void CloseResult();
}

public static class GameEndings
{
    /// <summary>The ending of the game open now, if that game tells it.</summary>
    public static IGameEnding? Current()
    {
        foreach (var scene in SceneManager.AllScenes())
        {
            if (scene.BuildIndex == 0) continue;
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<IGameEnding>() is { } ending && ending is not Component { IsDestroyed: true })
                    return ending;
        }
        return null;
    }
}
