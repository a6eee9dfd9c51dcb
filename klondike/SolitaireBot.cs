using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace solitaire;

/// <summary>
/// The --autoplay player. It looks at the table and plays only through <see cref="Autoplay.Input"/>, as a
/// finger would: taps a card to send it home, drags cards and runs, taps the stock. It only makes moves
/// that get somewhere (a card home, a card turned up, the stock shortened), so it never loops; with
/// nothing useful left it ends through the End popup, and it closes the result screen. In the tutorial
/// only the step's card can be picked, so the same rules follow the pointing hand.
/// </summary>
public sealed class SolitaireBot : Behaviour
{
    private const int HoldFrames = 3;
    private const int DragSteps = 10;
    private const int SettleFrames = 14;
    private const int MaxCatchUpFrames = 40;
    /// <summary>A grab point inside the strip of a covered face-up card, above the card on it.</summary>
    private const float StripGrab = 0.36f;

    private readonly BotPointer _pointer = new(Autoplay.Input);
    private const int ReadFrames = 45;
    private bool _progressSinceRestock = true;
    private int _stageRead = -1;
    private int _restocks;

    public int MovesMade { get; private set; }

    protected override void Start() => StartRoutine(PlayRoutine());

    private static T? Find<T>() where T : class
    {
        foreach (var scene in SceneManager.AllScenes())
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    private IEnumerator PlayRoutine()
    {
        while (true)
        {
            var deck = Find<Deck>();
            var game = Find<Game>();
            var result = Find<GameCompleteMenu>();
            if (deck is null || game is null) { yield return null; continue; }

            if (result is { IsOpen: true })
            {
                if (result.CountingDone) { yield return TapButton(result.CloseButton); yield return BotPointer.Frames(30); }
                else yield return null;
                continue;
            }
            if (game.isGameplayEnded || !deck.startAnimationEnded || deck.GameStateNow != GameState.Playing)
            {
                yield return null;
                continue;
            }
            if (Find<EndGamePopup>() is { IsOpen: true } popup)
            {
                yield return BotPointer.Frames(24);
                yield return TapButton(popup.EndButton);
                yield return BotPointer.Frames(30);
                continue;
            }
            var overlay = deck._tutorialOverlay;
            if (deck.IsTutorial && overlay != null && !overlay.IsShown && overlay.Stage < 0)
            {
                yield return null;
                continue;
            }

            // In the tutorial the bot reads each bubble first, as a new player would.
            if (deck.IsTutorial && overlay is { IsShown: true } && overlay.Stage != _stageRead)
            {
                _stageRead = overlay.Stage;
                yield return BotPointer.Frames(ReadFrames);
                continue;
            }
            var move = ChooseMove(deck);
            if (move is null)
            {
                yield return Quit();
                continue;
            }
            yield return move;
            MovesMade++;
            yield return BotPointer.Frames(SettleFrames);
        }
    }

    private static bool Pickable(Card c) => c.Face == 1 && c.CompareTag("card");

    private static bool FitsFoundation(Deck deck, Card c)
    {
        var f = deck.Foundations[c.Suite];
        return c.Value == 0 ? f.Count == 0 : f.Count > 0 && f[^1].Value == c.Value - 1;
    }

    private static bool FitsOn(Card? top, Card c) =>
        top is null ? c.Value == 12 : top.Face == 1 && top.Value - c.Value == 1 && Card.OppositeColours(top.Suite, c.Suite);

    private IEnumerator? ChooseMove(Deck deck)
    {
        // 1. Tops that can go home: those with a face-down card under them first.
        Card? home = null;
        foreach (var pile in deck.Tableaus)
        {
            if (pile.Count == 0) continue;
            var top = pile[^1];
            if (!Pickable(top) || !FitsFoundation(deck, top)) continue;
            if (home is null || (pile.Count > 1 && pile[^2].Face == 0)) home = top;
        }
        if (home is null && deck.Draw.Count > 0 && Pickable(deck.Draw[^1]) && FitsFoundation(deck, deck.Draw[^1])) home = deck.Draw[^1];
        if (home != null) return Progress(Tap(GrabPoint(deck, home)));

        // 2. A run (or card) that turns a card up, or uncovers a card that can go home.
        for (var i = 0; i < 7; i++)
        {
            var pile = deck.Tableaus[i];
            var j = pile.FindIndex(c => c.Face == 1);
            if (j <= 0) continue;
            var baseCard = pile[j];
            if (!Pickable(baseCard)) continue;
            for (var t = 0; t < 7; t++)
            {
                if (t == i) continue;
                var target = deck.Tableaus[t];
                if (!FitsOn(target.Count > 0 ? target[^1] : null, baseCard)) continue;
                if (target.Count > 0 && !target[^1].CompareTag("card")) continue;
                return Progress(DragTo(deck, baseCard, t));
            }
        }
        for (var i = 0; i < 7; i++)
        {
            var pile = deck.Tableaus[i];
            for (var j = pile.Count - 1; j >= 1; j--)
            {
                var under = pile[j - 1];
                if (under.Face == 0 || !FitsFoundation(deck, under) || !Pickable(pile[j])) continue;
                for (var t = 0; t < 7; t++)
                    if (t != i && FitsOn(deck.Tableaus[t].Count > 0 ? deck.Tableaus[t][^1] : null, pile[j]) && deck.Tableaus[t].Count > 0)
                        return Progress(DragTo(deck, pile[j], t));
            }
        }

        // 3. The draw pile's top card onto the table.
        if (deck.Draw.Count > 0 && Pickable(deck.Draw[^1]))
        {
            var card = deck.Draw[^1];
            for (var t = 0; t < 7; t++)
                if (FitsOn(deck.Tableaus[t].Count > 0 ? deck.Tableaus[t][^1] : null, card))
                    return Progress(DragTo(deck, card, t));
        }

        // 4. The stock: draw, or turn the draw pile back while the last pass got somewhere.
        if (deck.Stock.Count > 0) return TapStock(deck);
        if (deck.Draw.Count > 0 && (_progressSinceRestock || _restocks == 0))
        {
            _restocks++;
            _progressSinceRestock = false;
            return TapStock(deck);
        }
        return null;
    }

    private IEnumerator Progress(IEnumerator action)
    {
        _progressSinceRestock = true;
        yield return action;
    }

    private IEnumerator TapStock(Deck deck)
    {
        var before = (deck.Stock.Count, deck.Draw.Count);
        yield return Tap(deck.StockT.Position);
        yield return BotPointer.Frames(4);
        // A tap that changed nothing (the tutorial allows the stock at one step only) means no move is left.
        if ((deck.Stock.Count, deck.Draw.Count) == before) yield return Quit();
    }

    private static Vector3 GrabPoint(Deck deck, Card card)
    {
        var p = card.Transform.Position;
        if (card.PileType == PileType.Tableau && deck.Tableaus[card.Index][^1] != card) p.Y += StripGrab;
        return p;
    }

    private IEnumerator DragTo(Deck deck, Card card, int tableau)
    {
        var target = deck.Tableaus[tableau];
        Vector3 dest;
        if (target.Count == 0) dest = deck.TableauTs[tableau].Position;
        else
        {
            var top = target[^1].Transform.Position;
            dest = new Vector3(top.X, top.Y - Card.TOFFSET - Card.FaceUpExtraOffset, 0);
        }
        var grab = GrabPoint(deck, card);
        var offset = grab - card.Transform.Position;
        yield return _pointer.Drag(BotPointer.ToScreen(grab), BotPointer.ToScreen(dest + offset), DragSteps, pressFrames: 2, holdFrames: 2,
            arrived: () => Vector2.Distance(new Vector2(card.Transform.Position.X, card.Transform.Position.Y), new Vector2(dest.X, dest.Y)) < 0.02f,
            maxCatchUpFrames: MaxCatchUpFrames);
    }

    private IEnumerator Quit()
    {
        var hud = Find<HudMenu>();
        if (hud is null) yield break;
        yield return TapButton(hud.QuitButton);
        yield return BotPointer.Frames(30);
    }

    private IEnumerator Tap(Vector3 world) => _pointer.Tap(BotPointer.ToScreen(world), HoldFrames);

    private IEnumerator TapButton(Button button) => _pointer.TapUI(button, HoldFrames);
}
