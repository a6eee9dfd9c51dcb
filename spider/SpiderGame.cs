using Engine;
using Engine.Rendering;

/// <summary>Spider as the app lists it: its id, its two scenes, its launcher tile and its bot.</summary>
public static partial class SpiderGame
{
    public static readonly GameInfo Info = new()
    {
        Id = Id,
        Scene = StartSceneName,
        Scenes =
        [
            new SceneEntry(StartSceneName, StartSceneIndex, BuildStartScene),
            new SceneEntry(Contains.GamePlayScene, PlayingSceneIndex, BuildPlayingScene),
        ],
        Title = "Spider",
        Tagline = "Six runs to clear",
        Picture = Picture,
        // The bot plays the playing scene; the first scene only starts the loading screen.
        AddBot = scene =>
        {
            if (scene.Name == Contains.GamePlayScene) new SceneObject("SpiderBot").AddComponent<SpiderBot>();
        },
    };

    /// <summary>The tile picture: columns of cards, and a spider hanging on its thread.</summary>
    private static void Picture(PixelCanvas c)
    {
        TilePictures.Frame(c, Color.FromBytes(0x2b, 0x3f, 0x8c), Color.FromBytes(0x18, 0x22, 0x5a));
        string[] ranks = ["K", "Q", "J", "10"];
        for (var col = 0; col < 4; col++)
            for (var k = 0; k < 3; k++)
                TilePictures.MiniCard(c, 22 + col * 40, 8 + k * 14, 0, ranks[col], '\u2660', TilePictures.Ink, faceDown: k < 2);
        // The spider hangs at the right on its thread.
        c.Line(184, 0, 184, 44, 1.5f, Color.White.WithAlpha(0.7f));
        for (var i = 0; i < 4; i++)
        {
            var dy = 42 + i * 5;
            c.Line(184, dy + 4, 168 - i, dy - 4 + i * 4, 2, Color.Black);
            c.Line(184, dy + 4, 200 + i, dy - 4 + i * 4, 2, Color.Black);
        }
        c.FillCircle(184, 56, 10, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(184, 44, 6, Color.FromBytes(0x1a, 0x1a, 0x1a));
        c.FillCircle(181, 42, 1.6f, Color.White);
        c.FillCircle(187, 42, 1.6f, Color.White);
    }
}
