using System.Text;
using Engine;

namespace App;

/// <summary>
/// The --host-stdio channel: the host app is another process. Each stdin line is one command,
/// <c>InitGame &lt;id&gt;</c> or <c>setFreeVersion &lt;value&gt;</c> (the value is the rest of the line, possibly
/// empty); every message to the host is one line on stdout, byte for byte. Anything else on stdin (an
/// unknown command, a missing id, a line over 4 KiB, invalid UTF-8) is refused with one line on stderr
/// and changes nothing. A background thread only reads bytes; commands run on the frame thread in
/// <see cref="Pump"/>, which the app calls once per frame. At most <see cref="MaxPendingLines"/> lines wait
/// to be run: a line beyond that is refused. Refusals are logged one line each, but no more than a few
/// a second (a flood of junk cannot flood the log); the ones not logged are counted in the next line.
/// </summary>
public static class HostChannel
{
    public const int MaxLineBytes = 4096;
    public const int MaxPendingLines = 1024;
    private const int ReadChunkBytes = 8192;
    // Refusal lines: a burst of this many, then one more per second.
    private const int RefusalBurst = 10;
    private const double RefusalsPerSecond = 1;

    private abstract record Item(long LineNumber);
    private sealed record Command(long LineNumber, string Name, string Argument) : Item(LineNumber);
    private sealed record Refusal(long LineNumber, string Reason) : Item(LineNumber);

    private static readonly object Gate = new();
    private static readonly Queue<Item> Pending = new();
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private static readonly List<byte> Line = new();
    private static bool _overlong;
    private static long _lineNumber;
    private static bool _inputClosed;
    private static Stream? _output;
    private static int _generation;
    private static bool _stoppedAtClose;
    private static readonly Action<string> Writer = WriteMessage;
    private static readonly System.Diagnostics.Stopwatch RefusalClock = System.Diagnostics.Stopwatch.StartNew();
    private static double _refusalTokens = RefusalBurst;
    private static double _refusalRefilledAt;
    private static long _refusalsNotLogged;
    // Refusal lines decided under the lock, written after it is let go: a host that does not read stderr
    // may block the write, and that must never block the frame thread on the lock.
    private static readonly List<string> RefusalLines = new();

    /// <summary>True once stdin has ended (or failed) and every line it held has been taken.</summary>
    public static bool InputClosed { get { lock (Gate) return _inputClosed; } }

    /// <summary>Nothing can happen until the host sends a line: the bridge is idle, no line waits and stdin
    /// is open. A headless run then waits (<see cref="WaitForInput"/>) instead of stepping frames, so it
    /// uses no CPU and a game starts from the same state whenever its command comes.</summary>
    public static bool ShouldWait
    {
        get
        {
            lock (Gate) if (_inputClosed || Pending.Count > 0) return false;
            return BridgeIdle;
        }
    }

    private static bool BridgeIdle => Root.instance != null && Root.IsIdle && !SceneManager.HasPendingLoads;

    /// <summary>Blocks until a line is waiting or stdin has ended (or the timeout passes); true when there is something to do.</summary>
    public static bool WaitForInput(int timeoutMilliseconds = Timeout.Infinite)
    {
        lock (Gate)
        {
            if (Pending.Count == 0 && !_inputClosed) Monitor.Wait(Gate, timeoutMilliseconds);
            return Pending.Count > 0 || _inputClosed;
        }
    }

    /// <summary>How many lines wait to be run.</summary>
    public static int PendingCount { get { lock (Gate) return Pending.Count; } }

    /// <summary>Reads commands from the process's stdin and writes messages to its stdout.</summary>
    public static void AttachStdio() => Attach(Console.OpenStandardInput(), Console.OpenStandardOutput());

    /// <summary>Reads commands from <paramref name="input"/> on a background thread and makes
    /// <paramref name="output"/> the host's end of <see cref="HostLink.Send"/>.</summary>
    public static void Attach(Stream input, Stream output)
    {
        Reset();
        _output = output;
        HostLink.Send = Writer;
        var generation = _generation;
        var reader = new Thread(() => ReadAll(input, generation)) { IsBackground = true, Name = "host stdin" };
        reader.Start();
    }

