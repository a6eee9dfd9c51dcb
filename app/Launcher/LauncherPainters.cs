using Engine;
using Engine.Rendering;

namespace App.Launcher;

/// <summary>Painters of the launcher: tile panels, buttons, badges and the result card (each game paints its own tile picture).</summary>
public static class LauncherPainters
{
    public const int TileWidth = 236;
    public const int TileHeight = 176;

    /// <summary>A raised rounded card with a soft shadow and a light top edge.</summary>
    public static void Tile(PixelCanvas c)
    {
        c.FillRoundedRect(3, 7, TileWidth - 6, TileHeight - 8, 22, Color.Black.WithAlpha(0.28f));
        c.FillRoundedRectGradient(2, 1, TileWidth - 4, TileHeight - 8, 22, Color.FromBytes(0xff, 0xff, 0xff), Color.FromBytes(0xe9, 0xe4, 0xf7));
        c.StrokeRoundedRect(2, 1, TileWidth - 4, TileHeight - 8, 22, 2, Color.White.WithAlpha(0.9f));
    }

    /// <summary>A pill button with a gradient; the colours are the caller's.</summary>
    public static void Pill(PixelCanvas c, int w, int h, Color top, Color bottom)
    {
        c.FillRoundedRect(1, 5, w - 2, h - 6, h / 2f, Color.Black.WithAlpha(0.3f));
        c.FillRoundedRectGradient(1, 1, w - 2, h - 6, (h - 6) / 2f, top, bottom);
        c.FillRoundedRect(10, 4, w - 20, (h - 6) * 0.38f, (h - 6) * 0.19f, Color.White.WithAlpha(0.22f));
    }

    /// <summary>The result card: a tall rounded panel with a coloured header band.</summary>
    public static void Panel(PixelCanvas c, int w, int h, Color header)
    {
        c.FillRoundedRect(4, 10, w - 8, h - 12, 30, Color.Black.WithAlpha(0.35f));
        c.FillRoundedRectGradient(2, 2, w - 4, h - 12, 28, Color.FromBytes(0xff, 0xfd, 0xf8), Color.FromBytes(0xee, 0xe8, 0xfa));
        c.FillRoundedRect(2, 2, w - 4, 96, 28, header);
        c.FillRect(2, 60, w - 4, 38, header);
        c.FillRoundedRect(16, 8, w - 32, 28, 14, Color.White.WithAlpha(0.16f));
    }

    public static void Badge(PixelCanvas c, int w, int h, Color fill)
    {
        c.FillRoundedRect(0, 2, w, h - 2, (h - 2) / 2f, Color.Black.WithAlpha(0.25f));
        c.FillRoundedRect(0, 0, w, h - 2, (h - 2) / 2f, fill);
    }
}
