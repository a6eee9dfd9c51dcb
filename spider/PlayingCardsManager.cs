using System.Collections;
using System.Numerics;
using Engine;
using H = Enums.CardPlayingEnums;

/// <summary>
/// The eight playing holders and the bonus holder: what lies where, the next-card positions, the colour-run
/// check that greys cards above a break, the completed-run check that clears King … Ace of one colour, the
/// reveal of new last cards and the game's own assembly of the last run.
/// </summary>
public sealed partial class PlayingCardsManager : Singleton<PlayingCardsManager>
{
    public const int HolderCount = 9;
    public const int PlayingHolders = 8;
    private const int BaseOrder = 10;

    /// <summary>Index 0 … 7 the playing holders, 8 the bonus holder; index 0 of a list is the top of the column.</summary>
    public readonly List<CardBehaviour>[] holders = Enumerable.Range(0, HolderCount).Select(_ => new List<CardBehaviour>()).ToArray();

    /// <summary>Where each holder's first card lies (table space).</summary>
    public readonly Vector3[] anchors = new Vector3[HolderCount];

    public H kingHolderEnum = H.None;
    public bool comprobatingHolders;
    public readonly List<CardBehaviour> lastCardsSorting = new();
    public bool comprobatingLastSorting;
    private RoutineHandle? _lastRun;

    /// <summary>Cards of a move are flying to their new holder (their followers join it when they land).</summary>
    public int pendingMoves;

    public static Enums.Direction DirectionOf(H holder) => holder == H.holderBonus ? Enums.Direction.Right : Enums.Direction.Down;

    private static bool Valid(H holder) => holder >= H.holderOne && holder <= H.holderBonus;

    public List<CardBehaviour>? Cards(H holder) => Valid(holder) ? holders[(int)holder] : null;

    /// <summary>The holder that lists the card, tried one … eight, then bonus; None when none does.</summary>
    public H ReturnEnumHolder(CardBehaviour param)
    {
        for (var i = 0; i < HolderCount; i++)
            if (holders[i].Contains(param)) return (H)i;
        return H.None;
    }

    public bool IsExistsThisCard(CardBehaviour card, H holder) => Cards(holder)?.Contains(card) ?? false;

    public void RemoveThisCard(CardBehaviour card)
    {
        var h = ReturnEnumHolder(card);
        if (h != H.None) holders[(int)h].Remove(card);
    }

    /// <summary>Appends the card, then looks for a completed run in that holder.</summary>
    public void UpdateNewCardToHolder(CardBehaviour card, H holder, bool checkRun = true)
    {
        var list = Cards(holder);
        if (list is null) return;
        list.Remove(card);
        list.Add(card);
        card.SetOrder(BaseOrder + list.Count - 1);
        if (checkRun) ComprobateHolderCards(holder);
    }

    /// <summary>How far below its anchor a column's last card may lie (table units): above the bonus tray.
    /// A tall screen gives the columns this much; the layout sets the current room.</summary>
    public const float TallColumnRoom = 14f;
    public float columnRoom = TallColumnRoom;
    /// <summary>Short columns spread up to this much; long ones close up as far as they must to stay above the tray.</summary>
    public const float MaxSpread = 1.6f;

    /// <summary>The spacing factor of a column: its gaps, with room for one card more, stretched to use the
    /// height above the tray (up to <see cref="MaxSpread"/>) or squeezed into it. The bonus tray keeps 1.</summary>
    public float SpreadOf(H holder)
    {
        var list = Cards(holder);
        if (list is null || holder == H.holderBonus || list.Count == 0) return holder == H.holderBonus ? 1 : MaxSpread;
        var gaps = 0f;
        foreach (var c in list) gaps += BaseGap(c);
        return MathF.Min(columnRoom / gaps, MaxSpread);
    }

    /// <summary>The room a card leaves for the next one: a face-up card its whole corner index, a greyed card
    /// enough of it to read rank and suit, a face-down card a sliver of its back.</summary>
    private static float BaseGap(CardBehaviour c) =>
        c.IsUnlocked() ? Contains.DistanceSortUnlockedCards : c.IsGreyed ? Contains.DistanceSortGreyedCards : Contains.DistanceSortLockedCards;

    /// <summary>Where the next card of a holder goes: below (or, on the bonus tray, beside) its last card by the
    /// spacing its last card leaves (<see cref="BaseGap"/> times the column's spread), or its anchor for an empty holder.</summary>
    public Vector3 GetLastPositionInHolder(H holder)
    {
        var list = Cards(holder);
        if (list is null) return Vector3.Zero;
        var f = SpreadOf(holder);
        return list.Count == 0 ? anchors[(int)holder] : list[^1].targetPositionCards + Helper.Step(DirectionOf(holder), BaseGap(list[^1]) * f);
    }

    /// <summary>The last card when it is face up; null for an empty holder or a face-down or greyed last card.</summary>
    public CardBehaviour? GetLastCard(H holder) => Cards(holder) is { Count: > 0 } l && l[^1].IsUnlocked() ? l[^1] : null;

