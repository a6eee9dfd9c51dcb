/*
 * Builds the canvases laid over the field and hands the board the ones it drives: HUD, help and
 * result. The builders follow one pattern: create a canvas, place images and labels on it, fill a
 * controller's fields with them, add the controller, and hide the canvas. The start screen breaks
 * the pattern by staying visible, since it is what the player meets first, and it holds the
 * loading screen to pass control on. Canvas numbers rise from the HUD at 10 to the start screen at
 * 60. Sounds go to the AudioManager's effects group, so that object has to be created beforehand.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace turvil;

/// <summary>The screens of the scene: HUD, help pop-up, result screen, loading screen, start screen.</summary>
public static partial class TurvilMadnessScene
{
    /// <summary>
    /// Anchor points as fractions of the parent, with (0.5, 1) the middle of its upper edge. The
    /// offset passed with an anchor counts from there, so items at Top use negative Y to move down
    /// and items at Bottom use positive Y to move up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    private static void BuildScreens(GameBoard board)
    {
        board._hudCanvas = BuildHud();
        board._helpInfoCanvas = BuildHelp();
        board._gameOverCanvas = BuildResult();
        var themes = new SceneObject("ThemesControl").AddComponent<ThemesControl>();
        themes.fireworkFx = Effects.Fireworks(themes.Transform);
        // Built before the start screen, which keeps a reference to it.
        var loading = BuildLoading();
        BuildStart(loading);
    }

    private static HudCanvas BuildHud()
    {
        var canvas = Ui.NewCanvas("HudCanvas", 10);
        var t = canvas.Transform;
        var hud = new HudCanvas();
        var score = Ui.Image(t, "ScorePill", Ui.Pill, Color.White, Top, new Vector2(196, 58), new Vector2(-160, -52));
        hud._scoreText = Ui.Label(score.Transform, "Score", "Score 0", 24, Color.White, Centre, new Vector2(180, 40), new Vector2(0, 1), outline: 2);
        // Lets a long score shrink from 24 down to 14 to stay within the 180 wide label.
        hud._scoreText.MinFontSize = 14;
        var moves = Ui.Image(t, "Moves", Ui.Circle, Color.White, Top, new Vector2(104, 104), new Vector2(0, -62));
        Ui.Label(moves.Transform, "Caption", "MOVES", 15, Painters.Gold, Centre, new Vector2(90, 20), new Vector2(0, 26));
        hud._moveLeftText = Ui.Label(moves.Transform, "Value", "40", 40, Color.White, Centre, new Vector2(90, 50), new Vector2(0, -8), outline: 2);
        var time = Ui.Image(t, "TimePill", Ui.Pill, Color.White, Top, new Vector2(150, 58), new Vector2(170, -52));
        // Formatted by the same method the HUD offers for its clock, so the first text has the
        // right form and follows GAME_TIME if that changes.
        hud._timeText = Ui.Label(time.Transform, "Time", HudCanvas.FormatTime(GameBoard.GAME_TIME), 30, Color.White, Centre, new Vector2(130, 40), new Vector2(6, 1), outline: 2);
        Ui.Image(time.Transform, "Clock", ClockIcon, Color.White, new(0, 0.5f), new Vector2(30, 30), new Vector2(22, 0));
        hud._endGameBtn = Ui.Button(t, "EndGame", "END GAME", Ui.OrangeButton, Bottom, new Vector2(200, 68), new Vector2(0, 62), 28);
        // Added after its texts and button are set, so the component never starts with empty
        // fields.
        canvas.SceneObject.AddComponent(hud);
        // Shown by Open when play starts.
        canvas.SceneObject.SetActive(false);
        return hud;
    }

    private static Sprite? _clock;
    /// <summary>
    /// Drawn on first use and kept in _clock, so building the scene again reuses the sprite.
    /// </summary>
    private static Sprite ClockIcon => _clock ??= new Sprite("m3-clock", 32, 32, c =>
    {
        c.FillCircle(16, 16, 14, Color.White);
        c.StrokeCircle(16, 16, 13, 2.5f, Painters.Gold);
        // The two hands start at the centre (16, 16); they are drawn after the face so that they
        // lie on top of it.
        c.Line(16, 16, 16, 8, 2.5f, Ui.Ink);
        c.Line(16, 16, 22, 18, 2.5f, Ui.Ink);
    }, 100f);

    private static HelpInfoCanvas BuildHelp()
    {
        var canvas = Ui.NewCanvas("HelpInfoCanvas", 30);
        var t = canvas.Transform;
        Ui.Dim(t, 0.35f);
        // Below the HUD, which stays whole under the dim; HelpInfoCanvas.PlaceClearOf moves it to the
        // lower half when the match is in the upper rows, so its flashing tiles stay in sight.
        var bubble = Ui.Image(t, "MessageBubble", Ui.Panel, Color.White, Top, new Vector2(470, HelpInfoCanvas.BubbleHeight),
            new Vector2(0, HelpInfoCanvas.HighCentre), raycast: true);
        bubble.SceneObject.AddComponent<MessageAction>();
        Ui.Label(bubble.Transform, "Title", "NEW MOVE!", 34, new Color(0.85f, 0.35f, 0.1f), Top, new Vector2(400, 50), new Vector2(0, -34));
        var help = new HelpInfoCanvas
        {
            messageText = Ui.Label(bubble.Transform, "Message", "", 24, Ui.Ink, Centre, new Vector2(420, 100), new Vector2(0, -25)),
            messageBubble = bubble.Transform,
        };
        // The position in this array is the index given to HelpPicture, so the order here decides
        // which special a number stands for. They start hidden, and one has to be switched on for
        // a pop-up to show a picture.
        help._pictures = [HelpPicture(bubble.Transform, 0), HelpPicture(bubble.Transform, 1), HelpPicture(bubble.Transform, 2)];
        help._playButton = Ui.Button(bubble.Transform, "HelpPlay", "PLAY", Ui.GreenButton, Bottom, new Vector2(190, 66), new Vector2(0, 44));
        canvas.SceneObject.AddComponent(help);
        // Points the Escape handling at the same button a click would use, so both ways of closing
        // share one control.
        canvas.SceneObject.AddComponent<EscapeClose>().Control = help._playButton;
        canvas.SceneObject.SetActive(false);
        return help;
    }

    /// <summary>The special a help pop-up explains, drawn with the crops: four in a row with its
    /// shockwave, five in a row with their shields, a T with its shields.</summary>
    private static SceneObject HelpPicture(Transform parent, int index)
    {
        // The pictures share one place in the bubble, so two shown together would overlap.
        var root = Ui.Rect(parent, "Picture" + index, Top, new Vector2(420, 70), new Vector2(0, -92));
        const float size = 56;
        (float X, float Y)[] cells = index switch
        {
            0 => [(-1.5f, 0), (-0.5f, 0), (0.5f, 0), (1.5f, 0)],
            1 => [(-2, 0), (-1, 0), (0, 0), (1, 0), (2, 0)],
            _ => [(-1, 0.5f), (0, 0.5f), (1, 0.5f), (0, -0.5f)],
        };
        // The crop kind drawn, chosen to give the three pictures different plants.
        var kind = index switch { 0 => 0, 1 => 1, _ => 4 };
        if (index == 0)
        {
            // The marks stand for the shockwave. The row's outer crops are centred at 1.5 * 56 =
            // 84 and end at 112, so marks at 165 stay clear of them.
            Ui.Label(root.Transform, "Left", "<<", 30, new Color(1f, 0.6f, 0.2f), Centre, new Vector2(50, 40), new Vector2(-165, 0));
            Ui.Label(root.Transform, "Right", ">>", 30, new Color(1f, 0.6f, 0.2f), Centre, new Vector2(50, 40), new Vector2(165, 0));
        }
        // Cells are counted in steps from the centre. A row uses 56, the crop's own size, so
        // neighbours touch; the T uses smaller crops, 44 apart.
        var step = index == 2 ? 44f : 56f;
        foreach (var (x, y) in cells)
        {
            // For the T, cell (-1, 0.5) lands at (-44, 17) and the stem (0, -0.5) at (0, -17). The
            // rows are 34 apart, less than the crop size of 44, so the stem tucks under the bar.
            // Rows of four and five stay at Y 0.
            var at = new Vector2(x * step, y * (index == 2 ? 34 : 0));
            var s = index == 2 ? 44 : size;
            // The second argument is the growth level. Cells in the middle column are drawn one
            // level further than the rest, which in the T means both the bar's centre and the
            // stem. The row of four has no cell at X 0, so its crops stay at level 1.
            Ui.Image(root.Transform, "Crop", Painters.Crop(kind, x == 0 && index != 0 ? 2 : 1, false), Color.White, Centre, new Vector2(s, s), at);
            // Four units larger than the crop and added after it, so the shield lies over the
            // plant with its rim showing.
            if (index > 0) Ui.Image(root.Transform, "Shield", Painters.Shield, Color.White, Centre, new Vector2(s + 4, s + 4), at);
        }
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    }

    /// <summary>
    /// The index matches GameOverCanvas.Stats. Entry 0 is the score, which has its own box and
    /// caption, so the rows use entries 1 to 6. A new statistic needs a name here, an icon in
    /// BuildResult and a slot in Stats.
    /// </summary>
    private static readonly string[] StatNames = ["Score", "Panics", "4-combos", "T/L combos", "5-combos", "Popped", "Shielded"];

    private static GameOverCanvas BuildResult()
    {
        var canvas = Ui.NewCanvas("GameOverCanvas", 40);
        var t = canvas.Transform;
        var popup = Popup.Create<Popup>(Ui.Kit, t, "Result", new Vector2(470, 700), new Vector2(0, 10));
        var p = popup.Panel.Transform;
        var result = new GameOverCanvas { _popup = popup, _counter = popup.Panel.SceneObject.AddComponent<ResultCounter>() };
        Ui.Label(p, "Title", "HARVEST RESULTS", 36, new Color(0.85f, 0.35f, 0.1f), Top, new Vector2(440, 56), new Vector2(0, -48));
        var scoreBox = Ui.Image(p, "ScoreBox", Ui.Pill, Color.White, Top, new Vector2(330, 86), new Vector2(0, -128));
        Ui.Label(scoreBox.Transform, "Caption", "SCORE", 16, Painters.Gold, Centre, new Vector2(200, 20), new Vector2(0, 26));
        result.Stats[0].Text = Ui.Label(scoreBox.Transform, "Value", "0", 44, Color.White, Centre, new Vector2(300, 56), new Vector2(0, -8), outline: 2);
        // One shorter than StatNames because the score has no icon, hence icons[i - 1] in the
        // loop: row 1, "Panics", takes the lying farmer.
        Sprite[] icons = [Painters.Farmer(Painters.FarmerPose.Lying), Painters.Crop(0, 3, false), Painters.Crop(4, 4, false), Painters.Crop(1, 5, false), Painters.Crop(2, 2, false), Painters.Shield];
        for (var i = 1; i < StatNames.Length; i++)
        {
            // Rows are 62 apart and 56 high, which leaves a gap of 6. Row 1 sits at -200 and row 6
            // at -200 - 5 * 62 = -510, above the button at the panel's foot.
            var y = -200 - (i - 1) * 62f;
            // Odd rows get the stronger tint (0.18 against 0.10), so neighbouring rows can be told
            // apart.
            var row = Ui.Image(p, "Row" + i, Ui.White, new Color(0.6f, 0.4f, 0.2f, i % 2 == 0 ? 0.10f : 0.18f), Top, new Vector2(400, 56), new Vector2(0, y));
            Ui.Image(row.Transform, "Icon", icons[i - 1], Color.White, new(0, 0.5f), new Vector2(46, 46), new Vector2(32, 0));
            Ui.Label(row.Transform, "Name", StatNames[i], 26, Ui.Ink, new(0, 0.5f), new Vector2(220, 40), new Vector2(175, 0), align: TextAnchor.MiddleLeft);
            result.Stats[i].Text = Ui.Label(row.Transform, "Value", "0", 30, new Color(0.85f, 0.35f, 0.1f), new(1, 0.5f), new Vector2(120, 40), new Vector2(-70, 0), align: TextAnchor.MiddleRight);
        }
        result._endBtn = Ui.Button(p, "ResultEnd", "CONTINUE", Ui.GreenButton, Bottom, new Vector2(250, 76), new Vector2(0, 60));
        var tick = Clip("count-tick");
        var loop = Clip("count-loop");
        // A source for each statistic, so that stopping or starting one count's sound leaves the
        // others alone. The score gets the looping clip; the others share the single tick.
        for (var i = 0; i < result.Stats.Length; i++)
        {
            var s = new SceneObject("CounterSound" + i, t).AddComponent<AudioSource>();
            s.Clip = i == 0 ? loop : tick;
            s.Loop = i == 0;
            // With no AudioManager instance the group is null and the source is left without one.
            s.OutputGroup = AudioManager._i?.EffectsGroup;
            result.Stats[i].Sound = s;
        }
        canvas.SceneObject.AddComponent(result);
        canvas.SceneObject.SetActive(false);
        return result;
    }

    /// <summary>
    /// May return null, in which case the source simply has no clip assigned.
    /// </summary>
    private static AudioClip? Clip(string name) => AudioManager.Clip(name);

    private static LoadingCanvas BuildLoading()
    {
        var canvas = Ui.NewCanvas("LoadingCanvas", 50);
        var t = canvas.Transform;
        var cover = Ui.Image(t, "Cover", Ui.White, new Color(0.16f, 0.38f, 0.14f, 0.94f), Centre, Vector2.Zero, Vector2.Zero, raycast: true);
        // Created with zero size because Stretch fits it to the canvas; it takes the pointer, so
        // nothing beneath can be pressed while it is up.
        cover.RectTransform.Stretch();
        var spinner = Ui.Image(t, "Spinner", Sunflower, Color.White, Centre, new Vector2(150, 150), new Vector2(0, 40));
        Ui.Label(t, "Text", "Planting seeds...", 34, Color.White, Centre, new Vector2(440, 50), new Vector2(0, -80), outline: 2.5f);
        var loading = new LoadingCanvas { _spinner = spinner.Transform };
        var s = new SceneObject("LoadingSound", t).AddComponent<AudioSource>();
        s.Clip = Clip("game-start");
        s.OutputGroup = AudioManager._i?.EffectsGroup;
        loading._loadingAS = s;
        canvas.SceneObject.AddComponent(loading);
        canvas.SceneObject.SetActive(false);
        return loading;
    }

    private static Sprite? _sunflower;
    /// <summary>
    /// Fourteen petals lie on a circle of radius 36 about (60, 60), roughly 25.7 degrees apart.
    /// Their outer edge reaches 36 + 14 = 50, inside the 120 pixel picture.
    /// </summary>
    private static Sprite Sunflower => _sunflower ??= new Sprite("m3-sunflower", 120, 120, c =>
    {
        for (var i = 0; i < 14; i++)
        {
            var a = i * MathF.PI * 2 / 14;
            c.FillEllipse(60 + MathF.Cos(a) * 36, 60 + MathF.Sin(a) * 36, 14, 14, new Color(1f, 0.78f, 0.12f));
        }
        // Drawn after the petals: its radius of 30 covers their inner ends, which reach in to 36 -
        // 14 = 22.
        c.FillCircle(60, 60, 30, new Color(0.45f, 0.25f, 0.08f));
        // Different rates in cosine and sine scatter the seeds without a random source, so the
        // picture is the same each time. The furthest a seed can lie is about 21 from the centre,
        // plus its radius 3, still within the disc.
        for (var i = 0; i < 10; i++) c.FillCircle(60 + MathF.Cos(i) * 15, 60 + MathF.Sin(i * 1.7f) * 15, 3, new Color(0.62f, 0.4f, 0.16f));
    }, 100f);

    private static void BuildStart(LoadingCanvas loading)
    {
        var canvas = Ui.NewCanvas("TutorialCanvas", 60);
        var t = canvas.Transform;
        canvas.SceneObject.AddComponent<CanvasGroup>();
        // Light enough to show the field behind, yet it takes the pointer, so the board gets no
        // presses through it.
        var cover = Ui.Image(t, "Cover", Ui.White, new Color(0.1f, 0.25f, 0.08f, 0.35f), Centre, Vector2.Zero, Vector2.Zero, raycast: true);
        cover.RectTransform.Stretch();
        Ui.Label(t, "Title", "FARM MATCH", 70, Painters.Gold, Top, new Vector2(520, 90), new Vector2(0, -95), outline: 5);
        Ui.Label(t, "Subtitle", "Grow the turvils, beat the farmer!", 26, Color.White, Top, new Vector2(520, 40), new Vector2(0, -160), outline: 2.5f);

        var card = Ui.Image(t, "Slides", Ui.Panel, Color.White, Centre, new Vector2(460, 400), new Vector2(0, 90));
        // Both pages fill the same place on the card; the dots choose between them, and
        // TutorialCanvas receives the pages and toggles as matching pairs.
        var page1 = Ui.Rect(card.Transform, "Page1", Centre, new Vector2(440, 380), Vector2.Zero);
        SlideMatch(page1.Transform);
        var page2 = Ui.Rect(card.Transform, "Page2", Centre, new Vector2(440, 380), Vector2.Zero);
        SlideFarmer(page2.Transform);

        // Sharing this group makes the dots exclusive: turning one on turns the other off.
        var group = card.SceneObject.AddComponent<ToggleGroup>();
        // Makes a page dot from two images: the plain dot takes the pointer and is always there,
        // and the "On" image over it is the one the toggle shows or hides. At Y -130 the dots sit
        // just under the card, whose lower edge is at 90 - 200 = -110.
        Toggle Dot(string name, float x)
        {
            var img = Ui.Image(t, name, Ui.Dot, Color.White, Centre, new Vector2(26, 26), new Vector2(x, -130), raycast: true);
            var on = Ui.Image(img.Transform, "On", Ui.DotOn, Color.White, Centre, new Vector2(26, 26), Vector2.Zero);
            var toggle = img.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = img;
            toggle.Graphic = on;
            toggle.Group = group;
            return toggle;
        }
        var t1 = Dot("Slide1", -20);
        var t2 = Dot("Slide2", 20);
        // Set once both dots are in the group, and before TutorialCanvas is added, so that it
        // starts with page 1 as the chosen one.
        t1.IsOn = true;

        var start = new TutorialCanvas
        {
            _loadingCanvas = loading,
            _t_page_1 = t1,
            _t_page_2 = t2,
            _page_1 = page1.SceneObject,
            _page_2 = page2.SceneObject,
        };
        start._startGameBtn = Ui.Button(t, "StartGame", "PLAY", Ui.GreenButton, Centre, new Vector2(280, 96), new Vector2(0, -220), 46);
        var click = new SceneObject("ButtonSound", t).AddComponent<AudioSource>();
        click.Clip = Clip("button");
        click.OutputGroup = AudioManager._i?.EffectsGroup;
        start._buttonAS = click;

        // A child of the start canvas, so the sound switches come and go with the start screen.
        var settings = Ui.Image(t, "Settings", Ui.Panel, Color.White, Bottom, new Vector2(460, 92), new Vector2(0, 70));
        var sc = new SettingCanvas
        {
            _bgmToggle = Ui.Switch(settings.Transform, "Music", "Music", Centre, new Vector2(-110, 0)),
            _sfxToggle = Ui.Switch(settings.Transform, "Effects", "Effects", Centre, new Vector2(110, 0)),
        };
        settings.SceneObject.AddComponent(sc);
        canvas.SceneObject.AddComponent(start);
    }

    private static void SlideMatch(Transform p)
    {
        Ui.Label(p, "Title", "MATCH TO GROW", 32, new Color(0.85f, 0.35f, 0.1f), Top, new Vector2(420, 46), new Vector2(0, -36));
        // Three level 1 crops at X -150, -80 and -10, overlapping slightly as 78 is wider than the
        // step of 70. The arrow then leads to one larger level 3 crop.
        for (var i = 0; i < 3; i++)
            Ui.Image(p, "Crop" + i, Painters.Crop(0, 1, false), Color.White, Centre, new Vector2(78, 78), new Vector2(-150 + i * 70, 40));
        Ui.Label(p, "Arrow", ">", 54, new Color(0.85f, 0.35f, 0.1f), Centre, new Vector2(60, 70), new Vector2(60, 40));
        Ui.Image(p, "Grown", Painters.Crop(0, 3, false), Color.White, Centre, new Vector2(118, 118), new Vector2(150, 45));
        var text = Ui.Label(p, "Body", "Swap two plants to line up 3 or more of a kind. The middle one grows, the others go. Ripe plants burst and grow every plant of their kind!", 22, Ui.Ink, Bottom, new Vector2(400, 140), new Vector2(0, 80), bold: false);
        // The body is far longer than its 400 wide box, so it has to break into lines.
        text.Wrap = true;
    }

    private static void SlideFarmer(Transform p)
    {
        Ui.Label(p, "Title", "MIND THE FARMER", 32, new Color(0.85f, 0.35f, 0.1f), Top, new Vector2(420, 46), new Vector2(0, -36));
        Ui.Image(p, "Farmer", Painters.Farmer(Painters.FarmerPose.Attack), Color.White, Centre, new Vector2(96, 116), new Vector2(-120, 45));
        Ui.Image(p, "Shielded", Painters.Crop(3, 3, false), Color.White, Centre, new Vector2(86, 86), new Vector2(40, 35));
        // Same centre as the crop before it but 94 wide against 86, so the shield frames the
        // plant.
        Ui.Image(p, "Shield", Painters.Shield, Color.White, Centre, new Vector2(94, 94), new Vector2(40, 35));
        Ui.Image(p, "Ripe", Painters.Crop(5, 5, false), Color.White, Centre, new Vector2(86, 86), new Vector2(140, 35));
        // The 10 is typed into the text; it is also the count at which PanicTime fills its meter
        // and pays the bonus, so a change there must be repeated here.
        var text = Ui.Label(p, "Body", "After each move his laser harvests the grown plants of one column. Shields save a plant once. Burst 10 ripe plants in one move to knock him out!", 22, Ui.Ink, Bottom, new Vector2(400, 140), new Vector2(0, 80), bold: false);
        text.Wrap = true;
    }
}
