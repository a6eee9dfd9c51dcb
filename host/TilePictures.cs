using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Pieces the launcher tile pictures of the card games share: the picture's rounded frame and
/// small cards (upright or turned about a point below them, face up or down).</summary>
public static class TilePictures
{
    public static readonly Color Ink = Color.FromBytes(0x22, 0x22, 0x33);
    public static readonly Color Red = Color.FromBytes(0xd8, 0x2c, 0x44);
    public static readonly Color CardFace = Color.FromBytes(0xfb, 0xf8, 0xf0);
    public static readonly Color CardBack = Color.FromBytes(0x3b, 0x6c, 0xd8);

    /// <summary>The whole picture as a rounded gradient, top to bottom.</summary>
    public static void Frame(PixelCanvas c, Color top, Color bottom) =>
        c.FillRoundedRectGradient(0, 0, GameInfo.PictureWidth, GameInfo.PictureHeight, 16, top, bottom);

    /// <summary>A 36 x 50 card with its top left at (x, y), turned by <paramref name="degrees"/> about a
    /// point 30 px below its lower edge (so a few of them fan out like a hand).</summary>
    public static void MiniCard(PixelCanvas c, float x, float y, float degrees, string rank, char suit, Color ink, bool faceDown = false)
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
            c.FillDistance((px, py) => D(px, py, 0, 0), x - 30, y - 30, x + w + 30, y + h + 30, (_, _) => CardBack);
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

    /// <summary>An upright card of any size with a label in the middle; no label shows its back.</summary>
    public static void SmallCard(PixelCanvas c, float x, float y, float w, float h, string label, Color ink)
    {
        c.FillRoundedRect(x + 1, y + 2, w, h, 4, Color.Black.WithAlpha(0.25f));
        c.FillRoundedRect(x, y, w, h, 4, CardFace);
        if (label.Length > 0) c.DrawText(label, x + w / 2, y + h / 2, 14, ink, TextAlign.Center, true);
        else c.FillRoundedRect(x + 4, y + 4, w - 8, h - 8, 3, CardBack);
    }
}
