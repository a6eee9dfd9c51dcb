using System.Collections;
using System.Globalization;
using Engine;
using Engine.Tweening;

namespace solitaire;

/// <summary>The moves: tableau and foundation rules, taking cards out, draw three, restocks and the won game.</summary>
public sealed partial class Deck
{
    private const int RestockCost = 20;
    private const int CompletionCardPoints = 50;
    private const float CompletionMoveSeconds = 0.3f;
    private const float CompletionEndPause = 0.25f;

    /// <summary>How many cards the last stock draw moved (0 for a restock), so its undo takes back exactly those.</summary>
    private int _lastDrawCount;

    public GameState GameStateNow => _gameState;

    /// <summary>Tries to put the selected card (and what it carries) on tableau <paramref name="index"/>.</summary>
    public void dropCard(int index)
    {
        var s = _selectedCard;
        if (s is null) return;
        var pile = Tableaus[index];
        if (pile.Count == 0)
        {
            if (s._value == 12) addCardToTableau(index, s);
        }
        else
        {
            var top = pile[^1];
            if (top._value - s._value == 1 && Card.OppositeColours(top._suite, s._suite))
            {
                addCardToTableau(index, s);
                _audio?.Play(Sfx.Place);
            }
        }
        checkGameComplete();
    }

    /// <summary>Carries out a legal move onto tableau <paramref name="index"/>.</summary>
    public void addCardToTableau(int index, Card mCard)
    {
        SetHistory(Snapshot(mCard));
        var at = TableauTs[index].Position;
        if (mCard._pileType == PileType.Foundation) addScore(-50, at);
        else if (mCard._pileType == PileType.Draw) addScore(10, at);
        cleanCard(mCard);
        Tableaus[index].Add(mCard);
        mCard.Repositon(PileType.Tableau, index, Tableaus[index].Count - 1);
        if (_isTutorial) _tutorialOverlay?.UpdateTutorialStage();
    }

    /// <summary>Tries to send a card to the foundation of its suit; a card carrying others never goes.</summary>
    public void dropCardToFoundation(Card card)
    {
        if (card._flowingCards is { Count: > 0 }) return;
        // An ace tapped where it already lies is no move: it must not replace the undo of the last real one.
        if (card._pileType == PileType.Foundation) return;
        var foundation = Foundations[card._suite];
        if (card._value != 0 && (foundation.Count == 0 || foundation[^1]._value != card._value - 1))
        {
            checkGameComplete();
            return;
        }
        SetHistory(Snapshot(card));
        var at = FoundationTs[card._suite].Position;
        if (card._pileType == PileType.Tableau) addScore(card._value == 0 ? 50 : 10, at);
        else if (card._pileType == PileType.Draw) addScore(60, at);
        cleanCard(card);
        _audio?.Play(Sfx.Collect(card._suite));
        foundation.Add(card);
        card.Repositon(PileType.Foundation, card._suite, card._value == 0 ? 0 : foundation.Count - 1);
        if (_isTutorial) _tutorialOverlay?.UpdateTutorialStage();
        checkGameComplete();
    }

    /// <summary>Takes a card out of whatever pile holds it; a tableau's new face-down top turns up for 10 points.</summary>
    public void cleanCard(Card card)
    {
        switch (card._pileType)
        {
            case PileType.Stock:
                Stock.Remove(card);
                break;
            case PileType.Draw:
                Draw.Remove(card);
                if (Draw.Count > 0) ReorderDrawnCards();
                break;
            case PileType.Tableau:
                var pile = Tableaus[card._index];
                pile.Remove(card);
                if (pile.Count > 0 && pile[^1]._face == 0)
                {
                    var top = pile[^1];
                    addScore(10, top.Transform.Position);
                    top.RedrawFace(1);
                    _audio?.Play(Sfx.Flip);
                }
                break;
            case PileType.Foundation:
                Foundations[card._index].Remove(card);
                break;
        }
    }

    /// <summary>Draws up to three cards onto the draw pile, or turns the draw pile back into the stock.</summary>
    public void DrawThreeCards()
    {
        var n = Stock.Count;
        if (n > 0)
        {
            _audio?.Play(Sfx.Draw);
            for (var i = Math.Max(0, Draw.Count - 3); i < Draw.Count; i++)
            {
                var c = Draw[i];
                var d = DrawT.Position;
                c.Transform.Position = new System.Numerics.Vector3(d.X, d.Y, c.Transform.Position.Z);
                c.Deactive();
            }
            var m = Math.Min(n, 3);
            for (var i = 0; i < m; i++)
            {
                var c = Stock[^1];
                cleanCard(c);
                Draw.Add(c);
                c.RedrawFace(1);
                c.Deactive();
            }
            FanTop(m);
            if (Stock.Count > 0) Draw[^1].Active();
            else ReorderDrawnCards();
            _lastDrawCount = m;
        }
        else
        {
            SetFreeDraw(-1);
            for (var k = 0; k < Draw.Count; k++)
            {
                var c = Draw[Draw.Count - 1 - k];
                Stock.Add(c);
                c.SetDrawIndex(0);
                c.RedrawFace(0);
                c.Active();
                c.Repositon(PileType.Stock, 0, k);
            }
            Draw.Clear();
            _lastDrawCount = 0;
        }
        RefreshStockCounter();
    }

