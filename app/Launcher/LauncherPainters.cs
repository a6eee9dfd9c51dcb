using System.Numerics;
using Engine;
using Engine.Rendering;

namespace App.Launcher;

/// <summary>Painters of the launcher: tile panels, buttons, and one small picture per game.</summary>
public static class LauncherPainters
{
    public const int TileWidth = 236;
    public const int TileHeight = 176;
    public const int PictureWidth = 208;
    public const int PictureHeight = 104;

    private static readonly Color Ink = Color.FromBytes(0x22, 0x22, 0x33);
    private static readonly Color Red = Color.FromBytes(0xd8, 0x2c, 0x44);
    private static readonly Color CardFace = Color.FromBytes(0xfb, 0xf8, 0xf0);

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

    /// <summary>The picture of a game id (an unknown id gets a plain question mark).</summary>
    public static void Picture(PixelCanvas c, string id)
    {
        switch (id)
        {
            case "solitaire": Klondike(c); break;
            case "bingo": Bingo(c); break;
            case "turvilmagic": Farm(c); break;
            case "bubbleshooter": Bubbles(c); break;
            case "solitairespider": Spider(c); break;
            case "solitairepyramid": Pyramid(c); break;
            default:
                Frame(c, Color.FromBytes(0x55, 0x55, 0x66), Color.FromBytes(0x33, 0x33, 0x44));
                c.DrawText("?", PictureWidth / 2f, PictureHeight / 2f, 60, Color.White, TextAlign.Center, true);
                break;
        }
    }

    private static void Frame(PixelCanvas c, Color top, Color bottom) =>
        c.FillRoundedRectGradient(0, 0, PictureWidth, PictureHeight, 16, top, bottom);

