using System.Numerics;
using bs;
using Engine;

namespace TestKit;

/// <summary>Bubble shooter helpers: open the game through the bridge, get past its intro, lay out a field
/// for a case, and shoot at a cell through the pointer as a player would.</summary>
public sealed partial class GameHarness
{
    public static GameBoardBS BubbleBoard => GameBoardBS._i ?? throw new InvalidOperationException("No bubble board");

    /// <summary>Boots with the playable tutorial already played (hints on, no hand) unless <paramref name="tutorial"/>.</summary>
    public static GameHarness BootBubbles(int seed = 1, bool tutorial = false) =>
        Boot(seed, prepare: tutorial ? null : KlondikePrefsWithInt(Constants.BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID, 1));

    /// <summary>Opens the game by an id and waits until its intro panel is up.</summary>
    public void OpenBubbles(string id = "bubbleshooter")
    {
        SendHostLine("InitGame " + id);
        WaitFor(() => Find<IntroductionCanvasBS>() != null, "the bubble intro");
        Step(2);
    }

    /// <summary>Opens the game, presses PLAY on the intro and waits for the first level to be in play.</summary>
    public void StartBubbles(string id = "bubbleshooter")
    {
        OpenBubbles(id);
        RunFor(0.5f);
        TapButton("ContinueButton");
        WaitFor(() => GameBoardBS.State == GameState.Playing && BubbleBoard._prepareBall != null, "the first level", 20);
        Step(30);
    }

    /// <summary>Replaces the field by one level text (rows of ten; '1' a ball of a random colour) and loads it.</summary>
    public void LoadBubbleLevel(string text)
    {
        var b = BubbleBoard;
        b._levels = [text];
        b._currentLevelIndex = 0;
        b.loadLevel(null);
        Step(2);
    }

    /// <summary>Lays out a field from rows of colour letters (R, B, G, Y, O; '.' empty), top row first.</summary>
    public void LayOutBubbles(params string[] rows)
    {
        var b = BubbleBoard;
        LoadBubbleLevel(new string('0', rows.Length * 10));
        for (var y = 1; y <= rows.Length; y++)
            for (var x = 1; x <= 10; x++)
                if (ColourOf(rows[y - 1][x - 1]) is { } type) PlaceBubble(type, x, y);
        Step(2);
    }

    private static BallType? ColourOf(char c) => c switch
    {
        'R' => BallType.Red, 'B' => BallType.Blue, 'G' => BallType.Green, 'Y' => BallType.Yellow, 'O' => BallType.Orange, _ => null,
    };

    private static Template TemplateOf(BallType type) => BubbleBoard._ballPrefs.Single(t => t.Name == "Ball" + type);

    public static BallBS PlaceBubble(BallType type, int x, int y)
    {
        var b = BubbleBoard;
        var f = GameBoardBS.RowFlag(y);
        var o = SceneObject.Instantiate(TemplateOf(type), GameBoardBS.GetWorldPositonByBoardPosition(x, y, f), b._ballsHolderT);
        var ball = o.GetComponent<BallBS>()!;
        GameBoardBS._BALLS[x, y] = ball;
        ball.Init(b.NEXT_BALL_ID, x, y, f);
        return ball;
    }

    /// <summary>Makes the ball waiting at the shoot point (or the next one) a ball of the given colour.</summary>
    public void SetWaitingBall(BallType type, bool next = false)
    {
        var b = BubbleBoard;
        var point = next ? b._shootPointT_2 : b._shootPointT;
        var old = next ? b._prepareBall_2 : b._prepareBall;
        if (old != null) SceneObject.Destroy(old.SceneObject);
        var ball = SceneObject.Instantiate(TemplateOf(type), point.Position, b.Transform).GetComponent<BallBS>()!;
        ball.PrepareShoot();
        if (next) b._prepareBall_2 = ball; else b._prepareBall = ball;
        b.UpdateShootPointTrailColor();
        Step();
    }

    /// <summary>A pointer direction from the shoot point whose aim lands in the cell (straight shots first).</summary>
    public static Vector2 DirectionTo(BoardPosition cell, int minBounces = 0)
    {
        var b = BubbleBoard;
        var from = new Vector2(b._shootPointT.Position.X, b._shootPointT.Position.Y);
        var points = new List<Vector3>();
        for (var a = 10f; a <= 170f; a += 0.25f)
        {
            var dir = new Vector2(MathF.Cos(a * MathF.PI / 180), MathF.Sin(a * MathF.PI / 180));
            points.Clear();
            var t = b.Trace(from, dir, points);
            if (t.Flag >= 0 && t.Cell == cell && t.Bounces >= minBounces) return dir;
        }
        throw new InvalidOperationException($"No aim reaches {cell}");
    }

    /// <summary>Screen point a little way out from the shoot point along a direction.</summary>
    public static Vector2 AimPoint(Vector2 direction) => WorldToScreen(BubbleBoard._shootPointT.Position + new Vector3(direction * 3, 0));

    /// <summary>Presses, aims along the direction, releases (the shot), and waits until control comes back.</summary>
    public void ShootAlong(Vector2 direction, bool waitForLanding = true)
    {
        var at = AimPoint(direction);
        Pointer.Move(at);
        Step();
        Pointer.Press(at);
        Step(6);
        Pointer.Release();
        Step();
        if (waitForLanding) WaitFor(() => !BubbleBoard._lockControl || GameBoardBS.State != GameState.Playing, "the shot to settle", 10);
    }

    public void ShootAt(BoardPosition cell) => ShootAlong(DirectionTo(cell));
}
