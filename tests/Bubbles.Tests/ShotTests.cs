/*
 * Plays the bubble game through GameHarness and checks aiming, popping, scoring, hot pot mode and
 * the labels on the pots. A test boots the harness, starts the game, sets up the board it needs
 * and acts through the pointer, a harness shot or a direct call on a ball or pot. It then reads
 * the board's own fields, the static ball grid or the totals sent by the static scoring event. The
 * harness is disposed at the end of a test, and board and pot objects are valid only after
 * StartBubbles.
 */
using System.Numerics;
using bs;
using Engine;
using TestKit;

namespace Bubbles.Tests;

public class ShotTests
{
    /// <summary>
    /// The event hands over the running total, not the points of one shot, so callers subtract
    /// neighbouring entries. The list keeps growing after it is returned, and it holds nothing
    /// scored before this call.
    /// </summary>
    private static List<int> RecordScores()
    {
        var scores = new List<int>();
        GameBoardBS.OnScoring += scores.Add;
        return scores;
    }

    [Fact]
    public void ABankShot_FollowsEveryBounce_WhileTheLineShowsOneBendAndAtMost1Point3BeyondIt()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LayOutBubbles("RRRRRRRRRR");
        var b = GameHarness.BubbleBoard;
        // Two bounces are the least that can show the difference between the full path and the
        // drawn line, which stops after one bend.
        var dir = GameHarness.DirectionTo(new BoardPosition(1, 2), minBounces: 2);
        h.Pointer.Press(GameHarness.AimPoint(dir));
        h.Step(3);

