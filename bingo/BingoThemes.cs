/*
 * Holds the fixed look of each theme as data: two backdrops and the colours for the board, the
 * power-up board and the squares. BingoScene.BuildTheme copies the list into the ThemeController,
 * whose current theme then supplies the scene's backgrounds.
 */
using Engine;
using Engine.Rendering;

namespace Bingo;

/// <summary>The two themes of the game: a candy evening and a lagoon day, each with its own backgrounds.</summary>
public static class BingoThemes
{
    /// <summary>
    /// Built once, when the class is first initialized, so all four backdrops are requested then,
    /// whichever theme is in use. Each backdrop has its own name.
    /// </summary>
    public static readonly IReadOnlyList<Theme> All =
    [
        new Theme
        {
            // In both themes the first power-board colour is translucent (alpha 200 of 255, about
            // 0.78), and the two selected-slot colours are the same.
            name = "Candy",
            menu = BingoPainters.Backdrop("bingo-bg-candy-menu", Color.FromBytes(0x3b, 0x12, 0x6e), Color.FromBytes(0x12, 0x05, 0x2a), Color.FromBytes(0xff, 0x8a, 0xc8), 11),
            ingame = BingoPainters.Backdrop("bingo-bg-candy", Color.FromBytes(0xff, 0x6f, 0xb5), Color.FromBytes(0x7b, 0x2f, 0xd6), Color.White, 3),
            timeUp = Color.FromBytes(0xff, 0x4f, 0x8b),
            boardColor = Color.FromBytes(0xff, 0xf4, 0xfb),
            powerBoardColors = [Color.FromBytes(0x4a, 0x16, 0x88, 200), Color.FromBytes(0xff, 0xd6, 0xf0)],
            slotColor = Color.FromBytes(0xff, 0xe0, 0xef),
            slotTextSelected = Color.White,
            slotBingoSelected = Color.FromBytes(0xff, 0xd2, 0x4a),
        },
        new Theme
        {
            name = "Lagoon",
            menu = BingoPainters.Backdrop("bingo-bg-lagoon-menu", Color.FromBytes(0x0b, 0x2e, 0x5c), Color.FromBytes(0x03, 0x10, 0x24), Color.FromBytes(0x6a, 0xe8, 0xff), 12),
            ingame = BingoPainters.Backdrop("bingo-bg-lagoon", Color.FromBytes(0x2a, 0xd4, 0xd9), Color.FromBytes(0x1a, 0x4f, 0xc8), Color.White, 5),
            timeUp = Color.FromBytes(0x2f, 0x8c, 0xff),
            boardColor = Color.FromBytes(0xf2, 0xfc, 0xff),
            powerBoardColors = [Color.FromBytes(0x0c, 0x2a, 0x6a, 200), Color.FromBytes(0xd0, 0xf4, 0xff)],
            slotColor = Color.FromBytes(0xd8, 0xf2, 0xff),
            slotTextSelected = Color.White,
            slotBingoSelected = Color.FromBytes(0xff, 0xd2, 0x4a),
        },
    ];
}
