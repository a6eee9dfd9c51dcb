/*
 * Paints the game's pictures on a PixelCanvas and hands them out as sprites kept by name. A member
 * such as Daub or Board passes a name, a size and a paint action to Make for a fixed picture, or
 * to Sliced for one that stretches between fixed borders; both go through Get, which guards the
 * one shared cache with a lock. Small helpers for shades, stars and pills keep the pictures alike.
 * Coordinates are pixels with y growing downwards, and later fills cover earlier ones, so shadows
 * come first and highlights last. No set-up call is needed: a sprite is made when its name is
 * first asked for.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Bingo;

/// <summary>Every picture of the game, painted in code: backgrounds, the card, squares and daubs, the glossy
/// balls and their ring, the BINGO button, panels and the power-up icons. Painters are pure.</summary>
public static class BingoPainters
{
    public static readonly Color Ink = Color.FromBytes(0x3a, 0x1d, 0x5c);
    public static readonly Color GainGreen = Color.FromBytes(0x4c, 0xe0, 0x6a);
    public static readonly Color LossRed = Color.FromBytes(0xff, 0x5a, 0x5a);
    public static readonly Color Gold = Color.FromBytes(0xff, 0xc8, 0x3a);
    public static readonly Color Cream = Color.FromBytes(0xff, 0xf7, 0xe8);

    /// <summary>The column colours B, I, N, G, O.</summary>
    public static readonly Color[] ColumnColors =
    [
        Color.FromBytes(0xff, 0x4d, 0x6d),
        Color.FromBytes(0xff, 0x9f, 0x1c),
        Color.FromBytes(0x2e, 0xc4, 0x6b),
        Color.FromBytes(0x2f, 0x8c, 0xff),
        Color.FromBytes(0xa2, 0x4b, 0xf0),
    ];

    /// <summary>
    /// The name is the whole key: size, colours and paint action are not compared, so a second
    /// request under a known name returns the first sprite and drops its own factory. A picture
    /// that varies must carry what varies in its name, as "bingo-ball-3" does. Nothing here removes
    /// entries, so sprites stay for the life of the process.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();
    private static readonly object CacheLock = new();

    private static Sprite Get(string name, Func<Sprite> make)
    {
        // The factory runs inside the lock, so two threads asking for the same new name cannot
        // both build it: the second waits and then finds the first one's sprite. If the factory
        // throws, nothing is stored and the next call tries again.
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(name, out var s)) Cache[name] = s = make();
            return s;
        }
    }

    /// <summary>
    /// The paint action draws in absolute pixels, so its numbers must match w and h: RingTrack asks
    /// for 180 x 180 and centres its circle at (90, 90).
    /// </summary>
    private static Sprite Make(string name, int w, int h, Action<PixelCanvas> paint) => Get(name, () => new Sprite(name, w, h, paint, 100f));

    /// <summary>
    /// The border is the width of the edge strips that keep their size when the sprite is
    /// stretched, so it has to reach past the rounded corners. Board uses 34: its shadow starts at
    /// y = 7 with radius 26, so the curve ends at 33, and the 96 - 2 x 34 = 28 pixels in the middle
    /// are what stretches.
    /// </summary>
    private static Sprite Sliced(string name, int size, int border, Action<PixelCanvas> paint) =>
        Get(name, () => new Sprite(name, size, size, paint, 100f) { Border = new Vector4(border, border, border, border) });

    /// <summary>
    /// k is the share of brightness kept, so a smaller k is darker: a red of 1 becomes 0.7 at k =
    /// 0.7. Alpha passes through unchanged.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    /// <summary>
    /// k works the other way round from Darker: it is the share of white mixed in, so 0 leaves the
    /// colour as it is and 1 gives white.
    /// </summary>
    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White, k);

    // Backgrounds ---------------------------------------------------------------------------------------

    /// <summary>A full-screen backdrop: a vertical gradient with soft circles of light.</summary>
    public static Sprite Backdrop(string name, Color top, Color bottom, Color glow, int seed) => Make(name, 540, 960, c =>
    {
        c.FillRoundedRectGradient(0, 0, 540, 960, 0, top, bottom);
        // A given seed repeats the same scatter. The picture depends on the order of the
        // NextDouble calls, so adding or removing one moves everything drawn after it.
        var rnd = new Random(seed);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rnd.NextDouble() * 540;
            var y = (float)rnd.NextDouble() * 960;
            var r = 14 + (float)rnd.NextDouble() * 60;
            // Alpha runs from 0.05 to just under 0.13, so one circle barely shows and the light
            // builds up where several overlap.
            c.FillCircle(x, y, r, glow.WithAlpha(0.05f + (float)rnd.NextDouble() * 0.08f));
        }
        for (var i = 0; i < 40; i++)
        {
            var x = (float)rnd.NextDouble() * 540;
            var y = (float)rnd.NextDouble() * 960;
            c.FillCircle(x, y, 1.5f + (float)rnd.NextDouble() * 2.5f, Color.White.WithAlpha(0.25f + (float)rnd.NextDouble() * 0.3f));
        }
    });

    // The card ------------------------------------------------------------------------------------------

    /// <summary>The card's board: a white rounded panel (tinted by the theme) with a soft shadow.</summary>
    public static Sprite Board => Sliced("bingo-board", 96, 34, c =>
    {
        c.FillRoundedRect(3, 7, 90, 87, 26, new Color(0, 0, 0, 0.28f));
        c.FillRoundedRect(2, 2, 92, 88, 26, Color.White);
        c.StrokeRoundedRect(5, 5, 86, 82, 22, 2.5f, new Color(1, 1, 1, 0.65f));
    });

    /// <summary>A number square: white with a light bottom edge (tinted when daubed).</summary>
    public static Sprite Square => Sliced("bingo-square", 64, 20, c =>
    {
        // This darker shape ends at y = 63 and the face painted over it at 59, so a 4-pixel lip
        // shows below and the square looks raised.
        c.FillRoundedRect(1, 3, 62, 60, 14, new Color(0.55f, 0.5f, 0.7f, 0.45f));
        c.FillRoundedRectGradient(1, 1, 62, 58, 14, Color.White, new Color(0.93f, 0.92f, 0.98f));
    });

    /// <summary>
    /// The column is an index into ColumnColors, so it must be 0 to 4, and it ends the cache name
    /// so that the five headers stay apart.
    /// </summary>
    public static Sprite Header(int column) => Sliced("bingo-header-" + column, 64, 20, c =>
    {
        var col = ColumnColors[column];
        c.FillRoundedRect(1, 4, 62, 59, 14, Darker(col, 0.7f));
        c.FillRoundedRectGradient(1, 1, 62, 58, 14, Lighter(col, 0.25f), col);
        c.FillRoundedRect(6, 4, 52, 18, 9, Color.White.WithAlpha(0.22f));
    });

    /// <summary>The daub: an ink stamp with a darker rim and a few speckles, like a bingo dauber leaves.</summary>
    public static Sprite Daub => Make("bingo-daub", 80, 80, c =>
    {
        var ink = Color.FromBytes(0xff, 0x2e, 0x88);
        c.FillCircle(40, 40, 33, ink.WithAlpha(0.78f));
        c.StrokeCircle(40, 40, 31, 4, Darker(ink, 0.75f).WithAlpha(0.85f));
        c.FillCircle(30, 29, 9, Color.White.WithAlpha(0.22f));
        // The fixed seed makes the stamp come out the same whenever it is painted. Speckles lie 34
        // to 38 pixels from the centre, just outside the disc of radius 33, which roughens its
        // clean edge.
        var rnd = new Random(7);
        for (var i = 0; i < 9; i++)
        {
            var a = (float)(rnd.NextDouble() * Math.PI * 2);
            var d = 34 + (float)rnd.NextDouble() * 4;
            c.FillCircle(40 + MathF.Cos(a) * d, 40 + MathF.Sin(a) * d, 1.2f + (float)rnd.NextDouble() * 1.6f, ink.WithAlpha(0.7f));
        }
    });

    /// <summary>The countdown's words before play.</summary>
    public static readonly string[] CountdownWords = ["3", "2", "1", "GO!"];
    /// <summary>
    /// CountdownWord chooses its canvas width by the word's length, 160 pixels for a digit and 400
    /// for "GO!". A larger font or outline needs wider canvases there too, or the word may be cut
    /// off.
    /// </summary>
    public const float CountdownFontSize = 170, CountdownOutline = 10;
    /// <summary>
    /// Half of this is also the y at which the word is painted, so the text stays centred when the
    /// height changes.
    /// </summary>
    public const int CountdownHeight = 200;
    public static readonly Color CountdownOutlineColor = Color.FromBytes(0x5a, 0x14, 0x8a);

    /// <summary>A countdown word, gold and bold with a thick purple outline, as a picture just big enough
    /// for it (see <see cref="OutlinedWords"/>).</summary>
    public static Sprite CountdownWord(string word) => Get("bingo-count-" + word, () =>
        new Sprite("bingo-count-" + word, word.Length > 1 ? 400 : 160, CountdownHeight, c =>
            OutlinedWords.Paint(c, word, c.Width / 2f, CountdownHeight / 2f, CountdownFontSize, Gold, CountdownOutline, CountdownOutlineColor), 100f));

    /// <summary>The FREE square's star.</summary>
    public static Sprite FreeStar => Make("bingo-free-star", 80, 80, c => Star(c, 40, 41, 34, 15, Gold, Darker(Gold, 0.75f)));

    /// <summary>
    /// Paints the star twice, first in the rim colour and then smaller in the fill colour, so the
    /// rim is what stays uncovered. The second pass takes 4 off outer and 2 off inner, so both must
    /// be larger than that. Passing one colour twice, as PickSquareIcon does, gives a star with no
    /// visible rim.
    /// </summary>
    private static void Star(PixelCanvas c, float cx, float cy, float outer, float inner, Color fill, Color rim)
    {
        Vector2[] Points(float ro, float ri)
        {
            var pts = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Corners are 36 degrees apart and start at -90 degrees, which is straight up
                // because y grows downwards. Even corners use ro and odd ones ri: for FreeStar,
                // corner 0 of the rim is (40, 41 - 34) = (40, 7).
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? ro : ri;
                pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
            return pts;
        }
        c.FillPolygon(Points(outer, inner), rim);
        c.FillPolygon(Points(outer - 4, inner - 2), fill);
    }

    // Balls ---------------------------------------------------------------------------------------------

    /// <summary>A glossy ball of a column's colour with a white face for its letter and number.</summary>
    public static Sprite Ball(int column) => Make("bingo-ball-" + column, 150, 150, c =>
    {
        var col = ColumnColors[column];
        // The shadow sits 4 pixels below the ball and reaches y = 79 + 70 = 149, so ball and
        // shadow use up the 150-pixel canvas.
        c.FillCircle(75, 79, 70, new Color(0, 0, 0, 0.3f));
        c.FillCircleRadial(75, 75, 70, Lighter(col, 0.45f), Darker(col, 0.65f));
        c.FillCircle(75, 75, 44, new Color(0, 0, 0, 0.15f));
        c.FillCircle(75, 74, 42, Color.White);
        c.StrokeCircle(75, 74, 42, 3, Darker(col, 0.8f).WithAlpha(0.6f));
        c.FillEllipse(52, 34, 22, 12, Color.White.WithAlpha(0.45f));
    });

    /// <summary>
    /// Each call builds a new array, though the sprites in it come from the cache. Index i holds
    /// the ball of column i, in the order of ColumnColors.
    /// </summary>
    public static Sprite[] Balls => [.. Enumerable.Range(0, 5).Select(Ball)];

    public static Sprite RingTrack => Make("bingo-ring-track", 180, 180, c =>
    {
        c.StrokeCircle(90, 90, 82, 16, new Color(0, 0, 0, 0.35f));
    });

    /// <summary>Where the called ball lands, seen while the next one is on its way: a soft glassy disc with
    /// three waiting dots.</summary>
    public static Sprite NextBallSocket => Make("bingo-next-ball", 150, 150, c =>
    {
        c.FillCircleRadial(75, 75, 62, Color.White.WithAlpha(0.2f), Color.White.WithAlpha(0.06f));
        c.StrokeCircle(75, 75, 62, 3, Color.White.WithAlpha(0.35f));
        c.FillEllipse(56, 42, 18, 9, Color.White.WithAlpha(0.22f));
        for (var i = -1; i <= 1; i++) c.FillCircle(75 + i * 22, 77, 7, Color.White.WithAlpha(0.6f));
    });

    /// <summary>The tray behind the called ball and the history row.</summary>
    public static Sprite Tray => Sliced("bingo-tray", 96, 40, c =>
    {
        c.FillRoundedRect(2, 2, 92, 92, 40, new Color(0.1f, 0.02f, 0.2f, 0.38f));
        c.StrokeRoundedRect(3, 3, 90, 90, 39, 2, Color.White.WithAlpha(0.25f));
    });

    // Buttons and panels -----------------------------------------------------------------------------------

    private static Sprite Pill(string name, Color top, Color bottom, Color edge) => Sliced(name, 96, 44, c =>
    {
        // This dark shape ends at y = 94 and the face at 86, so 8 pixels show below the face and
        // give the button its thickness.
        c.FillRoundedRect(2, 8, 92, 86, 40, Darker(bottom, 0.6f));
        c.FillRoundedRectGradient(2, 2, 92, 84, 40, top, bottom);
        // The gloss ends at y = 33, inside the 44-pixel top border, so it keeps its height when
        // the button is made taller.
        c.FillRoundedRect(12, 7, 72, 26, 13, Color.White.WithAlpha(0.28f));
        c.StrokeRoundedRect(3, 3, 90, 82, 39, 2, edge);
    });

    public static Sprite BingoButton => Pill("bingo-button", Color.FromBytes(0xff, 0xd1, 0x4a), Color.FromBytes(0xff, 0x6a, 0x1a), Color.FromBytes(0xff, 0xf3, 0xc0));
    public static Sprite GreenButton => Pill("bingo-button-green", Color.FromBytes(0x7c, 0xe8, 0x6a), Color.FromBytes(0x1f, 0xa8, 0x4a), Color.FromBytes(0xd8, 0xff, 0xd0));
    public static Sprite PinkButton => Pill("bingo-button-pink", Color.FromBytes(0xff, 0x8a, 0xc8), Color.FromBytes(0xe0, 0x2a, 0x8a), Color.FromBytes(0xff, 0xd8, 0xee));
    public static Sprite Tab => Pill("bingo-tab", Color.FromBytes(0xff, 0xff, 0xff), Color.FromBytes(0xe0, 0xd8, 0xf4), Color.White);

    public static Sprite Panel => Sliced("bingo-panel", 96, 36, c =>
    {
        c.FillRoundedRect(2, 6, 92, 88, 28, new Color(0, 0, 0, 0.35f));
        c.FillRoundedRectGradient(2, 2, 92, 88, 28, Color.FromBytes(0x6a, 0x2c, 0xb8), Color.FromBytes(0x3d, 0x14, 0x78));
        c.StrokeRoundedRect(4, 4, 88, 84, 26, 3, Color.FromBytes(0xff, 0xc8, 0x3a).WithAlpha(0.9f));
    });

    public static Sprite Chip => Sliced("bingo-chip", 64, 28, c =>
    {
        c.FillRoundedRect(1, 1, 62, 62, 28, new Color(0.08f, 0.02f, 0.18f, 0.55f));
        c.StrokeRoundedRect(2, 2, 60, 60, 27, 2, Color.White.WithAlpha(0.3f));
    });

    public static Sprite Ribbon => Make("bingo-ribbon", 460, 150, c =>
    {
        var red = Color.FromBytes(0xff, 0x3d, 0x6e);
        // The two tails mirror each other, x against 460 - x. They are painted before the band,
        // which covers x = 40 to 420 and so hides their inner ends at 70 and 390.
        c.FillPolygon([new(0, 50), new(70, 50), new(70, 130), new(0, 130), new(26, 90)], Darker(red, 0.7f));
        c.FillPolygon([new(460, 50), new(390, 50), new(390, 130), new(460, 130), new(434, 90)], Darker(red, 0.7f));
        c.FillRoundedRectGradient(40, 24, 380, 96, 20, Lighter(red, 0.2f), red);
        c.StrokeRoundedRect(46, 30, 368, 84, 16, 3, Gold);
    });

    public static Sprite SliderTrack => Sliced("bingo-slider-track", 64, 30, c =>
    {
        c.FillRoundedRect(1, 1, 62, 62, 31, new Color(0, 0, 0, 0.4f));
        c.StrokeRoundedRect(2, 2, 60, 60, 30, 2, Color.White.WithAlpha(0.35f));
    });

    /// <summary>The power-up screens' time bar at the size it is shown (filled from the left as time runs).</summary>
    public static Sprite TimeBar => Make("bingo-time-bar", 416, 14, c =>
        c.FillRoundedRectGradient(0, 0, 416, 14, 7, Color.FromBytes(0xff, 0xe0, 0x6a), Color.FromBytes(0xff, 0x8a, 0x1a)));

    /// <summary>
    /// Has the colours of TimeBar, but is sliced so that its width can vary while the end strips
    /// keep their size; TimeBar is painted at its shown size instead.
    /// </summary>
    public static Sprite SliderFill => Sliced("bingo-slider-fill", 64, 30, c =>
        c.FillRoundedRectGradient(1, 1, 62, 62, 31, Color.FromBytes(0xff, 0xe0, 0x6a), Color.FromBytes(0xff, 0x8a, 0x1a)));

    public static Sprite SliderKnob => Make("bingo-slider-knob", 64, 64, c =>
    {
        c.FillCircle(32, 35, 28, new Color(0, 0, 0, 0.3f));
        c.FillCircleRadial(32, 32, 28, Color.White, Color.FromBytes(0xe0, 0xd0, 0xff));
    });

    /// <summary>A round icon button's face.</summary>
    public static Sprite RoundButton => Make("bingo-round", 96, 96, c =>
    {
        c.FillCircle(48, 52, 44, new Color(0, 0, 0, 0.3f));
        // The circle spans y = 4 to 92, so (y - 4) / 88 runs from 0 at the top to 1 at the bottom
        // and blends light pink into dark.
        c.FillCircle(48, 48, 44, (x, y) => Color.Lerp(Color.FromBytes(0xff, 0x8a, 0xc8), Color.FromBytes(0xc8, 0x1e, 0x78), (y - 4) / 88f));
        c.StrokeCircle(48, 48, 42, 3, Color.White.WithAlpha(0.8f));
    });

    public static Sprite PauseIcon => Make("bingo-pause", 64, 64, c =>
    {
        c.FillRoundedRect(16, 12, 11, 40, 4, Color.White);
        c.FillRoundedRect(37, 12, 11, 40, 4, Color.White);
    });

    // Power-ups -------------------------------------------------------------------------------------------

    /// <summary>The socket of a meter: a dark disc with a track for the filling ring.</summary>
    public static Sprite MeterSocket => Make("bingo-meter-socket", 84, 84, c =>
    {
        c.FillCircle(42, 44, 38, new Color(0, 0, 0, 0.3f));
        c.FillCircle(42, 42, 38, Color.FromBytes(0x2a, 0x0e, 0x52).WithAlpha(0.85f));
        // At MeterSize the 84-pixel socket is shown at 76, which brings this track's radius from
        // 32 to about 29, close to the radius of 30 at which the meter's ring is drawn over it.
        c.StrokeCircle(42, 42, 32, 8, Color.White.WithAlpha(0.12f));
        // A dim lightning bolt: this socket charges up into a power-up.
        c.FillPolygon([new(46, 14), new(28, 46), new(40, 46), new(35, 70), new(57, 36), new(45, 36), new(55, 14)], Gold.WithAlpha(0.45f));
    });

    public static Sprite InstantBallsIcon => Make("bingo-pu-instant", 72, 72, c =>
    {
        (float X, float Y, int Col)[] balls = [(22, 44, 0), (50, 44, 3), (36, 22, 2)];
        // Col is an index into ColumnColors. The lower two balls are 28 pixels apart and just
        // touch; the upper one is about 26 from each, so it overlaps them slightly and is listed
        // last to lie on top.
        foreach (var (x, y, col) in balls)
        {
            c.FillCircleRadial(x, y, 14, Lighter(ColumnColors[col], 0.5f), Darker(ColumnColors[col], 0.7f));
            c.FillCircle(x, y, 6.5f, Color.White);
        }
    });

    public static Sprite MoreTimeIcon => Make("bingo-pu-time", 72, 72, c =>
    {
        c.FillCircle(36, 38, 26, Color.White);
        c.StrokeCircle(36, 38, 26, 5, Color.FromBytes(0x2f, 0x8c, 0xff));
        c.Line(36, 38, 36, 22, 4, Ink);
        c.Line(36, 38, 47, 44, 4, Ink);
        c.FillRoundedRect(30, 6, 12, 8, 2, Color.FromBytes(0x2f, 0x8c, 0xff));
        // The two bars share the centre (59, 51) and form a plus sign.
        c.FillRoundedRect(50, 48, 18, 6, 2, GainGreen);
        c.FillRoundedRect(56, 42, 6, 18, 2, GainGreen);
    });

    public static Sprite PickSquareIcon => Make("bingo-pu-square", 72, 72, c =>
    {
        c.FillRoundedRect(8, 8, 56, 56, 12, Color.White);
        c.StrokeRoundedRect(8, 8, 56, 56, 12, 4, ColumnColors[4]);
        c.FillCircle(36, 36, 17, Color.FromBytes(0xff, 0x2e, 0x88).WithAlpha(0.85f));
        Star(c, 36, 37, 11, 5, Color.White, Color.White);
    });

    public static Sprite QuickPickIcon => Make("bingo-pu-quick", 72, 72, c =>
    {
        c.FillCircleRadial(32, 40, 24, Lighter(ColumnColors[1], 0.5f), Darker(ColumnColors[1], 0.7f));
        c.FillCircle(32, 40, 11, Color.White);
        // The line goes down before the star, which covers its upper part and leaves only the
        // lower end showing.
        c.Line(50, 10, 60, 30, 4, Gold);
        Star(c, 56, 16, 12, 5, Gold, Darker(Gold, 0.7f));
    });

    /// <summary>A ring of <paramref name="n"/> segments with gaps between them, the first starting at 12 o'clock
    /// and going clockwise; a radial fill cut at k / n shows exactly the first k of them.</summary>
    public static Sprite Ring(int size, float radius, float thickness, int n) => Make($"bingo-ring-{size}-{radius}-{thickness}-{n}", size, size, c =>
    {
        var cx = size / 2f;
        // The gap is a share of one segment, not a length. With n = 4 it is 0.12, so 0.44 of a
        // segment is filled on each side of its middle. Rings of more than 8 segments take a
        // larger share, because their segments are shorter and a small one would hardly show.
        var gap = n > 8 ? 0.35f : 0.12f;
        var arc = MathF.Tau / n * radius;
        c.FillDistance((x, y) =>
        {
            var dx = x - cx; var dy = y - cx;
            // Distance to the edge of the band, below zero inside it: radius 30 and thickness 9
            // put the band between 25.5 and 34.5 pixels from the centre.
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - thickness / 2;
            // Where the pixel lies around the ring, in segments from 12 o'clock.
            var u = (MathF.Atan2(dy, dx) + MathF.PI / 2) / MathF.Tau * n;
            // Atan2 jumps at 9 o'clock, so the upper left quarter comes out negative; this wraps u
            // into the range from 0 to n. With n = 4, a pixel halfway between 9 and 12 o'clock has
            // u = -0.5; Floor(-0.125) is -1, which adds 4 and gives 3.5, the middle of the last
            // segment.
            u -= MathF.Floor(u / n) * n;
            var within = u - MathF.Floor(u) - 0.5f;
            // Multiplying by arc turns a share of a segment into pixels, the unit of the other
            // distance. With radius 30 and n = 4, arc is about 47.1: a segment's border gives 0.06
            // x 47.1 = 2.8, outside, and its middle gives -20.7, inside.
            var along = (MathF.Abs(within) - (1 - gap) / 2) * arc;
            // The larger distance is below zero only where both are, so a pixel is painted when it
            // lies in the band and in a segment at once.
            return MathF.Max(ring, along);
        }, 0, 0, size, size, (_, _) => Color.White);
    });

    // Tutorial --------------------------------------------------------------------------------------

    /// <summary>A pointing hand, its finger up and to the left; the fingertip is at (14, 8).</summary>
    public static Sprite Hand => Make("bingo-hand", 96, 112, c =>
    {
        var skin = Color.FromBytes(0xff, 0xe0, 0xc4);
        var edge = Color.FromBytes(0x8a, 0x4a, 0x2a);
        Vector2[] finger = [new(8, 14), new(20, 4), new(52, 46), new(40, 58)];
        Vector2[] palm = [new(34, 48), new(64, 40), new(88, 64), new(86, 92), new(66, 108), new(40, 100), new(28, 72)];
        c.FillPolygon([.. finger.Select(p => p + new Vector2(3, 4))], new Color(0, 0, 0, 0.25f));
        c.FillPolygon([.. palm.Select(p => p + new Vector2(3, 4))], new Color(0, 0, 0, 0.25f));
        // Both edge shapes go down before either skin shape. Finishing the palm first and then the
        // finger would leave a dark line across the place where they join.
        c.FillPolygon(palm, edge);
        c.FillPolygon(finger, edge);
        // Each corner moves a tenth of the way towards a point near the palm's middle, which
        // leaves the dark edge showing around it. The finger moves by 0.18 towards (30, 31), so
        // its corner (8, 14) lands at about (12, 17).
        c.FillPolygon([.. palm.Select(p => Vector2.Lerp(p, new Vector2(60, 74), 0.1f))], skin);
        c.FillPolygon([.. finger.Select(p => Vector2.Lerp(p, new Vector2(30, 31), 0.18f))], skin);
        // Rounds the finger's blunt end, which the polygon leaves with two hard corners.
        c.FillCircle(17, 12, 6.5f, skin);
        c.Line(52, 66, 72, 56, 2, edge.WithAlpha(0.6f));
        c.Line(56, 80, 78, 70, 2, edge.WithAlpha(0.6f));
    });

    /// <summary>The tutorial's speech bubble: white with a violet edge.</summary>
    public static Sprite Bubble => Sliced("bingo-bubble", 96, 36, c =>
    {
        c.FillRoundedRect(2, 6, 92, 88, 26, new Color(0, 0, 0, 0.3f));
        c.FillRoundedRect(2, 2, 92, 88, 26, Color.White);
        c.StrokeRoundedRect(4, 4, 88, 84, 24, 3, ColumnColors[4]);
    });

    /// <summary>The hole of the tutorial's veil: the veil colour outside a rounded opening, ringed in gold.</summary>
    public static Sprite Hole(Color veil) => Sliced("bingo-hole", 64, 26, c =>
    {
        // The minus sign turns the shape inside out, so the fill covers what lies outside the
        // opening. The opening's corners end at 4 + 16 = 20, within the 26-pixel border, so they
        // keep their curve when the hole is stretched.
        c.FillDistance((x, y) => -PixelCanvas.RoundedRectDistance(x, y, 4, 4, 56, 56, 16), 0, 0, 64, 64, (_, _) => veil);
        c.StrokeRoundedRect(3, 3, 58, 58, 17, 5, Gold);
    });

    /// <summary>A small card with a pattern's squares daubed (the combinations panel).</summary>
    public static Sprite Pattern(string name, Func<int, int, bool> daubed) => Make("bingo-pattern-" + name, 100, 100, c =>
    {
        c.FillRoundedRect(0, 0, 100, 100, 12, Color.White);
        for (var col = 0; col < 5; col++)
            for (var row = 0; row < 5; row++)
            {
                // Squares of 15 pixels at steps of 17.6 leave gaps of 2.6; the last one starts at
                // 78.4 and ends at 93.4 on the 100-pixel card.
                var x = 8 + col * 17.6f; var y = 8 + row * 17.6f;
                var free = col == 2 && row == 2;
                c.FillRoundedRect(x, y, 15, 15, 4, free ? Gold : Color.FromBytes(0xee, 0xe8, 0xf8));
                // The centre is asked about like the other squares, so a pattern that returns true
                // for (2, 2) puts a daub over the gold. Columns and rows count from 0, with row 0
                // at the top.
                if (daubed(col, row)) c.FillCircle(x + 7.5f, y + 7.5f, 6.5f, Color.FromBytes(0xff, 0x2e, 0x88));
            }
    });
}
