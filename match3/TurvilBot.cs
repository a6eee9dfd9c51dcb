using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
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

    private static ScriptedInput Pointer => global::Autoplay.Input;

    protected override void Start() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            yield return null;
            if (Live("StartGame") is { } play)
            {
                yield return Wait.Seconds(0.6f);
                yield return Tap(Centre(play));
                continue;
            }
            if (GameBoard.instance?._helpInfoCanvas is { IsWaiting: true } && Live("HelpPlay") is { } ok)
            {
                yield return Wait.Seconds(0.8f);
                yield return Tap(Centre(ok));
                continue;
            }
            if (GameBoard.instance?._gameOverCanvas is { CountingDone: true } && Live("ResultEnd") is { } end)
            {
                yield return Wait.Seconds(1f);
                yield return Tap(Centre(end));
                yield return Wait.Seconds(1f);
                continue;
            }
            if (GameBoard.instance is not { Playing: true, ControlLocked: false, GameEnding: false } board) continue;
            yield return Wait.Seconds(ThinkSeconds);
            if (board.ControlLocked || board.GameEnding) continue;
            if (board.BestMove() is { } move)
                yield return Drag(ToScreen(Gem.CellPosition(move.From.X, move.From.Y)), ToScreen(Gem.CellPosition(move.To.X, move.To.Y)));
            else if (Live("EndGame") is { } quit)
                yield return Tap(Centre(quit));
        }
    }

    private static Vector2 ToScreen(Vector3 world) => Camera.Main?.WorldToScreenPoint(world) ?? Vector2.Zero;

    private static Vector2 Centre(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;

    private static IEnumerator Tap(Vector2 at)
    {
        Pointer.Move(at);
        yield return null;
        Pointer.Press(at);
        for (var i = 0; i < HoldFrames; i++) yield return null;
        Pointer.Release();
        yield return null;
    }

    private static IEnumerator Drag(Vector2 from, Vector2 to)
    {
        Pointer.Move(from);
        yield return null;
        Pointer.Press(from);
        yield return null;
        for (var i = 1; i <= DragSteps; i++)
        {
            Pointer.Move(Vector2.Lerp(from, to, i / (float)DragSteps));
            yield return null;
        }
        for (var i = 0; i < HoldFrames; i++) yield return null;
        Pointer.Release();
        yield return null;
    }

    private static Button? Live(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled && b.IsInteractable());
}
