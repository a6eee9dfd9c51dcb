/*
 * Runs a scale-up intro through the animator and, once the tween ends, plays a one-shot clip and
 * starts the background source. Without an animator, Start does nothing.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Tweening;
using Engine;

namespace Pyramid;

/// <summary>The menu's opening: its animation plays the main sound once and starts the background music.</summary>
public sealed class AudioAnimationStart : Behaviour
{
    public AudioClip? clip;
    public AudioSource? background;
    public Animator? animator;
    public bool isPlayed;
    public bool intro = true;
    public AudioSource? source;

    protected override void Start()
    {
        if (animator == null) return;
        animator.Enabled = true;
        // The trigger must be bound before it is set on the next line.
        animator.BindTrigger("intro", IntroClip);
        animator.SetTrigger("intro");
    }

    private IEnumerator IntroClip()
    {
        var t = Transform;
        t.LocalScale = new Vector3(0.6f, 0.6f, 1);
        yield return t.TweenScale(Vector3.One, 0.5f).SetEase(Ease.OutBack);
        PlayMainAudio();
        PlayBackground();
    }

    public void PlayMainAudio()
    {
        // The flag is set only after clip and source are found, so a call made without them does
        // not use up the single play.
        if (isPlayed || clip is null || source is null) return;
        isPlayed = true;
        source.PlayOneShot(clip, Sounds.FxVolume);
    }

    public void PlayBackground()
    {
        if (background is { IsPlaying: false }) background.Play();
    }
}
