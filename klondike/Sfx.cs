/*
 * Keeps the sound clip names in one place as constants, with Collect choosing the clip that
 * depends on a card's suit. The strings are lookup keys, so each must match a clip name in the
 * bundle exactly.
 */
namespace solitaire;

/// <summary>The clip names this game asks the sound bundle for.</summary>
public static class Sfx
{
    public const string Music = "music-klondike";
    public const string Deal = "card-deal";
    public const string Flip = "card-flip";
    public const string Pick = "card-pick";
    public const string Place = "card-place";
    public const string Draw = "card-draw";
    public const string Restock = "card-restock";
    public const string Wobble = "card-wobble";
    public const string Button = "button";
    public const string PopupOpen = "popup-open";
    public const string PopupClose = "popup-close";
    public const string CountLoop = "count-loop";
    public const string TimeUp = "time-up";
    public const string Win = "win";
    public const string GameOver = "game-over";
    public const string GameStart = "game-start";

    /// <summary>
    /// Suits 0 to 2 are matched by number and everything else falls through to clubs, so 3 gives
    /// "collect-clubs", but so would -1 or 7.
    /// </summary>
    public static string Collect(int suit) => suit switch
    {
        0 => "collect-hearts",
        1 => "collect-spades",
        2 => "collect-diamonds",
        _ => "collect-clubs",
    };
}
