using Engine;

namespace Pyramid;

/// <summary>A manager reached through a static accessor. The first live instance wins, and the
/// accessor is cleared when that object is destroyed so the next game's manager can take over.</summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance is null || Instance.IsDestroyed) Instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
