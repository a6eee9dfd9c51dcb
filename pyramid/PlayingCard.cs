using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Pyramid;

/// <summary>A card on the table: a pyramid card or a card shown by the stock. The root carries the
/// collider and, once removed, the physics body; a smoothed child carries what is drawn, so a card
/// the layout snaps into place still glides there on screen.</summary>
public sealed class PlayingCard : Behaviour
{
    public static readonly Vector2 ColliderSize = new(0.68f, 0.96f);
    private const float SmoothRatePerSecond = 16f;
    private const float FlipSeconds = 0.2f;

    public int value;
    public Sprite? front;
    public Sprite verse = CardPainters.Back;
    public Sprite shadow = CardPainters.Shadow;
    public Animator animator = null!;
    public float waitForAnimation;
    public HorizontalAlignment? horizontalAlignment;
    private bool _CanInteractWith;
    public BoxCollider2D collider = null!;
    public AudioClip? move, restore;
    public bool isInPosition = true;
    public TrailRenderer trailRenderer = null!;
    public bool removeWhenDestroy;
    public int deckIndex = -1, realDeckIndex = -1;
    public SceneObject holding = null!;

    /// <summary>The stock data of a stock card (null for pyramid cards).</summary>
    public Card? data;
    /// <summary>Whether the "enter" clip ends face up (pyramid cards) or leaves that to "enter2" (stock cards).</summary>
    public bool faceUpOnEnter = true;
    /// <summary>Where "back" sends the card (the stock).</summary>
    public Vector3 backTarget;

    internal Transform smooth = null!;
    internal Transform visual = null!;
    internal SpriteRenderer faceRenderer = null!;
    internal SpriteRenderer shadowRenderer = null!;
    internal SpriteRenderer holdingRenderer = null!;
    private int _sortingOrder;
    private Tween? _fade;

    public bool CanInteract => _CanInteractWith;
    public bool IsFaceUp { get; private set; }
    public bool IsDragged { get; internal set; }
    public int SortingOrder => _sortingOrder;
    public Color Tint => faceRenderer.Color;

    public static Template CreateTemplate() => new("Card", parent =>
    {
        var o = new SceneObject("Card", parent) { Layer = Layers.Cards };
        var smooth = new SceneObject("Smooth", o.Transform);
        var shadowObj = new SceneObject("Shadow", smooth.Transform);
        shadowObj.Transform.LocalPosition = new Vector3(0.05f, -0.07f, 0);
        var shadowR = shadowObj.AddComponent<SpriteRenderer>();
        shadowR.Sprite = CardPainters.Shadow;
        shadowObj.SetActive(false);
        var holdingObj = new SceneObject("Holding", smooth.Transform);
        holdingObj.AddComponent<SpriteRenderer>().Sprite = CardPainters.Highlight;
        holdingObj.SetActive(false);
        var visual = new SceneObject("Visual", smooth.Transform);
        var face = visual.AddComponent<SpriteRenderer>();
        face.Sprite = CardPainters.Back;
        var trail = smooth.AddComponent<TrailRenderer>();
        trail.Time = 0.18f;
        trail.StartWidth = 0.5f;
        trail.EndWidth = 0.05f;
        trail.StartColor = new Color(1f, 0.95f, 0.75f, 0.35f);
        trail.EndColor = new Color(1f, 0.95f, 0.75f, 0f);
        trail.Emitting = false;
        var col = o.AddComponent<BoxCollider2D>();
        col.Size = ColliderSize;
        col.Enabled = false;
        var anim = o.AddComponent<Animator>();
        o.AddComponent<CardGrip>();
        var card = o.AddComponent<PlayingCard>();
        card.collider = col;
        card.animator = anim;
        card.trailRenderer = trail;
        card.holding = holdingObj;
        card.smooth = smooth.Transform;
        card.visual = visual.Transform;
        card.faceRenderer = face;
        card.shadowRenderer = shadowR;
        card.holdingRenderer = holdingObj.GetComponent<SpriteRenderer>()!;
        card.BindClips();
        return o;
    });

    // The table's carrier picks the card up; cards are made from the template before or after it.
    protected override void Start()
    {
        if (SceneObject.GetComponent<CardGrip>() is { Carry: null } grip) grip.Carry = GameManager.Instance?.carry;
    }

    private void BindClips()
    {
        animator.BindTrigger("enter", EnterClip)
            .BindTrigger("enter2", Enter2Clip)
            .BindTrigger("back", BackClip)
            .BindTrigger("rotate 1", () => RotateClip(1))
            .BindTrigger("rotate 2", () => RotateClip(-1));
    }

    /// <summary>Starts the entry: waits <paramref name="delay"/>, then plays "enter".</summary>
    public void Init(float delay)
    {
        waitForAnimation = delay;
        StartRoutine(EntryRoutine());
    }

