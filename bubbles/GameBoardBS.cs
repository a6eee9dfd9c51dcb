using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>
/// The bubble field and the whole game around it: a grid ten cells wide whose rows are shifted by half a
/// cell in turn, read from a level text; the two waiting balls; aiming, shooting, matching and falling;
/// spiders, pots, levels, the clock and the end. The one board is reached through <see cref="_i"/>.
/// </summary>
public sealed partial class GameBoardBS : Behaviour
{
    public const int WIDTH = 10;
    public const float BOARD_OFFSET_X = 11.52f;
    public static readonly float[] BALL_OFFSET_X = [0f, 0.375f];
    public const float BALL_OFFSET_Y = 0.11f;
    public const float CELL_PITCH = 0.725f;
    public const int DEFAULT_HEIGHT = 13;
    /// <summary>Rows that fit on screen before the field scrolls up at load.</summary>
    public const int VISIBLE_ROWS = 12;
    public const float HOLDER_MOVING_TIME = 0.3f;
    private const float LoadScrollSecondsPerUnit = 0.05f;

    public static GameBoardBS? _i;
    public static int HEIGHT = DEFAULT_HEIGHT;
    public static BallBS?[,] _BALLS = new BallBS?[12, DEFAULT_HEIGHT];
    public static GameState _state = GameState.Loading;

    /// <summary>Run with the new score whenever it changes.</summary>
    public static event Action<int>? OnScoring;
    /// <summary>Run when a game starts.</summary>
    public static event Action? OnGameStart;

    /// <summary>How many handlers listen to the score (one per live HUD).</summary>
    public static int ScoringListeners => OnScoring?.GetInvocationList().Length ?? 0;

    public static GameState State { get => _state; set => _state = value; }

    public int _currentLevelIndex = 1;
    public string[] _levels = Levels.All;
    public Transform _ballsHolderT = null!;
    public Vector3 _defaultBallsHolderPosition;
    public List<Template> _ballPrefs = new();
    public Template? _plasmaBallPref;
    public Transform _shootPointT = null!;
    public Transform _shootPointT_2 = null!;
    public SceneObject? _shootPointGlow;

    public char[,] _mapData = new char[12, DEFAULT_HEIGHT];
    public string _textMap = "";
    public int _nextId;

    public BallBS? _prepareBall;
    public BallBS? _prepareBall_2;

    public static float BOARD_OFFSET_Y => (_i?._ballsHolderT.Position.Y ?? 19f) + 19.12f - 19.05f;

    public int NEXT_BALL_ID => ++_nextId;

    protected override void Awake()
    {
        _i = this;
        HEIGHT = DEFAULT_HEIGHT;
        _BALLS = new BallBS?[12, HEIGHT];
        _state = GameState.Loading;
    }

    protected override void OnDestroy()
    {
        // The named routines outlive the scene: none of this board's may run on after it.
        NamedRoutines.StopAll();
        if (_i == this) _i = null;
    }

    public static Vector3 GetWorldPositonByBoardPosition(int x, int y, int flag)
    {
        var wx = x * CELL_PITCH + BALL_OFFSET_X[flag & 1] + BOARD_OFFSET_X;
        var wy = BOARD_OFFSET_Y - (y * CELL_PITCH - y * CELL_PITCH * BALL_OFFSET_Y);
        return new Vector3(wx, wy, 0);
    }

    /// <summary>The row flag of a row of the current field (row 1 has flag 0, then they alternate).</summary>
    public static int RowFlag(int y) => (y + 1) & 1;

    public static bool InField(int x, int y) => x >= 0 && x < 12 && y >= 0 && y < HEIGHT;

    public static bool HasBall(BoardPosition p) => HasBall(p.X, p.Y);
    public static bool HasBall(int x, int y) => InField(x, y) && _BALLS[x, y] != null;
    public static BallBS? GetBall(BoardPosition p) => InField(p.X, p.Y) ? _BALLS[p.X, p.Y] : null;
    public static BallBS? getBall(BoardPosition p) => GetBall(p);

    public static bool isEmptyRow(int y)
    {
        for (var x = 1; x <= 11; x++) if (HasBall(x, y)) return false;
        return true;
    }

    /// <summary>Every ball on the field, row by row.</summary>
    public static IEnumerable<BallBS> FieldBalls()
    {
        for (var y = 0; y < HEIGHT; y++)
            for (var x = 0; x < 12; x++)
                if (_BALLS[x, y] is { } b) yield return b;
    }

