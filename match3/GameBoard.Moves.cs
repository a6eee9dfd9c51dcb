/*
 * Carries a swap from the first animation to the unlocked board as a chain of nested routines.
 * doSwapGemsRoutine exchanges two gems and collects at both cells; a match leads to gravity,
 * refill and repeated passes over the changed cells, while a refused swap is played back. The move
 * then ends in the game-over routine or in a search for a remaining move, which unlocks the board
 * or reshuffles it. _controlLocked is held throughout, _hasChanged and _changedBoard carry the
 * work from one pass to the next, and each gem's X and Y must agree with its cell in _gemsBoard
 * whenever gems are removed or moved.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>The move engine: swap and swap-back, collection, gravity, refill, cascades, the no-moves
/// check with its reshuffle, and the move hint.</summary>
public sealed partial class GameBoard
{
    internal Gem? _selectedGem;
    internal SceneObject? _selectedGo;
    internal AudioSource? _movementAS;
    public List<Gem>? highlightGems;
    private ParticleEffect?[,] _replaceFxs = new ParticleEffect?[BOARD_X, BOARD_Y];
    internal Template? _replaceGem;
    internal ParticleEffect? _levelCompleteFx;
    internal SceneObject? _reshuffleTextFx;
    public event Action<int>? NextLevelLoaded;

    public Gem? SelectedGem => _selectedGem;

    /// <summary>Chooses the kind of each refilled cell instead of the random draw (a test fixture's refills).</summary>
    internal Func<int, int, int>? KindSource;

    /// <summary>Moves that have run to their end (the swap-back of a refused swap included).</summary>
    public int MovesFinished { get; private set; }

    /// <summary>True while the reshuffle of a board without moves runs.</summary>
    public bool Reshuffling { get; private set; }

    /// <summary>
    /// Runs one whole move. If a cell is empty or both are the same, the exchange is skipped but
    /// the closing steps still run, so the lock taken here is released either way.
    /// </summary>
    public IEnumerator doSwapGemsRoutine(int o_x, int o_y, int t_x, int t_y)
    {
        // Remembered so that the combo text at the end can show the points of the whole move,
        // cascades included.
        _lastScore = _score;
        _movementAS?.Play();
        highlightGems = null;
        _selectedGem = null;
        _controlLocked = true;
        var o = _gemsBoard[o_x, o_y];
        var t = _gemsBoard[t_x, t_y];
        if (o != t && o != null && t != null)
        {
            AudioManager._i?.PlaySwap();
            o.Swap(Gem.CellPosition(t_x, t_y));
            t.Swap(Gem.CellPosition(o_x, o_y));
            yield return Wait.Seconds(Gem.SWAP_DURATION);
            // The array and the gems' indices change together once the animation is over; the
            // collection that follows reads both.
            _gemsBoard[o_x, o_y] = t;
            _gemsBoard[t_x, t_y] = o;
            t.SetIndex(o_x, o_y);
            o.SetIndex(t_x, t_y);
            yield return ShowPowerupComboInfoPopup(o_x, o_y, t_x, t_y);
            while (_helpInfoCanvas is { IsWaiting: true }) yield return null;
            _selectedGo?.SetActive(false);
            yield return collectGemBySwap(o_x, o_y, t_x, t_y);
        }
        RaiseEndPanicFX(0);
        // Combo growth lasts for one move. With the multiplier at 1, successive level-ups in
        // OnGemLevelup give 200, 220 and 242 points, and the next move starts at 200 again.
        _comboScoreIncrement = 0;
        _comboCount = 0;
        _comboScoreMultiplier = 1;
        MovesFinished++;
        if (MoveLeft < 1)
        {
            // gameOverRoutine waits while the board is locked, so keeping the lock here would make
            // it wait for ever.
            _controlLocked = false;
            yield return gameOverRoutine(false);
            yield break;
        }
        // The check runs as its own routine and is not awaited; it, or the reshuffle it starts,
        // releases the lock.
        checkMoveAble();
        ShowComboText(_score - _lastScore);
        highlightGems = null;
        IdentifyHighlightPossibleComboGems();
    }

    /// <summary>
    /// Expects the two gems to be exchanged already. _hasChanged alone decides whether the swap
    /// counts as a move or is taken back.
    /// </summary>
    public IEnumerator collectGemBySwap(int o_x, int o_y, int t_x, int t_y)
    {
        yield return collectGemsByPosition(o_x, o_y);
        // The first collection may have emptied this cell, in which case the call ends at once.
        yield return collectGemsByPosition(t_x, t_y);
        if (_hasChanged)
        {
            // Charged once, before the cascades, so these cost no further moves. The setter also
            // resets the ripe count and shortens the panic time.
            MoveLeft = MoveLeft - 1;
            yield return doMoveAllGemsRoutine(false);
            yield return reCollectGemsAfterSpawn();
            RaiseEndPanicFX(0);
            yield return Wait.Seconds(0.2f);
            yield return cleanGrowupTurvilsInAColumn();
            yield break;
        }
        AudioManager._i?.PlayBadMove();
        // Read again from the board: the gem now at the target belongs at the origin, and the
        // other way round.
        var inT = _gemsBoard[t_x, t_y];
        var inO = _gemsBoard[o_x, o_y];
        inT?.SwapBack(Gem.CellPosition(o_x, o_y));
        inO?.SwapBack(Gem.CellPosition(t_x, t_y));
        yield return Wait.Seconds(Gem.SWAP_DURATION);
        _gemsBoard[o_x, o_y] = inT;
        _gemsBoard[t_x, t_y] = inO;
        inT?.SetIndex(o_x, o_y);
        inO?.SetIndex(t_x, t_y);
    }

    /// <summary>
    /// Collects the match through a swapped cell. The cell's own gem is first in the list, so the
    /// match grows where the player moved it and no centre has to be chosen.
    /// </summary>
    public IEnumerator collectGemsByPosition(int x, int y)
    {
        if (!OnBoard(x, y) || _gemsBoard[x, y] is null) yield break;
        var list = new List<Gem>();
        var horizontal = collectAllGems(ref list, x, y);
        if (list.Count == 0) yield break;
        yield return destroyGemsRoutine(list, horizontal);
    }

    /// <summary>
    /// The cascade version: no gem was moved by the player, so the search includes branches and the
    /// growing gem is chosen by the match's shape.
    /// </summary>
    public IEnumerator reCollectGemsByPosition(int x, int y)
    {
        if (!OnBoard(x, y) || _gemsBoard[x, y] is null) yield break;
        var list = new List<Gem>();
        var h = reCollectAllGems(ref list, x, y);
        if (list.Count == 0) yield break;
        ChooseCentre(list, h);
        yield return destroyGemsRoutine(list, h);
    }

    /// <summary>Puts the gem that grows at index 0: the crossing of a T or L, else the middle of the line.</summary>
    internal static void ChooseCentre(List<Gem> list, bool horizontal)
    {
        Gem? crossing = null;
        // A crossing needs at least five gems, since two lines of three share one: 3 + 3 - 1.
        if (list.Count >= 5)
        {
            var rows = Largest(list.GroupBy(g => g.Y));
            var cols = Largest(list.GroupBy(g => g.X));
            if (rows.Count >= 3 && cols.Count >= 3) crossing = rows.FirstOrDefault(cols.Contains);
        }
        if (crossing != null)
        {
            SwapTo0(list, crossing);
            return;
        }
        int Axis(Gem g) => horizontal ? g.X : g.Y;
        var w = list[0];
        foreach (var g in list) if (Axis(g) < Axis(w)) w = g;
        // For a row at x = 2, 3, 4, 5 the lowest is 2 and 4 / 2 = 2, so the gem at x = 4 grows;
        // for three gems from x = 2 it is the one at x = 3. If no gem has that coordinate, the
        // lowest one serves.
        var centre = list.FirstOrDefault(g => Axis(g) == Axis(w) + list.Count / 2) ?? w;
        if (Axis(list[0]) != Axis(centre)) SwapTo0(list, centre);

        // GroupBy keeps the order in which groups are first met, so the first of equal groups wins.
        static List<Gem> Largest(IEnumerable<IGrouping<int, Gem>> groups)
        {
            List<Gem> best = [];
            foreach (var g in groups) if (g.Count() > best.Count) best = g.ToList();
            return best;
        }

        static void SwapTo0(List<Gem> list, Gem g)
        {
            var i = list.IndexOf(g);
            (list[0], list[i]) = (list[i], list[0]);
        }
    }

    /// <summary>
    /// Needs a list that is not empty, with the gem to keep at index 0; the loop removes the others
    /// towards it, one per frame.
    /// </summary>
    public IEnumerator destroyGemsRoutine(List<Gem> collectedGems, bool isHorizontalCombo)
    {
        var centre = collectedGems[0];
        // Taken before the match effect runs, so the others head for the cell the centre held at
        // the start.
        int fx = centre.X, fy = centre.Y;
        ApplyMatchEffect(collectedGems, isHorizontalCombo);
        for (var i = 1; i < collectedGems.Count; i++)
        {
            var m = collectedGems[i];
            if (m == null || m.IsDestroyed) continue;
            // The cell is emptied before the gem's own removal begins, so gravity finds the hole
            // without depending on that animation.
            _gemsBoard[m.X, m.Y] = null;
            m.SetDrawnBehind();
            m.SelfDestroy(fx, fy, () => { });
            yield return null;
        }
        yield return Wait.Seconds(0.025f);
        if (centre != null && !centre.IsDestroyed) centre.PulsePicture(centre.targetScale, 0.2f);
    }

    // Gravity, refill, cascades -------------------------------------------------------------------

    public IEnumerator doMoveAllGemsRoutine(bool initState)
    {
        completeAllCombos();
        yield return Wait.Seconds(0.05f);
        // Gravity comes before the refill, so the remaining gems settle first and the holes lie at
        // the top of each column. The reverse order would put new gems beneath old ones.
        pulldownAllGems();
        fillEmptySlots();
        // Counts the cells still to report: an empty one is taken off at once, the others when
        // their gem's routine calls back, and the wait below ends at zero.
        var pending = BOARD_X * BOARD_Y;
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                var g = _gemsBoard[x, y];
                if (g is null) { pending--; continue; }
                // Run by the board, so a gem removed on its way still reports its end and the join never hangs.
                StartRoutine(initState ? g.randomMovingRoutine(() => pending--) : g.movingRoutine(() => pending--));
            }
        while (pending > 0) yield return null;
    }

    /// <summary>
    /// Works upwards so that lower gems settle first. With cells 1 and 2 empty, the gem at 3 drops
    /// to 1 and then the gem at 4 to 2.
    /// </summary>
    public void pulldownAllGems()
    {
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 1; y < BOARD_Y; y++)
                fallDown(_gemsBoard[x, y]);
    }

    /// <summary>
    /// Moves the gem in the data only; its routine, started later by doMoveAllGemsRoutine, shows
    /// the fall.
    /// </summary>
    public void fallDown(Gem? gem)
    {
        if (gem is null || gem.Y == 0) return;
        int x = gem.X, y = gem.Y;
        var lowest = -1;
        for (var i = 0; i < y; i++)
            if (_gemsBoard[x, i] is null) { lowest = i; break; }
        if (lowest < 0) return;
        _gemsBoard[x, y] = null;
        _gemsBoard[x, lowest] = gem;
        gem.SetIndex(x, lowest);
        // Both the cell left and the cell reached are marked, so the next pass looks for matches
        // at each.
        SetChangedPos(x, y);
        SetChangedPos(x, lowest);
    }

    public void fillEmptySlots()
    {
        var total = 0;
        for (var x = 0; x < BOARD_X; x++)
        {
            // Counts the new gems of this column, so that they start stacked above one another
            // whatever rows they are to fill.
            var k = 0;
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (_gemsBoard[x, y] != null) continue;
                SpawnNewGem(x, y, k);
                k++;
                total++;
            }
        }
        AudioManager._i?.PlaceGems(total);
    }

    /// <summary>
    /// Unlike the first fill, the draw does not avoid lines; those are left for the cascade to
    /// collect.
    /// </summary>
    public Gem SpawnNewGem(int x, int y, int index)
    {
        var kind = KindSource?.Invoke(x, y) ?? Rng.Range(0, _gemPrefs.Length);
        var pos = new Vector3(BOARD_X_OFFSET + BOARD_TILE_SPACER * x, BOARD_Y_OFFSET + BOARD_TILE_SPACER * index + 9, 0);
        var gem = MakeGem(kind, pos);
        gem.SetIndex(x, y);
        _gemsBoard[x, y] = gem;
        // The template's own scale is kept as the tween's goal, because the gem starts at zero
        // size and stays hidden until the delay ends.
        var scale = gem.Transform.LocalScale;
        gem.Transform.LocalScale = Vector3.Zero;
        gem.Transform.TweenScale(scale, 0.055f).SetDelay(0.1145f);
        return gem;
    }

    /// <summary>
    /// Creates the gem without placing it on the board: the caller must set both its index and its
    /// cell.
    /// </summary>
    internal Gem MakeGem(int kind, Vector3 localPosition)
    {
        var o = _gemPrefs[kind].Template.Instantiate(_turvilsRoot);
        o.Transform.LocalPosition = localPosition;
        var gem = o.GetComponent<Gem>()!;
        gem.Init(kind, this);
        return gem;
    }

    public IEnumerator reCollectGemsAfterSpawn()
    {
        // The marks are copied and cleared first, so marks set from here on belong to the next
        // pass and are not mixed with those being read.
        var changed = (int[,])_changedBoard.Clone();
        CleanChangedBoard();
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (changed[x, y] != 1) continue;
                yield return reCollectGemsByPosition(x, y);
                completeAllCombos();
            }
        // Each pass that changed something drops and refills the gems, then calls this routine
        // again until a pass changes nothing. Ripe gems are collected as the calls return,
        // innermost first: two changing passes make three calls.
        if (_hasChanged)
        {
            yield return doMoveAllGemsRoutine(false);
            yield return reCollectGemsAfterSpawn();
        }
        yield return collectRipeTurvils();
    }

    // No moves, reshuffle -------------------------------------------------------------------------

    public void checkMoveAble() => StartRoutine(checkGemsByPosition());

    /// <summary>Whether the cell's gem has a swap that makes a line, in the order the check tries them.</summary>
    public bool IsMovable(int x, int y)
    {
        var g = _gemsBoard[x, y];
        if (g is null) return false;
        // A hyper gem counts as movable without any line. Neighbours beyond the edge are refused
        // by ableToSwapAndCollect, so border cells need no special case.
        return g.Code == HYPER_GEM || ableToSwapAndCollect(x, y, x + 1, y) || ableToSwapAndCollect(x, y, x - 1, y)
            || ableToSwapAndCollect(x, y, x, y + 1) || ableToSwapAndCollect(x, y, x, y - 1);
    }

    public IEnumerator checkGemsByPosition()
    {
        var hasMove = false;
        for (var x = 0; x < BOARD_X && !hasMove; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (_gemsBoard[x, y] is null) continue;
                hasMove = IsMovable(x, y);
                // One cell per frame spreads the search out; the board stays locked until a move
                // is found.
                yield return null;
                if (hasMove) break;
            }
        if (hasMove) _controlLocked = false;
        else gemShuffle();
    }

    /// <summary>
    /// Shuffles each column on its own from the top down, so gems never change columns. An exchange
    /// that makes a line through either cell is undone, which keeps the shuffle itself from
    /// creating matches. The gems are moved on screen afterwards.
    /// </summary>
    public void gemShuffle()
    {
        for (var i = 0; i < BOARD_X; i++)
        {
            for (var m = BOARD_Y; m >= 1; m--)
            {
                var a = Rng.Range(0, m);
                ExchangeRows(i, m - 1, a);
                var list = new List<Gem>();
                collectAllGems(ref list, i, m - 1);
                if (list.Count == 0) collectAllGems(ref list, i, a);
                if (list.Count > 0) ExchangeRows(i, m - 1, a);
            }
        }
        StartRoutine(gemShuffleRoutine());
    }

    /// <summary>
    /// Exchange alone leaves the gems' indices behind, which suits a test that is undone; this
    /// lasting exchange updates them too.
    /// </summary>
    private void ExchangeRows(int x, int a, int b)
    {
        Exchange(x, a, x, b);
        _gemsBoard[x, a]?.SetIndex(x, a);
        _gemsBoard[x, b]?.SetIndex(x, b);
    }

    public IEnumerator gemShuffleRoutine()
    {
        Reshuffling = true;
        _replaceFxs = new ParticleEffect?[BOARD_X, BOARD_Y];
        if (_levelCompleteFx != null)
        {
            _levelCompleteFx.SceneObject.SetActive(true);
            _levelCompleteFx.Play();
        }
        _reshuffleTextFx?.SetActive(true);
        AudioManager._i?.PlayNoMoreMoveAS();
        yield return gemReplaceInit(true);
        yield return Wait.Seconds(0.6f);
        AudioManager._i?.PlayTurvilsReshuffleSFX();
        // The shuffle changed only the array and the indices; this brings the gems to their new
        // cells.
        yield return doMoveAllGemsRoutine(false);
        yield return gemReplaceInit(false);
        AudioManager._i?.PlaceGems(8);
        yield return Wait.Seconds(0.5f);
        _levelCompleteFx?.Stop();
        _reshuffleTextFx?.SetActive(false);
        Reshuffling = false;
        _controlLocked = false;
    }

    public IEnumerator gemReplaceInit(bool play)
    {
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                // The first pass creates the effects and plays them; the second finds them in the
                // array and stops them.
                if (_replaceFxs[x, y] is null && _replaceGem != null && _gemsBoard[x, y] is { } g)
                {
                    var o = _replaceGem.Instantiate(Transform);
                    o.Transform.Position = g.Transform.Position;
                    _replaceFxs[x, y] = o.GetComponent<ParticleEffect>();
                }
                if (play) _replaceFxs[x, y]?.Play();
                else _replaceFxs[x, y]?.Stop();
                yield return null;
            }
    }

    /// <summary>A reshuffle on demand; the game's own flow never calls it.</summary>
    public void levelComplete()
    {
        _level++;
        NextLevelLoaded?.Invoke(_level);
        // The level is raised and announced even while the board is busy; only the reshuffle is
        // dropped.
        if (_controlLocked) return;
        // Locked at once so that no move can begin during the half second before the shuffle;
        // gemShuffleRoutine unlocks at its end.
        _controlLocked = true;
        After(0.5f, gemShuffle);
    }

    public int CountEmptyGems()
    {
        var n = 0;
        foreach (var g in _gemsBoard) if (g is null) n++;
        Log.Info("EMPTY COUNT: " + n);
        return n;
    }
}
