/*
 * Turns a found match into its effects on the board, in two stages. ApplyMatchEffect passes on a
 * shield, sets the score multiplier and works out the centre's new level; for matches of four or
 * more it also leaves a record of the line or colour that has yet to react. completeAllCombos
 * later applies those records, clears them and counts the combos. Apart from that,
 * ShowPowerupComboInfoPopup explains each special match once, remembered in Prefs, and the text
 * methods animate scene objects that stay hidden between uses.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>What a match does to its gems: the centre grows, a 4 sends a shockwave along its line, a
/// straight 5 grows and shields its whole colour, a T or L shields its colour. Also the help pop-ups of
/// the first special swaps and the texts and counters that celebrate a move.</summary>
public sealed partial class GameBoard
{
    /// <summary>
    /// Ordered by rising points; ComboTextFor picks by index, so reordering changes which score
    /// earns which word.
    /// </summary>
    public static readonly string[] COMBO_TEXT = ["SPICY!", "HOT!", "ON FIRE!", "EXPLOSIVE!"];

    /// <summary>
    /// Overwritten by each match of three or more: 1 for three gems, 2 for four, 3 for five and up.
    /// </summary>
    internal int _comboScoreMultiplier = 1;
    /// <summary>
    /// Levelled gems on the line of the latest 4-match, without the matched ones, waiting for
    /// complete_FOUR_Combo.
    /// </summary>
    internal List<Gem> _effectedByFOURCombo = new();
    /// <summary>
    /// Centre of a straight 5 whose colour has yet to react; null when nothing waits. _gemLTFX is
    /// the same for a T or L.
    /// </summary>
    internal Gem? _combinedOfFiveGem;
    internal Gem? _gemLTFX;
    internal int _4ComboCount, _5ComboCount, _tlComboCount, _shieldedCount;
    internal Transform? _comboTextFx, _chainReactionFx;
    internal Template? _trailFx, _scoreFx, _explosionCounterFx, _tileIndicationFx;
    internal HelpInfoCanvas? _helpInfoCanvas;

    public int ComboScoreMultiplier => _comboScoreMultiplier;
    public int FourComboCount => _4ComboCount;
    public int FiveComboCount => _5ComboCount;
    public int TLComboCount => _tlComboCount;
    public int ShieldedCount => _shieldedCount;

    /// <summary>
    /// World coordinates where the streaks end: x at 6.0655 and 1.9345, y at 5.2815 and 1.1505.
    /// </summary>
    private static readonly float RightEdge = 6.295f - 0.2295f, LeftEdge = 2.164f - 0.2295f;
    private static readonly float TopEdge = 5.511f - 0.2295f, BottomEdge = 1.38f - 0.2295f;

    /// <summary>The shield transfer and the effect by the size of the match (centre at index 0).</summary>
    private void ApplyMatchEffect(List<Gem> list, bool isHorizontalCombo)
    {
        var c = list[0];
        int fx = c.X, fy = c.Y;
        // One shielded gem in the match is enough, and the centre gains a single shield however
        // many there are. A centre that already has one is skipped, so OnGemGotShield does not
        // fire again for it.
        if (!c.IsProtected)
        {
            foreach (var m in list)
            {
                if (!m.IsProtected) continue;
                c.IsProtected = true;
                OnGemGotShield(c);
                break;
            }
        }
        var n = list.Count;
        if (n == 3)
        {
            _comboScoreMultiplier = 1;
            c.levelUp(totalThreeComboGemLevel(list), true, true);
        }
        else if (n == 4)
        {
            _comboScoreMultiplier = 2;
            FOUR_Combo(fx, fy, totalFourComboGemLevel(list), list, isHorizontalCombo);
            var p = c.Transform.Position;
            if (isHorizontalCombo)
            {
                // The distance is signed: from x = 4 the streaks travel +2.0655 and -2.0655,
                // parting from the centre.
                Trail(p, RightEdge - p.X, horizontal: true);
                Trail(p, LeftEdge - p.X, horizontal: true);
            }
            else
            {
                Trail(p, TopEdge - p.Y, horizontal: false);
                Trail(p, BottomEdge - p.Y, horizontal: false);
            }
        }
        else if (n > 4)
        {
            _comboScoreMultiplier = 3;
            var level = totalFiveAndAboveComboGemLevel(list);
            var straight = list.All(g => g.X == fx) || list.All(g => g.Y == fy);
            // A straight match takes the colour-wide growth only while _gotHyperCombo is set;
            // otherwise it follows the T or L path with the same level.
            if (straight && _gotHyperCombo) FIVE_Combo(fx, fy, level);
            else L_T_Combo(fx, fy, level, list);
        }
    }

    private static (int L, int I) Levels(List<Gem> list) => (list.Max(g => g.Level), list.Count(g => g.Level > 0));

    /// <summary>
    /// Adds at least 1, or the number of levelled gems when there are two or more: levels 0, 0, 0
    /// give 1, and 2, 1, 0 give 2 + 2 = 4.
    /// </summary>
    public int totalThreeComboGemLevel(List<Gem> list)
    {
        var (l, i) = Levels(list);
        return l + (i < 2 ? 1 : i);
    }

    /// <summary>
    /// Adds 2 with at most one levelled gem, 3 with two, and 4 with three or four: 1, 1, 1, 0 gives
    /// 1 + 3 + 1 = 5, and 1, 1, 1, 1 gives 1 + 4 = 5 as well.
    /// </summary>
    public int totalFourComboGemLevel(List<Gem> list)
    {
        var (l, i) = Levels(list);
        return i < 2 ? l + 2 : l + i + (i != 4 ? 1 : 0);
    }

    /// <summary>
    /// Adds 3, and one more for a sixth gem or a second levelled one, but never both: five gems at
    /// level 0 give 3, and 1, 1, 0, 0, 0 gives 5.
    /// </summary>
    public int totalFiveAndAboveComboGemLevel(List<Gem> list)
    {
        var (l, i) = Levels(list);
        return l + 3 + (list.Count > 5 || i >= 2 ? 1 : 0);
    }

    private void Trail(Vector3 from, float distance, bool horizontal)
    {
        if (_trailFx is null) return;
        var o = _trailFx.Instantiate(Transform);
        o.Transform.Position = from;
        var t = o.GetComponent<TrailFx>()!;
        if (horizontal) t.InitX(distance);
        else t.InitY(distance);
    }

    /// <summary>
    /// Levels the centre now but only lists the rest of its row or column; those gems react in
    /// complete_FOUR_Combo. Gems at level 0 are left out, so the shockwave touches only plants that
    /// have grown.
    /// </summary>
    public void FOUR_Combo(int x, int y, int level, List<Gem> collectedGems, bool isHorizontalCombo)
    {
        _effectedByFOURCombo = new List<Gem>();
        for (var k = 0; k < BOARD_X; k++)
        {
            var g = isHorizontalCombo ? _gemsBoard[k, y] : _gemsBoard[x, k];
            if (g != null && g.Level > 0 && !_effectedByFOURCombo.Contains(g)) _effectedByFOURCombo.Add(g);
        }
        // The matched gems lie on the same line and would otherwise be hit by their own shockwave.
        foreach (var g in collectedGems) _effectedByFOURCombo.Remove(g);
        var centre = _gemsBoard[x, y];
        if (centre != null)
        {
            _effectedByFOURCombo.Remove(centre);
            centre.FOUR_Combo(level);
        }
    }

    /// <summary>
    /// Levels the centre and remembers it; the other gems of its colour wait for
    /// complete_FIVE_Combo. An empty cell leaves nothing waiting.
    /// </summary>
    public void FIVE_Combo(int x, int y, int level)
    {
        _combinedOfFiveGem = _gemsBoard[x, y];
        _combinedOfFiveGem?.FIVE_Combo(level);
    }

    public void L_T_Combo(int x, int y, int level, List<Gem> collectedGems)
    {
        _gemLTFX = _gemsBoard[x, y];
        _gemLTFX?.L_T_Combo(level);
    }

    /// <summary>Applies the waiting colour-wide and line effects before gravity moves any gem.</summary>
    public void completeAllCombos()
    {
        // Each step drops its own record, so a further call without a new match changes nothing.
        complete_FIVE_Combo();
        complete_FOUR_Combo();
        complete_L_T_Combo();
    }

    private void complete_FIVE_Combo()
    {
        if (_combinedOfFiveGem is null) return;
        var code = _combinedOfFiveGem.Code;
        // Cleared once the code is read, so the combo is applied and counted a single time.
        _combinedOfFiveGem = null;
        foreach (var g in GetAllTurvilsByType(code)) g.Apply_FIVE_COMBO_EFFECT();
        _5ComboCount++;
    }

    private void complete_FOUR_Combo()
    {
        // A 4-match with no other levelled gem on its line stops here and does not raise
        // _4ComboCount.
        if (_effectedByFOURCombo.Count == 0) return;
        // Time has passed since the list was made, so a gem counts only if it still lives and
        // still holds its own cell.
        foreach (var g in _effectedByFOURCombo)
            if (!g.IsDestroyed && g.Alive && _gemsBoard[g.X, g.Y] == g) g.Apply_FOUR_COMBO_EFFECT();
        _4ComboCount++;
        _effectedByFOURCombo.Clear();
    }

    private void complete_L_T_Combo()
    {
        if (_gemLTFX is null) return;
        var code = _gemLTFX.Code;
        _gemLTFX = null;
        foreach (var g in GetAllTurvilsByType(code)) g.Apply_L_T_Combo();
        _tlComboCount++;
    }

    // Help pop-ups --------------------------------------------------------------------------------

    private static bool KeyDone(string key) => Prefs.GetInt(key, Constants.PP_FALSE) == Constants.PP_TRUE;

    /// <summary>
    /// Saves at once, so the pop-up stays done even if the game closes right after.
    /// </summary>
    private static void SetKeyDone(string key)
    {
        Prefs.SetInt(key, Constants.PP_TRUE);
        Prefs.Save();
    }

    /// <summary>
    /// Run with the two cells of a swap. Once all three pop-ups have been shown it waits one frame
    /// and ends, without searching the board.
    /// </summary>
    public IEnumerator ShowPowerupComboInfoPopup(int o_x, int o_y, int t_x, int t_y)
    {
        const string four = Constants.TURVIL_MAGIC_FIRST_FOUR_COMBO_PP_ID;
        const string five = Constants.TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID;
        const string lt = Constants.TURVIL_MAGIC_FIRST_LT_COMBO_PP_ID;
        if (KeyDone(four) && KeyDone(five) && KeyDone(lt))
        {
            yield return null;
            yield break;
        }
        // Both searches add to this shared list, so it is renewed first and each search is awaited
        // before the count is read. Two separate matches of three make six gems, which fit no case
        // below.
        collectableGems = new List<Gem>();
        yield return collectableGemsByPosition(o_x, o_y);
        yield return collectableGemsByPosition(t_x, t_y);
        var match = collectableGems;
        var n = match.Count;
        // Passes the highest matched row before any message opens, so the pop-up can keep clear of
        // the gems it explains.
        if (n > 0) _helpInfoCanvas?.PlaceClearOf(match.Max(g => g.Y));
        if (n == 4 && !KeyDone(four))
        {
            FlashTiles(match);
            yield return Wait.Seconds(0.5f);
            _helpInfoCanvas?.SetHelpInfoMessage(0);
            SetKeyDone(four);
        }
        else if (n == 5 && (!KeyDone(five) || !KeyDone(lt)))
        {
            FlashTiles(match);
            // A shared column or row marks a straight 5; any other shape of five is treated as a T
            // or L.
            var straight = match.All(g => g.X == match[0].X) || match.All(g => g.Y == match[0].Y);
            if (straight && !KeyDone(five))
            {
                yield return Wait.Seconds(0.5f);
                _helpInfoCanvas?.SetHelpInfoMessage(1);
                SetKeyDone(five);
            }
            else if (!straight && !KeyDone(lt))
            {
                yield return Wait.Seconds(0.5f);
                _helpInfoCanvas?.SetHelpInfoMessage(2);
                SetKeyDone(lt);
            }
        }
        yield return null;
    }

    private void FlashTiles(List<Gem> gems)
    {
        if (_tileIndicationFx is null) return;
        foreach (var g in gems)
        {
            var o = _tileIndicationFx.Instantiate(Transform);
            // Placed by cell and not by the gem's Transform, so a gem still on the move does not
            // shift the flash.
            o.Transform.Position = Gem.CellPosition(g.X, g.Y);
        }
    }

    // Texts ---------------------------------------------------------------------------------------

    /// <summary>The combo text for the points one move earned (none below 5000 and at exactly 100000).</summary>
    public static string? ComboTextFor(int gain, Func<int> coin)
    {
        if (gain < 5000) return null;
        // The coin is tossed in this band alone: 7000 points show the first word on a 1 and
        // nothing otherwise. Passing it in lets the caller decide the outcome.
        if (gain < 10000) return coin() == 1 ? COMBO_TEXT[0] : null;
        if (gain < 24000) return COMBO_TEXT[1];
        if (gain < 100000) return COMBO_TEXT[2];
        return gain == 100000 ? null : COMBO_TEXT[3];
    }

    /// <summary>The last combo text chosen at the end of a move (null when none), for the HUD's readers.</summary>
    public string? LastComboText { get; private set; }

    private void ShowComboText(int gain)
    {
        // Assigned even when null, so a weak move clears the word of the one before.
        LastComboText = ComboTextFor(gain, () => Rng.Range(0, 2));
        if (LastComboText != null) PlayComboTextAnimation(LastComboText);
    }

    public void PlayComboTextAnimation(string text)
    {
        var fx = _comboTextFx;
        // The object is active only while a word plays, so a word that arrives meanwhile is
        // dropped, not queued.
        if (fx is null || fx.SceneObject.ActiveSelf) return;
        var child = fx.GetChild(0);
        var label = child.SceneObject.GetComponent<ComboWord>()!;
        // Word, scale and alpha are set before the object is switched on, so the previous word's
        // last state is not seen.
        label.Show(text);
        child.LocalScale = new Vector3(2, 2, 1);
        label.Alpha = 0.5f;
        fx.SceneObject.SetActive(true);
        label.TweenAlpha(1, 0.5f);
        child.TweenScale(1, 0.3f).SetEase(Ease.InOutBounce).OnComplete(() =>
        {
            // The rise and the fade wait 0.5 seconds after the 0.3 second pop, by which time the
            // fade-in has ended; the whole call lasts about 1.05 seconds.
            child.TweenLocalMoveY(child.LocalPosition.Y + 0.2f, 0.25f).SetDelay(0.5f);
            label.TweenAlpha(0, 0.25f).SetDelay(0.5f).OnComplete(() =>
            {
                // Takes back the 0.2 rise, or the word would start higher with each showing.
                child.LocalPosition -= new Vector3(0, 0.2f, 0);
                fx.SceneObject.SetActive(false);
            });
        });
    }

    /// <summary>
    /// Two scales work together: the child squashes from tall to wide and settles at 1, while the
    /// root swells to 2.5 and returns. The root's sequence takes 0.1 + 0.3 + 0.75 = 1.15 seconds
    /// and then hides the call.
    /// </summary>
    public void PlayChainReactionTextAnimation()
    {
        var fx = _chainReactionFx;
        if (fx is null || fx.SceneObject.ActiveSelf) return;
        var child = fx.GetChild(0);
        child.LocalScale = new Vector3(0.65f, 1.25f, 1);
        fx.LocalScale = Vector3.One;
        fx.SceneObject.SetActive(true);
        // Height and width are tweened apart, each changing only its own axis, because their
        // delays and lengths differ. The child as target lets EndChainReactionTextAnimation finish
        // them early.
        Tweens.To(() => child.LocalScale.Y, v => child.LocalScale = child.LocalScale with { Y = v }, 0.65f, 0.25f).SetDelay(0.1f).SetTarget(child);
        Tweens.To(() => child.LocalScale.X, v => child.LocalScale = child.LocalScale with { X = v }, 1.25f, 0.1f).SetDelay(0.2f).SetTarget(child)
            .OnComplete(() => child.TweenScale(1, 0.1f).SetEase(Ease.InOutBounce));
        var seq = Tweens.Sequence();
        seq.Append(fx.TweenScale(2.5f, 0.1f).SetEase(Ease.InOutBounce));
        seq.Append(fx.TweenScale(1f, 0.15f).SetDelay(0.15f));
        seq.AppendInterval(0.75f);
        seq.AppendCallback(() => fx.SceneObject.SetActive(false));
        seq.SetTarget(fx);
    }

    /// <summary>
    /// Child and root are separate tween targets, so each has to be completed.
    /// </summary>
    public void EndChainReactionTextAnimation()
    {
        if (_chainReactionFx is null) return;
        Tweens.Complete(_chainReactionFx.GetChild(0));
        Tweens.Complete(_chainReactionFx);
    }

    public void AddExplosionCounter(int counter, Gem? gem)
    {
        if (gem is null || _explosionCounterFx is null) return;
        // Hung under the board and not the gem, so the counter can outlast a plant that is
        // removed; it destroys itself when its sequence ends.
        var o = _explosionCounterFx.Instantiate(Transform);
        o.Transform.Position = gem.Transform.Position;
        o.GetComponent<ExplosionCounterFx>()!.Init(counter, gem);
    }
}
