using System.Collections;
using Engine;

namespace solitaire;

/// <summary>The game flow: start, the five-minute clock, time up, and the single end of play.</summary>
public sealed class Game : Behaviour, IGameEnding
{
    public const float TimeLimitSeconds = 300f;
    /// <summary>Frame times summed to a second may fall short of it by rounding.</summary>
    private const double SecondEpsilon = 1e-6;

    public bool isGameplayEnded;
    public float timeLeft = TimeLimitSeconds;

    internal Deck _deck = null!;
    internal HudMenu _hud = null!;
    internal TimeUp _timeUp = null!;
    internal GameCompleteMenu _gameCompleteMenu = null!;
    internal EndGamePopup? _endGamePopup;
    internal AudioManager? _audio;
    internal SettingMenu? _settingMenu;
    internal TutorialMenu? _tutorialMenu;

    private RoutineHandle? _timer;
    private bool _gameOverDone;

    public bool IsGameplayEnded => isGameplayEnded;
    public bool IsStarted { get; private set; }

    /// <summary>Settings or the help pages cover the table: a timed game does not charge the player for reading them.</summary>
    public bool IsClockHeld => (_settingMenu?.IsOpen ?? false) || (_tutorialMenu?.IsOpen ?? false);

    public bool IsPlayOver => isGameplayEnded || _deck._gameState == GameState.Gameover;
    public bool IsResultShowing => _gameCompleteMenu.IsShowing;
    public GameCompleteMenu ResultScreen => _gameCompleteMenu;
    public void CloseResult() => _gameCompleteMenu.CloseOrFinishCount();

    protected override void Awake()
    {
        isGameplayEnded = false;
        Application.RunInBackground = true;
    }

    public void StartGame()
    {
        if (IsStarted) return;
        IsStarted = true;
        _deck.StartGame();
        _hud.Open();
        _hud.UpdateScore(0);
        _timer = StartRoutine(TimerRoutine());
    }

    private IEnumerator TimerRoutine()
    {
        timeLeft = TimeLimitSeconds;
        _hud.UpdateTime(timeLeft);
        while (true)
        {
            if (timeLeft > 0 && _deck._gameState == GameState.Playing)
            {
                // One second of play: the time a panel covers the table is not counted.
                var second = 1.0;
                while (second > SecondEpsilon)
                {
                    yield return null;
                    if (!IsClockHeld) second -= Time.DeltaTime;
                }
                if (isGameplayEnded) yield break;
                timeLeft -= 1;
                _hud.UpdateTime(timeLeft);
            }
            else if (timeLeft <= 0 && _deck._gameState == GameState.Playing)
            {
                TimeUp();
                yield break;
            }
            else yield break;
        }
    }

    public void TimeUp()
    {
        if (isGameplayEnded) return;
        isGameplayEnded = true;
        _deck.CancelDrag();
        _endGamePopup?.Hide();
        _audio?.Play(Sfx.TimeUp);
        _timeUp.Open(AnimatedCallback);
    }

    private void AnimatedCallback() => GameOver(_deck.Score);

    /// <summary>Ends play once: the clock stops and the result screen opens with the whole seconds left.</summary>
    public void GameOver(int score)
    {
        if (_gameOverDone) return;
        _gameOverDone = true;
        isGameplayEnded = true;
        _deck.CancelDrag();
        _audio?.StopInGame();
        _timer?.Stop();
        var seconds = (int)MathF.Round(timeLeft);
        Log.Info($"Klondike game over: score {score}, {seconds} s left{(_deck.GameStateNow == GameState.Gameover ? ", won" : "")}");
        _gameCompleteMenu.Open(score, seconds);
    }
}
