using System.Globalization;

/// <summary>The four suits, numbered hearts 0, spades 1, diamonds 2, clubs 3 (red and black alternate).</summary>
public enum Suit { Hearts = 0, Spades = 1, Diamonds = 2, Clubs = 3 }

public enum CardColour { Red, Black }

/// <summary>
/// What a playing card is: its suit and its rank, 1 (ace) to 13 (king). The games' own card classes
/// keep their rules and carry one of these:
/// <code>
/// var queen = new CardId(Suit.Hearts, CardId.Queen);
/// queen.RankText      // "Q"
/// queen.SuitSymbol    // '♥'
/// queen.Colour        // CardColour.Red
/// CardId.Parse("Q♥") == queen; CardId.FromIndex(queen.Index) == queen;
/// foreach (var card in CardId.FullDeck) ...   // 52 cards, suit by suit, ace to king
/// </code>
/// </summary>
public readonly record struct CardId
{
    public const int Ace = 1, Jack = 11, Queen = 12, King = 13;
    public const int DeckSize = 52;
    private const string Symbols = "\u2665\u2660\u2666\u2663";
    private const string Letters = "HSDC";

    public CardId(Suit suit, int rank)
    {
        if (!Enum.IsDefined(suit)) throw new ArgumentOutOfRangeException(nameof(suit), suit, "not a suit");
        if (rank is < Ace or > King) throw new ArgumentOutOfRangeException(nameof(rank), rank, "a rank is 1 (ace) to 13 (king)");
        Suit = suit;
        Rank = rank;
    }

    public Suit Suit { get; }
    public int Rank { get; }

    public CardColour Colour => Suit is Suit.Hearts or Suit.Diamonds ? CardColour.Red : CardColour.Black;
    public bool IsRed => Colour == CardColour.Red;
    public bool IsCourt => Rank >= Jack;

    /// <summary>"A", "2" … "10", "J", "Q", "K".</summary>
    public string RankText => RankTextOf(Rank);
    public char SuitSymbol => Symbols[(int)Suit];
    /// <summary>0 to 51: suit by suit (in suit order), ace to king.</summary>
    public int Index => (int)Suit * 13 + Rank - 1;

    public static CardId FromIndex(int index) =>
        index is >= 0 and < DeckSize ? new CardId((Suit)(index / 13), index % 13 + 1) : throw new ArgumentOutOfRangeException(nameof(index));

    public static IEnumerable<CardId> FullDeck => Enumerable.Range(0, DeckSize).Select(FromIndex);

    public static string RankTextOf(int rank) => rank switch
    {
        Ace => "A", Jack => "J", Queen => "Q", King => "K",
        _ => rank.ToString(CultureInfo.InvariantCulture),
    };

    public static char SymbolOf(Suit suit) => Symbols[(int)suit];

    /// <summary>True when one card is red and the other black.</summary>
    public static bool OppositeColours(CardId a, CardId b) => a.Colour != b.Colour;

    /// <summary>Rank text and suit symbol, e.g. "10♣".</summary>
    public override string ToString() => RankText + SuitSymbol;

    /// <summary>Reads "Q♥", "10♣" or, with letters, "QH", "10C", "AS" (case-insensitive letters).</summary>
    public static bool TryParse(string? text, out CardId card)
    {
        card = default;
        if (text is null || text.Length < 2) return false;
        var s = text.Trim();
        if (s.Length < 2) return false;
        var mark = char.ToUpperInvariant(s[^1]);
        var suit = Symbols.IndexOf(mark);
        if (suit < 0) suit = Letters.IndexOf(mark);
        if (suit < 0) return false;
        var rank = s[..^1].ToUpperInvariant() switch
        {
            "A" => Ace, "J" => Jack, "Q" => Queen, "K" => King,
            var n when int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= 2 and <= 10 => v,
            _ => 0,
        };
        if (rank == 0) return false;
        card = new CardId((Suit)suit, rank);
        return true;
    }

    public static CardId Parse(string text) =>
        TryParse(text, out var card) ? card : throw new FormatException($"\"{text}\" is not a card (like \"Q\u2665\", \"10C\" or \"AS\")");
}
