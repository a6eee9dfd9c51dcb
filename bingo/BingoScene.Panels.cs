/*
 * Builds the interface shown over or beside the card and hands the finished objects to the
 * managers that run them. BuildScreens makes the power-up board, its screens and the banners,
 * BuildMenu the pause menu and BuildFinal the results; each hangs its objects under the given root
 * and stores references in UIManager, PowerUpManager or the theme. Smaller builders return one
 * meter, held item, marker, screen or pop-up, some of them wrapped in templates for making copies
 * during play. Animations are bound to named triggers here, and the Then helpers at the end chain
 * one routine to the next.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The power-up board and screens, the judgement word, the banners, the pause menu and the final panel.</summary>
public static partial class BingoScene
{
    /// <summary>
    /// Sockets, meters and held items share this size so that they cover one another. It is also
    /// the pixel size of the meter's ring picture, whose outer edge at 30 + 9 / 2 = 34.5 must stay
    /// within half of it, 38.
    /// </summary>
    public const float MeterSize = 76;
    public const float HeldIconSize = 60, HeldOvershoot = 1.3f;
    /// <summary>
    /// Goes to both the ring painter and RingView, which must agree: with different counts the fill
    /// would stop inside a segment instead of at a gap.
    /// </summary>
    private const int MeterSegments = 4;
    private const float MeterRadius = 30, MeterThickness = 9;

    /// <summary>
    /// The play area has to exist first: this method uses its called-ball template, its ball parent
    /// and its power row, which must already carry an Image.
    /// </summary>
    private static void BuildScreens(Transform root, UIManager ui, PlayAreaRefs play, GameController game, ThemeController theme)
    {
        // Entry 0 tints the power-up board and entry 1 the meters. A theme with fewer entries gets
        // white for the missing ones instead of an index error.
        var colors = theme.CurrentTheme().powerBoardColors;
        var drawObj = new SceneObject("RandomDraw", root);
        // The object stays inactive while the component is added and is switched on once ball and
        // ballParent are set, so whatever RandomDraw does on activation finds both in place.
        drawObj.SetActive(false);
        var draw = drawObj.AddComponent<RandomDraw>();
        draw.ball = play.CalledBall;
        draw.ballParent = play.BallParent;
        drawObj.SetActive(true);

        // The power-up meters and held items sit in the same two places of the power-up board.
        var pm = play.PowerRow.SceneObject.AddComponent<PowerUpManager>();
        // Socket i stands at x = -212 + i x MeterSpacing. The Meters and Held holders below both
        // start at socket 0's place, (-212, -4), so moving the row means changing all three.
        for (var i = 0; i < PowerUpManager.MAX_POWERUPS; i++)
            BingoUi.Image(play.PowerRow.Transform, "Socket" + i, BingoPainters.MeterSocket, new Vector2(MeterSize, MeterSize), new Vector2(-212 + i * PowerUpManager.MeterSpacing, -4));
        var meters = BingoUi.Rect(play.PowerRow.Transform, "Meters", new Vector2(MeterSize, MeterSize), new Vector2(-212, -4));
        pm.powerUpImageParent = meters.Transform;
        // The factory captures the colours read above, so meters made later in play still get the
        // tint of the theme that was current at build time.
        pm.powerUpImage = new Template("Meter", p => BuildMeter(p!, colors.Length > 1 ? colors[1] : Color.White));
        var pivot = BingoUi.Rect(play.PowerRow.Transform, "Held", new Vector2(MeterSize, MeterSize), new Vector2(-212, -4));
        pm.pivot = pivot.Transform;
        pm.heldItem = new Template("HeldPowerUp", p => BuildHeldItem(p!));
        var full = BingoUi.Image(play.PowerRow.Transform, "Full", BingoPainters.PinkButton, new Vector2(76, 32), new Vector2(-30, -18));
        BingoUi.Label(full.Transform, "Text", "FULL", 18, Color.White, new Vector2(70, 28), new Vector2(0, 1), outline: 2);
        Anim.Pops(full.SceneObject);
        full.SceneObject.SetActive(false);
        pm.fullIndicator = full.SceneObject;
        play.PowerRow.SceneObject.GetComponent<Image>()!.Color = colors.Length > 0 ? colors[0] : Color.White;

        // The holder has the size of one screen, and the screens are all placed at its centre, so
        // they share one spot at the height of the ball table.
        var screens = BingoUi.Rect(root, "PowerUpScreens", new Vector2(528, 160), new Vector2(0, BallTableY));
        var instant = BuildPowerUpScreen(screens.Transform, "InstantBallsScreen", "INSTANT BALLS!", 3, play.CalledBall, pickable: false);
        // With 0 balls the builder makes just a title and a time bar. This screen serves both
        // PickSquare and, through pickSquareScreen, InstantBalls, so a change to it shows in both.
        var pick = BuildPowerUpScreen(screens.Transform, "PickSquareScreen", "PICK ANY SQUARE!", 0, play.CalledBall, pickable: false);
        var quick = BuildPowerUpScreen(screens.Transform, "QuickPickScreen", "QUICK PICK: TAP A BALL", 4, play.CalledBall, pickable: true);
        // The headline argument is the large white text; the one after it is the small gold line
        // above.
        var moreTime = BuildPopup(root, "MoreTimePanel", "+15 SECONDS", "MORE TIME!", new Vector2(0, BoardY + 40));
        ui.powerUpScreens = [instant.screen, pick.screen, quick.screen];
        var marker = new Template("QuickPickMarker", p => BuildMarker(p!));
        // The picked ball shows where the called ball does, while the ball table is away.
        var quickPickPoint = BingoUi.Rect(screens.Transform, "QuickPickPoint", new Vector2(RingSize, RingSize), CalledBallAt);
        pm._RegistredPowerUps =
        [
            new InstantBalls { view = instant, pickSquareScreen = () => pick, pawerUpIcon = BingoPainters.InstantBallsIcon },
            new MoreTime { panel = moreTime, pawerUpIcon = BingoPainters.MoreTimeIcon },
            new PickSquare { view = pick, pawerUpIcon = BingoPainters.PickSquareIcon },
            new QuickPick { view = quick, calledBall = play.CalledBall, quickPickPoint = quickPickPoint.Transform, quickPickUp = marker, pawerUpIcon = BingoPainters.QuickPickIcon },
        ];

        // Starts with empty text, so whoever shows a word has to set it before playing the
        // animator stored next to it.
        ui.word = BingoUi.Label(root, "Word", "", 54, Color.White, new Vector2(520, 90), new Vector2(0, BoardY + 150), outline: 6, outlineColor: Color.FromBytes(0x3a, 0x0a, 0x5a));
        ui.wordAnimator = Anim.Pops(ui.word.SceneObject);

        var banner = BingoUi.Rect(root, "BingoBanner", new Vector2(460, 150), new Vector2(0, BoardY + 30));
        BingoUi.Image(banner.Transform, "Ribbon", BingoPainters.Ribbon, new Vector2(460, 150), Vector2.Zero);
        ui.bingoInforText = BingoUi.Label(banner.Transform, "Text", "BINGO!", 66, Color.White, new Vector2(380, 90), new Vector2(0, 4), outline: 5, outlineColor: Color.FromBytes(0x9a, 0x10, 0x40));
        // The sparks stand 75 apart along the top of the ribbon, at x = -150, -75, 0, 75 and 150.
        for (var i = 0; i < 5; i++)
        {
            var spark = BingoUi.Image(banner.Transform, "Spark" + i, BingoPainters.FreeStar, new Vector2(34, 34), new Vector2(-150 + i * 75, 66));
            spark.SceneObject.AddComponent<Animator>().BindTrigger("bingo highlight", () => Anim.Appear(spark.Transform, 0.3f, 1.6f));
            // Zero scale hides the spark while its object stays active, so its animator can still
            // take the "bingo highlight" trigger that makes it grow.
            spark.Transform.LocalScale = Vector3.Zero;
            // An empty, invisible rectangle follows each spark, so sparks and gaps alternate among
            // the banner's children. Code that walks those children depends on this order.
            BingoUi.Rect(banner.Transform, "Gap" + i, Vector2.Zero, Vector2.Zero);
        }
        ui.bingoInfor = banner;
        ui.bingoInforAnimator = Anim.Pops(banner.SceneObject);

        ui.timeAlertPanel = BuildPopup(root, "TimeAlert", "30 SECONDS LEFT!", "HURRY!", new Vector2(0, BoardY + 40));
        var timeUp = BingoUi.Rect(root, "TimeUpPanel", new Vector2(460, 150), new Vector2(0, BoardY + 30));
        var timeUpRibbon = BingoUi.Image(timeUp.Transform, "Ribbon", BingoPainters.Ribbon, new Vector2(460, 150), Vector2.Zero);
        // The theme keeps the ribbon image, and the line below also tints it at once, so its
        // colour is right before any later theme change.
        theme.timeUpImage = timeUpRibbon;
        timeUpRibbon.Color = theme.CurrentTheme().timeUp;
        ui.timeUpText = BingoUi.Label(timeUp.Transform, "Text", "TIME UP!", 60, Color.White, new Vector2(380, 90), new Vector2(0, 4), outline: 5, outlineColor: new Color(0, 0, 0, 0.45f));
        Anim.Pops(timeUp.SceneObject);
        ui.timeUpPanel = timeUp.SceneObject;
    }

    /// <summary>A meter: four quarters of a ring, each showing once the meter has reached it.</summary>
    private static SceneObject BuildMeter(Transform parent, Color tint) =>
        RingView.Build(parent, "Meter", MeterSize, Vector2.Zero, BingoPainters.Ring((int)MeterSize, MeterRadius, MeterThickness, MeterSegments), MeterSegments, wholeSegments: true, _ => tint).SceneObject;

    /// <summary>
    /// Builds one usable power-up: the round face takes the clicks and passes them to
    /// ItemPowerUp.Use. The icon starts without a picture, and ItemPowerUp holds the reference
    /// through which it can be set.
    /// </summary>
    private static SceneObject BuildHeldItem(Transform parent)
    {
        var face = BingoUi.Image(parent, "HeldPowerUp", BingoPainters.RoundButton, new Vector2(MeterSize, MeterSize), Vector2.Zero, raycast: true);
        var item = face.SceneObject.AddComponent<ItemPowerUp>();
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(item.Use);
        item.icon = BingoUi.Image(face.Transform, "Icon", null, new Vector2(HeldIconSize, HeldIconSize), Vector2.Zero);
        var a = face.SceneObject.AddComponent<Animator>();
        // It pops in, then breathes until it is used.
        a.BindTrigger("enter", () => Anim.Appear(face.Transform, 0.35f, HeldOvershoot).Then(Anim.Pulse(face.Transform, 0.06f)));
        // Handed over after "enter" is bound, so the item can fire that trigger as soon as it has
        // the animator.
        item.animator = a;
        return face.SceneObject;
    }

    /// <summary>
    /// The marker plays by itself: each copy made from the template fires its own "appear" trigger,
    /// so the caller only has to create and place it.
    /// </summary>
    private static SceneObject BuildMarker(Transform parent)
    {
        var star = BingoUi.Image(parent, "QuickPickMarker", BingoPainters.FreeStar, new Vector2(80, 80), Vector2.Zero);
        star.SceneObject.AddComponent<Animator>();
        // Starts at zero scale so that the star is not seen at full size before the animation
        // begins.
        star.Transform.LocalScale = Vector3.Zero;
        // The trigger must be bound before the next line fires it, or there would be no animation
        // to run.
        star.SceneObject.GetComponent<Animator>()!.BindTrigger("appear", () => Anim.Appear(star.Transform, 0.3f, 1.4f));
        star.SceneObject.GetComponent<Animator>()!.SetTrigger("appear");
        return star.SceneObject;
    }

    /// <summary>
    /// Builds one hidden screen with a title, a time bar and a row of balls copied from the
    /// called-ball template. The template must supply a UIBall with an animator and a countdown
    /// image, since both are used without a null check. The returned PowerUpScreen carries the
    /// parts a power-up needs to run it.
    /// </summary>
    private static PowerUpScreen BuildPowerUpScreen(Transform parent, string name, string title, int balls, Template calledBall, bool pickable)
    {
        var screen = BingoUi.Image(parent, name, BingoPainters.Panel, new Vector2(528, 160), Vector2.Zero);
        var group = BingoUi.Group(screen.SceneObject);
        // Without balls the title is larger and sits near the middle at y = 18; with balls it
        // moves up to 56 and the bar down to -62, which leaves the middle free for the row.
        BingoUi.Label(screen.Transform, "Title", title, balls == 0 ? 40 : 24, BingoPainters.Gold, new Vector2(500, 36), new Vector2(0, balls == 0 ? 18 : 56), outline: 3);
        var track = BingoUi.Image(screen.Transform, "RingTrack", BingoPainters.SliderTrack, new Vector2(420, 18), new Vector2(0, balls == 0 ? -40 : -62));
        // The bar is 4 pixels smaller than its track each way, so a 2-pixel rim shows around it.
        // It is a filled image, cut horizontally, so it shortens without squeezing its picture.
        var ring = BingoUi.Image(track.Transform, "Ring", BingoPainters.TimeBar, new Vector2(416, 14), Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Horizontal;
        var list = new List<UIBall>();
        // Four balls need the tighter step to fit the 528-wide panel.
        var spacing = balls == 4 ? 124f : 150f;
        for (var i = 0; i < balls; i++)
        {
            var o = calledBall.Instantiate(screen.Transform);
            // Centres the row on x = 0: three balls at step 150 stand at -150, 0 and 150, and four
            // at step 124 at -186, -62, 62 and 186.
            o.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2((i - (balls - 1) / 2f) * spacing, -2);
            o.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
            var ball = o.GetComponent<UIBall>()!;
            // The template's countdown ring belongs to the called ball; here the screen's own bar
            // shows the time.
            ball.countdownSprite.SceneObject.SetActive(false);
            // The entry animation drives the scale itself, so the small size of 0.62 is set again
            // once it has ended.
            ball.animator!.BindTrigger("enter", () => Anim.Appear(o.Transform, 0.3f, 1.2f).Then(() => o.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1)));
            if (pickable)
            {
                // The ball's picture has to accept raycasts to be clickable. Only pickable screens
                // get this and the button, so taps on the balls of other screens select nothing.
                var picture = ball.ballImage;
                picture.RaycastTarget = true;
                var pick = o.AddComponent<UIQuickPickUpButton>();
                var button = picture.SceneObject.AddComponent<Button>();
                button.TargetGraphic = picture;
                button.OnClick.AddListener(pick.Select);
            }
            // Balls start hidden one by one, apart from the screen, so they can be revealed
            // separately once it is open.
            o.SetActive(false);
            list.Add(ball);
        }
        Anim.Pops(screen.SceneObject);
        screen.SceneObject.SetActive(false);
        return new PowerUpScreen { screen = screen.SceneObject, group = group, ring = ring, balls = [.. list] };
    }

    /// <summary>A small pop-up panel with a headline and a line (time alert, more time).</summary>
    private static SceneObject BuildPopup(Transform root, string name, string headline, string line, Vector2 at)
    {
        // The pop-up is returned inactive, so the caller only has to store it and whoever shows it
        // must activate it first.
        var panel = BingoUi.Image(root, name, BingoPainters.Panel, new Vector2(400, 150), at);
        BingoUi.Label(panel.Transform, "Line", line, 26, BingoPainters.Gold, new Vector2(380, 34), new Vector2(0, 34), outline: 2);
        BingoUi.Label(panel.Transform, "Headline", headline, 40, Color.White, new Vector2(380, 60), new Vector2(0, -18), outline: 3);
        Anim.Pops(panel.SceneObject);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Builds the pause menu and stores it in ui.menu. The three volume rows are made by the local
    /// Row method, which adds a caption and returns the slider beside it.
    /// </summary>
    private static void BuildMenu(Transform root, UIManager ui, SoundManager sound)
    {
        var pause = Popup.Create<Popup>(BingoUi.Kit, root, "Menu", new Vector2(460, 560), new Vector2(0, 10));
        var panel = pause.Panel.Transform;
        BingoUi.Label(panel, "Title", "PAUSED", 50, BingoPainters.Gold, new Vector2(420, 64), new Vector2(0, 220), outline: 3);
        var settingsObj = BingoUi.Rect(panel, "Settings", new Vector2(420, 260), new Vector2(0, 50));
        var users = settingsObj.SceneObject.AddComponent<UserSoundManager>();
        users.test = sound.button;
        Slider Row(string caption, float y)
        {
            BingoUi.Label(settingsObj.Transform, caption, caption, 24, Color.White, new Vector2(150, 34), new Vector2(-130, y), align: TextAnchor.MiddleLeft);
            return BingoUi.Slider(settingsObj.Transform, caption + "Slider", new Vector2(220, 26), new Vector2(85, y));
        }
        var settings = settingsObj.SceneObject.AddComponent<UISettings>();
        settings.voiceVolumeSlider = Row("Announcer", 80);
        settings.fxVolumeSlider = Row("Effects", 0);
        settings.musicVolumeSlider = Row("Music", -80);
        settings.userSoundManager = users;
        // Bind comes after the three sliders and the sound manager are assigned, because it works
        // on what the component holds at that moment.
        settings.Bind();
        // RESUME calls ui.CloseGame and END GAME below calls ui.EndGame; despite the similar names
        // they are different actions. The resume button is also the popup's BackControl.
        pause.BackControl = BingoUi.TextButton(panel, "Resume", "RESUME", BingoPainters.GreenButton, new Vector2(300, 84), new Vector2(0, -130), ui.CloseGame, 36);
        BingoUi.TextButton(panel, "EndGame", "END GAME", BingoPainters.PinkButton, new Vector2(300, 74), new Vector2(0, -220), ui.EndGame, 30);
        ui.menu = pause;
    }

    private static void BuildFinal(Transform root, UIManager ui)
    {
        var final = BingoUi.Rect(root, "TimeOverPanel", Vector2.Zero, Vector2.Zero);
        final.Stretch();
        // The dim layer covers the whole stretched area and catches clicks, so the card and
        // buttons behind the results cannot be pressed.
        BingoUi.Fill(final.Transform, "Dim", new Color(0.05f, 0, 0.12f, 0.55f), raycast: true);
        var panel = BingoUi.Image(final.Transform, "Panel", BingoPainters.Panel, new Vector2(480, 760), new Vector2(0, 0), raycast: true);
        var p = panel.Transform;
        BingoUi.Label(p, "Title", "RESULTS", 52, BingoPainters.Gold, new Vector2(440, 70), new Vector2(0, 320), outline: 3);
        // Adds one row, a chip with a caption on the left and a value on the right, and returns
        // the value text to be filled in later. The rows below use steps of 65, from y = 235 down
        // to -25.
        Text Line(string caption, float y)
        {
            BingoUi.Image(p, caption + "Row", BingoPainters.Chip, new Vector2(430, 58), new Vector2(0, y));
            BingoUi.Label(p, caption + "Caption", caption, 24, Color.White, new Vector2(200, 40), new Vector2(-100, y), align: TextAnchor.MiddleLeft);
            // The count texts mark their "(n x each)" part at size 13: the value is laid out small and scaled up
            // so that part reads at about 21 px beside a 29 px value.
            const float grow = 1.6f;
            // The box is divided by grow and the text then scaled by it, so it still covers 230 x
            // 40 on screen: 143.75 x 25 before scaling, with the font going from 18 to 28.8.
            var t = BingoUi.Label(p, caption + "Value", "0", 18, Color.White, new Vector2(230, 40) / grow, new Vector2(88, y), align: TextAnchor.MiddleRight);
            t.SceneObject.Transform.LocalScale = new Vector3(grow, grow, 1);
            // Without rich text the size marks in the count texts would be shown as plain
            // characters.
            t.RichText = true;
            return t;
        }
        ui.daubsText = Line("Daubs", 235);
        ui.daubSpeedBonusText = Line("Speed bonus", 170);
        ui.bingosText = Line("Bingos", 105);
        ui.multiBingosText = Line("Multi bingos", 40);
        ui.badDaubsText = Line("Bad daubs", -25);
        BingoUi.Label(p, "FinalCaption", "FINAL SCORE", 26, BingoPainters.Gold, new Vector2(400, 36), new Vector2(0, -85), outline: 2);
        ui.finalScoreText = BingoUi.Label(p, "FinalScore", "0", 72, Color.White, new Vector2(420, 90), new Vector2(0, -140), outline: 5, outlineColor: Color.FromBytes(0x9a, 0x10, 0x60));
        Anim.Pops(ui.finalScoreText.SceneObject);
        BingoUi.Label(p, "DailyCaption", "TODAY'S BEST", 18, BingoPainters.Cream, new Vector2(200, 26), new Vector2(-105, -205));
        ui.dailyBestText = BingoUi.Label(p, "DailyBest", "0", 28, Color.White, new Vector2(200, 36), new Vector2(-105, -236), outline: 2);
        BingoUi.Label(p, "LifeTimeCaption", "BEST EVER", 18, BingoPainters.Cream, new Vector2(200, 26), new Vector2(105, -205));
        ui.lifeTimeText = BingoUi.Label(p, "LifeTime", "0", 28, Color.White, new Vector2(200, 36), new Vector2(105, -236), outline: 2);
        // Half its width is 105, so before the tilt it reaches x = 273 and sticks out past the
        // panel's edge at 240, like a sticker on the corner.
        var badge = BingoUi.Image(p, "NewRecord", BingoPainters.PinkButton, new Vector2(210, 46), new Vector2(168, 352));
        badge.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        BingoUi.Label(badge.Transform, "Text", "NEW RECORD!", 22, Color.White, new Vector2(210, 40), new Vector2(0, 2), outline: 2);
        ui.newRecordBadge = badge.SceneObject;
        ui.closeButton = BingoUi.TextButton(p, "Close", "CLOSE", BingoPainters.GreenButton, new Vector2(300, 86), new Vector2(0, -320), ui.EndGame, 38);
        ui.timeOverPanel = final.SceneObject;
        // Only the inner panel gets the pop animation, while timeOverPanel is the full-screen
        // parent, so the dim layer does not scale along with the panel.
        ui.timeOverAnimator = Anim.Pops(panel.SceneObject);
    }
}

/// <summary>
/// Chains routines for the animations above. A lambda picks the overload with an action and another
/// routine picks the second one. Both are iterators, so calling Then starts nothing: the work
/// begins when the returned routine is run.
/// </summary>
internal static class RoutineExtensions
{
    /// <summary>Runs an action after a routine ends.</summary>
    public static IEnumerator Then(this IEnumerator routine, Action after)
    {
        // Yielding the inner routine relies on a runner that plays it to its end before resuming
        // here. If the whole routine is stopped early, the action does not run.
        yield return routine;
        after();
    }

    /// <summary>Runs one routine, then another.</summary>
    public static IEnumerator Then(this IEnumerator routine, IEnumerator next)
    {
        // The next routine object is already created when Then is called, but it is not advanced
        // until the first has ended.
        yield return routine;
        yield return next;
    }
}
