using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bingo;

/// <summary>One visual theme: its backgrounds and the colours of the board, the slots and the time-up panel.</summary>
public sealed record Theme
{
    public required string name { get; init; }
    public required Sprite menu { get; init; }
    public required Sprite ingame { get; init; }
    public required Color timeUp { get; init; }
    public required Color boardColor { get; init; }
    /// <summary>Element 0 colours the power-up board, element 1 each of its slots.</summary>
    public required Color[] powerBoardColors { get; init; }
    public required Color slotColor { get; init; }
    public required Color slotTextSelected { get; init; }
    public required Color slotBingoSelected { get; init; }
    public Sprite? DefaultSprite { get; init; }

    /// <summary>What the squares use when no theme controller is alive (a card built alone).</summary>
    public static Theme Fallback => BingoThemes.All[0];
}

/// <summary>Chooses the theme once per run. It survives scene loads; a later scene's copy hands its scene
/// objects to the survivor (so it never points into an unloaded scene) and removes itself.</summary>
public sealed class ThemeController : Singleton<ThemeController>
{
    public List<Theme> themeList = new();
    public int _CurrentTheme;
    public Image? menuImage;
    public SceneObject? rain, rainMusicLoop, introLoop;
    /// <summary>The game screen's background, board and time-up panel, bound by each scene.</summary>
    public Image? ingameImage, boardImage, timeUpImage;

    protected override void Awake()
    {
        if (Instance is { } survivor && survivor != this)
        {
            survivor.Rebind(this);
            SceneObject.Destroy(SceneObject);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        _CurrentTheme = themeList.Count > 0 ? ListExtensions.rng.Next(themeList.Count) : 0;
        SetInstance();
        ShowMenu();
    }

    /// <summary>Takes the scene objects of a new scene's copy.</summary>
    private void Rebind(ThemeController fresh)
    {
        menuImage = fresh.menuImage;
        rain = fresh.rain;
        rainMusicLoop = fresh.rainMusicLoop;
        introLoop = fresh.introLoop;
        ingameImage = fresh.ingameImage;
        boardImage = fresh.boardImage;
        timeUpImage = fresh.timeUpImage;
        ShowMenu();
    }

    public Theme CurrentTheme() => themeList.Count > 0 ? themeList[Math.Clamp(_CurrentTheme, 0, themeList.Count - 1)] : Theme.Fallback;

    public void ShowMenu()
    {
        if (menuImage is { IsDestroyed: false }) menuImage.Sprite = CurrentTheme().menu;
    }

    /// <summary>At the start of a game: the in-game background, the board and time-up colours.</summary>
    public void ApplyThemeInGame()
    {
        var t = CurrentTheme();
        if (ingameImage is { IsDestroyed: false }) ingameImage.Sprite = t.ingame;
        if (boardImage is { IsDestroyed: false }) boardImage.Color = t.boardColor;
        if (timeUpImage is { IsDestroyed: false }) timeUpImage.Color = t.timeUp;
    }

    /// <summary>At the end of a game: the menu picture and the ambience.</summary>
    public void ApplyEndTheme(float musicVolume)
    {
        ShowMenu();
        if (menuImage is { IsDestroyed: false }) menuImage.SceneObject.SetActive(true);
        rain?.SetActive(true);
        foreach (var loop in new[] { rainMusicLoop, introLoop })
        {
            if (loop is null || loop.IsDestroyed) continue;
            loop.SetActive(true);
            if (loop.GetComponent<Engine.Audio.AudioSource>() is { } src) { src.Volume = musicVolume; if (!src.IsPlaying) src.Play(); }
        }
    }
}
