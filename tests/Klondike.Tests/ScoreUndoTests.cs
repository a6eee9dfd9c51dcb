/*
 * Tests how points are given and taken, how one move is undone, and how the floating score labels
 * behave. Each test arranges a deal, makes moves through the pointer and then undoes the last one
 * by button, by Ctrl+Z or by calling the deck. Undo goes back one step only: it restores piles,
 * faces, positions, restock count and points, and then has nothing more to take back. Suits are
 * numbered 0 hearts, 1 spades, 2 diamonds and 3 clubs, and values run from 0 for the ace to 12 for
 * the king.
 */
using solitaire;
using TestKit;
using static TestKit.KlondikeDeal;

namespace Klondike.Tests;

public class ScoreUndoTests
{
    /// <summary>
    /// Leaves the whole rest in the draw pile. The next tap on the stock is then a restock, which
    /// is what counts against the free ones.
    /// </summary>
    private static void EmptyStock(GameHarness h)
    {
        var deck = GameHarness.KlondikeDeck;
        while (deck.Stock.Count > 0) h.TapKlondikeStock();
    }

    [Fact]
    public void UndoRightAfterATwentyPointRestockAtTen_LeavesTwenty()
    {
        using var h = GameHarness.BootSolitaire();
        // The draw pile's top card (red seven) goes on the black eight of tableau 1: +10.
        h.RedealKlondike(Build((Stock(2), 0, 6), (Top(1), 1, 7)));
        var deck = GameHarness.KlondikeDeck;
        h.DragKlondikeCardToTableau(GameHarness.KlondikeCard(0, 6), 1);
        Assert.Equal(10, deck.Score);
        // The first two restocks are free and the third costs twenty. From ten points the score
        // stops at 0.
        for (var restock = 0; restock < 3; restock++)
        {
            EmptyStock(h);
            h.TapKlondikeStock();
        }
        Assert.Equal(0, deck.Score);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);

