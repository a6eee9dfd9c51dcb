using Engine.Rendering;

namespace Pyramid;

/// <summary>A face picture with what it shows; the game reads a card's value from the picture's
/// position in its resource deck, the painter reads rank and suit from here.</summary>
public sealed class CardFace
{
    public required Sprite sprite;
    public required int rank;
    public required Suit suit;
}

/// <summary>One deck of face pictures, ace (value 1) to king (value 13). The resource decks hold the
/// originals; the build works on copies (<see cref="index"/> is the position in the resource list).</summary>
public sealed class Deck
{
    public List<Sprite> cards = new();
    public int index;

    public Deck Copy() => new() { cards = new List<Sprite>(cards), index = index };
}

/// <summary>A stock card's data (no scene object): its value 1-13 and its face.</summary>
public sealed class Card
{
    public int index;
    public required Sprite sprite;
}

/// <summary>The "DeckResources" asset: four suit decks, painted in code, loaded once and cached.</summary>
public sealed class DeckResources
{
    private static DeckResources? _cached;

    /// <summary>The suits of the four resource decks, in deck order (a deal shuffles them in this order).</summary>
    public static readonly IReadOnlyList<Suit> DeckSuits = [Suit.Spades, Suit.Hearts, Suit.Diamonds, Suit.Clubs];

    public List<Deck> decks { get; } = new();
    private readonly Dictionary<Sprite, CardFace> _faces = new();

    public static DeckResources Load() => _cached ??= Create();

    private static DeckResources Create()
    {
        var res = new DeckResources();
        foreach (var suit in DeckSuits)
        {
            var deck = new Deck { index = res.decks.Count };
            for (var rank = 1; rank <= 13; rank++)
            {
                var sprite = CardPainters.Face(rank, suit);
                deck.cards.Add(sprite);
                res._faces[sprite] = new CardFace { sprite = sprite, rank = rank, suit = suit };
            }
            res.decks.Add(deck);
        }
        return res;
    }

    /// <summary>The value of a face: its position in its resource deck plus one (0 when unknown).</summary>
    public int ValueOf(int deckIndex, Sprite sprite) =>
        deckIndex >= 0 && deckIndex < decks.Count ? decks[deckIndex].cards.IndexOf(sprite) + 1 : 0;

    /// <summary>The face with this value in the first resource deck of this suit (for fixtures and hints).</summary>
    public Sprite FaceOf(int value, Suit suit = Suit.Spades) => decks[IndexOf(suit)].cards[Math.Clamp(value, 1, 13) - 1];

    public CardFace? Describe(Sprite? sprite) => sprite != null && _faces.TryGetValue(sprite, out var f) ? f : null;

    /// <summary>The resource deck that holds a face (-1 when none does).</summary>
    public int DeckOf(Sprite sprite) => _faces.TryGetValue(sprite, out var f) ? IndexOf(f.suit) : -1;

    private static int IndexOf(Suit suit)
    {
        for (var i = 0; i < DeckSuits.Count; i++) if (DeckSuits[i] == suit) return i;
        return -1;
    }
}
