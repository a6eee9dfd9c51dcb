/*
 * Follows the score from its text format and storage keys to the final panel and the result sent
 * to the host. Many tests write a small _CurrentTime to end the game quickly, then wait for
 * ShownFinalScore to reach zero or more, which marks the end of the count-up, before reading the
 * panel. From that panel the result goes out on closing, while ending straight from play reports
 * at once. The culture and ScoreMananger.Today outlive a harness, so tests that replace them
 * restore them in a finally block.
 */
using System.Globalization;
using Bingo;
using Engine;
using TestKit;

namespace Bingo.Tests;

public class ScoreAndEndTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(1234, "1,234")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-50, "-50")]
    public void ScoreFormat_ShowsZero_AndGroupsInvariantly(int value, string shown)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // A culture that groups with dots: the score must not follow it.
            var dots = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Changed on a clone because InvariantCulture is read-only. A format that followed
            // this culture would show 1234 as 1.234.
            dots.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = dots;
            Assert.Equal(shown, ScoreMananger.Format(value));
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void DailyKey_IsTheDay_SoItIsReadBackTheSameDay()
    {
        Assert.Equal("DailyHigh-2026-03-05", ScoreMananger.DailyKey(new DateTime(2026, 3, 5, 23, 59, 58)));
        // The first and last seconds of a day must share one key, or a best saved in the morning
        // would not be found in the evening.
        Assert.Equal(ScoreMananger.DailyKey(new DateTime(2026, 3, 5, 0, 0, 1)), ScoreMananger.DailyKey(new DateTime(2026, 3, 5, 23, 59, 59)));
    }

    [Fact]
    public void WrongDaubAtZero_LeavingWhileTheScoreIsBelowZero_ReportsZero_AndThePanelShowsZero()
    {
        using var h = GameHarness.Boot(seed: 31);
        h.StartBingo(Mode.OneCard);
        var draw = RandomDraw.Instance!;
        // Daubing a number that has not been called counts as wrong and takes the score below
        // zero.
        var wrong = GameHarness.Bingo.CurrentCard.PrintedNumbers().First(p => !draw.WasCalled(p.Letter, p.Number)).Slot;
        // No frames are allowed to pass after the tap, so EndGame below meets the score while it
        // is still negative.
        h.TapSquare(wrong, settleFrames: 0);
        var score = ScoreMananger.Instance!;
        Assert.True(score.CurrentScore < 0);
        // The end control's handler, in the same frame: the play area is shown, so the score is reported now.
        UIManager.Instance!.EndGame();
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"0\"}"], h.HostMessages);
        var ui = UIManager.Instance!;
        h.Step();
        Assert.Equal(0, score.FinalScore);
        // Looks at each character for a minus sign, so the test does not depend on which value the
        // count is showing after one frame.
        Assert.All(ui.finalScoreText.Content, c => Assert.NotEqual('-', c));
    }

    [Fact]
    public void MenuEndGame_ShowsTheFinalPanel_ThenCloseReportsOnce()
    {
        using var h = GameHarness.Boot(seed: 37);
        h.StartBingo(Mode.OneCard);
        h.TapButton("Pause");
        h.RunFor(0.5f);
        h.TapButton("EndGame");
        var ui = UIManager.Instance!;
        Assert.True(ui.FinalPanelShown);
        // Only the start message so far: showing the panel must not report by itself.
        Assert.Single(h.HostMessages);
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 10);
        h.RunFor(0.5f);
        h.TapButton("Close");
        // Nothing was daubed, so the one result is 0.
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"0\"}"], h.HostMessages);
    }

    [Fact]
    public void TheCountedResultScreen_WaitsWithoutChangingAFrame()
    {
        using var h = GameHarness.Boot(seed: 33);
        h.StartBingo(Mode.TwoCard);
        var ball = h.WaitForCall();
        // The ball may not be on the card. The test holds with or without a daub, so a miss is
        // simply passed over.
        if (GameHarness.Bingo.CurrentCard.GetSlot(ball.rowV, ball.numberV) is { } slot) h.TapSquare(slot);
        TimeManager.Instance!._CurrentTime = 1;
        var ui = UIManager.Instance!;
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 20);
        // One second for the panel to settle; a change after this point fails the test.
        h.RunFor(1);
        var before = VisualChanges.Version;
        h.RunFor(10);
        Assert.True(ui.FinalPanelShown);
        // An unchanged version after ten seconds means that the waiting screen has nothing new to
        // draw.
        Assert.Equal(before, VisualChanges.Version);
    }

    [Fact]
    public void TimeUp_CloseReportsTheScoreTheFinalPanelShows()
    {
        using var h = GameHarness.Boot(seed: 32);
        h.StartBingo(Mode.OneCard);
        var ball = h.WaitForCall();
        if (GameHarness.Bingo.CurrentCard.GetSlot(ball.rowV, ball.numberV) is { } slot) h.TapSquare(slot);
        TimeManager.Instance!._CurrentTime = 1;
        h.WaitFor(() => UIManager.Instance!.FinalPanelShown, "the final panel", 10);
        var ui = UIManager.Instance!;
        // The play area stays visible behind the panel at half strength.
        Assert.Equal(0.5f, ui.playArea.Alpha);
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 10);
        // Time running out and the count finishing send nothing; the result must wait for Close.
        Assert.Single(h.HostMessages);
        Assert.Equal(ScoreMananger.Instance!.FinalScore, ui.ShownFinalScore);
        h.RunFor(0.5f);
        h.TapButton("Close");
        // Compared with the number on the panel, so what the player saw and what the host gets
        // cannot differ. Index 0 is the start message.
        Assert.Equal($"{{\"Result\":\"{ui.ShownFinalScore}\"}}", h.HostMessages[1]);
    }

    [Fact]
    public void Breakdown_WithoutBingosOrWrongDaubs_ShowsZeroLinesInFinalForm()
    {
        using var h = GameHarness.Boot(seed: 33);
        h.StartBingo(Mode.OneCard);
        var score = ScoreMananger.Instance!;
        // One daub of an earlier ball: 100, no speed bonus.
        h.WaitForCall();
        h.WaitForCall();
        var draw = RandomDraw.Instance!;
        // The current ball is excluded because daubing it could earn a speed bonus, and the total
        // of 100 below allows none.
        var earlier = GameHarness.Bingo.CurrentCard.PrintedNumbers().FirstOrDefault(p => draw.WasCalled(p.Letter, p.Number) && p.Number != draw._CurrentNumber);
        if (earlier.Slot is null)
        {
            // When no earlier ball is on the card, the number of an unmarked square is entered as
            // drawn, which makes its daub a right one.
            earlier = GameHarness.Bingo.CurrentCard.PrintedNumbers().First(p => !p.Slot.marked);
            draw.AddDrawn(earlier.Letter, earlier.Number);
        }
        h.TapSquare(earlier.Slot);
        TimeManager.Instance!._CurrentTime = 0.5f;
        var ui = UIManager.Instance!;
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 15);
        // One right daub at 100 reads as 1 x 100 = 100. Lines with a count of zero still show
        // their unit value and end in 0.
        Assert.Equal("<size=13>(1 x 100) </size> 100", ui.daubsText.Content);
        Assert.Equal("0", ui.daubSpeedBonusText.Content);
        Assert.Equal("<size=13>(0 x 500) </size> 0", ui.bingosText.Content);
        Assert.Equal("<size=13>(0 x 250) </size> 0", ui.multiBingosText.Content);
        // The "(n x each)" part is marked at size 13 and must still read at 18 px or more on the 540 x 960 panel.
        Assert.True(13 * ui.daubsText.Transform.LossyScale.X / ui.timeOverPanel.Transform.LossyScale.X >= 18);
        Assert.Equal("0", ui.badDaubsText.Content);
        Assert.Equal("100", ui.finalScoreText.Content);
        Assert.Equal(100, score.FinalScore);
    }

    [Theory]
    // right daubs, speed bonus, wrong daubs: totals below 20 (below 2 for the speed bonus) still end on the exact total.
    [InlineData(0, 1, 0)]
    [InlineData(0, 19, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    public void Breakdown_WithTinyTotals_EndsOnTheExactTotals(int right, int speed, int wrong)
    {
        using var h = GameHarness.Boot(seed: 34);
        h.StartBingo(Mode.OneCard);
        var score = ScoreMananger.Instance!;
        // Tiny unit values keep the totals small: the last row comes to 1 x 3 + 1 - 1 = 3.
        score.RightDaubIncrese = 3;
        score.WrongDaubDecrise = -1;
        score.rightTimes = right;
        score.wrongTimes = wrong;
        score.bonusSpeedInGame = speed;
        // Set by hand to agree with the counters above, since no daub was played to build it up.
        score._CurrentScore = right * 3 + speed - wrong;
        TimeManager.Instance!._CurrentTime = 0.2f;
        var ui = UIManager.Instance!;
        h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 15);
        Assert.False(ui.isPointsCounterActionRunning);
        // The counter is a float that moves in steps, so it must land on the total itself and not
        // beside it.
        Assert.Equal((float)speed, ui.daubSpeedBonusCounter);
        Assert.Equal(ScoreMananger.Format(score.FinalScore), ui.finalScoreText.Content);
        Assert.True(ui.closeButton.IsInteractable());
    }

    [Fact]
    public void Bests_AreKeptAndReadBack_WithTheRecordBadge()
    {
        using var h = GameHarness.Boot(seed: 35);
        // Today is static, so the fixed day would leak into other tests if the finally block did
        // not put the real clock back.
        ScoreMananger.Today = () => new DateTime(2026, 3, 5, 10, 0, 0);
        try
        {
            // A higher score stored for the day before must not be taken for today's best: 700
            // still has to win the daily line.
            Engine.Prefs.SetInt(ScoreMananger.DailyKey(new DateTime(2026, 3, 4)), 9999);
            h.StartBingo(Mode.OneCard);
            ScoreMananger.Instance!._CurrentScore = 700;
            TimeManager.Instance!._CurrentTime = 0.2f;
            var ui = UIManager.Instance!;
            h.WaitFor(() => ui.ShownFinalScore >= 0, "the final count", 15);
            Assert.Equal(700, Engine.Prefs.GetInt(ScoreMananger.LifeTimeKey));
            Assert.Equal(700, Engine.Prefs.GetInt("DailyHigh-2026-03-05"));
            Assert.Equal(("700", "700"), (ui.dailyBestText.Content, ui.lifeTimeText.Content));
            // There is no earlier lifetime best in this run, so 700 is a record.
            Assert.True(ui.newRecordBadge.ActiveSelf);
        }
        finally { ScoreMananger.Today = () => DateTime.Now; }
    }

    [Fact]
    public void SecondGameInOneRun_BindsFreshManagers_AndTheSurvivingTheme()
    {
        using var h = GameHarness.Boot(seed: 36);
        h.StartBingo(Mode.OneCard);
        // These references are kept from the first game so that identity can be compared after the
        // second one starts.
        var firstMode = GameModeSelect.Instance;
        var theme = ThemeController.Instance;
        var firstBackground = theme!.ingameImage;
        Root.instance!.InitGame("stopgames");
        h.Step(3);
        h.StartBingo(Mode.ThreeCard);
        Assert.NotSame(firstMode, GameModeSelect.Instance);
        Assert.Equal(Mode.ThreeCard, GameModeSelect.Instance!.mode);
        Assert.Equal(3, GameHarness.Bingo.cards.Count);
        Assert.Same(theme, ThemeController.Instance);
        // The theme controller survives between games, and the second game must not add another
        // beside it.
        Assert.Single(GameHarness.FindAll<ThemeController>());
        Assert.NotSame(firstBackground, theme.ingameImage);
        // The survivor must hold the new game's image. Keeping the one from the first game would
        // leave it pointing at an element of a game that has ended.
        Assert.False(theme.ingameImage!.IsDestroyed);
        Assert.Equal(theme.CurrentTheme().ingame, theme.ingameImage.Sprite);
    }

    [Fact]
    public void Escape_OnTheFinalPanel_ShowsTheTotalsThenSendsOneResult()
    {
        using var h = GameHarness.Boot(seed: 38);
        var guard = h.AttachLauncher();
        h.StartBingo(Mode.OneCard);
        // Forty daubs at 100 make 4000, enough for the count-up to be still running when the first
        // Escape arrives.
        ScoreMananger.Instance!.rightTimes = 40;
        ScoreMananger.Instance._CurrentScore = 4000;
        TimeManager.Instance!._CurrentTime = 0.2f;
        var ui = UIManager.Instance!;
        h.WaitFor(() => ui.FinalPanelShown, "the final panel", 10);
        h.Step(2);
        Assert.True(ui.isPointsCounterActionRunning);
        // The first Escape only finishes the count, so the message list still holds just the
        // start.
        h.PressKey(Engine.Key.Escape);
        Assert.False(ui.isPointsCounterActionRunning);
        Assert.Equal("4,000", ui.finalScoreText.Content);
        Assert.Single(h.HostMessages);
        // The second Escape closes the panel and reports. The third must add no second result, nor
        // make the launcher's guard ask about leaving.
        h.PressKey(Engine.Key.Escape);
        h.Step(30);
        h.PressKey(Engine.Key.Escape);
        h.Step(30);
        Assert.False(guard.IsAsking);
        Assert.Equal(["{\"GameStarted\":\"true\"}", "{\"Result\":\"4000\"}"], h.HostMessages);
        Assert.True(Root.IsIdle);
    }
}
