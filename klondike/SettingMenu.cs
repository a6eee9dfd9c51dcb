using System.Numerics;
using Engine;
using Engine.UI;

namespace solitaire;

/// <summary>Music and sound switches (shared with two other games) and the way to the help pages.</summary>
public sealed class SettingMenu : PopupBase
{
    internal Toggle _musicToggle = null!;
    internal Toggle _soundToggle = null!;
    internal Button _closeButton = null!;
    internal Button _tutorialButton = null!;
    internal TutorialMenu? _tutorialMenu;

    public Toggle MusicToggle => _musicToggle;
    public Toggle SoundToggle => _soundToggle;
    public Button CloseButton => _closeButton;
    public Button TutorialButton => _tutorialButton;

    public static SettingMenu Create(Transform canvas)
    {
        var (root, dim, panel) = Frame(canvas, "SettingMenu", new Vector2(440, 470));
        Title(panel.Transform, "Settings", -56);
        var music = Switch(panel.Transform, "MusicToggle", "Music", -140);
        var sound = Switch(panel.Transform, "SoundToggle", "Sound Effects", -220);
        var help = UiKit.Button(panel.Transform, "HTP_Btn", "How to Play", "blue", new Vector2(0.5f, 0), new Vector2(260, 68), new Vector2(0, 170));
        var close = UiKit.Button(panel.Transform, "CloseBtn", "Close", "green", new Vector2(0.5f, 0), new Vector2(220, 68), new Vector2(0, 80));
        var menu = new SettingMenu { _dim = dim, _panel = panel, _musicToggle = music, _soundToggle = sound, _closeButton = close, _tutorialButton = help };
        root.SceneObject.AddComponent(menu);
        return menu;
    }

    private static Toggle Switch(Transform panel, string name, string label, float y)
    {
        var text = UiKit.Label(panel, name + "Label", label, 28, UiSprites.Ink, bold: true, TextAnchor.MiddleLeft);
        text.RectTransform.Set(new Vector2(0, 1), new Vector2(240, 50), new Vector2(50, y), new Vector2(0, 0.5f));
        var track = UiKit.Image(panel, name, UiSprites.SwitchTrack, new Color(0.3f, 0.75f, 0.35f), raycast: true);
        track.RectTransform.Set(new Vector2(1, 1), new Vector2(104, 52), new Vector2(-100, y));
        var knob = UiKit.Image(track.Transform, "Knob", UiSprites.SwitchKnob, Color.White);
        knob.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(50, 50), new Vector2(-26, 0));
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.OnValueChanged.AddListener(on => ShowSwitch(track, knob, on));
        return toggle;
    }

    private static void ShowSwitch(Image track, Image knob, bool on)
    {
        track.Color = on ? new Color(0.3f, 0.75f, 0.35f) : new Color(0.62f, 0.62f, 0.65f);
        knob.RectTransform.AnchorMin = knob.RectTransform.AnchorMax = new Vector2(on ? 1 : 0, 0.5f);
        knob.RectTransform.AnchoredPosition = new Vector2(on ? -26 : 26, 0);
    }

    internal void Wire(AudioManager? audio, TutorialMenu tutorialMenu)
    {
        _audio = audio;
        _tutorialMenu = tutorialMenu;
        Attach();
        // A switch clicks like a button; the effects switch clicks after it applies, so turning effects off is silent.
        _musicToggle.OnValueChanged.AddListener(_ => { _audio?.ToggleBGM(); _audio?.Play(Sfx.Button); });
        _soundToggle.OnValueChanged.AddListener(_ => { _audio?.ToggleSFX(); _audio?.Play(Sfx.Button); });
        _closeButton.OnClick.AddListener(BeginClose);
        _tutorialButton.OnClick.AddListener(() => { BeginClose(); _tutorialMenu?.Open(); });
    }

    public void Open()
    {
        if (IsOpen) return;
        var config = _audio?.Config ?? new GameConfig();
        SetSwitch(_musicToggle, config.BGM);
        SetSwitch(_soundToggle, config.SFX);
        Show();
    }

    private static void SetSwitch(Toggle t, bool on)
    {
        t.SetIsOnWithoutNotify(on);
        var track = (Image)t.TargetGraphic!;
        ShowSwitch(track, track.Transform.GetChild(0).SceneObject.GetComponent<Image>()!, on);
    }

}