        // Undo gives back the full charge of twenty, not the ten that were really lost: 0 + 20 =
        // 20.
        Assert.Equal(20, deck.Score);
        // Just before the restock all its cards lay in the draw pile, so the stock is empty again,
        // and the free count goes from -1 back to 0.
        Assert.Empty(deck.Stock);
        Assert.Equal(0, deck.FreeDrawLeft);
        Assert.False(GameHarness.KlondikeHud.UndoButton.Interactable);
    }

    [Fact]
    public void CtrlZ_TakesTheLastMoveBack_LikeTheUndoButton_AndZAloneDoesNothing()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 0, 6), (Top(1), 1, 7)));
        var deck = GameHarness.KlondikeDeck;
        var seven = GameHarness.KlondikeCard(0, 6);
        h.DragKlondikeCardToTableau(seven, 1);
        Assert.Equal((10, PileType.Tableau), (deck.Score, seven.PileType));

        // The plain key comes first, while there is a move to undo, so it could do harm if it
        // worked.
        h.PressKey(Engine.Key.Z);
        Assert.Equal(PileType.Tableau, seven.PileType);
        h.PressKey(Engine.Key.Z, Engine.Key.Control);
        // Gives the card time to travel back before its pile and the button are read.
        h.Step(15);
        Assert.Equal((0, PileType.Draw), (deck.Score, seven.PileType));
        Assert.False(GameHarness.KlondikeHud.UndoButton.Interactable);
        // One level only, as with the button.
        h.PressKey(Engine.Key.Z, Engine.Key.Control);
        Assert.Equal((0, PileType.Draw), (deck.Score, seven.PileType));
    }

    [Fact]
    public void ACarriedCard_LiftsOnASoftShadow_UntilItIsDropped()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 0, 6), (Top(1), 1, 7)));
        var seven = GameHarness.KlondikeCard(0, 6);
        var from = GameHarness.KlondikeGrabPoint(seven);
        h.PressWorld(from);
        // Moves the pointer far enough to turn the press into a drag. The button stays down, so
        // the card is checked while it is carried.
        h.MoveScreen(GameHarness.WorldToScreen(from + new System.Numerics.Vector3(-0.5f, -1f, 0)));
        h.Step(5);
        Assert.True(seven.IsLifted);
        h.ReleaseScreen();
        h.Step(5);
        Assert.False(seven.IsLifted);
    }

    [Fact]
    public void ALabelUnderTheStock_RisesButStaysClearOfTheRestockLabel()
    {
        using var h = GameHarness.BootSolitaire();
        // The draw pile's red seven goes on the black eight of tableau 6, right under the stock: +10 there.
        h.RedealKlondike(Build((Stock(2), 0, 6), (Top(6), 1, 7)));
        h.DragKlondikeCardToTableau(GameHarness.KlondikeCard(0, 6), 6);
        // Single also makes sure that the move produced just one label reading 10.
        var label = GameHarness.FindAll<ScoreFx>().Single(f => f.Text.Text == "10");
        var highest = float.MinValue;
        // Follows the label until it is gone, at most 150 steps, and keeps its highest point. A
        // check at the end alone could miss an overlap on the way.
        for (var i = 0; i < 150 && !label.IsDestroyed; i++)
        {
            highest = MathF.Max(highest, label.Transform.Position.Y);
            h.Step();
        }
        // The restock label is taken to be centred 0.645 below the middle of the stock.
        var restock = GameHarness.KlondikeDeck.StockT.Position.Y - 0.645f;
        // Compares edges, not centres: half of 0.36 for the score label and half of 0.19 for the
        // restock label, so the centres must stay more than 0.275 apart.
        Assert.True(highest + 0.36f / 2 < restock - 0.19f / 2, $"label rose to {highest}, restock label at {restock}");
        // Without this a label that never moved would pass the check above.
        Assert.True(highest > Layout.TableauRowY + 0.3f, $"label rose only to {highest}");
    }

    [Fact]
    public void PointsWonOnOneFoundationInARow_StackReadably_AndStayOnTheTopRow()
    {
        using var h = GameHarness.BootSolitaire();
        // Ace then two of one suit, each tapped home onto the same foundation: +50 and +10 there.
        h.RedealKlondike(Build((Top(0), 0, 0), (Top(1), 0, 1)));
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 1));
        var all = GameHarness.FindAll<ScoreFx>();
        // The fifty marks the column of the foundation. Labels near it in x and well above the
        // tableau row belong to the two moves; the others are left out.
        var ace = all.Single(f => f.Text.Text == "50");
        // (Turning up the cards under them adds labels on the tableau, elsewhere.)
        var labels = all.Where(f => MathF.Abs(f.Transform.Position.X - ace.Transform.Position.X) < 0.3f && f.Transform.Position.Y > Layout.TableauRowY + 0.6f).ToList();
        Assert.Equal(["50", "10"], labels.Select(l => l.Text.Text));
        // Runs until both labels are gone, or for 400 steps, and checks each frame, since they
        // move the whole time.
        for (var i = 0; i < 400 && labels.Any(l => !l.IsDestroyed); i++)
        {
            var live = labels.Where(l => !l.IsDestroyed).ToList();
            foreach (var l in live)
                Assert.True(l.Transform.Position.Y <= ScoreFx.TopCeiling + 1e-3f, $"label at {l.Transform.Position.Y}, under the top bar");
            // Once one label is gone there is nothing left to overlap, so the distance counts only
            // while both exist. It must be at least one label height, 0.36.
            if (live.Count == 2)
                Assert.True(MathF.Abs(live[0].Transform.Position.Y - live[1].Transform.Position.Y) >= 0.36f, "labels on top of each other");
            h.Step();
        }
    }

    [Fact]
    public void UndoingAFourthRestock_GivesItsTwentyBack_WithoutChargingAgain()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 0, 0)));
        var deck = GameHarness.KlondikeDeck;
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        for (var restock = 0; restock < 4; restock++)
        {
            EmptyStock(h);
            h.TapKlondikeStock();
        }
        // Two restocks were free and two cost twenty each: 60 - 40 = 20. The free count fell by
        // one each time, from 2 to -2.
        Assert.Equal(20, deck.Score);
        Assert.Equal(-2, deck.FreeDrawLeft);
        // Names in stock order serve as the reference. A restock turns the draw pile over, so
        // after the undo the pile read backwards must give the same list.
        var order = deck.Stock.Select(c => c.ToString()).ToList();

        deck.Undo();
        h.Step(20);

        // Only the last charge comes back. A score of 20 would mean that the undo had itself been
        // charged as a restock.
        Assert.Equal(40, deck.Score);
        Assert.Equal(-1, deck.FreeDrawLeft);
        Assert.Equal("-20 Point", deck.RestockLabel);
        Assert.Empty(deck.Stock);
        // The draw pile is back in its order before the restock: the next restock rebuilds the same stock.
        Assert.Equal(order, deck.Draw.AsEnumerable().Reverse().Select(c => c.ToString()).ToList());
    }

    [Fact]
    public void UndoingADrawOfTwo_PutsBackExactlyThoseTwo()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 0, 0)));
        var deck = GameHarness.KlondikeDeck;
        // Takes one card out of the round of 24, so that drawing by threes ends with two cards in
        // the stock.
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        EmptyStock(h);
        h.TapKlondikeStock();
        while (deck.Stock.Count > 2) h.TapKlondikeStock();
        var topBefore = deck.Draw[^1];
        // A copy of the list is needed, as the stock itself is emptied by the next tap.
        var stockBefore = deck.Stock.ToList();

        h.TapKlondikeStock();
        Assert.Empty(deck.Stock);
        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);

        // The same cards must return in the same order and face down; putting back a fixed three
        // would also take the old top of the draw pile.
        Assert.Equal(stockBefore, deck.Stock);
        Assert.All(deck.Stock, c => Assert.Equal(0, c.Face));
        Assert.Same(topBefore, deck.Draw[^1]);
        Assert.True(topBefore.ColliderOn);
        Assert.Equal(2, topBefore.DrawIndex);
    }

    [Fact]
    public void Undo_TakesBackAMoveWithItsPoints_AndASecondUndoDoesNothing()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Top(1), 1, 7), (Top(2), 0, 6)));
        var deck = GameHarness.KlondikeDeck;
        var seven = GameHarness.KlondikeCard(0, 6);
        // Kept before the move, while it is still second from the end under the seven.
        var under = deck.Tableaus[2][^2];
        h.DragKlondikeCardToTableau(seven, 1);
        Assert.Equal(10, deck.Score);
        Assert.Equal(1, under.Face);
        Assert.True(GameHarness.KlondikeHud.UndoButton.Interactable);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);
        var afterFirst = deck.Tableaus.Select(t => t.Select(c => c.ToString()).ToList()).ToList();

        Assert.Equal(0, deck.Score);
        Assert.Same(seven, deck.Tableaus[2][^1]);
        Assert.Equal(0, under.Face);
        // A card lying on a face-down one sits only 0.1 below it, so the gap also shows that the
        // card beneath counts as turned down again.
        Assert.Equal(under.Transform.Position.Y - 0.1f, seven.Transform.Position.Y, 3);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);
        // Calls the deck directly, past the button, to prove that the deck itself refuses a second
        // undo.
        deck.Undo();
        h.Step(10);

        Assert.Equal(0, deck.Score);
        Assert.Equal(afterFirst, deck.Tableaus.Select(t => t.Select(c => c.ToString()).ToList()).ToList());
    }

    [Fact]
    public void UndoOfAFoundationMove_ReturnsTheCardAndTheSixtyPoints()
    {
        using var h = GameHarness.BootSolitaire();
        h.RedealKlondike(Build((Stock(2), 2, 0)));
        var deck = GameHarness.KlondikeDeck;
        var ace = GameHarness.KlondikeCard(2, 0);
        h.TapKlondikeCard(ace);
        Assert.Equal(60, deck.Score);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);

        Assert.Equal(0, deck.Score);
        Assert.Same(ace, deck.Draw[^1]);
        Assert.Empty(deck.Foundations[2]);
        Assert.Equal(3, deck.Draw.Count);
        Assert.True(ace.ColliderOn);
        // Only the top of the draw pile may react to the pointer. The card that was free while the
        // ace was away must be switched off again.
        Assert.False(deck.Draw[^2].ColliderOn);
    }

    [Fact]
    public void ACardBackFromAFoundation_CostsFifty_AndTheScoreNeverGoesBelowZero()
    {
        using var h = GameHarness.BootSolitaire();
        // King of spades on tableau 0 (a one-card pile), queen of hearts drawn, jack of spades under it.
        h.RedealKlondike(Build((Stock(2), 0, 0), (Stock(1), 0, 1), (Top(1), 1, 2)));
        // As dealt, the ace of hearts tops the draw pile with the two of hearts next under it, and
        // the three of spades ends tableau 1. The red two can therefore come back from the
        // foundation onto the black three.
        var deck = GameHarness.KlondikeDeck;
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 0));
        h.TapKlondikeCard(GameHarness.KlondikeCard(0, 1));
        // Two cards went home from the draw pile for sixty each. Taking the two back costs fifty:
        // 120 - 50 = 70.
        Assert.Equal(120, deck.Score);
        var two = GameHarness.KlondikeCard(0, 1);

        h.DragKlondikeCardToTableau(two, 1);

        Assert.Equal(70, deck.Score);
        Assert.Same(two, deck.Tableaus[1][^1]);
        // Asks for far more than there is, 70 - 500, to show that the score stops at 0 and that
        // the HUD shows the same.
        deck.addScore(-500, deck.TableauTs[3].Position);
        Assert.Equal(0, deck.Score);
        Assert.Equal("0", GameHarness.KlondikeHud.ScoreText);
    }

    [Fact]
    public void TappingAnAceAlreadyHome_LeavesItThere_AndKeepsTheUndoOfTheLastMove()
    {
        using var h = GameHarness.BootSolitaire();
        // Ace of hearts on top of tableau 0, a red seven on tableau 2 for a black eight on tableau 1.
        h.RedealKlondike(Build((Top(0), 0, 0), (Top(1), 1, 7), (Top(2), 0, 6)));
        var deck = GameHarness.KlondikeDeck;
        var ace = GameHarness.KlondikeCard(0, 0);
        var seven = GameHarness.KlondikeCard(0, 6);
        // The ace was the only card of tableau 0, so nothing is turned up and it brings fifty
        // alone; the seven then adds ten.
        h.TapKlondikeCard(ace);
        h.DragKlondikeCardToTableau(seven, 1);
        Assert.Equal(60, deck.Score);

        // The ace has nowhere else to go. The tap must not be stored as a move, or it would
        // replace the seven's move as the one to undo.
        h.TapKlondikeCard(ace);
        Assert.Equal(new[] { ace }, deck.Foundations[0]);
        Assert.True(GameHarness.KlondikeHud.UndoButton.Interactable);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);

        Assert.Same(seven, deck.Tableaus[2][^1]);
        // Only the ten of the seven's move is taken back: 60 - 10 = 50.
        Assert.Equal(50, deck.Score);
        Assert.Equal(new[] { ace }, deck.Foundations[0]);
    }

    [Fact]
    public void UndoOfARunMove_BringsTheWholeRunBack_AndTurnsTheCardUnderItDownAgain()
    {
        using var h = GameHarness.BootSolitaire();
        // Eight of spades on tableau 1, seven of hearts on tableau 2, nine of hearts on tableau 3.
        h.RedealKlondike(Build((Top(1), 1, 7), (Top(2), 0, 6), (Top(3), 0, 8)));
        var deck = GameHarness.KlondikeDeck;
        var seven = GameHarness.KlondikeCard(0, 6);
        var eight = GameHarness.KlondikeCard(1, 7);
        h.DragKlondikeCardToTableau(seven, 1);
        // The pile now ends with this card, the eight and the seven, so it is third from the end.
        var under = deck.Tableaus[1][^3];
        var nine = deck.Tableaus[3][^1];
        var scoreBefore = deck.Score;
        h.DragKlondikeCardToTableau(eight, 3);
        Assert.Equal(1, under.Face);

        h.PressKlondikeButton(GameHarness.KlondikeHud.UndoButton);

        Assert.Equal(scoreBefore, deck.Score);
        Assert.Equal([under, eight, seven], deck.Tableaus[1].TakeLast(3));
        Assert.Same(nine, deck.Tableaus[3][^1]);
        Assert.Equal(0, under.Face);
        // The two gaps differ because the eight lies on a face-down card (0.1) and the seven on a
        // face-up one (0.3).
        Assert.Equal(under.Transform.Position.Y - 0.1f, eight.Transform.Position.Y, 3);
        Assert.Equal(eight.Transform.Position.Y - 0.3f, seven.Transform.Position.Y, 3);
        // Layer must match the place in the pile again, counted from 0. With three cards the eight
        // is on 1 and the seven on 2, so the seven is drawn over the eight.
        Assert.Equal([deck.Tableaus[1].Count - 2, deck.Tableaus[1].Count - 1], new[] { eight.Layer, seven.Layer });
        Assert.True(seven.ColliderOn && eight.ColliderOn);
    }
}
