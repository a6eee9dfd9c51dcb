using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;

namespace Pyramid;

/// <summary>Starts the game from its template behind a loading overlay, and loads other scenes.</summary>
public sealed class SceneController : Singleton<SceneController>
{
    private const float OverlaySeconds = 0.9f;

    /// <summary>The loading overlay; it survives scene loads (one for the whole run).</summary>
    public SceneObject? UIloadScene;
    public Template? game;
    public SceneObject? CurrentGame { get; private set; }

    private bool _loading;

    protected override void Start()
    {
        // One overlay survives for the whole run: a later scene's controller uses it and drops its own.
        if (LoadingOverlay.Instance is { } survivor && UIloadScene?.GetComponent<LoadingOverlay>() != survivor)
        {
            if (UIloadScene != null) SceneObject.Destroy(UIloadScene);
            UIloadScene = survivor.SceneObject;
        }
        else if (UIloadScene != null) SceneObject.DontDestroyOnLoad(UIloadScene);
        Overlay?.Hide();
    }

    private LoadingOverlay? Overlay => UIloadScene?.GetComponent<LoadingOverlay>();

    public void LoadGame()
    {
        if (_loading || CurrentGame != null) return;
        _loading = true;
        Overlay?.Show();
        var parent = Transform.Parent;
        var siblings = parent != null ? parent.Children.Select(c => c.SceneObject) : SceneObject.Scene.RootObjects;
        foreach (var s in siblings.ToList()) if (s.Name is "soundtrack" or "background") s.SetActive(false);
        this.DelayAction(OverlaySeconds, () =>
        {
            if (game != null)
            {
                CurrentGame = game.Instantiate(parent);
                if (parent is null) CurrentGame.Transform.SetParent(null);
            }
            _loading = false;
            Overlay?.HideAtEndOfFrame();
        });
    }

    public void LoadSceneAsync(string sceneToLoad)
    {
        Overlay?.Show();
        Overlay?.Run(LoadRoutine(sceneToLoad, 0.9f));
    }

    public void UnloadAndLoad(string unload)
    {
        Overlay?.Show();
        var op = SceneManager.UnloadSceneAsync(unload);
        Overlay?.Run(WaitThenHide(op));
    }

    public void Reload(string unload, string sceneToLoad)
    {
        Overlay?.Show();
        Overlay?.Run(ReloadRoutine(unload, sceneToLoad));
    }

    // These run on the surviving overlay, so they live through the scene change they cause.
    private static IEnumerator LoadRoutine(string scene, float wait)
    {
        yield return Wait.Seconds(wait);
        var op = SceneManager.LoadSceneAsync(scene);
        if (op != null) yield return Wait.Until(() => op.IsDone);
        yield return Wait.EndOfFrame;
        LoadingOverlay.Instance?.Hide();
    }

    private static IEnumerator WaitThenHide(SceneLoadOperation? op)
    {
        if (op != null) yield return Wait.Until(() => op.IsDone);
        LoadingOverlay.Instance?.Hide();
    }

    private static IEnumerator ReloadRoutine(string unload, string load)
    {
        var op = SceneManager.UnloadSceneAsync(unload);
        if (op != null) yield return Wait.Until(() => op.IsDone);
        yield return Wait.Seconds(0.1f);
        yield return LoadRoutine(load, 0.9f);
    }
}

/// <summary>The loading overlay. It runs its own hide, so the hide survives the scene that asked for it.</summary>
public sealed class LoadingOverlay : Singleton<LoadingOverlay>
{
    public SceneObject? content;

    public void Show() => content?.SetActive(true);
    public void Hide() => content?.SetActive(false);
    public void HideAtEndOfFrame() => StartRoutine(HideRoutine());
    public void Run(IEnumerator routine) => StartRoutine(routine);

    private IEnumerator HideRoutine()
    {
        yield return Wait.EndOfFrame;
        Hide();
    }
}

/// <summary>Turns its object by <see cref="dir"/> degrees per second.</summary>
public sealed class LoadingEffect : Behaviour
{
    public Vector3 dir = new(0, 0, -240);

    protected override void Update() => Transform.LocalEulerAngles += dir * Time.UnscaledDeltaTime;
}

