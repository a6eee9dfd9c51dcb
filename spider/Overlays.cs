/*
 * Builds the screens that lie over the card table: three end banners, the results popup, the
 * settings, the end-game question and the how-to-play slideshow. BuildOverlays runs the builders
 * once and they hand their widgets to HudSystem, SettingsManager or HowToPlay, which drive them
 * afterwards. Widgets are made in the current look and also registered with Themed, so a later
 * theme change can recolour or redraw them in place. Button handlers look up GamePlay, GameManager
 * and the sound system when clicked, so these need not exist at build time. The slideshow keeps
 * its own state: its methods hide everything, move an index, then show one screen and restart the
 * slide timer.
 */
using Engine.Audio;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

public static partial class SpiderGame
{
    /// <summary>
    /// Each entry becomes one screen and each string one slide, in this order. Illustrate picks its
    /// picture by the same two indexes, so moving or inserting a slide means changing its switch as
    /// well.
    /// </summary>
    private static readonly (string Title, string[] Slides)[] HowToScreens =
    [
        ("BUILD DOWN", ["Drop a card on a card one rank higher, of any colour, or on an empty column.",
            "Only a run of one colour, each card one rank lower, moves as one."]),
        ("CLEAR RUNS", ["King down to Ace of one colour clears from the table: +125.",
            "Cards above a colour break turn grey and stay put until the break is gone.",
            "Turning a card face up scores +25. Clear six runs to win."]),
        ("PILES AND BONUS", ["Tap a draw pile to deal one card onto every column (+2 moves).",
            "Tap a card to send it to the first column that takes it.",
            "The bonus tray takes any card. Left unused, it is worth +100 at the end."]),
    ];

    /// <summary>
    /// The slideshow is built before the settings because the HOW TO PLAY button there keeps a
    /// reference to it.
    /// </summary>
    private static void BuildOverlays(HudSystem hud, SpiderLook look, SettingsManager settings)
    {
        var ui = look.Kit;
        var canvas = ui.Canvas("Screens", 40);
        canvas.SceneObject.AddComponent<CanvasFit>();
        var root = canvas.Transform;
        hud.winGameScreen = Banner(ui, root, "WinScreen", "YOU WIN!", "Six runs cleared", look);
        hud.timeUpGameScreen = Banner(ui, root, "TimeUpScreen", "TIME'S UP!", "The clock ran out", look);
        hud.endEarlyScreen = Banner(ui, root, "EndEarlyScreen", "GAME ENDED", "Let's count your score", look);
        BuildFinal(ui, root, hud, look);
        var how = BuildHowTo(ui, root, look);
        BuildSettings(ui, root, look, settings, hud, how);
        BuildConfirm(ui, root, look, hud);
        // Built before the settings and the confirm popup, the slideshow would come before them
        // among the siblings; it is moved to the end because it opens over the settings panel.
        how.Transform.SetAsLastSibling();
    }

    /// <summary>A panel in the theme's picture that follows a theme change.</summary>
    private static Image ThemedPanel(Image panel)
    {
        Themed.Sprite(panel, SpiderPaint.Panel);
        return panel;
    }

    /// <summary>
    /// The accent flag is used twice: for the colour at creation and inside the registered
    /// callback, so the label keeps its role when the theme changes.
    /// </summary>
    private static Text ThemedLabel(UiKit ui, Transform parent, string name, string text, float size, SpiderLook look, Vector2 anchor, Vector2 box, Vector2 offset, bool accent = false, bool bold = true)
    {
        var t = ui.Label(parent, name, text, size, accent ? look.Accent : look.Text, anchor, box, offset, bold: bold);
        return Themed.Colour(t, l => accent ? l.Accent : l.Text);
    }

    /// <summary>
    /// The anchor is fixed at the parent's centre, while most labels in the popups hang from the
    /// top edge. In the 520 high results box, a button at -190 lies 260 + 190 = 450 below the top.
    /// </summary>
    private static Button ThemedButton(UiKit ui, Transform parent, string name, string caption, Vector2 size, Vector2 offset, Action click, float font = 26)
    {
        var b = ui.Button(parent, name, caption, new(0.5f, 0.5f), size, offset, click, fontSize: font);
        Themed.Sprite(b.SceneObject.GetComponent<Image>()!, SpiderPaint.Button);
        // The caption is found by its child name. If there is no such child or it has no Text, the
        // colour registration is skipped.
        if (b.Transform.Find("Caption")?.SceneObject.GetComponent<Text>() is { } t) Themed.Colour(t, l => l.ButtonText);
        return b;
    }

