using Engine;

/// <summary>
/// The games built into this app, in the order the composition root lists them (the launcher's tile
/// order). It is the bridge's id table: an id that no listed game owns opens nothing. Adding a game
/// registers its scenes, each wrapped so that with autoplay on the game's bot joins the built scene.
/// </summary>
public static class GameList
{
    private static readonly List<GameInfo> Games = new();

    public static IReadOnlyList<GameInfo> All => Games;

    /// <summary>Every id that opens a game: tile ids and aliases, in list order.</summary>
    public static IEnumerable<string> Ids => Games.SelectMany(g => g.AllIds);

    /// <summary>Starts the list over with these games and registers their scenes (after an engine reset).</summary>
    public static void Use(IEnumerable<GameInfo> games)
    {
        Games.Clear();
        foreach (var g in games) Add(g);
    }

    /// <summary>Adds one game and registers its scenes. An id already taken, or an opening scene that is
    /// not among the game's scenes, is a programming error and throws.</summary>
    public static void Add(GameInfo game)
    {
        foreach (var id in game.AllIds)
            if (Find(id) is { } owner) throw new InvalidOperationException($"Game id \"{id}\" of {game.Title} is taken by {owner.Title}.");
        if (game.Scenes.All(s => s.Name != game.Scene))
            throw new InvalidOperationException($"{game.Title} opens scene \"{game.Scene}\", which is not among its scenes.");
        foreach (var entry in game.Scenes)
        {
            var build = entry.Build;
            var addBot = game.AddBot;
            SceneManager.Register(entry.Name, entry.BuildIndex, scene =>
            {
                build(scene);
                if (Autoplay.Enabled) addBot?.Invoke(scene);
            });
        }
        Games.Add(game);
    }

    /// <summary>The game an id (exact, case-sensitive) or alias opens; null for any other text.</summary>
    public static GameInfo? Find(string? id) =>
        id is null ? null : Games.FirstOrDefault(g => g.Id == id || g.Aliases.Contains(id));

    /// <summary>The scene an id opens; null when no game owns the id.</summary>
    public static string? SceneOf(string? id) => Find(id)?.Scene;
}
