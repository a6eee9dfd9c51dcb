using System.Collections;
using Engine;
using Engine.UI;

namespace turvil;

/// <summary>The autoplay player. It acts only through the scripted pointer: it presses PLAY, drags a
/// plant onto the neighbour that makes the largest match (specials first, as they are the larger ones),
/// dismisses the help pop-ups, ends the game when no swap is left, and closes the result screen.</summary>
public sealed class TurvilBot : Behaviour
{
    private const int HoldFrames = 4;
    private const int DragSteps = 8;
    private const float ThinkSeconds = 0.25f;

    private readonly BotPointer _pointer = new(global::Autoplay.Input);

    protected override void Start() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            yield return null;
            if (Live("StartGame") is { } play)
            {
                yield return Wait.Seconds(0.6f);
                yield return _pointer.TapUI(play, HoldFrames, hoverFrames: 1);
                continue;
            }
            if (GameBoard.instance?._helpInfoCanvas is { IsWaiting: true } && Live("HelpPlay") is { } ok)
            {
                yield return Wait.Seconds(0.8f);
                yield return _pointer.TapUI(ok, HoldFrames, hoverFrames: 1);
                continue;
            }
            if (GameBoard.instance?._gameOverCanvas is { CountingDone: true } && Live("ResultEnd") is { } end)
            {
                yield return Wait.Seconds(1f);
                yield return _pointer.TapUI(end, HoldFrames, hoverFrames: 1);
                yield return Wait.Seconds(1f);
                continue;
            }
            if (GameBoard.instance is not { Playing: true, ControlLocked: false, GameEnding: false } board) continue;
            yield return Wait.Seconds(ThinkSeconds);
            if (board.ControlLocked || board.GameEnding) continue;
            if (board.BestMove() is { } move)
                yield return _pointer.Drag(BotPointer.ToScreen(Gem.CellPosition(move.From.X, move.From.Y)),
                    BotPointer.ToScreen(Gem.CellPosition(move.To.X, move.To.Y)), DragSteps, pressFrames: 2, HoldFrames, hoverFrames: 1);
            else if (Live("EndGame") is { } quit)
                yield return _pointer.TapUI(quit, HoldFrames, hoverFrames: 1);
        }
    }

    private static Button? Live(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled && b.IsInteractable());
}
