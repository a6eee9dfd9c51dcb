/*
 * Checks that the opening level is laid out completely when play begins, for both game ids.
 * FieldSeen rebuilds the field from the ball objects in the holder, checking each against the
 * board array and its world position on the way; the test then compares that text with the level's
 * shape and with the fixed colours.
 */
using bs;
using TestKit;

namespace Bubbles.Tests;

public class FirstLevelTests
{
    private static char Letter(BallType t) => t switch
    {
        BallType.Red => 'R', BallType.Blue => 'B', BallType.Green => 'G', BallType.Yellow => 'Y', BallType.Orange => 'O', _ => '?',
    };

    /// <summary>The field as colour letters, row by row ('.' an empty cell), from what is in the holder.</summary>
    private static string FieldSeen(int rows)
    {
        var holder = GameHarness.BubbleBoard._ballsHolderT;
        var cells = new char[rows * GameBoardBS.WIDTH];
        Array.Fill(cells, '.');
        foreach (var child in holder.Children)
        {
            if (child.SceneObject.GetComponent<BallBS>() is not { } ball || !child.SceneObject.ActiveInHierarchy) continue;
            Assert.InRange(ball.Y, 1, rows);
            Assert.InRange(ball.X, 1, GameBoardBS.WIDTH);
            Assert.Same(ball, GameBoardBS._BALLS[ball.X, ball.Y]);
            var at = GameBoardBS.GetWorldPositonByBoardPosition(ball.X, ball.Y, GameBoardBS.RowFlag(ball.Y));
            Assert.Equal(at.X, child.Position.X, 3);
            Assert.Equal(at.Y, child.Position.Y, 3);
            // Board coordinates start at 1, the array at 0: with ten columns, the ball at X 3, Y 2
            // goes to index 12. The cell must still be '.', so two balls claiming one cell fail
            // here.
            var i = (ball.Y - 1) * GameBoardBS.WIDTH + ball.X - 1;
            Assert.Equal('.', cells[i]);
            cells[i] = Letter(ball.Type);
        }
        return string.Join("/", Enumerable.Range(0, rows).Select(r => new string(cells, r * GameBoardBS.WIDTH, GameBoardBS.WIDTH)));
    }

    [Theory]
    [InlineData("bubbleshooter")]
    [InlineData("bubblemurkle2")]
    public void WhenPlayBegins_TheFirstLevelIsWholeInItsCells_WithTheSeedsColours(string id)
    {
        using var h = GameHarness.BootBubbles();
        h.OpenBubbles(id);
        h.RunFor(0.5f);
        h.TapButton("ContinueButton");
        h.WaitFor(() => GameBoardBS.State == GameState.Playing, "play to begin", 20);

        var text = Levels.Clean(Levels.All[1]);
        var rows = text.Length / GameBoardBS.WIDTH;
        var seen = FieldSeen(rows);
        var shape = string.Join("/", Enumerable.Range(0, rows).Select(r => text.Substring(r * GameBoardBS.WIDTH, GameBoardBS.WIDTH)));
        // Reduces letters to '1' and '.' to '0' but keeps '/', so "OY./" becomes "110/" and a
        // missing ball shows up separately from a wrong colour.
        Assert.Equal(shape, string.Concat(seen.Select(c => c is '.' or '/' ? c == '/' ? '/' : '0' : '1')));
        Assert.Equal(Expected, seen);
    }

    // The first level for seed 1, as laid out when its balls were all made in the frame the camera arrived.
    private const string Expected = "OYGBROOGGY/RBBYGGGBBY/YBYGORYROY/BYRYOGGROR/.RYYGOOBO./.BRBYBBBY./..ORBRRY../...YOBB...";
}
