using System.Diagnostics;
using Engine.Raylib;

namespace App;

/// <summary>
/// Opens a window and its GL context once in a child process before the real window opens. raylib ends
/// the whole process with a segmentation fault when GLFW cannot make the window or the context (a GL
/// version the driver lacks, a display that refuses); in a child that crash is only an exit status, so
/// the program can say why and exit 2. The child runs while the program boots, so it costs little time.
/// </summary>
public sealed class WindowProbe : IDisposable
{
    /// <summary>The (undocumented) flag that makes the program the probe child.</summary>
    public const string ChildFlag = "--window-probe";
    private const int TimeoutMilliseconds = 15_000;

    private readonly Process? _child;
    private readonly Task<string>? _output;
    private readonly string? _startProblem;

    private WindowProbe(Process? child, Task<string>? output, string? startProblem)
    {
        _child = child;
        _output = output;
        _startProblem = startProblem;
    }

    /// <summary>Starts the child: this program again (the same host and entry file), with only <see cref="ChildFlag"/>.</summary>
    public static WindowProbe Start()
    {
        try
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // Under "dotnet app.dll" the process is the dotnet host and the program is the dll it runs.
            var entry = typeof(WindowProbe).Assembly.Location;
            if (Path.GetFileNameWithoutExtension(psi.FileName) == "dotnet" && entry.Length > 0) psi.ArgumentList.Add(entry);
            psi.ArgumentList.Add(ChildFlag);
            var child = Process.Start(psi) ?? throw new InvalidOperationException("the process did not start");
            child.StandardInput.Close();
            var stdout = child.StandardOutput.ReadToEndAsync();
            var stderr = child.StandardError.ReadToEndAsync();
            return new WindowProbe(child, Task.WhenAll(stdout, stderr).ContinueWith(t => t.Result[0] + t.Result[1], TaskScheduler.Default), null);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return new WindowProbe(null, null, "the window check could not be started: " + e.Message);
        }
    }

    /// <summary>Waits for the child; null when a window can be opened, otherwise why not.</summary>
    public string? Wait()
    {
        if (_startProblem != null) return _startProblem;
        var child = _child!;
        if (!child.WaitForExit(TimeoutMilliseconds))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return $"opening a window did not finish in {TimeoutMilliseconds / 1000} s";
        }
        child.WaitForExit();
        if (child.ExitCode == 0) return null;
        var said = _output!.Wait(1000) ? LastReason(_output.Result) : "";
        var how = child.ExitCode > 128 ? $"it crashed with signal {child.ExitCode - 128}" : $"exit code {child.ExitCode}";
        return $"the window or its GL context could not be made ({how}){(said.Length > 0 ? ": " + said : "")}";
    }

    // GLFW's own words are the best reason there is.
    private static string LastReason(string output) =>
        output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("GLX", StringComparison.Ordinal)) ?? "";

    /// <summary>The child's side: open a hidden window and close it. Exit 0 when that worked.</summary>
    public static int RunChild() => RaylibWindow.CanOpen() ? 0 : 1;

    public void Dispose() => _child?.Dispose();
}
