using Engine;
using Engine.Rendering;

namespace App.Launcher;

/// <summary>A game that is not built into the app yet but already has its launcher tile ("coming soon").
/// <paramref name="Tile"/> is its place among the tiles. When the game is built it lists its own
/// <see cref="GameInfo"/> in the composition root and its entry (and picture) here goes.</summary>
public sealed record UpcomingGame(string Id, string Title, string Tagline, Action<PixelCanvas> Picture, int Tile);

/// <summary>The upcoming games and their tile pictures.</summary>
public static class UpcomingGames
{
    public static readonly IReadOnlyList<UpcomingGame> All =
    [
    ];
}
