/*
 * Keeps the score and takes back one player action. The points of the current action collect in
 * _scoreHistories, while _historyCard holds where the moved card lay. Undo first returns the
 * points, then lets _undoType choose between UndoMove and UndoDraw. Snapshot must read a card
 * before it moves, and SetHistory must run before the action's points are added, because it
 * empties the list.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace solitaire;

/// <summary>The score (never below 0, with floating labels) and the one-level undo of the last action.</summary>
public sealed partial class Deck
{
    internal int _score;
    internal List<scoreHistory> _scoreHistories = new();
    internal UndoType _undoType = UndoType.Normal;
    /// <summary>
    /// Null means there is no move to put back; UndoMove then returns without touching a pile.
    /// </summary>
    internal CardData? _historyCard;

    public int Score => _score;
    public UndoType UndoTypeNow => _undoType;
    public IReadOnlyList<scoreHistory> ScoreHistories => _scoreHistories;

    /// <summary>Records, adds and shows points at a world position.</summary>
    public void addScore(int score, Vector3 position)
    {
        _scoreHistories.Add(new scoreHistory(score, position));
        addScore(score);
        ScoreFx.Spawn(Transform.Parent ?? Transform, position, score);
    }

    /// <summary>Adds points only: no label, no history.</summary>
    public void addScore(int score)
    {
        // Clamped at zero: a score of 10 with -15 added becomes 0.
        _score = Math.Max(0, _score + score);
        _hud?.UpdateScore(_score);
    }

    /// <summary>Takes back the points of the last action, each with a label where it was won or lost.</summary>
    public void revertLastScore()
    {
        // The one-argument addScore is needed here: the other overload appends to the list being
        // enumerated, which would throw.
        foreach (var h in _scoreHistories)
        {
            addScore(-h.LastScore);
            ScoreFx.Spawn(Transform.Parent ?? Transform, h.LastScorePos, -h.LastScore);
        }
        _scoreHistories.Clear();
    }

    public void SetHistory(CardData snapshot)
    {
        _undoType = UndoType.Normal;
        _hud?.SetUndo(true);
        _historyCard = snapshot;
        _scoreHistories.Clear();
    }

    internal CardData Snapshot(Card card)
    {
        CardData? previous = null;
        // Only a tableau card above layer 0 has a card under it; layer 4 looks up index 3. Its
        // face is stored now because the move may turn it over.
        if (card._pileType == PileType.Tableau && card._layer > 0 && card._layer - 1 < Tableaus[card._index].Count)
        {
            var under = Tableaus[card._index][card._layer - 1];
            previous = new CardData { PileType = under._pileType, Index = under._index, Layer = under._layer, Face = under._face, Card = under };
        }
        return new CardData
        {
            PileType = card._pileType,
            Index = card._index,
            Layer = card._layer,
            Face = card._face,
            Card = card,
            FlowingCards = card._flowingCards is { Count: > 0 } f ? new List<Card>(f) : null,
            PreviousCard = previous,
        };
    }

    /// <summary>Takes back the last action (one level): a move of a card or run, or a stock tap.</summary>
    public void Undo()
    {
        // Refused while a card is selected or play is over, leaving score and history untouched.
        if (_gameState != GameState.Playing || _game.isGameplayEnded || _selectedCard != null) return;
        revertLastScore();
        if (_undoType == UndoType.Normal) UndoMove();
        else UndoDraw();
        // One level only: a second undo finds nothing to take back.
        _undoType = UndoType.Normal;
        _historyCard = null;
        ReorderDrawnCards();
        _hud?.SetUndo(false);
    }

    private void UndoMove()
    {
        var h = _historyCard;
        _historyCard = null;
        if (h is null) return;
        var card = h.Card;
        switch (h.PileType)
        {
            case PileType.Draw:
                cleanCard(card);
                // The old top is about to be covered, so it is deactivated before the returned
                // card goes on.
                if (Draw.Count > 0) Draw[^1].Deactive();
                Draw.Add(card);
                // The last three cards use indexes 0 to 2: with 2 cards in the pile this one gets
                // 1, with 5 it gets 2.
                card.SetDrawIndex(Math.Min(Draw.Count, 3) - 1);
                card.Repositon(PileType.Draw, 0, Draw.Count - 1);
                card.Active();
                break;
            case PileType.Foundation:
                cleanCard(card);
                Foundations[h.Index].Add(card);
                card.Repositon(PileType.Foundation, h.Index, Foundations[h.Index].Count - 1);
                break;
            case PileType.Tableau:
                // The card beneath was face down before the move, so it is turned down again
                // before being covered.
                if (h.PreviousCard is { Face: 0 } prev) prev.Card.RedrawFace(0);
                if (card._pileType is PileType.Foundation or PileType.Tableau)
                {
                    var wasOnTableau = card._pileType == PileType.Tableau;
                    cleanCard(card);
                    Tableaus[h.Index].Add(card);
                    card.Repositon(PileType.Tableau, h.Index, Tableaus[h.Index].Count - 1);
                    // A run follows its lowest card back only from another tableau; the list is
                    // null if the card moved alone.
                    if (wasOnTableau) card.MoveFlowingCard(h.FlowingCards);
                }
                break;
        }
        _audio?.Play(Sfx.Place);
    }

    private void UndoDraw()
    {
        // An empty draw pile marks a restock. Walking the stock from its top down reverses it.
        if (Draw.Count == 0)
        {
            // The last tap was a restock: the stock goes back to the draw pile in its old order.
            SetFreeDraw(+1);
            for (var i = Stock.Count - 1; i >= 0; i--)
            {
                var c = Stock[i];
                Draw.Add(c);
                c.RedrawFace(1);
                c.Deactive();
                c.SetDrawIndex(0);
                c.Repositon(PileType.Draw, 0, Draw.Count - 1);
            }
            Stock.Clear();
        }
        else
        {
            // Cards go back from the top: drawn A, B, C return as C, B, A, so A is again the next
            // to draw. The minimum guards against a pile shorter than the last draw.
            var count = Math.Min(_lastDrawCount, Draw.Count);
            for (var i = 0; i < count; i++)
            {
                var c = Draw[^1];
                Draw.RemoveAt(Draw.Count - 1);
                Stock.Add(c);
                c.RedrawFace(0);
                c.Active();
                c.SetDrawIndex(0);
                c.Repositon(PileType.Stock, 0, Stock.Count - 1);
            }
            for (var i = Math.Max(0, Draw.Count - 3); i < Draw.Count; i++) Draw[i].Deactive();
            _audio?.Play(Sfx.Draw);
        }
        _lastDrawCount = 0;
        RefreshStockCounter();
    }
}
