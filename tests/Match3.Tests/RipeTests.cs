using TestKit;
using turvil;

namespace Match3.Tests;

public class RipeTests
{
    private static GameHarness Quiet(int farmerColumn = 8)
    {
        var h = GameHarness.Boot(6);
        h.StartMatch3();
        h.QuietBoard(farmerColumn);
        return h;
    }

    // Ripe plants stand in the top two rows, so their bursts shift no column under the others and
    // the cascades are only those a case lays out.

    /// <summary>A three of kind 0 made by dragging (x + 2, row + 1) down: its centre grows to 1 for 200.</summary>
    private static void ThreeAtRow4(GameHarness h, int row = 4, int x = 0)
    {
        GameHarness.SetGem(x, row, 0);
        GameHarness.SetGem(x + 1, row, 0);
        GameHarness.SetGem(x + 2, row + 1, 0);
        h.SwapCells(x + 2, row + 1, x + 2, row);
    }

    [Fact]
    public void ALoneRipePlant_BurstsAtTheEndOfTheMove_For7500()
    {
        using var h = Quiet();
        var ripe = GameHarness.SetGem(5, 8, 1, level: 5);

        ThreeAtRow4(h);

        Assert.Equal(200 + 7500, GameBoard.Score);
        Assert.True(ripe.IsDestroyed);
        Assert.Equal(0, GameHarness.Board.PanicCount);
    }

    [Fact]
    public void ABurstRipensThreeLevelFourPlants_WhichBurstInTurnCountingX2ToX4_WithTheChainTextAtTheThird()
    {
        using var h = Quiet();
        GameHarness.SetGem(5, 8, 1, level: 5);
        foreach (var (x, y) in new[] { (0, 8), (3, 8), (7, 8) }) GameHarness.SetGem(x, y, 1, level: 4);
        var b = GameHarness.Board;
        var counters = new List<string>();
        var chainShown = false;
        var done = b.MovesFinished;
        GameHarness.SetGem(0, 4, 0);
        GameHarness.SetGem(1, 4, 0);
        GameHarness.SetGem(2, 5, 0);

        h.DragWorld(GameHarness.Cell(2, 5), GameHarness.Cell(2, 4), 0.15f);
        h.WaitFor(() =>
        {
            foreach (var c in GameHarness.FindAll<ExplosionCounterFx>()) if (!counters.Contains(c.Text)) counters.Add(c.Text);
            chainShown |= b._chainReactionFx!.SceneObject.ActiveSelf && counters.Count == 2;
            return b.MovesFinished > done;
        }, "the move", 40);

        Assert.Equal(["X2", "X3", "X4"], counters);
        Assert.True(chainShown, "the chain-reaction text did not show with the third burst");
        // A picture word in orange over its outline, as the combo word is: it pops to over twice its size.
        var chain = b._chainReactionFx!.SceneObject.GetComponentInChildren<ComboWord>(true)!;
        Assert.Equal("CHAIN REACTION!", chain.Text);
        Assert.Equal(new Engine.Color(1f, 0.55f, 0.25f), chain.word.Color);
        Assert.All(chain.outline, copy => Assert.Same(chain.word.Sprite, copy.Sprite));
        Assert.Equal(200 + 4 * 7500, GameBoard.Score);
        Assert.Equal("ON FIRE!", b.LastComboText);
        Assert.DoesNotContain(b.GetAllTurvilsByType("1"), g => g.Level > 0);
    }

