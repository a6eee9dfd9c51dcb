using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>A pot below the field: it catches falling balls and a short rise of its label shows what they paid.</summary>
public sealed class PotBS : Behaviour
{
    private const float RiseDistance = 0.55f;
    private const float RiseSeconds = 0.7f;

    public int _bonusScore = 100;
    public int currentBonusCounter;
    public WorldText _label = null!;
    public SpriteRenderer _body = null!;
    public ParticleEffect? _aura;
    private Vector3 _labelHome;
    private bool _risen;
    private bool _hot;

    public int BonusScore => _bonusScore;
    /// <summary>What the pot's label shows now (for tests and the bot).</summary>
    public string LabelText => _label.Text;

    protected override void Start()
    {
        _labelHome = _label.Transform.LocalPosition;
        ResetLabel();
    }

    private int Paid => _bonusScore * (_hot ? 2 : 1);

    public void Catch()
    {
        _aura?.Play();
        Sfx.PlayUnlessPlaying(Sfx.PotCatch);
        var lt = _label.Transform;
        if (_risen)
        {
            currentBonusCounter++;
            _label.Text = (Paid * currentBonusCounter).ToString();
            return;
        }
        _risen = true;
        currentBonusCounter = 1;
        _label.Text = Paid.ToString();
        _label.Color = _label.Color with { A = 1 };
        lt.LocalScale = Vector3.One;
        // A short rise from the rim, well below the spiders, then a last swell before it goes.
        var s = Tweens.Sequence();
        s.Append(lt.TweenLocalMoveY(_labelHome.Y + RiseDistance, RiseSeconds).SetEase(Ease.OutCubic))
            .Insert(RiseSeconds - 0.1f, lt.TweenScale(1.3f, 0.15f));
        // On completion, after the sequence has shown its last values (a callback at the same moment would be overwritten).
        s.SetTarget(lt).OnComplete(ResetLabel);
    }

    private void ResetLabel()
    {
        _risen = false;
        var lt = _label.Transform;
        lt.LocalPosition = _labelHome;
        lt.LocalScale = Vector3.Zero;
        _label.Text = _bonusScore.ToString();
    }

    public void SetHot(bool hot)
    {
        _hot = hot;
        Swell(1f);
        _body.Color = hot ? new Color(1f, 0.85f, 0.7f) : Color.White;
    }

    /// <summary>The pot's size against its rest (hot-pot mode's flames swell it in step with them).</summary>
    public void Swell(float scale) => _body.Transform.LocalScale = new Vector3(scale, scale, 1);
}

/// <summary>The pots' values, written in the pots themselves (one place for them, nothing between the
/// spiders and the pots): doubled in hot-pot mode, and lit up while balls fall towards them.</summary>
public sealed class PotScoreInfo : Behaviour
{
    private const float LitScale = 1.18f;
    private const float CloseDelaySeconds = 1f;
    private static readonly Color Plain = new(1f, 0.92f, 0.6f);
    private static readonly Color Hot = new(1f, 0.72f, 0.25f);

    public WorldText[] _values = [];
    public int[] _bonuses = [];

    public bool IsOpen { get; private set; }

    public void Show(bool hot)
    {
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i].Text = (hot ? 2 * _bonuses[i] : _bonuses[i]).ToString();
            _values[i].Color = hot ? Hot : Plain;
        }
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        foreach (var v in _values)
        {
            Tweens.Kill(v.Transform);
            v.Transform.TweenScale(LitScale, 0.25f).SetEase(Ease.OutBack);
        }
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        foreach (var v in _values)
        {
            Tweens.Kill(v.Transform);
            var s = Tweens.Sequence();
            s.AppendInterval(CloseDelaySeconds).Append(v.Transform.TweenScale(1f, 0.3f).SetEase(Ease.InOutSine));
            s.SetTarget(v.Transform);
        }
    }
}

/// <summary>Shows the popping streak (3 to 5 popping shots in a row) for a moment.</summary>
public sealed class HotPotNotifier : Behaviour
{
    public WorldText _text = null!;
    public float _shownX;
    public float _hiddenX;

    public void Show(int streak)
    {
        _text.Text = $"x{streak} STREAK";
        Tweens.Kill(Transform);
        var s = Tweens.Sequence();
        s.AppendInterval(0.1f).Append(Transform.TweenLocalMoveX(_shownX, 0.25f).SetEase(Ease.OutBack))
            .Append(_text.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.3f))
            .AppendInterval(1.5f).Append(Transform.TweenLocalMoveX(_hiddenX, 0.1f));
        s.SetTarget(Transform);
        Sfx.Play(Sfx.Streak);
    }

    public void Hide()
    {
        Tweens.Kill(Transform);
        Transform.LocalPosition = Transform.LocalPosition with { X = _hiddenX };
    }
}
