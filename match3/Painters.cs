using System.Numerics;
using Engine;
using Engine.Rendering;

namespace turvil;

/// <summary>Painters for the field, the board and its six crops in six growth stages, the shield, the
/// farmer and the effects. Each crop has its own silhouette (round tomato, long corn cob, teardrop
/// eggplant, carrot cone, leafy cabbage, berry cluster), so kinds are told apart without colour.</summary>
public static partial class Painters
{
    /// <summary>World sprites: 100 pixels per unit (the camera shows 9.6 units over 960 pixels).</summary>
    public const float PPU = 100f;
    public const int CropPixels = 48;

    public static readonly Color[] KindColors =
    [
        new(0.90f, 0.18f, 0.16f),
        new(1.00f, 0.80f, 0.16f),
        new(0.52f, 0.24f, 0.72f),
        new(1.00f, 0.52f, 0.10f),
        new(0.36f, 0.74f, 0.24f),
        new(0.22f, 0.46f, 0.92f),
    ];

    private static readonly Color Leaf = new(0.22f, 0.62f, 0.20f);
    private static readonly Color LeafDark = new(0.12f, 0.42f, 0.14f);
    private static readonly Color Soil = new(0.42f, 0.26f, 0.14f);
    private static readonly Color SoilDark = new(0.28f, 0.16f, 0.08f);
    public static readonly Color Gold = new(1f, 0.84f, 0.30f);
    public static readonly Color Cream = new(1f, 0.97f, 0.86f);
    public static readonly Color Wood = new(0.55f, 0.34f, 0.16f);
    public static readonly Color WoodDark = new(0.34f, 0.19f, 0.08f);

    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>The combo words' letters: 0.62 world units high, outlined a tenth of that.</summary>
    public const float ComboWordSize = 62, ComboWordOutline = 6.2f;

    /// <summary>A combo word in white, tinted where it is drawn (see <see cref="ComboWord"/>).</summary>
    public static Sprite ComboWord(string word)
    {
        lock (Cache)
            if (Cache.TryGetValue("combo-" + word, out var made)) return made;
        var w = OutlinedWords.Width(word, ComboWordSize, 0);
        var h = (int)ComboWordSize + 4;
        return Cached("combo-" + word, w, h, c => c.DrawText(word, w / 2f, h / 2f, ComboWordSize, Color.White, TextAlign.Center, bold: true));
    }

