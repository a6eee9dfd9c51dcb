using System.Numerics;

/// <summary>The table root: every card is its child, so card positions are in table space, and a layout
/// change only moves and scales this one object. It also keeps the followers of the card being moved.</summary>
public sealed class HelperCardsManager : Singleton<HelperCardsManager>
{
    public readonly List<CardBehaviour> cardsMemoryTemp = new();

    /// <summary>The table's one pick / carry / drop helper; every card's grip reports to it.</summary>
    public CardCarry carry = null!;

    protected override void Awake()
    {
        base.Awake();
        carry = SceneObject.AddComponent<CardCarry>();
        carry.Shadow = CardFaces.LiftShadow;
        carry.ShadowOffset = new Vector3(0.12f, -0.18f, 0);
        carry.CanPick = grip => grip.SceneObject.GetComponent<CardBehaviour>() is { } c && c.CanPick();
        carry.Picked += grip => grip.SceneObject.GetComponent<CardBehaviour>()?.OnPicked();
        carry.Carried += grip => grip.SceneObject.GetComponent<CardBehaviour>()?.OnCarried(carry);
        carry.Dropped += (grip, drop) => grip.SceneObject.GetComponent<CardBehaviour>()?.OnDropped(drop);
    }

    /// <summary>Lets the card be picked with the table's helper.</summary>
    public void Grip(CardBehaviour card)
    {
        if (card.SceneObject.GetComponent<CardGrip>() is { } grip) grip.Carry = carry;
    }

    public Vector3 GetWorldPosition(Vector3 localPosition) => Transform.TransformPoint(localPosition);
    public Vector3 GetLocalPosition(Vector3 worldPosition) => Transform.InverseTransformPoint(worldPosition);
    public void RefreshTheMemory() => cardsMemoryTemp.Clear();

    /// <summary>Hands the followers over and empties the list.</summary>
    public List<CardBehaviour> TakeMemory()
    {
        var list = new List<CardBehaviour>(cardsMemoryTemp);
        cardsMemoryTemp.Clear();
        return list;
    }
}

/// <summary>Conversions between world space and table space.</summary>
public static class Table
{
    public static Vector3 ToWorld(Vector3 local) => HelperCardsManager.Instance is { } h ? h.GetWorldPosition(local) : local;
    public static Vector3 FromWorld(Vector3 world) => HelperCardsManager.Instance is { } h ? h.GetLocalPosition(world) : world;
}
