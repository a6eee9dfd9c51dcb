using System.Numerics;
using Engine;
using solitaire;

namespace TestKit;

/// <summary>Klondike helpers: boot into a dealt game (real or tutorial), rig a deal from a deck string, and
/// press, tap and drag cards where a player would.</summary>
public sealed partial class GameHarness
{
    public const string KlondikeTutorialFlag = "SOLITAIRE_ORIGINAL_TUTORIAL_PLAY_COMPLETED";

    /// <summary>Writes a settings file holding one integer (before boot).</summary>
    public static Action<string> KlondikePrefsWithInt(string key, int value) => dir =>
        File.WriteAllText(Path.Combine(dir, Prefs.FileName), $"{{\"{key}\":{{\"int\":{value}}}}}");

    /// <summary>Boots, opens "solitaire" through the host channel and waits for the deal to end.
    /// <paramref name="tutorial"/> false marks the tutorial as played first, so the game is a normal one.</summary>
    public static GameHarness BootSolitaire(int seed = 1, bool tutorial = false, bool autoplay = false, string? dataDir = null)
    {
        var h = Boot(seed, dataDir, autoplay, tutorial ? null : KlondikePrefsWithInt(KlondikeTutorialFlag, 1));
        h.SendHostLine("InitGame solitaire");
        if (!autoplay) h.WaitForKlondikeDeal();
        return h;
    }

    public static Deck KlondikeDeck => Find<Deck>() ?? throw new InvalidOperationException("no Klondike deck");
    public static Game KlondikeGame => Find<Game>() ?? throw new InvalidOperationException("no Klondike game");
    public static HudMenu KlondikeHud => FindAll<HudMenu>().Single();

    public void WaitForKlondikeDeal()
    {
        if (!RunUntil(() => Find<Deck>() is { startAnimationEnded: true }, 20)) throw new TimeoutException("the deal did not end");
        Step(20);
    }

    /// <summary>Replaces the deal by the one a deck string records and waits for it to end.</summary>
    public void RedealKlondike(string deckString)
    {
        if (!KlondikeDeck.DealFromString(deckString)) throw new ArgumentException("deck string refused", nameof(deckString));
        WaitForKlondikeDeal();
    }

    public static Card KlondikeCard(int suit, int value) =>
        KlondikeDeck.Cards.SelectMany(c => c).Single(c => c.Suite == suit && c.Value == value);

    /// <summary>A point on the visible part of a card: its middle when nothing covers it, else its top strip.</summary>
    public static Vector3 KlondikeGrabPoint(Card card)
    {
        var p = card.Transform.Position;
        var deck = KlondikeDeck;
        if (card.PileType == PileType.Tableau && deck.Tableaus[card.Index][^1] != card) p.Y += 0.36f;
        return p with { Z = 0 };
    }

    public void TapKlondikeCard(Card card) { TapWorld(KlondikeGrabPoint(card)); Step(15); }

    /// <summary>Drags a card so that it lands where a card put on <paramref name="tableau"/> would sit.</summary>
    public void DragKlondikeCardToTableau(Card card, int tableau)
    {
        var deck = KlondikeDeck;
        var pile = deck.Tableaus[tableau];
        var dest = pile.Count == 0 ? deck.TableauTs[tableau].Position
            : pile[^1].Transform.Position - new Vector3(0, Card.TOFFSET + Card.FaceUpExtraOffset, 0);
        DragKlondikeCardTo(card, dest);
    }

    public void DragKlondikeCardTo(Card card, Vector3 dest)
    {
        var grab = KlondikeGrabPoint(card);
        var offset = grab - card.Transform.Position;
        DragWorld(grab, (dest + offset) with { Z = 0 }, 0.5f);
        Step(15);
    }

    public void TapKlondikeStock() { TapWorld(KlondikeDeck.StockT.Position with { Z = 0 }); Step(15); }

    /// <summary>Taps a button and lets its panel animation run.</summary>
    public void PressKlondikeButton(Engine.UI.Button button, int settleFrames = 40)
    {
        TapUI(button);
        Step(settleFrames);
    }
}

/// <summary>Builds deck strings with chosen cards at chosen deal positions, the rest in a fixed order.</summary>
public static class KlondikeDeal
{
    private static readonly char[] Codes = ['1', '2', '4', '3'];

    /// <summary>The deal position of the card dealt in row <paramref name="row"/> to tableau <paramref name="tableau"/>.</summary>
    public static int Position(int row, int tableau)
    {
        var p = 0;
        for (var k = 0; k < row; k++) p += 7 - k;
        return p + tableau - row;
    }

    /// <summary>Top card of tableau t.</summary>
    public static int Top(int tableau) => Position(tableau, tableau);

    /// <summary>The card just under the top of tableau t (t &gt; 0).</summary>
    public static int UnderTop(int tableau) => Position(tableau - 1, tableau);

    /// <summary>The i-th stock card from the top (the first three are drawn when the deal ends, the third on top of the draw pile).</summary>
    public static int Stock(int i) => 28 + i;

    public static string Group(int suit, int value) => (value + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + Codes[suit];

    public static string Build(params (int Position, int Suit, int Value)[] placed)
    {
        var slots = new string?[52];
        var used = new HashSet<(int, int)>();
        foreach (var (pos, suit, value) in placed)
        {
            slots[pos] = Group(suit, value);
            used.Add((suit, value));
        }
        var rest = new Queue<string>();
        for (var v = 12; v >= 0; v--)
            for (var s = 0; s < 4; s++)
                if (!used.Contains((s, v))) rest.Enqueue(Group(s, v));
        for (var i = 0; i < 52; i++) slots[i] ??= rest.Dequeue();
        return string.Concat(slots);
    }
}
