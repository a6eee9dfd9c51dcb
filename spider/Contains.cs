using System.Numerics;
using Engine;

/// <summary>The game's constants, its static counters and its stored settings.</summary>
public static class Contains
{
    public const string GamePlayScene = "PlayingScreen";
    public const float DistanceSortUnlockedCards = 0.7f;
    public const float DistanceSortLockedCards = 0.3f;
    public const float DistanceSortGreyedCards = 0.55f;
    public const float OffSetWidthCard = 1.5f;
    public const float OffSetHeightCard = 2.0f;
    public const float DurationMoving = 0.1f;
    public const float DurationDrawpile = 0.03f;
    public const float DurationFade = 0.4f;
    public const float DurationPreview = 1.0f;
    public const int ScoreMoveCards = 25;
    public const int ScoreMatchPile = 125;
    public const int MaxCounter = 99_999;
    public const string StyleKey = "Style";
    public const string RightHandedKey = "RightHanded";

    public static int Score;
    public static int FinalScore;
    private static int moves;

    /// <summary>The move counter, kept within 0 … 99 999.</summary>
    public static int Moves
    {
        get => moves;
        set => moves = Math.Clamp(value, 0, MaxCounter);
    }

    /// <summary>The card theme stored under "Style": "Default" reads as <see cref="Enums.Themes.Default"/>, any other text as Candy.</summary>
    public static Enums.Themes CurrentStyle
    {
        get => Prefs.GetString(StyleKey, "Default") == "Default" ? Enums.Themes.Default : Enums.Themes.Candy;
        set
        {
            switch (value)
            {
                case Enums.Themes.Default: Prefs.SetString(StyleKey, "Default"); break;
                case Enums.Themes.Candy: Prefs.SetString(StyleKey, "Candy"); break;
                default: return;
            }
            Prefs.Save();
        }
    }

    /// <summary>Only read: it picks the mirrored layout. Nothing in the game writes it.</summary>
    public static bool IsRightHanded
    {
        get => Prefs.GetInt(RightHandedKey, 0) == 1;
        set => Prefs.SetInt(RightHandedKey, value ? 1 : 0);
    }
}

/// <summary>A manager reached through <see cref="Instance"/>. A persistent one survives scene loads and
/// removes any later copy of itself; the accessor is cleared when the instance goes.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    /// <summary>Set by the managers that outlive a scene (only the loading screen does).</summary>
    protected virtual bool IsPersistence => false;

    protected override void Awake()
    {
        if (IsPersistence)
        {
            if (Instance != null && Instance != this && !Instance.IsDestroyed)
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            Instance = (T)this;
            SceneObject.DontDestroyOnLoad(SceneObject);
            return;
        }
        Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>Small rules helpers shared by the managers.</summary>
public static class Helper
{
    /// <summary>A uniform random permutation, drawn card by card from a copy (the system's seeded generator).</summary>
    public static List<T> SortRandom<T>(IReadOnlyList<T> cards)
    {
        var copy = new List<T>(cards);
        var result = new List<T>(copy.Count);
        while (copy.Count > 0)
        {
            var i = Rng.Shared.Next(copy.Count);
            result.Add(copy[i]);
            copy.RemoveAt(i);
        }
        return result;
    }

    public static Vector3 Step(Enums.Direction direction, float distance) => direction switch
    {
        Enums.Direction.Up => new Vector3(0, distance, 0),
        Enums.Direction.Right => new Vector3(distance, 0, 0),
        Enums.Direction.Left => new Vector3(-distance, 0, 0),
        Enums.Direction.Down => new Vector3(0, -distance, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Adds to the score, kept within 0 … 99 999.</summary>
    public static void UpdateScore(int param) => Contains.Score = Math.Clamp(Contains.Score + param, 0, Contains.MaxCounter);
}
