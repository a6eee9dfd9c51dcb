using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace turvil;

/// <summary>One plant on the board: a colour kind (its code), a growth level 0 (seedling) to 5 (ripe),
/// its cell, an optional one-time shield against the farmer, and the animations of its moves.</summary>
public sealed partial class Gem : Behaviour
{
    public const int LEVEL_MAX = 5;
    public const float SWAP_DURATION = 0.2f;
    public const float DESTROY_TIME = 0.25f;

    public delegate void MovingDelegate();
    public delegate void DestroyCallback();

    // Set on the template --------------------------------------------------------------------------
    internal string _code = "0";
    internal Color _color = Color.White;
    internal Sprite[] _sprites = [];
    internal Sprite[] _selectedSprites = [];
    internal SpriteRenderer _modelRenderer = null!;
    internal SpriteRenderer _modelSelectedRenderer = null!;
    internal SceneObject _protectedNet = null!;
    internal Template? _smokePuffFx, _growFx, _blastFx, _smallFireFx, _maxLevelFx, _bulletFx;

    private int _type;
    private int _level;
    private int _x, _y;
    private bool _destroyed;
    public bool isSmallFireActive;
    public bool isMaxFireActive;
    public float targetScale = 1f;
    private GameBoard _game = null!;
    private List<SceneObject> _tempFxs = new();

    public string Code => _code;
    public Color Color => _color;
    public int Level => _level;
    public int X => _x;
    public int Y => _y;
    public int Type => _type;
    public bool IsRipe => _level > 4;
    public bool Alive => !_destroyed;

    public bool IsProtected
    {
        get => _protectedNet.ActiveSelf;
        set => _protectedNet.SetActive(value);
    }

    /// <summary>The picture (the first child): scaled by the squash, pulse and hint animations.</summary>
    public Transform Picture => _picture ??= Transform.GetChild(0);

    private Transform? _picture;

    /// <summary>Prepares a newly made gem.</summary>
    public void Init(int type, GameBoard game)
    {
        _game = game;
        _type = type;
        _tempFxs = new List<SceneObject>();
        targetScale = Picture.LocalScale.X;
        ShowLevelPicture();
        _modelSelectedRenderer.SceneObject.SetActive(false);
        _protectedNet.SetActive(false);
    }

    public void SetIndex(int x, int y)
    {
        _x = x;
        _y = y;
    }

    public void Select() => _modelSelectedRenderer.SceneObject.SetActive(true);
    public void Deselect() => _modelSelectedRenderer.SceneObject.SetActive(false);
    public bool IsSelected() => _modelSelectedRenderer.SceneObject.ActiveSelf;

    private void ShowLevelPicture()
    {
        if (_sprites.Length > 0) _modelRenderer.Sprite = _sprites[Math.Min(_level, _sprites.Length - 1)];
        if (_selectedSprites.Length > 0) _modelSelectedRenderer.Sprite = _selectedSprites[Math.Min(_level, _selectedSprites.Length - 1)];
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(Transform);
        if (_picture != null) Tweens.Kill(_picture);
        Tweens.Kill(_modelRenderer);
        Tweens.Kill(_protectedNet.Transform);
    }

    // Moves ----------------------------------------------------------------------------------------

    public static Vector3 CellPosition(int x, int y) =>
        new(GameBoard.BOARD_X_OFFSET + GameBoard.BOARD_TILE_SPACER * x, GameBoard.BOARD_Y_OFFSET + GameBoard.BOARD_TILE_SPACER * y, 0);

    public Tween Swap(Vector3 targetPos) => Transform.TweenLocalMove(targetPos, SWAP_DURATION).SetEase(Ease.OutQuad);

    public Tween SwapBack(Vector3 targetPos) => Transform.TweenLocalMove(targetPos, SWAP_DURATION).SetEase(Ease.InOutElastic);

    public void RefreshPosition(MovingDelegate callback) => StartRoutine(movingRoutine(callback));

    public void FreshPosition(MovingDelegate callback) => StartRoutine(randomMovingRoutine(callback));

    public IEnumerator movingRoutine(MovingDelegate callback) => MoveToCell(callback, 0.175f, 0.175f, 0.295f);

    /// <summary>The first drop-in: every gem falls with its own speed.</summary>
    public IEnumerator randomMovingRoutine(MovingDelegate callback)
    {
        var d = Rng.Range(0.1f, 0.225f);
        return MoveToCell(callback, d, 0.9f * d, d + 0.12f);
    }

