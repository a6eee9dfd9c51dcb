/*
 * Builds the tutorial's overlay under the game canvas and wires it to a BingoTutorialGameOverlay,
 * which drives it afterwards. BuildTutorial creates the object inactive, fills the component's
 * fields with the pieces it makes, lets two helpers add the panels, and only then activates it.
 * The overlay ends up hidden whether or not a tutorial runs. Child order matters throughout,
 * because later siblings draw over earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>The tutorial overlay: the cutout over the square to daub, the pointer, the speech bubble, the
/// combinations and bingo panels and the skip control.</summary>
public static partial class BingoScene
{
    /// <summary>The pointer's parent: the tutorial's pointer positions are in this frame (anchor and scale
    /// chosen so the fingertip lands just below and right of the centre of the third-row squares B, I, G
    /// and of the BINGO button, leaving the number readable).</summary>
    public static readonly Vector2 PointerFrameOffset = new(-54, 11.4f);
    /// <summary>
    /// Applies to the pointer's positions as well as its size. Stage 0's (-100, -115) lands at x =
    /// -54 - 116 = -170 and y = 11.4 - 133.4 = -122 from the overlay's centre.
    /// </summary>
    public const float PointerFrameScale = 1.16f;
    /// <summary>
    /// Leaves a margin of 6 units on each side of a square.
    /// </summary>
    private static readonly Vector2 HoleSize = new(SquareWidth + 12, SquareHeight + 12);
    /// <summary>
    /// Keeps the 96:112 proportion that the pivot in BuildTutorial is written in, so the fingertip
    /// sits 10.5 units from the left edge and 6 from the top. Change both together.
    /// </summary>
    public static readonly Vector2 HandSize = new(72, 84);
    public const float PatternSize = 110;

    /// <summary>The combinations the tutorial's panel shows.</summary>
    private static readonly (string Caption, string Key, Func<int, int, bool> Daubed)[] Combinations =
    [
        ("ANY ROW", "row", (_, r) => r == 1),
        ("ANY COLUMN", "column", (c, _) => c == 3),
        ("4 CORNERS", "corners", (c, r) => (c == 0 || c == 4) && (r == 0 || r == 4)),
        ("DIAGONAL", "falling", (c, r) => c == r),
        ("DIAGONAL", "rising", (c, r) => c + r == 4),
    ];

    /// <summary>
    /// A property rather than a static field: field initializers run in textual order, and Veil is
    /// declared further down.
    /// </summary>
    public static Sprite TutorialHole => BingoPainters.Hole(Veil);

    /// <summary>
    /// Evaluated lazily, so each enumeration calls the painter again, with the same keys and rules
    /// that BuildCombos passes.
    /// </summary>
    public static IEnumerable<Sprite> Patterns => Combinations.Select(p => BingoPainters.Pattern(p.Key, p.Daubed));
    private static readonly Color Veil = new(0.05f, 0, 0.12f, 0.62f);

    /// <summary>
    /// Needs ui.pauseButton assigned beforehand, since it is switched off here while the tutorial
    /// runs.
    /// </summary>
    private static void BuildTutorial(Transform root, UIManager ui)
    {
        var overlayRect = BingoUi.Rect(root, "TutorialOverlay", Vector2.Zero, Vector2.Zero);
        overlayRect.Stretch();
        var o = overlayRect.SceneObject;
        // Keeps the overlay's Awake from running before its fields are set.
        o.SetActive(false);
        var overlay = o.AddComponent<BingoTutorialGameOverlay>();
        var t = overlayRect.Transform;

        // The cutout: four veils around a hole, moved as one over the square to daub.
        var cutout = BingoUi.Rect(t, "Cutout", HoleSize, Vector2.Zero);
        // Far larger than the 540 x 960 canvas, so the veils still reach every edge when the hole
        // is moved off centre.
        const float far = 2400;
        // The centre lies half a hole plus half a veil up, so the veil's lower edge meets the
        // hole's top edge. The side veils are only as tall as the hole; overlapping translucent
        // veils would show darker bands.
        BingoUi.Image(cutout.Transform, "Top", UiKit.White, new Vector2(far * 2, far), new Vector2(0, HoleSize.Y / 2 + far / 2), Veil, raycast: true);
        BingoUi.Image(cutout.Transform, "Bottom", UiKit.White, new Vector2(far * 2, far), new Vector2(0, -HoleSize.Y / 2 - far / 2), Veil, raycast: true);
        BingoUi.Image(cutout.Transform, "Left", UiKit.White, new Vector2(far, HoleSize.Y), new Vector2(-HoleSize.X / 2 - far / 2, 0), Veil, raycast: true);
        BingoUi.Image(cutout.Transform, "Right", UiKit.White, new Vector2(far, HoleSize.Y), new Vector2(HoleSize.X / 2 + far / 2, 0), Veil, raycast: true);
        // Takes no raycast, unlike the veils, so a press inside the hole can reach the square
        // beneath.
        var ring = BingoUi.Image(cutout.Transform, "Highlight", TutorialHole, HoleSize, Vector2.Zero);
        ring.SceneObject.AddComponent<Animator>().BindTrigger("pulse", () => Anim.Pulse(ring.Transform, 0.06f));
        ring.SceneObject.GetComponent<Animator>()!.SetTrigger("pulse");
        // MoveCutoutOver sets the anchored position to the difference between two canvas centres,
        // which is right because BingoUi.Rect anchors at the centre by default.
        overlay.cutoutImageRT = cutout;

        // Created before the two panels and SKIP, so it dims and blocks what lies behind them
        // without covering them.
        var dark = BingoUi.Fill(t, "DarkOverlay", Veil, raycast: true);
        dark.SceneObject.SetActive(false);
        overlay.darkOverlay = dark.SceneObject;

        // The bubble's frame puts its BINGO-stage place (local (0, -165)) over the card's lowest rows,
        // below the row the tutorial completes; at other stages it sits over the power-up board.
        var popupFrame = BingoUi.Rect(t, "PopupFrame", Vector2.Zero, new Vector2(0, -63));
        // Starts at -63 + 268 = 205 above the overlay's centre; the BINGO stage moves it to -63 -
        // 165 = -228.
        var popup = BingoUi.Rect(popupFrame.Transform, "HelpPopup", new Vector2(460, 130), new Vector2(0, 268));
        var bubble = BingoUi.Image(popup.Transform, "MessageBubble", BingoPainters.Bubble, new Vector2(460, 130), Vector2.Zero);
        overlay.messageText = BingoUi.Label(bubble.Transform, "Message", "", 27, BingoPainters.Ink, new Vector2(430, 110), Vector2.Zero);
        // BingoUi.Label turns wrapping off, so it has to be turned on afterwards.
        overlay.messageText.Wrap = true;
        // The bubble carries the MessageAction, while its parent helpPopup is the part that is
        // moved and toggled. CanTapOnBingo also reads the parent's active flag.
        overlay.messageBubble = bubble.RectTransform;
        overlay.helpPopup = popup;
        popup.SceneObject.SetActive(false);

        var frame = BingoUi.Rect(t, "Pointers", Vector2.Zero, PointerFrameOffset);
        // Scaling the parent leaves the hand's own local position free for HandTap, which sets it
        // on each change of accent.
        frame.Transform.LocalScale = new Vector3(PointerFrameScale, PointerFrameScale, 1);
        var hand = BingoUi.Image(frame.Transform, "HelpIndicator", BingoPainters.Hand, HandSize, Vector2.Zero);
        // The fingertip is the point the hand points at.
        hand.RectTransform.Pivot = new Vector2(14 / 96f, 1 - 8 / 112f);
        // Stays hidden until a stage with a non-zero pointer position is applied.
        hand.SceneObject.SetActive(false);
        overlay.helpIndicator = hand.RectTransform;

        overlay.comboOverlay = BuildCombos(t, overlay);
        overlay.bingoOverlay = BuildBingoPanel(t, overlay);

        // The handler stores the tutorial as done and reloads the scene, so the next build is a
        // real game.
        var skip = BingoUi.TextButton(t, "Skip", "SKIP", BingoPainters.PinkButton, new Vector2(104, 52), new Vector2(212, TopBarY), overlay.OnSkipButtonClicked, 24);
        skip.Transform.SetAsLastSibling();
        if (Tutorial.IsRunning) ui.pauseButton.SceneObject.SetActive(false);
        // Awake now registers the instance, and hides the overlay if no tutorial runs.
        o.SetActive(true);
        if (!Tutorial.IsRunning) return;
        // Awake leaves a running tutorial visible, so it is hidden here until Show is called.
        overlay.Hide();
    }

    /// <summary>
    /// Returns the panel hidden; the overlay's BINGO_COMBOS stage shows it together with the dark
    /// fill.
    /// </summary>
    private static SceneObject BuildCombos(Transform t, BingoTutorialGameOverlay overlay)
    {
        var panel = BingoUi.Image(t, "ComboOverlay", BingoPainters.Panel, new Vector2(490, 600), new Vector2(0, 0), raycast: true);
        var p = panel.Transform;
        BingoUi.Label(p, "Title", "BINGO COMBINATIONS", 34, BingoPainters.Gold, new Vector2(460, 50), new Vector2(0, 250), outline: 3);
        BingoUi.Label(p, "Line", "Complete any one of these to get a BINGO:", 20, Color.White, new Vector2(460, 30), new Vector2(0, 208));
        var patterns = Combinations;
        for (var i = 0; i < patterns.Length; i++)
        {
            var (caption, key, daubed) = patterns[i];
            // Three patterns on top at x = -150, 0 and 150, then two centred below: i = 3 gives
            // -75 and i = 4 gives 75. A sixth entry would put the lower row off centre.
            var x = i < 3 ? (i - 1) * 150f : (i - 3.5f) * 150f;
            var y = i < 3 ? 100f : -90f;
            BingoUi.Image(p, "Pattern" + i, BingoPainters.Pattern(key, daubed), new Vector2(PatternSize, PatternSize), new Vector2(x, y));
            // With a pattern half-height of 55 and a caption half-height of 13, the offset of 72
            // leaves a gap of 4 units.
            BingoUi.Label(p, "Caption" + i, caption, 18, BingoPainters.Cream, new Vector2(140, 26), new Vector2(x, y - 72));
        }
        // The handler hides the panel and advances to the next stage, where the O square becomes
        // pressable.
        BingoUi.TextButton(p, "ComboOK", "OK", BingoPainters.GreenButton, new Vector2(220, 80), new Vector2(0, -240), overlay.OnCombosOverlayOKButtonClicked, 38);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Shown by the END_POPUP stage.
    /// </summary>
    private static SceneObject BuildBingoPanel(Transform t, BingoTutorialGameOverlay overlay)
    {
        var panel = BingoUi.Image(t, "BingoOverlay", BingoPainters.Panel, new Vector2(460, 400), new Vector2(0, 20), raycast: true);
        var p = panel.Transform;
        BingoUi.Label(p, "Title", "BINGO!", 72, BingoPainters.Gold, new Vector2(420, 90), new Vector2(0, 120), outline: 5, outlineColor: Color.FromBytes(0x9a, 0x10, 0x60));
        var body = BingoUi.Label(p, "Body", "You cashed your first BINGO!\nIn a real game the balls keep coming:\ndaub fast and shout BINGO!", 23, Color.White, new Vector2(420, 130), new Vector2(0, 10), bold: false);
        body.Wrap = true;
        // The handler does not start a new game itself: it makes the play area transparent and
        // calls UIManager.EndGame.
        BingoUi.TextButton(p, "BingoOK", "LET'S PLAY", BingoPainters.GreenButton, new Vector2(280, 84), new Vector2(0, -130), overlay.OnBingoOverlayOKButtonClicked, 34);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
