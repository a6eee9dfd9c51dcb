using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>The farmer's poses and clips: an entrance, a walk between columns, the laser attack, the
/// hit, and the lying pose he keeps while knocked over.</summary>
public sealed class FarmerCharacter : Behaviour
{
    public const float SpawnSeconds = 0.5f;
    public const float AttackSeconds = 1.0f;
    public const float HitSeconds = 0.6f;
    public const float WalkSeconds = 0.35f;

    internal SpriteRenderer _body = null!;
    internal Sprite _stand = null!, _walkA = null!, _walkB = null!, _attack = null!, _hit = null!, _lying = null!;
    internal SceneObject? _sleepMark;
    private Animator _animator = null!;

    public string Pose => _body.Sprite?.Name ?? "";
    public bool Lying => _animator.GetBool("lying_down");

    protected override void Awake()
    {
        _animator = SceneObject.GetComponent<Animator>()!;
        _animator.BindTrigger("spawn", SpawnClip)
            .BindTrigger("attack", AttackClip)
            .BindTrigger("get_hit", HitClip)
            .BindBool("lying_down", LyingClip, StandUpClip);
    }

    private Transform BodyT => _body.Transform;

    private IEnumerator SpawnClip()
    {
        _body.Sprite = _stand;
        BodyT.LocalScale = new Vector3(0.2f, 0.2f, 1);
        BodyT.TweenScale(1f, SpawnSeconds).SetEase(Ease.OutBack);
        yield return Wait.Seconds(SpawnSeconds);
    }

    private IEnumerator AttackClip()
    {
        if (_animator.GetBool("lying_down")) yield break;
        _body.Sprite = _attack;
        BodyT.TweenPunchScale(new Vector3(0.08f, -0.06f, 0), 0.25f, 4, 0.5f);
        yield return Wait.Seconds(AttackSeconds);
        _body.Sprite = _stand;
    }

    private IEnumerator HitClip()
    {
        _body.Sprite = _hit;
        BodyT.TweenShakeRotation(HitSeconds, 18f, 6);
        yield return Wait.Seconds(HitSeconds);
        _body.Sprite = _stand;
    }

    /// <summary>The knock-down: the hit (the lying bool cuts the hit clip short, so it plays the hit
    /// itself), then the lying pose held while the bool stays true, breathing slowly under a sleep mark.
    /// He may lie there while the player thinks over a move, so the breath changes on the idle beat.</summary>
    private IEnumerator LyingClip()
    {
        _body.Sprite = _hit;
        BodyT.TweenShakeRotation(HitSeconds, 18f, 6);
        yield return Wait.Seconds(HitSeconds);
        _body.Sprite = _lying;
        BodyT.LocalEulerAngles = Vector3.Zero;
        _sleepMark?.SetActive(true);
        var t = 0f;
        var beat = double.MinValue;
        while (_animator.GetBool("lying_down"))
        {
            t += Time.DeltaTime;
            if (IdleDecoration.Due(ref beat)) BodyT.LocalScale = new Vector3(1, 1 + 0.04f * MathF.Sin(t * 3f), 1);
            yield return null;
        }
    }

    private IEnumerator StandUpClip()
    {
        _sleepMark?.SetActive(false);
        BodyT.LocalScale = Vector3.One;
        _body.Sprite = _stand;
        BodyT.TweenPunchPosition(new Vector3(0, 0.12f, 0), 0.4f, 2, 0.5f);
        yield return Wait.Seconds(0.4f);
    }

    /// <summary>Walks in from the previous column (the object itself already stands at the new one).</summary>
    public void Walk(int direction)
    {
        if (_animator.GetBool("lying_down")) return;
        _body.FlipX = direction < 0;
        StartRoutine(WalkRoutine(direction));
    }

    private IEnumerator WalkRoutine(int direction)
    {
        var from = new Vector3(-direction * GameBoard.BOARD_TILE_SPACER, 0, 0);
        BodyT.LocalPosition = from;
        var t = 0f;
        while (t < WalkSeconds)
        {
            t += Time.DeltaTime;
            var k = Math.Clamp(t / WalkSeconds, 0, 1);
            BodyT.LocalPosition = Vector3.Lerp(from, Vector3.Zero, Easing.Evaluate(Ease.InOutSine, k)) + new Vector3(0, 0.04f * MathF.Abs(MathF.Sin(k * MathF.PI * 3)), 0);
            _body.Sprite = (int)(k * 6) % 2 == 0 ? _walkA : _walkB;
            yield return null;
        }
        BodyT.LocalPosition = Vector3.Zero;
        _body.Sprite = _stand;
    }
}
