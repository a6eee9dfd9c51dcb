using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>The glowing streak a 4-match sends to the board's edges.</summary>
public sealed class TrailFx : Behaviour
{
    public const float TIME = 0.4f;
    public const float TIME_Y = 0.3f;

    public void InitX(float distance) =>
        Transform.TweenMoveX(Transform.Position.X + distance, TIME).SetEase(Ease.OutQuad).OnComplete(() => SceneObject.Destroy(SceneObject));

    public void InitY(float distance) =>
        Transform.TweenMoveY(Transform.Position.Y + distance, TIME_Y).SetEase(Ease.OutQuad).OnComplete(() => SceneObject.Destroy(SceneObject));
}

/// <summary>The flash of a tile under the gems a help pop-up explains.</summary>
public sealed class TileIndicationFx : Behaviour
{
    protected override void Start()
    {
        var r = SceneObject.GetComponent<SpriteRenderer>()!;
        r.Color = r.Color.WithAlpha(0);
        r.TweenFade(0.4f, 0.25f).OnComplete(() => r.TweenFade(0, 0.25f).OnComplete(() => SceneObject.Destroy(SceneObject)));
    }
}

/// <summary>The "X2", "X3", ... counter over a ripe plant that bursts in a chain.</summary>
public sealed class ExplosionCounterFx : Behaviour
{
    /// <summary>One colour per step of the chain, repeating after six (a world text has one colour, not a gradient).</summary>
    internal static readonly Color[] colors =
    [
        new(1f, 0.95f, 0.4f), new(1f, 0.7f, 0.3f), new(1f, 0.5f, 0.6f), new(0.85f, 0.6f, 1f), new(0.5f, 0.85f, 1f), new(0.6f, 1f, 0.6f),
    ];

    public string Text { get; private set; } = "";

    public void Init(int counter, Gem gem)
    {
        var label = SceneObject.GetComponent<WorldText>()!;
        Text = "X" + counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Text = Text;
        label.Color = colors[((counter - 2) % 6 + 6) % 6];
        var s = Transform.LocalScale.X;
        Transform.LocalScale = new Vector3(0.25f, 0.25f, 1);
        var seq = Tweens.Sequence();
        // The engine's flash eases blink back to where they began, so the pop uses plain eases.
        seq.Append(Transform.TweenScale(s + 0.05f, 0.15f).SetEase(Ease.OutQuad));
        seq.Append(Transform.TweenScale(s, 0.1f).SetEase(Ease.InQuad));
        seq.Append(label.TweenFade(0, 0.1f).SetDelay(0.15f));
        seq.AppendCallback(() => SceneObject.Destroy(SceneObject));
        seq.SetTarget(Transform);
    }
}

/// <summary>A floating score over the place that earned it, in the plant's colour.</summary>
public sealed class ScoreFx : Behaviour
{
    public const float DISTANCE = 0.2f;
    public const float TIME = 0.75f;

    public void Init(int score, Gem gem)
    {
        var label = SceneObject.GetComponent<WorldText>()!;
        label.Text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = Color.Lerp(gem.Color, Color.White, 0.25f);
        var s = Transform.LocalScale.X;
        Transform.LocalScale = new Vector3(0.15f, 0.15f, 1);
        Transform.LocalPosition -= new Vector3(0, 0.1f, 0);
        var seq = Tweens.Sequence();
        seq.Append(Transform.TweenScale(s + 0.025f, 0.25f).SetEase(Ease.InBack));
        seq.Append(Tweens.To(() => Transform.LocalScale.Y, v => Transform.LocalScale = Transform.LocalScale with { Y = v }, s + 0.125f, 0.05f).SetEase(Ease.InElastic));
        seq.Append(Transform.TweenScale(s, 0.3f).SetEase(Ease.InOutSine));
        seq.SetTarget(this);
        Transform.TweenMoveY(Transform.Position.Y + DISTANCE, TIME).OnComplete(() => SceneObject.Destroy(SceneObject));
    }
}