    private static Sprite Cached(string name, int w, int h, Action<PixelCanvas> paint, float ppu = PPU, Vector2? pivot = null)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = new Sprite(name, w, h, paint, ppu, pivot);
            return s;
        }
    }

    // Crops ----------------------------------------------------------------------------------------

    public static Sprite Crop(int kind, int level, bool selected) =>
        Cached($"crop-{kind}-{level}{(selected ? "-sel" : "")}", CropPixels, CropPixels, c => PaintCrop(c, kind, level, selected));

    /// <summary>A plant of one kind at one growth level: the fruit grows from a bud over a
    /// sprout (level 0) to full size (level 5, gold-rimmed and sparkling).</summary>
    public static void PaintCrop(PixelCanvas c, int kind, int level, bool selected)
    {
        const float cx = 24;
        var col = KindColors[kind];
        if (selected)
        {
            c.FillCircle(cx, 24, 23.5f, Color.White.WithAlpha(0.55f));
            c.StrokeCircle(cx, 24, 22f, 2.5f, Color.White);
        }
        if (level >= 4)
        {
            // A warm glow behind a plant about to ripen; gold at ripe.
            var glow = level >= 5 ? Gold : new Color(1f, 0.6f, 0.25f);
            c.FillCircle(cx, 25, 22, (x, y) =>
            {
                var d = MathF.Sqrt((x - cx) * (x - cx) + (y - 25) * (y - 25)) / 22f;
                return glow.WithAlpha(0.55f * (1 - d));
            });
        }
        // Soil mound.
        c.FillEllipse(cx, 42, 15, 5, SoilDark);
        c.FillEllipse(cx, 41, 13, 4, Soil);
        // The fruit fills most of the cell from the first stage on, so the six shapes read at a glance;
        // the stages differ by the sprout, the leaves at the foot, a little size and the glow.
        var s = 0.8f + 0.05f * (level - 1);
        var fy = 40 - 16 * s;
        if (level == 0)
        {
            // A sprout with two leaves; the bud already shows its kind's shape.
            c.Line(cx, 41, cx, 30, 2.4f, Leaf);
            Leafy(c, cx - 1, 35, -1, 10, Leaf);
            Leafy(c, cx + 1, 34, 1, 10, LeafDark);
            PaintFruit(c, kind, cx, 20.5f, 0.76f, col);
            return;
        }
        // Leaves at the foot grow with the plant.
        var leaves = Math.Min(level, 3);
        for (var i = 0; i < leaves; i++)
        {
            var spread = 7 + 3 * i;
            Leafy(c, cx - 2, 41 - i * 2, -1, spread, i % 2 == 0 ? Leaf : LeafDark);
            Leafy(c, cx + 2, 41 - i * 2, 1, spread, i % 2 == 0 ? LeafDark : Leaf);
        }
        PaintFruit(c, kind, cx, fy, s, col);
        if (level >= 5)
        {
            Sparkle(c, 9, 9, 4, Color.White);
            Sparkle(c, 40, 13, 3, Color.White);
        }
    }

    private static void Leafy(PixelCanvas c, float x, float y, int dir, float len, Color col) =>
        c.FillPolygon([new(x, y), new(x + dir * len * 0.5f, y - len * 0.45f), new(x + dir * len, y - len * 0.15f), new(x + dir * len * 0.45f, y + 1.5f)], col);

    private static void Sparkle(PixelCanvas c, float x, float y, float r, Color col)
    {
        c.FillPolygon([new(x, y - r * 2), new(x + r * 0.4f, y - r * 0.4f), new(x + r * 2, y), new(x + r * 0.4f, y + r * 0.4f),
            new(x, y + r * 2), new(x - r * 0.4f, y + r * 0.4f), new(x - r * 2, y), new(x - r * 0.4f, y - r * 0.4f)], col);
    }

    private static Color Light(Color c, float k) => Color.Lerp(c, Color.White, k);
    private static Color Dark(Color c, float k) => Color.Lerp(c, Color.Black, k);

    /// <summary>The fruit of a kind centred at (x, y) at scale s (1 = full size, about 36 pixels).</summary>
    public static void PaintFruit(PixelCanvas c, int kind, float x, float y, float s, Color col)
    {
        var outline = Dark(col, 0.45f);
        switch (kind)
        {
            case 0: // tomato: a wide round fruit with a green star on top
            {
                var r = 15 * s;
                c.FillEllipse(x, y, r + 1.2f, r * 0.92f + 1.2f, outline);
                c.FillCircleRadial(x, y, r, Light(col, 0.45f), col);
                StarCalyx(c, x, y - r * 0.82f, r * 0.55f);
                break;
            }
            case 1: // corn: a tall cob with kernels between two husk leaves
            {
                float w = 8.5f * s, h = 17 * s;
                c.FillRoundedRect(x - w - 1, y - h - 1, 2 * w + 2, 2 * h + 2, w + 1, outline);
                c.FillRoundedRect(x - w, y - h, 2 * w, 2 * h, w, (px, py) => Color.Lerp(Light(col, 0.35f), col, (px - (x - w)) / (2 * w)));
                var dot = Dark(col, 0.2f);
                for (var ky = -h + 3 * s; ky < h - 2 * s; ky += 4.2f * s)
                    for (var kx = -w + 3 * s; kx < w - 1.5f * s; kx += 4.2f * s)
                        c.FillCircle(x + kx, y + ky, 1.1f * s + 0.3f, dot);
                c.FillPolygon([new(x - w - 3 * s, y + h), new(x - 2 * s, y - h * 0.1f), new(x + 1 * s, y + h)], Leaf);
                c.FillPolygon([new(x + w + 3 * s, y + h), new(x + 2 * s, y - h * 0.1f), new(x - 1 * s, y + h)], LeafDark);
                break;
            }
            case 2: // eggplant: a long teardrop leaning over, with a cap
            {
                var r = 11 * s;
                Vector2[] drop =
                [
                    new(x - r * 0.35f, y - r * 1.45f), new(x + r * 0.45f, y - r * 1.35f), new(x + r * 1.05f, y - r * 0.2f),
                    new(x + r * 1.05f, y + r * 0.75f), new(x + r * 0.5f, y + r * 1.3f), new(x - r * 0.45f, y + r * 1.3f),
                    new(x - r * 1.05f, y + r * 0.7f), new(x - r * 0.9f, y - r * 0.25f),
                ];
                c.FillPolygon(Grow(drop, x, y, 1.1f), outline);
                c.FillPolygon(drop, (px, py) => Color.Lerp(Light(col, 0.4f), col, MathF.Min(1, ((px - x) + (py - y)) / (2.2f * r) + 0.55f)));
                c.FillCircle(x + r * 0.55f, y + r * 0.3f, r * 0.6f, col);
                c.FillPolygon([new(x - r * 0.8f, y - r * 1.1f), new(x, y - r * 1.75f), new(x + r * 0.8f, y - r * 1.1f), new(x, y - r * 0.9f)], LeafDark);
                c.Line(x, y - r * 1.6f, x + r * 0.3f, y - r * 2.1f, 2 * s + 0.5f, LeafDark);
                break;
            }
            case 3: // carrot: a cone pointing down under a tuft of leaves
            {
                var r = 11 * s;
                Vector2[] cone = [new(x - r, y - r * 0.9f), new(x + r, y - r * 0.9f), new(x + r * 0.2f, y + r * 1.55f), new(x - r * 0.2f, y + r * 1.55f)];
                c.FillPolygon(Grow(cone, x, y, 1.12f), outline);
                c.FillPolygon(cone, (px, _) => Color.Lerp(Light(col, 0.35f), col, (px - (x - r)) / (2 * r)));
                for (var i = 0; i < 3; i++)
                {
                    var ly = y - r * 0.3f + i * r * 0.55f;
                    c.Line(x - r * 0.6f + i * r * 0.15f, ly, x - r * 0.1f + i * r * 0.1f, ly, 1.2f * s + 0.3f, Dark(col, 0.3f));
                }
                c.FillPolygon([new(x - r * 0.2f, y - r * 0.9f), new(x - r * 0.9f, y - r * 2.1f), new(x - r * 0.05f, y - r * 1.3f)], Leaf);
                c.FillPolygon([new(x - r * 0.1f, y - r * 0.9f), new(x, y - r * 2.3f), new(x + r * 0.25f, y - r * 0.9f)], LeafDark);
                c.FillPolygon([new(x + r * 0.15f, y - r * 0.9f), new(x + r * 0.9f, y - r * 2.0f), new(x + r * 0.35f, y - r * 0.85f)], Leaf);
                break;
            }
            case 4: // cabbage: overlapping round leaves, veined
            {
                var r = 14 * s;
                c.FillCircle(x, y, r + 1.3f, Dark(col, 0.5f));
                c.FillCircle(x - r * 0.45f, y + r * 0.15f, r * 0.7f, Dark(col, 0.15f));
                c.FillCircle(x + r * 0.45f, y + r * 0.15f, r * 0.7f, Dark(col, 0.15f));
                c.FillCircleRadial(x, y - r * 0.1f, r * 0.72f, Light(col, 0.55f), col);
                c.StrokeCircle(x, y - r * 0.1f, r * 0.72f, 1.2f * s + 0.3f, Dark(col, 0.3f));
                c.Line(x, y + r * 0.55f, x, y - r * 0.5f, 1.1f * s + 0.3f, Light(col, 0.7f));
                c.Line(x, y, x - r * 0.45f, y - r * 0.35f, 1f * s + 0.3f, Light(col, 0.7f));
                c.Line(x, y, x + r * 0.45f, y - r * 0.35f, 1f * s + 0.3f, Light(col, 0.7f));
                break;
            }
            default: // berries: a cluster of three round berries with a leaf
            {
                var r = 7 * s;
                (float X, float Y)[] at = [(x - r * 0.95f, y + r * 0.55f), (x + r * 0.95f, y + r * 0.55f), (x, y - r * 0.85f)];
                foreach (var (bx, by) in at) c.FillCircle(bx, by, r + 1.2f, outline);
                foreach (var (bx, by) in at)
                {
                    c.FillCircleRadial(bx, by, r, Light(col, 0.5f), col);
                    c.FillCircle(bx + r * 0.3f, by + r * 0.3f, r * 0.18f + 0.2f, Dark(col, 0.5f));
                }
                c.FillPolygon([new(x, y - r * 1.6f), new(x + r * 1.5f, y - r * 2.4f), new(x + r * 0.6f, y - r * 1.2f)], Leaf);
                break;
            }
        }
    }

    private static Vector2[] Grow(Vector2[] pts, float cx, float cy, float k) =>
        pts.Select(p => new Vector2(cx + (p.X - cx) * k, cy + (p.Y - cy) * k)).ToArray();

    private static void StarCalyx(PixelCanvas c, float x, float y, float r)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.4f;
            pts[i] = new Vector2(x + MathF.Cos(a) * rr, y + MathF.Sin(a) * rr * 0.7f);
        }
        c.FillPolygon(pts, LeafDark);
        c.Line(x, y, x + r * 0.2f, y - r * 0.9f, MathF.Max(1, r * 0.25f), LeafDark);
    }

    /// <summary>A dome of light with a small heater shield badge: the plant is safe from the farmer once.</summary>
    public static Sprite Shield => Cached("shield", 52, 52, c =>
    {
        c.FillCircle(26, 26, 24, (x, y) =>
        {
            var d = MathF.Sqrt((x - 26) * (x - 26) + (y - 26) * (y - 26)) / 24f;
            return new Color(0.55f, 0.85f, 1f, 0.08f + 0.32f * d * d);
        });
        c.StrokeCircle(26, 26, 23, 2f, new Color(0.75f, 0.95f, 1f, 0.9f));
        c.FillEllipse(17, 15, 6, 3, Color.White.WithAlpha(0.55f));
        // The badge in the upper right.
        Vector2[] badge = [new(34, 3), new(49, 3), new(49, 11), new(41.5f, 20), new(34, 11)];
        c.FillPolygon(Grow(badge, 41.5f, 10, 1.18f), new Color(0.08f, 0.22f, 0.45f));
        c.FillPolygon(badge, (x, y) => Color.Lerp(new Color(0.6f, 0.85f, 1f), new Color(0.2f, 0.45f, 0.9f), (y - 3) / 17f));
        c.Line(41.5f, 5, 41.5f, 16, 1.6f, Color.White.WithAlpha(0.9f));
        c.Line(37, 9, 46, 9, 1.6f, Color.White.WithAlpha(0.9f));
    });

    // Board -----------------------------------------------------------------------------------------

    public static Sprite Tile => Cached("tile", 46, 46, c =>
    {
        c.FillRoundedRect(1, 1, 44, 44, 7, (x, y) =>
        {
            var n = (((uint)((int)(x * 3) * 73856093 ^ (int)(y * 3) * 19349663)) >> 27) / 32f * 0.06f;
            var b = Color.Lerp(new Color(0.56f, 0.37f, 0.20f), new Color(0.45f, 0.28f, 0.14f), y / 46f);
            return new Color(b.R + n, b.G + n, b.B + n * 0.5f);
        });
        c.StrokeRoundedRect(1.5f, 1.5f, 43, 43, 7, 1.2f, new Color(0.30f, 0.17f, 0.07f, 0.6f));
        c.FillRoundedRect(4, 3, 38, 3, 1.5f, Color.White.WithAlpha(0.10f));
    });

    /// <summary>The board's wooden frame (435 x 435 pixels around the 9 x 9 cells).</summary>
    public static Sprite Frame => Cached("board-frame", 444, 444, c =>
    {
        const float m = 2;
        c.FillRoundedRect(m + 3, m + 6, 440 - 2 * m, 440 - 2 * m, 22, Color.Black.WithAlpha(0.3f));
        c.FillRoundedRect(m, m, 440 - 2 * m, 440 - 2 * m, 22, (x, y) =>
        {
            var grain = MathF.Sin(y * 0.35f + MathF.Sin(x * 0.05f) * 3) * 0.03f;
            var b = Color.Lerp(new Color(0.68f, 0.45f, 0.22f), Wood, y / 440f);
            return new Color(b.R + grain, b.G + grain, b.B + grain);
        });
        c.StrokeRoundedRect(m + 1, m + 1, 438 - 2 * m, 438 - 2 * m, 21, 2.5f, WoodDark);
        c.FillRoundedRect(12, 12, 420, 420, 12, new Color(0.22f, 0.12f, 0.05f));
        c.StrokeRoundedRect(12, 12, 420, 420, 12, 2, new Color(0.85f, 0.62f, 0.32f, 0.8f));
        // Nails at the corners.
        foreach (var (nx, ny) in new[] { (7f, 7f), (437f, 7f), (7f, 437f), (437f, 437f) })
        {
            c.FillCircle(nx, ny, 4, WoodDark);
            c.FillCircle(nx - 0.8f, ny - 0.8f, 2.2f, new Color(0.85f, 0.75f, 0.6f));
        }
    });

    /// <summary>The farm field behind the board: sky, hills, a barn, a sun and crop rows.</summary>
    public static Sprite Backdrop => Cached("farm-backdrop", 540, 960, PaintBackdrop);

    public static void PaintBackdrop(PixelCanvas c)
    {
        var skyTop = new Color(0.36f, 0.68f, 0.95f);
        var skyLow = new Color(0.78f, 0.92f, 1f);
        c.FillRect(0, 0, 540, 300, Color.White);
        c.FillRoundedRect(0, 0, 540, 300, 0, (_, y) => Color.Lerp(skyTop, skyLow, y / 300f));
        c.FillCircle(455, 70, 38, new Color(1f, 0.93f, 0.55f));
        c.FillCircle(455, 70, 52, new Color(1f, 0.93f, 0.55f, 0.25f));
        Cloud(c, 110, 60, 1.0f);
        Cloud(c, 320, 110, 0.75f);
        // Hills.
        c.FillEllipse(120, 300, 260, 90, new Color(0.42f, 0.72f, 0.36f));
        c.FillEllipse(430, 310, 240, 80, new Color(0.36f, 0.66f, 0.30f));
        // The barn.
        c.FillRect(40, 200, 90, 80, new Color(0.72f, 0.16f, 0.12f));
        c.FillPolygon([new(30, 205), new(85, 160), new(140, 205)], new Color(0.55f, 0.10f, 0.08f));
        c.FillRect(70, 235, 30, 45, Cream);
        c.Line(70, 235, 100, 280, 3, new Color(0.72f, 0.16f, 0.12f));
        c.Line(100, 235, 70, 280, 3, new Color(0.72f, 0.16f, 0.12f));
        // The field: rows of green in perspective.
        c.FillRoundedRect(0, 290, 540, 670, 0, (x, y) =>
        {
            var t = (y - 290) / 670f;
            var stripe = MathF.Sin(y * (0.06f + 0.12f * (1 - t))) * 0.5f + 0.5f;
            var a = Color.Lerp(new Color(0.45f, 0.74f, 0.30f), new Color(0.30f, 0.56f, 0.20f), t);
            var b = Color.Lerp(new Color(0.56f, 0.80f, 0.36f), new Color(0.38f, 0.64f, 0.24f), t);
            return Color.Lerp(a, b, stripe);
        });
        // Fence posts along the horizon.
        for (var i = 0; i < 14; i++)
        {
            var x = 10 + i * 40;
            c.FillRect(x, 278, 6, 26, Cream);
        }
        c.FillRect(0, 284, 540, 4, Cream);
        c.FillRect(0, 296, 540, 4, Cream);
        // Sunflowers at the field's edges.
        foreach (var (x, y, s) in new[] { (30f, 700f, 1.1f), (510f, 760f, 1.2f), (26f, 880f, 1.3f), (505f, 910f, 1.0f) })
            Sunflower(c, x, y, s);
    }

    private static void Cloud(PixelCanvas c, float x, float y, float s)
    {
        var w = Color.White.WithAlpha(0.92f);
        c.FillCircle(x, y, 22 * s, w);
        c.FillCircle(x + 26 * s, y + 6 * s, 18 * s, w);
        c.FillCircle(x - 26 * s, y + 8 * s, 16 * s, w);
        c.FillRoundedRect(x - 40 * s, y + 4 * s, 82 * s, 20 * s, 10 * s, w);
    }

    public static void Sunflower(PixelCanvas c, float x, float y, float s)
    {
        c.Line(x, y, x, y + 60 * s, 4 * s, LeafDark);
        Leafy(c, x, y + 35 * s, 1, 16 * s, Leaf);
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            c.FillEllipse(x + MathF.Cos(a) * 12 * s, y + MathF.Sin(a) * 12 * s, 7 * s, 7 * s, new Color(1f, 0.78f, 0.12f));
        }
        c.FillCircle(x, y, 9 * s, new Color(0.45f, 0.25f, 0.08f));
        c.FillCircle(x - 2 * s, y - 2 * s, 3 * s, new Color(0.6f, 0.38f, 0.15f));
    }
}