    // The combo word is a picture drawn as an outlined label is: the word over eight outline copies, all of
    // the same word, the outline fading with the square of the word's alpha; it goes once it has faded.
    [Fact]
    public void ComboWord_PopsInOverItsOutline_FadesWithIt_AndGoes()
    {
        using var h = Quiet();
        GameHarness.SetGem(5, 8, 1, level: 5);
        foreach (var (x, y) in new[] { (0, 8), (3, 8), (7, 8) }) GameHarness.SetGem(x, y, 1, level: 4);
        var b = GameHarness.Board;
        var holder = b._comboTextFx!.SceneObject;
        var combo = holder.GetComponentInChildren<ComboWord>(true)!;
        var fading = new List<(float Word, float Outline)>();
        var done = b.MovesFinished;
        GameHarness.SetGem(0, 4, 0);
        GameHarness.SetGem(1, 4, 0);
        GameHarness.SetGem(2, 5, 0);

        h.DragWorld(GameHarness.Cell(2, 5), GameHarness.Cell(2, 4), 0.15f);
        h.WaitFor(() => b.MovesFinished > done && holder.ActiveSelf, "the combo word", 40);
        h.WaitFor(() =>
        {
            if (holder.ActiveSelf) fading.Add((combo.word.Color.A, combo.outline[0].Color.A));
            return !holder.ActiveSelf;
        }, "the combo word to go", 5);

        Assert.Equal("ON FIRE!", combo.Text);
        Assert.Equal(8, combo.outline.Count);
        Assert.All(combo.outline, copy => Assert.Same(combo.word.Sprite, copy.Sprite));
        Assert.Contains(fading, f => f.Word >= 0.999f && MathF.Abs(f.Outline - ComboWord.OutlineAlpha) < 1e-4f);
        // Half faded in: the copies together cover a quarter, each far less than the word's half.
        var half = fading.MinBy(f => MathF.Abs(f.Word - 0.5f));
        Assert.InRange(half.Word, 0.4f, 0.6f);
        var together = 1 - MathF.Pow(1 - half.Outline, 8);
        Assert.Equal(half.Word * half.Word, together, 0.01f);
    }

    [Fact]
    public void FiveRipePlantsStanding_StartPanicTimeAtTheFirstBurst_Once()
    {
        using var h = Quiet();
        foreach (var (x, y) in new[] { (0, 8), (1, 8), (3, 8), (4, 8), (6, 8) }) GameHarness.SetGem(x, y, 1, level: 5);
        var b = GameHarness.Board;
        var starts = new List<int>();
        b.StartPanicTime += starts.Add;
        var display = GameHarness.Find<PanicTime>()!;

        ThreeAtRow4(h);

        Assert.Equal([4], starts);
        Assert.Equal(1, b.PanicCount);
        Assert.Equal(4, display.StartTime);
    }

    [Fact]
    public void TenBurstsInOneMove_KnockTheFarmerDown_PayTheBonus_HarvestTheBoard_AndSkipThreeAttacks()
    {
        using var h = Quiet();
        (int, int)[] ripeCells = [(0, 7), (1, 7), (3, 7), (4, 7), (6, 7), (0, 8), (1, 8), (3, 8), (4, 8), (6, 8), (7, 8)];
        var ripe = ripeCells.Select(c => GameHarness.SetGem(c.Item1, c.Item2, 1, level: 5)).ToList();
        var levelTwo = GameHarness.SetGem(5, 0, GameHarness.QuietKind(5, 0), level: 2);
        var b = GameHarness.Board;
        var farmer = b.FarmerObject!.GetComponent<FarmerCharacter>()!;
        var gains = new List<int>();
        b.OnSubmitScore += gains.Add;

        ThreeAtRow4(h);

        // Ten bursts, then the bonus, then the harvest of every grown plant: the eleventh ripe plant
        // and the level-2 plant among them (falls may add a cascade or two, which score growths).
        var bonus = gains.IndexOf(100000);
        Assert.True(bonus > 0, "no bonus was paid");
        Assert.Single(gains, 100000);
        Assert.Equal(10, gains.Take(bonus).Count(g => g == 7500));
        Assert.Contains(7500, gains.Skip(bonus));
        Assert.Contains(2000, gains.Skip(bonus));
        Assert.All(ripe.Append(levelTwo), g => Assert.True(g.IsDestroyed));
        Assert.Equal(GameBoard.PANIC_TIME, b.PanicTime);
        Assert.True(farmer.Lying);
        Assert.Equal("2", GameHarness.Find<PanicTime>()!.KnockDownText);
        Assert.Equal(8, b.CurrentColumn);

        // The attacks of the knock-down move and of the next two moves are skipped; the third attacks.
        int[] columns = [8, 8, 7];
        foreach (var expected in columns)
        {
            h.WaitBoardIdle();
            h.QuietBoard(farmerColumn: b.CurrentColumn, helpSeen: null);
            ThreeAtRow4(h);
            Assert.Equal(expected, b.CurrentColumn);
        }
        Assert.False(farmer.Lying);
        Assert.Equal("", GameHarness.Find<PanicTime>()!.KnockDownText);
    }

