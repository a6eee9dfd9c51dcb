using Engine;

/// <summary>The autoplay switch: when on, each game scene adds its bot, which plays through this
/// scripted pointer exactly as a player's presses would arrive.</summary>
public static class Autoplay
{
    public static bool Enabled { get; set; }
    public static ScriptedInput Input { get; } = new();
}
