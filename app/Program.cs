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

        var run = new AppRun(options, dataDir);
        return options.Headless ? run.RunHeadless() : run.RunWindow();
    }
}

/// <summary>Checks up front that settings and the log can be written, so a bad folder fails with a reason.</summary>
public static class DataFolder
{
    /// <summary>Null when the folder exists (or was created) and a file can be written in it; otherwise why not.</summary>
    public static string? CheckWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
