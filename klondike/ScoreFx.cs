using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace solitaire;

/// <summary>A floating score label: rises one unit and fades out, then goes away.</summary>
public sealed class ScoreFx : Behaviour
{
    public const float _duration = 3f;
    private const float RiseUnits = 1f;
    private const float FontSize = 0.36f;

    /// <summary>Gain, then loss (or zero).</summary>
    public Color[] Colors = [new(0.45f, 1f, 0.45f), new(1f, 0.38f, 0.32f)];

    public WorldText Text { get; private set; } = null!;

    /// <summary>Where a label rises to: one unit up, but a label from below the top row stops under it,
    /// so it never settles on the top row's cards or the restock label ("2 FREE") under the stock.</summary>
    public static float RiseTo(float fromY)
    {
        var ceiling = Layout.TopRowY - Layout.CardHeight / 2 - FontSize * 1.25f;
        return fromY < ceiling ? MathF.Min(fromY + RiseUnits, ceiling) : fromY + RiseUnits;
    }

    public static ScoreFx Spawn(Transform parent, Vector3 at, int points)
    {
        var o = new SceneObject("ScoreFx", parent);
        o.Transform.Position = new Vector3(at.X, at.Y, -20f);
        var text = o.AddComponent<WorldText>();
        text.FontSize = FontSize;
        text.Bold = true;
        text.Outline = 0.035f;
        text.SortingLayerName = "fx";
        var fx = o.AddComponent<ScoreFx>();
        fx.Text = text;
        text.Text = points.ToString(CultureInfo.InvariantCulture);
        text.Color = points > 0 ? fx.Colors[0] : fx.Colors[1];
        o.Transform.TweenMoveY(RiseTo(at.Y), _duration).SetEase(Ease.OutQuad);
        text.TweenFade(0, _duration).SetEase(Ease.InQuad).OnComplete(() => SceneObject.Destroy(o));
        return fx;
    }
}
