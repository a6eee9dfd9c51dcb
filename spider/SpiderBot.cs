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
    private const int UndoEvery = 9;

    private readonly BotPointer _pointer = new(global::Autoplay.Input);
    private readonly SpiderBotPlanner _planner = new();
    private int _moves;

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
            if (!Settled(gm, manager)) continue;
            yield return Wait.Seconds(SettleSeconds);
            if (!Settled(gm, manager)) continue;
            _planner.Remember(manager);
            var plan = _planner.Best(manager, useBonus: false);
            if (plan is null && !hud.drawPileButtons.Any(b => b != null && b.SceneObject.ActiveInHierarchy))
                plan = _planner.Best(manager, useBonus: true);
            if (plan is { } p)
            {
                var card = manager.holders[(int)p.From][p.Index];
                var before = _planner.KeyOf(manager);
                if (AutomaticTarget(manager, card, p.From, p.Index) == p.To) yield return Tap(Grip(card));
                else yield return Drag(Grip(card), ToScreen(manager.GetLastPositionInHolder(p.To) + new Vector3(0, CardFaces.GripFromCentre, 0)));
                yield return BotPointer.Until(() => Settled(gm, manager), 240);
                if (_planner.Unchanged(manager, before)) _planner.Failed(manager, p);
                _moves++;
                if (_moves % UndoEvery == 0 && Find("Undo") is { } undo && undo.IsInteractable())
                {
                    // Now and then take the move back: the planner then tries another line.
                    yield return BotPointer.Until(() => Settled(gm, manager), 120);
                    _planner.Remember(manager);
                    yield return Wait.Seconds(SettleSeconds);
                    yield return Tap(Centre(undo));
                    yield return Wait.Seconds(0.6f);
                }
                continue;
            }
            var pile = hud.drawPileButtons.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy);
            if (pile != null)
            {
                yield return Tap(PileGrip(pile));
                yield return Wait.Seconds(1f);
                continue;
            }
            yield return Quit();
        }
    }

    private static bool Settled(GameManager gm, PlayingCardsManager manager) =>
        gm.GetStateGame() == Enums.StateGame.Playing && manager.pendingMoves == 0 && !manager.AllTableCards().Any(c => c.IsFlying);

    /// <summary>The holder a tap on the card would send it to (the rules' automatic move), or None.</summary>
    private static H AutomaticTarget(PlayingCardsManager manager, CardBehaviour card, H from, int index)
    {
        for (var t = 0; t < PlayingCardsManager.PlayingHolders; t++)
        {
            if ((H)t == from) continue;
            var last = manager.GetLastCard((H)t);
            if (last is null ? card.Rank == 13 && index > 0 && manager.holders[t].Count == 0 : card.properties.IsSmallerThan(last.Data)) return (H)t;
        }
        return H.None;
    }

    /// <summary>The part of a draw pile the next pile does not cover.</summary>
    private static Vector2 PileGrip(Button pile)
    {
        var rt = pile.SceneObject.GetComponent<RectTransform>()!;
        var half = rt.Size.X * (rt.Canvas?.ScaleFactor ?? 1) / 2;
        return rt.ScreenCenter - new Vector2(half * 0.7f, 0);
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

    private static Vector2 Grip(CardBehaviour card) => ToScreen(card.targetPositionCards + new Vector3(0, CardFaces.GripFromCentre, 0));

    private static Vector2 ToScreen(Vector3 table) => Camera.Main?.WorldToScreenPoint(Table.ToWorld(table)) ?? Vector2.Zero;

    private static Vector2 Centre(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;

    private IEnumerator Tap(Vector2 at) => _pointer.Tap(at, HoldFrames, hoverFrames: 1);

    private IEnumerator Drag(Vector2 from, Vector2 to) => _pointer.Drag(from, to, DragSteps, pressFrames: 1, holdFrames: HoldFrames, hoverFrames: 1);

    private static Button? Find(string name) =>
        SceneManager.AllScenes().SelectMany(s => s.RootObjects).SelectMany(o => o.GetComponentsInChildren<Button>())
            .FirstOrDefault(b => b.Name == name && b.IsActiveAndEnabled);
}
