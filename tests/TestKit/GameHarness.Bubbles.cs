using bs;
using Engine;

namespace TestKit;

/// <summary>Bubble shooter helpers: open the game through the bridge and get past its intro.</summary>
public sealed partial class GameHarness
{
    public static GameBoardBS BubbleBoard => GameBoardBS._i ?? throw new InvalidOperationException("No bubble board");

    /// <summary>Opens the game by an id and waits until its intro panel is up.</summary>
    public void OpenBubbles(string id = "bubbleshooter")
    {
        SendHostLine("InitGame " + id);
        WaitFor(() => Find<IntroductionCanvasBS>() != null, "the bubble intro");
        Step(2);
    }

    /// <summary>Opens the game, presses PLAY on the intro and waits for the first level to be in play.</summary>
    public void StartBubbles(string id = "bubbleshooter")
    {
        OpenBubbles(id);
        RunFor(0.5f);
        TapButton("ContinueButton");
        WaitFor(() => GameBoardBS.State == GameState.Playing && BubbleBoard._prepareBall != null, "the first level", 20);
        Step(30);
    }
}
