using System.Globalization;
using Engine;

namespace App;

/// <summary>The executable: parse the command line, boot the composition root, run the loop.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadArguments = 2;
    public const int ExitMaxSeconds = 3;

    public static int Main(string[] args)
    {
        if (args is [WindowProbe.ChildFlag]) return WindowProbe.RunChild();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var parsed = CommandLine.Parse(args, Composition.GameIds);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine("app: " + parsed.Error);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            // Help is asked for by a person at a terminal; no host is listening on stdout then.
            Console.Out.WriteLine(CommandLine.Usage(Composition.GameIds));
            return ExitOk;
        }

        var dataDir = Path.GetFullPath(options.DataDir ?? BootOptions.DefaultDataDir());
        if (DataFolder.CheckWritable(dataDir) is { } problem)
        {
            Console.Error.WriteLine($"app: the data folder {dataDir} cannot be used: {problem}");
            return ExitBadArguments;
        }
        using var folderLock = DataFolder.TryLock(dataDir, out var lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"app: the data folder {dataDir} {lockProblem}");
            return ExitBadArguments;
        }

        var run = new AppRun(options, dataDir);
        return options.Headless ? run.RunHeadless() : run.RunWindow();
    }
}

/// <summary>Checks up front that settings and the log can be written, so a bad folder fails with a reason,
/// and keeps a second copy of the program off a folder that one already uses.</summary>
public static class DataFolder
{
    public const string LockFileName = "minigames.lock";

    /// <summary>
    /// Takes the folder for this process: an exclusive lock on a file in it, held until the returned handle
    /// is disposed or the process ends (the system drops it then, even after a crash, so it never goes
    /// stale). Null, with the reason, when another running copy holds it. One writer per folder is what
    /// keeps records safe: every save writes the whole file from memory, and a settings store cannot tell
    /// a record (keep the better) from a setting (keep the last) from a counter (add up) for every game.
    /// </summary>
    public static FileStream? TryLock(string dir, out string? problem)
    {
        var path = Path.Combine(dir, LockFileName);
        try
        {
            // The lock file is only ever locked, never written; a planted link there is not followed.
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            var handle = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return handle;
        }
        catch (IOException e) when (DataFile.IsSharingViolation(e))
        {
            problem = "is in use by another running copy of the program (one data folder serves one copy at a time; give this one its own with --data-dir)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be locked: " + e.Message;
            return null;
        }
    }

    /// <summary>Null when the folder exists (or was created) and a file can be written in it; otherwise why not.</summary>
    public static string? CheckWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            // A fresh name, created exclusively: nothing planted at it is ever written through.
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) fs.WriteByte((byte)'k');
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
