using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using H = Enums.CardPlayingEnums;

/// <summary>The table's layout for a tall and for a wide screen, the theme's look and the clear and win effects.</summary>
public sealed partial class GamePlay
{
    /// <summary>Column pitch and the table's width in table units (eight columns).</summary>
    public const float ColumnPitch = 2f;
    public const float TableWidth = 16.3f;
    /// <summary>From the top of the draw-pile row to the bottom of the bonus tray, in table units.</summary>
    public const float TableHeight = 22.9f;
    public const float TopRowY = 3.1f;
    /// <summary>The bonus tray's centre below the columns' room, and its half height, in table units.</summary>
    public const float TrayBelowRoom = 2.9f, TrayHalfHeight = CardFaces.CardHeight * 101f / 85f / 2;
    /// <summary>The bonus tray's centre in a tall screen.</summary>
    public const float BonusY = -(PlayingCardsManager.TallColumnRoom + TrayBelowRoom);
    /// <summary>Each draw pile shows this much of itself beside the next one, enough to tap it (closer in a
    /// wide screen, where the piles share the side with the status panel).</summary>
    public const float PileStep = 1.1f, WidePileStep = 0.75f;
    /// <summary>Wide: the columns' room (less than in a tall screen, so the cards can grow into the width) and
    /// how far off the centre the nearest draw pile and the first cleared run lie.</summary>
    public const float WideColumnRoom = 9.5f, WideSideX = 9.3f;
    /// <summary>Wide: from the draw piles' outer edge to the cleared runs' outer edge, in table units.</summary>
    public const float WideTableWidth = 2 * (WideSideX + (HidenCardsManager.PileCount - 1) * WidePileStep + CardFaces.CardWidth / 2 + 0.1f);

    /// <summary>View space kept free for the bars, in world units.</summary>
    public const float TallTopBar = 1.1f, TallBottomBar = 0.95f, WideMargin = 0.2f;

    /// <summary>The bonus tray's centre in the current layout (table units).</summary>
    public float BonusRowY { get; private set; } = BonusY;

    public SpriteRenderer? felt, bonusTray, runsSpot;
    public readonly SpriteRenderer?[] slots = new SpriteRenderer?[PlayingCardsManager.PlayingHolders];
    public ParticleEffect? clearSparks;
    public readonly List<ParticleEffect> confetti = new();

    public bool IsPortraitLayout { get; private set; } = true;
    private RoutineHandle? _resort;

    public void UpdatePortrait() => ApplyLayout(portrait: true);

    public void UpdateLandscape() => ApplyLayout(portrait: false);

    private void ApplyLayout(bool portrait)
    {
        foreach (var h in handle) h.Pause();
        foreach (var c in cardGet) c.FinishFlight();
        IsPortraitLayout = portrait;
        var cam = Camera.Main;
        var halfW = cam?.HalfWidth ?? 2.8125f;
        var halfH = cam?.OrthographicSize ?? 5f;
        var table = HelperCardsManager.Instance!.Transform;
        var manager = PlayingCardsManager.Instance!;
        manager.columnRoom = portrait ? PlayingCardsManager.TallColumnRoom : WideColumnRoom;
        BonusRowY = -(manager.columnRoom + TrayBelowRoom);
        float scale, top;
        if (portrait)
        {
            scale = MathF.Min(2 * halfW / TableWidth, (2 * halfH - TallTopBar - TallBottomBar) / TableHeight);
            top = halfH - TallTopBar;
        }
        else
        {
            // Wide: the draw piles and the cleared runs move beside the columns, so the columns get the height,
            // and the columns close up a little sooner so that the cards grow with the window's width.
            var tableHeight = CardFaces.CardHeight / 2 + 0.1f + manager.columnRoom + TrayBelowRoom + TrayHalfHeight;
            scale = MathF.Min((2 * halfW - 2 * WideMargin) / WideTableWidth, (2 * halfH - 2 * WideMargin) / tableHeight);
            top = halfH - WideMargin;
        }
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        table.LocalScale = new Vector3(scale, scale, 1);
        var above = (portrait ? TopRowY : 0) + CardFaces.CardHeight / 2 + 0.1f;
        table.Position = new Vector3(camPos.X, camPos.Y + top - above * scale, 0);

        // Left-handed (the default) keeps the draw piles on the left; a right-handed player gets them on the right.
        var mirror = Contains.IsRightHanded ? -1f : 1f;
        for (var i = 0; i < PlayingCardsManager.PlayingHolders; i++)
        {
            manager.anchors[i] = new Vector3(-7 + ColumnPitch * i, 0, 0);
            if (slots[i] is { } s) s.Transform.LocalPosition = manager.anchors[i] with { Z = 1 };
        }
        manager.anchors[(int)H.holderBonus] = new Vector3(-7, BonusRowY, 0);
        if (bonusTray != null) bonusTray.Transform.LocalPosition = new Vector3(0, BonusRowY, 1);
        var hidden = HidenCardsManager.Instance!;
        var hud = HudSystem.Instance;
        float runsX, rowY;
        if (portrait)
        {
            for (var p = 0; p < HidenCardsManager.PileCount; p++) hidden.pileAnchors[p] = new Vector3(mirror * (-7 + p * PileStep), TopRowY, 0);
            runsX = mirror > 0 ? 3.1f : -7f;
            rowY = TopRowY;
            if (hud != null) hud.runsTextAt = new Vector3(mirror * 0.6f, TopRowY, 0);
        }
        else
        {
            // Whatever the hand: the piles at the bottom left beside the columns, the cleared runs at the bottom right.
            rowY = BonusRowY + 0.6f;
            for (var p = 0; p < HidenCardsManager.PileCount; p++) hidden.pileAnchors[p] = new Vector3(-WideSideX - (HidenCardsManager.PileCount - 1 - p) * WidePileStep, rowY, 0);
            runsX = WideSideX;
            if (hud != null) hud.runsTextAt = new Vector3(runsX + HudSystem.RunSpacing * 2.5f, rowY + CardFaces.CardHeight / 2 + 0.7f, 0);
        }
        if (hud != null) hud.matchCardPos = new Vector3(runsX, rowY, 0);
        if (runsSpot != null) runsSpot.Transform.LocalPosition = new Vector3(runsX + HudSystem.RunSpacing * 2.5f, rowY, 1);
        hud?.ApplyLayout(portrait);
        DisableHintGame();
        _resort?.Stop();
        _resort = this.NextFrame(ResortCards);
    }

