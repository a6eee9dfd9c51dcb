using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using H = Enums.CardPlayingEnums;

/// <summary>
/// The autoplay player. It reads the table as a player would and acts only through the scripted pointer:
/// it drags runs onto higher cards (its own colour first), taps Kings into empty columns, deals a draw pile
/// when stuck, undoes a move now and then, ends the game through the End control when nothing useful is
/// left, and closes the final-score screen.
/// </summary>
public sealed class SpiderBot : Behaviour
{
    private const int HoldFrames = 4;
    private const int DragSteps = 12;
    private const float SettleSeconds = 0.3f;
    private const int MaxTriesPerMove = 2;
    private const int UndoEvery = 9;
    /// <summary>Where on a card the bot presses: its top strip, which is never covered.</summary>
    private const float GripAboveCentre = 0.85f;

    private readonly Dictionary<(CardBehaviour, int), int> _tries = new();
    private int _moves;
    private int _lastPiles = -1;

    private readonly BotPointer _pointer = new(global::Autoplay.Input);

    protected override void Start() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            yield return null;
            var hud = HudSystem.Instance;
            var gm = GameManager.Instance;
            var manager = PlayingCardsManager.Instance;
            if (hud is null || gm is null || manager is null) continue;
            if (hud.FinalShown)
            {
                if (!hud.FinalCounted) continue;
                yield return Wait.Seconds(0.8f);
                if (Find("Continue") is { } cont) yield return Tap(Centre(cont));
                yield return Wait.Seconds(1f);
                continue;
            }
            if (gm.GetStateGame() != Enums.StateGame.Playing || manager.pendingMoves > 0 || manager.AllTableCards().Any(c => c.IsFlying)) continue;
            if (hud.sortingPilesReference != _lastPiles) { _lastPiles = hud.sortingPilesReference; _tries.Clear(); }
            yield return Wait.Seconds(SettleSeconds);
            if (gm.GetStateGame() != Enums.StateGame.Playing) continue;
            var move = BestMove(manager, hud);
            if (move is { } m)
            {
                _tries[(m.Card, (int)m.Target)] = _tries.GetValueOrDefault((m.Card, (int)m.Target)) + 1;
                if (m.Tap) yield return Tap(Grip(m.Card));
                else yield return Drag(Grip(m.Card), ToScreen(manager.GetLastPositionInHolder(m.Target) + new Vector3(0, GripAboveCentre, 0)));
                _moves++;
                if (_moves % UndoEvery == 0 && Find("Undo") is { } undo && undo.IsInteractable())
                {
                    yield return Wait.Seconds(SettleSeconds);
                    yield return Tap(Centre(undo));
                    yield return Wait.Seconds(0.6f);
                }
                continue;
            }
            var pile = hud.drawPileButtons.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
            if (pile != null)
            {
                yield return Tap(Centre(pile));
                yield return Wait.Seconds(1f);
                continue;
            }
            yield return Quit();
        }
    }

    private readonly record struct Move(CardBehaviour Card, H Target, int Value, bool Tap);

    private Move? BestMove(PlayingCardsManager manager, HudSystem hud)
    {
        Move? best = null;
        void Offer(Move m)
        {
            if (m.Value <= 0 || _tries.GetValueOrDefault((m.Card, (int)m.Target)) >= MaxTriesPerMove) return;
            if (best is null || m.Value > best.Value.Value) best = m;
        }
        var empty = Enumerable.Range(0, PlayingCardsManager.PlayingHolders).Where(i => manager.holders[i].Count == 0).Select(i => (H)i).ToList();
        for (var s = 0; s < PlayingCardsManager.HolderCount; s++)
        {
            var list = manager.holders[s];
            if (list.Count == 0 || !list[^1].IsUnlocked()) continue;
            var top = list.Count - 1;
            while (top > 0 && list[top - 1].IsUnlocked() && list[top - 1].Rank == list[top].Rank + 1 && list[top - 1].properties.IsSameColorCard(list[top].Data)) top--;
            var card = list[top];
            var above = top > 0 ? list[top - 1] : null;
            // What leaving gives: a card to turn up, a greyed card set free, an empty column.
            var gain = above is null ? (s == (int)H.holderBonus ? 3 : 1) : !above.isVisible ? 4 : above.IsGreyed ? 2 : 0;
            for (var t = 0; t < PlayingCardsManager.PlayingHolders; t++)
            {
                if (t == s) continue;
                var target = manager.GetLastCard((H)t);
                if (target is null || !card.properties.IsSmallerThan(target.Data)) continue;
                var sameColour = card.properties.IsSameColorCard(target.Data);
                var value = (sameColour ? 5 : 0) + gain;
                // A run already lying on a card one rank higher moves only to build its own colour.
                if (above is { } a && a.IsUnlocked() && a.Rank == card.Rank + 1 && !sameColour) continue;
                if (above is null && !sameColour && s != (int)H.holderBonus) continue;
                Offer(new Move(card, (H)t, value, false));
            }
            if (empty.Count > 0 && above is not null)
            {
                if (card.Rank == 13) Offer(new Move(card, empty[0], 6, true));
                else if (!above.isVisible) Offer(new Move(card, empty[0], 2, false));
            }
            if (best is null && hud.Bonus is false && s != (int)H.holderBonus && above is { isVisible: false } && manager.holders[(int)H.holderBonus].Count == 0)
                Offer(new Move(card, H.holderBonus, 1, false));
        }
        // With no draw pile left, one use of the bonus tray may still turn a card up.
        if (best is null && hud.sortingPilesReference >= HidenCardsManager.PileCount && manager.holders[(int)H.holderBonus].Count == 0)
            for (var s = 0; s < PlayingCardsManager.PlayingHolders; s++)
            {
                var list = manager.holders[s];
                if (list.Count < 2 || !list[^1].IsUnlocked() || list[^2].isVisible) continue;
                Offer(new Move(list[^1], H.holderBonus, 1, false));
                break;
            }
        return best;
    }

    /// <summary>Nothing useful is left: end the game through the End control and confirm.</summary>
    private IEnumerator Quit()
    {
        if (Find("End") is not { } end || !end.IsInteractable()) yield break;
        yield return Tap(Centre(end));
        yield return Wait.Seconds(0.6f);
        if (Find("ConfirmYes") is { } yes) yield return Tap(Centre(yes));
        yield return Wait.Seconds(1f);
    }

    private static Vector2 Grip(CardBehaviour card) => ToScreen(card.targetPositionCards + new Vector3(0, GripAboveCentre, 0));

    private static Vector2 ToScreen(Vector3 table) => Camera.Main?.WorldToScreenPoint(Table.ToWorld(table)) ?? Vector2.Zero;

    private static Vector2 Centre(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;

    private IEnumerator Tap(Vector2 at) => _pointer.Tap(at, HoldFrames, hoverFrames: 1);

    private IEnumerator Drag(Vector2 from, Vector2 to) => _pointer.Drag(from, to, DragSteps, pressFrames: 1, holdFrames: HoldFrames, hoverFrames: 1);

    private static Button? Find(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled);
}
