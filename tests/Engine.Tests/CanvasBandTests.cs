using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

/// <summary>A picture painted a band of rows at a time is the picture painted whole, byte for byte.</summary>
public class CanvasBandTests
{
    /// <summary>A text mask of blocks, one per character, so painted text can be checked without a font.</summary>
    private sealed class BlockLetters : ITextRasterizer
    {
        public TextMask Rasterize(string text, float sizePixels, bool bold)
        {
            // Height follows the font size and a letter is half as wide as it is high: seven
            // letters at 14 pixels give a mask of 49 by 14. Both sides are at least 1, even for
            // empty text.
            var h = Math.Max(1, (int)MathF.Round(sizePixels));
            var w = Math.Max(1, text.Length * h / 2);
            var alpha = new byte[w * h];
            // Clears about a third of the pixels in a pattern that shifts with the row and the
            // letter, so text drawn a row off would show. Plain letters get alpha 160 to 249,
            // which fits a byte, and bold ones 255.
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    alpha[y * w + x] = (byte)((x / Math.Max(1, h / 2) + y) % 3 == 0 ? 0 : bold ? 255 : 160 + x % 90);
            return new TextMask(w, h, alpha);
        }
    }

    /// <summary>Every kind of stroke a painter uses, overlapping, with soft edges and shapes that run off the canvas.</summary>
    private static void Painter(PixelCanvas c)
    {
        c.Clear(new Color(0.1f, 0.3f, 0.2f, 0.9f));
        c.FillRoundedRectGradient(4, 3, c.Width - 8, c.Height - 6, 9, new Color(0.9f, 0.8f, 0.2f), new Color(0.2f, 0.1f, 0.7f, 0.6f));
        c.FillCircleRadial(c.Width * 0.3f, c.Height * 0.4f, 17.5f, Color.White, new Color(0.8f, 0.1f, 0.1f));
        c.StrokeCircle(c.Width * 0.7f, c.Height * 0.2f, 11, 2.5f, new Color(0, 0, 0, 0.7f));
        c.FillEllipse(c.Width * 0.5f, c.Height - 4, 30, 9, new Color(0.3f, 0.9f, 0.9f, 0.5f));
        // Both ends lie outside the canvas, so the stroke is clipped at the picture's edges as
        // well as at the bands'.
        c.Line(-5, c.Height + 3, c.Width + 5, -4, 3.3f, new Color(1, 1, 1, 0.8f));
        c.FillTriangle(new Vector2(10, c.Height - 2), new Vector2(c.Width / 2f, 6.5f), new Vector2(c.Width - 3, c.Height * 0.8f), new Color(0.5f, 0.2f, 0.9f, 0.4f));
        c.StrokeRoundedRect(1.5f, 1.5f, c.Width - 3, c.Height - 3, 6, 1.2f, Color.Black);
        c.DrawText("Band 42", c.Width / 2f, c.Height * 0.55f, 13.7f, new Color(1, 1, 0.9f), TextAlign.Center, bold: true);
        c.DrawText("x", 2, 0, 9, Color.White); // half above the top edge
        // Works in pixels, not in scaled units. The points match between bands only if PixelWidth
        // and PixelHeight report the whole picture's size on a band too.
        for (var i = 0; i < 30; i++) c.Blend(i * 3 % c.PixelWidth, (i * 7 + 1) % c.PixelHeight, new Color(1, 0, 0), 0.5f);
    }

    /// <summary>
    /// Covers single rows, heights that don't divide the picture evenly, fractional scales and a
    /// band taller than the picture.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(1f, 7)]
    [InlineData(1.5f, 16)]
    [InlineData(2.37f, 33)]
    [InlineData(1f, 500)]
    public void BandsPutTogether_AreTheWholePicture(float scale, int rows)
    {
        // The rasterizer is static and shared, so it is put back in the finally block even when an
        // assertion fails.
        var previous = PixelCanvas.TextRasterizer;
        PixelCanvas.TextRasterizer = new BlockLetters();
        try
        {
            var sprite = new Sprite("bands", 83, 61, Painter);
            var whole = sprite.Paint(scale).ToRgba();
            // A picture of one repeated byte would make the comparisons below pass without proving
            // anything.
            Assert.Contains(whole, b => b != whole[0]);

            var assembled = new byte[whole.Length];
            var height = sprite.Paint(scale).PixelHeight;
            var bands = 0;
            for (var y = 0; y < height; y += rows, bands++)
            {
                var band = PixelCanvas.Band(sprite.PixelWidth, sprite.PixelHeight, scale, y, rows);
                Assert.Equal(y, band.FirstRow);
                // The last band is cut at the bottom: 61 rows in bands of 7 end with rows 56 to
                // 60.
                Assert.Equal(Math.Min(height, y + rows), band.EndRow);
                sprite.Painter(band);
                // Four bytes per pixel, so the band's first row starts at y * width * 4 in the
                // full picture.
                band.CopyRgbaTo(assembled.AsSpan(y * band.PixelWidth * 4));
            }
            // Division rounded up: (61 + 6) / 7 gives 9 bands.
            Assert.Equal((height + rows - 1) / rows, bands);
            Assert.Equal(whole, assembled);

            // One band moved down the picture, repainted each time, makes it too.
            var again = new byte[whole.Length];
            var moving = PixelCanvas.Band(sprite.PixelWidth, sprite.PixelHeight, scale, 0, rows);
            var runs = 0;
            // The band already stands at the top, so painting comes before moving; NextBand
            // returns false once there are no rows left.
            do
            {
                sprite.Painter(moving);
                moving.CopyRgbaTo(again.AsSpan(moving.FirstRow * moving.PixelWidth * 4));
                runs++;
            } while (moving.NextBand());
            Assert.Equal(bands, runs);
            Assert.Equal(height, moving.EndRow);
            Assert.Equal(whole, again);
        }
        finally
        {
            PixelCanvas.TextRasterizer = previous;
        }
    }

    [Fact]
    public void Band_ReadsBackInPictureRows_AndLeavesOutStrokesElsewhere()
    {
        // Holds rows 4, 5 and 6 of a 10 by 10 picture. Reads and strokes still use the picture's
        // row numbers.
        var band = PixelCanvas.Band(10, 10, 1, 4, 3);
        band.FillRect(0, 0, 10, 10, Color.White);
        band.Blend(5, 2, new Color(1, 0, 0), 1); // above the band: left out
        band.Blend(5, 5, new Color(1, 0, 0), 1);
        Assert.Equal(new Color(1, 0, 0), band.GetPixel(5, 5));
        Assert.Equal(Color.White, band.GetPixel(0, 4));
        Assert.Equal(Color.White, band.GetPixel(9, 6));
        // The output covers the band's own 3 rows, 120 bytes, and not the whole picture.
        Assert.Equal(10 * 3 * 4, band.ToRgba().Length);
    }
}
