using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>Builds the Klondike scene: camera and felt, slots and anchors, the deck, the interface, the
/// tutorial overlay, then passes through the start menu into the deal.</summary>
public static class SolitaireScene
{
    public const string Name = "SolitaireScene";
    public const string MovingLayer = Card.MOVING_LAYER;
    /// <summary>Floating score labels draw above everything on the table.</summary>
    public const string FxLayer = SortingLayerNames.Fx;
    /// <summary>The stock counter's order on the table's layer: above the 24 stock cards (layer x 10), below the tutorial veil.</summary>
    public const int StockBadgeOrder = 1000;

    /// <summary>The tutorial hand's parent: 34x scale, so the step positions read in hundredths of the table.</summary>
    public const float HandParentScale = 34f;
    public static readonly Vector3 HandParentAnchor = new(0f, 1.2f, 0);
    private const float HandWorldScale = 0.72f;

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = Layout.CameraHalfHeight;
        cam.BackgroundColor = new Color(0.03f, 0.2f, 0.1f);
        camObj.AddComponent<CameraFit>();
        // Cards move all the time here: run at the display's rate, not the idle screen's 30 fps.
        camObj.AddComponent<FPSSetup>();

        var table = new SceneObject("Table");
        var felt = new SceneObject("Felt", table.Transform);
        felt.Transform.Position = new Vector3(0, 0, 50);
        var feltSprite = felt.AddComponent<SpriteRenderer>();
        feltSprite.Sprite = CardSprites.Felt;
        feltSprite.SortingOrder = -1000;

