using System.Globalization;

/// <summary>The countdown: one second off each second while the game is in play; below zero the time is up.</summary>
public sealed class TimeSystem : Singleton<TimeSystem>
{
    public const int TimeLimitSeconds = 600;

    public int time = TimeLimitSeconds;

    protected override void Start()
    {
        InvokeRepeating(nameof(UpdateTime), 1f, 1f);
        InvokeRepeating(nameof(RefreshDisplay), 1f, 1f);
    }

    public void UpdateTime()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.IsGameEnd() || !gm.IsGameReady()) return;
        time--;
        if (time < 0)
        {
            time = 0;
            HudSystem.Instance?.UpdateTimeDisplay();
            HudSystem.Instance?.TimeOut();
        }
    }

    public void RefreshDisplay()
    {
        if (GameManager.Instance is { } gm && gm.IsGameEnd()) return;
        HudSystem.Instance?.UpdateTimeDisplay();
    }

    /// <summary>"mm:ss": the minutes within the hour and the seconds.</summary>
    public string GetTimeDisplay() => Format(time);

    public static string Format(int seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }
}
