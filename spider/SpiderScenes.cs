using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>The game's two scenes: the one the game id opens (it only starts the loading screen) and the
/// playing scene with the table, the bars, the draw piles and the screens over them.</summary>
public static partial class SpiderGame
{
    public const string Id = "solitairespider";
    public const string StartSceneName = "SolitaireSpiderScene";
    public const int StartSceneIndex = 6;
    public const int PlayingSceneIndex = 7;

    public static void BuildStartScene(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var c = cam.AddComponent<Camera>();
        c.OrthographicSize = 5;
        c.BackgroundColor = new Color(0.03f, 0.2f, 0.1f);
        cam.AddComponent<ScreenOrientationController>().Orientation = ScreenOrientation.AutoRotation;
        BuildLoading();
        new SceneObject("GameInit").AddComponent<GameInit>();
    }

    /// <summary>The persistent loading screen (a second copy removes itself).</summary>
    private static void BuildLoading()
    {
        if (LoadingBehaviour.Instance is { IsDestroyed: false }) return;
        var ui = SpiderLook.Classic.Kit;
        var canvas = ui.Canvas("LoadingScreen", 200);
        canvas.SceneObject.AddComponent<CanvasFit>();
        var root = ui.Stretch(canvas.Transform, "Content");
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var bg = ui.Image(root.Transform, "Backdrop", LoadingPictures.Backdrop, Color.White, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        bg.RectTransform.Stretch();
        ui.Image(root.Transform, "Emblem", LoadingPictures.Emblem, Color.White, new(0.5f, 0.5f), new(260, 200), new(0, 150));
        ui.Label(root.Transform, "Title", "SPIDER", 72, new Color(0.98f, 0.86f, 0.45f), new(0.5f, 0.5f), new(520, 90), new(0, 0), bold: true).Outlined(3);
        ui.Label(root.Transform, "Subtitle", "S O L I T A I R E", 24, new Color(1f, 0.97f, 0.88f), new(0.5f, 0.5f), new(520, 40), new(0, -56), bold: true);
        ui.Image(root.Transform, "BarBack", SpiderPaint.Track, Color.White, new(0.5f, 0.5f), new(320, 26), new(0, -170));
        var fill = ui.Image(root.Transform, "Bar", UiKit.White, new Color(0.98f, 0.80f, 0.32f), new(0.5f, 0.5f), new(308, 14), new(0, -170));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var info = ui.Label(root.Transform, "Info", "", 20, new Color(1f, 0.97f, 0.88f), new(0.5f, 0.5f), new(500, 30), new(0, -215));
        ui.Label(root.Transform, "Loading", "Shuffling 78 cards...", 20, new Color(1f, 0.97f, 0.88f, 0.8f), new(0.5f, 0.5f), new(500, 30), new(0, -140));
        var loading = canvas.SceneObject.AddComponent<LoadingBehaviour>();
        loading.canvasGroup = group;
        loading.UILoadingProcess = fill;
        loading.UILoadingInformation = info;
        root.SceneObject.SetActive(false);
    }
}

/// <summary>Pictures of the loading screen.</summary>
public static class LoadingPictures
{
    private static Sprite? _backdrop, _emblem;

    /// <summary>The screen's top-to-bottom shade. A smooth gradient loses nothing when stretched, so it is a
    /// stretched panel (a one-pixel rim): the middle is drawn magnified from a picture painted at its own
    /// small size, not repainted at the size of the window.</summary>
    public static Sprite Backdrop => _backdrop ??= new Sprite("spider-loading", 54, 96, c =>
        c.FillRoundedRect(0, 0, 54, 96, 0, (x, y) => Color.Lerp(new Color(0.08f, 0.36f, 0.2f), new Color(0.01f, 0.1f, 0.05f), y / 96f)), 100f)
    { Border = new Vector4(1, 1, 1, 1) };

    /// <summary>A fan of cards with a spider hanging over it.</summary>
    public static Sprite Emblem => _emblem ??= new Sprite("spider-emblem", 260, 200, c =>
    {
        var ranks = new[] { ("K", Enums.CardType.Spade), ("Q", Enums.CardType.Heart), ("J", Enums.CardType.Club), ("10", Enums.CardType.Diamond) };
        for (var i = 0; i < ranks.Length; i++)
        {
            var x = 40 + i * 44f; var y = 70 + MathF.Abs(i - 1.5f) * 8;
            c.FillRoundedRect(x + 3, y + 4, 74, 104, 8, new Color(0, 0, 0, 0.35f));
            c.FillRoundedRect(x, y, 74, 104, 8, new Color(1f, 1f, 0.98f));
            c.StrokeRoundedRect(x + 0.5f, y + 0.5f, 73, 103, 8, 1.5f, new Color(0.5f, 0.5f, 0.55f));
            var ink = Enums.IsRed(ranks[i].Item2) ? new Color(0.82f, 0.08f, 0.12f) : new Color(0.09f, 0.1f, 0.14f);
            c.DrawText(ranks[i].Item1, x + 8, y + 16, 24, ink, TextAlign.Left, bold: true);
            SuitPainter.Fill(c, CardFaces.SuitOf(ranks[i].Item2),
                x + 37, y + 62, 18, ink);
        }
        var black = new Color(0.08f, 0.08f, 0.1f);
        c.Line(214, 0, 214, 52, 1.5f, new Color(1, 1, 1, 0.8f));
        for (var i = 0; i < 4; i++)
        {
            var dy = 56 + i * 6f;
            c.Line(214, dy, 196 - i * 2, dy - 8 + i * 6, 2.5f, black);
            c.Line(214, dy, 232 + i * 2, dy - 8 + i * 6, 2.5f, black);
        }
        c.FillCircle(214, 68, 12, black);
        c.FillCircle(214, 52, 7, black);
        c.FillCircle(211, 50, 1.8f, Color.White);
        c.FillCircle(217, 50, 1.8f, Color.White);
    }, 100f);
}
