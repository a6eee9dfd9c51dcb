/// <summary>One scene of a game: its name, its build index and the function that builds it.</summary>
public sealed record SceneEntry(string Name, int BuildIndex, Action<Engine.Scene> Build);

/// <summary>
/// Everything the app needs to know about one game: the ids that open it, its scenes, its launcher tile
/// and its bot. Each game project exposes one of these; the composition root lists them, and the bridge's
/// id table, the scene registration, the command line's ids and the launcher's tiles come from that list.
/// </summary>
public sealed record GameInfo
{
    public const int PictureWidth = 208, PictureHeight = 104;   // launcher tile picture, in pixels
    public required string Id { get; init; }                    // launcher tile id, e.g. "bingo"
    public IReadOnlyList<string> Aliases { get; init; } = [];   // more ids opening the same scene ("bubblemurkle2")
    public required string Scene { get; init; }                 // the scene the ids open
    public required IReadOnlyList<SceneEntry> Scenes { get; init; }  // every scene of the game
    public required string Title { get; init; }
    public required string Tagline { get; init; }
    public required Action<Engine.Rendering.PixelCanvas> Picture { get; init; } // paints the tile picture
    public Action<Engine.Scene>? AddBot { get; init; }           // called for each scene of the game loaded with autoplay on

    /// <summary>The tile id and the aliases.</summary>
    public IEnumerable<string> AllIds => Aliases.Prepend(Id);
}
