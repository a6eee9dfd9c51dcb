/*
 * Calls balls at random from the column pools and judges the player's daubs against what has been
 * called. Update runs the cycle through flags: _CanDraw lets DrawBall pick a ball, count times its
 * entrance, _CanCount opens the countdown, and _EndTimeToWaitForNext marks the gap that leads back
 * to _CanDraw. Init must supply the pools before play. ToDrawDictionary and chars change together,
 * so a column leaves both once its last number is gone. Check, MarkAsSelected and AddDrawn act
 * between draws on the same pools and on _Drawn, the record that decides whether a daub is right.
 */
using Engine;
using Engine.Rendering;

namespace Bingo;

/// <summary>Calls the balls. Each ball goes through four phases: due, entrance (0.95 s), countdown (until
/// 3.5 / 1.15 s) and gap (0.26 s); the whole cycle stands still outside play.</summary>
public sealed partial class RandomDraw : Singleton<RandomDraw>
{
    public const float EntranceSeconds = 0.95f;
    public const float CountdownRate = 1.15f;

    public Template ball = null!;
    public Transform ballParent = null!;
    public float waitToDrawNext = 0.26f;
    public Dictionary<string, List<int>> ToDrawDictionary = new();
    public Dictionary<string, List<int>> _Drawn = new();
    /// <summary>
    /// Columns that may still be drawn from; DrawBall picks an index here first, so each column is
    /// equally likely however many numbers it has left.
    /// </summary>
    public List<string> chars = [.. Columns.Letters];
    public string _CurrentLetter = "";
    public int _CurrentNumber;
    public float timeToWaitForNext;
    public float timeToWaitForDraw;
    public bool _EndTimeToWaitForNext;
    public bool _CanDraw = true;
    public bool _CanCount;
    public float waitAnimationTime = EntranceSeconds;
    public bool count;
    public UIBall? uIBall;
    public readonly IReadOnlyList<string> FixChars = Columns.Letters;

    /// <summary>Balls called so far, in call order (for the history and the bot's memory).</summary>
    public int CalledCount => _Drawn.Values.Sum(l => l.Count);

    /// <summary>
    /// Keeps the given dictionary itself, so draws remove numbers from the caller's lists. Each
    /// list needs at least one number, because DrawBall indexes into it without checking.
    /// </summary>
    public void Init(Dictionary<string, List<int>> draw)
    {
        ToDrawDictionary = draw;
        _Drawn = new Dictionary<string, List<int>>();
        chars = [.. Columns.Letters];
    }

    public bool WasCalled(string row, int number) => _Drawn.TryGetValue(row, out var l) && l.Contains(number);

    protected override void Update()
    {
        var gc = GameController.Instance;
        if (gc is null || gc.GetCurrentState != State.InGame) return;
        if (_CanDraw)
        {
            // A failed draw returns with _CanDraw still set, which is what makes the next frame
            // try again.
            if (chars.Count == 0) EndOfBalls();
            else if (!DrawBall()) return;
            _CanDraw = false;
        }
        if (count)
        {
            waitAnimationTime -= Time.DeltaTime;
            if (waitAnimationTime <= 0) { _CanCount = true; count = false; }
        }
        var tutorial = Tutorial.Overlay;
        // The tutorial can hold both the countdown and the gap here until the player has daubed;
        // the entrance above still runs.
        if (!_CanCount || tutorial is { } t && t.ShouldWaitForDaub()) return;
        if (!_EndTimeToWaitForNext)
        {
            timeToWaitForNext += Time.DeltaTime * CountdownRate;
            // The limit comes from the current card: with 3.5 and a rate of 1.15, the countdown
            // lasts about 3.04 s.
            if (timeToWaitForNext <= gc.CurrentCard.timeToWaitForNext) return;
            MoveToHistory();
        }
        timeToWaitForDraw += Time.DeltaTime;
        if (timeToWaitForDraw > waitToDrawNext)
        {
            // Resets both timers and flags together, so the next frame draws and the new ball
            // starts its countdown from zero.
            _EndTimeToWaitForNext = false;
            timeToWaitForNext = 0;
            timeToWaitForDraw = 0;
            _CanDraw = true;
            _CanCount = false;
            tutorial?.TransitionStage();
        }
    }

    /// <summary>Every number has been called: the game ends as at time up, so the final panel shows the
    /// score before its close control reports it.</summary>
    private static void EndOfBalls()
    {
        UIManager.Instance?.SetTimeUpText(UIManager.NoMoreBallsText);
        GameController.Instance?.EndGame();
    }

