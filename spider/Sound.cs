/*
 * Plays the game's effects and music and keeps their volumes. SoundSystems fills two lookup tables
 * in Awake, and its play methods then find a clip by index and hand it to one of two sources.
 * SettingsManager holds the chosen volumes, pushes changes to the sources and the button pictures,
 * and reads or writes them in Prefs. PlayerMusic reads the music volume back from there, so a new
 * track starts at the chosen level. The classes find each other through static instances and skip
 * the step when one is absent.
 */
using Engine;
using Engine.Audio;
using Engine.Tweening;

/// <summary>An effect of the game and the clip of the shared sound bundle it plays.</summary>
public sealed record SoundItems(Enums.SoundIndex soundIndex, string abName, AudioClip? sound = null);

/// <summary>
/// The clip stays null until SoundSystems.Awake replaces the entry with a filled copy.
/// </summary>
public sealed record MusicItems(Enums.MusicIndex musicIndex, string abName, AudioClip? music = null);

/// <summary>The game's effects and music: two sources and the clip tables, filled from the sound bundle.</summary>
public sealed class SoundSystems : Singleton<SoundSystems>
{
    /// <summary>
    /// Serves as the music volume when no SettingsManager exists, and as the default when none is
    /// stored.
    /// </summary>
    public const float MusicLevel = 0.7f;

    public AudioSource SoundPlayer = null!;
    public AudioSource MusicPlayer = null!;

    /// <summary>
    /// Two indexes may name the same clip, as Press and NormalButton do. Lookups go by index, so
    /// the order matters only for a repeated index, where the first entry with a clip wins.
    /// </summary>
    public SoundItems[] soundItems =
    [
        new(Enums.SoundIndex.Draw, "card-deal"),
        new(Enums.SoundIndex.Error, "card-wobble"),
        new(Enums.SoundIndex.Press, "button"),
        new(Enums.SoundIndex.NormalButton, "button"),
        new(Enums.SoundIndex.MatchPile, "collect-spades"),
        new(Enums.SoundIndex.startButton, "game-start"),
        new(Enums.SoundIndex.GetPileButton, "card-draw"),
        new(Enums.SoundIndex.EndButton, "popup-open"),
        new(Enums.SoundIndex.comboSound, "card-flip"),
    ];

    public MusicItems[] musicItems =
    [
        new(Enums.MusicIndex.Background_I, "music-spider"),
        new(Enums.MusicIndex.WinMusic, "win"),
        new(Enums.MusicIndex.LoseMusic, "lose"),
        new(Enums.MusicIndex.StartMusic, "game-start"),
    ];

    /// <summary>The pitch of the clear sound by the number of runs cleared before.</summary>
    public float[] Pilespitches = [1f, 1.06f, 1.12f, 1.19f, 1.26f, 1.33f];

    /// <summary>
    /// Holds only entries whose clip was found; an index missing here plays nothing.
    /// </summary>
    public readonly Dictionary<Enums.SoundIndex, AudioClip> soundLibrary = new();
    public readonly Dictionary<Enums.MusicIndex, AudioClip> musicLibrary = new();

    protected override void Awake()
    {
        base.Awake();
        AudioSourceAssetBundleLoader.LoadAssetBundleFile();
        // The records are immutable, so each filled copy is put back in its slot; an entry with a
        // blank name keeps a null clip.
        for (var i = 0; i < soundItems.Length; i++)
            if (!string.IsNullOrWhiteSpace(soundItems[i].abName)) soundItems[i] = soundItems[i] with { sound = Clips.Get(soundItems[i].abName) };
        for (var i = 0; i < musicItems.Length; i++)
            if (!string.IsNullOrWhiteSpace(musicItems[i].abName)) musicItems[i] = musicItems[i] with { music = Clips.Get(musicItems[i].abName) };
        foreach (var s in soundItems)
            if (s.sound != null) soundLibrary.TryAdd(s.soundIndex, s.sound);
        foreach (var m in musicItems)
            if (m.music != null) musicLibrary.TryAdd(m.musicIndex, m.music);
    }

    /// <summary>
    /// Clamps to the table: 2 gives 1.12, and 5 or more gives 1.33. The empty case is tested first
    /// because Math.Clamp throws when the maximum, here -1, is below the minimum.
    /// </summary>
    public float PitchFor(int clearedBefore) => Pilespitches.Length == 0 ? 1f : Pilespitches[Math.Clamp(clearedBefore, 0, Pilespitches.Length - 1)];

    public void PlaySound(Enums.SoundIndex soundIndex, float pitch)
    {
        if (!soundLibrary.TryGetValue(soundIndex, out var clip) || SoundPlayer is null) return;
        // Pitch belongs to the source, not the clip, so it is set before every play or the last
        // effect's pitch would carry over.
        SoundPlayer.Pitch = pitch;
        SoundPlayer.PlayOneShot(clip);
    }

