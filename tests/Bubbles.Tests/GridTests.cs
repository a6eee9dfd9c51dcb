/*
 * Checks the geometry of the bubble field and how much the screen changes while nobody plays.
 * GridTests loads level text and compares occupied cells, height, scroll and ball positions, then
 * covers the pair of waiting balls. StillScreenTests steps frame by frame and watches a version
 * counter of visible changes, allowing for little more than clock ticks and short animations.
 * Board coordinates start at 1, X across and Y down from the top.
 */
using System.Numerics;
using bs;
using TestKit;

namespace Bubbles.Tests;

public class GridTests
{
    [Fact]
    public void ALevelWithWindowsLineEnds_GivesTheSameFieldAsOneWithoutBreaks()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var rows = new[] { "1111111111", "0111111110", "0011001100", "0000110000" };
        // Reads the occupied cells of the current board as '1' and '0', so it must be called
        // before the next load replaces that board.
        string Field()
        {
            var s = "";
            for (var y = 1; y <= rows.Length; y++)
                for (var x = 1; x <= 10; x++) s += GameBoardBS.HasBall(x, y) ? '1' : '0';
            return s;
        }
        h.LoadBubbleLevel(string.Join("\r\n", rows) + "\r\n");
        // HEIGHT is compared along with the cells because line breaks taken for cells would
        // lengthen the text from 40 to 48 characters and shift or add rows.
        var windows = (Field(), GameBoardBS.HEIGHT);
        h.LoadBubbleLevel(string.Concat(rows));

        Assert.Equal(windows, (Field(), GameBoardBS.HEIGHT));
        Assert.Equal(string.Concat(rows), windows.Item1);
        Assert.Equal(rows.Length + 4, GameBoardBS.HEIGHT);
    }

    /// <summary>
    /// Rows are 0.725 * 0.89 = 0.64525 apart. Twelve rows stay put; twenty are eight too many, so
    /// the holder rises 8 * 0.64525 = 5.162.
    /// </summary>
    [Theory]
    [InlineData(12, 0f)]
    [InlineData(20, 8 * 0.725f * 0.89f)]
    public void LoadingALevel_ScrollsUpOnlyPastTwelveRows(int rows, float rise)
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var holder = GameHarness.BubbleBoard._ballsHolderT;
        h.LoadBubbleLevel(string.Concat(Enumerable.Repeat("1111111111", rows)));
        // Allows 0.29 s for the eight-row scroll plus 0.1 s of slack; the twelve-row case waits
        // equally long to show that it stays still.
        h.RunFor(8 * 0.725f * 0.05f + 0.1f);

        Assert.Equal(BubbleShooterScene.HolderY + rise, holder.Position.Y, 3);
    }

    [Fact]
    public void EveryOtherRow_IsDrawnHalfACellToTheRight()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LoadBubbleLevel(string.Concat(Enumerable.Repeat("1111111111", 3)));

        for (var x = 1; x <= 10; x++)
        {
            var row1 = GameBoardBS._BALLS[x, 1]!.Transform.Position;
            var row2 = GameBoardBS._BALLS[x, 2]!.Transform.Position;
            var row3 = GameBoardBS._BALLS[x, 3]!.Transform.Position;
            Assert.Equal(0.375f, row2.X - row1.X, 4);
            Assert.Equal(row1.X, row3.X, 4);
            Assert.Equal(0.725f * 0.89f, row1.Y - row2.Y, 4);
        }
    }

    [Fact]
    public void TappingTheWaitingBallsTwice_RestoresTheirOrder()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        var (current, next) = (b._prepareBall, b._prepareBall_2);

        h.TapButton("SwapBall", 12);
        Assert.Equal((next, current), (b._prepareBall, b._prepareBall_2));
        Assert.Equal(BubbleShooterScene.ShootPoint, b._prepareBall!.Transform.Position);
        h.TapButton("SwapBallActive", 12);

        Assert.Equal((current, next), (b._prepareBall, b._prepareBall_2));
        Assert.Equal(BubbleShooterScene.NextPoint, b._prepareBall_2!.Transform.Position);
    }

    [Fact]
    public void TheWaitingBalls_AreIndependentPicksOfEveryColour_EvenOnesNotOnTheField()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LayOutBubbles("RRRRRRRRRR");
        var seen = new HashSet<BallType>();
        var b = GameHarness.BubbleBoard;
        // With five equally likely colours, the chance that 60 draws miss one is about 5 * 0.8^60,
        // or 8 in a million; picks limited to the field would yield red alone.
        for (var i = 0; i < 60; i++)
        {
            b.prepareShootBall(b._shootPointT_2);
            seen.Add(b._prepareBall_2!.Type);
        }
        Assert.Equal(5, seen.Count);
    }
}

