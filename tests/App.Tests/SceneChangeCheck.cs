using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace App.Tests;

/// <summary>
/// Two scenes run through the app's window loop in a child process (<c>dotnet App.Tests.dll
/// scene-change-check [app flags]</c>): the first shows a picture of its own and one both share; the
/// second shows the shared one, one of its own in the place of the first one's, and one hidden under an
/// opaque backdrop; then the first comes back. A while after each change (once the textures the new scene
/// does not use are let go) the child prints which pictures have a texture, as "name=state" words.
/// </summary>
public static class SceneChangeCheck
{
    public const string Verb = "scene-change-check";
    private const string First = "TexturesFirst";
    private const string Second = "TexturesSecond";
    private const int Layer = 8;

    public static readonly Color OwnColour = new(0.9f, 0.2f, 0.6f);
    public static readonly Color Backdrop = new(0.2f, 0.2f, 0.8f);

    private static readonly Sprite Own = new("first-own", 64, 64, c => c.FillRect(0, 0, 64, 64, OwnColour), 64);
    private static readonly Sprite Shared = new("shared", 64, 64, c => c.FillCircle(32, 32, 30, Color.Yellow), 64);
    private static readonly Sprite SecondOwn = new("second-own", 64, 64, c => c.FillRect(0, 0, 64, 64, Color.Green), 64);
    private static readonly Sprite Hidden = new("hidden", 64, 64, c => c.FillCircle(32, 32, 20, Color.Red), 64);
    private static readonly Sprite Dot = new("dot", 16, 16, c => c.FillCircle(8, 8, 7, Color.White), 64);

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine(Verb + ": " + parsed.Error);
            return Program.ExitBadArguments;
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), "minigames-scene-change-check"));
        object? ownBefore = null, sharedBefore = null;
        var phase = 0;
        var drawnInPhase = 0;
        var phaseShown = 0.0;
        var run = new AppRun(options, dataDir)
        {
            OpenScene = First,
            LoopPassed = pass =>
            {
                if (!pass.Drew) return;
                var active = SceneManager.ActiveScene.Name;
                drawnInPhase++;
                // The textures are sorted out a moment after a change: a frame well after that shows the outcome.
                if (drawnInPhase == 1) phaseShown = Time.UnscaledTime;
                bool Settled() => Time.UnscaledTime - phaseShown > Engine.Raylib.RaylibWindow.ReleaseAfterSeconds + 0.5;
                switch (phase)
                {
                    case 0 when active == First && drawnInPhase >= 3:
                        (ownBefore, sharedBefore) = (Own.BackendHandle, Shared.BackendHandle);
                        Console.WriteLine($"first: own={Has(Own)} shared={Has(Shared)}");
                        SceneManager.LoadScene(Second);
                        (phase, drawnInPhase) = (1, 0);
                        break;
                    case 1 when active == Second && Settled():
                        Console.WriteLine($"second: own={Has(Own)} shared={Kept(Shared, sharedBefore)} second-own={Has(SecondOwn)} hidden={Has(Hidden)}");
                        SceneManager.LoadScene(First);
                        (phase, drawnInPhase) = (2, 0);
                        break;
                    case 2 when active == First && Settled():
                        Console.WriteLine($"first again: own={(Own.BackendHandle is null ? "none" : ReferenceEquals(Own.BackendHandle, ownBefore) ? "old" : "new")} second-own={Has(SecondOwn)}");
                        phase = 3;
                        break;
                }
            },
        };
        run.ExtraScenes.Add((First, 91, BuildFirst));
        run.ExtraScenes.Add((Second, 92, BuildSecond));
        return run.RunWindow();
    }

    private static string Has(Sprite s) => s.BackendHandle is null ? "none" : "texture";
    private static string Kept(Sprite s, object? before) => s.BackendHandle is null ? "none" : ReferenceEquals(s.BackendHandle, before) ? "same" : "other";

    /// <summary>Its own picture centred at view (126, 480), the shared one at (414, 480).</summary>
    private static void BuildFirst(Scene scene)
    {
        Camera();
        SpriteAt("own", new Vector3(-1.5f, 0, 0), Own);
        SpriteAt("shared", new Vector3(1.5f, 0, 0), Shared);
    }

    private static void BuildSecond(Scene scene)
    {
        Camera();
        SpriteAt("shared", new Vector3(1.5f, 0, 0), Shared);
        // Where the first scene's own picture was, as big: a new picture in place of one let go.
        SpriteAt("second-own", new Vector3(-1.5f, 0, 0), SecondOwn);
        // Drawn, but under an opaque backdrop the player never sees through (a picture painted ahead).
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var hidden = new SceneObject("hidden", canvas.Transform).AddComponent<Image>();
        hidden.RectTransform.Set(Vector2.Zero, new Vector2(64, 64), new Vector2(270, 480));
        hidden.Sprite = Hidden;
        var cover = new SceneObject("backdrop", canvas.Transform).AddComponent<Image>();
        cover.RectTransform.Set(Vector2.Zero, new Vector2(200, 200), new Vector2(270, 480));
        cover.Color = Backdrop;
    }

    /// <summary>Sees only these scenes' layer (the bridge's idle screen outlives scene loads), with a dot
    /// always moving so the window keeps drawing frames.</summary>
    private static void Camera()
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.Black;
        cam.Depth = 10;
        cam.CullingMask = 1 << Layer;
        SpriteAt("dot", new Vector3(-2.5f, 4, 0), Dot).SceneObject.AddComponent<Drift>();
    }

    private sealed class Drift : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(1f * Time.DeltaTime, 0, 0);
    }

    private static SpriteRenderer SpriteAt(string name, Vector3 at, Sprite sprite)
    {
        var r = new SceneObject(name) { Layer = Layer }.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.LocalPosition = at;
        return r;
    }
}
