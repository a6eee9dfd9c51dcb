/*
 * Plays seeded games through a booted GameHarness and checks what a tap on a square leads to: the
 * judgement word, the score counters, the patterns found and the end of the game. A test gets a
 * square worth tapping either from GameWithCallOnCard, which waits for a real call, or from
 * Arrange, which fills squares directly and registers the last number as drawn. The tap then runs
 * the game's own logic, and the results are read from the Instance singletons, so a game must be
 * booted and started before any of them is used.
 */
using System.Numerics;
using Bingo;
using TestKit;

namespace Bingo.Tests;

public class DaubAndPatternTests
{
    /// <summary>Boots a one-card game and runs until the first called ball is on the card's unmarked squares.</summary>
    private static (GameHarness H, UIBall Ball, UISlot Square) GameWithCallOnCard(int seed = 11)
    {
        // The harness is handed to the caller, who must dispose it; the tests do so with "using
        // var _ = h".
        var h = GameHarness.Boot(seed: seed);
        h.StartBingo(Mode.OneCard);
        for (var i = 0; i < 40; i++)
        {
            var ball = h.WaitForCall();
            // The pattern fails for a null slot as well as for a marked one, so a call that the
            // card lacks or has already daubed is passed over. The method returns right after the
            // matching call, so callers can time their taps from it.
            if (GameHarness.Bingo.CurrentCard.GetSlot(ball.rowV, ball.numberV) is { marked: false } s) return (h, ball, s);
        }
        throw new InvalidOperationException("No call landed on the card");
    }

