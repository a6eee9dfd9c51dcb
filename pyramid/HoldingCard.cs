using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.UI;

namespace Pyramid;

/// <summary>The holding slot: parks one card, which stays free and can be paired or tapped later.</summary>
public sealed class HoldingCard : Singleton<HoldingCard>
{
    public const int HeldSortingOrder = 20;

    public PlayingCard? playingCard;
    /// <summary>The highlight shown while a dragged card could be parked here.</summary>
    public SceneObject? place;
    public HorizontalAlignment row = null!;
    public BoxCollider2D collider = null!;

    public bool HaveSpace => playingCard is null || !playingCard.SceneObject.ActiveSelf;

    public bool Contains(Vector2 world) => collider.IsActiveAndEnabled && collider.OverlapPoint(world);

    public void ShowPlace(bool on) => place?.SetActive(on);

    /// <summary>Parks a card. The space test comes first, so a full slot never takes a card out of its row.</summary>
    public bool Set(PlayingCard card)
    {
        if (!HaveSpace && playingCard != card) return false;
        if (card.horizontalAlignment != row) card.horizontalAlignment?.Remove(card, false);
        row.Clear();
        playingCard = card;
        row.Add(card, false);
        card.SetSortingOrder(HeldSortingOrder);
        card.Enable(0.2f);
        return true;
    }

    public void Remove()
    {
        playingCard = null;
        row.Clear();
    }
}

/// <summary>A hint chip: lights up while a dragged card's value is one of <see cref="toCheck"/>.</summary>
public sealed class MatchTable : Behaviour
{
    public List<int> toCheck = new();
    public Image? image;
    /// <summary>The chip's caption: cream on the dark chip, dark ink on the lit gold one (cream on gold cannot be read).</summary>
    public Text? label;
    public Color labelColor = new(1f, 0.97f, 0.88f);
    public Color litLabelColor = new(0.25f, 0.12f, 0.02f);

    protected override void Start()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.OnDragEventHandler += OnDrag;
            gm.OnDropEventHandler += OnDrop;
        }
        OnDrop();
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.OnDragEventHandler -= OnDrag;
            gm.OnDropEventHandler -= OnDrop;
        }
    }

    private void OnDrag(PlayingCard card)
    {
        if (image is null || !toCheck.Contains(card.value)) return;
        image.SceneObject.SetActive(true);
        if (label != null) label.Color = litLabelColor;
    }

    private void OnDrop()
    {
        if (image != null) image.SceneObject.SetActive(false);
        if (label != null) label.Color = labelColor;
    }
}

/// <summary>The one source every table sound plays through, always at the effects volume.</summary>
public sealed class GameAudio : Singleton<GameAudio>
{
    public AudioSource source = null!;

    protected override void Awake()
    {
        base.Awake();
        source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
    }

    public static void Play(AudioClip? clip)
    {
        if (clip is null || Instance is not { } a) return;
        a.source.PlayOneShot(clip, Sounds.FxVolume);
    }

    public static void Play(string name) => Play(Clips.Get(name));
}