    /// <summary>Calls one ball; false when the chosen column had no pool (retried next frame).</summary>
    private bool DrawBall()
    {
        if (PowerUpManager.Instance is { } pm) pm.canProgressPowerUp = true;
        // The tutorial calls its columns in order, leaving "N" for last.
        var p = !Tutorial.IsRunning ? ListExtensions.rng.Next(chars.Count) : chars[0] == Columns.FreeColumn && chars.Count > 1 ? 1 : 0;
        var letter = chars[p];
        if (!ToDrawDictionary.TryGetValue(letter, out var pool))
        {
            chars.RemoveAt(p);
            return false;
        }
        var number = pool[ListExtensions.rng.Next(pool.Count)];
        var column = Columns.IndexOf(letter);
        var sound = SoundManager.Instance;
        sound?.Play(sound.ballComingUp);
        if (uIBall != null) uIBall.DestroyObject();
        var o = ball.Instantiate(ballParent);
        uIBall = o.GetComponent<UIBall>()!;
        uIBall.Setup(column, letter, number, true);
        uIBall.animator?.SetTrigger("enter");
        if (!_Drawn.TryGetValue(letter, out var drawn)) _Drawn[letter] = drawn = new List<int>();
        drawn.Add(number);
        // The announcer takes the number counted from zero, so ball 1 is passed as 0.
        sound?.Announcer(column, number - 1);
        _CurrentLetter = letter;
        _CurrentNumber = number;
        pool.Remove(number);
        // Dropping an emptied column from both collections keeps later picks from landing on an
        // empty list.
        if (pool.Count == 0)
        {
            chars.Remove(letter);
            ToDrawDictionary.Remove(letter);
        }
        waitAnimationTime = EntranceSeconds;
        count = true;
        return true;
    }

    /// <summary>
    /// Ends the countdown but leaves uIBall and the current letter and number set, so Check still
    /// treats the ball as current during the gap.
    /// </summary>
    private void MoveToHistory()
    {
        if (uIBall != null)
        {
            HorizontalLayout.Instance?.Add(uIBall);
            uIBall.HideRing();
            uIBall.animator?.StopClip();
        }
        timeToWaitForNext = 0;
        _EndTimeToWaitForNext = true;
    }

    /// <summary>Judges and scores one daub; only in play.</summary>
    public bool Check(string row, int number, out bool isCurrent)
    {
        isCurrent = false;
        var score = ScoreMananger.Instance;
        var ui = UIManager.Instance;
        if (GameController.Instance?.GetCurrentState != State.InGame || score is null) return false;
        var square = GameController.Instance.CurrentCard.GetSlot(row, number);
        if (WasCalled(row, number))
        {
            if (row == _CurrentLetter && number == _CurrentNumber && uIBall != null)
            {
                // The bonus shrinks with the ring: with a bonus of 100 and Fill at 0.5 it is 50,
                // and a right daub worth 100 then scores 150. The cast drops fractions.
                var speedBonus = (int)(score.bonus * uIBall.Fill);
                var word = uIBall.timestamp switch { Timestamp.Perfect => UIManager.Perfect, Timestamp.Amazing => UIManager.Amazing, _ => UIManager.Good };
                var progressing = PowerUpManager.Instance?.canProgressPowerUp ?? true;
                ui?.ShowTextInfor(progressing ? word : UIManager.Good, square);
                score.SetScore(speedBonus + score.RightDaubIncrese, true, speedBonus, true, true);
                isCurrent = true;
            }
            else
            {
                score.SetScore(score.RightDaubIncrese, false, 0, true, true);
                ui?.ShowTextInfor(UIManager.Good, square);
            }
            // A daubed number must leave the card pool, or a power-up could offer it again.
            RemoveFromDrawFromCards(row, number);
            return true;
        }
        ui?.ShowTextInfor(UIManager.WrongDaub, square);
        // WrongDaubDecrise is itself negative, so it is passed as it stands and lowers the score.
        score.SetScore(score.WrongDaubDecrise, false, 0, true, true);
        return false;
    }

    /// <summary>Takes a number out of the not-yet-called pool and the power-up pool (a square daubed without a call).</summary>
    public void MarkAsSelected(string row, int number)
    {
        // The column is dropped only when this call removed its last number; an absent number
        // changes nothing here.
        if (ToDrawDictionary.TryGetValue(row, out var pool) && pool.Remove(number) && pool.Count == 0)
        {
            chars.Remove(row);
            ToDrawDictionary.Remove(row);
        }
        RemoveFromDrawFromCards(row, number);
    }

    /// <summary>Records a number as called (a power-up ball).</summary>
    public void AddDrawn(string row, int number)
    {
        if (!_Drawn.TryGetValue(row, out var drawn)) _Drawn[row] = drawn = new List<int>();
        // Skipping duplicates keeps CalledCount right when the number is already recorded.
        if (!drawn.Contains(number)) drawn.Add(number);
    }
}