    [Fact]
    public void CurrentBall_DaubedAtOnce_IsAmazingWithNearlyTheFullBonus()
    {
        var (h, ball, square) = GameWithCallOnCard();
        using var _ = h;
        // The wait is short so that the tap comes while the ring is nearly full: the bonus below
        // may have lost at most 5 of its 100 points.
        h.RunFor(0.3f);
        h.TapSquare(square);
        var score = ScoreMananger.Instance!;
        Assert.True(square.marked);
        Assert.Equal(UIManager.Amazing, UIManager.Instance!.word.Content);
        Assert.Equal(UIManager.AmazingColor, UIManager.Instance.word.Color);
        Assert.InRange(score.bonusSpeedInGame, 95, 100);
        Assert.Equal(score.RightDaubIncrese + score.bonusSpeedInGame, score.CurrentScore);
        // One right daub, one that earned a speed bonus, none wrong.
        Assert.Equal((1, 1, 0), (score.rightTimes, score.daubsSpeed, score.wrongTimes));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 3)]
    [InlineData(0, 4)]
    public void JudgementWord_PopsBesideTheDaubedSquare_ClearOfTheColumnLetters_AndInsideTheView(int column, int row)
    {
        using var h = GameHarness.Boot(seed: 21);
        h.StartBingo(Mode.OneCard);
        h.WaitForCall();
        var square = GameHarness.SquareAt(column, row);
        // A called number would make the tap a right daub, so the neighbouring row is taken
        // instead: (4, 3) becomes (4, 2), and (0, 0) becomes (0, 1). No case uses column 2, so the
        // swap cannot land on FREE.
        if (RandomDraw.Instance!.WasCalled(square.letter, square.number)) square = GameHarness.SquareAt(column, row == 0 ? 1 : row - 1);
        h.TapSquare(square);
        var word = UIManager.Instance!.word;
        Assert.Equal(UIManager.WrongDaub, word.Content);
        static Vector2 At(UISlot s) => s.SceneObject.GetComponent<Engine.UI.RectTransform>()!.CanvasCenter;
        var at = word.RectTransform.CanvasCenter;
        // Y grows upwards on the canvas, so the word's top is its centre plus this half height.
        var halfHeight = word.FontSize / 2;
        // An estimate, not a measurement: 0.6 of the font size per character, halved. Ten
        // characters at size 40 give 120 to either side of the centre.
        var halfWidth = word.Content.Length * word.FontSize * 0.3f;
        // The letters' band ends where the top row's squares begin.
        Assert.True(at.Y + halfHeight <= At(GameHarness.SquareAt(column, 0)).Y + BingoScene.SquareHeight / 2);
        Assert.InRange(at.Y - At(square).Y, -BingoScene.SquareHeight, BingoScene.SquareHeight);
        // Offset and half width share one limit: a word reaching 120 to either side may sit at
        // most 150 off the middle.
        Assert.InRange(Math.Abs(word.RectTransform.AnchoredPosition.X) + halfWidth, 0, 270);
    }

    [Fact]
    public void CurrentBall_DaubedAfterItMovedToTheHistory_StillCountsWithTheRingItHad()
    {
        var (h, ball, square) = GameWithCallOnCard(12);
        using var _ = h;
        var draw = RandomDraw.Instance!;
        h.WaitFor(() => draw._EndTimeToWaitForNext, "the ball to move to the history row", 6);
        // Read before the tap, so that the expected bonus comes from the ring as the ball carried
        // it into the history.
        var fill = ball.Fill;
        h.TapSquare(square);
        var score = ScoreMananger.Instance!;
        Assert.Equal(UIManager.Good, UIManager.Instance!.word.Content);
        // The cast drops the fraction: a bonus of 100 with a fill of 0.257 would give 25.
        Assert.Equal((int)(score.bonus * fill), score.bonusSpeedInGame);
        Assert.Equal(1, score.daubsSpeed);
    }

    [Fact]
    public void EarlierBall_IsGoodWithoutBonus()
    {
        var (h, ball, square) = GameWithCallOnCard(13);
        using var _ = h;
        // A second call turns the first ball into an earlier one, which still counts as right but
        // has no speed bonus left.
        h.WaitForCall();
        h.TapSquare(square);
        var score = ScoreMananger.Instance!;
        Assert.Equal(UIManager.Good, UIManager.Instance!.word.Content);
        Assert.Equal((score.RightDaubIncrese, 0, 0), (score.CurrentScore, score.bonusSpeedInGame, score.daubsSpeed));
    }

    [Fact]
    public void WrongDaub_ThenTheCurrentBall_ShowsGoodButScoresTheBonus_AndEarnsNoProgress()
    {
        var (h, ball, square) = GameWithCallOnCard(14);
        using var _ = h;
        var draw = RandomDraw.Instance!;
        // Unmarked and not yet called, so tapping this square is certain to be judged wrong.
        var wrong = GameHarness.Bingo.CurrentCard.PrintedNumbers().First(p => !p.Slot.marked && !draw.WasCalled(p.Letter, p.Number)).Slot;
        h.TapSquare(wrong);
        Assert.False(wrong.marked);
        Assert.Equal(UIManager.WrongDaub, UIManager.Instance!.word.Content);
        Assert.Equal(UIManager.WrongColor, UIManager.Instance.word.Color);
        h.TapSquare(square);
        var score = ScoreMananger.Instance!;
        Assert.Equal(UIManager.Good, UIManager.Instance.word.Content);
        // The earlier mistake lowers the word to Good and holds back the power-up progress, but
        // the speed bonus is still paid by the ring.
        Assert.True(score.bonusSpeedInGame > 50);
        Assert.Equal(0, PowerUpManager.Instance!._CurrentProgress);
        Assert.Equal((1, 1), (score.rightTimes, score.wrongTimes));
    }

    /// <summary>Marks every square of the list but the last, and makes the last one's number an earlier call.</summary>
    private static UISlot Arrange(IEnumerable<UISlot> squares)
    {
        // The order matters: the final element is the one left for the test to tap. The list must
        // not be empty, or taking its last element throws.
        var list = squares.ToList();
        // ShowDaubed marks a square without a tap, so it adds no points; the patterns are looked
        // for when the last square is tapped.
        foreach (var s in list.Take(list.Count - 1)) if (!s.marked) s.ShowDaubed();
        var last = list[^1];
        // Registering the number as drawn is what makes the coming tap a right daub.
        RandomDraw.Instance!.AddDrawn(last.letter, last.number);
        return last;
    }

    [Fact]
    public void RowAndColumnAtOnce_CashTogetherForTwoMultiplesAndTwoBonuses()
    {
        using var h = GameHarness.Boot(seed: 21);
        h.StartBingo(Mode.OneCard);
        var card = GameHarness.Bingo.CurrentCard;
        var row = Enumerable.Range(1, 4).Select(c => GameHarness.SquareAt(c, 0));
        var column = Enumerable.Range(1, 4).Select(r => GameHarness.SquareAt(0, r));
        // The corner (0, 0) belongs to both lines and is appended last. The other eight squares
        // are marked first, so this single tap completes the row and the column together.
        var crossing = Arrange(row.Concat(column).Append(GameHarness.SquareAt(0, 0)));
        h.TapSquare(crossing);
        Assert.Equal([BingoController.Horizontal, BingoController.Vertical], card.BingoCount);
        var ui = UIManager.Instance!;
        Assert.True(ui.bingoButton.IsInteractable());
        var score = ScoreMananger.Instance!;
        // Taken after the daub, so that the difference below holds only what the cash-in pays.
        var before = score.CurrentScore;
        h.TapButton("BingoButton");
        // The cash-in is a routine spread over frames; its results are read only after it has had
        // a second to run.
        h.RunFor(1);
        Assert.Equal(before + 2 * score.bingoBonusMultpli + 2 * score.bingoBonus, score.CurrentScore);
        Assert.Equal((2, 2), (score.bingo, score.bingoMultpli));
        Assert.Empty(card.BingoCount);
        Assert.False(ui.bingoButton.IsInteractable());
        Assert.Equal(ThemeController.Instance!.CurrentTheme().slotBingoSelected, crossing.image.Color);
    }

    [Theory]
    [InlineData(BingoController.Corners)]
    [InlineData(BingoController.Diagonal1)]
    [InlineData(BingoController.Diagonal)]
    public void CornersAndDiagonals_CountOncePerGame(string pattern)
    {
        using var h = GameHarness.Boot(seed: 22);
        h.StartBingo(Mode.OneCard);
        var card = GameHarness.Bingo.CurrentCard;
        (int C, int R)[] squares = pattern switch
        {
            BingoController.Corners => [(0, 4), (4, 0), (4, 4), (0, 0)],
            BingoController.Diagonal1 => [(1, 1), (3, 3), (4, 4), (0, 0)],
            _ => [(4, 0), (3, 1), (1, 3), (0, 4)],
        };
        // The last square listed is the one tapped: (0, 0) for the corners and Diagonal1, (0, 4)
        // for Diagonal. The diagonals list four squares because FREE at (2, 2) supplies the fifth.
        var last = Arrange(squares.Select(s => GameHarness.SquareAt(s.C, s.R)));
        h.TapSquare(last);
        // Comparing the whole list also proves that no second pattern was found, such as a
        // diagonal along with the corners.
        Assert.Equal([pattern], card.BingoCount);
        h.TapButton("BingoButton");
        h.RunFor(1);
        Assert.Empty(card.BingoCount);
        // Another daub anywhere runs the checks again: the pattern is not found a second time.
        var other = Arrange([GameHarness.SquareAt(2, 4)]);
        h.TapSquare(other);
        Assert.DoesNotContain(pattern, card.BingoCount);
    }

    [Fact]
    public void RowThroughFree_NeedsFourDaubs()
    {
        using var h = GameHarness.Boot(seed: 23);
        h.StartBingo(Mode.OneCard);
        // Column 2 is left out because row 2 crosses FREE there, which counts as marked from the
        // start.
        var last = Arrange([GameHarness.SquareAt(0, 2), GameHarness.SquareAt(1, 2), GameHarness.SquareAt(3, 2), GameHarness.SquareAt(4, 2)]);
        h.TapSquare(last);
        Assert.Equal([BingoController.Horizontal], GameHarness.Bingo.CurrentCard.BingoCount);
    }

    [Fact]
    public void BingoButton_WithNothingPending_ChangesNothing()
    {
        using var h = GameHarness.Boot(seed: 24);
        h.StartBingo(Mode.OneCard);
        var ui = UIManager.Instance!;
        var score = ScoreMananger.Instance!;
        Assert.False(ui.bingoButton.IsInteractable());
        h.TapUI(ui.bingoButton);
        // Even a press that gets through (a cash-in started by hand) finds nothing to cash.
        var card = GameHarness.Bingo.CurrentCard;
        // Running the routine directly goes around the disabled button, so this tests DoBingo's
        // own handling of an empty list.
        ui.StartRoutine(card.DoBingo());
        h.RunFor(1);
        Assert.Equal((0, 0, 0), (score.CurrentScore, score.bingo, score.bingoMultpli));
        Assert.False(ui.bingoInfor.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Blackout_EndsAtOnce_WithTimeLeftUnscored()
    {
        using var h = GameHarness.Boot(seed: 25);
        h.StartBingo(Mode.TwoCard);
        var gc = GameHarness.Bingo;
        // Both cards must be full for a blackout, so the second is filled here and the first is
        // left one daub short.
        foreach (var s in gc.cards[1].GetBoardSlot.Values.SelectMany(c => c)) if (!s.marked) s.ShowDaubed();
        // Squares already marked are filtered out, so the one left over for the tap is a square
        // that can still be daubed.
        var last = Arrange(gc.cards[0].GetBoardSlot.Values.SelectMany(c => c).Where(s => !s.marked));
        // Read before the tap, to show that the game ended because of the full cards and not
        // because the clock ran out.
        var timeLeft = TimeManager.Instance!._CurrentTime;
        h.TapSquare(last);
        Assert.Equal(State.TimeUp, gc.GetCurrentState);
        Assert.Equal(UIManager.BlackoutText, UIManager.Instance!.timeUpText.Content);
        Assert.True(timeLeft > 100);
        // ShownFinalScore stays below zero until the final count has been shown, so reaching zero
        // or more is the signal to read it.
        h.WaitFor(() => UIManager.Instance.ShownFinalScore >= 0, "the final count", 20);
        // Only the single tapped daub is paid: the squares filled by ShowDaubed, the patterns not
        // cashed and the time left add nothing.
        Assert.Equal(ScoreMananger.Instance!.RightDaubIncrese + ScoreMananger.Instance.bonusSpeedInGame, UIManager.Instance.ShownFinalScore);
    }
}
