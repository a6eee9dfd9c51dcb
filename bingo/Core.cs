using Engine;

namespace Bingo;

/// <summary>Base of every single-instance bingo manager: a static <see cref="Instance"/> set at creation.
/// A later instance overwrites an earlier one, unless the class keeps the first; the accessor is
/// cleared when its object is destroyed, so a second game in the same run binds to its own managers.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;

    public static T? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>True for managers that keep the first live instance (a later copy does not take over).</summary>
    protected virtual bool KeepFirst => false;

    protected override void Awake() => SetInstance();

    protected void SetInstance()
    {
        if (KeepFirst && Instance != null && Instance != this) return;
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

/// <summary>The game state that gates the draw, the clock and every daub.</summary>
public enum State
{
    InGame = 0,
    InPause = 1,
    PowerUp = 2,
    TimeUp = 3,
    Bingo = 4,
}

/// <summary>The number of cards in play is the mode plus one.</summary>
public enum Mode
{
    OneCard = 0,
    TwoCard = 1,
    ThreeCard = 2,
}

/// <summary>The judgement band of the called ball's ring.</summary>
public enum Timestamp
{
    Amazing = 0,
    Perfect = 1,
    Good = 2,
}

/// <summary>The five columns and their number ranges.</summary>
public static class Columns
{
    public const int NumbersPerColumn = 15;
    public const int SquaresPerColumn = 5;
    /// <summary>The row of the FREE square in column "N".</summary>
    public const int FreeRow = 2;
    public const string FreeColumn = "N";

    public static readonly IReadOnlyList<string> Letters = ["B", "I", "N", "G", "O"];

    public static int IndexOf(string letter) => letter switch { "B" => 0, "I" => 1, "N" => 2, "G" => 3, "O" => 4, _ => -1 };

    /// <summary>The first number of a column: 1, 16, 31, 46, 61.</summary>
    public static int Start(int column) => 1 + column * NumbersPerColumn;

    public static string LetterOf(int number) => Letters[Math.Clamp((number - 1) / NumbersPerColumn, 0, 4)];

    /// <summary>The fifteen numbers of a column, ascending.</summary>
    public static List<int> Range(int column) => Enumerable.Range(Start(column), NumbersPerColumn).ToList();
}

/// <summary>List helpers over one shared generator (the engine's, so a seed reproduces every deal and call).</summary>
public static class ListExtensions
{
    internal static Random rng => Rng.Shared;

    /// <summary>Fisher-Yates: for n from the count down to 2, swap element n-1 with a uniform j in 0..n-1.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var j = rng.Next(n);
            (list[j], list[n - 1]) = (list[n - 1], list[j]);
        }
    }

    /// <summary>Appends each item the list does not hold yet, in order.</summary>
    public static void AddUnique<T>(this List<T> list, IEnumerable<T> items)
    {
        foreach (var item in items)
            if (!list.Contains(item)) list.Add(item);
    }
}

/// <summary>The game's volumes, kept in memory for the app's run only (never written to storage).</summary>
public static class Prefs
{
    public const string SaveVolumeAnnouncer = "SaveVolumeAnnouncer";
    public const string SaveVolumeFX = "SaveVolumeFX";
    public const string SaveMusic = "SaveMusic";

    private static readonly Dictionary<string, float> Values = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static float GetFloat(string key) => Values.TryGetValue(key, out var v) ? v : 0f;
    public static void SetFloat(string key, float value) => Values[key] = value;
    internal static void Clear() => Values.Clear();
}

/// <summary>Whether the playable tutorial runs: its stored flag reads 0 (also when absent).</summary>
public static class Tutorial
{
    public static bool IsRunning =>
        Engine.Prefs.GetInt(Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_FALSE) == Constants.PP_FALSE;

    /// <summary>The running tutorial overlay, or none in a real game.</summary>
    public static BingoTutorialGameOverlay? Overlay => IsRunning ? BingoTutorialGameOverlay.Instance : null;
}
