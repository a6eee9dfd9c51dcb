using System.Numerics;

namespace solitaire;

/// <summary>A card as it was just before it moved: enough to put it (and the run it carried) back.</summary>
public sealed class CardData
{
    public PileType PileType;
    public int Index;
    public int Layer;
    public int Face;
    public required Card Card;
    public List<Card>? FlowingCards;
    /// <summary>The card under it, when it sat on a tableau above another card (never nested further).</summary>
    public CardData? PreviousCard;
}

/// <summary>Points added by one scoring call and where its floating label appeared.</summary>
public readonly record struct scoreHistory(int LastScore, Vector3 LastScorePos);
