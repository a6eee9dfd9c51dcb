/*
 * Runs the player's moves on the table: pressing a king away, dragging two cards together, or
 * parking one in the holding slot. Update looks up the card under the pointer each frame, moves
 * the highlight and takes kings, while the CardCarry callbacks wired in Awake lead a drag through
 * CanDrag and StartDrag to Drop or CancelDrag. Both paths share _InDrag, currentItemInDrag and
 * _hovered. A move first records where its cards stood, then changes the table, then hands
 * UndoRemoval or UndoParking to UndoController. The recorded fields hold a single removal and a
 * single parking, so the next one overwrites them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Pyramid;

/// <summary>The pointer on the table: takes kings by a press, drags cards onto their pairs or into the
/// holding slot, throws removed cards off the table, and records each action for the one-level undo.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    private const float MaxDragSpeed = 18f;
    /// <summary>
    /// Added to interactionCount, which grows by 3 per drag: the first drag is drawn at 80, the
    /// second at 83.
    /// </summary>
    private const int DragSortingBase = 80;
    private const int KingHighlightAbove = 1;
    /// <summary>
    /// Lower than DragSortingBase, so a card being dragged is drawn over one that is flying off.
    /// </summary>
    private const int ThrownSortingOrder = 60;
    public const float KingParticleSeconds = 0.5f;
    public const float PairParticleSeconds = 1f;

    public bool _InDrag;
    public PlayingCard? currentItemInDrag;
    /// <summary>The dragged card's offset from the pointer when it was picked (the carrier keeps it).</summary>
    public Vector3 _CurrentOffset;
    /// <summary>Picks, carries and drops the table's cards (each card has a grip for it).</summary>
    public CardCarry carry = null!;
    public float thrust = 2f;
    public int mask = Layers.PointerMask;
    public Template? matchParticle;
    public int interactionCount;
    /// <summary>
    /// The pyramid cards now out of play, each listed once. Their count feeds the time bonus at
    /// game over, so an undo has to take its cards out again.
    /// </summary>
    public List<PlayingCard> combinations = new();
    public event Action<PlayingCard>? OnDragEventHandler;
    /// <summary>
    /// Raised once a drop is settled, and after a cancelled drag too, so it does not by itself mean
    /// that a move was made.
    /// </summary>
    public event Action? OnDropEventHandler;

    // Undo of a king or a pair.
    public PlayingCard? _Card1, _Card2;
    /// <summary>
    /// The row and index each card had before removal; a card without a row is recorded as null and
    /// -1.
    /// </summary>
    public HorizontalAlignment? _HorizontalAlignment1, _HorizontalAlignment2;
    public int _SinblingIndex1, _SinblingIndex2;
    // Undo of a parking.
    public HoldingCard? _HoldingCardUndo;
    /// <summary>
    /// The parked card, set to null once its parking is undone so that a second call does nothing.
    /// </summary>
    public PlayingCard? _PlayingCard;
    public HorizontalAlignment? _HorizontalAlignment;
    public int _LastIndex;

    /// <summary>
    /// The card whose highlight is on, kept so that it can be switched off when the pointer moves
    /// on or the drag ends.
    /// </summary>
    private PlayingCard? _hovered;
    /// <summary>
    /// Limits the slot's sound to once per visit: cleared when the dragged card leaves the slot or
    /// the drag ends.
    /// </summary>
    private bool _holderSoundPlayed;

    /// <summary>Where the table's cards go when they leave their rows (the play area).</summary>
    public Transform? table;

    /// <summary>
    /// The formation, the deck and the game controller must exist for play to be allowed. A missing
    /// TimeManager or TextController does not block it, because those patterns fail to match on
    /// null.
    /// </summary>
    public bool InputAllowed()
    {
        var formation = PyramidFormation.Instance;
        var deck = DeckController.Instance;
        var gc = GameController.Instance;
        if (formation is null || deck is null || gc is null) return false;
        if (formation.gameoverShowing || gc.GameOverIsShowing) return false;
        if (TimeManager.Instance is { HasValidTime: false }) return false;
        if (deck.isDrawing) return false;
        if (TextController.Instance is { PanelOpen: true }) return false;
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        carry = SceneObject.AddComponent<CardCarry>();
        carry.MaxSpeed = MaxDragSpeed;
        // Only grips that carry a PlayingCard pass here, which is what lets the Picked handler use
        // the component without a null check.
        carry.CanPick = grip => grip.GetComponent<PlayingCard>() is { } card && CanDrag(card);
        carry.Picked += grip => StartDrag(grip.GetComponent<PlayingCard>()!);
        carry.Dropped += (grip, drop) =>
        {
            if (drop.Cancelled) CancelDrag();
            else
            {
                var point = new Vector2(drop.Pointer.X, drop.Pointer.Y);
                // A card under the pointer wins over the slot behind it. The lookup runs while the
                // dragged card still has IsDragged set, so CardAt skips it and finds what lies
                // beneath.
                Drop(CardAt(point), CardAt(point) is null && HoldingCard.Instance is { } h && h.Contains(point));
            }
        };
    }

    /// <summary>A free card in its place may be dragged while play allows it; a king is taken by a press instead.</summary>
    private bool CanDrag(PlayingCard card) =>
        !_InDrag && InputAllowed() && card is { CanInteract: true, isInPosition: true } && card.value != StaticData.SumResult;

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        if (!InputAllowed())
        {
            // Play can stop in mid-drag, for instance when the time runs out. Cancelling instead
            // of dropping keeps the card from scoring or being parked.
            if (_InDrag) carry.Cancel();
            Hover(null);
            HoldingCard.Instance?.ShowPlace(false);
            return;
        }
        var world = cam.ScreenToWorldPoint(Input.PointerPosition);
        var point = new Vector2(world.X, world.Y);
        var hit = CardAt(point);
        var holder = HoldingCard.Instance;
        var overHolder = hit is null && holder != null && holder.Contains(point);
        Hover(hit);

        // The UI test keeps a press on a control from also taking a king that lies behind it.
        if (Input.PointerDown && !UISystem.PointerOverUI && !_InDrag && hit is { CanInteract: true, isInPosition: true } && hit.value == StaticData.SumResult)
            RemoveKing(hit);

        if (!_InDrag || currentItemInDrag is null)
        {
            if (hit is null && !overHolder) holder?.ShowPlace(false);
            return;
        }

        var canPark = overHolder && holder!.HaveSpace;
        holder?.ShowPlace(canPark);
        if (canPark && !_holderSoundPlayed) { GameAudio.Play(currentItemInDrag.move); _holderSoundPlayed = true; }
        if (!canPark) _holderSoundPlayed = false;
    }

    /// <summary>The free card under a point: the one drawn on top when several overlap.</summary>
    public PlayingCard? CardAt(Vector2 point)
    {
        // Dragged cards are skipped so that the card below can be found; on equal sorting orders
        // the first one found stays. CanInteract is not tested here, so callers check it
        // themselves. Returns null when no card is hit.
        PlayingCard? best = null;
        foreach (var col in Physics2D.OverlapPointAll(point, mask))
        {
            var card = col.SceneObject.GetComponent<PlayingCard>();
            if (card is null || card.IsDragged) continue;
            if (best is null || card.SortingOrder > best.SortingOrder) best = card;
        }
        return best;
    }

    /// <summary>
    /// Highlights only what a release or press would take: during a drag a card that completes the
    /// sum, otherwise a king. Null, or a card that fits neither case, clears the highlight.
    /// </summary>
    private void Hover(PlayingCard? hit)
    {
        PlayingCard? show = null;
        if (hit != null)
        {
            if (_InDrag && currentItemInDrag != null && hit.CanInteract && hit.value + currentItemInDrag.value == StaticData.SumResult) show = hit;
            else if (!_InDrag && hit.CanInteract && hit.value == StaticData.SumResult) show = hit;
        }
        if (_hovered != null && _hovered != show && !_hovered.IsDestroyed) _hovered.ShowHolding(false, 0);
        _hovered = show;
        if (show is null) return;
        // During a drag the highlight goes just under the carried card: a card at 83 puts it at
        // 81, still above the 80 of the drag before.
        var order = _InDrag && currentItemInDrag != null ? currentItemInDrag.SortingOrder - 2 : show.SortingOrder + KingHighlightAbove;
        show.ShowHolding(true, order);
    }

    private void StartDrag(PlayingCard card)
    {
        _InDrag = true;
        currentItemInDrag = card;
        if (Camera.Main is { } cam) _CurrentOffset = card.Transform.Position - cam.ScreenToWorldPoint(Input.PointerPosition);
        card.IsDragged = true;
        // With its collider off, the carried card cannot be hit by the pointer's overlap query.
        card.collider.Enabled = false;
        card.ShowShadow(true);
        card.SetSortingOrder(interactionCount + DragSortingBase);
        // CanDrag and the king press both require isInPosition, so the card cannot be taken again
        // until it is back in place.
        card.isInPosition = false;
        OnDragEventHandler?.Invoke(card);
        GameAudio.Play(card.move);
        interactionCount += 3;
    }

    /// <summary>
    /// Settles a drop in order of preference: a pair, then the free slot, then back to its row.
    /// StartDrag leaves the card's horizontalAlignment alone, so a miss needs only its collider and
    /// sorting order restored.
    /// </summary>
    private void Drop(PlayingCard? target, bool overHolder)
    {
        // Kept in a local because EndDrag clears currentItemInDrag.
        var card = currentItemInDrag!;
        var holder = HoldingCard.Instance;
        holder?.ShowPlace(false);
        GameAudio.Play(card.restore);
        EndDrag(card);
        if (target != null && target != card && target.CanInteract && card.CanInteract && target.value + card.value == StaticData.SumResult)
            RemovePair(card, target);
        else if (overHolder && holder != null && holder.HaveSpace && card.CanInteract)
            Park(card, holder);
        else
        {
            card.collider.Enabled = card.CanInteract;
            RestoreSorting(card);
        }
        OnDropEventHandler?.Invoke();
    }

    /// <summary>
    /// The clean-up shared by drops and cancels. It leaves the collider and sorting order to the
    /// caller, since these depend on where the card ends up.
    /// </summary>
    private void EndDrag(PlayingCard card)
    {
        card.IsDragged = false;
        card.ShowShadow(false);
        _InDrag = false;
        currentItemInDrag = null;
        _holderSoundPlayed = false;
        if (_hovered != null && !_hovered.IsDestroyed) _hovered.ShowHolding(false, 0);
        _hovered = null;
    }

    private void CancelDrag()
    {
        var card = currentItemInDrag;
        if (card is null) { _InDrag = false; return; }
        EndDrag(card);
        card.collider.Enabled = card.CanInteract;
        RestoreSorting(card);
        OnDropEventHandler?.Invoke();
    }

    /// <summary>
    /// A held card gets the slot's fixed order and a pyramid row's card its constraintCount. Rows
    /// with updateSortingOrder set are left alone, as is a card without a row.
    /// </summary>
    private static void RestoreSorting(PlayingCard card)
    {
        var row = card.horizontalAlignment;
        if (row is null) return;
        if (HoldingCard.Instance?.row == row) card.SetSortingOrder(HoldingCard.HeldSortingOrder);
        else if (!row.updateSortingOrder) card.SetSortingOrder(row.constraintCount);
    }

    private void RemoveKing(PlayingCard king)
    {
        RecordRemoval(king, null);
        RemoveCard(king);
        ScoreManager.Instance?.AddScore(StaticData.NormalScore, king);
        ShowParticle(king.Transform.Position, KingParticleSeconds);
        UndoController.Instance?.AddUndo(UndoRemoval);
    }

    private void RemovePair(PlayingCard dragged, PlayingCard target)
    {
        // Both places are recorded before either card leaves, since removing one could shift the
        // other's index in a shared row. The pair then scores NormalScore once, the same as a
        // single king.
        RecordRemoval(dragged, target);
        RemoveCard(dragged);
        RemoveCard(target);
        ScoreManager.Instance?.AddScore(StaticData.NormalScore, target);
        ShowParticle(target.Transform.Position, PairParticleSeconds);
        UndoController.Instance?.AddUndo(UndoRemoval);
    }

    private void RecordRemoval(PlayingCard first, PlayingCard? second)
    {
        _Card1 = first;
        _HorizontalAlignment1 = first.horizontalAlignment;
        _SinblingIndex1 = first.horizontalAlignment?.GetIndexof(first) ?? -1;
        // For a king this stores null, which clears the partner of an earlier pair so that undo
        // does not bring it back.
        _Card2 = second;
        _HorizontalAlignment2 = second?.horizontalAlignment;
        _SinblingIndex2 = second?.horizontalAlignment?.GetIndexof(second) ?? -1;
    }

    /// <summary>Takes a card out of play and throws it off the table.</summary>
    public void RemoveCard(PlayingCard card)
    {
        var deck = DeckController.Instance;
        // The stock is told while the card still names its row and has its deckIndex, which is
        // reset to -1 further down.
        if (deck != null && card.horizontalAlignment == deck.horizontalAlignment) deck.RemoveAt(card);
        card.horizontalAlignment?.Remove(card, playAnimation: true);
        Launch(card, thrust);
        card.removeWhenDestroy = true;
        if (table != null) card.Transform.SetParent(table, true);
        card.deckIndex = -1;
        var holder = HoldingCard.Instance;
        if (holder != null && holder.playingCard == card) holder.Remove();
        // Stock cards are not counted, only cards of the pyramid.
        if (PyramidFormation.Instance is { } f && f.AllCards.Contains(card) && !combinations.Contains(card)) combinations.Add(card);
    }

    /// <summary>Gives a card a physics body and a random push of up to <paramref name="strength"/> each way.</summary>
    public static void Launch(PlayingCard card, float strength)
    {
        // A thrown card flies over the table, not under the cards it passes.
        card.SetSortingOrder(ThrownSortingOrder);
        card.collider.Enabled = false;
        card.trailRenderer.Emitting = false;
        card.ShowHolding(false, 0);
        var body = card.SceneObject.GetComponent<Rigidbody2D>() ?? card.SceneObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        // A reused body may still be moving; zeroing it makes the throw depend on the new impulse
        // alone. With thrust 2, each axis gets between -2 and 2.
        body.Velocity = Vector2.Zero;
        body.AddImpulse(new Vector2(Rng.Range(-strength, strength), Rng.Range(-strength, strength)));
    }

    private void ShowParticle(Vector3 at, float seconds)
    {
        if (matchParticle is null || table is null) return;
        var fx = matchParticle.Instantiate(table);
        fx.Transform.Position = at with { Z = -1 };
        SceneObject.Destroy(fx, seconds);
    }

    private void Park(PlayingCard card, HoldingCard holder)
    {
        // The old row and index are read before holder.Set gives the card its new place, as undo
        // needs the former one.
        _HoldingCardUndo = holder;
        _PlayingCard = card;
        _HorizontalAlignment = card.horizontalAlignment;
        _LastIndex = card.horizontalAlignment?.GetIndexof(card) ?? -1;
        var deck = DeckController.Instance;
        if (deck != null && card.horizontalAlignment == deck.horizontalAlignment) deck.RemoveAt(card);
        if (!holder.Set(card)) return;
        card.collider.Enabled = true;
        UndoController.Instance?.AddUndo(UndoParking);
        // Parking can take a card out of the pyramid without passing through RemoveCard, so the
        // check for a cleared pyramid is requested here.
        PyramidFormation.Instance?.CheckCleared();
    }

    private void UndoRemoval()
    {
        var score = ScoreManager.Instance;
        score?.RecoveryCurrentBonus();
        score?.RemoveProfit();
        // The cards slide back to the table with the restore sound (the undo button alone only clicks).
        GameAudio.Play((_Card1 ?? _Card2)?.restore);
        if (_Card1 != null) Restore(_Card1, _HorizontalAlignment1, _SinblingIndex1);
        if (_Card2 != null) Restore(_Card2, _HorizontalAlignment2, _SinblingIndex2);
        // Forgetting the cards keeps a repeated call from restoring them twice.
        _Card1 = _Card2 = null;
    }

    /// <summary>
    /// Reverses RemoveCard and Launch: stops the physics, takes the card out of the removed list,
    /// puts it back among the formation's cards if it belongs there, then returns it to its row
    /// face up.
    /// </summary>
    private void Restore(PlayingCard card, HorizontalAlignment? row, int index)
    {
        card.removeWhenDestroy = false;
        card.SceneObject.SetActive(true);
        card.ResetPose();
        if (card.SceneObject.GetComponent<Rigidbody2D>() is { } body)
        {
            // The body is stopped before it is destroyed, so the throw cannot carry the card on if
            // the destruction is not immediate.
            body.BodyType = RigidbodyType2D.Kinematic;
            body.Velocity = Vector2.Zero;
            SceneObject.Destroy(body);
        }
        combinations.Remove(card);
        var formation = PyramidFormation.Instance;
        if (formation != null && formation.AllCards.Contains(card) && !formation._Cards.Contains(card)) formation._Cards.Add(card);
        PutBack(card, row, index);
        // RemoveCard set this to -1; realDeckIndex still holds the card's own index.
        card.deckIndex = card.realDeckIndex;
        card.SetFaceUp(true);
        card.animator.SetTrigger("enter2");
        card.Enable(0);
    }

    /// <summary>Returns a card to the row it left: the stock row re-enters it in the stock, the holding
    /// slot takes it back, a pyramid row gets it at its old slot.</summary>
    private static void PutBack(PlayingCard card, HorizontalAlignment? row, int index)
    {
        var deck = DeckController.Instance;
        var holder = HoldingCard.Instance;
        // A card recorded without a row has nowhere to return to. The index matters only for
        // pyramid rows; the stock and the slot place the card themselves.
        if (row is null) return;
        if (deck != null && row == deck.horizontalAlignment) deck.ReturnToRow(card);
        else if (holder != null && row == holder.row) holder.Set(card);
        else
        {
            row.SetByIndex(index, card);
            card.SetSortingOrder(row.constraintCount);
        }
    }

    private void UndoParking()
    {
        var card = _PlayingCard;
        var holder = _HoldingCardUndo;
        if (card is null || holder is null) return;
        GameAudio.Play(card.restore);
        // The slot is emptied before the card goes back to its row. No score is touched, because
        // parking earns none.
        holder.Remove();
        PutBack(card, _HorizontalAlignment, _LastIndex);
        card.deckIndex = card.realDeckIndex;
        _PlayingCard = null;
    }
}
