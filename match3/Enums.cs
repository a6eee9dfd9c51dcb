using Engine.Rendering;

namespace turvil;

/// <summary>Line directions of a match. Matches are only ever found along the board's two axes;
/// nothing reads the diagonals.</summary>
public enum MatchesType { HORIZONTAL = 0, VERTICAL = 1, DIAGONAL_RIGHT = 2, DIAGONAL_LEFT = 3 }

/// <summary>Directions of a swap; the board works from cells and does not read it.</summary>
public enum SwapDirection { LEFT = 0, RIGHT = 1, UP = 2, DOWN = 3, NULL = 4 }

/// <summary>A named piece picture, ordered by name; no rule of the game reads it.</summary>
public sealed class MatchPieceType : IComparable
{
    public string name = "";
    public Sprite? sprite;

    public int CompareTo(object? obj)
    {
        if (obj is null) return 1;
        if (obj is not MatchPieceType other) throw new ArgumentException("Object is not a MatcPieceType");
        return string.Compare(name, other.name, StringComparison.CurrentCulture);
    }
}
