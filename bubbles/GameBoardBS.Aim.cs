using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace bs;

/// <summary>Aiming: the bouncing ray from the shoot point, the target cell, the aim line and the shot.</summary>
public sealed partial class GameBoardBS
{
    public const float MIN_Y = 10.5f;
    public const float MAX_DIST = 1.3f;
    public const float RAY_RADIUS = 0.2f;
    public const float RAY_LENGTH = 50f;
    public const float WALL_OFFSET = 0.25f;
    /// <summary>A ray still bouncing after this many wall bounces gives no shot (a shot along a wall would loop for ever).</summary>
    public const int MAX_BOUNCES = 8;

    public readonly List<Vector3> _linePos = new();
    public LineRenderer? _lineRenderer;
    /// <summary>A wider pale line under the aim line, so it reads on any backdrop.</summary>
    public LineRenderer? _lineGlow;
    public Vector2 _targetPos;
    public BoardPosition _targetBoardPosition;
    public int _targetFlag = -1;
    public BallBS? _lastBall;
    public Transform? _indicator;
    public Transform? _shootPointTrail;
    public bool _lockControl;

    /// <summary>True when the last ray bounced more often than allowed.</summary>
    private bool _rayGaveUp;
    /// <summary>How far below grid row 0 the bar above row 1 sits (world units).</summary>
    public const float HoverBarDrop = 0.12f;

    public static readonly Dictionary<BallType, Color> AimColours = new()
    {
        [BallType.White] = Color.FromBytes(227, 210, 49),
        [BallType.Red] = Color.FromBytes(214, 128, 239),
        [BallType.Blue] = Color.FromBytes(141, 215, 247),
        [BallType.Green] = Color.FromBytes(0, 0, 0),
        [BallType.Yellow] = Color.FromBytes(255, 155, 155),
        [BallType.Orange] = Color.FromBytes(203, 246, 150),
    };

    public Transform? _hoverBar;

    protected override void LateUpdate()
    {
        if (_hoverBar != null) _hoverBar.Position = _hoverBar.Position with { Y = BOARD_OFFSET_Y - HoverBarDrop };
        UpdateShootPointTrailDirection();
        StepSwapIndicator();
        var idle = !_lockControl && !UISystem.PointerOverUI && _state == GameState.Playing;
        if (idle && Input.PointerDown && !TutorialCompleted) CompleteTutorial();
        if (_handIndicator is { ActiveSelf: true }) AimAtHand();
        if (idle && (Input.PointerHeld || Input.PointerUp))
        {
            _shootPointTrail?.SceneObject.SetActive(true);
            AimAt(PointerWorld());
            if (Input.PointerUp)
            {
                shoot();
                ClearLine();
            }
        }
        else if (_handIndicator is not { ActiveSelf: true })
        {
            _shootPointTrail?.SceneObject.SetActive(false);
            ClearLine();
        }
    }

    private static Vector3 PointerWorld() => Camera.Main?.ScreenToWorldPoint(Input.PointerPosition) ?? Vector3.Zero;

    public void UpdateShootPointTrailDirection()
    {
        if (_shootPointTrail is null) return;
        var d = PointerWorld() - _shootPointT.Position;
        if (d.LengthSquared() < 1e-6f) return;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        _shootPointTrail.LocalEulerAngles = new Vector3(0, 0, angle);
    }

    /// <summary>Casts the aim towards a world point and draws the line: the first bend and at most 1.3 beyond it.</summary>
    public void AimAt(Vector3 worldPoint)
    {
        _linePos.Clear();
        _linePos.Add(_shootPointT.Position with { Z = 0 });
        _targetBoardPosition = default;
        _targetFlag = -1;
        _rayGaveUp = false;
        bouncingRay(_shootPointT.Position, worldPoint - _shootPointT.Position);
        DrawLine();
    }

    private void DrawLine()
    {
        var n = Math.Min(3, _linePos.Count);
        var shown = _linePos.Take(n).ToList();
        if (n == 3)
        {
            var a = shown[1];
            var d = shown[2] - a;
            if (d.Length() > MAX_DIST) shown[2] = a + Vector3.Normalize(d) * MAX_DIST;
        }
        var valid = ShotPossible();
        foreach (var line in new[] { _lineGlow, _lineRenderer })
        {
            if (line is null) continue;
            // The same line again (an aim that did not move) leaves the screen as it is.
            var points = valid ? shown : [];
            if (!line.Positions.SequenceEqual(points)) line.SetPositions(points);
        }
        if (_indicator != null)
        {
            _indicator.SceneObject.SetActive(valid);
            if (valid) _indicator.Position = new Vector3(_targetPos, 0);
        }
    }

