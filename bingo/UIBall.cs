using System.Collections;
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>A called ball on screen: its picture, letter and number, and the countdown ring that drains
/// while a daub still earns a speed bonus. Child 0 is the ring, child 1 the visual the history row takes.</summary>
public sealed class UIBall : Behaviour
{
    public const float StartDelaySeconds = 0.5f;
    public const float AmazingFill = 0.7f;
    public const float PerfectFill = 0.4f;

    public Engine.Rendering.Sprite[] balls = [];
    public Image countdownSprite = null!;
    public Image ballImage = null!;
    public Text row = null!;
    public Text number = null!;
    public Timestamp timestamp = Timestamp.Amazing;
    public string rowV = "";
    public int numberV;
    public int indexV;
    /// <summary>When true the countdown also runs outside play (the power-up balls).</summary>
    public bool igonoreGameController;
    public Action? onComplete;
    public Animator? animator;

    private RoutineHandle? _countdown;
    private int _ringTick = -1;

    /// <summary>The ring's level, 1 full to 0 empty. The ring itself is handed a new level only when that
    /// changes what it shows: its colour at once, its segments with the clock's seconds (one redraw with the
    /// digits), so a draining ring is not redrawn every frame.</summary>
    public float Fill
    {
        get;
        private set
        {
            field = value;
            // Full and empty are handed over at once: a drained ring must not keep a lit segment.
            if (value is <= 0 or >= 1 || countdownSprite.SceneObject.GetComponent<RingView>() is not { } ring || ring.Takes(value, ref _ringTick))
                countdownSprite.FillAmount = value;
        }
    } = 1;

    public void Setup(int index, string rowValue, int numberValue, bool startCountdown)
    {
        var picture = index;
        // In the tutorial the picture follows the stage.
        if (Tutorial.Overlay is { } tutorial)
        {
            var s = tutorial.currentTutorialStageIndex;
            picture = s > 1 && s < 4 ? s + 1 : s <= 1 ? s : 2;
        }
        if (balls.Length > 0) ballImage.Sprite = balls[Math.Clamp(picture, 0, balls.Length - 1)];
        rowV = rowValue;
        numberV = numberValue;
        indexV = index;
        row.Content = rowValue;
        number.Content = numberValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        timestamp = Timestamp.Amazing;
        Fill = 1;
        // The ring's first step down waits for the clock's next second.
        _ringTick = Rhythm.Tick;
        if (startCountdown)
        {
            var time = GameController.Instance?.CurrentCard.timeToWaitForNext ?? BingoController.DefaultCountdownSeconds;
            StartCountdown(time);
        }
    }

    public void StartCountdown(float time)
    {
        StopRoutine(_countdown);
        _countdown = StartRoutine(CountDownAnimation(time));
    }

    public IEnumerator CountDownAnimation(float time)
    {
        yield return Wait.Seconds(StartDelaySeconds);
        var animationTime = time;
        while (animationTime > 0)
        {
            if (igonoreGameController || GameController.Instance?.GetCurrentState == State.InGame)
            {
                animationTime -= Time.DeltaTime;
                var fill = Math.Max(0, animationTime / time);
                Fill = fill;
                timestamp = BandOf(fill);
            }
            yield return null;
        }
        onComplete?.Invoke();
    }

    public static Timestamp BandOf(float fill) => fill >= AmazingFill ? Timestamp.Amazing : fill >= PerfectFill ? Timestamp.Perfect : Timestamp.Good;

    /// <summary>The ball's visual, which the history row takes over.</summary>
    public RectTransform Visual => Transform.GetChild(1).SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Hides the ring, its track included (the ball has gone to the history row).</summary>
    public void HideRing() => Transform.GetChild(0).SceneObject.SetActive(false);

    public void DestroyObject() => SceneObject.Destroy(SceneObject);
}
