using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The cards that are not on a holder: the hidden list (face down, under the draw-pile buttons) and the
/// five draw piles of eight cards it is cut into. A dealt card leaves both for good.
/// </summary>
public sealed class HidenCardsManager : Singleton<HidenCardsManager>
{
    public const int PileCount = 5;
    public const int PileSize = 8;

    public readonly List<CardBehaviour> cardsUsingLock = new();
    public readonly List<CardBehaviour>[] drawPiles = Enumerable.Range(0, PileCount).Select(_ => new List<CardBehaviour>()).ToArray();

    /// <summary>Where each pile's cards wait (table space): under its button.</summary>
    public readonly Vector3[] pileAnchors = new Vector3[PileCount];

    /// <summary>The draw-pile pulse of the hidden-area hint.</summary>
    public bool IsActiveAnimation { get; private set; }

    /// <summary>Appends the shuffled cards to the hidden list and lays it out.</summary>
    public void UpdateCards(IEnumerable<CardBehaviour> cards)
    {
        foreach (var c in cards)
        {
            c.UpdateStateCard(Enums.CardBoard.CardHint);
            cardsUsingLock.Add(c);
        }
        RefreshCards();
    }

    /// <summary>Cuts the hidden list into the five piles: pile p holds positions 8p … 8p + 7 (dealt from the end).</summary>
    public void SortDrawpilesCards()
    {
        var index = 0;
        for (var p = 0; p < PileCount; p++)
        {
            drawPiles[p].Clear();
            for (var k = 0; k < PileSize && index < cardsUsingLock.Count; k++) drawPiles[p].Add(cardsUsingLock[index++]);
        }
        RefreshCards();
    }

    /// <summary>Takes the last card of the hidden list out (null when empty).</summary>
    public CardBehaviour? GetLastCardHolder()
    {
        if (cardsUsingLock.Count == 0) return null;
        var c = cardsUsingLock[^1];
        cardsUsingLock.RemoveAt(cardsUsingLock.Count - 1);
        return c;
    }

    /// <summary>Takes the last card of a draw pile out, and out of the hidden list too (null when empty or out of range).</summary>
    public CardBehaviour? GetLastCardDrawPileHolder(int pile)
    {
        if (pile < 0 || pile >= PileCount || drawPiles[pile].Count == 0) return null;
        var list = drawPiles[pile];
        var c = list[^1];
        list.RemoveAt(list.Count - 1);
        cardsUsingLock.Remove(c);
        return c;
    }

    public bool IsHaveLockedCards() => cardsUsingLock.Count > 0;
    public bool IsPileEmpty(int pile) => pile < 0 || pile >= PileCount || drawPiles[pile].Count == 0;

    /// <summary>Puts every waiting card under its pile's button, face down (a card of no pile at the first).</summary>
    public void RefreshCards()
    {
        foreach (var c in cardsUsingLock)
        {
            var p = Array.FindIndex(drawPiles, l => l.Contains(c));
            var at = pileAnchors[Math.Max(0, p)];
            c.SetOrder(1);
            c.PlaceAt(at);
        }
    }

    public void EnableHintAnimation()
    {
        IsActiveAnimation = true;
        HudSystem.Instance?.PulseDrawPiles(true);
    }

    public void DisableHintAnimation()
    {
        IsActiveAnimation = false;
        HudSystem.Instance?.PulseDrawPiles(false);
    }

    public void Reset()
    {
        cardsUsingLock.Clear();
        foreach (var p in drawPiles) p.Clear();
    }
}
