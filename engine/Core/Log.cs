using System.Text;

namespace Engine;

/// <summary>The engine log: plain lines to stderr and, once a data folder is known, to a log file.
/// Never writes to stdout, which belongs to the host channel. Every entry is one line: control characters
/// in a message (a stored value, a stack trace) are written escaped, so no value can forge a line. The file
/// is started afresh past <see cref="MaxFileBytes"/>, the older one kept beside it as ".1".</summary>
public static class Log
{
    private static StreamWriter? _file;
    private static string? _path;
    private static long _fileBytes;
    private static readonly object Gate = new();

    /// <summary>How many lines <see cref="Lines"/> keeps at most.</summary>
    public const int MaxKeptLines = 20_000;

    /// <summary>The log file's size at which it is rotated.</summary>
    public static long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Every line logged since the last reset (up to <see cref="MaxKeptLines"/>), so tests can read what was said.</summary>
    public static List<string> Lines { get; } = new();
    public static bool EchoToStderr { get; set; } = true;
    public static bool KeepLines { get; set; } = true;

    public static void Info(string message) => Write("INFO", message);
    public static void Warning(string message) => Write("WARN", message);
    public static void Error(string message)
    {
        Interlocked.Increment(ref _errorCount);
        Write("ERROR", message);
    }

    private static int _errorCount;

    /// <summary>Error lines logged since the process started (a soak counts the games that logged one).</summary>
    public static int ErrorCount => Volatile.Read(ref _errorCount);

    /// <summary>The file the log goes to, or null.</summary>
    public static string? FilePath { get { lock (Gate) return _file is null ? null : _path; } }

    /// <summary>The name the older log gets when the file is rotated.</summary>
    public static string OldFileName(string path) => path + ".1";

    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _path = path;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                OpenLocked();
                if (_fileBytes >= MaxFileBytes) RotateLocked();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file?.Dispose();
                _file = null;
                Console.Error.WriteLine($"WARN could not open log file {Escape(path)}: {Escape(e.Message)}");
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

    /// <summary>The text with every control character (and the Unicode line and paragraph separators)
    /// written as an escape: \n, \r, \t or \uXXXX. Backslashes stay as they are, so paths read plainly.</summary>
    public static string Escape(string s)
    {
        var i = 0;
        while (i < s.Length && !NeedsEscape(s[i])) i++;
        if (i == s.Length) return s;
        var sb = new StringBuilder(s.Length + 16).Append(s, 0, i);
        for (; i < s.Length; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static void Write(string level, string message)
    {
        message = Escape(message);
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
            if (_file is null) return;
            try
            {
                if (_fileBytes >= MaxFileBytes) RotateLocked();
                var stamped = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";
                _file?.WriteLine(stamped);
                _fileBytes += Encoding.UTF8.GetByteCount(stamped) + 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file?.Dispose();
                _file = null;
                Console.Error.WriteLine($"WARN the log file {Escape(_path ?? "")} failed and is closed: {Escape(e.Message)}");
            }
        }
    }

    // Appends to the file; a symlink planted at its name is removed, never followed (it would send the
    // log into some other file).
    private static void OpenLocked()
    {
        var path = _path!;
        if (new FileInfo(path).LinkTarget != null)
        {
            File.Delete(path);
            Console.Error.WriteLine($"WARN the log file {Escape(path)} was a symlink; it is replaced by a plain file");
        }
        var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        if (new FileInfo(path).LinkTarget != null)
        {
            fs.Dispose();
            throw new IOException("the log file turned into a symlink while it was opened");
        }
        _fileBytes = fs.Length;
        _file = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private static void RotateLocked()
    {
        _file?.Dispose();
        _file = null;
        var path = _path!;
        File.Move(path, OldFileName(path), overwrite: true);
        OpenLocked();
    }
}
