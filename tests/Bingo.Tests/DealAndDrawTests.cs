/*
 * Checks the dealing of cards, the opening countdown, the cycle of calls and the ways it stops, in
 * seeded games whose simulated time the tests advance through the harness. StartBingo returns a
 * game that is already running, with its first call about to come; tests of what happens before GO
 * call Root's InitGame instead and step from there. State is read from the singletons and from the
 * views that draw it, often as a snapshot taken before time is advanced and compared afterwards.
 */
using Bingo;
using Engine;
using TestKit;

namespace Bingo.Tests;

public class DealAndDrawTests
{
    [Theory]
    [InlineData(Mode.OneCard, 1)]
    [InlineData(Mode.TwoCard, 2)]
    [InlineData(Mode.ThreeCard, 3)]
    public void Cards_HaveDistinctInRangeNumbers_AndShareOneFullPool(Mode mode, int cards)
    {
        using var h = GameHarness.Boot(seed: 7);
        h.StartBingo(mode);
        var gc = GameHarness.Bingo;
        Assert.Equal(cards, gc.cards.Count);
        foreach (var card in gc.cards)
            for (var k = 0; k < 5; k++)
            {
                var numbers = card.GetBoard[Columns.Letters[k]];
                Assert.Equal(5, numbers.Distinct().Count());
                // A column spans fifteen numbers: one starting at 16 may hold 16 to 30.
                Assert.All(numbers, n => Assert.InRange(n, Columns.Start(k), Columns.Start(k) + 14));
            }
        // The N column's third number lies under FREE: it is never shown.
        Assert.All(gc.cards, c => Assert.Equal(UISlot.FreeLabel, GameHarness.SquareAt(2, 2, c).text.Content));
        var draw = RandomDraw.Instance!;
        // Numbers still to be drawn and numbers already drawn are joined, so the check holds
        // however many calls have been made by now.
        var pool = draw.ToDrawDictionary.SelectMany(p => p.Value).Concat(draw._Drawn.SelectMany(p => p.Value)).ToList();
        // Sorted and compared with 1 to 75, so a missing number and a duplicate both fail,
        // whatever the number of cards.
        Assert.Equal(Enumerable.Range(1, 75), pool.Order());
    }

    [Fact]
    public void Tabs_ReadLToLll_AndSwitchTheCardThatTakesDaubs()
    {
        using var h = GameHarness.Boot(seed: 3);
        h.StartBingo(Mode.ThreeCard);
        var gc = GameHarness.Bingo;
        var tabs = gc.cardsControlParent.Children.Select(t => t.SceneObject.GetComponentInChildren<Engine.UI.Text>()!.Content);
        Assert.Equal(["l", "ll", "lll"], tabs);
        h.TapUI(gc.cardsControlParent.GetChild(2).SceneObject.GetComponent<Engine.UI.Image>()!);
        Assert.Same(gc.cards[2], gc.CurrentCard);
        // Cards are switched by the alpha of their canvas group, so that is what tells the shown
        // card from a hidden one.
        Assert.Equal(1f, Alpha(gc.cards[2]));
        Assert.Equal(0f, Alpha(gc.cards[0]));
    }

    private static float Alpha(BingoController card) => card.SceneObject.GetComponent<Engine.UI.CanvasGroup>()!.Alpha;

