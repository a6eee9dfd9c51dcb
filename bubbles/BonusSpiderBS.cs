/*
 * Moves a bonus spider in and out of the path of falling balls and turns each hit into score, a
 * score text and a squash. Init must run before SetState, which moves to the x position stored
 * there. While the collider is on, OnCollisionEnter2D pays by the length of the current hit
 * series, and Update ends that series once CIC_COOLDOWN seconds pass without a paying hit. A green
 * spider pays nothing; a hit starts a countdown that turns it blue.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>A bonus spider between the field and the pots: falling balls bounce off it and pay points.</summary>
public sealed class BonusSpiderBS : Behaviour, ICollisionHandler2D
{
    public const int SCORE = 25;
    public const int YELLOW_SCORE = 50;
    public const float endScaleFactor = 0.325f;
    public const float GREEN_TIME = 1.0f;
    public const float CIC_COOLDOWN = 2.0f;
    /// <summary>Where its score text starts: above its head, so the face stays in sight.</summary>
    public static readonly Vector3 ScoreTextOffset = new(0, 0.72f, 0);

    public SpiderType _type;
    public float _posX;
    public float _activeY = 6.2f;
    public float _deactiveY = GameBoardBS.PARKED_Y;
    public int bonus_time = 2;
    public int impactCount = 1;
    public float _cicTimeLeft;
    public bool onTurnBlue;
    public Sprite? _greenSprite, _yellowSprite, _blueSprite;
    public SpriteRenderer _renderer = null!;
    public Collider2D _collider = null!;
    public ParticleEffect? _smokeParticle;
    public WorldText? _label;
    public BonusScoreTextFxBS? _bonusScoreTextFxGO;
    /// <summary>The picture's own scale: the spider's resting scale of 0.325 shows it at this size.</summary>
    public float _artScale = 1f;

    public SpiderType Type => _type;
    /// <summary>
    /// True from a paying hit until the cooldown runs out, so Update touches the count only while a
    /// series is open.
    /// </summary>
    private bool _seriesRunning;

    /// <summary>
    /// Converts an absolute scale to one relative to the resting 0.325: S(0.325f, 0.325f) is (1,
    /// 1), and S(0.275f, 0.7f) is about (0.85, 2.15), narrow and tall.
    /// </summary>
    private static Vector3 S(float x, float y) => new(x / endScaleFactor, y / endScaleFactor, 1);

    public void Init(SpiderType type)
    {
        _posX = Transform.Position.X;
        SetType(type);
    }

    private void SetType(SpiderType type)
    {
        _type = type;
        // Any type other than yellow or green falls through to the blue sprite.
        _renderer.Sprite = type switch { SpiderType.Yellow => _yellowSprite, SpiderType.Green => _greenSprite, _ => _blueSprite };
        if (_label != null) _label.SceneObject.SetActive(type == SpiderType.Yellow);
    }

    private Transform Body => _renderer.Transform;

    public void SetState(bool active)
    {
        // Moves are tweened on Transform and squashes on Body, so both are killed before a new
        // state starts; a leftover move would pull against the new one.
        Tweens.Kill(Transform);
        Tweens.Kill(Body);
        if (active)
        {
            // The collider stays off during the rise, so balls can hit the spider only once it has
            // arrived.
            _collider.Enabled = false;
            SceneObject.SetActive(true);
            _renderer.Enabled = true;
            var squash = Tweens.Sequence();
            squash.Append(Body.TweenScale(S(0.275f, 0.7f), 0.15f))
                .Append(Body.TweenScale(new Vector3(1.15f, 0.8f, 1), 0.2f))
                .Append(Body.TweenScale(Vector3.One, 0.3f));
            // Tying the sequence to Body lets Tweens.Kill(Body) stop it and
            // Tweens.IsTweening(Body) see it.
            squash.SetTarget(Body);
            Transform.TweenMove(new Vector3(_posX, _activeY, 0), 0.8f).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                Transform.Position = new Vector3(_posX, _activeY, 0);
                _collider.Enabled = true;
                var land = Tweens.Sequence();
                land.Append(Body.TweenScale(S(0.3f, 0.55f), 0.1f)).Append(Body.TweenScale(S(0.6f, 0.35f), 0.1f)).Append(Body.TweenScale(Vector3.One, 0.15f));
                land.SetTarget(Body);
            });
            Sfx.PlayUnlessPlaying(Sfx.HitSpider);
        }
        else
        {
            // Hits stop at once, but the picture stays visible until the two-second move has
            // ended.
            _collider.Enabled = false;
            Transform.TweenMove(new Vector3(_posX, _deactiveY, 0), 2f).SetEase(Ease.InQuad).OnComplete(() =>
            {
                Transform.Position = new Vector3(_posX, _deactiveY, 0);
                _renderer.Enabled = false;
            });
        }
    }

    public void SetYellow() => Upgrade(SpiderType.Yellow, new Color(1, 0.92156863f, 0.015686275f));

    public void SetGreen() => Upgrade(SpiderType.Green, new Color(0, 1, 0));

    private void Upgrade(SpiderType type, Color smoke)
    {
        // The smoke fades from white to a transparent tint of the new type; without a particle
        // effect only the type changes.
        if (_smokeParticle != null)
        {
            _smokeParticle.StartColor = Color.White;
            _smokeParticle.EndColor = smoke.WithAlpha(0);
            _smokeParticle.SceneObject.SetActive(true);
            _smokeParticle.Play();
        }
        SetType(type);
    }

    protected override void Update()
    {
        if (!_seriesRunning) return;
        _cicTimeLeft -= Time.DeltaTime;
        if (_cicTimeLeft > 0) return;
        _cicTimeLeft = 0;
        _seriesRunning = false;
        impactCount = 0;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Objects without a BallBS, and balls that are not falling, are ignored here.
        if (collision.SceneObject.GetComponent<BallBS>() is not { IsFalling: true }) return;
        if (_type == SpiderType.Green)
        {
            // The flag keeps further hits during the countdown from starting a second routine.
            if (!onTurnBlue) StartRoutine(TurnBlueRoutine());
        }
        else
        {
            impactCount++;
            // Each paying hit restarts the full window. From a count of 0, three quick hits on
            // blue pay 25, 50 and 75; on yellow 50, 100 and 150.
            _cicTimeLeft = CIC_COOLDOWN;
            _seriesRunning = true;
            var points = impactCount * (_type == SpiderType.Yellow ? YELLOW_SCORE : SCORE);
            if (GameBoardBS._i is { } board) board.Score += points;
            // The text may have been destroyed while this field still refers to it. A living one
            // is reused and shows the latest hit's points, not the series total.
            if (_bonusScoreTextFxGO is { IsDestroyed: false } shown) shown.UpdateScoreText(points);
            else _bonusScoreTextFxGO = BonusScoreTextFxBS.Spawn(Transform.Position + ScoreTextOffset, points, new Color(1f, 0.95f, 0.6f));
        }
        PlayImpact();
    }

    private IEnumerator TurnBlueRoutine()
    {
        onTurnBlue = true;
        var left = GREEN_TIME;
        while (left > 0)
        {
            yield return Wait.FixedStep;
            left -= Time.FixedDeltaTime;
        }
        SetType(SpiderType.Blue);
        onTurnBlue = false;
    }

    private void PlayImpact()
    {
        if (_label != null) _label.Text = bonus_time.ToString();
        ImpactWave.Spawn(Transform.Position);
        // A squash or landing still in progress is left to finish, so fast hits don't stack scale
        // tweens; the wave above appears regardless.
        if (Tweens.IsTweening(Body)) return;
        var s = Tweens.Sequence();
        s.Append(Body.TweenScale(S(0.35f, 0.5f), 0.15f)).Append(Body.TweenScale(S(0.5f, 0.3f), 0.2f)).Append(Body.TweenScale(Vector3.One, 0.25f));
        s.SetTarget(Body);
    }
}
