/*
 * Builds the whole Pyramid scene in code: camera, click sound, music, loading overlay, scene
 * controller and menu. Build hands the pieces on: the overlay and the game template go to the
 * controller, then the controller and the two sound sources go to BuildMenu, which wires them to
 * Play, the emblem's opening and the sliders. BuildHowTo turns HowToPages into a paged overlay,
 * and Illustrate draws the picture for each page index. No game is instantiated here; the
 * controller does that when Play is pressed.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using static Pyramid.PyramidUi;

namespace Pyramid;

/// <summary>Builds the Pyramid scene: the menu (play, how to play, the two volume sliders) with the
/// scene controller that creates the game from its template, and the loading overlay.</summary>
public static class PyramidScene
{
    public const string Name = "PyramidScene";
    public const float CameraSize = 5f;

    /// <summary>
    /// An entry's index is also the page number Illustrate switches on, so reordering or inserting
    /// entries needs the same change there.
    /// </summary>
    private static readonly (string Title, string Body)[] HowToPages =
    [
        ("PAIRS OF 13", "Drag a free card onto another free card when the two add up to 13.\nA = 1, J = 11, Q = 12."),
        ("KINGS", "A king is 13 on its own: tap a free king to take it.\nA card is free once both cards covering it are gone."),
        ("THE STOCK", "Tap the stock for three new cards; only the last one can be used.\nWhen the stock runs out, a redraw costs 50 points."),
        ("HOLD AND COMBOS", "Park one card in the HOLD slot for later.\nRemovals in a row without the stock score up to x5.\nClear the pyramid for a time bonus and 50 per stock card left."),
    ];

    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = new Color(0.02f, 0.12f, 0.08f);
        // Cards move all the time here: run at the display's rate, not the idle screen's 30 fps.
        camObj.AddComponent<FPSSetup>();

        // BuildMenu receives this source as fx, so it also plays the emblem's opening sound and
        // the slider test. ButtonSound keeps its volume at the saved effects setting.
        var clickObj = new SceneObject("ButtonSound");
        var clickSource = clickObj.AddComponent<AudioSource>();
        var click = clickObj.AddComponent<ButtonSound>();
        click.source = clickSource;
        click.click = Clips.Get("button");

        // SceneController.LoadGame finds this object and "background" by name to switch them off
        // when a game starts; renamed, they would stay active under the game.
        var soundtrack = new SceneObject("soundtrack");
        var music = soundtrack.AddComponent<AudioSource>();
        music.Clip = Clips.Get("music-menu");
        music.Loop = true;
        music.Volume = Prefs.GetFloat(Prefs.SaveMusic);
        var follow = soundtrack.AddComponent<UserSoundManager>();
        // A non-empty key makes this manager follow the setting and copy each change to the
        // source. The music is not started here: AudioAnimationStart does it once the emblem has
        // grown.
        follow.key = Prefs.SaveMusic;
        follow.source = music;

        var overlay = BuildOverlay();
        var controllerObj = new SceneObject("SceneController");
        var controller = controllerObj.AddComponent<SceneController>();
        controller.UIloadScene = overlay;
        controller.game = GameBuilder.Create();

        // Parent of both the felt and the menu, so switching off this one object removes them
        // together.
        var background = new SceneObject("background");
        var felt = new SceneObject("Felt", background.Transform);
        felt.Transform.Position = new Vector3(0, 0, 5);
        var feltR = felt.AddComponent<SpriteRenderer>();
        feltR.Sprite = CardPainters.Felt;
        feltR.SortingOrder = -100;
        BuildMenu(background.Transform, controller, music, clickSource);
        // While the menu waits, the game's code is compiled ahead: the first pair taken would otherwise
        // compile a few hundred methods in its first frames and show them late.
        CodeWarmup.StartFor(typeof(PyramidScene).Assembly);
    }

    private static SceneObject BuildOverlay()
    {
        // The order of 100, against 5 for the menu canvas, puts the cover above the menu.
        var canvas = Ui.Canvas("LoadingOverlay", 100);
        var overlay = canvas.SceneObject.AddComponent<LoadingOverlay>();
        var content = Ui.Node(canvas.Transform, "Content", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        // Takes the pointer as well as hiding the view, so the menu beneath cannot be pressed
        // while loading.
        Ui.Fill(content.Transform, "Cover", new Color(0.02f, 0.12f, 0.08f, 0.96f), raycast: true);
        var spinner = Ui.Image(content.Transform, "Spinner", UiArt.Spinner, Color.White, new(0.5f, 0.5f), new(96, 96), new(0, 30));
        spinner.SceneObject.AddComponent<LoadingEffect>();
        Ui.Label(content.Transform, "Text", "Shuffling the cards...", 26, UiArt.Cream, new(0.5f, 0.5f), new(400, 40), new(0, -50));
        // Only this child is switched on and off. LoadingOverlay itself sits on the canvas, which
        // stays active so that it can run its hide and load routines.
        overlay.content = content.SceneObject;
        content.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    private static void BuildMenu(Transform parent, SceneController controller, AudioSource music, AudioSource fx)
    {
        var canvas = Ui.Canvas("MenuCanvas", 5, parent);
        var root = canvas.Transform;
        var emblem = Ui.Image(root, "Emblem", UiArt.Emblem, Color.White, new(0.5f, 0.5f), new(320, 230), new(0, 300));
        // Scales the emblem from 0.6 to full size in half a second, then plays the clip through fx
        // and starts the music. Without the animator its Start returns at once and the menu would
        // stay silent.
        var intro = emblem.SceneObject.AddComponent<AudioAnimationStart>();
        intro.animator = emblem.SceneObject.AddComponent<Animator>();
        intro.clip = Clips.Get("game-start");
        intro.background = music;
        intro.source = fx;
        Ui.Label(root, "Title", "PYRAMID", 80, UiArt.Gold, new(0.5f, 0.5f), new(520, 100), new(0, 130), bold: true, outline: 4);
        Ui.Label(root, "Subtitle", "S O L I T A I R E", 26, UiArt.Cream, new(0.5f, 0.5f), new(520, 40), new(0, 70), bold: true);

        Ui.Button(root, "Play", "PLAY", new(0.5f, 0.5f), new(300, 96), new(0, -30), controller.LoadGame, sprite: UiArt.GoldButton, fontSize: 44);
        // Declared before it is built because the button's lambda captures the variable, not its
        // value: a click reads whatever was assigned at the end of this method.
        HowToPlayManager? howTo = null;
        Ui.Button(root, "HowToPlay", "HOW TO PLAY", new(0.5f, 0.5f), new(300, 78), new(0, -140), () => howTo?.SceneObject.SetActive(true), sprite: UiArt.GreenButton, fontSize: 28, ink: Color.White);

        var box = Ui.Image(root, "Sound", UiArt.Panel, Color.White, new(0.5f, 0.5f), new(440, 190), new(0, -310));
        var b = box.Transform;
        // Left without a key, this manager acts as the settings panel. It reads its sliders by
        // position, 0 for music and 1 for effects, so the order of the two Add calls matters. Its
        // Start restores saved volumes and attaches the listeners; until a volume is saved the
        // sliders show 0.5.
        var manager = box.SceneObject.AddComponent<UserSoundManager>();
        Ui.Label(b, "MusicLabel", "Music", 24, UiArt.Cream, new(0.5f, 0.5f), new(120, 30), new(-140, 40), align: TextAnchor.MiddleLeft);
        manager.slider.Add(Ui.Slider(b, "MusicSlider", 0.5f, new(0.5f, 0.5f), new(250, 28), new(55, 40), null));
        Ui.Label(b, "FxLabel", "Effects", 24, UiArt.Cream, new(0.5f, 0.5f), new(120, 30), new(-140, -40), align: TextAnchor.MiddleLeft);
        manager.slider.Add(Ui.Slider(b, "FxSlider", 0.5f, new(0.5f, 0.5f), new(250, 28), new(55, -40), null));
        manager.test = fx;
        manager.testClip = Clips.Get("slider-test");

        // Inside the menu's frame lines, not struck through by them.
        var version = Ui.Label(root, "Version", "", 16, UiArt.Cream.WithAlpha(0.6f), new(0.5f, 0), new(400, 24), new(0, 44));
        version.SceneObject.AddComponent<GameVersion>();
        // Built last so the pages draw (and take the pointer) above the rest of the menu.
        howTo = BuildHowTo(root, fx);
        // Hidden until HOW TO PLAY activates it; each activation runs OnEnable, which opens the
        // first page.
        howTo.SceneObject.SetActive(false);
    }

    private static HowToPlayManager BuildHowTo(Transform root, AudioSource fx)
    {
        var overlay = Ui.Node(root, "HowToPlay", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        overlay.Stretch();
        Ui.Fill(overlay.Transform, "Dim", new Color(0, 0, 0, 0.7f), raycast: true);
        var box = Ui.Image(overlay.Transform, "Box", UiArt.Panel, Color.White, new(0.5f, 0.5f), new(480, 660), Vector2.Zero, raycast: true);
        var manager = overlay.SceneObject.AddComponent<HowToPlayManager>();
        // Holds panels and pictures alike. ShowPage keeps this container active only while the
        // current panel is its direct child, so a panel placed elsewhere would hide the pictures.
        var container = Ui.Node(box.Transform, "Pictures", new(0.5f, 0.5f), new(440, 260), new(0, 130));
        manager.parent = container.SceneObject;
        var res = DeckResources.Load();
        for (var i = 0; i < HowToPages.Length; i++)
        {
            var (title, body) = HowToPages[i];
            // Offsets add up: the container's centre is 130 above the box's, so the panel's centre
            // lands at 130 - 250 = -120, below the picture.
            var panel = Ui.Node(container.Transform, "Panel" + (i + 1), new(0.5f, 0.5f), new(440, 300), new(0, -250));
            Ui.Label(panel.Transform, "Title", title, 34, UiArt.Gold, new(0.5f, 1), new(440, 50), new(0, -25), bold: true);
            var text = Ui.Label(panel.Transform, "Body", body, 22, UiArt.Cream, new(0.5f, 1), new(420, 200), new(0, -150));
            text.Wrap = true;
            // The panels and pages lists run in parallel: the same index in both must belong to
            // the same page.
            manager.panels.Add(panel.SceneObject);
            var page = Ui.Node(container.Transform, "Page" + (i + 1), new(0.5f, 0.5f), new(440, 260), Vector2.Zero);
            // ShowPage and Close switch the page's first child, not the page, so the whole picture
            // has to sit in this one node.
            var picture = Ui.Node(page.Transform, "Picture", new(0.5f, 0.5f), new(440, 260), Vector2.Zero);
            Illustrate(picture.Transform, i, res);
            manager.pages.Add(page.SceneObject);
        }
        manager.previous = Ui.Button(box.Transform, "Previous", "<", new(0.5f, 0), new(110, 70), new(-150, 60), manager.Previous, sprite: UiArt.GreenButton, fontSize: 36, ink: Color.White);
        manager.next = Ui.Button(box.Transform, "Next", ">", new(0.5f, 0), new(110, 70), new(150, 60), manager.Next, sprite: UiArt.GoldButton, fontSize: 36);
        // Next and GOT IT overlap on purpose of layout: ShowPage shows Next on all pages but the
        // last and GOT IT only on the last, so they are not shown together.
        manager.close = Ui.Button(box.Transform, "Close", "GOT IT", new(0.5f, 0), new(180, 70), new(130, 60), manager.Close, sprite: UiArt.GoldButton, fontSize: 28);
        // Esc leaves the pages from any of them, with the click GOT IT makes.
        var escape = overlay.SceneObject.AddComponent<EscapeClose>();
        escape.Control = manager.close;
        // Calls Close directly instead of through a Button, so ButtonSound hears nothing and the
        // click is played here.
        escape.Otherwise = () => { fx.PlayOneShot(Clips.Get("button")); manager.Close(); };
        return manager;
    }

    /// <summary>
    /// Draws one page's picture, with x and y measured from the centre of the given node. Later
    /// calls draw over earlier ones, so the order within a case decides which card lies on top.
    /// </summary>
    private static void Illustrate(Transform at, int page, DeckResources res)
    {
        var card = new Vector2(102, 144);
        void Card(Sprite s, float x, float y = 0, float angle = 0)
        {
            var img = Ui.Image(at, "Card", s, Color.White, new(0.5f, 0.5f), card, new(x, y));
            img.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
        void Sign(string s, float x) => Ui.Label(at, "Sign", s, 48, UiArt.Gold, new(0.5f, 0.5f), new(80, 60), new(x, 0), bold: true, outline: 2);
        switch (page)
        {
            case 0:
                Card(res.FaceOf(6, Suit.Hearts), -140);
                Sign("+", -70);
                Card(res.FaceOf(7, Suit.Spades), 0);
                Sign("=", 75);
                Ui.Label(at, "Sum", "13", 60, UiArt.Cream, new(0.5f, 0.5f), new(120, 80), new(155, 0), bold: true, outline: 3);
                break;
            case 1:
                Card(res.FaceOf(13, Suit.Clubs), -60, 0, 8);
                Card(res.FaceOf(13, Suit.Diamonds), 60, 0, -8);
                break;
            case 2:
                Card(CardPainters.StockNormal, -150);
                // The three cards are 102 wide and 60 apart, so each later one covers 42 of the
                // one before. The queen, added last, lies uncovered as the one usable card.
                Card(res.FaceOf(3, Suit.Clubs), -10);
                Card(res.FaceOf(9, Suit.Hearts), 50);
                Card(res.FaceOf(12, Suit.Spades), 110);
                break;
            // Meant for index 3, the hold and combo page, but any further page would get this
            // picture too.
            default:
                Card(CardPainters.HolderSlot, -100);
                Card(res.FaceOf(4, Suit.Diamonds), 100, 0, -6);
                Ui.Label(at, "Combo", "x5", 56, new Color(1f, 0.5f, 0.45f), new(0.5f, 0.5f), new(120, 70), new(0, 90), bold: true, outline: 3);
                break;
        }
    }
}
