using Engine;

/// <summary>The host bridge: opens game scenes for the host app, reports results, shows the idle screen.</summary>
public class Root : Behaviour
{
    private static Root? _instance;

    public static Root? instance => _instance;

    /// <summary>Game ids and the scenes they open.</summary>
    public static readonly IReadOnlyDictionary<string, string> GameScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["bingo"] = "BingoScene",
        ["bubbleshooter"] = "BubbleShooterScene",
        ["bubblemurkle2"] = "BubbleShooterScene",
        ["solitaire"] = "SolitaireScene",
        ["solitairespider"] = "SolitaireSpiderScene",
        ["solitairepyramid"] = "PyramidScene",
        ["turvilmagic"] = "TurvilMadnessScene",
    };

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void InitGame(string gameId)
    {
        if (gameId == "stopgames") { ExitGame(); return; }
        var scene = GameScenes.GetValueOrDefault(gameId ?? "", "");
        SceneManager.LoadScene(scene);
        Time.TimeScale = 1;
        SendMessageToMobileApp(SceneManager.GetSceneByName(scene).IsValid ? "{\"GameStarted\":\"true\"}" : "{\"GameStarted\":\"false\"}");
    }

    public void EndGame(int score)
    {
        Log.Info("End Game: " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SendMessageToMobileApp("{\"Result\":\"" + score.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"}");
        ExitGame();
    }

    public void ExitGame()
    {
        Log.Info("Exit Game");
        SceneManager.LoadScene(0);
    }

    public static void SendMessageToMobileApp(string message) => HostLink.Send?.Invoke(message);
}
