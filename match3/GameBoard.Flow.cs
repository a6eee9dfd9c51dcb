using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace turvil;

/// <summary>The flow of one game: the board's creation and first fill, 40 moves, the idle clock of
/// 150 seconds, every score event, and the two endings that lead to the result screen.</summary>
public sealed partial class GameBoard
{
    public const int GAME_TIME = 150;
    public const int COMBO_SCORE = 200;
    public const int START_MOVES = 40;

    public delegate void TimeDelegate(int timeLeft);
    public delegate void Move(int moveLeft);
    public delegate void GameOverEvent();

    internal int _score;
    internal int _lastScore;
    private int _moveLeft;
    internal int _timeLeft = GAME_TIME;
    internal int _comboCount, _comboScoreIncrement;
    internal int _poppedCount;
    internal HudCanvas? _hudCanvas;
    internal GameOverCanvas? _gameOverCanvas;
    internal SceneObject? gameOverFx;
    /// <summary>The panic display's objects, cleared away with the board at the end.</summary>
    internal SceneObject? _panicDisplay;

    public event TimeDelegate? OnTick;
    public event Move? OnMove;
    public event Action<int>? OnSubmitScore;
    public event GameOverEvent? OnGameOver;

    public static int Score => instance?._score ?? 0;
    public int TimeLeft => _timeLeft;
    public int PoppedCount => _poppedCount;

    /// <summary>True once a game-over routine (by the button, the clock or the last move) has begun.</summary>
    public bool GameEnding { get; private set; }

    /// <summary>True once the first fill has landed and the clock runs.</summary>
    public bool Playing { get; private set; }

    public int MoveLeft
    {
        get => _moveLeft;
        set
        {
            _moveLeft = value;
            RipeTurvilsCount = 0;
            if (PanicTime > 0) shouldSkipAttack = true;
            PanicTime = Math.Max(PanicTime - 1, 0);
            OnMove?.Invoke(value);
        }
    }

    // Creation --------------------------------------------------------------------------------------

    public IEnumerator InitBoard()
    {
        _controlLocked = true;
        _level = 1;
        _gemsBoard = new Gem?[BOARD_X, BOARD_Y];
        _changedBoard = new int[BOARD_X, BOARD_Y];
        BuildError = ValidateKinds(_gemPrefs);
        if (BuildError != null) Log.Error(BuildError);
        yield return Wait.Seconds(0.5f);
    }

