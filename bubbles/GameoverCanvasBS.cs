using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace bs;

/// <summary>The game-over panel: counts the score up, then its end button hands the score to the host bridge.</summary>
public sealed class GameoverCanvasBS : Behaviour, IGameEnding
{
    public int _submitScore;
    public float pointsCounter;
    public bool isPointsCounterActionRunning;
    public Text _scoreText = null!;
    public Text? _title;
    public Button _endButton = null!;
    public BounceAction _bounce = null!;
    public SceneObject _panel = null!;
    public SceneObject? _dim;
    private bool _closing;
    private bool _counted;

    public bool IsOpen => _panel.ActiveSelf;
    /// <summary>True once the count has ended on the exact score.</summary>
    public bool CountingDone => _counted;
    public string ShownScore => _scoreText.Content;

    protected override void Start() => _endButton.OnClick.AddListener(EndPressed);

    public bool IsPlayOver => GameBoardBS.State == GameState.GameOver;
    public bool IsResultShowing => IsOpen && !_closing;

    /// <summary>What the end button does; a count still running is finished first, so the score sent is the one shown.</summary>
    public void CloseResult()
    {
        if (!IsOpen) return;
        if (!_counted)
        {
            isPointsCounterActionRunning = false;
            pointsCounter = _submitScore;
            FinishCount();
        }
        EndPressed();
    }

    public void Open(int score)
    {
        _submitScore = score;
        pointsCounter = 0;
        _counted = false;
        _closing = false;
        _scoreText.Content = "0";
        if (_title != null && GameBoardBS._i is { } board)
            _title.Content = board.isTimeEnded ? "TIME'S UP!" : board._playedLevel > 0 && board.isLevelComplete ? "ALL CLEAR!" : "GAME OVER";
        _dim?.SetActive(true);
        _panel.SetActive(true);
        _endButton.Interactable = false;
        Sfx.Play(Sfx.GameOver);
        _bounce.openCompleteCallback = () => isPointsCounterActionRunning = true;
        _bounce.OpenAction();
    }

    protected override void Update()
    {
        if (isPointsCounterActionRunning) PlayPointsCounterAction();
    }

    /// <summary>One step of the count: at least one point per step, the fraction kept, ending on the exact score.</summary>
    public void PlayPointsCounterAction()
    {
        var s = _submitScore;
        var rate = s >= 500 ? s / 30 : s / 5;
        pointsCounter += MathF.Max(1f, Time.DeltaTime * 30f * rate);
        if (pointsCounter >= s)
        {
            pointsCounter = s;
            FinishCount();
            return;
        }
        _scoreText.Content = ((int)pointsCounter).ToString(CultureInfo.InvariantCulture);
        Sfx.PlayUnlessPlaying(Sfx.Count);
    }

    private void FinishCount()
    {
        _scoreText.Content = _submitScore.ToString(CultureInfo.InvariantCulture);
        isPointsCounterActionRunning = false;
        _counted = true;
        _endButton.Interactable = true;
        Sfx.Stop(Sfx.Count);
    }

    private void EndPressed()
    {
        if (!_counted || _closing) return;
        _closing = true;
        Sfx.Play(Sfx.PopupClose);
        _bounce.closeCompleteCallback = Close;
        _bounce.CloseAction();
    }

    public void Close()
    {
        Log.Info("EndGame");
        _panel.SetActive(false);
        Root.instance?.EndGame(_submitScore);
    }
}
