/*
 * Runs two linked sequences as timed routines. collectRipeTurvils bursts one ripe plant, raises
 * RipeTurvilsCount, settles the board, then hands over to reCollectGemsAfterSpawn or, from the
 * tenth burst, to the panic harvest in collectAfterPanicTime. cleanGrowupTurvilsInAColumn sends
 * the farmer's beam down _currentColumn and moves him on. They meet in RipeTurvilsCount, which an
 * attack resets, and in PanicTime, which makes the farmer skip his attack while it is above zero.
 * A plant taken from the board must have its _gemsBoard slot set to null before
 * doMoveAllGemsRoutine runs.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

namespace turvil;

/// <summary>Ripe plants, chain reactions, panic time and the farmer who harvests a column after
/// every counted move.</summary>
public sealed partial class GameBoard
{
    public const int TURVIL_TO_PANIC = 10;
    public const int PANIC_TIME = 2;
    public const float FarmerY = 5.611f;

    public delegate void Panic(int value);

    private int _ripeTurvilsCount;
    private int _panicTime;
    /// <summary>
    /// Set from the start of a panic until the harvest ends or PanicTime drops to zero; separate
    /// from PanicTime, which is what holds the farmer back.
    /// </summary>
    internal bool _inPanicTime;
    internal int _panicCount;
    /// <summary>
    /// One-shot: the next call of cleanGrowupTurvilsInAColumn clears it, whether or not PanicTime
    /// alone would have stopped the attack.
    /// </summary>
    public bool shouldSkipAttack;
    internal int _currentColumn;
    /// <summary>
    /// Column step per attack: 1 moves right, -1 moves left.
    /// </summary>
    public int farmer_direction = -1;
    internal SceneObject? _farmer;
    internal Animator? _farmerAnimator;
    internal LaserFx? _laserFx;
    internal Template? _smokePuffFx;

    public event Panic? OnRipeTurvilsChange;
    public event Panic? OnPanicChange;
    public event Panic? StartPanicTime;
    public event Panic? EndPanicFX;

    public int CurrentColumn => _currentColumn;
    public int PanicCount => _panicCount;
    public SceneObject? FarmerObject => _farmer;


    public int RipeTurvilsCount
    {
        get => _ripeTurvilsCount;
        set
        {
            // Stored before the event, so listeners that read the property see the new count.
            // Setting it back to 0 leaves PanicTime as it is, so the farmer stays down after a
            // harvest.
            _ripeTurvilsCount = value;
            OnRipeTurvilsChange?.Invoke(value);
            if (value > TURVIL_TO_PANIC - 1)
            {
                _farmerAnimator?.SetTrigger("get_hit");
                _farmerAnimator?.SetBool("lying_down", true);
                PanicTime = PANIC_TIME;
            }
        }
    }

    public int PanicTime
    {
        get => _panicTime;
        set
        {
            _panicTime = value;
            OnPanicChange?.Invoke(value);
            if (value <= 0)
            {
                _inPanicTime = false;
                _farmerAnimator?.SetBool("lying_down", false);
            }
        }
    }

    private void RaiseEndPanicFX(int v) => EndPanicFX?.Invoke(v);

    /// <summary>Bursts the first ripe plant (in column order), then lets the board settle; one burst per call.</summary>
    public IEnumerator collectRipeTurvils()
    {
        Gem? g = null;
        // The null test in the outer condition is needed because break leaves only the inner loop.
        for (var x = 0; x < BOARD_X && g is null; x++)
            for (var y = 0; y < BOARD_Y; y++)
                if (_gemsBoard[x, y] is { Level: >= 5 } ripe) { g = ripe; break; }
        if (g is null) yield break;
        // Emptied before the burst so that checkPanicTime, which adds ripe plants on the board to
        // RipeTurvilsCount, does not count this one twice.
        _gemsBoard[g.X, g.Y] = null;
        // Bursts before this one. With c = 3 this is the fourth burst: the counter shows 4 and the
        // blast sound gets index 0.
        var c = RipeTurvilsCount;
        if (c + 1 >= 2) AddExplosionCounter(c + 1, g);
        if (c + 1 >= 4) AudioManager._i?.PlayTurvilBlastSfx(c - 3);
        if (c == 2 && !_inPanicTime) PlayChainReactionTextAnimation();
        yield return g.CollectRipeTurvil();
        RipeTurvilsCount = RipeTurvilsCount + 1;
        checkPanicTime();
        c = RipeTurvilsCount;
        yield return doMoveAllGemsRoutine(false);
        // The counterpart of TURVIL_TO_PANIC - 1 in the RipeTurvilsCount setter; change both
        // together, or the farmer falls without a harvest or the reverse.
        if (c <= 9)
        {
            yield return reCollectGemsAfterSpawn();
            yield break;
        }
        yield return PlayAnimationAfterPanicTime();
        yield return collectAfterPanicTime();
    }

    public void PlayTurvilBlastShockwaveAnimation(int x, int y)
    {
        if (!OnBoard(x, y)) return;
        Push(x - 1, y, new Vector3(-0.06f, 0, 0));
        Push(x + 1, y, new Vector3(0.06f, 0, 0));
        Push(x, y - 1, new Vector3(0, -0.06f, 0));
        Push(x, y + 1, new Vector3(0, 0.06f, 0));

        void Push(int nx, int ny, Vector3 by)
        {
            if (!OnBoard(nx, ny) || _gemsBoard[nx, ny] is not { } n) return;
            var t = n.Transform;
            // The resting place is captured before the push; the last callback writes it back
            // exactly, so no tween rounding remains in the position.
            var start = t.LocalPosition;
            t.TweenLocalMove(start + by, 0.1f).OnComplete(() =>
                t.TweenLocalMove(start, 0.1f).OnComplete(() => t.LocalPosition = start));
        }
    }

    public void checkPanicTime()
    {
        if (_inPanicTime) return;
        var r = 0;
        foreach (var g in _gemsBoard) if (g is { Level: >= 5 }) r++;
        // Starts at five plants, burst and waiting together: 3 burst and 2 ripe on the board give
        // 5. The harvest itself still waits for ten bursts.
        if (r + RipeTurvilsCount > 4)
        {
            EndChainReactionTextAnimation();
            _inPanicTime = true;
            _panicCount++;
            AudioManager._i?.PlayPanic();
            StartPanicTime?.Invoke(r);
        }
        else _inPanicTime = false;
    }

    public IEnumerator PlayAnimationAfterPanicTime()
    {
        foreach (var g in _gemsBoard)
        {
            if (g is null) continue;
            var t = g.Transform;
            // Each plant hops onto its own position. The longest delay and jump add up to 0.8 s,
            // which the 0.85 s wait below covers.
            t.TweenJump(t.Position, 0.12f, 1, Rng.Range(0.25f, 0.6f)).SetDelay(Rng.Range(0.1f, 0.2f)).SetEase(Ease.OutElastic);
        }
        yield return Wait.Seconds(0.85f);
    }

    /// <summary>The panic harvest: every grown plant on the board is taken for its level's score.</summary>
    public IEnumerator collectAfterPanicTime()
    {
        // Doubles as each plant's tween length and the running total, so plants pop one after
        // another and the final value outlasts the last tween.
        var t = 0.015f;
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (_gemsBoard[x, y] is not { Level: > 0 } g) continue;
                g.GetGrownPanicScore(t);
                // The slot empties at once, while the plant itself lives on until its tween ends
                // and it scores.
                _gemsBoard[x, y] = null;
                t += Rng.Range(0.01f, 0.025f);
            }
        if (t > 0.1f)
        {
            AudioManager._i?.PlayTurvilWipeSFX();
            yield return Wait.Seconds(t + 0.05f);
        }
        _inPanicTime = false;
        RipeTurvilsCount = 0;
        yield return doMoveAllGemsRoutine(false);
        yield return reCollectGemsAfterSpawn();
    }

    // The farmer ------------------------------------------------------------------------------------

    public IEnumerator cleanGrowupTurvilsInAColumn()
    {
        if (PanicTime > 0 || shouldSkipAttack)
        {
            shouldSkipAttack = false;
            yield break;
        }
        RipeTurvilsCount = 0;
        var hits = 0;
        // Starts one row above the board and ends one below, so the beam sweeps 11 steps; only
        // rows 0 to 8 are looked up.
        var row = BOARD_Y;
        yield return movePlayer(FarmerPosition(_currentColumn));
        _laserFx?.Open(LaserMuzzle(), Gem.CellPosition(_currentColumn, BOARD_Y));
        AudioManager._i?.PlayLaserBurn();
        yield return Wait.Seconds(0.25f);
        while (row >= -1)
        {
            // GetHit is true only for a grown, unshielded plant, which has then destroyed itself.
            // A shielded one loses its shield and keeps its slot.
            if (row >= 0 && row < BOARD_Y && _gemsBoard[_currentColumn, row] is { } g && g.GetHit())
            {
                _gemsBoard[_currentColumn, row] = null;
                hits++;
            }
            _laserFx?.SetEnd(Gem.CellPosition(_currentColumn, Math.Max(row, 0)));
            row--;
            yield return Wait.Seconds(0.025f);
        }
        yield return Wait.Seconds(0.15f);
        _laserFx?.Hide();
        AudioManager._i?.StopLaserBurn();
        // Changed only after the beam is hidden, since the muzzle and beam end are computed from
        // it. At an edge he turns without repeating the column: from 0 going left, -1 becomes 1;
        // from 8 going right, 9 becomes 7.
        _currentColumn += farmer_direction;
        if (_currentColumn < 0)
        {
            _currentColumn = 1;
            farmer_direction = 1;
        }
        else if (_currentColumn > BOARD_X - 1)
        {
            _currentColumn = BOARD_X - 2;
            farmer_direction = -1;
        }
        yield return Wait.Seconds(0.25f);
        WalkFarmerTo(FarmerPosition(_currentColumn));
        // Without a harvested plant there is no gap to fill, so settling is skipped.
        if (hits > 0)
        {
            yield return doMoveAllGemsRoutine(false);
            yield return reCollectGemsAfterSpawn();
        }
        shouldSkipAttack = false;
    }

    /// <summary>Where the beam leaves the farmer's laser (his raised hand, just over his column).</summary>
    private Vector3 LaserMuzzle() => FarmerPosition(_currentColumn) + new Vector3(0.02f, 0.06f, 0);

    public static Vector3 FarmerPosition(int column) => new(BOARD_X_OFFSET + BOARD_TILE_SPACER * column, FarmerY, 0);

    /// <summary>The attack pose: waits for the attack clip (about one second).</summary>
    public IEnumerator movePlayer(Vector3 targetPos)
    {
        _farmerAnimator?.SetTrigger("attack");
        // Lets one frame pass between setting the trigger and reading IsPlaying.
        yield return null;
        if (_farmerAnimator is { IsPlaying: true }) yield return Wait.Seconds(FarmerCharacter.AttackSeconds);
    }

    /// <summary>The farmer steps to his next column; the walk is a short hop so he reads as walking.</summary>
    private void WalkFarmerTo(Vector3 position)
    {
        if (_farmer is null) return;
        var t = _farmer.Transform;
        // Stops any tween still running on the farmer, which could otherwise overwrite the
        // position set next.
        Tweens.Kill(t);
        t.Position = position;
        _farmer.GetComponent<FarmerCharacter>()?.Walk(farmer_direction);
    }

    /// <summary>The farmer's place at the start of a game.</summary>
    private void FarmerStart()
    {
        _currentColumn = Rng.Range(0, 8);
        if (_farmer != null) _farmer.Transform.Position = FarmerPosition(_currentColumn);
        // From columns 0 to 3 he heads right, towards the farther edge; otherwise the direction
        // keeps its current value, initially -1.
        if (_currentColumn <= 3) farmer_direction = 1;
    }
}
