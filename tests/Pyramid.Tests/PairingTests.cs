/*
 * Plays the pyramid through presses, drags, buttons and keys, and checks the rules of pairing,
 * parking, clearing and ending a game. The dealt cards are random, so the tests overwrite values
 * with SetValue: a 13 leaves alone, two free cards leave together when they add up to 13, and a
 * card is free once both cards covering it have left their row. Cards take time to move, so tests
 * step frames or call SettleTable before they look at positions or at what has become free. A
 * cleared pyramid first sets gameoverShowing with the COMPLETED text, and the result panel and its
 * count follow later.
 */
using Engine;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class PairingTests
{
    [Fact]
    public void Deal_Gives28PyramidCardsAnd24StockCards_AllFacesOnce()
    {
        using var h = GameHarness.Boot(seed: 7);
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        var d = DeckController.Instance!;
        Assert.Equal(28, f.AllCards.Count);
        // Rows of 1 to 7 cards make 28, which leaves 52 - 28 = 24 for the stock.
        Assert.Equal(Enumerable.Range(1, 7), f._HorizontalAlignments.Select(r => r.Count));
        Assert.Equal(24, d.AllCards.Count);
        // Pyramid cards carry their face in front and stock cards in sprite; 52 distinct faces
        // among 52 cards mean that none is missing or dealt twice.
        var faces = f.AllCards.Select(c => c.front!).Concat(d.AllCards.Select(c => c.sprite)).ToList();
        Assert.Equal(52, faces.Distinct().Count());
        var res = DeckResources.Load();
        // The rank is looked up from the picture, so a card whose value disagrees with its face is
        // caught.
        Assert.All(f.AllCards, c => Assert.Equal(res.Describe(c.front)!.rank, c.value));
        Assert.All(d.AllCards, c => Assert.Equal(res.Describe(c.sprite)!.rank, c.index));
        // Nothing lies over row 7, while each card of row 6 is still covered by two.
        Assert.All(GameHarness.PyramidRow(7).AllChildrens, c => Assert.True(c.CanInteract));
        Assert.All(GameHarness.PyramidRow(6).AllChildrens, c => Assert.False(c.CanInteract));
        Assert.All(new[] { "Card-Move", "Card-Restore", "move-card", "turn-card-1", "turn-card-2", "sem-fx" },
            name => Assert.NotNull(Clips.Get(name)));
        Assert.NotNull(f.AllCards[0].move);
        // Failed sound loading is looked for in the log, where it leaves a line.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Failed to load Sound AssetBundle!", StringComparison.Ordinal) || l.StartsWith("Sound clip", StringComparison.Ordinal));
    }

    [Fact]
    public void King_IsRemovedBySinglePress_AndScores50()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 3);
        GameHarness.SetValue(king, 13);
        // Pressed without a release, to show that a king goes on the press itself and no drag is
        // begun.
        h.PressWorld(king.Transform.Position);
        Assert.True(king.removeWhenDestroy);
        Assert.True(GameHarness.PyramidRow(7).IsEmpty(3));
        Assert.False(GameManager.Instance!._InDrag);
        h.ReleaseScreen();
        Assert.Equal(50, ScoreManager.Instance!.Score);
        // The card is marked and leaves its row at once, but its object stays active until the
        // removal has played out, hence the wait.
        h.RunFor(3);
        Assert.False(king.SceneObject.ActiveSelf);
        Assert.DoesNotContain(king, PyramidFormation.Instance!._Cards);
    }

    [Theory]
    [InlineData(6, 7, false, true)]
    [InlineData(6, 6, false, false)]
    [InlineData(6, 7, true, false)]
    [InlineData(1, 12, false, true)]
    public void Drop_RemovesBothOnlyForAFreePairOf13(int dragged, int target, bool targetBlocked, bool removed)
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var a = GameHarness.PyramidCard(7, 0);
        // Slot 3 of row 6 is covered by slots 3 and 4 of row 7, so 6 + 7 = 13 must be refused
        // there, while slot 5 of row 7 is free.
        var b = targetBlocked ? GameHarness.PyramidCard(6, 3) : GameHarness.PyramidCard(7, 5);
        GameHarness.SetValue(a, dragged);
        GameHarness.SetValue(b, target);
        var slot = a.Transform.Position;
        h.DragCard(a, b.Transform.Position);
        Assert.Equal(removed, a.removeWhenDestroy);
        Assert.Equal(removed, b.removeWhenDestroy);
        Assert.Equal(removed ? 50 : 0, ScoreManager.Instance!.Score);
        if (!removed)
        {
            // A refused card travels back, so its row, place and collider are checked only once it
            // has arrived; with the collider off it could not be picked up again.
            h.SettleTable();
            Assert.Equal(GameHarness.PyramidRow(7), a.horizontalAlignment);
            Assert.True((a.Transform.Position - slot).Length() < 0.1f);
            Assert.True(a.collider.Enabled);
        }
    }

    [Fact]
    public void Card_StaysBlockedWhileOneCoveringCardRemains()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        // A card at index i is covered by i and i + 1 in the row below, here slots 0 and 1 of row
        // 7.
        var above = GameHarness.PyramidCard(6, 0);
        var left = GameHarness.PyramidCard(7, 0);
        var right = GameHarness.PyramidCard(7, 1);
        GameHarness.SetValue(left, 13);
        GameHarness.SetValue(right, 13);
        h.TapCard(left);
        h.Step(5);
        // With slot 1 still in place, removing slot 0 must change neither the flag nor the
        // collider that lets the card be pressed.
        Assert.False(above.CanInteract);
        Assert.False(above.collider.Enabled);
        h.TapCard(right);
        h.Step(5);
        Assert.True(above.CanInteract);
        Assert.True(above.collider.Enabled);
    }

    [Fact]
    public void Parking_EmptiesTheSlot_FreesTheCardAbove_AndTheParkedCardPairsLater()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var holder = HoldingCard.Instance!;
        var left = GameHarness.PyramidCard(7, 0);
        var parked = GameHarness.PyramidCard(7, 1);
        var above = GameHarness.PyramidCard(6, 0);
        var partner = GameHarness.PyramidCard(7, 6);
        // The king opens one side of the card above and parking the 4 opens the other; the 4 then
        // pairs with the 9 from the slot.
        GameHarness.SetValue(left, 13);
        GameHarness.SetValue(parked, 4);
        GameHarness.SetValue(partner, 9);
        GameHarness.SetValue(above, 2);
        h.TapCard(left);
        h.DragCard(parked, holder.Transform.Position);
        Assert.Same(parked, holder.playingCard);
        Assert.True(GameHarness.PyramidRow(7).IsEmpty(1));
        h.SettleTable();
        Assert.True(above.CanInteract);
        Assert.True(parked.CanInteract);
        h.DragCard(parked, partner.Transform.Position);
        Assert.True(parked.removeWhenDestroy);
        Assert.True(partner.removeWhenDestroy);
        // Pairing the parked card must also free the slot for another one.
        Assert.True(holder.HaveSpace);
    }

    [Fact]
    public void Parking_WhenTheSlotIsFull_LeavesTheCardInItsRow()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var holder = HoldingCard.Instance!;
        var first = GameHarness.PyramidCard(7, 2);
        var second = GameHarness.PyramidCard(7, 4);
        // 2 + 3 is not 13, so the drop cannot count as a pair and what is tested is the full slot.
        GameHarness.SetValue(first, 2);
        GameHarness.SetValue(second, 3);
        h.DragCard(first, holder.Transform.Position);
        h.SettleTable();
        h.DragCard(second, holder.Transform.Position + new System.Numerics.Vector3(0.2f, 0.3f, 0));
        h.SettleTable();
        Assert.Same(first, holder.playingCard);
        Assert.Same(second, GameHarness.PyramidRow(7)._Childrens[4]);
        Assert.Same(GameHarness.PyramidRow(7), second.horizontalAlignment);
        Assert.DoesNotContain(second, HoldingCard.Instance!.row.AllChildrens);
        Assert.False(second.removeWhenDestroy);
        // The slot itself refuses before touching the card's row.
        Assert.False(holder.Set(second));
        Assert.Same(second, GameHarness.PyramidRow(7)._Childrens[4]);
        Assert.Same(first, holder.playingCard);
    }

    [Fact]
    public void ClearingThePyramid_ShowsCompleted_PaysTheStockBonus_AndEndsLater()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        // As kings, all the cards can go one at a time, with no pairs to find and the stock left
        // untouched.
        foreach (var c in f.AllCards) GameHarness.SetValue(c, 13);
        var shownAt = -1.0;
        // Each round taps one free card that has come to rest, or lets ten frames pass when there
        // is none. The guard stops a stuck table from looping forever.
        for (var guard = 0; guard < 60 && f._HorizontalAlignments.Any(r => !r.AllEmpty()); guard++)
        {
            var next = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).FirstOrDefault(c => c.CanInteract && c.isInPosition);
            if (next is null) { h.Step(10); continue; }
            h.TapCard(next);
            // Notes the simulated time when the flag is first seen, so the delay before the end
            // can be measured.
            if (f.gameoverShowing && shownAt < 0) shownAt = Time.SimulationTime;
        }
        // 28 kings in a row: 50 + 100 + 150 + 200, then 250 each.
        const int removalPoints = 50 + 100 + 150 + 200 + 24 * 250;
        Assert.True(h.RunUntil(() => f.gameoverShowing, 5));
        if (shownAt < 0) shownAt = Time.SimulationTime;
        var tc = TextController.Instance!;
        Assert.Equal("COMPLETED", tc.timeOutText!.Content);
        var stockLeft = DeckController.Instance!.restCards.Count;
        Assert.Equal(24, stockLeft);
        // The removals are worth 500 + 6000 = 6500 and the 24 unused stock cards 24 x 50 = 1200,
        // so the score is 7700.
        Assert.Equal(removalPoints + 24 * 50, ScoreManager.Instance!.Score);
        var gc = GameController.Instance!;
        Assert.True(h.RunUntil(() => gc.GameOverIsShowing, 5));
        Assert.InRange(Time.SimulationTime - shownAt, 1.5, 1.7);
        Assert.True(h.RunUntil(() => gc.ResultCounted, 20));
        // The final is larger than the score because the time bonus is added to it.
        Assert.True(gc.FinalScore > removalPoints + 24 * 50);
    }

    [Fact]
    public void ParkingTheLastPyramidCard_ClearsThePyramid_AndStopsTheClock()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        var tm = TimeManager.Instance!;
        var top = GameHarness.PyramidCard(1, 0);
        // The top card gets 5, which cannot leave alone, and its possible partners in the pyramid
        // are all kings, so parking is its way out.
        foreach (var c in f.AllCards) GameHarness.SetValue(c, c == top ? 5 : 13);
        for (var guard = 0; guard < 200 && !top.CanInteract; guard++)
        {
            var next = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).FirstOrDefault(c => c != top && c.CanInteract && c.isInPosition);
            if (next is null) h.Step(10);
            else h.TapCard(next);
        }
        h.SettleTable();
        // With 27 cards gone and one left, the pyramid does not count as cleared yet.
        Assert.False(f.gameoverShowing);
        h.DragCard(top, HoldingCard.Instance!.Transform.Position);
        Assert.Same(top, HoldingCard.Instance.playingCard);

        // Checked without another frame, so the drop itself has to recognise the clear.
        Assert.True(f.gameoverShowing);
        Assert.Equal("COMPLETED", TextController.Instance!.timeOutText!.Content);
        var left = tm.currentTime;
        var gc = GameController.Instance!;
        Assert.True(h.RunUntil(() => gc.ResultShowing, 10));
        // Exact equality shows that the clock has stopped, since even one more tick would change
        // the value.
        Assert.Equal(left, tm.currentTime);
        Assert.True(gc.eligible);
        Assert.Equal("PYRAMID CLEARED!", TextController.Instance.resultTitle!.Content);
    }

    /// <summary>Counted up, the result waits for the player's press without a change to draw.</summary>
    [Fact]
    public void TheCountedResult_MarksNoChange_WhileItWaits()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        h.RunFor(3);
        h.TapButton("Settings");
        h.TapButton("Quit");
        var gc = GameController.Instance!;
        Assert.True(h.RunUntil(() => gc.ResultShowing, 10));
        Assert.True(h.RunUntil(() => GameHarness.Find<ResultCounter>() is { IsDone: true }, 20));
        // A second for whatever is still moving after the count, so that the ten seconds measured
        // next should hold no change at all.
        h.RunFor(1);
        var before = VisualChanges.Version;
        h.RunFor(10);
        Assert.Equal(before, VisualChanges.Version);
        // The result must still be up, or the quiet would prove nothing about waiting.
        Assert.True(gc.IsResultShowing);
    }

    /// <summary>
    /// The two cases reach the result by different ways: false quits from the settings, true clears
    /// the pyramid with kings.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_OnTheResult_ContinuesLikeItsButton_AndSendsTheScoreOnce(bool cleared)
    {
        using var h = GameHarness.Boot();
        // IsAsking on this object tells whether Escape has raised a question to the player.
        var guard = h.AttachLauncher();
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        var gc = GameController.Instance!;
        if (cleared)
        {
            foreach (var c in f.AllCards) GameHarness.SetValue(c, 13);
            for (var i = 0; i < 400 && !f.gameoverShowing; i++)
            {
                var next = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).FirstOrDefault(c => c.CanInteract && c.isInPosition);
                if (next is null) h.Step();
                else h.TapCard(next);
            }
        }
        else
        {
            h.TapButton("Settings");
            h.TapButton("Quit");
        }
        // Between the end and the result there is nothing to leave or keep playing.
        Assert.True(gc.IsPlayOver);
        Assert.False(gc.ResultShowing);
        h.PressKey(Engine.Key.Escape);
        Assert.False(guard.IsAsking);
        Assert.True(h.RunUntil(() => gc.ResultShowing, 10));
        // This press continues from the result, and the one after it comes when the score has been
        // sent, so it must add no second message.
        h.PressKey(Engine.Key.Escape);
        h.Step(30);
        h.PressKey(Engine.Key.Escape);
        h.Step(30);
        Assert.False(guard.IsAsking);
        // The controller is kept in a local variable, so its final score can be read after the
        // result has been left.
        Assert.Equal(["{\"GameStarted\":\"true\"}", $"{{\"Result\":\"{gc.FinalScore}\"}}"], h.HostMessages);
    }

    [Fact]
    public void Dragging_LightsTheChipOfItsValue_WithADarkCaption_AndDropPutsItBack()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var card = GameHarness.PyramidCard(7, 3);
        GameHarness.SetValue(card, 6);
        var tables = GameHarness.FindAll<MatchTable>();
        // Single also checks that exactly one chip lists the value 6.
        var sixSeven = tables.Single(t => t.toCheck.Contains(6));
        var other = tables.First(t => !t.toCheck.Contains(6));
        // The unlit colour is taken before the drag, as the reference for both the other chip and
        // the return after the drop.
        var cream = sixSeven.label!.Color;
        h.PressWorld(card.Transform.Position);
        h.MoveScreen(GameHarness.WorldToScreen(card.Transform.Position + new System.Numerics.Vector3(0.3f, 1.2f, 0)));
        Assert.True(sixSeven.image!.SceneObject.ActiveSelf);
        Assert.False(other.image!.SceneObject.ActiveSelf);
        // Dark ink on the lit gold chip, so the hint can be read.
        Assert.True(Luma(sixSeven.label.Color) < 0.3f);
        Assert.Equal(cream, other.label!.Color);
        h.ReleaseScreen();
        Assert.False(sixSeven.image.SceneObject.ActiveSelf);
        Assert.Equal(cream, sixSeven.label.Color);
    }

    [Fact]
    public void ClearingWithTheLastSecondsLeft_StopsTheClock_SoTheClearIsNotATimeOut()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        var tm = TimeManager.Instance!;
        foreach (var c in f.AllCards) GameHarness.SetValue(c, 13);
        // A tap on the stock starts the clock; if it stood still, the test could not show that the
        // clear stops it.
        h.TapStock();
        Assert.True(tm.ClockStarted);
        // Counts the cards not yet marked for removal, since a marked one may still be on its way
        // off the table.
        for (var guard = 0; guard < 200 && f._Cards.Any(c => !c.removeWhenDestroy); guard++)
        {
            var free = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).Where(c => c.CanInteract && c.isInPosition).ToList();
            if (free.Count == 0) { h.Step(10); continue; }
            // The last king goes with half a second on the clock; it takes longer than that to fall off the table.
            if (free.Count == 1 && f._Cards.Count(c => !c.removeWhenDestroy) == 1) tm.currentTime = 0.5f;
            h.TapCard(free[0]);
        }
        var left = tm.currentTime;
        // The last tap may use up to 0.2 seconds of the half second, but the clock must not run on
        // while the king falls.
        Assert.InRange(left, 0.3f, 0.5f);
        var gc = GameController.Instance!;
        Assert.True(h.RunUntil(() => gc.ResultShowing, 10));
        Assert.Equal("COMPLETED", TextController.Instance!.timeOutText!.Content);
        Assert.True(gc.eligible);
        Assert.Equal(left, tm.currentTime);
        Assert.Equal("PYRAMID CLEARED!", TextController.Instance.resultTitle!.Content);
        Assert.True(ScoreManager.Instance!.bonusTime > 0);
    }

    [Fact]
    public void ScoreLabel_ForAPressAtTheTableEdge_StaysWhollyOnScreen()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 0);
        GameHarness.SetValue(king, 13);
        // The left edge of the leftmost card, a few pixels from the side of the screen.
        var edge = GameHarness.WorldToScreen(king.Transform.Position - new System.Numerics.Vector3(PlayingCard.ColliderSize.X / 2 - 0.03f, 0, 0));
        // Confirms that the press is close enough to the side for a label centred on it to stick
        // out if it were not moved inwards.
        Assert.InRange(edge.X, 0, 45);
        h.TapScreen(edge);
        Assert.True(king.removeWhenDestroy);
        var label = GameHarness.FindAll<FloatingText>().Single();
        var x = label.SceneObject.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition.X;
        // "+50" to "+250" at this size is up to about 120 canvas units wide, centred on the point.
        Assert.InRange(x, 60, 540 - 60);
    }

    [Fact]
    public void ClearingThePyramid_PlaysTheWinJingleWithCompleted_AndNotAgainAtTheResult()
    {
        var recorder = new ClipRecorder();
        using var h = GameHarness.Boot();
        // The audio backend is shared by all tests, so the recorder is set after the boot and
        // taken out again in the finally block.
        Engine.Audio.AudioSystem.Backend = recorder;
        try
        {
            h.StartPyramid();
            var f = PyramidFormation.Instance!;
            foreach (var c in f.AllCards) GameHarness.SetValue(c, 13);
            var winAtCompleted = false;
            for (var guard = 0; guard < 400 && !f.gameoverShowing; guard++)
            {
                var next = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).FirstOrDefault(c => c.CanInteract && c.isInPosition);
                // Steps a single frame while waiting, so the moment the flag appears is not passed
                // over.
                if (next is null) h.Step();
                else h.TapCard(next);
                // Sampled in the same round in which the flag is first seen, which ties the jingle
                // to COMPLETED and not to the later result.
                if (f.gameoverShowing) winAtCompleted = recorder.Played.Contains("win");
            }
            Assert.True(f.gameoverShowing);
            Assert.True(winAtCompleted);
            var gc = GameController.Instance!;
            Assert.True(h.RunUntil(() => gc.ResultCounted, 20));
            // Counted after the result is complete, so a second jingle played there would make it
            // 2.
            Assert.Equal(1, recorder.Played.Count(n => n == "win"));
            Assert.Contains("new-record", recorder.Played);
        }
        finally { Engine.Audio.AudioSystem.Backend = null; }
    }

    [Fact]
    public void EndGameFromSettings_AfterTheClear_KeepsTheGameWon()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var f = PyramidFormation.Instance!;
        foreach (var c in f.AllCards) GameHarness.SetValue(c, 13);
        for (var guard = 0; guard < 400 && !f.gameoverShowing; guard++)
        {
            var next = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).FirstOrDefault(c => c.CanInteract && c.isInPosition);
            if (next is null) h.Step();
            else h.TapCard(next);
        }
        Assert.True(f.gameoverShowing);
        var scoreAtClear = ScoreManager.Instance!.Score;
        // Quits right after the clear, without waiting for the result, which must neither turn the
        // win into a loss nor change the score.
        h.TapButton("Settings");
        h.TapButton("Quit");
        var gc = GameController.Instance!;
        Assert.True(h.RunUntil(() => gc.ResultCounted, 20));
        Assert.True(gc.eligible);
        Assert.Equal("PYRAMID CLEARED!", TextController.Instance!.resultTitle!.Content);
        Assert.Equal(scoreAtClear, ScoreManager.Instance.Score);
    }

    /// <summary>
    /// Brightness from 0 for black to 1 for white, with green weighing most. A dark brown of 0.2,
    /// 0.1, 0.05 gives about 0.12, well under the 0.3 limit.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
