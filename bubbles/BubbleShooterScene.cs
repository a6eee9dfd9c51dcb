using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>Builds "BubbleShooterScene": the field with its walls and bar, the launcher, the spiders, the
/// pots, the laser, the HUD, the intro, the level card and the game-over panel.</summary>
public static class BubbleShooterScene
{
    public const string Name = "BubbleShooterScene";
    public const int BuildIndex = 5;
    public const float CameraSize = 8.6f;
    public static readonly Vector3 FieldView = new(15.7f, 11.6f, -10);
    public static readonly Vector3 ShootPoint = new(15.6f, 8.6f, 0);
    public static readonly Vector3 NextPoint = new(14.2f, 8.3f, 0);
    public const float HolderY = 19f;
    public const float LeftWall = 11.85f, RightWall = 19.55f;
    public const float BallRadius = 0.33f;
    public static readonly float[] SpiderX = [12.8f, 14.6f, 16.6f, 18.4f];
    public const float SpiderY = 6.2f;
    public static readonly int[] PotBonuses = [100, 250, 500, 250, 100];
    public const float PotY = 3.62f;
    private static readonly BallType[] Colours = [BallType.Red, BallType.Blue, BallType.Green, BallType.Yellow, BallType.Orange];

    public static void Build(Scene scene)
    {
        Physics2D.IgnoreLayerCollision(Layers.FallingBall, Layers.FieldBall);
        Physics2D.IgnoreLayerCollision(Layers.FallingBall, Layers.FallingBall);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = FieldView + new Vector3(0, 2 * CameraSize, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = new Color(0.04f, 0.1f, 0.22f);
        camObj.AddComponent<FPSSetup>();
        var backdrop = new SceneObject("Backdrop", camObj.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, 20);
        var bd = backdrop.AddComponent<SpriteRenderer>();
        bd.Sprite = BallPainters.Backdrop;
        bd.SortingOrder = -100;

        new SceneObject("AudioManager").AddComponent<AudioManagerBS>();

        var boardObj = new SceneObject("GameBoard");
        var board = boardObj.AddComponent<GameBoardBS>();
        var holder = new SceneObject("BallsHolder");
        holder.Transform.Position = new Vector3(0, HolderY, 0);
        board._ballsHolderT = holder.Transform;
        board._defaultBallsHolderPosition = holder.Transform.Position;
        foreach (var c in Colours) board._ballPrefs.Add(BallTemplate(c));
        board._plasmaBallPref = new Template("Plasma", parent =>
        {
            var o = new SceneObject("Plasma", parent);
            var child = new SceneObject("Glow", o.Transform);
            child.Transform.LocalPosition = new Vector3(0, 0.36f, 0);
            var r = child.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Plasma;
            r.SortingOrder = 5;
            return o;
        });

        BuildFrame(board);
        BuildLauncher(board);
        BuildSpiders(board);
        BuildPots(board);
        BuildEffects(board);
        BuildTutorial(board);

        var control = camObj.AddComponent<CameraControlBS>();
        control._fieldView = FieldView;
        control._logoView = camObj.Transform.Position;
        BuildLogo(control, camObj.Transform.Position);

        BuildHud(board);
        board._loadingCanvas = BuildLoading();
        board._gameOverCanvas = BuildGameOver();
        BuildIntro(control);
    }

    private static Template BallTemplate(BallType type)
    {
        Template? self = null;
        self = new Template("Ball" + type, parent =>
        {
            var o = new SceneObject("Ball" + type, parent) { Tag = Layers.Ball, Layer = Layers.FieldBall };
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Ball(type);
            r.SortingOrder = 10;
            var col = o.AddComponent<CircleCollider2D>();
            col.Radius = BallRadius;
            var hl = new SceneObject("Highlight", o.Transform);
            var hr = hl.AddComponent<SpriteRenderer>();
            hr.Sprite = BallPainters.Highlight;
            hr.SortingOrder = 12;
            hl.SetActive(false);
            var ball = o.AddComponent<BallBS>();
            ball._type = type;
            ball._spriteRenderer = r;
            ball._collider2D = col;
            ball._highlight = hl;
            ball._template = self;
            return o;
        });
        return self;
    }

    private static void BuildFrame(GameBoardBS board)
    {
        foreach (var (name, x) in new[] { ("LeftWall", LeftWall - 0.25f), ("RightWall", RightWall + 0.25f) })
        {
            var w = new SceneObject(name) { Tag = Layers.Wall, Layer = Layers.Walls };
            w.Transform.Position = new Vector3(x, 12, 0);
            w.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 24);
        }
        var bar = new SceneObject("HoverBar") { Tag = Layers.HoverBar, Layer = Layers.Walls };
        bar.Transform.Position = new Vector3((LeftWall + RightWall) / 2, HolderY + 0.07f - GameBoardBS.HoverBarDrop, 0);
        bar.AddComponent<BoxCollider2D>().Size = new Vector2(RightWall - LeftWall, 0.2f);
        var look = new SceneObject("Look", bar.Transform);
        look.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var lr = look.AddComponent<SpriteRenderer>();
        lr.Sprite = BallPainters.HoverBar;
        lr.SortingOrder = 6;
        board._hoverBar = bar.Transform;

        var ground = new SceneObject("Ground") { Tag = Layers.Ground };
        ground.Transform.Position = new Vector3(15.7f, 1.6f, 0);
        var gc = ground.AddComponent<BoxCollider2D>();
        gc.Size = new Vector2(14, 1);
        gc.IsTrigger = true;
    }

