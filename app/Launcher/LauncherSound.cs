using Engine;
using Engine.Audio;

namespace App.Launcher;

/// <summary>The launcher's clicks and menu music, from the sound bundle, following the shared switches.
/// It lives across scene loads: the music plays only on the idle screen, clicks are not cut by a scene swap.</summary>
public sealed class LauncherSound : Behaviour
{
    private const string MusicClip = "music-menu";
    private const float MusicVolume = 0.55f;
    private AudioSource? _music;
    private AudioSource? _effects;

    public static LauncherSound? Current { get; private set; }
    public bool MusicPlaying => _music?.IsPlaying == true;

    protected override void Awake()
    {
        _music = SceneObject.AddComponent<AudioSource>();
        _music.Loop = true;
        _music.Volume = MusicVolume;
        _effects = SceneObject.AddComponent<AudioSource>();
        Current = this;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    protected override void Update()
    {
        if (_music is null) return;
        var wanted = Root.instance != null && Root.IsIdle && !SceneManager.HasPendingLoads && SoundSwitches.Peek().BGM;
        if (!wanted)
        {
            if (_music.IsPlaying) _music.Stop();
            return;
        }
        if (_music.IsPlaying) return;
        _music.Clip ??= Clips.Get(MusicClip);
        _music.Play();
    }

    public void Play(string clip, float volume = 1f)
    {
        if (_effects is null || !SoundSwitches.Peek().SFX) return;
        _effects.PlayOneShot(Clips.Get(clip), volume);
    }
}
