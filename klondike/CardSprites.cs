using System.Numerics;
using Engine;
using Engine.Rendering;

namespace solitaire;

/// <summary>
/// The table's sprites: card faces and the back (painted by the shared card painter in Klondike's
/// palette), the empty-pile slots, the felt and the tutorial highlights. Each sprite is painted once and
/// shared; painters are pure functions of suit, value and size.
/// </summary>
public static class CardSprites
{
    public const int PixelWidth = 140;
    public const int PixelHeight = 200;
    /// <summary>200 pixels per unit makes a card 0.7 x 1.0 world units.</summary>
    public const float PixelsPerUnit = 200f;

    private static readonly Sprite[][] FaceSprites = new Sprite[4][];
    private static Sprite? _back;
    private static Sprite? _felt;
    private static readonly Dictionary<string, Sprite> Slots = new();

    /// <summary>Klondike's card colours (the shared painter's defaults are this game's).</summary>
    public static readonly CardPalette Palette = new();

    /// <summary>The 13 faces of a suit (hearts 0, spades 1, diamonds 2, clubs 3), indexed by value.</summary>
    public static IReadOnlyList<Sprite> Faces(int suit)
    {
        if (FaceSprites[suit] is { } made) return made;
        var list = new Sprite[13];
        for (var v = 0; v < 13; v++)
        {
            var value = v;
            list[v] = new Sprite($"card-{suit}-{v}", PixelWidth, PixelHeight, c => CardPainter.Face(c, new CardId((Suit)suit, value + 1), PixelWidth, PixelHeight, Palette), PixelsPerUnit);
        }
        return FaceSprites[suit] = list;
    }

    public static Sprite Back => _back ??= new Sprite("card-back", PixelWidth, PixelHeight, c => CardPainter.Back(c, PixelWidth, PixelHeight, Palette), PixelsPerUnit);

    /// <summary>The soft shadow under a card in the hand: it lifts off the table.</summary>
    public static Sprite LiftShadow => _liftShadow ??= new Sprite("card-lift-shadow", PixelWidth + 2 * LiftBlur, PixelHeight + 2 * LiftBlur,
        c => CardPainter.LiftedShadow(c, PixelWidth + 2 * LiftBlur, PixelHeight + 2 * LiftBlur, LiftBlur), PixelsPerUnit);
    private const int LiftBlur = 15;
    private static Sprite? _liftShadow;

    /// <summary>An empty-pile outline: a faint suit for a foundation, a "K" for a tableau, a turn-back arrow for the stock.</summary>
    public static Sprite Slot(string kind, int suit = 0) => SlotSprite($"slot-{kind}-{suit}", c =>
    {
        var line = new Color(1, 1, 1, 0.35f);
        c.FillRoundedRect(2, 2, PixelWidth - 4, PixelHeight - 4, 12, new Color(0, 0, 0, 0.16f));
        c.StrokeRoundedRect(2, 2, PixelWidth - 4, PixelHeight - 4, 12, 3, line);
        var faint = new Color(1, 1, 1, 0.22f);
        switch (kind)
        {
            case "foundation": CardPainter.Pip(c, (Suit)suit, 70, 96, 30, false, faint); c.DrawText("A", 70, 160, 30, faint, TextAlign.Center, true); break;
            case "tableau": c.DrawText("K", 70, 100, 54, faint, TextAlign.Center, true); break;
            case "stock":
                c.StrokeCircle(70, 100, 28, 7, faint);
                c.FillTriangle(new Vector2(88, 58), new Vector2(112, 84), new Vector2(84, 90), faint);
                break;
        }
    });

    private static Sprite SlotSprite(string name, Action<PixelCanvas> paint)
    {
        if (!Slots.TryGetValue(name, out var s)) Slots[name] = s = new Sprite(name, PixelWidth, PixelHeight, paint, PixelsPerUnit);
        return s;
    }

    /// <summary>A glowing gold outline around a card-sized target (the tutorial's highlights).</summary>
    public static Sprite Highlight => SlotSprite("highlight", c =>
    {
        c.FillDistance((x, y) =>
        {
            var d = PixelCanvas.RoundedRectDistance(x, y, 10, 10, PixelWidth - 20, PixelHeight - 20, 10);
            return MathF.Abs(d) - 7;
        }, 0, 0, PixelWidth, PixelHeight, (x, y) =>
        {
            var d = MathF.Abs(PixelCanvas.RoundedRectDistance(x, y, 10, 10, PixelWidth - 20, PixelHeight - 20, 10));
            return new Color(1f, 0.86f, 0.3f, Math.Clamp(1 - d / 7f, 0, 1));
        });
    });

    /// <summary>The felt: a green cloth lit from the middle, with a fine weave. The cloth is designed as a
    /// 320 x 320 square at <see cref="FeltPixelsPerUnit"/>, bigger than any view of the table; the sprite is
    /// the part of it the portrait view can show (the view is 2 x <see cref="Layout.TableHalfWidth"/> wide and
    /// at most 16/9 of that high), with a few pixels to spare on each side, so its texture holds no cloth the
    /// player never sees. Cut on whole cloth pixels around the same centre, so each texel is the one the
    /// square would have had.</summary>
    public static Sprite Felt => _felt ??= new Sprite("felt", FeltWidth, FeltHeight, c =>
    {
        var centre = new Color(0.13f, 0.52f, 0.29f);
        var rim = new Color(0.035f, 0.25f, 0.13f);
        const float left = (FeltCloth - FeltWidth) / 2, top = (FeltCloth - FeltHeight) / 2;
        c.FillRoundedRect(0, 0, FeltWidth, FeltHeight, 0, (px, py) =>
        {
            float x = px + left, y = py + top;
            var dx = (x - 160) / 160f; var dy = (y - 150) / 190f;
            var t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            var col = Color.Lerp(centre, rim, t * t);
            var weave = (MathF.Sin(x * 2.1f) * MathF.Sin(y * 2.1f)) * 0.012f + Noise(x, y) * 0.02f;
            return new Color(col.R + weave, col.G + weave, col.B + weave);
        });
    }, FeltPixelsPerUnit);

    public const float FeltPixelsPerUnit = 26.6f;
    /// <summary>The side of the whole cloth square, in its pixels.</summary>
    private const int FeltCloth = 320;
    /// <summary>The visible cut: 2 x 2.82 units (150 cloth pixels) wide, 16/9 of that (267) high, plus a margin.</summary>
    public const int FeltWidth = 156, FeltHeight = 272;

    private static float Noise(float x, float y)
    {
        var n = (int)(x * 7.1f) * 374761393 + (int)(y * 7.1f) * 668265263;
        n = (n ^ (n >> 13)) * 1274126177;
        return ((n ^ (n >> 16)) & 0xFFFF) / 65535f - 0.5f;
    }
}
