/*
 * Builds the scene's canvases in code and hands their parts to the components that run them. Each
 * builder creates a canvas, lays out images, labels and buttons, adds the controlling component to
 * the canvas object and fills its fields. The HUD is stored on the board, the game-over and
 * loading screens are returned to the caller, and the intro is wired to the camera control. Pop-up
 * content starts inactive while its canvas object is left active, so the component has to switch
 * it on. Siblings created later draw over earlier ones, so the order of creation matters.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>The screens of the scene: the HUD with the swap spots, the game-over panel, the level card and the intro.</summary>
public static partial class BubbleShooterScene
{
    /// <summary>The canvas point of a world point seen from the field view.</summary>
    private static Vector2 CanvasPointInFieldView(Vector3 world)
    {
        // World units per canvas unit: the view is 2 * CameraSize high and the canvas 960.
        // FieldView itself maps to the centre (270, 480), and a point CameraSize above it to y =
        // 480 + 480 = 960, the top edge.
        var k = 2 * CameraSize / 960f;
        return new Vector2((world.X - FieldView.X) / k + 270, (world.Y - FieldView.Y) / k + 480);
    }

    private static void BuildHud(GameBoardBS board)
    {
        var canvas = BubbleUi.NewCanvas("HudCanvas", 10);
        var root = canvas.Transform;
        var bar = BubbleUi.Image(root, "TopBar", BubbleUi.White, new Color(0.02f, 0.06f, 0.16f, 0.82f), new(0.5f, 1), new(540, 64), new(0, -32));
        var b = bar.Transform;
        BubbleUi.Label(b, "ScoreTitle", "SCORE", 14, BubbleUi.Cyan, new(0, 0.5f), new(130, 18), new(74, 17));
        // The texts given here are only starting values; the labels that change are kept in
        // variables and passed to the HUD component below.
        var score = BubbleUi.Label(b, "Score", "0", 30, Color.White, new(0, 0.5f), new(150, 36), new(74, -9), outline: 2);
        var level = BubbleUi.Label(b, "Level", "LEVEL 1", 14, BubbleUi.Cyan, new(0.5f, 0.5f), new(140, 18), new(-20, 17));
        var time = BubbleUi.Label(b, "Time", "3:00", 30, Color.White, new(0.5f, 0.5f), new(140, 36), new(-20, -9), outline: 2);
        var music = BubbleUi.Switch(b, "MusicToggle", BubbleUi.Note, new(1, 0.5f), new(-205, 0));
        var sound = BubbleUi.Switch(b, "SoundToggle", BubbleUi.Speaker, new(1, 0.5f), new(-140, 0));
        var end = BubbleUi.Button(b, "EndButton", "END", new(1, 0.5f), new(84, 48), new(-54, 0), 22, BubbleUi.RedButton);
        var hud = canvas.SceneObject.AddComponent<HudCanvasBS>();
        hud._scoreText = score;
        hud._timeText = time;
        hud._levelText = level;
        hud._musicToggle = music;
        hud._soundToggle = sound;
        hud._endButton = end;
        board._hudCanvas = hud;

        // The holder is stretched over the whole canvas, so the spots can be placed with full
        // canvas coordinates.
        var spots = BubbleUi.Rect("SwapSpots", root, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        spots.Stretch();
        // The ball in the launcher and the waiting one both trigger the same swap, so tapping
        // either has the same effect.
        foreach (var (name, at) in new[] { ("SwapBall", ShootPoint), ("SwapBallActive", NextPoint) })
        {
            var spot = BubbleUi.Spot(spots.Transform, name, CanvasPointInFieldView(at), 48);
            spot.OnClick.AddListener(board.OnSwapPressed);
        }
    }

    private static GameoverCanvasBS BuildGameOver()
    {
        var canvas = BubbleUi.NewCanvas("GameOverCanvas", 40);
        var root = canvas.Transform;
        // Created before the panel so that it darkens the scene behind it and not the panel
        // itself.
        var dim = BubbleUi.Dim(root, 0.65f);
        var panel = BubbleUi.Image(root, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(440, 440), new(0, 30), raycast: true);
        var p = panel.Transform;
        var title = BubbleUi.Label(p, "Title", "GAME OVER", 46, BubbleUi.Gold, new(0.5f, 1), new(420, 60), new(0, -60), outline: 3);
        BubbleUi.Label(p, "ScoreTitle", "YOUR SCORE", 22, BubbleUi.Cyan, new(0.5f, 0.5f), new(420, 30), new(0, 55));
        var score = BubbleUi.Label(p, "Score", "0", 72, Color.White, new(0.5f, 0.5f), new(420, 90), new(0, -10), outline: 3);
        var end = BubbleUi.Button(p, "EndButton", "END", new(0.5f, 0), new(220, 80), new(0, 70), 34);
        // Placed on the panel, not the canvas, so the dim is not part of what bounces.
        var bounce = panel.SceneObject.AddComponent<BounceAction>();
        var over = canvas.SceneObject.AddComponent<GameoverCanvasBS>();
        over._scoreText = score;
        over._title = title;
        over._endButton = end;
        over._bounce = bounce;
        over._panel = panel.SceneObject;
        over._dim = dim.SceneObject;
        // Panel and dim are siblings, so each must be hidden by itself; title, score and button
        // are children of the panel and go with it.
        panel.SceneObject.SetActive(false);
        dim.SceneObject.SetActive(false);
        return over;
    }

    private static LoadingCanvasBS BuildLoading()
    {
        var canvas = BubbleUi.NewCanvas("LoadingCanvas", 30);
        var dim = BubbleUi.Dim(canvas.Transform, 0.45f);
        // Wraps the card so that one switch shows or hides it, apart from the dim, which is a
        // sibling.
        var content = BubbleUi.Rect("Content", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        var panel = BubbleUi.Image(content.Transform, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(400, 220), Vector2.Zero);
        var title = BubbleUi.Label(panel.Transform, "Title", "LEVEL 2", 54, BubbleUi.Gold, new(0.5f, 0.5f), new(380, 70), new(0, 28), outline: 3);
        BubbleUi.Label(panel.Transform, "Sub", "Get ready!", 26, BubbleUi.Cyan, new(0.5f, 0.5f), new(380, 40), new(0, -40));
        var loading = canvas.SceneObject.AddComponent<LoadingCanvasBS>();
        loading._content = content.SceneObject;
        loading._title = title;
        // The dim's component is passed here, whereas the game-over canvas gets its dim's scene
        // object.
        loading._dim = dim;
        content.SceneObject.SetActive(false);
        dim.SceneObject.SetActive(false);
        return loading;
    }

    /// <summary>
    /// One entry per intro tab, in display order. BuildIntro depends on that order and count: index
    /// 3 gets the spider picture, and the dots are centred for five tabs. The first entry's balls
    /// are also left out of the pictures painted ahead.
    /// </summary>
    private static readonly (string Title, string Body, BallType[] Balls)[] Tabs =
    [
        ("AIM AND SHOOT", "Hold and drag to aim, let go to shoot.\nBank your shots off the walls!", [BallType.Blue]),
        ("MATCH THREE", "Join three or more balls of one colour\nand they pop.", [BallType.Red, BallType.Red, BallType.Red]),
        ("DROP THEM", "Balls that no longer hang from the top\nfall into the pots for bonus points.", [BallType.Green, BallType.Yellow]),
        ("SPIDERS AND HOT POTS", "Falling balls bounce off the spiders for\nmore points. Six pops in a row make\nthe pots pay double!", [BallType.Orange, BallType.Orange]),
        ("CLEAR THE TOP", "Pop six balls of the top row to clear\nthe level. Two levels, three minutes!", [BallType.Yellow, BallType.Blue, BallType.Red]),
    ];

    private static void BuildIntro(CameraControlBS control)
    {
        var canvas = BubbleUi.NewCanvas("IntroductionCanvas", 50);
        var root = canvas.Transform;
        BubbleUi.Dim(root, 0.35f);
        var intro = canvas.SceneObject.AddComponent<IntroductionCanvasBS>();
        // Stand-ins for the later tabs' pictures at their size, under the opaque panel where they are never
        // seen: painted one a frame once the intro is up, so a tab showing later paints nothing.
        var ahead = BubbleUi.Rect("PaintAhead", root, new(0.5f, 0.5f), new(100, 100), new(0, -150));
        // Collects each ball colour the later tabs need once, minus those on the first tab, which
        // shows them itself. With the current tabs that leaves red, green, yellow and orange. The
        // 60 by 60 size must match the ball images in the tabs below, or the work done ahead is
        // for the wrong size.
        var later = Tabs.Skip(1).SelectMany(t => t.Balls).Except(Tabs[0].Balls).Distinct().Select(b => (Sprite: BallPainters.Ball(b), Size: new Vector2(60, 60)));
        foreach (var (sprite, size) in later.Append((BallPainters.Spider(SpiderType.Yellow), new Vector2(90, 78))))
            BubbleUi.Image(ahead.Transform, sprite.Name, sprite, Color.White, new(0.5f, 0.5f), size, Vector2.Zero).SceneObject.SetActive(false);
        intro._paintAhead = ahead.SceneObject;
        var panel = BubbleUi.Image(root, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(470, 520), new(0, -150), raycast: true);
        var p = panel.Transform;
        // One group is shared by all the dots, tying them together as a single choice of tab.
        var group = panel.SceneObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (title, body, balls) = Tabs[i];
            var tab = BubbleUi.Rect("Tab" + (i + 1), p, new(0.5f, 0.5f), new(450, 360), new(0, 50));
            BubbleUi.Label(tab.Transform, "Title", title, 32, BubbleUi.Gold, new(0.5f, 1), new(440, 44), new(0, -34), outline: 2);
            for (var k = 0; k < balls.Length; k++)
            {
                // Centres the row at 64 units a ball, which leaves 4 between pictures: three balls
                // land at -64, 0 and 64, two at -32 and 32, and a single one at 0.
                var x = (k - (balls.Length - 1) / 2f) * 64;
                BubbleUi.Image(tab.Transform, "Ball", BallPainters.Ball(balls[k]), Color.White, new(0.5f, 0.5f), new(60, 60), new(x, 60));
            }
            // Only the spider tab gets this picture. At x = 140 its left edge is at 95, clear of
            // the second ball, which ends at 62.
            if (i == 3)
                BubbleUi.Image(tab.Transform, "Spider", BallPainters.Spider(SpiderType.Yellow), Color.White, new(0.5f, 0.5f), new(90, 78), new(140, 60));
            var text = BubbleUi.Label(tab.Transform, "Body", body, 21, Color.White, new(0.5f, 0.5f), new(430, 120), new(0, -60), bold: false);
            text.Wrap = true;
            // Tabs and toggles are added in the same pass, so the same index in both lists means
            // the same page.
            intro._tabs.Add(tab.SceneObject);
            tab.SceneObject.SetActive(false);

            // Dots sit 40 apart around the middle one: index 0 at -80, index 2 at 0, index 4 at
            // 80. A different number of tabs needs another offset than 2.
            var dot = BubbleUi.Image(p, "TabToggle" + (i + 1), BubbleUi.Dot, Color.White, new(0.5f, 0), new(30, 30), new((i - 2) * 40, 140), raycast: true);
            var on = BubbleUi.Image(dot.Transform, "On", BubbleUi.DotOn, Color.White, new(0.5f, 0.5f), new(30, 30), Vector2.Zero);
            var toggle = dot.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = dot;
            toggle.Graphic = on;
            // The toggle is set off without notifying, and before it joins the group, so building
            // the screen raises no change event. Its mark is hidden by hand to match.
            toggle.SetIsOnWithoutNotify(false);
            on.SceneObject.SetActive(false);
            toggle.Group = group;
            intro._toggleBtns.Add(toggle);
        }
        // A child of the panel and not of a tab, so it stays in place whichever tab is showing.
        intro._continueBtn = BubbleUi.Button(p, "ContinueButton", "PLAY", new(0.5f, 0), new(240, 84), new(0, 64), 38);
        intro._cameraControl = control;
        intro._bounce = panel.SceneObject.AddComponent<BounceAction>();
    }
}
