using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>
/// The combo word over the board ("SPICY!" ... "EXPLOSIVE!"), gold with a black outline, and the
/// "CHAIN REACTION!" call in orange. Each pops in at twice its size or more, far over what the font's
/// middle atlas serves, so as a label it would load the
/// largest atlas (every glyph at 160 pixels); here the word is one small white picture, drawn as a label
/// draws an outlined text: eight black copies offset around it, then the word in gold. While it fades,
/// the copies together keep the outline's coverage times the fade squared, as a label's do, so a fading
/// word shows no dark rim.
/// </summary>
public sealed class ComboWord : Behaviour
{
    /// <summary>Each outline copy's alpha at full opacity.</summary>
    public const float OutlineAlpha = 0.85f;

    public SpriteRenderer word = null!;
    public readonly List<SpriteRenderer> outline = new();
    /// <summary>The word's colour (gold for the combo words).</summary>
    public Color Ink = Painters.Gold;

    /// <summary>The word shown (empty before the first).</summary>
    public string Text { get; private set; } = "";

    public void Show(string text)
    {
        Text = text;
        var picture = Painters.ComboWord(text);
        word.Sprite = picture;
        foreach (var copy in outline) copy.Sprite = picture;
    }

    public float Alpha
    {
        get => word.Color.A;
        set
        {
            var fade = Math.Clamp(value, 0, 1);
            word.Color = Ink with { A = Ink.A * fade };
            var copyAlpha = OutlineAlpha;
            if (fade < 1)
            {
                var together = (1 - MathF.Pow(1 - OutlineAlpha, OutlinedWords.Directions.Length)) * fade * fade;
                copyAlpha = 1 - MathF.Pow(1 - together, 1f / OutlinedWords.Directions.Length);
            }
            foreach (var copy in outline) copy.Color = new Color(0, 0, 0, fade > 0 ? copyAlpha : 0);
        }
    }

    public Tween TweenAlpha(float to, float seconds) => Tweens.To(() => Alpha, a => Alpha = a, to, seconds).SetTarget(this);
}
