/*
 * Removes one king from a fresh pyramid and follows the floating score label frame by frame,
 * checking that it stays under the score's digits, disappears, and leaves the score text counted
 * up to the stored score.
 */
using Engine;
using Engine.UI;
using Pyramid;
using TestKit;

namespace Pyramid.Tests;

public class FloatingScoreTests
{
    [Fact]
    public void AScoreLabel_FliesUpUnderTheScore_NeverOverItsDigits_AndTheScoreCounts()
    {
        using var h = GameHarness.Boot();
        h.StartPyramid();
        var king = GameHarness.PyramidCard(7, 2);
        GameHarness.SetValue(king, 13);
        h.TapCard(king);
        var score = TextController.Instance!.scoreText!.RectTransform;
        // Canvas Y grows upwards, so the lower edge is the centre minus half the height.
        var digitsBottom = score.CanvasCenter.Y - score.SizeDelta.Y / 2;
        var seen = 0;
        // The seen == 0 part keeps the loop going until a label first appears; after that it ends
        // when the last one has gone, or at 240 frames.
        for (var frame = 0; frame < 240 && (seen == 0 || GameHarness.FindAll<FloatingText>().Count > 0); frame++)
        {
            foreach (var label in GameHarness.FindAll<FloatingText>())
            {
                seen++;
                var rt = label.SceneObject.GetComponent<RectTransform>()!;
                var top = rt.CanvasCenter.Y + rt.SizeDelta.Y / 2 * label.Transform.LocalScale.Y;
                Assert.True(top <= digitsBottom + 1, $"label top {top} over the score (bottom {digitsBottom})");
            }
            h.Step();
        }
        Assert.True(seen > 0);
        Assert.Empty(GameHarness.FindAll<FloatingText>());
        var total = ScoreManager.Instance!.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(h.RunUntil(() => TextController.Instance!.scoreText!.Content == total, 3), $"shows {TextController.Instance!.scoreText!.Content}, not {total}");
    }
}
