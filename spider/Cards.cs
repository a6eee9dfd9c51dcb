using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>One card face of a theme's deck: suit, rank and picture. Shared by every card that shows it.</summary>
public sealed class CardDataProperties
{
    public Enums.CardType cardType;
    public Enums.CardVariables cardValue;
    public Sprite? CardSprite;

    public int GetCardValue() => (int)cardValue;

    /// <summary>The card as the shared card pieces know it (suit, rank, colour, texts).</summary>
    public CardId Id => new(CardFaces.SuitOf(cardType), (int)cardValue);

    public override string ToString() => Id.ToString();
}

/// <summary>A theme's deck and card back.</summary>
public sealed record CardStyle(int Id, CardDataProperties?[] cardsData, Sprite DefaultCards);

/// <summary>The mutable state of one card, owned by its card object.</summary>
public sealed class CardProperties
{
    public CardDataProperties properties = null!;
    public Enums.CardBoard cardOnBoard;
    public bool IsCardUnlocked;

    public void InitCard(CardDataProperties data, Enums.CardBoard board)
    {
        properties = data;
        cardOnBoard = board;
        IsCardUnlocked = false;
    }

    public void UpdateStateCard(Enums.CardBoard board) => cardOnBoard = board;

    /// <summary>This card may lie on <paramref name="data"/>: it is exactly one rank lower.</summary>
    public bool IsSmallerThan(CardDataProperties data) => properties.GetCardValue() + 1 == data.GetCardValue();

    public bool IsSameColorCard(CardDataProperties data) => data.cardType != Enums.CardType.None && properties.Id.Colour == data.Id.Colour;
}

/// <summary>
/// A card on the table. Three looks: face down (<see cref="isVisible"/> false, the theme's back), face up
/// (<see cref="CardProperties.IsCardUnlocked"/>, white) and greyed (seen before but not movable, tinted).
/// Positions are in the table's space (the card's parent is always the table root).
/// </summary>
public sealed partial class CardBehaviour : Behaviour
{
    public static readonly Color GreyTint = new(0.745f, 0.749f, 0.745f, 1f);
    private const float FlipSeconds = 0.16f;

    public CardProperties properties = new();
    public int moveCounUnlocked;
    public Vector3 targetPositionCards;
    public bool isVisible;
    public float timeReference;

    internal SpriteRenderer face = null!;
    internal BoxCollider2D box = null!;
    private Tween? _flight, _flip, _shake;
    private int _order;

    public static Template CreateTemplate() => new("Card", parent =>
    {
        var o = new SceneObject("Card", parent);
        var r = o.AddComponent<SpriteRenderer>();
        var col = o.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(CardFaces.CardWidth, CardFaces.CardHeight);
        var card = o.AddComponent<CardBehaviour>();
        card.face = r;
        card.box = col;
        o.AddComponent<CardGrip>();
        return o;
    });

    public CardDataProperties Data => properties.properties;
    public int Rank => properties.properties.GetCardValue();
    public int SortingOrder => _order;
    /// <summary>The picture the card shows now (its face or the theme's back).</summary>
    public Sprite? ShownSprite => face.Sprite;
    public Color Tint => face.Color;

    public void Init(CardDataProperties dataProperties, Enums.CardBoard cardOnBoard, bool IsUnlocked)
    {
        if (properties is null) throw new InvalidOperationException("Cards was not found the properties.");
        properties.InitCard(dataProperties, cardOnBoard);
        IsDrag = false;
        UnlockCard(IsUnlocked);
    }

    /// <summary>Turns the card face up (a reveal in play scores) or down; a seen card that is turned
    /// "down" stays face up but greyed when it was revealed more than one move ago.</summary>
    public void UnlockCard(bool IsUnlock) => UnlockCard(IsUnlock, scoreReveal: true);

