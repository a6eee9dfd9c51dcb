using Engine.Audio;
using Engine.UI;
using Engine;

namespace Pyramid;

/// <summary>Volume settings. With an empty <see cref="key"/> it is the settings panel with the music (0)
/// and effects (1) sliders; with a key it sets its sound source's volume from that setting.</summary>
public sealed class UserSoundManager : Behaviour
{
    public List<Slider> slider = new();
    public AudioSource? test;
    public AudioClip? testClip;
    public string key = "";
    public AudioSource? source;

    protected override void Start()
    {
        if (string.IsNullOrEmpty(key))
        {
            if (Prefs.HasKey(Prefs.SaveVolumeAnnouncer) && slider.Count >= 2)
            {
                slider[0].SetValueWithoutNotify(Prefs.GetFloat(Prefs.SaveMusic));
                slider[1].SetValueWithoutNotify(Prefs.GetFloat(Prefs.SaveVolumeFX));
            }
            if (slider.Count >= 1) slider[0].OnValueChanged.AddListener(_ => SaveMusic());
            if (slider.Count >= 2) slider[1].OnValueChanged.AddListener(_ => SaveVolumeFX());
            return;
        }
        if (source != null && Prefs.HasKey(key)) source.Volume = _applied = Prefs.GetFloat(key);
    }

    private float _applied = float.NaN;

    protected override void Update()
    {
        // The music follows its slider live, also while a game is running; only a change is applied,
        // so a fade of the source (the end of a game) is left alone.
        if (string.IsNullOrEmpty(key) || source is null || !Prefs.HasKey(key)) return;
        var v = Prefs.GetFloat(key);
        if (v == _applied) return;
        _applied = v;
        source.Volume = v;
    }

    public void SaveMusic()
    {
        if (slider.Count < 1) return;
        Prefs.SetFloat(Prefs.SaveMusic, slider[0].Value);
        MarkSaved();
        PlayTest(slider[0].Value);
    }

    public void SaveVolumeFX()
    {
        if (slider.Count < 2) return;
        Prefs.SetFloat(Prefs.SaveVolumeFX, slider[1].Value);
        MarkSaved();
        PlayTest(slider[1].Value);
    }

    // The panel restores its sliders only when this key is present; nothing else writes it, so saving
    // a volume sets it (otherwise the next panel would show 0.5 whatever was chosen).
    private static void MarkSaved() => Prefs.SetFloat(Prefs.SaveVolumeAnnouncer, Prefs.GetFloat(Prefs.SaveVolumeAnnouncer));

    public void Cancel()
    {
        foreach (var s in slider) s.SetValueWithoutNotify(0.5f);
        Prefs.SetFloat(Prefs.SaveMusic, 0.5f);
        Prefs.SetFloat(Prefs.SaveVolumeFX, 0.5f);
    }

    private void PlayTest(float volume)
    {
        if (test is null || testClip is null || test.IsPlayingOneShot) return;
        test.PlayOneShot(testClip, volume);
    }
}
