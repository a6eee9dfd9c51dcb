namespace App.Tests;

/// <summary>
/// The test assembly doubles as a small program so the window test can run the real window loop on its
/// check scene in a child process: <c>dotnet App.Tests.dll render-check [app flags]</c>. The test host
/// never calls this entry point.
/// </summary>
public static class RenderCheckProgram
{
    public const string Verb = "render-check";

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == SceneChangeCheck.Verb) return SceneChangeCheck.Run(args[1..]);
        if (args.Length == 0 || args[0] != Verb)
        {
            Console.Error.WriteLine($"usage: App.Tests {Verb} [app flags]");
            return Program.ExitBadArguments;
        }
        var parsed = CommandLine.Parse(args[1..]);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine("render-check: " + parsed.Error);
            return Program.ExitBadArguments;
        }
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine(Path.GetTempPath(), "minigames-render-check"));
        var run = new AppRun(options, dataDir) { OpenScene = RenderCheckScene.Name };
        run.ExtraScenes.Add((RenderCheckScene.Name, RenderCheckScene.BuildIndex, RenderCheckScene.Build));
        return run.RunWindow();
    }
}
