using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using H = Enums.CardPlayingEnums;

/// <summary>The card under the pointer, through the table's shared pick / carry / drop helper: a pressed
/// card comes up with the cards below it, a drop is tried on every holder in turn, and a tap moves the card
/// by itself to the first holder that takes it.</summary>
public sealed partial class CardBehaviour
{
    private const int DragOrder = 400;
    private const int ClearedOrder = 200;

    public H parentHolder = H.None;
    public bool IsDrag;
    /// <summary>The cleared run the card belongs to (-1 while it is in play).</summary>
    public int ClearedRun = -1;

    private readonly List<Vector3> _followOffsets = new();

    private static GameManager? Game => GameManager.Instance;
    private static PlayingCardsManager? Holders => PlayingCardsManager.Instance;
    private static bool Playing => Game?.GetStateGame() == Enums.StateGame.Playing;

    /// <summary>Whether a press may pick the card up: a face-up card in play heading a one-colour run, while
    /// nothing flies. A greyed card, or the head of a mixed run, shakes instead.</summary>
    public bool CanPick()
    {
        if (!Playing || Holders is not { pendingMoves: 0 } manager || !IsCardUseForPlaying() || ClearedRun >= 0) return false;
        if (IsUnlocked() && manager.IsMovableRun(this)) return true;
        if (isVisible) RefuseTap();
        return false;
    }

    /// <summary>Picked: the card and its followers come up above the table (the move counts once it moves).</summary>
    public void OnPicked()
    {
        FinishFlight();
        var manager = Holders!;
        parentHolder = manager.ReturnEnumHolder(this);
        SetOrder(DragOrder);
        var helper = HelperCardsManager.Instance!;
        helper.RefreshTheMemory();
        _followOffsets.Clear();
        var k = 1;
        foreach (var f in manager.GetCardAfterThis(parentHolder, this))
        {
            f.FinishFlight();
            helper.cardsMemoryTemp.Add(f);
            _followOffsets.Add(f.targetPositionCards - targetPositionCards);
            f.SetOrder(DragOrder + k++);
        }
    }

    /// <summary>The begin of a drag: the first time the picked card really moves.</summary>
    private void BeginDrag()
    {
        IsDrag = true;
        GamePlay.Instance?.DisableHintGame();
        HudSystem.Instance?.UpdateMove(Contains.Moves + 1);
        SoundSystems.Instance?.PlayClip("card-pick");
    }

    public void OnCarried(CardCarry carry)
    {
        // The carrier's slop is in world units; the card lies in table space.
        var slop = carry.TapSlop / (HelperCardsManager.Instance?.Transform.LocalScale.X ?? 1);
        if (!IsDrag && Vector3.DistanceSquared(Transform.LocalPosition, targetPositionCards) > slop * slop) BeginDrag();
        var p = Transform.LocalPosition;
        var followers = HelperCardsManager.Instance!.cardsMemoryTemp;
        for (var i = 0; i < followers.Count && i < _followOffsets.Count; i++) followers[i].Transform.LocalPosition = p + _followOffsets[i];
    }

    public void OnDropped(CardDrop drop)
    {
        if (drop.Cancelled || !Playing)
        {
            IsDrag = false;
            FlyBack(shake: false);
            return;
        }
        // A press that never moved the card is a tap, however long the finger stayed (at a fast game speed
        // even a quick tap outlasts the carrier's tap time).
        if (!IsDrag)
        {
            PutBack();
            if (!AutoSortCard()) RefuseTap();
            return;
        }
        EndDrag();
    }

    /// <summary>A tap: the card and its followers settle back where they lay before the automatic move.</summary>
    private void PutBack()
    {
        HelperCardsManager.Instance!.RefreshTheMemory();
        Holders?.SortUnlockedCards(parentHolder, animated: false);
    }

    public void EndDrag()
    {
        IsDrag = false;
        var manager = Holders!;
        manager.Invoke(nameof(PlayingCardsManager.ComprobateHolders), 0.2f);
        if (!IsUnlocked() || !Playing) { FlyBack(); return; }
        GamePlay.Instance?.DisableHintGame();
        var at = Transform.LocalPosition;
        for (var i = 0; i < PlayingCardsManager.PlayingHolders; i++)
            if (DoCheckOnPlayingCards((H)i, at)) return;
        if (DoCheckOnPlayingCardsBonusHolder(H.holderBonus, at)) return;
        FlyBack();
        manager.UnlockLastCards();
    }