    [Fact]
    public void OneCard_HidesTheTabRow()
    {
        using var h = GameHarness.Boot();
        h.StartBingo(Mode.OneCard);
        Assert.False(GameHarness.Bingo.cardsControlParent.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Countdown_ShowsThreeTwoOneGo_InTurn_ThenHides()
    {
        using var h = GameHarness.Boot(seed: 4);
        Engine.Prefs.SetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
        // InitGame is called directly because StartBingo would return only after the countdown
        // being watched here.
        Root.instance!.InitGame("bingo");
        h.Step(2);
        var shown = new List<string>();
        // The condition doubles as a sampler: it runs as time advances, notes a word when it
        // differs from the last one noted, and ends the wait once the game has started. A word
        // held for many frames is therefore listed once.
        Assert.True(h.RunUntil(() =>
        {
            // Looked up afresh on each check, since the controller or its countdown image may
            // still be null. The scale test ignores a word until it has grown past half size.
            var gc = GameController.Instance;
            if (gc is { time: { } count } && count.SceneObject.ActiveInHierarchy && count.Transform.LocalScale.X > 0.5f
                && count.Sprite is { } word && (shown.Count == 0 || shown[^1] != word.Name))
                shown.Add(word.Name);
            return gc is { Started: true };
        }, 20));
        Assert.Equal(["bingo-count-3", "bingo-count-2", "bingo-count-1", "bingo-count-GO!"], shown);
        Assert.False(GameHarness.Bingo.time.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NothingIsCalledOrDaubable_BeforeGo()
    {
        using var h = GameHarness.Boot(seed: 2);
        Root.instance!.InitGame("bingo");
        h.Step(2);
        // Two seconds still fall before GO, so the state below is that of the wait and not of a
        // running game.
        h.RunFor(2);
        var gc = GameHarness.Bingo;
        Assert.Equal(State.InPause, gc.GetCurrentState);
        Assert.Equal(0, RandomDraw.Instance!.CalledCount);
        var square = GameHarness.SquareAt(0, 0);
        h.TapSquare(square);
        // A tap before GO is ignored rather than judged: the square stays unmarked and the score
        // does not move.
        Assert.False(square.marked);
        Assert.Equal(0, ScoreMananger.Instance!.CurrentScore);
    }

    [Fact]
    public void PicturesPaintedAhead_LieUnderTheBackdropDuringTheWait_AndAreGoneOnceTheGameRuns()
    {
        using var h = GameHarness.Boot(seed: 2);
        Root.instance!.InitGame("bingo");
        h.Step(2);
        var ahead = GameHarness.Bingo.paintAhead!;
        var backdrop = ThemeController.Instance!.ingameImage!;
        // Siblings are drawn in order, so a lower index under the same parent puts the pictures
        // beneath the backdrop.
        Assert.True(backdrop.Transform.Parent == ahead.Transform.Parent && ahead.Transform.GetSiblingIndex() < backdrop.Transform.GetSiblingIndex());
        Assert.Equal(Engine.Color.White, backdrop.Color);
        // The pictures start switched off and are turned on in the course of the wait; the check
        // after it finds them all on.
        Assert.DoesNotContain(ahead.Transform.Children, c => c.SceneObject.ActiveSelf);
        // Stops 0.05 s short of the end of the wait, the last moment at which the pictures must
        // all be active.
        h.RunFor(GameController.StartWaitSeconds - 0.05f);
        Assert.All(ahead.Transform.Children, c => Assert.True(c.SceneObject.ActiveSelf, c.SceneObject.Name));
        h.WaitFor(() => GameHarness.Bingo.Started, "GO", 10);
        Assert.False(ahead.ActiveInHierarchy);
    }

    [Fact]
    public void Calls_FollowTheCycle_NeverRepeat_AndKeepFourInTheHistory()
    {
        using var h = GameHarness.Boot(seed: 5);
        h.StartBingo();
        var draw = RandomDraw.Instance!;
        var first = Time.SimulationTime;
        h.WaitForCall();
        var calledAt = new List<double> { Time.SimulationTime };
        // Six more calls make seven in total, and so six gaps to measure.
        for (var i = 0; i < 6; i++)
        {
            h.WaitForCall();
            calledAt.Add(Time.SimulationTime);
        }
        // 0.95 s entrance + 3.5 / 1.15 s countdown + 0.26 s gap between calls.
        var expected = RandomDraw.EntranceSeconds + BingoController.DefaultCountdownSeconds / RandomDraw.CountdownRate + draw.waitToDrawNext;
        // Zipping the list with itself shifted by one pairs each call with the next. The expected
        // gap is 0.95 + 3.04 + 0.26, about 4.25 s, and 0.05 s either way is allowed for frame
        // steps.
        Assert.All(calledAt.Zip(calledAt.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, expected - 0.05f, expected + 0.05f));
        Assert.True(calledAt[0] - first < 0.1f);
        var drawn = draw._Drawn.SelectMany(p => p.Value).ToList();
        Assert.Equal(7, drawn.Count);
        Assert.Equal(drawn.Count, drawn.Distinct().Count());
        // Still short of the eighth call, due about 4.25 s after the seventh. The further second
        // below runs past it, and the row must still show no more than MaxBalls.
        h.RunFor(3.5f);
        Assert.Equal(HorizontalLayout.MaxBalls, HorizontalLayout.Instance!.elements.Count);
        h.RunFor(1);
        Assert.Equal(HorizontalLayout.MaxBalls, HorizontalLayout.Instance.Transform.Children.Count(c => c.SceneObject.Name == "Visual"));
    }

    [Fact]
    public void AWaitingGame_DrainsTheCallRingWithTheClocksSeconds_NotEveryFrame()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartBingo();
        var ball = h.WaitForCall();
        // The ring starts to drain only after the start delay, so the baseline is taken once it is
        // moving.
        h.RunFor(UIBall.StartDelaySeconds + 0.2f);
        var ring = ball.countdownSprite.SceneObject.GetComponent<RingView>()!;
        var clock = TimeManager.Instance!.clockText!;
        var (fill, lit, calls, shown) = (ball.Fill, ring.Lit, RandomDraw.Instance!.CalledCount, clock.Content);
        var changed = 0;
        var clockChanges = 0;
        for (var i = 0; i < 120; i++)
        {
            // Version moves when something visible changes, so comparing it around a step counts
            // the frames that needed drawing, however many changes each one held.
            var before = VisualChanges.Version;
            h.Step();
            if (VisualChanges.Version != before) changed++;
            if (clock.Content != shown) { clockChanges++; shown = clock.Content; }
        }
        // No new ball came during the window, so the changes counted belong to the ring and the
        // clock alone.
        Assert.Equal(calls, RandomDraw.Instance.CalledCount);
        // Two seconds of a 3.5 s countdown: the ring shows where it was at most a second ago, in the colour
        // of the judgement a daub would get now.
        Assert.True(ball.Fill < fill - 0.5f, $"fill {fill} -> {ball.Fill}");
        // A partly drained segment still counts as lit, hence the ceiling. The small subtraction
        // keeps rounding error from adding one: 12.00001 must give 12, not 13.
        var now = (int)MathF.Ceiling(ball.Fill * ring.count - 1e-3f);
        // One second earlier the fill was higher by 1 / 3.5, about 0.29. With 40 segments and a
        // fill of 0.3, the ring may show anything from 12 to 24.
        var secondAgo = (int)MathF.Ceiling((ball.Fill + 1 / BingoController.DefaultCountdownSeconds) * ring.count);
        Assert.InRange(ring.Lit, now, secondAgo);
        Assert.True(ring.Lit < lit, $"lit {lit} -> {ring.Lit}");
        var band = UIBall.BandOf(ball.Fill) switch { Timestamp.Amazing => UIManager.Amazing, Timestamp.Perfect => UIManager.Perfect, _ => UIManager.Good };
        Assert.Equal(UIManager.ColorOf(band), ring.Color);
        Assert.Equal(UIManager.ColorOf(band), ring.ring.Color);
        // The ring image moves in whole segments with Lit and does not follow the ball's
        // continuous fill.
        Assert.Equal(ring.Lit / (float)ring.count, ring.ring.FillAmount);
        // The clock's seconds (the ring's segments change with them) and the two colour changes; it was every frame.
        Assert.InRange(changed, 1, clockChanges + 2);
    }

    [Fact]
    public void ARingDrainedWhileTheTutorialWaits_KeepsNoLitSegment()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartBingo(tutorial: true);
        var ball = h.WaitForCall();
        var ring = ball.countdownSprite.SceneObject.GetComponent<RingView>()!;
        h.WaitFor(() => ball.Fill <= 0, "the ring to drain", 6);
        // One more step lets the view take up the drained fill before it is read.
        h.Step();
        // The ring must still be visible, otherwise an empty one would prove nothing.
        Assert.Equal((true, 0, 0f), (ring.SceneObject.ActiveInHierarchy, ring.Lit, ring.ring.FillAmount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PauseMenuOrPowerUp_FreezeTheCallTimerRingAndClock(bool pauseMenu)
    {
        using var h = GameHarness.Boot(seed: 4);
        h.StartBingo();
        var ball = h.WaitForCall();
        // Long enough to get past the 0.95 s entrance, so that the timers are running when they
        // are frozen.
        h.RunFor(1.5f);
        if (pauseMenu) h.TapButton("Pause");
        else GameHarness.Bingo.SetState(State.PowerUp);
        var draw = RandomDraw.Instance!;
        var (fill, timer, clock, calls) = (ball.Fill, draw.timeToWaitForNext, TimeManager.Instance!._CurrentTime, draw.CalledCount);
        // Longer than a whole call cycle of about 4.25 s, so a timer that kept running would also
        // show up as an extra call.
        h.RunFor(6);
        // The values are compared without tolerance: frozen means that not even one frame's worth
        // has passed.
        Assert.Equal((fill, timer, clock, calls), (ball.Fill, draw.timeToWaitForNext, TimeManager.Instance._CurrentTime, draw.CalledCount));
        if (pauseMenu) h.TapButton("Resume");
        else GameHarness.Bingo.SetState(State.InGame);
        h.RunFor(0.5f);
        Assert.True(ball.Fill < fill);
        Assert.True(TimeManager.Instance._CurrentTime < clock);
    }

    [Fact]
    public void ExhaustedPool_TheNextDueDrawEndsTheGame_AndTheFinalPanelReportsIt()
    {
        using var h = GameHarness.Boot(seed: 6);
        h.StartBingo();
        h.WaitForCall();
        var draw = RandomDraw.Instance!;
        var calls = draw.CalledCount;
        // Every other number has been called: the pool is empty.
        draw.ToDrawDictionary.Clear();
        draw.chars.Clear();
        // Emptying the pool does not end the game by itself; the end comes when the next draw
        // falls due, which the 6 s limit covers.
        h.WaitFor(() => GameHarness.Bingo.GetCurrentState == State.TimeUp, "the end of the game", 6);
        Assert.Equal(calls, draw.CalledCount);
        Assert.Equal(UIManager.NoMoreBallsText, UIManager.Instance!.timeUpText.Content);
        var ui = UIManager.Instance;
        // The final count has to finish before the panel is closed.
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 10);
        h.RunFor(0.5f);
        h.TapButton("Close");
        // The host gets exactly two messages, in this order: the start, and on closing the result,
        // which is 0 because nothing was daubed.
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"0\"}"], h.HostMessages);
    }
}