    // A knocked-down farmer lies there while the player thinks over the next move: he breathes (his
    // body's height changes), but only on the shared idle beat, not every frame.
    [Fact]
    public void AKnockedDownFarmer_BreathesOnTheIdleBeat_WhileThePlayerThinks()
    {
        using var h = Quiet();
        (int, int)[] ripeCells = [(0, 7), (1, 7), (3, 7), (4, 7), (6, 7), (0, 8), (1, 8), (3, 8), (4, 8), (6, 8), (7, 8)];
        foreach (var (x, y) in ripeCells) GameHarness.SetGem(x, y, 1, level: 5);
        var b = GameHarness.Board;
        var farmer = b.FarmerObject!.GetComponent<FarmerCharacter>()!;
        ThreeAtRow4(h);
        h.WaitBoardIdle();
        Assert.True(farmer.Lying);
        h.RunFor(FarmerCharacter.HitSeconds);

        var body = farmer._body.Transform;
        var shown = body.LocalScale;
        var heights = new HashSet<float>();
        var lastBeat = double.NaN;
        for (var i = 0; i < (int)MathF.Round(2 / GameHarness.FrameSeconds); i++)
        {
            h.Step();
            if (body.LocalScale == shown) continue;
            var beat = Math.Floor(Engine.Time.UnscaledTime * Engine.IdleDecoration.Rate);
            Assert.NotEqual(lastBeat, beat);
            lastBeat = beat;
            shown = body.LocalScale;
            heights.Add(shown.Y);
        }
        Assert.True(farmer.Lying);
        Assert.True(heights.Count >= 8, $"the lying farmer took {heights.Count} breaths' steps in 2 s");
    }

    [Theory]
    [InlineData(8, 1, 7, -1)]
    [InlineData(0, -1, 1, 1)]
    [InlineData(4, 1, 5, 1)]
    public void TheFarmer_StepsOnAfterHisSweep_TurningAtTheEdges(int column, int direction, int nextColumn, int nextDirection)
    {
        using var h = Quiet(column);
        GameHarness.Board.farmer_direction = direction;

        ThreeAtRow4(h);

        Assert.Equal((nextColumn, nextDirection), (GameHarness.Board.CurrentColumn, GameHarness.Board.farmer_direction));
        Assert.Equal(GameBoard.FarmerPosition(nextColumn), GameHarness.Board.FarmerObject!.Transform.Position);
    }

    [Fact]
    public void AShieldedLevelFourPlant_LosesItsShieldToTheLaser_AndIsHarvestedFor5000OnTheNextSweep()
    {
        using var h = Quiet();
        var plant = GameHarness.SetGem(8, 3, GameHarness.QuietKind(8, 3), level: 4, shield: true);
        var b = GameHarness.Board;

        ThreeAtRow4(h);
        Assert.Same(plant, b.GemAt(8, 3));
        Assert.Equal((4, false), (plant.Level, plant.IsProtected));
        Assert.Equal(200, GameBoard.Score);

        h.WaitBoardIdle();
        b._currentColumn = 8;
        ThreeAtRow4(h, row: 1, x: 4);
        Assert.Equal(200 + 200 + 5000, GameBoard.Score);
        Assert.True(plant.IsDestroyed);
    }

    [Fact]
    public void ASeedlingColumn_IsSweptWithoutAHarvest()
    {
        using var h = Quiet();
        var b = GameHarness.Board;
        var column = Enumerable.Range(0, 9).Select(y => b.GemAt(8, y)!).ToList();
        var popped = b.PoppedCount;

        ThreeAtRow4(h);

        Assert.Equal(column, Enumerable.Range(0, 9).Select(y => b.GemAt(8, y)!).ToList());
        Assert.Equal(popped + 2, b.PoppedCount);
        Assert.Equal(7, b.CurrentColumn);
    }
}