    /// <summary>A refused drop: the card and its followers fly back to where they lay, then shake.</summary>
    private void FlyBack(bool shake = true)
    {
        var followers = HelperCardsManager.Instance!.TakeMemory();
        if (shake) SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Error, 1);
        MovingToPosition(targetPositionCards, () =>
        {
            Holders?.SortUnlockedCards(parentHolder, animated: false);
            if (shake) DoErrorChoise();
            parentHolder = H.None;
        });
        foreach (var f in followers) f.MovingToPosition(f.targetPositionCards);
    }

    private void RefuseTap()
    {
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Error, 1);
        DoErrorChoise();
    }

    /// <summary>A drop on a playing holder: inside the box around its next-card position, and on a face-up card
    /// exactly one rank higher (any colour) or on an empty holder.</summary>
    public bool DoCheckOnPlayingCards(H holder, Vector3 positionCard) => DropOn(holder, positionCard, Contains.OffSetWidthCard, Contains.OffSetHeightCard);

    /// <summary>The same for the bonus holder, with a box half as big; its first use loses the bonus.</summary>
    public bool DoCheckOnPlayingCardsBonusHolder(H holder, Vector3 positionCard)
    {
        if (!DropOn(holder, positionCard, Contains.OffSetWidthCard / 2, Contains.OffSetHeightCard / 2)) return false;
        HudSystem.Instance?.UseBonus();
        return true;
    }

    private bool DropOn(H holder, Vector3 p, float halfWidth, float halfHeight)
    {
        var manager = Holders!;
        var q = manager.GetLastPositionInHolder(holder);
        if (!(q.X - halfWidth < p.X && p.X < q.X + halfWidth && q.Y - halfHeight < p.Y && p.Y < q.Y + halfHeight)) return false;
        if (manager.IsExistsThisCard(this, holder)) return false;
        if (!Accepts(manager, holder, automatic: false)) return false;
        RecordAndTakeOut(manager);
        DoingUpdatePlayingRegions(holder);
        HudSystem.Instance?.SetUndoInteractable(true);
        return true;
    }

    private bool Accepts(PlayingCardsManager manager, H holder, bool automatic)
    {
        var t = manager.GetLastCard(holder);
        if (t is null)
        {
            if (!automatic) return true;
            // The automatic move takes only a King to an empty holder, and not one that already heads its own.
            var own = manager.Cards(manager.ReturnEnumHolder(this));
            return Rank == 13 && manager.GetLastCardIndiferent(holder) is null && own is not null && own.IndexOf(this) > 0;
        }
        return properties.IsSmallerThan(t.Data);
    }

    private void RecordAndTakeOut(PlayingCardsManager manager)
    {
        var from = manager.ReturnEnumHolder(this);
        var followers = HelperCardsManager.Instance!.cardsMemoryTemp;
        UndoSystem.Instance?.RecordState(this, targetPositionCards, false, from, IsUnlocked(), false, Contains.Score, false, followers);
        manager.RemoveThisCard(this);
        parentHolder = from;
    }

    /// <summary>Places the card (and, when it lands, its followers) on a playing holder.</summary>
    public void DoingUpdatePlayingRegions(H holder)
    {
        var manager = Holders!;
        UpdateStateCard(Enums.CardBoard.CardUse);
        var to = manager.GetLastPositionInHolder(holder);
        var followers = HelperCardsManager.Instance!.TakeMemory();
        manager.pendingMoves++;
        var step = Helper.Step(PlayingCardsManager.DirectionOf(holder), Contains.DistanceSortUnlockedCards * manager.SpreadOf(holder));
        for (var i = 0; i < followers.Count; i++) followers[i].MovingToPosition(to + step * (i + 1));
        MovingToPosition(to, () =>
        {
            manager.pendingMoves--;
            DistributeTheFollowCards(followers, holder);
            manager.UnlockLastCards();
        });
        manager.UpdateNewCardToHolder(this, holder);
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Draw, 1.1f);
        var hud = HudSystem.Instance;
        if (hud is { clearedPiles: > 4, sortingPilesReference: > 4 }) manager.ComprobateLastSearch();
        if (!manager.comprobatingHolders)
        {
            manager.comprobatingHolders = true;
            manager.Invoke(nameof(PlayingCardsManager.ComprobateHolders), 0.4f);
        }
    }

    /// <summary>The followers leave their old holder and join the moved card's holder, in order.</summary>
    public void DistributeTheFollowCards(List<CardBehaviour> followers, H holder)
    {
        var manager = Holders!;
        foreach (var f in followers)
        {
            f.FinishFlight();
            var target = manager.GetLastPositionInHolder(holder);
            manager.RemoveThisCard(f);
            f.PlaceAt(target);
            manager.UpdateNewCardToHolder(f, holder);
        }
    }

    /// <summary>A tap: the card moves by itself to the first playing holder that takes it. Only a King goes to an empty holder.</summary>
    public bool AutoSortCard()
    {
        if (!IsUnlocked() || !Playing) return false;
        var manager = Holders;
        if (manager is null) return false;
        FinishFlight();
        parentHolder = manager.ReturnEnumHolder(this);
        GamePlay.Instance?.DisableHintGame();
        HudSystem.Instance?.UpdateMove(Contains.Moves + 1);
        if (!manager.IsMovableRun(this)) return false;
        for (var i = 0; i < PlayingCardsManager.PlayingHolders; i++)
        {
            var h = (H)i;
            if (h == parentHolder || !Accepts(manager, h, automatic: true)) continue;
            var helper = HelperCardsManager.Instance!;
            helper.RefreshTheMemory();
            helper.cardsMemoryTemp.AddRange(manager.GetCardAfterThis(parentHolder, this));
            RecordAndTakeOut(manager);
            DoingUpdatePlayingRegions(h);
            return true;
        }
        return false;
    }

    /// <summary>Flies a cleared card to the cleared-runs spot, faster and faster; it no longer takes the pointer.</summary>
    public void MoveMatchPos(int runIndex)
    {
        FinishFlight();
        ClearedRun = runIndex;
        box.Enabled = false;
        properties.IsCardUnlocked = false;
        face.Color = Color.White;
        SetOrder(ClearedOrder + runIndex * 14 + Rank);
        StartRoutine(MatchFlight(HudSystem.Instance?.MatchCardPos(runIndex) ?? Vector3.Zero));
    }

    private IEnumerator MatchFlight(Vector3 target)
    {
        timeReference = 0;
        while (true)
        {
            timeReference += 0.5f;
            yield return Wait.Seconds(0.01f);
            var p = Transform.LocalPosition;
            var d = target - p;
            var len = d.Length();
            var step = Time.DeltaTime * timeReference * 10f;
            if (len <= 0.1f || step >= len) { Transform.LocalPosition = target; break; }
            Transform.LocalPosition = p + d / len * step;
        }
        targetPositionCards = target;
    }
}
