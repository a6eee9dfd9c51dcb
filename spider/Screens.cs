using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>The first scene's one job: start the loading screen for the playing scene.</summary>
public sealed class GameInit : Behaviour
{
    protected override void Start() => LoadingBehaviour.Instance?.ShowLoading(Contains.GamePlayScene, true, true, "");
}

/// <summary>The loading screen. It outlives the scene that starts it: it fades in, loads the playing scene
/// with its progress, then fades out over the new scene.</summary>
public sealed class LoadingBehaviour : Singleton<LoadingBehaviour>
{
    protected override bool IsPersistence => true;

    public CanvasGroup canvasGroup = null!;
    public Image UILoadingProcess = null!;
    public Text UILoadingInformation = null!;
    public Action? OnStartLoading;
    public RoutineHandle? loading;

    public bool IsShowing => canvasGroup.SceneObject.ActiveSelf;

    public void ShowLoading(string sceneLoad, bool isFade, bool isUseSplashScreen, string message)
    {
        canvasGroup.SceneObject.SetActive(true);
        UILoadingInformation.Content = message;
        canvasGroup.Alpha = 0;
        UILoadingProcess.FillAmount = 0;
        loading?.Stop();
        loading = StartRoutine(LoadingTime(sceneLoad, isFade, isUseSplashScreen));
    }

    public IEnumerator LoadingTime(string sceneLoad, bool isFade, bool isUseSplashScreen)
    {
        // The scene that asked for the load; if the host closes it meanwhile, nothing is loaded over the start screen.
        var origin = SceneManager.ActiveScene;
        if (isUseSplashScreen && isFade)
            while (canvasGroup.Alpha < 1)
            {
                canvasGroup.Alpha = Math.Min(1, canvasGroup.Alpha + Time.UnscaledDeltaTime);
                // The engine's load has no steps to report, so the bar fills with the fade-in up to half.
                UILoadingProcess.FillAmount = canvasGroup.Alpha * 0.5f;
                yield return null;
            }
        if (!origin.IsLoaded && origin != SceneManager.PersistentScene) { Hide(); yield break; }
        OnStartLoading?.Invoke();
        OnStartLoading = null;
        if (!isUseSplashScreen)
        {
            SceneManager.LoadScene(sceneLoad);
            Hide();
            yield break;
        }
        var op = SceneManager.LoadSceneAsync(sceneLoad);
        while (op is { IsDone: false })
        {
            UILoadingProcess.FillAmount = Math.Max(UILoadingProcess.FillAmount, 0.5f);
            yield return null;
        }
        UILoadingProcess.FillAmount = 1;
        canvasGroup.Alpha = 1;
        yield return null;
        while (canvasGroup.Alpha > 0)
        {
            canvasGroup.Alpha = Math.Max(0, canvasGroup.Alpha - 2 * Time.UnscaledDeltaTime);
            yield return null;
        }
        Hide();
    }

    private void Hide() => canvasGroup.SceneObject.SetActive(false);
}

/// <summary>The playing screen's controls, and the choice of the play mode at its creation.</summary>
public sealed class TouchEventSystem : Singleton<TouchEventSystem>
{
    private static bool Playing => GameManager.Instance?.GetStateGame() == Enums.StateGame.Playing;

    protected override void Start() => TouchGameHard();

    /// <summary>Every game is played in Hard: set once no mode is chosen.</summary>
    public void TouchGameHard()
    {
        if (GameManager.Instance is not { ModeGame: Enums.ModeGame.None } gm) return;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        gm.ModeGame = Enums.ModeGame.Hard;
    }

    public void TouchHintGame()
    {
        if (!Playing) return;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        GamePlay.Instance?.ShowHintGame();
    }

    // Ctrl+Z is the Undo button: usable exactly when the button is (settings pause play, so not under them).
    protected override void Update()
    {
        if (Shortcuts.UndoPressed && HudSystem.Instance?.undoButton is { } undo && undo.IsActiveAndEnabled && undo.IsInteractable()) TouchUndo();
    }

