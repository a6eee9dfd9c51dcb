namespace Engine.Raylib;

/// <summary>Where the game view sits in the window: an integer pixel rectangle, bars around it.</summary>
public readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>Portrait scenes get the largest 9:16 rectangle, centred; other layouts take the whole window.</summary>
    public static ViewRect Fit(int windowWidth, int windowHeight, bool portrait)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (!portrait) return new ViewRect(0, 0, windowWidth, windowHeight);
        // Width-limited or height-limited, whichever gives the smaller rectangle.
        var w = windowWidth;
        var h = (int)MathF.Round(w * Aspect.Y / Aspect.X);
        if (h > windowHeight)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect.X / Aspect.Y));
        }
        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>Portrait aspect of the phone layouts: 9 wide by 16 high.</summary>
    public static readonly System.Numerics.Vector2 Aspect = new(9, 16);

    public bool Contains(System.Numerics.Vector2 windowPoint) =>
        windowPoint.X >= X && windowPoint.X < X + Width && windowPoint.Y >= Y && windowPoint.Y < Y + Height;
}
