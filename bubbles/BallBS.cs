/*
 * Takes one ball from the launcher to its cell, and later off the field by a pop or a fall. Shoot
 * gives the ball its target cell at once and FlyRoutine moves it there, nudging neighbours on the
 * way, before the board collects balls around it. SelfDestroy pops the ball through a short-lived
 * copy. Falling gives it a rigid body, whose presence is what marks a ball as falling; contacts
 * then go through Touch, and Land ends the fall and reports to GameBoardBS. Field positions depend
 * on a row flag of 0 or 1, because neighbouring rows are shifted against each other.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>One ball: waiting to be shot, flying, on the field, popped, or falling into the pots.</summary>
public sealed class BallBS : Behaviour, ICollisionHandler2D, ITriggerHandler2D
{
    public const string TAG = Layers.Ball;
    public const int SCORE = 10;
    public const int MULTIPLIER_SCORE = 5;
    public const int FALLING_BALL_SORTING_ORDER = 102;
    /// <summary>
    /// Flight speed in world units per second; at 60 frames a second a shot moves about 0.21 units
    /// a frame.
    /// </summary>
    public const float MS = 12.5f;
    public const float GRAVITY_SCALE = 1.5f;
    private const float FallForce = 40f;
    /// <summary>
    /// Distance covered per frame on the way back from a push; unlike the flight, it is not scaled
    /// by frame time.
    /// </summary>
    private const float ReturnStep = 0.04f;
    private const float ReturnSnap = 0.01f;
    /// <summary>A falling ball is a little smaller than a field ball, so it never wedges between a wall and a spider.</summary>
    public const float FALLING_RADIUS = 0.28f;
    /// <summary>A ball still falling after this long is stuck somewhere: it counts as landed on the ground, so a game can never hang on it.</summary>
    public const float MAX_FALL_SECONDS = 8f;
    /// <summary>
    /// Seconds spent falling so far, compared with MAX_FALL_SECONDS in Update.
    /// </summary>
    private float _fallingFor;

    public BallType _type;
    public int _id;
    public int _x, _y;
    public BoardPosition _boardPosition;
    public int _flag;
    public BoardPosition[] _aroundPos = new BoardPosition[6];
    public bool _isConnected = true;
    public CircleCollider2D _collider2D = null!;
    public Rigidbody2D? _rigidbody2D;
    public SpriteRenderer _spriteRenderer = null!;
    public SceneObject? _highlight;
    public Template? _template;

    /// <summary>
    /// Where the ball stood before a push, in world space here and in local space below. The pop
    /// uses the world one, the way back uses the local one.
    /// </summary>
    public Vector3? _originalPos;
    public Vector3? _originalPos3;
    public bool _onTracking;
    public float _originalDistance;

    public BallType Type => _type;
    public int Id => _id;
    public int X => _x;
    public int Y => _y;
    public BoardPosition BoardPosition => _boardPosition;
    public BoardPosition[] AroundBallsPos => _aroundPos;
    public bool IsConnected { get => _isConnected; set => _isConnected = value; }
    public bool IsFalling => _rigidbody2D != null;
    public bool IsFlying { get; private set; }

    private static GameBoardBS Board => GameBoardBS._i!;

    /// <summary>
    /// Sets the cell and works out its six neighbours. The flag decides which way the rows above
    /// and below are shifted: cell (3, 4) touches columns 2 and 3 of rows 3 and 5 with flag 0, but
    /// columns 3 and 4 with flag 1. The order of the neighbours differs between the two cases as
    /// well, so an index does not mean the same direction in both.
    /// </summary>
    public void Init(int id, int x, int y, int flag)
    {
        _id = id;
        _x = x;
        _y = y;
        _flag = flag;
        _boardPosition = new BoardPosition(x, y);
        _aroundPos = flag == 0
            ? [new(x - 1, y + 1), new(x, y + 1), new(x - 1, y), new(x + 1, y), new(x - 1, y - 1), new(x, y - 1)]
            : [new(x, y + 1), new(x + 1, y + 1), new(x + 1, y), new(x + 1, y - 1), new(x, y - 1), new(x - 1, y)];
    }

    /// <summary>
    /// Only right for this row and the rows next to it, since a different row is simply given the
    /// opposite flag.
    /// </summary>
    public Vector3 boardPositionToWorldPosition(BoardPosition pos, out int flag)
    {
        flag = pos.Y == _y ? _flag : 1 - _flag;
        return GameBoardBS.GetWorldPositonByBoardPosition(pos.X, pos.Y, flag);
    }

    /// <summary>The free playable neighbour cell nearest to a point; (0, 0) with flag -1 when there is none.</summary>
    public Vector3 GetClosetPosition(Vector2 shootPos, out BoardPosition boardPos, out int targetFlag)
    {
        boardPos = new BoardPosition(0, 0);
        targetFlag = -1;
        var result = Vector3.Zero;
        var best = float.MaxValue;
        foreach (var p in _aroundPos)
        {
            // Leaves out cells beyond the side columns, below row 1, or already taken. There is no
            // upper limit on the row here.
            if (p.X < 1 || p.X > GameBoardBS.WIDTH || p.Y < 1 || GameBoardBS.HasBall(p)) continue;
            var w = boardPositionToWorldPosition(p, out var f);
            var d = Vector2.Distance(new Vector2(w.X, w.Y), shootPos);
            // On equal distances the earlier neighbour in the list wins.
            if (d >= best) continue;
            best = d;
            boardPos = p;
            targetFlag = f;
            result = w;
        }
        return result;
    }

    /// <summary>
    /// With its collider off, the ball touches nothing in flight; FlyRoutine turns it on again at
    /// landing.
    /// </summary>
    public void PrepareShoot()
    {
        _collider2D.Enabled = false;
        SceneObject.Layer = Layers.FieldBall;
    }

    public void MoveTo(Transform target) => Transform.TweenMove(target.Position, 0.1f).SetEase(Ease.OutQuad);

    public void Shoot(Vector3[] paths, BoardPosition targetPos, int flag)
    {
        // A MoveTo tween still running would pull the ball off its flight path.
        Tweens.Kill(Transform);
        Init(Board.NEXT_BALL_ID, targetPos.X, targetPos.Y, flag);
        StartRoutine(FlyRoutine(paths));
    }

    private IEnumerator FlyRoutine(Vector3[] paths)
    {
        IsFlying = true;
        var at = new Vector2(Transform.Position.X, Transform.Position.Y);
        // Starts at 1 because the flight begins from the ball's present position; paths[0] is not
        // read. The points between are wall bounces and the last one is the landing.
        for (var i = 1; i < paths.Length; i++)
        {
            var to = new Vector2(paths[i].X, paths[i].Y);
            while (true)
            {
                var step = MS * Time.DeltaTime;
                var left = Vector2.Distance(at, to);
                // Stops exactly on the point instead of overshooting; this also avoids normalising
                // a zero vector when the ball is already there.
                if (left <= step) { at = to; break; }
                at += Vector2.Normalize(to - at) * step;
                Transform.Position = new Vector3(at, 0);
                checkPushBack(0.8f, 0.06f);
                yield return null;
            }
            Transform.Position = new Vector3(at, 0);
            if (i < paths.Length - 1) Sfx.Play(Sfx.Rebound);
        }
        // Land exactly on the cell (the holder may not move while a shot flies, but be exact anyway).
        Transform.Position = GameBoardBS.GetWorldPositonByBoardPosition(_x, _y, _flag);
        IsFlying = false;
        checkPushBack(0.8f, 0.06f);
        Sfx.PlayUnlessPlaying(Sfx.AddBall);
        // The ball is on its cell, no longer flying and solid again before the board starts
        // collecting.
        _collider2D.Enabled = true;
        Board.CollectBalls(this);
    }

    /// <summary>
    /// One buffer shared by all balls and refilled by each query, so its contents do not outlast a
    /// call to checkPushBack.
    /// </summary>
    private static readonly List<Collider2D> Near = new();

    public void checkPushBack(float radius, float offDis)
    {
        var c = new Vector2(Transform.Position.X, Transform.Position.Y);
        // The radius argument is a share of the ball's diameter: 0.8 searches 1.6 ball radii
        // around the centre.
        Physics2D.OverlapCircleNonAlloc(c, _collider2D.WorldRadius * radius * 2, Near, 1 << Layers.FieldBall);
        foreach (var col in Near.ToArray())
            if (col.SceneObject.GetComponent<BallBS>() is { } other && other != this && !other.IsFalling) other.pushBack(this, offDis);
    }

    public void pushBack(BallBS ball, float offDis)
    {
        // Home and distance are recorded on the first push only. Later pushes before the ball is
        // back reuse them, so the offset does not grow: at a recorded distance of 0.7 and an
        // offset of 0.06, the ball is held 0.76 from the pusher.
        if (!_onTracking)
        {
            _originalPos3 = Transform.LocalPosition;
            _originalPos = Transform.Position;
            _originalDistance = Vector3.Distance(ball.Transform.Position, Transform.Position);
        }
        var from = ball.Transform.Position;
        var dir = Transform.Position - from;
        // Two centres in the same place give no direction, so the ball is pushed straight up
        // instead of dividing by zero.
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitY;
        Transform.Position = from + dir * (_originalDistance + offDis);
        if (_onTracking) return;
        _onTracking = true;
        _spriteRenderer.SortingOrder += 10;
        StartRoutine(ReturnRoutine());
    }

    private IEnumerator ReturnRoutine()
    {
        // Local position is used so the ball returns to its place even if its parent moves
        // meanwhile.
        var home = _originalPos3!.Value;
        while (Vector3.Distance(Transform.LocalPosition, home) > ReturnSnap)
        {
            var d = home - Transform.LocalPosition;
            var len = d.Length();
            // The smaller of step and remaining distance prevents overshooting: from 0.06 away it
            // moves 0.04, then 0.02, and is home.
            Transform.LocalPosition += d / len * MathF.Min(ReturnStep, len);
            yield return null;
        }
        Transform.LocalPosition = home;
        _spriteRenderer.SortingOrder -= 10;
        _onTracking = false;
    }

    /// <summary>
    /// Hides the ball at once and lets a copy swell for 0.1 seconds. The ball itself is destroyed
    /// only when that ends, after the level check has run. Stopping the routines also ends a return
    /// from a push, which is why the recorded home is used as the pop's position.
    /// </summary>
    public void SelfDestroy()
    {
        StopAllRoutines();
        var at = _onTracking && _originalPos is { } o ? o : Transform.Position;
        _spriteRenderer.Enabled = false;
        _collider2D.Enabled = false;
        _highlight?.SetActive(false);
        var copy = new SceneObject("PopCopy", Transform.Parent);
        copy.Transform.Position = at;
        copy.Transform.LocalScale = Transform.LocalScale;
        var r = copy.AddComponent<SpriteRenderer>();
        r.Sprite = _spriteRenderer.Sprite;
        r.SortingOrder = _spriteRenderer.SortingOrder + 1;
        // Shows five points per multiplier step plus 5, so 15 at a multiplier of 2.
        BonusScoreTextFxBS.Spawn(at + new Vector3(0, -0.075f, 0), Board.ballScoreMultiplier * MULTIPLIER_SCORE + 5, BallPainters.Tint(_type));
        Sfx.Play(Sfx.Pop);
        copy.Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.1f).OnComplete(() =>
        {
            PopFx.Spawn(at, BallPainters.Tint(_type));
            GameBoardBS.CheckLevelComplete();
            SceneObject.Destroy(copy);
            SceneObject.Destroy(SceneObject);
        });
    }

    public void Falling()
    {
        // A ball that already has a body is falling, so a second call would add another body and
        // push.
        if (_rigidbody2D != null) return;
        MakeFallingBody();
        StartRoutine(PushAfterFirstStep());
        Sfx.PlayUnlessPlaying(Sfx.BallDrop);
    }

    private void MakeFallingBody()
    {
        // Stopping the routines cuts ReturnRoutine short, so its closing steps are done here: back
        // home, sorting order restored, tracking ended.
        if (_onTracking && _originalPos3 is { } home) { StopAllRoutines(); Transform.LocalPosition = home; _spriteRenderer.SortingOrder -= 10; _onTracking = false; }
        SceneObject.Tag = SceneObject.Untagged;
        _spriteRenderer.SortingOrder = FALLING_BALL_SORTING_ORDER + 20;
        _highlight?.SetActive(false);
        SceneObject.Layer = Layers.FallingBall;
        _collider2D.Enabled = true;
        _collider2D.Bounciness = 0.15f;
        _collider2D.Radius = FALLING_RADIUS;
        _collider2D.Friction = 0.1f;
        _rigidbody2D = SceneObject.AddComponent<Rigidbody2D>();
        _rigidbody2D.GravityScale = GRAVITY_SCALE;
        // Upright, so a spider or a peg kicks it up (its up vector is then (0, 1)).
        _rigidbody2D.FreezeRotation = true;
    }

    private IEnumerator PushAfterFirstStep()
    {
        // The push waits for one physics step after the body is added. It then lies within 120
        // either way sideways and between 120 and 200 upwards.
        yield return Wait.FixedStep;
        addForce(new Vector2(FallForce * Rng.Range(-3, 3), FallForce * Rng.Range(3, 5)));
    }

    public void addForce(Vector2 force) => _rigidbody2D?.AddForce(force);

    protected override void Update()
    {
        // Only falling balls that have not landed are timed; waiting and field balls stop here.
        if (_rigidbody2D is null || SceneObject.CompareTag(Layers.Fallen)) return;
        _fallingFor += Time.DeltaTime;
        if (_fallingFor < MAX_FALL_SECONDS || Board is not { } board) return;
        Land();
        // Same score as a landing on the ground: at a multiplier of 2 this is 2 * 5 + 10 = 20.
        board.Score += board.ballScoreMultiplier * MULTIPLIER_SCORE + SCORE;
    }

    private Vector2 Up
    {
        get
        {
            // The ball's own up direction from its Z angle: 0 degrees gives (0, 1) and 90 degrees
            // gives (-1, 0).
            var a = Transform.EulerAngles.Z * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(a), MathF.Cos(a));
        }
    }

    private Vector2 KickDirection()
    {
        var up = Up;
        // An upright ball gets a slightly random direction, so it does not bounce up and down on
        // one spot; a tilted ball is kicked along its own up direction.
        return MathF.Abs(up.X) < 1e-4f && MathF.Abs(up.Y - 1) < 1e-4f ? new Vector2(Rng.Range(-0.15f, 0.15f), Rng.Range(0.9f, 0.98f)) : up;
    }

    public void OnCollisionEnter2D(Collision2D collision) => Touch(collision.Collider);

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        // Contacts count only between the start of the fall and the landing.
        if (_rigidbody2D is null || SceneObject.CompareTag(Layers.Fallen) || Board is not { } board) return;
        var o = other.SceneObject;
        if (o.CompareTag(Layers.Pot) && o.GetComponent<PotBS>() is { } pot)
        {
            Land();
            board.Score += pot.BonusScore * (board.isHotPotModeActive ? 2 : 1);
            pot.Catch();
            return;
        }
        if (o.CompareTag(Layers.Ground))
        {
            Land();
            board.Score += board.ballScoreMultiplier * MULTIPLIER_SCORE + SCORE;
            return;
        }
        if (o.CompareTag(Layers.BonusSpider) && o.GetComponent<BonusSpiderBS>() is { } spider)
        {
            // Kicks are stronger once the level is complete, here and for the bouncy objects
            // below.
            var s = board.isLevelComplete ? Rng.Range(5f, 6.5f) : Rng.Range(4f, 5f);
            _rigidbody2D.AddImpulse(KickDirection() * s);
            if (spider.Type == SpiderType.Green) duplicate(Transform.Position);
            Sfx.PlayUnlessPlaying(Sfx.HitSpider);
        }
        else if (o.Layer == Layers.Bouncy)
        {
            var s = board.isLevelComplete ? Rng.Range(3f, 5f) : Rng.Range(2f, 3f);
            _rigidbody2D.AddImpulse(KickDirection() * s);
        }
        Sfx.PlayUnlessPlaying(Sfx.Rebound);
    }

    /// <summary>Counted once, in a pot or on the ground: tagged "fallen" so no second contact counts it again.</summary>
    private void Land()
    {
        SceneObject.Tag = Layers.Fallen;
        _collider2D.Enabled = false;
        SceneObject.Destroy(SceneObject);
        GameBoardBS._i?.CheckFallingBalls();
        GameBoardBS.CheckLevelComplete();
    }

    /// <summary>
    /// Drops a second ball from just above the given point. It takes MakeFallingBody and an impulse
    /// instead of Falling, so it gets neither the delayed push nor the drop sound.
    /// </summary>
    public void duplicate(Vector3 position)
    {
        if (_template is null) return;
        var o = SceneObject.Instantiate(_template, new Vector3(position.X - Rng.Range(-0.25f, 0.25f), position.Y + 0.8f, 0), Transform.Parent);
        var copy = o.GetComponent<BallBS>()!;
        copy.MakeFallingBody();
        var s = Board.isLevelComplete ? Rng.Range(4f, 6f) : Rng.Range(3.5f, 4.5f);
        copy._rigidbody2D!.AddImpulse(copy.KickDirection() * s);
        // The board's count of falling balls has to include the copy, which will land and report
        // like the others.
        Board._fallingBallsCount++;
    }

    /// <summary>Shrinks away a falling ball at the end of the game; it then counts as landed.</summary>
    public void ShrinkAway()
    {
        _collider2D.Enabled = false;
        // Tagged before the shrinking starts, so neither the time limit nor a contact can score
        // the ball during the 0.25 seconds. No points are added here.
        SceneObject.Tag = Layers.Fallen;
        Transform.TweenScale(Vector3.Zero, 0.25f).OnComplete(() =>
        {
            GameBoardBS._i?.CheckFallingBalls();
            SceneObject.Destroy(SceneObject);
        });
    }

    /// <summary>Shows or hides the hint mark.</summary>
    public void SetHighlighted(bool on) => _highlight?.SetActive(on);

    public override string ToString() => $"Ball: {_type}\nBoard Position: {_boardPosition}\nWorld Position: {Transform.Position}";
}