    public IEnumerator initGems()
    {
        if (BuildError != null)
        {
            // Templates that cannot fill the board end the game at once instead of drawing for ever.
            _controlLocked = false;
            EndGame();
            yield break;
        }
        for (var x = 0; x < BOARD_X; x++)
        {
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (_tiles.Length == 0) break;
                var tile = _tiles[^1].Instantiate(_tilesRoot);
                tile.Transform.Position = Gem.CellPosition(x, y);
            }
            yield return null;
        }
        if (_tilesRoot.ChildCount > 0) _tilesRoot.GetChild(0).SceneObject.SetActive(true);
        PlaceFirstGems();
        yield return doMoveAllGemsRoutine(true);
        AudioManager._i?.PlaceGems(8);
        _controlLocked = false;
        Playing = true;
        StartRoutine(timeCounter());
        if (_farmer != null)
        {
            if (_smokePuffFx != null)
            {
                var puff = _smokePuffFx.Instantiate(_farmer.Transform.Parent);
                puff.Transform.Position = _farmer.Transform.Position + new Vector3(0, 0.3f, 0);
            }
            _farmerAnimator?.SetTrigger("spawn");
            var last = _farmer.Transform.ChildCount - 1;
            if (last >= 0) _farmer.Transform.GetChild(last).SceneObject.SetActive(true);
        }
        highlightGems = null;
        IdentifyHighlightPossibleComboGems();
        After(4f, StartHelpingIndicatorAnimation);
    }

    /// <summary>The first fill, nine units above the board, in order of x, then y.</summary>
    internal void PlaceFirstGems()
    {
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                var k = randomGemIndex(x, y);
                var gem = MakeGem(k, Gem.CellPosition(x, y) + new Vector3(0, 9, 0));
                _gemsBoard[x, y] = gem;
                gem.SetIndex(x, y);
            }
    }

    public void StartGame()
    {
        _lastScore = 0;
        MoveLeft = START_MOVES;
        FarmerStart();
        _hudCanvas?.Open();
        StartRoutine(initGems());
    }

    /// <summary>The clock: one second per idle second; it stands still while the board is busy.</summary>
    public IEnumerator timeCounter()
    {
        _timeLeft = GAME_TIME;
        // Seconds in a row keep one beat (each is due one second after the one before), so frame
        // rounding never adds up over the game; a second begun before a move is still completed.
        var due = -1.0;
        while (true)
        {
            if (_timeLeft < 0)
            {
                instance?.GameOver();
                yield break;
            }
            if (_controlLocked)
            {
                due = -1f;
                yield return null;
                continue;
            }
            _timeLeft--;
            due = (due < 0 ? Time.SimulationTime : due) + 1f;
            var end = due;
            yield return Wait.Until(() => Time.SimulationTime + ClockTolerance >= end);
            OnTick?.Invoke(_timeLeft);
        }
    }

    /// <summary>Less than a frame: a second ends in the frame that reaches it.</summary>
    private const float ClockTolerance = 1e-3f;

    // Score -----------------------------------------------------------------------------------------

    public void AddScore(int score, Gem? gem)
    {
        var board = instance ?? this;
        board._score += score;
        board.OnSubmitScore?.Invoke(score);
        if (score > 0 && gem != null && _scoreFx != null)
        {
            var o = _scoreFx.Instantiate(Transform);
            o.Transform.Position = gem.Transform.Position;
            o.GetComponent<ScoreFx>()?.Init(score, gem);
        }
    }

    public void resetScore()
    {
        _score = 0;
        OnSubmitScore?.Invoke(0);
    }

    public void OnGemLevelup(Gem gem)
    {
        var points = _comboScoreMultiplier * (_comboScoreIncrement + COMBO_SCORE);
        AddScore(points, gem);
        var c = _comboCount;
        _comboCount = c + 1;
        _comboScoreIncrement += 2 * c + 20;
    }

    public void OnGemPanicHarvest(Gem gem) => AddScore(7500, gem);

    public void OnGemFarmerPick(Gem gem, int score) => AddScore(score, gem);

    public void OnGemDestroy(Gem gem) => _poppedCount++;

    public void OnGemGotShield(Gem gem) => _shieldedCount++;

    // Endings ---------------------------------------------------------------------------------------

    /// <summary>The end button: works only while the board is idle.</summary>
    public void EndGame() => StartRoutine(endGameRoutine());

    public IEnumerator endGameRoutine()
    {
        if (_controlLocked || GameEnding) yield break;
        _controlLocked = true;
        GameEnding = true;
        _hudCanvas?.DisableEndGameButton();
        yield return Wait.Seconds(0.2f);
        ClearAway(hideGems: true);
        yield return Wait.Seconds(1.6f);
        OpenResult();
        yield return WaitGameOverSound();
    }

    public void GameOver() => StartRoutine(gameOverRoutine(true));

    public IEnumerator gameOverRoutine(bool timeup)
    {
        while (_controlLocked) yield return null;
        if (GameEnding) yield break;
        GameEnding = true;
        _hudCanvas?.DisableEndGameButton();
        _controlLocked = true;
        var t = 0.3f;
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
                if (_gemsBoard[x, y] is { } g && g.GetGrownTurvilScore(t)) t += Rng.Range(0.03f, 0.04f);
        if (t > 0.3f)
        {
            AudioManager._i?.PlayDrumroll();
            yield return Wait.Seconds(t + 0.8f);
            AudioManager._i?.StopDrumroll();
        }
        var centre = new Vector3(4f, 3.216f, 0);
        foreach (var g in _gemsBoard)
        {
            if (g is null) continue;
            Tweens.Kill(g.Transform);
            var gem = g;
            g.Transform.TweenMove(centre, Rng.Range(0.25f, 0.35f)).SetEase(Ease.InBack).OnComplete(() => gem.SceneObject.SetActive(false));
        }
        AudioManager._i?.PlayTurvilCollapseSFX();
        yield return Wait.Seconds(0.4f);
        ClearAway(hideGems: false);
        yield return Wait.Seconds(1.6f);
        if (_score > 0) OnGameOver?.Invoke();
        OpenResult();
        yield return WaitGameOverSound();
    }

    // How the game's end looks from outside (Esc on the result screen is its close control).
    public bool IsPlayOver => GameEnding;
    public bool IsResultShowing => _gameOverCanvas is { IsOpen: true, Sent: false };
    public void CloseResult() => _gameOverCanvas?.CloseOrFinishCount();

    private void ClearAway(bool hideGems)
    {
        if (hideGems) _turvilsRoot.SceneObject.SetActive(false);
        _tilesRoot.SceneObject.SetActive(false);
        _farmer?.SetActive(false);
        _laserFx?.Hide();
        _panicDisplay?.SetActive(false);
        _hudCanvas?.SceneObject.SetActive(false);
        gameOverFx?.SetActive(true);
    }

    private void OpenResult() =>
        _gameOverCanvas?.Open(_score, _panicCount, _4ComboCount, _tlComboCount, _5ComboCount, _poppedCount, _shieldedCount);

    private IEnumerator WaitGameOverSound()
    {
        var length = AudioManager._i?.PlayGameOverAS() ?? 0;
        if (length > 0) yield return Wait.Seconds(length);
    }
}
