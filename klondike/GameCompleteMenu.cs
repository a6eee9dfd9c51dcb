using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>
/// The result screen: counts the score, then the time bonus, then the final score up, and on close hands
/// score + seconds left to the host bridge (in tutorial mode it starts the first real game instead).
/// </summary>
public sealed class GameCompleteMenu : Popup
{
    private const float CountRate = 30f;
    private const float SmallTargetBoost = 5f;
    private const int SmallTarget = 40;
    private const float StartShare = 0.3f;

    public int _score;
    public int _timeLeft;

    internal Text _title = null!;
    internal Text _scoreText = null!;
    internal Text _timeText = null!;
    internal Text _finalText = null!;
    internal Button _closeButton = null!;
    internal Deck _deck = null!;
    private AudioSource? _scoreSound, _timeSound, _finalSound;
    private AudioManager? _audio;
    private ResultCounter _counter = null!;
    private bool _opened;
    private bool _closing;
    private bool _counted;
    private bool _isTutorial;

    public Button CloseButton => _closeButton;
    public string ScoreLine => _scoreText.Content;
    public string TimeBonusLine => _timeText.Content;
    public string FinalLine => _finalText.Content;
    public bool CountingDone => _counted;
    public int FinalScore => _score + _timeLeft;

    public static GameCompleteMenu Create(Transform canvas)
    {
        var menu = Create<GameCompleteMenu>(Ui, canvas, "GameCompleteMenu", new Vector2(470, 520));
        var panel = menu.Panel;
        var star = Ui.Image(panel.Transform, "Star", UiSprites.StarIcon, UiSprites.Gold, new Vector2(0.5f, 1), new Vector2(84, 84), new Vector2(0, -62));
        var title = Ui.Title(panel.Transform, "Game Over", -140, 42);
        Text Line(string name, float y, float size, bool bold, Color color)
        {
            var t = Ui.Label(panel.Transform, name, "", size, color, new Vector2(0.5f, 1), new Vector2(420, 50), new Vector2(0, y), bold: bold);
            return t;
        }
        var score = Line("ScoreLine", -210, 30, false, UiSprites.Ink);
        var time = Line("TimeBonusLine", -262, 30, false, UiSprites.Ink);
        var divider = Ui.Image(panel.Transform, "Divider", UiKit.White, new Color(0.8f, 0.68f, 0.45f), new Vector2(0.5f, 1), new Vector2(330, 3), new Vector2(0, -300));
        var final = Line("FinalLine", -342, 38, true, new Color(0.72f, 0.42f, 0.05f));
        var close = Ui.Button(panel.Transform, "CloseBtn", "Close", new Vector2(0.5f, 0), new Vector2(220, 76), new Vector2(0, 72), null, sprite: UiSprites.Button("green"));
        (menu._title, menu._scoreText, menu._timeText, menu._finalText, menu._closeButton) = (title, score, time, final, close);
        menu._counter = panel.SceneObject.AddComponent<ResultCounter>();
        menu._counter.Done = menu.Counted;
        return menu;
    }

    internal void Wire(Deck deck, AudioManager? audio)
    {
        _deck = deck;
        _audio = audio;
        _isTutorial = deck.IsTutorial;
        PlaySound = audio is null ? null : audio.Play;
        _closeButton.OnClick.AddListener(CloseClicked);
        if (audio != null)
        {
            _scoreSound = CountSource(audio, "ScoreCount");
            _timeSound = CountSource(audio, "TimeCount");
            _finalSound = CountSource(audio, "FinalCount");
        }
    }

    private static AudioSource CountSource(AudioManager audio, string name)
    {
        var s = audio.NewSource(name);
        s.Loop = true;
        s.Clip = Clips.Get(Sfx.CountLoop);
        return s;
    }

    public void Open(int score, int timeLeft)
    {
        _score = score;
        _timeLeft = timeLeft;
        _opened = _closing = _counted = false;
        _title.Content = _deck.GameStateNow == GameState.Gameover ? "You Won!" : timeLeft <= 0 ? "Time's Up!" : "Game Over";
        ShowTexts(0, 0, 0);
        // Close works once the count is over; until then it shows as unusable instead of ignoring taps.
        _closeButton.Interactable = false;
        base.Open();
        _audio?.Play(_deck.GameStateNow == GameState.Gameover ? Sfx.Win : Sfx.GameOver);
    }

    public float pointsCounter => _counter.ShownValue(0);
    public float timeCounter => _counter.ShownValue(1);
    public float finalCounter => _counter.ShownValue(2);
    public bool isPointsCounterActionRunning => _counter.IsCounting;

    /// <summary>The counts start once the panel has settled: score, then the time bonus from 30 % of the
    /// score's count, then the final score from 30 % of the bonus's.</summary>
    protected override void OnOpened()
    {
        _opened = true;
        if (_counted) return; // the count was skipped while the panel opened
        var final = FinalScore;
        _counter.Clear();
        _counter.LineStepped(_scoreText, _score, (v, dt) => Count(v, dt, _score, _score), n => "Score: " + Number(n), 0, _scoreSound)
            .LineStepped(_timeText, _timeLeft, (v, dt) => Count(v, dt, _timeLeft, v + dt * BaseRate(_timeLeft)), n => "Time Bonus: " + Number(n), StartShare, _timeSound)
            .LineStepped(_finalText, final, (v, dt) => Count(v, dt, final, final), n => "Final Score: " + Number(n), StartShare, _finalSound);
        _counter.Begin();
    }

    private static float BaseRate(int target) => CountRate * (target / 20);

    /// <summary>One frame of a count: a twentieth of the target 30 times a second, and 5 x 30 a second more
    /// while <paramref name="tested"/> (the target; for the bonus, its count after this step) is below 40.</summary>
    private static float Count(float value, float dt, int target, float tested)
    {
        value += dt * BaseRate(target);
        if (tested < SmallTarget) value += dt * CountRate * SmallTargetBoost;
        return value;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void ShowTexts(int score, int time, int final)
    {
        _scoreText.Content = "Score: " + Number(score);
        _timeText.Content = "Time Bonus: " + Number(time);
        _finalText.Content = "Final Score: " + Number(final);
    }

    private void Counted()
    {
        _counted = true;
        _closeButton.Interactable = true;
    }

    /// <summary>Showing and not yet closed.</summary>
    public bool IsShowing => IsOpen && !_closing;

    /// <summary>The key for the close control: it closes a counted result, and a count still running
    /// shows its totals at once (the button is not usable until then, the key is never dead).</summary>
    public void CloseOrFinishCount()
    {
        if (!IsShowing) return;
        if (_counted) CloseClicked();
        else if (_counter.IsCounting) _counter.Finish();
        else
        {
            ShowTexts(_score, _timeLeft, FinalScore);
            Counted();
        }
    }

    private void CloseClicked()
    {
        if (!_opened || !_counted || _closing) return;
        _closing = true;
        Close();
    }

    protected override void OnClosed() => HandOver();

    /// <summary>The result goes to the host; after the tutorial the first real game starts instead.</summary>
    public void HandOver()
    {
        if (_isTutorial)
        {
            Prefs.SetInt(Constants.SOLITAIRE_ORIGINAL_PLAYABLE_TUTORIAL_PP_ID, Constants.PP_TRUE);
            Prefs.Save();
            Hide();
            SceneManager.LoadScene(SolitaireScene.Name);
            return;
        }
        if (Root.instance is { } root) root.EndGame(_score + _timeLeft);
        else Log.Error("No host bridge to take the result " + (_score + _timeLeft).ToString(CultureInfo.InvariantCulture));
    }
}
