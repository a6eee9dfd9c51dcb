using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace solitaire;

/// <summary>A dimmed, bouncing panel: the shared shape of the popups.</summary>
public abstract class PopupBase : Behaviour
{
    internal Image _dim = null!;
    internal Image _panel = null!;
    internal BounceAction _bounce = null!;
    internal AudioManager? _audio;
    private const float DimFadeSeconds = 0.2f;

    public bool IsOpen => SceneObject.ActiveSelf;
    public RectTransform PanelRect => _panel.RectTransform;

    /// <summary>Builds the veil and panel under a full-screen node (inactive).</summary>
    protected static (RectTransform Root, Image Dim, Image Panel) Frame(Transform canvas, string name, Vector2 size, Vector2 offset = default)
    {
        var root = UiKit.Stretch(canvas, name);
        var dim = UiKit.Dim(root.Transform);
        var panel = UiKit.Panel(root.Transform, "Panel", size, offset);
        root.SceneObject.SetActive(false);
        return (root, dim, panel);
    }

    protected void Attach()
    {
        _bounce = _panel.SceneObject.AddComponent<BounceAction>();
        _bounce.openCompleteCallback = OnOpened;
        _bounce.closeCompleteCallback = OnClosed;
    }

    protected void Show()
    {
        SceneObject.SetActive(true);
        Transform.SetAsLastSibling();
        _dim.Color = _dim.Color with { A = 0 };
        _dim.TweenFade(0.6f, DimFadeSeconds);
        _bounce.OpenAction();
        _audio?.Play(Sfx.PopupOpen);
    }

    protected void BeginClose()
    {
        _bounce.CloseAction();
        _dim.TweenFade(0, DimFadeSeconds);
        _audio?.Play(Sfx.PopupClose);
    }

    public void Hide() => SceneObject.SetActive(false);

    protected virtual void OnOpened() { }
    protected virtual void OnClosed() => Hide();

    protected static Text Title(Transform panel, string text, float y, float size = 40)
    {
        var t = UiKit.Label(panel, "Title", text, size, UiSprites.Ink, bold: true);
        t.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(420, 56), new Vector2(0, y));
        return t;
    }

    protected static Text Body(Transform panel, string text, float y, float height, float size = 24)
    {
        var t = UiKit.Label(panel, "Body", text, size, new Color(0.3f, 0.3f, 0.34f));
        t.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(400, height), new Vector2(0, y));
        return t;
    }
}

/// <summary>"End game?": the early end keeps the whole remaining time as the time bonus.</summary>
public sealed class EndGamePopup : PopupBase
{
    internal Deck _deck = null!;
    internal Game _game = null!;
    internal HudMenu? _hud;
    internal SolitaireOriginalTutorialGameOverlay? _overlay;
    internal Button _endButton = null!;
    internal Button _keepButton = null!;
    public bool shouldEndGame;
    private bool _closing;

    public Button EndButton => _endButton;
    public Button KeepPlayingButton => _keepButton;

    public static EndGamePopup Create(Transform canvas)
    {
        var (root, dim, panel) = Frame(canvas, "EndGamePopup", new Vector2(460, 360));
        Title(panel.Transform, "End this game?", -58);
        Body(panel.Transform, "Out of moves? End now and every second left on the clock becomes your Time Bonus.", -150, 110);
        var end = UiKit.Button(panel.Transform, "EndBtn", "End", "red", new Vector2(0.27f, 0), new Vector2(170, 72), new Vector2(0, 70), UiSprites.FlagIcon);
        var keep = UiKit.Button(panel.Transform, "KeepPlayingBtn", "Keep Playing", "green", new Vector2(0.71f, 0), new Vector2(210, 72), new Vector2(0, 70), fontSize: 24);
        var popup = new EndGamePopup { _dim = dim, _panel = panel, _endButton = end, _keepButton = keep };
        root.SceneObject.AddComponent(popup);
        return popup;
    }

    internal void Wire(Deck deck, Game game, HudMenu hud, AudioManager? audio, SolitaireOriginalTutorialGameOverlay? overlay)
    {
        _deck = deck;
        _game = game;
        _hud = hud;
        _audio = audio;
        _overlay = overlay;
        Attach();
        _endButton.OnClick.AddListener(EndClicked);
        if (!deck.IsTutorial) _keepButton.OnClick.AddListener(KeepClicked);
        else _keepButton.Interactable = false;
    }

    public void Open()
    {
        // Nothing to end once play is over or the won game is sending its cards home.
        if (IsOpen || _game.isGameplayEnded || _deck.GameStateNow != GameState.Playing) return;
        if (_deck.IsTutorial && !(_overlay?.CanEndGame() ?? true)) return;
        shouldEndGame = false;
        _closing = false;
        Show();
    }

    protected override void OnOpened()
    {
        if (!_deck.IsTutorial) return;
        _overlay?.Hide();
        _hud?.HideSkipButton();
    }

    private void EndClicked()
    {
        if (_closing) return;
        _closing = true;
        shouldEndGame = true;
        if (_deck.IsTutorial) _overlay?.HideEndGamePointer();
        BeginClose();
    }

    private void KeepClicked()
    {
        if (_closing) return;
        _closing = true;
        BeginClose();
    }

    protected override void OnClosed()
    {
        Hide();
        if (shouldEndGame) _deck.GameOver();
    }
}

/// <summary>The "Time's Up!" panel; when its little show is over it hands over to the result screen.</summary>
public sealed class TimeUp : PopupBase
{
    public const float ShowSeconds = 1.4f;
    private Action? _callback;

    public static TimeUp Create(Transform canvas)
    {
        var (root, dim, panel) = Frame(canvas, "TimeUp", new Vector2(420, 260));
        var icon = UiKit.Image(panel.Transform, "Clock", UiSprites.ClockIcon, new Color(0.85f, 0.3f, 0.25f));
        icon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(0, -74));
        Title(panel.Transform, "Time's Up!", -160, 46);
        var popup = new TimeUp { _dim = dim, _panel = panel };
        root.SceneObject.AddComponent(popup);
        return popup;
    }

    internal void Wire(AudioManager? audio)
    {
        _audio = audio;
        Attach();
    }

    public void Open(Action callback)
    {
        _callback = callback;
        Show();
    }

    protected override void OnOpened() => After(ShowSeconds, AnimatedCallback);

    /// <summary>The end of the panel's show: it goes and the game is over.</summary>
    public void AnimatedCallback()
    {
        Hide();
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }
}
