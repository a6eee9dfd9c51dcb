/*
 * Checks the match-3 board's moves, reshuffle and idle hint on a booted game. A board test boots a
 * harness with a fixed seed, starts match-3, lays a quiet board, writes a known pattern over it
 * with SetGem, then acts and reads the board. SetGem, Cell and Board are static and reach the
 * running game, so the harness must be started first. Where a test needs what happens during a
 * move, it drags and polls with WaitFor instead of using SwapCells.
 */
using TestKit;
using turvil;

namespace Match3.Tests;

public class MoveTests
{
    private static GameHarness Quiet(int seed = 4)
    {
        var h = GameHarness.Boot(seed);
        h.StartMatch3();
        h.QuietBoard();
        return h;
    }

    [Fact]
    public void SwappingTwoPlantsOfOneKind_IsUndone_AndCostsNoMove()
    {
        using var h = Quiet();
        var a = GameHarness.SetGem(3, 4, 0);
        var b = GameHarness.SetGem(4, 4, 0);

        // Both cells hold kind 0, so exchanging them leaves the row as it was and completes no
        // line; the board must take the swap back without charging one of the 40 moves.
        h.SwapCells(3, 4, 4, 4);

        Assert.Equal(40, GameHarness.Board.MoveLeft);
        Assert.Same(a, GameHarness.Board.GemAt(3, 4));
        Assert.Same(b, GameHarness.Board.GemAt(4, 4));
        Assert.Equal(GameHarness.Cell(3, 4), a.Transform.Position);
    }

