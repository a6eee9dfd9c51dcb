using System.Numerics;
using Engine;

namespace Pyramid;

/// <summary>Pyramid's look for the shared UI kit: dark green panels with a gold rim, gold buttons with
/// brown captions, gold pills for the sliders.</summary>
public static class PyramidUi
{
    public static readonly UiTheme Theme = new()
    {
        Panel = UiArt.Panel,
        Button = UiArt.GoldButton,
        RoundButton = UiArt.Circle,
        SliderTrack = UiArt.Pill,
        SliderFill = UiArt.PillGlow,
        SliderHandle = UiArt.Circle,
        Ink = UiArt.Cream,
        ButtonInk = new Color(0.25f, 0.12f, 0.02f),
        ButtonTextSize = 32,
        CaptionOffset = new Vector2(0, 3),
        CaptionShadow = Vector2.Zero,
        LabelShadow = new Vector2(0, -2),
    };

    public static readonly UiKit Ui = new(Theme);
}
