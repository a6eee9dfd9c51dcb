/*
 * Holds the settings panel and the help pages it leads to. Each is built by Create, wired once by
 * Wire and then reused for every opening. SettingMenu reads the audio configuration each time it
 * opens and copies it to the switches, whose handlers then flip the setting in the audio manager.
 * Its How to Play button closes it and opens TutorialMenu, which shows one of its prebuilt pages
 * at a time through ShowPage.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>Music and sound switches (shared with two other games) and the way to the help pages.</summary>
public sealed class SettingMenu : Popup
{
    internal Toggle _musicToggle = null!;
    internal Toggle _soundToggle = null!;
    internal Button _closeButton = null!;
    internal Button _tutorialButton = null!;
    internal TutorialMenu? _tutorialMenu;
    /// <summary>
    /// May be null; the panel still opens then, but the switches change nothing and make no sound.
    /// </summary>
    private AudioManager? _audio;

    public Toggle MusicToggle => _musicToggle;
    public Toggle SoundToggle => _soundToggle;
    public Button CloseButton => _closeButton;
    public Button TutorialButton => _tutorialButton;

    public static SettingMenu Create(Transform canvas)
    {
        var menu = Create<SettingMenu>(Ui, canvas, "SettingMenu", new Vector2(440, 470));
        var panel = menu.Panel;
        Ui.Title(panel.Transform, "Settings", -56);
        var music = Switch(panel.Transform, "MusicToggle", "Music", -140);
        var sound = Switch(panel.Transform, "SoundToggle", "Sound Effects", -220);
        var help = Ui.Button(panel.Transform, "HTP_Btn", "How to Play", new Vector2(0.5f, 0), new Vector2(260, 68), new Vector2(0, 170), null, sprite: UiSprites.Button("blue"));
        var close = Ui.Button(panel.Transform, "CloseBtn", "Close", new Vector2(0.5f, 0), new Vector2(220, 68), new Vector2(0, 80), null, sprite: UiSprites.Button("green"));
        (menu._musicToggle, menu._soundToggle, menu._closeButton, menu._tutorialButton) = (music, sound, close, help);
        return menu;
    }

    /// <summary>
    /// Label and switch share the same y below the panel's top edge: the label starts 50 in from
    /// the left, the switch is centred 100 in from the right. The switch is created off, and its
    /// real state is set in Open.
    /// </summary>
    private static Toggle Switch(Transform panel, string name, string label, float y)
    {
        var text = Ui.Label(panel, name + "Label", label, 28, UiSprites.Ink, new Vector2(0, 1), new Vector2(240, 50), new Vector2(50, y), bold: true, align: TextAnchor.MiddleLeft);
        text.RectTransform.Pivot = new Vector2(0, 0.5f);
        return Ui.Toggle(panel, name, false, new Vector2(1, 1), new Vector2(104, 52), new Vector2(-100, y), null);
    }

    /// <summary>
    /// Call once: the switch handlers flip a setting instead of assigning it, so a second set of
    /// listeners would flip it straight back.
    /// </summary>
    internal void Wire(AudioManager? audio, TutorialMenu tutorialMenu)
    {
        _audio = audio;
        _tutorialMenu = tutorialMenu;
        PlaySound = audio is null ? null : audio.Play;
        // A switch clicks like a button; the effects switch clicks after it applies, so turning effects off is silent.
        _musicToggle.OnValueChanged.AddListener(_ => { _audio?.ToggleBGM(); _audio?.Play(Sfx.Button); });
        _soundToggle.OnValueChanged.AddListener(_ => { _audio?.ToggleSFX(); _audio?.Play(Sfx.Button); });
        _closeButton.OnClick.AddListener(Close);
        // Settings is told to close before the help pages open, so the player returns to the table
        // afterwards, not to this panel.
        _tutorialButton.OnClick.AddListener(() => { Close(); _tutorialMenu?.Open(); });
    }

    public override void Open()
    {
        if (IsOpen) return;
        // Without an audio manager the switches show the values of a new GameConfig.
        var config = _audio?.Config ?? new GameConfig();
        // Set without notifying, because the listener would take the change for a click and toggle
        // the very setting being displayed.
        _musicToggle.SetIsOnWithoutNotify(config.BGM);
        _soundToggle.SetIsOnWithoutNotify(config.SFX);
        base.Open();
    }
}

/// <summary>The help pages: one page at a time, previous and next, and continue on the last.</summary>
public sealed class TutorialMenu : Popup
{
    /// <summary>
    /// Page objects in the order of the Pages table; ShowPage uses the index into this list as the
    /// page number.
    /// </summary>
    public List<SceneObject> TS = new();
    /// <summary>
    /// Zero-based page on show, kept within the list by ShowPage. Change pages through that method,
    /// since writing this field alone updates neither the page nor the buttons.
    /// </summary>
    public int tIndex;
    internal Button _previous = null!;
    internal Button _next = null!;
    internal Button _continue = null!;
    internal Text _pageNumber = null!;

    public Button NextButton => _next;
    public Button PreviousButton => _previous;
    public Button ContinueButton => _continue;

    /// <summary>
    /// The figures in these texts are plain wording, not read from the game's rules, so a change to
    /// the scoring, the clock or the restock cost needs an edit here too. Adding an entry is enough
    /// to add a page.
    /// </summary>
    private static readonly (string Title, string Text)[] Pages =
    [
        ("The Goal", "Build all four Foundations up by suit, from Ace to King.\n\nYou have 5 minutes. Every second left at the end is added as a Time Bonus."),
        ("The Tableau", "Build the seven lower piles down in alternating colours: a red 7 on a black 8.\n\nDrag a face-up card, with every card on it, to move them. Only a King may fill an empty pile."),
        ("The Deck", "Tap the Deck to turn over 3 cards; only the top one can be played.\n\nWhen the Deck is empty, tap it to turn the cards back. Two turns are free, each one after costs 20 points."),
        ("Scoring", "Tap a card to send it to its Foundation.\n\nAce home from the table +50, other cards +10, straight from the deck +60. Deck to table +10, turning a card up +10.\n\nUndo takes back your last move."),
    ];

    public static TutorialMenu Create(Transform canvas)
    {
        var menu = Create<TutorialMenu>(Ui, canvas, "TutorialMenu", new Vector2(470, 600));
        var panel = menu.Panel;
        var pages = new List<SceneObject>();
        foreach (var (title, text) in Pages)
        {
            var page = Ui.Stretch(panel.Transform, "Page");
            Ui.Title(page.Transform, title, -60, 40);
            var body = Ui.Body(page.Transform, text, -290, 380, 25);
            body.Color = UiSprites.Ink;
            // Pages start hidden, as they all fill the same panel and would overlap; ShowPage
            // turns one on.
            page.SceneObject.SetActive(false);
            pages.Add(page.SceneObject);
        }
        var number = Ui.Label(panel.Transform, "PageNumber", "", 20, new Color(0.5f, 0.45f, 0.35f), new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(0, 130));
        var prev = Ui.Button(panel.Transform, "PrevBtn", "Back", new Vector2(0.25f, 0), new Vector2(150, 66), new Vector2(0, 70), null, sprite: UiSprites.Button("blue"));
        var next = Ui.Button(panel.Transform, "NextBtn", "Next", new Vector2(0.75f, 0), new Vector2(150, 66), new Vector2(0, 70), null, sprite: UiSprites.Button("green"));
        // Takes the same anchor as Next. The two never clash, because ShowPage shows Continue only
        // on the last page and Next only before it.
        var cont = Ui.Button(panel.Transform, "ContinueBtn", "Continue", new Vector2(0.75f, 0), new Vector2(170, 66), new Vector2(0, 70), null, sprite: UiSprites.Button("gold"));
        (menu.TS, menu._previous, menu._next, menu._continue, menu._pageNumber) = (pages, prev, next, cont, number);
        return menu;
    }

    internal void Wire(AudioManager? audio)
    {
        PlaySound = audio is null ? null : audio.Play;
        // The handlers read tIndex at the time of the click, so each step starts from the page
        // then on show.
        _previous.OnClick.AddListener(() => ShowPage(tIndex - 1));
        _next.OnClick.AddListener(() => ShowPage(tIndex + 1));
        _continue.OnClick.AddListener(Close);
    }

    public override void Open()
    {
        // Runs before the IsOpen check, so calling Open while the help is already up goes back to
        // the first page without opening it twice.
        ShowPage(0);
        if (!IsOpen) base.Open();
    }

    public void ShowPage(int index)
    {
        // Out-of-range requests stop at the ends: with four pages, -1 gives 0 and 4 gives 3. Index
        // 3 then shows "4 / 4" with Back and Continue visible and Next hidden. The list must not
        // be empty, since Math.Clamp throws when the upper bound is -1.
        tIndex = Math.Clamp(index, 0, TS.Count - 1);
        for (var i = 0; i < TS.Count; i++) TS[i].SetActive(i == tIndex);
        _previous.SceneObject.SetActive(tIndex > 0);
        _next.SceneObject.SetActive(tIndex < TS.Count - 1);
        _continue.SceneObject.SetActive(tIndex == TS.Count - 1);
        _pageNumber.Content = $"{tIndex + 1} / {TS.Count}";
    }
}
