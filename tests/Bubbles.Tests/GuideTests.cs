/*
 * Checks the help shown to a waiting player and the bonus spiders that falling balls hit.
 * GuideTests lays out a tiny field, sets the waiting balls by colour and lets the hint interval
 * pass, then looks at the highlighted group, the swap sign or the tutorial's hand. SpiderTests
 * activates spiders directly or through popping shots, and places single balls above them to
 * measure an impact. _activatedSpiders holds indices into _spiders, the latest last.
 */
using System.Numerics;
using bs;
using Engine;
using TestKit;

namespace Bubbles.Tests;

public class GuideTests
{
    /// <summary>
    /// Nothing is the one case in which the hint must appear; each other value switches on one
    /// condition that must hold it back.
    /// </summary>
    public enum Quiet { Nothing, Falling, HotPot, Tutorial }

    [Theory]
    [InlineData(Quiet.Nothing)]
    [InlineData(Quiet.Falling)]
    [InlineData(Quiet.HotPot)]
    [InlineData(Quiet.Tutorial)]
    public void TheComboHint_ShowsOnlyWhilePlayIsIdle(Quiet quiet)
    {
        using var h = GameHarness.BootBubbles(tutorial: quiet == Quiet.Tutorial);
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("BB........");
        h.SetWaitingBall(BallType.Blue);
        // Only the counter is raised, with no ball behind it to land, so the board still looks
        // busy when the interval ends.
        if (quiet == Quiet.Falling) b._fallingBallsCount = 1;
        if (quiet == Quiet.HotPot) b.isHotPotModeActive = true;
        h.RunFor(GameBoardBS.HINT_INTERVAL + 0.2f);

        if (quiet == Quiet.Nothing)
        {
            Assert.Equal([GameBoardBS._BALLS[1, 1], GameBoardBS._BALLS[2, 1]], b.highlightBalls!.OrderBy(x => x.X));
            Assert.True(GameBoardBS._BALLS[1, 1]!._highlight!.ActiveSelf);
        }
        else Assert.Null(b.highlightBalls);
    }

    [Fact]
    public void AColourWithNoGroupToMake_GivesTheSwapHintWhenTheNextBallHasOne_AndASwapClearsIt()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("BB........");
        h.SetWaitingBall(BallType.Red);
        // Red finds no partner in the field, while blue would make three with the pair; only a
        // swap helps, so the sign shows without a highlighted group.
        h.SetWaitingBall(BallType.Blue, next: true);
        h.RunFor(GameBoardBS.HINT_INTERVAL + 0.2f);

        Assert.Null(b.highlightBalls);
        Assert.True(b.SwapHintShown);
        h.TapButton("SwapBall");
        Assert.False(b.SwapHintShown);
    }

    [Fact]
    public void TheTutorialHand_ShowsUntilTheFirstPress_WhichMarksTheTutorialPlayed()
    {
        using var h = GameHarness.BootBubbles(tutorial: true);
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        Assert.True(b._handIndicator!.ActiveSelf);
        Assert.True(b._lineRenderer!.Positions.Count >= 2, "the aim line follows the hand");
        h.PressScreen(GameHarness.AimPoint(new Vector2(0, 1)));
        Assert.False(b._handIndicator.ActiveSelf);
        Assert.Equal(Constants.PP_TRUE, Prefs.GetInt(Constants.BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID));
        h.ReleaseScreen();
        // While the tutorial is unplayed the hand hides and comes back, so ten quiet seconds are
        // needed to show that the press ended it for good.
        h.RunFor(10);
        Assert.False(b._handIndicator.ActiveSelf);
    }
}