/// <summary>The help pages: one page at a time, previous and next, and continue on the last.</summary>
public sealed class TutorialMenu : PopupBase
{
    public List<SceneObject> TS = new();
    public int tIndex;
    internal Button _previous = null!;
    internal Button _next = null!;
    internal Button _continue = null!;
    internal Text _pageNumber = null!;

    public Button NextButton => _next;
    public Button PreviousButton => _previous;
    public Button ContinueButton => _continue;

    private static readonly (string Title, string Text)[] Pages =
    [
        ("The Goal", "Build all four Foundations up by suit, from Ace to King.\n\nYou have 5 minutes. Every second left at the end is added as a Time Bonus."),
        ("The Tableau", "Build the seven lower piles down in alternating colours: a red 7 on a black 8.\n\nDrag a face-up card, with every card on it, to move them. Only a King may fill an empty pile."),
        ("The Deck", "Tap the Deck to turn over 3 cards; only the top one can be played.\n\nWhen the Deck is empty, tap it to turn the cards back. Two turns are free, each one after costs 20 points."),
        ("Scoring", "Tap a card to send it to its Foundation.\n\nAce home from the table +50, other cards +10, straight from the deck +60. Deck to table +10, turning a card up +10.\n\nUndo takes back your last move."),
    ];

    public static TutorialMenu Create(Transform canvas)
    {
        var (root, dim, panel) = Frame(canvas, "TutorialMenu", new Vector2(470, 600));
        var pages = new List<SceneObject>();
        foreach (var (title, text) in Pages)
        {
            var page = UiKit.Stretch(panel.Transform, "Page");
            Title(page.Transform, title, -60, 40);
            var body = Body(page.Transform, text, -290, 380, 25);
            body.Color = UiSprites.Ink;
            page.SceneObject.SetActive(false);
            pages.Add(page.SceneObject);
        }
        var number = UiKit.Label(panel.Transform, "PageNumber", "", 20, new Color(0.5f, 0.45f, 0.35f));
        number.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(120, 30), new Vector2(0, 130));
        var prev = UiKit.Button(panel.Transform, "PrevBtn", "Back", "blue", new Vector2(0.25f, 0), new Vector2(150, 66), new Vector2(0, 70));
        var next = UiKit.Button(panel.Transform, "NextBtn", "Next", "green", new Vector2(0.75f, 0), new Vector2(150, 66), new Vector2(0, 70));
        var cont = UiKit.Button(panel.Transform, "ContinueBtn", "Continue", "gold", new Vector2(0.75f, 0), new Vector2(170, 66), new Vector2(0, 70));
        var menu = new TutorialMenu { _dim = dim, _panel = panel, TS = pages, _previous = prev, _next = next, _continue = cont, _pageNumber = number };
        root.SceneObject.AddComponent(menu);
        return menu;
    }

    internal void Wire(AudioManager? audio)
    {
        _audio = audio;
        Attach();
        _previous.OnClick.AddListener(() => ShowPage(tIndex - 1));
        _next.OnClick.AddListener(() => ShowPage(tIndex + 1));
        _continue.OnClick.AddListener(BeginClose);
    }

    public void Open()
    {
        ShowPage(0);
        if (!IsOpen) Show();
    }

    public void ShowPage(int index)
    {
        tIndex = Math.Clamp(index, 0, TS.Count - 1);
        for (var i = 0; i < TS.Count; i++) TS[i].SetActive(i == tIndex);
        _previous.SceneObject.SetActive(tIndex > 0);
        _next.SceneObject.SetActive(tIndex < TS.Count - 1);
        _continue.SceneObject.SetActive(tIndex == TS.Count - 1);
        _pageNumber.Content = $"{tIndex + 1} / {TS.Count}";
    }
}
