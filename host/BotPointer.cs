using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The one bot pointer: presses, drags and taps through a <see cref="ScriptedInput"/>, exactly as a
/// player's finger would arrive, as routine steps (each <c>yield return null</c> is one frame). Every
/// bot and the test harness use it:
/// <code>
/// private readonly BotPointer _pointer = new(Autoplay.Input);
/// yield return _pointer.Tap(BotPointer.ToScreen(card.Transform.Position));
/// yield return _pointer.Drag(from, to, steps: 10, pressFrames: 2);
/// yield return _pointer.TapUI(closeButton);
/// yield return BotPointer.Until(() => result.CountingDone, maxFrames: 600);
/// </code>
/// Points are screen pixels (y down), as <see cref="Camera.WorldToScreenPoint"/> and
/// <see cref="RectTransform.ScreenCenter"/> give them.
/// </summary>
public sealed class BotPointer(ScriptedInput input)
{
    public const int DefaultHoldFrames = 3;

    public ScriptedInput Input { get; } = input;

    /// <summary>A world point on the screen through the main camera (the origin when there is none).</summary>
    public static Vector2 ToScreen(Vector3 world) => Camera.Main?.WorldToScreenPoint(world) ?? Vector2.Zero;

    /// <summary>Waits the given number of frames.</summary>
    public static IEnumerator Frames(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Waits until the condition holds, checking once a frame, for at most <paramref name="maxFrames"/>.</summary>
    public static IEnumerator Until(Func<bool> condition, int maxFrames = int.MaxValue)
    {
        for (var i = 0; i < maxFrames && !condition(); i++) yield return null;
    }

    /// <summary>Moves the pointer without pressing (a hover) and waits the frames.</summary>
    public IEnumerator Move(Vector2 to, int frames = 1)
    {
        Input.Move(to);
        return Frames(frames);
    }

    /// <summary>Puts the finger down and waits the frames.</summary>
    public IEnumerator Press(Vector2 at, int frames = 1)
    {
        Input.Press(at);
        return Frames(frames);
    }

    /// <summary>Lifts the finger where it is and waits the frames.</summary>
    public IEnumerator Release(int frames = 1)
    {
        Input.Release();
        return Frames(frames);
    }

    /// <summary>A press held for a few frames and a release on one spot; with <paramref name="hoverFrames"/>
    /// the pointer first rests there that long (a mouse arriving before it clicks).</summary>
    public IEnumerator Tap(Vector2 at, int holdFrames = DefaultHoldFrames, int hoverFrames = 0)
    {
        if (hoverFrames > 0) yield return Move(at, hoverFrames);
        yield return Press(at, holdFrames);
        yield return Release();
    }

    /// <summary>Taps the centre of a UI element (nothing when it is not one).</summary>
    public IEnumerator TapUI(Component element, int holdFrames = DefaultHoldFrames, int hoverFrames = 0)
    {
        if (element.SceneObject.GetComponent<RectTransform>() is not { } rt) yield break;
        yield return Tap(rt.ScreenCenter, holdFrames, hoverFrames);
    }

    /// <summary>Presses at <paramref name="from"/>, holds <paramref name="pressFrames"/>, moves to
    /// <paramref name="to"/> in <paramref name="steps"/> even steps (one a frame), waits until
    /// <paramref name="arrived"/> holds (at most <paramref name="maxCatchUpFrames"/>), holds
    /// <paramref name="holdFrames"/> more and releases there.</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, int steps = 10, int pressFrames = 1, int holdFrames = DefaultHoldFrames,
        int hoverFrames = 0, Func<bool>? arrived = null, int maxCatchUpFrames = 0)
    {
        if (hoverFrames > 0) yield return Move(from, hoverFrames);
        yield return Press(from, pressFrames);
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++) yield return Move(Vector2.Lerp(from, to, i / (float)steps));
        if (arrived != null) yield return Until(arrived, maxCatchUpFrames);
        yield return Frames(holdFrames);
        yield return Release();
    }
}
