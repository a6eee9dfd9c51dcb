/// <summary>The stored-settings keys and flag values the games share, and the fixed numbers of the
/// Bingo playable tutorial. Flags are integers read with the default <see cref="PP_FALSE"/>.</summary>
public static class Constants
{
    public const int PP_FALSE = 0;
    public const int PP_TRUE = 1;

    public const string SOLITAIRE_ORIGINAL_PLAYABLE_TUTORIAL_PP_ID = "SOLITAIRE_ORIGINAL_TUTORIAL_PLAY_COMPLETED";
    public const string BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID = "BINGO_QUORVAS_TUTORIAL_PLAY_COMPLETED";
    public const string BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID = "BUBBLE_SHOOTER_TUTORIAL_PLAY_COMPLETED";
    /// <summary>Defined for the match-3 game, which has no playable tutorial; nothing reads it.</summary>
    public const string TURVIL_MAGIC_PLAYABLE_TUTORIAL_PP_ID = "TURVIL_MAGIC_TUTORIAL_PLAY_COMPLETED";
    /// <summary>Defined; no game reads or writes it.</summary>
    public const string SOLITAIRE_ORIGINAL_WINNABLE_GAMEPLAY_COUNTER_ID = "SOLITAIRE_ORIGINAL_WINNABLE_GAMEPLAY_COUNTER";
    /// <summary>Defined; no game reads or writes it.</summary>
    public const string SOLITAIRE_ORIGINAL_PLAYED_GAMEPLAY_COUNTER_ID = "SOLITAIRE_ORIGINAL_PLAYED_GAMEPLAY_COUNTER";
    public const string TURVIL_MAGIC_FIRST_FOUR_COMBO_PP_ID = "TURVIL_MAGIC_FIRST_FOUR_COMBO_COMPLETED";
    public const string TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID = "TURVIL_MAGIC_FIRST_FIVE_COMBO_COMPLETED";
    public const string TURVIL_MAGIC_FIRST_LT_COMBO_PP_ID = "TURVIL_MAGIC_FIRST_LT_COMBO_COMPLETED";

    // Each call returns a fresh list: callers may change it.
    public static List<int> GetBingoQuorvasPlayableTutotrialBNumbers() => [1, 3, 12, 4, 11];
    public static List<int> GetBingoQuorvasPlayableTutotrialINumbers() => [16, 22, 29, 19, 21];
    public static List<int> GetBingoQuorvasPlayableTutotrialNNumbers() => [33, 45, 44, 39, 40];
    public static List<int> GetBingoQuorvasPlayableTutotrialGNumbers() => [51, 50, 60, 49, 55];
    public static List<int> GetBingoQuorvasPlayableTutotrialONumbers() => [75, 61, 72, 68, 70];
    public static List<int> GetBingoQuorvasPlayableTutotrialBDrawBalls() => [12];
    public static List<int> GetBingoQuorvasPlayableTutotrialIDrawBalls() => [29];
    public static List<int> GetBingoQuorvasPlayableTutotrialNDrawBalls() => [41];
    public static List<int> GetBingoQuorvasPlayableTutotrialGDrawBalls() => [60];
    public static List<int> GetBingoQuorvasPlayableTutotrialODrawBalls() => [72];
}
