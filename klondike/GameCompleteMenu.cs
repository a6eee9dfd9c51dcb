using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace solitaire;

/// <summary>
/// The result screen: counts the score, then the time bonus, then the final score up, and on close hands
/// score + seconds left to the host bridge (in tutorial mode it starts the first real game instead).
/// </summary>
public sealed class GameCompleteMenu : PopupBase
{
    private const float CountRate = 30f;
    private const float SmallTargetBoost = 5f;
    private const int SmallTarget = 40;
    private const float StartShare = 0.3f;

    public float pointsCounter;
    public float timeCounter;
    public float finalCounter;
    public int _score;
    public int _timeLeft;
    public bool isPointsCounterActionRunning;

    internal Text _title = null!;
    internal Text _scoreText = null!;
    internal Text _timeText = null!;
    internal Text _finalText = null!;
    internal Button _closeButton = null!;
    internal Deck _deck = null!;
    private AudioSource? _scoreSound, _timeSound, _finalSound;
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
        var (root, dim, panel) = Frame(canvas, "GameCompleteMenu", new Vector2(470, 520));
        var star = UiKit.Image(panel.Transform, "Star", UiSprites.StarIcon, UiSprites.Gold);
        star.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(84, 84), new Vector2(0, -62));
        var title = Title(panel.Transform, "Game Over", -140, 42);
        Text Line(string name, float y, float size, bool bold, Color color)
        {
            var t = UiKit.Label(panel.Transform, name, "", size, color, bold);
            t.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(420, 50), new Vector2(0, y));
            return t;
        }
        var score = Line("ScoreLine", -210, 30, false, UiSprites.Ink);
        var time = Line("TimeBonusLine", -262, 30, false, UiSprites.Ink);
        var divider = UiKit.Image(panel.Transform, "Divider", UiSprites.White, new Color(0.8f, 0.68f, 0.45f));
        divider.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(330, 3), new Vector2(0, -300));
        var final = Line("FinalLine", -342, 38, true, new Color(0.72f, 0.42f, 0.05f));
        var close = UiKit.Button(panel.Transform, "CloseBtn", "Close", "green", new Vector2(0.5f, 0), new Vector2(220, 76), new Vector2(0, 72));
        var menu = new GameCompleteMenu
        {
            _dim = dim, _panel = panel, _title = title, _scoreText = score, _timeText = time, _finalText = final, _closeButton = close,
        };
        root.SceneObject.AddComponent(menu);
        return menu;
    }

    internal void Wire(Deck deck, AudioManager? audio)
    {
        _deck = deck;
        _audio = audio;
        _isTutorial = deck.IsTutorial;
        Attach();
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
        s.Clip = audio.Clip(Sfx.CountLoop);
        return s;
    }

    public void Open(int score, int timeLeft)
    {
        _score = score;
        _timeLeft = timeLeft;
        pointsCounter = timeCounter = finalCounter = 0;
        _opened = _closing = _counted = false;
        isPointsCounterActionRunning = false;
        _title.Content = _deck.GameStateNow == GameState.Gameover ? "You Won!" : timeLeft <= 0 ? "Time's Up!" : "Game Over";
        ShowTexts(0, 0, 0);
        // Close works once the count is over; until then it shows as unusable instead of ignoring taps.
        _closeButton.Interactable = false;
        Show();
        _audio?.Play(_deck.GameStateNow == GameState.Gameover ? Sfx.Win : Sfx.GameOver);
    }

    protected override void OnOpened()
    {
        _opened = true;
        isPointsCounterActionRunning = true;
    }

    private void ShowTexts(int score, int time, int final)
    {
        _scoreText.Content = "Score: " + score.ToString(CultureInfo.InvariantCulture);
        _timeText.Content = "Time Bonus: " + time.ToString(CultureInfo.InvariantCulture);
        _finalText.Content = "Final Score: " + final.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (!isPointsCounterActionRunning) return;
        var dt = Time.DeltaTime;
        var final = _score + _timeLeft;

        // The counters keep their fractions: cutting them every frame stalls a slow count for ever.
        if (pointsCounter < _score)
        {
            pointsCounter += dt * CountRate * (_score / 20);
            if (_score < SmallTarget) pointsCounter += dt * CountRate * SmallTargetBoost;
            pointsCounter = Step(pointsCounter, _score, _scoreSound);
        }
        if (timeCounter < _timeLeft && pointsCounter >= StartShare * _score)
        {
            timeCounter += dt * CountRate * (_timeLeft / 20);
            if (timeCounter < SmallTarget) timeCounter += dt * CountRate * SmallTargetBoost;
            timeCounter = Step(timeCounter, _timeLeft, _timeSound);
        }
        if (finalCounter < final && timeCounter >= StartShare * _timeLeft)
        {
            finalCounter += dt * CountRate * (final / 20);
            if (final < SmallTarget) finalCounter += dt * CountRate * SmallTargetBoost;
            finalCounter = Step(finalCounter, final, _finalSound);
        }
        ShowTexts((int)pointsCounter, (int)timeCounter, (int)finalCounter);

        if (pointsCounter >= _score && timeCounter >= _timeLeft && finalCounter >= final) FinishCount();
    }

    private void FinishCount()
    {
        pointsCounter = _score;
        timeCounter = _timeLeft;
        finalCounter = _score + _timeLeft;
        isPointsCounterActionRunning = false;
        _counted = true;
        _closeButton.Interactable = true;
        ShowTexts(_score, _timeLeft, _score + _timeLeft);
        _scoreSound?.Stop();
        _timeSound?.Stop();
        _finalSound?.Stop();
    }

    /// <summary>Showing and not yet closed.</summary>
    public bool IsShowing => IsOpen && !_closing;

    /// <summary>The key for the close control: it closes a counted result, and a count still running
    /// shows its totals at once (the button is not usable until then, the key is never dead).</summary>
    public void CloseOrFinishCount()
    {
        if (!IsShowing) return;
        if (!_counted) FinishCount();
        else CloseClicked();
    }

    private static float Step(float counter, int target, AudioSource? sound)
    {
        if (counter >= target)
        {
            sound?.Stop();
            return target;
        }
        if (sound != null && !sound.IsPlaying) sound.Play();
        return counter;
    }

    private void CloseClicked()
    {
        if (!_opened || isPointsCounterActionRunning || _closing) return;
        _closing = true;
        BeginClose();
    }

    protected override void OnClosed() => Close();

    /// <summary>The result goes to the host; after the tutorial the first real game starts instead.</summary>
    public void Close()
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
