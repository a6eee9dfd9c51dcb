namespace Engine;

/// <summary>
/// What every data file of the program does, whatever it holds (settings, scores); its owner only parses
/// and serializes. At start: stale temp files are removed; a file that exists but cannot be read now
/// (permission, sharing, not a plain file) is not damage: it is left alone and not overwritten until it
/// can be read again, when the owner folds what it holds into its own state; a file that fails to read
/// or parse is moved aside; damaged entries the owner drops are reported once, the file as it was
/// copied aside. Saves replace the file atomically; each kind of failure is logged once.
/// </summary>
public sealed class StoredFile(string path, string what, Func<string, string> asideName)
{
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);

    public string Path { get; } = path;

    /// <summary>True while the file could not be read, so it is left untouched.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>Reads the file at start: the bytes to parse, or null (absent; blocked, which is logged and
    /// left in place; or failing to read, which is kept aside as damaged).</summary>
    /// <param name="meanwhile">What happens while a blocked file waits, for the log line.</param>
    public byte[]? Open(string meanwhile)
    {
        DataFile.RemoveStaleTemps(Path);
        var read = DataFile.Read(Path);
        switch (read.Status)
        {
            case DataFile.ReadStatus.Read:
                return read.Bytes;
            case DataFile.ReadStatus.Blocked:
                IsBlocked = true;
                Log.Warning($"The {what} file {Path} cannot be read now ({read.Reason}); it is left as it is and {meanwhile}.");
                return null;
            case DataFile.ReadStatus.Failed:
                KeepAside(read.Reason);
                return null;
            default:
                return null;
        }
    }

    /// <summary>The file as a whole is damaged: it is moved aside and its owner starts afresh.</summary>
    public void KeepAside(string reason)
    {
        var aside = asideName(Path);
        try { File.Move(Path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(not moved: " + e.Message + ")"; }
        Log.Warning($"The {what} file {Path} was damaged ({reason}); kept aside as {aside}, starting afresh.");
    }

    /// <summary>The owner dropped damaged entries and kept the rest: one warning, and the file as it was is copied aside.</summary>
    public void DroppedEntries(IReadOnlyList<string> dropped)
    {
        if (dropped.Count == 0) return;
        var copy = asideName(Path);
        try { File.Copy(Path, copy, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { copy = "(no copy: " + e.Message + ")"; }
        Log.Warning($"The {what} file {Path} had damaged entries, dropped: {string.Join("; ", dropped)}. The rest is kept; the file as it was is copied to {copy}.");
    }

    /// <summary>Replaces the file with <paramref name="serialize"/>'s bytes; false when it could not (logged once per
    /// kind of failure). A blocked file is read first: still blocked, it is not written; readable again, its
    /// bytes (null when it is gone) go to <paramref name="foldIn"/> before the owner serializes.</summary>
    public bool TryWrite(Action<byte[]?> foldIn, Func<byte[]> serialize)
    {
        if (IsBlocked)
        {
            var read = DataFile.Read(Path);
            if (read.Status == DataFile.ReadStatus.Blocked) return Failed("blocked", "the file could not be read, so it is not overwritten");
            IsBlocked = false;
            foldIn(read.Status == DataFile.ReadStatus.Read ? read.Bytes : null);
        }
        try
        {
            DataFile.Replace(Path, serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(e.GetType().Name + e.HResult, e.Message);
        }
        if (_reportedFailures.Count > 0) Log.Info($"The {what} are saved to {Path} again.");
        _reportedFailures.Clear();
        return true;
    }

    private bool Failed(string kind, string reason)
    {
        if (_reportedFailures.Add(kind)) Log.Error($"Could not save the {what} to {Path}: {reason.TrimEnd('.')}. They are kept and saved once it works.");
        return false;
    }
}