    public void TouchUndo()
    {
        if (!Playing) return;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        GamePlay.Instance?.DisableHintGame();
        UndoSystem.Instance?.UndoState();
    }

    /// <summary>The settings panel opens only in play, and pauses play (and the clock) while it is open.</summary>
    public void TouchShowMenuSettings(Popup? panel)
    {
        if (panel is null || panel.IsOpen || !Playing) return;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        GameManager.Instance!.UpdateState(Enums.StateGame.Pause);
        GamePlay.Instance?.DisableHintGame();
        panel.Open();
    }

    public void TouchHideMenuSettings(Popup? panel)
    {
        if (panel is null || !panel.IsOpen) return;
        SoundSystems.Instance?.PlaySound(Enums.SoundIndex.Press, 1);
        panel.Close();
        SettingsManager.instance?.SaveVolumes();
        if (GameManager.Instance is { stateGame: Enums.StateGame.Pause } gm) gm.UpdateState(Enums.StateGame.Playing);
    }
}

/// <summary>Behaviours whose per-frame work the central <see cref="UpdateSystem"/> calls.</summary>
public abstract class RegisterSystem : Behaviour
{
    public bool IsRegisterUpdateSystem = true;

    protected override void OnEnable()
    {
        if (IsRegisterUpdateSystem) UpdateSystem.Instance?.RegisterUpdate(this);
    }

    protected override void OnDisable()
    {
        if (IsRegisterUpdateSystem) UpdateSystem.Instance?.RemoveUpdate(this);
    }

    public virtual void OnUpdate() { }
}

/// <summary>Calls <see cref="RegisterSystem.OnUpdate"/> of every registered behaviour once a frame, in order.</summary>
public sealed class UpdateSystem : Singleton<UpdateSystem>
{
    public readonly List<RegisterSystem> OnUpdates = new();

    public void RegisterUpdate(RegisterSystem param)
    {
        if (!OnUpdates.Contains(param)) OnUpdates.Add(param);
    }

    public void RemoveUpdate(RegisterSystem param) => OnUpdates.Remove(param);

    protected override void Update()
    {
        foreach (var r in OnUpdates.ToArray())
            if (!r.IsDestroyed) r.OnUpdate();
    }
}

/// <summary>Watches the screen's shape and re-lays the table out once each time it turns from tall to wide or back.</summary>
public sealed class MutilResolution : RegisterSystem
{
    public static MutilResolution? Instance { get; private set; }
    public bool IsPortrait;

    /// <summary>Layouts applied since creation (the screen turned).</summary>
    public int Relayouts { get; private set; }

    public static bool IsPortraitView => Screen.Width < Screen.Height;

    protected override void Awake()
    {
        Instance = this;
        IsPortrait = IsPortraitView;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void OnUpdate()
    {
        if (IsPortraitView && !IsPortrait) { IsPortrait = true; UpdatePortraitContents(); }
        else if (!IsPortraitView && IsPortrait) { IsPortrait = false; UpdateLandscapeContents(); }
    }

    public void UpdatePortraitContents()
    {
        Relayouts++;
        GamePlay.Instance?.UpdatePortrait();
    }

    public void UpdateLandscapeContents()
    {
        Relayouts++;
        GamePlay.Instance?.UpdateLandscape();
    }
}

/// <summary>Pictures and colours of the screens that follow the theme, re-applied when it changes.</summary>
public static class Themed
{
    private static readonly List<Action<SpiderLook, Enums.Themes>> Appliers = new();

    public static void Reset() => Appliers.Clear();

    public static T Add<T>(T target, Action<T, SpiderLook, Enums.Themes> apply)
    {
        Appliers.Add((l, t) => apply(target, l, t));
        return target;
    }

    public static Image Sprite(Image img, Func<SpiderLook, Sprite> pick) => Add(img, (i, l, _) => i.Sprite = pick(l));

    public static Text Colour(Text text, Func<SpiderLook, Color> pick) => Add(text, (t, l, _) => t.Color = pick(l));

    public static void Apply(SpiderLook look, Enums.Themes theme)
    {
        foreach (var a in Appliers) a(look, theme);
    }
}
