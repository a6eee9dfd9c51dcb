using Engine.Rendering;

namespace App.Launcher;

/// <summary>One tile of the launcher: the game id it sends, what the player sees, and whether the game
/// is built into this app (an upcoming game's tile shows "coming soon").</summary>
public sealed record GameEntry(string Id, string Title, string Tagline, Action<PixelCanvas> Picture, bool Built);

/// <summary>The games the launcher offers, in tile order: the games the app lists, with the upcoming
/// ones placed at their tile positions. An alias ("bubblemurkle2") opens the same scene as its game's
/// tile id, so it gets no tile of its own (a player would see the same game twice).</summary>
public static class GameCatalog
{
    public static IReadOnlyList<GameEntry> Games
    {
        get
        {
            var tiles = GameList.All.Select(g => new GameEntry(g.Id, g.Title, g.Tagline, g.Picture, true)).ToList();
            foreach (var u in UpcomingGames.All.OrderBy(u => u.Tile))
                if (GameList.Find(u.Id) is null)
                    tiles.Insert(Math.Min(u.Tile, tiles.Count), new GameEntry(u.Id, u.Title, u.Tagline, u.Picture, false));
            return tiles;
        }
    }

    /// <summary>The tile of an id; an alias finds its game's tile under the alias.</summary>
    public static GameEntry? Find(string? id)
    {
        if (GameList.Find(id) is { } g) return new GameEntry(id!, g.Title, g.Tagline, g.Picture, true);
        return Games.FirstOrDefault(e => e.Id == id);
    }

    /// <summary>A game can be started when it is listed and its scene has been registered.</summary>
    public static bool IsPlayable(string id) =>
        GameList.SceneOf(id) is { } scene && Engine.SceneManager.IsRegistered(scene);
}