    private IEnumerator MoveToCell(MovingDelegate callback, float duration, float squashDelay, float wait)
    {
        var target = CellPosition(_x, _y);
        if (Vector3.DistanceSquared(Transform.LocalPosition, target) < 1e-10f || _destroyed)
        {
            callback();
            yield break;
        }
        var pic = Picture;
        Tweens.To(() => pic.LocalScale.X, v => pic.LocalScale = pic.LocalScale with { X = v }, 1.1f * targetScale, 0.06f).SetDelay(squashDelay).SetTarget(pic);
        Tweens.To(() => pic.LocalScale.Y, v => pic.LocalScale = pic.LocalScale with { Y = v }, 0.9f * targetScale, 0.06f).SetDelay(squashDelay).SetTarget(pic);
        Transform.TweenLocalMove(target, duration).SetEase(Ease.InQuad).OnComplete(() =>
        {
            pic.TweenScale(targetScale, 0.04f).SetDelay(0.05f);
            Transform.TweenPunchPosition(new Vector3(0, -0.06f, 0), 0.08f, 10, 1).OnComplete(() =>
            {
                Transform.LocalPosition = target;
                AudioManager._i?.PlayEndOfMove();
            });
        });
        yield return Wait.Seconds(wait);
        callback();
    }

    /// <summary>A matched member flies into the match's centre and is gone.</summary>
    public void SelfDestroy(int x, int y, DestroyCallback callback)
    {
        _game.SetChangedPos(_x, _y);
        _destroyed = true;
        SmokePuff();
        // Accelerating into the centre (the engine's flash eases would blink back to the start).
        Transform.TweenLocalMove(CellPosition(x, y), 0.08f).SetEase(Ease.InQuad).OnComplete(() =>
        {
            _game.OnGemDestroy(this);
            callback();
            SceneObject.Destroy(SceneObject);
        });
    }

    /// <summary>The harvest removal (farmer, panic harvest): a pop where the plant stands.</summary>
    public void SelfDestroy()
    {
        _game.SetChangedPos(_x, _y);
        _destroyed = true;
        SmokePuff();
        var s = Transform.LocalScale.X;
        Picture.TweenPunchScale(new Vector3(0.25f * s, 0.25f * s, 0), 0.25f, 1, 0.15f).OnComplete(() =>
        {
            _game.OnGemDestroy(this);
            SceneObject.Destroy(SceneObject);
        });
    }

    internal void SmokePuff() => Spawn(_smokePuffFx, Transform.Parent);

    internal SceneObject? Spawn(Template? fx, Transform? parent)
    {
        if (fx is null) return null;
        var o = fx.Instantiate(parent);
        o.Transform.Position = Transform.Position;
        return o;
    }

    internal void SetDrawnBehind()
    {
        _modelRenderer.SortingOrder = -1;
        _modelSelectedRenderer.SortingOrder = -1;
    }

    /// <summary>Shakes a transform's scale for a while, fading out, and puts it back where it was.</summary>
    /// <param name="onBeat">For an idle decoration (the move hint): the scale shows the shake only on the
    /// shared idle beat, in the same frames for every shaking plant, and is back at rest from the last
    /// beat before the end, so a board that waits for the player redraws a few times a second.</param>
    internal static Tween ShakeScale(Transform t, float duration, Vector2 strength, int vibrato, float delay = 0, bool onBeat = false)
    {
        var start = Vector3.Zero;
        var begun = false;
        var lastStep = -1;
        var offset = Vector2.Zero;
        var beat = double.MinValue;
        return Tweens.Custom(duration, (_, raw) =>
            {
                var step = (int)(raw * vibrato);
                if (step != lastStep)
                {
                    lastStep = step;
                    offset = new Vector2(Rng.Range(-1f, 1f) * strength.X, Rng.Range(-1f, 1f) * strength.Y) * (1 - raw);
                }
                if (raw >= 1) t.LocalScale = start;
                else if (!onBeat) t.LocalScale = start + new Vector3(offset.X, offset.Y, 0);
                else if (IdleDecoration.Due(ref beat))
                    t.LocalScale = (1 - raw) * duration < 1 / IdleDecoration.Rate ? start : start + new Vector3(offset.X, offset.Y, 0);
            }, () =>
            {
                start = t.LocalScale;
                begun = true;
                // The first change waits for the next beat, like the other plants' shakes.
                IdleDecoration.Due(ref beat);
            })
            .OnKill(() => { if (begun && !t.SceneObject.IsDestroyed) t.LocalScale = start; })
            .SetTarget(t).SetEase(Ease.Linear).SetDelay(delay);
    }
}
