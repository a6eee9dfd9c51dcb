using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>How a carried card was let go.</summary>
/// <param name="Pointer">The world point under the finger when it let go.</param>
/// <param name="PickedAt">Where the card lay when it was picked.</param>
/// <param name="HeldSeconds">How long the finger was down.</param>
/// <param name="IsTap">A short press that hardly moved the card: the game's "tap" move.</param>
/// <param name="Cancelled">Play stopped under the finger (<see cref="CardCarry.Cancel"/>): put the card back.</param>
public readonly record struct CardDrop(Vector3 Pointer, Vector3 PickedAt, float HeldSeconds, bool IsTap, bool Cancelled);

/// <summary>
/// Pick, carry and drop of cards with the pointer, on the engine's world pointer events: a press goes
/// to a card's collider only when no interface element is under the finger, so a press over a button,
/// a panel or a popup's veil never picks a card. One carrier per table; each card object that can be
/// picked gets a <see cref="CardGrip"/> (on the object with its collider):
/// <code>
/// var carry = table.AddComponent&lt;CardCarry&gt;();
/// carry.MaxSpeed = 18;                        // world units a second; 0 follows the finger at once
/// carry.CanPick = grip => grip.GetComponent&lt;MyCard&gt;() is { FaceUp: true };
/// carry.Picked += grip => sound.Play("pick");
/// carry.Carried += grip => MoveTheRunAlong(grip);
/// carry.Dropped += (grip, drop) => { if (drop.IsTap) AutoMove(grip); else DropOnPile(grip, drop.Pointer); };
/// card.AddComponent&lt;CardGrip&gt;().Carry = carry;
/// </code>
/// While carried a card keeps its offset to the finger (z 0) and casts a soft lifted shadow. The game
/// raises the card's sorting itself in <see cref="Picked"/> and restores it in <see cref="Dropped"/>.
/// </summary>
public sealed class CardCarry : Behaviour
{
    public const float DefaultTapSeconds = 0.3f;
    public const float DefaultTapSlop = 0.1f;

    private CardGrip? _current;
    private Vector3 _offset, _pickedAt;
    private float _held;
    private SceneObject? _shadow;

    /// <summary>World units a second the card may travel toward the finger; 0 follows at once.</summary>
    public float MaxSpeed { get; set; }
    /// <summary>A press shorter than this whose card moved less than <see cref="TapSlop"/> (in x and y) is a tap.</summary>
    public float TapSeconds { get; set; } = DefaultTapSeconds;
    public float TapSlop { get; set; } = DefaultTapSlop;

    /// <summary>Whether a pressed card may be picked now (its rules, the game's state); null allows all.</summary>
    public Func<CardGrip, bool>? CanPick { get; set; }
    public event Action<CardGrip>? Picked;
    /// <summary>After the carried card moved this frame.</summary>
    public event Action<CardGrip>? Carried;
    public event Action<CardGrip, CardDrop>? Dropped;

    /// <summary>The lifted shadow's sprite (none: no shadow), and how far it falls from the card.</summary>
    public Sprite? Shadow { get; set; }
    public Vector3 ShadowOffset { get; set; } = new(0.05f, -0.07f, 0);

    public CardGrip? Current => _current is { IsDestroyed: false } ? _current : null;
    public bool IsCarrying => Current != null;

    internal void Press(CardGrip grip, Vector2 screen)
    {
        if (_current != null || !IsActiveAndEnabled || !grip.IsActiveAndEnabled) return;
        if (CanPick != null && !CanPick(grip)) return;
        var world = PointerWorld(screen);
        _current = grip;
        _pickedAt = grip.Transform.Position;
        _offset = _pickedAt - world;
        _held = 0;
        ShowShadow(grip);
        Picked?.Invoke(grip);
    }

    internal void Move(CardGrip grip, Vector2 screen)
    {
        if (grip != _current) return;
        var target = PointerWorld(screen) + _offset;
        target.Z = 0;
        var p = grip.Transform.Position;
        var step = MaxSpeed * Time.DeltaTime;
        var d = target - p;
        var len = d.Length();
        grip.Transform.Position = MaxSpeed <= 0 || len <= step || len < 1e-6f ? target : p + d / len * step;
        Carried?.Invoke(grip);
    }

    internal void Release(CardGrip grip, Vector2 screen)
    {
        if (grip != _current) return;
        var p = grip.Transform.Position;
        var tap = _held < TapSeconds && MathF.Abs(p.X - _pickedAt.X) <= TapSlop && MathF.Abs(p.Y - _pickedAt.Y) <= TapSlop;
        End(grip, new CardDrop(PointerWorld(screen), _pickedAt, _held, tap, false));
    }

    /// <summary>Lets go of the carried card at once (play stopped under the finger); its drop says cancelled.</summary>
    public void Cancel()
    {
        if (Current is not { } grip) { _current = null; HideShadow(); return; }
        End(grip, new CardDrop(PointerWorld(Input.PointerPosition), _pickedAt, _held, false, true));
    }

    private void End(CardGrip grip, CardDrop drop)
    {
        _current = null;
        HideShadow();
        Dropped?.Invoke(grip, drop);
    }

    protected override void Update()
    {
        if (_current is null) return;
        if (_current.IsDestroyed) { _current = null; HideShadow(); return; }
        _held += Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        // The shadow sits one order under the card's own picture, on whatever layer the game moved it to.
        if (_shadow is null || Current is not { } grip) return;
        if (grip.SceneObject.GetComponentInChildren<SpriteRenderer>() is not { } card) return;
        var r = _shadow.GetComponent<SpriteRenderer>()!;
        if (r.SortingLayerName != card.SortingLayerName) r.SortingLayerName = card.SortingLayerName;
        if (r.SortingOrder != card.SortingOrder - 1) r.SortingOrder = card.SortingOrder - 1;
    }

    protected override void OnDisable() => Cancel();

    private void ShowShadow(CardGrip grip)
    {
        if (Shadow is null) return;
        _shadow = new SceneObject("LiftShadow", grip.Transform);
        _shadow.Transform.LocalPosition = ShadowOffset with { Z = 0.01f };
        var r = _shadow.AddComponent<SpriteRenderer>();
        r.Sprite = Shadow;
        LateUpdate();
    }

    private void HideShadow()
    {
        if (_shadow is { IsDestroyed: false }) Destroy(_shadow);
        _shadow = null;
    }

    private static Vector3 PointerWorld(Vector2 screen) => Camera.Main?.ScreenToWorldPoint(screen) ?? Vector3.Zero;
}

/// <summary>Makes a card object pickable by its table's <see cref="CardCarry"/> (put it beside the collider).</summary>
public sealed class CardGrip : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public CardCarry? Carry { get; set; }

    public void OnPointerDown(PointerEvent e) => Carry?.Press(this, e.ScreenPosition);
    public void OnDrag(PointerEvent e) => Carry?.Move(this, e.ScreenPosition);
    public void OnPointerUp(PointerEvent e) => Carry?.Release(this, e.ScreenPosition);
}
