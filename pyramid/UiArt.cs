/*
 * Builds UI sprites from paint callbacks instead of loaded images. Each sprite property creates
 * its sprite on first read and keeps it in a static field, so later reads return the same object
 * and a change made to it shows wherever it is used. Shapes that must stretch go through Sliced,
 * which adds equal borders; the others are plain sprites for their own proportions. Painting runs
 * back to front in pixel coordinates with y growing downwards, so the order of the calls matters.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pyramid;

/// <summary>The painted pieces of the game's screens: panels, buttons, pills, icons, the emblem and the spinner.</summary>
public static class UiArt
{
    public static readonly Color Gold = CardPainters.Gold;
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color PanelTop = new(0.10f, 0.20f, 0.16f);
    public static readonly Color PanelBottom = new(0.04f, 0.11f, 0.09f);

    private static Sprite? _panel, _gold, _green, _pill, _pillGlow, _circle, _bar, _undo, _gear, _emblem, _spinner;

    /// <summary>
    /// The border must stay under half the size, or no middle is left to stretch: 96 with a border
    /// of 36 leaves 24 pixels.
    /// </summary>
    private static Sprite Sliced(string name, int size, int border, Action<PixelCanvas> paint) =>
        new(name, size, size, paint, 100f) { Border = new Vector4(border, border, border, border) };

    /// <summary>
    /// The outer corner ends at 2 + 26 = 28 pixels and the inner line's at 9 + 20 = 29, both inside
    /// the 36 pixel border, so stretching does not distort them.
    /// </summary>
    public static Sprite Panel => _panel ??= Sliced("ui-panel", 96, 36, c =>
    {
        c.FillRoundedRectGradient(2, 2, 92, 92, 26, PanelTop, PanelBottom);
        c.StrokeRoundedRect(3, 3, 90, 90, 25, 3f, Gold.WithAlpha(0.9f));
        c.StrokeRoundedRect(9, 9, 78, 78, 20, 1f, Gold.WithAlpha(0.35f));
    });

    public static Sprite GoldButton => _gold ??= Sliced("ui-button-gold", 96, 40, c =>
    {
        // Painted first and ending at y 94, while the face above ends at 88; the 6 pixels left
        // showing form the button's lower edge.
        c.FillRoundedRect(2, 6, 92, 88, 30, new Color(0.55f, 0.32f, 0.05f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(1f, 0.88f, 0.45f), new Color(0.90f, 0.58f, 0.12f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(1f, 0.97f, 0.8f, 0.8f));
    });

    public static Sprite GreenButton => _green ??= Sliced("ui-button-green", 96, 40, c =>
    {
        c.FillRoundedRect(2, 6, 92, 88, 30, new Color(0.05f, 0.25f, 0.12f));
        c.FillRoundedRectGradient(2, 2, 92, 86, 30, new Color(0.42f, 0.80f, 0.48f), new Color(0.16f, 0.52f, 0.27f));
        c.StrokeRoundedRect(3, 3, 90, 84, 29, 2f, new Color(0.85f, 1f, 0.85f, 0.7f));
    });

    public static Sprite Pill => _pill ??= Sliced("ui-pill", 64, 30, c =>
    {
        c.FillRoundedRect(1, 1, 62, 62, 31, new Color(0, 0, 0, 0.45f));
        c.StrokeRoundedRect(2, 2, 60, 60, 30, 2f, Gold.WithAlpha(0.45f));
    });

    public static Sprite PillGlow => _pillGlow ??= Sliced("ui-pill-glow", 64, 30, c =>
    {
        c.FillRoundedRectGradient(1, 1, 62, 62, 31, new Color(1f, 0.9f, 0.5f), new Color(0.95f, 0.65f, 0.15f));
        c.StrokeRoundedRect(2, 2, 60, 60, 30, 2f, Color.White);
    });

    public static Sprite Circle => _circle ??= new Sprite("ui-circle", 96, 96, c =>
    {
        c.FillCircle(48, 52, 44, new Color(0, 0, 0, 0.35f));
        // The disc spans y 4 to 92, so (y - 4) / 88 runs from 0 at its top to 1 at its bottom.
        c.FillCircle(48, 48, 44, (x, y) => Color.Lerp(new Color(1f, 0.88f, 0.45f), new Color(0.88f, 0.55f, 0.1f), (y - 4) / 88f));
        c.StrokeCircle(48, 48, 43, 2.5f, new Color(1f, 0.97f, 0.8f, 0.8f));
    }, 100f);

    /// <summary>The top and bottom bars of the table.</summary>
    public static Sprite Bar => _bar ??= Sliced("ui-bar", 64, 28, c =>
    {
        c.FillRoundedRectGradient(0, 0, 64, 64, 0, new Color(0.02f, 0.08f, 0.06f, 0.85f), new Color(0.03f, 0.12f, 0.09f, 0.65f));
    });

    /// <summary>The marked area behind the stock row (world sprite, 100 pixels per unit).</summary>
    public static Sprite Tray => _tray ??= new Sprite("stock-tray", 160, 118, c =>
    {
        c.FillRoundedRect(0, 0, 160, 118, 14, new Color(0, 0, 0, 0.2f));
        c.StrokeRoundedRect(1.5f, 1.5f, 157, 115, 13, 2f, Gold.WithAlpha(0.35f));
    }, 100f);

    private static Sprite? _tray;


    public static Sprite UndoIcon => _undo ??= new Sprite("ui-undo", 64, 64, c =>
    {
        var ink = new Color(0.35f, 0.18f, 0.02f);
        c.FillDistance((x, y) =>
        {
            var dx = x - 34; var dy = y - 36;
            // Signed distance to a ring of radius 17 and half-width 4.5: negative between 12.5 and
            // 21.5 pixels from (34, 36), and lowest at -4.5.
            var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 17) - 4.5f;
            // Keep the lower-left quarter open: the arrow comes out of it.
            var open = dx < 0 && dy > -2 ? 10f : 0f;
            // Adding 10 lifts even -4.5 to 5.5, so nothing in the open quarter counts as inside
            // the ring.
            return ring + open;
        }, 6, 10, 60, 60, (_, _) => ink);
        // The arrowhead points down and is centred on x 17, the ring's leftmost point (34 - 17).
        c.FillPolygon([new(6, 38), new(28, 38), new(17, 52)], ink);
    }, 100f);

    public static Sprite GearIcon => _gear ??= new Sprite("ui-gear", 64, 64,
        c => UiIcons.Gear(c, 32, 32, 22, 17, 8, new Color(0.35f, 0.18f, 0.02f)), 100f);

    /// <summary>The menu emblem: a small pyramid of card backs with a gold king on top.</summary>
    public static Sprite Emblem => _emblem ??= new Sprite("ui-emblem", 320, 230, c =>
    {
        var back = new Color(0.62f, 0.13f, 0.17f);
        // Rows go top to bottom because they overlap: a 78 pixel card every 44 pixels lets each
        // row cover the lower part of the one above.
        for (var row = 0; row < 4; row++)
            for (var k = 0; k <= row; k++)
            {
                // Cards are 66 apart, each row starts half a step (33) further left, and 28 is
                // half a card's width. Row 3 runs from 33 to 287, leaving 33 pixels on both sides
                // of the 320 canvas.
                var x = 160 - row * 33 + k * 66 - 28;
                var y = 12 + row * 44; // the last row (with its shadow) ends inside the 230 px canvas
                c.FillRoundedRect(x + 3, y + 4, 56, 78, 8, new Color(0, 0, 0, 0.35f));
                c.FillRoundedRect(x, y, 56, 78, 8, new Color(0.98f, 0.96f, 0.9f));
                // The single top card lies face up with a red heart, so the back is skipped.
                if (row == 0)
                {
                    CardPainter.Pip(c, Suit.Hearts, x + 28, y + 40, 17, false, CardPainters.Red);
                    continue;
                }
                c.FillRoundedRect(x + 5, y + 5, 46, 68, 5, back);
                c.StrokeRoundedRect(x + 8, y + 8, 40, 62, 4, 1.5f, Gold);
            }
    }, 100f);

    public static Sprite Spinner => _spinner ??= new Sprite("ui-spinner", 96, 96, c =>
    {
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.PI * 2;
            // Twelve dots 30 degrees apart grow from 0.15 alpha to about 0.93; the faintest sits
            // next to the strongest, which gives a still image its sense of direction.
            c.FillCircle(48 + MathF.Cos(a) * 34, 48 + MathF.Sin(a) * 34, 7, Gold.WithAlpha(0.15f + i / 12f * 0.85f));
        }
    }, 100f);
}
