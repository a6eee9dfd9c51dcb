/*
 * Assembles the playing scene entirely in code, including its camera, managers, table, effects,
 * HUD and game object. BuildPlayingScene creates the objects in dependency order and wires them by
 * assigning fields, so the later steps rely on managers added earlier. BuildHud creates the bars,
 * buttons and labels and stores them in a HudSystem, which then goes to BuildOverlays. Pictures
 * and colours that follow the theme are also registered with Themed, whose static list is replayed
 * when Themed.Apply runs. Two small behaviours, CanvasFit and FeltFit, then keep the canvas and
 * the felt matched to the window's shape while the scene runs.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

public static partial class SpiderGame
{
    /// <summary>Builds the playing scene. The managers come first, the game's start-up last, so the pool
    /// exists before the start-up copies it.</summary>
    public static void BuildPlayingScene(Scene scene)
    {
        // The list in Themed is static and outlives a scene. Without this reset, entries from an
        // earlier build would still be applied to that build's objects, and the list would grow
        // with each build. It has to run before the first registration below.
        Themed.Reset();
        var theme = Contains.CurrentStyle;
        var look = SpiderLook.Of(theme);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Half the visible height in world units, so the view is 10 units tall; the scale in
        // FeltFit works from the same value.
        cam.OrthographicSize = 5;
        camObj.AddComponent<FPSSetup>();
        camObj.AddComponent<ScreenOrientationController>().Orientation = ScreenOrientation.AutoRotation;

        // A RegisterSystem signs up in OnEnable through UpdateSystem.Instance and silently skips
        // it when there is none, so this object has to exist before behaviours such as
        // MutilResolution are added.
        new SceneObject("UpdateSystem").AddComponent<UpdateSystem>();

        var sound = new SceneObject("SoundSystems");
        var fxSource = new SceneObject("SoundPlayer", sound.Transform).AddComponent<AudioSource>();
        var musicObj = new SceneObject("MusicPlayer", sound.Transform);
        var musicSource = musicObj.AddComponent<AudioSource>();
        var sounds = sound.AddComponent<SoundSystems>();
        sounds.SoundPlayer = fxSource;
        sounds.MusicPlayer = musicSource;
        // A library without this entry gives the default value here instead of throwing.
        musicSource.Clip = sounds.musicLibrary.GetValueOrDefault(Enums.MusicIndex.Background_I);
        musicSource.Loop = true;
        musicSource.Volume = SoundSystems.MusicLevel;
        musicSource.PlayOnAwake = true;
        musicObj.AddComponent<MusicManager>().source = musicSource;

        var managers = new SceneObject("Managers");
        managers.AddComponent<DataSystem>();
        var poolObj = new SceneObject("Pool", managers.Transform);
        poolObj.AddComponent<PoolSystem>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<UndoSystem>();
        managers.AddComponent<TimeSystem>();
        managers.AddComponent<PlayingCardsManager>();
        managers.AddComponent<HidenCardsManager>();
        managers.AddComponent<TouchEventSystem>();
        var settings = managers.AddComponent<SettingsManager>();

        var feltObj = new SceneObject("Felt");
        feltObj.Transform.Position = new Vector3(0, 0, 5);
        var felt = feltObj.AddComponent<SpriteRenderer>();
        felt.Sprite = CardFaces.Felt(theme);
        // Sorting orders used in this scene, back to front: felt -100, slots and trays -10, hint
        // card 700, sparks 800, confetti 900. A new table sprite needs a value that fits between
        // these.
        felt.SortingOrder = -100;
        feltObj.AddComponent<FeltFit>();

        var tableObj = new SceneObject("Table");
        tableObj.AddComponent<HelperCardsManager>();
        // The slots get a picture and an order here but no position; ApplyScreenLayout at the end
        // places them.
        var slots = new SpriteRenderer[PlayingCardsManager.PlayingHolders];
        for (var i = 0; i < slots.Length; i++)
        {
            var s = new SceneObject("Slot" + (i + 1), tableObj.Transform).AddComponent<SpriteRenderer>();
            s.Sprite = CardFaces.Slot(theme);
            s.SortingOrder = -10;
            slots[i] = s;
        }
        var tray = new SceneObject("BonusTray", tableObj.Transform).AddComponent<SpriteRenderer>();
        tray.Sprite = CardFaces.BonusTray(theme);
        tray.SortingOrder = -10;
        var spot = new SceneObject("RunsSpot", tableObj.Transform).AddComponent<SpriteRenderer>();
        spot.Sprite = CardFaces.RunsSpot(theme);
        spot.SortingOrder = -10;

        var ghost = new SceneObject("HintCard", tableObj.Transform);
        var ghostR = ghost.AddComponent<SpriteRenderer>();
        ghostR.SortingOrder = 700;
        ghost.SetActive(false);
        var hints = managers.AddComponent<HintCardsManager>();
        hints.HolderHintCards = ghost;
        hints.Cards = ghostR;

        var sparks = new SceneObject("ClearSparks", tableObj.Transform).AddComponent<ParticleEffect>();
        sparks.PlayOnAwake = false;
        sparks.Duration = 0.3f;
        // One burst of 60 at time zero, with no emission rate set here. The end colour has alpha
        // 0, so each spark fades out while it shrinks to 0.3 of its size.
        sparks.Bursts.Add((0, 60));
        sparks.Lifetime = new Vector2(0.35f, 0.8f);
        sparks.Speed = new Vector2(3f, 9f);
        sparks.Size = new Vector2(0.12f, 0.3f);
        sparks.EndSizeFactor = 0.3f;
        sparks.Gravity = new Vector3(0, -8f, 0);
        sparks.StartColor = new Color(1f, 0.93f, 0.55f);
        sparks.EndColor = new Color(1f, 0.75f, 0.3f, 0);
        sparks.Sprite = CardFaces.Spark;
        sparks.SortingOrder = 800;

        var confetti = new List<ParticleEffect>();
        // Three emitters side by side, one colour each. Each gives a burst of 30 and then 60 a
        // second for 1.6 seconds, about 96 more, so roughly 126 pieces each and 378 together.
        foreach (var (colour, x) in new[] { (new Color(1f, 0.85f, 0.3f), -1.6f), (new Color(1f, 0.45f, 0.7f), 0f), (new Color(0.45f, 0.85f, 1f), 1.6f) })
        {
            var p = new SceneObject("Confetti").AddComponent<ParticleEffect>();
            p.Transform.Position = new Vector3(x, -1f, 0);
            p.PlayOnAwake = false;
            p.Duration = 1.6f;
            p.EmissionRate = 60;
            p.Bursts.Add((0, 30));
            p.ShapeRadius = 0.4f;
            p.Lifetime = new Vector2(2.6f, 3.6f);
            p.Speed = new Vector2(6f, 10.5f);
            p.SpreadDegrees = 80;
            p.Gravity = new Vector3(0, -6.5f, 0);
            p.Size = new Vector2(0.07f, 0.13f);
            p.SpinDegrees = new Vector2(-360, 360);
            p.StartColor = colour;
            p.EndColor = colour.WithAlpha(0.3f);
            p.Sprite = CardFaces.Confetti;
            p.SortingOrder = 900;
            confetti.Add(p);
        }

        // The HUD comes first because BuildOverlays takes it as an argument. TouchEventSystem must
        // already have been added, since BuildHud reads its Instance.
        var hud = BuildHud(look);
        BuildOverlays(hud, look, settings);

        var playObj = new SceneObject("GamePlay");
        var play = playObj.AddComponent<GamePlay>();
        play.felt = felt;
        play.bonusTray = tray;
        play.runsSpot = spot;
        // Copied one by one into the array GamePlay already holds, which therefore needs at least
        // PlayingHolders places.
        for (var i = 0; i < slots.Length; i++) play.slots[i] = slots[i];
        play.clearSparks = sparks;
        play.confetti.AddRange(confetti);
        // Its Awake records the current orientation as the starting point, so it reacts only to
        // later turns and never triggers the first layout itself.
        new SceneObject("MutilResolution").AddComponent<MutilResolution>();
        // Laid out now, not first in the game's Start: the scene is drawn once before that, and a table
        // drawn at its unscaled size would have its slots and trays painted (and kept) about three times
        // bigger than they are ever shown.
        play.ApplyScreenLayout();
    }

    /// <summary>
    /// Creates the HUD canvas and returns its HudSystem with the references filled in. Status
    /// blocks, control buttons and draw piles are all created at offset zero, overlapping their
    /// siblings, so their positions have to be set afterwards through the rects and buttons stored
    /// in the HudSystem.
    /// </summary>
    private static HudSystem BuildHud(SpiderLook look)
    {
        var ui = look.Kit;
        var canvas = ui.Canvas("HudCanvas", 10);
        canvas.SceneObject.AddComponent<CanvasFit>();
        var root = canvas.Transform;
        var hud = canvas.SceneObject.AddComponent<HudSystem>();

        var status = ui.Image(root, "StatusBar", SpiderPaint.Bar(look), Color.White, new(0.5f, 1), new(520, 92), new(0, -54));
        // Registering does not run the picker, so the sprite is given at creation as well and this
        // entry only serves later theme changes.
        Themed.Sprite(status, SpiderPaint.Bar);
        hud.statusPanel = status.RectTransform;
        foreach (var (name, caption) in new[] { ("Time", "TIME"), ("Score", "SCORE"), ("Moves", "MOVES") })
        {
            var block = ui.Node(status.Transform, name, new(0.5f, 0.5f), new(160, 84), Vector2.Zero);
            hud.statusBlocks.Add(block);
            Themed.Colour(ui.Label(block.Transform, "Caption", caption, 16, look.BarCaption, new(0.5f, 0.5f), new(160, 22), new(0, 22), bold: true), l => l.BarCaption);
            // The value label is filed by block name: Time, then Score, and any other name falls
            // through to the moves display. A fourth block would need its own case.
            var value = ui.Label(block.Transform, "Value", "0", name == "Score" ? 36 : 30, Color.White, new(0.5f, 0.5f), new(170, 44), new(0, -10), bold: true).Outlined(2);
            (name == "Time" ? hud.UITimeDisplay : name == "Score" ? hud.UIScoreDisplay : hud.UIMoveDisplay).Add(value);
            if (name == "Score") hud.uiTargetPos = value.RectTransform;
        }

        var controls = ui.Image(root, "ControlBar", SpiderPaint.Bar(look), Color.White, new(0.5f, 0), new(520, 96), new(0, 54));
        Themed.Sprite(controls, SpiderPaint.Bar);
        hud.controlsPanel = controls.RectTransform;
        var touch = TouchEventSystem.Instance!;
        // Takes a function that draws the icon, not a finished sprite, so the icon can be redrawn
        // in the new theme's button text colour. The lookup relies on IconButton naming its child
        // "Icon". Buttons join hud.controls in call order: Hint, Undo, Settings, End.
        Button Control(string name, Func<Color, Sprite> icon, string caption, Action click)
        {
            var b = ui.IconButton(controls.Transform, name, icon(look.ButtonText), new(0.5f, 0.5f), 66, Vector2.Zero, click, iconShare: 0.56f);
            Themed.Sprite(b.SceneObject.GetComponent<Image>()!, SpiderPaint.Round);
            Themed.Sprite(b.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!, l => icon(l.ButtonText));
            ui.Label(b.Transform, "Caption", caption, 15, Color.White, new(0.5f, 0), new(100, 20), new(0, -12), bold: true).Outlined(1.5f);
            hud.controls.Add(b.SceneObject.GetComponent<RectTransform>()!);
            return b;
        }
        Control("Hint", Icons.Hint, "HINT", touch.TouchHintGame);
        // Kept because TouchEventSystem.Update checks this button's state before it lets Ctrl+Z
        // undo.
        hud.undoButton = Control("Undo", Icons.Undo, "UNDO", touch.TouchUndo);
        // The lambda reads settingsPanel at click time, as BuildOverlays has not run yet when this
        // button is made. TouchShowMenuSettings ignores a null panel.
        Control("Settings", Icons.Gear, "SETTINGS", () => touch.TouchShowMenuSettings(hud.settingsPanel));
        Control("End", Icons.Flag, "END", () =>
        {
            // A missing GameManager gives null, which also differs from Playing and returns, so
            // the use of Instance below needs no null check.
            if (GameManager.Instance?.GetStateGame() != Enums.StateGame.Playing) return;
            hud.EndButtonSound();
            GameManager.Instance.UpdateState(Enums.StateGame.Pause);
            GamePlay.Instance?.DisableHintGame();
            hud.confirmPanel?.Open();
        });

        for (var p = 0; p < HidenCardsManager.PileCount; p++)
        {
            // A for loop shares one variable among its lambdas. Without this copy, every pile
            // button would pass the final value, PileCount, to SortDrawpile.
            var index = p;
            var b = ui.Button(root, "DrawPile" + (p + 1), "", new(0, 0), new(70, 94), Vector2.Zero, () => hud.SortDrawpile(index), CardFaces.PileStack(Contains.CurrentStyle));
            Themed.Add(b.SceneObject.GetComponent<Image>()!, (i, _, t) => i.Sprite = CardFaces.PileStack(t));
            hud.drawPileButtons[p] = b;
        }

        var bonus = ui.Label(root, "BonusLabel", "BONUS TRAY  +100\n<size=15>takes any card \u00b7 worth 100 while unused</size>", 22, look.BarCaption, new(0, 0), new(420, 60), Vector2.Zero, bold: true).Outlined(2);
        Themed.Colour(bonus, l => l.BarCaption);
        hud.textBonusColumn = bonus;
        hud.bonusLabelRect = bonus.RectTransform;
        var runs = ui.Label(root, "Runs", "0/6", 22, Color.White, new(0, 0), new(160, 60), Vector2.Zero, bold: true).Outlined(2);
        hud.runsText = runs;
        hud.runsRect = runs.RectTransform;
        hud.uiScoreFxContent = ui.Stretch(root, "ScoreFx");
        return hud;
    }
}

/// <summary>Scales its canvas so the 540 x 960 design always fits inside the view, tall or wide:
/// it follows the width in a narrow view and the height in a wide one.</summary>
public sealed class CanvasFit : Behaviour
{
    private Canvas? _canvas;

    protected override void Awake() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        // Looked up once and kept; while no canvas is found, each Update tries again.
        _canvas ??= SceneObject.GetComponent<Canvas>();
        if (_canvas is null) return;
        // Picks the axis with the smaller scale, so the other has room to spare. With a 540 x 960
        // reference, a 1080 x 2400 view gives 2 against 2.5 and follows the width (0); a 1920 x
        // 1080 view gives about 3.56 against 1.125 and follows the height (1).
        var byWidth = Screen.Width / _canvas.ReferenceResolution.X < Screen.Height / _canvas.ReferenceResolution.Y;
        var match = byWidth ? 0f : 1f;
        if (_canvas.MatchWidthOrHeight != match) _canvas.MatchWidthOrHeight = match;
    }
}

/// <summary>Keeps the felt covering the whole view, whatever the window's shape.</summary>
public sealed class FeltFit : Behaviour
{
    /// <summary>
    /// View size at the last fit. Both start at zero, so the first LateUpdate with a real window
    /// size does the fitting.
    /// </summary>
    private int _w, _h;

    protected override void LateUpdate()
    {
        if (Screen.Width == _w && Screen.Height == _h) return;
        _w = Screen.Width; _h = Screen.Height;
        var cam = Camera.Main;
        if (cam is null) return;
        // The larger ratio covers both axes and lets the other overhang. With an orthographic size
        // of 5, a 16:9 view is about 17.78 wide, giving 3.16 against 1, so the felt scales by
        // 3.16; a 9:16 view gives 1 for both.
        var s = MathF.Max(cam.HalfWidth * 2 / 5.625f, cam.OrthographicSize * 2 / 10f);
        Transform.LocalScale = new Vector3(s, s, 1);
        // Follows the camera in x and y but keeps z at 5; the camera's own z would put the felt at
        // the camera instead of behind the table.
        Transform.Position = cam.Transform.Position with { Z = 5 };
    }
}
