using System.Numerics;
using Engine;
using Pyramid;

namespace TestKit;

/// <summary>Pyramid helpers: open the game through the host bridge, start it from its menu, and
/// arrange cards for a case.</summary>
public sealed partial class GameHarness
{
    /// <summary>Opens the Pyramid scene through the bridge, presses Play and waits for the deal and the first draw to settle.</summary>
    public void StartPyramid()
    {
        (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("solitairepyramid");
        Step(2);
        TapUI(FindButton("Play") ?? throw new InvalidOperationException("No Play button"));
        if (!RunUntil(() => PyramidFormation.Instance is { IsBuilt: true } && DeckController.Instance is { Ready: true }, 20))
            throw new TimeoutException("The pyramid was not dealt");
        SettleTable();
    }

    /// <summary>Runs until every card has reached its slot and the stock is idle.</summary>
    public void SettleTable(float timeout = 10)
    {
        RunUntil(() =>
        {
            var f = PyramidFormation.Instance;
            var d = DeckController.Instance;
            if (f is null || d is null) return true;
            return !d.isDrawing && d._CanPush && f._HorizontalAlignments.SelectMany(r => r.AllChildrens).All(c => c.isInPosition)
                && d.horizontalAlignment.AllChildrens.All(c => c.isInPosition);
        }, timeout);
        Step(40);
    }

    /// <summary>A pyramid row by its width (1 = top, 7 = bottom).</summary>
    public static HorizontalAlignment PyramidRow(int width) => PyramidFormation.Instance!._HorizontalAlignments[width - 1];

    public static PlayingCard PyramidCard(int width, int slot) => PyramidRow(width)._Childrens[slot] ?? throw new InvalidOperationException($"Slot {slot} of row {width} is empty");

    /// <summary>Gives a card another value (and the matching face) for a test case.</summary>
    public static void SetValue(PlayingCard card, int value)
    {
        card.value = value;
        card.front = DeckResources.Load().FaceOf(value);
        card.SetFaceUp(true);
    }

    public void TapCard(PlayingCard card) => TapWorld(card.Transform.Position);

    public void DragCard(PlayingCard card, Vector3 to) => DragWorld(card.Transform.Position, to, 0.4f);

    public void TapStock()
    {
        TapWorld(DeckController.Instance!.Transform.Position);
        SettleTable();
    }

    /// <summary>Taps the stock until the pass is used up (the next tap redraws).</summary>
    public void UseUpStock()
    {
        for (var i = 0; i < 30 && !DeckController.Instance!._RedrawRequired; i++) TapStock();
    }
}