    private static void BuildLauncher(GameBoardBS board)
    {
        var launcher = new SceneObject("Launcher");
        launcher.Transform.Position = ShootPoint + new Vector3(0, -0.3f, 0);
        var lr = launcher.AddComponent<SpriteRenderer>();
        lr.Sprite = BallPainters.Launcher;
        lr.SortingOrder = 4;

        board._shootPointT = new SceneObject("ShootPoint").Transform;
        board._shootPointT.Position = ShootPoint;
        board._shootPointT_2 = new SceneObject("ShootPoint2").Transform;
        board._shootPointT_2.Position = NextPoint;

        var glow = new SceneObject("ShootPointGlow");
        glow.Transform.Position = ShootPoint with { Z = 1 };
        glow.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.Sprite = BallPainters.Glow;
        gr.SortingOrder = 7;
        board._shootPointGlow = glow;

        var trail = new SceneObject("ShootPointTrail", board._shootPointT);
        trail.Transform.LocalPosition = Vector3.Zero;
        var arrow = new SceneObject("Arrow", trail.Transform);
        arrow.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        var ar = arrow.AddComponent<SpriteRenderer>();
        ar.Sprite = BallPainters.Arrow;
        ar.SortingOrder = 30;
        trail.SetActive(false);
        board._shootPointTrail = trail.Transform;

        var next = new SceneObject("NextBallOverlay");
        next.Transform.Position = NextPoint + new Vector3(0, -0.62f, 0);
        var nt = next.AddComponent<WorldText>();
        nt.Text = "NEXT";
        nt.FontSize = 0.26f;
        nt.Bold = true;
        nt.Color = new Color(0.8f, 0.95f, 1f, 0.9f);
        nt.SortingOrder = 40;
        next.SetActive(false);
        board._nextBallOverlay = next;

        var swap = new SceneObject("SwapIndicator");
        swap.Transform.Position = ((ShootPoint + NextPoint) / 2) with { Z = -1 };
        swap.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        var sr = swap.AddComponent<SpriteRenderer>();
        sr.Sprite = BallPainters.SwapIndicator;
        sr.Color = new Color(1f, 0.95f, 0.5f, 0);
        sr.SortingOrder = 60;
        swap.SetActive(false);
        board._swapIndicator = sr;

        foreach (var (name, width, colour) in new[] { ("AimGlow", 0.16f, new Color(1, 1, 1, 0.35f)), ("AimLine", 0.075f, Color.White) })
        {
            var o = new SceneObject(name);
            var line = o.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = width;
            line.StartColor = colour;
            line.EndColor = colour.WithAlpha(colour.A * 0.4f);
            line.SortingOrder = name == "AimGlow" ? 28 : 29;
            if (name == "AimGlow") board._lineGlow = line; else board._lineRenderer = line;
        }
        var indicator = new SceneObject("Indicator");
        var ir = indicator.AddComponent<SpriteRenderer>();
        ir.Sprite = BallPainters.Target;
        ir.SortingOrder = 9;
        indicator.SetActive(false);
        board._indicator = indicator.Transform;
    }

