using Engine;
using Engine.Audio;
using Engine.UI;

namespace Bingo;

/// <summary>The three volume sliders (0 announcer, 1 effects, 2 music), kept in memory for the app's run.</summary>
public sealed class UserSoundManager : Behaviour
{
    public List<Slider> slider = new();
    /// <summary>Empty for the settings panel; a key makes this object follow that one volume.</summary>
    public string key = "";
    public AudioSource? test;
    public SoundManager? soundManager;

    private static readonly (string Key, float Default)[] Keys =
    [
        (Prefs.SaveVolumeAnnouncer, SoundManager.DefaultVolume),
        (Prefs.SaveVolumeFX, SoundManager.DefaultVolume),
        (Prefs.SaveMusic, SoundManager.DefaultMusicVolume),
    ];

    /// <summary>Sets each slider from memory (or its default) and applies it; with <paramref name="preview"/> each plays the test sound.</summary>
    public void LoadPreviousValues(bool preview = true)
    {
        if (key.Length > 0)
        {
            if (Prefs.HasKey(key) && SceneObject.GetComponent<AudioSource>() is { } own) own.Volume = Prefs.GetFloat(key);
            return;
        }
        for (var i = 0; i < Keys.Length && i < slider.Count; i++)
        {
            slider[i].SetValueWithoutNotify(Prefs.HasKey(Keys[i].Key) ? Prefs.GetFloat(Keys[i].Key) : Keys[i].Default);
            Save(i, preview);
        }
    }

    public void SaveVolumeAnnouncer() => Save(0, true);
    public void SaveVolumeFX() => Save(1, true);
    public void SaveMusic() => Save(2, true);

    public void Cancel()
    {
        SaveVolumeAnnouncer();
        SaveVolumeFX();
        SaveMusic();
    }

    private void Save(int which, bool preview)
    {
        var v = slider[which].Value;
        Prefs.SetFloat(Keys[which].Key, v);
        var sm = soundManager ?? SoundManager.Instance;
        switch (which)
        {
            case 0: sm?.AdjustAnnouncerVolume(v); break;
            case 1: sm?.AdjustFXVolume(v); break;
            default: sm?.AdjustMusicVolume(v); break;
        }
        if (test is null || !preview) return;
        test.Volume = v;
        if (test.Clip != null) test.Play();
    }
}

/// <summary>The settings panel: binds its three sliders to the sound manager and re-applies the kept values each time it opens.</summary>
public sealed class UISettings : Behaviour
{
    public Slider fxVolumeSlider = null!, voiceVolumeSlider = null!, musicVolumeSlider = null!;
    public UserSoundManager userSoundManager = null!;
    private bool _bound;

    /// <summary>Binds the sliders and applies the kept values without a preview (the scene is opening).</summary>
    public void Bind()
    {
        userSoundManager.soundManager = SoundManager.Instance;
        userSoundManager.slider = [voiceVolumeSlider, fxVolumeSlider, musicVolumeSlider];
        userSoundManager.LoadPreviousValues(preview: false);
        voiceVolumeSlider.OnValueChanged.AddListener(_ => OnAnnouncerValueChangeCheck());
        fxVolumeSlider.OnValueChanged.AddListener(_ => OnFXValueChangeCheck());
        musicVolumeSlider.OnValueChanged.AddListener(_ => OnMusicValueChangeCheck());
        _bound = true;
    }

    protected override void OnEnable()
    {
        if (_bound) userSoundManager.LoadPreviousValues();
    }

    public void OnFXValueChangeCheck() => userSoundManager.SaveVolumeFX();
    public void OnAnnouncerValueChangeCheck() => userSoundManager.SaveVolumeAnnouncer();
    public void OnMusicValueChangeCheck() => userSoundManager.SaveMusic();
}