    public void loadLevel(Action? callback)
    {
        foreach (var child in _ballsHolderT.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        Tweens.Kill(_ballsHolderT);
        _ballsHolderT.Position = _defaultBallsHolderPosition;

        _textMap = Levels.Clean(_levels[_currentLevelIndex]);
        var rows = _textMap.Length / WIDTH;
        HEIGHT = rows + 4;
        _mapData = new char[12, HEIGHT];
        _BALLS = new BallBS?[12, HEIGHT];
        _nextId = 0;

        for (var y = 1; y <= rows; y++)
        {
            var f = RowFlag(y);
            for (var x = 1; x <= WIDTH; x++)
            {
                var pos = GetWorldPositonByBoardPosition(x, y, f);
                if (y == 1 && _plasmaBallPref != null)
                    SceneObject.Instantiate(_plasmaBallPref, GetWorldPositonByBoardPosition(x, y, 0), _ballsHolderT);
                var ch = _textMap[(y - 1) * WIDTH + (x - 1)];
                _mapData[x, y] = ch;
                if (ch == '1')
                {
                    var o = SceneObject.Instantiate(RandomTemplate(), pos, _ballsHolderT);
                    var ball = o.GetComponent<BallBS>()!;
                    _BALLS[x, y] = ball;
                    ball.Init(_nextId, x, y, f);
                }
                _nextId++;
            }
        }

        if (rows <= VISIBLE_ROWS) { callback?.Invoke(); return; }
        var d = (rows - VISIBLE_ROWS) * CELL_PITCH;
        _ballsHolderT.TweenMoveY(_ballsHolderT.Position.Y + d * (1 - BALL_OFFSET_Y), d * LoadScrollSecondsPerUnit)
            .SetEase(Ease.OutQuad).OnComplete(() => callback?.Invoke());
    }

    private Template RandomTemplate() => _ballPrefs[Rng.Range(0, _ballPrefs.Count)];

    /// <summary>Scrolls the field so its lowest ball row sits at a fixed height (never more than three rows below its default).</summary>
    public void refreshAllBallsPosition(Action? callback)
    {
        var lowest = -1;
        for (var y = HEIGHT - 1; y >= 0; y--)
            if (!isEmptyRow(y)) { lowest = y; break; }
        var l = lowest + 1;
        var k = Math.Max(l - 13, -3);
        var targetY = _defaultBallsHolderPosition.Y + (1 - BALL_OFFSET_Y) * k * CELL_PITCH;
        Tweens.Kill(_ballsHolderT);
        _ballsHolderT.TweenMoveY(targetY, HOLDER_MOVING_TIME).SetEase(Ease.OutQuad).OnComplete(() => callback?.Invoke());
    }

    public void prepareShootBall(Transform point)
    {
        _shootPointGlow?.SetActive(true);
        if (point != _shootPointT && point != _shootPointT_2) return;
        var o = SceneObject.Instantiate(RandomTemplate(), point.Position, Transform);
        var ball = o.GetComponent<BallBS>()!;
        ball.PrepareShoot();
        if (point == _shootPointT) _prepareBall = ball; else _prepareBall_2 = ball;
        UpdateShootPointTrailColor();
        AudioManagerBS._i?.PlayShootAS();
    }

    public void swapBalls()
    {
        ResetHighlightBalls();
        ResetHighlightSwapIndicator();
        _shootPointGlow?.SetActive(false);
        (_prepareBall, _prepareBall_2) = (_prepareBall_2, _prepareBall);
        _prepareBall?.MoveTo(_shootPointT);
        _prepareBall_2?.MoveTo(_shootPointT_2);
        UpdateShootPointTrailColor();
        _shootPointGlow?.SetActive(true);
    }

    /// <summary>The swap buttons: swap and play the swap sound (only while the player may act).</summary>
    public void OnSwapPressed()
    {
        if (_state != GameState.Playing || _lockControl) return;
        swapBalls();
        AudioManagerBS._i?.PlaySwapBallAS();
    }

    public int _score;

    public int Score
    {
        get => _score;
        set
        {
            _score = value;
            OnScoring?.Invoke(value);
        }
    }

    internal static void RaiseGameStart() => OnGameStart?.Invoke();
}
