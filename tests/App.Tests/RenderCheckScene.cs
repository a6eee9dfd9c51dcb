using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Tests;

/// <summary>
/// A scene with one of each thing the window backend draws, at known places, in colours that are easy
/// to tell apart. The window test renders it in a real window and reads the pixels back. Places are
/// given in view pixels of the default 540 x 960 view (96 pixels per world unit, canvas scale 1).
/// </summary>
public static class RenderCheckScene
{
    public const string Name = "RenderCheckScene";
    public const int BuildIndex = 90;
    public const int Layer = 8;

    public static readonly Color Background = new(0.1f, 0.3f, 0.2f);
    public static readonly Color PanelEdge = Color.White;
    public static readonly Color PanelInside = new(0.2f, 0.2f, 0.2f);
    public static readonly Color Orange = new(1f, 0.5f, 0f);
    public static readonly Color ButtonBlue = new(0f, 0.6f, 1f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color SparkBlue = new(0.5f, 0.5f, 1f);

    private static readonly Sprite White = new("check-white", 64, 64, c => c.FillRect(0, 0, 64, 64, Color.White), 64);
    private static readonly Sprite Halves = new("check-halves", 64, 64, c =>
    {
        c.FillRect(0, 0, 32, 64, Color.Green);
        c.FillRect(32, 0, 32, 64, new Color(1, 1, 0));
    }, 64);
    private static readonly Sprite Bar = new("check-bar", 200, 20, c => c.FillRect(0, 0, 200, 20, Color.White), 100);
    private static readonly Sprite Panel = new("check-panel", 60, 60, c =>
    {
        c.FillRect(0, 0, 60, 60, PanelEdge);
        c.FillRect(20, 20, 20, 20, PanelInside);
    }) { Border = new Vector4(20, 20, 20, 20) };

    /// <summary>A pill button: rounded ends within a 2-pixel clear margin, nine-sliced with 32-pixel edges.</summary>
    private static readonly Sprite Pill = new("check-pill", 96, 96, c => c.FillRoundedRect(2, 2, 92, 92, 30, new Color(1, 0, 0)))
        { Border = new Vector4(32, 32, 32, 32) };

    /// <summary>One-pixel stripes: its half-size level is one flat colour, so which level a draw reads shows.</summary>
    private static readonly Sprite Stripes = new("check-stripes", 64, 64, c =>
    {
        for (var x = 0; x < 64; x += 2) c.FillRect(x, 0, 1, 64, new Color(1, 0.4f, 0));
    }, 96);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Background;
        // Drawn last and seeing only this scene's layer, so the bridge's idle screen (which outlives
        // scene loads) does not show through.
        cam.Depth = 10;
        cam.CullingMask = 1 << Layer;

        // Tinted: a white square drawn blue, centre (126, 192).
        Sprite("tinted", new Vector3(-1.5f, 3, 0), White).Color = Color.Blue;
        // Mirrored: green-left/yellow-right drawn flipped, centre (414, 192).
        Sprite("flipped", new Vector3(1.5f, 3, 0), Halves).FlipX = true;
        // Turned a quarter: a long bar stands upright, centre (270, 384).
        Sprite("rotated", new Vector3(0, 1, 0), Bar).Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // A card half turned about its vertical axis: drawn half as wide, centre (126, 528).
        var card = Sprite("card-turn", new Vector3(-1.5f, -0.5f, 0), White);
        card.Color = Color.Red;
        card.Transform.LocalEulerAngles = new Vector3(0, 60, 0);

        var label = new SceneObject("world-text") { Layer = Layer }.AddComponent<WorldText>();
        label.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0);
        label.Text = "WWW";
        label.FontSize = 0.6f;
        label.Bold = true;

