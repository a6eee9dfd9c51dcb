using System.Collections;
using Engine;
using Engine.Audio;

/// <summary>Told when the sound bundle has been loaded.</summary>
public interface IAssetBundleManagerListener
{
    void OnAssetBundleLoaded();
}

/// <summary>
/// Loads the sound bundle "sound" from the read-only data folder once per app run and hands it to
/// whoever needs a clip. The loaded bundle is kept in a static that outlives every scene, so a manager
/// whose scene is unloaded leaves the bundle behind for later loaders; a later manager never loads again.
/// </summary>
public class AssetBundleManager : Behaviour
{
    public const string BundleName = "sound";
    public const string FailedToLoad = "Failed to load Sound AssetBundle!";

    private static AssetBundleManager? _instance;
    // The bundle of this run and the folder it came from; a failed load is remembered too (never retried).
    private static AssetBundle? _bundle;
    private static string? _loadedFrom;
    // The bundle whose failure has been logged: one error line per bundle, however many clips ask for it.
    private static string? _failureReportedFor;

    private readonly List<IAssetBundleManagerListener> _listeners = new();

    public static AssetBundleManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    /// <summary>The loaded bundle, or none; it stays loaded for the app's run.</summary>
    public AssetBundle? abSound => LoadedBundle;

    /// <summary>The bundle of this run, whether or not a manager is alive now.</summary>
    public static AssetBundle? LoadedBundle => _loadedFrom == CurrentPath ? _bundle : null;

    public IReadOnlyList<IAssetBundleManagerListener> listeners => _listeners;

    private static string CurrentPath => Path.Combine(Application.StreamingAssetsPath, BundleName);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Info("Awake called OLD");
            return;
        }
        Log.Info("Awake called NEW");
        _instance = this;
        StartRoutine(LoadRoutine());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // The load ends in the frame after the manager's creation (as a background request would), so
    // listeners added right after creation are told when it ends, in the order they were added.
    private IEnumerator LoadRoutine()
    {
        var path = CurrentPath;
        if (_loadedFrom == path) yield break;
        yield return null;
        _bundle = AssetBundle.LoadFromFile(path, out var problem);
        _loadedFrom = path;
        if (_bundle is null)
        {
            ReportUnavailable(problem);
            yield break;
        }
        notifyListenersAssetsLoaded();
        yield return null;
    }

    /// <summary>Logs <see cref="FailedToLoad"/> (with the reason when known), once per bundle and run: the
    /// games then play silently, and every further clip they ask for says nothing more.</summary>
    public static void ReportUnavailable(string? reason = null)
    {
        var path = CurrentPath;
        if (_failureReportedFor == path) return;
        _failureReportedFor = path;
        Log.Error(reason is null ? FailedToLoad : FailedToLoad + " " + reason);
    }

    /// <summary>Adds a listener; one added after the load is told at once.</summary>
    public void addListener(IAssetBundleManagerListener listener)
    {
        _listeners.Add(listener);
        if (abSound != null) listener.OnAssetBundleLoaded();
    }

    /// <summary>Tells every listener, in the order they were added, that the load has ended.</summary>
    public void notifyListenersAssetsLoaded()
    {
        foreach (var l in _listeners.ToArray()) l.OnAssetBundleLoaded();
    }
}

/// <summary>Gives the audio source on its object the clip named <see cref="assetName"/> from the sound bundle.</summary>
public class AudioSourceAssetBundleLoader : Behaviour
{
    private static AssetBundle? _abSound;
    private string _assetName = "";
    private bool _loaded;

    /// <summary>The bundle shared by every loader (set by <see cref="LoadAssetBundleFile"/>).</summary>
    public static AssetBundle? abSound => _abSound is not null && _abSound == AssetBundleManager.LoadedBundle ? _abSound : null;

    public string assetName => _assetName;
    public AudioSource? audioSource { get; private set; }

    public void SetAssetName(string newName) => _assetName = newName ?? "";

    /// <summary>Adds a loader that sees its clip name when it wakes (the way a scene would set it).</summary>
    public static AudioSourceAssetBundleLoader AddTo(SceneObject obj, string assetName)
    {
        var wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        var loader = obj.AddComponent<AudioSourceAssetBundleLoader>();
        loader.SetAssetName(assetName);
        obj.SetActive(wasActive);
        return loader;
    }

    // A loader added to an active object wakes before its name can be set: then it loads at Start.
    protected override void Awake()
    {
        if (!string.IsNullOrWhiteSpace(_assetName)) LoadClip();
    }

    protected override void Start()
    {
        if (!_loaded) LoadClip();
    }

    private void LoadClip()
    {
        _loaded = true;
        Log.Info("Awake called " + _assetName);
        if (string.IsNullOrWhiteSpace(_assetName)) return;
        audioSource = SceneObject.GetComponent<AudioSource>();
        _abSound = AssetBundleManager.LoadedBundle;
        if (_abSound is null)
        {
            AssetBundleManager.ReportUnavailable();
            return;
        }
        var clip = _abSound.LoadAsset(_assetName);
        if (clip is null || audioSource is null) return;
        audioSource.Clip = clip;
        if (audioSource.PlayOnAwake) audioSource.Play();
    }

    /// <summary>Makes sure the shared bundle reference is set; callers then test <see cref="abSound"/>.</summary>
    public static void LoadAssetBundleFile()
    {
        if (abSound is not null) return;
        _abSound = AssetBundleManager.LoadedBundle;
        if (_abSound is null) AssetBundleManager.ReportUnavailable();
    }
}

/// <summary>A marker for audio sources whose clip comes from the sound bundle.</summary>
public class AutoAssignAudioSourceAssetBundle : Behaviour
{
}
