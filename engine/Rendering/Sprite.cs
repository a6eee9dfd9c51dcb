using System.Numerics;

namespace Engine.Rendering;

/// <summary>A picture by name: its size in pixels, how many pixels make one world unit, its pivot, and the
/// painter that draws it. The backend paints it once into a texture the first time it is drawn.</summary>
public sealed class Sprite
{
    public Sprite(string name, int pixelWidth, int pixelHeight, Action<PixelCanvas> painter, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) throw new ArgumentOutOfRangeException(nameof(pixelWidth), "A sprite needs a positive size.");
        Name = name;
        PixelWidth = pixelWidth;
        PixelHeight = pixelHeight;
        Painter = painter;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot in 0..1 of the sprite, (0, 0) bottom-left.</summary>
    public Vector2 Pivot { get; }
    public Action<PixelCanvas> Painter { get; }
    /// <summary>Nine-slice borders in pixels (left, bottom, right, top) for stretched panels; zero for none.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    /// <summary>The backend's texture, set on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Paints the sprite into a fresh canvas at a resolution scale (the backend uploads it; tests can
    /// inspect it). The caller disposes the canvas.</summary>
    public PixelCanvas Paint(float scale = 1f)
    {
        var c = new PixelCanvas(PixelWidth, PixelHeight, scale);
        Painter(c);
        return c;
    }

    public override string ToString() => Name;
}
