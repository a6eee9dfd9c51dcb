using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using H = Enums.CardPlayingEnums;

/// <summary>The hint's ghost card: it flies from the card to move to the card it goes on, fading, again and
/// again; a hint of one card pulses on that card.</summary>
public sealed class HintCardsManager : Singleton<HintCardsManager>
{
    public SceneObject HolderHintCards = null!;
    public SpriteRenderer Cards = null!;
    public RoutineHandle? handle;
    public bool IsBreak;

    public bool IsShowing => HolderHintCards.ActiveSelf;

    public void ShowHint(Vector3 startPosition, Vector3 endPosition, Sprite? image)
    {
        IsBreak = true;
        handle?.Stop();
        Cards.Sprite = image;
        handle = StartRoutine(StartHint(startPosition, endPosition));
    }

    public void DisableHint()
    {
        IsBreak = true;
        handle?.Stop();
        handle = null;
        Tweens.Kill(HolderHintCards.Transform);
        Tweens.Kill(Cards);
        HolderHintCards.SetActive(false);
    }

    public IEnumerator StartHint(Vector3 startPosition, Vector3 endPosition)
    {
        HolderHintCards.SetActive(true);
        IsBreak = false;
        var t = HolderHintCards.Transform;
        var pulse = Vector3.DistanceSquared(startPosition, endPosition) < 1e-6f;
        while (!IsBreak)
        {
            Tweens.Kill(t);
            Tweens.Kill(Cards);
            t.LocalPosition = startPosition;
            t.LocalScale = Vector3.One;
            Cards.Color = Color.White;
            Tween motion = pulse
                ? t.TweenScale(new Vector3(1.15f, 1.15f, 1), Contains.DurationPreview / 2).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine)
                : t.TweenLocalMove(endPosition, Contains.DurationPreview).SetEase(Ease.InOutQuad);
            Cards.TweenFade(0.5f, Contains.DurationPreview);
            yield return Wait.Seconds(Contains.DurationPreview);
            HolderHintCards.SetActive(false);
            yield return Wait.Seconds(Contains.DurationFade);
            HolderHintCards.SetActive(true);
            _ = motion;
        }
    }
}

public sealed partial class PlayingCardsManager
{
    /// <summary>A hint on the table: the first movable run (or the part of one) that goes on a face-up card of
    /// its colour one rank higher in another holder, and changes something; or a free Ace to point at.</summary>
    public List<CardBehaviour> GetHintCards()
    {
        var hint = new List<CardBehaviour>();
        for (var s = 0; s < HolderCount; s++)
        {
            var list = holders[s];
            if (list.Count == 0) continue;
            var last = list[^1];
            if (last.IsUnlocked() && last.Rank == 1)
            {
                hint.Add(last);
                return hint;
            }
            var top = list.Count - 1;
            while (top > 0 && list[top - 1].IsUnlocked() && list[top - 1].Rank == list[top].Rank + 1 && list[top - 1].properties.IsSameColorCard(list[top].Data)) top--;
            for (var i = top; i < list.Count; i++)
            {
                if (!list[i].IsUnlocked()) continue;
                var answer = GetCardResult((H)s, list[i], i > 0 ? list[i - 1] : null);
                if (answer is null) continue;
                hint.Add(list[i]);
                hint.Add(answer);
                return hint;
            }
        }
        return hint;
    }

    /// <summary>The face-up last card, of the same colour and one rank higher, of the first playing holder
    /// (not <paramref name="except"/>) where the card would go; none where the move would change nothing.</summary>
    public CardBehaviour? GetCardResult(H except, CardBehaviour cardCompare, CardBehaviour? cardBefore)
    {
        for (var t = 0; t < PlayingHolders; t++)
        {
            if ((H)t == except) continue;
            var target = GetLastCard((H)t);
            if (target is null || !cardCompare.properties.IsSmallerThan(target.Data) || !cardCompare.properties.IsSameColorCard(target.Data)) continue;
            if (cardBefore is { } b && b.IsUnlocked() && b.Rank == target.Rank && b.properties.IsSameColorCard(target.Data)) continue;
            return target;
        }
        return null;
    }
}
