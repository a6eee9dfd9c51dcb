using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace Pyramid;

/// <summary>One combo level: its announcer label and sound.</summary>
public sealed class ScoreSettings
{
    public AudioClip? clip;
    public SceneObject? text;
}

/// <summary>The score with its combo multiplier: successive removals without a stock tap score
/// 50, 100, 150, 200, 250, 250, ...</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    private const int StockBonusPerCard = 50;
    private const float StockBonusLabelSeconds = 0.01f;
    private const int StockBonusSpread = 550;

    public int _CurrentScore;
    public int _CurrentBonus = 1;
    public int _LastBonusScore = 1;
    public int maxBonus = 5;
    public int redrawCost = 50;
    public int _LastScore;
    public ScoreSettings[] scoreSettings = [];
    public float bonusTime;
    public bool paid;
    public RectTransform? givePosition;

    public int Score => _CurrentScore;
    public int FinalScore => _CurrentScore + (int)bonusTime;

    /// <summary>A removal (a king or a pair): one score of <paramref name="newScore"/> times the multiplier.</summary>
    public void AddScore(int newScore, PlayingCard card)
    {
        var gained = newScore * _CurrentBonus;
        _LastBonusScore = _CurrentBonus;
        _LastScore = gained;
        _CurrentScore += gained;
        var level = Math.Clamp(_CurrentBonus - 1, 0, Math.Max(0, scoreSettings.Length - 1));
        if (scoreSettings.Length > 0)
        {
            var s = scoreSettings[level];
            if (s.text != null) AnnouncerLabel.Restart(s.text);
            GameAudio.Play(s.clip);
        }
        TextController.Instance?.CreateFloatingText("+" + Num(gained), AtPointer, gained);
        _CurrentBonus = Math.Min(_CurrentBonus + 1, maxBonus);
    }

    /// <summary>A plain addition (a redraw price given back).</summary>
    public void AddScore(int newScore)
    {
        _CurrentScore += newScore;
        TextController.Instance?.CreateFloatingText("+" + Num(newScore), AtPointer, newScore);
    }

    /// <summary>Takes back the points of the last removal (its undo).</summary>
    public void RemoveProfit()
    {
        _CurrentScore -= _LastScore;
        TextController.Instance?.CreateFloatingText("<color=red>-" + Num(_LastScore) + "</color>", AtPointer, -_LastScore);
    }

    /// <summary>The price of a redraw; nothing is charged at a score of 0, and the score never goes below 0.</summary>
    public void ReDrawCost()
    {
        if (_CurrentScore > 0)
        {
            var before = _CurrentScore;
            _CurrentScore = Math.Max(0, _CurrentScore - redrawCost);
            paid = true;
            TextController.Instance?.CreateFloatingText("<color=red>-" + Num(redrawCost) + "</color>", AtPointer, _CurrentScore - before);
        }
        else paid = false;
    }

    public void ResetBonus()
    {
        _LastBonusScore = _CurrentBonus;
        _CurrentBonus = 1;
    }

    public void RecoveryCurrentBonus() => _CurrentBonus = _LastBonusScore;

    public void RemoveScore(int amount) => _CurrentScore = Math.Max(0, _CurrentScore - amount);

    /// <summary>The cleared-pyramid bonus: 50 for every stock card not yet removed.</summary>
    public void GiveRamaningCards()
    {
        var left = DeckController.Instance?.restCards.Count ?? 0;
        if (left <= 0) return;
        _CurrentScore += left * StockBonusPerCard;
        StartRoutine(StockBonusLabels(left));
    }

    private IEnumerator StockBonusLabels(int count)
    {
        var tc = TextController.Instance;
        for (var i = 0; i < count && tc != null; i++)
        {
            var from = givePosition != null ? givePosition.ScreenCenter : new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            var canvasScale = tc.canvas != null ? tc.canvas.ScaleFactor : 1f;
            var off = new Vector2(Rng.Range(-StockBonusSpread, StockBonusSpread), Rng.Range(-StockBonusSpread, StockBonusSpread)) * canvasScale;
            tc.CreateFloatingText("+" + Num(StockBonusPerCard), from + off, StockBonusPerCard);
            yield return Wait.Seconds(StockBonusLabelSeconds);
        }
    }

    /// <summary>The end-of-game time bonus: 4 x (whole seconds left / 8 + 4 x pyramid cards removed);
    /// nothing when the time ran out or the score is below 1.</summary>
    public static int TimeBonus(float currentTime, float startTime, float positiveTime, int removed, int score)
    {
        if (currentTime <= 0 || score < 1) return 0;
        var secondsLeft = Math.Max(0, (int)(startTime - positiveTime));
        return 4 * (secondsLeft / 8 + 4 * removed);
    }

    private static Vector2 AtPointer => TextController.Instance?.OnScreen(Input.PointerPosition) ?? Input.PointerPosition;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The one-level undo: the last action can be taken back once.</summary>
public sealed class UndoController : Singleton<UndoController>
{
    public Action? _Undo;
    public Button? button;

    public bool HasUndo => _Undo != null;

    public void AddUndo(Action action)
    {
        _Undo = action;
        if (button != null) button.Interactable = true;
    }

    // Ctrl+Z is the Undo button: usable exactly when the button is.
    protected override void Update()
    {
        if (Shortcuts.UndoPressed && HasUndo && button is not { Interactable: false }) InvokeUndo();
    }

    public void InvokeUndo()
    {
        if (PyramidFormation.Instance is { gameoverShowing: true } || GameController.Instance is { GameOverIsShowing: true }) return;
        if (TimeManager.Instance is { HasValidTime: false }) return;
        if (DeckController.Instance is { isDrawing: true }) return;
        if (GameManager.Instance is { _InDrag: true }) return;
        if (TextController.Instance is { PanelOpen: true }) return;
        var action = _Undo;
        _Undo = null;
        if (button != null) button.Interactable = false;
        action?.Invoke();
    }
}

/// <summary>The daily and all-time records kept in the persistent store.</summary>
public static class Records
{
    public const string HighKey = "high";
    public const string DailyPrefix = "daily";

    /// <summary>The day key, always day/month/year with slashes whatever the user's locale.</summary>
    public static string DailyKey(DateTime day) => DailyPrefix + day.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);

    /// <summary>Stores a final score: the day keeps its best, "high" the best ever. Compares before
    /// writing, so the markers tell whether this game set a record.</summary>
    public static (int Daily, int High, bool NewDaily, bool NewHigh) Store(int final, DateTime day)
    {
        var key = DailyKey(day);
        // A game that scored nothing is stored but is no record: no "NEW!" and no fanfare for a 0.
        var betterDaily = !Engine.Prefs.HasKey(key) || Engine.Prefs.GetInt(key) < final;
        var daily = betterDaily ? final : Engine.Prefs.GetInt(key);
        Engine.Prefs.SetInt(key, daily);
        var betterHigh = !Engine.Prefs.HasKey(HighKey) || Engine.Prefs.GetInt(HighKey) < final;
        if (betterHigh) Engine.Prefs.SetInt(HighKey, final);
        var newDaily = betterDaily && final > 0;
        var newHigh = betterHigh && final > 0;
        Engine.Prefs.Save();
        return (daily, Engine.Prefs.GetInt(HighKey), newDaily, newHigh);
    }
}