    private static void BuildSpiders(GameBoardBS board)
    {
        var list = new List<BonusSpiderBS>();
        foreach (var x in SpiderX)
        {
            var o = new SceneObject("BonusSpider") { Tag = Layers.BonusSpider };
            o.Transform.Position = new Vector3(x, GameBoardBS.PARKED_Y, 0);
            var col = o.AddComponent<CircleCollider2D>();
            col.Radius = 0.32f;
            col.Bounciness = 0f;
            col.Enabled = false;
            var body = new SceneObject("Body", o.Transform);
            var r = body.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Spider(SpiderType.Blue);
            r.SortingOrder = 50;
            r.Enabled = false;
            var label = new SceneObject("Label", o.Transform);
            label.Transform.LocalPosition = new Vector3(0, -0.42f, -0.1f);
            var lt = label.AddComponent<WorldText>();
            lt.Text = "2";
            lt.FontSize = 0.3f;
            lt.Bold = true;
            lt.Outline = 0.03f;
            lt.SortingOrder = 51;
            label.SetActive(false);
            var smoke = new SceneObject("Smoke", o.Transform);
            var p = smoke.AddComponent<ParticleEffect>();
            p.Sprite = BallPainters.Spark;
            p.PlayOnAwake = false;
            p.Duration = 0.3f;
            p.Bursts.Add((0, 18));
            p.Lifetime = new Vector2(0.4f, 0.8f);
            p.Speed = new Vector2(0.5f, 1.6f);
            p.Size = new Vector2(0.15f, 0.35f);
            p.SortingOrder = 52;
            var spider = o.AddComponent<BonusSpiderBS>();
            spider._renderer = r;
            spider._collider = col;
            spider._label = lt;
            spider._smokeParticle = p;
            spider._activeY = SpiderY;
            spider._blueSprite = BallPainters.Spider(SpiderType.Blue);
            spider._yellowSprite = BallPainters.Spider(SpiderType.Yellow);
            spider._greenSprite = BallPainters.Spider(SpiderType.Green);
            list.Add(spider);
        }
        board._spiders = list.ToArray();
    }