    [Fact]
    public void TappingTheSelectedPlantKeepsIt_AndTappingOneTwoCellsAwaySelectsThatOne()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        h.TapWorld(GameHarness.Cell(2, 2));
        h.TapWorld(GameHarness.Cell(2, 2));
        Assert.Same(b.GemAt(2, 2), b.SelectedGem);
        h.TapWorld(GameHarness.Cell(4, 2));
        Assert.Same(b.GemAt(4, 2), b.SelectedGem);
        Assert.False(b.GemAt(2, 2)!.IsSelected());
        Assert.Equal(40, b.MoveLeft);
    }

    [Fact]
    public void ASwapThatCompletesTwoLines_RunsBothMatches_TheDraggedOntoCellFirst()
    {
        using var h = Quiet();
        // Kind 0 waits left of (3, 4), kind 1 right of (4, 4); the 1 at (3, 4) and the 0 at (4, 4) change places.
        GameHarness.SetGem(1, 4, 0);
        GameHarness.SetGem(2, 4, 0);
        GameHarness.SetGem(3, 4, 1);
        GameHarness.SetGem(4, 4, 0);
        GameHarness.SetGem(5, 4, 1);
        GameHarness.SetGem(6, 4, 1);
        var zero = GameHarness.Board.GemAt(4, 4)!;
        var one = GameHarness.Board.GemAt(3, 4)!;
        var scores = new List<int>();
        GameHarness.Board.OnSubmitScore += scores.Add;

        // Row 4 from x = 1 goes from 0 0 1 0 1 1 to 0 0 0 1 1 1, so one exchange completes two
        // threes and costs one move.
        h.SwapCells(4, 4, 3, 4);

        Assert.Equal(39, GameHarness.Board.MoveLeft);
        Assert.Equal([200, 220], scores);
        Assert.Equal(1, zero.Level);
        Assert.Equal(1, one.Level);
        // Each three pops two plants and keeps the swapped one, which grows to level 1 even though
        // it stands at the end of its line: 2 + 2 = 4.
        Assert.Equal(4, GameHarness.Board.PoppedCount);
    }

    [Fact]
    public void AfterAMatch_TheColumnFallsInOrder_AndItsTwoNewPlantsWaitStackedAboveTheBoard()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        // A vertical three in column 2 at rows 3 to 5, made by dragging the 0 at (1, 5) right.
        GameHarness.SetGem(2, 3, 0);
        GameHarness.SetGem(2, 4, 0);
        var dragged = GameHarness.SetGem(1, 5, 0);
        var above = Enumerable.Range(6, 3).Select(y => b.GemAt(2, y)!).ToList();
        var waitingAt = new Dictionary<Gem, float>();
        var done = b.MovesFinished;

        h.DragWorld(GameHarness.Cell(1, 5), GameHarness.Cell(2, 5), 0.15f);
        h.WaitFor(() =>
        {
            // A new plant is noted at the height where it is first seen above y = 9; ContainsKey
            // keeps later readings of its fall from replacing that.
            for (var y = 0; y < 9; y++)
                if (b.GemAt(2, y) is { } g && g.Transform.Position.Y > 9 && !waitingAt.ContainsKey(g)) waitingAt[g] = g.Transform.Position.Y;
            return b.MovesFinished > done;
        }, "the move", 20);

        // The swapped-in plant is the match's centre: it grows and falls onto row 3; the plants above
        // it fall two rows, keeping their order.
        Assert.Same(dragged, b.GemAt(2, 3));
        Assert.Equal(1, dragged.Level);
        // Rows 3 and 4 are emptied and the dragged plant drops from 5 to 3, so the old rows 6 to 8
        // end at 4 to 6 and the new plants fill 7 and 8.
        Assert.Equal(above, Enumerable.Range(4, 3).Select(y => b.GemAt(2, y)!).ToList());
        Assert.Equal(GameHarness.Cell(2, 4), above[0].Transform.Position);
        var waiting = waitingAt.OrderBy(w => w.Key.Y).ToList();
        Assert.Equal([7, 8], waiting.Select(w => w.Key.Y));
        Assert.True(waiting[0].Value < waiting[1].Value, "the lower hole's plant waits below the upper one's");
    }

    [Fact]
    public void ABoardWhoseOnlySwapIsInTheTopRow_IsNotReshuffled()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        GameHarness.SetGem(8, 8, GameHarness.QuietKind(8, 8));
        // With 0s at x = 5, 6 and 8, exchanging (7, 8) and (8, 8) completes a three at 5 to 7, a
        // swap that a search stopping one row short would miss.
        GameHarness.SetGem(5, 8, 0);
        GameHarness.SetGem(6, 8, 0);
        GameHarness.SetGem(8, 8, 0);
        // Clone copies the grid but not the plants, so the comparison at the end catches a plant
        // that was moved or replaced.
        var before = b._gemsBoard.Clone();

        b.checkMoveAble();
        h.Step(120);

        Assert.False(b.Reshuffling);
        Assert.False(b.ControlLocked);
        Assert.Equal((Gem?[,])before, b._gemsBoard);
    }

    [Fact]
    public void ABoardWithoutMoves_IsReshuffledWithinItsColumns()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        GameHarness.SetGem(8, 8, GameHarness.QuietKind(8, 8));
        // Sets, because a reshuffle may change the order within a column but not which plants
        // belong to it.
        var columns = Enumerable.Range(0, 9).Select(x => Enumerable.Range(0, 9).Select(y => b.GemAt(x, y)!).ToHashSet()).ToList();
        var wasShuffling = false;

        b.checkMoveAble();
        // The flag must be seen on before off counts; otherwise the wait could end before the
        // reshuffle has begun.
        h.WaitFor(() => (wasShuffling |= b.Reshuffling) && !b.Reshuffling, "the reshuffle", 20);

        for (var x = 0; x < 9; x++)
        {
            Assert.True(columns[x].SetEquals(Enumerable.Range(0, 9).Select(y => b.GemAt(x, y)!)), $"column {x} changed its plants");
            for (var y = 0; y < 9; y++)
            {
                Assert.Equal(GameHarness.Cell(x, y), b.GemAt(x, y)!.Transform.Position);
                // Every exchange that made a line was undone, so no plant stands in one.
                Assert.False(b.tempCheck(x, y), $"({x},{y}) is in a line after the reshuffle");
            }
        }
        Assert.Equal(40, b.MoveLeft);
    }
}