    /// <summary>An end banner: a dimmed screen and a title that drops in when its trigger "Active" fires.</summary>
    private static Animator Banner(UiKit ui, Transform root, string name, string title, string line, SpiderLook look)
    {
        var o = ui.Stretch(root, name);
        ui.Dim(o.Transform);
        // The offset (0, 40) is the resting place that Drop animates to; change both together or
        // the box will land elsewhere.
        var box = ThemedPanel(ui.Panel(o.Transform, "Box", new(0.5f, 0.5f), new(440, 200), new(0, 40)));
        ThemedLabel(ui, box.Transform, "Title", title, 56, look, new(0.5f, 0.5f), new(420, 70), new(0, 26), accent: true).Outlined(3);
        ThemedLabel(ui, box.Transform, "Line", line, 24, look, new(0.5f, 0.5f), new(420, 36), new(0, -40), bold: false);
        var anim = o.SceneObject.AddComponent<Animator>();
        anim.BindTrigger("Active", () => Drop(box.Transform));
        // All the banners are built up front, so each starts hidden together with its dimming.
        o.SceneObject.SetActive(false);
        return anim;
    }

    /// <summary>
    /// Sets the start position and scale itself on each run, so the drop can be replayed whatever
    /// state the last one left.
    /// </summary>
    private static IEnumerator Drop(Transform box)
    {
        var rt = box.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new Vector2(0, 420);
        box.LocalScale = new Vector3(0.8f, 0.8f, 1);
        // This tween is not waited for, so the box grows while it falls; both take 0.5 seconds,
        // and the routine ends with the fall.
        box.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        yield return rt.TweenAnchorPos(new Vector2(0, 40), 0.5f).SetEase(Ease.OutBounce);
    }

    private static void BuildFinal(UiKit ui, Transform root, HudSystem hud, SpiderLook look)
    {
        var popup = Popup.Create<Popup>(ui, root, "FinalScoreScreen", new(460, 520));
        var box = ThemedPanel(popup.Panel).Transform;
        ThemedLabel(ui, box, "Title", "RESULTS", 46, look, new(0.5f, 1), new(420, 60), new(0, -56), accent: true).Outlined(2);
        // Adds a caption and its value at one height, measured from the top edge, and returns the
        // value label for the HUD to fill. The caption box spans -210 to 30 and the value box 40
        // to 200, so the two do not overlap. The caption text is also the prefix of both object
        // names.
        Text Row(string caption, float y, bool big = false)
        {
            ThemedLabel(ui, box, caption + "Caption", caption, big ? 28 : 24, look, new(0.5f, 1), new(240, 40), new(-90, y), bold: big);
            var v = ThemedLabel(ui, box, caption + "Value", "0", big ? 40 : 28, look, new(0.5f, 1), new(160, 48), new(120, y), accent: big);
            v.Alignment = TextAnchor.MiddleRight;
            return v;
        }
        hud.scoreText = Row("Score", -140);
        hud.bonusScoreText = Row("Bonus tray", -196);
        hud.timeBonusText = Row("Time bonus", -252);
        var line = ui.Image(box, "Line", UiKit.White, look.Accent.WithAlpha(0.6f), new(0.5f, 1), new(380, 3), new(0, -292));
        // The callback sets the 0.6 alpha again, since taking the new accent alone would lose the
        // line's transparency.
        Themed.Add(line, (i, l, _) => i.Color = l.Accent.WithAlpha(0.6f));
        hud.finalScoreText = Row("Final score", -334, big: true);
        hud.continueButton = ThemedButton(ui, box, "Continue", "CONTINUE", new(260, 80), new(0, -190), () =>
        {
            hud.ButtonSound();
            GamePlay.Instance?.sendEndEvent();
        }, 30);
        hud.resultCounter = popup.SceneObject.AddComponent<ResultCounter>();
        var tick = new SceneObject("CountSound", popup.Transform).AddComponent<AudioSource>();
        tick.Clip = Clips.Get("count-loop");
        // The clip repeats until it is stopped, so the sound can cover a count of any length.
        tick.Loop = true;
        hud.countSound = tick;
        hud.finalScoreScreen = popup;
    }

