using Engine;

/// <summary>Fixes the screen orientation of the scene that carries it.</summary>
public class ScreenOrientationController : Behaviour
{
    private ScreenOrientation _orientation = ScreenOrientation.Portrait;

    /// <summary>The orientation this scene wants; applied when the controller wakes (or at once, later).</summary>
    public ScreenOrientation Orientation
    {
        get => _orientation;
        set { _orientation = value; if (IsActiveAndEnabled) Apply(); }
    }

    protected override void Awake() => Apply();

    private void Apply() => Screen.Orientation = _orientation;

    /// <summary>The lock text a host could be told; it is composed but not sent.</summary>
    public string LockOrientationText => "{\"lockOrientation\":\"true\", \"orientation\":\"" + _orientation + "\"}";
}

/// <summary>Runs the scene that carries it at the display's refresh rate; back to 30 frames per second when it goes.</summary>
public class FPSSetup : Behaviour
{
    private const int DefaultFrameRate = 30;

    protected override void Awake() => Application.TargetFrameRate = Screen.RefreshRate;

    protected override void OnDestroy() => Application.TargetFrameRate = DefaultFrameRate;
}
