using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>The autoplay player. It reads the field like a player and acts only through the scripted
/// pointer: it taps through the intro, aims at the group it can reach (banking off the walls when that is
/// the better shot), swaps when the next ball fits better, and closes the game-over panel after the count.</summary>
public sealed class BubbleBot : Behaviour
{
    private const int HoldFrames = 4;
    private const float MinAngle = 8f, MaxAngle = 172f, AngleStep = 1.5f;
    private const float AimDistance = 3f;
    private const float TutorialWatchSeconds = 3f;
    private bool _watchedTutorial;

    private readonly BotPointer _pointer = new(global::Autoplay.Input);
    private readonly List<Vector3> _scratch = new();
    private bool _introGone;
    // The last plans, per colour, and the field they were made for: an unchanged field is not planned again.
    private readonly Dictionary<BallType, Shot> _plans = new();
    private int _plannedField;

    protected override void Start() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            yield return null;
            if (GameBoardBS._i is not { } board) continue;
            // The intro is shown once, before the first game of the scene.
            if (!_introGone && Find<IntroductionCanvasBS>() is { } intro)
            {
                yield return Wait.Seconds(1.2f);
                yield return _pointer.Tap(new Vector2(270, 300), HoldFrames);
                yield return Wait.Seconds(0.8f);
                if (intro.IsDestroyed) continue;
                yield return _pointer.TapUI(intro._continueBtn, HoldFrames);
                yield return Wait.Seconds(1f);
                continue;
            }
            _introGone = true;
            if (board._gameOverCanvas is { IsOpen: true } over)
            {
                if (!over.CountingDone) continue;
                yield return Wait.Seconds(0.8f);
                if (over._endButton.IsInteractable()) yield return _pointer.TapUI(over._endButton, HoldFrames);
                yield return Wait.Seconds(1.5f);
                continue;
            }
            if (GameBoardBS.State != GameState.Playing || board._lockControl || board._prepareBall is null || board.LoadingShown) continue;
            if (!_watchedTutorial && board._handIndicator is { ActiveSelf: true })
            {
                // A first-time player watches the hand once before the first shot.
                _watchedTutorial = true;
                yield return Wait.Seconds(TutorialWatchSeconds);
                continue;
            }
            var now = Plan(board, board._prepareBall.Type);
            if (board._prepareBall_2 is { } next && next.Type != board._prepareBall.Type)
            {
                var other = Plan(board, next.Type);
                if (other.Value > now.Value + 5)
                {
                    yield return _pointer.Tap(BotPointer.ToScreen(BubbleShooterScene.NextPoint), HoldFrames);
                    yield return Wait.Seconds(0.25f);
                    continue;
                }
            }
            yield return Wait.Seconds(0.35f);
            if (board._lockControl || GameBoardBS.State != GameState.Playing) continue;
            yield return Aim(board, now.Direction);
            yield return Wait.Seconds(0.2f);
        }
    }

    private readonly record struct Shot(Vector2 Direction, float Value);

    private Shot Plan(GameBoardBS board, BallType type)
    {
        var field = FieldSignature(board);
        if (field != _plannedField) { _plans.Clear(); _plannedField = field; }
        if (!_plans.TryGetValue(type, out var plan)) _plans[type] = plan = PlanAfresh(board, type);
        return plan;
    }

    /// <summary>What a plan depends on: the launcher, the height of the field and every ball in it.</summary>
    private static int FieldSignature(GameBoardBS board)
    {
        var h = new HashCode();
        h.Add(board._shootPointT.Position);
        h.Add(board._ballsHolderT.Position);
        h.Add(board.requireComboBall);
        foreach (var b in GameBoardBS.FieldBalls())
        {
            h.Add(b.X);
            h.Add(b.Y);
            h.Add(b.Type);
        }
        return h.ToHashCode();
    }

    private Shot PlanAfresh(GameBoardBS board, BallType type)
    {
        var best = new Shot(new Vector2(0, 1), float.MinValue);
        var from = new Vector2(board._shootPointT.Position.X, board._shootPointT.Position.Y);
        for (var a = MinAngle; a <= MaxAngle; a += AngleStep)
        {
            var rad = a * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            _scratch.Clear();
            var t = board.Trace(from, dir, _scratch);
            if (t.Flag is not int flag || flag < 0 || t.GaveUp) continue;
            var cell = t.Cell;
            if (cell.X < 1 || cell.X > GameBoardBS.WIDTH || cell.Y < 1 || cell.Y >= GameBoardBS.HEIGHT - 1 || GameBoardBS.HasBall(cell)) continue;
            var v = Value(board, cell, flag, type) - 0.6f * t.Bounces;
            if (v > best.Value) best = new Shot(dir, v);
        }
        return best;
    }

    /// <summary>What landing a ball of a colour in a cell is worth: popped balls, falls, and the level clear.</summary>
    private static float Value(GameBoardBS board, BoardPosition cell, int flag, BallType type)
    {
        var neighbours = Around(cell, flag);
        var group = new HashSet<BallBS>();
        var stack = new Stack<BallBS>();
        foreach (var p in neighbours)
            if (GameBoardBS.GetBall(p) is { } b && b.Type == type && group.Add(b)) stack.Push(b);
        while (stack.Count > 0)
            foreach (var p in stack.Pop().AroundBallsPos)
                if (GameBoardBS.GetBall(p) is { } b && b.Type == type && group.Add(b)) stack.Push(b);
        var n = group.Count + 1;
        if (n < 3) return (n == 2 ? 2f : 0f) + cell.Y * 0.05f;
        var top = group.Count(b => b.Y == 1) + (cell.Y == 1 ? 1 : 0);
        var value = n * 10f + Falls(group) * 14f;
        if (top >= board.requireComboBall) value += 200;
        else value += top * 8;
        return value;
    }

    private static BoardPosition[] Around(BoardPosition c, int flag) => flag == 0
        ? [new(c.X - 1, c.Y + 1), new(c.X, c.Y + 1), new(c.X - 1, c.Y), new(c.X + 1, c.Y), new(c.X - 1, c.Y - 1), new(c.X, c.Y - 1)]
        : [new(c.X, c.Y + 1), new(c.X + 1, c.Y + 1), new(c.X + 1, c.Y), new(c.X + 1, c.Y - 1), new(c.X, c.Y - 1), new(c.X - 1, c.Y)];

    /// <summary>Balls that would no longer hang from the top once the group is gone.</summary>
    private static int Falls(HashSet<BallBS> popped)
    {
        var hanging = new HashSet<BallBS>();
        var stack = new Stack<BallBS>();
        foreach (var b in GameBoardBS.FieldBalls())
            if (b.Y == 1 && !popped.Contains(b) && hanging.Add(b)) stack.Push(b);
        while (stack.Count > 0)
            foreach (var p in stack.Pop().AroundBallsPos)
                if (GameBoardBS.GetBall(p) is { } b && !popped.Contains(b) && hanging.Add(b)) stack.Push(b);
        return GameBoardBS.FieldBalls().Count(b => !popped.Contains(b) && !hanging.Contains(b));
    }

    /// <summary>Presses a little way out along the direction, holds while the aim settles, and lets go.</summary>
    private IEnumerator Aim(GameBoardBS board, Vector2 direction)
    {
        // Like a finger: down near the launcher, slide out to the aim, hold a moment, let go.
        var from = BotPointer.ToScreen(board._shootPointT.Position + new Vector3(0, 1.6f, 0));
        var to = BotPointer.ToScreen(board._shootPointT.Position + new Vector3(direction * AimDistance, 0));
        yield return _pointer.Drag(from, to, steps: 12, pressFrames: 2, holdFrames: 8);
    }

    private static T? Find<T>() where T : class =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).Select(o => o.GetComponentInChildren<T>()).FirstOrDefault(c => c != null);
}
