namespace bs;

/// <summary>A cell of the field: x = 1..10 are the playable columns, y = 1 is the top row.</summary>
public readonly record struct BoardPosition(int X, int Y)
{
    public override string ToString() => $"X: {X} Y:{Y}";
}

public enum BallType { White = 0, Red = 1, Blue = 2, Green = 3, Yellow = 4, Orange = 5 }

public enum GameState { Loading = 0, Ready = 1, Playing = 2, GameOver = 3 }

public enum SpiderType { Blue = 0, Yellow = 1, Green = 2 }

/// <summary>This game's copy of the shared sound switches stored under "GAME_CONFIG".</summary>
public sealed record GameConfig
{
    public bool SFX { get; set; } = true;
    public bool BGM { get; set; } = true;
}

/// <summary>Physics layers and tags of the field.</summary>
public static class Layers
{
    public const int FieldBall = 8;
    public const int FallingBall = 9;
    public const int Walls = 10;
    public const int Bouncy = 13;
    /// <summary>What the aiming ray sees: field balls and the walls and bar.</summary>
    public const int RayMask = (1 << FieldBall) | (1 << Walls);

    public const string Ball = "ball";
    public const string Wall = "wall";
    public const string HoverBar = "hover_bar";
    public const string Pot = "pot";
    public const string BonusSpider = "bonus_spider";
    public const string Ground = "ground";
    public const string Fallen = "fallen";
}