    /// <summary>A bundle clip outside the tables (the pick-up), at pitch 1.</summary>
    public void PlayClip(string name)
    {
        var clip = Clips.Get(name);
        if (clip is null || SoundPlayer is null) return;
        SoundPlayer.Pitch = 1;
        SoundPlayer.PlayOneShot(clip);
    }

    /// <summary>
    /// An unknown index returns before anything is touched, so the current track plays on. Tweens
    /// on the source are killed before the volume is set, or a running fade could overwrite it.
    /// </summary>
    public void PlayerMusic(Enums.MusicIndex musicIndex, bool loop)
    {
        if (!musicLibrary.TryGetValue(musicIndex, out var clip) || MusicPlayer is null) return;
        Log.Info($"Music {clip.Name}: {clip.Length:0.00} s");
        Tweens.Kill(MusicPlayer);
        MusicPlayer.Volume = SettingsManager.instance?.musicVolumeReference ?? MusicLevel;
        MusicPlayer.Clip = clip;
        MusicPlayer.Loop = loop;
        MusicPlayer.Play();
    }
}

/// <summary>The music's own source (the background loop starts with the scene).</summary>
public sealed class MusicManager : Behaviour
{
    public static MusicManager? instance { get; private set; }
    public AudioSource source = null!;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer instance may already have taken the place in its Awake; only the current holder
        // clears it.
        if (instance == this) instance = null;
    }

    public void ModifyVolume(float volume) => source.Volume = volume;
}

/// <summary>The music and effects volumes. The stored ones are applied only once the player has saved
/// volumes ("CustomVolume" is "1"); otherwise the scene's own levels stay.</summary>
public sealed class SettingsManager : Behaviour
{
    public const string CustomVolumeKey = "CustomVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string FxVolumeKey = "fxVolume";

    public static SettingsManager? instance { get; private set; }

    /// <summary>
    /// The last volumes set; SaveVolumes stores these and does not read the sliders.
    /// </summary>
    public float musicVolumeReference = SoundSystems.MusicLevel;
    public float fxVolumeReference = 1f;
    public Engine.UI.Slider? musicSlider, fxSlider;
    public Engine.Rendering.Sprite? dissableSoundsSprites, enableSoundsSprites;
    /// <summary>Index 0 the music button's picture, index 1 the effects button's.</summary>
    public Engine.UI.Image?[] interactiveSoundsButtons = new Engine.UI.Image?[2];

    protected override void Awake()
    {
        instance = this;
        // The method is invoked by name after half a second; until then the default references
        // hold unless something changes them.
        Invoke(nameof(LoadSettings), 0.5f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void LoadSettings()
    {
        var custom = Prefs.GetString(CustomVolumeKey, "");
        Log.Info("CustomVolume: " + custom);
        // Only SaveVolumes writes the "1", together with both volumes.
        if (custom != "1") return;
        var music = Math.Clamp(Prefs.GetFloat(MusicVolumeKey, SoundSystems.MusicLevel), 0, 1);
        var fx = Math.Clamp(Prefs.GetFloat(FxVolumeKey, 1f), 0, 1);
        ChangeMusicVolume(music);
        ChangeFxSoundVolume(fx);
        // Set without notifying, so that moving the slider here does not raise its change event.
        musicSlider?.SetValueWithoutNotify(music);
        fxSlider?.SetValueWithoutNotify(fx);
    }

    /// <summary>
    /// Keeps the value even when there is no player to apply it to; it reaches Prefs only through
    /// SaveVolumes.
    /// </summary>
    public void ChangeFxSoundVolume(float value)
    {
        fxVolumeReference = value;
        if (SoundSystems.Instance?.SoundPlayer is { } p) p.Volume = value;
        SetPicture(1, value);
    }

    public void ChangeMusicVolume(float value)
    {
        musicVolumeReference = value;
        // Ends a fade on the player before the new level is set through MusicManager.
        if (SoundSystems.Instance?.MusicPlayer is { } p) Tweens.Kill(p);
        MusicManager.instance?.ModifyVolume(value);
        SetPicture(0, value);
    }

    private void SetPicture(int index, float value)
    {
        // Only exactly 0 shows the disabled picture; 0.01 still counts as on. An unassigned button
        // is skipped.
        if (interactiveSoundsButtons[index] is { } img) img.Sprite = value != 0 ? enableSoundsSprites : dissableSoundsSprites;
    }

    public void SaveVolumes()
    {
        Prefs.SetString(CustomVolumeKey, "1");
        Prefs.SetFloat(MusicVolumeKey, musicVolumeReference);
        Prefs.SetFloat(FxVolumeKey, fxVolumeReference);
        Prefs.Save();
    }
}
