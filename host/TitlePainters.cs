/*
 * Draws the idle screen's two pictures, backdrop and logo, in pixel coordinates with y growing
 * downwards. StartScene wraps Backdrop and Logo as sprite painters, once per look, and passes the
 * palette that gives each look its colours. Both methods work from back to front, so the order of
 * their calls decides what covers what. The private helpers turn cards, fade glows and give
 * directions; apart from the canvas they change nothing, since the only stored values here are
 * constants and read-only palettes. StartScene also takes its camera colour, its waiting dots'
 * colour and its sprite scale from here.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>Painters of the idle screen: the backdrop and the logo, in a full and a free-version look.</summary>
public static class TitlePainters
{
    /// <summary>
    /// Most positions in Backdrop are literal pixels for a 540 x 960 canvas, so changing these
    /// sizes alone would stretch the gradient but leave glows, cards and sparkles where they are.
    /// </summary>
    public const int BackdropWidth = 540;
    public const int BackdropHeight = 960;
    public const float PixelsPerUnit = 96f; // 960 px = the idle camera's 10 units of height
    public const string Title = "MINI GAMES";
    /// <summary>What the collection is, as it stands: how many games, and that each keeps your best.</summary>
    public static string Subtitle => CountWord(GameList.All.Count) + (GameList.All.Count == 1 ? " quick game, your best kept" : " quick games, your best in each");

    /// <summary>
    /// Words cover 1 to 9 only; zero and anything from 10 up come out as digits, so 12 games read
    /// "12 quick games".
    /// </summary>
    private static string CountWord(int n) => n switch
    {
        1 => "one", 2 => "two", 3 => "three", 4 => "four", 5 => "five", 6 => "six", 7 => "seven", 8 => "eight", 9 => "nine",
        _ => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>Colours of one look of the idle screen.</summary>
    public readonly record struct Palette(Color Top, Color Bottom, Color Glow, Color Accent, Color Accent2, Color TitleColor);

    /// <summary>
    /// The Glow colour carries its own alpha as a fourth byte: 0x55 is 85 of 255, about a third.
    /// Backdrop scales that alpha further, so raising it here brightens all three glows together.
    /// </summary>
    public static readonly Palette Full = new(
        Color.FromBytes(0x1a, 0x1c, 0x4e), Color.FromBytes(0x4a, 0x1f, 0x6b),
        Color.FromBytes(0x8b, 0x5c, 0xf6, 0x55), Color.FromBytes(0xff, 0xc8, 0x3d), Color.FromBytes(0xff, 0x5e, 0x8a),
        Color.FromBytes(0xff, 0xf6, 0xe0));

    public static readonly Palette Free = new(
        Color.FromBytes(0x0b, 0x3a, 0x4a), Color.FromBytes(0x0e, 0x6b, 0x5c),
        Color.FromBytes(0x3d, 0xe0, 0xb0, 0x4a), Color.FromBytes(0xff, 0xd2, 0x4a), Color.FromBytes(0x4a, 0xc8, 0xff),
        Color.FromBytes(0xf0, 0xff, 0xf8));

    /// <summary>The full-screen backdrop: a deep gradient, soft glows, and faint game pieces drifting about.</summary>
    public static void Backdrop(PixelCanvas c, Palette p)
    {
        // A constant distance of -1 counts as inside everywhere, so the whole rectangle is filled
        // and only the colour callback varies, from Top at y = 0 towards Bottom at y = 960.
        c.FillDistance((_, _) => -1, 0, 0, BackdropWidth, BackdropHeight,
            (_, y) => Color.Lerp(p.Top, p.Bottom, y / BackdropHeight));
        Glow(c, 90, 170, 260, p.Glow);
        Glow(c, 470, 520, 300, p.Glow.WithAlpha(p.Glow.A * 0.8f));
        Glow(c, 160, 860, 280, p.Glow.WithAlpha(p.Glow.A * 0.7f));

        // Diagonal light rays behind the logo.
        var centre = new Vector2(270, 200);
        // Twelve rays start 30 degrees apart (pi/6) and are 10 degrees wide (pi/18), which leaves
        // gaps of 20 degrees. Each side is 700 px long, so the one pointing straight down ends at
        // y = 900.
        for (var i = 0; i < 12; i++)
        {
            var a0 = i * MathF.PI / 6f;
            var a1 = a0 + MathF.PI / 18f;
            c.FillPolygon([centre, centre + Dir(a0) * 700, centre + Dir(a1) * 700], Color.White.WithAlpha(0.035f));
        }

        // Faint pieces of the six games.
        var faint = Color.White.WithAlpha(0.07f);
        FaintCard(c, 40, 420, -14, faint);
        FaintCard(c, 455, 300, 18, faint);
        FaintCard(c, 430, 820, -8, faint);
        c.FillCircle(70, 700, 26, faint);
        c.FillCircle(500, 640, 18, faint);
        c.FillCircle(485, 95, 14, faint);
        c.StrokeCircle(110, 560, 30, 5, faint);
        c.StrokeCircle(60, 905, 20, 4, faint);
        Sparkle(c, 40, 250, 9, p.Accent.WithAlpha(0.55f));
        Sparkle(c, 445, 420, 8, p.Accent2.WithAlpha(0.5f));
        Sparkle(c, 470, 180, 6, Color.White.WithAlpha(0.6f));
        Sparkle(c, 60, 120, 7, Color.White.WithAlpha(0.5f));
        Sparkle(c, 18, 932, 6, p.Accent.WithAlpha(0.4f));

        // A floor band so the lower half does not feel empty without a launcher.
        c.FillDistance((_, _) => -1, 0, 780, BackdropWidth, BackdropHeight,
            (_, y) => Color.Black.WithAlpha(Math.Clamp((y - 780) / 180f, 0, 1) * 0.25f));
    }

    /// <summary>The logo: a fan of cards with a ball and a star in front, the title and a subtitle.</summary>
    public const int LogoWidth = 500;
    public const int LogoHeight = 300;

    /// <summary>
    /// The free flag only adds the ribbon; the colours come from the palette, so a caller must pass
    /// a matching pair, as StartScene does. Horizontal positions hang on the middle of LogoWidth,
    /// while vertical ones are literal pixels.
    /// </summary>
    public static void Logo(PixelCanvas c, Palette p, bool free)
    {
        var cx = LogoWidth / 2f;
        // The card fan.
        Card(c, cx - 62, 24, -16, Color.FromBytes(0xf7, 0xf3, 0xea), '\u2663', Color.FromBytes(0x22, 0x22, 0x33));
        Card(c, cx + 2, 16, 14, Color.FromBytes(0xf7, 0xf3, 0xea), '\u2666', Color.FromBytes(0xd6, 0x2a, 0x3c));
        // The upright middle card comes last so that it overlaps both tilted ones.
        Card(c, cx - 30, 8, 0, Color.White, '\u2665', Color.FromBytes(0xe0, 0x2e, 0x48));
        // A glossy ball and a bubble at the sides of the fan.
        c.FillCircle(cx - 98, 120, 31, Color.Black.WithAlpha(0.25f));
        c.FillCircleRadial(cx - 100, 116, 30, Color.FromBytes(0xff, 0xe0, 0x7a), p.Accent);
        c.FillCircle(cx - 100, 116, 15, Color.White.WithAlpha(0.92f));
        c.DrawText("7", cx - 100, 117, 20, Color.FromBytes(0x55, 0x33, 0x10), TextAlign.Center, true);
        c.FillCircleRadial(cx + 102, 112, 26, Color.Lerp(p.Accent2, Color.White, 0.6f), p.Accent2);
        c.FillCircle(cx + 94, 103, 7, Color.White.WithAlpha(0.7f));
        Sparkle(c, cx + 70, 32, 12, p.Accent);

        // Title with a drop shadow and a warm outline.
        var ty = 196f;
        c.DrawText(Title, cx + 3, ty + 5, 62, Color.Black.WithAlpha(0.35f), TextAlign.Center, true);
        // Eight copies of the title, 3 px out at every 45 degrees, merge into an outline. They
        // must come before the fill in TitleColor, which covers their inner parts.
        for (var i = 0; i < 8; i++)
        {
            var d = Dir(i * MathF.PI / 4) * 3f;
            c.DrawText(Title, cx + d.X, ty + d.Y, 62, Color.Lerp(p.Accent2, Color.Black, 0.35f), TextAlign.Center, true);
        }
        c.DrawText(Title, cx, ty, 62, p.TitleColor, TextAlign.Center, true);
        c.DrawText(Subtitle, cx, ty + 52, 22, p.TitleColor.WithAlpha(0.8f), TextAlign.Center);

        if (free)
        {
            // A ribbon across the top right of the fan.
            c.FillRoundedRect(cx + 50, 150 - 18, 110, 34, 17, Color.Black.WithAlpha(0.25f));
            // The radius of 17 is half the height of 34, giving fully round ends. The ribbon spans
            // x from cx + 48 to cx + 158 and y from 128 to 162, so its label is centred at (cx +
            // 103, 145).
            c.FillRoundedRect(cx + 48, 146 - 18, 110, 34, 17, p.Accent);
            c.DrawText("FREE", cx + 103, 145, 22, Color.FromBytes(0x3a, 0x26, 0x00), TextAlign.Center, true);
        }
    }

    /// <summary>
    /// Here x and y are the top left corner before turning. The card turns about a point 40 px
    /// below its lower edge, and a positive angle leans it to the right: at 14 degrees its centre,
    /// 85 px above the pivot, moves about 21 px sideways.
    /// </summary>
    private static void Card(PixelCanvas c, float x, float y, float degrees, Color face, char suit, Color ink)
    {
        const float w = 64, h = 90;
        var rad = degrees * MathF.PI / 180f;
        var pivot = new Vector2(x + w / 2, y + h + 40);
        Vector2 R(Vector2 v)
        {
            var d = v - pivot;
            return pivot + new Vector2(d.X * MathF.Cos(rad) - d.Y * MathF.Sin(rad), d.X * MathF.Sin(rad) + d.Y * MathF.Cos(rad));
        }
        // A rotated rounded card as a signed distance in its own frame.
        var cos = MathF.Cos(-rad); var sin = MathF.Sin(-rad);
        // Turns the pixel back by the opposite angle and measures it against the upright
        // rectangle, which gives the distance to the turned card.
        float Local(float px, float py, float grow)
        {
            var d = new Vector2(px, py) - pivot;
            var lx = pivot.X + d.X * cos - d.Y * sin;
            var ly = pivot.Y + d.X * sin + d.Y * cos;
            return PixelCanvas.RoundedRectDistance(lx, ly, x - grow, y - grow, w + 2 * grow, h + 2 * grow, 8 + grow);
        }
        // The box around the four turned corners limits the area to paint. Its margin must leave
        // room for the shadow, which reaches 2 px right and 4 px down.
        var b0 = R(new Vector2(x, y)); var b1 = R(new Vector2(x + w, y)); var b2 = R(new Vector2(x, y + h)); var b3 = R(new Vector2(x + w, y + h));
        var minX = MathF.Min(MathF.Min(b0.X, b1.X), MathF.Min(b2.X, b3.X)) - 6;
        var maxX = MathF.Max(MathF.Max(b0.X, b1.X), MathF.Max(b2.X, b3.X)) + 6;
        var minY = MathF.Min(MathF.Min(b0.Y, b1.Y), MathF.Min(b2.Y, b3.Y)) - 6;
        var maxY = MathF.Max(MathF.Max(b0.Y, b1.Y), MathF.Max(b2.Y, b3.Y)) + 8;
        c.FillDistance((px, py) => Local(px - 2, py - 4, 0), minX, minY, maxX, maxY, (_, _) => Color.Black.WithAlpha(0.3f));
        c.FillDistance((px, py) => Local(px, py, 0), minX, minY, maxX, maxY, (_, _) => face);
        // The value is negative only where the distance lies between -2 and 0, which leaves a 2 px
        // border just inside the card's edge.
        c.FillDistance((px, py) => MathF.Abs(Local(px, py, 0) + 1) - 1, minX, minY, maxX, maxY, (_, _) => Color.FromBytes(0xc9, 0xbf, 0xa8));
        // Only the position is turned with the card; DrawText gets no angle, so the suit signs
        // stay upright.
        var centre = R(new Vector2(x + w / 2, y + h / 2));
        c.DrawText(suit.ToString(), centre.X, centre.Y, 40, ink, TextAlign.Center);
        var corner = R(new Vector2(x + 12, y + 14));
        c.DrawText(suit.ToString(), corner.X, corner.Y, 15, ink, TextAlign.Center);
    }

    private static void Glow(PixelCanvas c, float x, float y, float r, Color col) =>
        c.FillCircle(x, y, r, (px, py) =>
        {
            // Alpha falls with the square of the remaining distance: full in the centre, a quarter
            // at half the radius, zero at the rim, so no hard edge shows.
            var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y)) / r;
            return col.WithAlpha(col.A * (1 - d) * (1 - d));
        });

    /// <summary>
    /// Unlike Card, x and y are the centre here, and the card turns about it. Only a 4 px outline
    /// is drawn. The half diagonal of 60 x 84 is about 52 px, so the box of 60 px each way holds it
    /// at any angle.
    /// </summary>
    private static void FaintCard(PixelCanvas c, float x, float y, float degrees, Color col)
    {
        var rad = degrees * MathF.PI / 180f;
        var cos = MathF.Cos(-rad); var sin = MathF.Sin(-rad);
        c.FillDistance((px, py) =>
        {
            var dx = px - x; var dy = py - y;
            var lx = dx * cos - dy * sin; var ly = dx * sin + dy * cos;
            return MathF.Abs(PixelCanvas.RoundedRectDistance(lx, ly, -30, -42, 60, 84, 8) + 2) - 2;
        }, x - 60, y - 60, x + 60, y + 60, (_, _) => col);
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(PixelCanvas c, float x, float y, float r, Color col)
    {
        // Tips at 2r alternate with waist points at 0.35r on the diagonals, so the full span is
        // four times r: 48 px for r = 12.
        c.FillPolygon([new(x, y - r * 2), new(x + r * 0.35f, y - r * 0.35f), new(x + r * 2, y), new(x + r * 0.35f, y + r * 0.35f),
            new(x, y + r * 2), new(x - r * 0.35f, y + r * 0.35f), new(x - r * 2, y), new(x - r * 0.35f, y - r * 0.35f)], col);
    }

    /// <summary>
    /// Angle 0 points right and, with y growing downwards, larger angles turn clockwise; pi/2
    /// points down.
    /// </summary>
    private static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));
}
