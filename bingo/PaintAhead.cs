using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Bingo;

/// <summary>
/// Pictures that first show in the middle of play, several of them large or growing from nothing (the
/// countdown's words, the GO glow, the balls and their ring, the daub, the banner, the power-up items, the tutorial's pieces): a
/// picture is painted the first time it is drawn, at the size it is drawn, and again each time it is drawn
/// bigger, so each of them would cost a slow frame. Stand-ins at the largest size each is shown at, kept
/// under the opaque backdrop where they are never seen, have them painted while the game waits before its
/// countdown, one a frame (so no frame paints much); they go when the countdown's glow flashes over the board.
/// </summary>
internal static class PaintAhead
{
    /// <summary>After the game's first frame, so that frame stays quick.</summary>
    public const float AfterSeconds = 0.3f;

    /// <summary>The stand-ins, each inactive, as the first child of the game's canvas (under its backdrop).</summary>
    public static SceneObject Build(Transform root, bool tutorial)
    {
        var holder = BingoUi.Rect(root, "PaintAhead", Vector2.Zero, new Vector2(0, BingoScene.BoardY));
        holder.Transform.SetAsFirstSibling();
        foreach (var (sprite, size) in Pictures(tutorial))
            BingoUi.Image(holder.Transform, sprite.Name, sprite, size, Vector2.Zero).SceneObject.SetActive(false);
        return holder.SceneObject;
    }

    /// <summary>Shows the stand-ins one a frame, once the game's first frame is on screen.</summary>
    public static IEnumerator Reveal(SceneObject holder) => StandIns.Reveal(holder, AfterSeconds);

    private static IEnumerable<(Sprite Sprite, Vector2 Size)> Pictures(bool tutorial)
    {
        Vector2 Square(float side) => new(side, side);
        yield return (BingoPainters.FreeStar, Square(BingoScene.GlowSize * BingoScene.GlowMaxScale));
        foreach (var word in BingoPainters.CountdownWords)
        {
            var count = BingoPainters.CountdownWord(word);
            yield return (count, new Vector2(count.PixelWidth, count.PixelHeight) * BingoScene.CountOvershoot);
        }
        // The ring grows with its ball as the ball pops in.
        yield return (BingoPainters.RingTrack, Square(BingoScene.RingSize * BingoScene.BallOvershoot));
        yield return (BingoScene.CallRing, Square(BingoScene.RingSize * BingoScene.BallOvershoot));
        foreach (var ball in BingoPainters.Balls) yield return (ball, Square(BingoScene.BallSize * BingoScene.BallOvershoot));
        yield return (BingoPainters.Daub, Square(BingoScene.DaubSize * BingoScene.DaubOvershoot));
        yield return (BingoPainters.Ribbon, new Vector2(460, 150) * Anim.Overshoot);
        yield return (BingoPainters.RoundButton, Square(BingoScene.MeterSize * BingoScene.HeldOvershoot));
        foreach (var icon in new[] { BingoPainters.InstantBallsIcon, BingoPainters.MoreTimeIcon, BingoPainters.PickSquareIcon, BingoPainters.QuickPickIcon })
            yield return (icon, Square(BingoScene.HeldIconSize * BingoScene.HeldOvershoot));
        if (!tutorial) yield break;
        yield return (BingoPainters.Hand, BingoScene.HandSize * BingoScene.PointerFrameScale);
        // Framed pictures are painted at the frame's scale, whatever their size: the bubble pops up to it.
        foreach (var framed in new[] { BingoScene.TutorialHole, BingoPainters.Bubble, BingoPainters.PinkButton })
            yield return (framed, Square(BingoScene.RingSize));
        foreach (var pattern in BingoScene.Patterns) yield return (pattern, Square(BingoScene.PatternSize));
    }
}
