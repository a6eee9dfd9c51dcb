/*
 * Assembles the whole bingo scene in code: Build makes the camera, sounds, theme and managers,
 * then has the builders of the other partial parts add each screen to one canvas. The order of
 * calls carries meaning twice over, since later builders take objects returned by earlier ones and
 * sibling order decides what draws in front. Components that need their fields at wake-up are
 * added to an inactive object, filled in, and activated afterwards.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>Builds "BingoScene": the managers, the sounds, and the game screen on one 540 x 960 canvas.</summary>
public static partial class BingoScene
{
    public const string Name = "BingoScene";
    /// <summary>
    /// The tutorial's SKIP button loads the scene by this index.
    /// </summary>
    public const int BuildIndex = 1;

    /// <summary>The number of cards a real game deals (tests build the scene with the other modes too).</summary>
    public static Mode CardMode { get; set; } = Mode.TwoCard;

    /// <summary>
    /// Reads CardMode and Tutorial.IsRunning while building, so a change to either affects these
    /// choices only at the next build.
    /// </summary>
    public static void Build(Scene scene)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromBytes(0x2a, 0x0e, 0x52);
        camObj.AddComponent<FPSSetup>();

        // Both come first: the backgrounds below take their sprites from the theme, and the menu
        // and the final StartMusic call need the sound manager.
        var sound = BuildSound();
        var theme = BuildTheme();

        var managers = new SceneObject("Managers");
        // The default TwoCard has the value 1, which means two cards.
        managers.AddComponent<GameModeSelect>().mode = CardMode;
        var score = managers.AddComponent<ScoreMananger>();
        var clock = managers.AddComponent<TimeManager>();

        var canvas = BingoUi.NewCanvas("BingoCanvas", 0);
        var root = canvas.Transform;
        // The zero size is only a placeholder, as Stretch fits the image to the canvas. Being the
        // first child, it draws behind everything else.
        var background = BingoUi.Image(root, "Background", theme.CurrentTheme().ingame, Vector2.Zero, Vector2.Zero);
        background.RectTransform.Stretch();
        var menuBackground = BingoUi.Image(root, "MenuBackground", theme.CurrentTheme().menu, Vector2.Zero, Vector2.Zero);
        menuBackground.RectTransform.Stretch();
        menuBackground.SceneObject.SetActive(false);
        // The controller may have outlived an earlier scene, so it has to be pointed at the images
        // of this one.
        theme.ingameImage = background;
        theme.menuImage = menuBackground;

        // UIManager wakes last, once every screen it holds is built.
        var uiObj = new SceneObject("UIManager", root);
        // Defers UIManager's Awake; the builders below receive the component and can fill it in
        // while it sleeps.
        uiObj.SetActive(false);
        var ui = uiObj.AddComponent<UIManager>();
        uiObj.AddComponent<RectTransform>().Stretch();

        // Built first, but moved in front of the screens near the end.
        var hud = BuildHud(root, score, clock, ui);
        var playArea = BuildPlayArea(root, ui);
        var board = BuildBoard(root, ui, theme);
        // The chain is fixed: the game needs the board, and BuildScreens needs both the play area
        // and the game.
        var game = BuildGame(root, board);
        game.paintAhead = PaintAhead.Build(root, Tutorial.IsRunning);
        BuildScreens(root, ui, playArea, game, theme);
        BuildTutorial(root, ui);
        // Judgement words pop over the tutorial's veil too.
        ui.word.Transform.SetAsLastSibling();
        // Added after the judgement word was raised, so the menu and final screens can cover it.
        BuildMenu(root, ui, sound);
        BuildFinal(root, ui);
        // The HUD goes above the screens, tutorial included; UIManager's object then takes the
        // very last place.
        hud.Transform.SetAsLastSibling();
        uiObj.Transform.SetAsLastSibling();
        // Wakes UIManager, so anything it reads in Awake must be built above this line.
        uiObj.SetActive(true);
        sound.StartMusic();
    }

    /// <summary>
    /// Returns the live controller, which need not be the one created here, so callers must use the
    /// result and not look for the new object.
    /// </summary>
    private static ThemeController BuildTheme()
    {
        // The ambience belongs to the scene; the controller may be a survivor of an earlier game.
        var rain = new SceneObject("rain");
        // Off from the start, as is introLoop below; the controller receives references to both.
        rain.SetActive(false);
        var loop = new SceneObject("introLoop");
        var src = loop.AddComponent<AudioSource>();
        src.Clip = SoundManager.Clip("music-menu");
        src.Loop = true;
        loop.SetActive(false);
        var o = new SceneObject("ThemeController");
        // Holds back Awake until the theme list and the ambience objects are assigned.
        o.SetActive(false);
        var theme = o.AddComponent<ThemeController>();
        // Copies the list but not its entries: the Theme objects are shared with BingoThemes.All,
        // so editing one changes it there too.
        theme.themeList = [.. BingoThemes.All];
        theme.rain = rain;
        theme.introLoop = loop;
        o.SetActive(true);
        // Falls back to the new controller only when no live instance is registered.
        return ThemeController.Instance ?? theme;
    }

    /// <summary>
    /// Gives every sound its own AudioSource, so each has its own clip and loop setting and can be
    /// played separately.
    /// </summary>
    private static SoundManager BuildSound()
    {
        var o = new SceneObject("SoundManager");
        o.SetActive(false);
        var sm = o.AddComponent<SoundManager>();
        // Parents the source to the manager's object, so it is inactive until that object is
        // activated.
        AudioSource Source(string name, string clip, bool loop = false)
        {
            var child = new SceneObject(name, o.Transform);
            var s = child.AddComponent<AudioSource>();
            s.Clip = SoundManager.Clip(clip);
            s.Loop = loop;
            return s;
        }
        sm.announcer = Source("announcer", "");
        sm.voice321Go = Source("voice321Go", "countdown");
        // Three variants of one call, held as an array.
        sm.bingoVoice = [Source("bingoVoice1", "bingo-1"), Source("bingoVoice2", "bingo-2"), Source("bingoVoice3", "bingo-3")];
        sm.startCountdownDing = Source("startCountdownDing", "count-tick");
        sm.rightQuestion = Source("rightQuestion", "daub");
        sm.wrongDaub = Source("wrongDaub", "daub-wrong");
        sm.bingo = Source("bingo", "combo-5");
        sm.getPowerUp = Source("getPowerUp", "daub-perfect");
        sm.userPowerup = Source("userPowerup", "powerup");
        sm.button = Source("button", "button");
        sm.ballComingUp = Source("ballComingUp", "popup-open");
        sm.timeUp = Source("timeUp", "time-up");
        sm.newRecord = Source("newRecord", "new-record");
        sm.music = Source("music", "music-bingo", loop: true);
        // Holds the fast version of the music, looping like the normal one.
        sm.speedVolume = Source("speedVolume", "music-bingo-fast", loop: true);
        // This counter and the five after it loop the same clip on separate sources, so stopping
        // one leaves the others alone.
        sm.daubsCounterSFX = Source("daubsCounterSFX", "count-loop", loop: true);
        sm.daubSpeedBonusCounterSFX = Source("daubSpeedBonusCounterSFX", "count-loop", loop: true);
        sm.bingosCounterSFX = Source("bingosCounterSFX", "count-loop", loop: true);
        sm.multiBingosCounterSFX = Source("multiBingosCounterSFX", "count-loop", loop: true);
        sm.badDaubsCounterSFX = Source("badDaubsCounterSFX", "count-loop", loop: true);
        sm.finalScoreCounterSFX = Source("finalScoreCounterSFX", "count-loop", loop: true);
        // All sources are assigned by now, so Awake can use them.
        o.SetActive(true);

        // Stands outside the SoundManager object and has its own source, though it plays the same
        // clip as sm.button.
        var click = new SceneObject("ButtonSound");
        var clickSource = click.AddComponent<AudioSource>();
        clickSource.Clip = SoundManager.Clip("button");
        click.AddComponent<ButtonSound>().source = clickSource;
        return sm;
    }
}
