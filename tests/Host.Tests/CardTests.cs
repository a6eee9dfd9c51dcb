using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Host.Tests;

public class CardTests
{
    [Fact]
    public void CardIds_RoundTripThroughIndexAndText()
    {
        var all = CardId.FullDeck.ToList();
        Assert.Equal(52, all.Distinct().Count());
        foreach (var card in all)
        {
            Assert.Equal(card, CardId.FromIndex(card.Index));
            Assert.Equal(card, CardId.Parse(card.ToString()));
            Assert.Equal(card, CardId.Parse(card.RankText + "HSDC"[(int)card.Suit]));
            Assert.Equal(card.Suit is Suit.Hearts or Suit.Diamonds, card.IsRed);
        }
    }

    [Theory]
    [InlineData("A\u2660", Suit.Spades, 1, "A", '\u2660', CardColour.Black)]
    [InlineData("10h", Suit.Hearts, 10, "10", '\u2665', CardColour.Red)]
    [InlineData(" qd ", Suit.Diamonds, 12, "Q", '\u2666', CardColour.Red)]
    [InlineData("KC", Suit.Clubs, 13, "K", '\u2663', CardColour.Black)]
    [InlineData("J\u2663", Suit.Clubs, 11, "J", '\u2663', CardColour.Black)]
    public void CardIds_ReadTheirTextAndShowTheirFace(string text, Suit suit, int rank, string rankText, char symbol, CardColour colour)
    {
        var card = CardId.Parse(text);
        Assert.Equal((suit, rank, rankText, symbol, colour), (card.Suit, card.Rank, card.RankText, card.SuitSymbol, card.Colour));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1S")]
    [InlineData("11H")]
    [InlineData("KX")]
    [InlineData("Q")]
    [InlineData("-5S")]
    public void CardIds_RefuseWhatIsNoCard(string text)
    {
        Assert.False(CardId.TryParse(text, out _));
        Assert.Throws<FormatException>(() => CardId.Parse(text));
        Assert.Throws<ArgumentOutOfRangeException>(() => new CardId(Suit.Hearts, 14));
    }

    [Fact]
    public void Faces_AreTheirCardsOwn_AtEverySize()
    {
        var palette = new CardPalette();
        foreach (var (w, h, big) in new[] { (140, 200, false), (136, 192, false), (70, 100, false), (61, 85, true) })
        {
            var seen = new HashSet<string>();
            foreach (var card in CardId.FullDeck)
            {
                var c = new PixelCanvas(w, h);
                CardPainter.Face(c, card, w, h, palette, big);
                Assert.True(seen.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(c.ToRgba()))), $"{card} looks like another card at {w}x{h}");
                // The paper reaches the edges and the corners stay round.
                Assert.Equal(0, c.GetPixel(0, 0).A, 1);
                Assert.Equal(1, c.GetPixel(w / 2, 2).A, 1);
            }
        }
    }

    [Fact]
    public void ACourtCard_IsAPaintedFigure_InBothHalves()
    {
        var palette = new CardPalette();
        var c = new PixelCanvas(140, 200);
        CardPainter.Face(c, new CardId(Suit.Spades, CardId.King), 140, 200, palette);
        // Skin, gold and the second robe colour all appear, in the upper and the lower half of the frame.
        foreach (var (top, bottom) in new[] { (66, 125), (125, 184) })
        {
            var colours = new List<Color>();
            for (var y = top; y < bottom; y++)
                for (var x = 36; x < 104; x++) colours.Add(c.GetPixel(x, y));
            Assert.Contains(colours, k => Near(k, palette.Skin));
            Assert.Contains(colours, k => Near(k, palette.Gold));
            Assert.Contains(colours, k => Near(k, palette.Blue));
        }

        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.03f;
    }

    private sealed record Table(CardCarry Carry, CardGrip Grip, List<string> Events);

    private static Table SetUp(GameHarness h, float maxSpeed = 0)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
        var carry = new SceneObject("Table").AddComponent<CardCarry>();
        carry.MaxSpeed = maxSpeed;
        carry.Shadow = UiKit.White;
        var card = new SceneObject("Card");
        card.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 1f);
        new SceneObject("Face", card.Transform).AddComponent<SpriteRenderer>().Sprite = UiKit.White;
        var grip = card.AddComponent<CardGrip>();
        grip.Carry = carry;
        var events = new List<string>();
        carry.Picked += _ => events.Add("picked");
        carry.Dropped += (_, d) => events.Add(d.IsTap ? "tap" : d.Cancelled ? "cancelled" : "dropped");
        h.Step();
        return new Table(carry, grip, events);
    }

    [Fact]
    public void ACarriedCard_FollowsTheFingerWithAShadow_AndIsDropped()
    {
        using var h = GameHarness.Boot();
        var t = SetUp(h);
        h.PressWorld(Vector3.Zero);
        Assert.Equal(["picked"], t.Events);
        Assert.NotNull(t.Grip.Transform.Find("LiftShadow"));
        for (var i = 1; i <= 10; i++) h.MoveScreen(GameHarness.WorldToScreen(new Vector3(0.2f * i, 0.1f * i, 0)));
        Assert.Equal(2f, t.Grip.Transform.Position.X, 2);
        Assert.Equal(1f, t.Grip.Transform.Position.Y, 2);
        h.ReleaseScreen();
        Assert.Equal(["picked", "dropped"], t.Events);
        h.Step();
        Assert.Null(t.Grip.Transform.Find("LiftShadow"));

        // A quick press and release where it lies is a tap.
        h.TapWorld(new Vector3(2, 1, 0));
        Assert.Equal(["picked", "dropped", "picked", "tap"], t.Events);
    }

    [Fact]
    public void APressOverTheInterface_PicksNoCard()
    {
        using var h = GameHarness.Boot();
        var t = SetUp(h);
        var ui = new UiKit(new UiTheme { Panel = UiKit.White, Button = UiKit.White });
        var canvas = ui.Canvas("Hud", 10);
        var screen = GameHarness.WorldToScreen(Vector3.Zero);
        var panel = ui.Panel(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        h.Step();
        Assert.True(panel.RectTransform.ContainsScreenPoint(screen));
        h.DragScreen(screen, screen + new Vector2(100, 0));
        Assert.Empty(t.Events);
        Assert.Equal(Vector3.Zero, t.Grip.Transform.Position);

        // Without the panel the press reaches the card, but a card the game does not allow stays put.
        panel.SceneObject.SetActive(false);
        t.Carry.CanPick = _ => false;
        h.DragScreen(screen, screen + new Vector2(100, 0));
        Assert.Empty(t.Events);
    }

    [Fact]
    public void ACarriedCard_IsLetGoWhenPlayStops_AndMovesNoFasterThanAllowed()
    {
        using var h = GameHarness.Boot();
        var t = SetUp(h, maxSpeed: 6);
        h.PressWorld(Vector3.Zero);
        h.MoveScreen(GameHarness.WorldToScreen(new Vector3(3, 0, 0)));
        Assert.Equal(6 * GameHarness.FrameSeconds, t.Grip.Transform.Position.X, 3);
        t.Carry.Cancel();
        Assert.Equal(["picked", "cancelled"], t.Events);
        h.ReleaseScreen();
        Assert.Equal(["picked", "cancelled"], t.Events);
    }

    [Fact]
    public void APressOnOverlappingCards_PicksTheOneDrawnOnTop()
    {
        using var h = GameHarness.Boot();
        var t = SetUp(h);
        // The top card is made first and drawn by its child at a higher order, as a card's face is.
        var top = new SceneObject("Top");
        top.AddComponent<BoxCollider2D>().Size = new Vector2(0.7f, 1f);
        var face = new SceneObject("Face", top.Transform).AddComponent<SpriteRenderer>();
        face.Sprite = UiKit.White;
        face.SortingOrder = 5;
        top.AddComponent<CardGrip>().Carry = t.Carry;
        top.Transform.SetAsFirstSibling();
        CardGrip? picked = null;
        t.Carry.Picked += g => picked = g;
        h.Step();
        h.PressWorld(Vector3.Zero);
        Assert.Equal("Top", picked?.Name);
        h.ReleaseScreen();
    }
}