        var stock = Slot(table.Transform, "Stock", "stock", Layout.Stock, CardSprites.Slot("stock"));
        var drawAnchor = new SceneObject("DrawAnchor", table.Transform);
        drawAnchor.Transform.Position = Layout.Draw;
        var foundations = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var o = Slot(table.Transform, "Foundation " + i, "foundation", Layout.Foundation(i), CardSprites.Slot("foundation", i));
            o.AddComponent(new Foundation { _index = i });
            foundations[i] = o.Transform;
        }
        var tableaus = new Transform[7];
        for (var i = 0; i < 7; i++)
        {
            var o = Slot(table.Transform, "Tableau " + i, "tableau", Layout.Tableau(i), CardSprites.Slot("tableau"));
            o.AddComponent(new Tableau { _index = i });
            tableaus[i] = o.Transform;
        }

        // Stock counter badge and the restock label.
        var badge = new SceneObject("CardCounterBadge", table.Transform);
        badge.Transform.Position = Layout.Stock + new Vector3(0.3f, 0.44f, -30f);
        var badgeSprite = badge.AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = UiSprites.Circle;
        badgeSprite.Color = new Color(0.08f, 0.12f, 0.1f, 0.9f);
        // Above the stock but under a card in the hand or on its way, and dimmed with the table by the tutorial veil.
        badgeSprite.SortingOrder = StockBadgeOrder;
        badge.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var counterObj = new SceneObject("CardCounter", badge.Transform);
        counterObj.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        var counter = counterObj.AddComponent<WorldText>();
        counter.FontSize = 0.36f;
        counter.Bold = true;
        counter.Color = Color.White;
        counter.SortingOrder = StockBadgeOrder + 1;
        var labelObj = new SceneObject("DrawCardText", table.Transform);
        labelObj.Transform.Position = Layout.Stock + new Vector3(0, -0.645f, -30f);
        var restockLabel = labelObj.AddComponent<WorldText>();
        restockLabel.FontSize = 0.19f;
        restockLabel.Bold = true;
        restockLabel.Color = new Color(1f, 0.9f, 0.55f);
        restockLabel.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} FREE", Deck.FreeRestocks);

        // Interface.
        var hudCanvas = Ui.Canvas("HudCanvas", 10).Transform;
        var tutorialCanvas = Ui.Canvas("TutorialCanvas", 15).Transform;
        var popupCanvas = Ui.Canvas("PopupCanvas", 20).Transform;
        var frontCanvas = Ui.Canvas("FrontCanvas", 30).Transform;

        var hud = HudMenu.Create(hudCanvas);
        var timeUp = TimeUp.Create(popupCanvas);
        var endPopup = EndGamePopup.Create(popupCanvas);
        var settings = SettingMenu.Create(popupCanvas);
        var help = TutorialMenu.Create(popupCanvas);
        var result = GameCompleteMenu.Create(popupCanvas);
        var loading = LoadingMenu.Create(frontCanvas);
        var start = StartMenu.Create(frontCanvas);

        // Flow, sound and the deck.
        var gameObj = new SceneObject("Game");
        var audio = new SceneObject("AudioManager", gameObj.Transform).AddComponent<AudioManager>();
        var game = new Game();
        var deckObj = new SceneObject("Deck", table.Transform);
        var deck = new Deck
        {
            StockT = stock.Transform,
            DrawT = drawAnchor.Transform,
            TableauTs = tableaus,
            FoundationTs = foundations,
            _cardPref = CardTemplate(),
            _cardCounter = counter,
            _drawCardText = restockLabel,
            _audio = audio,
            _hud = hud,
            _game = game,
        };
        deckObj.AddComponent(deck);
        game._deck = deck;
        game._hud = hud;
        game._timeUp = timeUp;
        game._gameCompleteMenu = result;
        game._endGamePopup = endPopup;
        game._audio = audio;
        game._settingMenu = settings;
        game._tutorialMenu = help;
        gameObj.AddComponent(game);

        var overlay = deck.IsTutorial ? BuildTutorialOverlay(table.Transform, tutorialCanvas, hud, endPopup, deck) : null;
        deck._tutorialOverlay = overlay;
        if (overlay != null) overlay._deck = deck;

        hud.Wire(deck, endPopup, settings);
        timeUp.Wire(audio);
        endPopup.Wire(deck, game, hud, audio, overlay);
        help.Wire(audio);
        settings.Wire(audio, help);
        result.Wire(deck, audio);
        start.Wire(game, loading, help, settings);

        start.Begin();
    }

    private static SceneObject Slot(Transform parent, string name, string tag, Vector3 at, Sprite sprite)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.Position = at with { Z = Layout.SlotZ };
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = -100;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(Layout.CardWidth, Layout.CardHeight);
        return o;
    }

    /// <summary>A card: the root carries the rules and the collider, its first child the sprite, and that
    /// child's own child marks the point a refused card rocks about (the middle of its lower edge).</summary>
    public static Template CardTemplate() => new("Card", parent =>
    {
        var o = new SceneObject("Card", parent);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(Layout.CardWidth, Layout.CardHeight);
        var visual = new SceneObject("Visual", o.Transform);
        var sprite = visual.AddComponent<SpriteRenderer>();
        sprite.Sprite = CardSprites.Back;
        var pivot = new SceneObject("WobblePivot", visual.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, -Layout.CardHeight / 2, 0);
        o.AddComponent<Card>();
        return o;
    });

    private static SolitaireOriginalTutorialGameOverlay BuildTutorialOverlay(Transform table, Transform canvas, HudMenu hud, EndGamePopup popup, Deck deck)
    {
        // The veil over the table; the highlights and the hand live under it, so they show only with it.
        var veil = new SceneObject("TutorialOverlay", table);
        veil.Transform.Position = new Vector3(0, 0, 0.5f);
        var veilSprite = veil.AddComponent<SpriteRenderer>();
        veilSprite.Sprite = UiSprites.Veil;
        veilSprite.Color = new Color(0, 0.03f, 0.02f, 0.62f);

        // Highlights of the two target slots (the ace's foundation and the empty tableau).
        SceneObject Highlight(string name, Vector3 at)
        {
            var o = new SceneObject(name, veil.Transform);
            o.Transform.Position = at with { Z = 0.5f };
            o.Transform.LocalScale = new Vector3(1.12f, 1.1f, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = CardSprites.Highlight;
            r.SortingOrder = -1;
            o.AddComponent<TapGlow>();
            return o;
        }
        var foundationHighlight = Highlight("FoundationPlayableSlot", Layout.Foundation(2));
        var tableauHighlight = Highlight("TableauPlayableSlot", Layout.Tableau(0));

        // The hand over the table lives under a scaled parent; it points with its fingertip.
        var handParent = new SceneObject("HelpIndicatorParent", veil.Transform);
        handParent.Transform.Position = HandParentAnchor;
        handParent.Transform.LocalScale = new Vector3(HandParentScale, HandParentScale, 1);
        var hand = new SceneObject("HelpIndicator", handParent.Transform);
        hand.Transform.LocalScale = new Vector3(HandWorldScale / HandParentScale, HandWorldScale / HandParentScale, 1);
        var handSprite = hand.AddComponent<SpriteRenderer>();
        handSprite.Sprite = UiSprites.Hand;
        handSprite.SortingLayerName = FxLayer;
        handSprite.SortingOrder = 10;

        // The speech bubble, low on the table where the tutorial deal leaves room.
        var bubble = Ui.Image(canvas, "MessageBubble", UiSprites.Bubble, Color.White, new Vector2(0.5f, 0), new Vector2(470, 150), new Vector2(0, 330));
        var text = Ui.Label(bubble.Transform, "MessageText", "", 27, UiSprites.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, bold: true);
        text.RectTransform.Stretch(26, 14, 26, 14);
        bubble.SceneObject.AddComponent<MessageAction>();

        // A hand over the HUD's end button (step 5) and one reaching up to the popup's end button: from
        // above it would cover the popup's text.
        var uiHand = PointingHand(hud.QuitButton.Transform, "HelpIndicatorUI");
        var popupHand = PointingHand(popup.EndButton.Transform, "EndGamePopupIndicator", fromBelow: true);

        var overlay = new SolitaireOriginalTutorialGameOverlay
        {
            messageText = text,
            helpIndicator = hand,
            helpIndicatorUI = uiHand,
            foundationPlayableSlot = foundationHighlight,
            tableauPlayableSlot = tableauHighlight,
            endGamePopupIndicator = popupHand,
            indicatorTransformPos = HandPositions(),
        };
        veil.AddComponent(overlay);
        hand.AddComponent<TapAction>();
        return overlay;
    }

    /// <summary>
    /// Where the hand's fingertip goes in each step, in the hand parent's frame: the ace's foundation, the
    /// empty tableau, the two of diamonds, the queen of spades, the stock (step 5 uses the interface hand).
    /// </summary>
    public static Vector3[] HandPositions()
    {
        Vector3[] tips =
        [
            Layout.Foundation(2) + new Vector3(0, -0.26f, 0),
            Layout.Tableau(0) + new Vector3(0, -0.26f, 0),
            Layout.Tableau(5) + new Vector3(0, -4 * Card.TOFFSET - 0.3f, 0),
            Layout.Tableau(6) + new Vector3(0, -6 * Card.TOFFSET + 0.16f, 0),
            Layout.Stock + new Vector3(-0.12f, -0.08f, 0),
            new(1.3f, -4.2f, 0),
        ];
        return tips.Select(t => new Vector3((t.X - HandParentAnchor.X) / HandParentScale, (t.Y - HandParentAnchor.Y) / HandParentScale, 0)).ToArray();
    }

    // A hand pointing at a button, down from just above it or up from its lower edge; as the button's
    // child it follows any layout.
    private static SceneObject PointingHand(Transform button, string name, bool fromBelow = false)
    {
        var img = Ui.Image(button, name, UiSprites.Hand, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var rt = img.RectTransform;
        if (fromBelow)
            rt.Set(new Vector2(0.62f, 0), new Vector2(72, 96), new Vector2(0, 14), new Vector2(0.42f, 1f));
        else
        {
            rt.Set(new Vector2(0.5f, 1), new Vector2(72, 96), new Vector2(0, 4), new Vector2(0.42f, 1f));
            img.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        }
        img.SceneObject.AddComponent<TapAction>();
        return img.SceneObject;
    }
}

/// <summary>Keeps the whole table in view: a window narrower than 9:16 gets a taller view.</summary>
public sealed class CameraFit : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = SceneObject.GetComponent<Camera>();
        if (cam is null || Screen.Width <= 0) return;
        var size = MathF.Max(Layout.CameraHalfHeight, Layout.TableHalfWidth * Screen.Height / Screen.Width);
        if (MathF.Abs(cam.OrthographicSize - size) > 1e-4f) cam.OrthographicSize = size;
    }
}
