namespace Engine;

/// <summary>The engine log: plain lines to stderr and, once a data folder is known, to a log file.
/// Never writes to stdout, which belongs to the host channel.</summary>
public static class Log
{
    private static StreamWriter? _file;
    private static readonly object Gate = new();

    /// <summary>How many lines <see cref="Lines"/> keeps at most.</summary>
    public const int MaxKeptLines = 20_000;

    /// <summary>Every line logged since the last reset (up to <see cref="MaxKeptLines"/>), so tests can read what was said.</summary>
    public static List<string> Lines { get; } = new();
    public static bool EchoToStderr { get; set; } = true;
    public static bool KeepLines { get; set; } = true;

    public static void Info(string message) => Write("INFO", message);
    public static void Warning(string message) => Write("WARN", message);
    public static void Error(string message) => Write("ERROR", message);

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"WARN could not open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Reset()
    {
        lock (Gate) Lines.Clear();
    }

    private static void Write(string level, string message)
    {
        lock (Gate)
        {
            if (KeepLines)
            {
                // A long session that logs often must not grow without end: drop the oldest half past the cap.
                if (Lines.Count >= MaxKeptLines) Lines.RemoveRange(0, MaxKeptLines / 2);
                Lines.Add(message);
            }
            var line = $"{level} {message}";
            if (EchoToStderr) Console.Error.WriteLine(line);
            _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        }
    }
}