    /// <summary>Hides the aim line and the target (only a real change marks the screen for redrawing).</summary>
    public void ClearLine()
    {
        foreach (var line in new[] { _lineGlow, _lineRenderer })
            if (line is { Positions.Count: > 0 }) line.SetPositions([]);
        _indicator?.SceneObject.SetActive(false);
    }

    public void bouncingRay(Vector3 start, Vector3 direction)
    {
        var t = Trace(new Vector2(start.X, start.Y), new Vector2(direction.X, direction.Y), _linePos);
        _rayGaveUp = t.GaveUp;
        if (t.Flag is null) return;
        _targetPos = t.Position;
        _targetBoardPosition = t.Cell;
        _targetFlag = t.Flag.Value;
        if (t.Ball != null) _lastBall = t.Ball;
    }

    /// <summary>Where a ray ends: the target cell (flag null when it sets none) and whether it gave up bouncing.</summary>
    public record struct AimTarget(Vector2 Position, BoardPosition Cell, int? Flag, BallBS? Ball, bool GaveUp, int Bounces);

    /// <summary>Follows a ray from a point through its wall bounces, appending every hit to <paramref name="points"/>.
    /// Pure: it changes nothing of the board (the bot plans with it too).</summary>
    public AimTarget Trace(Vector2 start, Vector2 direction, List<Vector3> points)
    {
        var result = new AimTarget(default, default, null, null, false, 0);
        for (var bounces = 0; ; bounces++)
        {
            if (Physics2D.CircleCast(start, RAY_RADIUS, direction, RAY_LENGTH, Layers.RayMask) is not { } hit) return result;
            if (hit.Point.Y < MIN_Y)
            {
                _shootPointTrail?.SceneObject.SetActive(false);
                return result;
            }
            points.Add(new Vector3(hit.Point, 0));
            switch (hit.SceneObject.Tag)
            {
                case Layers.Wall:
                    if (bounces >= MAX_BOUNCES)
                        // Still bouncing: this aim gives no shot; the ball stays ready.
                        return result with { Flag = null, GaveUp = true, Bounces = bounces };
                    var n = hit.Normal;
                    direction -= 2 * Vector2.Dot(direction, n) * n;
                    start = hit.Point + WALL_OFFSET * n;
                    result = result with { Bounces = bounces + 1 };
                    continue;
                case Layers.HoverBar:
                {
                    var best = float.MaxValue;
                    for (var x = 1; x <= WIDTH; x++)
                    {
                        var p = GetWorldPositonByBoardPosition(x, 1, 0);
                        var dist = Vector2.Distance(new Vector2(p.X, p.Y), hit.Point);
                        if (dist >= best) continue;
                        best = dist;
                        result = result with { Position = new Vector2(p.X, p.Y), Cell = new BoardPosition(x, 1), Flag = 0 };
                    }
                    return result;
                }
                case Layers.Ball when hit.SceneObject.GetComponent<BallBS>() is { } ball:
                {
                    var w = ball.GetClosetPosition(hit.Point, out var cell, out var flag);
                    return result with { Position = new Vector2(w.X, w.Y), Cell = cell, Flag = flag, Ball = flag >= 0 ? ball : null };
                }
                default:
                    return result;
            }
        }
    }

    public bool ShotPossible()
    {
        var t = _targetBoardPosition;
        return !_rayGaveUp && _targetFlag >= 0 && t.Y < HEIGHT - 1 && t.X >= 1 && t.X <= WIDTH && t.Y >= 1
            && !HasBall(t) && _linePos.Count >= 2;
    }

    public void shoot()
    {
        if (_prepareBall is null || !ShotPossible()) return;
        _lockControl = true;
        ResetHighlightBalls();
        ResetHighlightSwapIndicator();
        var path = _linePos.ToArray();
        path[^1] = new Vector3(_targetPos, 0);
        var ball = _prepareBall;
        _BALLS[_targetBoardPosition.X, _targetBoardPosition.Y] = ball;
        ball.Transform.SetParent(_ballsHolderT, true);
        ball.Shoot(path, _targetBoardPosition, _targetFlag);
        _prepareBall = null;
        swapBalls();
        prepareShootBall(_shootPointT_2);
    }

    public void UpdateShootPointTrailColor()
    {
        var c = _prepareBall is { } b ? AimColours[b.Type] : Color.White;
        if (_lineRenderer != null)
        {
            _lineRenderer.StartColor = c;
            _lineRenderer.EndColor = c.WithAlpha(0.35f);
        }
        if (_indicator?.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.Color = Color.Lerp(BallPainters.Tint(_prepareBall?.Type ?? BallType.White), Color.White, 0.45f).WithAlpha(0.9f);
    }
}
