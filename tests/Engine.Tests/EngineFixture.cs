using System.Numerics;

namespace Engine.Tests;

/// <summary>A clean engine per test, driven frame by frame without the app.</summary>
public abstract class EngineFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    protected EngineFixture()
    {
        Log.EchoToStderr = false;
        EngineLoop.ExceptionsAreFatal = true;
        EngineLoop.Reset();
        Prefs.Open(null);
        Log.Reset();
        Input.Source = Pointer;
    }

    protected ScriptedInput Pointer { get; } = new();

    /// <summary>A press held for a few frames and a release, as a finger would.</summary>
    protected void TapScreen(Vector2 p, int holdFrames = 3)
    {
        Pointer.Press(p);
        Step(holdFrames);
        Pointer.Release();
        Step();
    }

    protected static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step(Frame);
    }

    protected static void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    protected static SceneObject Make(string name, Vector3 position = default, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    public virtual void Dispose()
    {
        EngineLoop.Reset();
        Prefs.Open(null);
        GC.SuppressFinalize(this);
    }
}
