

namespace Pyramid;

/// <summary>Object layers of the table: what the pointer ray may hit.</summary>
public static class Layers
{
    public const int Cards = 8;
    public const int Holder = 9;
    public const int Stock = 10;
    public const int PointerMask = (1 << Cards) | (1 << Holder);
}