    private static void BuildPots(GameBoardBS board)
    {
        var pots = new SceneObject("Pots");
        board._pots = pots.Transform;
        var slot = (RightWall - LeftWall) / PotBonuses.Length;
        var list = new List<PotBS>();
        for (var i = 0; i < PotBonuses.Length; i++)
        {
            var x = LeftWall + slot * (i + 0.5f);
            var o = new SceneObject("Pot" + (i + 1), pots.Transform) { Tag = Layers.Pot };
            o.Transform.Position = new Vector3(x, PotY, 0);
            var trigger = o.AddComponent<BoxCollider2D>();
            trigger.Size = new Vector2(slot * 0.8f, 0.45f);
            trigger.Offset = new Vector2(0, 0.05f);
            trigger.IsTrigger = true;
            var look = new SceneObject("Look", o.Transform);
            var r = look.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Pot;
            r.SortingOrder = 130;
            var value = new SceneObject("Value", o.Transform);
            value.Transform.LocalPosition = new Vector3(0, -0.15f, -0.1f);
            var vt = value.AddComponent<WorldText>();
            vt.Text = PotBonuses[i].ToString();
            vt.FontSize = 0.34f;
            vt.Bold = true;
            vt.Outline = 0.03f;
            vt.Color = new Color(1f, 0.92f, 0.6f);
            vt.SortingOrder = 131;
            var label = new SceneObject("Label", o.Transform);
            label.Transform.LocalPosition = new Vector3(0, 0.75f, -0.2f);
            var lt = label.AddComponent<WorldText>();
            lt.FontSize = 0.42f;
            lt.Bold = true;
            lt.Outline = 0.04f;
            lt.Color = new Color(1f, 1f, 0.6f);
            lt.SortingOrder = 420;
            var aura = new SceneObject("Aura", o.Transform);
            aura.Transform.LocalPosition = new Vector3(0, 0.35f, -0.1f);
            var ap = aura.AddComponent<ParticleEffect>();
            ap.Sprite = BallPainters.Spark;
            ap.PlayOnAwake = false;
            ap.Duration = 0.2f;
            ap.Bursts.Add((0, 12));
            ap.Lifetime = new Vector2(0.3f, 0.6f);
            ap.Speed = new Vector2(1f, 2.5f);
            ap.SpreadDegrees = 90;
            ap.Size = new Vector2(0.08f, 0.18f);
            ap.StartColor = new Color(1f, 0.95f, 0.5f);
            ap.EndColor = new Color(1f, 0.6f, 0.2f, 0);
            ap.SortingOrder = 132;
            var pot = o.AddComponent<PotBS>();
            pot._bonusScore = PotBonuses[i];
            pot._label = lt;
            pot._body = r;
            pot._aura = ap;
            list.Add(pot);
            if (i == 0) continue;
            var peg = new SceneObject("Peg", pots.Transform) { Layer = Layers.Bouncy };
            peg.Transform.Position = new Vector3(LeftWall + slot * i, PotY + 0.62f, 0);
            var pc = peg.AddComponent<CircleCollider2D>();
            pc.Radius = 0.12f;
            pc.Bounciness = 0.6f;
            var pr = peg.AddComponent<SpriteRenderer>();
            pr.Sprite = BallPainters.Peg;
            pr.SortingOrder = 133;
        }
        board._potList = list.ToArray();

        var info = new SceneObject("PotScoreInfo");
        var infoRest = PotY - 1.6f;
        info.Transform.Position = new Vector3(0, infoRest, 0);
        var psi = info.AddComponent<PotScoreInfo>();
        psi._targetY = PotY + 1.05f;
        psi._restY = infoRest;
        psi._bonuses = PotBonuses;
        var values = new List<WorldText>();
        for (var i = 0; i < PotBonuses.Length; i++)
        {
            var v = new SceneObject("Value" + i, info.Transform);
            v.Transform.LocalPosition = new Vector3(LeftWall + slot * (i + 0.5f), 0, 0.5f);
            var t = v.AddComponent<WorldText>();
            t.FontSize = 0.3f;
            t.Bold = true;
            t.Outline = 0.03f;
            t.SortingOrder = 120;
            values.Add(t);
        }
        psi._values = values.ToArray();
        psi.Show(hot: false);
        board._potScoreInfo = psi;

        var flames = new SceneObject("HotPotFlames");
        flames.Transform.Position = new Vector3(15.7f, PotY + 0.45f - 0.14f, -0.5f);
        var fp = flames.AddComponent<ParticleEffect>();
        fp.Sprite = BallPainters.Spark;
        fp.PlayOnAwake = false;
        fp.Loop = true;
        fp.EmissionRate = 60;
        fp.ShapeRadius = 3.6f;
        fp.SpreadDegrees = 40;
        fp.Lifetime = new Vector2(0.4f, 0.8f);
        fp.Speed = new Vector2(0.8f, 1.8f);
        fp.Size = new Vector2(0.15f, 0.3f);
        fp.StartColor = new Color(1f, 0.75f, 0.2f);
        fp.EndColor = new Color(1f, 0.2f, 0.05f, 0);
        fp.SortingOrder = 135;
        flames.SetActive(false);
        board._hotPotFlames = fp;

        var note = new SceneObject("HotPotNotifier");
        note.Transform.Position = new Vector3(23f, 7.3f, -1);
        var nt = new SceneObject("Text", note.Transform);
        var ntt = nt.AddComponent<WorldText>();
        ntt.FontSize = 0.5f;
        ntt.Bold = true;
        ntt.Outline = 0.05f;
        ntt.Color = new Color(1f, 0.7f, 0.25f);
        ntt.SortingOrder = 440;
        var hn = note.AddComponent<HotPotNotifier>();
        hn._text = ntt;
        hn._shownX = 15.7f;
        hn._hiddenX = 23f;
        board._hotPotHitsNotifier = hn;
    }

