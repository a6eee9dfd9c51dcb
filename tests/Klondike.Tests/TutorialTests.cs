/*
 * Drives the Klondike tutorial through simulated drags, taps, button presses and keys, and checks
 * its fixed deal, its stages, its messages and how it ends. Each test boots its own harness, which
 * is disposed at the end, and BootTutorial hands it over once the overlay has reached stage 0. The
 * scripted moves must run in order, because each one frees the card or slot that the next one
 * needs, and Overlay.Stage rises by one per move. After stage 5 the End button opens a popup that
 * leads to the result, while Skip leaves at any tested stage; both set the tutorial flag and lead
 * to a normal deal.
 */
using Engine;
using solitaire;
using TestKit;

namespace Klondike.Tests;

public class TutorialTests
{
    /// <summary>
    /// Looked up through the current deck on each use, so it follows a new deal instead of holding
    /// on to an old overlay. It may be read only while the deck has an overlay.
    /// </summary>
    private static SolitaireOriginalTutorialGameOverlay Overlay => GameHarness.KlondikeDeck.TutorialOverlay!;

    /// <summary>
    /// Waits until the overlay reports stage 0, failing if that takes longer than the limit, then
    /// steps ten more frames before handing over. The seed should not affect the tutorial deal,
    /// which the first test proves with 1 and 99.
    /// </summary>
    private static GameHarness BootTutorial(int seed = 1)
    {
        var h = GameHarness.BootSolitaire(seed, tutorial: true);
        Assert.True(h.RunUntil(() => Overlay.Stage == 0, 5));
        h.Step(10);
        return h;
    }

    /// <summary>
    /// Values count from zero: 0 is the ace, 1 the two, 11 the queen and 12 the king. Of the suits
    /// used here, 1 is spades, 2 diamonds and 3 clubs, so C(3, 12) is the king of clubs.
    /// </summary>
    private static Card C(int suit, int value) => GameHarness.KlondikeCard(suit, value);

    // Steps 0 to 3 played the way the hand shows.
    private static void PlayToStep4(GameHarness h)
    {
        // The order matters. The ace leaves pile 0 empty for the king of clubs, the king uncovers
        // the two of diamonds in pile 5, the two follows the ace home, and the queen of spades
        // then goes onto the king of diamonds in pile 2. The stage is checked after each move, so
        // a failure names the move that was refused.
        h.DragKlondikeCardTo(C(2, 0), GameHarness.KlondikeDeck.FoundationTs[2].Position);
        Assert.Equal(1, Overlay.Stage);
        h.DragKlondikeCardToTableau(C(3, 12), 0);
        Assert.Equal(2, Overlay.Stage);
        h.TapKlondikeCard(C(2, 1));
        Assert.Equal(3, Overlay.Stage);
        h.DragKlondikeCardToTableau(C(1, 11), 2);
        Assert.Equal(4, Overlay.Stage);
    }

    /// <summary>
    /// Boots twice with different seeds and compares the deck strings. The first harness is
    /// disposed before the second boots, so the deal is kept in a local that outlives it.
    /// </summary>
    [Fact]
    public void FreshInstall_FirstGameIsTheTutorial_OnTheSameFixedDealEveryTime()
    {
        string deal;
        using (var h = BootTutorial(1))
        {
            var deck = GameHarness.KlondikeDeck;
            Assert.True(deck.IsTutorial);
            deal = deck.currentDeckString;
            // The last card of a pile is its top one, so ^1 reads the exposed card and ^2 the one
            // directly beneath it.
            string Top(int t) => deck.Tableaus[t][^1].ToString();
            Assert.Equal(["Ad", "6c", "Kd", "8d", "4d", "Kc", "Qs"], Enumerable.Range(0, 7).Select(Top));
            Assert.Equal("2d", deck.Tableaus[5][^2].ToString());
            // Cards outside the script carry no tag, whereas a normal deal tags each card "card",
            // as the test of the next game checks.
            Assert.All(deck.Cards.SelectMany(c => c).Where(c => !Overlay.playableCards.Contains(c)), c => Assert.Equal(SceneObject.Untagged, c.Tag));
            // The comparison includes the order of the list. The king of diamonds is in it
            // although the script never moves it: it is the card the queen lands on.
            Assert.Equal(["Qs", "Kc", "2d", "Kd", "Ad"], Overlay.playableCards.Select(c => c.ToString()));
            Assert.Equal("Move the Ace to the pointed area", Overlay.Message);
        }
        using (var h = BootTutorial(99))
            Assert.Equal(deal, GameHarness.KlondikeDeck.currentDeckString);
    }

