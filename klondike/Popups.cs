/*
 * Two panels that can finish a game, both built by a static Create and connected by Wire before
 * use. EndGamePopup records the player's choice on the click, closes, and only calls the deck's
 * GameOver from OnClosed. TimeUp offers no choice: it stays up for a fixed time after opening,
 * then hides and runs the callback it was opened with.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using static solitaire.KlondikeUi;

namespace solitaire;

/// <summary>"End game?": the early end keeps the whole remaining time as the time bonus.</summary>
public sealed class EndGamePopup : Popup
{
    internal Deck _deck = null!;
    internal Game _game = null!;
    internal HudMenu? _hud;
    internal SolitaireOriginalTutorialGameOverlay? _overlay;
    internal Button _endButton = null!;
    internal Button _keepButton = null!;
    /// <summary>
    /// Carries the choice from EndClicked to OnClosed; Open clears it, so an earlier answer cannot
    /// end a later game.
    /// </summary>
    public bool shouldEndGame;
    /// <summary>
    /// Set by the first click on either button, so a second click while the panel is closing can
    /// neither change the choice nor call Close again.
    /// </summary>
    private bool _closing;

    public Button EndButton => _endButton;
    public Button KeepPlayingButton => _keepButton;

    public static EndGamePopup Create(Transform canvas)
    {
        var popup = Create<EndGamePopup>(Ui, canvas, "EndGamePopup", new Vector2(460, 360));
        var panel = popup.Panel;
        Ui.Title(panel.Transform, "End this game?", -58);
        Ui.Body(panel.Transform, "Out of moves? End now and every second left on the clock becomes your Time Bonus.", -150, 110);
        var end = Ui.Button(panel.Transform, "EndBtn", "End", new Vector2(0.27f, 0), new Vector2(170, 72), new Vector2(0, 70), null, sprite: UiSprites.Button("red"), icon: UiSprites.FlagIcon);
        var keep = Ui.Button(panel.Transform, "KeepPlayingBtn", "Keep Playing", new Vector2(0.71f, 0), new Vector2(210, 72), new Vector2(0, 70), null, sprite: UiSprites.Button("green"), fontSize: 24);
        popup._endButton = end;
        popup._keepButton = keep;
        return popup;
    }

    internal void Wire(Deck deck, Game game, HudMenu hud, AudioManager? audio, SolitaireOriginalTutorialGameOverlay? overlay)
    {
        _deck = deck;
        _game = game;
        _hud = hud;
        _overlay = overlay;
        PlaySound = audio is null ? null : audio.Play;
        _endButton.OnClick.AddListener(EndClicked);
        // In the tutorial Keep Playing gets no listener and is disabled, which leaves End as the
        // only button that works.
        if (!deck.IsTutorial) _keepButton.OnClick.AddListener(KeepClicked);
        else _keepButton.Interactable = false;
    }

    public override void Open()
    {
        // Nothing to end once play is over or the won game is sending its cards home.
        if (IsOpen || _game.isGameplayEnded || _deck.GameStateNow != GameState.Playing) return;
        // During the tutorial the overlay decides whether the popup may open; without an overlay
        // the fallback is to allow it.
        if (_deck.IsTutorial && !(_overlay?.CanEndGame() ?? true)) return;
        shouldEndGame = false;
        // The popup is reused, so the latch must be released here, or both buttons would stay dead
        // the second time it opens.
        _closing = false;
        base.Open();
    }

    protected override void OnOpened()
    {
        if (!_deck.IsTutorial) return;
        _overlay?.Hide();
        _hud?.HideSkipButton();
    }

    private void EndClicked()
    {
        if (_closing) return;
        _closing = true;
        shouldEndGame = true;
        if (_deck.IsTutorial) _overlay?.HideEndGamePointer();
        Close();
    }

    private void KeepClicked()
    {
        if (_closing) return;
        _closing = true;
        Close();
    }

    protected override void OnClosed()
    {
        // The panel is hidden before GameOver runs, so it is gone by the time the deck reacts.
        // After Keep Playing the flag is false and play simply goes on.
        Hide();
        if (shouldEndGame) _deck.GameOver();
    }
}

/// <summary>The "Time's Up!" panel; when its little show is over it hands over to the result screen.</summary>
public sealed class TimeUp : Popup
{
    public const float ShowSeconds = 1.4f;
    private Action? _callback;

    public static TimeUp Create(Transform canvas)
    {
        var popup = Create<TimeUp>(Ui, canvas, "TimeUp", new Vector2(420, 260));
        var panel = popup.Panel;
        var icon = Ui.Image(panel.Transform, "Clock", UiSprites.ClockIcon, new Color(0.85f, 0.3f, 0.25f), new Vector2(0.5f, 1), new Vector2(80, 80), new Vector2(0, -74));
        Ui.Title(panel.Transform, "Time's Up!", -160, 46);
        return popup;
    }

    internal void Wire(AudioManager? audio)
    {
        PlaySound = audio is null ? null : audio.Play;
    }

    /// <summary>
    /// Stores the callback before opening, since OnOpened starts the timer that leads to it.
    /// </summary>
    public void Open(Action callback)
    {
        _callback = callback;
        base.Open();
    }

    protected override void OnOpened() => After(ShowSeconds, AnimatedCallback);

    /// <summary>The end of the panel's show: it goes and the game is over.</summary>
    public void AnimatedCallback()
    {
        Hide();
        // The field is cleared before the call, so a repeated AnimatedCallback does nothing, and a
        // callback that opens the panel again keeps the new callback it stores. A null callback
        // just hides the panel.
        var cb = _callback;
        _callback = null;
        cb?.Invoke();
    }
}
