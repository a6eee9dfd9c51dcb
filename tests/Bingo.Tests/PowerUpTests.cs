/*
 * Plays seeded games and checks how power-ups are earned, held, started and ended. Several tests
 * begin with GameHolding, which leaves one kind in the manager's list so that the random grant
 * must give it, then call UseHeld to tap it and inspect ActivedPowerUp. The meter tests start a
 * plain game and feed _CurrentProgress by daubs or by hand. Everything is read through the game's
 * singletons, so a harness has to be booted before an Instance is used.
 */
using Bingo;
using Engine;
using TestKit;

namespace Bingo.Tests;

public class PowerUpTests
{
    /// <summary>A one-card game holding one power-up of the given kind (given as the full meter would).</summary>
    private static GameHarness GameHolding<T>(int seed) where T : PowerUpBase
    {
        // The caller owns the returned harness and must dispose it.
        var h = GameHarness.Boot(seed: seed);
        h.StartBingo(Mode.OneCard);
        var pm = PowerUpManager.Instance!;
        // With only T left in the list the seed still decides cards and balls but no longer the
        // kind of power-up.
        pm._RegistredPowerUps = pm._RegistredPowerUps.OfType<T>().Cast<PowerUpBase>().ToList();
        pm.GiveRandomPowerUp();
        h.Step(2);
        return h;
    }

    private static void UseHeld(GameHarness h)
    {
        // Taps the first held power-up, so one must have been granted before or the index throws.
        // Whether it starts depends on the game state.
        h.TapUI(PowerUpManager.Instance!._CurrentPowerUps[0]);
        h.Step(2);
    }

    [Fact]
    public void Meter_ThreeAmazingDaubsGiveOnePowerUp_AndLoseTheExtraSteps()
    {
        using var h = GameHarness.Boot(seed: 41);
        h.StartBingo(Mode.ThreeCard);
        var pm = PowerUpManager.Instance!;
        var draw = RandomDraw.Instance!;
        var earned = 0;
        // The loop stops at two power-ups; the limit of 60 calls keeps a failing meter from
        // looping on.
        for (var i = 0; i < 60 && earned < 2; i++)
        {
            var ball = h.WaitForCall();
            h.RunFor(0.3f);
            // The pattern rejects both a missing square and a marked one, so cards without this
            // number are passed over.
            var square = GameHarness.Bingo.cards.Select(c => c.GetSlot(ball.rowV, ball.numberV)).FirstOrDefault(s => s is { marked: false });
            if (square is null) continue;
            // A square on another card can be tapped only after its card is brought up. The
            // controls are children in the same order as the cards, so the card's index finds its
            // control.
            if (square.card != GameHarness.Bingo.CurrentCard)
                h.TapUI(GameHarness.Bingo.cardsControlParent.GetChild(GameHarness.Bingo.cards.IndexOf(square.card)).SceneObject.GetComponent<Engine.UI.Image>()!);
            // Read before the tap, because the tap itself moves the meter.
            var progress = pm._CurrentProgress;
            h.TapSquare(square);
            Assert.Equal(UIManager.Amazing, UIManager.Instance!.word.Content);
            // An Amazing daub is worth 3 steps and a power-up costs 4. The meter therefore goes
            // from 0 to 3, and the next daub makes 3 + 3 = 6, which gives a power-up and restarts
            // at 0.
            if (progress + 3 >= pm.StepsPerPowerUp)
            {
                // 3 + 3 steps: one power-up, and the two extra steps are gone.
                Assert.Equal(0, pm._CurrentProgress);
                // The meter is reset at the tap, but the held list is compared only after this
                // short wait.
                h.RunFor(0.3f);
                earned++;
                Assert.Equal(earned, pm._CurrentPowerUps.Count);
            }
            else Assert.Equal(progress + 3, pm._CurrentProgress);
        }
        Assert.Equal(2, earned);
        Assert.True(pm.fullIndicator!.ActiveSelf);
        // Two held: the meter stops growing.
        Assert.False(pm.TryAddPowerUp());
        Assert.Equal(0, pm._CurrentProgress);
    }