    /// <summary>
    /// Plays the whole script, noting the message after each move and the score after the four card
    /// moves, then compares both lists at once. The opening message is stored before any move,
    /// which makes six messages for five moves.
    /// </summary>
    [Fact]
    public void Steps_AdvanceOncePerScriptedMove_WithTheirMessages()
    {
        using var h = BootTutorial();
        var deck = GameHarness.KlondikeDeck;
        var messages = new List<string> { Overlay.Message };

        h.TapKlondikeCard(C(1, 11)); // the queen is not this step's card
        Assert.Equal(0, Overlay.Stage);
        // Holds running totals, not gains: 50, then +10, +20 and +10 give 50, 60, 80, 90.
        var scores = new List<int>();
        h.DragKlondikeCardTo(C(2, 0), deck.FoundationTs[2].Position);
        messages.Add(Overlay.Message);
        scores.Add(deck.Score);
        h.DragKlondikeCardToTableau(C(3, 12), 0);
        messages.Add(Overlay.Message);
        scores.Add(deck.Score);
        h.TapKlondikeCard(C(2, 1));
        messages.Add(Overlay.Message);
        scores.Add(deck.Score);
        h.DragKlondikeCardToTableau(C(1, 11), 2);
        messages.Add(Overlay.Message);
        scores.Add(deck.Score);
        Assert.Equal(4, Overlay.Stage);
        h.TapKlondikeStock();
        messages.Add(Overlay.Message);

        Assert.Equal(5, Overlay.Stage);
        Assert.Equal(
        [
            "Move the Ace to the pointed area",
            "Only Kings can be placed on empty slots",
            "Now move the 2 to the Foundation stacks in suit and in sequence (A to K)",
            "Place cards in alternating color and decreasing order in the lower stacks",
            "Tap on the Deck to draw 3 cards at a time",
            "Not all games can be solved! If you are out of moves, tap \"End\" for maximum Time Bonus",
        ], messages);
        // Ace home 50; the two of diamonds turned up 10; sent home 10 and the card under it turned up 10;
        // the queen's move turns a card up 10.
        Assert.Equal([50, 60, 80, 90], scores);
        // Three cards were already drawn when the tutorial began, and the tap on the stock added
        // three more.
        Assert.Equal(6, deck.Draw.Count);
    }

