using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace solitaire;

/// <summary>
/// One playing card: its suit, value and face, the pile slot it sits in, and the drag that carries the
/// cards above it. The root holds the collider and the logical position; the first child holds the
/// sprite, so flips, wobbles and the short glide into a new slot never move what the rules see.
/// </summary>
public sealed class Card : Behaviour
{
    public const float TOFFSET = 0.1f;
    public const float SOFFSET = 0.003f;
    public const float ZOFFSET = 0.25f;
    /// <summary>Half a flip, in seconds.</summary>
    public const float DURATION = 0.1f;
    public const string DEFAULT_LAYER = SortingLayerNames.Default;
    public const string MOVING_LAYER = SortingLayerNames.Moving;
    /// <summary>The extra step below a face-up card (0.3 in all), so its corner index stays readable.</summary>
    public const float FaceUpExtraOffset = 0.2f;
    /// <summary>Draw-pile fan step.</summary>
    public const float DrawFanStep = 0.25f;
    /// <summary>World units per second a dragged card may move toward the pointer.</summary>
    public const float DragSpeed = 18f;
    /// <summary>A slot change longer than this glides (seconds below); shorter ones snap.</summary>
    private const float GlideMinDistance = 0.35f;
    private const float GlideSeconds = 0.16f;

    internal int _suite;
    internal int _value;
    internal int _face;
    internal Deck _deck = null!;
    internal PileType _pileType;
    internal int _index;
    internal int _layer;
    internal int _drawIndex;
    internal List<Card>? _flowingCards;
    internal Vector3 mouseOffset;

    public IReadOnlyList<Sprite> S_1 = CardSprites.Faces(0);
    public IReadOnlyList<Sprite> S_2 = CardSprites.Faces(1);
    public IReadOnlyList<Sprite> S_3 = CardSprites.Faces(2);
    public IReadOnlyList<Sprite> S_4 = CardSprites.Faces(3);
    public Sprite _backCard = CardSprites.Back;

    private SpriteRenderer _renderer = null!;
    private Transform _visual = null!;
    private BoxCollider2D _collider = null!;
    private Tween? _flip;
    private Tween? _glide;
    private int _shownFace;

    public int Suite => _suite;
    public int Value => _value;
    /// <summary>0 face down, 1 face up.</summary>
    public int Face => _face;
    public PileType PileType => _pileType;
    public int Index => _index;
    public int Layer => _layer;
    public int DrawIndex => _drawIndex;
    public IReadOnlyList<Card>? FlowingCards => _flowingCards;
    /// <summary>What the card is, in the shared card terms (this game counts values from 0 for the ace).</summary>
    public CardId Id => IdOf(_suite, _value);
    public bool IsRed => Id.IsRed;
    public SpriteRenderer Renderer => _renderer;
    public BoxCollider2D Collider => _collider;
    public bool ColliderOn => _collider.Enabled;

    public static CardId IdOf(int suit, int value) => new((Suit)suit, value + 1);

    public static bool OppositeColours(int suitA, int suitB) => IdOf(suitA, 0).Colour != IdOf(suitB, 0).Colour;

    /// <summary>Rank and suit letter, e.g. "Qs" (object names and test messages).</summary>
    public static string Describe(int suit, int value) => IdOf(suit, value).RankText + "hsdc"[suit];

    public override string ToString() => Describe(_suite, _value);

    protected override void Awake()
    {
        _visual = Transform.GetChild(0);
        _renderer = _visual.SceneObject.GetComponent<SpriteRenderer>()!;
        _collider = SceneObject.GetComponent<BoxCollider2D>()!;
    }

    internal void Setup(Deck deck, int suit, int value)
    {
        _deck = deck;
        _suite = suit;
        _value = value;
        _face = _shownFace = 0;
        _pileType = PileType.Stock;
        SceneObject.Name = "Card " + Describe(suit, value);
        ShowSprite();
    }

    public Sprite GetFace(int suit, int value) => (suit switch { 0 => S_1, 1 => S_2, 2 => S_3, _ => S_4 })[value];

    protected override void LateUpdate() => ShowSprite();

    // A card mirrored by the deal's flip-in shows its back until it turns past edge-on.
    private void ShowSprite() =>
        _renderer.Sprite = _shownFace == 1 && _visual.LocalScale.X >= 0 ? GetFace(_suite, _value) : _backCard;

    /// <summary>Puts the card into a pile slot: sorting order by layer, nearer the camera the higher it lies.</summary>
    public void Repositon(PileType type, int index, int layer)
    {
        _pileType = type;
        _index = index;
        _layer = layer;
        _renderer.SortingOrder = layer * 10;
        var before = Transform.Position;
        var z = -layer * ZOFFSET;
        Vector3 p;
        switch (type)
        {
            case PileType.Stock:
                var s = _deck.StockT.Position;
                p = new Vector3(s.X + layer * SOFFSET, s.Y - layer * SOFFSET, z);
                break;
            case PileType.Draw:
                var d = _deck.DrawT.Position;
                p = new Vector3(d.X + _drawIndex * DrawFanStep, d.Y, z);
                break;
            case PileType.Tableau:
                var pile = _deck.Tableaus[index];
                if (layer == 0 || layer > pile.Count) p = _deck.TableauTs[index].Position with { Z = z };
                else
                {
                    var under = pile[layer - 1];
                    var up = under.Transform.Position;
                    p = new Vector3(up.X, up.Y - TOFFSET - (under._face == 1 ? FaceUpExtraOffset : 0), z);
                }
                break;
            case PileType.Foundation:
                p = _deck.FoundationTs[index].Position with { Z = z };
                break;
            default:
                p = Transform.Position;
                break;
        }
        Transform.Position = p;
        if (_deck.startAnimationEnded && Vector2.Distance(new(before.X, before.Y), new(p.X, p.Y)) > GlideMinDistance)
            Glide(new Vector3(before.X - p.X, before.Y - p.Y, 0));
    }