    public CardBehaviour? GetLastCardIndiferent(H holder) => Cards(holder) is { Count: > 0 } l ? l[^1] : null;

    public List<CardBehaviour> GetCardAfterThis(H holder, CardBehaviour card)
    {
        var list = Cards(holder);
        if (list is null) return new();
        var i = list.IndexOf(card);
        return i < 0 ? new() : list.GetRange(i + 1, list.Count - i - 1);
    }

    public IEnumerable<CardBehaviour> AllTableCards() => holders.SelectMany(h => h);

    public H SearchKingHolder()
    {
        for (var i = 0; i < HolderCount; i++)
            if (holders[i].Any(c => c.Rank == 13)) return (H)i;
        return H.None;
    }

    /// <summary>Every card on the table is face up (none face down, none greyed).</summary>
    public bool ComprobateUnlockCards() => AllTableCards().All(c => c.IsUnlocked() && c.isVisible);

    /// <summary>Whether the card heads a run that may be picked up: it and every card below it face up,
    /// each one rank below the one above it and of the same colour.</summary>
    public bool IsMovableRun(CardBehaviour card)
    {
        var h = ReturnEnumHolder(card);
        if (h == H.None || !card.IsUnlocked()) return false;
        var list = holders[(int)h];
        for (var i = list.IndexOf(card); i < list.Count - 1; i++)
        {
            var a = list[i]; var b = list[i + 1];
            if (!b.IsUnlocked() || !b.properties.IsSmallerThan(a.Data) || !b.properties.IsSameColorCard(a.Data)) return false;
        }
        return true;
    }

    // The colour-run check ---------------------------------------------------------------------------

    public void ComprobateHolders()
    {
        Log.Info("Comprobate Holders");
        for (var i = 0; i < HolderCount; i++) ComprobateHolderCardDecrement((H)i);
        comprobatingHolders = false;
        RespaceHolders();
    }

    /// <summary>Slides the cards of every holder at rest to the spacing their faces ask for now: a card
    /// turned up, greyed or set free again changes the room the next card needs.</summary>
    public void RespaceHolders()
    {
        if (pendingMoves > 0) return;
        for (var h = 0; h < HolderCount; h++)
        {
            var list = holders[h];
            if (list.Any(c => c.IsFlying || c.IsDrag || c.ClearedRun >= 0)) continue;
            var p = anchors[h];
            var step = DirectionOf((H)h);
            var f = SpreadOf((H)h);
            foreach (var c in list)
            {
                if (Vector3.DistanceSquared(c.targetPositionCards, p) > 1e-6f) c.MovingToPosition(p);
                p += Helper.Step(step, BaseGap(c) * f);
            }
        }
    }

    /// <summary>Greys every seen card above the first break of the bottom run (a card that is not exactly one
    /// rank above the next, or not of its colour); with no break, gives seen cards that follow the run again
    /// their movability, up to the first break.</summary>
    public void ComprobateHolderCardDecrement(H holder)
    {
        var list = Cards(holder);
        if (list is null) return;
        var n = list.Count;
        if (n > 0 && list[^1].IsUnlocked())
        {
            for (var i = n - 2; i >= 0; i--)
            {
                if (!list[i + 1].IsUnlocked()) continue;
                if (list[i].Rank == list[i + 1].Rank + 1 && list[i].properties.IsSameColorCard(list[i + 1].Data)) continue;
                for (var k = i; k >= 0; k--) list[k].DissableCard();
                return;
            }
        }
        // Re-enabling stops at the first break: a card above a break must never become movable, or a
        // mixed column could be picked up as one run.
        for (var i = n - 2; i >= 0; i--)
        {
            var a = list[i]; var b = list[i + 1];
            if (!a.isVisible || !b.isVisible || a.Rank != b.Rank + 1 || !a.properties.IsSameColorCard(b.Data)) break;
            a.UnlockCard(true);
        }
    }

    // The completed-run check -------------------------------------------------------------------------

