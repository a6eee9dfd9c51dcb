/*
 * Checks how fours, fives and T shapes grow and shield plants, which combo word a gain earns, and
 * when the help pop-up interrupts a move. The board tests leave a gap in a line and bring the
 * missing plant in from a neighbouring cell. Whether a help text was seen is kept in Prefs, so
 * Quiet takes that as an argument. SwapCells serves moves that run through, while the pop-up tests
 * drag and then watch for the pause.
 */
using Engine;
using Engine.UI;
using TestKit;
using turvil;

namespace Match3.Tests;

public class ShapeMatchTests
{
    /// <summary>
    /// Help counts as seen by default, so that no pop-up stops a move halfway; the help tests pass
    /// false.
    /// </summary>
    private static GameHarness Quiet(bool helpSeen = true)
    {
        var h = GameHarness.Boot(6);
        h.StartMatch3();
        h.QuietBoard(helpSeen: helpSeen);
        return h;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AFourInARow_GrowsItsCentreByTwo_AndItsShockwaveOnlyCountsWithAGrownPlantInTheRow(bool grownInRow, int fourCombos)
    {
        using var h = Quiet();
        foreach (var x in new[] { 0, 1, 3 }) GameHarness.SetGem(x, 4, 0);
        var dragged = GameHarness.SetGem(2, 5, 0);
        // It stands in row 4 but outside the four at x = 0 to 3, and has another kind, so its step
        // from 2 to 3 comes from the shockwave and not from the match.
        var grown = grownInRow ? GameHarness.SetGem(6, 4, GameHarness.QuietKind(6, 4), level: 2) : null;

        h.SwapCells(2, 5, 2, 4);

        Assert.Equal(2, dragged.Level);
        Assert.Equal(fourCombos, GameHarness.Board.FourComboCount);
        if (grown != null) Assert.Equal(3, grown.Level);
    }

    [Fact]
    public void AStraightFiveOfSeedlings_GrowsAndShieldsItsCentreToThree_AndEveryPlantOfItsColourToOne()
    {
        using var h = Quiet();
        foreach (var x in new[] { 0, 1, 3, 4 }) GameHarness.SetGem(x, 4, 0);
        var dragged = GameHarness.SetGem(2, 5, 0);
        var elsewhere = GameHarness.SetGem(6, 1, 0);

        h.SwapCells(2, 5, 2, 4);

        var b = GameHarness.Board;
        Assert.Equal((3, true), (dragged.Level, dragged.IsProtected));
        Assert.Equal((1, true), (elsewhere.Level, elsewhere.IsProtected));
        Assert.Equal(1, b.FiveComboCount);
        // The grown centre and the plant at (6, 1) are the two; the rest of the line does not
        // count.
        Assert.Equal(2, b.ShieldedCount);
    }

    [Fact]
    public void ATShape_GrowsTheSwappedPlantByThree_AndShieldsItsColourWithoutGrowingIt_CountingEachShieldOnce()
    {
        using var h = Quiet();
        // With (3, 4) moved to (2, 4), the row 0 to 2 and the column 3 to 5 cross there: five
        // plants, yet counted as a T and not as a five.
        foreach (var (x, y) in new[] { (0, 4), (1, 4), (2, 3), (2, 5) }) GameHarness.SetGem(x, y, 0);
        var dragged = GameHarness.SetGem(3, 4, 0);
        var seedling = GameHarness.SetGem(6, 1, 0);
        var shielded = GameHarness.SetGem(6, 7, 0, level: 2, shield: true);

        h.SwapCells(3, 4, 2, 4);

        var b = GameHarness.Board;
        Assert.Equal((3, true), (dragged.Level, dragged.IsProtected));
        Assert.Equal((0, true), (seedling.Level, seedling.IsProtected));
        Assert.Equal((2, true), (shielded.Level, shielded.IsProtected));
        Assert.Equal(1, b.TLComboCount);
        Assert.Equal(0, b.FiveComboCount);
        // The centre and the seedling gain a shield; the plant at (6, 7) already had one and is
        // not counted again.
        Assert.Equal(2, b.ShieldedCount);
    }

    /// <summary>
    /// The coin is a fixed argument here: at 5000 a 1 brings SPICY!, at 9999 a 0 brings nothing,
    /// while at 10000 a 0 brings HOT!. Pairs such as 23999 and 24000 pin the edges.
    /// </summary>
    [Theory]
    [InlineData(4999, 1, null)]
    [InlineData(5000, 1, "SPICY!")]
    [InlineData(9999, 0, null)]
    [InlineData(10000, 0, "HOT!")]
    [InlineData(23999, 0, "HOT!")]
    [InlineData(24000, 0, "ON FIRE!")]
    [InlineData(100000, 1, null)]
    [InlineData(100001, 0, "EXPLOSIVE!")]
    public void TheComboText_FollowsThePointsOfTheMove(int gain, int coin, string? text) =>
        Assert.Equal(text, GameBoard.ComboTextFor(gain, () => coin));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void TheHelpPopUp_LeavesTheMatchAndTheHud_InSight(int row)
    {
        using var h = Quiet(helpSeen: false);
        var b = GameHarness.Board;
        foreach (var x in new[] { 0, 1, 3 }) GameHarness.SetGem(x, row, 0);
        GameHarness.SetGem(2, row + 1, 0);

        h.DragWorld(GameHarness.Cell(2, row + 1), GameHarness.Cell(2, row), 0.15f);
        h.WaitFor(() => b._helpInfoCanvas!.IsWaiting, "the help pop-up", 5);
        h.RunFor(1);

        var bubble = b._helpInfoCanvas!.messageBubble.SceneObject.GetComponent<RectTransform>()!;
        for (var x = 0; x < 4; x++)
            Assert.False(bubble.ContainsScreenPoint(BotPointer.ToScreen(GameHarness.Cell(x, row))), $"the pop-up covers cell ({x}, {row})");
        foreach (var name in new[] { "ScorePill", "Moves", "TimePill" })
        {
            // Inactive objects may share the name, so an active one is taken; First throws if
            // there is none, so a missing label fails the test instead of passing it.
            var hud = GameHarness.FindAll<RectTransform>().First(r => r.Name == name && r.SceneObject.ActiveInHierarchy);
            Assert.False(bubble.ContainsScreenPoint(hud.ScreenCenter), $"the pop-up covers {name}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFirstFourMatch_PausesTheMoveForItsHelp_UntilPlayIsPressed_AndOnlyOnce(bool byEscape)
    {
        using var h = Quiet(helpSeen: false);
        var guard = byEscape ? h.AttachLauncher() : null;
        var b = GameHarness.Board;
        foreach (var x in new[] { 0, 1, 3 }) GameHarness.SetGem(x, 4, 0);
        GameHarness.SetGem(2, 5, 0);

        h.DragWorld(GameHarness.Cell(2, 5), GameHarness.Cell(2, 4), 0.15f);
        h.WaitFor(() => b._helpInfoCanvas!.IsWaiting, "the help pop-up", 5);
        h.RunFor(3);

        Assert.Equal("A Match 4 Shockwave grow any grown turvil in same line", b._helpInfoCanvas!.Message);
        Assert.Equal(40, b.MoveLeft);
        // The seen flag is stored while the pop-up is still open, and for the four but not the
        // five.
        Assert.Equal(Constants.PP_TRUE, Prefs.GetInt(Constants.TURVIL_MAGIC_FIRST_FOUR_COMBO_PP_ID));
        Assert.Equal(Constants.PP_FALSE, Prefs.GetInt(Constants.TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID));

        // Esc on the pop-up is its PLAY, not the question whether to leave.
        if (guard is null) h.TapButton("HelpPlay");
        else h.PressKey(Engine.Key.Escape);
        Assert.False(guard?.IsAsking ?? false);
        h.WaitFor(() => b.MovesFinished == 1, "the move to end");
        Assert.Equal(39, b.MoveLeft);

        h.WaitBoardIdle();
        // With null, the flag stored by the first pop-up is left to decide; setting it here would
        // prove nothing about showing the help once.
        h.QuietBoard(helpSeen: null);
        foreach (var x in new[] { 0, 1, 3 }) GameHarness.SetGem(x, 6, 0);
        GameHarness.SetGem(2, 7, 0);
        h.SwapCells(2, 7, 2, 6);
        Assert.False(b._helpInfoCanvas.IsWaiting);
        Assert.Equal(38, b.MoveLeft);
    }

    [Fact]
    public void AStraightFive_AfterItsHelpWasSeen_ShowsNoPopUp_EvenWithTheLTHelpUnseen()
    {
        using var h = Quiet(helpSeen: false);
        Prefs.SetInt(Constants.TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID, Constants.PP_TRUE);
        foreach (var x in new[] { 0, 1, 3, 4 }) GameHarness.SetGem(x, 4, 0);
        GameHarness.SetGem(2, 5, 0);
        var shown = false;

        h.DragWorld(GameHarness.Cell(2, 5), GameHarness.Cell(2, 4), 0.15f);
        // A pop-up would hold the move back, so the wait ends on either event and shown tells
        // which one came.
        h.WaitFor(() => (shown |= GameHarness.Board._helpInfoCanvas!.IsWaiting) || GameHarness.Board.MovesFinished == 1, "the move to end", 30);

        Assert.False(shown);
        Assert.Equal(Constants.PP_FALSE, Prefs.GetInt(Constants.TURVIL_MAGIC_FIRST_LT_COMBO_PP_ID));
    }
}
