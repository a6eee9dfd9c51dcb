/*
 * Keeps a stack of undo steps, newest last, each a list of entries for the cards one move touched.
 * Moves add entries through RecordState, and cards they turn up join the same step through
 * RecordReveal. UndoState checks that an undo may start, then hands over to the Undo coroutine,
 * which pops the newest step and puts its cards, locks and score back. IsReadyUndo stays false
 * from that check until the coroutine ends, so two undos can't overlap.
 */
using System.Collections;
using System.Numerics;
using Engine;
using H = Enums.CardPlayingEnums;

/// <summary>One undo entry: a card, where it came from and how it looked, and the score before the step.</summary>
public sealed record History(CardBehaviour card, CardProperties data, H HolderPlay, bool IsCardOnHint, bool IsOnShowerCard,
    int Score, bool IsCardUnlock, Vector3 position, List<CardBehaviour>? cardsFollow);

/// <summary>The multi-step undo: each accepted move is a step, the reveals it causes join it. A draw-pile
/// deal or a cleared run empties the history, so a step never reaches across them.</summary>
public sealed class UndoSystem : Singleton<UndoSystem>
{
    public const int MaximumRecord = 100;

    public readonly List<List<History>> states = new();
    public bool IsReadyUndo = true;

    public List<History>? CurrentStep => states.Count > 0 ? states[^1] : null;
    public bool CanUndo => states.Count > 0;

    public void RecordState(CardBehaviour card, Vector3 position, bool IsCardOnHint, H holderPlay, bool isCardUnlocked,
        bool IsOnShowerCard, int score, bool IsSameState, IReadOnlyList<CardBehaviour>? followers = null)
    {
        if (states.Count == 0 || !IsSameState)
        {
            // The oldest step is dropped at the cap, so at most 100 steps are kept.
            if (states.Count >= MaximumRecord) states.RemoveAt(0);
            states.Add(new List<History>());
        }
        // The followers are copied, so later changes to the caller's list can't alter the entry.
        // None or an empty list is stored as null.
        var follow = followers is { Count: > 0 } ? new List<CardBehaviour>(followers) : null;
        states[^1].Add(new History(card, card.properties, holderPlay, IsCardOnHint, IsOnShowerCard, score, isCardUnlocked, position, follow));
    }

    /// <summary>A card turned up by a move joins that move's step (nothing is recorded when there is no step to join).</summary>
    public void RecordReveal(CardBehaviour card)
    {
        // With no step to join, RecordState would open a new one holding only the reveal.
        if (states.Count == 0) return;
        // H.None marks an entry whose card never changed holder: Undo skips it when moving cards
        // but still restores its lock and data.
        RecordState(card, card.targetPositionCards, false, H.None, card.IsUnlocked(), false, Contains.Score, true);
    }

    public void Clear()
    {
        states.Clear();
        HudSystem.Instance?.SetUndoInteractable(false);
    }

    public void UndoState()
    {
        var gm = GameManager.Instance;
        if (!IsReadyUndo || gm is null || gm.IsGameEnd() || gm.GetStateGame() != Enums.StateGame.Playing || states.Count == 0) return;
        IsReadyUndo = false;
        HudSystem.Instance?.UpdateMove(Contains.Moves - 1);
        gm.UpdateState(Enums.StateGame.Waiting);
        StartRoutine(Undo());
    }

    public IEnumerator Undo()
    {
        // Needs at least one step; UndoState has checked that.
        var step = states[^1];
        states.RemoveAt(states.Count - 1);
        var manager = PlayingCardsManager.Instance!;
        var hud = HudSystem.Instance;
        for (var i = step.Count - 1; i >= 0; i--)
        {
            var e = step[i];
            if (e.HolderPlay == H.None) continue;
            e.card.FinishFlight();
            manager.RemoveThisCard(e.card);
            e.card.UpdateStateCard(Enums.CardBoard.CardUse);
            manager.UpdateNewCardToHolder(e.card, e.HolderPlay, checkRun: false);
            // Followers go back after their lead card and in their stored order, which keeps the
            // pile's order.
            foreach (var f in e.cardsFollow ?? [])
            {
                f.FinishFlight();
                manager.RemoveThisCard(f);
                manager.UpdateNewCardToHolder(f, e.HolderPlay, checkRun: false);
            }
        }
        // Runs newest to oldest, so the first entry is applied last: with scores 50 then 60
        // recorded in one step, the score ends at 50.
        for (var i = step.Count - 1; i >= 0; i--)
        {
            var e = step[i];
            e.card.UnlockCard(e.IsCardUnlock);
            e.card.UpdateDataCard(e.data);
            Contains.Score = e.Score;
        }
        hud?.RefreshScore();
        hud?.UndoBonus(step);
        for (var h = 0; h < PlayingCardsManager.HolderCount; h++) manager.SortUnlockedCards((H)h, animated: true);
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Draw, 0.9f);
        hud?.SetUndoInteractable(states.Count > 0);
        yield return Wait.Seconds(0.2f);
        manager.ComprobateHolders();
        yield return Wait.Seconds(0.125f);
        manager.UnlockLastCards();
        // A game that ended during the waits keeps its state instead of returning to Playing.
        if (GameManager.Instance is { } gm && !gm.IsGameEnd()) gm.UpdateState(Enums.StateGame.Playing);
        yield return null;
        IsReadyUndo = true;
    }
}
