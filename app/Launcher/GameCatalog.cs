namespace App.Launcher;

/// <summary>One tile of the launcher: the game id it sends and what the player sees.</summary>
public sealed record GameEntry(string Id, string Title, string Tagline);

/// <summary>The games the launcher offers, in tile order. "bubblemurkle2" opens the same scene as
/// "bubbleshooter", so it gets no tile of its own (a player would see the same game twice).</summary>
public static class GameCatalog
{
    public static readonly IReadOnlyList<GameEntry> Games =
    [
        new("solitaire", "Klondike", "Draw three, five minutes"),
        new("bingo", "Bingo", "Daub fast, shout BINGO"),
        new("turvilmagic", "Farm Match", "Grow crops in chains"),
        new("bubbleshooter", "Bubble Shooter", "Aim, bounce, pop"),
        new("solitairespider", "Spider", "Six runs to clear"),
        new("solitairepyramid", "Pyramid", "Pairs that make 13"),
    ];

    public static GameEntry? Find(string? id) => Games.FirstOrDefault(g => g.Id == id)
        ?? (id == "bubblemurkle2" ? Games.First(g => g.Id == "bubbleshooter") with { Id = id } : null);

    /// <summary>A game can be started when its scene has been built into the app.</summary>
    public static bool IsPlayable(string id) =>
        Root.GameScenes.TryGetValue(id, out var scene) && Engine.SceneManager.IsRegistered(scene);
}