    private static void BuildSettings(UiKit ui, Transform root, SpiderLook look, SettingsManager settings, HudSystem hud, HowToPlay how)
    {
        var popup = Popup.Create<Popup>(ui, root, "SettingsPanel", new(470, 660));
        var box = ThemedPanel(popup.Panel).Transform;
        ThemedLabel(ui, box, "Title", "SETTINGS", 42, look, new(0.5f, 1), new(420, 56), new(0, -50), accent: true);
        // The game so far, so a paused player sees where they stand.
        ThemedLabel(ui, box, "ScoreCaption", "SCORE", 20, look, new(0.5f, 1), new(120, 30), new(-60, -96), bold: false);
        // The label is added to a list of score displays, not assigned, so other displays of the
        // running score stay registered.
        hud.UIScoreDisplay.Add(ThemedLabel(ui, box, "ScoreValue", "0", 26, look, new(0.5f, 1), new(140, 34), new(60, -96), accent: true));
        // Must exist before the settings are built, because the close button's handler keeps this
        // reference instead of looking it up at the click.
        var touch = TouchEventSystem.Instance!;
        // The icons must be set before the VolumeRow calls below, which read this sprite. They are
        // drawn white so that the image colour can tint them to the theme's text colour.
        settings.enableSoundsSprites = Icons.Speaker(Color.White);
        settings.dissableSoundsSprites = Icons.Muted(Color.White);
        // The index is the icon's slot in interactiveSoundsButtons, 0 for music and 1 for effects.
        // Icon and slider sit 42 below the caption: music at -140 has them at -182.
        Slider VolumeRow(string caption, float y, int index, float value, Action<float> change)
        {
            ThemedLabel(ui, box, caption, caption, 24, look, new(0.5f, 1), new(150, 34), new(-140, y));
            var icon = ui.Image(box, caption + "Icon", settings.enableSoundsSprites, look.Text, new(0.5f, 1), new(44, 44), new(-190, y - 42));
            Themed.Add(icon, (i, l, _) => i.Color = l.Text);
            settings.interactiveSoundsButtons[index] = icon;
            var s = ui.Slider(box, caption + "Slider", value, new(0.5f, 1), new(300, 26), new(40, y - 42), change);
            Themed.Sprite(s.HandleRect!.SceneObject.GetComponent<Image>()!, SpiderPaint.Round);
            Themed.Sprite(s.FillRect!.SceneObject.GetComponent<Image>()!, SpiderPaint.Fill);
            return s;
        }
        settings.musicSlider = VolumeRow("Music", -140, 0, SoundSystems.MusicLevel, settings.ChangeMusicVolume);
        settings.fxSlider = VolumeRow("Effects", -240, 1, 1f, settings.ChangeFxSoundVolume);
        ThemedLabel(ui, box, "ThemeCaption", "Cards", 24, look, new(0.5f, 1), new(150, 34), new(-140, -350));
        // A ring marks the theme in use.
        var ring = ui.Image(box, "ThemeRing", SpiderPaint.Ring, look.Accent, new(0.5f, 0.5f), new(166, 76), Vector2.Zero);
        Themed.Add(ring, (i, l, t) =>
        {
            i.Color = l.Accent;
            // The offsets repeat those of the two theme buttons below; moving a button means
            // changing them here and in the initial placement too.
            i.RectTransform.AnchoredPosition = new Vector2(t == Enums.Themes.Candy ? 140 : -20, -70);
        });
        ThemedButton(ui, box, "ThemeClassic", "CLASSIC", new(150, 60), new(-20, -70), () => SwitchTheme(Enums.Themes.Default), 22);
        ThemedButton(ui, box, "ThemeCandy", "CANDY", new(150, 60), new(140, -70), () => SwitchTheme(Enums.Themes.Candy), 22);
        // The ring was created at the centre, so it is placed here for the theme already in use
        // when the panel is built.
        ring.RectTransform.AnchoredPosition = new Vector2(Contains.CurrentStyle == Enums.Themes.Candy ? 140 : -20, -70);
        ThemedButton(ui, box, "HowToPlay", "HOW TO PLAY", new(300, 64), new(0, -160), () =>
        {
            SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
            how.OpenHowToPlay();
        }, 24);
        // The close button also serves as the popup's BackControl, so there is one control for
        // leaving the panel.
        popup.BackControl = ThemedButton(ui, box, "Close", "CLOSE", new(220, 70), new(0, -255), () => touch.TouchHideMenuSettings(popup), 28);
        hud.settingsPanel = popup;
    }