    /// <param name="scoreReveal">False for cards dealt face up from a draw pile: they never score.</param>
    public void UnlockCard(bool IsUnlock, bool scoreReveal)
    {
        properties.IsCardUnlocked = IsUnlock;
        var play = GamePlay.Instance;
        if (IsUnlock)
        {
            face.Sprite = Data.CardSprite;
            play?.UpdateUnlockedCard(this);
            if (isVisible)
            {
                if (HudSystem.Instance is { } hud) hud.ResetCombo();
            }
            else
            {
                moveCounUnlocked = Contains.Moves;
                if (scoreReveal && GameManager.Instance?.GetStateGame() == Enums.StateGame.Playing)
                    HudSystem.Instance?.AddScore(Contains.ScoreMoveCards, Transform.Position);
                PlayFlip();
            }
            isVisible = true;
            EnableCard();
            return;
        }
        if (play is null)
        {
            face.Sprite = DataSystem.Instance?.GetDefaultCard(0) ?? CardFaces.Back(Enums.Themes.Default);
            isVisible = false;
            face.Color = Color.White;
            return;
        }
        if (isVisible && moveCounUnlocked + 1 < Contains.Moves) DissableCard();
        else
        {
            face.Sprite = DataSystem.Instance?.GetDefaultCard((int)play.GameThemes) ?? CardFaces.Back(play.GameThemes);
            face.Color = Color.White;
            isVisible = false;
        }
        play.UpdatedLockedCard(this);
    }

    public void EnableCard()
    {
        face.Color = Color.White;
        properties.IsCardUnlocked = true;
    }

    /// <summary>Greys a face-up or seen card: it keeps its face but can no longer be picked up.</summary>
    public void DissableCard()
    {
        if (!properties.IsCardUnlocked && !isVisible) return;
        face.Sprite = Data.CardSprite;
        face.Color = GreyTint;
        properties.IsCardUnlocked = false;
    }

    public bool IsUnlocked() => properties.IsCardUnlocked;
    public bool IsGreyed => isVisible && !properties.IsCardUnlocked;

    /// <summary>Takes the face of another theme, keeping where the card lies and whether it is face up.</summary>
    public void UpdateStyle(CardDataProperties card)
    {
        var board = properties.cardOnBoard;
        var up = properties.IsCardUnlocked;
        var greyed = IsGreyed;
        properties.InitCard(card, board);
        properties.IsCardUnlocked = up;
        if (up) { face.Sprite = card.CardSprite; face.Color = Color.White; }
        else if (greyed) DissableCard();
        else face.Sprite = DataSystem.Instance?.GetDefaultCard((int)(GamePlay.Instance?.GameThemes ?? 0)) ?? face.Sprite;
    }

    public void UpdateDataCard(CardProperties param) => properties = param;
    public void UpdateStateCard(Enums.CardBoard cardState) => properties.UpdateStateCard(cardState);
    public bool IsCardUseForPlaying() => properties.cardOnBoard == Enums.CardBoard.CardUse;

    /// <summary>Flies the card to a table position; a flight already under way is finished at once first.</summary>
    public void MovingToPosition(Vector3 position, Action? OnCompletedMoving = null, float seconds = Contains.DurationMoving)
    {
        FinishFlight();
        targetPositionCards = position;
        _flight = Transform.TweenLocalMove(position, seconds).SetEase(Ease.OutQuad);
        if (OnCompletedMoving != null) _flight.OnComplete(OnCompletedMoving);
    }

    public void PlaceAt(Vector3 position)
    {
        FinishFlight();
        targetPositionCards = position;
        Transform.LocalPosition = position;
    }

    public void FinishFlight()
    {
        var f = _flight;
        _flight = null;
        if (f is { IsActive: true, IsComplete: false }) f.Kill(complete: true);
    }

    public bool IsFlying => _flight is { IsActive: true, IsComplete: false };

    public void SetOrder(int order)
    {
        _order = order;
        face.SortingOrder = order;
    }

    private void PlayFlip()
    {
        _flip?.Kill();
        Transform.LocalScale = new Vector3(0.05f, 1, 1);
        _flip = Transform.TweenScale(Vector3.One, FlipSeconds).SetEase(Ease.OutQuad);
    }

    /// <summary>The refusal shake of a card that flew back.</summary>
    public void DoErrorChoise()
    {
        _shake?.Kill();
        Transform.LocalEulerAngles = Vector3.Zero;
        _shake = Transform.TweenShakeRotation(0.25f, 7f, 14).OnComplete(() => Transform.LocalEulerAngles = Vector3.Zero);
    }

    /// <summary>Ends the flip and the shake at once (a card that leaves the table or is put back by undo).</summary>
    public void ResetPose()
    {
        _flip?.Kill();
        _shake?.Kill();
        Transform.LocalScale = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
    }

    public override string ToString() => properties.properties is null ? "card" : properties.properties.ToString();
}
