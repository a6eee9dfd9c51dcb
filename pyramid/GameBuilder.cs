/*
 * Builds the whole in-game object tree in code and wires it together. Build makes the root, adds
 * the managers and the table objects, and passes the managers to BuildHud, which creates the
 * labels, buttons and panels and stores them in the managers' fields. Components therefore get
 * their references by assignment here, and a field left out stays at its default. Create wraps all
 * this in a template, so each game gets its own set of objects. The order matters where one step
 * uses what an earlier one made, as with the managers and the HUD.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using static Pyramid.PyramidUi;

namespace Pyramid;

/// <summary>The game as one object template: the table, the pyramid, the stock, the holding slot, the
/// managers and the in-game screens. The menu creates it when the player starts.</summary>
public static class GameBuilder
{
    /// <summary>
    /// The four positions are local to the play area. Stock, stock row and holding slot share the
    /// height -1.95, with the slots 2 units to either side of the row.
    /// </summary>
    public static readonly Vector3 FormationPosition = new(0, 0.35f, 0);
    public static readonly Vector3 StockPosition = new(-2.0f, -1.95f, 0);
    public static readonly Vector3 StockRowPosition = new(0, -1.95f, 0);
    public static readonly Vector3 HoldingPosition = new(2.0f, -1.95f, 0);
    /// <summary>
    /// 180 seconds is the "03:00" that the clock label is created with, so change the two together.
    /// </summary>
    public const float StartingSeconds = 180f;

    /// <summary>
    /// The position gives the names: entry 0 becomes the object "Combo1" with the clip "combo-1". A
    /// sixth entry would need a clip "combo-6". The multipliers here are only display text.
    /// </summary>
    private static readonly (string Text, Color Color)[] ComboLabels =
    [
        ("NICE!", new Color(1f, 1f, 1f)),
        ("GREAT!  x2", new Color(0.6f, 1f, 0.6f)),
        ("SUPER!  x3", new Color(0.5f, 0.85f, 1f)),
        ("AMAZING!  x4", new Color(1f, 0.7f, 0.3f)),
        ("PERFECT!  x5", new Color(1f, 0.45f, 0.45f)),
    ];

    /// <summary>
    /// Each pair adds up to StaticData.SumResult, and the values 1 to 12 occur once each. The king
    /// is absent because its 13 needs no partner.
    /// </summary>
    private static readonly int[][] MatchTables = [[1, 12], [2, 11], [3, 10], [4, 9], [5, 8], [6, 7]];

    public static Template Create() => new("Game", Build);

    /// <summary>
    /// The managers are added before BuildHud runs, since it fills their fields and its button
    /// handlers capture them.
    /// </summary>
    private static SceneObject Build(Transform? parent)
    {
        var game = new SceneObject("Game", parent);
        var managers = new SceneObject("Managers", game.Transform);
        managers.AddComponent<AudioSource>();
        managers.AddComponent<GameAudio>();

        var felt = new SceneObject("Felt", game.Transform);
        // The sorting order of -100 puts the felt below everything else on the table, including
        // the stock tray at -1.
        felt.Transform.Position = new Vector3(0, 0, 5);
        var feltR = felt.AddComponent<SpriteRenderer>();
        feltR.Sprite = CardPainters.Felt;
        feltR.SortingOrder = -100;

        var playArea = new SceneObject("PlayArea", game.Transform);
        // The formation holds the card template for the stock too, as DeckController makes its
        // cards through the formation's MakeCard.
        var cardTemplate = PlayingCard.CreateTemplate();

        var formationObj = new SceneObject("PyramidFormation", playArea.Transform);
        formationObj.Transform.LocalPosition = FormationPosition;
        var vertical = formationObj.AddComponent<VerticalAlignment>();
        var formation = formationObj.AddComponent<PyramidFormation>();
        formation.vertical = vertical;
        formation.card = cardTemplate;
        // The same constant places the Stock object, so the two move together.
        formation.deckPosition = StockPosition;

        BuildStock(playArea.Transform);
        BuildHolding(playArea.Transform);

        var gm = managers.AddComponent<GameManager>();
        // DeckController puts its new cards under this transform, so they share the play area with
        // the pyramid.
        gm.table = playArea.Transform;
        gm.matchParticle = MatchParticle();
        var score = managers.AddComponent<ScoreManager>();
        var time = managers.AddComponent<TimeManager>();
        var undo = managers.AddComponent<UndoController>();
        var gc = managers.AddComponent<GameController>();
        gc.playArea = playArea;
        var music = new SceneObject("Music", game.Transform);
        // GameController and the volume follower share this one audio source; the follower is tied
        // to the music key, which reads 0.5 until something sets it.
        gc.source = music.AddComponent<AudioSource>();
        var follow = music.AddComponent<UserSoundManager>();
        follow.key = Prefs.SaveMusic;
        follow.source = gc.source;
        var tc = managers.AddComponent<TextController>();

        BuildHud(game.Transform, tc, score, time, undo, gc);
        return game;
    }

    /// <summary>
    /// Wires the DeckController completely: its Update uses look without a null check, and a tap
    /// uses both rows, so these have to be set before play begins.
    /// </summary>
    private static void BuildStock(Transform playArea)
    {
        var tray = new SceneObject("StockTray", playArea);
        tray.Transform.LocalPosition = StockRowPosition + new Vector3(-0.55f, 0, 0.5f);
        var trayR = tray.AddComponent<SpriteRenderer>();
        trayR.Sprite = UiArt.Tray;
        trayR.SortingOrder = -1;

        // The Stock layer isn't part of Layers.PointerMask, so a ray cast with that mask passes
        // the stock by.
        var stock = new SceneObject("Stock", playArea) { Layer = Layers.Stock };
        stock.Transform.LocalPosition = StockPosition;
        var look = stock.AddComponent<SpriteRenderer>();
        look.Sprite = CardPainters.StockNormal;
        var col = stock.AddComponent<Engine.Physics.BoxCollider2D>();
        col.Size = new Vector2(0.74f, 1.02f);
        var deck = stock.AddComponent<DeckController>();
        deck.look = look;
        var count = new SceneObject("Count", stock.Transform);
        count.Transform.LocalPosition = new Vector3(0, -0.66f, 0);
        var label = count.AddComponent<WorldText>();
        label.FontSize = 0.24f;
        label.Bold = true;
        label.Color = UiArt.Cream;
        label.Outline = 0.02f;
        label.SortingOrder = 5;
        // The label gets no text here because DeckController.Update writes it.
        deck.countLabel = label;

        var row = new SceneObject("StockRow", playArea);
        row.Transform.LocalPosition = StockRowPosition;
        deck.horizontalAlignment = StockRow(row, holding: true);
        // The wait row has the same position and spacing as the stock row, so cards that a draw
        // hands over have their slots in the same place.
        var wait = new SceneObject("WaitRow", playArea);
        wait.Transform.LocalPosition = StockRowPosition;
        deck.waitHorizontalAlignment = StockRow(wait, holding: false);
    }

    /// <summary>
    /// Gives both rows one layout and lets the flag set their roles: the stock row gets the
    /// availability check and holdingCards, the wait row gets holdingCards1 instead.
    /// </summary>
    private static HorizontalAlignment StockRow(SceneObject obj, bool holding)
    {
        var row = obj.AddComponent<HorizontalAlignment>();
        // Matches the three cards that DeckController shows at a time; its draw and top-up counts
        // assume this number.
        row.constraintCount = 3;
        row.spacing = new Vector2(0.4f, 0);
        row.offset = new Vector2(-0.35f, 0);
        row.removeIndex = true;
        row.checkIsAvalibleInHoriontalMode = holding;
        row.holdingCards = holding;
        row.holdingCards1 = !holding;
        row.updateSortingOrder = true;
        return row;
    }

    private static void BuildHolding(Transform playArea)
    {
        // The Holder layer is in Layers.PointerMask, so the pointer ray can hit this slot through
        // the collider added below.
        var obj = new SceneObject("HoldingCard", playArea) { Layer = Layers.Holder };
        obj.Transform.LocalPosition = HoldingPosition;
        obj.AddComponent<SpriteRenderer>().Sprite = CardPainters.HolderSlot;
        var col = obj.AddComponent<Engine.Physics.BoxCollider2D>();
        col.Size = PlayingCard.ColliderSize;
        var place = new SceneObject("Place", obj.Transform);
        var glow = place.AddComponent<SpriteRenderer>();
        glow.Sprite = CardPainters.Highlight;
        glow.SortingOrder = 30;
        // The highlight starts switched off and is handed to HoldingCard as its place.
        place.SetActive(false);
        var rowObj = new SceneObject("HoldingRow", obj.Transform);
        var row = rowObj.AddComponent<HorizontalAlignment>();
        // One column without spacing, as the slot is laid out for a single card.
        row.constraintCount = 1;
        row.spacing = Vector2.Zero;
        row.removeIndex = true;
        var holding = obj.AddComponent<HoldingCard>();
        holding.row = row;
        holding.place = place;
        holding.collider = col;
    }

    /// <summary>
    /// Returned as a template so that GameManager can create the effect when needed. The end colour
    /// has alpha 0, so the sparks fade out, and the sorting order 95 lies above the 81 that cards
    /// get in a redraw.
    /// </summary>
    private static Template MatchParticle() => new("MatchParticle", parent =>
    {
        var o = new SceneObject("MatchParticle", parent);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Sprite = CardPainters.Spark;
        fx.Bursts.Add((0, 28));
        fx.Duration = 0.3f;
        fx.Lifetime = new Vector2(0.35f, 0.75f);
        fx.Speed = new Vector2(1.2f, 3.2f);
        fx.Size = new Vector2(0.08f, 0.2f);
        fx.StartColor = new Color(1f, 0.92f, 0.6f, 1f);
        fx.EndColor = new Color(1f, 0.6f, 0.2f, 0f);
        fx.EndSizeFactor = 0.3f;
        fx.Gravity = new Vector3(0, -2f, 0);
        fx.SortingOrder = 95;
        return o;
    });

    private static void BuildHud(Transform game, TextController tc, ScoreManager score, TimeManager time, UndoController undo, GameController gc)
    {
        var canvas = Ui.Canvas("GameCanvas", 10, game);
        var root = canvas.Transform;
        tc.canvas = canvas;
        // What hangs under this node is hidden or shown together through tc.hud. The time
        // warnings, the position markers and both panels are attached to the root instead, so they
        // don't depend on it.
        var hud = Ui.Node(root, "HUD", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        hud.Stretch();
        hud.SceneObject.AddComponent<CanvasGroup>();
        tc.hud = hud.SceneObject;
        var h = hud.Transform;

        // Offsets run from the anchor to the element's centre: a bar 118 high at -59 from the top
        // touches the upper edge.
        Ui.Image(h, "TopBar", UiArt.Bar, Color.White, new(0.5f, 1), new(540, 118), new(0, -59));
        Ui.Label(h, "ScoreCaption", "SCORE", 20, UiArt.Gold, new(0, 1), new(180, 28), new(100, -28), bold: true);
        var scoreText = Ui.Label(h, "Score", "0", 42, UiArt.Cream, new(0, 1), new(200, 54), new(100, -72), bold: true);
        AnnouncerLabel.Bind(scoreText.SceneObject);
        tc.scoreText = scoreText;

        // The two captions occupy the same place, so only one may be active at a time. The study
        // caption starts visible, and TimeManager receives both.
        var studyCaption = Ui.Label(h, "StudyCaption", "STUDY TIME", 20, UiArt.Gold, new(0.5f, 1), new(200, 28), new(0, -28), bold: true);
        var timeCaption = Ui.Label(h, "TimeCaption", "TIME", 20, UiArt.Gold, new(0.5f, 1), new(200, 28), new(0, -28), bold: true);
        timeCaption.SceneObject.SetActive(false);
        var timeText = Ui.Label(h, "Clock", "03:00", 44, UiArt.Cream, new(0.5f, 1), new(200, 54), new(0, -72), bold: true);
        AnnouncerLabel.Bind(timeText.SceneObject);
        time.currentTime = StartingSeconds;
        time.StartTime = StartingSeconds;
        time.timeText = timeText;
        time.text = timeCaption.SceneObject;
        time.waitingCaption = studyCaption.SceneObject;
        // GameController and TimeManager hold the same clock label, so a change to it shows in
        // both.
        gc.timeText = timeText;

        Ui.IconButton(h, "Settings", UiArt.GearIcon, new(1, 1), 72, new(-56, -59), () => tc.ShowSettings(true));

        var undoButton = Ui.IconButton(h, "Undo", UiArt.UndoIcon, new(0, 0), 92, new(70, 78), () => undo.InvokeUndo());
        // Undo starts disabled because there is no move to take back yet; UndoController receives
        // the button below.
        undoButton.Interactable = false;
        undo.button = undoButton;
        Ui.Label(h, "UndoCaption", "UNDO", 18, UiArt.Cream, new(0, 0), new(120, 26), new(70, 18), bold: true);

        // The hint chips: a dragged card lights up the pair it needs.
        var chips = Ui.Node(h, "MatchTables", new(0.5f, 0), new(520, 44), new(0, 432));
        for (var i = 0; i < MatchTables.Length; i++)
        {
            // Centres the six chips: 2.5 is half of 6 - 1, giving x from -210 to 210 in steps of
            // 84. With chips 78 wide the gap is 6. Another number of pairs needs another centre
            // value.
            var x = (i - 2.5f) * 84;
            var chip = Ui.Image(chips.Transform, "MatchTable", UiArt.Pill, Color.White, new(0.5f, 0.5f), new(78, 40), new(x, 0));
            var glow = Ui.Image(chip.Transform, "Glow", UiArt.PillGlow, Color.White, new(0.5f, 0.5f), new(78, 40), Vector2.Zero);
            var pair = MatchTables[i];
            var caption = Ui.Label(chip.Transform, "Text", CardPainters.RankText(pair[0]) + " + " + CardPainters.RankText(pair[1]), 20, UiArt.Cream, new(0.5f, 0.5f), new(78, 40), Vector2.Zero, bold: true);
            var table = chip.SceneObject.AddComponent<MatchTable>();
            // ToList makes a copy, so each chip has its own list and the shared static table isn't
            // exposed to changes.
            table.toCheck = pair.ToList();
            table.image = glow;
            table.label = caption;
            table.labelColor = UiArt.Cream;
        }

        // The combo announcer.
        var combos = Ui.Node(h, "Combos", new(0.5f, 0), new(520, 80), new(0, 150));
        // One entry per label, in the same order, so an index into the settings picks the text and
        // the clip together.
        var settings = new ScoreSettings[ComboLabels.Length];
        for (var i = 0; i < ComboLabels.Length; i++)
        {
            var (text, color) = ComboLabels[i];
            // The labels lie on top of each other and start inactive. The font grows by 3 per
            // step, from 46 for the first to 58 for the fifth.
            var label = Ui.Label(combos.Transform, "Combo" + (i + 1), text, 46 + i * 3, color, new(0.5f, 0.5f), new(520, 80), Vector2.Zero, bold: true, outline: 3);
            AnnouncerLabel.Bind(label.SceneObject);
            label.SceneObject.AddComponent<ComboHide>();
            label.SceneObject.SetActive(false);
            settings[i] = new ScoreSettings { text = label.SceneObject, clip = Clips.Get("combo-" + (i + 1)) };
        }
        score.scoreSettings = settings;

        var study = Ui.Label(h, "StudyLabel", "", 24, UiArt.Cream, new(0.5f, 0), new(400, 80), new(30, 150), outline: 2);
        var studyAnim = AnnouncerLabel.Bind(study.SceneObject);
        study.SceneObject.SetActive(false);
        time.studyTimeAnimator = studyAnim;
        time.studyText = study;
        // TextController and TimeManager both refer to this one label, the first as an object and
        // the second as text and animator.
        tc.learnText = study.SceneObject;

        // The time warnings sit in the free band between the hint chips and the stock, not over the
        // bottom row the player is reaching for in the last seconds.
        var remains = Ui.Label(root, "Remains", "", 42, new Color(1f, 0.55f, 0.35f), new(0.5f, 0.5f), new(520, 60), new(0, -102), bold: true, outline: 3);
        AnnouncerLabel.Bind(remains.SceneObject);
        remains.SceneObject.SetActive(false);
        tc.remainsText = remains;
        var timeOut = Ui.Label(root, "TimeOut", "", 74, UiArt.Gold, new(0.5f, 0.5f), new(540, 110), new(0, 150), bold: true, outline: 4);
        AnnouncerLabel.Bind(timeOut.SceneObject);
        timeOut.SceneObject.SetActive(false);
        tc.timeOutText = timeOut;
        // TimeManager gets the objects of the two warnings and TextController their text
        // components, so both must point to the same labels.
        time.timeOut = timeOut.SceneObject;
        time.remains = remains.SceneObject;

        // These two nodes have no image or text; they only mark positions for the managers.
        tc.recorevyTime = Ui.Node(root, "RecoveryTime", new(0.5f, 0.5f), new(10, 10), new(0, -60));
        score.givePosition = Ui.Node(root, "GivePosition", new(0.5f, 0.5f), new(10, 10), Vector2.Zero);
        // Each call creates a new label on the canvas and gives it to the caller; nothing here
        // keeps or removes it.
        tc.floatingTemplate = () =>
        {
            var t = Ui.Label(canvas.Transform, "FloatingText", "", 38, UiArt.Gold, new(0, 0), new(220, 56), Vector2.Zero, bold: true, outline: 3);
            return t.SceneObject;
        };

        BuildSettingsPanel(root, tc, gc);
        BuildResultPanel(root, tc, gc);
    }

    private static void BuildSettingsPanel(Transform root, TextController tc, GameController gc)
    {
        var panel = Ui.Node(root, "SettingsPanel", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        // The dimming layer covers the screen and takes raycasts, so taps beside the box don't
        // reach the buttons behind it.
        Ui.Fill(panel.Transform, "Dim", new Color(0, 0, 0, 0.6f), raycast: true);
        var box = Ui.Image(panel.Transform, "Box", UiArt.Panel, Color.White, new(0.5f, 0.5f), new(440, 480), Vector2.Zero, raycast: true);
        var b = box.Transform;
        Ui.Label(b, "Title", "SETTINGS", 40, UiArt.Gold, new(0.5f, 1), new(400, 60), new(0, -50), bold: true);
        var manager = box.SceneObject.AddComponent<UserSoundManager>();
        Ui.Label(b, "MusicLabel", "Music", 24, UiArt.Cream, new(0.5f, 1), new(340, 30), new(0, -112), align: TextAnchor.MiddleLeft);
        // The list gets music first and effects second. This manager is given no key, unlike the
        // one on the music object, so keep the order. Both sliders start at 0.5, the value Prefs
        // returns for a missing key.
        manager.slider.Add(Ui.Slider(b, "MusicSlider", 0.5f, new(0.5f, 1), new(340, 30), new(0, -150), null));
        Ui.Label(b, "FxLabel", "Effects", 24, UiArt.Cream, new(0.5f, 1), new(340, 30), new(0, -200), align: TextAnchor.MiddleLeft);
        manager.slider.Add(Ui.Slider(b, "FxSlider", 0.5f, new(0.5f, 1), new(340, 30), new(0, -238), null));
        // Depends on GameAudio having been added earlier in Build; without an instance the test
        // source stays null.
        manager.test = GameAudio.Instance?.source;
        manager.testClip = Clips.Get("slider-test");
        Ui.Button(b, "Resume", "RESUME", new(0.5f, 0), new(300, 76), new(0, 162), () => tc.ShowSettings(false), sprite: UiArt.GoldButton);
        Ui.Button(b, "Quit", "END GAME", new(0.5f, 0), new(300, 70), new(0, 70), () =>
        {
            // The settings close first, so EndGame runs with the panel already out of the way.
            tc.ShowSettings(false);
            gc.EndGame();
        }, sprite: UiArt.GreenButton, fontSize: 28, ink: Color.White);
        panel.SceneObject.SetActive(false);
        tc.settingsPanel = panel.SceneObject;
    }

    private static void BuildResultPanel(Transform root, TextController tc, GameController gc)
    {
        var panel = Ui.Node(root, "ResultPanel", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.Stretch();
        Ui.Fill(panel.Transform, "Dim", new Color(0, 0, 0, 0.55f), raycast: true);
        var box = Ui.Image(panel.Transform, "Box", UiArt.Panel, Color.White, new(0.5f, 0.5f), new(480, 700), Vector2.Zero, raycast: true);
        AnnouncerLabel.Bind(box.SceneObject);
        var b = box.Transform;
        tc.resultTitle = Ui.Label(b, "Title", "RESULT", 42, UiArt.Gold, new(0.5f, 1), new(460, 64), new(0, -56), bold: true);
        Ui.Image(b, "Emblem", UiArt.Emblem, Color.White, new(0.5f, 1), new(150, 108), new(0, -150));
        // Lays out one line of the result at height y below the box's top edge: caption to the
        // left, value to the right. The marker is null unless asked for, and otherwise starts
        // hidden. The caption also names the objects, so it should differ from row to row.
        Text Row(string caption, float y, float size, out SceneObject? marker, bool withMarker)
        {
            Ui.Label(b, caption + "Caption", caption, 24, UiArt.Cream, new(0.5f, 1), new(300, 40), new(-60, y), align: TextAnchor.MiddleLeft);
            var value = Ui.Label(b, caption + "Value", "0", size, Color.White, new(0.5f, 1), new(200, 44), new(110, y), bold: true, align: TextAnchor.MiddleRight);
            marker = null;
            if (withMarker)
            {
                var m = Ui.Image(b, caption + "New", UiArt.PillGlow, Color.White, new(0.5f, 1), new(64, 28), new(-20, y));
                Ui.Label(m.Transform, "Text", "NEW!", 16, new Color(0.4f, 0.15f, 0), new(0.5f, 0.5f), new(64, 28), Vector2.Zero, bold: true).ShadowOffset = Vector2.Zero;
                m.SceneObject.SetActive(false);
                marker = m.SceneObject;
            }
            return value;
        }
        tc.resultScore = Row("Score", -240, 30, out _, false);
        tc.resultBonus = Row("Time bonus", -292, 30, out _, false);
        Ui.Image(b, "Line", UiKit.White, UiArt.Gold.WithAlpha(0.5f), new(0.5f, 1), new(400, 2), new(0, -322));
        tc.resultFinal = Row("Final score", -356, 40, out _, false);
        tc.resultFinal.Color = UiArt.Gold;
        tc.resultDaily = Row("Today's best", -414, 28, out var daily, true);
        tc.resultHigh = Row("Best ever", -464, 28, out var high, true);
        // The "NEW!" markers go to GameController while the values beside them go to
        // TextController, so a change to these two rows concerns both classes.
        gc.newDayleScore = daily;
        gc.newHighScore = high;
        tc.resultTime = Ui.Label(b, "TimeLeft", "", 22, UiArt.Cream.WithAlpha(0.8f), new(0.5f, 1), new(400, 32), new(0, -512));
        // Created before the button, whose handler is this component's Continue method.
        var cont = panel.SceneObject.AddComponent<ContinueController>();
        Ui.Button(b, "Continue", "CONTINUE", new(0.5f, 0), new(320, 80), new(0, 70), cont.Continue, sprite: UiArt.GoldButton, fontSize: 34);
        // Hidden once everything is wired; TextController gets the panel object to show it later.
        panel.SceneObject.SetActive(false);
        tc.resultPanel = panel.SceneObject;
    }
}

