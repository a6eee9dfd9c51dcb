using Bingo;
using Engine;

namespace TestKit;

/// <summary>Bingo helpers: open a game through the host bridge, wait for "GO!", and find squares and balls.</summary>
public sealed partial class GameHarness
{
    /// <summary>Opens "bingo" with the given number of cards and runs until the countdown has gone and play runs.
    /// Unless <paramref name="tutorial"/> is asked for, the tutorial counts as done (a real game).</summary>
    public void StartBingo(Mode mode = Mode.TwoCard, bool tutorial = false)
    {
        if (!tutorial) Engine.Prefs.SetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
        BingoScene.CardMode = mode;
        try
        {
            (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("bingo");
            Step(2);
        }
        finally { BingoScene.CardMode = Mode.TwoCard; }
        WaitFor(() => GameController.Instance is { Started: true, GetCurrentState: State.InGame }, "the bingo countdown", 20);
    }

    /// <summary>Runs until a ball has been called and its entrance is over (the ring is counting).</summary>
    public UIBall WaitForCall(float timeout = 10)
    {
        var before = RandomDraw.Instance!.CalledCount;
        WaitFor(() => RandomDraw.Instance!.CalledCount > before, "the next call", timeout);
        return RandomDraw.Instance!.uIBall!;
    }

    public static GameController Bingo => GameController.Instance ?? throw new InvalidOperationException("No bingo game");

    /// <summary>The square of a number on a card (the card shown when none is given).</summary>
    public static UISlot Square(int number, BingoController? card = null) =>
        (card ?? Bingo.CurrentCard).GetSlot(Columns.LetterOf(number), number) ?? throw new InvalidOperationException($"{number} is not on the card");

    /// <summary>The square at a column and row of a card (the card shown when none is given).</summary>
    public static UISlot SquareAt(int column, int row, BingoController? card = null) =>
        (card ?? Bingo.CurrentCard).GetBoardSlot[Columns.Letters[column]][row];

    public void TapSquare(UISlot slot, int settleFrames = 2)
    {
        TapUI(slot.image);
        Step(settleFrames);
    }
}