    private static void Klondike(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0x2f, 0x9e, 0x5c), Color.FromBytes(0x17, 0x6b, 0x3c));
        c.FillEllipse(104, 100, 110, 30, Color.White.WithAlpha(0.08f));
        MiniCard(c, 60, 18, -14, "K", '\u2660', Ink);
        MiniCard(c, 88, 14, 0, "Q", '\u2665', Red);
        MiniCard(c, 116, 18, 14, "A", '\u2663', Ink);
        Stock(c, 166, 22);
    }

    private static void Spider(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0x2b, 0x3f, 0x8c), Color.FromBytes(0x18, 0x22, 0x5a));
        string[] ranks = ["K", "Q", "J", "10"];
        for (var col = 0; col < 4; col++)
            for (var k = 0; k < 3; k++)
                MiniCard(c, 22 + col * 40, 8 + k * 14, 0, ranks[col], '\u2660', Ink, faceDown: k < 2);
        // The spider hangs at the right on its thread.
        c.Line(184, 0, 184, 44, 1.5f, Color.White.WithAlpha(0.7f));
        for (var i = 0; i < 4; i++)
        {
            var dy = 42 + i * 5;
            c.Line(184, dy + 4, 168 - i, dy - 4 + i * 4, 2, Color.Black);
            c.Line(184, dy + 4, 200 + i, dy - 4 + i * 4, 2, Color.Black);
        }
        c.FillCircle(184, 56, 10, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(184, 44, 6, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(181, 42, 1.6f, Color.White);
        c.FillCircle(187, 42, 1.6f, Color.White);
    }

    private static void Pyramid(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0xf4, 0xb9, 0x5a), Color.FromBytes(0xd3, 0x7a, 0x2c));
        c.FillCircle(176, 22, 14, Color.FromBytes(0xff, 0xf1, 0xb8));
        c.FillPolygon([new(10, 104), new(80, 70), new(200, 104)], Color.FromBytes(0xc4, 0x6a, 0x22).WithAlpha(0.6f));
        const float w = 26, h = 34;
        for (var row = 0; row < 4; row++)
            for (var i = 0; i <= row; i++)
            {
                var x = PictureWidth / 2f - (row + 1) * (w + 2) / 2f + i * (w + 2);
                var y = 6 + row * 22;
                var label = (row, i) switch { (0, 0) => "K", (3, 1) => "6", (3, 2) => "7", _ => "" };
                SmallCard(c, x, y, w, h, label, (row + i) % 2 == 0 ? Red : Ink);
            }
    }

    private static void Bingo(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0x8e, 0x44, 0xd6), Color.FromBytes(0x5a, 0x23, 0x9c));
        // A 5 x 3 piece of a card with a daubed line.
        c.FillRoundedRect(14, 12, 120, 82, 10, Color.White);
        string[] letters = ["B", "I", "N", "G", "O"];
        for (var i = 0; i < 5; i++)
        {
            c.DrawText(letters[i], 26 + i * 24, 22, 13, Color.FromBytes(0x5a, 0x23, 0x9c), TextAlign.Center, true);
            for (var r = 0; r < 3; r++)
            {
                var x = 26 + i * 24; var y = 42 + r * 20;
                c.FillRoundedRect(x - 10, y - 8, 20, 17, 4, Color.FromBytes(0xf1, 0xea, 0xfb));
                if (r == 1) c.FillCircle(x, y + 0.5f, 8, Color.FromBytes(0xff, 0x4f, 0x8b).WithAlpha(0.9f));
            }
        }
        // The called ball.
        c.FillCircle(168, 58, 31, Color.Black.WithAlpha(0.25f));
        c.FillCircleRadial(166, 54, 30, Color.FromBytes(0xff, 0xe2, 0x6a), Color.FromBytes(0xf0, 0x9a, 0x12));
        c.FillCircle(166, 54, 16, Color.White);
        c.DrawText("G", 166, 47, 10, Ink, TextAlign.Center, true);
        c.DrawText("52", 166, 58, 14, Ink, TextAlign.Center, true);
    }

    private static void Farm(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0x8f, 0xd8, 0x6a), Color.FromBytes(0x4c, 0xa2, 0x3a));
        c.FillRoundedRect(30, 10, 148, 86, 10, Color.FromBytes(0x8a, 0x5a, 0x34));
        Color[] crops = [Color.FromBytes(0xe8, 0x3a, 0x2e), Color.FromBytes(0xff, 0xc8, 0x2a), Color.FromBytes(0x7a, 0x3c, 0xc8), Color.FromBytes(0xff, 0x8c, 0x1a)];
        int[,] layout = { { 0, 1, 0, 2, 3 }, { 2, 0, 3, 3, 3 }, { 1, 2, 1, 0, 1 } };
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 5; i++)
            {
                var x = 45 + i * 29; var y = 24 + r * 28;
                c.FillRoundedRect(x - 13, y - 12, 26, 25, 6, Color.FromBytes(0x6e, 0x45, 0x26));
                var col = crops[layout[r, i]];
                c.FillEllipse(x + 4, y - 8, 6, 3, Color.FromBytes(0x3c, 0xa0, 0x32));
                c.FillCircleRadial(x, y + 1, 9, Color.Lerp(col, Color.White, 0.45f), col);
            }
        // The matched row glows.
        c.StrokeRoundedRect(100, 38, 90, 28, 8, 3, Color.White.WithAlpha(0.9f));
    }

    private static void Bubbles(PixelCanvas c)
    {
        Frame(c, Color.FromBytes(0x3d, 0xb8, 0xf0), Color.FromBytes(0x1e, 0x6f, 0xc8));
        Color[] cols = [Color.FromBytes(0xff, 0x52, 0x6e), Color.FromBytes(0xff, 0xd2, 0x3f), Color.FromBytes(0x5c, 0xe0, 0x7a), Color.FromBytes(0xb0, 0x6a, 0xff)];
        for (var r = 0; r < 3; r++)
            for (var i = 0; i < 9 - (r % 2); i++)
            {
                var x = 22 + i * 21 + (r % 2) * 10.5f; var y = 14 + r * 18;
                var col = cols[(i * 7 + r * 3) % cols.Length];
                Bubble(c, x, y, 10, col);
            }
        // The shooter and its aim.
        for (var k = 0; k < 4; k++) c.FillCircle(104 - k * 7, 84 - k * 9, 2, Color.White.WithAlpha(0.8f - k * 0.15f));
        Bubble(c, 104, 92, 11, cols[2]);
    }

    private static void Bubble(PixelCanvas c, float x, float y, float r, Color col)
    {
        c.FillCircleRadial(x, y, r, Color.Lerp(col, Color.White, 0.55f), col);
        c.FillCircle(x - r * 0.35f, y - r * 0.4f, r * 0.25f, Color.White.WithAlpha(0.75f));
    }

    private static void MiniCard(PixelCanvas c, float x, float y, float degrees, string rank, char suit, Color ink, bool faceDown = false)
    {
        const float w = 36, h = 50;
        var rad = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(-rad); var sin = MathF.Sin(-rad);
        var pivot = new Vector2(x + w / 2, y + h + 30);
        float D(float px, float py, float ox, float oy)
        {
            var dx = px - ox - pivot.X; var dy = py - oy - pivot.Y;
            return PixelCanvas.RoundedRectDistance(pivot.X + dx * cos - dy * sin, pivot.Y + dx * sin + dy * cos, x, y, w, h, 5);
        }
        c.FillDistance((px, py) => D(px, py, 1.5f, 3), x - 30, y - 30, x + w + 30, y + h + 30, (_, _) => Color.Black.WithAlpha(0.3f));
        if (faceDown)
        {
            c.FillDistance((px, py) => D(px, py, 0, 0), x - 30, y - 30, x + w + 30, y + h + 30, (_, _) => Color.FromBytes(0x3b, 0x6c, 0xd8));
            c.FillDistance((px, py) => MathF.Abs(D(px, py, 0, 0) + 3) - 1, x - 30, y - 30, x + w + 30, y + h + 30, (_, _) => Color.White.WithAlpha(0.7f));
            return;
        }
        c.FillDistance((px, py) => D(px, py, 0, 0), x - 30, y - 30, x + w + 30, y + h + 30, (_, _) => CardFace);
        var m = new Vector2(x + w / 2, y + h / 2) - pivot;
        var centre = pivot + new Vector2(m.X * MathF.Cos(rad) - m.Y * MathF.Sin(rad), m.X * MathF.Sin(rad) + m.Y * MathF.Cos(rad));
        var t = new Vector2(x + 9, y + 10) - pivot;
        var corner = pivot + new Vector2(t.X * MathF.Cos(rad) - t.Y * MathF.Sin(rad), t.X * MathF.Sin(rad) + t.Y * MathF.Cos(rad));
        c.DrawText(suit.ToString(), centre.X, centre.Y + 4, 22, ink, TextAlign.Center);
        if (rank.Length > 0) c.DrawText(rank, corner.X, corner.Y, 12, ink, TextAlign.Center, true);
    }

    private static void SmallCard(PixelCanvas c, float x, float y, float w, float h, string label, Color ink)
    {
        c.FillRoundedRect(x + 1, y + 2, w, h, 4, Color.Black.WithAlpha(0.25f));
        c.FillRoundedRect(x, y, w, h, 4, CardFace);
        if (label.Length > 0) c.DrawText(label, x + w / 2, y + h / 2, 14, ink, TextAlign.Center, true);
        else c.FillRoundedRect(x + 4, y + 4, w - 8, h - 8, 3, Color.FromBytes(0x3b, 0x6c, 0xd8));
    }

    private static void Stock(PixelCanvas c, float x, float y)
    {
        for (var k = 2; k >= 0; k--)
        {
            c.FillRoundedRect(x + k * 2 + 1, y + k * 2 + 2, 30, 42, 5, Color.Black.WithAlpha(0.2f));
            c.FillRoundedRect(x + k * 2, y + k * 2, 30, 42, 5, Color.FromBytes(0x3b, 0x6c, 0xd8));
            c.StrokeRoundedRect(x + k * 2 + 3, y + k * 2 + 3, 24, 36, 3, 1.2f, Color.White.WithAlpha(0.7f));
        }
    }
}
