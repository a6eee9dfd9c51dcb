using Xunit.Abstractions;

namespace App.Tests;

/// <summary>The one test that opens a real window: it renders the check scene through the app's window
/// loop in a child process and reads the screenshot back pixel by pixel.</summary>
public class WindowTests(ITestOutputHelper output)
{
    private const int Tolerance = 10;

    /// <param name="keptFrame">Whether the frame is kept in a texture (as on a GPU) rather than in the
    /// back buffer; either way only the changed parts are drawn after the first frame.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Window_DrawsEveryKindOfElement_WhereTheSceneSaysAndInItsColours(bool keptFrame)
    {
        using var display = Display.Open(out var reason);
        if (display is null)
        {
            // xunit 2 has no run-time skip: say why and pass.
            output.WriteLine("SKIPPED: " + reason);
            return;
        }
        using var tmp = new TempDir();
        var png = Path.Combine(tmp.Path, "shot.png");
        var alsa = Path.Combine(tmp.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        var r = ChildProcess.Run(ChildProcess.TestsDll,
            [RenderCheckProgram.Verb, "--screenshot", png, "--frames", "30", "--seed", "1", "--data-dir", Path.Combine(tmp.Path, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSA_CONFIG_PATH"] = alsa, ["MINIGAMES_KEEP_FRAME"] = keptFrame ? "1" : null });
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal("", r.Stdout);
        var img = Png.Read(png);
        Assert.Equal((540, 960), (img.Width, img.Height));

        var bg = Bytes(RenderCheckScene.Background);
        AssertColor(img, 20, 20, bg, "background");
        AssertColor(img, 126, 192, (0, 0, 255), "tinted sprite");
        AssertColor(img, 384, 192, (255, 255, 0), "flipped sprite, left half");
        AssertColor(img, 444, 192, (0, 255, 0), "flipped sprite, right half");
        AssertColor(img, 270, 314, (255, 255, 255), "rotated bar, upright");
        AssertColor(img, 340, 384, bg, "beside the rotated bar");
        AssertColor(img, 141, 528, (255, 0, 0), "half-turned card");
        AssertColor(img, 161, 528, bg, "beyond the half-turned card's narrowed edge");
        AssertColor(img, 135, 710, (255, 0, 255), "solid UI image");
        AssertColor(img, 230, 710, Bytes(RenderCheckScene.PanelEdge), "nine-slice edge");
        AssertColor(img, 260, 710, Bytes(RenderCheckScene.PanelInside), "nine-slice middle (a plain stretch would still be edge here)");
        AssertColor(img, 165, 830, Bytes(RenderCheckScene.Orange), "radial fill, upper-right quarter");
        AssertColor(img, 105, 830, bg, "radial fill, upper-left quarter (empty)");
        AssertColor(img, 165, 890, bg, "radial fill, lower-right quarter (empty)");
        AssertColor(img, 190, 620, Bytes(RenderCheckScene.ButtonBlue), "button");
        AssertColor(img, 130, 432, Bytes(RenderCheckScene.Cyan), "line");
        AssertColor(img, 130, 445, bg, "below the line");
        Assert.True(Count(img, 20, 280, 110, 296, (255, 235, 4)) > 200, "the trail behind the moving dot");

        Assert.True(Count(img, 330, 500, 500, 560, (255, 255, 255)) > 300, "world text shows white glyphs");
        Assert.True(Count(img, 360, 330, 470, 440, Bytes(RenderCheckScene.SparkBlue)) > 200, "particles show as discs");
        Assert.Equal(0, Count(img, 300, 330, 360, 440, Bytes(RenderCheckScene.SparkBlue)));
        Assert.True(Count(img, 230, 600, 310, 640, (0, 0, 0)) > 30, "button label shows black glyphs");
        Assert.True(Count(img, 220, 830, 520, 890, (255, 255, 0)) > 150, "UI text shows yellow glyphs");
        Assert.True(Count(img, 220, 830, 520, 890, (255, 0, 0)) > 30, "the rich-text heart shows red");
        Assert.True(Count(img, 220, 830, 520, 890, (0, 0, 0)) > 50, "the UI text has its black outline");

        // The pill's ends stop at its rounded edge, also at mid-height where its squeezed middle band is.
        AssertColor(img, 414, 90, (255, 0, 0), "pill");
        for (var y = 84; y <= 96; y++)
        {
            AssertColor(img, 339, y, bg, "beside the pill's left end");
            AssertColor(img, 488, y, bg, "beside the pill's right end");
        }
        // The shrink-to-fit label is measured before any text is drawn at the size text is measured at:
        // it still shrinks into its box (160 x 40 around (100, 930)) instead of running out of it.
        Assert.True(Bright(img, 20, 910, 180, 950) > 50, "the shrink-to-fit label shows light glyphs in its box");
        Assert.Equal(0, Bright(img, 190, 900, 330, 960));
        // A nearly faded outlined label fades as one: nowhere darker than the background it is on.
        var (darkest, at) = Darkest(img, 70, 40, 185, 115);
        Assert.True(Luma(darkest) >= Luma(img[20, 20]) - 3, $"fading outlined label: darkest ({darkest.R}, {darkest.G}, {darkest.B}) at {at}, background {img[20, 20]}");
    }

    /// <summary>The frame's fast paths (its own shader, textures narrowed to the level their draws read, clears
    /// drawn as quads, the software GL flushed every few draws) change no pixel: the check scene drawn with and
    /// without them, pixel for pixel.</summary>
    [Fact]
    public void Window_FastDrawing_GivesThePlainPicture_PixelForPixel()
    {
        using var display = Display.Open(out var reason);
        if (display is null)
        {
            output.WriteLine("SKIPPED: " + reason);
            return;
        }
        using var tmp = new TempDir();
        var plain = Render(display, tmp, "plain", new() { ["MINIGAMES_PLAIN_DRAW"] = "1" });
        var fast = Render(display, tmp, "fast", new() { ["MINIGAMES_PLAIN_DRAW"] = null });
        Assert.Equal((plain.Width, plain.Height), (fast.Width, fast.Height));
        var differ = new List<(int, int)>();
        for (var y = 0; y < plain.Height; y++)
            for (var x = 0; x < plain.Width; x++)
                if (plain[x, y] != fast[x, y]) differ.Add((x, y));
        Assert.True(differ.Count == 0, $"{differ.Count} pixels differ, first at {(differ.Count > 0 ? differ[0] : default)}: plain {(differ.Count > 0 ? plain[differ[0].Item1, differ[0].Item2] : default)}, fast {(differ.Count > 0 ? fast[differ[0].Item1, differ[0].Item2] : default)}");
        // The stripes at 0.8 are read from their full-size level, the ones at 0.4 from the smaller (flat) ones.
        int full = Spread(fast, 246, 140, 266, 160), small = Spread(fast, 305, 143, 319, 157);
        Assert.True(full > 100 && small < 30, $"stripes' contrast: at 0.8 {full}, at 0.4 {small}");
    }

    /// <summary>Once new scenes have drawn their first frame, a texture only the scenes that went drew
    /// is let go, one the new scene draws too (or draws hidden under its backdrop) is kept; a picture let
    /// go and shown again is painted again and shows as it did.</summary>
    [Fact]
    public void SceneChange_LetsGoOfWhatOnlyTheOldSceneDrew_AndPaintsItAgainWhenItComesBack()
    {
        using var display = Display.Open(out var reason);
        if (display is null)
        {
            output.WriteLine("SKIPPED: " + reason);
            return;
        }
        using var tmp = new TempDir();
        var png = Path.Combine(tmp.Path, "again.png");
        var alsa = Path.Combine(tmp.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        var r = ChildProcess.Run(ChildProcess.TestsDll,
            [SceneChangeCheck.Verb, "--screenshot", png, "--frames", "420", "--seed", "1", "--data-dir", Path.Combine(tmp.Path, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["ALSA_CONFIG_PATH"] = alsa });
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(
            "first: own=texture shared=texture\n" +
            "second: own=none shared=same second-own=texture hidden=texture\n" +
            "first again: own=new second-own=none\n", r.Stdout.ReplaceLineEndings("\n"));
        var img = Png.Read(png);
        AssertColor(img, 126, 480, Bytes(SceneChangeCheck.OwnColour), "the picture painted again where it was");
    }

    private Png Render(Display display, TempDir tmp, string name, Dictionary<string, string?> env)
    {
        var png = Path.Combine(tmp.Path, name + ".png");
        var alsa = Path.Combine(tmp.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        env["DISPLAY"] = display.Name;
        env["ALSA_CONFIG_PATH"] = alsa;
        var r = ChildProcess.Run(ChildProcess.TestsDll,
            [RenderCheckProgram.Verb, "--screenshot", png, "--frames", "30", "--seed", "1", "--data-dir", Path.Combine(tmp.Path, "data-" + name)], env);
        output.WriteLine(r.Stderr);
        Assert.Equal(0, r.ExitCode);
        return Png.Read(png);
    }

    /// <summary>The largest difference in red between two pixels of a region.</summary>
    private static int Spread(Png img, int x0, int y0, int x1, int y1)
    {
        int lo = 255, hi = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                lo = Math.Min(lo, img[x, y].R);
                hi = Math.Max(hi, img[x, y].R);
            }
        return hi - lo;
    }

    private static int Luma((byte R, byte G, byte B) p) => (p.R * 299 + p.G * 587 + p.B * 114) / 1000;

    private static ((byte R, byte G, byte B), (int, int)) Darkest(Png img, int x0, int y0, int x1, int y1)
    {
        var best = img[x0, y0];
        var at = (x0, y0);
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Luma(img[x, y]) < Luma(best)) (best, at) = (img[x, y], (x, y));
        return (best, at);
    }

    private static (int, int, int) Bytes(Engine.Color c) => ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c) =>
        Math.Abs(p.R - c.R) <= Tolerance && Math.Abs(p.G - c.G) <= Tolerance && Math.Abs(p.B - c.B) <= Tolerance;

    private static void AssertColor(Png img, int x, int y, (int, int, int) expected, string what)
    {
        var p = img[x, y];
        Assert.True(Near(p, expected), $"{what} at ({x}, {y}): expected {expected}, saw ({p.R}, {p.G}, {p.B})");
    }

    /// <summary>Pixels of a region light in every channel (text of any light colour).</summary>
    private static int Bright(Png img, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Math.Min(img[x, y].R, Math.Min(img[x, y].G, img[x, y].B)) >= 200) n++;
        return n;
    }

    private static int Count(Png img, int x0, int y0, int x1, int y1, (int, int, int) color)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (Near(img[x, y], color)) n++;
        return n;
    }
}
