/*
 * Fills the final panel and animates its score breakdown. ShowTimeOver hides the play screens,
 * takes the totals from the score manager and builds _lines; Update then advances the lines
 * through PlayPointsCounterAction until all have reached their totals, and FinishCount writes the
 * exact values and unlocks the close button. CloseResult can cut the count short by calling
 * FinishCount early, and once the count is over it leaves through EndGame. The counter fields hold
 * the progress, and the lines read and write them through delegates.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Bingo;

/// <summary>The final panel: each line of the breakdown counts up in turn, then the close control leaves.</summary>
public sealed partial class UIManager : IGameEnding
{
    public const string CountFormat = "<size=13>({0} x {1}) </size> {2}";
    public const string BadCountFormat = "<size=13>({0} x {1}) </size> -{2}";
    private const float CountRate = 25;

    public SceneObject timeOverPanel = null!;
    public Animator? timeOverAnimator;
    public Text daubsText = null!, daubSpeedBonusText = null!, bingosText = null!, multiBingosText = null!, badDaubsText = null!, finalScoreText = null!;
    public Text dailyBestText = null!, lifeTimeText = null!;
    public SceneObject newRecordBadge = null!;
    public Button closeButton = null!;

    public float daubsCounter, daubSpeedBonusCounter, bingosCounter, multiBingosCounter, badDaubsCounter, finalScoreCounter;
    public bool isPointsCounterActionRunning;

    /// <summary>The final score the panel shows once counted (what the host bridge receives).</summary>
    public int ShownFinalScore { get; private set; } = -1;

    /// <summary>
    /// Describes one row: Get and Set reach its counter field, CanStart holds it back until an
    /// earlier row is far enough, and Show turns a whole number into the label text. The struct is
    /// immutable and copied in the loops, so progress must live in the fields, not here.
    /// </summary>
    private readonly record struct Line(Text Label, Func<float> Get, Action<float> Set, int Total, int RateDivisor, Func<bool> CanStart, Func<int, string> Show, AudioSource? Sound);

    private Line[] _lines = [];

    public bool FinalPanelShown => timeOverPanel.ActiveSelf;

    /// <summary>
    /// Needs a live score manager. The totals are taken once here, so later score changes do not
    /// move the targets of the count.
    /// </summary>
    public void ShowTimeOver(bool lifeRecord, bool dailyRecord)
    {
        var score = ScoreMananger.Instance!;
        Tutorial.Overlay?.Hide();
        timeOverPanel.SetActive(true);
        timeOverAnimator?.SetTrigger("appear");
        hud.SetActive(false);
        board.SetActive(false);
        playArea.SceneObject.SetActive(false);
        foreach (var s in powerUpScreens) s.SetActive(false);
        dailyBestText.Content = ScoreMananger.Format(score.DailyHigh());
        lifeTimeText.Content = ScoreMananger.Format(score.LifeTime());
        newRecordBadge.SetActive(lifeRecord || dailyRecord);
        if (newRecordBadge.GetComponentInChildren<Text>(true) is { } badge) badge.Content = lifeRecord ? "NEW RECORD!" : "BEST TODAY!";
        var sound = SoundManager.Instance;
        // The ambience takes over the music source's volume before StopMusic silences both tracks.
        ThemeController.Instance?.ApplyEndTheme(sound?.music.Volume ?? 0);
        sound?.StopMusic();
        if (lifeRecord || dailyRecord) sound?.Play(sound.newRecord);

        daubsCounter = daubSpeedBonusCounter = bingosCounter = multiBingosCounter = badDaubsCounter = finalScoreCounter = 0;
        var daubsTotal = score.rightTimes * score.RightDaubIncrese;
        var speedTotal = score.bonusSpeedInGame;
        var bingosTotal = score.bingo * score.bingoBonus;
        var multiTotal = score.bingoMultpli * score.bingoBonusMultpli;
        var badTotal = score.BadScore();
        var finalTotal = score.FinalScore;
        // BadCountFormat writes its own minus sign before the total, so the penalty per daub is
        // shown without one.
        var penalty = Math.Abs(score.WrongDaubDecrise);
        // Each start condition looks at another row's progress, so the rows overlap instead of
        // waiting for full totals. With a daubs total of 1000, the speed bonus starts at 400 and
        // the final score at 600. A total of 0 meets its condition at once, so an empty row does
        // not block the next. The final score must stay last, because FinishCount reads it by
        // position.
        _lines =
        [
            new(daubsText, () => daubsCounter, v => daubsCounter = v, daubsTotal, 20, () => true,
                v => Count(CountFormat, score.rightTimes, score.RightDaubIncrese, v), sound?.daubsCounterSFX),
            new(daubSpeedBonusText, () => daubSpeedBonusCounter, v => daubSpeedBonusCounter = v, speedTotal, 2, () => daubsCounter >= 0.4f * daubsTotal,
                ScoreMananger.Format, sound?.daubSpeedBonusCounterSFX),
            new(bingosText, () => bingosCounter, v => bingosCounter = v, bingosTotal, 20, () => daubSpeedBonusCounter >= 0.2f * speedTotal,
                v => Count(CountFormat, score.bingo, score.bingoBonus, v), sound?.bingosCounterSFX),
            new(multiBingosText, () => multiBingosCounter, v => multiBingosCounter = v, multiTotal, 20, () => bingosCounter >= 0.2f * bingosTotal,
                v => Count(CountFormat, score.bingoMultpli, score.bingoBonusMultpli, v), sound?.multiBingosCounterSFX),
            new(badDaubsText, () => badDaubsCounter, v => badDaubsCounter = v, badTotal, 20, () => multiBingosCounter >= 0.2f * multiTotal,
                v => score.wrongTimes == 0 ? Invariant(score.wrongTimes) : Count(BadCountFormat, score.wrongTimes, penalty, v), sound?.badDaubsCounterSFX),
            new(finalScoreText, () => finalScoreCounter, v => finalScoreCounter = v, finalTotal, 20, () => daubsCounter >= 0.6f * daubsTotal,
                ScoreMananger.Format, sound?.finalScoreCounterSFX),
        ];
        // Stays -1 while counting, which tells a reader that no final score is on show yet.
        ShownFinalScore = -1;
        closeButton.Interactable = false;
        foreach (var line in _lines) line.Label.Content = line.Show(0);
        isPointsCounterActionRunning = true;
    }

    private static string Invariant(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Count(string format, int count, int each, int value) =>
        string.Format(CultureInfo.InvariantCulture, format, count, each, ScoreMananger.Format(value));

    protected override void Update()
    {
        if (isPointsCounterActionRunning) PlayPointsCounterAction();
    }

    /// <summary>One frame of the count: each started line advances at 25 x (total / 20) per second (the speed
    /// bonus at 25 x (total / 2)), never slower than a total of 20 (2) would, and lands on its exact total.</summary>
    public void PlayPointsCounterAction()
    {
        var allDone = true;
        for (var i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            var value = line.Get();
            // Rows with a zero or negative total count as finished from the start; FinishCount
            // writes their real value.
            if (value >= line.Total) continue;
            allDone = false;
            if (!line.CanStart()) continue;
            // The division is between integers. A total of 1000 gives 25 x 50 = 1250 per second,
            // about 0.8 s; a total of 30 gives 25 x 1, about 1.2 s.
            var rate = CountRate * Math.Max(1, line.Total / line.RateDivisor);
            value = Math.Min(line.Total, value + Time.DeltaTime * rate);
            line.Set(value);
            line.Label.Content = line.Show((int)value);
            // A clip that ends before its row does is started again, so the sound lasts as long as
            // the counting.
            if (value >= line.Total) line.Sound?.Stop();
            else if (line.Sound is { IsPlaying: false } s) s.Play();
        }
        // A row that reaches its total in this pass has already cleared allDone, so finishing
        // happens on the next frame.
        if (allDone) FinishCount();
    }

    /// <summary>Every line shows its exact total, the sounds stop and the close control can be used.</summary>
    public void FinishCount()
    {
        // Cleared first so that Update stops advancing rows; after an early finish the counters
        // stay below their totals and would otherwise overwrite the labels.
        isPointsCounterActionRunning = false;
        foreach (var line in _lines)
        {
            line.Label.Content = line.Show(line.Total);
            line.Sound?.Stop();
        }
        ShownFinalScore = _lines[^1].Total;
        closeButton.Interactable = true;
        finalScoreText.SceneObject.GetComponent<Animator>()?.SetTrigger("appear_again");
    }

    // The app's Esc on the result screen: the first press shows the totals, the next one closes.
    private bool _resultClosed;

    public bool IsPlayOver => GameController.Instance?.GetCurrentState is State.TimeUp or State.Bingo;

    public bool IsResultShowing => FinalPanelShown && !_resultClosed;

    public void CloseResult()
    {
        if (!IsResultShowing) return;
        if (isPointsCounterActionRunning) FinishCount();
        else EndGame();
    }
}
