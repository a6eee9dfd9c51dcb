using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace bs;

/// <summary>The intro panel: five tabs that change every 4 s and on every press, and the continue button.</summary>
public sealed class IntroductionCanvasBS : Behaviour
{
    public const float TabSeconds = 4f;

    public List<Toggle> _toggleBtns = new();
    public List<SceneObject> _tabs = new();
    public int _activedIndex;
    public bool isSliderChangedOnTap;
    public Button _continueBtn = null!;
    public CameraControlBS _cameraControl = null!;
    public BounceAction _bounce = null!;
    /// <summary>Stand-ins of the later tabs' pictures, under the panel (see the scene's intro).</summary>
    public SceneObject? _paintAhead;
    /// <summary>Once the panel has bounced open over them (and its first frames were quick).</summary>
    public const float PaintAheadAfterSeconds = 1f;
    private bool _closing;

    /// <summary>The tab shown now.</summary>
    public int ShownTab => _tabs.FindIndex(t => t.ActiveSelf);

    protected override void Start()
    {
        for (var i = 0; i < _toggleBtns.Count; i++)
        {
            var tab = _tabs[i];
            _toggleBtns[i].OnValueChanged.AddListener(on => tab.SetActive(on));
        }
        _continueBtn.OnClick.AddListener(ContinuePressed);
        _bounce.OpenAction();
        Sfx.Play(Sfx.PopupOpen);
        StartRoutine(autoSliderRoutine());
        if (_paintAhead != null) StartRoutine(StandIns.Reveal(_paintAhead, PaintAheadAfterSeconds));
        After(PaintAheadAfterSeconds, CompileGameAhead);
    }

    /// <summary>
    /// Compiles the game's code on a worker while the panel is read and the camera comes down: the frame the
    /// camera reaches the field builds the first level and starts play, and would otherwise compile most of
    /// that code itself (a frame over 33 ms). Started once the panel is open, not while the scene's first
    /// frame is made; again on PLAY in case it was pressed sooner (a second start does nothing).
    /// </summary>
    private static void CompileGameAhead() => CodeWarmup.StartFor(typeof(IntroductionCanvasBS).Assembly);

    public IEnumerator autoSliderRoutine()
    {
        while (true)
        {
            ChangeSlider();
            yield return Wait.Seconds(TabSeconds);
        }
    }

    public void ChangeSlider()
    {
        if (_toggleBtns.Count == 0) return;
        _toggleBtns[_activedIndex % _toggleBtns.Count].IsOn = true;
        _activedIndex++;
    }

    protected override void Update()
    {
        if (_closing) return;
        if (Input.PointerDown && !isSliderChangedOnTap)
        {
            isSliderChangedOnTap = true;
            if (!(UISystem.Hit is { } hit && hit.SceneObject.GetComponentInParent<Button>() == _continueBtn)) ChangeSlider();
        }
        if (!Input.PointerHeld) isSliderChangedOnTap = false;
    }

    private void ContinuePressed()
    {
        if (_closing) return;
        _closing = true;
        // The panel shrinks away: what it covered must not show.
        _paintAhead?.SetActive(false);
        Sfx.Play(Sfx.PopupClose);
        _bounce.closeCompleteCallback = Close;
        _bounce.CloseAction();
    }

    public void Close()
    {
        CompileGameAhead();
        _cameraControl.PlayLoadingAnimation();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The opening: the camera comes down from the logo to the field, then the game starts.</summary>
public sealed class CameraControlBS : Behaviour
{
    public const float IntroSeconds = 3f;

    public Animator _animator = null!;
    public Transform _logo = null!;
    public ParticleEffect? _logoParticles;
    public ParticleEffect? _startParticles;
    public ParticleEffect? _ballRevealParticles;
    public Vector3 _fieldView;
    public Vector3 _logoView;

    protected override void Awake()
    {
        _animator = SceneObject.AddComponent<Animator>();
        _animator.BindTrigger("intro", IntroClip);
    }

    public bool IntroStarted { get; private set; }

    public void PlayLoadingAnimation()
    {
        IntroStarted = true;
        _animator.SetTrigger("intro", IntroCallback);
        _startParticles?.SceneObject.SetActive(true);
        _startParticles?.Play();
        _logoParticles?.SceneObject.SetActive(true);
        _logoParticles?.Play();
        After(3.5f, StopLogoParticles);
        var size = _logo.LocalScale;
        _logo.LocalScale = Vector3.Zero;
        var s = Tweens.Sequence();
        s.AppendInterval(0.5f).Append(_logo.TweenScale(size, 0.1f)).Append(_logo.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.8f, 6));
        s.SetTarget(_logo);
        _logo.TweenMoveY(_logo.Position.Y + 0.5f, 4.5f).SetDelay(0.75f);
        Sfx.Play(Sfx.GameStart);
    }

    private IEnumerator IntroClip()
    {
        Transform.Position = _logoView;
        yield return Wait.Seconds(0.6f);
        var t = 0f;
        const float pan = IntroSeconds - 0.6f;
        while (t < pan)
        {
            t += Time.DeltaTime;
            var k = Easing.Evaluate(Ease.InOutCubic, t / pan);
            Transform.Position = Vector3.Lerp(_logoView, _fieldView, k);
            yield return null;
        }
        Transform.Position = _fieldView;
    }

    public void IntroCallback()
    {
        // The camera has left the logo: its slow rise would go on out of sight, redrawing for nothing.
        Tweens.Kill(_logo);
        _startParticles?.Stop();
        _startParticles?.SceneObject.SetActive(false);
        _logoParticles?.SceneObject.SetActive(false);
        if (_ballRevealParticles != null)
        {
            _ballRevealParticles.SceneObject.SetActive(true);
            _ballRevealParticles.Play();
        }
        GameBoardBS._i?.StartGame();
    }

    public void StopLogoParticles() => _logoParticles?.Stop();
}
