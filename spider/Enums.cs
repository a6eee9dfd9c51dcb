/// <summary>Every enumeration of the Spider game, in one place.</summary>
public static class Enums
{
    /// <summary>
    /// None matches no colour in IsSameColorCard, yet CardFaces.SuitOf turns it into clubs.
    /// </summary>
    public enum CardType { None = 0, Club = 1, Heart = 2, Diamond = 3, Spade = 4 }

    /// <summary>
    /// The number is the rank used in arithmetic: a Six may lie on a Seven because 6 + 1 == 7.
    /// </summary>
    public enum CardVariables { One = 1, Two = 2, Three = 3, Four = 4, Five = 5, Six = 6, Seven = 7, Eight = 8, Nine = 9, Ten = 10, Jack = 11, Queen = 12, King = 13 }

    /// <summary>Where a card lies: in the hidden list (<see cref="CardHint"/>) or in play on a holder.</summary>
    public enum CardBoard { CardHint = 0, CardUse = 1 }

    /// <summary>
    /// A revealed card scores only in Playing; InitStart moves None to Start and keeps other
    /// values.
    /// </summary>
    public enum StateGame { None = 0, Start = 1, Pause = 2, Playing = 3, Waiting = 4, GameOver = 5 }

    public enum ModeGame { None = 0, Easy = 1, Hard = 2 }

    public enum Direction { Up = 0, Right = 1, Left = 2, Down = 3, None = 4 }

    /// <summary>
    /// Unnumbered members count up from 0, so holderEight is 7 and holderBonus follows as 8.
    /// </summary>
    public enum CardPlayingEnums { holderOne = 0, holderTwo, holderThree, holderFour, holderFive, holderSix, holderSeven, holderEight, holderBonus = 8, None = 9 }

    /// <summary>
    /// The number is also the CardStyle.Id by which DataSystem finds a deck and its back.
    /// </summary>
    public enum Themes { Default = 0, Candy = 1 }

    public enum SoundIndex { None = 0, Draw = 1, Error = 2, Press = 3, NormalButton = 4, MatchPile = 5, startButton = 6, GetPileButton = 7, EndButton = 8, comboSound = 9 }

    public enum MusicIndex { None = 0, Background_I = 1, Background_II = 2, Background_III = 3, WinMusic = 4, LoseMusic = 5, StartMusic = 6 }

    /// <summary>
    /// False does not imply black, since None fails both tests.
    /// </summary>
    public static bool IsRed(CardType t) => t is CardType.Heart or CardType.Diamond;

    public static bool IsBlack(CardType t) => t is CardType.Club or CardType.Spade;
}
