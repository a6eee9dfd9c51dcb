using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>Pulses a sprite: fades it in to <see cref="endValue"/> and out again, for ever.</summary>
public class FadeLoopAction : Behaviour
{
    public float endValue = 1f;
    public float duration = 1f;
    private Tween? _loop;

    protected override void Awake()
    {
        var sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        sprite.Color = sprite.Color.WithAlpha(0);
        _loop = Tweens.Sequence()
            .Append(sprite.TweenFade(endValue, duration))
            .Append(sprite.TweenFade(0, duration))
            .SetLoops(-1)
            .SetTarget(sprite);
    }

    protected override void OnDestroy() => _loop?.Kill();
}
