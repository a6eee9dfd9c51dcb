using System.Numerics;
using Engine;
using Engine.Rendering;
using solitaire;
using TestKit;

namespace Klondike.Tests;

public class TableTests
{
    // The felt is only the part of the cloth a portrait view can show: whatever 9:16 view the window's
    // letterbox gives (rounded to whole pixels), the felt still covers all of it.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(432, 768)]
    [InlineData(270, 480)]
    [InlineData(608, 1080)]
    [InlineData(1081, 1922)]
    public void Felt_CoversTheWholeView(int width, int height)
    {
        using var h = GameHarness.BootSolitaire();
        try
        {
            Screen.SetViewSize(width, height);
            h.Step(3);
            var cam = Camera.Main!;
            var felt = GameHarness.FindAll<SpriteRenderer>().Single(r => r.Sprite == CardSprites.Felt);
            var half = felt.Sprite!.Size * new Vector2(felt.Transform.LossyScale.X, felt.Transform.LossyScale.Y) / 2;
            var centre = new Vector2(felt.Transform.Position.X, felt.Transform.Position.Y);
            var view = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            Assert.InRange(view.X - cam.HalfWidth, centre.X - half.X, float.MaxValue);
            Assert.InRange(view.X + cam.HalfWidth, float.MinValue, centre.X + half.X);
            Assert.InRange(view.Y - cam.OrthographicSize, centre.Y - half.Y, float.MaxValue);
            Assert.InRange(view.Y + cam.OrthographicSize, float.MinValue, centre.Y + half.Y);
        }
        finally { Screen.SetViewSize(540, 960); }
    }
}
