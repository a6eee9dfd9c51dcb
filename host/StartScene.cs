using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Builds the start scene (build index 0): the host bridge with its idle camera, the two logo
/// backgrounds (full and free version), the authoring menu and the sound bundle manager, all under the
/// bridge's object so they outlive the scene loads with it.
/// </summary>
public static class StartScene
{
    public const string Name = "StartScene";
    public const float IdleCameraSize = 5f;
    private const float LogoYOverMenu = 3.25f;   // world units: the top third, above a game menu
    private const float LogoYAlone = 1.1f;       // a little above the middle when nothing else shows

    /// <summary>Set by a menu that sits under the logo on the idle screen (the desktop launcher);
    /// without one the logo sits in the middle with a quiet waiting indicator below it.</summary>
    public static bool MenuBelowLogo { get; set; }

    private static Sprite? _backdrop, _backdropFree, _logo, _logoFree;

    private static Sprite Backdrop(bool free) => free
        ? _backdropFree ??= new Sprite("title-backdrop-free", TitlePainters.BackdropWidth, TitlePainters.BackdropHeight, c => TitlePainters.Backdrop(c, TitlePainters.Free), TitlePainters.PixelsPerUnit)
        : _backdrop ??= new Sprite("title-backdrop", TitlePainters.BackdropWidth, TitlePainters.BackdropHeight, c => TitlePainters.Backdrop(c, TitlePainters.Full), TitlePainters.PixelsPerUnit);

    private static Sprite Logo(bool free) => free
        ? _logoFree ??= new Sprite("title-logo-free", TitlePainters.LogoWidth, TitlePainters.LogoHeight, c => TitlePainters.Logo(c, TitlePainters.Free, true), TitlePainters.PixelsPerUnit)
        : _logo ??= new Sprite("title-logo", TitlePainters.LogoWidth, TitlePainters.LogoHeight, c => TitlePainters.Logo(c, TitlePainters.Full, false), TitlePainters.PixelsPerUnit);

    public static void Build(Scene scene)
    {
        var rootObject = new SceneObject("Root");
        // The bridge wakes only once its scene objects are in place, as a loaded scene would have them.
        rootObject.SetActive(false);
        var root = rootObject.AddComponent<Root>();

        var cameraObject = new SceneObject("Idle Camera", rootObject.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = IdleCameraSize;
        camera.BackgroundColor = TitlePainters.Full.Top;

        root._bgdc = LogoBackground("BGDC", rootObject.Transform, false);
        root._bgdm = LogoBackground("BGDM", rootObject.Transform, true);
        root._camera = cameraObject;
        root._objEditorGameMenu = new SceneObject("EditorGameMenu", rootObject.Transform);
        new SceneObject("AssetBundleManager", rootObject.Transform).AddComponent<AssetBundleManager>();

        rootObject.SetActive(true);
    }

    private static SceneObject LogoBackground(string name, Transform parent, bool free)
    {
        var bg = new SceneObject(name, parent);
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = Backdrop(free);
        sr.SortingOrder = -1000;
        bg.AddComponent<IdleBackdrop>();

        var logo = new SceneObject("Logo", bg.Transform);
        logo.Transform.LocalPosition = new Vector3(0, MenuBelowLogo ? LogoYOverMenu : LogoYAlone, 0);
        var lr = logo.AddComponent<SpriteRenderer>();
        lr.Sprite = Logo(free);
        lr.SortingOrder = -999;
        logo.AddComponent<LogoBreath>();
        if (!MenuBelowLogo)
        {
            var dots = new SceneObject("Waiting", bg.Transform);
            dots.Transform.LocalPosition = new Vector3(0, LogoYAlone - 2.4f, 0);
            dots.AddComponent<WaitingDots>();
        }
        return bg;
    }
}

/// <summary>Keeps the backdrop covering the idle camera's view whatever the window's shape.</summary>
public sealed class IdleBackdrop : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var sr = SceneObject.GetComponent<SpriteRenderer>();
        if (cam is null || sr?.Sprite is null) return;
        var view = new Vector2(cam.HalfWidth * 2, cam.OrthographicSize * 2);
        var k = MathF.Max(view.X / sr.Sprite.Size.X, view.Y / sr.Sprite.Size.Y);
        Transform.LocalScale = new Vector3(k, k, 1);
        Transform.Position = new Vector3(cam.Transform.Position.X, cam.Transform.Position.Y, 0);
    }
}

/// <summary>Three dots that glow in turn: the idle screen is alive and waiting for a game.</summary>
public sealed class WaitingDots : Behaviour
{
    private const int Count = 3;
    private const float Spacing = 0.34f;
    private const float CycleSeconds = 1.4f;
    private static Sprite? _dot;
    private readonly List<SpriteRenderer> _dots = new();

    private static Sprite Dot => _dot ??= new Sprite("idle-dot", 24, 24, c => c.FillCircle(12, 12, 10, Color.White), TitlePainters.PixelsPerUnit);

    protected override void Awake()
    {
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject("Dot" + i, Transform);
            o.Transform.LocalPosition = new Vector3((i - (Count - 1) / 2f) * Spacing, 0, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = Dot;
            sr.SortingOrder = -998;
            _dots.Add(sr);
        }
    }

    private double _shown = double.MinValue;

    protected override void Update()
    {
        if (!IdleDecoration.Due(ref _shown)) return;
        for (var i = 0; i < _dots.Count; i++)
        {
            var phase = (float)((Time.UnscaledTime / CycleSeconds - i / (double)Count) % 1.0);
            if (phase < 0) phase += 1;
            var glow = MathF.Max(0, MathF.Sin(phase * MathF.PI * 2));
            _dots[i].Color = TitlePainters.Full.TitleColor.WithAlpha(0.25f + 0.6f * glow);
            var s = 1f + 0.25f * glow;
            _dots[i].Transform.LocalScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>A slow breath of the logo now and then so the idle screen feels alive: one breath, then a
/// rest, on every other beat of the idle decorations. The logo is big, and each change redraws all of
/// it, so the half pace and the rests keep a waiting screen's cost low.</summary>
public sealed class LogoBreath : Behaviour
{
    private const float PeriodSeconds = 3.2f;
    private const float RestSeconds = 16f;
    private const float Amplitude = 0.018f;
    private double _shown = double.MinValue;

    protected override void Update()
    {
        if (!IdleDecoration.Due(ref _shown) || _shown % 2 != 0) return;
        var t = Time.UnscaledTime % (PeriodSeconds + RestSeconds);
        var s = t < PeriodSeconds ? 1f + Amplitude * (float)Math.Sin(t * Math.PI * 2 / PeriodSeconds) : 1f;
        if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1);
    }
}
