using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using H = Enums.CardPlayingEnums;

/// <summary>The card under the pointer: a press and a move picks up the card with the cards below it, a drop
/// is tried on every holder in turn, and a tap moves the card by itself to the first holder that takes it.</summary>
public sealed partial class CardBehaviour : IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>How far (view pixels) the pointer must move before a press becomes a drag.</summary>
    public const float DragSlopPixels = 7f;
    private const int DragOrder = 400;
    private const int ClearedOrder = 200;

    public Vector3 pointer;
    public Vector3 positionUpdate;
    public H parentHolder = H.None;
    public int LastSlidingIndex;
    public bool IsDrag;
    /// <summary>The cleared run the card belongs to (-1 while it is in play).</summary>
    public int ClearedRun = -1;

    private bool _pressed;
    private Vector2 _pressAt;
    private readonly List<Vector3> _followOffsets = new();

    private static GameManager? Game => GameManager.Instance;
    private static PlayingCardsManager? Holders => PlayingCardsManager.Instance;
    private static bool Playing => Game?.GetStateGame() == Enums.StateGame.Playing;

    public void OnPointerDown(PointerEvent e)
    {
        _pressed = IsUnlocked() && Playing && Holders is { pendingMoves: 0 } && IsCardUseForPlaying();
        _pressAt = e.ScreenPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_pressed) return;
        if (!IsDrag)
        {
            if (Vector2.Distance(e.ScreenPosition, _pressAt) < DragSlopPixels) return;
            if (!BeginDrag(_pressAt)) { _pressed = false; return; }
        }
        DragStep(e.ScreenPosition);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (!_pressed) return;
        _pressed = false;
        if (IsDrag) EndDrag();
        else if (!AutoSortCard()) RefuseTap();
    }

    private static Vector3 PointerOnTable(Vector2 screen)
    {
        var cam = Camera.Main;
        var w = cam?.ScreenToWorldPoint(screen) ?? Vector3.Zero;
        return Table.FromWorld(w with { Z = 0 }) with { Z = 0 };
    }

    /// <summary>Picks the card up with its followers; only a one-colour descending run comes up as a unit.
    /// <paramref name="screen"/> is where the finger went down, so the card keeps its place under it.</summary>
    public bool BeginDrag(Vector2 screen)
    {
        if (!IsUnlocked() || !Playing) return false;
        var manager = Holders;
        if (manager is null || !manager.IsMovableRun(this)) { RefuseTap(); return false; }
        IsDrag = true;
        FinishFlight();
        GamePlay.Instance?.DisableHintGame();
        HudSystem.Instance?.UpdateMove(Contains.Moves + 1);
        pointer = Transform.LocalPosition - PointerOnTable(screen);
        pointer.Z = 0;
        parentHolder = manager.ReturnEnumHolder(this);
        LastSlidingIndex = _order;
        SetOrder(DragOrder);
        var helper = HelperCardsManager.Instance!;
        helper.RefreshTheMemory();
        _followOffsets.Clear();
        var k = 1;
        foreach (var f in manager.GetCardAfterThis(parentHolder, this))
        {
            f.FinishFlight();
            helper.cardsMemoryTemp.Add(f);
            _followOffsets.Add(f.Transform.LocalPosition - Transform.LocalPosition);
            f.SetOrder(DragOrder + k++);
        }
        SoundSystems.Instance?.PlayClip("card-pick");
        return true;
    }

    public void DragStep(Vector2 screen)
    {
        if (!IsUnlocked() || !Playing || !IsDrag) return;
        var p = PointerOnTable(screen) + pointer;
        p.Z = 0;
        Transform.LocalPosition = p;
        positionUpdate = p;
        var followers = HelperCardsManager.Instance!.cardsMemoryTemp;
        for (var i = 0; i < followers.Count && i < _followOffsets.Count; i++) followers[i].Transform.LocalPosition = p + _followOffsets[i];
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
    private void FlyBack()
    {
        var followers = HelperCardsManager.Instance!.TakeMemory();
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Error, 1);
        MovingToPosition(targetPositionCards, () =>
        {
            Holders?.SortUnlockedCards(parentHolder, animated: false);
            DoErrorChoise();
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
        var step = Helper.Step(PlayingCardsManager.DirectionOf(holder), Contains.DistanceSortUnlockedCards);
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
        LastSlidingIndex = _order;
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
