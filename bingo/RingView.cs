using System.Numerics;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>Shows a fill amount as a ring of segments, clockwise from 12 o'clock. The filled image it follows
/// holds the value (and is itself drawn clear); one picture of all the segments, cut by a radial fill at a
/// segment's edge, shows it, in the colour of the called ball's band.</summary>
public sealed class RingView : Behaviour
{
    public Image source = null!;
    /// <summary>The segmented ring, filled radially to the segments shown.</summary>
    public Image ring = null!;
    public int count;
    /// <summary>When set, a segment shows only once the fill has reached its end (a meter filling up).</summary>
    public bool wholeSegments;
    public Func<float, Engine.Color>? colorOf;

    private int _shown = -1;
    private Engine.Color _color;

    /// <summary>The segments lit now.</summary>
    public int Lit => Math.Max(0, _shown);

    public Engine.Color Color => _color;

    protected override void LateUpdate() => Refresh();

    /// <summary>Whether a level that moves every frame should be handed over now: at once when the colour
    /// changes (it tells the player something), when only the segments would change on a tick of the game's
    /// rhythm (<paramref name="tick"/> is the caller's last one), and never while it would look the same.</summary>
    public bool Takes(float f, ref int tick)
    {
        var (shown, color) = Look(f);
        if (color != _color) return true;
        return shown != _shown && Rhythm.TickedSince(ref tick);
    }

    private (int Shown, Engine.Color Color) Look(float f)
    {
        var shown = wholeSegments ? (int)MathF.Floor(f * count + 1e-3f) : (int)MathF.Ceiling(f * count - 1e-3f);
        return (Math.Clamp(shown, 0, count), colorOf?.Invoke(f) ?? Engine.Color.White);
    }

    public void Refresh()
    {
        var (shown, color) = Look(source.FillAmount);
        if (shown == _shown && color == _color) return;
        _shown = shown;
        _color = color;
        ring.FillAmount = shown / (float)count;
        ring.Color = color;
    }

    /// <summary>Builds a ring from a picture of its <paramref name="count"/> segments (<see cref="BingoPainters.Ring"/>) over a clear filled image.</summary>
    public static RingView Build(Transform parent, string name, float size, Vector2 offset, Engine.Rendering.Sprite segments, int count, bool wholeSegments, Func<float, Engine.Color>? colorOf = null)
    {
        var holder = BingoUi.Image(parent, name, UiKit.White, new Vector2(size, size), offset, Engine.Color.Clear);
        holder.Type = ImageType.Filled;
        holder.FillMethod = FillMethod.Horizontal;
        var view = holder.SceneObject.AddComponent<RingView>();
        view.source = holder;
        view.count = count;
        view.wholeSegments = wholeSegments;
        view.colorOf = colorOf;
        var ring = BingoUi.Image(holder.Transform, "Segments", segments, new Vector2(size, size), Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 0;
        ring.FillClockwise = true;
        ring.FillAmount = 0;
        view.ring = ring;
        return view;
    }
}