    /// <summary>
    /// Changes no widget itself: the theme is passed to GamePlay, and without a GamePlay instance
    /// the click only makes its sound.
    /// </summary>
    private static void SwitchTheme(Enums.Themes theme)
    {
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        GamePlay.Instance?.ChangeStyleCards(theme);
    }

    private static void BuildConfirm(UiKit ui, Transform root, SpiderLook look, HudSystem hud)
    {
        var popup = Popup.Create<Popup>(ui, root, "ConfirmEnd", new(440, 280));
        var box = ThemedPanel(popup.Panel).Transform;
        ThemedLabel(ui, box, "Title", "END THIS GAME?", 34, look, new(0.5f, 1), new(420, 50), new(0, -50), accent: true);
        ThemedLabel(ui, box, "Line", "Your score so far will count.", 22, look, new(0.5f, 1), new(420, 34), new(0, -100), bold: false);
        popup.BackControl = ThemedButton(ui, box, "ConfirmNo", "KEEP PLAYING", new(190, 70), new(-100, -70), () =>
        {
            hud.ButtonSound();
            popup.Close();
            // Play resumes only from Pause. In any other state the popup just closes, so this
            // button cannot force a game that is waiting or over back into play.
            if (GameManager.Instance is { stateGame: Enums.StateGame.Pause } gm) gm.UpdateState(Enums.StateGame.Playing);
        }, 20);
        ThemedButton(ui, box, "ConfirmYes", "END GAME", new(190, 70), new(100, -70), () =>
        {
            hud.EndButtonSound();
            popup.Close();
            // The popup is closed before the game is ended, and the state is not set back to
            // Playing on this path.
            hud.EndEarlyGame();
        }, 20);
        hud.confirmPanel = popup;
    }

    /// <summary>
    /// Builds every screen and slide at once and leaves them all as created; OpenHowToPlay hides
    /// them before it shows the first.
    /// </summary>
    private static HowToPlay BuildHowTo(UiKit ui, Transform root, SpiderLook look)
    {
        var popup = Popup.Create<Popup>(ui, root, "HowToPlay", new(480, 600));
        var box = ThemedPanel(popup.Panel).Transform;
        var how = popup.SceneObject.AddComponent<HowToPlay>();
        how.popup = popup;
        // Going back must run CloseHowToPlay rather than only close the popup, because that also
        // stops the slide timer.
        popup.BackAction = how.CloseHowToPlay;
        for (var s = 0; s < HowToScreens.Length; s++)
        {
            var (title, slides) = HowToScreens[s];
            var screen = ui.Node(box, "Screen" + (s + 1), new(0.5f, 0.5f), new(460, 440), new(0, 40));
            ThemedLabel(ui, screen.Transform, "Title", title, 36, look, new(0.5f, 1), new(440, 50), new(0, -30), accent: true);
            var panels = new List<SceneObject>();
            for (var k = 0; k < slides.Length; k++)
            {
                var slide = ui.Node(screen.Transform, "Slide" + (k + 1), new(0.5f, 0.5f), new(440, 360), new(0, -30));
                Illustrate(ui, slide.Transform, s, k);
                var text = ThemedLabel(ui, slide.Transform, "Text", slides[k], 22, look, new(0.5f, 0), new(420, 110), new(0, 50), bold: false);
                text.Wrap = true;
                panels.Add(slide.SceneObject);
            }
            // One screen and one dot are added per pass, so both lists share an index, which
            // ShowScreen relies on.
            how.howToPlayScreens.Add(new HowToPlayScreen(screen.SceneObject, panels));
            // The dots are 30 apart and centred for three screens: -30, 0 and 30. A fourth would
            // land at 60 and leave the row off centre.
            var dot = ui.Image(box, "Indicator" + (s + 1), SpiderPaint.Round(look), Color.White, new(0.5f, 0), new(18, 18), new((s - 1) * 30, 120));
            Themed.Sprite(dot, SpiderPaint.Round);
            how.indicators.Add(dot.SceneObject);
        }
        // The single NEXT button and the two button pairs below share the same spot, 250 under the
        // centre; ShowScreen activates the one that suits the current screen.
        how.nextButton = ThemedButton(ui, box, "Next", "NEXT", new(180, 64), new(0, -250), how.NextHowtoPlayPanel, 24).SceneObject;
        var both = ui.Node(box, "NextAndPrevious", new(0.5f, 0.5f), new(440, 70), new(0, -250));
        ThemedButton(ui, both.Transform, "Previous", "BACK", new(160, 64), new(-100, 0), how.PreviousHowtoPlayPanel, 24);
        ThemedButton(ui, both.Transform, "Next", "NEXT", new(160, 64), new(100, 0), how.NextHowtoPlayPanel, 24);
        how.nextAndPreviousButtons = both.SceneObject;
        var last = ui.Node(box, "PreviousAndPlay", new(0.5f, 0.5f), new(440, 70), new(0, -250));
        ThemedButton(ui, last.Transform, "Previous", "BACK", new(160, 64), new(-100, 0), how.PreviousHowtoPlayPanel, 24);
        ThemedButton(ui, last.Transform, "Play", "PLAY", new(160, 64), new(100, 0), how.CloseHowToPlay, 24);
        how.previousAndPlayButtons = last.SceneObject;
        return how;
    }

