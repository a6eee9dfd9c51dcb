using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>Pulses a sprite: fades it in to <see cref="endValue"/> and out again, for ever (at the idle
/// decorations' pace).</summary>
public class FadeLoopAction : Behaviour
{
    public float endValue = 1f;
    public float duration = 1f;
    private SpriteRenderer? _sprite;
    private float _time;
    private double _shown = double.MinValue;

    protected override void Awake()
    {
        _sprite = SceneObject.GetComponent<SpriteRenderer>();
        if (_sprite != null) _sprite.Color = _sprite.Color.WithAlpha(0);
    }

    protected override void Update()
    {
        if (_sprite is null || duration <= 0) return;
        _time += Time.DeltaTime;
        if (!IdleDecoration.Due(ref _shown)) return;
        var phase = _time / duration % 2f;
        var t = phase < 1 ? Easing.Evaluate(Ease.OutQuad, phase) : 1 - Easing.Evaluate(Ease.OutQuad, phase - 1);
        _sprite.Color = _sprite.Color.WithAlpha(endValue * t);
    }
}
