/*
 * Tests the rules of play by dragging and tapping cards on deals arranged for each case. Build
 * fixes chosen cards at given places, Top for the end of a tableau and Stock for a position in the
 * stock, and RedealKlondike lays the deal out. A move is then made through the pointer, and the
 * test reads piles, faces, positions and score from the deck. Refused moves are checked as closely
 * as accepted ones: the card must be back in place and the score unchanged.
 */
using solitaire;
using TestKit;
using static TestKit.KlondikeDeal;

namespace Klondike.Tests;

/// <summary>Moves through the pointer on rigged deals. Suits: 0 hearts, 1 spades, 2 diamonds, 3 clubs; values 0 = ace .. 12 = king.</summary>
public class RulesTests
{
    [Theory]
    [InlineData(12, true)]
    [InlineData(11, false)]
    public void EmptyTableau_TakesOnlyAKing(int value, bool moves)
    {
        using var h = GameHarness.BootSolitaire();
        // Tableau 0 holds one card, so an ace there can be tapped home to leave the pile empty for
        // the real test.
        h.RedealKlondike(Build((Top(0), 0, 0), (Top(1), 1, value)));
        var deck = GameHarness.KlondikeDeck;
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        Assert.Empty(deck.Tableaus[0]);

        var card = GameHarness.KlondikeCard(1, value);
        h.DragKlondikeCardToTableau(card, 0);

        // Index is the number of the pile the card lies on: 0 after an accepted move, still 1
        // after a refused one.
        Assert.Equal(moves ? 0 : 1, card.Index);
        Assert.Equal(moves, deck.Tableaus[0].Contains(card));
    }