    /// <summary>A small picture of cards for a slide.</summary>
    private static void Illustrate(UiKit ui, Transform at, int screen, int slide)
    {
        var theme = Contains.CurrentStyle;
        // The callback keeps suit and rank and swaps only the sprite, so a greyed card stays grey
        // after a theme change.
        void Card(Enums.CardType suit, int rank, float x, float y, bool greyed = false)
        {
            var img = ui.Image(at, "Card", CardFaces.Face(theme, suit, rank), greyed ? CardBehaviour.GreyTint : Color.White, new(0.5f, 0.5f), new(76, 106), new(x, y));
            Themed.Add(img, (i, _, t) => i.Sprite = CardFaces.Face(t, suit, rank));
        }
        var (H, S, D, C) = (Enums.CardType.Heart, Enums.CardType.Spade, Enums.CardType.Diamond, Enums.CardType.Club);
        // The pair follows the order of HowToScreens, both counted from zero: (1, 2) is the third
        // slide of CLEAR RUNS.
        switch ((screen, slide))
        {
            // Two legal drops: a red eight on a black nine, and a black three on a red four.
            case (0, 0): Card(S, 9, -50, 95); Card(H, 8, -50, 60); Card(D, 4, 60, 95); Card(C, 3, 60, 60); break;
            case (0, 1): Card(H, 7, 0, 110); Card(D, 6, 0, 80); Card(H, 5, 0, 50); break;
            // Shows a King to Ace run by every third card: ranks 13, 10, 7, 4, 1 at x -120, -60,
            // 0, 60, 120. Even ranks are spades and odd ones clubs, so the suits mix while the
            // colour stays black.
            case (1, 0): for (var r = 13; r >= 1; r -= 3) Card(r % 2 == 0 ? S : C, r, -120 + (13 - r) * 20, 70); break;
            // The black ten is the right rank but the wrong colour for the red nine, so it is
            // drawn grey above the break.
            case (1, 1): Card(S, 10, 0, 110, greyed: true); Card(H, 9, 0, 80); Card(H, 8, 0, 50); break;
            case (1, 2):
                var back = ui.Image(at, "Back", CardFaces.Back(theme), Color.White, new(0.5f, 0.5f), new(76, 106), new(-50, 70));
                Themed.Add(back, (i, _, t) => i.Sprite = CardFaces.Back(t));
                Card(H, 13, 50, 70);
                break;
            case (2, 0):
                var pile = ui.Image(at, "Pile", CardFaces.PileStack(theme), Color.White, new(0.5f, 0.5f), new(80, 108), new(0, 70));
                Themed.Add(pile, (i, _, t) => i.Sprite = CardFaces.PileStack(t));
                break;
            case (2, 1): Card(C, 13, 0, 70); break;
            // Reached now by the last slide of PILES AND BONUS, and by any slide added without a
            // case of its own.
            default: Card(D, 4, -40, 70); Card(S, 3, 0, 70); Card(H, 2, 40, 70); break;
        }
    }
}

/// <summary>One screen of the how-to-play slideshow and its slides.</summary>
public sealed record HowToPlayScreen(SceneObject mainPanel, List<SceneObject> panels);

