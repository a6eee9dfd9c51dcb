/*
 * Holds the state of drawable UI elements and turns rich text into measured, wrapped lines.
 * Setters that alter the picture mark VisualChanges, whose version UISystem compares to decide
 * whether its draw order and pointer target still hold. Text.Layout feeds the string through
 * RichTextParser.Parse, which yields styled runs, then through BreakLines, which spreads them over
 * lines using the shared Measurer. The result stays cached until an input in its key differs.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A visible UI element. Drawn in hierarchy order within its canvas; canvases by sorting order.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;
    private Color _tint = Color.White;

    public Color Color { get => _color; set { if (_color != value) { _color = value; VisualChanges.Mark(); } } }
    /// <summary>Multiplied in by a selectable's state (pressed, disabled).</summary>
    public Color Tint { get => _tint; set { if (_tint != value) { _tint = value; VisualChanges.Mark(); } } }
    /// <summary>
    /// Changes nothing on screen, so it bumps the target version instead of marking a visual
    /// change; without that, UISystem would keep its previous hit while the pointer rests.
    /// </summary>
    public bool RaycastTarget { get; set { if (field != value) { field = value; UISystem.TargetsChanged(); } } } = true;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Alpha after every canvas group above the element.</summary>
    public float GroupAlpha
    {
        get
        {
            var a = 1f;
            // Starts at the element's own object and climbs to the root, so nested groups
            // multiply: 0.5 inside 0.5 gives 0.25.
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }

    public Color DrawColor
    {
        get
        {
            var c = _color * _tint;
            // Group alpha scales only the alpha channel, on top of what colour and tint already
            // gave.
            return c with { A = c.A * GroupAlpha };
        }
    }

    /// <summary>
    /// Guarantees the RectTransform that the property above returns without a null check, adding
    /// one only if the object has none.
    /// </summary>
    protected internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

public sealed class Image : Graphic
{
    private Sprite? _sprite;
    private float _fill = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; VisualChanges.Mark(); } } }
    public ImageType Type { get; set { field = value; VisualChanges.Mark(); } } = ImageType.Simple;
    public FillMethod FillMethod { get; set { field = value; VisualChanges.Mark(); } } = FillMethod.Horizontal;
    /// <summary>0 = left/bottom/top (12 o'clock for radial), 1 = the other side.</summary>
    public int FillOrigin { get; set { field = value; VisualChanges.Mark(); } }
    public bool FillClockwise { get; set { field = value; VisualChanges.Mark(); } } = true;
    /// <summary>
    /// Clamps before comparing, so setting 1.5 on a full image stores nothing and marks no change.
    /// </summary>
    public float FillAmount { get => _fill; set { var v = Math.Clamp(value, 0, 1); if (v != _fill) { _fill = v; VisualChanges.Mark(); } } }
    public bool PreserveAspect { get; set { field = value; VisualChanges.Mark(); } }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A piece of text with one size, colour and weight.</summary>
public readonly record struct TextRun(string Text, float Size, Color Color, bool Bold);

/// <summary>Measures text for layout; the window backend supplies the real font, headless runs an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Must answer in the units of the element's width, since BreakLines adds these results up and
    /// compares the sum with it.
    /// </summary>
    float Width(string text, float size, bool bold);
}

public sealed class Text : Graphic
{
    private string _text = "";
    private float _fontSize = 28;

    /// <summary>
    /// Text lets the pointer through to the graphic behind it unless a caller turns this back on.
    /// </summary>
    public Text() => RaycastTarget = false;

    /// <summary>
    /// Null is stored as an empty string, so layout and parsing never meet a null.
    /// </summary>
    public string Content { get => _text; set { if (_text != value) { _text = value ?? ""; VisualChanges.Mark(); } } }
    public float FontSize { get => _fontSize; set { _fontSize = value; VisualChanges.Mark(); } }
    public TextAnchor Alignment { get; set { field = value; VisualChanges.Mark(); } } = TextAnchor.MiddleCenter;
    public bool Bold { get; set { field = value; VisualChanges.Mark(); } }
    public bool RichText { get; set { field = value; VisualChanges.Mark(); } } = true;
    public bool Wrap { get; set { field = value; VisualChanges.Mark(); } } = true;
    /// <summary>Shrinks the text to fit its rectangle, down to this size (0 = off).</summary>
    public float MinFontSize { get; set { field = value; VisualChanges.Mark(); } }
    public float LineSpacing { get; set { field = value; VisualChanges.Mark(); } } = 1.15f;
    /// <summary>Optional shadow offset in canvas units (zero for none), for text over pictures.</summary>
    public Vector2 ShadowOffset { get; set { field = value; VisualChanges.Mark(); } }
    public Color ShadowColor { get; set { field = value; VisualChanges.Mark(); } } = new(0, 0, 0, 0.5f);
    public Color OutlineColor { get; set { field = value; VisualChanges.Mark(); } } = Color.Clear;
    public float OutlineWidth { get; set { field = value; VisualChanges.Mark(); } }

    public static ITextMeasurer Measurer { get; set; } = new EstimateMeasurer();

    private readonly record struct LayoutKey(string Text, float Size, float Width, bool Bold, bool Rich, ITextMeasurer Measurer);
    /// <summary>
    /// Slot 0 holds the layout at the current font size, slot 1 the latest at any other size. A
    /// null list means the slot is unfilled.
    /// </summary>
    private LayoutKey _key0, _key1;
    private List<List<TextRun>>? _lines0, _lines1;

    /// <summary>The text split into lines of runs, wrapped to the element's width. Drawn every frame, so the
    /// last two layouts (the font size and a shrunk size) are kept; treat the result as read-only.</summary>
    public List<List<TextRun>> Layout(float size)
    {
        // Everything that shapes the lines belongs in this key, or a stale layout would be
        // returned. Width is infinite without wrapping, so resizing then costs no new layout.
        // Color is absent because runs are parsed with white as their base.
        var key = new LayoutKey(_text, size, Wrap ? RectTransform.Size.X : float.PositiveInfinity, Bold, RichText, Measurer);
        if (_lines0 != null && _key0 == key) return _lines0;
        if (_lines1 != null && _key1 == key) return _lines1;
        var runs = RichText ? RichTextParser.Parse(_text, size, Color.White, Bold) : [new TextRun(_text, size, Color.White, Bold)];
        var lines = RichTextParser.BreakLines(runs, key.Width, Measurer);
        if (size == _fontSize) { _key0 = key; _lines0 = lines; }
        else { _key1 = key; _lines1 = lines; }
        return lines;
    }

    /// <summary>The text without its rich-text tags.</summary>
    public string PlainText => RichText ? string.Concat(RichTextParser.Parse(_text, 1, Color.White, false).Select(r => r.Text)) : _text;

    private sealed class EstimateMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Assumes one average character width: ten characters at size 28 measure 154, or 168 in
        /// bold.
        /// </summary>
        public float Width(string text, float size, bool bold) => text.Length * size * (bold ? 0.6f : 0.55f);
    }
}

/// <summary>Parses the rich-text tags &lt;b&gt;, &lt;size=N&gt; and &lt;color=...&gt;; anything else stays text.</summary>
public static class RichTextParser
{
    /// <summary>
    /// Walks the text once, collecting characters until a recognised tag changes the style. Sizes
    /// and colours are stacks whose bottom entry is the base, so closing a tag restores the
    /// enclosing value.
    /// </summary>
    public static List<TextRun> Parse(string text, float baseSize, Color baseColor, bool baseBold)
    {
        var runs = new List<TextRun>();
        var sizes = new Stack<float>(); sizes.Push(baseSize);
        var colors = new Stack<Color>(); colors.Push(baseColor);
        // Counts nested bold tags, so text after an inner closing tag stays bold while an outer
        // one is open. A bold base starts at 1, and closing tags can't take it lower.
        var bold = baseBold ? 1 : 0;
        var sb = new System.Text.StringBuilder();
        // Must run before the style changes, because it stamps the collected text with the current
        // size, colour and weight. With nothing collected it adds no run, so empty text gives an
        // empty list.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), sizes.Peek(), colors.Peek(), bold > 0));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1).Trim();
                    var lower = tag.ToLowerInvariant();
                    var handled = true;
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b") { Flush(); bold = Math.Max(baseBold ? 1 : 0, bold - 1); }
                    else if (lower.StartsWith("size=") && float.TryParse(tag[5..].Trim('"'), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sz)) { Flush(); sizes.Push(sz); }
                    // A closing tag without its opening one is dropped rather than shown.
                    else if (lower == "/size") { Flush(); if (sizes.Count > 1) sizes.Pop(); }
                    else if (lower.StartsWith("color=") && Color.TryParse(tag[6..], out var col)) { Flush(); colors.Push(col); }
                    else if (lower == "/color") { Flush(); if (colors.Count > 1) colors.Pop(); }
                    else handled = false;
                    // An unrecognised tag falls through and gives up only its '<' as text;
                    // scanning resumes right after it. In "a < b <b>c" the first '<' pairs with
                    // the only '>' and fails, yet the real tag is still found.
                    if (handled) { i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>Splits runs into lines at newlines and, past the width, at spaces.</summary>
    public static List<List<TextRun>> BreakLines(List<TextRun> runs, float maxWidth, ITextMeasurer m)
    {
        // Starts with one line, so the result is never empty, even for no runs.
        var lines = new List<List<TextRun>> { new() };
        var width = 0f;
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                // Only a newline starts a line here; a run's first part continues the line the
                // previous run left open. Blank lines come out as lists without runs.
                if (p > 0) { lines.Add(new List<TextRun>()); width = 0; }
                foreach (var w in WordsWithTheirSpaces(parts[p]))
                {
                    var ww = m.Width(w, run.Size, run.Bold);
                    // The trailing space doesn't count towards the fit. At 5.5 per character and a
                    // limit of 50, "aaaa " takes 27.5 and "bbbb" 22, so 49.5 fits; "cc" then
                    // wraps. The width > 0 test keeps an overlong word on its own line rather than
                    // adding an empty one before it.
                    if (width > 0 && width + m.Width(w.TrimEnd(), run.Size, run.Bold) > maxWidth)
                    {
                        // Drops the space the wrap happened at, so it doesn't widen the finished
                        // line. It has to come before the new line is added, while the last entry
                        // is still the old one.
                        TrimLastSpace(lines[^1]);
                        lines.Add(new List<TextRun>());
                        width = 0;
                    }
                    var line = lines[^1];
                    // Joins pieces of equal style, so a plain line ends up as one run rather than
                    // one per word.
                    if (line.Count > 0 && line[^1] is var last && last.Size == run.Size && last.Color == run.Color && last.Bold == run.Bold)
                        line[^1] = last with { Text = last.Text + w };
                    else line.Add(run with { Text = w });
                    // Adds the full width, space included, because the next word starts after that
                    // space.
                    width += ww;
                }
            }
        }
        return lines;

        static void TrimLastSpace(List<TextRun> line)
        {
            if (line.Count > 0) line[^1] = line[^1] with { Text = line[^1].Text.TrimEnd() };
        }
    }

    /// <summary>The text cut after every space (each piece keeps the spaces it ends with); no empty pieces.</summary>
    private static IEnumerable<string> WordsWithTheirSpaces(string text)
    {
        // Consecutive spaces become pieces of their own: "a", two spaces and "b" give "a ", " "
        // and "b", which join back to the same text.
        var start = 0;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ')
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        if (start < text.Length) yield return text[start..];
    }
}
