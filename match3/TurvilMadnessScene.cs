/*
 * Assembles the whole match-3 scene in code. Build creates the camera, backdrop and audio, then
 * adds one GameBoard and passes it through a chain of builders that create objects and store them
 * in the board's fields. Things needed many times, such as tiles and crops, are stored as
 * templates whose functions create an object under a given parent. Things needed now and then are
 * built once and left inactive until play calls for them. Pop-up words sit in a hidden holder with
 * the text on a child, so position and visibility are kept apart from what is animated.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace turvil;

/// <summary>Builds the match-3 scene: the field, the framed board with its plant templates, the farmer
/// and his laser, the effects, the panic display, the HUD, the help pop-up, the result screen, the
/// loading screen and the start screen.</summary>
public static partial class TurvilMadnessScene
{
    public const string Name = "TurvilMadnessScene";
    public const int BuildIndex = 4;
    /// <summary>
    /// Half the view's height in world units, so the camera sees 9.6 units from bottom to top.
    /// </summary>
    public const float CameraHalfHeight = 4.8f;
    /// <summary>
    /// Kinds run from 0 to KindCount - 1 and index Painters.KindColors, so a higher count needs
    /// more colours and crop pictures.
    /// </summary>
    public const int KindCount = 6;

    // Draw orders of the world.
    private const int BackdropOrder = -100, FrameOrder = -20, TileOrder = -10, GemOrder = 0, ShieldOrder = 3, FxOrder = 10,
        FarmerOrder = 20, LaserOrder = 25, TextOrder = 30;

    /// <summary>
    /// The entry used by the scene list; it builds with the six standard crops.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, DefaultKinds());

    /// <summary>The six crops, codes "0" to "5".</summary>
    public static GemKind[] DefaultKinds() =>
        Enumerable.Range(0, KindCount).Select(k => new GemKind(k.ToString(System.Globalization.CultureInfo.InvariantCulture), Painters.KindColors[k], GemTemplate(k))).ToArray();

    /// <summary>Builds the scene with given plant kinds (the board refuses kinds that cannot fill it).</summary>
    public static void Build(Scene scene, GemKind[] kinds)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The camera stands at Z -10 and the backdrop at Z 10 with the same X and Y, so the field
        // is centred in view with the board between them.
        camObj.Transform.Position = new Vector3(GameBoard.CameraX, GameBoard.CameraY, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = CameraHalfHeight;
        cam.BackgroundColor = new Color(0.35f, 0.6f, 0.25f);
        // Plants move all the time here: run at the display's rate with the engine's frame pacing.
        camObj.AddComponent<FPSSetup>();

        var backdrop = new SceneObject("Field");
        backdrop.Transform.Position = new Vector3(GameBoard.CameraX, GameBoard.CameraY, 10);
        Sprite(backdrop, Painters.Backdrop, BackdropOrder);

        // Comes before the board and the screens because their builders read AudioManager.Clip and
        // AudioManager._i while they run.
        new SceneObject("AudioManager").AddComponent<AudioManager>();

        var boardObj = new SceneObject("GameBoard");
        var board = boardObj.AddComponent<GameBoard>();
        // The component is already on its object while its fields are still empty; the calls below
        // fill them, so all of them have to finish before the board starts play.
        board._gemPrefs = kinds;
        BuildBoard(board);
        BuildEffects(board);
        BuildFarmer(board);
        BuildPanicDisplay(board);
        BuildScreens(board);
    }

    /// <summary>
    /// Adds a renderer with its picture and draw order. Later drawing is decided by the order
    /// constants above, not by the sequence in which objects are created.
    /// </summary>
    internal static SpriteRenderer Sprite(SceneObject o, Sprite sprite, int order)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    private static SceneObject Child(Transform parent, string name, Vector3? local = null)
    {
        var o = new SceneObject(name, parent);
        // Without a position the child sits on its parent's origin.
        o.Transform.LocalPosition = local ?? Vector3.Zero;
        return o;
    }

    private static void BuildBoard(GameBoard board)
    {
        var t = board.Transform;
        var tiles = Child(t, "Tiles");
        // Centred on column 4, the middle of columns 0 to 8, and raised by four tile steps, so the
        // frame follows a change of BOARD_TILE_SPACER.
        var frame = Child(tiles.Transform, "Frame", new Vector3(4f, 1.38f + 4 * GameBoard.BOARD_TILE_SPACER, 1));
        Sprite(frame, Painters.Frame, FrameOrder);
        frame.SetActive(false);
        board._tilesRoot = tiles.Transform;
        // The function runs when the template is used, not here; each use gives a new tile with
        // its own SoilTile.
        board._tiles = [new Template("Tile", parent =>
        {
            var o = new SceneObject("Tile", parent);
            Sprite(o, Painters.Tile, TileOrder);
            o.AddComponent<SoilTile>();
            return o;
        })];
        board._turvilsRoot = Child(t, "Turvils").Transform;
        var selection = Child(t, "Selection");
        // Order 2 puts the marker over the plant (0) and its selected picture (1) but under the
        // shield (3).
        Sprite(selection, Painters.Selection, GemOrder + 2);
        selection.SetActive(false);
        board._selectedGo = selection;
        var move = Child(t, "card-pick");
        board._movementAS = move.AddComponent<AudioSource>();
        board._movementAS.Clip = AudioManager.Clip("card-pick");
        // Null when no AudioManager instance exists; the source then has no group.
        board._movementAS.OutputGroup = AudioManager._i?.EffectsGroup;
    }

    /// <summary>The template of one crop kind: the picture, its selected picture, the shield, the effects.</summary>
    public static Template GemTemplate(int kind) => new("Gem" + kind, parent =>
    {
        var o = new SceneObject("Gem" + kind, parent);
        var gem = o.AddComponent<Gem>();
        // The picture has its own child, with the shield beside it and not below it, so moving or
        // scaling the model leaves the shield alone.
        var model = Child(o.Transform, "Model");
        gem._modelRenderer = Sprite(model, Painters.Crop(kind, 0, false), GemOrder);
        // Below the model, so it follows the model's motion; one order higher, so it covers the
        // plain picture when switched on.
        var selected = Child(model.Transform, "Selected");
        gem._modelSelectedRenderer = Sprite(selected, Painters.Crop(kind, 0, true), GemOrder + 1);
        selected.SetActive(false);
        var shield = Child(o.Transform, "Shield");
        Sprite(shield, Painters.Shield, ShieldOrder);
        shield.SetActive(false);
        gem._protectedNet = shield;
        // Written in the same form as the code DefaultKinds gives the GemKind, so the two agree:
        // kind 3 is "3" in both.
        gem._code = kind.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gem._color = Painters.KindColors[kind];
        // The index is the growth level, 0 to 5. The selected pictures below must keep the same
        // length and order, so that one level picks the matching pair.
        gem._sprites = Enumerable.Range(0, 6).Select(l => Painters.Crop(kind, l, false)).ToArray();
        gem._selectedSprites = Enumerable.Range(0, 6).Select(l => Painters.Crop(kind, l, true)).ToArray();
        gem._smokePuffFx = Effects.Smoke;
        gem._growFx = Effects.Grow;
        gem._blastFx = Effects.Blast;
        gem._smallFireFx = Effects.SmallFire;
        gem._maxLevelFx = Effects.MaxLevel;
        gem._bulletFx = Effects.Bullet;
        return o;
    });

    private static void BuildEffects(GameBoard board)
    {
        var t = board.Transform;
        board._smokePuffFx = Effects.Smoke;
        board._trailFx = Effects.Trail;
        board._scoreFx = Effects.Score;
        board._explosionCounterFx = Effects.ExplosionCounter;
        board._tileIndicationFx = Effects.TileFlash;
        board._replaceGem = Effects.Replace;

        // The board keeps the holder's Transform for the two words, while the reshuffle and
        // game-over texts are kept as objects.
        board._comboTextFx = ComboWordLabel(t, new Vector3(4f, 6.55f, 0)).Transform;
        board._chainReactionFx = ChainReactionLabel(t, new Vector3(4f, 3.3f, 0)).Transform;
        var reshuffle = WorldLabel(t, "Reshuffle", new Vector3(4f, 3.3f, 0), 0.42f, Painters.Cream, "No more moves!\nShuffling...");
        board._reshuffleTextFx = reshuffle;
        var lc = Child(t, "ReshuffleSparkles", new Vector3(4f, 3.3f, 0));
        var p = lc.AddComponent<ParticleEffect>();
        Effects.Sparkles(p, Painters.Gold, 2.2f);
        p.Loop = true;
        // Runs as a steady stream of 60 with no end of its own. As PlayOnAwake is off, switching
        // the object on does not start it: it has to be played and stopped explicitly.
        p.EmissionRate = 60;
        p.PlayOnAwake = false;
        lc.SetActive(false);
        // Despite the field's name, the effect held here is the sparkle of the reshuffle, placed
        // at the same point as its text.
        board._levelCompleteFx = p;

        var over = WorldLabel(t, "GameOverFx", new Vector3(4f, 3.6f, 0), 0.8f, Painters.Gold, "HARVEST\nTIME!");
        board.gameOverFx = over;
    }

    /// <summary>The combo word's holder (hidden) and its "Text" child: the word over its eight outline copies.</summary>
    private static SceneObject ComboWordLabel(Transform parent, Vector3 at)
    {
        var holder = Child(parent, "ComboText", at);
        AddComboWord(Child(holder.Transform, "Text"));
        holder.SetActive(false);
        return holder;
    }

    /// <summary>"CHAIN REACTION!" in orange, its letters 0.5 world units high: a holder (hidden) whose first
    /// child is the part the call's animation squeezes and stretches. It pops in at two and a half times its
    /// size, so it is a picture word as the combo word is (<see cref="ComboWord"/>).</summary>
    private static SceneObject ChainReactionLabel(Transform parent, Vector3 at)
    {
        var holder = Child(parent, "ChainReaction", at);
        // Three levels: the holder gives the place, "Text" is free for the animation to scale, and
        // "Word" carries the fixed size correction. With the last two merged, an animation ending
        // at scale 1 would wipe out the correction.
        var sized = Child(Child(holder.Transform, "Text").Transform, "Word");
        // The picture's letters are ComboWordSize pixels high, at PPU pixels a world unit.
        var scale = ChainReactionSize * Painters.PPU / Painters.ComboWordSize;
        // Unscaled letters are ComboWordSize / PPU units high; multiplied by this scale they come
        // to ChainReactionSize, 0.5, whatever the two Painters values are.
        sized.Transform.LocalScale = new Vector3(scale, scale, 1);
        var word = AddComboWord(sized);
        word.Ink = new Color(1f, 0.55f, 0.25f);
        word.Show(ChainReactionText);
        // The word itself stays opaque, because the holder's active state is what hides it.
        word.Alpha = 1;
        holder.SetActive(false);
        return holder;
    }

    public const string ChainReactionText = "CHAIN REACTION!";
    private const float ChainReactionSize = 0.5f;

    /// <summary>A picture word on <paramref name="label"/>: the word over its eight outline copies.</summary>
    private static ComboWord AddComboWord(SceneObject label)
    {
        var combo = label.AddComponent<ComboWord>();
        combo.word = label.AddComponent<SpriteRenderer>();
        combo.word.SortingOrder = TextOrder + 1;
        // The outline is given in pixels; dividing by PPU turns it into the world units in which
        // the copies are shifted.
        var width = Painters.ComboWordOutline / Painters.PPU;
        foreach (var d in OutlinedWords.Directions)
        {
            // Each copy is moved by the outline width in one direction and drawn one order below
            // the word, so just its edges show around the letters. ComboWord keeps the copies in
            // its list to change them along with the word.
            var copy = Child(label.Transform, "Outline", new Vector3(d * width, 0)).AddComponent<SpriteRenderer>();
            copy.SortingOrder = TextOrder;
            combo.outline.Add(copy);
        }
        return combo;
    }

    /// <summary>A world text on its own object (first child of a holder), hidden until shown.</summary>
    private static SceneObject WorldLabel(Transform parent, string name, Vector3 at, float size, Color color, string text = "")
    {
        // The hidden holder is what callers get; the WorldText is on its child, so code that
        // changes the text has to look one level down.
        var holder = Child(parent, name, at);
        var label = Child(holder.Transform, "Text");
        var w = label.AddComponent<WorldText>();
        w.Text = text;
        w.FontSize = size;
        w.Color = color;
        w.Bold = true;
        // A tenth of the letter size, so the outline keeps its proportion: size 0.42 gets 0.042.
        w.Outline = size * 0.1f;
        w.SortingOrder = TextOrder;
        holder.SetActive(false);
        return holder;
    }

    private static void BuildFarmer(GameBoard board)
    {
        var farmer = new SceneObject("Farmer");
        // Starts at column 4, the middle. He is a root object and not a child of the board, so
        // this is a world position.
        farmer.Transform.Position = GameBoard.FarmerPosition(4);
        var animator = farmer.AddComponent<Animator>();
        var body = Child(farmer.Transform, "Body");
        var character = new FarmerCharacter
        {
            _body = Sprite(body, Painters.Farmer(Painters.FarmerPose.Stand), FarmerOrder),
            _stand = Painters.Farmer(Painters.FarmerPose.Stand),
            _walkA = Painters.Farmer(Painters.FarmerPose.WalkA),
            _walkB = Painters.Farmer(Painters.FarmerPose.WalkB),
            _attack = Painters.Farmer(Painters.FarmerPose.Attack),
            _hit = Painters.Farmer(Painters.FarmerPose.Hit),
            _lying = Painters.Farmer(Painters.FarmerPose.Lying),
        };
        // A child of the body, so hiding the body hides the mark too, and it moves with him.
        var sleep = Child(body.Transform, "Sleep", new Vector3(-0.2f, 0.75f, 0));
        Sprite(sleep, Painters.Sleep, FarmerOrder + 1);
        sleep.SetActive(false);
        character._sleepMark = sleep;
        // Added once its poses and the sleep mark are set, so no field is empty when it starts.
        farmer.AddComponent(character);
        // The body is the farmer's last child: it appears with his entrance.
        body.SetActive(false);
        board._farmer = farmer;
        board._farmerAnimator = animator;
        board._laserFx = Laser("FarmerLaser", new Color(0.35f, 1f, 0.9f), 0.07f);
    }

    /// <summary>
    /// Builds a beam from a thin bright line, a wider faint one behind it and a soft glow on top,
    /// at orders 25, 24 and 26. Everything follows from the width: 0.07 gives a main line narrowing
    /// from 0.07 to 0.056 and a halo from 0.182 to 0.14. The farmer and the panic display each have
    /// their own beam, returned inactive and without pivots.
    /// </summary>
    internal static LaserFx Laser(string name, Color color, float width)
    {
        var o = new SceneObject(name);
        var laser = o.AddComponent<LaserFx>();
        var main = Child(o.Transform, "Main").AddComponent<LineRenderer>();
        main.StartWidth = width;
        main.EndWidth = width * 0.8f;
        main.StartColor = Color.White;
        main.EndColor = color;
        main.SortingOrder = LaserOrder;
        var sub = Child(o.Transform, "Sub").AddComponent<LineRenderer>();
        sub.StartWidth = width * 2.6f;
        sub.EndWidth = width * 2f;
        sub.StartColor = color.WithAlpha(0.35f);
        sub.EndColor = color.WithAlpha(0.25f);
        sub.SortingOrder = LaserOrder - 1;
        var glow = Child(o.Transform, "Glow");
        var g = Sprite(glow, Painters.Soft, LaserOrder + 1);
        g.Color = color.WithAlpha(0.9f);
        glow.Transform.LocalScale = new Vector3(2.2f, 1.2f, 1);
        laser._main = main;
        laser._sub = sub;
        laser._glow = g;
        o.SetActive(false);
        return laser;
    }

    private static void BuildPanicDisplay(GameBoard board)
    {
        var root = new SceneObject("PanicTime");
        // Created loose and added to the root at the end, because PanicTime.Start reads the scale
        // of _fill.
        var display = new PanicTime();
        var meter = Child(root.Transform, "RipeMeter", new Vector3(4f, 6.72f, 0));
        Sprite(meter, Painters.MeterFrame, TextOrder - 2);
        var fill = Child(meter.Transform, "Fill", new Vector3(-1.0f, 0, 0));
        // The bar is drawn over the meter's frame and under the label, at orders 29, 28 and 30.
        // SetBar scales this object alone, so frame and label keep their size.
        display._fill = Sprite(fill, Painters.MeterBar, TextOrder - 1);
        var ripeLabel = WorldLabel(meter.Transform, "Label", new Vector3(0, 0.33f, 0), 0.2f, Painters.Cream, "RIPE CHAIN");
        // WorldLabel returns hidden holders. This one is switched on so that the meter's own state
        // decides whether it shows; the badge captions below do the same.
        ripeLabel.SetActive(true);
        meter.SetActive(false);
        display._fillRoot = meter;

        var ripe = Child(root.Transform, "PanicBadge", new Vector3(5.9f, 6.3f, 0));
        Sprite(ripe, Painters.Badge("panic", new Color(0.9f, 0.2f, 0.15f)), TextOrder - 2);
        var ripeText = WorldLabel(ripe.Transform, "Text", new Vector3(0, 0.02f, 0), 0.24f, Color.White, "PANIC!");
        ripeText.SetActive(true);
        ripe.SetActive(false);
        display._ripeIndicator = ripe;

        // Where the panic badge was: the two never show together.
        var down = Child(root.Transform, "FarmerDown", new Vector3(5.6f, 6.3f, 0));
        Sprite(down, Painters.Badge("down", new Color(0.2f, 0.5f, 0.85f), 200), TextOrder - 2);
        var downLabel = WorldLabel(down.Transform, "Caption", new Vector3(-0.16f, 0.02f, 0), 0.2f, Color.White, "FARMER OUT");
        downLabel.SetActive(true);
        // The "2" is a filler: onPanicChange writes the real count whenever it shows the counter.
        var count = WorldLabel(down.Transform, "Count", new Vector3(0.74f, 0.02f, 0), 0.28f, Painters.Gold, "2");
        count.SetActive(true);
        // The text is on the holder's child, which WorldLabel has just made, so the search cannot
        // come back empty.
        display._timePanicText = count.GetComponentInChildren<WorldText>()!;
        down.SetActive(false);
        display._panicTimeObject = down;

        // The figure is typed in and has to match PanicTime.BonusScore, the amount really added to
        // the score.
        var bonus = WorldLabel(root.Transform, "BonusScore", new Vector3(4f, 4.2f, 0), 0.55f, Painters.Gold, "+100000\nBONUS!");
        // Put on the holder, which WorldLabel left hidden: Play switches it on and scales it, and
        // the text follows as its child.
        display._bonusScore = bonus.AddComponent<BonusScore>();
        var fx = Child(root.Transform, "PanicScoreFx", new Vector3(4f, 4.2f, 0));
        var sparks = fx.AddComponent<ParticleEffect>();
        Effects.Sparkles(sparks, Painters.Gold, 3f);
        // One burst of 60 at time 0. PlayOnAwake is left as it is, unlike for the reshuffle
        // sparkles, because PanicTime starts this effect just by switching the object off and on.
        sparks.Bursts.Add((0, 60));
        fx.SetActive(false);
        display._panicScoreFx = fx;
        display._laser = Laser("PanicLaser", new Color(1f, 0.45f, 0.3f), 0.06f);
        // Spans the farmer's whole path, from column 0 to column 8, 0.2 beyond each end and 0.6
        // above his position. The pivots are set once here, and PanicTime then just calls Show.
        display._laser.SetPivots(GameBoard.FarmerPosition(0) + new Vector3(-0.2f, 0.6f, 0), GameBoard.FarmerPosition(8) + new Vector3(0.2f, 0.6f, 0));
        root.AddComponent(display);
        board._panicDisplay = root;
    }
}
