using Engine;
using Engine.Audio;

namespace solitaire;

/// <summary>This game's copy of the shared sound switches stored under "GAME_CONFIG".</summary>
public sealed record GameConfig
{
    public bool SFX { get; set; } = true;
    public bool BGM { get; set; } = true;
}

/// <summary>
/// Music and effects of the scene, behind the shared switches: music plays at -15 dB when on, effects at
/// 0 dB, and a switch that is off takes its group down to -80 dB (silence). Clips come from the sound bundle.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string BgmParameter = "bgmVol";
    public const string SfxParameter = "sfxVol";
    public const float MusicOnDb = -15f;
    public const float EffectsOnDb = 0f;
    public const float OffDb = -80f;

    private AudioSource _music = null!;
    private AudioSource _effects = null!;

    public GameConfig Config { get; private set; } = new();
    public AudioMixer Mixer { get; } = new("SolitaireMixer");
    public AudioMixerGroup MusicGroup { get; private set; } = null!;
    public AudioMixerGroup EffectsGroup { get; private set; } = null!;
    public AudioSource MusicSource => _music;

    protected override void Awake()
    {
        if (AssetBundleManager.Instance is null && AssetBundleManager.LoadedBundle is null)
            new SceneObject("AssetBundleManager", Transform).AddComponent<AssetBundleManager>();
        MusicGroup = Mixer.Group("Music", BgmParameter);
        EffectsGroup = Mixer.Group("SFX", SfxParameter);
        _music = NewSource("Music", MusicGroup);
        _music.Loop = true;
        _effects = NewSource("Effects", EffectsGroup);
        var (sfx, bgm) = SoundSwitches.Load();
        Config = new GameConfig { SFX = sfx, BGM = bgm };
        Apply();
    }

    /// <summary>A source routed through the effects or music group (the result screen's counters use these).</summary>
    public AudioSource NewSource(string name, AudioMixerGroup? group = null)
    {
        var o = new SceneObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.OutputGroup = group ?? EffectsGroup;
        return s;
    }

    protected override void OnEnable() => Engine.UI.Button.AnyClicked += ButtonClicked;

    protected override void OnDisable() => Engine.UI.Button.AnyClicked -= ButtonClicked;

    private void ButtonClicked(Engine.UI.Button _) => Play(Sfx.Button);

    public void Apply()
    {
        Mixer.SetFloat(BgmParameter, Config.BGM ? MusicOnDb : OffDb);
        Mixer.SetFloat(SfxParameter, Config.SFX ? EffectsOnDb : OffDb);
    }

    public void ToggleSFX() => Set(!Config.SFX, Config.BGM);
    public void ToggleBGM() => Set(Config.SFX, !Config.BGM);

    public void Set(bool sfx, bool bgm)
    {
        Config = new GameConfig { SFX = sfx, BGM = bgm };
        SoundSwitches.Save(sfx, bgm);
        Apply();
    }

    public void Play(string clip) => _effects.PlayOneShot(Clips.Get(clip));

    public void PlayMusic()
    {
        var clip = Clips.Get(Sfx.Music);
        if (clip is null) { After(0.5f, () => { if (Clips.Get(Sfx.Music) != null && !_music.IsPlaying) PlayMusic(); }); return; }
        _music.Clip = clip;
        _music.Play();
    }

    public void StopMusic() => _music.Stop();

    /// <summary>Stops every in-game sound (music and effects still ringing).</summary>
    public void StopInGame()
    {
        _music.Stop();
        _effects.Stop();
    }
}
