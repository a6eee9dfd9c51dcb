/*
 * Sets up small tables as text, moves cards with the pointer and compares the table as text again.
 * In that text # marks a face-down card and ~ a greyed one, and the last card of a holder is the
 * one on top. ArrangeSpider lays the table out, DragSpiderCard or TapSpiderCard makes the move,
 * and Show reads a holder back. The harness is a field: xUnit makes a new instance per test, so
 * the constructor starts a fresh game and Dispose ends it.
 */
using TestKit;
using H = Enums.CardPlayingEnums;

namespace Spider.Tests;

/// <summary>Moves on the table, played through the pointer: drops, taps, greying and cleared runs.</summary>
public class RulesTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Boot(seed: 11);

    public RulesTests() => _h.StartSpider();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Needs a holder with at least one card; the index throws on an empty one.
    /// </summary>
    private static CardBehaviour Last(H holder) => GameHarness.Holder(holder)[^1];

    private static CardBehaviour At(H holder, int index) => GameHarness.Holder(holder)[index];

    /// <summary>
    /// Black on red is allowed, but the run is then mixed, so the face-up cards above the queen
    /// turn grey. The one score step comes from the 3D that the queen uncovers.
    /// </summary>
    [Fact]
    public void QueenOfSpadesOnKingOfHearts_IsTaken_AndGreysTheKingAndTheFaceUpCardsAboveIt()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#4C 7S KH", [H.holderTwo] = "#3D QS" });
        _h.DragSpiderCard(Last(H.holderTwo), H.holderOne);
        Assert.Equal("#4C ~7S ~KH QS", GameHarness.Show(H.holderOne));
        Assert.Equal("3D", GameHarness.Show(H.holderTwo));
        Assert.Equal(Contains.ScoreMoveCards, Contains.Score);
    }

    /// <summary>
    /// A tap looks for a place by itself and moves just a king to an empty holder, whereas a drag
    /// may put a 5 there. The attempt counts as one move even when the 5 stays where it is.
    /// </summary>
    [Theory]
    [InlineData("5H", true, true)]
    [InlineData("5H", false, false)]
    [InlineData("KS", false, true)]
    [InlineData("KS", true, true)]
    public void EmptyHolder_TakesAnyCardByDrag_ButTheAutomaticMoveOnlyAKing(string card, bool drag, bool moved)
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C " + card });
        var c = Last(H.holderOne);
        if (drag) _h.DragSpiderCard(c, H.holderTwo);
        else _h.TapSpiderCard(c);
        Assert.Equal(moved ? [c] : [], GameHarness.Holder(H.holderTwo));
        // When the card leaves, the 2C under it turns face up and loses its #.
        Assert.Equal(moved ? "2C" : "#2C " + card, GameHarness.Show(H.holderOne));
        Assert.Equal(1, Contains.Moves);
    }

    /// <summary>
    /// A short column uses 1.6 times the normal distance. The 25-card column has to be squeezed
    /// instead; its 0 skips the distance check and leaves the one against the tray.
    /// </summary>
    [Theory]
    [InlineData("#2C #3C #4C KS", 1.6f)]
    [InlineData("#2C #3C #4C #5C #6C KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS ~KH ~QH ~JH 10H 9H 8H 7H", 0f)]
    public void Columns_SpreadIntoTheRoomAboveTheTray_AndNeverReachIt(string column, float spread)
    {
        _h.ArrangeSpider(new() { [H.holderOne] = column });
        var cards = GameHarness.Holder(H.holderOne);
        var table = GameHarness.SpiderTable;
        if (spread > 0) Assert.Equal(-Contains.DistanceSortLockedCards * spread, cards[1].targetPositionCards.Y - cards[0].targetPositionCards.Y, 3);
        var trayTop = GamePlay.BonusY + CardFaces.CardHeight * 101f / 85f / 2;
        // Positions are card centres, so half a height is taken off to get the last card's lower
        // edge, which must lie above the tray.
        Assert.True(table.GetLastPositionInHolder(H.holderOne).Y - CardFaces.CardHeight / 2 > trayTop);
    }

    /// <summary>
    /// Holding for 1.2 seconds must not turn the press into a drag. The card is a king, so a tap
    /// has an empty holder to send it to.
    /// </summary>
    [Fact]
    public void LongPressWithoutMoving_IsATap()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C KS" });
        var king = Last(H.holderOne);
        _h.PressScreen(GameHarness.GripOf(king));
        _h.RunFor(1.2f);
        _h.ReleaseScreen();
        _h.SettleSpider();
        Assert.Equal([king], GameHarness.Holder(H.holderTwo));
        Assert.Equal(1, Contains.Moves);
    }

    /// <summary>
    /// The bonus is lost once. The second drop may not overwrite the recorded move at which that
    /// happened.
    /// </summary>
    [Fact]
    public void BonusHolder_ItsFirstDropLosesTheBonus_ALaterOneChangesNothingMore()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C 9H", [H.holderTwo] = "#3C 8S" });
        var hud = HudSystem.Instance!;
        _h.DragSpiderCard(Last(H.holderOne), H.holderBonus);
        Assert.False(hud.Bonus);
        Assert.False(hud.textBonusColumn!.SceneObject.ActiveSelf);
        var lostAt = hud.dissableBonusMove;
        _h.DragSpiderCard(Last(H.holderTwo), H.holderBonus);
        Assert.Equal("~9H 8S", GameHarness.Show(H.holderBonus));
        Assert.False(hud.Bonus);
        Assert.Equal(lostAt, hud.dissableBonusMove);
    }

    /// <summary>
    /// Hearts and diamonds together count as one colour. In the first row AH completes the run and
    /// it goes; in the second the black 10S breaks it, so the ace lands but nothing is cleared. In
    /// the third the run lies under two greyed cards, and clearing it frees the 4D, while the 9S
    /// stays grey.
    /// </summary>
    [Theory]
    [InlineData("KH QD JH 10D 9H 8D 7H 6D 5H 4D 3H 2D", true, "5C")]
    [InlineData("KH QD JH 10S 9H 8D 7H 6D 5H 4D 3H 2D", false, "#5C ~KH ~QD ~JH ~10S 9H 8D 7H 6D 5H 4D 3H 2D AH")]
    [InlineData("~9S ~4D KD QH JD 10H 9D 8H 7D 6H 5D 4H 3D 2H", true, "#5C ~9S 4D")]
    public void KingToAceOfOneColour_IsCleared_AlsoUnderGreyedCards_ButNotAcrossABlackCard(string run, bool cleared, string left)
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#5C " + run, [H.holderTwo] = "#4S AH" });
        var score = Contains.Score;
        _h.DragSpiderCard(Last(H.holderTwo), H.holderOne);
        _h.RunFor(1.5f);
        Assert.Equal(left, GameHarness.Show(H.holderOne));
        var hud = HudSystem.Instance!;
        Assert.Equal(cleared ? 1 : 0, hud.clearedPiles);
        // Moving the ace turns up 4S, one reveal. Clearing turns up 5C as a second one, unless
        // greyed cards still lie between it and the run, as in the third row.
        var reveals = cleared && !run.StartsWith('~') ? 2 : 1;
        Assert.Equal(score + (cleared ? Contains.ScoreMatchPile : 0) + reveals * Contains.ScoreMoveCards, Contains.Score);
        // Cards with ClearedRun 0 belong to the first run cleared, and all of them must have
        // arrived at its place.
        if (cleared) Assert.All(GamePlay.Instance!.cardGet.Where(c => c.ClearedRun == 0), c => Assert.Equal(hud.MatchCardPos(0), c.Transform.LocalPosition));
    }

    /// <summary>
    /// The whole drag takes 0.05 seconds, so the drop must go by where the finger lets go and not
    /// by how far the card has followed.
    /// </summary>
    [Fact]
    public void QuickLongDrag_DropsTheCardUnderTheFinger()
    {
        _h.ArrangeSpider(new() { [H.holderEight] = "#2C 9H" });
        var card = Last(H.holderEight);
        // The card is held at its grip, above its centre. The finger's goal is raised by the same
        // distance so that the centre comes down on the holder.
        var to = GameHarness.SpiderTable.GetLastPositionInHolder(H.holderBonus) + new System.Numerics.Vector3(0, CardFaces.GripFromCentre, 0);
        _h.DragScreen(GameHarness.GripOf(card), GameHarness.WorldToScreen(Table.ToWorld(to)), 0.05f);
        _h.SettleSpider();
        Assert.Equal([card], GameHarness.Holder(H.holderBonus));
    }

    /// <summary>
    /// A 9 does not go on a 5, so the whole run from 9H down has to return. The try still costs a
    /// move.
    /// </summary>
    [Fact]
    public void RefusedDrop_CountsAMove_AndGivesTheCardAndItsFollowersBackInOrder()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C 9H 8H 7H", [H.holderTwo] = "#3C 5S" });
        var before = GameHarness.Holder(H.holderOne).Select(c => (c, c.targetPositionCards)).ToList();
        _h.DragSpiderCard(At(H.holderOne, 1), H.holderTwo);
        Assert.Equal(1, Contains.Moves);
        Assert.Equal(before.Select(b => b.c), GameHarness.Holder(H.holderOne));
        // The cards must lie exactly where they were before the drag, not just be listed in the
        // right order.
        Assert.All(before, b => Assert.Equal(b.targetPositionCards, b.c.Transform.LocalPosition));
        Assert.Equal("#3C 5S", GameHarness.Show(H.holderTwo));
    }

    /// <summary>
    /// Both targets would fit by rank and colour, 9S on 10D and 8H on 9C, so the refusal comes from
    /// the picked cards. Nothing is lifted, and unlike a refused drop this costs no move.
    /// </summary>
    [Fact]
    public void GreyedCard_CannotBePickedUp_NorAMixedRun()
    {
        _h.ArrangeSpider(new() { [H.holderOne] = "#2C ~9S 8H 7S", [H.holderTwo] = "#3C 10D", [H.holderThree] = "#4C 9C" });
        _h.DragSpiderCard(At(H.holderOne, 1), H.holderTwo);
        _h.DragSpiderCard(At(H.holderOne, 2), H.holderThree);
        Assert.Equal("#2C ~9S 8H 7S", GameHarness.Show(H.holderOne));
        Assert.Equal(0, Contains.Moves);
    }

    /// <summary>
    /// Once the last 13 cards are all playable, the game gathers them itself. Here they are spread
    /// over several holders, and one greyed card has to hold that back.
    /// </summary>
    [Fact]
    public void LastRun_WaitsWhileAGreyedCardIsLeft_ThenIsGatheredAndClearedOnce()
    {
        _h.ArrangeSpider(new()
        {
            [H.holderOne] = "KS QC JS 10C 9S 8C 7S",
            [H.holderTwo] = "~2C 6C 5S",
            [H.holderThree] = "4C 3S",
            [H.holderFour] = "AS",
        }, keepPiles: false);
        var hud = HudSystem.Instance!;
        // Five runs cleared and five piles dealt are simply written in, so that this run is the
        // sixth and last.
        hud.clearedPiles = 5;
        hud.sortingPilesReference = 5;
        var score = Contains.Score;
        // The ace moves to an empty holder without freeing the 2C, so this settled move must not
        // start the gathering.
        _h.DragSpiderCard(Last(H.holderFour), H.holderFive);
        _h.RunFor(1);
        Assert.Equal(Enums.StateGame.Playing, GameManager.Instance!.stateGame);
        Assert.Equal(5, hud.clearedPiles);
        Assert.Equal("~2C 6C 5S", GameHarness.Show(H.holderTwo));

        // Moving 6C and 5S onto 7S leaves the 2C on top and playable, and with that the last
        // obstacle is gone.
        _h.DragSpiderCard(At(H.holderTwo, 1), H.holderOne);
        _h.RunFor(4);
        Assert.Equal(6, hud.clearedPiles);
        Assert.True(hud.Ended);
        Assert.Equal(Enums.StateGame.GameOver, GameManager.Instance.stateGame);
        // Depending on how far the end has got by now, either the win screen or the final score is
        // up.
        Assert.True(hud.winGameScreen!.SceneObject.ActiveSelf || hud.FinalShown);
        Assert.All(Enumerable.Range(0, 9), i => Assert.Empty(GameHarness.Holder((H)i)));
        // The gathering pays for one cleared run and for no moves on the way.
        Assert.Equal(score + Contains.ScoreMatchPile, Contains.Score);
        // Runs are numbered from 0, so the sixth one carries 5.
        Assert.Equal(13, GamePlay.Instance!.cardGet.Count(c => c.ClearedRun == 5));
    }
}