        // A cyan line from (30, 432) to (230, 432), fading nowhere: 0.1 units (about 10 pixels) wide.
        var line = new SceneObject("line") { Layer = Layer }.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2.5f, 0.5f, 0), new Vector3(-0.4167f, 0.5f, 0)]);
        line.StartWidth = line.EndWidth = 0.1f;
        line.StartColor = line.EndColor = Cyan;
        // A still burst of pale blue discs within 48 pixels of (414, 384).
        var sparks = new SceneObject("sparks") { Layer = Layer }.AddComponent<ParticleEffect>();
        sparks.Transform.LocalPosition = new Vector3(1.5f, 1, 0);
        sparks.Bursts.Add((0, 40));
        sparks.Speed = new Vector2(0, 0);
        sparks.ShapeRadius = 0.5f;
        sparks.Size = new Vector2(0.15f, 0.15f);
        sparks.Lifetime = new Vector2(100, 100);
        sparks.StartColor = sparks.EndColor = SparkBlue;

        // A trail left by a dot moving right along y = 2 (view y 288) for the check's frames.
        var comet = new SceneObject("comet") { Layer = Layer };
        comet.Transform.LocalPosition = new Vector3(-2.6f, 2f, 0);
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 10;
        trail.StartWidth = 0.12f;
        trail.EndWidth = 0.02f;
        trail.StartColor = Color.Yellow;
        trail.EndColor = Color.Red;
        comet.AddComponent<Drift>();

        // Stripes painted at their full size, then shown smaller (a texture is never painted smaller), so
        // filtering may read their smaller levels: at 0.4 it does (a flat colour), at 0.8 it reads the
        // full-size one. Centres (200, 150), (256, 150), (312, 150).
        Sprite("stripes-0.6", new Vector3(-0.7292f, 3.4375f, 0), Stripes).SceneObject.AddComponent<Resize>().Steps = [(5, 0.6f)];
        Sprite("stripes-0.8", new Vector3(-0.1458f, 3.4375f, 0), Stripes).SceneObject.AddComponent<Resize>().Steps = [(5, 0.8f)];
        Sprite("stripes-0.4", new Vector3(0.4375f, 3.4375f, 0), Stripes).SceneObject.AddComponent<Resize>().Steps = [(5, 0.4f)];

        // A white outlined label nearly faded out (alpha 0.1), centre (126, 77): it must not darken the
        // background it fades over.
        var ghost = new SceneObject("fading-outlined-text") { Layer = Layer }.AddComponent<WorldText>();
        ghost.Transform.LocalPosition = new Vector3(-1.5f, 4.2f, 0);
        ghost.Text = "888";
        ghost.FontSize = 0.6f;
        ghost.Bold = true;
        ghost.Outline = 0.05f;
        ghost.Color = Color.White with { A = 0.1f };

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // A red pill 150 x 70, centre (414, 90): its middle band (6 units) is shorter than the sprite's
        // own middle (32 pixels); its rounded ends reach x = 341 and 487.
        UIImage(canvas, "pill", new Vector2(414, 870), new Vector2(150, 70), Pill).Type = ImageType.Sliced;
        // Solid UI rectangle, centre (135, 710).
        UIImage(canvas, "solid", new Vector2(135, 250), new Vector2(100, 60), null).Color = new Color(1, 0, 1);
        // Nine-slice panel 300 x 100, centre (370, 710): 20-pixel edges whatever the size.
        var panel = UIImage(canvas, "panel", new Vector2(370, 250), new Vector2(300, 100), Panel);
        panel.Type = ImageType.Sliced;
        // A quarter of a radial fill from twelve o'clock, clockwise: the upper-right quarter, centre (135, 860).
        var pie = UIImage(canvas, "radial", new Vector2(135, 100), new Vector2(120, 120), White);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.25f;
        pie.Color = Orange;
        // A button with a label, centre (270, 620).
        var button = UIImage(canvas, "button", new Vector2(270, 340), new Vector2(200, 60), null);
        button.Color = ButtonBlue;
        button.SceneObject.AddComponent<Button>();
        var caption = new SceneObject("caption", button.Transform).AddComponent<Text>();
        caption.RectTransform.Stretch();
        caption.Content = "Play";
        caption.FontSize = 30;
        caption.Color = Color.Black;
        // Rich text with a suit, centre (370, 860).
        var text = new SceneObject("text", canvas.Transform).AddComponent<Text>();
        text.RectTransform.Set(Vector2.Zero, new Vector2(300, 60), new Vector2(370, 100));
        text.Content = "Hello <color=red>♥</color> <size=24>×3</size>";
        text.FontSize = 40;
        text.Bold = true;
        text.Color = new Color(1, 1, 0);
        text.OutlineWidth = 2;
        text.OutlineColor = Color.Black;

        // Not asserted by the window test, here to be looked at: a vertical fill, a faded group, a
        // rotated and scaled label. Asserted: shrink-to-fit (with a shadow) stays in its box.
        var gauge = UIImage(canvas, "vertical-fill", new Vector2(30, 500), new Vector2(30, 120), White);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0.4f;
        gauge.Color = Cyan;
        var faded = UIImage(canvas, "faded", new Vector2(510, 500), new Vector2(30, 120), null);
        faded.Color = Color.White;
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var fit = new SceneObject("shrink", canvas.Transform).AddComponent<Text>();
        fit.RectTransform.Set(Vector2.Zero, new Vector2(160, 40), new Vector2(100, 30));
        fit.Content = "Shrinks to fit this box";
        fit.FontSize = 40;
        fit.MinFontSize = 10;
        fit.Wrap = false;
        fit.ShadowOffset = new Vector2(2, -2);
        fit.ShadowColor = Color.Black;
        var turned = new SceneObject("turned", canvas.Transform).AddComponent<Text>();
        turned.RectTransform.Set(Vector2.Zero, new Vector2(200, 40), new Vector2(420, 30));
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        turned.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1);
        turned.Content = "Turned 15°";
        turned.FontSize = 26;
    }

    /// <summary>Moves its object right at a steady speed.</summary>
    private sealed class Drift : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(2f * Time.DeltaTime, 0, 0);
    }

    /// <summary>Scales its object to each step's size from that step's frame on.</summary>
    private sealed class Resize : Behaviour
    {
        public (int Frame, float Scale)[] Steps = [];
        private int _frames;

        protected override void Update()
        {
            _frames++;
            foreach (var (frame, scale) in Steps)
                if (_frames == frame) Transform.LocalScale = new Vector3(scale, scale, 1);
        }
    }

    private static SpriteRenderer Sprite(string name, Vector3 at, Sprite sprite)
    {
        var r = new SceneObject(name) { Layer = Layer }.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.LocalPosition = at;
        return r;
    }

    private static Image UIImage(Canvas canvas, string name, Vector2 centre, Vector2 size, Sprite? sprite)
    {
        var img = new SceneObject(name, canvas.Transform).AddComponent<Image>();
        img.RectTransform.Set(Vector2.Zero, size, centre);
        img.Sprite = sprite;
        return img;
    }
}
