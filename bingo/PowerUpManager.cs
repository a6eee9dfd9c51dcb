/*
 * Turns daub timing into power-ups and decides when a held one may start. TryAdd adds steps to the
 * current meter, and at the last step it schedules GiveRandomPowerUp, which puts an ItemPowerUp on
 * screen. A tap on that item goes through ItemPowerUp.Use into ItemPowerUpQueue, and Update starts
 * it once the state is InGame and no other power-up is running. The started power-up must call
 * EndPowerUp when it finishes, or Update would start no further one.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>Quick daubs of the current ball fill the meter; a full meter gives a random power-up (at most
/// two held); a tap on a held one queues it, and it starts when play allows.</summary>
public sealed class PowerUpManager : Singleton<PowerUpManager>
{
    public const int MAX_POWERUPS = 2;
    public const float GiveDelaySeconds = 0.2f;
    public const float ReuseDelaySeconds = 0.5f;
    public const float MeterSpacing = 88;

    public PowerUpBase? _CurrentPowerUp;
    public bool _CanUsePowerUp = true;
    /// <summary>
    /// Meters in order: those of earned items come first, then the one being filled, which is made
    /// only when its first step comes.
    /// </summary>
    public List<Image> PowerUpImages = new();
    public Template powerUpImage = null!;
    public Transform powerUpImageParent = null!;
    public List<ItemPowerUp> _CurrentPowerUps = new();
    public List<PowerUpBase> _RegistredPowerUps = new();
    public Template heldItem = null!;
    public Transform pivot = null!;
    public int _CurrentProgress;
    /// <summary>Meter fill speed, fill units per second.</summary>
    public float speed = 2.5f;
    /// <summary>
    /// The level shown after each step. The length is also the number of steps a power-up costs, so
    /// adding an entry makes power-ups dearer.
    /// </summary>
    public float[] _FillPosition = [0.25f, 0.5f, 0.75f, 1.0f];
    public Queue<ItemPowerUp> ItemPowerUpQueue = new();
    public bool canProgressPowerUp = true;
    public SceneObject? fullIndicator;

    /// <summary>
    /// Full meters whose item has not appeared yet. They count as held, so daubs made during the
    /// give delay can't earn more than MAX_POWERUPS.
    /// </summary>
    private int _pendingGives;

    public PowerUpBase? ActivedPowerUp => _CurrentPowerUp;

    public int StepsPerPowerUp => _FillPosition.Length;

    private bool Full => _CurrentPowerUps.Count + _pendingGives >= MAX_POWERUPS;

    public bool TryAddPowerUp() => TryAdd(RandomDraw.Instance?.uIBall, booster: false);

    public bool TryAddPowerUpWithBooster(UIBall currentUiBall) => TryAdd(currentUiBall, booster: true);

    /// <summary>
    /// Returns true only when this daub fills the meter; QuickPick.Use chooses its sound by that.
    /// </summary>
    private bool TryAdd(UIBall? ball, bool booster)
    {
        if (Tutorial.IsRunning || !canProgressPowerUp || Full || ball is null) return false;
        _CurrentProgress += ball.timestamp switch { Timestamp.Amazing => 3, Timestamp.Perfect => 2, _ => 1 };
        // Held and pending items own the meters before this one: with one held and none pending,
        // the slot is 1, the second meter.
        var slot = _CurrentPowerUps.Count + _pendingGives;
        while (PowerUpImages.Count <= slot) PowerUpImages.Add(NewMeterImage());
        var meter = PowerUpImages[slot];
        // Progress counts from 1 and the levels from 0. Progress 2 fills to 0.5; progress 5, from
        // 3 plus a Perfect, is capped at the last level, 1.0.
        StartRoutine(FillRoutine(meter, _FillPosition[Math.Min(Math.Max(_CurrentProgress - 1, 0), StepsPerPowerUp - 1)]));
        if (_CurrentProgress < StepsPerPowerUp) return false;
        var leftover = _CurrentProgress - StepsPerPowerUp;
        _CurrentProgress = 0;
        _pendingGives++;
        After(GiveDelaySeconds, () =>
        {
            // Dropped just before the item is added, so held plus pending stays the same and the
            // next daub keeps its slot.
            _pendingGives--;
            GiveRandomPowerUp();
            // Through a quick pick the extra steps carry over into the next meter.
            if (!booster || leftover <= 0 || PowerUpImages.Count > 1 || Full) return;
            // Progress 3 plus an Amazing makes 6, so 2 steps are left over and the new meter fills
            // to 0.5. If a second meter already exists, the check above returns first and its
            // progress is not overwritten.
            _CurrentProgress = leftover;
            var next = NewMeterImage();
            PowerUpImages.Add(next);
            StartRoutine(FillRoutine(next, _FillPosition[Math.Min(leftover - 1, StepsPerPowerUp - 1)]));
        });
        return true;
    }

    private Image NewMeterImage()
    {
        var img = powerUpImage.Instantiate(powerUpImageParent).GetComponent<Image>()!;
        img.FillAmount = 0;
        return img;
    }

    public IEnumerator FillRoutine(Image image) => FillRoutine(image, 1);

    /// <summary>Fills a meter image up to a level (its ring shows the segments reached); at the level its first child pops.</summary>
    public IEnumerator FillRoutine(Image image, float fillAmount)
    {
        // Remove may destroy the image between two frames, so that is tested before each use. A
        // level already reached skips the loop and pops at once; a meter never runs backwards.
        while (!image.IsDestroyed && image.FillAmount < fillAmount)
        {
            image.FillAmount = Math.Min(fillAmount, image.FillAmount + speed * Time.DeltaTime);
            yield return null;
        }
        if (image.IsDestroyed) yield break;
        if (image.Transform.ChildCount > 0) image.Transform.GetChild(0).SceneObject.GetComponent<Animator>()?.SetTrigger("appear");
    }

    public void GiveRandomPowerUp()
    {
        if (_RegistredPowerUps.Count == 0 || _CurrentPowerUps.Count >= MAX_POWERUPS) return;
        var kind = _RegistredPowerUps[ListExtensions.rng.Next(_RegistredPowerUps.Count)];
        var item = heldItem.Instantiate(pivot).GetComponent<ItemPowerUp>()!;
        // Two held items can share one PowerUpBase object, so whatever a power-up remembers about
        // a run has to be reset in its Active.
        item.powerUp = kind;
        item.icon.Sprite = kind.pawerUpIcon;
        if (item.caption != null) item.caption.Content = kind.Title;
        item.animator?.SetTrigger("enter");
        _CurrentPowerUps.Add(item);
        if (_CurrentPowerUps.Count > 1 && fullIndicator != null)
        {
            fullIndicator.SetActive(true);
            fullIndicator.GetComponent<Animator>()?.SetTrigger("appear");
        }
    }

    /// <summary>Queues a tap on a held power-up (a tap already queued is ignored).</summary>
    public void Enqueue(ItemPowerUp item)
    {
        if (!ItemPowerUpQueue.Contains(item)) ItemPowerUpQueue.Enqueue(item);
    }

    protected override void Update()
    {
        Layout();
        // Taps made while MoreTime runs, when the state is still InGame, wait in the queue until
        // EndPowerUp.
        if (GameController.Instance?.GetCurrentState != State.InGame || !_CanUsePowerUp || _CurrentPowerUp != null || ItemPowerUpQueue.Count == 0) return;
        var item = ItemPowerUpQueue.Dequeue();
        if (item.IsDestroyed) { ItemPowerUpQueue.Clear(); return; }
        var powerUp = item.powerUp;
        // A kind with isUsable off never becomes the current power-up; only _CanUsePowerUp then
        // holds back the next one.
        if (powerUp.isUsable) _CurrentPowerUp = powerUp;
        // Has to come before Active: a Quick Pick with nothing to offer calls EndPowerUp inside
        // Active, and clearing the flag after that would block every later power-up.
        _CanUsePowerUp = false;
        var sound = SoundManager.Instance;
        sound?.Play(sound.userPowerup);
        Remove(item);
        powerUp.Active(this);
        SceneObject.Destroy(item.SceneObject);
        // Other taps that were waiting are dropped, so a second held item needs a new tap.
        ItemPowerUpQueue.Clear();
    }

    /// <summary>Places the meters and the held items side by side, oldest first.</summary>
    private void Layout()
    {
        // The index alone gives the place (index 1 lies at 88), so after a removal the later ones
        // move up on the next frame.
        for (var i = 0; i < PowerUpImages.Count; i++)
            if (!PowerUpImages[i].IsDestroyed) PowerUpImages[i].RectTransform.AnchoredPosition = new Vector2(i * MeterSpacing, 0);
        for (var i = 0; i < _CurrentPowerUps.Count; i++)
            if (_CurrentPowerUps[i].SceneObject.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(i * MeterSpacing, 0);
    }

    public void Remove(ItemPowerUp item)
    {
        _CurrentPowerUps.Remove(item);
        if (PowerUpImages.Count > 0)
        {
            // The first meter goes whichever item was used. Meters of held items precede the one
            // being filled, so that one keeps its progress and moves up a place.
            SceneObject.Destroy(PowerUpImages[0].SceneObject);
            PowerUpImages.RemoveAt(0);
        }
        if (fullIndicator is { ActiveSelf: true })
        {
            fullIndicator.GetComponent<Animator>()?.SetTrigger("exit");
            After(0.42f, () => fullIndicator?.SetActive(false));
        }
    }

    public void EndPowerUp()
    {
        _CurrentPowerUp = null;
        _CanUsePowerUp = true;
        After(ReuseDelaySeconds, () => _CanUsePowerUp = true);
    }

    /// <summary>A wrong daub: no meter progress until the next call.</summary>
    public void LostPowerUp() => canProgressPowerUp = false;
}

/// <summary>A held power-up on screen; a tap queues it.</summary>
public sealed class ItemPowerUp : Behaviour
{
    public PowerUpBase powerUp = null!;
    public Image icon = null!;
    public Text? caption;
    public Animator? animator;

    public void Use()
    {
        if (GameController.Instance?.GetCurrentState != State.InGame) return;
        PowerUpManager.Instance?.Enqueue(this);
    }
}

/// <summary>An offered Quick Pick ball: a tap picks it.</summary>
public sealed class UIQuickPickUpButton : Behaviour
{
    /// <summary>
    /// Set by QuickPick.Active when the ball is offered; until then a tap does nothing.
    /// </summary>
    public QuickPick? quickPick;

    public void Select()
    {
        var ball = SceneObject.GetComponent<UIBall>();
        if (quickPick != null && ball != null) quickPick.FadeSelectPick(ball);
    }
}
