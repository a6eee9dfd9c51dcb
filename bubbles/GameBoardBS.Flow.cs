/*
 * Runs the game from its first level to its end: StartGame loads a level and opens play, falling
 * balls landing drive the step to a next level, and EndTheGame closes everything down. The static
 * _state gates nearly all of it, so a late landing or a second request to finish returns early.
 * Loading a level is asynchronous in form: what must follow it sits in the callback given to
 * loadLevel, which is where the state becomes Playing. Hot-pot mode and the active spiders are
 * kept alongside, the mode following ballScoreMultiplier and the spiders tracked by index.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace bs;

/// <summary>The game around the shooting: its start, the spiders, the pots and hot-pot mode, the levels and the end.</summary>
public sealed partial class GameBoardBS
{
    public const int HOTPOT_POPS_COUNT = 5;
    /// <summary>The y of a parked spider (off screen above the field).</summary>
    public const float PARKED_Y = 25f;

    public BonusSpiderBS[] _spiders = [];
    /// <summary>
    /// Holds indices into _spiders, not spider types; randomDeactiveSpider relies on every entry
    /// being a valid index.
    /// </summary>
    public readonly List<int> _activatedSpiders = new();
    public Transform? _pots;
    public PotBS[] _potList = [];
    public PotScoreInfo? _potScoreInfo;
    public bool isHotPotModeActive;
    public bool isPotScoreInfoVisible;
    public HotPotNotifier? _hotPotHitsNotifier;
    /// <summary>
    /// Level changes made so far: 0 during the first level. LoadNextLevel raises it, and once it is
    /// above 0 the next cleared level ends the game.
    /// </summary>
    public int _playedLevel;
    public bool isTimeEnded;
    public LoadingCanvasBS? _loadingCanvas;
    public HudCanvasBS? _hudCanvas;
    public GameoverCanvasBS? _gameOverCanvas;
    public LaserFxBS? _laserFx;
    public SceneObject? _nextBallOverlay;
    public HotPotFlames? _hotPotFlames;
    public ParticleEffect? _combo8BallGo;

    /// <summary>
    /// Where the flames are lit, taken from the pots at the first load; it stays zero when there
    /// are no pots.
    /// </summary>
    private Vector3 _potsHome;
    private bool _potsRemembered;

    public void StartGame()
    {
        loadLevel(() =>
        {
            if (!_potsRemembered && _pots != null) { _potsHome = _pots.LocalPosition; _potsRemembered = true; }
            ResetHighlightBalls();
            ResetHighlightSwapIndicator();
            isLevelComplete = false;
            requireComboBall = LEVEL_REQUIREMENT;
            _nextBallOverlay?.SetActive(true);
            // The spiders are set up while _state still has its earlier value, which
            // randomActiveSpider reads to choose their starting point.
            initSpiders();
            prepareShootBall(_shootPointT);
            prepareShootBall(_shootPointT_2);
            _hudCanvas?.Open();
            RaiseGameStart();
            _state = GameState.Playing;
            if (!TutorialCompleted) StartPlayableTutorialAnimation();
            ScheduleHints();
        });
    }

    public void initSpiders()
    {
        _activatedSpiders.Clear();
        randomActiveSpider(SpiderType.Blue, PARKED_Y, PARKED_Y);
        randomActiveSpider(SpiderType.Blue, PARKED_Y, PARKED_Y);
    }

    /// <summary>
    /// PARKED_Y in either coordinate means "start from where the spider is parked"; any other pair
    /// is a world position. While the state is Loading or GameOver both are ignored and the spider
    /// enters from a side of the screen.
    /// </summary>
    public void randomActiveSpider(SpiderType type, float spawnPosX, float spawnPosY)
    {
        if (_spiders.Length == 0) return;
        // With every spider out, none is added: one blue turns yellow, or, if no blue is left, one
        // yellow turns green. If all are green nothing changes.
        if (_activatedSpiders.Count >= _spiders.Length)
        {
            var listed = _spiders.Take(_activatedSpiders.Count).ToList();
            if (listed.FirstOrDefault(s => s.Type == SpiderType.Blue) is { } blue) blue.SetYellow();
            else if (listed.FirstOrDefault(s => s.Type == SpiderType.Yellow) is { } yellow) yellow.SetGreen();
            return;
        }
        // The comparison is exact, so a spider counts as free only when its y is PARKED_Y itself,
        // not merely near it.
        var free = Enumerable.Range(0, _spiders.Length)
            .Where(i => !_activatedSpiders.Contains(i) && _spiders[i].Transform.Position.Y == PARKED_Y).ToList();
        // A spider may still be on its way out: then no spider comes this time (never wait for one).
        if (free.Count == 0) return;
        var index = free[Rng.Range(0, free.Count)];
        var spider = _spiders[index];
        spider.Init(type);
        Vector3 start;
        if (_state is GameState.Loading or GameState.GameOver)
        {
            var cam = Camera.Main;
            var screen = cam?.WorldToScreenPoint(spider.Transform.Position) ?? Vector2.Zero;
            // A quarter of a screen outside the nearer side: on a width of 800, a spider at x 300
            // starts at -200 and one at 500 starts at 1000.
            var sx = screen.X < Screen.Width / 2f ? -Screen.Width / 4f : Screen.Width + Screen.Width / 4f;
            start = cam?.ScreenToWorldPoint(new Vector2(sx, Screen.Height / 2f)) ?? spider.Transform.Position;
        }
        else if (spawnPosX == PARKED_Y || spawnPosY == PARKED_Y) start = spider.Transform.Position;
        else start = new Vector3(spawnPosX, spawnPosY, 0);
        spider.Transform.Position = start with { Z = 0 };
        spider.SetState(true);
        _activatedSpiders.Add(index);
    }

    public void randomDeactiveSpider()
    {
        if (_activatedSpiders.Count == 0) return;
        // Draws indices until one is active. This ends because the list is not empty and its
        // entries lie within _spiders.
        while (true)
        {
            var i = Rng.Range(0, _spiders.Length);
            if (!_activatedSpiders.Contains(i)) continue;
            _spiders[i].SetState(false);
            _activatedSpiders.Remove(i);
            return;
        }
    }

    public int countSpiderByType(SpiderType type) => _activatedSpiders.Count(i => _spiders[i].Type == type);


    /// <summary>
    /// The mode starts at a multiplier of 6 and further calls above 5 change nothing. At 3 to 5 the
    /// hit notifier shows and a running mode ends; below 3 the mode ends without the notifier.
    /// </summary>
    public void CheckHotPotMode()
    {
        var m = ballScoreMultiplier;
        if (m > HOTPOT_POPS_COUNT)
        {
            if (isHotPotModeActive) return;
            isHotPotModeActive = true;
            _potScoreInfo?.Show(hot: true);
            foreach (var p in _potList) p.SetHot(true);
            _hotPotFlames?.Light(_potsHome);
            Sfx.Play(Sfx.Flame);
            return;
        }
        if (m >= 3) ShowHitNotifierWithAnimation();
        if (!isHotPotModeActive) return;
        isHotPotModeActive = false;
        _potScoreInfo?.Show(hot: false);
        foreach (var p in _potList) p.SetHot(false);
        _hotPotFlames?.PutOut();
    }

    public void ShowHitNotifierWithAnimation() => _hotPotHitsNotifier?.Show(ballScoreMultiplier);

    public void HideHitNotifierWithAnimation() => _hotPotHitsNotifier?.Hide();

    public void potScoreInfoAnimationOpen()
    {
        isPotScoreInfoVisible = true;
        _potScoreInfo?.Open();
    }

    public void potScoreInfoAnimationClose()
    {
        isPotScoreInfoVisible = false;
        _potScoreInfo?.Close();
    }

    private void ShowBigGroupEffect(Vector3 at)
    {
        // Without the particle effect the sound is skipped too.
        if (_combo8BallGo is null) return;
        _combo8BallGo.Transform.Position = at with { Z = -1 };
        _combo8BallGo.Play();
        Sfx.Play(Sfx.BigGroup);
    }

    public bool LoadingShown => _loadingCanvas is { IsOpen: true };

    /// <summary>Each time a falling ball lands.</summary>
    public void CheckFallingBalls()
    {
        // Held at zero so an extra landing cannot make the count negative. With two balls falling,
        // the first landing only counts down; the second closes the score info and tries to
        // advance.
        _fallingBallsCount = Math.Max(0, _fallingBallsCount - 1);
        if (_fallingBallsCount > 0) return;
        potScoreInfoAnimationClose();
        AdvanceAfterClear();
    }

    /// <summary>Once nothing falls: the next level after a cleared one whose laser has stopped, or the end after the time ran out.</summary>
    private void AdvanceAfterClear()
    {
        var laserStopped = _laserFx is null || !_laserFx.IsPlaying();
        if (!(isLevelComplete && laserStopped) && !isTimeEnded) return;
        // Several landings may reach this point, so an open loading canvas or a finished game
        // stops a second advance.
        if (LoadingShown || _state == GameState.GameOver) return;
        if (_playedLevel == 0 && !isTimeEnded)
        {
            _loadingCanvas?.Open();
            // With no loading canvas to show, the next level is loaded straight away.
            if (_loadingCanvas is null) LoadNextLevel(GetLoadNextLevel());
            return;
        }
        _hudCanvas?.StopTimeCounter();
        GameOver();
    }

    /// <summary>
    /// A cleared board here means row 1 is empty. The control lock stops further shots and makes
    /// repeated calls return; LoadNextLevel's callback releases it.
    /// </summary>
    public static void CheckLevelComplete()
    {
        if (_i is not { } b || _state != GameState.Playing || b._lockControl) return;
        if (!isEmptyRow(1)) return;
        b._lockControl = true;
        b.ClearLine();
    }

    /// <summary>A level index other than 1, uniform over the rest (the same level may come again).</summary>
    public static int GetLoadNextLevel()
    {
        var count = _i?._levels.Length ?? Levels.All.Length;
        // Avoids an endless draw: with a single level, 0 is the answer, and with two the loop can
        // only stop at 0.
        if (count < 2) return 0;
        int l;
        do l = Rng.Range(0, count); while (l == 1);
        return l;
    }

    public void LoadNextLevel(int l)
    {
        if (_state == GameState.GameOver) return;
        if (_playedLevel > 0 || isTimeEnded)
        {
            _hudCanvas?.StopTimeCounter();
            GameOver();
            return;
        }
        _playedLevel++;
        _currentLevelIndex = l;
        _state = GameState.Loading;
        // Unlike StartGame, this leaves the spiders, the prepared balls and the HUD as they were.
        // Hints are scheduled again because their routine stops itself when it finds the level
        // complete.
        loadLevel(() =>
        {
            ResetHighlightBalls();
            ResetHighlightSwapIndicator();
            _lockControl = false;
            _state = GameState.Playing;
            isLevelComplete = false;
            requireComboBall = LEVEL_REQUIREMENT;
            Log.Info("Next Level Loaded !!!");
            ScheduleHints();
        });
    }

    public static void GameOver() => _i?.EndTheGame();

    /// <summary>Runs once: a second way to the end (time up, then the end button) finds the game over already.</summary>
    private void EndTheGame()
    {
        if (_state == GameState.GameOver) return;
        _hudCanvas?.StopTimeCounter();
        _loadingCanvas?.Hide();
        // Set before the clean-up and the canvas, so anything that calls back into advancing or
        // ending returns at its own state check.
        _state = GameState.GameOver;
        ClearLine();
        RemoveFallingBalls();
        _gameOverCanvas?.Open(Score);
    }

    public void RemoveFallingBalls()
    {
        // Loops over a copy, so the holder's children may change meanwhile. Balls already tagged
        // Fallen are left alone.
        foreach (var child in _ballsHolderT.Children.ToArray())
            if (child.SceneObject.GetComponent<BallBS>() is { IsFalling: true } ball && !ball.SceneObject.CompareTag(Layers.Fallen)) ball.ShrinkAway();
    }

    /// <summary>Balls currently falling (for the bot and the hints).</summary>
    public int FallingBallsCount => _fallingBallsCount;
}
