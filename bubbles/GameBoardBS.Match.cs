/*
 * Resolves a shot once its ball has a cell in _BALLS. CollectBalls gathers the group and takes one
 * of three paths: pop it, clear the level, or count a miss. The first two go on as routines that
 * empty cells one by one and then call checkFreeBalls to drop what lost its hold on row 1. That
 * order matters: the check reads the emptied cells, and the scroll after a normal pop looks for
 * the lowest row still occupied.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace bs;

/// <summary>Matching: the landed ball's same-coloured group, popping and scoring, loose balls falling.</summary>
public sealed partial class GameBoardBS
{
    public const int REQUIRED_BALLS = 2;
    public const int LEVEL_REQUIREMENT = 6;
    private const float PopInterval = 0.05f;
    private const float LaserStopDelay = 1.5f;
    /// <summary>
    /// Compared with a strict greater-than, so the effect starts at eight balls.
    /// </summary>
    private const int BigGroup = 7;

    public int ballScoreMultiplier;
    public int _comboCount;
    public int requireComboBall = REQUIRED_BALLS;
    public int _fallingBallsCount;
    public bool isLevelComplete;
    public Vector3 shootBallLastPos;

    /// <summary>The same-coloured group of a ball, found depth first from it.</summary>
    public List<BallBS> CollectGroup(BallBS ball)
    {
        var group = new List<BallBS> { ball };
        collectBalls(group, ball);
        return group;
    }

    /// <summary>
    /// The list doubles as the visited set, matched by Id, which is what ends the recursion. The
    /// starting ball must already be in it, or a neighbour would add it again.
    /// </summary>
    public void collectBalls(List<BallBS> list, BallBS ball)
    {
        foreach (var p in ball.AroundBallsPos)
        {
            if (GetBall(p) is not { } other || other.Type != ball.Type || list.Any(b => b.Id == other.Id)) continue;
            list.Add(other);
            collectBalls(list, other);
        }
    }

    /// <summary>
    /// Row 1 balls in a group of three or more count against requireComboBall, which carries over
    /// between shots. Starting from 2, a group with one such ball leaves 1, and the next group with
    /// one clears the level; a group holding two clears it at once.
    /// </summary>
    public void CollectBalls(BallBS ball)
    {
        var group = CollectGroup(ball);
        var j = group.Count(b => b.Y == 1);
        var n = group.Count;
        if (n >= 3 && j < requireComboBall)
        {
            _comboCount++;
            if (j > 0)
            {
                requireComboBall -= j;
                RequireBallsComboLeftTextBS.Spawn(requireComboBall);
            }
            // The multiplier is read before it is raised: four balls at multiplier 0 earn 4 *
            // SCORE, and the next group earns one MULTIPLIER_SCORE more per ball.
            Score += n * (ballScoreMultiplier * BallBS.MULTIPLIER_SCORE + BallBS.SCORE);
            ballScoreMultiplier++;
            CheckHotPotMode();
            if (n > BigGroup) ShowBigGroupEffect(ball.Transform.Position);
            StartRoutine(destroyBallsRoutine(group));
            // The count already includes this pop, so yellow comes up on the third, sixth and
            // ninth pop without a miss, and only while no yellow spider is counted.
            var yellow = _comboCount % 3 == 0 && countSpiderByType(SpiderType.Yellow) == 0;
            randomActiveSpider(yellow ? SpiderType.Yellow : SpiderType.Blue, shootBallLastPos.X, shootBallLastPos.Y);
        }
        else if (n >= 3)
        {
            _laserFx?.Play();
            ShowBigGroupEffect(ball.Transform.Position);
            Score += n * (ballScoreMultiplier * BallBS.MULTIPLIER_SCORE + BallBS.SCORE);
            ballScoreMultiplier++;
            CheckHotPotMode();
            isLevelComplete = true;
            ResetHighlightBalls();
            ResetHighlightSwapIndicator();
            StartRoutine(destroyBallsByCombo());
        }
        else
        {
            _comboCount = 0;
            // Control comes back only when the scroll tween completes, so the field is at rest
            // before the next shot.
            refreshAllBallsPosition(() =>
            {
                _lockControl = false;
                randomDeactiveSpider();
                randomDeactiveSpider();
            });
            ballScoreMultiplier = 0;
            CheckHotPotMode();
        }
    }

    public IEnumerator destroyBallsRoutine(List<BallBS> group)
    {
        shootBallLastPos = group[0].Transform.Position;
        foreach (var b in group)
        {
            destroyBall(b);
            yield return Wait.Seconds(PopInterval);
        }
        checkFreeBalls();
        var scrolled = false;
        refreshAllBallsPosition(() => scrolled = true);
        yield return Wait.Until(() => scrolled);
        // Other states, such as GameOver, leave the lock untouched, so a game that ended during
        // the pops is not handed back to the player.
        if (_state == GameState.Playing || _state == GameState.Loading) _lockControl = false;
    }

    public IEnumerator destroyBallsByCombo()
    {
        for (var x = 0; x <= 11; x++)
        {
            if (!HasBall(x, 1)) continue;
            destroyBall(x, 1);
            yield return Wait.Seconds(PopInterval);
        }
        // Row 1 has just been emptied, so no ball can be marked as connected and the rest of the
        // field falls.
        checkFreeBalls();
        yield return Wait.Seconds(LaserStopDelay);
        _laserFx?.Stop();
        // With nothing left falling no landing ball would ever move the game on: do it here.
        if (_fallingBallsCount == 0) AdvanceAfterClear();
    }

    public void destroyBall(BallBS ball) => destroyBall(ball.X, ball.Y);

    /// <summary>
    /// An empty or out-of-field cell is ignored, so a ball already removed between two timed pops
    /// does no harm. The cell is cleared before SelfDestroy, so lookups no longer find the ball.
    /// </summary>
    public void destroyBall(int x, int y)
    {
        if (!HasBall(x, y)) return;
        var b = _BALLS[x, y]!;
        _BALLS[x, y] = null;
        b.SelfDestroy();
    }

    public void checkFreeBalls()
    {
        foreach (var b in FieldBalls()) b.IsConnected = false;
        for (var x = 0; x < 12; x++) if (_BALLS[x, 1] is { } top) top.IsConnected = true;
        // Marks spread from row 1 in a single sweep by rising row and column. A ball touching a
        // marked one also marks its neighbours at once, including those in cells the sweep has
        // already passed.
        for (var y = 0; y < HEIGHT; y++)
            for (var x = 0; x < 12; x++)
            {
                if (_BALLS[x, y] is not { } b) continue;
                if (!b.AroundBallsPos.Any(p => GetBall(p) is { IsConnected: true })) continue;
                b.IsConnected = true;
                foreach (var p in b.AroundBallsPos) if (GetBall(p) is { } nb) nb.IsConnected = true;
            }
        var any = false;
        // Removal waits for a second sweep because emptying cells during the first would cut links
        // that later balls are judged by.
        for (var y = 0; y < HEIGHT; y++)
            for (var x = 0; x < 12; x++)
            {
                if (_BALLS[x, y] is not { IsConnected: false } b) continue;
                _BALLS[x, y] = null;
                _fallingBallsCount++;
                b.Falling();
                any = true;
            }
        if (any) potScoreInfoAnimationOpen();
    }
}