    /// <summary>
    /// Tries each locked control before its stage and again once it is unlocked, so the test shows
    /// both that the lock holds and that it opens.
    /// </summary>
    [Fact]
    public void BeforeStepFour_TheStockDoesNothing_AndBeforeStepFive_TheEndButtonDoesNothing()
    {
        using var h = BootTutorial();
        var deck = GameHarness.KlondikeDeck;
        h.TapKlondikeStock();
        // The 24 cards left after dealing 28 to the tableau are split into 21 in the stock and 3
        // drawn. An ignored tap keeps that split; the accepted one later leaves 18.
        Assert.Equal((21, 3), (deck.Stock.Count, deck.Draw.Count));
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        // The pattern fails to match both a missing popup and a closed one, so the check doesn't
        // depend on whether the popup exists yet.
        Assert.False(GameHarness.Find<EndGamePopup>() is { IsOpen: true });
        Assert.Equal(0, Overlay.Stage);

        PlayToStep4(h);
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        Assert.False(GameHarness.Find<EndGamePopup>() is { IsOpen: true });
        h.TapKlondikeStock();
        Assert.Equal(18, deck.Stock.Count);

        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        var popup = GameHarness.Find<EndGamePopup>()!;
        Assert.True(popup.IsOpen);
        Assert.False(Overlay.IsShown);
        // Looks at the End button's last child by position, so adding another child after it would
        // change what is checked.
        Assert.True(popup.EndButton.Transform.GetChild(popup.EndButton.Transform.ChildCount - 1).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Ends the finished tutorial in two ways, by Esc or by the close button, and expects the same
    /// outcome from both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheTutorialGame_EndsWithoutAResult_AndTheNextGameIsANormalDeal(bool closedByEscape)
    {
        using var h = BootTutorial();
        // The guard's IsAsking shows whether Esc raised the question about leaving, which must not
        // happen on this result.
        var guard = h.AttachLauncher();
        var tutorialDeal = GameHarness.KlondikeDeck.currentDeckString;
        PlayToStep4(h);
        h.TapKlondikeStock();
        h.PressKlondikeButton(GameHarness.KlondikeHud.QuitButton);
        h.PressKlondikeButton(GameHarness.Find<EndGamePopup>()!.EndButton);
        var result = GameHarness.KlondikeGame.ResultScreen;
        if (closedByEscape)
        {
            // Esc on the tutorial's result is its close control too: never "leave, no score" nor "keep playing".
            Assert.True(h.RunUntil(() => result.IsShowing, 10));
            // The first Esc completes the running count at once; the second, thirty frames later,
            // closes the screen.
            h.PressKey(Key.Escape);
            Assert.True(result.CountingDone);
            h.Step(30);
            h.PressKey(Key.Escape);
            Assert.False(guard.IsAsking);
            h.Step(60);
        }
        else
        {
            Assert.True(h.RunUntil(() => result is { CountingDone: true }, 60));
            h.PressKlondikeButton(result.CloseButton, 60);
        }
        h.WaitForKlondikeDeal();

        // The start message is the only one sent, so the tutorial reports no result to the host.
        Assert.Equal(["{\"GameStarted\":\"true\"}"], h.HostMessages);
        Assert.Equal(1, Prefs.GetInt(GameHarness.KlondikeTutorialFlag));
        var deck = GameHarness.KlondikeDeck;
        Assert.False(deck.IsTutorial);
        Assert.NotEqual(tutorialDeal, deck.currentDeckString);
        Assert.All(deck.Cards.SelectMany(c => c), c => Assert.Equal("card", c.Tag));
    }

    /// <summary>
    /// The cases build on each other: 0 makes no move, 2 makes the first two, and 5 goes through
    /// both blocks to make all five. The stage check before skipping confirms that the moves were
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void Skip_AtAnyStep_SetsTheFlag_AndStartsANormalShuffledGame(int step)
    {
        using var h = BootTutorial();
        var tutorialDeal = GameHarness.KlondikeDeck.currentDeckString;
        if (step >= 2)
        {
            h.DragKlondikeCardTo(C(2, 0), GameHarness.KlondikeDeck.FoundationTs[2].Position);
            h.DragKlondikeCardToTableau(C(3, 12), 0);
        }
        if (step >= 5)
        {
            h.TapKlondikeCard(C(2, 1));
            h.DragKlondikeCardToTableau(C(1, 11), 2);
            h.TapKlondikeStock();
        }
        Assert.Equal(step, Overlay.Stage);
        var skip = GameHarness.KlondikeHud.SkipButton;
        Assert.True(skip.SceneObject.ActiveInHierarchy);

        h.TapUI(skip);
        h.Step(2);
        h.WaitForKlondikeDeal();

        Assert.Equal(1, Prefs.GetInt(GameHarness.KlondikeTutorialFlag));
        Assert.False(GameHarness.KlondikeDeck.IsTutorial);
        Assert.NotEqual(tutorialDeal, GameHarness.KlondikeDeck.currentDeckString);
        Assert.DoesNotContain(h.HostMessages, m => m.Contains("Result"));
    }

    // A waiting tutorial changes what is seen only with the clock: the hand and the pointed slot's glow
    // change together, twice a period, and every change (the lift and the return) lands in a frame whose
    // clock digits changed too (one redraw for all); the slot under the veil holds still.
    [Fact]
    public void WaitingTutorial_HandAndGlowTapTogether_OnlyOnClockTicks()
    {
        using var h = BootTutorial();
        var hand = Overlay.helpIndicator!.Transform;
        var pointed = Overlay.foundationPlayableSlot!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var veiled = Overlay.tableauPlayableSlot!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        var veiledAlpha = veiled.Color.A;
        var (place, glow) = (hand.LocalPosition, pointed.Color.A);
        var places = new HashSet<System.Numerics.Vector3> { place };
        var glows = new HashSet<float> { glow };
        // Counts changes of the hand, changes of the glow, frames where only one of them changed,
        // and frames where either changed without the clock text changing.
        int handChanges = 0, glowChanges = 0, apart = 0, offTick = 0;
        // Three periods with two changes each make about six. The range of 5 to 7 leaves room for
        // where in the period the sampling starts.
        var frames = (int)MathF.Round(3 * TutorialRhythm.Period / GameHarness.FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            // Read before the step and compared after it, so a change counts as on the tick only
            // if the clock text changed in that same frame.
            var shown = GameHarness.KlondikeHud.TimeText;
            h.Step();
            var moved = hand.LocalPosition != place;
            var lit = pointed.Color.A != glow;
            if (moved) handChanges++;
            if (lit) glowChanges++;
            if (moved != lit) apart++;
            if ((moved || lit) && GameHarness.KlondikeHud.TimeText == shown) offTick++;
            (place, glow) = (hand.LocalPosition, pointed.Color.A);
            places.Add(place);
            glows.Add(glow);
            Assert.Equal(veiledAlpha, veiled.Color.A);
        }
        // The starting values are already in the sets, so two entries mean one other position and
        // one other brightness, with nothing in between.
        Assert.Equal(2, places.Count);
        Assert.Equal(2, glows.Count);
        Assert.InRange(handChanges, 5, 7);
        Assert.Equal(handChanges, glowChanges);
        Assert.Equal(0, apart);
        Assert.Equal(0, offTick);
    }

    /// <summary>
    /// Follows the script and compares the hand with its target before each move. Card targets are
    /// read after the previous move, since that is when they lie where the hand should point.
    /// </summary>
    [Fact]
    public void TheHand_PointsAtEachStepsCardOrSlot_WithItsFingertip()
    {
        using var h = BootTutorial();
        var deck = GameHarness.KlondikeDeck;
        // The indicator's own position is taken as the fingertip, so its pivot has to stay there
        // for these checks to mean anything.
        System.Numerics.Vector3 Tip() => Overlay.helpIndicator!.Transform.Position;
        void AssertNear(System.Numerics.Vector3 target, string what)
        {
            var tip = Tip();
            // The tip must lie within half a card of the target's centre on both axes, with 0.05
            // extra vertically.
            Assert.True(MathF.Abs(tip.X - target.X) < Layout.CardWidth / 2 && MathF.Abs(tip.Y - target.Y) < Layout.CardHeight / 2 + 0.05f,
                $"step {Overlay.Stage}: the fingertip at ({tip.X:0.00}, {tip.Y:0.00}) misses {what} at ({target.X:0.00}, {target.Y:0.00})");
        }

        AssertNear(deck.FoundationTs[2].Position, "the diamonds foundation");
        h.DragKlondikeCardTo(C(2, 0), deck.FoundationTs[2].Position);
        AssertNear(deck.TableauTs[0].Position, "the empty tableau");
        h.DragKlondikeCardToTableau(C(3, 12), 0);
        AssertNear(C(2, 1).Transform.Position, "the two of diamonds");
        h.TapKlondikeCard(C(2, 1));
        AssertNear(C(1, 11).Transform.Position, "the queen of spades");
        h.DragKlondikeCardToTableau(C(1, 11), 2);
        AssertNear(deck.StockT.Position, "the stock");
        // At the stock the hand is turned a quarter circle. Once the stock is tapped, the hand on
        // the table gives way to the one in the UI.
        Assert.Equal(-90f, Overlay.helpIndicator!.Transform.LocalEulerAngles.Z, 3);
        h.TapKlondikeStock();
        Assert.False(Overlay.helpIndicator!.ActiveSelf);
        Assert.True(Overlay.helpIndicatorUI!.ActiveInHierarchy);
    }
}
