using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>A pot below the field: it catches falling balls and shows what each one paid.</summary>
public sealed class PotBS : Behaviour
{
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
        var s = Tweens.Sequence();
        s.Append(lt.TweenLocalMoveY(_labelHome.Y + 1.5f, 1.4f).SetEase(Ease.OutCubic))
            .Insert(1.3f, lt.TweenScale(1.35f, 0.2f));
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
        var t = _body.Transform;
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        if (hot) t.TweenScale(1.02f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        _body.Color = hot ? new Color(1f, 0.85f, 0.7f) : Color.White;
    }
}

/// <summary>The panel listing each pot's value; it slides in while balls fall.</summary>
public sealed class PotScoreInfo : Behaviour
{
    public WorldText[] _values = [];
    public int[] _bonuses = [];
    public float _targetY;
    public float _restY;

    public bool IsOpen { get; private set; }

    public void Show(bool hot)
    {
        for (var i = 0; i < _values.Length; i++)
        {
            _values[i].Text = (hot ? 2 * _bonuses[i] : _bonuses[i]).ToString();
            _values[i].Color = hot ? new Color(1f, 0.55f, 0.2f) : new Color(1f, 0.95f, 0.75f);
        }
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Tweens.Kill(Transform);
        var s = Tweens.Sequence();
        s.Append(Transform.TweenLocalMoveY(_targetY + 0.25f, 0.35f).SetEase(Ease.OutQuad)).Append(Transform.TweenLocalMoveY(_targetY, 0.2f).SetEase(Ease.OutBack));
        s.SetTarget(Transform);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Tweens.Kill(Transform);
        var s = Tweens.Sequence();
        s.AppendInterval(1f).Append(Transform.TweenLocalMoveY(_targetY + 0.2f, 0.15f)).Append(Transform.TweenLocalMoveY(_restY, 0.4f).SetEase(Ease.InQuad));
        s.SetTarget(Transform);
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
