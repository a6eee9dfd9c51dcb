using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace solitaire;

/// <summary>The per-frame input handler: tap or drag a face-up card, press the stock to draw.</summary>
public sealed partial class Deck
{
    public const float CLICK_THRESHOLD = 0.3f;
    public const float PickRadius = 0.02f;
    /// <summary>How far (in x and in y) a tapped card may have moved and still count as a tap.</summary>
    public const float TapSlop = 0.1f;

    internal Card? _selectedCard;
    internal float _clickTime;
    internal Vector3 _previousPos;
    internal GameState _gameState = GameState.Playing;
    // A press that began on a button or panel belongs to the interface until it is released.
    private bool _pressOnInterface;

    public Card? SelectedCard => _selectedCard;

    protected override void Update()
    {
        if (_game.isGameplayEnded || !startAnimationEnded || _gameState == GameState.Gameover) return;
        var cam = Camera.Main;
        if (cam is null) return;

        if (Input.PointerDown && UISystem.PointerOverUI && _selectedCard is null) _pressOnInterface = true;
        if (_pressOnInterface)
        {
            if (!Input.PointerHeld) { _pressOnInterface = false; _clickTime = 0; }
            return;
        }

        var p = cam.ScreenToWorldPoint(Input.PointerPosition);
        var hit = PickAt(new Vector2(p.X, p.Y));

        if (Input.PointerHeld)
        {
            _clickTime += Time.DeltaTime;
            if (_selectedCard is null)
            {
                var card = hit?.SceneObject.GetComponent<Card>();
                if (card != null && hit!.SceneObject.CompareTag("card") && card._face == 1)
                {
                    _selectedCard = card;
                    card.Deactive();
                    card.Drag_Start(p);
                    _audio?.Play(Sfx.Pick);
                    _previousPos = card.Transform.Position;
                }
            }
            else if (_selectedCard._pileType != PileType.Stock)
            {
                StopCardWobbleAction();
                _selectedCard.Drag(p);
            }
        }

        if (Input.PointerDown && hit != null && IsStockHit(hit)) TapStock();

        if (Input.PointerUp && !Input.PointerDown)
        {
            if (_selectedCard != null) Release(_selectedCard);
            _clickTime = 0;
        }
    }

    private bool IsStockHit(Collider2D hit)
    {
        if (hit.SceneObject.CompareTag("stock")) return true;
        return hit.SceneObject.GetComponent<Card>() is { _pileType: PileType.Stock };
    }

    private void TapStock()
    {
        if (_isTutorial && _tutorialOverlay is { } overlay && !overlay.CanTapOnDeck()) return;
        _scoreHistories = new List<scoreHistory>();
        _undoType = UndoType.Draw3Cards;
        _historyCard = null;
        _hud?.SetUndo(true);
        DrawThreeCards();
        if (_isTutorial) _tutorialOverlay?.UpdateTutorialStage();
    }

    private void Release(Card card)
    {
        var pos = card.Transform.Position;
        var dx = MathF.Abs(pos.X - _previousPos.X);
        var dy = MathF.Abs(pos.Y - _previousPos.Y);
        var unmoved = dx == 0 && dy == 0;
        if (_clickTime < CLICK_THRESHOLD && dx <= TapSlop && dy <= TapSlop)
        {
            if (card._pileType != PileType.Stock)
            {
                dropCardToFoundation(card);
                if (card._pileType != PileType.Foundation) PlayCardWobbleAction();
            }
        }
        else
        {
            var target = GetClosetPile();
            if (target is null)
            {
                if (card._pileType == PileType.Draw && unmoved) PlayCardWobbleAction();
            }
            else
            {
                var o = target.SceneObject;
                var checkWobble = true;
                if (o.CompareTag("card") && o.GetComponent<Card>() is { } on)
                {
                    if (on._pileType == PileType.Foundation) dropCardToFoundation(card);
                    else if (on._pileType == PileType.Tableau) dropCard(on._index);
                }
                else if (o.CompareTag("tableau") && o.GetComponent<Tableau>() is { } slot) dropCard(slot._index);
                else if (o.CompareTag("foundation"))
                {
                    dropCardToFoundation(card);
                    checkWobble = false;
                }
                var now = card.Transform.Position;
                if (checkWobble && now.X == _previousPos.X && now.Y == _previousPos.Y) PlayCardWobbleAction();
            }
        }
        card.Drag_End();
        _selectedCard = null;
    }

    /// <summary>
    /// The collider under the pointer: the first, nearest the camera, that is a card or the stock spot.
    /// Overlap queries come back in creation order here, so they are sorted by depth first; a card's
    /// depth is its layer, so the top card of a fan or stack wins as a player expects.
    /// </summary>
    private static Collider2D? PickAt(Vector2 p)
    {
        Collider2D? best = null;
        foreach (var c in Physics2D.OverlapCircleAll(p, PickRadius))
        {
            if (c.SceneObject.GetComponent<Card>() is null && !c.SceneObject.CompareTag("stock")) continue;
            if (best is null || c.Transform.Position.Z < best.Transform.Position.Z) best = c;
        }
        return best;
    }

    /// <summary>The drop target under the dragged card: of the colliders its box overlaps, the nearest in x and y.</summary>
    public Collider2D? GetClosetPile()
    {
        var s = _selectedCard;
        if (s is null) return null;
        var pos = s.Transform.Position;
        var centre = new Vector2(pos.X, pos.Y);
        Collider2D? best = null;
        var bestDistance = float.MaxValue;
        foreach (var c in Physics2D.OverlapBoxAll(centre, s.Collider.Size))
        {
            var cp = c.Transform.Position;
            var d = Vector2.Distance(centre, new Vector2(cp.X, cp.Y));
            if (d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>Puts a card that is being dragged back into its slot when play stops under the player's finger.</summary>
    internal void CancelDrag()
    {
        if (_selectedCard is null) return;
        var card = _selectedCard;
        _selectedCard = null;
        card.Drag_End();
        _clickTime = 0;
    }
}
