using System.Numerics;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>Shows a fill amount as a ring of segments, clockwise from 12 o'clock. The filled image it follows
/// holds the value (and is itself drawn clear); the ring takes the colour of the called ball's band.</summary>
public sealed class RingView : Behaviour
{
    public Image source = null!;
    public Image[] segments = [];
    /// <summary>When set, a segment shows only once the fill has reached its end (a meter filling up).</summary>
    public bool wholeSegments;
    public Func<float, Engine.Color>? colorOf;

    private int _shown = -1;
    private Engine.Color _color;

    protected override void LateUpdate() => Refresh();

    /// <summary>Whether a level that moves every frame should be handed over now: at once when the colour
    /// changes (it tells the player something), when only the segments would change at most on the idle
    /// decorations' beat (<paramref name="beat"/> is the caller's last one), and never while it would look the same.</summary>
    public bool Takes(float f, ref double beat)
    {
        var (shown, color) = Look(f);
        if (color != _color) return true;
        return shown != _shown && IdleDecoration.Due(ref beat);
    }

    private (int Shown, Engine.Color Color) Look(float f)
    {
        var n = segments.Length;
        var shown = wholeSegments ? (int)MathF.Floor(f * n + 1e-3f) : (int)MathF.Ceiling(f * n - 1e-3f);
        return (shown, colorOf?.Invoke(f) ?? Engine.Color.White);
    }

    public void Refresh()
    {
        var n = segments.Length;
        var (shown, color) = Look(source.FillAmount);
        if (shown == _shown && color == _color) return;
        _shown = shown;
        _color = color;
        for (var i = 0; i < n; i++)
        {
            segments[i].SceneObject.SetActive(i < shown);
            segments[i].Color = color;
        }
    }

    /// <summary>Builds a ring of <paramref name="count"/> painted segments over a clear filled image.</summary>
    public static RingView Build(Transform parent, string name, float size, Vector2 offset, int count, float radius, float thickness, bool wholeSegments, Func<float, Engine.Color>? colorOf = null)
    {
        var holder = BingoUi.Image(parent, name, UiKit.White, new Vector2(size, size), offset, Engine.Color.Clear);
        holder.Type = ImageType.Filled;
        holder.FillMethod = FillMethod.Horizontal;
        var view = holder.SceneObject.AddComponent<RingView>();
        view.source = holder;
        view.wholeSegments = wholeSegments;
        view.colorOf = colorOf;
        var px = (int)MathF.Round(size);
        view.segments = [.. Enumerable.Range(0, count).Select(k =>
            BingoUi.Image(holder.Transform, "Segment" + k, BingoPainters.RingSegment(px, radius, thickness, k, count), new Vector2(size, size), Vector2.Zero))];
        return view;
    }
}
