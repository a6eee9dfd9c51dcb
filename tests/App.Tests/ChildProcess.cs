/*
 * Starts a dll under the dotnet host, feeds it optional input and returns its exit code with all
 * it printed, or throws when it outlasts the timeout. TempDir gives a test a uniquely named folder
 * that lasts until it is disposed.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the real program (or this assembly's render-check entry) in a child process.</summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "app.dll");
    public static string TestsDll => typeof(RenderCheckProgram).Assembly.Location;

    /// <summary>The dotnet host running the tests (the SDK says where), else the one on PATH.</summary>
    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    public static Result Run(string dll, IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120, string? stdin = null)
    {
        var psi = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // The child starts with this process's variables, so a null value is how a caller
                // takes an inherited one away.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + dll);
        // Both reads start before anything is written or awaited; otherwise a child that fills one
        // pipe would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin != null) p.StandardInput.Write(stdin);
        // Closing gives the child end of input even when no text was passed, so a read there can't
        // hang.
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not finish in {timeoutSeconds} s; stderr so far: {Tail(stderr)}");
        }
        p.WaitForExit();
        // Result waits until each stream has been read to its end.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Reads only a finished task, so building the timeout message can't block. It keeps the last
    /// 2000 characters, or all of a shorter text.
    /// </summary>
    private static string Tail(Task<string> t) => t.IsCompleted ? t.Result[^Math.Min(2000, t.Result.Length)..] : "";
}

/// <summary>A temp folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    /// <summary>
    /// Path's initializer runs before this body, so the name is already set.
    /// </summary>
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "minigames-apptest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that can't be deleted doesn't fail the test.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
