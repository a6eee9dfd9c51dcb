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

    /// <summary>Gain, then loss (or zero): a warm gold and a red, both clear of the green felt and its slots.</summary>
    public Color[] Colors = [new(1f, 0.86f, 0.28f), new(1f, 0.38f, 0.32f)];

    public WorldText Text { get; private set; } = null!;
    /// <summary>Where this label settles.</summary>
    public float RestY { get; private set; }

    // A label's width (up to three digits) and one line, in world units: labels closer than this stack.
    private const float LabelHalfWidth = 0.34f;
    private const float LineHeight = FontSize * 1.15f;

    /// <summary>Where a label rises to: one unit up, but a label from below the top row stops under it,
    /// so it never settles on the top row's cards or the restock label ("2 FREE") under the stock, and a
    /// label on the top row stays on its card, clear of the top bar.</summary>
    public static float RiseTo(float fromY)
    {
        var ceiling = Layout.TopRowY - Layout.CardHeight / 2 - FontSize * 1.25f;
        if (fromY < ceiling) return MathF.Min(fromY + RiseUnits, ceiling);
        return MathF.Max(fromY, MathF.Min(fromY + RiseUnits, TopCeiling));
    }

    /// <summary>The highest a label's middle goes: the top row's card tops, under the top bar.</summary>
    public const float TopCeiling = Layout.TopRowY + Layout.CardHeight / 2 - FontSize / 2;

    public static ScoreFx Spawn(Transform parent, Vector3 at, int points)
    {
        var o = new SceneObject("ScoreFx", parent);
        o.Transform.Position = new Vector3(at.X, at.Y, -20f);
        var text = o.AddComponent<WorldText>();
        text.FontSize = FontSize;
        text.Bold = true;
        text.Outline = 0.045f;
        text.SortingLayerName = "fx";
        var fx = o.AddComponent<ScoreFx>();
        fx.Text = text;
        text.Text = points.ToString(CultureInfo.InvariantCulture);
        text.Color = points > 0 ? fx.Colors[0] : fx.Colors[1];
        // Labels won at one spot in a row settle one under the other instead of on top of each other.
        var rest = RiseTo(at.Y);
        var start = at.Y;
        var others = parent.SceneObject.GetComponentsInChildren<ScoreFx>().Where(f => f != fx && !f.IsDestroyed && MathF.Abs(f.Transform.Position.X - at.X) < 2 * LabelHalfWidth).ToList();
        for (var i = 0; i < 6 && others.Any(f => MathF.Abs(f.RestY - rest) < LineHeight); i++)
        {
            rest -= LineHeight;
            start -= LineHeight;
        }
        fx.RestY = rest;
        o.Transform.Position = o.Transform.Position with { Y = start };
        o.Transform.TweenMoveY(rest, _duration).SetEase(Ease.OutQuad);
        text.TweenFade(0, _duration).SetEase(Ease.InQuad).OnComplete(() => SceneObject.Destroy(o));
        return fx;
    }
}