    /// <summary>
    /// Amazing is worth 3 steps and Perfect 2, against a cost of 4. So 3 + 3 = 6 gives one power-up
    /// and carries 2, 2 + 2 = 4 gives one and carries nothing, and 1 + 2 = 3 gives none and leaves
    /// 3 on the meter. Unlike the ordinary daub, this path keeps the excess.
    /// </summary>
    [Theory]
    // steps before, band of the picked ball -> held after, steps carried into the next meter
    [InlineData(3, Timestamp.Amazing, 1, 2)]
    [InlineData(2, Timestamp.Perfect, 1, 0)]
    [InlineData(1, Timestamp.Perfect, 0, 3)]
    public void QuickPick_ExtraSteps_CarryIntoTheNextMeter(int steps, Timestamp band, int held, int carried)
    {
        using var h = GameHarness.Boot(seed: 42);
        h.StartBingo(Mode.OneCard);
        var pm = PowerUpManager.Instance!;
        var ball = h.WaitForCall();
        // The band is written onto the ball directly, so the steps earned do not depend on how
        // fast the test runs.
        ball.timestamp = band;
        pm._CurrentProgress = steps;
        Assert.Equal(held == 1, pm.TryAddPowerUpWithBooster(ball));
        h.RunFor(1);
        Assert.Equal(held, pm._CurrentPowerUps.Count);
        Assert.Equal(carried, pm._CurrentProgress);
        // The image at index held is the meter now filling: with one held and 2 carried, image 1
        // shows _FillPosition[1]. Zero carried is left out because it would index -1.
        if (carried > 0) Assert.Equal(pm._FillPosition[carried - 1], pm.PowerUpImages[held].FillAmount);
    }

    [Fact]
    public void HeldPowerUp_TapOutsidePlay_IsIgnored_AndStartsOnlyOnce()
    {
        using var h = GameHolding<MoreTime>(43);
        var pm = PowerUpManager.Instance!;
        // A second grant makes two held, so the counts below tell an ignored tap (2) from a tap
        // that uses exactly one (1).
        pm.GiveRandomPowerUp();
        h.Step(2);
        var clock = TimeManager.Instance!;
        var before = clock._CurrentTime;
        // The first tap comes while the game is paused and must leave both power-ups in place.
        GameHarness.Bingo.SetState(State.InPause);
        UseHeld(h);
        Assert.Equal(2, pm._CurrentPowerUps.Count);
        GameHarness.Bingo.SetState(State.InGame);
        UseHeld(h);
        Assert.Single(pm._CurrentPowerUps);
        // About 15 seconds are added; the lower bound leaves room for the clock running down
        // during the frames stepped in between.
        Assert.InRange(clock._CurrentTime - before, 14.5f, 15.01f);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
    }

    [Fact]
    public void PickSquare_OnAnUncalledNumber_DaubsIt_AndItIsNeverCalled()
    {
        using var h = GameHolding<PickSquare>(44);
        UseHeld(h);
        Assert.Equal(State.PowerUp, GameHarness.Bingo.GetCurrentState);
        h.RunFor(0.4f);
        var draw = RandomDraw.Instance!;
        // The number must be both unmarked and uncalled, otherwise the daub would be right even
        // without the power-up.
        var pick = GameHarness.Bingo.CurrentCard.PrintedNumbers().First(p => !p.Slot.marked && !draw.WasCalled(p.Letter, p.Number));
        h.TapSquare(pick.Slot);
        Assert.True(pick.Slot.marked);
        h.RunFor(1);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
        // Exactly one right daub and nothing more: a square picked this way earns no speed bonus.
        Assert.Equal(ScoreMananger.Instance!.RightDaubIncrese, ScoreMananger.Instance.CurrentScore);
        // A letter may be missing from the pool, and an empty list then stands in for its numbers.
        Assert.DoesNotContain(pick.Number, draw.ToDrawDictionary.GetValueOrDefault(pick.Letter) ?? []);
        // Play the rest of the pool out: the picked number never comes.
        draw.waitToDrawNext = 0;
        for (var i = 0; i < 20; i++) h.WaitForCall();
        Assert.False(draw.WasCalled(pick.Letter, pick.Number));
    }

    [Fact]
    public void QuickPick_Ignored_PicksAShownBallByItself_AndThatNumberLeavesThePool()
    {
        using var h = GameHolding<QuickPick>(45);
        UseHeld(h);
        var quick = (QuickPick)PowerUpManager.Instance!.ActivedPowerUp!;
        // The offer is copied into a list now, because the query would otherwise run later, when
        // the balls may no longer be active.
        var shown = quick.view.balls.Where(b => b.SceneObject.ActiveSelf).Select(b => (b.rowV, b.numberV)).ToList();
        Assert.NotEmpty(shown);
        // Nothing is tapped for longer than the power-up's own time, so the pick checked below has
        // to come from the power-up itself.
        h.RunFor(quick.time + 1);
        // An index of -1 means that no ball has been picked.
        Assert.NotEqual(-1, quick.index);
        Assert.Contains((quick.row, quick.number), shown);
        var draw = RandomDraw.Instance!;
        Assert.True(draw.WasCalled(quick.row, quick.number));
        Assert.DoesNotContain(quick.number, draw.ToDrawDictionary.GetValueOrDefault(quick.row) ?? []);
        // Its own countdown runs while the game waits in the power-up state, then play goes on.
        h.WaitFor(() => GameHarness.Bingo.GetCurrentState == State.InGame, "the quick pick to end", 8);
    }

