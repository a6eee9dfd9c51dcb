using Engine;

namespace App;

/// <summary>The desktop's own keys, on every screen: F11 switches between the window and the full screen.</summary>
public sealed class DesktopKeys : Behaviour
{
    /// <summary>Adds the keys to the running system (kept across scene loads).</summary>
    public static void Attach()
    {
        var o = new SceneObject("DesktopKeys");
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<DesktopKeys>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F11)) Screen.ToggleFullScreen();
    }
}
