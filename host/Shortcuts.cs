using Engine;

/// <summary>The desktop's keyboard shortcuts that games share, read through the input layer.</summary>
public static class Shortcuts
{
    /// <summary>Ctrl+Z this frame: the same as the game's Undo button.</summary>
    public static bool UndoPressed => Input.GetKey(Key.Control) && Input.GetKeyDown(Key.Z);
}
