/*
 * Covers the change of level with a card that grows, holds, loads the level and shrinks away. Open
 * fixes the next level index and starts the sequence, whose final callback loads the level while
 * the card is still at full size. Hide then runs once the shrinking ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace bs;

/// <summary>The card shown between the two levels.</summary>
public sealed class LoadingCanvasBS : Behaviour
{
    public int _nextLevel;
    public SceneObject _content = null!;
    private bool _completed;
    public Text? _title;

    public bool IsOpen => _content.ActiveSelf;

    public void Open()
    {
        _nextLevel = GameBoardBS.GetLoadNextLevel();
        _completed = false;
        _content.SetActive(true);
        if (_title != null) _title.Content = "LEVEL 2";
        var t = _content.Transform;
        t.LocalScale = Vector3.Zero;
        Sfx.Play(Sfx.PopupOpen);
        var s = Tweens.Sequence();
        // The callback comes about 1.65 s after opening: 0.45 s of growth plus the 1.2 s hold.
        s.Append(t.TweenScale(1f, 0.45f).SetEase(Ease.OutBack)).AppendInterval(1.2f).AppendCallback(OnLoadingAnimationCompleted);
        // Tying the sequence to the transform lets the Tweens.Kill in Hide reach it.
        s.SetTarget(t);
    }

    public void OnLoadingAnimationCompleted()
    {
        // Moves on once per opening of the card.
        if (_completed) return;
        _completed = true;
        // Without a board the load is skipped, but the card still closes.
        if (GameBoardBS._i is { } board)
        {
            board.LoadNextLevel(_nextLevel);
            board._hudCanvas?.SetLevel(2);
        }
        var t = _content.Transform;
        t.TweenScale(0f, 0.5f).SetEase(Ease.InOutSine).OnComplete(Hide);
    }

    public void Hide()
    {
        Tweens.Kill(_content.Transform);
        _content.SetActive(false);
    }
}
