/*
 * Runs the tutorial as a step counter that indexes parallel tables of text, hand position, hand
 * angle and veil order. Awake sets the counter to -1 and hides everything; ShowWithDelay or Show
 * then reveals the veil and enters step 0, and each later UpdateTutorialStage call moves one step
 * on. SetTutorialPlayableStage does the work of a step: it retags cards, lifts those in use above
 * the veil by sorting order, and moves the hand. Steps must run in order, because each one also
 * undoes the highlights of the step before.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace solitaire;

/// <summary>The steps of the first-time tutorial, in order.</summary>
public enum SOLITAIRE_ORIGINAL_TUTORIAL_STAGES { PICK_ACE = 0, PICK_KING = 1, MOVE_TWO = 2, MOVE_QUEEN = 3, TAP_DECK = 4, END_GAME = 5 }

/// <summary>
/// The playable tutorial on the fixed deal: a veil dims the table, a bubble says what to do, a hand points
/// at it, and only the one card the step needs carries the "card" tag. Each foundation move, tableau move
/// and the step-4 stock tap advances one step.
/// </summary>
public sealed class SolitaireOriginalTutorialGameOverlay : Behaviour
{
    /// <summary>
    /// Both orders sit just above the veil, which is at 2501 in steps 0 to 3, so a raised slot
    /// (2503) or card (2504) stays bright while the table is dimmed.
    /// </summary>
    public const int playableSlotSortingOrder = 2503;
    public const int playableCardSortingOrder = 2504;
    public const int LastStage = 5;

    public string[] tutorialPlayMessages =
    [
        "Move the Ace to the pointed area",
        "Only Kings can be placed on empty slots",
        "Now move the 2 to the Foundation stacks in suit and in sequence (A to K)",
        "Place cards in alternating color and decreasing order in the lower stacks",
        "Tap on the Deck to draw 3 cards at a time",
        "Not all games can be solved! If you are out of moves, tap \"End\" for maximum Time Bonus",
    ];

    /// <summary>
    /// Indexed by step, in the frame of the hand's parent. That parent is scaled 34 times, so 0.056
    /// here is about 1.9 units on the table. SolitaireScene replaces the whole array with
    /// HandPositions().
    /// </summary>
    public Vector3[] indicatorTransformPos =
    [
        new(-0.01f, 0.056f, 0), new(-0.06f, 0.014f, 0), new(0.07f, 0.0022f, 0),
        new(0.057f, 0.054f, 0), new(0.056f, 0.06f, 0), new(0.02f, -0.4f, 0),
    ];

    public float[] indicatorTransformZRotation = [0, 0, 0, -180, -90, 90];
    /// <summary>
    /// The veil's sorting order by step: 0 at step 4 lets anything with a higher order show over
    /// it, and 2510 at step 5 puts it above even the playable card order of 2504.
    /// </summary>
    public int[] overlayOrder = [2501, 2501, 2501, 2501, 0, 2510];

    public int currentTutorialStageIndex;
    public SceneObject? messageBubble;
    /// <summary>
    /// Positions matter, because the switch picks cards by index: 4 for the ace step, 1 for the
    /// king, 2 for the two, and 0 with 3 for the queen.
    /// </summary>
    public List<Card> playableCards = new();
    public Text? messageText;
    public SceneObject? helpIndicator;
    public SceneObject? helpIndicatorUI;
    public SceneObject? foundationPlayableSlot;
    public SceneObject? tableauPlayableSlot;
    public SceneObject? endGamePopupIndicator;

    internal Deck? _deck;
    private SpriteRenderer? _overlay;
    private bool _isTutorial;

    public int Stage => currentTutorialStageIndex;
    public string Message => messageText?.Content ?? "";
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>
    /// Needs messageText and the veil's SpriteRenderer in place beforehand, since both are looked
    /// up once here. In the tutorial, -1 means no step has been entered; SolitaireBot waits while
    /// the overlay is hidden with a negative stage.
    /// </summary>
    protected override void Awake()
    {
        playableCards = new List<Card>();
        messageBubble = messageText?.Transform.Parent?.SceneObject;
        _overlay = SceneObject.GetComponent<SpriteRenderer>();
        _isTutorial = Deck.TutorialFlagUnset;
        if (_isTutorial) currentTutorialStageIndex = -1;
        SetShown(false);
        helpIndicatorUI?.SetActive(false);
        endGamePopupIndicator?.SetActive(false);
    }

    /// <summary>
    /// The bubble hangs on a separate canvas, not under the veil, so hiding this object alone would
    /// leave it on screen.
    /// </summary>
    private void SetShown(bool shown)
    {
        SceneObject.SetActive(shown);
        messageBubble?.SetActive(shown);
        helpIndicator?.SetActive(shown);
    }

    public bool CanTapOnDeck() => currentTutorialStageIndex == (int)SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.TAP_DECK;

    public bool CanEndGame() => currentTutorialStageIndex == (int)SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.END_GAME;

    public void ShowWithDelay(float delay)
    {
        if (!_isTutorial) return;
        // The overlay object is hidden, so the wait runs on the deck.
        if (_deck != null) _deck.After(delay, Show);
        else Show();
    }

    /// <summary>
    /// Every call also advances a step, so calling this again to redisplay the current step would
    /// skip ahead.
    /// </summary>
    public void Show()
    {
        SetShown(true);
        UpdateTutorialStage();
    }

    /// <summary>
    /// Goes from -1 to 0 on the first call and does nothing once step 5 is reached, which keeps the
    /// index inside the six-entry tables.
    /// </summary>
    public void UpdateTutorialStage()
    {
        if (currentTutorialStageIndex >= LastStage) return;
        currentTutorialStageIndex++;
        SetTutorialPlayableStage(currentTutorialStageIndex);
    }

    /// <summary>
    /// The interface hand is a child of the HUD's button and has to be switched off separately. The
    /// popup's hand takes over from it, in the tutorial only.
    /// </summary>
    public void Hide()
    {
        SetShown(false);
        helpIndicatorUI?.SetActive(false);
        if (_isTutorial) endGamePopupIndicator?.SetActive(true);
    }

    public void HideEndGamePointer() => endGamePopupIndicator?.SetActive(false);

    /// <summary>
    /// Gives null for an index past the end, and the helpers below ignore null, so a short or empty
    /// list skips those cards instead of throwing.
    /// </summary>
    private Card? PlayCard(int i) => i < playableCards.Count ? playableCards[i] : null;

    private static void Raise(Card? card, int order)
    {
        if (card is null) return;
        card.Renderer.SortingOrder = order;
    }

    private static void MakePlayable(Card? card)
    {
        if (card is null) return;
        card.SceneObject.Tag = "card";
        Raise(card, playableCardSortingOrder);
    }

    private static void BackToDefault(Card? card) => card?.SetSortingLayer(Card.DEFAULT_LAYER);

    private static void SetOrder(SceneObject? o, int order)
    {
        if (o?.GetComponent<SpriteRenderer>() is { } r) r.SortingOrder = order;
    }

    public void SetTutorialPlayableStage(int index)
    {
        // Tags are cleared first, so only cards tagged in the switch can be picked in this step;
        // steps 4 and 5 tag none.
        foreach (var c in playableCards) c.SceneObject.Tag = SceneObject.Untagged;
        switch ((SOLITAIRE_ORIGINAL_TUTORIAL_STAGES)index)
        {
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.PICK_ACE:
                MakePlayable(PlayCard(4));
                SetOrder(foundationPlayableSlot, playableSlotSortingOrder);
                break;
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.PICK_KING:
                SetOrder(foundationPlayableSlot, -1);
                BackToDefault(PlayCard(4));
                MakePlayable(PlayCard(1));
                SetOrder(tableauPlayableSlot, playableSlotSortingOrder);
                break;
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.MOVE_TWO:
                SetOrder(tableauPlayableSlot, 0);
                BackToDefault(PlayCard(1));
                MakePlayable(PlayCard(2));
                // The ace is lifted again, without the tag, so that the pile the two goes to shows
                // above the veil but cannot be picked.
                Raise(PlayCard(4), playableCardSortingOrder);
                break;
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.MOVE_QUEEN:
                BackToDefault(PlayCard(2));
                BackToDefault(PlayCard(4));
                Raise(PlayCard(4), 0);
                MakePlayable(PlayCard(0));
                if (PlayCard(3) is { } target)
                {
                    // The queen's destination is tagged too; SolitaireBot, for one, skips a target
                    // pile whose top card lacks the tag.
                    target.SceneObject.Tag = "card";
                    Raise(target, playableCardSortingOrder);
                }
                break;
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.TAP_DECK:
                BackToDefault(PlayCard(0));
                // The veil's order falls to 0 in this step, so 20 is still above it.
                Raise(PlayCard(3), 20);
                BackToDefault(PlayCard(3));
                break;
            case SOLITAIRE_ORIGINAL_TUTORIAL_STAGES.END_GAME:
                // The table hand gives way to the one on the HUD's end button; the code after the
                // switch still positions the hidden hand.
                helpIndicator?.SetActive(false);
                helpIndicatorUI?.SetActive(true);
                break;
        }
        if (messageText != null) messageText.Content = tutorialPlayMessages[index];
        if (helpIndicator != null)
        {
            var t = helpIndicator.Transform;
            t.LocalPosition = indicatorTransformPos[index];
            // Only Z is replaced, so the other two angles are kept.
            t.LocalEulerAngles = t.LocalEulerAngles with { Z = indicatorTransformZRotation[index] };
            helpIndicator.GetComponent<TapAction>()?.RestAt(t.LocalPosition);
        }
        if (_overlay != null) _overlay.SortingOrder = overlayOrder[index];
        messageBubble?.GetComponent<MessageAction>()?.StartAction();
    }
}
