/*
 * Checks the UI layer end to end: pointer routing between canvases and world colliders, hover,
 * canvas groups, toggles, sliders, and rich text parsing and wrapping. Tests build a small scene
 * with the fixture's Make, usually through the New... helpers, then feed the pointer with
 * TapScreen or with Pointer calls followed by Step. Step must run before the result is read,
 * because the tests expect pointer input to be handled in a frame. Results come from counters and
 * flags in small probe components, or from the state of the controls themselves. The text tests at
 * the end need no pointer, and two of them call the parser with no scene at all.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests;

public class UITests : EngineFixture
{
    /// <summary>
    /// Screen point where an element anchored at (0.5, 0.5) with no offset is expected to lie.
    /// Offsets added to it are in screen pixels while element sizes are in canvas units, so the hit
    /// tests leave margins between the two.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    /// <summary>
    /// Counts presses and completed clicks separately, so a test can tell a press that arrived from
    /// one that was also released as a click.
    /// </summary>
    private sealed class WorldClick : Behaviour, IPointerDownHandler, IPointerClickHandler
    {
        public int Downs, Clicks;
        public void OnPointerDown(PointerEvent e) => Downs++;
        public void OnPointerClick(PointerEvent e) => Clicks++;
    }

    private static Canvas NewCanvas(string name, int order = 0)
    {
        var c = Make(name).AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>
    /// The Image goes on first because the next line needs a RectTransform to be there already. The
    /// click count is returned as a function over the captured n; returning n itself would hand the
    /// caller a fixed 0.
    /// </summary>
    private static (Button Button, Func<int> Clicks) NewButton(Transform parent, string name, Vector2 size)
    {
        var o = Make(name, parent: parent);
        o.AddComponent<Image>();
        o.GetComponent<RectTransform>()!.Set(new Vector2(0.5f, 0.5f), size);
        var b = o.AddComponent<Button>();
        var n = 0;
        b.OnClick.AddListener(() => n++);
        return (b, () => n);
    }

    /// <summary>
    /// Puts a card with a default-sized collider at the origin, which the tests expect to find
    /// under Centre. The tagged camera has to exist for the world to be picked through it.
    /// </summary>
    private static WorldClick NewWorldTarget()
    {
        var cam = Make("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var card = Make("card");
        card.AddComponent<BoxCollider2D>();
        return card.AddComponent<WorldClick>();
    }

    /// <summary>
    /// The three centred buttons have half-widths of 50, 100 and 150. Taps at 0, 80 and 130 pixels
    /// therefore leave three, two and then one of them under the pointer, and each tap must add
    /// exactly one click to the topmost.
    /// </summary>
    [Fact]
    public void Click_GoesToTheTopmostElement_AcrossCanvasesAndSiblings()
    {
        var low = NewCanvas("low", 0);
        var high = NewCanvas("high", 5);
        var under = NewButton(high.Transform, "under", new Vector2(200, 200));
        var over = NewButton(high.Transform, "over", new Vector2(100, 100)); // later sibling: drawn on top
        var other = NewButton(low.Transform, "other", new Vector2(300, 300));
        TapScreen(Centre);
        Assert.Equal((0, 1, 0), (under.Clicks(), over.Clicks(), other.Clicks()));
        TapScreen(Centre + new Vector2(80, 0)); // outside "over", inside "under"
        Assert.Equal((1, 1, 0), (under.Clicks(), over.Clicks(), other.Clicks()));
        TapScreen(Centre + new Vector2(130, 0)); // only the low canvas' button reaches here
        Assert.Equal((1, 1, 1), (under.Clicks(), over.Clicks(), other.Clicks()));
        // Drawing order runs back to front, the reverse of who wins a tap: the canvas with order 0
        // comes before the one with order 5, and siblings keep their order within a canvas.
        var order = UISystem.DrawOrder();
        Assert.Equal(["other", "under", "over"], order.Select(g => g.Name));
    }

    /// <summary>
    /// All three buttons are anchored alike, so only the hierarchy separates them. The inner canvas
    /// must take its sibling slot between "first" and "last" rather than be listed again as a
    /// canvas of its own.
    /// </summary>
    [Fact]
    public void NestedCanvas_IsDrawnInItsPlace_OnceOnly_AndHiddenWithItsParent()
    {
        var outer = NewCanvas("outer");
        NewButton(outer.Transform, "first", new Vector2(10, 10));
        var inner = Make("inner", parent: outer.Transform).AddComponent<Canvas>();
        NewButton(inner.Transform, "nested", new Vector2(10, 10));
        NewButton(outer.Transform, "last", new Vector2(10, 10));
        Assert.Equal(["first", "nested", "last"], UISystem.DrawOrder().Select(g => g.Name));
        // Only the outer object is switched off; the nested canvas must vanish with it although
        // its own object was not touched.
        outer.SceneObject.SetActive(false);
        Assert.Empty(UISystem.DrawOrder());
    }

    [Fact]
    public void ReleaseOutside_IsNoClick_AndADisabledButtonStillBlocks()
    {
        var canvas = NewCanvas("c");
        var (button, clicks) = NewButton(canvas.Transform, "b", new Vector2(100, 100));
        // Press, move and release are each followed by frames, so the button sees the pointer
        // leave before the release. 300 pixels is well past its half-width of 50.
        Pointer.Press(Centre);
        Step(2);
        Pointer.Move(Centre + new Vector2(300, 0));
        Step();
        Pointer.Release();
        Step();
        Assert.Equal(0, clicks());
        var world = NewWorldTarget();
        // The world card now lies behind the button. Two zero counts together show that the tap
        // was swallowed: the button did not react, and it did not let the tap through either.
        button.Interactable = false;
        TapScreen(Centre);
        Assert.Equal(0, clicks());
        Assert.Equal(0, world.Clicks);
    }

    /// <summary>
    /// Over holds the result of the latest enter or exit event, so a missed exit shows up as a flag
    /// that stays true.
    /// </summary>
    private sealed class HoverProbe : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public bool Over;
        public void OnPointerDown(PointerEvent e) { }
        public void OnPointerEnter(PointerEvent e) => Over = true;
        public void OnPointerExit(PointerEvent e) => Over = false;
    }

    /// <summary>
    /// A panel of 100 by 100 at the centre of its parent, reaching 50 units to each side. Callers
    /// that need another place or size set the rectangle again afterwards.
    /// </summary>
    private static HoverProbe NewHoverPanel(Transform parent, string name)
    {
        var o = Make(name, parent: parent);
        o.AddComponent<Image>().RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        return o.AddComponent<HoverProbe>();
    }

    /// <summary>The pointer rests for many frames (its target found once), then one thing changes: the hover
    /// follows at once, whether the pointer moved or what lies under it did.</summary>
    [Theory]
    [InlineData("pointer moves onto the panel")]
    [InlineData("pointer moves off the panel")]
    [InlineData("panel moves under the pointer")]
    [InlineData("panel stops being a raycast target")]
    [InlineData("group stops blocking raycasts")]
    [InlineData("panel is hidden")]
    [InlineData("other canvas sorted on top")]
    [InlineData("world collider grows under the pointer")]
    public void Hover_FollowsAChange_AfterThePointerRested(string change)
    {
        var cam = Make("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        // The card stands at world x = 3, clear of the centre. Growing its collider to 3 by 3
        // moves the left edge to x = 1.5, which must be enough to reach a pointer resting 200
        // pixels right of Centre.
        var card = Make("card", new Vector3(3, 0, 0));
        var collider = card.AddComponent<BoxCollider2D>();
        var world = card.AddComponent<HoverProbe>();
        var other = NewHoverPanel(NewCanvas("other", 0).Transform, "other");
        // Shrinks the second panel and shifts it to x = -100, out of reach of the main panel's
        // edge at -50, so the two overlap only in the sorting case.
        other.GetComponent<Image>()!.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(-100, 0));
        var canvas = NewCanvas("c", 1);
        var group = Make("group", parent: canvas.Transform);
        group.AddComponent<RectTransform>().Stretch();
        var blocking = group.AddComponent<CanvasGroup>();
        var panel = NewHoverPanel(group.Transform, "panel");
        var rect = panel.GetComponent<RectTransform>()!;
        // Each start point fits its change: 120 to the right is outside the panel's edge at 50,
        // -100 is on the small second panel, and 200 to the right is clear of both panels. The
        // remaining cases start on the main panel.
        var start = change switch
        {
            "pointer moves onto the panel" or "panel moves under the pointer" => Centre + new Vector2(120, 0),
            "other canvas sorted on top" => Centre + new Vector2(-100, 0),
            "world collider grows under the pointer" => Centre + new Vector2(200, 0),
            _ => Centre,
        };
        // Widened to 300, the panel reaches x = -150 and covers the small one at -100. Its canvas
        // has order 1 against 0, so it holds the hover until the other canvas is raised to 2.
        if (change == "other canvas sorted on top") rect.SizeDelta = new Vector2(300, 100);
        Pointer.Move(start);
        // Thirty still frames let any remembered hover target settle, so that the change below has
        // to replace it.
        Step(30);
        var before = (panel.Over, other.Over, world.Over);
        switch (change)
        {
            case "pointer moves onto the panel": Pointer.Move(Centre); break;
            case "pointer moves off the panel": Pointer.Move(Centre + new Vector2(0, 200)); break;
            case "panel moves under the pointer": rect.AnchoredPosition = new Vector2(120, 0); break;
            case "panel stops being a raycast target": panel.GetComponent<Image>()!.RaycastTarget = false; break;
            case "group stops blocking raycasts": blocking.BlocksRaycasts = false; break;
            case "panel is hidden": panel.SceneObject.SetActive(false); break;
            case "other canvas sorted on top": other.GetComponent<RectTransform>()!.Canvas!.SortingOrder = 2; break;
            case "world collider grows under the pointer": collider.Size = new Vector2(3, 3); break;
        }
        // A single frame is all the hover gets to catch up.
        Step();
        var after = (panel.Over, other.Over, world.Over);
        // Expected hover of the main panel before and after. In the collider case it is never
        // hovered, since there the hover passes from nothing to the world card.
        var (wasPanel, nowPanel) = change switch
        {
            "pointer moves onto the panel" or "panel moves under the pointer" => (false, true),
            "other canvas sorted on top" => (true, false),
            "world collider grows under the pointer" => (false, false),
            _ => (true, false),
        };
        // Neither the second panel nor the world card may be hovered at the start, in any of the
        // cases.
        Assert.Equal((wasPanel, false, false), before);
        Assert.Equal((nowPanel, change == "other canvas sorted on top", change == "world collider grows under the pointer"), after);
        // And it stays so while nothing changes.
        Step(30);
        Assert.Equal(after, (panel.Over, other.Over, world.Over));
    }

    /// <summary>
    /// The panel carries only an Image and no pointer handler, so what blocks the world here is
    /// being a raycast target, not handling the event.
    /// </summary>
    [Fact]
    public void UnderTheUI_WorldIsBlocked_ElsewhereColliderGetsThePress()
    {
        var world = NewWorldTarget();
        TapScreen(Centre);
        Assert.Equal((1, 1), (world.Downs, world.Clicks));
        var canvas = NewCanvas("c");
        var panel = Make("panel", parent: canvas.Transform);
        panel.AddComponent<Image>().RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        Pointer.Press(Centre);
        Step();
        // Read while the pointer is still held down, one frame after the press.
        Assert.True(UISystem.PointerOverUI);
        Pointer.Release();
        Step();
        // Still the counts of the first tap: neither the press nor the click went through the
        // panel.
        Assert.Equal((1, 1), (world.Downs, world.Clicks));
        panel.GetComponent<Image>()!.RaycastTarget = false;
        TapScreen(Centre);
        Assert.Equal((2, 2), (world.Downs, world.Clicks));
        Assert.False(UISystem.PointerOverUI);
    }

    [Fact]
    public void WorldPress_GoesToTheColliderDrawnOnTop()
    {
        var cam = Make("cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        // The collider makes the card pickable and the sprite's sorting order ranks it. "under"
        // also differs in z, yet having the lowest order it must lose both taps.
        WorldClick Card(string name, int order, float z)
        {
            var o = Make(name, new Vector3(0, 0, z));
            o.AddComponent<BoxCollider2D>();
            o.AddComponent<SpriteRenderer>().SortingOrder = order;
            return o.AddComponent<WorldClick>();
        }
        var under = Card("under", 1, -1);
        var top = Card("top", 5, 0);
        var middle = Card("middle", 3, 0);
        TapScreen(Centre);
        Assert.Equal((0, 1, 0), (under.Clicks, top.Clicks, middle.Clicks));
        top.Enabled = false; // a disabled handler does not take the press
        TapScreen(Centre);
        Assert.Equal((0, 1, 1), (under.Clicks, top.Clicks, middle.Clicks));
    }

    /// <summary>
    /// Arguments are the group's two flags, the expected clicks on the button, and whether the
    /// world card behind it gets the tap.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1, false)]
    [InlineData(false, true, 0, false)] // not interactable: no click, still blocks the world
    [InlineData(true, false, 0, true)]  // does not block: the press falls through to the world
    public void CanvasGroup_GatesInteractionAndBlocking(bool interactable, bool blocks, int clicks, bool worldGetsIt)
    {
        var world = NewWorldTarget();
        var canvas = NewCanvas("c");
        var group = Make("group", parent: canvas.Transform);
        group.AddComponent<RectTransform>().Stretch();
        var g = group.AddComponent<CanvasGroup>();
        g.Interactable = interactable;
        g.BlocksRaycasts = blocks;
        g.Alpha = 0.5f;
        var (button, n) = NewButton(group.Transform, "b", new Vector2(100, 100));
        TapScreen(Centre);
        Assert.Equal(clicks, n());
        Assert.Equal(worldGetsIt ? 1 : 0, world.Clicks);
        // The button's own colour is not touched; the group's alpha reaches the image as a
        // separate factor, compared to three decimals.
        Assert.Equal(0.5f, button.GetComponent<Image>()!.GroupAlpha, 3);
        Assert.Equal(interactable ? Color.White : button.DisabledTint, button.GetComponent<Image>()!.Tint);
        // Flipped with no Step in between: the tint must already follow when it is next read.
        g.Interactable = !interactable;
        Assert.Equal(!interactable ? Color.White : button.DisabledTint, button.GetComponent<Image>()!.Tint);
        // Alpha is limited to 1, so the 2 assigned here reads back as 1.
        g.Alpha = 2;
        Assert.Equal(1f, g.Alpha);
    }

    [Fact]
    public void Toggles_InAGroup_KeepOneOn()
    {
        var canvas = NewCanvas("c");
        // The toggles are children of the canvas, not of this object, so they belong to the group
        // only through the Group property set in the loop.
        var group = Make("group", parent: canvas.Transform).AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var o = Make("t" + i, parent: canvas.Transform);
            // Anchors at 0.2, 0.5 and 0.8 of the width keep the toggles apart, so each tap hits
            // one of them.
            o.AddComponent<Image>().RectTransform.Set(new Vector2(0.2f + 0.3f * i, 0.5f), new Vector2(80, 80));
            var t = o.AddComponent<Toggle>();
            // A copy per pass is needed: the listeners share the loop's single i, which is 3 by
            // the time they run.
            var id = i;
            t.OnValueChanged.AddListener(v => changes.Add($"{id}:{v}"));
            t.Group = group.GetComponent<ToggleGroup>();
            toggles[i] = t;
        }
        toggles[0].IsOn = true;
        // Drops the events raised while setting up, leaving only those caused by the tap.
        changes.Clear();
        TapScreen(toggles[2].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Sorted before comparing, so the test does not depend on whether the old toggle goes off
        // before the new one comes on.
        Assert.Equal(["0:False", "2:True"], changes.OrderBy(c => c));
        TapScreen(toggles[2].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.True(toggles[2].IsOn); // the last one on cannot be switched off
        group.AllowSwitchOff = true;
        TapScreen(toggles[2].GetComponent<RectTransform>()!.ScreenCenter);
        Assert.False(toggles[2].IsOn);
    }

    [Fact]
    public void Slider_FollowsTheDrag_AndClampsOutside()
    {
        var canvas = NewCanvas("c");
        var o = Make("slider", parent: canvas.Transform);
        o.AddComponent<Image>().RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(400, 40));
        var s = o.AddComponent<Slider>();
        s.MinValue = 0;
        s.MaxValue = 10;
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // The bar is 400 canvas units wide, so on screen it starts 200 times the scale left of the
        // centre. Multiplying the distances by the scale too keeps the fractions exact at any
        // canvas scale.
        var scale = canvas.ScaleFactor;
        var left = Centre.X - 200 * scale;
        Pointer.Press(new Vector2(left + 100 * scale, Centre.Y)); // a quarter along
        Step();
        Assert.Equal(2.5f, s.Value, 2);
        // 300 of 400 units along a range of 0 to 10 gives 7.5. The pointer is 200 pixels above the
        // bar, so only its horizontal position may count.
        Pointer.Move(new Vector2(left + 300 * scale, Centre.Y + 200)); // dragging keeps going off the bar
        Step();
        Assert.Equal(7.5f, s.Value, 2);
        // 900 of 400 units would give 22.5, which must be held at the maximum.
        Pointer.Move(new Vector2(left + 900 * scale, Centre.Y));
        Step();
        Assert.Equal(10f, s.Value);
        Pointer.Release();
        Step();
        s.WholeNumbers = true;
        s.Value = 3.4f;
        Assert.Equal(3f, s.Value);
        // The rounded 3 is the last entry, so the one before it is the clamped value from the
        // drag.
        Assert.Equal(10f, seen[^2]);
    }

    /// <summary>
    /// Expected runs are written as text|size|RRGGBBAA|bold and joined by a semicolon. Unknown or
    /// unfinished tags stay in the text, while closing tags with no opener disappear.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|28|FFFFFFFF|False")]
    [InlineData("<b>bold</b> x", "bold|28|FFFFFFFF|True; x|28|FFFFFFFF|False")]
    [InlineData("<size=40>big</size>", "big|40|FFFFFFFF|False")]
    [InlineData("<color=#ff0000>red</color>", "red|28|FF0000FF|False")]
    [InlineData("<color=\"red\"><b>a</b></color>", "a|28|FF0000FF|True")]
    [InlineData("<color=#0f0>g</color>", "g|28|00FF00FF|False")]
    [InlineData("a <i>b</i> <unknown", "a <i>b</i> <unknown|28|FFFFFFFF|False")]
    [InlineData("</b>x</size>", "x|28|FFFFFFFF|False")]
    public void RichText_ParsesItsTags_AndKeepsAnythingElse(string text, string expected)
    {
        var runs = RichTextParser.Parse(text, 28, Color.White, false);
        var shown = string.Join(";", runs.Select(r => $"{r.Text}|{r.Size}|{Hex(r.Color)}|{r.Bold}"));
        Assert.Equal(expected, shown);

        // Rounds each channel from 0..1 to a byte, so 1 prints as FF, and puts alpha last.
        static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";
    }

    /// <summary>
    /// Makes one character one unit wide, so the widths below are simply character counts.
    /// </summary>
    private sealed class OnePerCharacter : ITextMeasurer
    {
        public float Width(string text, float size, bool bold) => text.Length;
    }

    /// <summary>
    /// A line may fill the width exactly: "one two" is 7 characters and fits in 7. A word longer
    /// than the width overflows whole instead of being split, and leading spaces that cannot fit
    /// with their word leave an empty first line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 7, "one two|three")]
    [InlineData("one two three", 100, "one two three")]
    [InlineData("a  b   c", 3, "a|b|c")]               // a line cut after spaces drops them
    [InlineData("a  b", 4, "a  b")]                   // spaces inside a line are kept
    [InlineData("  lead", 3, "|lead")]
    [InlineData("longerthanwidth x", 4, "longerthanwidth|x")]
    [InlineData("two\nlines here", 5, "two|lines|here")]
    [InlineData("", 5, "")]
    [InlineData(" ", 5, " ")]
    public void BreakLines_CutsAfterSpaces_PastTheWidth(string text, float width, string expected)
    {
        var lines = RichTextParser.BreakLines([new TextRun(text.Replace("\\n", "\n"), 10, Color.White, false)], width, new OnePerCharacter());
        // Joins the runs within a line first and then the lines with a bar, so an empty line shows
        // as nothing beside its bar.
        Assert.Equal(expected, string.Join("|", lines.Select(l => string.Concat(l.Select(r => r.Text)))));
    }

    [Fact]
    public void Text_WrapsAtTheWidth_AndPlainTextDropsTags()
    {
        var canvas = NewCanvas("c");
        var t = Make("t", parent: canvas.Transform).AddComponent<Text>();
        t.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        t.Content = "<b>one</b> two three four";
        Assert.Equal("one two three four", t.PlainText);
        var lines = t.Layout(20);
        Assert.True(lines.Count > 1);
        // Joining with one space restores the sentence only if each break used up exactly the
        // space it was made at.
        Assert.Equal("one two three four", string.Join(" ", lines.Select(l => string.Concat(l.Select(r => r.Text)))));
        Assert.Same(lines, t.Layout(20)); // unchanged text is not laid out again
        // New content must discard the remembered layout, even though the argument is the same.
        t.Content = "x";
        Assert.NotSame(lines, t.Layout(20));
    }
}
