using Engine.Raylib;

namespace App.Tests;

/// <summary>The window backend's arithmetic that needs no window: where the view sits, texture pixels.</summary>
public class BackendMathTests
{
    [Theory]
    [InlineData(540, 960, true, 0, 0, 540, 960)]      // the default window is exactly the view
    [InlineData(900, 800, true, 225, 0, 450, 800)]    // wide window: bars left and right
    [InlineData(540, 1200, true, 0, 120, 540, 960)]   // tall window: bars above and below
    [InlineData(1080, 1920, true, 0, 0, 1080, 1920)]  // twice the size: drawn at the real pixel size
    [InlineData(271, 480, true, 0, 0, 270, 480)]      // odd pixel: the spare column stays a bar
    [InlineData(900, 800, false, 0, 0, 900, 800)]     // layouts that follow the screen take it all
    [InlineData(0, 0, true, 0, 0, 1, 1)]              // a zero-size window still gives a non-empty view
    public void Fit_GivesTheLargestNineBySixteenRectangle_Centred(int w, int h, bool portrait, int x, int y, int vw, int vh)
    {
        Assert.Equal(new ViewRect(x, y, vw, vh), ViewRect.Fit(w, h, portrait));
    }

    [Theory]
    // size, asked place (-1 = none), screen (left, top, width, height; 0 = unknown) -> placement
    [InlineData(432, 768, -1, -1, 0, 0, 1920, 1080, 744, 156, 432, 768)]       // fits: centred
    [InlineData(540, 960, -1, -1, 0, 0, 1366, 768, 489, 38, 388, 691)]         // too tall: scaled within 90 %, shape kept
    [InlineData(540, 960, 100, 50, 0, 0, 1920, 1200, 100, 50, 540, 960)]       // a remembered place on the screen is kept
    [InlineData(540, 960, 3000, 50, 0, 0, 1920, 1200, 690, 120, 540, 960)]     // a place off the screen (a monitor gone): centred
    [InlineData(540, 960, 1950, 10, 1920, 0, 1920, 1200, 1950, 10, 540, 960)]  // on a second screen
    [InlineData(100, 100, -1, -1, 0, 0, 1920, 1080, 825, 300, 270, 480)]       // never below the minimum
    [InlineData(540, 960, 7, 9, 0, 0, 0, 0, 7, 9, 540, 960)]                   // no screen known: as asked
    public void WindowPlacement_FitsTheScreen_AndKeepsAPlaceOnIt(int w, int h, int x, int y, int sx, int sy, int sw, int sh,
        int ex, int ey, int ew, int eh)
    {
        WindowPlacement? screen = sw > 0 ? new WindowPlacement(sx, sy, sw, sh) : null;
        var p = WindowPlacement.Fit(w, h, x < 0 ? null : x, y < 0 ? null : y, screen, RaylibWindow.MinWidth, RaylibWindow.MinHeight);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), p);
    }

    [Fact]
    public void MipChain_HalvesDownToOnePixel_AveragingEachTwoByTwoBlock()
    {
        // 3 x 2 RGBA: the odd column is clamped at the edge when halving.
        byte[] level0 =
        [
            0, 0, 0, 255,   100, 0, 0, 255,   200, 0, 0, 255,
            0, 40, 0, 255,  100, 40, 0, 255,  200, 40, 0, 255,
        ];
        var (native, levels) = SpriteTextures.MipChain(level0, 3, 2);
        using var _ = native;
        var chain = native.Span.ToArray();
        Assert.Equal(2, levels);
        Assert.Equal(level0.Length + 4, chain.Length);
        Assert.Equal(level0, chain[..level0.Length]);
        Assert.Equal(new byte[] { 50, 20, 0, 255 }, chain[^4..]);
    }

    [Fact]
    public void MipChain_OfOnePixel_IsJustThatPixel()
    {
        var (native, levels) = SpriteTextures.MipChain([1, 2, 3, 4], 1, 1);
        using var _ = native;
        Assert.Equal(1, levels);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, native.Span.ToArray());
    }

    [Fact]
    public void Premultiply_ScalesColourByAlpha_AndLeavesOpaquePixelsAlone()
    {
        byte[] rgba = [255, 128, 0, 128, 10, 20, 30, 255, 200, 200, 200, 0];
        SpriteTextures.Premultiply(rgba);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, rgba);
    }
}
