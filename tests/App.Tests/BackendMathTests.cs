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

    [Fact]
    public void MipChain_HalvesDownToOnePixel_AveragingEachTwoByTwoBlock()
    {
        // 3 x 2 RGBA: the odd column is clamped at the edge when halving.
        byte[] level0 =
        [
            0, 0, 0, 255,   100, 0, 0, 255,   200, 0, 0, 255,
            0, 40, 0, 255,  100, 40, 0, 255,  200, 40, 0, 255,
        ];
        var (chain, levels) = SpriteTextures.MipChain(level0, 3, 2);
        Assert.Equal(2, levels);
        Assert.Equal(level0.Length + 4, chain.Length);
        Assert.Equal(level0, chain[..level0.Length]);
        Assert.Equal(new byte[] { 50, 20, 0, 255 }, chain[^4..]);
    }

    [Fact]
    public void MipChain_OfOnePixel_IsJustThatPixel()
    {
        var (chain, levels) = SpriteTextures.MipChain([1, 2, 3, 4], 1, 1);
        Assert.Equal(1, levels);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, chain);
    }

    [Fact]
    public void Premultiply_ScalesColourByAlpha_AndLeavesOpaquePixelsAlone()
    {
        byte[] rgba = [255, 128, 0, 128, 10, 20, 30, 255, 200, 200, 200, 0];
        SpriteTextures.Premultiply(rgba);
        Assert.Equal(new byte[] { 128, 64, 0, 128, 10, 20, 30, 255, 0, 0, 0, 0 }, rgba);
    }
}
