using System.Numerics;
using Engine;
using Engine.Rendering;

namespace turvil;

/// <summary>One kind of plant: its code (two gems match when their codes are equal), its colour and
/// the template its gems are made from.</summary>
public sealed record GemKind(string Code, Color Color, Template Template);

/// <summary>
/// The 9 x 9 board of plants and everything that runs on it: detection, swaps and cascades, special
/// matches, ripe bursts, the farmer, the clock and the score. One per scene, reached through
/// <see cref="instance"/>. Every multi-step sequence is a timed routine; <see cref="_controlLocked"/> is
/// set while one runs, and the player's input and the clock ignore the board meanwhile.
/// </summary>
public sealed partial class GameBoard : Behaviour, IGameEnding
{
    public const int BOARD_X = 9;
    public const int BOARD_Y = 9;
    public const float BOARD_X_OFFSET = 2.164f;
    public const float BOARD_Y_OFFSET = 1.38f;
    public const float BOARD_TILE_SPACER = 0.459f;
    public const string HYPER_GEM = "7";
    public const int LEVEL_MAX = 5;
    public const float CameraX = 4f, CameraY = 3.5f;

    public static GameBoard? instance { get; private set; }

    internal Gem?[,] _gemsBoard = new Gem?[BOARD_X, BOARD_Y];
    internal int[,] _changedBoard = new int[BOARD_X, BOARD_Y];
    internal bool _hasChanged;
    internal GemKind[] _gemPrefs = [];
    internal Transform _turvilsRoot = null!;
    internal Transform _tilesRoot = null!;
    internal Template[] _tiles = [];
    private int _level;
    internal bool _controlLocked = true;
    public List<Gem> collectableGems = new();
    internal bool _gotHyperCombo;

    public int Level => _level;
    public bool ControlLocked => _controlLocked;
    public bool GotHyperCombo => _gotHyperCombo;

    /// <summary>Why the board could not be built (templates that cannot fill it), or null.</summary>
    public string? BuildError { get; private set; }

    protected override void Awake()
    {
        instance = this;
        // No uncapped frame rate here: the scene's FPSSetup runs the board at the display's rate.
    }

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam != null) cam.Transform.Position = new Vector3(CameraX, CameraY, cam.Transform.Position.Z);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The cell under a world point (rounded half to even), or null off the board.</summary>
    public static (int X, int Y)? CellAt(Vector3 world)
    {
        var cx = (int)MathF.Round((world.X - BOARD_X_OFFSET) / BOARD_TILE_SPACER, MidpointRounding.ToEven);
        var cy = (int)MathF.Round((world.Y - BOARD_Y_OFFSET) / BOARD_TILE_SPACER, MidpointRounding.ToEven);
        return OnBoard(cx, cy) ? (cx, cy) : null;
    }

    protected override void Update()
    {
        if (_controlLocked) return;
        var cam = Camera.Main;
        if (cam is null || Engine.UI.UISystem.PointerOverUI) return;
        if (CellAt(cam.ScreenToWorldPoint(Input.PointerPosition)) is not var (cx, cy)) return;
        if (Input.PointerHeld && !Input.PointerDown && ableToSwap(cx, cy))
        {
            StartSwapWithSelected(cx, cy);
        }
        else if (Input.PointerDown)
        {
            ResetHighlightGems();
            if (ableToSwap(cx, cy)) StartSwapWithSelected(cx, cy);
            else
            {
                _selectedGem?.Deselect();
                _selectedGem = _gemsBoard[cx, cy];
                _selectedGem?.Select();
                if (_selectedGo != null && _selectedGem != null)
                {
                    _selectedGo.Transform.Position = _selectedGem.Transform.Position;
                    _selectedGo.SetActive(true);
                }
            }
        }
    }

    private void StartSwapWithSelected(int cx, int cy)
    {
        var selected = _selectedGem!;
        selected.Deselect();
        _selectedGo?.SetActive(false);
        StartRoutine(doSwapGemsRoutine(cx, cy, selected.X, selected.Y));
    }

    /// <summary>True for an orthogonal neighbour at rest of the selected gem.</summary>
    public bool ableToSwap(int x, int y)
    {
        if (_selectedGem is null || !OnBoard(x, y)) return false;
        var g = _gemsBoard[x, y];
        if (g is null || g == _selectedGem) return false;
        var a = g.Transform.Position;
        var b = _selectedGem.Transform.Position;
        var sameLine = MathF.Abs(a.X - b.X) < 1e-4f || MathF.Abs(a.Y - b.Y) < 1e-4f;
        return sameLine && Vector3.Distance(a, b) <= 1.5f * BOARD_TILE_SPACER;
    }
}