/// <summary>Volume settings. With an empty <see cref="key"/> it is the settings panel with the music (0)
/// and effects (1) sliders; with a key it sets its sound source's volume from that setting.</summary>
public sealed class UserSoundManager : Behaviour
{
    public List<Slider> slider = new();
    public AudioSource? test;
    public AudioClip? testClip;
    public string key = "";
    public AudioSource? source;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(key))
        {
            if (Prefs.HasKey(Prefs.SaveVolumeAnnouncer) && slider.Count >= 2)
            {
                slider[0].SetValueWithoutNotify(Prefs.GetFloat(Prefs.SaveMusic));
                slider[1].SetValueWithoutNotify(Prefs.GetFloat(Prefs.SaveVolumeFX));
            }
            if (slider.Count >= 1) slider[0].OnValueChanged.AddListener(_ => SaveMusic());
            if (slider.Count >= 2) slider[1].OnValueChanged.AddListener(_ => SaveVolumeFX());
            return;
        }
        if (source != null && Prefs.HasKey(key)) source.Volume = _applied = Prefs.GetFloat(key);
    }

    private float _applied = float.NaN;

    protected override void Update()
    {
        // The music follows its slider live, also while a game is running; only a change is applied,
        // so a fade of the source (the end of a game) is left alone.
        if (string.IsNullOrEmpty(key) || source is null || !Prefs.HasKey(key)) return;
        var v = Prefs.GetFloat(key);
        if (v == _applied) return;
        _applied = v;
        source.Volume = v;
    }

    public void SaveMusic()
    {
        if (slider.Count < 1) return;
        Prefs.SetFloat(Prefs.SaveMusic, slider[0].Value);
        MarkSaved();
        PlayTest(slider[0].Value);
    }

    public void SaveVolumeFX()
    {
        if (slider.Count < 2) return;
        Prefs.SetFloat(Prefs.SaveVolumeFX, slider[1].Value);
        MarkSaved();
        PlayTest(slider[1].Value);
    }

    // The panel restores its sliders only when this key is present; nothing else writes it, so saving
    // a volume sets it (otherwise the next panel would show 0.5 whatever was chosen).
    private static void MarkSaved() => Prefs.SetFloat(Prefs.SaveVolumeAnnouncer, Prefs.GetFloat(Prefs.SaveVolumeAnnouncer));

    public void Cancel()
    {
        foreach (var s in slider) s.SetValueWithoutNotify(0.5f);
        Prefs.SetFloat(Prefs.SaveMusic, 0.5f);
        Prefs.SetFloat(Prefs.SaveVolumeFX, 0.5f);
    }

    private void PlayTest(float volume)
    {
        if (test is null || testClip is null || test.IsPlayingOneShot) return;
        test.PlayOneShot(testClip, volume);
    }
}

/// <summary>The click of every button, at the effects volume.</summary>
public sealed class ButtonSound : Behaviour
{
    public AudioSource? source;
    public string SaveVolumeFX = Prefs.SaveVolumeFX;
    public AudioClip? click;

    protected override void OnEnable() => Button.AnyClicked += OnClicked;
    protected override void OnDisable() => Button.AnyClicked -= OnClicked;

    private void OnClicked(Button _)
    {
        if (source != null && click != null) source.PlayOneShot(click);
    }

    protected override void Update()
    {
        if (source != null && Prefs.HasKey(SaveVolumeFX)) source.Volume = Prefs.GetFloat(SaveVolumeFX);
    }
}

/// <summary>The how-to-play pages, turned with next and previous.</summary>
public sealed class HowToPlayManager : Behaviour
{
    public List<SceneObject> panels = new();
    public List<SceneObject> pages = new();
    public Button? close, next, previous;
    public int _Current;
    public SceneObject? parent;

    protected override void OnEnable() => ShowPage(0);

    // The pages may be added after the manager woke (a builder fills the lists): show page 0 again.
    protected override void Start() => ShowPage(_Current);

    protected override void OnDisable() => _Current = 0;

    public void Next()
    {
        if (_Current >= panels.Count - 1) return;
        ShowPage(_Current + 1);
    }

    public void Previous()
    {
        if (_Current <= 0) return;
        ShowPage(_Current - 1);
    }

    public void Close()
    {
        foreach (var p in panels) p.SetActive(false);
        foreach (var p in pages) if (p.Transform.ChildCount > 0) p.Transform.GetChild(0).SceneObject.SetActive(false);
        parent?.SetActive(false);
        SceneObject.SetActive(false);
    }

    private void ShowPage(int index)
    {
        for (var i = 0; i < panels.Count; i++)
        {
            panels[i].SetActive(i == index);
            if (i < pages.Count && pages[i].Transform.ChildCount > 0) pages[i].Transform.GetChild(0).SceneObject.SetActive(i == index);
        }
        _Current = index;
        var last = index == panels.Count - 1;
        next?.SceneObject.SetActive(!last);
        previous?.SceneObject.SetActive(index > 0);
        close?.SceneObject.SetActive(last);
        if (parent != null && index < panels.Count) parent.SetActive(panels[index].Transform.Parent == parent.Transform);
    }
}

/// <summary>The menu's opening: its animation plays the main sound once and starts the background music.</summary>
public sealed class AudioAnimationStart : Behaviour
{
    public AudioClip? clip;
    public AudioSource? background;
    public Animator? animator;
    public bool isPlayed;
    public bool intro = true;
    public AudioSource? source;

    protected override void Start()
    {
        if (animator == null) return;
        animator.Enabled = true;
        animator.BindTrigger("intro", IntroClip);
        animator.SetTrigger("intro");
    }

    private IEnumerator IntroClip()
    {
        var t = Transform;
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        yield return t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        PlayMainAudio();
        PlayBackground();
    }

    public void PlayMainAudio()
    {
        if (isPlayed || clip is null || source is null) return;
        isPlayed = true;
        source.PlayOneShot(clip, Sounds.FxVolume);
    }

    public void PlayBackground()
    {
        if (background is { IsPlaying: false }) background.Play();
    }
}
