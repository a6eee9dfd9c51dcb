/*
 * Plays the game without a person by polling its state and sending taps through the scripted
 * pointer. PlayRoutine runs for as long as the component does: it pauses, deals with the final
 * panel or a tutorial panel first, and otherwise asks PlayStep or PowerUpStep for one action.
 * Those methods only choose; they return a routine to run, or null to look again on the next pass.
 * Waiting is spread over passes through the times kept in _noticed and _dueAt, so a pass that is
 * still waiting does not block other choices.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>The autoplay player. It watches the called balls like a player and acts only through the scripted
/// pointer: it daubs called numbers (switching cards by their tabs), sometimes late, cashes pending bingos,
/// uses the power-ups it holds, and closes the final panel.</summary>
public sealed class BingoBot : Behaviour
{
    private const float ThinkSeconds = 0.12f;
    /// <summary>
    /// Upper bound of the delay, in seconds. PlayStep multiplies it by two random draws below 1,
    /// which favours short delays: draws of 0.5 and 0.5 give 0.65 s.
    /// </summary>
    private const float MaxLateSeconds = 2.6f;
    private const double BingoPauseSeconds = 0.8;
    private const double ChoiceSeconds = 1.2;

    private Random _rng = new(1);
    /// <summary>
    /// Game time from which a called number may be daubed. The key has no card, so a number printed
    /// on two cards shares one delay.
    /// </summary>
    private readonly Dictionary<(string, int), double> _dueAt = new();

    private readonly BotPointer _pointer = new(global::Autoplay.Input);

    protected override void Start()
    {
        // Seeding from the game's seed makes the sequence of delays repeatable; without a seed it
        // falls back to 1.
        _rng = new Random(Rng.Seed ?? 1);
        StartRoutine(PlayRoutine());
    }

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            // Pausing at the top means every continue below still yields; otherwise a missing
            // controller would keep the loop spinning inside one frame.
            yield return Wait.Seconds(ThinkSeconds);
            var gc = GameController.Instance;
            var ui = UIManager.Instance;
            if (gc is null || ui is null) continue;
            if (ui.FinalPanelShown)
            {
                if (!ui.closeButton.IsInteractable()) continue;
                yield return Wait.Seconds(1.2f);
                yield return Tap(ui.closeButton);
                yield return Wait.Seconds(2f);
                continue;
            }
            if (BingoTutorialGameOverlay.Instance is { } tutorial && TutorialPanelButton(tutorial) is { } ok)
            {
                yield return Wait.Seconds(1f);
                yield return Tap(ok);
                continue;
            }
            var step = gc.GetCurrentState switch
            {
                State.InGame => PlayStep(gc, ui),
                State.PowerUp => PowerUpStep(gc),
                _ => null,
            };
            if (step != null) yield return step;
        }
    }

    /// <summary>The OK button of a tutorial panel that waits for the player, once it has popped open.</summary>
    private static Button? TutorialPanelButton(BingoTutorialGameOverlay tutorial)
    {
        foreach (var panel in new[] { tutorial.comboOverlay, tutorial.bingoOverlay })
            if (panel.ActiveInHierarchy && panel.Transform.LocalScale.X >= 1 && panel.GetComponentInChildren<Button>() is { } b && b.IsInteractable()) return b;
        return null;
    }

    /// <summary>True once a situation has been seen for a moment (a player takes it in before acting).</summary>
    private bool Noticed(string what, bool present, double seconds)
    {
        // Losing sight of the situation restarts the wait from zero the next time it appears.
        if (!present) { _noticed.Remove(what); return false; }
        var now = Time.SimulationTime;
        if (!_noticed.TryGetValue(what, out var since)) _noticed[what] = since = now;
        return now - since >= seconds;
    }

    private readonly Dictionary<string, double> _noticed = new();

    private IEnumerator? PlayStep(GameController gc, UIManager ui)
    {
        // The order sets priority: a pending bingo comes before a held power-up, and both come
        // before daubing.
        if (Noticed("bingo", ui.bingoButton.IsInteractable() && ui.playArea.Alpha >= 1, BingoPauseSeconds)) return Tap(ui.bingoButton);
        var pm = PowerUpManager.Instance;
        if (pm is { ActivedPowerUp: null, _CanUsePowerUp: true } && pm._CurrentPowerUps.FirstOrDefault() is { } held && ui.playArea.Interactable)
            return Tap(held);
        var draw = RandomDraw.Instance;
        if (draw is null) return null;
        var now = Time.SimulationTime;
        foreach (var (card, letter, number, slot) in OpenSquares(gc))
        {
            if (!draw.WasCalled(letter, number)) continue;
            // A player is sometimes quick, sometimes late.
            if (!_dueAt.TryGetValue((letter, number), out var due))
                _dueAt[(letter, number)] = due = now + _rng.NextDouble() * _rng.NextDouble() * MaxLateSeconds;
            // A number not yet due is skipped rather than waited for, so a later square that is
            // due can go first.
            if (now < due) continue;
            return DaubOn(gc, card, slot);
        }
        return null;
    }

    private IEnumerator? PowerUpStep(GameController gc)
    {
        var pm = PowerUpManager.Instance;
        switch (pm?.ActivedPowerUp)
        {
            case QuickPick { index: -1 } quick:
                var offered = quick.view.balls.Where(b => b.SceneObject.ActiveSelf && quick.view.group.Alpha > 0.9f).ToList();
                if (!Noticed("offer", offered.Count > 0, ChoiceSeconds)) return null;
                // Prefers a ball that fits an open square. The fallback to the first ball is valid
                // because Noticed returns true only when the list is not empty.
                var onCard = offered.FirstOrDefault(b => OpenSquares(gc).Any(s => s.Letter == b.rowV && s.Number == b.numberV)) ?? offered[0];
                return Tap(onCard.ballImage);
            case QuickPick { currentUiBall: { } picked }:
                return DaubFirst(gc, s => s.Letter == picked.rowV && s.Number == picked.numberV);
            // While the wait is running this guard fails and the switch falls through to default,
            // so nothing is tapped.
            case PickSquare pick when Noticed("pick", pick.view.screen.ActiveSelf, ChoiceSeconds):
                return DaubFirst(gc, s => s.Card == gc.CurrentCard && !RandomDraw.Instance!.WasCalled(s.Letter, s.Number));
            case InstantBalls instant:
                return DaubFirst(gc, s => instant.m_Players.TryGetValue(s.Letter, out var l) && l.Contains(s.Number));
            default:
                return null;
        }
    }

    private IEnumerator? DaubFirst(GameController gc, Func<(BingoController Card, string Letter, int Number, UISlot Slot), bool> which)
    {
        foreach (var square in OpenSquares(gc))
            if (which(square)) return DaubOn(gc, square.Card, square.Slot);
        return null;
    }

    /// <summary>
    /// Sorting is stable, so the other cards keep their list order. Squares are produced lazily,
    /// and a caller that stops at the first match checks no further ones.
    /// </summary>
    private static IEnumerable<(BingoController Card, string Letter, int Number, UISlot Slot)> OpenSquares(GameController gc)
    {
        // The card shown first, so the bot switches cards only when it has to.
        foreach (var card in gc.cards.OrderBy(c => c == gc.CurrentCard ? 0 : 1))
            foreach (var (letter, number, slot) in card.PrintedNumbers())
                if (!slot.marked && slot.canInteract) yield return (card, letter, number, slot);
    }

    private IEnumerator DaubOn(GameController gc, BingoController card, UISlot slot)
    {
        if (gc.CurrentCard != card)
        {
            // Relies on the tabs being in the same order as gc.cards, since the card's index picks
            // the child.
            var tab = gc.cardsControlParent.GetChild(gc.cards.IndexOf(card));
            yield return Tap(tab.SceneObject.GetComponent<Graphic>()!);
            yield return Wait.Seconds(0.15f);
        }
        yield return Tap(slot.image);
    }

    private IEnumerator Tap(Component target) => _pointer.TapUI(target, hoverFrames: 1);
}
