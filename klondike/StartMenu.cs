/*
 * Builds the opening menu and the loading show, and chains them into the start of the game. The
 * scene builder calls Create for both, then Wire, then Begin, which presses the hidden start
 * button itself. OnStart fades the menu and hands Game.StartGame to LoadingMenu.Open, whose
 * routine fans the cards, invokes that callback, fades out and destroys its own object. Both roots
 * are created inactive and appear only when Begin or Open activates them.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>The scene's opening screen. Play starts at once: the menu fades and the loading show runs.</summary>
public sealed class StartMenu : Behaviour
{
    private const float FadeSeconds = 0.25f;

    internal CanvasGroup _group = null!;
    internal Button _startButton = null!;
    internal Button _tutorialButton = null!;
    internal Button _settingsButton = null!;
    internal Text _versionText = null!;
    internal LoadingMenu _loadingMenu = null!;
    internal TutorialMenu _tutorialMenu = null!;
    internal SettingMenu _settingMenu = null!;
    internal Game _game = null!;

    /// <summary>
    /// The buttons are made with no click action, because the menus they lead to arrive later
    /// through Wire; Begin attaches the listeners.
    /// </summary>
    public static StartMenu Create(Transform canvas)
    {
        var root = Ui.Stretch(canvas, "StartMenu");
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var bg = Ui.Image(root.Transform, "Background", UiKit.White, new Color(0.06f, 0.33f, 0.18f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        bg.RectTransform.Stretch(-40, -40, -40, -40);
        var banner = Ui.Image(root.Transform, "Banner-2", UiSprites.Bar, UiSprites.BarColor, new Vector2(0.5f, 0.62f), new Vector2(460, 160), Vector2.Zero);
        var title = Ui.Label(root.Transform, "Title", "Klondike", 64, UiSprites.Gold, new Vector2(0.5f, 0.62f), new Vector2(460, 90), Vector2.Zero, bold: true);
        var start = Ui.Button(root.Transform, "Start_Btn", "Play", new Vector2(0.5f, 0.4f), new Vector2(240, 80), Vector2.Zero, null, sprite: UiSprites.Button("green"));
        var htp = Ui.Button(root.Transform, "HTP_Btn", "How to Play", new Vector2(0.5f, 0.3f), new Vector2(240, 70), Vector2.Zero, null, sprite: UiSprites.Button("blue"));
        var settings = Ui.Button(root.Transform, "SettingBtn", "", new Vector2(0.5f, 0.2f), new Vector2(84, 70), Vector2.Zero, null, sprite: UiSprites.Button("dark"), icon: UiSprites.GearIcon);
        var version = Ui.Label(root.Transform, "Version", "", 18, new Color(1, 1, 1, 0.6f), new Vector2(0.5f, 0), new Vector2(300, 30), new Vector2(0, 30));
        var menu = new StartMenu
        {
            _group = group, _startButton = start, _tutorialButton = htp, _settingsButton = settings, _versionText = version,
        };
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent(menu);
        return menu;
    }

    /// <summary>
    /// Must run before Begin, which binds _settingMenu.Open and reaches _game and _loadingMenu
    /// straight away through OnStart.
    /// </summary>
    internal void Wire(Game game, LoadingMenu loading, TutorialMenu help, SettingMenu settings)
    {
        _game = game;
        _loadingMenu = loading;
        _tutorialMenu = help;
        _settingMenu = settings;
    }

    /// <summary>Shows the menu and passes straight through to the game, as the scene asks.</summary>
    public void Begin()
    {
        SceneObject.SetActive(true);
        // These names must match the ones given in Create; a name that is not found is skipped.
        // The background, title and version stay visible during the fade.
        foreach (var name in new[] { "SettingBtn", "Start_Btn", "HTP_Btn", "Banner-2" })
            SceneObject.Find(name)?.SetActive(false);
        // Listeners are added on each call, so a second Begin would make one click run OnStart
        // twice. They must also be in place before the Invoke below, which otherwise would start
        // nothing.
        _startButton.OnClick.AddListener(OnStart);
        _tutorialButton.OnClick.AddListener(() => { _tutorialMenu.Open(); SceneObject.SetActive(false); });
        _settingsButton.OnClick.AddListener(_settingMenu.Open);
        _versionText.Content = "v" + Application.Version;
        _startButton.OnClick.Invoke();
    }

    private void OnStart()
    {
        // The fade and the loading show run together. At 0.25 s against 0.7 s, the menu is due to
        // be gone before the game starts. It is only deactivated, and its group is left at zero
        // alpha.
        _group.TweenFade(0, FadeSeconds).OnComplete(() => SceneObject.SetActive(false));
        // StartGame is passed as a delegate, not called here; it runs when the show ends.
        _loadingMenu.Open(_game.StartGame);
    }
}

/// <summary>A short shuffle show over the table; when it ends the game starts and the show fades away.</summary>
public sealed class LoadingMenu : Behaviour
{
    /// <summary>
    /// Time from opening to the callback. The fade adds 0.35 s, so the curtain is gone after about
    /// 1.05 s.
    /// </summary>
    public const float ShowSeconds = 0.7f;
    private const float FadeSeconds = 0.35f;

    internal CanvasGroup _group = null!;
    internal RectTransform[] _cards = [];
    private Action? _callback;

    public static LoadingMenu Create(Transform canvas)
    {
        var root = Ui.Stretch(canvas, "LoadingMenu");
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var bg = Ui.Image(root.Transform, "Background", UiKit.White, new Color(0.05f, 0.28f, 0.15f, 0.96f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, raycast: true);
        bg.RectTransform.Stretch(-40, -40, -40, -40);
        var cards = new RectTransform[5];
        // All five cards start stacked on the same spot, which is where the fan opens from.
        for (var i = 0; i < cards.Length; i++)
        {
            var img = Ui.Image(root.Transform, "Card", CardSprites.Back, Color.White, new Vector2(0.5f, 0.55f), new Vector2(105, 150), Vector2.Zero);
            cards[i] = img.RectTransform;
        }
        var title = Ui.Label(root.Transform, "Title", "Klondike", 60, UiSprites.Gold, new Vector2(0.5f, 0.74f), new Vector2(460, 90), Vector2.Zero, bold: true);
        title.ShadowOffset = new Vector2(0, -3);
        var sub = Ui.Label(root.Transform, "Shuffling", "Shuffling...", 28, new Color(1, 1, 1, 0.85f), new Vector2(0.5f, 0.36f), new Vector2(400, 50), Vector2.Zero);
        var menu = new LoadingMenu { _group = group, _cards = cards };
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent(menu);
        return menu;
    }

    /// <summary>
    /// The object is activated before the routine starts, since it was created inactive and the
    /// routine runs on it. This works once only, because the routine ends by destroying the object.
    /// </summary>
    public void Open(Action callback)
    {
        _callback = callback;
        SceneObject.SetActive(true);
        StartRoutine(ShowRoutine());
    }

    // The cards fan out and close again, like a riffle.
    private IEnumerator ShowRoutine()
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            // Distance from the middle card, so the fan is symmetrical: five cards give -2 to 2.
            // Card 0 turns 24 degrees and moves to (-68, -16), the middle card stays put, and card
            // 4 mirrors card 0. Dividing by 2f keeps the half steps an even count would need.
            var spread = (i - (_cards.Length - 1) / 2f);
            // Both tweens take half of ShowSeconds, so the fan is open at 0.35 s and holds until
            // the wait ends at 0.7 s.
            _cards[i].Transform.TweenLocalRotate(new Vector3(0, 0, -spread * 12), ShowSeconds / 2).SetEase(Ease.OutBack);
            _cards[i].TweenAnchorPos(new Vector2(spread * 34, -Math.Abs(spread) * 8), ShowSeconds / 2).SetEase(Ease.OutBack);
        }
        yield return Wait.Seconds(ShowSeconds);
        // The callback runs to its end before the fade begins, so whatever it sets up at once is
        // done behind the still undimmed curtain.
        AnimationCompleted();
        // Yielding the tween holds the routine until the fade is over; destroying the object
        // earlier would cut it short.
        yield return _group.TweenFade(0, FadeSeconds);
        SelfDestroy();
    }

    /// <summary>The show's end: the game starts under the fading curtain.</summary>
    public void AnimationCompleted()
    {
        // The field is cleared before the call, so a repeated or nested call finds null and cannot
        // start the game twice.
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }

    public void SelfDestroy() => Destroy(SceneObject);
}
