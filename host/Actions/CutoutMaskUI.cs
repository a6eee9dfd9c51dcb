using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// An overlay that covers its rectangle everywhere except over a hole (a tutorial's spotlight). Our UI
/// has no stencil buffer, so instead of a mask-inverting material the overlay is drawn as four panels
/// around the hole's rectangle, laid out again each frame so the hole follows its element; the hole
/// lets presses through to what lies under it, the panels block them.
/// </summary>
public class CutoutMaskUI : Behaviour
{
    private readonly Image[] _panels = new Image[4];

    /// <summary>The element whose rectangle is the hole.</summary>
    public RectTransform? mask;
    public Color color = new(0, 0, 0, 0.65f);

    public IReadOnlyList<Image> Panels => _panels;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
        for (var i = 0; i < 4; i++)
        {
            var o = new SceneObject("Cutout" + i, Transform);
            var img = o.AddComponent<Image>();
            img.Sprite = UiKit.White;
            img.Color = color;
            _panels[i] = img;
        }
        Layout();
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the four panels around the hole (in this element's own frame).</summary>
    public void Layout()
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt is null) return;
        var (min, max) = rt.LocalRect;
        // Without a hole the bottom strip covers everything and the others are empty.
        var hMin = new Vector2(min.X, max.Y);
        var hMax = max;
        if (mask is { IsDestroyed: false } && Matrix3x2.Invert(rt.LocalToCanvas, out var inv))
        {
            var (mMin, mMax) = mask.LocalRect;
            var toLocal = mask.LocalToCanvas * inv;
            var a = Vector2.Transform(mMin, toLocal);
            var b = Vector2.Transform(mMax, toLocal);
            hMin = Vector2.Clamp(Vector2.Min(a, b), min, max);
            hMax = Vector2.Clamp(Vector2.Max(a, b), min, max);
        }
        // bottom, top, left, right strips
        Place(_panels[0], new Vector2(min.X, min.Y), new Vector2(max.X, hMin.Y), rt);
        Place(_panels[1], new Vector2(min.X, hMax.Y), new Vector2(max.X, max.Y), rt);
        Place(_panels[2], new Vector2(min.X, hMin.Y), new Vector2(hMin.X, hMax.Y), rt);
        Place(_panels[3], new Vector2(hMax.X, hMin.Y), new Vector2(max.X, hMax.Y), rt);
        foreach (var p in _panels) p.Color = color;
    }

    private static void Place(Image img, Vector2 lo, Vector2 hi, RectTransform parent)
    {
        var r = img.RectTransform;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = lo - parent.LocalRect.Min;
        r.SizeDelta = Vector2.Max(hi - lo, Vector2.Zero);
    }
}