public class HintAndSoundTests
{
    [Fact]
    public void TheHint_ShakesTheLargestReachableMatch_EveryFewSeconds_ButNotWhileAPlantIsPicked()
    {
        using var h = GameHarness.Boot(11);
        h.StartMatch3();
        h.QuietBoard();
        var b = GameHarness.Board;
        // A three waits at the bottom left, a five in row 6.
        GameHarness.SetGem(0, 0, 0);
        GameHarness.SetGem(1, 0, 0);
        GameHarness.SetGem(2, 1, 0);
        var five = new[] { (2, 6), (3, 6), (5, 6), (6, 6), (4, 7) }.Select(c => GameHarness.SetGem(c.Item1, c.Item2, 1)).ToList();

        b.IdentifyHighlightPossibleComboGems();
        Assert.True(five.ToHashSet().SetEquals(b.highlightGems!), "the hint is not the five");
        Assert.True(h.RunUntil(() => b.HintShaking, 9), "the hint never shook");

        // The running shake has to end first, or the last check would see it instead of a new one.
        h.RunUntil(() => !b.HintShaking, 2);
        h.TapWorld(GameHarness.Cell(8, 0));
        Assert.NotNull(b.SelectedGem);
        Assert.False(h.RunUntil(() => b.HintShaking, 9), "the hint shook while a plant was picked");
    }

    // The hint is an idle decoration: while the board waits it still shakes visibly, but each plant's
    // scale changes only on the shared idle beat (one redraw for all of them, a few a second, instead of
    // every frame), and every plant is back at its size when the shake is over.
    [Fact]
    public void TheHint_ShakesOnTheIdleBeat_AndComesBackToRest()
    {
        using var h = GameHarness.Boot(11);
        h.StartMatch3();
        h.QuietBoard();
        var b = GameHarness.Board;
        var five = new[] { (2, 6), (3, 6), (5, 6), (6, 6), (4, 7) }.Select(c => GameHarness.SetGem(c.Item1, c.Item2, 1)).ToList();
        b.IdentifyHighlightPossibleComboGems();
        var pictures = b.highlightGems!.Select(g => g.Picture).ToList();
        var rest = pictures.Select(p => p.LocalScale).ToList();
        Assert.True(h.RunUntil(() => b.HintShaking, 9), "the hint never shook");

        var shown = pictures.Select(p => p.LocalScale).ToList();
        double lastBeat = double.NaN;
        int changeFrames = 0;
        // The longest shake: its own delay of up to a quarter second, then half a second.
        for (var frames = 0; frames < 60; frames++)
        {
            h.Step();
            var now = pictures.Select(p => p.LocalScale).ToList();
            if (now.SequenceEqual(shown)) continue;
            var beat = Math.Floor(Engine.Time.UnscaledTime * Engine.IdleDecoration.Rate);
            Assert.NotEqual(lastBeat, beat);
            lastBeat = beat;
            changeFrames++;
            shown = now;
        }
        Assert.False(b.HintShaking, "the shake never ended");
        // At least 3 changes show a visible shake; the upper bound is the number of beats in 0.75
        // s, rounded up, plus 2.
        Assert.InRange(changeFrames, 3, (int)MathF.Ceiling(0.75f * Engine.IdleDecoration.Rate) + 2);
        Assert.Equal(rest, pictures.Select(p => p.LocalScale).ToList());
    }

    /// <summary>
    /// The count follows the number placed but is held between 2 and 5: 0 gives 2, 3 gives 3, 7
    /// gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void PlacingPlants_ClicksBetweenTwoAndFiveTimes(int placed, int clicks) =>
        Assert.Equal(clicks, AudioManager.PlaceClicks(placed));
}
