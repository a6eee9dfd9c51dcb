using System.Numerics;
using Engine.Raylib;
using RlColor = Raylib_cs.Color;

namespace App.Tests;

/// <summary>Which parts of the window a frame redraws: the tiles whose pixels can differ from the last frame's.</summary>
public class DamageTests
{
    private const int Width = 320, Height = 320;
    private static readonly RlColor Dim = new(0, 0, 0, 150);

    /// <summary>A frame: the clear, then a quad from (left, 40) to (right, 280) in the colour, then a small marker.</summary>
    private static void Frame(DisplayList list, float left, float right, RlColor colour, bool uniformTexture, bool upright = true)
    {
        list.Reset();
        list.Clear(new RlColor(10, 20, 30, 255));
        list.Begin(DisplayList.Kind.Quads, DisplayList.Blend.Premultiplied, 7, uniformTexture);
        var lean = upright ? 0 : 0.5f;
        list.Vertex(new Vector2(left, 40), new Vector2(0, 0), colour);
        list.Vertex(new Vector2(left + lean, 280), new Vector2(0, 1), colour);
        list.Vertex(new Vector2(right, 280), new Vector2(1, 1), colour);
        list.Vertex(new Vector2(right, 40), new Vector2(1, 0), colour);
        list.End();
        list.Begin(DisplayList.Kind.Quads, DisplayList.Blend.Premultiplied, 8);
        list.Vertex(new Vector2(300, 300), Vector2.Zero, Dim);
        list.Vertex(new Vector2(300, 310), Vector2.Zero, Dim);
        list.Vertex(new Vector2(310, 310), Vector2.Zero, Dim);
        list.Vertex(new Vector2(310, 300), Vector2.Zero, Dim);
        list.End();
    }

    private static HashSet<(int, int)> Tiles(List<Raylib_cs.Rectangle> rects)
    {
        var tiles = new HashSet<(int, int)>();
        foreach (var r in rects)
            for (var y = (int)r.Y; y < r.Y + r.Height; y += DisplayList.TileSize)
                for (var x = (int)r.X; x < r.X + r.Width; x += DisplayList.TileSize)
                    tiles.Add((x / DisplayList.TileSize, y / DisplayList.TileSize));
        return tiles;
    }

    /// <summary>The quad's right edge moves from x 200 to 230 (tile columns 6 and 7): a one-colour quad
    /// redraws only the columns the edge crosses; anything that could draw other pixels inside it (a
    /// picture, a colour change, a slanted quad) redraws all of it.</summary>
    [Theory]
    [InlineData(true, false, true, 6, 7)]
    [InlineData(false, false, true, 0, 7)]  // a picture stretched further shows other pixels everywhere
    [InlineData(true, true, true, 0, 7)]    // another colour
    [InlineData(true, false, false, 0, 7)]  // not upright: its edges cross every tile
    public void MovingEdge_RedrawsOnlyWhatTheQuadCanChange(bool uniformTexture, bool recolour, bool upright, int firstColumn, int lastColumn)
    {
        var list = new DisplayList();
        Frame(list, 10, 200, Dim, uniformTexture, upright);
        Assert.Single(list.Damage(Width, Height)); // the first frame is drawn whole
        Frame(list, 10, 200, Dim, uniformTexture, upright);
        Assert.Empty(list.Damage(Width, Height));
        Frame(list, 10, 230, recolour ? new RlColor(0, 0, 0, 160) : Dim, uniformTexture, upright);
        var tiles = Tiles(list.Damage(Width, Height));
        // Rows 1 to 8 hold the quad (y 40 to 280, with the filtering margin).
        var expected = new HashSet<(int, int)>();
        for (var y = 1; y <= 8; y++)
            for (var x = firstColumn; x <= lastColumn; x++) expected.Add((x, y));
        Assert.Equal(expected.OrderBy(t => t), tiles.OrderBy(t => t));
    }
}
