/*
 * Handles one square of a bingo card, from the press to the look it leaves behind. During play,
 * Select checks the square against the drawn numbers and, on a hit, calls ShowDaubed; in other
 * states it spends the active power-up on the square instead. Both routes then have the current
 * card check its patterns, and each press ends by testing whether the whole game is complete.
 * SetFreeLook changes only the look, while MakeFree also writes the label that IsFree reads.
 */
using Engine;
using Engine.UI;

namespace Bingo;

/// <summary>One number square of a card. The FREE square is marked from the start and never pressable.</summary>
public sealed class UISlot : Behaviour
{
    public const string FreeLabel = "FREE";
    public const float FreeFontSize = 19.7f;

    public Text text = null!;
    public Image image = null!;
    public bool canInteract;
    public Button button = null!;
    /// <summary>The daub stamp, shown once daubed.</summary>
    public Image selected = null!;
    /// <summary>The star behind the FREE label.</summary>
    public Image? freeStar;
    public bool marked;
    public int number;
    public string letter = "";
    public BingoController card = null!;
    public Animator? animator;

    /// <summary>
    /// Read from the shown text rather than from a flag, so changing the text's content changes the
    /// answer.
    /// </summary>
    public bool IsFree => text.Content == FreeLabel;

    /// <summary>The press handler of the square.</summary>
    public void Select()
    {
        var gc = GameController.Instance;
        if (gc is null) return;
        var state = gc.GetCurrentState;
        // The end of this method sets this state itself, so returning here keeps later presses
        // from ending the game again.
        if (state == State.Bingo) return;
        var powerUps = PowerUpManager.Instance;
        var sound = SoundManager.Instance;
        if (state == State.InGame)
        {
            var draw = RandomDraw.Instance;
            if (draw != null && draw.Check(letter, number, out var isCurrent))
            {
                ShowDaubed();
                // TryAddPowerUp runs only for the current draw; a hit on an earlier number, or a
                // refused power-up, gets the ordinary right-answer sound.
                if (isCurrent && powerUps != null && powerUps.TryAddPowerUp()) sound?.Play(sound.getPowerUp);
                else sound?.Play(sound.rightQuestion);
                gc.CurrentCard.RunPatternChecks(letter, number);
                if (Tutorial.Overlay is { } tutorial)
                {
                    tutorial.UpdateTutorialStage();
                    tutorial.isWaitingForDaub = false;
                }
            }
            else
            {
                powerUps?.LostPowerUp();
                sound?.Play(sound.wrongDaub);
            }
        }
        else if (powerUps?.ActivedPowerUp is { isUsable: true } active)
        {
            active.Use(letter, number);
            gc.CurrentCard.RunPatternChecks(letter, number);
        }
        // Reached after wrong presses too. Once time is up, a completed game is left alone here,
        // so the blackout text does not replace the ending under way.
        if (gc.CompleteGame() && gc.GetCurrentState != State.TimeUp)
        {
            UIManager.Instance?.SetTimeUpText(UIManager.BlackoutText);
            gc.SetState(State.Bingo);
            gc.EndGame();
        }
    }

    /// <summary>Shows the square daubed: the stamp, the theme's daubed colours, no more presses.</summary>
    public void ShowDaubed()
    {
        var theme = ThemeController.Instance?.CurrentTheme() ?? Theme.Fallback;
        selected.SceneObject.SetActive(true);
        image.Color = theme.slotColor;
        text.Color = theme.slotTextSelected;
        button.Interactable = false;
        canInteract = false;
        marked = true;
        selected.SceneObject.GetComponent<Animator>()?.SetTrigger("daub");
    }

    public void SetFreeLook()
    {
        freeStar?.SceneObject.SetActive(true);
        selected.SceneObject.SetActive(false);
        text.Color = BingoPainters.Ink;
    }

    /// <summary>Turns the square into a free-looking one (a quick-pick daub).</summary>
    public void MakeFree()
    {
        SetFreeLook();
        text.FontSize = FreeFontSize;
        text.Content = FreeLabel;
        button.Interactable = false;
        canInteract = false;
        marked = true;
    }
}