    /// <summary>Clears King … Ace of one colour lying face up at the bottom of a holder (greyed or face-down
    /// cards above it stay), reveals the new last card and scores the run.</summary>
    public void ComprobateHolderCards(H holder)
    {
        var list = Cards(holder);
        if (list is null || comprobatingLastSorting && _lastRun is { IsDone: false }) return;
        var expected = 13;
        var first = -1;
        var count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsUnlocked()) continue;
            if (c.Rank != expected) return;
            if (i + 1 < list.Count && !c.properties.IsSameColorCard(list[i + 1].Data)) return;
            if (first < 0) first = i;
            expected--;
            count++;
        }
        if (count != 13) return;
        var run = list.GetRange(first, list.Count - first);
        list.RemoveRange(first, list.Count - first);
        ClearRun(run, holder);
        Log.Info(ClearText(holder));
    }

    public static string ClearText(H holder) => holder switch
    {
        H.holderOne => "CLEAR A", H.holderTwo => "CLEAR B", H.holderThree => "CLEAR C", H.holderFour => "CLEAR D",
        H.holderFive => "CLEAR E", H.holderSix => "CLEAR G", H.holderSeven => "CLEAR H", H.holderEight => "CLEAR I",
        _ => "CLEAR BONUS",
    };

    private void ClearRun(List<CardBehaviour> run, H holder)
    {
        var hud = HudSystem.Instance;
        var index = hud?.clearedPiles ?? 0;
        foreach (var c in run) c.MoveMatchPos(index);
        UnlockLastCards();
        var at = holder == H.None ? Vector3.Zero : Table.ToWorld(anchors[(int)holder]);
        hud?.AddScore(Contains.ScoreMatchPile, at);
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.MatchPile, SoundSystems.Instance.PitchFor(index));
        GamePlay.Instance?.PlayClearEffect(run);
        hud?.ClearPile();
    }

    // Reveals ------------------------------------------------------------------------------------------

    /// <summary>Turns up (or re-enables) the last card of every holder; each is recorded with the current undo step.</summary>
    public void UnlockLastCards()
    {
        for (var i = 0; i < HolderCount; i++)
        {
            var list = holders[i];
            if (list.Count == 0 || list[^1].IsUnlocked()) continue;
            var card = list[^1];
            UndoSystem.Instance?.RecordReveal(card);
            card.UnlockCard(true);
        }
        RespaceHolders();
    }

    // The last run ------------------------------------------------------------------------------------

    /// <summary>After five clears with every draw pile dealt, the 13 cards left are one run: once they all
    /// lie face up the game gathers them on the king's holder and clears them.</summary>
    public void ComprobateLastSearch()
    {
        if (comprobatingLastSorting) return;
        Log.Warning("Comprobating last sorting");
        comprobatingLastSorting = true;
        GameManager.Instance?.UpdateState(Enums.StateGame.Waiting);
        Invoke(nameof(StartComprobation), 0.5f);
    }

    public void StartComprobation()
    {
        Log.Warning("Comprobating last pile");
        if (GameManager.Instance is { } gm && gm.IsGameEnd()) return;
        if (ComprobateUnlockCards() && pendingMoves == 0)
        {
            kingHolderEnum = SearchKingHolder();
            _lastRun = StartRoutine(SortingLastCards());
            return;
        }
        GameManager.Instance?.UpdateState(Enums.StateGame.Playing);
        comprobatingLastSorting = false;
    }

    public IEnumerator SortingLastCards()
    {
        yield return Wait.Seconds(0.2f);
        var king = kingHolderEnum;
        lastCardsSorting.Clear();
        for (var r = 13; r >= 1; r--)
        {
            yield return Wait.Seconds(0.1f);
            var card = AllTableCards().FirstOrDefault(c => c.Rank == r && !lastCardsSorting.Contains(c));
            if (card is null) continue;
            lastCardsSorting.Add(card);
            SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Draw, 1);
            if (king == H.None || IsExistsThisCard(card, king)) continue;
            // The card is taken out of its holder as it flies, so it is never counted twice.
            RemoveThisCard(card);
            var to = GetLastPositionInHolder(king);
            holders[(int)king].Add(card);
            card.SetOrder(BaseOrder + holders[(int)king].Count - 1);
            card.MovingToPosition(to);
        }
        yield return Wait.Seconds(Contains.DurationMoving + 0.05f);
        foreach (var c in lastCardsSorting) RemoveThisCard(c);
        Log.Info(ClearText(king));
        var run = new List<CardBehaviour>(lastCardsSorting);
        var hud = HudSystem.Instance;
        var index = hud?.clearedPiles ?? 0;
        foreach (var c in run) c.MoveMatchPos(index);
        var at = king == H.None ? Vector3.Zero : Table.ToWorld(anchors[(int)king]);
        hud?.AddScore(Contains.ScoreMatchPile, at);
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.MatchPile, SoundSystems.Instance.PitchFor(index));
        GamePlay.Instance?.PlayClearEffect(run);
        hud?.ClearPile();
    }

    // Layout -------------------------------------------------------------------------------------------

    /// <summary>Lays a holder out from its anchor, each card the spacing of the one before it (<see cref="BaseGap"/>) below it.</summary>
    public void SortUnlockedCards(H holder, bool animated)
    {
        var list = Cards(holder);
        if (list is null) return;
        var p = anchors[(int)holder];
        var step = DirectionOf(holder);
        var f = SpreadOf(holder);
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.SetOrder(BaseOrder + i);
            if (animated) c.MovingToPosition(p); else c.PlaceAt(p);
            p += Helper.Step(step, BaseGap(c) * f);
        }
    }

    public void SortCards(bool animated = false)
    {
        for (var i = 0; i < PlayingHolders; i++) SortUnlockedCards((H)i, animated);
    }

    public void Reset()
    {
        foreach (var h in holders) h.Clear();
        lastCardsSorting.Clear();
        comprobatingLastSorting = false;
        comprobatingHolders = false;
        pendingMoves = 0;
    }
}