public class StillScreenTests
{
    /// <summary>
    /// Counts frames, not changes: several version bumps within one step add one.
    /// </summary>
    private static int ChangedFrames(GameHarness h, int frames)
    {
        var changed = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = Engine.VisualChanges.Version;
            h.Step();
            if (Engine.VisualChanges.Version != before) changed++;
        }
        return changed;
    }

    [Fact]
    public void AFieldWaitingForTheShot_DoesNotChangeWhatIsSeenEveryFrame()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.RunFor(2);
        var changed = ChangedFrames(h, 60);
        // Sixty frames are one second of play, so a clock tick and a few stray changes fit under
        // ten, while an animation running every frame does not.
        Assert.True(changed < 10, $"{changed} of 60 idle frames changed the screen");
    }

    [Fact]
    public void OnceTheCameraIsOnTheField_TheLogoOutOfSightRests()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var logo = GameHarness.Find<CameraControlBS>()!._logo;
        var at = logo.Position;
        h.RunFor(3);
        Assert.Equal(at, logo.Position);
    }

    /// <summary>A new player who waits: the tutorial's hand glides out to its target on the idle beat and
    /// rests there with the aim line until it hides; the rest changes nothing but the clock.</summary>
    [Fact]
    public void TheTutorialWaitingForTheFirstShot_GlidesOnTheBeatThenRests()
    {
        using var h = GameHarness.BootBubbles(tutorial: true);
        h.StartBubbles();
        var board = GameHarness.Find<GameBoardBS>()!;
        var hand = board._handIndicator!;
        // Its second showing: the opening's own motion is over by then.
        h.WaitFor(() => hand.ActiveSelf, "the tutorial's hand");
        h.WaitFor(() => !hand.ActiveSelf, "the hand's pause", 10);
        h.WaitFor(() => hand.ActiveSelf, "the tutorial's hand again", 10);
        var home = hand.Transform.Position.X;
        var target = board._handIndicatorTargetPos.X;
        var moves = 0;
        var at = hand.Transform.Position;
        var changed = 0;
        var frames = 0;
        var still = 0;
        // Ends when the hand hides or after 240 frames, four seconds. Each movement resets still,
        // so at the end it holds the length of the final rest, not the sum of the pauses between
        // steps.
        while (hand.ActiveSelf && frames < 240)
        {
            changed += ChangedFrames(h, 1);
            frames++;
            if (hand.Transform.Position == at || !hand.ActiveSelf) still++;
            else { moves++; at = hand.Transform.Position; still = 0; }
        }
        Assert.False(hand.ActiveSelf, "the hand is still shown after 4 s");
        Assert.True(moves >= 3, $"the hand moved only {moves} times in its {frames} frames");
        Assert.True(still >= 120, $"the hand rested only {still} frames before it hid");
        // The last position may miss the target by under 5% of the way: from 0 to 2, by less than
        // 0.1.
        Assert.True(MathF.Abs(at.X - target) < MathF.Abs(home - target) * 0.05f, $"the hand rested at {at.X}, not at its target {target}");
        Assert.False(board.SwapHintShown, "the tutorial's swap sign stays after the hand");
        // One glide of half a second on the beat, a clock tick a second, the showing and the hiding.
        var allowed = 0.5f * Engine.IdleDecoration.Rate + 1 + frames / 60f + 1 + 2;
        // For 180 frames the bound is half the idle rate plus 1 + 3 + 1 + 2 = 7 frames.
        Assert.True(changed <= allowed, $"{changed} of {frames} frames changed the screen (at most {allowed})");
    }

    /// <summary>Hot-pot mode while the player only looks: the flames flicker and the pots bob with the
    /// clock's ticks, and nothing else changes what is seen; a miss puts the flames out.</summary>
    [Fact]
    public void HotPotModeWaitingForTheShot_FlickersWithTheClockOnly()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LayOutBubbles("YYYYYYYYYY", "RR.OOOOOOO");
        var b = GameHarness.BubbleBoard;
        // Set ahead, so that one popping shot, the red that completes the pair in row 2, is enough
        // to enter hot-pot mode.
        b.ballScoreMultiplier = 5;
        h.SetWaitingBall(BallType.Red);
        h.ShootAt(new BoardPosition(3, 2));
        Assert.True(b.isHotPotModeActive);
        var flames = b._hotPotFlames!;
        Assert.True(flames.SceneObject.ActiveInHierarchy, "the flames are lit");
        // Falling balls and the locked control must be over first, or their motion would count as
        // changed frames below.
        h.WaitFor(() => b.FallingBallsCount == 0 && !b._lockControl, "the shot to settle", 10);
        h.RunFor(1.5f);

        var clock = HudCanvasBS.hud!;
        var renderer = flames.SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var looks = new HashSet<Engine.Rendering.Sprite>();
        var pots = new HashSet<float>();
        var changed = 0;
        var ticks = 0;
        for (var i = 0; i < 240; i++)
        {
            var second = clock._timeLeft;
            changed += ChangedFrames(h, 1);
            // A tick is a change of _timeLeft across one frame. Four ticks in the 240 frames allow
            // five changed ones, so flames and pots must move in the same frames as the clock.
            if (clock._timeLeft != second) ticks++;
            looks.Add(renderer.Sprite!);
            pots.Add(b._pots!.LocalPosition.Y);
        }
        Assert.True(looks.Count >= 3, $"the flames showed {looks.Count} pictures in 4 s");
        Assert.Equal(2, pots.Count);
        Assert.True(changed <= ticks + 1, $"{changed} of 240 frames changed the screen, the clock ticked {ticks} times");

        h.SetWaitingBall(BallType.Blue);
        // Cell (5, 3) touches only orange balls in row 2, so blue pops nothing and counts as the
        // miss.
        h.ShootAt(new BoardPosition(5, 3));
        Assert.False(flames.SceneObject.ActiveInHierarchy);
    }
}
