using Engine.Rendering;

namespace App.Launcher;

/// <summary>One tile of the launcher: the game id it sends and what the player sees.</summary>
public sealed record GameEntry(string Id, string Title, string Tagline, Action<PixelCanvas> Picture);

/// <summary>The games the launcher offers: the games the app lists, in their order. An alias
/// ("bubblemurkle2") opens the same scene as its game's tile id, so it gets no tile of its own (a player
/// would see the same game twice).</summary>
public static class GameCatalog
{
    public static IReadOnlyList<GameEntry> Games => GameList.All.Select(g => new GameEntry(g.Id, g.Title, g.Tagline, g.Picture)).ToList();

    /// <summary>The tile of an id; an alias finds its game's tile under the alias.</summary>
    public static GameEntry? Find(string? id) =>
        GameList.Find(id) is { } g ? new GameEntry(id!, g.Title, g.Tagline, g.Picture) : null;
}
