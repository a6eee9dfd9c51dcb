/*
 * Builds and runs the bars shown during play. Create lays out both bars under the canvas and
 * returns the menu inactive; Wire then attaches the deck, the popups and the click handlers, and
 * Open makes the bars visible. Wire has to come before Open, because Update reads the deck and the
 * end popup. After that the score, time and undo state are pushed in through UpdateScore,
 * UpdateTime and SetUndo. The tutorial flag, copied from the deck in Wire, keeps undo and settings
 * disabled for the whole tutorial.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>The in-game bars: score and clock on top, undo, settings and end below, and the tutorial's skip button.</summary>
public sealed class HudMenu : Behaviour
{
    public const float TopBarHeight = 96f;
    public const float BottomBarHeight = 112f;

    internal Deck _deck = null!;
    internal EndGamePopup _endGamePopup = null!;
    internal SettingMenu _settingMenu = null!;
    internal Text _scoreText = null!;
    internal Text _timeText = null!;
    internal Button _undoButton = null!;
    internal Button _quitButton = null!;
    internal Button _settingsButton = null!;
    internal Button _skipButton = null!;
    /// <summary>
    /// Read from the deck once, in Wire; a later change of the deck's flag would not reach this
    /// menu.
    /// </summary>
    private bool _isTutorial;

    public Button UndoButton => _undoButton;
    public Button QuitButton => _quitButton;
    public Button SettingsButton => _settingsButton;
    public Button SkipButton => _skipButton;
    public string ScoreText => _scoreText.Content;
    public string TimeText => _timeText.Content;

    public static HudMenu Create(Transform canvas)
    {
        var root = Ui.Stretch(canvas, "HudMenu");

        var top = Ui.Image(root.Transform, "TopBar", UiSprites.Bar, UiSprites.BarColor with { A = 1 }, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        top.RectTransform.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.Pivot = new Vector2(0.5f, 1);
        // The bar is 96 + 24 = 120 tall and is pushed 24 past the top edge, so exactly
        // TopBarHeight stays in view. The extra 24 of width puts 12 beyond each side, which hides
        // the sprite's side and top borders. Children anchor to the bar's bottom edge, so y = 48
        // is the middle of the visible 96.
        top.RectTransform.SizeDelta = new Vector2(24, TopBarHeight + 24);
        top.RectTransform.AnchoredPosition = new Vector2(0, 24);

        var scoreCaption = Ui.Label(top.Transform, "ScoreCaption", "SCORE", 17, UiSprites.Gold, new Vector2(0, 0), new Vector2(200, 24), new Vector2(34, 70), bold: true, align: TextAnchor.MiddleLeft);
        scoreCaption.RectTransform.Pivot = new Vector2(0, 0.5f);
        var score = Ui.Label(top.Transform, "Score", "0", 36, Color.White, new Vector2(0, 0), new Vector2(220, 44), new Vector2(32, 38), bold: true, align: TextAnchor.MiddleLeft);
        score.RectTransform.Pivot = new Vector2(0, 0.5f);

        var clock = Ui.Image(top.Transform, "ClockIcon", UiSprites.ClockIcon, UiSprites.Gold, new Vector2(0.5f, 0), new Vector2(34, 34), new Vector2(-62, 48));
        var time = Ui.Label(top.Transform, "Time", "05:00", 40, Color.White, new Vector2(0.5f, 0), new Vector2(150, 48), new Vector2(-38, 48), bold: true, align: TextAnchor.MiddleLeft);
        time.RectTransform.Pivot = new Vector2(0, 0.5f);

        var skip = Ui.Button(top.Transform, "SkipBtn", "Skip", new Vector2(1, 0), new Vector2(112, 54), new Vector2(-80, 48), null, sprite: UiSprites.Button("gold"), fontSize: 24);

        var bottom = Ui.Image(root.Transform, "BottomBar", UiSprites.Bar, UiSprites.BarColor with { A = 1 }, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        bottom.RectTransform.AnchorMin = new Vector2(0, 0);
        bottom.RectTransform.AnchorMax = new Vector2(1, 0);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0);
        // Mirrors the top bar: 112 + 24 = 136 tall with 24 below the screen. The buttons' y of 80
        // is measured from the hidden bottom edge, so they sit 80 - 24 = 56 above the screen edge,
        // half of BottomBarHeight.
        bottom.RectTransform.SizeDelta = new Vector2(24, BottomBarHeight + 24);
        bottom.RectTransform.AnchoredPosition = new Vector2(0, -24);
        var undo = Ui.Button(bottom.Transform, "UndoBtn", "Undo", new Vector2(0.2f, 0), new Vector2(150, 70), new Vector2(0, 80), null, sprite: UiSprites.Button("blue"), icon: UiSprites.UndoIcon);
        var settings = Ui.Button(bottom.Transform, "SettingBtn", "", new Vector2(0.5f, 0), new Vector2(84, 70), new Vector2(0, 80), null, sprite: UiSprites.Button("dark"), icon: UiSprites.GearIcon);
        var quit = Ui.Button(bottom.Transform, "QuitBtn", "End", new Vector2(0.8f, 0), new Vector2(150, 70), new Vector2(0, 80), null, sprite: UiSprites.Button("red"), icon: UiSprites.FlagIcon);

        // Dimming goes through a CanvasGroup's Alpha, so the two buttons that can be greyed out
        // each get one. Wire dereferences the settings button's group without a null check.
        undo.SceneObject.AddComponent<CanvasGroup>();
        settings.SceneObject.AddComponent<CanvasGroup>();
        var hud = new HudMenu
        {
            _scoreText = score,
            _timeText = time,
            _undoButton = undo,
            _quitButton = quit,
            _settingsButton = settings,
            _skipButton = skip,
        };
        // Deactivated before the component is attached, so the menu stays idle until Open.
        root.SceneObject.SetActive(false);
        root.SceneObject.AddComponent(hud);
        return hud;
    }

    /// <summary>Wires the controls; call once the menus it opens exist.</summary>
    internal void Wire(Deck deck, EndGamePopup popup, SettingMenu settings)
    {
        _deck = deck;
        _endGamePopup = popup;
        _settingMenu = settings;
        _isTutorial = deck.IsTutorial;
        _skipButton.SceneObject.SetActive(false);
        _skipButton.OnClick.AddListener(Skip);
        _quitButton.OnClick.AddListener(_endGamePopup.Open);
        if (!_isTutorial)
        {
            _undoButton.OnClick.AddListener(_deck.Undo);
            _settingsButton.OnClick.AddListener(_settingMenu.Open);
        }
        else
        {
            // In the tutorial these two buttons get no listener at all, besides being made
            // non-interactable.
            _undoButton.Interactable = false;
            _settingsButton.Interactable = false;
            _settingsButton.SceneObject.GetComponent<CanvasGroup>()!.Alpha = 0.45f;
        }
        // Undo starts out disabled and dimmed until a caller reports that there is a move to take
        // back.
        SetUndo(false);
    }

    public void Open() => SceneObject.SetActive(true);

    // Ctrl+Z is the Undo button: usable exactly when the button is and nothing covers the table.
    protected override void Update()
    {
        if (!Shortcuts.UndoPressed || _isTutorial || !_undoButton.Interactable) return;
        // A held clock blocks the shortcut as well as the open end popup, since a key press is not
        // stopped by a panel the way a click is.
        if (_endGamePopup.IsOpen || _deck._game.IsClockHeld) return;
        _deck.Undo();
    }

    public void UpdateScore(int score) => _scoreText.Content = score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Minutes and seconds, two digits each.</summary>
    public static string FormatTime(float seconds) =>
        TimeSpan.FromSeconds(Math.Max(0, seconds)).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    public void UpdateTime(float seconds)
    {
        _timeText.Content = FormatTime(seconds);
        // The warning colour compares the raw seconds, not the printed text: at 30.5 the label
        // already reads "00:30" but is still white, and it turns red at 30.
        _timeText.Color = seconds <= 30 ? new Color(1f, 0.45f, 0.4f) : Color.White;
        TutorialRhythm.ClockTicked();
    }

    public void SetUndo(bool usable)
    {
        // The tutorial overrides the caller, so game code can call SetUndo(true) without checking
        // the mode first.
        if (_isTutorial) usable = false;
        _undoButton.Interactable = usable;
        if (_undoButton.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = usable ? 1f : 0.45f;
    }

    public void ShowSkipButton() => _skipButton.SceneObject.SetActive(true);
    public void HideSkipButton() => _skipButton.SceneObject.SetActive(false);

    /// <summary>Leaves the tutorial for good: the next load of the scene is a normal game.</summary>
    private void Skip()
    {
        // The flag is set and saved before the scene is loaded, so that the reload finds the
        // tutorial marked as done.
        Prefs.SetInt(Constants.SOLITAIRE_ORIGINAL_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
        Prefs.Save();
        SceneManager.LoadScene(SolitaireScene.Name);
    }
}