        // Start, two corners and landing point make at least four path points, while the drawn
        // line below has exactly three: start, first bend and a short end piece.
        Assert.True(b._linePos.Count >= 4, $"{b._linePos.Count} path points");
        var line = b._lineRenderer!.Positions;
        Assert.Equal(3, line.Count);
        Assert.True(Vector3.Distance(line[1], line[2]) <= GameBoardBS.MAX_DIST + 1e-4f);
        // Copied before the release, so that whatever the board does to its path list during the
        // flight can't change what the ball is measured against.
        var path = b._linePos.ToList();
        var ball = b._prepareBall!;
        h.Pointer.Release();
        h.Step();
        Assert.True(ball.IsFlying);
        // Without the start and the landing point, what remains are the wall corners.
        var corners = path.Skip(1).SkipLast(1).ToList();
        var passed = new bool[corners.Count];
        h.RunUntil(() =>
        {
            // The ball moves in steps and may not stop exactly on a corner, so coming within 0.25
            // counts. The |= keeps a corner marked once the ball has moved on, and depth is
            // ignored.
            for (var i = 0; i < corners.Count; i++) passed[i] |= Vector2.Distance(new(ball.Transform.Position.X, ball.Transform.Position.Y), new(corners[i].X, corners[i].Y)) < 0.25f;
            return !ball.IsFlying;
        }, 5);
        Assert.All(passed, Assert.True);
        Assert.Same(ball, GameBoardBS._BALLS[1, 2]);
    }

    [Fact]
    public void ARayStillBouncingAfterEightWalls_GivesNoShot()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        var points = new List<Vector3>();
        // The ray climbs just 0.002 for each unit it moves sideways, so it uses up its bounces on
        // the side walls before it gets high enough to land.
        var t = b.Trace(new Vector2(12.3f, 10.6f), new Vector2(1, 0.002f), points);

        Assert.True(t.GaveUp);
        Assert.Null(t.Flag);
        Assert.Equal(GameBoardBS.MAX_BOUNCES + 1, points.Count);
    }

    [Fact]
    public void ThreePoppingShots_Score30_45_60_LeaveFourThenTwo_AndAGroupWithEnoughTopBallsClearsTheLevel()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LayOutBubbles("RRBBGGYYOO");
        var b = GameHarness.BubbleBoard;
        var scores = RecordScores();
        var lefts = new List<int>();
        // Columns and rows count from 1, so a red ball at (1, 2) hangs under the leading RR and a
        // blue one at (3, 2) under BB, making a group of three each time.
        foreach (var (type, x) in new[] { (BallType.Red, 1), (BallType.Blue, 3) })
        {
            h.SetWaitingBall(type);
            var before = scores.Count;
            h.ShootAt(new BoardPosition(x, 2));
            lefts.Add(b.requireComboBall);
            Assert.Contains(GameHarness.FindAll<RequireBallsComboLeftTextBS>(), t => t._text.Text == $"{b.requireComboBall} lefts");
        }
        h.SetWaitingBall(BallType.Green);
        // Marks where the third shot's first entry will be, because completing the level may add
        // further scores behind it.
        var start = scores.Count;
        // This shot ends the level, so the test waits for the completed flag instead of a landing.
        h.ShootAlong(GameHarness.DirectionTo(new BoardPosition(5, 2)), waitForLanding: false);
        h.WaitFor(() => b.isLevelComplete, "the clearing shot");

        // Turns totals into points per event: 30, 75, 135 becomes 30, 45, 60. The first total is
        // kept as it is, which relies on the score starting at zero.
        var first = scores.Take(1).Concat(scores.Zip(scores.Skip(1), (a, c) => c - a)).ToList();
        Assert.Equal([30, 45, 60], new[] { first[0], first[1], first[start] });
        Assert.Equal([4, 2], lefts);
        Assert.True(b._laserFx!.IsPlaying());
    }

    [Fact]
    public void AGroupOfTwo_PopsNothing_AndResetsTheMultiplier()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        h.LayOutBubbles("RRRBBBGGGY");
        var b = GameHarness.BubbleBoard;
        // Starts above zero so that the reset to 0 can be seen.
        b.ballScoreMultiplier = 3;
        var score = b.Score;
        h.SetWaitingBall(BallType.Yellow);
        // The tenth letter, Y, sits at [10, 1], so the yellow ball landing below it makes a group
        // of two, one short of popping.
        h.ShootAt(new BoardPosition(10, 2));

        Assert.Equal(score, b.Score);
        Assert.Equal(0, b.ballScoreMultiplier);
        Assert.NotNull(GameBoardBS._BALLS[10, 1]);
        Assert.NotNull(GameBoardBS._BALLS[10, 2]);
    }

    [Fact]
    public void TheSixthPoppingShotInARow_TurnsHotPotOn_AndAMissTurnsItOff()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        // The dot leaves cell (3, 2) empty, right beside the two reds, for the red shot to fill.
        h.LayOutBubbles("YYYYYYYYYY", "RR.OOOOOOO");
        var b = GameHarness.BubbleBoard;
        // Stands in for five popping shots in a row, which makes the next one the sixth.
        b.ballScoreMultiplier = 5;
        h.SetWaitingBall(BallType.Red);
        h.ShootAt(new BoardPosition(3, 2));
        Assert.True(b.isHotPotModeActive);
        Assert.All(b._potScoreInfo!._values.Zip(BubbleShooterScene.PotBonuses), p => Assert.Equal((2 * p.Second).ToString(), p.First.Text));

        h.SetWaitingBall(BallType.Blue);
        // The blue ball lands under the oranges and matches nothing, so hot pot mode ends and the
        // first pot's label falls back from its doubled value to 100.
        h.ShootAt(new BoardPosition(5, 3));
        Assert.False(b.isHotPotModeActive);
        Assert.Equal("100", b._potScoreInfo._values[0].Text);
    }

    [Fact]
    public void AFallingBallTouchingAPotAndTheGroundAtOnce_IsCountedOnce()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("YYYYYYYYYY");
        var ball = GameHarness.PlaceBubble(BallType.Red, 4, 2);
        // The ground is moved up over the pots: a ball touching both must still count once.
        var ground = SceneObject.FindWithTag(Layers.Ground).Single();
        ground.Transform.Position = new Vector3(15.7f, BubbleShooterScene.PotY, 0);
        // Falling is called directly here, so the test itself first takes the ball out of the grid
        // and raises the counter. The wait below ends when the landing brings that counter back to
        // 0.
        GameBoardBS._BALLS[4, 2] = null;
        var scores = RecordScores();
        b._fallingBallsCount++;
        ball.Falling();
        h.WaitFor(() => b._fallingBallsCount == 0, "the ball to land", 15);
        var deltas = scores.Zip(scores.Skip(1), (x, y) => y - x).Prepend(scores[0]).ToList();

        // Either a pot bonus or the plain ball score counts as a landing, so a ball paid by both
        // pot and ground would give 2.
        var potOrGround = deltas.Count(d => BubbleShooterScene.PotBonuses.Contains(d) || d == BallBS.SCORE);
        Assert.Equal(1, potOrGround);
    }
}

public class PotTests
{
    [Fact]
    public void APotsLabel_ShowsWhatItsCatchesPaid_ThenGoesBackOutOfSight()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var pot = GameHarness.BubbleBoard._potList[2];
        pot.Catch();
        h.Step();
        Assert.Equal("500", pot.LabelText);
        // A second catch while the label is showing adds to it, 500 + 500, rather than replacing
        // it.
        pot.Catch();
        h.Step();
        Assert.Equal("1000", pot.LabelText);
        // Two seconds are enough for the label to shrink to zero scale and for its text to return
        // to the single bonus.
        h.RunFor(2);

        Assert.Equal(System.Numerics.Vector3.Zero, pot._label.Transform.LocalScale);
        Assert.Equal("500", pot.LabelText);
    }
}