    private static void BuildEffects(GameBoardBS board)
    {
        var laser = new SceneObject("Laser");
        var fx = laser.AddComponent<LaserFxBS>();
        LineRenderer Beam(string name, float width, Color colour, int order)
        {
            var o = new SceneObject(name, laser.Transform);
            var l = o.AddComponent<LineRenderer>();
            l.StartWidth = l.EndWidth = width;
            l.StartColor = colour;
            l.EndColor = colour;
            l.SortingOrder = order;
            return l;
        }
        fx._sub = Beam("SubBeam", 0.07f, new Color(0.5f, 0.95f, 1f, 0.7f), 200);
        fx._main = Beam("MainBeam", 0.16f, new Color(0.95f, 1f, 1f), 201);
        Transform Pivot(string name)
        {
            var o = new SceneObject(name, laser.Transform);
            o.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Glow;
            r.Color = new Color(0.6f, 1f, 1f);
            r.SortingOrder = 202;
            return o.Transform;
        }
        fx._startPivot = Pivot("StartPivot");
        fx._endPivot = Pivot("EndPivot");
        fx.startPos = new Vector3(LeftWall + 0.05f, 0, 0);
        fx.endPos = new Vector3(RightWall - 0.05f, 0, 0);
        fx.direction = new Vector3(1, 0, 0);
        fx.Stop();
        board._laserFx = fx;

        var big = new SceneObject("Combo8BallGo");
        var bp = big.AddComponent<ParticleEffect>();
        bp.Sprite = BallPainters.Spark;
        bp.PlayOnAwake = false;
        bp.Duration = 0.2f;
        bp.Bursts.Add((0, 40));
        bp.Lifetime = new Vector2(0.5f, 1f);
        bp.Speed = new Vector2(2f, 5f);
        bp.Size = new Vector2(0.12f, 0.3f);
        bp.StartColor = new Color(1f, 0.95f, 0.5f);
        bp.EndColor = new Color(1f, 0.5f, 0.9f, 0);
        bp.SortingOrder = 310;
        board._combo8BallGo = bp;
    }

    private static void BuildTutorial(GameBoardBS board)
    {
        var hand = new SceneObject("TutorialHand");
        hand.Transform.Position = new Vector3(ShootPoint.X + 1.2f, 11.2f, -3);
        var hr = hand.AddComponent<SpriteRenderer>();
        hr.Sprite = BallPainters.Hand;
        hr.SortingOrder = 470;
        hand.SetActive(false);
        board._handIndicator = hand;
        var target = new SceneObject("TutorialTarget");
        var tr = target.AddComponent<SpriteRenderer>();
        tr.Sprite = BallPainters.Ring;
        tr.SortingOrder = 469;
        target.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        target.SetActive(false);
        board._handIndicator = hand;
        board._handIndicatorTarget = target;
        board._handIndicatorTargetPos = new Vector3(13.0f, 11.2f, -3);
    }

