using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The look one game gives the shared UI kit: its sprites, colours and text sizes. Each game fills one
/// (its painters stay in the game) and builds its screens through a <see cref="UiKit"/> made from it.
/// Only the panel and the button sprite are required; the rest fall back to plain painted shapes.
/// </summary>
public sealed record UiTheme
{
    /// <summary>The popup and dialog panel (nine-sliced when it has a border).</summary>
    public required Sprite Panel { get; init; }
    /// <summary>The default button face (nine-sliced when it has a border).</summary>
    public required Sprite Button { get; init; }
    /// <summary>The round face of icon buttons; the button face when not set.</summary>
    public Sprite? RoundButton { get; init; }
    public Sprite? SliderTrack { get; init; }
    public Sprite? SliderFill { get; init; }
    public Sprite? SliderHandle { get; init; }
    public Sprite? SwitchTrack { get; init; }
    public Sprite? SwitchKnob { get; init; }

    /// <summary>Body text on panels.</summary>
    public Color Ink { get; init; } = new(0.16f, 0.18f, 0.22f);
    /// <summary>Body text under a panel's title; the ink when not set.</summary>
    public Color? BodyInk { get; init; }
    /// <summary>Captions on buttons.</summary>
    public Color ButtonInk { get; init; } = Color.White;
    public Color SwitchOn { get; init; } = new(0.3f, 0.75f, 0.35f);
    public Color SwitchOff { get; init; } = new(0.62f, 0.62f, 0.65f);
    /// <summary>The veil behind a popup, at full strength (it fades in to this).</summary>
    public Color Dim { get; init; } = new(0, 0, 0, 0.6f);

    public float TitleSize { get; init; } = 40;
    public float BodySize { get; init; } = 24;
    public float ButtonTextSize { get; init; } = 26;
    public bool BoldCaptions { get; init; } = true;
    /// <summary>Where a caption sits in its button, from the centre (canvas units, y up).</summary>
    public Vector2 CaptionOffset { get; init; }
    /// <summary>How far a caption's text shadow falls (zero: none) and its colour.</summary>
    public Vector2 CaptionShadow { get; init; } = new(0, -2);
    public Color CaptionShadowColor { get; init; } = new(0, 0, 0, 0.35f);
    /// <summary>The shadow of plain labels (zero: none).</summary>
    public Vector2 LabelShadow { get; init; }
    public Color LabelShadowColor { get; init; } = new(0, 0, 0, 0.5f);
    /// <summary>The outline colour of labels made with an outline.</summary>
    public Color OutlineColor { get; init; } = new(0.05f, 0.05f, 0.05f, 0.85f);

    /// <summary>Plays an effect clip by name (the game's own audio, which honours its mute switch).</summary>
    public Action<string>? PlaySound { get; init; }
    public string PopupOpenSound { get; init; } = "popup-open";
    public string PopupCloseSound { get; init; } = "popup-close";
}
