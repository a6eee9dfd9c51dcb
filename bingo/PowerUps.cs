/*
 * Holds the power-ups themselves, each started by PowerUpManager through Active. InstantBalls,
 * PickSquare and QuickPick put the game in State.PowerUp, hide the ball table and show a screen
 * whose ring counts down, while Use handles a pressed square. On closing they set the state back
 * to InGame, bring the table back and call EndPowerUp on the manager. MoreTime leaves the state
 * alone and only extends the clock. The objects are reused from run to run, so Active resets their
 * fields.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>A kind of power-up. Its routines run on the power-up manager, so they end with the game.</summary>
public abstract class PowerUpBase
{
    public Sprite? pawerUpIcon;
    public bool isUsable = true;
    /// <summary>Length in seconds of the power-up's own countdown.</summary>
    public float time = 10;

    public abstract string Title { get; }

    /// <summary>A square pressed while the power-up runs.</summary>
    public abstract void Use(string row, int number);
    public abstract void Active(PowerUpManager runner);
    public abstract void End();

    /// <summary>
    /// Null until Active calls Bind, so Bind comes first in each Active; the routines and delays
    /// below all start through it.
    /// </summary>
    protected PowerUpManager Runner { get; private set; } = null!;
    protected void Bind(PowerUpManager runner) => Runner = runner;

    protected static GameController? Game => GameController.Instance;
    protected static bool TimeIsUp => Game?.GetCurrentState == State.TimeUp;
    protected static RandomDraw Draw => RandomDraw.Instance!;

    /// <summary>Fills (or empties) a ring from one level to another over the power-up's time, then runs <paramref name="then"/>.</summary>
    protected IEnumerator Ring(Image ring, float from, float to, Action then)
    {
        // The elapsed share stays below 1 inside the loop, so the exact end level is set after it.
        // Emptying from 1 to 0 over 10 seconds shows 0.75 after 2.5 seconds. A time of zero goes
        // straight to the end.
        for (var e = 0f; e < time; e += Time.DeltaTime)
        {
            ring.FillAmount = from + (to - from) * (e / time);
            yield return null;
        }
        ring.FillAmount = to;
        then();
    }

    /// <summary>Daubs a square of the card shown, scores it and plays the daub (a power-up's free daub).</summary>
    protected static UISlot? DaubOnCurrentCard(string row, int number)
    {
        var slot = Game?.CurrentCard.GetSlot(row, number);
        if (slot is null || slot.marked) return null;
        slot.ShowDaubed();
        slot.animator?.SetTrigger("bingo");
        return slot;
    }
}

/// <summary>The screens a power-up shows: a banner with its ring, the ball table it hides, and its balls.</summary>
public sealed class PowerUpScreen
{
    public required SceneObject screen;
    public required CanvasGroup group;
    public required Image ring;
    /// <summary>
    /// Stays empty for a screen without balls; PickSquare never reads it.
    /// </summary>
    public UIBall[] balls = [];
}

/// <summary>Three extra balls at once, most of them on the player's cards.</summary>
public sealed class InstantBalls : PowerUpBase
{
    public const int BallCount = 3;
    /// <summary>
    /// The numbers of the balls on show, by row. Use accepts only these, and End records them as
    /// drawn.
    /// </summary>
    public Dictionary<string, List<int>> m_Players = new();
    public required PowerUpScreen view;
    /// <summary>
    /// A function, so the screen is looked up when the run starts; null means there is none to
    /// hide.
    /// </summary>
    public required Func<PowerUpScreen?> pickSquareScreen;
    private RoutineHandle? _countdown;

    public override string Title => "INSTANT BALLS";

    public override void Active(PowerUpManager runner)
    {
        Bind(runner);
        if (TimeIsUp) return;
        m_Players = new Dictionary<string, List<int>>();
        view.ring.FillAmount = 1;
        Game?.SetState(State.PowerUp);
        view.screen.SetActive(true);
        view.group.Alpha = 1;
        foreach (var b in view.balls) b.SceneObject.SetActive(false);
        runner.StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return Wait.Seconds(0.4f);
        pickSquareScreen()?.screen.SetActive(false);
        BallTable.Exit();
        // Gives 1 or 2, as Next(2) returns 0 or 1; the remaining balls, up to BallCount, come from
        // the second loop.
        var fromCards = 1 + ListExtensions.rng.Next(2);
        Draw.InitFakeDrawFromCards();
        var drawn = new List<(string Row, int Number, int Index)>();
        for (var i = 0; i < fromCards; i++)
        {
            Draw.DrawFromCardsFake(out var row, out var number, out var index);
            // An index below 0 means that the draw found no number, and DrawFromCards is tried
            // instead. A number found here is recorded at once, while those from DrawFromCards are
            // recorded in End.
            if (index >= 0)
            {
                Draw.AddDrawn(row, number);
                Draw.MarkAsSelected(row, number);
            }
            else Draw.DrawFromCards(out row, out number, out index);
            drawn.Add((row, number, index));
        }
        for (var i = fromCards; i < BallCount; i++)
        {
            Draw.DrawFromCards(out var row, out var number, out var index);
            drawn.Add((row, number, index));
        }
        // Mixes the two kinds of draw, so a ball's place on screen does not tell which one it came
        // from.
        drawn.Shuffle();
        yield return Wait.Seconds(0.1f);
        for (var i = 0; i < view.balls.Length && i < drawn.Count; i++)
        {
            var (row, number, index) = drawn[i];
            var ball = view.balls[i];
            ball.SceneObject.SetActive(index >= 0);
            // A draw that found nothing leaves its ball hidden and out of m_Players, so Use can't
            // accept it.
            if (index < 0) continue;
            ball.Setup(index, row, number, false);
            ball.animator?.SetTrigger("enter");
            if (!m_Players.TryGetValue(row, out var list)) m_Players[row] = list = new List<int>();
            list.Add(number);
        }
        yield return Wait.Seconds(0.7f);
        // The ring starts about 1.2 seconds after Active (0.4 + 0.1 + 0.7). It alone leads to End:
        // daubing all three balls does not close the screen early.
        _countdown = Runner.StartRoutine(Ring(view.ring, 1, 0, End));
    }

    /// <summary>
    /// The number stays in the list after a daub, so it can also be daubed on another card once
    /// that card is shown. On the same card the marked square stops a second score.
    /// </summary>
    public override void Use(string row, int number)
    {
        if (!m_Players.TryGetValue(row, out var list) || !list.Contains(number)) return;
        if (DaubOnCurrentCard(row, number) is null) return;
        Draw.MarkAsSelected(row, number);
        var score = ScoreMananger.Instance!;
        score.SetScore(score.RightDaubIncrese, false, 0, true, true);
        var sound = SoundManager.Instance;
        sound?.Play(sound.rightQuestion);
    }

    public override void End()
    {
        Runner.StopRoutine(_countdown);
        // Play resumes here, but the manager is released only at the end of Finish, so no other
        // power-up starts during the fade. Once time is up, SetState ignores this call.
        Game?.SetState(State.InGame);
        // Records every ball shown, daubed or not. Numbers that Run or Use has already recorded
        // simply go through again.
        foreach (var (row, numbers) in m_Players)
            foreach (var n in numbers)
            {
                Draw.AddDrawn(row, n);
                Draw.MarkAsSelected(row, n);
            }
        BallTable.Enter();
        Runner.StartRoutine(Finish());
    }

    private IEnumerator Finish()
    {
        yield return Wait.Seconds(0.05f);
        // The active flag tells which balls were really dealt, so the copying must come before
        // they are hidden.
        foreach (var ball in view.balls)
            if (ball.SceneObject.ActiveSelf) BallTable.CopyToHistory(ball);
        foreach (var ball in view.balls) ball.SceneObject.SetActive(false);
        yield return Runner.StartRoutine(UIManager.FadeCanvasGroup(view.group, true, 4));
        view.screen.SetActive(false);
        Runner.EndPowerUp();
    }
}

/// <summary>Seconds added to the clock; play goes on.</summary>
public sealed class MoreTime : PowerUpBase
{
    public float timeToIncrease = 15;
    public required SceneObject panel;

    public override string Title => "MORE TIME";

    /// <summary>
    /// The clock gains its seconds at once and the state stays InGame. The manager is released
    /// after 0.43 seconds, long before the panel leaves at 2 seconds, so another power-up may start
    /// while the panel still shows.
    /// </summary>
    public override void Active(PowerUpManager runner)
    {
        Bind(runner);
        var ui = UIManager.Instance;
        ui?.DimPlayArea();
        TimeManager.Instance?.AddMoreTime(timeToIncrease);
        panel.SetActive(true);
        var a = panel.GetComponent<Animator>();
        a?.SetTrigger("appear");
        runner.After(0.43f, () =>
        {
            // If the game was paused or ended in the meantime, the play area stays as that state
            // left it.
            if (Game?.GetCurrentState == State.InGame) ui?.ShowPlayArea();
            runner.EndPowerUp();
        });
        runner.After(2f, () =>
        {
            a?.SetTrigger("exit");
            runner.After(UIManager.ExitSeconds, () => panel.SetActive(false));
        });
    }

    /// <summary>
    /// Pressed squares mean nothing here and there is no countdown to close, so both members are
    /// empty.
    /// </summary>
    public override void Use(string row, int number) { }
    public override void End() { }
}

/// <summary>Any one open square of the card shown may be daubed for free; that number is never called afterwards.</summary>
public sealed class PickSquare : PowerUpBase
{
    public required PowerUpScreen view;
    private RoutineHandle? _countdown;
    /// <summary>
    /// Set by the first pick or by the full ring. It refuses further presses while the screen is
    /// still closing, so one run gives one daub at most.
    /// </summary>
    private bool _ending;

    public override string Title => "PICK SQUARE";

    public override void Active(PowerUpManager runner)
    {
        Bind(runner);
        if (TimeIsUp) return;
        _ending = false;
        Game?.SetState(State.PowerUp);
        BallTable.Exit();
        view.ring.FillAmount = 0;
        // The state is already PowerUp during this wait, so a square can be picked before the ring
        // exists.
        runner.After(0.28f, () =>
        {
            view.screen.SetActive(true);
            view.group.Alpha = 1;
            view.screen.GetComponent<Animator>()?.SetTrigger("appear");
            _countdown = runner.StartRoutine(Ring(view.ring, 0, 1, End));
        });
    }

    public override void Use(string row, int number)
    {
        if (_ending) return;
        var slot = Game?.CurrentCard.GetSlot(row, number);
        // A refused square costs nothing: the ring runs on and the player may try another.
        if (slot is null || !slot.canInteract) return;
        Runner.StopRoutine(_countdown);
        DaubOnCurrentCard(row, number);
        _ending = true;
        // Releases the manager early, but the state is still PowerUp, which keeps Update from
        // starting another one until Finish restores play.
        Runner.EndPowerUp();
        var sound = SoundManager.Instance;
        sound?.Play(sound.rightQuestion);
        // The daub shows at once and the score follows half a second later. Finish then needs 0.19
        // seconds more, so play resumes about 0.69 seconds after the press.
        Runner.After(0.5f, () =>
        {
            Draw.MarkAsSelected(row, number);
            var score = ScoreMananger.Instance!;
            score.SetScore(score.RightDaubIncrese, false, 0, true, true);
            Finish();
        });
    }

    /// <summary>
    /// Reached when the ring fills with no square picked: nothing is daubed or scored.
    /// </summary>
    public override void End()
    {
        _ending = true;
        Finish();
    }

    private void Finish()
    {
        // Needed although Use has stopped the ring too: after a pick in the first 0.28 seconds the
        // ring starts later than that stop, and would otherwise run on to End.
        Runner.StopRoutine(_countdown);
        Runner.StartRoutine(UIManager.FadeCanvasGroup(view.group, true, 4));
        Runner.After(0.19f, () =>
        {
            Game?.SetState(State.InGame);
            BallTable.Enter();
        });
        Runner.After(0.28f, () =>
        {
            view.screen.SetActive(false);
            Runner.EndPowerUp();
        });
    }
}

/// <summary>The player picks one of several offered balls, which is then called with its own countdown.</summary>
public sealed class QuickPick : PowerUpBase
{
    public int number;
    public string row = "";
    /// <summary>
    /// Below 0 until a ball is picked. The tap, the full ring and the delayed ring start all test
    /// it, so only the first pick of a run counts.
    /// </summary>
    public int index = -1;
    public required PowerUpScreen view;
    public required Template calledBall;
    public required Transform quickPickPoint;
    public required Template quickPickUp;
    public UIBall? currentUiBall;
    private RoutineHandle? _countdown;
    private bool _ended;

    public override string Title => "QUICK PICK";

    public override void Active(PowerUpManager runner)
    {
        Bind(runner);
        if (TimeIsUp) return;
        view.ring.FillAmount = 0;
        index = -1;
        _ended = false;
        Game?.SetState(State.PowerUp);
        BallTable.Exit();
        view.screen.SetActive(true);
        view.group.Alpha = 1;
        view.screen.GetComponent<Animator>()?.SetTrigger("appear");
        Draw.InitFakeDrawFromCards();
        foreach (var ball in view.balls)
        {
            Draw.DrawFromCardsFake(out var r, out var n, out var i);
            // The same fallback as in InstantBalls, but offered balls are not recorded here; only
            // the picked one is, in Pick.
            if (i < 0) Draw.DrawFromCards(out r, out n, out i);
            ball.SceneObject.SetActive(i >= 0);
            if (i < 0) continue;
            ball.Setup(i, r, n, false);
            ball.animator?.SetTrigger("enter");
            ball.SceneObject.GetComponent<UIQuickPickUpButton>()!.quickPick = this;
        }
        if (!view.balls.Any(b => b.SceneObject.ActiveSelf))
        {
            // Nothing left to offer: the power-up ends at once.
            view.screen.SetActive(false);
            // Returning here also skips the delayed ring start below. End is not needed, as there
            // is no called ball to put in the history.
            Finish();
            return;
        }
        runner.After(0.6f, () =>
        {
            // A ball picked in the first 0.6 s needs no ring (and an ended power-up must not bring its state back).
            if (_ended || index != -1) return;
            Game?.SetState(State.PowerUp);
            _countdown = runner.StartRoutine(Ring(view.ring, 0, 1, PickByItself));
        });
    }

    /// <summary>The ring is full and nothing was picked: one of the balls shown is picked at random.</summary>
    private void PickByItself()
    {
        if (index != -1) return;
        var shown = view.balls.Where(b => b.SceneObject.ActiveSelf).ToList();
        if (shown.Count == 0)
        {
            view.screen.SetActive(false);
            Finish();
            return;
        }
        FadeSelectPick(shown[ListExtensions.rng.Next(shown.Count)]);
    }

    /// <summary>
    /// Shared by the player's tap and PickByItself. The values are copied from the ball, as Pick
    /// and Use work from these fields after the offer screen has gone.
    /// </summary>
    public void FadeSelectPick(UIBall select)
    {
        if (index != -1) return;
        number = select.numberV;
        row = select.rowV;
        index = select.indexV;
        Pick();
    }

    /// <summary>
    /// Closes the offer and calls the chosen number as a new ball. The state stays PowerUp until
    /// End, which comes either from a right daub in Use or from the ball's own onComplete.
    /// </summary>
    public void Pick()
    {
        Runner.StopRoutine(_countdown);
        Draw.AddDrawn(row, number);
        // The picked number counts as called: it leaves the draw pool as well as the card pool.
        Draw.MarkAsSelected(row, number);
        Runner.StartRoutine(UIManager.FadeCanvasGroup(view.group, true, 6));
        var o = calledBall.Instantiate(quickPickPoint);
        currentUiBall = o.GetComponent<UIBall>()!;
        currentUiBall.animator?.StopClip();
        o.Transform.LocalScale = Vector3.One;
        currentUiBall.igonoreGameController = true;
        // Set before Setup, so the callback is in place when the ball is set up. A ball that runs
        // out undaubed then closes the power-up without a score.
        currentUiBall.onComplete = End;
        currentUiBall.Setup(index, row, number, true);
        var sound = SoundManager.Instance;
        sound?.Announcer(index, number - 1);
        Runner.After(0.25f, () => view.screen.SetActive(false));
    }

    public override void Use(string rowUser, int numberUser)
    {
        // Only the picked number counts. A wrong square, or one missing from the shown card,
        // leaves the ball running, so the player can still change cards and daub it.
        if (_ended || currentUiBall is null || rowUser != row || numberUser != number) return;
        var slot = Game?.CurrentCard.GetSlot(row, number);
        if (slot is null || slot.marked) return;
        var ball = currentUiBall;
        UIManager.Instance?.ShowTextInfor(ball.timestamp switch { Timestamp.Amazing => UIManager.Amazing, Timestamp.Perfect => UIManager.Perfect, _ => UIManager.Good });
        var sound = SoundManager.Instance;
        var manager = Runner;
        // The used item left the held list before Active ran, so there is normally room to earn
        // another one here, even if two were held.
        sound?.Play(manager.TryAddPowerUpWithBooster(ball) ? sound.getPowerUp : sound.rightQuestion);
        slot.ShowDaubed();
        var marker = quickPickUp.Instantiate(slot.Transform);
        SceneObject.Destroy(marker, 0.98f);
        slot.MakeFree();
        var score = ScoreMananger.Instance!;
        // The cast drops the fraction: a bonus of 100 at a Fill of 0.456 gives 45. That amount is
        // added to the plain daub score.
        var speedBonus = (int)(score.bonus * ball.Fill);
        score.SetScore(speedBonus + score.RightDaubIncrese, false, speedBonus, true, true);
        // The breakdown's speed-bonus line must add up to the final score too.
        score.bonusSpeedInGame += speedBonus;
        Draw.MarkAsSelected(row, number);
        End();
    }

    public override void End()
    {
        // Use and the ball's onComplete can both arrive here; the second call must not copy the
        // ball or release the manager again.
        if (_ended) return;
        _ended = true;
        if (currentUiBall != null)
        {
            // Copied before the ball is destroyed, as the history entry is made from it.
            BallTable.CopyToHistory(currentUiBall);
            currentUiBall.DestroyObject();
            currentUiBall = null;
        }
        Finish();
    }

    private void Finish()
    {
        // Set here as well because Active and PickByItself come straight to this method, without
        // End, when there is no ball to pick.
        _ended = true;
        Runner.EndPowerUp();
        Game?.SetState(State.InGame);
        BallTable.Enter();
    }
}
