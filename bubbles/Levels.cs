namespace bs;

/// <summary>The level texts: rows of ten characters, '1' a ball, anything else an empty cell. Line breaks carry no meaning.</summary>
public static class Levels
{
    public static readonly string[] All =
    [
        Rows(Repeat("1111111111", 6), "1111111110", "0111111111", "0011111110", "0001111100"),
        Rows(Repeat("1111111111", 4), Repeat("0111111110", 2), "0011111100", "0001111000"),
        Rows(Repeat("1111111111", 3), "1111100000", "1111110000", "0000011111", "0000111111", "0011111100", "0001111000"),
    ];

    private static string Repeat(string row, int n) => string.Join("\n", Enumerable.Repeat(row, n));

    private static string Rows(params string[] rows) => string.Join("\n", rows);

    /// <summary>The level text without its line breaks.</summary>
    public static string Clean(string text) => text.Replace("\n", "").Replace("\r", "");
}
