using System.Numerics;

namespace solitaire;

/// <summary>Where the table's piles sit, in world units (camera half-height 5, y up). Foundations take the
/// four left columns of the top row, the draw pile fans right from column 4 and the stock sits above
/// tableau 6, within reach of a right thumb.</summary>
public static class Layout
{
    public const float CameraHalfHeight = 5f;
    /// <summary>Half the width the table needs; a narrower window gets a taller view so nothing is cut.</summary>
    public const float TableHalfWidth = 2.82f;
    public const float CardWidth = 0.7f;
    public const float CardHeight = 1.0f;
    public const float ColumnStep = 0.78f;
    public const float TopRowY = 3.28f;
    public const float TableauRowY = 1.98f;
    /// <summary>Empty-pile slots sit behind every card (larger z is farther).</summary>
    public const float SlotZ = 1f;
    public const int DrawColumn = 4;
    public const int StockColumn = 6;

    public static float ColumnX(int column) => (column - 3) * ColumnStep;

    public static Vector3 Stock => new(ColumnX(StockColumn), TopRowY, 0);
    public static Vector3 Draw => new(ColumnX(DrawColumn), TopRowY, 0);
    public static Vector3 Foundation(int index) => new(ColumnX(index), TopRowY, 0);
    public static Vector3 Tableau(int index) => new(ColumnX(index), TableauRowY, 0);
}