/// <summary>The how-to-play slideshow: screens with their own slides that change by themselves and wrap.</summary>
public sealed class HowToPlay : Behaviour
{
    /// <summary>
    /// Seconds each slide stays before AutoSlide moves on.
    /// </summary>
    public const float slideSpeed = 4f;

    public Popup popup = null!;
    public readonly List<HowToPlayScreen> howToPlayScreens = new();
    public readonly List<SceneObject> indicators = new();
    public SceneObject? nextButton, nextAndPreviousButtons, previousAndPlayButtons;
    /// <summary>
    /// Index into both howToPlayScreens and indicators, kept between 0 and the last screen by the
    /// two paging methods.
    /// </summary>
    public int currentPanel;
    public int currentSlide;
    /// <summary>
    /// The one running slide timer; ShowScreen stops the old one before storing a new one.
    /// </summary>
    private RoutineHandle? _slides;

    /// <summary>
    /// Starts from the first screen on each opening. The popup is opened first because this
    /// component sits on the popup's own object and ShowScreen starts a routine on it.
    /// </summary>
    public void OpenHowToPlay()
    {
        popup.Open();
        CloseAllPanels();
        currentPanel = 0;
        ShowScreen();
    }

    public void NextHowtoPlayPanel()
    {
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        CloseAllPanels();
        // Capped at the last index: with three screens, going on from 2 gives min(3, 2) = 2.
        currentPanel = Math.Min(currentPanel + 1, howToPlayScreens.Count - 1);
        ShowScreen();
    }

    public void PreviousHowtoPlayPanel()
    {
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        CloseAllPanels();
        currentPanel = Math.Max(currentPanel - 1, 0);
        ShowScreen();
    }

    /// <summary>
    /// Shared by the PLAY button and the popup's back action.
    /// </summary>
    public void CloseHowToPlay()
    {
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        _slides?.Stop();
        popup.Close();
    }

    /// <summary>
    /// Leaves currentPanel alone, so the paging methods can still step from it after everything is
    /// hidden.
    /// </summary>
    public void CloseAllPanels()
    {
        foreach (var s in howToPlayScreens)
        {
            s.mainPanel.SetActive(false);
            foreach (var p in s.panels) p.SetActive(false);
        }
        foreach (var i in indicators) i.SetActive(false);
    }

    /// <summary>
    /// Only switches things on, so CloseAllPanels must run first or the previous screen stays
    /// visible. Needs at least one screen, and at least one slide on it.
    /// </summary>
    private void ShowScreen()
    {
        var screen = howToPlayScreens[currentPanel];
        screen.mainPanel.SetActive(true);
        screen.panels[0].SetActive(true);
        currentSlide = 0;
        for (var i = 0; i < indicators.Count; i++)
        {
            indicators[i].SetActive(true);
            // All dots are shown; the current one is solid white and the others are at 35%
            // opacity.
            if (indicators[i].GetComponent<Image>() is { } img) img.Color = i == currentPanel ? Color.White : new Color(1, 1, 1, 0.35f);
        }
        var last = howToPlayScreens.Count - 1;
        // With three screens, the first shows NEXT alone, the second BACK and NEXT, the third BACK
        // and PLAY.
        nextButton?.SetActive(currentPanel == 0);
        nextAndPreviousButtons?.SetActive(currentPanel > 0 && currentPanel < last);
        previousAndPlayButtons?.SetActive(currentPanel == last);
        // Without this stop the old timer would run beside the new one, and slides would change
        // early and too often.
        _slides?.Stop();
        _slides = StartRoutine(AutoSlide());
    }

    /// <summary>Every few seconds the next slide of the screen shows; after the last comes the first again.</summary>
    public IEnumerator AutoSlide()
    {
        while (true)
        {
            // The wait comes first, so the slide that ShowScreen has just shown gets its full
            // time.
            yield return Wait.Seconds(slideSpeed);
            var panels = howToPlayScreens[currentPanel].panels;
            panels[currentSlide].SetActive(false);
            // The remainder wraps the index: with two slides, 1 is followed by (1 + 1) % 2 = 0.
            // The loop has no end of its own and runs until its handle is stopped.
            currentSlide = (currentSlide + 1) % panels.Count;
            panels[currentSlide].SetActive(true);
        }
    }
}
