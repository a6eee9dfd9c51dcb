/*
 * Plays random but repeatable games and checks after the moves that no card is lost or duplicated.
 * One seed feeds both the harness and the move generator, so a failing case can be run again. Each
 * round gathers the playable cards, picks one of six actions, lets 1 to 29 frames pass and calls
 * AssertAccounted. Fault lines in the log are counted before and after the game.
 */
using System.Numerics;
using Engine;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class RobustnessTests
{
    /// <summary>Random taps, drags, stock taps and undos: every card stays accounted for and nothing is logged as an error.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void RandomPlay_KeepsEveryCardAccountedFor(int seed)
    {
        using var h = GameHarness.Boot(seed: seed);
        h.StartPyramid();
        var rng = new Random(seed);
        var f = PyramidFormation.Instance!;
        var deck = DeckController.Instance!;
        var gm = GameManager.Instance!;
        // Taken as a baseline, so lines logged before play do not fail the test.
        var errorsBefore = Log.Lines.Count(IsFault);
        for (var step = 0; step < 250 && !GameController.Instance!.GameOverIsShowing; step++)
        {
            var free = f._HorizontalAlignments.SelectMany(r => r.AllChildrens).Where(c => c.CanInteract).ToList();
            // Of the stock row just the last card is offered, and only while it can be played.
            if (deck.horizontalAlignment.AllChildrens.LastOrDefault() is { CanInteract: true } top) free.Add(top);
            if (HoldingCard.Instance!.playingCard is { CanInteract: true } held && held.SceneObject.ActiveSelf) free.Add(held);
            switch (rng.Next(6))
            {
                case 0: h.TapStock(); break;
                case 1: UndoController.Instance!.InvokeUndo(); h.Step(20); break;
                case 2 when free.Count > 0:
                    h.TapCard(free[rng.Next(free.Count)]);
                    break;
                case 3 when free.Count > 1:
                {
                    var a = free[rng.Next(free.Count)];
                    // Prefers a partner that adds up to 13; otherwise takes any free card, even
                    // the same one, which exercises refused drops.
                    var partner = free.FirstOrDefault(b => b != a && b.value + a.value == 13) ?? free[rng.Next(free.Count)];
                    h.DragCard(a, partner.Transform.Position);
                    break;
                }
                case 4 when free.Count > 0:
                    h.DragCard(free[rng.Next(free.Count)], HoldingCard.Instance.Transform.Position);
                    break;
                // Also reached when a guard above fails, for example case 3 with a single free
                // card.
                default:
                    h.TapScreen(new Vector2(rng.Next(0, 540), rng.Next(0, 960)));
                    break;
            }
            h.Step(rng.Next(1, 30));
            if (f.gameoverShowing) break;
            AssertAccounted(f, deck, gm);
        }
        Assert.Equal(errorsBefore, Log.Lines.Count(IsFault));
    }

    /// <summary>
    /// The comparison is case-sensitive, so one phrase is listed in both spellings.
    /// </summary>
    private static readonly string[] FaultTexts = ["alguma coisa", "Alguma coisa", "Exception", "has no trigger", "couldn't"];

    private static bool IsFault(string line) => FaultTexts.Any(t => line.Contains(t, StringComparison.Ordinal));

    private static void AssertAccounted(PyramidFormation f, DeckController deck, GameManager gm)
    {
        var holder = HoldingCard.Instance!;
        foreach (var c in f.AllCards)
        {
            // A card must be in exactly one of the rows, the parking slot or the combinations: 0
            // means lost, 2 means duplicated.
            var places = f._HorizontalAlignments.Count(r => r._Childrens.Contains(c)) + (holder.row._Childrens.Contains(c) ? 1 : 0) + (gm.combinations.Contains(c) ? 1 : 0);
            Assert.True(places == 1, $"pyramid card {c.value} is in {places} places");
        }
        Assert.Equal(deck.restCards.Count, deck.restCards.Distinct().Count());
        Assert.True(deck.horizontalAlignment.Count <= 3, $"stock row holds {deck.horizontalAlignment.Count}");
        // A parked card that has data must have left restCards, or the stock could deal it again.
        if (holder.playingCard is { data: { } parked } pc && holder.row._Childrens.Contains(pc))
            Assert.DoesNotContain(parked, deck.restCards);
        foreach (var thrown in GameHarness.FindAll<PlayingCard>().Where(c => c.data != null && c.removeWhenDestroy))
            Assert.DoesNotContain(thrown.data!, deck.restCards);
        foreach (var c in deck.horizontalAlignment.AllChildrens)
        {
            Assert.True(c.SceneObject.ActiveSelf);
            // Cards lying in the stock row still belong to restCards, unlike parked or removed
            // ones.
            Assert.Contains(c.data!, deck.restCards);
        }
    }
}
