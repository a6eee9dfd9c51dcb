/*
 * Keeps rows of card slots and eases cards and rows toward computed places every frame. A
 * HorizontalAlignment owns a list whose index is the slot number, and each held card points back
 * through its horizontalAlignment, so adding and removing must update both. Update moves the cards
 * and then decides which are free, either by place in the row or by the slots of the row below.
 * VerticalAlignment moves the rows themselves, and the cards travel along because their targets
 * are local to their row.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Pyramid;

/// <summary>A row of cards: slots left to right; a removed card leaves an empty (null) slot unless
/// <see cref="removeIndex"/> deletes the slot. Moves its cards toward their slots every frame and
/// decides which of them are free.</summary>
public sealed class HorizontalAlignment : Behaviour
{
    private const float InPositionDistance = 0.1f;

    public List<PlayingCard?> _Childrens = new();
    /// <summary>
    /// Centres the row and doubles as the sorting order given to its cards.
    /// </summary>
    public int constraintCount;
    public HorizontalAlignment? horizontalAlignmentBelow;
    public Vector2 offset;
    public Vector2 spacing = new(0.72f, 0);
    /// <summary>
    /// True marks a stock row: removal closes the gap, so later cards change index and slide over.
    /// False keeps the indices fixed, which the rule against the row below depends on.
    /// </summary>
    public bool removeIndex;
    public bool checkIsAvalibleInHoriontalMode;
    public bool holdingCards, holdingCards1;
    public bool updateSortingOrder;
    /// <summary>The free-card rule runs only once the deal has finished (the build frees the bottom row itself).</summary>
    public bool applyFreeRule;

    public IEnumerable<PlayingCard> AllChildrens => _Childrens.Where(c => c != null)!;
    public int Count => _Childrens.Count;

    /// <summary>
    /// A row of constraintCount + 1 slots is centred on offset.X: with constraintCount 2 and
    /// spacing 0.72, slots 0 to 2 fall at -0.72, 0 and 0.72.
    /// </summary>
    public Vector3 SlotPosition(int k) =>
        new(offset.X - spacing.X * constraintCount * 0.5f + k * spacing.X, offset.Y + k * spacing.Y, 0);

    public void Add(PlayingCard card, bool setSortingOrder)
    {
        _Childrens.Add(card);
        Adopt(card);
        if (setSortingOrder) card.SetSortingOrder(constraintCount);
    }

    /// <summary>
    /// Shifts every card already held up by one index, so their targets move one slot along.
    /// </summary>
    public void AddAsFirst(PlayingCard card)
    {
        _Childrens.Insert(0, card);
        Adopt(card);
    }

    private void Adopt(PlayingCard card)
    {
        card.horizontalAlignment = this;
        if (card.Transform.Parent != Transform) card.Transform.SetParent(Transform, true);
        // Cleared so that Update detects the arrival again and can turn the trail on.
        card.isInPosition = false;
    }

    /// <summary>Takes a card out of its slot (deleting the slot in a stock row), optionally with the spin of a removal.</summary>
    public void Remove(PlayingCard card, bool playAnimation)
    {
        var i = GetIndexof(card);
        if (i < 0) return;
        if (removeIndex) CompletelyRemove(i, false);
        else _Childrens[i] = null;
        // The owner is cleared only if it is still this row; a card already adopted by another row
        // keeps its new owner.
        if (card.horizontalAlignment == this) card.horizontalAlignment = null;
        if (playAnimation) card.animator.SetTrigger("rotate " + Rng.Range(1, 3));
    }

    /// <summary>
    /// Deletes the slot whatever removeIndex says, so later indices drop by one. An index out of
    /// range is logged and changes nothing.
    /// </summary>
    public void CompletelyRemove(int index, bool destroy)
    {
        if (index < 0 || index >= _Childrens.Count)
        {
            Log.Error("alguma coisa deu errado ao tentar remover esse index: " + index);
            return;
        }
        var card = _Childrens[index];
        _Childrens.RemoveAt(index);
        if (card != null && card.horizontalAlignment == this) card.horizontalAlignment = null;
        if (destroy && card != null) SceneObject.Destroy(card.SceneObject);
    }

    /// <summary>
    /// Null means either that there are no slots or that the first slot was empty; in the second
    /// case that slot is still deleted.
    /// </summary>
    public PlayingCard? RemoveFist()
    {
        if (_Childrens.Count == 0) return null;
        var card = _Childrens[0];
        CompletelyRemove(0, false);
        return card;
    }

    /// <summary>Puts a card back into a slot (undo). A stock row appends instead.</summary>
    public void SetByIndex(int index, PlayingCard card)
    {
        // The index is ignored here, even one out of range, and the card's sorting order is left
        // alone.
        if (removeIndex)
        {
            Add(card, false);
            return;
        }
        if (index < 0 || index >= _Childrens.Count)
        {
            Log.Error("Alguma coisa deu errada ai ao atribuir o indice na lista index: " + index);
            return;
        }
        _Childrens[index] = card;
        Adopt(card);
        card.SetSortingOrder(constraintCount);
    }

    public int GetIndexof(PlayingCard card) => _Childrens.IndexOf(card);

    /// <summary>
    /// An index outside the list counts as not empty, so a slot that does not exist never helps to
    /// free a card.
    /// </summary>
    public bool IsEmpty(int index) => index >= 0 && index < _Childrens.Count && _Childrens[index] == null;

    /// <summary>
    /// Also true for a row with no slots at all.
    /// </summary>
    public bool AllEmpty() => _Childrens.All(c => c == null);

    public int Empties() => _Childrens.Count(c => c == null);

    public void EnableAll() { foreach (var c in AllChildrens) c.Enable(); }

    /// <summary>
    /// Where the free rule is active, the next Update can enable free cards again.
    /// </summary>
    public void DisableAll() { foreach (var c in AllChildrens) c.Disable(); }

    public void Fade(PlayingCard card, Color color, float duration) => card.Fade(color, duration);

    /// <summary>Empties every slot (the slots stay, except in a stock row).</summary>
    public void Clear()
    {
        // Only the links are cut; the cards are neither destroyed nor moved to another parent.
        foreach (var c in AllChildrens.ToList()) if (c.horizontalAlignment == this) c.horizontalAlignment = null;
        if (removeIndex) _Childrens.Clear();
        else for (var i = 0; i < _Childrens.Count; i++) _Childrens[i] = null;
    }

    protected override void Update()
    {
        var speed = GameController.Instance?.speed ?? GameController.DefaultSpeed;
        // Capped so that a long frame cannot exceed a full step: speed 10 over 0.2 s would give 2
        // and becomes 1.
        var k = Math.Clamp(speed * Time.DeltaTime, 0, 1);
        for (var i = 0; i < _Childrens.Count; i++)
        {
            var card = _Childrens[i];
            if (card is null || card.IsDragged || card.removeWhenDestroy) continue;
            // A card moved under another parent has a different local space, so this row's slot
            // position would not fit it.
            if (card.Transform.Parent != Transform) continue;
            var target = SlotPosition(i);
            var p = card.Transform.LocalPosition;
            card.Transform.LocalPosition = Approach.Toward(p, target, k);
            // Runs once per arrival, until Adopt resets the flag; the trail starts only if the
            // card can be played at that moment.
            if (!card.isInPosition && Vector3.Distance(card.Transform.LocalPosition, target) < InPositionDistance)
            {
                card.isInPosition = true;
                if (card.CanInteract) card.trailRenderer.Emitting = true;
            }
            // Rewrites the order each frame from the slot index, so three cards get 6, 7 and 8.
            if (updateSortingOrder) card.SetSortingOrder(i + 6);
        }
        ApplyFreeRule();
    }

    private void ApplyFreeRule()
    {
        // This mode does not consult applyFreeRule. Only the last slot can be free, and if it is
        // empty no card is.
        if (checkIsAvalibleInHoriontalMode)
        {
            for (var i = 0; i < _Childrens.Count; i++)
            {
                var card = _Childrens[i];
                if (card is null || card.IsDragged) continue;
                var free = i == _Childrens.Count - 1;
                // Acts only when the state differs, so Enable and Disable are not repeated each
                // frame.
                if (free && !card.CanInteract) card.Enable(0.2f);
                else if (!free && card.CanInteract) card.Disable(0.2f);
            }
            return;
        }
        if (!applyFreeRule || horizontalAlignmentBelow is not { } below) return;
        for (var i = 0; i < _Childrens.Count; i++)
        {
            var card = _Childrens[i];
            if (card is null || card.IsDragged) continue;
            // Card i is covered by slots i and i + 1 below, so card 2 needs slots 2 and 3 empty. A
            // card being dragged still fills its slot, and one put back by undo covers the cards
            // above again.
            var free = below.IsEmpty(i) && below.IsEmpty(i + 1);
            if (free && !card.CanInteract) card.Enable(0.5f);
            else if (!free && card.CanInteract) card.Disable(0.2f);
        }
    }
}

/// <summary>The stack of rows, top first; places them from the bottom up.</summary>
public sealed class VerticalAlignment : Behaviour
{
    public List<HorizontalAlignment> _Childrens = new();
    public Vector2 spacing = new(0, 0.46f);

    public void Add(HorizontalAlignment row)
    {
        _Childrens.Add(row);
        if (row.Transform.Parent != Transform) row.Transform.SetParent(Transform, false);
    }

    public void DisableAll() { foreach (var r in _Childrens) r.DisableAll(); }

    protected override void Update()
    {
        var speed = GameController.Instance?.speed ?? GameController.DefaultSpeed;
        var k = Math.Clamp(speed * Time.DeltaTime, 0, 1);
        var n = _Childrens.Count;
        for (var i = 0; i < n; i++)
        {
            var row = _Childrens[i];
            // The last row sits at 0 and each earlier one 0.46 higher: with three rows the targets
            // are 0.92, 0.46 and 0. Adding a row therefore raises the others.
            var target = new Vector3(0, (n - 1 - i) * spacing.Y, 0);
            row.Transform.LocalPosition = Approach.Toward(row.Transform.LocalPosition, target, k);
        }
    }
}
