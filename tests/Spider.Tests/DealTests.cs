/*
 * Checks how the 78 shuffled cards are split between the holders and the five draw piles, and what
 * pressing a draw pile does. GameHarness.Boot with a seed and StartSpider give a finished opening
 * deal. Most tests then call TapDrawPile and SettleSpider and read the holders, HidenCardsManager,
 * the score and the move count. A press costs two moves, earns nothing and is ignored while
 * another deal runs.
 */
using Engine;
using TestKit;
using H = Enums.CardPlayingEnums;

namespace Spider.Tests;

public class DealTests
{
    /// <summary>
    /// Six holders with five cards and two with four make 38; five piles of eight hold the other
    /// 40.
    /// </summary>
    [Fact]
    public void OpeningDeal_FiveOrFourCardsPerHolder_OnlyTheLastFaceUp_AndTheFortyOthersInThePiles()
    {
        using var h = GameHarness.Boot(seed: 3);
        h.StartSpider();
        for (var i = 0; i < 8; i++)
        {
            var holder = GameHarness.Holder((H)i);
            Assert.Equal(i < 6 ? 5 : 4, holder.Count);
            Assert.True(holder[^1].IsUnlocked());
            Assert.All(holder.Take(holder.Count - 1), c => Assert.False(c.isVisible));
        }
        Assert.Empty(GameHarness.Holder(H.holderBonus));
        var hidden = HidenCardsManager.Instance!;
        Assert.Equal(40, hidden.cardsUsingLock.Count);
        // Compared as sets, since the order may differ: the locked cards must be exactly those
        // lying in the piles.
        Assert.Equal(hidden.cardsUsingLock.ToHashSet(), hidden.drawPiles.SelectMany(p => p).ToHashSet());
        Assert.All(hidden.drawPiles, p => Assert.Equal(8, p.Count));
        Assert.Equal(0, Contains.Score);
        Assert.Equal(Enums.ModeGame.Hard, GameManager.Instance!.ModeGame);
    }

    /// <summary>
    /// Piles take eight cards in a row from the shuffled list, so pile 3 starts at 3 x 8 = 24.
    /// </summary>
    [Fact]
    public void DrawPileThree_HoldsCards24To31_AndDeals31To24_OntoHoldersOneToEight_ForTwoMovesAndNoPoints()
    {
        using var h = GameHarness.Boot(seed: 5);
        h.StartSpider();
        var shuffled = GamePlay.Instance!.cardGet;
        var button = HudSystem.Instance!.drawPileButtons[3]!;
        Assert.Same(shuffled[24], HidenCardsManager.Instance!.drawPiles[3][0]);
        var lastBefore = Enumerable.Range(0, 8).Select(i => GameHarness.Holder((H)i).Count).ToArray();
        h.TapDrawPile(3);
        h.SettleSpider();
        for (var i = 0; i < 8; i++)
        {
            var holder = GameHarness.Holder((H)i);
            Assert.Equal(lastBefore[i] + 1, holder.Count);
            // The pile is dealt from its end: the first holder gets card 31, the second card 30,
            // and the eighth card 24.
            Assert.True(ReferenceEquals(shuffled[31 - i], holder[^1]), $"holder {i}: {holder[^1]} for {shuffled[31 - i]}; {string.Join(",", holder)}");
            Assert.True(holder[^1].IsUnlocked());
        }
        Assert.Equal(2, Contains.Moves);
        Assert.Equal(0, Contains.Score);
        // Dealt cards leave the locked list, 40 - 8 = 32; one left in it would still count as
        // hidden.
        Assert.Equal(32, HidenCardsManager.Instance!.cardsUsingLock.Count);
        Assert.DoesNotContain(shuffled[24], HidenCardsManager.Instance.cardsUsingLock);
        Assert.False(button.SceneObject.ActiveSelf);
    }

    [Fact]
    public void DrawPileCards_NeverScore_EvenWhenTheyLandWhilePlayIsOn()
    {
        using var h = GameHarness.Boot(seed: 5);
        h.StartSpider();
        h.TapDrawPile(2);
        // Play resumes while the cards are still on their way (the old half-second window running out early).
        GameManager.Instance!.UpdateState(Enums.StateGame.Playing);
        h.SettleSpider();
        Assert.Equal(0, Contains.Score);
        // The score alone could hide a label for zero points, so the number of labels made is
        // checked as well.
        Assert.Equal(0, HudSystem.Instance!.LabelsMade);
    }

    [Fact]
    public void DrawPile_PressedWhileTheLastDealStillRuns_DoesNothing()
    {
        using var h = GameHarness.Boot(seed: 5);
        h.StartSpider();
        var hud = HudSystem.Instance!;
        h.TapDrawPile(0);
        // The first press puts the game into Waiting, and that state is still on when the second
        // press comes.
        Assert.Equal(Enums.StateGame.Waiting, GameManager.Instance!.stateGame);
        h.TapDrawPile(1);
        h.SettleSpider();
        Assert.Equal(1, hud.sortingPilesReference);
        // The second pile keeps its eight cards and the count stays at two moves, not four, so it
        // can still be dealt later.
        Assert.Equal(8, HidenCardsManager.Instance!.drawPiles[1].Count);
        Assert.Equal(2, Contains.Moves);
    }
}
