/*
 * Draws the launcher's two sprites once, on first use, and hands them with caption styling and a
 * sound callback to a single theme, from which the kit is built. Static initialisers run in
 * textual order, so Theme must stay above Ui or the kit would be given null.
 */
using Engine;
using Engine.Rendering;

namespace App.Launcher;

/// <summary>The launcher's look for the shared UI kit: its pill buttons and result panel, white captions.</summary>
public static class LauncherTheme
{
    private static Sprite? _pillGreen, _panel;

    public static Sprite PillGreen => _pillGreen ??= new Sprite("launcher-pill-green", 240, 70,
        c => LauncherPainters.Pill(c, 240, 70, Color.FromBytes(0x5f, 0xd8, 0x6c), Color.FromBytes(0x25, 0x9c, 0x48)));

    public static Sprite ResultPanel => _panel ??= new Sprite("launcher-panel", 440, 480,
        c => LauncherPainters.Panel(c, 440, 480, Color.FromBytes(0x6d, 0x4a, 0xe0)));

    /// <summary>
    /// PlaySound looks up Current at each call, so a click is silent while no LauncherSound exists.
    /// </summary>
    public static readonly UiTheme Theme = new()
    {
        Panel = ResultPanel,
        Button = PillGreen,
        Dim = new Color(0.05f, 0.03f, 0.12f, 0.72f),
        CaptionOffset = new System.Numerics.Vector2(0, 2),
        CaptionShadowColor = new Color(0, 0, 0, 0.3f),
        PlaySound = name => LauncherSound.Current?.Play(name),
    };

    public static readonly UiKit Ui = new(Theme);
}
