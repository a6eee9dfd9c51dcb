/*
 * Starts the game and changes scenes while the loading overlay covers the view. LoadGame stays in
 * the current scene: it switches off the menu, waits, then instantiates the template. The other
 * public methods show the overlay and run a routine on it that hides it when the scene work is
 * done. Start decides which overlay is used, so they rely on it having run.
 */
using System.Collections;
using Engine;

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
        // CurrentGame is still null during the delay, so _loading is what stops a second press
        // from creating a second game.
        if (_loading || CurrentGame != null) return;
        _loading = true;
        Overlay?.Show();
        var parent = Transform.Parent;
        var siblings = parent != null ? parent.Children.Select(c => c.SceneObject) : SceneObject.Scene.RootObjects;
        // Copied to a list first, so that switching objects off cannot disturb the enumeration.
        foreach (var s in siblings.ToList()) if (s.Name is "soundtrack" or "background") s.SetActive(false);
        this.DelayAction(OverlaySeconds, () =>
        {
            if (game != null)
            {
                CurrentGame = game.Instantiate(parent);
                if (parent is null) CurrentGame.Transform.SetParent(null);
            }
            // Cleared even when there is no template, so Play can be tried again.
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
        // A null operation is not waited for; the routine goes on and still hides the overlay.
        if (op != null) yield return Wait.Until(() => op.IsDone);
        yield return Wait.EndOfFrame;
        LoadingOverlay.Instance?.Hide();
    }

    private static IEnumerator WaitThenHide(SceneLoadOperation? op)
    {
        if (op != null) yield return Wait.Until(() => op.IsDone);
        // Uses the shared instance, since this static routine can outlive the controller that
        // started it.
        LoadingOverlay.Instance?.Hide();
    }

    private static IEnumerator ReloadRoutine(string unload, string load)
    {
        var op = SceneManager.UnloadSceneAsync(unload);
        if (op != null) yield return Wait.Until(() => op.IsDone);
        yield return Wait.Seconds(0.1f);
        // LoadRoutine hides the overlay at its end. The fixed waits add up to 0.1 + 0.9 = 1
        // second, besides the unload and load.
        yield return LoadRoutine(load, 0.9f);
    }
}
