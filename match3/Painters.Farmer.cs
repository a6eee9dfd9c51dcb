/*
 * Draws the farmer in six poses and the small pictures for effects, the ripe meter, badges and the
 * sleep mark, all from simple shapes on a pixel canvas. Sprites are obtained through Cached, which
 * builds one on the first request for a name and returns that same object afterwards, so the name
 * must identify everything that changes the picture. Coordinates are canvas pixels with y growing
 * downwards. Later shapes cover earlier ones, so the order of the drawing calls is the layering.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace turvil;

/// <summary>The farmer's poses and the effect, meter and badge pictures.</summary>
public static partial class Painters
{
    // Farmer ----------------------------------------------------------------------------------------

    public enum FarmerPose { Stand, WalkA, WalkB, Attack, Hit, Lying }

    /// <summary>
    /// The pose is part of the cache name, so each pose keeps its own sprite. The pivot is 0.04 of
    /// the height, 0.04 * 96 = 3.84 pixels above the bottom edge, about where the boots end (84 + 8
    /// = 92), so placing the sprite places the feet.
    /// </summary>
    public static Sprite Farmer(FarmerPose pose) =>
        Cached("farmer-" + pose, 80, 96, c => PaintFarmer(c, pose), PPU, new Vector2(0.5f, 0.04f));

    /// <summary>The farmer in overalls and a straw hat, holding his laser; feet at the sprite's bottom.</summary>
    public static void PaintFarmer(PixelCanvas c, FarmerPose pose)
    {
        var skin = new Color(0.98f, 0.78f, 0.62f);
        var shirt = new Color(0.85f, 0.22f, 0.20f);
        var overall = new Color(0.22f, 0.40f, 0.78f);
        var boot = new Color(0.30f, 0.18f, 0.10f);
        var hat = new Color(0.95f, 0.80f, 0.40f);
        // Lying shares only the colours with the upright poses and returns early, so the lean,
        // step and arm code below never has to handle it.
        if (pose == FarmerPose.Lying)
        {
            // On his back, hat fallen off beside him.
            c.FillEllipse(40, 88, 36, 6, Color.Black.WithAlpha(0.25f));
            c.FillRoundedRect(12, 70, 44, 16, 7, overall);
            c.FillRoundedRect(50, 73, 18, 10, 4, boot);
            c.FillCircle(12, 74, 10, skin);
            c.Line(6, 72, 10, 70, 1.5f, Color.Black);
            c.Line(6, 70, 10, 72, 1.5f, Color.Black);
            c.Line(13, 72, 17, 70, 1.5f, Color.Black);
            c.Line(13, 70, 17, 72, 1.5f, Color.Black);
            c.FillEllipse(66, 60, 12, 4, hat);
            c.FillEllipse(66, 56, 7, 5, hat);
            return;
        }
        // Lean moves the torso, head and lowered arms right while the legs and shadow stay put, so
        // a hit tips him over planted feet.
        var lean = pose == FarmerPose.Hit ? 5f : 0f;
        // The legs move by opposite amounts from x 29 and 42: WalkA brings them together at 33 and
        // 38, WalkB spreads them to 25 and 46.
        var step = pose switch { FarmerPose.WalkA => 4f, FarmerPose.WalkB => -4f, _ => 0f };
        c.FillEllipse(40, 92, 22, 4, Color.Black.WithAlpha(0.25f));
        // Legs and boots.
        c.FillRoundedRect(29 + step, 66, 9, 22, 3, overall);
        c.FillRoundedRect(42 - step, 66, 9, 22, 3, overall);
        c.FillRoundedRect(26 + step, 84, 14, 8, 3, boot);
        c.FillRoundedRect(40 - step, 84, 14, 8, 3, boot);
        // Body: shirt and overalls with straps.
        c.FillRoundedRect(24 + lean, 36, 32, 34, 9, shirt);
        c.FillRoundedRect(27 + lean, 48, 26, 24, 5, overall);
        c.Line(30 + lean, 37, 31 + lean, 49, 3, overall);
        c.Line(50 + lean, 37, 49 + lean, 49, 3, overall);
        c.FillCircle(31 + lean, 50, 1.8f, Gold);
        c.FillCircle(49 + lean, 50, 1.8f, Gold);
        // Head, beard and hat.
        c.FillCircle(40 + lean, 26, 11, skin);
        c.FillEllipse(40 + lean, 32, 9, 5, new Color(0.55f, 0.35f, 0.20f));
        c.FillCircle(36 + lean, 24, 1.4f, Color.Black);
        c.FillCircle(44 + lean, 24, 1.4f, Color.Black);
        c.FillCircle(40 + lean, 28, 2.2f, new Color(0.95f, 0.55f, 0.45f));
        c.FillEllipse(40 + lean, 17, 20, 4.5f, hat);
        c.FillRoundedRect(31 + lean, 6, 18, 12, 5, hat);
        c.FillRect(31 + lean, 13, 18, 3, shirt);
        if (pose == FarmerPose.Hit)
        {
            Sparkle(c, 20, 8, 3, Gold);
            Sparkle(c, 60, 6, 3, Gold);
            c.Line(33, 22, 38, 26, 1.5f, Color.Black);
            c.Line(33, 26, 38, 22, 1.5f, Color.Black);
        }
        // Arms and the laser: raised and pointing down at the board when attacking.
        if (pose == FarmerPose.Attack)
        {
            // These arms use fixed positions because lean is 0 in this pose. The glow comes after
            // the muzzle, so it overlaps its tip.
            c.Line(52, 42, 60, 58, 6, shirt);
            c.FillRoundedRect(54, 56, 12, 22, 3, new Color(0.35f, 0.35f, 0.40f));
            c.FillRoundedRect(56, 74, 8, 6, 2, new Color(0.3f, 1f, 0.9f));
            c.FillCircle(60, 82, 5, new Color(0.5f, 1f, 0.95f, 0.7f));
            c.Line(28, 42, 20, 56, 6, shirt);
            c.FillCircle(20, 57, 3.5f, skin);
        }
        else
        {
            c.Line(28 + lean, 42, 22 + lean, 60, 6, shirt);
            c.Line(52 + lean, 42, 58 + lean, 60, 6, shirt);
            c.FillCircle(22 + lean, 61, 3.5f, skin);
            c.FillCircle(58 + lean, 61, 3.5f, skin);
            c.FillRoundedRect(55 + lean, 58, 8, 16, 2, new Color(0.35f, 0.35f, 0.40f));
        }
    }

    // Effects ---------------------------------------------------------------------------------------

    public static Sprite Soft => Cached("soft-dot", 32, 32, c => c.FillCircle(16, 16, 15, (x, y) =>
    {
        // Distance from the centre as a share of the radius. Alpha falls as 1 - d * d, so 7.5
        // pixels out it is still 0.75; Max stops it going negative beyond the radius.
        var d = MathF.Sqrt((x - 16) * (x - 16) + (y - 16) * (y - 16)) / 15f;
        return Color.White.WithAlpha(MathF.Max(0, 1 - d * d));
    }));

    public static Sprite Spark => Cached("spark", 24, 24, c => Sparkle(c, 12, 12, 5.5f, Color.White));

    /// <summary>
    /// The blend towards orange is 0 at the bottom centre, about 0.47 at the tip (28 / 60) and
    /// largest at the side corners, which leaves the hot core low in the flame.
    /// </summary>
    public static Sprite Flame => Cached("flame", 24, 32, c =>
        c.FillPolygon([new(12, 2), new(19, 14), new(21, 22), new(12, 30), new(3, 22), new(5, 14)], (x, y) =>
            Color.Lerp(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.35f, 0.05f, 0.8f), MathF.Abs(x - 12) / 9f + (30 - y) / 60f)));

    public static Sprite TileFlash => Cached("tile-flash", 46, 46, c => c.FillRoundedRect(1, 1, 44, 44, 8, Color.White));

    public static Sprite Bullet => Cached("bullet", 22, 22, c =>
    {
        c.FillCircle(11, 11, 10, Color.White.WithAlpha(0.35f));
        c.FillCircle(11, 11, 6.5f, Color.White);
    });

    public static Sprite Selection => Cached("selection", 54, 54, c =>
    {
        c.StrokeRoundedRect(2, 2, 50, 50, 10, 3, Color.White);
        c.StrokeRoundedRect(5, 5, 44, 44, 8, 1.5f, Gold);
    });

    /// <summary>The ripe meter's frame and its bar (the bar is scaled along x).</summary>
    public static Sprite MeterFrame => Cached("meter-frame", 236, 34, c =>
    {
        c.FillRoundedRect(1, 1, 234, 32, 16, new Color(0.18f, 0.10f, 0.05f, 0.85f));
        c.StrokeRoundedRect(1.5f, 1.5f, 233, 31, 15.5f, 2.5f, Gold);
    });

    /// <summary>
    /// The pivot sits on the left edge, so scaling along x keeps that end fixed and the bar grows
    /// to the right.
    /// </summary>
    public static Sprite MeterBar => Cached("meter-bar", 200, 20, c =>
        c.FillRoundedRect(0, 0, 200, 20, 6, (_, y) => Color.Lerp(new Color(1f, 0.85f, 0.3f), new Color(0.95f, 0.35f, 0.1f), y / 20f)), PPU, new Vector2(0, 0.5f));

    /// <summary>
    /// Only the name goes into the cache key. A later call with the same name but another fill or
    /// width gets the first badge back, so give each variant its own name.
    /// </summary>
    public static Sprite Badge(string name, Color fill, int width = 150) => Cached("badge-" + name, width, 44, c =>
    {
        c.FillRoundedRect(2, 5, width - 4, 38, 19, Color.Black.WithAlpha(0.3f));
        c.FillRoundedRect(2, 2, width - 4, 38, 19, (_, y) => Color.Lerp(Light(fill, 0.3f), fill, y / 40f));
        c.StrokeRoundedRect(3, 3, width - 6, 36, 18, 2, Color.White.WithAlpha(0.8f));
    });

    public static Sprite Sleep => Cached("sleep-z", 30, 30, c =>
    {
        c.DrawText("z", 8, 20, 14, Color.White, TextAlign.Center, true);
        c.DrawText("Z", 20, 10, 18, Color.White, TextAlign.Center, true);
    });
}
