namespace Bench;

/// <summary>Runs the benchmark sections. Each section is one file with a static Run(args) that prints its
/// figures and returns 0 when its goals are met. Flags: --headless-only runs only the headless section;
/// --only NAME runs one section by name; --frames N sets the measured frames of the headless section.</summary>
public static class Program
{
    private sealed record Section(string Name, bool Headless, Func<string[], int> Run);

    // Add a section here (for example the window figures: first frame time, idle CPU).
    private static readonly Section[] Sections =
    [
        new("headless", true, HeadlessBench.Run),
        new("window", false, WindowBench.Run),
        new("soak", true, SoakBench.Run),
        new("screens", false, ScreensBench.Run),
    ];

    public static int Main(string[] args)
    {
        // The window sections run the app's window loop in child processes of this program, and the app
        // checks a window can open by starting its own program again with this flag.
        if (args is [App.WindowProbe.ChildFlag]) return App.WindowProbe.RunChild();
        var headlessOnly = args.Contains("--headless-only");
        var only = Value(args, "--only");
        var result = 0;
        foreach (var s in Sections)
        {
            if (headlessOnly && !s.Headless) continue;
            if (only != null && s.Name != only) continue;
            Console.WriteLine($"== {s.Name}");
            result |= s.Run(args);
        }
        return result;
    }

    public static string? Value(string[] args, string flag)
    {
        var i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
