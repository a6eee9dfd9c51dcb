using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>The laser along the top row while a cleared level empties: two jittering beams.</summary>
public sealed class LaserFxBS : Behaviour
{
    public const float MAIN_BEAM_R = 0.12f;
    public const float SUB_BEAM_R = 0.45f;

    public Vector3 startPos;
    public Vector3 endPos;
    public int mainPathCount = 14;
    public int subPathCount = 22;
    public Vector3 direction;
    public float step = 1f;
    public int state = 1;
    public LineRenderer _main = null!;
    public LineRenderer _sub = null!;
    public Transform _startPivot = null!;
    public Transform _endPivot = null!;
    private bool _soundPlayed;

    public bool IsPlaying() => state == 0;

    public void Play()
    {
        state = 0;
        _soundPlayed = false;
        SceneObject.SetActive(true);
    }

    public void Stop()
    {
        state = 1;
        _main.SetPositions([]);
        _sub.SetPositions([]);
        _startPivot.Position = new Vector3(999, 999, 999);
        _endPivot.Position = new Vector3(999, 999, 999);
    }

    protected override void Update()
    {
        if (state != 0) return;
        if (!_soundPlayed) { Sfx.Play(Sfx.Laser); _soundPlayed = true; }
        var row = GameBoardBS.GetWorldPositonByBoardPosition(1, 1, 0).Y;
        var start = startPos with { Y = row };
        var to = endPos with { Y = row };
        _startPivot.Position = start with { Z = -1 };
        _endPivot.Position = to with { Z = -1 };
        var side = new Vector3(0, 1, 0);
        _main.SetPositions(Beam(start, to, mainPathCount, MAIN_BEAM_R, side));
        _sub.SetPositions(Beam(start, to, subPathCount, SUB_BEAM_R, side));
    }

    private static IEnumerable<Vector3> Beam(Vector3 from, Vector3 to, int count, float r, Vector3 side)
    {
        count = Math.Max(2, count);
        for (var i = 0; i < count; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)(count - 1));
            if (i > 0 && i < count - 1) p += side * Rng.Range(-r, r);
            yield return p with { Z = -1 };
        }
    }
}

/// <summary>A number that pops up where points were earned, rises a little and soon goes: big enough and
/// outlined to read over the balls, gone before the next shot lands.</summary>
public sealed class BonusScoreTextFxBS : Behaviour
{
    private const float StartScale = 0.5f;

    public WorldText _text = null!;
    public float _distance = 0.35f;
    public float _movingTime = 0.45f;

    public static BonusScoreTextFxBS Spawn(Vector3 at, int score, Color colour)
    {
        var o = new SceneObject("ScoreText");
        o.Transform.Position = at with { Z = -2 };
        var t = o.AddComponent<WorldText>();
        t.FontSize = 0.42f;
        t.Bold = true;
        t.Outline = 0.045f;
        t.Color = Color.Lerp(colour, Color.White, 0.7f);
        t.SortingOrder = 400;
        var fx = o.AddComponent<BonusScoreTextFxBS>();
        fx._text = t;
        return fx.Init(score);
    }

    public BonusScoreTextFxBS Init(int score)
    {
        UpdateScoreText(score);
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1);
        var s = Tweens.Sequence();
        s.Append(Transform.TweenScale(1f, 0.08f).SetEase(Ease.OutBack))
            .Append(Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.15f))
            .Append(Transform.TweenMoveY(Transform.Position.Y + _distance, _movingTime).SetEase(Ease.OutQuad))
            .Append(Transform.TweenScale(new Vector3(1.15f, 1.15f, 1), 0.15f))
            .Join(_text.TweenFade(0, 0.15f))
            .AppendCallback(() => SceneObject.Destroy(SceneObject));
        s.SetTarget(Transform);
        return this;
    }

    public void UpdateScoreText(int score) => _text.Text = score.ToString();
}

/// <summary>"N lefts": how many top-row balls still have to go, on a plate beside the launcher, clear of the
/// field and where the eye is while aiming. A newer count replaces the one still showing.</summary>
public sealed class RequireBallsComboLeftTextBS : Behaviour
{
    /// <summary>Right of the launcher, above the streak notice (<see cref="HotPotNotifier"/>); no field ball reaches this low.</summary>
    public static readonly Vector3 Spot = new(18.15f, 9.1f, -2);

    private static RequireBallsComboLeftTextBS? _shown;

    public WorldText _text = null!;
    public SpriteRenderer _plate = null!;

