/*
 * Checks the two card styles, the pool made from them and the mode the opening ends up in.
 * DataSystem supplies a style, PoolSystem holds the cards made from it, and GameManager.InitCards
 * fills the pool and throws when it is short of DeckLength. The pool test builds these objects by
 * hand so that it can damage the data before InitCards runs; the opening test uses the normal
 * start.
 */
using Engine;
using TestKit;

namespace Spider.Tests;

/// <summary>The two decks and the card pool built from them.</summary>
public class DeckTests
{
    [Fact]
    public void BothThemes_HoldTheSame78Cards_EachRankThreeTimesRedAndThreeTimesBlack()
    {
        var decks = new[] { DataSystem.BuildStyle(Enums.Themes.Default), DataSystem.BuildStyle(Enums.Themes.Candy) };
        // Sorted pairs of type and value make the two lists comparable even if the themes store
        // their cards in another order.
        var cards = decks.Select(d => d.cardsData.Select(c => (c!.cardType, c.cardValue)).Order().ToList()).ToList();
        Assert.Equal(cards[0], cards[1]);
        Assert.Equal(DataSystem.DeckLength, cards[0].Count);
        foreach (var rank in Enum.GetValues<Enums.CardVariables>())
        {
            // Three red and three black make six of each rank, which is how 78 cards come to 13
            // ranks.
            Assert.Equal(3, cards[0].Count(c => c.cardValue == rank && Enums.IsRed(c.cardType)));
            Assert.Equal(3, cards[0].Count(c => c.cardValue == rank && Enums.IsBlack(c.cardType)));
        }
        // The same cards must still look different, so the themes may not share the sprite or the
        // default cards.
        Assert.NotSame(decks[0].cardsData[0]!.CardSprite, decks[1].cardsData[0]!.CardSprite);
        Assert.NotSame(decks[0].DefaultCards, decks[1].DefaultCards);
    }

    /// <summary>
    /// One missing entry costs one card, 78 - 1 = 77, while a bad template spoils them all. Either
    /// way the cause is logged and the game refuses to start with a short deck.
    /// </summary>
    [Theory]
    [InlineData(true, false, 77, "card 5 is missing")]
    [InlineData(false, true, 0, "could not be made")]
    public void Pool_SkipsACardItCannotMake_AndRefusesAnIncompleteDeck(bool missingEntry, bool badTemplate, int made, string logged)
    {
        using var h = GameHarness.Boot(seed: 1);
        var o = new SceneObject("Managers");
        var data = o.AddComponent<DataSystem>();
        if (missingEntry)
        {
            // Works on a copy of the array and puts it in as a new style, so the array the style
            // started with is not changed.
            var deck = data.cardStyle[0].cardsData.ToArray();
            deck[5] = null;
            data.cardStyle[0] = data.cardStyle[0] with { cardsData = deck };
        }
        // This template yields a bare scene object with no component added, so nothing made from
        // it can serve as a card.
        if (badTemplate) data.card = new Template("NoCard", parent => new SceneObject("NoCard", parent));
        var pool = new SceneObject("Pool").AddComponent<PoolSystem>();
        var gm = o.AddComponent<GameManager>();
        var error = Assert.Throws<InvalidOperationException>(gm.InitCards);
        Assert.Contains($"{made} of {DataSystem.DeckLength}", error.Message);
        Assert.Equal(made, pool.GetNumberOfCards());
        Assert.Contains(Log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_RunsInHardMode_ThoughTheTouchHandlerSetsTheModeBeforeTheStartUpResetsIt()
    {
        using var h = GameHarness.Boot(seed: 1);
        h.StartSpider();
        var roots = SceneManager.GetSceneAt(0).RootObjects.ToList();
        // The scene is built so that the touch handler starts first: the case that used to hang the opening.
        Assert.True(roots.IndexOf(TouchEventSystem.Instance!.SceneObject) < roots.IndexOf(GamePlay.Instance!.SceneObject));
        Assert.Equal(Enums.ModeGame.Hard, GameManager.Instance!.ModeGame);
        // All 38 opening cards being on the holders shows that the deal ran to its end and did not
        // stop halfway.
        Assert.Equal(38, Enumerable.Range(0, 8).Sum(i => GameHarness.Holder((Enums.CardPlayingEnums)i).Count));
    }
}
