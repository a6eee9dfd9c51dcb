using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Big bold words painted into pictures the way labels draw their outlines: eight copies of the word
/// offset around it (straight and diagonal) in the outline's colour, then the word. A word shown this big as
/// a label would need the font's largest atlas, every glyph at 160 pixels; as a picture it holds only its
/// own pixels.
/// </summary>
public static class OutlinedWords
{
    /// <summary>The eight directions the outline's copies are moved along, by the outline's width.</summary>
    public static readonly Vector2[] Directions =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    /// <summary>The outline, then the word over it, centred on (<paramref name="cx"/>, <paramref name="cy"/>).</summary>
    public static void Paint(PixelCanvas c, string word, float cx, float cy, float size, Color ink, float width, Color outline)
    {
        foreach (var d in Directions)
            c.DrawText(word, cx + d.X * width, cy + d.Y * width, size, outline, TextAlign.Center, bold: true);
        c.DrawText(word, cx, cy, size, ink, TextAlign.Center, bold: true);
    }

    /// <summary>A picture width that holds the word and an outline of <paramref name="width"/>: measured
    /// with the window's font, or a generous guess without one (headless, where nothing is painted).</summary>
    public static int Width(string word, float size, float width)
    {
        var text = PixelCanvas.TextRasterizer is { } font ? font.Rasterize(word, size, true).Width : (int)MathF.Ceiling(word.Length * size * 0.8f);
        return text + (int)MathF.Ceiling(2 * width) + 4;
    }
}
