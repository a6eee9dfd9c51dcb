/*
 * Plays a click for any button while enabled, copying the saved effects volume to its source every
 * frame.
 */
using Engine.Audio;
using Engine.UI;
using Engine;

namespace Pyramid;

/// <summary>The click of every button, at the effects volume.</summary>
public sealed class ButtonSound : Behaviour
{
    public AudioSource? source;
    public string SaveVolumeFX = Prefs.SaveVolumeFX;
    public AudioClip? click;

    /// <summary>
    /// Paired with OnDisable, since the static event would otherwise keep calling this object.
    /// </summary>
    protected override void OnEnable() => Button.AnyClicked += OnClicked;
    protected override void OnDisable() => Button.AnyClicked -= OnClicked;

    private void OnClicked(Button _)
    {
        if (source != null && click != null) source.PlayOneShot(click);
    }

    protected override void Update()
    {
        // Without a saved key the source keeps its volume.
        if (source != null && Prefs.HasKey(SaveVolumeFX)) source.Volume = Prefs.GetFloat(SaveVolumeFX);
    }
}