/// <summary>A crackling beam between two points: a main line and a thinner sub line, both jittered
/// afresh every frame.</summary>
public sealed class LaserFx : Behaviour
{
    public int _mainPathCount = 12;
    public int _subPathCount = 8;
    internal LineRenderer _main = null!, _sub = null!;
    internal SpriteRenderer? _glow;
    private Vector3 _start, _end;

    /// <summary>Shows the beam between two world points.</summary>
    public void Open(Vector3 from, Vector3 to)
    {
        _start = from;
        _end = to;
        SceneObject.SetActive(true);
        Redraw();
    }

    public void SetEnd(Vector3 to)
    {
        _end = to;
        Redraw();
    }

    /// <summary>Shows the beam for half a second where it stands.</summary>
    public IEnumerator Show()
    {
        SceneObject.SetActive(true);
        Redraw();
        yield return Wait.Seconds(0.5f);
        Hide();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void SetPivots(Vector3 from, Vector3 to)
    {
        _start = from;
        _end = to;
    }

    protected override void Update() => Redraw();

    private void Redraw()
    {
        Jitter(_main, _mainPathCount);
        Jitter(_sub, _subPathCount);
        if (_glow != null) _glow.Transform.Position = _end;
    }

    private void Jitter(LineRenderer line, int count)
    {
        count = Math.Max(2, count);
        var d = Vector3.Distance(_start, _end);
        var step = (_end - _start) / (count - 1);
        var r = d / _mainPathCount * 0.23f;
        var points = new Vector3[count];
        points[0] = _start;
        for (var i = 1; i < count - 1; i++)
        {
            var k = Rng.Range(-r, r);
            points[i] = _start + step * i + new Vector3(k, k * 0.3f, 0);
        }
        points[^1] = _end;
        line.SetPositions(points);
    }
}

/// <summary>A growth bullet flying from a burst ripe plant to another plant of its colour.</summary>
public sealed class BulletFx : Behaviour
{
    public const float SPEED = 9f;

    public delegate void MovingCompleted();

    internal SpriteRenderer _sprite = null!;
    internal TrailRenderer? _trail;
    internal ParticleEffect? _particles;
    private Gem? _gem;
    private MovingCompleted? _callback;

    public void Init(Gem gem, MovingCompleted callback)
    {
        _gem = gem;
        _callback = callback;
        _sprite.Color = gem.Color;
        if (_trail != null)
        {
            // The kind's colour, fading to white along the trail.
            _trail.StartColor = gem.Color;
            _trail.EndColor = Color.White.WithAlpha(0);
        }
        StartRoutine(MovingRoutine(gem.Transform.Position));
    }

    public IEnumerator MovingRoutine(Vector3 targetPos)
    {
        while (true)
        {
            var pos = Transform.Position;
            if (Vector3.DistanceSquared(pos, targetPos) < 1e-10f) break;
            var delta = targetPos - pos;
            var step = SPEED * Engine.Time.DeltaTime;
            Transform.Position = delta.Length() <= step ? targetPos : pos + Vector3.Normalize(delta) * step;
            Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI - 90f);
            yield return null;
        }
        _sprite.SceneObject.SetActive(false);
        if (_particles != null)
        {
            _particles.SceneObject.SetActive(true);
            _particles.StartColor = _gem?.Color ?? Color.White;
            _particles.Play();
        }
        if (_gem != null && !_gem.IsDestroyed && _gem.Alive)
        {
            _gem.LevelUp();
            _gem.PulsePicture(_gem.Picture.LocalScale.X > 0 ? _gem.targetScale : 1f, 0.3f);
        }
        _callback?.Invoke();
        AudioManager._i?.PlayTurvilBulletGrowSFX();
        // The arrival sparkle plays out before the bullet goes.
        SceneObject.Destroy(SceneObject, 0.4f);
    }
}

/// <summary>A soil tile that takes the lighter or darker shade of its cell, so the field reads as a checkerboard.</summary>
public sealed class SoilTile : Behaviour
{
    protected override void Start()
    {
        if (GameBoard.CellAt(Transform.Position) is not var (x, y)) return;
        if ((x + y) % 2 == 1) SceneObject.GetComponent<SpriteRenderer>()!.Color = new Color(0.86f, 0.82f, 0.78f);
    }
}