    public static RequireBallsComboLeftTextBS Spawn(int left)
    {
        if (_shown is { IsDestroyed: false } old) SceneObject.Destroy(old.SceneObject);
        var o = new SceneObject("LeftText");
        o.Transform.Position = Spot;
        var plate = o.AddComponent<SpriteRenderer>();
        plate.Sprite = BallPainters.NoticePlate;
        plate.SortingOrder = 409;
        var label = new SceneObject("Text", o.Transform);
        label.Transform.LocalPosition = new Vector3(0, 0.01f, -0.1f);
        var t = label.AddComponent<WorldText>();
        t.FontSize = 0.4f;
        t.Bold = true;
        t.Color = BubbleUi.Gold;
        t.SortingOrder = 410;
        var fx = o.AddComponent<RequireBallsComboLeftTextBS>();
        fx._text = t;
        fx._plate = plate;
        fx.Init(left);
        _shown = fx;
        return fx;
    }

    public void Init(int ballLeft)
    {
        _text.Text = $"{ballLeft} lefts";
        var s = Tweens.Sequence();
        s.Append(Transform.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.4f)).AppendInterval(0.6f)
            .Append(_text.TweenFade(0, 1f)).Join(_plate.TweenFade(0, 1f)).AppendCallback(() => SceneObject.Destroy(SceneObject));
        s.SetTarget(Transform);
    }
}

/// <summary>One-off effects: the pop burst and the impact wave.</summary>
public static class PopFx
{
    public static void Spawn(Vector3 at, Color colour)
    {
        var o = new SceneObject("PopFx");
        o.Transform.Position = at with { Z = -1 };
        var p = o.AddComponent<ParticleEffect>();
        p.Sprite = BallPainters.Spark;
        p.PlayOnAwake = false;
        p.Duration = 0.1f;
        p.Bursts.Add((0, 10));
        p.Lifetime = new Vector2(0.25f, 0.45f);
        p.Speed = new Vector2(1.5f, 3.5f);
        p.Size = new Vector2(0.1f, 0.22f);
        p.StartColor = Color.Lerp(colour, Color.White, 0.3f);
        p.EndColor = colour.WithAlpha(0);
        p.EndSizeFactor = 0.3f;
        p.SortingOrder = 300;
        p.Play();
        SceneObject.Destroy(o, 0.6f);
    }
}

public static class ImpactWave
{
    public static void Spawn(Vector3 at)
    {
        var o = new SceneObject("ImpactWave");
        o.Transform.Position = at with { Z = -1 };
        o.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = BallPainters.Ring;
        r.SortingOrder = 250;
        o.Transform.TweenScale(new Vector3(1.35f, 1.35f, 1), 0.9f).SetEase(Ease.OutQuad);
        r.TweenFade(0, 0.9f).OnComplete(() => SceneObject.Destroy(o));
    }
}

/// <summary>
/// Hot-pot mode's flames over the pots: a few painted frames of flame tongues, switched in turn, with
/// the pots' bob and swell stepping along. While something moves anyway (a shot in flight, balls
/// falling, the player aiming) they switch on every idle beat; while the player only looks they switch
/// with the clock's ticks, so the waiting screen redraws once a second, as the clock alone would.
/// </summary>
public sealed class HotPotFlames : Behaviour
{
    public const float PotBob = 0.02f;
    public const float PotSwell = 1.02f;

    public SpriteRenderer _renderer = null!;
    public Sprite[] _frames = [];
    public Transform? _pots;
    public PotBS[] _potList = [];
    private Vector3 _potsHome;
    private int _frame;
    private int? _shownSecond;
    private double _beat = double.MinValue;

    /// <summary>Lights the flames (the pots at <paramref name="potsHome"/> bob from there).</summary>
    public void Light(Vector3 potsHome)
    {
        _potsHome = potsHome;
        _shownSecond = HudCanvasBS.hud?._timeLeft;
        SceneObject.SetActive(true);
        Show(0);
    }

    /// <summary>Puts them out, the pots back at rest.</summary>
    public void PutOut()
    {
        if (!SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        if (_pots != null) _pots.LocalPosition = _potsHome;
        foreach (var p in _potList) p.Swell(1f);
    }

    protected override void LateUpdate()
    {
        var second = HudCanvasBS.hud?._timeLeft;
        var ticked = second != _shownSecond;
        _shownSecond = second;
        var due = IdleDecoration.Due(ref _beat);
        if (ticked || (due && SomethingMoves())) Show(_frame + 1);
    }

    private static bool SomethingMoves() =>
        GameBoardBS._i is { } b && (b._lockControl || b.FallingBallsCount > 0 || Input.PointerHeld);

    private void Show(int frame)
    {
        _frame = frame % Math.Max(1, _frames.Length);
        if (_frames.Length > 0) _renderer.Sprite = _frames[_frame];
        var up = _frame % 2 == 1;
        if (_pots != null) _pots.LocalPosition = _potsHome + new Vector3(0, up ? PotBob : 0, 0);
        foreach (var p in _potList) p.Swell(up ? PotSwell : 1f);
    }
}
