/*
 * Assembles the bubble-shooter scene in code and wires its objects together, while play itself
 * runs in the components attached here. Build is the entry point: it creates the camera and a
 * GameBoardBS, then passes that board from builder to builder, and they store the objects the
 * board needs in its fields. The logo and intro builders get the CameraControlBS instead, so it
 * has to exist before they run. Order counts inside the builders too, since later steps read
 * arrays and fields filled by earlier ones. The constants at the top are shared by several
 * builders, so moving a wall also moves pots, pegs and laser ends.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>Builds "BubbleShooterScene": the field with its walls and bar, the launcher, the spiders, the
/// pots, the laser, the HUD, the intro, the level card and the game-over panel.</summary>
public static partial class BubbleShooterScene
{
    public const string Name = "BubbleShooterScene";
    public const int BuildIndex = 5;
    public const float CameraSize = 8.6f;
    /// <summary>
    /// X is the midpoint between the walls, (11.85 + 19.55) / 2 = 15.7, which centres the field in
    /// the view. It is a literal, so it has to be changed by hand along with LeftWall or RightWall.
    /// </summary>
    public static readonly Vector3 FieldView = new(15.7f, 11.6f, -10);
    public static readonly Vector3 ShootPoint = new(15.6f, 8.6f, 0);
    public static readonly Vector3 NextPoint = new(14.2f, 8.3f, 0);
    public const float HolderY = 19f;
    /// <summary>
    /// Inner faces of the side walls, 7.7 units apart. The wall colliders, hover bar, pot slots,
    /// pegs, flames and laser ends are worked out from them.
    /// </summary>
    public const float LeftWall = 11.85f, RightWall = 19.55f;
    public const float BallRadius = 0.33f;
    public static readonly float[] SpiderX = [12.8f, 14.6f, 16.6f, 18.4f];
    public const float SpiderY = 6.2f;
    /// <summary>
    /// Besides the scores, the length sets the number of pots and the slot width, 7.7 / 5 = 1.54
    /// units. PotScoreInfo receives this same array and not a copy, so a change to an element would
    /// show through both.
    /// </summary>
    public static readonly int[] PotBonuses = [100, 250, 500, 250, 100];
    public const float PotY = 3.62f;
    public const float StreakY = 8.4f;
    /// <summary>
    /// Order in which the ball templates enter the board's _ballPrefs, so index 0 is Red and index
    /// 4 is Orange.
    /// </summary>
    private static readonly BallType[] Colours = [BallType.Red, BallType.Blue, BallType.Green, BallType.Yellow, BallType.Orange];

    public static void Build(Scene scene)
    {
        // Falling balls pass through the balls still in the field and through one another, so a
        // dropped cluster cannot jam on its way down. These two calls leave the falling balls'
        // contact with walls and pegs alone.
        Physics2D.IgnoreLayerCollision(Layers.FallingBall, Layers.FieldBall);
        Physics2D.IgnoreLayerCollision(Layers.FallingBall, Layers.FallingBall);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // The camera starts at Y 11.6 + 2 * 8.6 = 28.8, above the field, where the logo is placed.
        camObj.Transform.Position = FieldView + new Vector3(0, 2 * CameraSize, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = new Color(0.04f, 0.1f, 0.22f);
        camObj.AddComponent<FPSSetup>();
        // As a child of the camera the backdrop travels with it from the logo to the field. Local
        // Z 20 puts it at world Z 10, behind objects at Z 0, and order -100 draws it beneath the
        // sprites built here.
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
        // A Vector3 is a value, so this keeps the starting position even if the holder itself
        // moves later.
        board._defaultBallsHolderPosition = holder.Transform.Position;
        foreach (var c in Colours) board._ballPrefs.Add(BallTemplate(c));
        // Unlike the colour templates this one has no collider and no BallBS: it is only a look,
        // with the sprite on a child 0.36 above the object's origin.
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
        // Takes the starting position set above, so it has to be read before anything moves the
        // camera.
        control._logoView = camObj.Transform.Position;
        BuildLogo(control, camObj.Transform.Position);

        BuildHud(board);
        board._loadingCanvas = BuildLoading();
        board._gameOverCanvas = BuildGameOver();
        BuildIntro(control);
        // While the intro plays, the game's code is compiled ahead: the frame the camera reaches the field
        // builds the first level and starts play, and would otherwise compile most of that code in it.
        CodeWarmup.StartFor(typeof(BubbleShooterScene).Assembly);
    }

    /// <summary>
    /// Describes how to build one ball of a colour; the lambda makes a new object under the parent
    /// it is given. A new ball is on the FieldBall layer with its highlight hidden, and BallBS is
    /// handed its renderer, collider and highlight directly.
    /// </summary>
    private static Template BallTemplate(BallType type)
    {
        // Declared before the lambda because each ball has to point back to the template it came
        // from. The lambda captures the variable and not its value at that moment, so a ball built
        // after the assignment gets the finished template, while one built during the constructor
        // call would get null.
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
        // Each wall is 0.5 wide, so moving its centre outwards by 0.25 puts the inner face exactly
        // on LeftWall or RightWall. The left box, centred on 11.6, runs from 11.35 to 11.85. At Y
        // 12 and 24 high, both walls reach from 0 to 24.
        foreach (var (name, x) in new[] { ("LeftWall", LeftWall - 0.25f), ("RightWall", RightWall + 0.25f) })
        {
            var w = new SceneObject(name) { Tag = Layers.Wall, Layer = Layers.Walls };
            w.Transform.Position = new Vector3(x, 12, 0);
            w.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 24);
        }
        // A thin solid box from wall to wall, placed relative to HolderY so that a change of the
        // holder's height moves the bar as well. The picture sits on a child 0.06 higher and can
        // be adjusted without touching the collider.
        var bar = new SceneObject("HoverBar") { Tag = Layers.HoverBar, Layer = Layers.Walls };
        bar.Transform.Position = new Vector3((LeftWall + RightWall) / 2, HolderY + 0.07f - GameBoardBS.HoverBarDrop, 0);
        bar.AddComponent<BoxCollider2D>().Size = new Vector2(RightWall - LeftWall, 0.2f);
        var look = new SceneObject("Look", bar.Transform);
        look.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var lr = look.AddComponent<SpriteRenderer>();
        lr.Sprite = BallPainters.HoverBar;
        lr.SortingOrder = 6;
        board._hoverBar = bar.Transform;

        // Lies under the pots as a trigger, so it reports a ball without stopping it. Its box
        // spans Y 1.1 to 2.1, below the pots at 3.62, and X 8.7 to 22.7, wider than the field on
        // both sides.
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
        // Z 1 and order 7 put the glow behind a ball waiting here, whose sprite has order 10, but
        // over the launcher at order 4.
        glow.Transform.Position = ShootPoint with { Z = 1 };
        glow.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        var gr = glow.AddComponent<SpriteRenderer>();
        gr.Sprite = BallPainters.Glow;
        gr.SortingOrder = 7;
        board._shootPointGlow = glow;

        // An empty pivot on the shoot point with the arrow 0.62 above it, so turning the trail
        // swings the arrow around the ball at a fixed distance.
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
        // Halfway between the two waiting places, at (14.9, 8.45), with Z replaced to bring it
        // forward. It starts both inactive and with alpha 0, so showing it takes activation and a
        // raised alpha.
        swap.Transform.Position = ((ShootPoint + NextPoint) / 2) with { Z = -1 };
        swap.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1);
        var sr = swap.AddComponent<SpriteRenderer>();
        sr.Sprite = BallPainters.SwapIndicator;
        sr.Color = new Color(1f, 0.95f, 0.5f, 0);
        sr.SortingOrder = 60;
        swap.SetActive(false);
        board._swapIndicator = sr;

        // The aiming line is two renderers, a wide faint one under a thin white one. Each fades to
        // 40 percent of its starting alpha: the glow from 0.35 to 0.14, the line from 1 to 0.4.
        // The name also picks the order and the board field, so renaming AimGlow only in this list
        // would send both to _lineRenderer and leave _lineGlow unset.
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

    /// <summary>
    /// Builds the spiders in their parked state: at PARKED_Y, with collider and sprite disabled and
    /// the label inactive. The object itself stays active, so bringing a spider out means enabling
    /// those pieces as well as moving it to _activeY.
    /// </summary>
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

    /// <summary>
    /// Lays out the pots and all that belongs to them from one slot width. Pots and pegs hang under
    /// a single Pots object, so HotPotFlames can bob them together by moving that one transform;
    /// the flames and the notice are separate objects and stay in place.
    /// </summary>
    private static void BuildPots(GameBoardBS board)
    {
        var pots = new SceneObject("Pots");
        board._pots = pots.Transform;
        var slot = (RightWall - LeftWall) / PotBonuses.Length;
        var list = new List<PotBS>();
        var values = new List<WorldText>();
        for (var i = 0; i < PotBonuses.Length; i++)
        {
            // The half slot centres a pot in its share of the field: the first is at 11.85 + 0.77
            // = 12.62 and the last at 18.78.
            var x = LeftWall + slot * (i + 0.5f);
            var o = new SceneObject("Pot" + (i + 1), pots.Transform) { Tag = Layers.Pot };
            o.Transform.Position = new Vector3(x, PotY, 0);
            var trigger = o.AddComponent<BoxCollider2D>();
            // The trigger covers 80 percent of the slot, about 1.23 units, which leaves a gap of
            // about 0.31 between neighbours, beneath the pegs.
            trigger.Size = new Vector2(slot * 0.8f, 0.45f);
            trigger.Offset = new Vector2(0, 0.05f);
            trigger.IsTrigger = true;
            var look = new SceneObject("Look", o.Transform);
            var r = look.AddComponent<SpriteRenderer>();
            r.Sprite = BallPainters.Pot;
            // Higher than the order of 10 that balls are built with, so a ball dropping in
            // disappears behind the pot's picture.
            r.SortingOrder = 130;
            var value = new SceneObject("Value", o.Transform);
            value.Transform.LocalPosition = new Vector3(0, -0.15f, -0.1f);
            var vt = value.AddComponent<WorldText>();
            vt.Text = PotBonuses[i].ToString();
            vt.FontSize = 0.34f;
            vt.Bold = true;
            vt.Outline = 0.03f;
            vt.SortingOrder = 131;
            values.Add(vt);
            var label = new SceneObject("Label", o.Transform);
            label.Transform.LocalPosition = new Vector3(0, 0.62f, -0.2f);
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
            // This is the empty label above the pot at order 420, not the printed bonus, which
            // goes to PotScoreInfo through values.
            pot._label = lt;
            pot._body = r;
            pot._aura = ap;
            list.Add(pot);
            // Pegs stand on the borders between neighbouring pots, so the first pot adds none and
            // five pots get four pegs, at X 13.39, 14.93, 16.47 and 18.01. Whatever the first pot
            // also needs has to come before this line.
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

        // Both arrays are assigned before Show is called, and they match index by index: one text
        // for each bonus, from left to right.
        var psi = pots.AddComponent<PotScoreInfo>();
        psi._bonuses = PotBonuses;
        psi._values = values.ToArray();
        psi.Show(hot: false);
        board._potScoreInfo = psi;

        // The height below adds half the painted picture in world units, so a sprite centred on
        // its object keeps its lower edge at 3.62 + 0.3 = 3.92 whatever its size.
        var flames = new SceneObject("HotPotFlames");
        // Rising from the pots' mouths, behind their rims.
        flames.Transform.Position = new Vector3((LeftWall + RightWall) / 2, PotY + 0.3f + BallPainters.FlamesPixels.Y / 2 / BallPainters.PixelsPerUnit, 0);
        var fr = flames.AddComponent<SpriteRenderer>();
        fr.SortingOrder = 129;
        var hot = flames.AddComponent<HotPotFlames>();
        hot._renderer = fr;
        // The frames are painted for the same pot count and slot width as above, which lines the
        // flames up with the pots. Frame 0 is taken right after, so FlameFrames has to be at least
        // 1.
        hot._frames = [.. Enumerable.Range(0, BallPainters.FlameFrames).Select(i => BallPainters.Flames(i, PotBonuses.Length, slot))];
        fr.Sprite = hot._frames[0];
        hot._pots = pots.Transform;
        // Relies on board._potList being filled above. The flames then start inactive;
        // HotPotFlames.Light activates them and supplies the rest position the pots bob around.
        hot._potList = board._potList;
        flames.SetActive(false);
        board._hotPotFlames = hot;

        var note = new SceneObject("HotPotNotifier");
        // Beside the launcher under the "lefts" plate, leaving the room above the spiders to their scores.
        note.Transform.Position = new Vector3(23f, StreakY, -1);
        var nt = new SceneObject("Text", note.Transform);
        var ntt = nt.AddComponent<WorldText>();
        ntt.FontSize = 0.42f;
        ntt.Bold = true;
        ntt.Outline = 0.05f;
        ntt.Color = new Color(1f, 0.7f, 0.25f);
        ntt.SortingOrder = 440;
        var hn = note.AddComponent<HotPotNotifier>();
        hn._text = ntt;
        hn._shownX = RequireBallsComboLeftTextBS.Spot.X;
        // Equal to the note's starting X, so the notice begins in its hidden place; change both
        // together. The shown X comes from the "lefts" plate, which sits 0.7 higher at Y 9.1.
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
        // X is what counts here, since LaserFxBS replaces Y with the top row's height and Z with
        // -1 while it plays. The inset of 0.05 keeps the beams between 11.90 and 19.50, just
        // inside the walls.
        fx.startPos = new Vector3(LeftWall + 0.05f, 0, 0);
        fx.endPos = new Vector3(RightWall - 0.05f, 0, 0);
        fx.direction = new Vector3(1, 0, 0);
        // Stop writes to both beams and both pivots, so it has to follow their assignment or it
        // would meet null. It empties the lines and parks the pivots at 999 on each axis until the
        // laser plays.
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

    /// <summary>
    /// Prepares the hand and the ring drawn under it, both hidden. The ring object is not
    /// positioned here; the board gets its place as _handIndicatorTargetPos, level with the hand
    /// but 3.8 units to its left.
    /// </summary>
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
        // Makes one spark emitter, inactive and with PlayOnAwake off, so it has to be activated
        // and played. A looping one emits at a rate of 30, a single one has rate 0 and relies on
        // its burst of 60. Z is overwritten because the StartParticles position comes from the
        // camera and would otherwise carry its Z of -10.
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
        // Placed over the field, midway between the walls, while the two looping emitters sit in
        // the logo view far above.
        control._ballRevealParticles = Sparkles("BallRevealParticles", new Vector3(15.7f, 15.5f, 0), 3.5f, Color.White, false);
    }
}
