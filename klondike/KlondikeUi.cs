using Engine;

namespace solitaire;

/// <summary>Klondike's look for the shared UI kit: cream panels, glossy buttons, dark ink.</summary>
public static class KlondikeUi
{
    public static readonly UiTheme Theme = new()
    {
        Panel = UiSprites.Panel,
        Button = UiSprites.Button("green"),
        RoundButton = UiSprites.Circle,
        SwitchTrack = UiSprites.SwitchTrack,
        SwitchKnob = UiSprites.SwitchKnob,
        Ink = UiSprites.Ink,
        BodyInk = new Color(0.3f, 0.3f, 0.34f),
        Dim = new Color(0, 0.02f, 0.01f, 0.6f),
        PopupOpenSound = Sfx.PopupOpen,
        PopupCloseSound = Sfx.PopupClose,
    };

    public static readonly UiKit Ui = new(Theme);
}
