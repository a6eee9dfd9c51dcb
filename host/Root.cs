using System.Globalization;
using Engine;

/// <summary>
/// The host bridge: the one object through which the host app and the games meet. It lives in the start
/// scene, survives every scene change, opens a game's scene for a game id, reports the final score and
/// shows the idle screen (its own camera and a logo background) while no game is open.
/// </summary>
public class Root : Behaviour, IAssetBundleManagerListener
{
    public const string StartedTrue = "{\"GameStarted\":\"true\"}";
    public const string StartedFalse = "{\"GameStarted\":\"false\"}";
    public const string StopGames = "stopgames";
    private const int IdleFrameRate = 30;
    private const float ResolutionFactor = 0.8f;

    private static Root? _instance;

    /// <summary>Set by the start scene before the bridge wakes (the scene's own objects).</summary>
    internal SceneObject? _camera;
    internal SceneObject? _bgdc;
    internal SceneObject? _bgdm;
    internal SceneObject? _objEditorGameMenu;

    private float _originalScreenWidth;
    private float _originalScreenHeight;

    /// <summary>The free-version flag; false until the host sets it.</summary>
    public bool freeVersion;

    // At most one result per opened game, and none while the way back to the start scene is pending:
    // a close control pressed twice must not report twice.
    private bool _resultSent;
    private bool _returning;

    public static Root? instance => _instance;

    /// <summary>The id of the game opened last, while it is open; null on the idle screen.</summary>
    public string? CurrentGameId { get; private set; }

    /// <summary>True while only the start scene is loaded (no game open).</summary>
    public static bool IsIdle
    {
        get
        {
            for (var i = 0; i < SceneManager.SceneCount; i++)
                if (SceneManager.GetSceneAt(i).BuildIndex != 0) return false;
            return true;
        }
    }

    public float OriginalScreenWidth => _originalScreenWidth;
    public float OriginalScreenHeight => _originalScreenHeight;
    public SceneObject? IdleCamera => _camera;
    public SceneObject? LogoBackground => _bgdc;
    public SceneObject? FreeLogoBackground => _bgdm;
    public SceneObject? EditorGameMenu => _objEditorGameMenu;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.IsDestroyed)
        {
            // The start scene is loaded again on every return; its fresh copy of the bridge goes away.
            Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        SceneManager.SceneLoaded += OnSceneLoaded;
        showLogo();
        _objEditorGameMenu?.SetActive(false);
        _originalScreenWidth = Screen.Width;
        _originalScreenHeight = Screen.Height;
        Screen.SetResolution(ScaledSide(_originalScreenWidth), ScaledSide(_originalScreenHeight), true);
        Application.TargetFrameRate = IdleFrameRate;
    }

    /// <summary>A side of the reduced resolution: the product in 32-bit float, rounded half to even.</summary>
    public static int ScaledSide(float side) => (int)MathF.Round(side * ResolutionFactor, MidpointRounding.ToEven);

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        _instance = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex == 0) _returning = false;
        else _resultSent = false;
    }

    /// <summary>Opens the game of a game id, or returns to the start scene for "stopgames".</summary>
    public void InitGame(string gameId)
    {
        if (gameId == StopGames) { ExitGame(); return; }
        var sceneName = GameList.SceneOf(gameId) ?? "";
        SceneManager.LoadScene(sceneName);
        Time.TimeScale = 1;
        if (SceneManager.GetSceneByName(sceneName).IsValid)
        {
            _camera?.SetActive(false);
            hideLogo();
            CurrentGameId = gameId;
            _resultSent = false;
            _returning = false;
            SendMessageToMobileApp(StartedTrue);
        }
        else
        {
            _camera?.SetActive(true);
            showLogo();
            SendMessageToMobileApp(StartedFalse);
        }
    }

    /// <summary>The free-version flag is true exactly for the text "true".</summary>
    public void setFreeVersion(string value)
    {
        freeVersion = string.Equals(value, "true", StringComparison.Ordinal);
        showLogo();
    }

    /// <summary>The one end-of-game call of every game: reports the score and returns to the start scene.</summary>
    public void EndGame(int score)
    {
        if (_resultSent || _returning)
        {
            Log.Warning("End Game ignored: the result of this game was already sent (" + score.ToString(CultureInfo.InvariantCulture) + ")");
            return;
        }
        _resultSent = true;
        Log.Info("End Game: " + score.ToString(CultureInfo.InvariantCulture));
        SendMessageToMobileApp(ResultMessage(score));
        ExitGame();
    }

    public static string ResultMessage(int score) => "{\"Result\":\"" + score.ToString(CultureInfo.InvariantCulture) + "\"}";

    /// <summary>Returns to the start scene without a result.</summary>
    public void ExitGame()
    {
        Log.Info("Exit Game");
        showLogo();
        _camera?.SetActive(true);
        _returning = true;
        CurrentGameId = null;
        SceneManager.LoadScene(0);
        for (var i = 1; i < SceneManager.SceneCount; i++) SceneManager.UnloadSceneAsync(SceneManager.GetSceneAt(i));
    }

    /// <summary>Sends one text to the host app. A failing host is logged and play carries on, so a game
    /// never hangs on its result screen because the far end broke.</summary>
    public static void SendMessageToMobileApp(string message)
    {
        var send = HostLink.Send;
        if (send is null) return;
        try { send(message); }
        catch (Exception e) { Log.Error("Sending to the host app failed: " + e.Message); }
    }

    public void OnAssetBundleLoaded()
    {
        Log.Info("OnAssetBundleLoaded");
        SceneManager.LoadScene(1);
        _camera?.SetActive(false);
        hideLogo();
    }

    public void showLogo()
    {
        _bgdc?.SetActive(!freeVersion);
        _bgdm?.SetActive(freeVersion);
    }

    public void hideLogo()
    {
        _bgdc?.SetActive(false);
        _bgdm?.SetActive(false);
    }
}
