/*
 * Finds the most rewarding swap by trying swaps on the board array and undoing each one, then
 * shakes the gems it would collect. BestMove scans the cells through CheckSwapAndCollectableGems,
 * and IdentifyHighlightPossibleComboGems caches the result in highlightGems. The timer routine
 * replays that cache, so whoever changes the board must set highlightGems to null and identify
 * again, as the first fill and the swap routine do.
 */
using System.Numerics;
using Engine;

namespace turvil;

/// <summary>The move hint: the largest match one swap can make shakes every 8 seconds while the board is idle.</summary>
public sealed partial class GameBoard
{
    public const float HintRepeatSeconds = 8f;

    /// <summary>
    /// Fills the list with the origin first, then its lines and a possible T or L branch; without a
    /// line the list stays as it came. Unlike CollectThrough it leaves _gotHyperCombo alone, so a
    /// hint search cannot disturb the state of a real match.
    /// </summary>
    public bool SelectComboPossibleGems(ref List<Gem> collectableGems, int x, int y)
    {
        var origin = _gemsBoard[x, y];
        if (origin is null) return false;
        var v = VerticalRun(x, y);
        if (v.Count >= 2)
        {
            collectableGems.Add(origin);
            collectableGems.AddRange(v);
        }
        var h = HorizontalRun(x, y);
        if (h.Count >= 2)
        {
            // A vertical line has already added the origin; adding it again would inflate the
            // count that ranks the moves.
            if (collectableGems.Count == 0) collectableGems.Add(origin);
            collectableGems.AddRange(h);
        }
        if (!(v.Count >= 2 && h.Count >= 2)) AppendBranch(collectableGems, v, h);
        return collectableGems.Count > 2;
    }

    public bool CheckSwapAndCollectableGems(ref List<Gem> collectableGems, int ox, int oy, int dx, int dy)
    {
        if (!OnBoard(dx, dy) || _gemsBoard[ox, oy] is null || _gemsBoard[dx, dy] is null) return false;
        // The exchange touches the array alone, so the same call repeated below restores the board
        // completely.
        Exchange(ox, oy, dx, dy);
        var a = new List<Gem>();
        var b = new List<Gem>();
        SelectComboPossibleGems(ref a, ox, oy);
        SelectComboPossibleGems(ref b, dx, dy);
        Exchange(ox, oy, dx, dy);
        if (a.Count == 0 && b.Count == 0) return false;
        // The two matches are not added together: a swap making lines of 3 and 4 ranks as 4. On a
        // tie the match at the destination wins.
        collectableGems = a.Count > b.Count ? a : b;
        return true;
    }

    /// <summary>The best swap on the board: the gems of the largest match and the swap that makes it.</summary>
    public (List<Gem> Gems, (int X, int Y) From, (int X, int Y) To)? BestMove()
    {
        List<Gem> best = [];
        (int, int) from = default, to = default;
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (_gemsBoard[x, y] is null) continue;
                foreach (var (dx, dy) in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                {
                    var r = new List<Gem>();
                    // Only a strictly larger match replaces the best, so among equals the first in
                    // scan order stays, and meeting the same pair again from its other cell
                    // changes nothing.
                    if (!CheckSwapAndCollectableGems(ref r, x, y, dx, dy) || r.Count <= best.Count) continue;
                    best = r;
                    from = (x, y);
                    to = (dx, dy);
                }
            }
        return best.Count == 0 ? null : (best, from, to);
    }

    public void IdentifyHighlightPossibleComboGems()
    {
        // Null means not searched yet; an empty list means searched without finding a move, and is
        // kept.
        if (highlightGems != null) return;
        highlightGems = BestMove()?.Gems ?? new List<Gem>();
    }

    public void StartHelpingIndicatorAnimation()
    {
        if (GameEnding) return;
        if (!_controlLocked) PlayPossibleComboGemsAnimation();
        // Scheduled again even when the board was busy, so a locked board skips one shake without
        // ending the cycle; the game's end stops it.
        After(HintRepeatSeconds, StartHelpingIndicatorAnimation);
    }

    /// <summary>True while the hint shakes (for the screen's readers and the tests).</summary>
    public bool HintShaking { get; private set; }

    public void PlayPossibleComboGemsAnimation()
    {
        if (_controlLocked || highlightGems is null) return;
        if (_selectedGem != null && _selectedGem.IsSelected()) return;
        foreach (var g in highlightGems)
        {
            if (g.IsDestroyed) continue;
            Gem.ShakeScale(g.Picture, 0.5f, new Vector2(0.2f, 0.15f), 10, Rng.Range(0f, 0.25f), onBeat: true).SetEase(Engine.Tweening.Ease.InSine)
                .OnComplete(() => HintShaking = false);
        }
        // The first shake to complete clears this flag, even if others still run.
        HintShaking = highlightGems.Count > 0;
    }

    public void ResetHighlightGems()
    {
        if (highlightGems is null) return;
        foreach (var g in highlightGems)
            if (!g.IsDestroyed) Engine.Tweening.Tweens.Complete(g.Picture);
        HintShaking = false;
    }

    /// <summary>The paid hint for a hint control; the game's own flow does not call it.</summary>
    public void ShowHint()
    {
        for (var x = 0; x < BOARD_X; x++)
            for (var y = 0; y < BOARD_Y; y++)
            {
                if (!IsMovable(x, y)) continue;
                // The negative amount lowers the score without a score effect, which AddScore
                // creates for positive points only. A board without a movable gem costs nothing.
                AddScore(-20, _gemsBoard[x, y]);
                return;
            }
    }
}

/// <summary>A marker a hint control can place on the board.</summary>
public sealed class HintIndicator : Behaviour
{
    public void Init(float x, float y) => Transform.LocalPosition = new Vector3(x, y, 0);
    public void SelfDestroy() => SceneObject.Destroy(SceneObject);
}