    private static void BuildLogo(CameraControlBS control, Vector3 view)
    {
        var logo = new SceneObject("Logo");
        logo.Transform.Position = new Vector3(view.X, view.Y + 3.6f, 0);
        var r = logo.AddComponent<SpriteRenderer>();
        r.Sprite = BallPainters.Logo;
        r.SortingOrder = 20;
        control._logo = logo.Transform;
        ParticleEffect Sparkles(string name, Vector3 at, float radius, Color colour, bool loop)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at with { Z = -1 };
            var p = o.AddComponent<ParticleEffect>();
            p.Sprite = BallPainters.Spark;
            p.PlayOnAwake = false;
            p.Loop = loop;
            p.EmissionRate = loop ? 30 : 0;
            if (!loop) { p.Bursts.Add((0, 60)); p.Duration = 0.3f; }
            p.ShapeRadius = radius;
            p.Lifetime = new Vector2(0.6f, 1.4f);
            p.Speed = new Vector2(0.3f, 1.2f);
            p.Size = new Vector2(0.08f, 0.2f);
            p.StartColor = colour;
            p.EndColor = colour.WithAlpha(0);
            p.SortingOrder = 21;
            o.SetActive(false);
            return p;
        }
        control._logoParticles = Sparkles("LogoParticles", logo.Transform.Position, 2.5f, new Color(1f, 0.9f, 0.5f), true);
        control._startParticles = Sparkles("StartParticles", view with { Y = view.Y - 4 }, 4f, new Color(0.6f, 0.95f, 1f), true);
        control._ballRevealParticles = Sparkles("BallRevealParticles", new Vector3(15.7f, 15.5f, 0), 3.5f, Color.White, false);
    }

    // Screens -----------------------------------------------------------------------------------------

    /// <summary>The canvas point of a world point seen from the field view.</summary>
    private static Vector2 CanvasPointInFieldView(Vector3 world)
    {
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

        var spots = BubbleUi.Rect("SwapSpots", root, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        spots.Stretch();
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
        var dim = BubbleUi.Dim(root, 0.65f);
        var panel = BubbleUi.Image(root, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(440, 440), new(0, 30), raycast: true);
        var p = panel.Transform;
        var title = BubbleUi.Label(p, "Title", "GAME OVER", 46, BubbleUi.Gold, new(0.5f, 1), new(420, 60), new(0, -60), outline: 3);
        BubbleUi.Label(p, "ScoreTitle", "YOUR SCORE", 22, BubbleUi.Cyan, new(0.5f, 0.5f), new(420, 30), new(0, 55));
        var score = BubbleUi.Label(p, "Score", "0", 72, Color.White, new(0.5f, 0.5f), new(420, 90), new(0, -10), outline: 3);
        var end = BubbleUi.Button(p, "EndButton", "END", new(0.5f, 0), new(220, 80), new(0, 70), 34);
        var bounce = panel.SceneObject.AddComponent<BounceAction>();
        var over = canvas.SceneObject.AddComponent<GameoverCanvasBS>();
        over._scoreText = score;
        over._title = title;
        over._endButton = end;
        over._bounce = bounce;
        over._panel = panel.SceneObject;
        over._dim = dim.SceneObject;
        panel.SceneObject.SetActive(false);
        dim.SceneObject.SetActive(false);
        return over;
    }

    private static LoadingCanvasBS BuildLoading()
    {
        var canvas = BubbleUi.NewCanvas("LoadingCanvas", 30);
        var content = BubbleUi.Rect("Content", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        content.Stretch();
        BubbleUi.Dim(content.Transform, 0.45f);
        var panel = BubbleUi.Image(content.Transform, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(400, 220), Vector2.Zero);
        var title = BubbleUi.Label(panel.Transform, "Title", "LEVEL 2", 54, BubbleUi.Gold, new(0.5f, 0.5f), new(380, 70), new(0, 28), outline: 3);
        BubbleUi.Label(panel.Transform, "Sub", "Get ready!", 26, BubbleUi.Cyan, new(0.5f, 0.5f), new(380, 40), new(0, -40));
        var loading = canvas.SceneObject.AddComponent<LoadingCanvasBS>();
        loading._content = content.SceneObject;
        loading._title = title;
        content.SceneObject.SetActive(false);
        return loading;
    }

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
        var panel = BubbleUi.Image(root, "Panel", BallPainters.Panel, Color.White, new(0.5f, 0.5f), new(470, 520), new(0, -150), raycast: true);
        var p = panel.Transform;
        var intro = canvas.SceneObject.AddComponent<IntroductionCanvasBS>();
        var group = panel.SceneObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (title, body, balls) = Tabs[i];
            var tab = BubbleUi.Rect("Tab" + (i + 1), p, new(0.5f, 0.5f), new(450, 360), new(0, 50));
            BubbleUi.Label(tab.Transform, "Title", title, 32, BubbleUi.Gold, new(0.5f, 1), new(440, 44), new(0, -34), outline: 2);
            for (var k = 0; k < balls.Length; k++)
            {
                var x = (k - (balls.Length - 1) / 2f) * 64;
                BubbleUi.Image(tab.Transform, "Ball", BallPainters.Ball(balls[k]), Color.White, new(0.5f, 0.5f), new(60, 60), new(x, 60));
            }
            if (i == 3)
                BubbleUi.Image(tab.Transform, "Spider", BallPainters.Spider(SpiderType.Yellow), Color.White, new(0.5f, 0.5f), new(90, 78), new(140, 60));
            var text = BubbleUi.Label(tab.Transform, "Body", body, 21, Color.White, new(0.5f, 0.5f), new(430, 120), new(0, -60), bold: false);
            text.Wrap = true;
            intro._tabs.Add(tab.SceneObject);
            tab.SceneObject.SetActive(false);

            var dot = BubbleUi.Image(p, "TabToggle" + (i + 1), BubbleUi.Dot, Color.White, new(0.5f, 0), new(30, 30), new((i - 2) * 40, 140), raycast: true);
            var on = BubbleUi.Image(dot.Transform, "On", BubbleUi.DotOn, Color.White, new(0.5f, 0.5f), new(30, 30), Vector2.Zero);
            var toggle = dot.SceneObject.AddComponent<Toggle>();
            toggle.TargetGraphic = dot;
            toggle.Graphic = on;
            toggle.SetIsOnWithoutNotify(false);
            on.SceneObject.SetActive(false);
            toggle.Group = group;
            intro._toggleBtns.Add(toggle);
        }
        intro._continueBtn = BubbleUi.Button(p, "ContinueButton", "PLAY", new(0.5f, 0), new(240, 84), new(0, 64), 38);
        intro._cameraControl = control;
        intro._bounce = panel.SceneObject.AddComponent<BounceAction>();
    }
}
