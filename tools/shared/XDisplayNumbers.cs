namespace Minigames.DevTools;

/// <summary>
/// Display numbers for a private Xvfb (the window tests' and the bench's). A lock file whose server is gone
/// (an Xvfb that was killed leaves its lock and socket behind) is cleared, so stale files do not use the
/// numbers up. Compiled into both the test and the bench project.
/// </summary>
internal static class XDisplayNumbers
{
    /// <summary>Whether display number n can be taken.</summary>
    public static bool IsFree(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (File.Exists(lockFile))
        {
            int pid;
            try { if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out pid)) return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
            if (Directory.Exists($"/proc/{pid}")) return false;
            Forget(n);
            return !File.Exists(lockFile) && !File.Exists(socket);
        }
        return !File.Exists(socket);
    }

    /// <summary>Removes a display number's lock and socket (a server killed outright cannot).</summary>
    public static void Forget(int n)
    {
        foreach (var f in new[] { $"/tmp/.X{n}-lock", $"/tmp/.X11-unix/X{n}" })
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