    private IEnumerator EntryRoutine()
    {
        if (waitForAnimation > 0) yield return Wait.Seconds(waitForAnimation);
        animator.SetTrigger("enter");
    }

    /// <summary>Frees the card: it may be tapped, dragged and paired.</summary>
    public void Enable(float fadeSeconds = 0.5f)
    {
        _CanInteractWith = true;
        collider.Enabled = !IsDragged;
        Fade(Color.White, fadeSeconds);
    }

    /// <summary>Blocks the card.</summary>
    public void Disable(float fadeSeconds = 0.2f)
    {
        _CanInteractWith = false;
        collider.Enabled = false;
        trailRenderer.Emitting = false;
        var disabled = PyramidFormation.Instance?.disabledColor ?? PyramidFormation.DefaultDisabledColor;
        Fade(disabled, fadeSeconds);
    }

    public void Fade(Color color, float seconds)
    {
        _fade?.Kill();
        _fade = null;
        if (seconds <= 0) { faceRenderer.Color = color; return; }
        _fade = faceRenderer.TweenColor(color, seconds).SetEase(Ease.Linear);
    }

    public void SetSortingOrder(int face)
    {
        _sortingOrder = face;
        faceRenderer.SortingOrder = face;
        shadowRenderer.SortingOrder = face - 1;
        holdingRenderer.SortingOrder = face - 1;
        trailRenderer.SortingOrder = face - 1;
    }

    /// <summary>Shows the face (or the back) at once, without a flip.</summary>
    public void SetFaceUp(bool up)
    {
        IsFaceUp = up;
        faceRenderer.Sprite = up ? front : verse;
        visual.LocalScale = Vector3.One;
    }

    public void ShowShadow(bool on) => shadowRenderer.SceneObject.SetActive(on);

    /// <summary>Shows the highlight just above the card (a king ready to go) or just below the dragged card.</summary>
    public void ShowHolding(bool on, int order)
    {
        holding.SetActive(on);
        if (on) holdingRenderer.SortingOrder = order;
    }

    /// <summary>Puts the card back upright and still (undo of a removal).</summary>
    public void ResetPose()
    {
        animator.StopClip();
        Tweens.Kill(visual);
        Transform.LocalEulerAngles = Vector3.Zero;
        visual.LocalEulerAngles = Vector3.Zero;
        visual.LocalPosition = Vector3.Zero;
        visual.LocalScale = Vector3.One;
    }

    private IEnumerator Flip(bool toFace)
    {
        if (IsFaceUp == toFace) yield break;
        yield return visual.TweenScale(new Vector3(0, 1.05f, 1), FlipSeconds / 2).SetEase(Ease.InQuad);
        IsFaceUp = toFace;
        faceRenderer.Sprite = toFace ? front : verse;
        yield return visual.TweenScale(Vector3.One, FlipSeconds / 2).SetEase(Ease.OutQuad);
    }

    private IEnumerator EnterClip()
    {
        visual.LocalScale = new Vector3(0.8f, 0.8f, 1);
        yield return visual.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutBack);
        if (faceUpOnEnter) yield return Flip(true);
    }

    private IEnumerator Enter2Clip()
    {
        if (IsFaceUp) yield return visual.TweenPunchScale(new Vector3(0.08f, 0.08f, 0), 0.2f);
        else yield return Flip(true);
    }

    private IEnumerator BackClip()
    {
        var local = Transform.InverseTransformPoint(backTarget);
        visual.TweenLocalMove(local with { Z = 0 }, 0.13f).SetEase(Ease.InQuad);
        yield return Flip(false);
    }

    private IEnumerator RotateClip(int direction)
    {
        yield return visual.TweenLocalRotate(new Vector3(0, 0, 200f * direction), 0.9f).SetEase(Ease.OutQuad);
    }

    protected override void Update()
    {
        if (!removeWhenDestroy) return;
        var cam = Camera.Main;
        if (cam is null) return;
        // Off screen once the card's whole box is outside the camera's view.
        var p = Transform.Position;
        var c = cam.Transform.Position;
        var margin = 0.7f;
        if (p.Y < c.Y - cam.OrthographicSize - margin || p.Y > c.Y + cam.OrthographicSize + margin * 4
            || MathF.Abs(p.X - c.X) > cam.HalfWidth + margin)
            PyramidFormation.Instance?.CardLeftScreen(this);
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var k = Math.Clamp(SmoothRatePerSecond * dt, 0, 1);
        var target = Transform.Position;
        var now = smooth.Position;
        smooth.Position = IsDragged || removeWhenDestroy ? target : Vector3.Lerp(now, target, k);
    }

    /// <summary>Jumps the drawn card onto the root (after a teleport that should not glide).</summary>
    public void SnapVisual() => smooth.LocalPosition = Vector3.Zero;
}