public class SpiderTests
{
    [Fact]
    public void WhenEverySpiderIsOut_APoppingShotTurnsABlueOneYellow_AndWithNoBlueAYellowOneGreen()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        b.randomActiveSpider(SpiderType.Blue, 15, 12);
        b.randomActiveSpider(SpiderType.Blue, 15, 12);
        Assert.Equal(4, b._activatedSpiders.Count);
        var types = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            b.randomActiveSpider(SpiderType.Blue, 15, 12);
            types.Add(string.Concat(b._spiders.Select(s => s.Type.ToString()[0])));
        }
        // One letter per spider, in array order: blues turn yellow first, and the first yellow
        // turns green only once no blue is left.
        Assert.Equal(["YBBB", "YYBB", "YYYB", "YYYY", "GYYY"], types);
    }

    [Fact]
    public void EachPoppingShot_BringsOneMoreSpiderOut_YellowOnTheThirdInARow()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        // Puts away the two spiders a new game starts with, so that the three shots bring out the
        // first, second and third.
        b.randomDeactiveSpider();
        b.randomDeactiveSpider();
        h.WaitFor(() => b._spiders.All(s => s.Transform.Position.Y == GameBoardBS.PARKED_Y), "the spiders parked", 5);
        // The gaps at 3, 6 and 9 each complete a pair of one colour, and the yellow row above
        // keeps the remaining pairs hanging.
        h.LayOutBubbles("YYYYYYYYYY", "RR.BB.GG..");
        var came = new List<SpiderType>();
        foreach (var (type, x) in new[] { (BallType.Red, 3), (BallType.Blue, 6), (BallType.Green, 9) })
        {
            h.SetWaitingBall(type);
            h.ShootAt(new BoardPosition(x, 2));
            came.Add(b._spiders[b._activatedSpiders[^1]].Type);
        }
        Assert.Equal([SpiderType.Blue, SpiderType.Blue, SpiderType.Yellow], came);
    }

    /// <summary>
    /// Takes a ball off the board array, counts it as falling, then stops it 1.2 above the spider
    /// so the hit does not depend on its flight. Record turns running totals into gains, 100 to 120
    /// giving 20, and leaves out those made once the ball is 0.5 or more below the spider.
    /// </summary>
    private static (List<int> SpiderPoints, BallBS Ball) DropOnto(GameHarness h, BonusSpiderBS spider)
    {
        var b = GameHarness.BubbleBoard;
        var ball = GameHarness.PlaceBubble(BallType.Red, 5, 3);
        GameBoardBS._BALLS[5, 3] = null;
        b._fallingBallsCount++;
        ball.Falling();
        h.Step(3);
        ball._rigidbody2D!.Velocity = Vector2.Zero;
        ball.Transform.Position = spider.Transform.Position + new Vector3(0, 1.2f, 0);
        var points = new List<int>();
        var last = b.Score;
        void Record(int s)
        {
            if (ball.Transform.Position.Y > spider.Transform.Position.Y - 0.5f) points.Add(s - last);
            last = s;
        }
        GameBoardBS.OnScoring += Record;
        h.Step(30);
        // OnScoring is static, so a handler left attached would outlive this drop and record later
        // scores too.
        GameBoardBS.OnScoring -= Record;
        return (points, ball);
    }

    [Fact]
    public void TheFirstImpactEverPaysDouble_AndImpactsMoreThanTwoSecondsApartStartANewSeries()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("YYYYYYYYYY");
        var spider = b._spiders[b._activatedSpiders[0]];
        h.WaitFor(() => spider.Transform.Position.Y == spider._activeY, "the spider in place");

        var (first, _) = DropOnto(h, spider);
        Assert.Equal(2 * BonusSpiderBS.SCORE, first[0]);
        // Its score shows above its head, never over its face.
        var text = spider._bonusScoreTextFxGO;
        Assert.True(text is { IsDestroyed: false } && text.Transform.Position.Y > spider.Transform.Position.Y + 0.5f, "the score text sits above the spider");
        // Waits past the cooldown, so the second drop opens a new series, yet pays single: the
        // doubling belongs to the first impact alone.
        h.RunFor(BonusSpiderBS.CIC_COOLDOWN + 1.5f);
        var (later, _) = DropOnto(h, spider);
        Assert.Equal(BonusSpiderBS.SCORE, later[0]);
    }

    [Fact]
    public void AFallingBallTouchingAGreenSpider_AddsOneMoreFallingBall()
    {
        using var h = GameHarness.BootBubbles();
        h.StartBubbles();
        var b = GameHarness.BubbleBoard;
        h.LayOutBubbles("YYYYYYYYYY");
        var spider = b._spiders[b._activatedSpiders[0]];
        h.WaitFor(() => spider.Transform.Position.Y == spider._activeY, "the spider in place");
        spider.SetGreen();
        var falling = new List<int>();
        var ball = GameHarness.PlaceBubble(BallType.Red, 5, 3);
        GameBoardBS._BALLS[5, 3] = null;
        b._fallingBallsCount++;
        ball.Falling();
        h.Step(3);
        ball._rigidbody2D!.Velocity = Vector2.Zero;
        ball.Transform.Position = spider.Transform.Position + new Vector3(0, 1.2f, 0);
        // Samples the counter until the spider is blue again and no ball falls. Repeats are
        // dropped later, so 1, 1, 2, 2, 3 reads as 1, 2.
        h.RunUntil(() => { falling.Add(b.FallingBallsCount); return spider.Type == SpiderType.Blue && b.FallingBallsCount == 0; }, 15);

        // Each touch while green copies the ball once (the copies may touch it again).
        Assert.Equal([1, 2], falling.Distinct().Take(2));
        Assert.Equal(SpiderType.Blue, spider.Type);
    }
}
