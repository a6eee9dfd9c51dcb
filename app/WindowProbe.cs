using System.Diagnostics;
using Engine;
using Engine.Raylib;

namespace App;

/// <summary>
/// Opens a window and its GL context once in a child process before the real window opens. raylib ends
/// the whole process with a segmentation fault when GLFW cannot make the window or the context (a GL
/// version the driver lacks, a display that refuses); in a child that crash is only an exit status, so
/// the program can say why and exit 2. The child runs while the program boots (about 0.2 s, mostly while
/// the parent is busy too). Once it has passed on a local X server, that is remembered in the data folder
/// for that server process and the environment that picks the GL driver, and later starts skip it.
/// </summary>
public sealed class WindowProbe : IDisposable
{
    /// <summary>The (undocumented) flag that makes the program the probe child.</summary>
    public const string ChildFlag = "--window-probe";
    /// <summary>The file in the data folder that remembers a passed check.</summary>
    public const string PassedFileName = "window-check";
    private const int TimeoutMilliseconds = 15_000;

    private readonly Process? _child;
    private readonly Task<string>? _output;
    private readonly string? _startProblem;
    private readonly string? _remember;
    private readonly string? _fingerprint;

    private WindowProbe(Process? child, Task<string>? output, string? startProblem, string? remember = null, string? fingerprint = null)
    {
        _child = child;
        _output = output;
        _startProblem = startProblem;
        _remember = remember;
        _fingerprint = fingerprint;
    }

    /// <summary>True when no child was needed: the check passed before on this display.</summary>
    public bool Remembered => _child is null && _startProblem is null;

    /// <summary>Starts the child (this program again, the same host and entry file, with only
    /// <see cref="ChildFlag"/>), unless the check passed before on this display and driver.</summary>
    public static WindowProbe Start(string dataDir)
    {
        var remember = Path.Combine(dataDir, PassedFileName);
        var fingerprint = Fingerprint();
        if (fingerprint != null && DataFile.Read(remember) is { Status: DataFile.ReadStatus.Read } known
            && System.Text.Encoding.UTF8.GetString(known.Bytes) == fingerprint)
            return new WindowProbe(null, null, null);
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
            var stdout = ReadAll(child.StandardOutput.BaseStream);
            var stderr = ReadAll(child.StandardError.BaseStream);
            return new WindowProbe(child, Task.WhenAll(stdout, stderr).ContinueWith(t => t.Result[0] + t.Result[1], TaskScheduler.Default), null, remember, fingerprint);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return new WindowProbe(null, null, "the window check could not be started: " + e.Message);
        }
    }

    /// <summary>What the child writes to a pipe, read to its end on a thread of its own. The pipe is read as a
    /// plain file: the pipe stream's own reads bring in the sockets library on Linux (about 1 MiB resident,
    /// for the rest of the run) for these few lines. The handle is held while it is read, so closing the
    /// child's streams meanwhile cannot hand its number to another file under the reader.</summary>
    private static Task<string> ReadAll(Stream pipe) => Task.Factory.StartNew(() =>
    {
        if (pipe is not System.IO.Pipes.PipeStream { SafePipeHandle: var handle }) return new StreamReader(pipe).ReadToEnd();
        var held = false;
        try
        {
            handle.DangerousAddRef(ref held);
            using var file = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(handle.DangerousGetHandle(), ownsHandle: false), FileAccess.Read, 1);
            using var reader = new StreamReader(file);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            return "";
        }
        finally
        {
            if (held) handle.DangerousRelease();
        }
    }, TaskCreationOptions.LongRunning);

    /// <summary>Waits for the child; null when a window can be opened, otherwise why not.</summary>
    public string? Wait()
    {
        if (_startProblem != null) return _startProblem;
        if (_child is not { } child) return null;
        if (!child.WaitForExit(TimeoutMilliseconds))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return $"opening a window did not finish in {TimeoutMilliseconds / 1000} s";
        }
        child.WaitForExit();
        if (child.ExitCode == 0)
        {
            if (_fingerprint != null) TryRemember();
            return null;
        }
        var said = _output!.Wait(1000) ? LastReason(_output.Result) : "";
        var how = child.ExitCode > 128 ? $"it crashed with signal {child.ExitCode - 128}" : $"exit code {child.ExitCode}";
        return $"the window or its GL context could not be made ({how}){(said.Length > 0 ? ": " + said : "")}";
    }

    private void TryRemember()
    {
        try { DataFile.Replace(_remember!, System.Text.Encoding.UTF8.GetBytes(_fingerprint!)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Could not remember the window check in {_remember}: {e.Message}"); }
    }

    /// <summary>What decides whether a window can be made here: this build, the X server (a local display's
    /// server process, from its lock file) and the variables that choose or tune the GL driver. Null for a
    /// display whose server cannot be told apart (remote, or no lock file): then the check always runs.</summary>
    private static string? Fingerprint()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (display is null || !display.StartsWith(':')) return null;
        var number = display[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return null;
        var lockFile = $"/tmp/.X{number}-lock";
        string server;
        try { server = File.ReadAllText(lockFile).Trim() + "@" + File.GetLastWriteTimeUtc(lockFile).Ticks; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // A plain walk (this runs on the start's critical path, where every first call is compiled).
        var keys = new List<string>();
        foreach (var key in Environment.GetEnvironmentVariables().Keys)
            if (key is string k && IsDriverVariable(k)) keys.Add(k);
        keys.Sort(StringComparer.Ordinal);
        var build = typeof(WindowProbe).Assembly.ManifestModule.ModuleVersionId;
        var text = new System.Text.StringBuilder().Append("build ").Append(build).Append("\ndisplay ").Append(display).Append("\nserver ").Append(server);
        foreach (var k in keys) text.Append('\n').Append(k).Append('=').Append(Environment.GetEnvironmentVariable(k));
        return text.ToString();
    }

    private static bool IsDriverVariable(string k) =>
        k.Contains("GL", StringComparison.Ordinal) || k.StartsWith("MESA", StringComparison.Ordinal)
        || k.StartsWith("GALLIUM", StringComparison.Ordinal) || k.StartsWith("DRI", StringComparison.Ordinal)
        || k.StartsWith("LP_", StringComparison.Ordinal) || k is "LD_LIBRARY_PATH" or "WAYLAND_DISPLAY";

    // GLFW's own words are the best reason there is.
    private static string LastReason(string output) =>
        output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Contains("GLFW", StringComparison.Ordinal) || l.Contains("GLX", StringComparison.Ordinal)) ?? "";

    /// <summary>The child's side: open a hidden window and close it. Exit 0 when that worked.</summary>
    public static int RunChild() => RaylibWindow.CanOpen() ? 0 : 1;

    public void Dispose() => _child?.Dispose();
}
