/*
 * Plays the music and effects of the bubble game through two mixer groups that can be silenced
 * separately. Callers use the static Sfx helpers, which forward to the live AudioManagerBS and do
 * nothing while there is none. Awake builds the mixer groups and the fixed sources, and Start then
 * loads the saved switches, fills in the clips and starts the music. Other effects get a source of
 * their own on first use, kept by clip name. Changing a switch saves it and moves a mixer level;
 * it does not stop the sources.
 */
using Engine;
using Engine.Audio;

namespace bs;

/// <summary>The clip names this game plays from the shared sound bundle.</summary>
public static class Sfx
{
    public const string Shoot = "shoot";
    public const string Swap = "swap";
    public const string Rebound = "bounce";
    public const string AddBall = "card-place";
    public const string Pop = "pop";
    public const string BallDrop = "fall";
    public const string HitSpider = "spider";
    public const string PotCatch = "pot-catch";
    public const string Laser = "laser";
    public const string Flame = "shockwave";
    public const string BigGroup = "combo-4";
    public const string Streak = "combo-2";
    public const string Count = "count-loop";
    public const string PopupOpen = "popup-open";
    public const string PopupClose = "popup-close";
    public const string Button = "button";
    public const string GameStart = "game-start";
    public const string GameOver = "game-over";
    public const string Music = "music-bubbles";

    /// <summary>Plays a clip over whatever else plays.</summary>
    public static void Play(string clip) => AudioManagerBS._i?.PlayOver(clip);

    /// <summary>Plays a clip unless that clip is already playing.</summary>
    public static void PlayUnlessPlaying(string clip) => AudioManagerBS._i?.PlayUnlessPlaying(clip);

    /// <summary>
    /// Silent when no manager is alive, so callers need no check of their own.
    /// </summary>
    public static void Stop(string clip) => AudioManagerBS._i?.StopClip(clip);
}

/// <summary>
/// The music and the effects behind the shared switches of "GAME_CONFIG": a switch that is on puts its mixer
/// parameter at 0 dB, one that is off at -80 dB (silence). Clips come from the sound bundle by name.
/// </summary>
public sealed class AudioManagerBS : Behaviour
{
    public const string GAME_CONFIG = SoundSwitches.Key;
    public const float LowerVolumeBound = -80f;
    public const float UpperVolumeBound = 0f;
    public const string BgmParameter = "bgmVol";
    public const string SfxParameter = "sfxVol";

    /// <summary>
    /// Set in Awake and cleared in OnDestroy; the Sfx helpers reach the manager through it.
    /// </summary>
    public static AudioManagerBS? _i;

    public AudioMixer _audioMixer = new("BubbleShooterMixer");
    public GameConfig _gameConfig = new();
    public List<AudioClip> _shootAC = new();
    public AudioSource _shootAS = null!;
    public AudioSource _swapBallAS = null!;
    private AudioSource _music = null!;
    private AudioMixerGroup _sfxGroup = null!;
    private AudioMixerGroup _bgmGroup = null!;
    /// <summary>
    /// One source per clip name, made by SourceFor when the clip is first asked for.
    /// </summary>
    private readonly Dictionary<string, AudioSource> _sources = new(StringComparer.Ordinal);

    public GameConfig GameConfig => _gameConfig;

    protected override void Awake()
    {
        _i = this;
        // A bundle manager is created only if there is neither an instance nor a bundle already
        // loaded.
        if (AssetBundleManager.Instance is null && AssetBundleManager.LoadedBundle is null)
            new SceneObject("AssetBundleManager", Transform).AddComponent<AssetBundleManager>();
        _bgmGroup = _audioMixer.Group("Music", BgmParameter);
        _sfxGroup = _audioMixer.Group("SFX", SfxParameter);
        _music = NewSource("Music", _bgmGroup);
        _music.Loop = true;
        _shootAS = NewSource("Shoot", _sfxGroup);
        _swapBallAS = NewSource("SwapBall", _sfxGroup);
    }

    protected override void Start()
    {
        // The switches are applied before the music starts, so a player who turned it off does not
        // hear its first moments.
        loadAudioConfig();
        if (Clip(Sfx.Shoot) is { } shoot) _shootAC.Add(shoot);
        _swapBallAS.Clip = Clip(Sfx.Swap);
        _music.Clip = Clip(Sfx.Music);
        _music.Play();
    }

    protected override void OnDestroy()
    {
        // The check keeps a manager that is being destroyed from clearing a newer one that has
        // taken its place.
        if (_i == this) _i = null;
    }

    private AudioSource NewSource(string name, AudioMixerGroup group)
    {
        var s = new SceneObject(name, Transform).AddComponent<AudioSource>();
        s.OutputGroup = group;
        return s;
    }

    public void loadAudioConfig()
    {
        var (sfx, bgm) = SoundSwitches.Load();
        _gameConfig = new GameConfig { SFX = sfx, BGM = bgm };
        Apply();
    }

    public void SaveConfig() => SoundSwitches.Save(_gameConfig.SFX, _gameConfig.BGM);

    private void Apply()
    {
        _audioMixer.SetFloat(BgmParameter, _gameConfig.BGM ? UpperVolumeBound : LowerVolumeBound);
        _audioMixer.SetFloat(SfxParameter, _gameConfig.SFX ? UpperVolumeBound : LowerVolumeBound);
    }

    /// <summary>
    /// The music keeps running at -80 dB when switched off, so switching it on again resumes
    /// wherever the track has got to, not its beginning.
    /// </summary>
    public void ChangeBgm()
    {
        _gameConfig = _gameConfig with { BGM = !_gameConfig.BGM };
        SaveConfig();
        Apply();
    }

    public void ChangeSfx()
    {
        _gameConfig = _gameConfig with { SFX = !_gameConfig.SFX };
        SaveConfig();
        Apply();
    }

    public void PlayShootAS()
    {
        // A shot sound still playing is left to finish, and an empty list, as when the clip was
        // not found, means no sound.
        if (_shootAS.IsPlaying || _shootAC.Count == 0) return;
        _shootAS.Clip = _shootAC[Rng.Range(0, _shootAC.Count)];
        _shootAS.Play();
    }

    public void PlaySwapBallAS() => _swapBallAS.Play();

    public static AudioClip? Clip(string name) => Clips.Get(name);

    private AudioSource SourceFor(string clip)
    {
        // The clip is looked up once, when the source is made; later calls reuse both.
        if (_sources.TryGetValue(clip, out var s)) return s;
        s = NewSource(clip, _sfxGroup);
        s.Clip = Clip(clip);
        _sources[clip] = s;
        return s;
    }

    public void PlayOver(string clip)
    {
        var s = SourceFor(clip);
        // A one-shot does not cut off an earlier one on the same source, so quick repeats overlap.
        if (s.Clip != null) s.PlayOneShot(s.Clip);
    }

    public void PlayUnlessPlaying(string clip)
    {
        var s = SourceFor(clip);
        if (s.Clip != null && !s.IsPlaying) s.Play();
    }

    public void StopClip(string clip)
    {
        // Looks the source up directly instead of through SourceFor, so stopping a clip that was
        // never played does not create a source for it.
        if (_sources.TryGetValue(clip, out var s)) s.Stop();
    }
}
