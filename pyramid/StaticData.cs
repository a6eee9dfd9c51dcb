

namespace Pyramid;

/// <summary>Fixed rule values of the game.</summary>
public static class StaticData
{
    /// <summary>The pair sum, and the value of a king on its own.</summary>
    public const int SumResult = 13;
    /// <summary>Points of one removal before the combo multiplier.</summary>
    public const int NormalScore = 50;
}
