using System.Globalization;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>The score, its animated display, the counters of the final breakdown and the personal bests.</summary>
public sealed class ScoreMananger : Singleton<ScoreMananger>
{
    public const int MAX_SCORE_ANIMATION_COUNTER = 8;
    public const float StepSeconds = 0.04f;
    public const string LifeTimeKey = "LifeTime";
    public const string DailyKeyPrefix = "DailyHigh-";

    public int _CurrentScore;
    public int _CurrentScoreAnimationCounter;
    public int WrongDaubDecrise = -50;
    public int RightDaubIncrese = 100;
    public int bonus = 100;
    public int bingoBonus = 500;
    public int bingoBonusMultpli = 250;
    public int bingo;
    public int bingoMultpli;
    public int wrongTimes;
    public int rightTimes;
    public int daubsSpeed;
    public int bonusSpeedInGame;

    public Text? scoreText;
    public Text? indicator;
    public Animator? indicatorAnimator;

    /// <summary>The value the score display shows (kept as a number, never parsed back from the text).</summary>
    public int ShownScore { get; private set; }

    /// <summary>The local day, for the daily best (a seam for tests).</summary>
    internal static Func<DateTime> Today = () => DateTime.Now;

    public int CurrentScore => _CurrentScore;

    /// <summary>What the game reports and the final panel shows: the score, never below zero.</summary>
    public int FinalScore => Math.Max(0, _CurrentScore);

    public void SetScore(int score, bool fast, int speedBonus, bool countTimes, bool updateScore)
    {
        if (indicator != null)
        {
            indicator.Content = score > 0 ? "+" + score.ToString(CultureInfo.InvariantCulture) : score.ToString(CultureInfo.InvariantCulture);
            indicator.Color = score > 0 ? BingoPainters.GainGreen : BingoPainters.LossRed;
            indicatorAnimator?.SetTrigger("appear");
        }
        _CurrentScore += score;
        _CurrentScoreAnimationCounter = 0;
        AnimateScore(updateScore, Math.Abs(score) / MAX_SCORE_ANIMATION_COUNTER);
        if (fast)
        {
            daubsSpeed++;
            bonusSpeedInGame += speedBonus;
        }
        if (countTimes)
        {
            if (score <= 0) wrongTimes++;
            else rightTimes++;
        }
    }

    /// <summary>Steps the shown score towards the score every 0.04 s; after seven steps it settles on the
    /// exact score, and a score at or below zero settles on 0.</summary>
    public void AnimateScore(bool updateScore, int step)
    {
        _CurrentScoreAnimationCounter++;
        if (_CurrentScoreAnimationCounter < MAX_SCORE_ANIMATION_COUNTER)
        {
            After(StepSeconds, () =>
            {
                if (ShownScore < _CurrentScore) ShownScore = Math.Min(_CurrentScore, ShownScore + step);
                else if (ShownScore > _CurrentScore) ShownScore = Math.Max(_CurrentScore, ShownScore - step);
                if (updateScore) Show(ShownScore);
                AnimateScore(updateScore, step);
            });
            return;
        }
        if (_CurrentScore <= 0) _CurrentScore = 0;
        ShownScore = _CurrentScore;
        if (updateScore) Show(ShownScore);
    }

    private void Show(int value)
    {
        if (scoreText != null) scoreText.Content = Format(value);
    }

    /// <summary>Grouped thousands in the invariant culture, and "0" for zero.</summary>
    public static string Format(int value) => value == 0 ? "0" : value.ToString("#,##", CultureInfo.InvariantCulture);

    public int BadScore() => wrongTimes * Math.Abs(WrongDaubDecrise);

    public int Bingo() => bingo * bingoBonus;

    public static string DailyKey(DateTime day) => DailyKeyPrefix + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public int LifeTime() => Engine.Prefs.GetInt(LifeTimeKey);

    public int DailyHigh() => Engine.Prefs.GetInt(DailyKey(Today()));

    /// <summary>Stores the score as the best ever when it is higher; true when it was a new record.</summary>
    public bool SaveLifeTime() => SaveBest(LifeTimeKey);

    public bool SaveDailyHigh() => SaveBest(DailyKey(Today()));

    private bool SaveBest(string key)
    {
        if (FinalScore <= Engine.Prefs.GetInt(key)) return false;
        Engine.Prefs.SetInt(key, FinalScore);
        Engine.Prefs.Save();
        return true;
    }
}
