/*
 * Plays the game through one endless routine that re-reads the table on each pass and makes at
 * most one move. PlayRoutine first handles the menu and the result panel, then waits until the
 * table accepts input, and only then asks NextMove for a pointer action. NextMove tries a king, a
 * pair, the stock and the holding slot in that order; when it returns null, Quit ends the game.
 * The redraw and retry counters carry over between passes and keep the bot from repeating useless
 * moves forever.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pyramid;

/// <summary>The autoplay player. It looks at the table like a player would and acts only through the
/// scripted pointer: it starts the game from the menu, takes kings and pairs, uses the stock and its
/// redraws, parks a card when stuck, and closes the result panel.</summary>
public sealed class PyramidBot : Behaviour
{
    private const int HoldFrames = 4;
    private const int DragSteps = 14;
    private const int MaxRedraws = 2;
    private const float SettleSeconds = 0.35f;

    /// <summary>Redraws since the last removal: once a redraw brings nothing new, more would only cost points.</summary>
    private int _redraws;
    /// <summary>
    /// Highest score seen so far; starting at -1 lets even a first score of 0 count as progress.
    /// </summary>
    private int _lastScore = -1;
    /// <summary>
    /// Drags already made per ordered pair, so a pair that refuses to go cannot hold the bot in a
    /// loop.
    /// </summary>
    private readonly Dictionary<(PlayingCard, PlayingCard), int> _tries = new();

    private readonly BotPointer _pointer = new(global::Autoplay.Input);

    protected override void Start() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            // Yielding first means every continue below costs a frame; without it a waiting bot
            // would spin inside one frame and hang the game.
            yield return null;
            var gc = GameController.Instance;
            if (SceneController.Instance is { CurrentGame: null } && FindButton("Play") is { } play)
            {
                yield return Wait.Seconds(0.5f);
                yield return Tap(play.SceneObject.GetComponent<RectTransform>()!.ScreenCenter);
                yield return Wait.Seconds(1.5f);
                continue;
            }
            if (gc is null) continue;
            if (gc.ResultShowing)
            {
                // The panel is left alone until its count has finished.
                if (!gc.ResultCounted) continue;
                yield return Wait.Seconds(0.8f);
                if (FindButton("Continue") is { } cont) yield return Tap(cont.SceneObject.GetComponent<RectTransform>()!.ScreenCenter);
                yield return Wait.Seconds(1f);
                continue;
            }
            if (GameManager.Instance is not { } gm || !gm.InputAllowed()) continue;
            if (PyramidFormation.Instance is not { IsBuilt: true } formation || DeckController.Instance is not { } deck) continue;
            if (!deck._CanPush) continue;
            var score = ScoreManager.Instance?.Score ?? 0;
            // Only a score above the best so far restores the redraw allowance; a drop in points
            // does not.
            if (score > _lastScore) { _lastScore = score; _redraws = 0; }
            var step = NextMove(formation, deck);
            if (step != null) yield return step;
            else yield return Quit();
            yield return Wait.Seconds(SettleSeconds);
        }
    }

    /// <summary>
    /// Picks the move and updates the counters at once, before the returned routine has moved the
    /// pointer. Null means nothing is left to try.
    /// </summary>
    private IEnumerator? NextMove(PyramidFormation formation, DeckController deck)
    {
        var free = FreeCards(formation, deck);
        // A king equals the target sum by itself, so a tap is enough and no partner is sought.
        var king = free.FirstOrDefault(c => c.value == StaticData.SumResult);
        if (king != null) return Tap(ToScreen(king.Transform.Position));
        foreach (var a in free)
            foreach (var b in free)
            {
                if (a == b || a.value + b.value != StaticData.SumResult) continue;
                // Both loops run over the same list, so (a, b) and (b, a) are counted apart: a
                // pair gets three drags one way, then three the other.
                var tries = _tries.GetValueOrDefault((a, b));
                if (tries >= 3) continue;
                _tries[(a, b)] = tries + 1;
                return Drag(ToScreen(a.Transform.Position), ToScreen(b.Transform.Position));
            }
        // Plain draws are not limited. When a redraw is required, it is allowed at counts 0 and 1
        // and skipped at 2, which lets the search fall through to the holding slot.
        if (deck.RefusalReason() is null && (!deck._RedrawRequired || _redraws < MaxRedraws))
        {
            if (deck._RedrawRequired) _redraws++;
            return Tap(ToScreen(deck.Transform.Position));
        }
        var holder = HoldingCard.Instance;
        // constraintCount is the row's width from the deal, so a free card in the row of 7 is
        // parked before one in the row of 5.
        if (holder is { HaveSpace: true })
        {
            // Park the pyramid card whose leaving frees the most, so the pyramid keeps opening up.
            var park = free.Where(c => formation._Cards.Contains(c) && c.horizontalAlignment != holder.row)
                .OrderByDescending(c => c.horizontalAlignment?.constraintCount ?? 0).FirstOrDefault();
            if (park != null) return Drag(ToScreen(park.Transform.Position), ToScreen(holder.Transform.Position));
        }
        return null;
    }

    private static List<PlayingCard> FreeCards(PyramidFormation formation, DeckController deck)
    {
        var list = new List<PlayingCard>();
        foreach (var row in formation._HorizontalAlignments)
            foreach (var c in row.AllChildrens)
                if (c.CanInteract && c.isInPosition) list.Add(c);
        // Only the last card of the stock's row is offered, and only once it has settled in
        // position.
        if (deck.horizontalAlignment.AllChildrens.LastOrDefault() is { CanInteract: true, isInPosition: true } top) list.Add(top);
        if (HoldingCard.Instance?.playingCard is { CanInteract: true, isInPosition: true, removeWhenDestroy: false } held && held.SceneObject.ActiveSelf) list.Add(held);
        return list;
    }

    /// <summary>Stuck for good: end the game through the settings panel.</summary>
    private IEnumerator Quit()
    {
        // Without a Settings button nothing is tapped, and the main loop looks at the table again
        // after its usual pause.
        if (FindButton("Settings") is not { } gear) yield break;
        yield return Tap(gear.SceneObject.GetComponent<RectTransform>()!.ScreenCenter);
        yield return Wait.Seconds(0.4f);
        if (FindButton("Quit") is { } quit) yield return Tap(quit.SceneObject.GetComponent<RectTransform>()!.ScreenCenter);
    }

    private static Vector2 ToScreen(Vector3 world) => BotPointer.ToScreen(world);

    private IEnumerator Tap(Vector2 at) => _pointer.Tap(at, HoldFrames, hoverFrames: 1);

    private IEnumerator Drag(Vector2 from, Vector2 to) =>
        _pointer.Drag(from, to, DragSteps, pressFrames: 2, holdFrames: HoldFrames, hoverFrames: 1);

    private static Button? FindButton(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.IsInteractable());
}
