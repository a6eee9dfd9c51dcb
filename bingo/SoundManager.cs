using System.Collections;
using System.Globalization;
using Engine;
using Engine.Audio;

namespace Bingo;

/// <summary>The game's sounds in three volume groups: the announcer (ball calls, "3, 2, 1, GO!", the bingo
/// cheers), the effects, and the music, whose fast track takes over for the last 30 seconds.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const float DefaultMusicVolume = 0.6f;
    public const float DefaultVolume = 1f;

    public static SoundManager? instance => Instance;

    public string[] strAbLetters = [.. Columns.Letters];
    public string[] strAbNumbers = Enumerable.Range(1, 75).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>One clip per ball, its letter and number: clip k calls ball k + 1.</summary>
    public string[] strAbLetterNumbers = Enumerable.Range(1, 75).Select(n => Columns.LetterOf(n) + " " + n.ToString(CultureInfo.InvariantCulture)).ToArray();
    public AudioClip?[] letters = [], numbers = [], letterNumbers = [];

    public AudioSource announcer = null!, voice321Go = null!;
    public AudioSource[] bingoVoice = [];
    public AudioSource startCountdownDing = null!, rightQuestion = null!, wrongDaub = null!, bingo = null!, getPowerUp = null!,
        userPowerup = null!, button = null!, ballComingUp = null!, timeUp = null!, newRecord = null!;
    public AudioSource music = null!, speedVolume = null!;
    /// <summary>Cross-fade rate in volume units per second.</summary>
    public float speed = 0.5f;
    public float musicSpeed = 1.5f;
    public AudioSource daubsCounterSFX = null!, daubSpeedBonusCounterSFX = null!, bingosCounterSFX = null!,
        multiBingosCounterSFX = null!, badDaubsCounterSFX = null!, finalScoreCounterSFX = null!;

    private RoutineHandle? _toFast, _toNormal;
    private float _musicVolume = DefaultMusicVolume;

    /// <summary>True between the 30-second alert and added time or time up.</summary>
    public bool FastMusic { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        letters = Load(strAbLetters);
        numbers = Load(strAbNumbers);
        letterNumbers = Load(strAbLetterNumbers);
    }

    /// <summary>The clips of the names from the sound bundle; a missing one stays empty (that ball is called silently).</summary>
    private static AudioClip?[] Load(string[] names) => names.Select(Clip).ToArray();

    /// <summary>A clip of the sound bundle by name, or none when the bundle or the clip is missing.</summary>
    public static AudioClip? Clip(string name) => name.Length == 0 ? null : Clips.Get(name);

    /// <summary>Plays an effect by clip name on the button source (the effects volume), for the UI kit's popups.</summary>
    public void PlayEffect(string name)
    {
        if (Clip(name) is { } clip) button.PlayOneShot(clip);
    }

    public void Play(AudioSource? source)
    {
        if (source?.Clip != null) source.Play();
    }

    /// <summary>Calls a ball: clip <paramref name="numberIndex"/> of the ball calls, when both indices are in range.</summary>
    public void Announcer(int letterIndex, int numberIndex)
    {
        if (letterIndex < 0 || numberIndex < 0 || letterIndex >= letters.Length || numberIndex >= letterNumbers.Length) return;
        var clip = letterNumbers[numberIndex];
        if (clip is null) return;
        announcer.Stop();
        announcer.Clip = clip;
        announcer.Play();
    }

    public void PlayRandomBingoSFX()
    {
        if (bingoVoice.Length > 0) Play(bingoVoice[ListExtensions.rng.Next(bingoVoice.Length)]);
    }

    public IEnumerable<AudioSource> FxGroup => [rightQuestion, wrongDaub, bingo, getPowerUp, userPowerup, button, ballComingUp, startCountdownDing, timeUp, newRecord,
        daubsCounterSFX, daubSpeedBonusCounterSFX, bingosCounterSFX, multiBingosCounterSFX, badDaubsCounterSFX, finalScoreCounterSFX];

    public IEnumerable<AudioSource> AnnouncerGroup => [announcer, voice321Go, .. bingoVoice];

    public void AdjustFXVolume(float v)
    {
        foreach (var s in FxGroup) s.Volume = v;
    }

    public void AdjustAnnouncerVolume(float v)
    {
        foreach (var s in AnnouncerGroup) s.Volume = v;
    }

    /// <summary>Sets the music volume on the track that plays now (the fast one in the last 30 seconds).</summary>
    public void AdjustMusicVolume(float v)
    {
        _musicVolume = v;
        StopFades();
        music.Volume = FastMusic ? 0 : v;
        speedVolume.Volume = FastMusic ? v : 0;
    }

    public void StartMusic()
    {
        music.Volume = _musicVolume;
        speedVolume.Volume = 0;
        music.Play();
        speedVolume.Play();
    }

    public void StopMusic()
    {
        StopFades();
        music.Stop();
        speedVolume.Stop();
    }

    private void StopFades()
    {
        StopRoutine(_toFast);
        StopRoutine(_toNormal);
    }

    public void CrossFadeToFast()
    {
        FastMusic = true;
        StopRoutine(_toNormal);
        StopRoutine(_toFast);
        _toFast = StartRoutine(CrossFade(music, speedVolume));
    }

    public void CrossFadeToNormal()
    {
        if (!FastMusic) return;
        FastMusic = false;
        StopRoutine(_toFast);
        StopRoutine(_toNormal);
        _toNormal = StartRoutine(CrossFade(speedVolume, music));
    }

    /// <summary>Moves the volume from one source to the other at <see cref="speed"/> per second; nothing when the first is silent.</summary>
    private IEnumerator CrossFade(AudioSource from, AudioSource to)
    {
        var v = from.Volume;
        if (v <= 0) yield break;
        for (var elapsed = 0f; ; elapsed += Time.DeltaTime)
        {
            var a = v - elapsed * speed;
            var b = elapsed * speed;
            from.Volume = Math.Clamp(a, 0, v);
            to.Volume = Math.Clamp(b, 0, v);
            if (a <= 0) yield break;
            yield return null;
        }
    }
}

/// <summary>Plays the click of every button at the effects volume kept in memory.</summary>
public sealed class ButtonSound : Behaviour
{
    public AudioSource? source;
    public string SaveVolumeFX = Prefs.SaveVolumeFX;

    protected override void OnEnable() => Engine.UI.Button.AnyClicked += Click;
    protected override void OnDisable() => Engine.UI.Button.AnyClicked -= Click;

    private void Click(Engine.UI.Button _)
    {
        if (source?.Clip != null) source.PlayOneShot(source.Clip);
    }

    protected override void Update()
    {
        if (source != null && Prefs.HasKey(SaveVolumeFX)) source.Volume = Prefs.GetFloat(SaveVolumeFX);
    }
}