    [Theory]
    [InlineData(1, 7, 0, 6, true)]   // red seven on a black eight
    [InlineData(3, 7, 2, 6, true)]   // red seven on a black eight (diamonds on clubs)
    [InlineData(0, 7, 2, 6, false)]  // red on red
    [InlineData(1, 7, 3, 6, false)]  // black on black
    [InlineData(1, 8, 0, 6, false)]  // a seven on a nine
    [InlineData(1, 6, 0, 6, false)]  // same rank
    public void Tableau_TakesOneLowerInTheOtherColour(int targetSuit, int targetValue, int suit, int value, bool moves)
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Top(1), targetSuit, targetValue), (Top(2), suit, value)));
        var deck = GameHarness.KlondikeDeck;
        var card = GameHarness.KlondikeCard(suit, value);
        var before = card.Transform.Position;

        h.DragKlondikeCardToTableau(card, 1);

        Assert.Equal(moves, deck.Tableaus[1].Contains(card));
        Assert.Equal(moves ? 10 : 0, deck.Score);
        // A refused card has to return to where it started, not merely stay in its old pile's
        // list.
        if (!moves) Assert.True(System.Numerics.Vector3.Distance(before, card.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void TappingTheDrawPilesTop_SendsItHomeForSixty()
    {
        using var h = GameHarness.BootSolitaire();
        // Place 2 of the stock becomes the top of the three cards drawn with the deal, so the ace
        // can be tapped without touching the stock.
        h.RedealKlondike(Build((Stock(2), 0, 0)));
        var deck = GameHarness.KlondikeDeck;
        var ace = GameHarness.KlondikeCard(0, 0);
        Assert.Same(ace, deck.Draw[^1]);

        h.TapKlondikeCard(ace);

        Assert.Equal(PileType.Foundation, ace.PileType);
        Assert.Equal(60, deck.Score);
        // The draw pile held three cards. The one now on top must react to the pointer, or play on
        // this pile would stop.
        Assert.Equal(2, deck.Draw.Count);
        Assert.True(deck.Draw[^1].ColliderOn);
    }

    [Fact]
    public void TappingATableauAce_ScoresFifty_AndTurningUpTheCardUnderItTen()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Top(3), 1, 0)));
        var deck = GameHarness.KlondikeDeck;
        var ace = GameHarness.KlondikeCard(1, 0);

        h.TapKlondikeCard(ace);

        Assert.Equal(PileType.Foundation, ace.PileType);
        // Foundations go by suit, so the ace of spades (suit 1) lands on foundation 1.
        Assert.Equal(1, ace.Index);
        Assert.Equal(60, deck.Score);
        Assert.Equal(1, deck.Tableaus[3][^1].Face);
        // The sixty is kept as two separate entries in order, fifty for the ace and then ten for
        // the turned card.
        Assert.Equal([50, 10], deck.ScoreHistories.Select(s => s.LastScore));
    }

    [Fact]
    public void TappingACardThatCannotGoHome_LeavesItAndWobbles()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Top(3), 1, 4)));
        // Value 4 is a five, and its foundation is still empty, so a tap can't send it home.
        var five = GameHarness.KlondikeCard(1, 4);
        var at = five.Transform.Position;

        h.TapWorld(GameHarness.KlondikeGrabPoint(five));
        // Looked up before the frames below run, since the wobble may be over and its component
        // gone by then.
        var wobbling = five.Visual.SceneObject.GetComponent<CardWobbleAction>() != null;
        h.Step(30);

        Assert.True(wobbling);
        Assert.Equal(PileType.Tableau, five.PileType);
        Assert.True(System.Numerics.Vector3.Distance(at, five.Transform.Position) < 1e-4f);
        Assert.Equal(0, GameHarness.KlondikeDeck.Score);
    }

    [Fact]
    public void MovingARun_TurnsUpTheCardBeneathForNothing_WhileASingleCardScoresTen()
    {
        using var h = GameHarness.BootSolitaire();
        // Eight of spades on tableau 1, seven of hearts on tableau 2, nine of hearts on tableau 3.
        h.RedealKlondike(Build((Top(1), 1, 7), (Top(2), 0, 6), (Top(3), 0, 8)));
        var deck = GameHarness.KlondikeDeck;
        var seven = GameHarness.KlondikeCard(0, 6);
        var eight = GameHarness.KlondikeCard(1, 7);

        h.DragKlondikeCardToTableau(seven, 1);
        Assert.Equal(10, deck.Score);
        Assert.Equal(1, deck.Tableaus[2][^1].Face);

        // Dragging the eight takes the seven on it along. The card beneath is turned up as before,
        // yet the score stays at the ten from the first move.
        h.DragKlondikeCardToTableau(eight, 3);

        Assert.Equal(10, deck.Score);
        Assert.Equal([eight, seven], deck.Tableaus[3].TakeLast(2));
        Assert.Equal(1, deck.Tableaus[1][^1].Face);
        // Tableau 1 was dealt two cards; with the eight gone only the turned one remains.
        Assert.Single(deck.Tableaus[1]);
        // Within a run each card lies 0.3 below the one it covers; the last argument is the number
        // of decimals compared.
        Assert.Equal(eight.Transform.Position.Y - 0.3f, seven.Transform.Position.Y, 4);
        Assert.True(seven.ColliderOn);
    }

    [Fact]
    public void ARun_NeverGoesToAFoundation_ByTapOrByDrop()
    {
        using var h = GameHarness.BootSolitaire();
        // Ace of hearts alone on tableau 0, two of hearts on tableau 1, ace of spades on tableau 2.
        h.RedealKlondike(Build((Top(0), 0, 0), (Top(1), 0, 1), (Top(2), 1, 0)));
        var deck = GameHarness.KlondikeDeck;
        // With its ace home, the two of hearts could go there if it were alone. The refusals below
        // are therefore due to the card lying on it.
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        var two = GameHarness.KlondikeCard(0, 1);
        var blackAce = GameHarness.KlondikeCard(1, 0);
        h.DragKlondikeCardToTableau(blackAce, 1);
        Assert.Equal([two, blackAce], deck.Tableaus[1].TakeLast(2));
        var score = deck.Score;

        h.TapKlondikeCard(two);
        Assert.Equal(PileType.Tableau, two.PileType);
        // Drops the run right on the hearts foundation, so that a tap and a drop are both refused.
        h.DragKlondikeCardTo(two, deck.FoundationTs[0].Position);

        Assert.Equal(PileType.Tableau, two.PileType);
        Assert.Equal(PileType.Tableau, blackAce.PileType);
        Assert.Single(deck.Foundations[0]);
        Assert.Equal(score, deck.Score);
    }

    [Fact]
    public void PressingAFaceDownCard_SelectsNothing()
    {
        using var h = GameHarness.BootSolitaire();
        var deck = GameHarness.KlondikeDeck;
        var hidden = deck.Tableaus[6][2];

        // Later cards of a pile lie lower and cover the earlier ones. Only the strip near the
        // upper edge of this card is free, so the press aims above its centre.
        h.PressWorld(hidden.Transform.Position + new System.Numerics.Vector3(0, 0.45f, 0));
        h.Step(5);

        // Checked while the pointer is still down, because a release could clear a wrong
        // selection.
        Assert.Null(deck.SelectedCard);
        h.ReleaseScreen();
        Assert.Equal(0, hidden.Face);
    }

    [Fact]
    public void Stock_DrawsWhatIsLeft_AndPastTwoFreeRestocksEachCostsTwenty()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 0, 0)));
        var deck = GameHarness.KlondikeDeck;
        // Sends one of the 24 cards of stock and draw pile home. The 23 left don't divide by three
        // (7 * 3 + 2), which makes the last draw one of two cards.
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        Assert.Equal(60, deck.Score);

        // Stops at the empty stock without turning the draw pile over; the next tap on the stock
        // does that.
        void EmptyStock() { while (deck.Stock.Count > 0) h.TapKlondikeStock(); }

        EmptyStock();
        Assert.Equal("2 FREE", deck.RestockLabel);
        h.TapKlondikeStock();
        Assert.Equal((23, 0), (deck.Stock.Count, deck.Draw.Count));
        Assert.Equal(60, deck.Score);
        Assert.Equal("1 FREE", deck.RestockLabel);

        while (deck.Stock.Count > 2) h.TapKlondikeStock();
        // Exactly two cards are in the stock here, so the next tap must draw both and not wait for
        // a third.
        var drawBefore = deck.Draw.Count;
        h.TapKlondikeStock();
        Assert.Equal(drawBefore + 2, deck.Draw.Count);
        Assert.Empty(deck.Stock);

        h.TapKlondikeStock();
        Assert.Equal(60, deck.Score);
        Assert.Equal("-20 Point", deck.RestockLabel);
        EmptyStock();
        h.TapKlondikeStock();
        Assert.Equal(40, deck.Score);
        // The third restock costs twenty, 60 - 20 = 40, and the counter goes on below zero: 2, 1,
        // 0, -1.
        Assert.Equal(-1, deck.FreeDrawLeft);
        EmptyStock();
        h.TapKlondikeStock();
        Assert.Equal(20, deck.Score);
        Assert.Equal("-20 Point", deck.RestockLabel);
    }

    /// <summary>
    /// Notes the name of each clip played, so a test can ask whether a sound came. It plays
    /// nothing, and the returned object only serves as a voice to hold.
    /// </summary>
    private sealed class ClipRecorder : Engine.Audio.IAudioBackend
    {
        public readonly List<string> Played = new();
        public object? Play(Engine.Audio.AudioClip clip, float volume, float pitch, bool loop) { Played.Add(clip.Name); return new object(); }
        public void Stop(object voice) { }
        public void SetVolume(object voice, float volume) { }
        public void SetPitch(object voice, float pitch) { }
        public void Pause(object voice) { }
        public void Resume(object voice) { }
        public void Update() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurningUpTheCardBeneath_SoundsTheFlip_WhetherACardOrARunLeft(bool run)
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.BootSolitaire();
        Engine.Audio.AudioSystem.Backend = recorder;
        try
        {
            // Eight of spades on tableau 1, seven of hearts on tableau 2, nine of hearts on tableau 3.
            h.RedealKlondike(Build((Top(1), 1, 7), (Top(2), 0, 6), (Top(3), 0, 8)));
            var deck = GameHarness.KlondikeDeck;
            if (run) h.DragKlondikeCardToTableau(GameHarness.KlondikeCard(0, 6), 1);
            // The card to be turned lies under the eight alone (second from the end), or under
            // eight and seven once the run is built (third from the end).
            var beneath = deck.Tableaus[1][run ? ^3 : ^2];
            Assert.Equal(0, beneath.Face);
            // The deal and the first drag may have sounded a flip already; only the move under
            // test may count.
            recorder.Played.Clear();

            h.DragKlondikeCardToTableau(GameHarness.KlondikeCard(1, 7), 3);

            Assert.Equal(1, beneath.Face);
            Assert.Contains(Sfx.Flip, recorder.Played);
        }
        finally { Engine.Audio.AudioSystem.Backend = null; }
    }
}
