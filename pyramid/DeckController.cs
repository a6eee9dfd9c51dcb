/*
 * Deals the stock in passes. A tap moves the shown row aside and brings in up to three new cards;
 * once the pass is used up, the next tap gathers the card objects and starts a new pass from
 * restCards. Tap is the gate: it locks input and picks BeginDraw or BeginRedraw, which record what
 * their undo routines need, and AllowTaps ends the lock in all four routines. Card data (AllCards,
 * restCards, cards) is kept apart from card objects (AllPlayingCards and the two rows). Draw has
 * to fill the data before a tap is accepted.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Pyramid;

/// <summary>The stock: shows up to three cards at a time in the stock row (only the last one is free),
/// and once a pass is used up, redraws the cards not yet removed, for a price.</summary>
public sealed class DeckController : Singleton<DeckController>, IPointerDownHandler
{
    /// <summary>
    /// Goes into GameController.speed while a routine moves cards; SetFast puts the earlier speed
    /// back.
    /// </summary>
    public const float FastLayoutSpeed = 75f;
    private const float CardSpacingSeconds = 0.1f;
    private const float FaceUpAfterSeconds = 0.167f;
    private const float TapsBackAfterSeconds = 0.01f;
    /// <summary>
    /// The layout stays fast this long after taps are back, so a new tap can begin while the
    /// previous routine still holds the speed.
    /// </summary>
    private const float SpeedBackAfterSeconds = 0.3f;
    /// <summary>
    /// Time a card gets after its "back" trigger before it is hidden or destroyed.
    /// </summary>
    private const float BackClipSeconds = 0.133f;
    private const float ReturnedCardHideSeconds = 0.2f;

    /// <summary>
    /// The whole stock in shuffled order, which this class leaves alone after Draw; a position in
    /// it becomes a card's deckIndex and realDeckIndex.
    /// </summary>
    public List<Card> AllCards = new();
    /// <summary>
    /// Cards still in play: RemoveAt takes from it, Insert puts back, and Redraw copies it into the
    /// next pass.
    /// </summary>
    public List<Card> restCards = new();
    /// <summary>
    /// The current pass, held as a separate copy so that a removal from restCards doesn't shift the
    /// cards that _CurrentIndex has yet to reach.
    /// </summary>
    public List<Card> cards = new();
    /// <summary>
    /// Position in cards of the next card to deal. When it reaches CountLimit the pass is used up.
    /// </summary>
    public int _CurrentIndex;
    public int CountLimit;
    public HorizontalAlignment horizontalAlignment = null!;
    /// <summary>
    /// Holds the previous row while new cards come in; Instatiate switches off what is left in it.
    /// </summary>
    public HorizontalAlignment waitHorizontalAlignment = null!;
    /// <summary>
    /// Works as a stack of card objects shown earlier in this pass, oldest first, so the end of the
    /// list is the next one to recover.
    /// </summary>
    public List<PlayingCard> AllPlayingCards = new();
    public Sprite tapToRedraw = CardPainters.StockRedraw;
    /// <summary>The redraw look when nothing would be charged (a score of 0).</summary>
    public Sprite freeRedraw = CardPainters.StockRedrawFree;
    public Sprite normalTap = CardPainters.StockNormal;
    public Sprite emptyLook = CardPainters.StockEmpty;
    /// <summary>
    /// Tap needs this true and isDrawing false; AllowTaps is what sets both back.
    /// </summary>
    public bool _CanPush = true;
    public bool _RedrawRequired;
    public bool isDrawing;
    public float time = 0.1f;
    public float _NormalSpeed = GameController.DefaultSpeed;
    public int _LastCountLimit, _LastCurrentIndex;
    public List<PlayingCard> _LastCardsOnList = new();
    public List<PlayingCard> _LastAllPlayingCards = new();
    public Vector3 _LastPosition;
    /// <summary>
    /// Objects of a gathered pass, kept so that Undo can show them again, until the first draw of
    /// the new pass destroys them.
    /// </summary>
    public List<PlayingCard> _RemainsUndoCards = new();
    public bool addedOldCards;
    public AudioClip? redraw, push;
    public SpriteRenderer look = null!;
    public WorldText? countLabel;

    private List<Card> _lastCards = new();
    /// <summary>
    /// _lastDrawn, _lastRecovered and _lastRowCount describe the latest draw alone: cards made,
    /// earlier cards recovered (in order of recovery) and the row's size before it. UndoInstatiate
    /// works from them.
    /// </summary>
    private readonly List<PlayingCard> _lastDrawn = new();
    private readonly List<PlayingCard> _lastRecovered = new();
    private int _lastRowCount;
    private int _fastRoutines;

    /// <summary>The pass has cards.</summary>
    public bool Ready => cards.Count > 0;

    protected override void Start()
    {
        redraw = Clips.Get("pyramid-redraw");
        push = Clips.Get("pyramid-draw");
    }

    /// <summary>Fills the stock from the faces left after the pyramid.</summary>
    public void Draw(List<Deck> decks)
    {
        var res = DeckResources.Load();
        // ValueOf looks in the resource deck at deck.index, not in the deck passed in, whose
        // positions shift when faces are taken out. The seventh face of a resource deck stays
        // worth 7.
        foreach (var deck in decks)
            foreach (var s in deck.cards)
                AllCards.Add(new Card { sprite = s, index = res.ValueOf(deck.index, s) });
        CountLimit = AllCards.Count;
        // Shuffled before the copies are made, so the three lists start in the same order.
        AllCards.Shuffle();
        cards = new List<Card>(AllCards);
        restCards = new List<Card>(AllCards);
    }

    public void OnPointerDown(PointerEvent e) => Tap();

    /// <summary>Why a tap on the stock would be refused now (null when it would be taken).</summary>
    public string? RefusalReason()
    {
        // The first reason that applies wins. A missing formation counts as not dealt, while the
        // other managers refuse only if they exist and say so. Tap compares two of these texts, so
        // change them in both places.
        if (PyramidFormation.Instance is not { IsBuilt: true } f) return "not dealt";
        if (f.gameoverShowing || GameController.Instance is { GameOverIsShowing: true }) return "ended";
        if (!Ready) return "empty pass";
        if (restCards.Count <= 2) return "two cards or fewer left";
        if (TimeManager.Instance is { HasValidTime: false }) return "no time";
        if (TextController.Instance is { PanelOpen: true }) return "panel open";
        if (!_CanPush || isDrawing) return "busy";
        if (GameManager.Instance is { _InDrag: true }) return "dragging";
        return null;
    }

    public bool Tap()
    {
        if (RefusalReason() is { } reason)
        {
            // A stock that has nothing more to give says so with a little shake.
            if (reason is "two cards or fewer left" or "empty pass" && !Tweens.IsTweening(look.Transform))
            {
                look.Transform.TweenShakePosition(0.3f, 0.06f, 12);
                GameAudio.Play("card-wobble");
            }
            return false;
        }
        // Locks the stock before a routine starts; otherwise a second tap could run another one
        // over the same lists.
        _CanPush = false;
        ScoreManager.Instance?.ResetBonus();
        if (!_RedrawRequired) BeginDraw();
        else BeginRedraw();
        return true;
    }

    private void BeginDraw()
    {
        horizontalAlignment.checkIsAvalibleInHoriontalMode = false;
        var shown = horizontalAlignment.AllChildrens.ToList();
        _lastRowCount = shown.Count;
        waitHorizontalAlignment.Clear();
        foreach (var c in shown)
        {
            // Row cards go to the end of AllPlayingCards in row order, which is where
            // RecoverOldCard and UndoInstatiate look for them.
            AllPlayingCards.Add(c);
            c.Disable(0.2f);
            c.trailRenderer.Emitting = false;
            waitHorizontalAlignment.Add(c, false);
        }
        horizontalAlignment.Clear();
        isDrawing = true;
        StartRoutine(Instatiate());
        UndoController.Instance?.AddUndo(() => StartRoutine(UndoInstatiate()));
    }

    private void BeginRedraw()
    {
        var rowCards = horizontalAlignment.AllChildrens.ToList();
        // Copied before the row cards are added below, so Undo can keep these hidden and bring the
        // row back separately.
        _LastAllPlayingCards = new List<PlayingCard>(AllPlayingCards);
        _LastCardsOnList = rowCards;
        _LastPosition = rowCards.Count > 0 ? rowCards[0].Transform.Position : horizontalAlignment.Transform.Position;
        _LastCountLimit = CountLimit;
        _LastCurrentIndex = _CurrentIndex;
        _lastCards = new List<Card>(cards);
        AllPlayingCards.AddRange(rowCards);
        _RemainsUndoCards.AddRange(AllPlayingCards.Where(c => !_RemainsUndoCards.Contains(c)));
        UndoController.Instance?.AddUndo(() => StartRoutine(Undo()));
        foreach (var c in rowCards)
        {
            c.Disable(0.2f);
            c.trailRenderer.Emitting = false;
        }
        horizontalAlignment.Clear();
        waitHorizontalAlignment.Clear();
        isDrawing = true;
        StartRoutine(Redraw());
        GameAudio.Play(redraw);
        ScoreManager.Instance?.ReDrawCost();
    }

    private PlayingCard MakeCard(Card data)
    {
        // Tap refuses until a formation exists and is built, so a draw it starts finds the
        // instance here.
        var formation = PyramidFormation.Instance!;
        var pc = formation.MakeCard(GameManager.Instance?.table ?? Transform);
        pc.Transform.Position = Transform.Position with { Z = 0 };
        pc.SnapVisual();
        pc.value = data.index;
        pc.front = data.sprite;
        pc.data = data;
        // Card defines no equality of its own, so IndexOf compares references and two cards of
        // equal value still get different positions.
        pc.deckIndex = pc.realDeckIndex = AllCards.IndexOf(data);
        pc.faceUpOnEnter = false;
        pc.backTarget = Transform.Position;
        pc.SetFaceUp(false);
        pc.Disable(0);
        return pc;
    }

    /// <summary>The draw routine: up to three new cards from the pass, topped up with earlier ones at its end.</summary>
    public IEnumerator Instatiate()
    {
        GameAudio.Play(push);
        SetFast(true);
        if (_CurrentIndex <= 0)
        {
            foreach (var c in _RemainsUndoCards) if (!c.IsDestroyed) SceneObject.Destroy(c.SceneObject);
            _RemainsUndoCards.Clear();
        }
        _lastRecovered.Clear();
        _lastDrawn.Clear();
        // With CountLimit 20 and _CurrentIndex 19 one card remains, so two earlier ones are
        // recovered. Each goes to the front of the row: if x and y were shown last, y goes in,
        // then x before it, and the new card z completes x, y, z.
        var remaining = CountLimit - _CurrentIndex;
        addedOldCards = false;
        if (remaining <= 2)
            for (var i = 0; i < 3 - remaining; i++)
            {
                var old = RecoverOldCard();
                if (old is null) break;
                _lastRecovered.Add(old);
                addedOldCards = true;
            }
        while (_CurrentIndex < CountLimit && _lastDrawn.Count < 3)
        {
            _lastDrawn.Add(MakeCard(cards[_CurrentIndex]));
            _CurrentIndex++;
        }
        var disabled = PyramidFormation.Instance?.disabledColor ?? PyramidFormation.DefaultDisabledColor;
        var fresh = _lastDrawn.ToList();
        for (var i = 0; i < fresh.Count; i++)
        {
            var pc = fresh[i];
            var last = i == fresh.Count - 1;
            if (!last) pc.Fade(disabled, 0);
            pc.animator.SetTrigger("enter");
            // Each card lands on its own timer, so their movements overlap: with time at 0.1 they
            // start at about 0, 0.1 and 0.2 s and arrive at about 0.167, 0.267 and 0.367 s.
            this.DelayAction(FaceUpAfterSeconds, () => Arrive(pc, last));
            yield return Wait.Seconds(time);
        }
        // Taps normally come back through Arrive for the last new card. With no new card that call
        // never happens, so the lock has to end here.
        if (fresh.Count == 0) AllowTaps();
        else yield return Wait.Seconds(FaceUpAfterSeconds);
        if (_CurrentIndex >= CountLimit) _RedrawRequired = true;
        foreach (var c in waitHorizontalAlignment.AllChildrens.ToList()) c.SceneObject.SetActive(false);
        waitHorizontalAlignment.Clear();
        yield return Wait.Seconds(SpeedBackAfterSeconds);
        SetFast(false);
    }

    private void Arrive(PlayingCard pc, bool last)
    {
        if (pc.IsDestroyed) return;
        pc.animator.SetTrigger("enter2");
        horizontalAlignment.Add(pc, false);
        if (!last) { pc.Disable(0.2f); return; }
        pc.Enable(0.2f);
        horizontalAlignment.checkIsAvalibleInHoriontalMode = true;
        this.DelayAction(TapsBackAfterSeconds, AllowTaps);
    }

    private void AllowTaps()
    {
        horizontalAlignment.checkIsAvalibleInHoriontalMode = true;
        _CanPush = true;
        isDrawing = false;
    }

    /// <summary>The redraw routine: every card of the pass goes back to the stock; the new pass is what is left.</summary>
    public IEnumerator Redraw()
    {
        SetFast(true);
        // BeginRedraw has already added the row cards, so this covers them as well as the hidden
        // ones, which must be switched on to be seen going back.
        var back = AllPlayingCards.ToList();
        foreach (var c in back)
        {
            c.SceneObject.SetActive(true);
            c.horizontalAlignment?.Remove(c, false);
            c.Fade(Color.White, 0);
            c.SetSortingOrder(81);
            c.backTarget = Transform.Position;
            c.animator.SetTrigger("back");
            var card = c;
            // Hidden and not destroyed, because Undo shows the same objects again.
            this.DelayAction(BackClipSeconds, () => { if (!card.IsDestroyed) card.SceneObject.SetActive(false); });
            yield return Wait.Seconds(time / 12f);
        }
        // Lets the last card's hide timer run out before the pass is reset and taps return.
        yield return Wait.Seconds(BackClipSeconds);
        yield return Wait.Seconds(TapsBackAfterSeconds);
        _RedrawRequired = false;
        _CurrentIndex = 0;
        AllPlayingCards.Clear();
        cards = new List<Card>(restCards);
        CountLimit = cards.Count;
        AllowTaps();
        yield return Wait.Seconds(SpeedBackAfterSeconds);
        SetFast(false);
    }

    /// <summary>Undo of a draw: the new cards go back, the previous row returns.</summary>
    public IEnumerator UndoInstatiate()
    {
        GameAudio.Play(push);
        SetFast(true);
        isDrawing = true;
        _CanPush = false;
        ScoreManager.Instance?.RecoveryCurrentBonus();
        horizontalAlignment.checkIsAvalibleInHoriontalMode = false;
        foreach (var pc in _lastDrawn.ToList())
        {
            horizontalAlignment.Remove(pc, false);
            pc.backTarget = Transform.Position;
            pc.animator.SetTrigger("back");
            var card = pc;
            this.DelayAction(BackClipSeconds, () => SceneObject.Destroy(card.SceneObject));
            // One step back per destroyed card, so the next draw makes the same cards again from
            // the pass.
            _CurrentIndex--;
            yield return Wait.Seconds(time / 12f);
        }
        _lastDrawn.Clear();
        // Earlier cards that topped the row up go back where they came from (not to the bin).
        for (var i = _lastRecovered.Count - 1; i >= 0; i--)
        {
            // Runs backwards because recovery took the newest card first: y, x is put back as x,
            // y, the order the list had.
            var old = _lastRecovered[i];
            horizontalAlignment.Remove(old, false);
            old.Disable(0);
            AllPlayingCards.Add(old);
        }
        _lastRecovered.Clear();
        horizontalAlignment.Clear();
        // The previous row is now the tail of AllPlayingCards. A row of two brings back two, not
        // three, and the last cap keeps GetRange within a shorter list.
        var bring = Math.Min(Math.Min(3, _lastRowCount), AllPlayingCards.Count);
        var previous = AllPlayingCards.GetRange(AllPlayingCards.Count - bring, bring);
        AllPlayingCards.RemoveRange(AllPlayingCards.Count - bring, bring);
        for (var i = 0; i < previous.Count; i++)
        {
            var pc = previous[i];
            pc.SceneObject.SetActive(true);
            pc.ResetPose();
            pc.SetFaceUp(true);
            pc.animator.SetTrigger("enter2");
            horizontalAlignment.Add(pc, false);
            if (i == previous.Count - 1) pc.Enable(0.2f);
            else pc.Disable(0.2f);
        }
        yield return Wait.Seconds(TapsBackAfterSeconds);
        // A draw begins only when no redraw is due, so false is the state it started from, even if
        // it used up the pass.
        _RedrawRequired = false;
        AllowTaps();
        yield return Wait.Seconds(SpeedBackAfterSeconds);
        SetFast(false);
    }

    /// <summary>Undo of a redraw: the pass comes back as it was, the price is given back if it was paid.</summary>
    public IEnumerator Undo()
    {
        SetFast(true);
        isDrawing = true;
        _CanPush = false;
        _RedrawRequired = true;
        CountLimit = _LastCountLimit;
        _CurrentIndex = _LastCurrentIndex;
        cards = _lastCards;
        var score = ScoreManager.Instance;
        score?.RecoveryCurrentBonus();
        if (score is { paid: true }) score.AddScore(score.redrawCost);
        // These cards are in use again, so they come off the list that the first draw of a pass
        // destroys.
        foreach (var c in _LastCardsOnList) _RemainsUndoCards.Remove(c);
        foreach (var c in _LastAllPlayingCards) _RemainsUndoCards.Remove(c);
        AllPlayingCards = new List<PlayingCard>(_LastAllPlayingCards);
        foreach (var c in AllPlayingCards)
        {
            c.ResetPose();
            c.SetFaceUp(true);
            c.Transform.Position = _LastPosition;
            c.SceneObject.SetActive(false);
        }
        horizontalAlignment.checkIsAvalibleInHoriontalMode = false;
        for (var i = 0; i < _LastCardsOnList.Count; i++)
        {
            var pc = _LastCardsOnList[i];
            pc.SceneObject.SetActive(true);
            pc.ResetPose();
            pc.SetFaceUp(true);
            pc.animator.SetTrigger("enter2");
            horizontalAlignment.Add(pc, false);
            if (i == _LastCardsOnList.Count - 1) pc.Enable(0.2f);
            else pc.Disable(0.2f);
            yield return Wait.Seconds(time);
        }
        yield return Wait.Seconds(TapsBackAfterSeconds);
        AllowTaps();
        yield return Wait.Seconds(SpeedBackAfterSeconds);
        SetFast(false);
    }

    /// <summary>A removed or parked card leaves the stock; an earlier card tops the row up again.</summary>
    public void RemoveAt(PlayingCard card)
    {
        // Call this while the card still belongs to the stock row; for a card from elsewhere it
        // does nothing.
        if (card.horizontalAlignment != horizontalAlignment) return;
        if (card.data != null) restCards.Remove(card.data);
        RecoverOldCard();
    }

    /// <summary>Puts a stock card's data back into the stock list (undo).</summary>
    public void Insert(int index, Card data)
    {
        if (restCards.Contains(data)) return;
        // The index is a position in AllCards, and restCards may be shorter: index 15 with 10
        // cards left is out of range, so the card goes to the end.
        if (index >= 0 && index <= restCards.Count) restCards.Insert(index, data);
        else
        {
            restCards.Add(data);
            Log.Info("card was added in end of the list");
        }
    }

    /// <summary>An undone stock card goes back to the end of the stock row; a full row hands its first card back.</summary>
    public void ReturnToRow(PlayingCard card)
    {
        if (card.data != null) Insert(card.realDeckIndex, card.data);
        // Reverses the top-up in RemoveAt: the front card returns to the end of AllPlayingCards,
        // where it is the next to be recovered.
        if (horizontalAlignment.Count > 2 && horizontalAlignment.RemoveFist() is { } first)
        {
            AllPlayingCards.Add(first);
            first.Disable(0.2f);
            this.DelayAction(ReturnedCardHideSeconds, () =>
            {
                // The card may have been recovered into the row during the delay, and then it must
                // stay visible.
                if (!first.IsDestroyed && first.horizontalAlignment != horizontalAlignment) first.SceneObject.SetActive(false);
            });
        }
        horizontalAlignment.Add(card, false);
    }

    /// <summary>The last card shown earlier in this pass becomes the row's first card again.</summary>
    public PlayingCard? RecoverOldCard()
    {
        if (AllPlayingCards.Count == 0) return null;
        var pc = AllPlayingCards[^1];
        AllPlayingCards.RemoveAt(AllPlayingCards.Count - 1);
        // This matters during a draw: a card still in the wait row would be switched off when
        // Instatiate clears that row.
        pc.horizontalAlignment?.Remove(pc, false);
        pc.SceneObject.SetActive(true);
        pc.ResetPose();
        pc.SetFaceUp(true);
        pc.Disable(0);
        horizontalAlignment.AddAsFirst(pc);
        return pc;
    }

    public void AddToAllCards(PlayingCard card)
    {
        if (!AllPlayingCards.Contains(card)) AllPlayingCards.Add(card);
    }

    /// <summary>
    /// Only the first caller saves the speed; a second one would save the fast value as normal. If
    /// a tap comes during the last routine's tail the count goes 1, 2, 1, 0 and the speed returns
    /// at 0. Each call with true needs one with false.
    /// </summary>
    private void SetFast(bool fast)
    {
        // Routines overlap (a tap may come before the last one has slowed down): count them.
        var gc = GameController.Instance;
        if (gc is null) return;
        if (fast)
        {
            if (_fastRoutines++ == 0) { _NormalSpeed = gc.speed; gc.speed = FastLayoutSpeed; }
        }
        else if (_fastRoutines > 0 && --_fastRoutines == 0) gc.speed = _NormalSpeed;
    }

    protected override void Update()
    {
        // Uses the same limit as RefusalReason, so the empty look matches a refused tap.
        var usable = restCards.Count > 2 && Ready;
        var redrawLook = ScoreManager.Instance is { Score: <= 0 } ? freeRedraw : tapToRedraw;
        // Until the formation is built the stock keeps its normal look, even though its lists may
        // still be empty.
        look.Sprite = !usable && PyramidFormation.Instance is { IsBuilt: true } ? emptyLook : _RedrawRequired ? redrawLook : normalTap;
        if (countLabel != null)
        {
            // With CountLimit 20 and six cards dealt the label reads "14 LEFT".
            var left = Math.Max(0, CountLimit - _CurrentIndex);
            countLabel.Text = _RedrawRequired ? "REDRAW" : !usable ? "" : left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " LEFT";
        }
    }
}