    // The top m cards of the draw pile take fan slots m-1 (top) down to 0.
    private void FanTop(int m)
    {
        for (var j = 0; j < m; j++)
        {
            var pos = Draw.Count - m + j;
            var c = Draw[pos];
            c.SetDrawIndex(j);
            c.Repositon(PileType.Draw, 0, pos);
        }
    }

    /// <summary>Fans the top three cards of the draw pile; only the top one can be picked.</summary>
    public void ReorderDrawnCards()
    {
        if (Draw.Count == 0) return;
        FanTop(Math.Min(Draw.Count, 3));
        Draw[^1].Active();
    }

    /// <summary>Changes the free-restock count; past the free ones each restock costs 20 points.</summary>
    public void SetFreeDraw(int change)
    {
        _freeDrawLeft += change;
        _audio?.Play(Sfx.Restock);
        // Only a restock is charged: giving one back by undo never costs again.
        if (_freeDrawLeft < 0 && change < 0) addScore(-RestockCost, _drawCardText?.Transform.Position ?? StockT.Position);
        if (_drawCardText != null)
            _drawCardText.Text = _freeDrawLeft > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} FREE", _freeDrawLeft) : "-20 Point";
    }

    internal void RefreshStockCounter()
    {
        if (_cardCounter is null) return;
        _cardCounter.Text = Stock.Count.ToString(CultureInfo.InvariantCulture);
        (_cardCounter.Transform.Parent?.SceneObject ?? _cardCounter.SceneObject).SetActive(Stock.Count > 0);
    }

    /// <summary>The game is won once the stock and draw pile are empty and no tableau starts face down.</summary>
    public void checkGameComplete()
    {
        if (_gameState != GameState.Playing) return;
        if (Draw.Count > 0 || Stock.Count > 0) return;
        foreach (var pile in Tableaus)
            if (pile.Count > 0 && pile[0]._face == 0) return;
        _gameState = GameState.Gameover;
        // Nothing can be taken back once the won game sends its cards home.
        _hud?.SetUndo(false);
        StartRoutine(CompleteGameRoutine());
    }

    // Every card not yet home flies to its foundation, one per frame, for 50 points each.
    private IEnumerator CompleteGameRoutine()
    {
        _audio?.Play(Sfx.Win);
        for (var suit = 0; suit < 4; suit++)
            for (var value = 0; value < 13; value++)
            {
                var card = Cards[suit][value];
                if (card._pileType == PileType.Foundation) continue;
                addScore(CompletionCardPoints);
                SendHome(card);
                yield return Wait.EndOfFrame;
            }
        yield return Wait.Seconds(CompletionEndPause);
        GameOver();
    }

    private void SendHome(Card card)
    {
        switch (card._pileType)
        {
            case PileType.Tableau: Tableaus[card._index].Remove(card); break;
            case PileType.Draw: Draw.Remove(card); break;
            case PileType.Stock: Stock.Remove(card); break;
        }
        Foundations[card._suite].Add(card);
        card._pileType = PileType.Foundation;
        card._index = card._suite;
        card._layer = Foundations[card._suite].Count - 1;
        card.Renderer.SortingOrder = card._value * 10;
        card.SetSortingLayer(Card.MOVING_LAYER);
        card.RedrawFace(1);
        var to = FoundationTs[card._suite].Position with { Z = -card._layer * Card.ZOFFSET };
        card.Transform.TweenMove(to, CompletionMoveSeconds).SetEase(Ease.OutQuad)
            .OnComplete(() => card.SetSortingLayer(Card.DEFAULT_LAYER));
        _audio?.Play(Sfx.Place);
    }

    /// <summary>Ends play: the music stops and the game controller opens the result screen.</summary>
    public void GameOver()
    {
        _audio?.StopMusic();
        _game.GameOver(_score);
    }

    public void PlayCardWobbleAction()
    {
        if (_selectedCard is null) return;
        CardWobbleAction.Wobble(_selectedCard.SceneObject);
        if (_selectedCard._flowingCards != null)
            foreach (var c in _selectedCard._flowingCards) CardWobbleAction.Wobble(c.SceneObject);
        _audio?.Play(Sfx.Wobble);
    }

    public void StopCardWobbleAction()
    {
        if (_selectedCard is null) return;
        Stop(_selectedCard);
        if (_selectedCard._flowingCards != null)
            foreach (var c in _selectedCard._flowingCards) Stop(c);

        static void Stop(Card c)
        {
            foreach (var w in c.Visual.SceneObject.GetComponents<CardWobbleAction>()) w.DestroyAction();
        }
    }
}