    /// <summary>Places the card again in its own pile, index and layer.</summary>
    public void Repositon() => Repositon(_pileType, _index, _layer);

    public void SetDrawIndex(int slot) => _drawIndex = slot;

    // The sprite slides from where the card was into its new slot, above the other cards meanwhile.
    private void Glide(Vector3 offset)
    {
        _glide?.Kill();
        var lifted = _renderer.SortingLayerName == DEFAULT_LAYER;
        if (lifted) _renderer.SortingLayerName = MOVING_LAYER;
        _visual.LocalPosition = offset;
        _glide = Tweens.To(() => _visual.LocalPosition, v => _visual.LocalPosition = v, Vector3.Zero, GlideSeconds)
            .SetEase(Ease.OutCubic).SetTarget(_visual)
            .OnKill(() =>
            {
                if (lifted && !IsDestroyed && _renderer.SortingLayerName == MOVING_LAYER) _renderer.SortingLayerName = DEFAULT_LAYER;
            });
    }

    public void SetSortingLayer(string name) => _renderer.SortingLayerName = name;

    /// <summary>Turns the card to a face: edge-on in one half, the other side shown in the second half.</summary>
    public void RedrawFace(int face)
    {
        if (_face == face) return;
        _face = face;
        _flip?.Kill();
        _flip = Tweens.Sequence()
            .Append(_visual.TweenLocalRotate(new Vector3(0, -90, 0), DURATION).SetEase(Ease.Linear))
            .AppendCallback(() => _shownFace = face)
            .Append(_visual.TweenLocalRotate(Vector3.Zero, DURATION).SetEase(Ease.Linear))
            .SetTarget(_visual);
    }

    /// <summary>Sets the face at once (the deal's flip-in action does the showing).</summary>
    internal void SetFaceNow(int face)
    {
        _flip?.Kill();
        _face = _shownFace = face;
        ShowSprite();
    }

    /// <summary>Stops every flip and glide and puts the sprite straight back on the card.</summary>
    internal void ResetVisual()
    {
        _flip?.Kill();
        _glide?.Kill();
        foreach (var w in _visual.SceneObject.GetComponents<CardWobbleAction>()) w.DestroyAction();
        _visual.LocalPosition = Vector3.Zero;
        _visual.LocalEulerAngles = Vector3.Zero;
        _visual.LocalScale = Vector3.One;
        _renderer.SortingLayerName = DEFAULT_LAYER;
    }

    public void DrawCard() => RedrawFace(1);
    public void FlopCard() => RedrawFace(0);

    public Transform Visual => _visual;

    public void Active() => _collider.Enabled = true;
    public void Deactive() => _collider.Enabled = false;

    public void Drag_Start(Vector3 pointer)
    {
        mouseOffset = new Vector3(pointer.X - Transform.Position.X, pointer.Y - Transform.Position.Y, 0);
        _renderer.SortingLayerName = MOVING_LAYER;
        _flowingCards = GetFlowingCards();
        if (_flowingCards is null) return;
        foreach (var c in _flowingCards)
        {
            c.Deactive();
            c.SetSortingLayer(MOVING_LAYER);
        }
    }

    public void Drag(Vector3 pointer)
    {
        var p = Transform.Position;
        var target = new Vector2(pointer.X - mouseOffset.X, pointer.Y - mouseOffset.Y);
        var d = target - new Vector2(p.X, p.Y);
        var max = DragSpeed * Time.DeltaTime;
        var len = d.Length();
        var next = len <= max || len < 1e-6f ? target : new Vector2(p.X, p.Y) + d / len * max;
        Transform.Position = new Vector3(next, 0);
        if (_flowingCards is null) return;
        foreach (var c in _flowingCards) c.Repositon();
    }

    public void Drag_End()
    {
        if (!_deck.IsTutorial) _renderer.SortingLayerName = DEFAULT_LAYER;
        Repositon();
        Active();
        MoveFlowingCard(_flowingCards);
    }

    /// <summary>The cards above this one on its tableau, or none when it is not on a tableau or is the top card.</summary>
    public List<Card>? GetFlowingCards()
    {
        if (_pileType != PileType.Tableau) return null;
        var pile = _deck.Tableaus[_index];
        var at = pile.IndexOf(this);
        if (at < 0 || at == pile.Count - 1) return null;
        return pile.GetRange(at + 1, pile.Count - at - 1);
    }

    /// <summary>
    /// Brings the carried run along: onto this card's tableau when the card changed pile, back into its own
    /// slots otherwise. The card left on top of the run's old tableau turns up; that reveal scores nothing.
    /// </summary>
    public void MoveFlowingCard(List<Card>? cards)
    {
        if (cards is null || cards.Count == 0) return;
        var first = cards[0];
        var from = first._index;
        var moves = first._pileType == PileType.Tableau && (_pileType != first._pileType || _index != first._index);
        for (var i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            c.SetSortingLayer(DEFAULT_LAYER);
            if (moves && _pileType == PileType.Tableau)
            {
                _deck.Tableaus[from].Remove(c);
                _deck.Tableaus[_index].Add(c);
                c.Repositon(PileType.Tableau, _index, _layer + 1 + i);
            }
            else c.Repositon();
            c.Active();
        }
        if (moves && _deck.Tableaus[from].Count > 0)
        {
            var revealed = _deck.Tableaus[from][^1];
            // A card turned up under a run sounds like one turned up under a single card.
            if (revealed._face == 0) _deck._audio?.Play(Sfx.Flip);
            revealed.RedrawFace(1);
            _deck.checkGameComplete();
        }
        cards.Clear();
    }
}