    /// <summary>Forgets every queued line and the attached streams (a fresh channel).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            _generation++;
            Pending.Clear();
            Line.Clear();
            _overlong = false;
            _lineNumber = 0;
            _inputClosed = false;
            _stoppedAtClose = false;
            _refusalTokens = RefusalBurst;
            _refusalRefilledAt = RefusalClock.Elapsed.TotalSeconds;
            _refusalsNotLogged = 0;
            RefusalLines.Clear();
            if (HostLink.Send == Writer) HostLink.Send = null;
            _output = null;
        }
    }

    private static void ReadAll(Stream input, int generation)
    {
        var buffer = new byte[ReadChunkBytes];
        try
        {
            while (true)
            {
                var n = input.Read(buffer, 0, buffer.Length);
                if (n <= 0) break;
                lock (Gate)
                {
                    if (generation != _generation) return;
                    FeedLocked(buffer.AsSpan(0, n));
                }
                WriteRefusals();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Console.Error.WriteLine("host channel: stdin failed: " + e.Message);
        }
        lock (Gate)
        {
            if (generation == _generation) CloseLocked();
        }
        WriteRefusals();
    }

    /// <summary>Takes raw stdin bytes, exactly as they would arrive (tests feed the channel through this).</summary>
    public static void Feed(ReadOnlySpan<byte> bytes)
    {
        lock (Gate) FeedLocked(bytes);
        WriteRefusals();
    }

    /// <summary>Stdin has ended: a last line without a newline still counts.</summary>
    public static void CloseInput()
    {
        lock (Gate) CloseLocked();
        WriteRefusals();
    }

    private static void CloseLocked()
    {
        if (_inputClosed) return;
        if (Line.Count > 0 || _overlong) EndLineLocked();
        _inputClosed = true;
        Monitor.PulseAll(Gate);
    }

    private static void FeedLocked(ReadOnlySpan<byte> bytes)
    {
        if (_inputClosed) return;
        foreach (var b in bytes)
        {
            if (b == (byte)'\n') { EndLineLocked(); continue; }
            if (_overlong) continue;
            if (Line.Count >= MaxLineBytes + 1) { _overlong = true; Line.Clear(); continue; }
            Line.Add(b);
        }
    }

    private static void EndLineLocked()
    {
        _lineNumber++;
        if (!_overlong && Line.Count > 0 && Line[^1] == (byte)'\r') Line.RemoveAt(Line.Count - 1);
        if (Pending.Count >= MaxPendingLines)
            LogRefusalLocked(_lineNumber, $"{MaxPendingLines} lines already wait to be run");
        else if (_overlong || Line.Count > MaxLineBytes)
            Pending.Enqueue(new Refusal(_lineNumber, $"longer than {MaxLineBytes} bytes"));
        else
            Pending.Enqueue(Parse(_lineNumber, Line.ToArray()));
        Line.Clear();
        _overlong = false;
        Monitor.PulseAll(Gate);
    }

    private static void LogRefusalLocked(long lineNumber, string reason)
    {
        var now = RefusalClock.Elapsed.TotalSeconds;
        _refusalTokens = Math.Min(RefusalBurst, _refusalTokens + (now - _refusalRefilledAt) * RefusalsPerSecond);
        _refusalRefilledAt = now;
        if (_refusalTokens < 1)
        {
            _refusalsNotLogged++;
            return;
        }
        _refusalTokens--;
        var more = _refusalsNotLogged > 0 ? $" ({_refusalsNotLogged} more lines refused since the last of these)" : "";
        _refusalsNotLogged = 0;
        RefusalLines.Add($"host channel: refused line {lineNumber}: {reason}{more}");
    }

    private static void WriteRefusals()
    {
        string[] lines;
        lock (Gate)
        {
            if (RefusalLines.Count == 0) return;
            lines = RefusalLines.ToArray();
            RefusalLines.Clear();
        }
        foreach (var line in lines) Log.Warning(line);
    }

    private static Item Parse(long number, byte[] bytes)
    {
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { return new Refusal(number, "not valid UTF-8"); }
        var space = text.IndexOf(' ');
        var name = space < 0 ? text : text[..space];
        var argument = space < 0 ? "" : text[(space + 1)..];
        return name switch
        {
            "InitGame" when argument.Length == 0 => new Refusal(number, "InitGame needs a game id"),
            "InitGame" or "setFreeVersion" => new Command(number, name, argument),
            "" => new Refusal(number, "empty command"),
            _ => new Refusal(number, "unknown command " + Quote(name)),
        };
    }

    /// <summary>Runs the queued commands on the frame thread (once the bridge exists). In a headless run,
    /// once stdin is closed and every command has run: a game the bot does not play can never end, so it
    /// is stopped as by "stopgames" (no result); and once the bridge is idle the app ends with exit code 0.</summary>
    public static void Pump()
    {
        while (Root.instance is { } root)
        {
            Item? item;
            lock (Gate)
            {
                if (!Pending.TryDequeue(out item)) break;
            }
            switch (item)
            {
                case Refusal r:
                    lock (Gate) LogRefusalLocked(r.LineNumber, r.Reason);
                    WriteRefusals();
                    break;
                case Command { Name: "InitGame" } c:
                    root.InitGame(c.Argument);
                    break;
                case Command c:
                    root.setFreeVersion(c.Argument);
                    break;
            }
        }
        if (!Application.IsHeadless || Application.QuitRequested) return;
        lock (Gate) if (!_inputClosed || Pending.Count > 0) return;
        if (BridgeIdle)
        {
            Application.Quit(0);
            return;
        }
        if (!global::Autoplay.Enabled && !_stoppedAtClose && Root.instance is { } open)
        {
            _stoppedAtClose = true;
            Log.Info("host channel: stdin closed while a game was open; nothing can end it, so it is stopped without a result");
            open.InitGame(Root.StopGames);
        }
    }

    private static void WriteMessage(string message)
    {
        var output = _output ?? throw new InvalidOperationException("the host channel has no output");
        var bytes = Encoding.UTF8.GetBytes(message + "\n");
        output.Write(bytes, 0, bytes.Length);
        output.Flush();
    }

    /// <summary>A command name as it can be shown on one stderr line: control characters escaped, cut short.</summary>
    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var ch in s.Length > 40 ? s[..40] : s)
        {
            if (char.IsControl(ch) || char.IsSurrogate(ch)) sb.Append($"\\u{(int)ch:x4}");
            else if (ch == '"' || ch == '\\') sb.Append('\\').Append(ch);
            else sb.Append(ch);
        }
        if (s.Length > 40) sb.Append("...");
        return sb.Append('"').ToString();
    }
}
