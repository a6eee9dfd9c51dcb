using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace solitaire;

/// <summary>
/// The tutorial's pointing rhythm: every <see cref="Period"/> the hands tap, lifting off their target
/// for one second while the pointed slot glows, then coming back down on it for one. While the game
/// clock runs, each of its ticks turns the rhythm over, so the lift and the return share the redraws
/// of the clock's digits: a waiting tutorial redraws once a second, as the clock alone would (on a
/// software GL stack each redraw costs real CPU). While the clock does not tick (held, or not started)
/// the rhythm keeps its own time. All of them read the same rhythm, so a hand and its glow change in
/// the same frame (late in it, after the clock's routine).
/// </summary>
public static class TutorialRhythm
{
    public const float Period = 2f;
    /// <summary>Longer than this without a tick and the clock counts as held.</summary>
    private const double HeldAfter = 1.5;
    private static double _tickAt = double.MinValue;
    private static int _ticks;

    /// <summary>The game clock showed a new second: the rhythm turns over.</summary>
    public static void ClockTicked()
    {
        _ticks++;
        _tickAt = Time.UnscaledTime;
    }

    public static bool Tapping
    {
        get
        {
            double now = Time.UnscaledTime;
            var since = now - _tickAt;
            if (since >= 0 && since < HeldAfter) return _ticks % 2 == 1;
            return now % Period < Period / 2;
        }
    }
}

/// <summary>Taps a tutorial hand: up and to the left of its place while <see cref="TutorialRhythm.Tapping"/>,
/// back on it otherwise.</summary>
public sealed class TapAction : Behaviour
{
    /// <summary>How far the hand lifts off its place, in its parent's units (x1000 on a UI element).</summary>
    public float offset = 0.005f;
    private Vector3 _rest;
    private bool? _out;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() != null) offset *= 1000f;
        _rest = Transform.LocalPosition;
    }

    /// <summary>Where the fingertip rests now (the tutorial moves the hand from step to step).</summary>
    public void RestAt(Vector3 place)
    {
        _rest = place;
        _out = null;
        Transform.LocalPosition = place;
    }

    protected override void LateUpdate()
    {
        var tapping = TutorialRhythm.Tapping;
        if (_out == tapping) return;
        _out = tapping;
        Transform.LocalPosition = tapping ? _rest + new Vector3(-offset, offset, 0) : _rest;
    }
}

/// <summary>A slot highlight that glows with the hand's tap while it is lifted above the tutorial's veil
/// (the slot the player is pointed at); under the veil it holds a soft light.</summary>
public sealed class TapGlow : Behaviour
{
    public const float Bright = 1f;
    public const float Soft = 0.5f;
    private SpriteRenderer? _sprite;

    protected override void Awake() => _sprite = SceneObject.GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (_sprite is null) return;
        var lit = _sprite.SortingOrder == SolitaireOriginalTutorialGameOverlay.playableSlotSortingOrder && TutorialRhythm.Tapping;
        var alpha = lit ? Bright : Soft;
        if (_sprite.Color.A != alpha) _sprite.Color = _sprite.Color.WithAlpha(alpha);
    }
}
