using System.Numerics;
using Engine;
using H = Enums.CardPlayingEnums;

namespace TestKit;

/// <summary>Spider helpers: open the game through the host bridge, wait for the deal, and play cards by the pointer.</summary>
public sealed partial class GameHarness
{
    /// <summary>Opens the game through the bridge and waits until the opening deal is done and play has begun.</summary>
    public void StartSpider()
    {
        (Root.instance ?? throw new InvalidOperationException("No host bridge")).InitGame("solitairespider");
        WaitFor(() => GameManager.Instance is { stateGame: Enums.StateGame.Playing } && GamePlay.Instance is { Dealt: true }, "the Spider deal", 20);
        SettleSpider();
    }

    /// <summary>Runs until no card flies and play is back (or over).</summary>
    public void SettleSpider(float timeout = 10)
    {
        RunUntil(() => PlayingCardsManager.Instance is not { } m
            || (m.pendingMoves == 0 && !m.AllTableCards().Any(c => c.IsFlying)
                && GameManager.Instance?.stateGame is Enums.StateGame.Playing or Enums.StateGame.GameOver or Enums.StateGame.Pause), timeout);
        Step(30);
    }

    public static PlayingCardsManager SpiderTable => PlayingCardsManager.Instance ?? throw new InvalidOperationException("No Spider table");

    public static List<CardBehaviour> Holder(H holder) => SpiderTable.holders[(int)holder];

    /// <summary>The view point of a card's top strip (never covered by the next card).</summary>
    public static Vector2 GripOf(CardBehaviour card) => WorldToScreen(Table.ToWorld(card.targetPositionCards + new Vector3(0, 0.85f, 0)));

    /// <summary>Drags a card (with the cards below it) by its top strip onto a holder's next-card place.</summary>
    public void DragSpiderCard(CardBehaviour card, H holder)
    {
        var to = SpiderTable.GetLastPositionInHolder(holder) + new Vector3(0, 0.85f, 0);
        DragScreen(GripOf(card), WorldToScreen(Table.ToWorld(to)), 0.3f);
        SettleSpider();
    }

    /// <summary>Taps a draw pile on the part of it the next pile does not cover.</summary>
    public void TapDrawPile(int pile)
    {
        var rt = HudSystem.Instance!.drawPileButtons[pile]!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        var c = rt.ScreenCenter;
        var half = rt.Size.X * (rt.Canvas?.ScaleFactor ?? 1) / 2;
        TapScreen(new Vector2(c.X - half * 0.7f, c.Y));
    }

    public void TapSpiderCard(CardBehaviour card)
    {
        TapScreen(GripOf(card));
        SettleSpider();
    }
}