    [Fact]
    public void QuickPick_WithNothingLeftToOffer_EndsAtOnce()
    {
        using var h = GameHolding<QuickPick>(46);
        var draw = RandomDraw.Instance!;
        // Leaves nothing to offer from either source: the draw pool is emptied here and the
        // squares of the card are marked below.
        draw.ToDrawDictionary.Clear();
        draw.chars.Clear();
        draw.ResetCardPool();
        foreach (var (_, _, slot) in GameHarness.Bingo.CurrentCard.PrintedNumbers()) slot.marked = true;
        UseHeld(h);
        h.RunFor(0.2f);
        // Having no active power-up is not enough; the state is checked as well, since a game left
        // in the power-up state would not go on.
        Assert.Null(PowerUpManager.Instance!.ActivedPowerUp);
        Assert.NotEqual(State.PowerUp, GameHarness.Bingo.GetCurrentState);
    }

    [Fact]
    public void QuickPick_DaubOfThePickedBall_ScoresItsSpeedBonusInTheBreakdownToo()
    {
        using var h = GameHolding<QuickPick>(47);
        var card = GameHarness.Bingo.CurrentCard;
        UseHeld(h);
        var quick = (QuickPick)PowerUpManager.Instance!.ActivedPowerUp!;
        // Needs a ball that is both visible and still open on the card; First throws if the seed
        // offers none.
        var onCard = quick.view.balls.First(b => b.SceneObject.ActiveSelf && card.GetSlot(b.rowV, b.numberV) is { marked: false });
        h.RunFor(0.7f);
        h.TapUI(onCard.ballImage);
        h.RunFor(0.8f);
        var square = card.GetSlot(quick.row, quick.number)!;
        // Picking the ball only calls the number. The square needs its own daub before anything is
        // scored.
        h.TapSquare(square);
        var score = ScoreMananger.Instance!;
        Assert.True(square.marked);
        Assert.Equal(UISlot.FreeLabel, square.text.Content);
        Assert.True(score.bonusSpeedInGame > 0);
        // The total must be the plain daub plus the amount recorded in bonusSpeedInGame, or the
        // breakdown lines would not add up to the score.
        Assert.Equal(score.RightDaubIncrese + score.bonusSpeedInGame, score.CurrentScore);
        h.RunFor(0.5f);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
    }

    [Fact]
    public void InstantBalls_CallThreeBalls_ThatCanBeDaubedWhileItRuns()
    {
        using var h = GameHolding<InstantBalls>(48);
        var draw = RandomDraw.Instance!;
        var before = draw.CalledCount;
        UseHeld(h);
        h.RunFor(1.5f);
        var instant = (InstantBalls)PowerUpManager.Instance!.ActivedPowerUp!;
        // Flattens the lists kept per letter into letter and number pairs, so each extra ball can
        // be looked up on the card and in the draw.
        var extra = instant.m_Players.SelectMany(p => p.Value.Select(n => (p.Key, n))).ToList();
        Assert.Equal(3, extra.Count);
        var onCard = extra.Select(e => GameHarness.Bingo.CurrentCard.GetSlot(e.Key, e.n)).FirstOrDefault(s => s is { marked: false });
        Assert.NotNull(onCard);
        h.TapSquare(onCard!);
        Assert.True(onCard!.marked);
        h.RunFor(instant.time + 1);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
        Assert.All(extra, e => Assert.True(draw.WasCalled(e.Key, e.n)));
        // At least three more, not exactly three, because ordinary calls may also have been made
        // by then.
        Assert.True(draw.CalledCount >= before + 3);
    }

    [Fact]
    public void QuickPick_PickedAndDaubedAtOnce_PlayGoesOn()
    {
        using var h = GameHolding<QuickPick>(49);
        var card = GameHarness.Bingo.CurrentCard;
        UseHeld(h);
        var quick = (QuickPick)PowerUpManager.Instance!.ActivedPowerUp!;
        var onCard = quick.view.balls.First(b => b.SceneObject.ActiveSelf && card.GetSlot(b.rowV, b.numberV) is { marked: false });
        // Picked (once the balls have popped in) and daubed inside the first 0.6 s, before its ring would start.
        h.Step(20);
        h.TapUI(onCard.ballImage);
        Assert.NotEqual(-1, quick.index);
        h.TapSquare(card.GetSlot(quick.row, quick.number)!);
        // The daub ends the power-up at once. It is checked again after 1.5 seconds, past the
        // moment when the ring would have started, so that a late step cannot bring it back.
        Assert.Null(PowerUpManager.Instance.ActivedPowerUp);
        h.RunFor(1.5f);
        Assert.Equal(State.InGame, GameHarness.Bingo.GetCurrentState);
        Assert.Null(PowerUpManager.Instance.ActivedPowerUp);
        // The count is compared across one more call, which shows that drawing has resumed and not
        // just that the state looks right.
        var calls = RandomDraw.Instance!.CalledCount;
        h.WaitForCall();
        Assert.True(RandomDraw.Instance.CalledCount > calls);
    }
}