    /// <summary>Lays every playing holder and the hidden list out again at once (the bonus holder keeps its
    /// cards where they lie), and lets the paused routines go on.</summary>
    public void ResortCards()
    {
        var manager = PlayingCardsManager.Instance!;
        manager.SortCards(animated: false);
        manager.SortUnlockedCards(H.holderBonus, animated: false);
        HidenCardsManager.Instance?.RefreshCards();
        var hud = HudSystem.Instance;
        if (hud != null)
            for (var i = 0; i < hud.clearedPiles; i++)
                foreach (var c in cardGet.Where(c => c.ClearedRun == i)) c.PlaceAt(hud.MatchCardPos(i));
        hud?.PinToTable();
        DisableHintGame();
        foreach (var h in handle) h.Resume();
    }

    /// <summary>The theme's pictures for the table and the controls.</summary>
    public void ApplyThemeLook(Enums.Themes theme)
    {
        if (felt != null) felt.Sprite = CardFaces.Felt(theme);
        if (bonusTray != null) bonusTray.Sprite = CardFaces.BonusTray(theme);
        if (runsSpot != null) runsSpot.Sprite = CardFaces.RunsSpot(theme);
        foreach (var s in slots) if (s != null) s.Sprite = CardFaces.Slot(theme);
        if (Camera.Main is { } cam) cam.BackgroundColor = theme == Enums.Themes.Candy ? new Color(0.62f, 0.46f, 0.93f) : new Color(0.03f, 0.2f, 0.1f);
        if (HintCardsManager.Instance is { } hints && hintCards.Count > 0) hints.Cards.Sprite = hintCards[0].Data.CardSprite;
        Themed.Apply(SpiderLook.Of(theme), theme);
    }

    /// <summary>Sparks where a run lands on the cleared-runs spot.</summary>
    public void PlayClearEffect(IReadOnlyList<CardBehaviour> run)
    {
        if (clearSparks is null || HudSystem.Instance is not { } hud) return;
        clearSparks.Transform.LocalPosition = hud.MatchCardPos(Math.Max(0, hud.clearedPiles));
        this.After(0.35f, () =>
        {
            if (clearSparks == null || clearSparks.IsDestroyed) return;
            clearSparks.Play();
        });
    }

    /// <summary>The win: confetti over the table and the six Kings hop once.</summary>
    public void Celebrate()
    {
        foreach (var c in confetti) c.Play();
        foreach (var c in cardGet.Where(c => c.Rank == 13 && c.ClearedRun >= 0))
            c.Transform.TweenPunchPosition(new Vector3(0, 0.8f, 0), 0.6f, 4).SetDelay(0.5f + 0.1f * c.ClearedRun);
    }
}
