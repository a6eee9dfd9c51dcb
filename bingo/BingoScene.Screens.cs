/*
 * Builds the bingo play screen in code: the score and time bar, the ball table, power-up board and
 * BINGO button, the card board, and the countdown. The Build methods create a panel, store its
 * parts in fields of the managers passed in, and bind Animator trigger names to coroutine clips
 * that those managers can fire by name. BuildBoard has to run before BuildGame, which takes its
 * record to learn where cards go. Balls, cards, columns and tabs are made through Template
 * delegates: the card template runs BuildCard, whose column template runs BuildColumn, which fills
 * itself with squares.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The top bar, the play area (ball table, power-up board, card tabs, BINGO button) and the card.</summary>
public static partial class BingoScene
{
    // Layout of the 540 x 960 view, in canvas units from its centre.
    public const float TopBarY = 440, BallTableY = 318, PowerRowY = 200, BoardY = -80, BingoButtonY = -392;
    public const float SquareWidth = 86, SquareHeight = 70, SquareGap = 6, HeaderHeight = 54;
    public const float BallSize = 124, RingSize = 150, HistoryBallSize = 76;
    /// <summary>The called ball's ring: segments, radius and thickness in pixels of its picture.</summary>
    private const int CallRingSegments = 40;
    private const float CallRingRadius = 68, CallRingThickness = 11;
    public const float BallOvershoot = 1.15f;
    public const float DaubSize = 64, DaubOvershoot = 1.3f;
    public static Sprite CallRing => BingoPainters.Ring((int)RingSize, CallRingRadius, CallRingThickness, CallRingSegments);
    public static readonly Vector2 CalledBallAt = new(180, 0);
    public static readonly Vector2 HistoryStartAt = new(64, 0);
    /// <summary>
    /// Works out to 54 + 6 + 5 * 70 + 4 * 6 = 434 units. The 5 and 4 are written out here, so they
    /// must stay in step with Columns.SquaresPerColumn, which drives the loop in BuildColumn;
    /// otherwise squares run past the column or leave a gap at its foot.
    /// </summary>
    private const float ColumnHeight = HeaderHeight + SquareGap + 5 * SquareHeight + 4 * SquareGap;

    /// <summary>
    /// Column 2 is the middle one and sits at x = 0; the step is 86 + 6 = 92, so columns 0 to 4
    /// land at -184, -92, 0, 92 and 184. The 2 assumes five columns.
    /// </summary>
    public static float ColumnX(int column) => (column - 2) * (SquareWidth + SquareGap);
    /// <summary>
    /// Centre of a square, measured from the column's centre with row 0 at the top. Row 0 gives 217
    /// - 54 - 6 - 35 = 122 and row 4 gives 122 - 4 * 76 = -182, whose lower edge of -217 meets the
    /// column's bottom exactly.
    /// </summary>
    public static float SquareY(int row) => ColumnHeight / 2 - HeaderHeight - SquareGap - SquareHeight / 2 - row * (SquareHeight + SquareGap);

    /// <summary>
    /// Fills in the text, frame and animator fields of the score, clock and UI managers as it
    /// creates each element, so they have nothing to show on until this has run.
    /// </summary>
    private static SceneObject BuildHud(Transform root, ScoreMananger score, TimeManager clock, UIManager ui)
    {
        var hud = BingoUi.Rect(root, "Hud", new Vector2(540, 80), new Vector2(0, TopBarY));
        var scoreChip = BingoUi.Image(hud.Transform, "ScoreFrame", BingoPainters.Chip, new Vector2(176, 66), new Vector2(-168, 0));
        BingoUi.Label(scoreChip.Transform, "Caption", "SCORE", 16, BingoPainters.Gold, new Vector2(160, 20), new Vector2(0, 18));
        score.scoreText = BingoUi.Label(scoreChip.Transform, "Score", "0", 32, Color.White, new Vector2(170, 40), new Vector2(0, -9), outline: 2);
        var indicator = BingoUi.Label(hud.Transform, "Indicator", "", 28, BingoPainters.GainGreen, new Vector2(120, 36), new Vector2(-168, -56), outline: 3);
        indicator.SceneObject.AddComponent<Animator>().BindTrigger("appear", () => IndicatorClip(indicator));
        // Hidden by alpha alone: the object stays active, and IndicatorClip raises the alpha when
        // "appear" fires.
        indicator.Color = indicator.Color.WithAlpha(0);
        score.indicator = indicator;
        score.indicatorAnimator = indicator.SceneObject.GetComponent<Animator>();

        var clockChip = BingoUi.Image(hud.Transform, "ClockFrame", BingoPainters.Chip, new Vector2(150, 66), new Vector2(28, 0));
        BingoUi.Label(clockChip.Transform, "Caption", "TIME", 16, BingoPainters.Gold, new Vector2(140, 20), new Vector2(0, 18));
        var pulseFrame = BingoUi.Image(clockChip.Transform, "PulseFrame", BingoPainters.Chip, new Vector2(150, 66), Vector2.Zero);
        // Only the picture is switched off; its object stays active. The clock holds it as
        // clockFrame and can turn it on.
        pulseFrame.Enabled = false;
        // The first text comes from clock.time as it stands now, so a starting time set after this
        // call would not show until the clock next writes its text.
        clock.clockText = BingoUi.Label(clockChip.Transform, "Clock", TimeManager.Format(clock.time), 32, Color.White, new Vector2(140, 40), new Vector2(0, -9), outline: 2);
        clock.clockFrame = pulseFrame;
        var clockAnim = clockChip.SceneObject.AddComponent<Animator>();
        clockAnim.BindTrigger("pulse", () => Anim.Pulse(clockChip.Transform, 0.08f));
        clock.clockAnimator = clockAnim;
        var timeIsOver = BingoUi.Label(hud.Transform, "TimeIsOver", "HURRY UP!", 20, TimeManager.AlertColor, new Vector2(150, 26), new Vector2(28, -52), outline: 2);
        timeIsOver.SceneObject.AddComponent<Animator>().BindTrigger("blink", () => Anim.Pulse(timeIsOver.Transform, 0.12f));
        // The "blink" clip is bound before the object is put to sleep. The clock receives the
        // whole object, not just the text, so that it can activate it.
        timeIsOver.SceneObject.SetActive(false);
        clock.timeIsOver = timeIsOver.SceneObject;

        ui.pauseButton = BingoUi.Button(hud.Transform, "Pause", BingoPainters.RoundButton, new Vector2(64, 64), new Vector2(226, 0), ui.CloseGame);
        BingoUi.Image(ui.pauseButton.Transform, "Icon", BingoPainters.PauseIcon, new Vector2(36, 36), Vector2.Zero);
        ui.hud = hud.SceneObject;
        return hud.SceneObject;
    }

    /// <summary>
    /// Slides the score indicator 18 units down over 0.8 seconds, then hides it and puts it back.
    /// The start point repeats the position given in BuildHud, so move both together or the text
    /// will jump when the clip begins.
    /// </summary>
    private static IEnumerator IndicatorClip(Text t)
    {
        var rt = t.RectTransform;
        var start = new Vector2(-168, -56);
        const float seconds = 0.8f;
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var k = e / seconds;
            rt.AnchoredPosition = start + new Vector2(0, -18 * k);
            // Fully opaque for the first 70% of the clip (0.56 s), then a linear fade: at k = 0.85
            // the alpha is 1 - 0.15 / 0.3 = 0.5.
            t.Color = t.Color.WithAlpha(k < 0.7f ? 1 : 1 - (k - 0.7f) / 0.3f);
            yield return null;
        }
        // The loop ends once e reaches 0.8, so its last drawn step has k below 1 and can leave
        // some alpha behind. This clears it.
        t.Color = t.Color.WithAlpha(0);
        rt.AnchoredPosition = start;
    }

    /// <summary>
    /// What later building steps need from the play area: where to put balls, how to make one, and
    /// the power-up panel to add to.
    /// </summary>
    private sealed record PlayAreaRefs(RectTransform BallTable, Transform BallParent, Template CalledBall, RectTransform PowerRow);

    private static PlayAreaRefs BuildPlayArea(Transform root, UIManager ui)
    {
        var area = BingoUi.Rect(root, "PlayArea", Vector2.Zero, Vector2.Zero);
        area.Stretch();
        ui.playArea = BingoUi.Group(area.SceneObject);
        ui.playAreaAnimator = area.SceneObject.AddComponent<Animator>();
        // A punch of zero strength lasting 0.01 seconds, so "idle" has a clip to run but moves
        // nothing.
        ui.playAreaAnimator.BindTrigger("idle", () => Anim.Punch(area.Transform, 0, 0.01f));

        // The ball table: the tray, the history row and the called ball.
        var table = BingoUi.Rect(area.Transform, "BallTable", new Vector2(528, 160), new Vector2(0, BallTableY));
        var tableGroup = BingoUi.Group(table.SceneObject);
        BingoUi.Image(table.Transform, "Tray", BingoPainters.Tray, new Vector2(528, 150), Vector2.Zero);
        var row = BingoUi.Rect(table.Transform, "History", new Vector2(528, 150), Vector2.Zero);
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.startPosition = BingoUi.Rect(row.Transform, "StartPosition", new Vector2(HistoryBallSize, HistoryBallSize), HistoryStartAt);
        BingoUi.Image(table.Transform, "NextBall", BingoPainters.NextBallSocket, new Vector2(BallSize, BallSize), CalledBallAt);
        // Shares CalledBallAt with the socket picture above, so a ball made here covers the
        // socket. It is a separate parent from the history row.
        var ballParent = BingoUi.Rect(table.Transform, "BallParent", new Vector2(RingSize, RingSize), CalledBallAt);
        var calledBall = new Template("Ball", parent => BuildBall(parent!));
        var tableBehaviour = table.SceneObject.AddComponent<BallTable>();
        tableBehaviour.group = tableGroup;
        tableBehaviour.calledBall = calledBall;

        // The power-up board: two meters (each becomes a held power-up when full) and the card tabs.
        var power = BingoUi.Image(area.Transform, "PowerUpBoard", BingoPainters.Chip, new Vector2(528, 92), new Vector2(0, PowerRowY));
        // Its caption sits right of the meters it names, a divider keeps it apart from the tabs.
        BingoUi.Label(power.Transform, "Caption", "POWER-UPS", 16, BingoPainters.Gold, new Vector2(104, 22), new Vector2(-30, 14));
        BingoUi.Image(power.Transform, "Divider", UiKit.White, new Vector2(2, 64), new Vector2(34, 0), Color.White.WithAlpha(0.22f));

        // The BINGO button pulses on its parent while a pattern waits.
        var holder = BingoUi.Rect(area.Transform, "BingoButtonHolder", new Vector2(330, 108), new Vector2(0, BingoButtonY));
        ui.bingoButtonAnimator = holder.SceneObject.AddComponent<Animator>();
        ui.bingoButtonAnimator.BindTrigger("bingo", () => Anim.Pulse(holder.Transform, 0.08f));
        ui.bingoButtonAnimator.BindTrigger("cash", () => Anim.Punch(holder.Transform, 0.25f, 0.35f));
        // The click action given here only plays the "cash" punch on the holder. The holder is
        // scaled rather than the button, so its pulse and punch carry the button and caption
        // along.
        ui.bingoButton = BingoUi.Button(holder.Transform, "BingoButton", BingoPainters.BingoButton, new Vector2(330, 108), Vector2.Zero, () => ui.bingoButtonAnimator.SetTrigger("cash"));
        // Waiting for a pattern, the button is plainly asleep; it wakes (and pulses) when one is pending.
        ui.bingoButton.DisabledTint = new Color(0.55f, 0.5f, 0.62f, 0.8f);
        BingoUi.Label(ui.bingoButton.Transform, "Caption", "BINGO!", 56, Color.White, new Vector2(320, 90), new Vector2(0, 4), outline: 4, outlineColor: Color.FromBytes(0xb8, 0x3a, 0x00));
        return new PlayAreaRefs(table, ballParent.Transform, calledBall, power.RectTransform);
    }

    /// <summary>A called ball: child 0 the ring (track and draining fill), child 1 the visual (ball, letter, number).</summary>
    public static SceneObject BuildBall(Transform parent)
    {
        var rt = BingoUi.Rect(parent, "Ball", new Vector2(RingSize, RingSize), Vector2.Zero);
        var o = rt.SceneObject;
        // Kept inactive until the fields below are assigned and the triggers bound, so the ball
        // never becomes active half wired. BuildCard and BuildGame follow the same order; keep new
        // assignments before the final SetActive(true).
        o.SetActive(false);
        var ball = o.AddComponent<UIBall>();
        var ring = BingoUi.Rect(rt.Transform, "Ring", new Vector2(RingSize, RingSize), Vector2.Zero);
        BingoUi.Image(ring.Transform, "Track", BingoPainters.RingTrack, new Vector2(RingSize, RingSize), Vector2.Zero);
        // The ring takes the colour of the judgement a daub would get now.
        var fill = RingView.Build(ring.Transform, "Fill", RingSize, Vector2.Zero, CallRing, CallRingSegments, wholeSegments: false,
            f => UIManager.ColorOf(UIBall.BandOf(f) switch { Timestamp.Amazing => UIManager.Amazing, Timestamp.Perfect => UIManager.Perfect, _ => UIManager.Good })).source;
        var visual = BingoUi.Rect(rt.Transform, "Visual", new Vector2(BallSize, BallSize), Vector2.Zero);
        var image = BingoUi.Image(visual.Transform, "Picture", BingoPainters.Ball(0), new Vector2(BallSize, BallSize), Vector2.Zero);
        ball.row = BingoUi.Label(image.Transform, "Letter", "B", 22, BingoPainters.Ink, new Vector2(80, 26), new Vector2(0, 21));
        ball.number = BingoUi.Label(image.Transform, "Number", "1", 42, BingoPainters.Ink, new Vector2(90, 46), new Vector2(0, -8));
        ball.balls = BingoPainters.Balls;
        ball.countdownSprite = fill;
        ball.ballImage = image;
        var a = o.AddComponent<Animator>();
        a.BindTrigger("enter", () => BallEnter(rt));
        ball.animator = a;
        var visualAnim = visual.SceneObject.AddComponent<Animator>();
        // This trigger is spelled with a capital E, unlike "exit" on the countdown and tabs. It
        // lives on the visual's own Animator, apart from the ball's "enter", so the picture can
        // leave without the ring's clip being involved.
        visualAnim.BindTrigger("Exit", () => ExitAndDestroy(visual));
        o.SetActive(true);
        return o;
    }

    /// <summary>
    /// Scales the whole ball, ring included. The scale is set to zero first so that no full-size
    /// frame shows before the pop-in takes over.
    /// </summary>
    private static IEnumerator BallEnter(RectTransform rt)
    {
        rt.Transform.LocalScale = Vector3.Zero;
        yield return Anim.Appear(rt.Transform, 0.45f, BallOvershoot);
    }

    /// <summary>
    /// Animates the picture, which is child 0 of the visual and carries the letter and number, then
    /// destroys the visual. The ball's root and its ring are not destroyed here. Destruction comes
    /// last because the clip runs on the object being destroyed.
    /// </summary>
    private static IEnumerator ExitAndDestroy(RectTransform rt)
    {
        yield return Anim.Exit(rt.Transform.GetChild(0), 0.3f);
        SceneObject.Destroy(rt.SceneObject);
    }

    private sealed record BoardRefs(SceneObject Board, Image BoardImage, Transform CardsParent);

    /// <summary>
    /// The panel is 36 units taller than a column, which leaves a margin of 18 above and below the
    /// cards. The image takes the current theme's colour now and is also handed to the theme
    /// controller, so the theme must be ready to answer CurrentTheme() before this call.
    /// </summary>
    private static BoardRefs BuildBoard(Transform root, UIManager ui, ThemeController theme)
    {
        var board = BingoUi.Rect(root, "Board", new Vector2(496, ColumnHeight + 36), new Vector2(0, BoardY));
        BingoUi.Group(board.SceneObject);
        var image = BingoUi.Image(board.Transform, "BoardImage", BingoPainters.Board, new Vector2(496, ColumnHeight + 36), Vector2.Zero, theme.CurrentTheme().boardColor);
        theme.boardImage = image;
        var cards = BingoUi.Rect(board.Transform, "Cards", new Vector2(496, ColumnHeight), Vector2.Zero);
        ui.board = board.SceneObject;
        return new BoardRefs(board.SceneObject, image, cards.Transform);
    }

    private static BingoController BuildCard(Transform parent)
    {
        var rt = BingoUi.Rect(parent, "Card", new Vector2(496, ColumnHeight), Vector2.Zero);
        var o = rt.SceneObject;
        o.SetActive(false);
        var card = o.AddComponent<BingoController>();
        card.parent = BingoUi.Rect(rt.Transform, "Columns", new Vector2(496, ColumnHeight), Vector2.Zero).Transform;
        // Despite the field's name these are header pictures, one for each column index from 0 to
        // 4, the same kind BuildColumn passes to its header image.
        card.boardHeaderColor = [.. Enumerable.Range(0, 5).Select(BingoPainters.Header)];
        card.columnTemplate = new Template("Column", p => BuildColumn(p!));
        BingoUi.Group(o);
        o.AddComponent<Animator>().BindTrigger("show", () => Anim.Punch(rt.Transform, 0.03f, 0.2f));
        o.SetActive(true);
        return card;
    }

    /// <summary>
    /// Makes one column with its header and squares. Every column starts with header picture 0 and
    /// the letter B; only the x position depends on the index.
    /// </summary>
    private static SceneObject BuildColumn(Transform parent)
    {
        // Counted before the new column is added, so the first gets 0 and the next 1. The parent
        // must therefore hold nothing but columns, which is why BuildCard gives them their own
        // "Columns" rect; an extra child would shift them all 92 units right.
        var index = parent.ChildCount;
        var column = BingoUi.Rect(parent, "Column", new Vector2(SquareWidth, ColumnHeight), new Vector2(ColumnX(index), 0));
        var header = BingoUi.Image(column.Transform, "Header", BingoPainters.Header(0), new Vector2(SquareWidth, HeaderHeight), new Vector2(0, ColumnHeight / 2 - HeaderHeight / 2));
        BingoUi.Label(header.Transform, "Letter", "B", 40, Color.White, new Vector2(SquareWidth, HeaderHeight), new Vector2(0, 2), outline: 3, outlineColor: new Color(0, 0, 0, 0.35f));
        for (var r = 0; r < Columns.SquaresPerColumn; r++) BuildSquare(column.Transform, r);
        return column.SceneObject;
    }

    /// <summary>
    /// Builds one clickable square and wires its UISlot. The star and daub start inactive and the
    /// number empty, so a new square is blank until the slot is given its content. The image is a
    /// raycast target because the button takes its clicks through it.
    /// </summary>
    private static void BuildSquare(Transform column, int row)
    {
        var image = BingoUi.Image(column, "Square" + row, BingoPainters.Square, new Vector2(SquareWidth, SquareHeight), new Vector2(0, SquareY(row)), raycast: true);
        var o = image.SceneObject;
        var slot = o.AddComponent<UISlot>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        // A daubed square keeps its own colours: it is not greyed out like a disabled button.
        button.DisabledTint = Color.White;
        button.OnClick.AddListener(slot.Select);
        slot.image = image;
        slot.button = button;
        slot.freeStar = BingoUi.Image(image.Transform, "Star", BingoPainters.FreeStar, new Vector2(62, 62), Vector2.Zero);
        slot.freeStar.SceneObject.SetActive(false);
        slot.selected = BingoUi.Image(image.Transform, "Daub", BingoPainters.Daub, new Vector2(DaubSize, DaubSize), Vector2.Zero);
        slot.selected.SceneObject.SetActive(false);
        slot.text = BingoUi.Label(image.Transform, "Number", "", 36, BingoPainters.Ink, new Vector2(SquareWidth, SquareHeight), new Vector2(0, 1));
        // The stamp has its own clip, so a square that is daubed and lit at once shows both.
        slot.selected.SceneObject.AddComponent<Animator>().BindTrigger("daub", () => Anim.Appear(slot.selected.Transform, 0.22f, DaubOvershoot));
        var a = o.AddComponent<Animator>();
        // Punches the square itself while "daub" scales only the stamp beneath it, so the two
        // clips never write the same scale.
        a.BindTrigger("bingo", () => Anim.Punch(image.Transform, 0.18f, 0.3f));
        slot.animator = a;
    }

    /// <summary>
    /// Creates the game controller along with the card tabs, countdown word and glow, which are
    /// children of the root rather than of the controller. Cards go under the parent supplied by
    /// BuildBoard.
    /// </summary>
    private static GameController BuildGame(Transform root, BoardRefs board)
    {
        var o = new SceneObject("GameController", root);
        o.SetActive(false);
        var gc = o.AddComponent<GameController>();
        o.AddComponent<RectTransform>().Set(BingoUi.Center, Vector2.Zero, Vector2.Zero);
        gc.cardsParent = board.CardsParent;
        gc.cardTemplate = new Template("Card", p => BuildCard(p!).SceneObject);
        // Placed over the right part of the power-up board by sharing PowerRowY, though it is not
        // its child: moving that board by any other means leaves the tabs behind.
        var tabs = BingoUi.Rect(root, "CardTabs", new Vector2(220, 56), new Vector2(150, PowerRowY));
        gc.cardsControlParent = tabs.Transform;
        gc.cardTabTemplate = new Template("CardTab", p => BuildTab(p!));
        // Each word keeps its own shape in the box; shown only once the countdown starts.
        var count = BingoUi.Image(root, "Countdown", BingoPainters.CountdownWord(BingoPainters.CountdownWords[0]), new Vector2(400, BingoPainters.CountdownHeight), new Vector2(0, BoardY));
        count.PreserveAspect = true;
        count.SceneObject.SetActive(false);
        var countAnim = count.SceneObject.AddComponent<Animator>();
        countAnim.BindTrigger("count", () => Anim.Appear(count.Transform, 0.3f, CountOvershoot));
        countAnim.BindTrigger("exit", () => Anim.Exit(count.Transform, 0.2f));
        gc.time = count;
        gc.timeAnimator = countAnim;
        var glow = BingoUi.Image(root, "GoHighlight", BingoPainters.FreeStar, new Vector2(GlowSize, GlowSize), new Vector2(0, BoardY), BingoPainters.Gold.WithAlpha(0));
        // The glow is created after the word, so it would cover it. Taking the word's sibling
        // index puts it just before the word, and so behind it.
        glow.Transform.SetSiblingIndex(count.Transform.GetSiblingIndex());
        gc.timeHighlight = glow.SceneObject.AddComponent<Animator>();
        gc.timeHighlight.BindTrigger("highlight", () => Flash(glow));
        o.SetActive(true);
        return gc;
    }

    public const float GlowSize = 420, GlowMaxScale = 1.2f;
    /// <summary>How far a countdown word grows past its size as it pops in.</summary>
    public const float CountOvershoot = 1.35f;

    /// <summary>
    /// Grows linearly from 0.6 at k = 0 to GlowMaxScale at k = 1; halfway it is 0.6 + 0.6 * 0.5 =
    /// 0.9. At full scale the glow is 420 * 1.2 = 504 units across before rotation.
    /// </summary>
    private static float FlashScale(float k) => 0.6f + (GlowMaxScale - 0.6f) * k;

    /// <summary>
    /// Shows the glow once over 0.9 seconds while it grows and turns 40 degrees. Scale and angle
    /// are left where they end, which does no harm because the first step of the next run sets both
    /// again.
    /// </summary>
    private static IEnumerator Flash(Image glow)
    {
        const float seconds = 0.9f;
        for (var e = 0f; e < seconds; e += Time.DeltaTime)
        {
            var k = e / seconds;
            // Half a sine wave: alpha is 0 at the start, peaks at 0.8 halfway and falls back
            // towards 0.
            glow.Color = glow.Color.WithAlpha(MathF.Sin(k * MathF.PI) * 0.8f);
            glow.Transform.LocalScale = new Vector3(FlashScale(k), FlashScale(k), 1);
            glow.Transform.LocalEulerAngles = new Vector3(0, 0, 40 * k);
            yield return null;
        }
        glow.Color = glow.Color.WithAlpha(0);
    }

    private static SceneObject BuildTab(Transform parent)
    {
        var index = parent.ChildCount;
        // Tabs are 72 units apart, starting 72 left of the strip's centre, so three are centred on
        // it. With the strip at x = 150 they stand at 78, 150 and 222; a fourth would be at 294,
        // beyond the view's edge at 270.
        var tab = BingoUi.Image(parent, "CardTab", BingoPainters.Tab, new Vector2(64, 50), new Vector2(-72 + index * 72, 0), raycast: true);
        var control = tab.SceneObject.AddComponent<CardControl>();
        var button = tab.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tab;
        button.OnClick.AddListener(control.Select);
        var label = BingoUi.Label(tab.Transform, "Label", "l", 26, BingoPainters.Ink, new Vector2(60, 44), new Vector2(0, 2));
        var a = tab.SceneObject.AddComponent<Animator>();
        a.BindTrigger("enter", () => TabState(tab, label, true));
        a.BindTrigger("exit", () => TabState(tab, label, false));
        control.animator = a;
        // An iterator runs nothing until it is advanced. TabState has no yield before its end, so
        // one MoveNext applies the whole unselected look at once, without waiting for an Animator.
        TabState(tab, label, false).MoveNext();
        return tab.SceneObject;
    }

    /// <summary>
    /// Sets the tab's look in a single step. It is an iterator only because triggers are bound to
    /// coroutines; adding a yield before the last assignment would leave new tabs half styled,
    /// since BuildTab advances it just once.
    /// </summary>
    private static IEnumerator TabState(Image tab, Text label, bool selected)
    {
        tab.Color = selected ? BingoPainters.Gold : new Color(1, 1, 1, 0.75f);
        label.Color = selected ? BingoPainters.Ink : BingoPainters.Ink.WithAlpha(0.7f);
        tab.Transform.LocalScale = selected ? new Vector3(1.08f, 1.08f, 1) : Vector3.One;
        yield break;
    }
}
