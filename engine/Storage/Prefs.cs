using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store (int, float and string values by key), kept as one JSON file in the
/// data folder. Changes are flushed at the end of the frame they happen in, or at once by <see cref="Save"/>.
/// A save replaces the file atomically (<see cref="DataFile.Replace"/>). On reading, a damaged file is
/// moved aside with a warning and the store starts empty; a damaged entry (a number out of range, a key
/// that is not valid UTF-8) is dropped with one warning and the rest is kept. A file that exists but
/// cannot be read now (permission, sharing) is not damage: it is left alone, play starts on defaults, and
/// it is not overwritten until it can be read again (then what changed meanwhile is written over it).
/// A save that fails is retried later with a growing pause; each kind of failure is logged once.
/// </summary>
public static class Prefs
{
    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long I, double F, string? S);

    private const double FirstRetrySeconds = 1;
    private const double MaxRetrySeconds = 60;

    private static readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    // Keys set or deleted since the store was opened: what a blocked file gets from us once it can be read.
    private static readonly HashSet<string> Changed = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedFailures = new(StringComparer.Ordinal);
    private static bool _dirty;
    private static bool _clearedAll;
    private static bool _blocked;
    private static double _retryAt;
    private static double _retryPause;

    public const string FileName = "prefs.json";

    /// <summary>The file this store lives in; null keeps it in memory only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>True while the file could not be read, so it is left untouched.</summary>
    public static bool IsBlocked => _blocked;

    /// <summary>True while changes wait for a save that has not yet succeeded.</summary>
    public static bool HasUnsavedChanges => _dirty;

    public static void Open(string? folder)
    {
        Values.Clear();
        Changed.Clear();
        ReportedFailures.Clear();
        _dirty = _clearedAll = _blocked = false;
        _retryAt = _retryPause = 0;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        if (FilePath is null) return;
        DataFile.RemoveStaleTemps(FilePath);
        var read = DataFile.Read(FilePath);
        switch (read.Status)
        {
            case DataFile.ReadStatus.Missing:
                return;
            case DataFile.ReadStatus.Blocked:
                _blocked = true;
                Log.Warning($"Settings file {FilePath} cannot be read now ({read.Reason}); it is left as it is and play starts on default settings.");
                return;
            case DataFile.ReadStatus.Failed:
                KeepAside(read.Reason);
                return;
        }
        try
        {
            var dropped = Parse(read.Bytes, Values);
            if (dropped.Count == 0) return;
            var copy = AsideName();
            try { File.Copy(FilePath, copy, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { copy = "(no copy: " + e.Message + ")"; }
            Log.Warning($"Settings file {FilePath} had damaged entries, dropped: {string.Join("; ", dropped)}. The rest is kept; the file as it was is copied to {copy}.");
            _dirty = true; // write the file without them
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            Values.Clear();
            KeepAside(e.Message);
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.F : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    /// <summary>Stores a float; NaN and infinities cannot be kept in the file and are refused with a warning.</summary>
    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Prefs.SetFloat('{key}', {value}) refused: only finite numbers can be stored.");
            return;
        }
        Set(key, new Value(Kind.Float, 0, value, null));
    }
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        if (!Values.Remove(key)) return;
        Changed.Add(key);
        _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        Changed.Clear();
        _clearedAll = true;
        _dirty = true;
    }

    /// <summary>Writes the store to disk now. A failure is logged (once per kind) and the save is retried later.</summary>
    public static void Save()
    {
        if (FilePath is null)
        {
            _dirty = false;
            return;
        }
        if (_blocked && !TryUnblock())
        {
            Failed("blocked", $"the file could not be read, so it is not overwritten");
            return;
        }
        try
        {
            DataFile.Replace(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.GetType().Name + e.HResult.ToString(CultureInfo.InvariantCulture), e.Message);
            return;
        }
        _dirty = false;
        if (ReportedFailures.Count > 0) Log.Info($"Settings saved to {FilePath} again.");
        ReportedFailures.Clear();
        _retryPause = 0;
    }

    internal static void FlushIfDirty()
    {
        if (_dirty && Time.UnscaledTime >= _retryAt) Save();
    }

    private static void Failed(string kind, string reason)
    {
        _dirty = true;
        _retryPause = Math.Clamp(_retryPause * 2, FirstRetrySeconds, MaxRetrySeconds);
        _retryAt = Time.UnscaledTime + _retryPause;
        if (ReportedFailures.Add(kind)) Log.Error($"Could not save settings to {FilePath}: {reason.TrimEnd('.')}. The changes are kept and saved once it works.");
    }

    // The file can be read again: what it holds now, with what this run changed written over it.
    private static bool TryUnblock()
    {
        var read = DataFile.Read(FilePath!);
        if (read.Status == DataFile.ReadStatus.Blocked) return false;
        _blocked = false;
        if (read.Status != DataFile.ReadStatus.Read) return true;
        var onDisk = new Dictionary<string, Value>(StringComparer.Ordinal);
        try { Parse(read.Bytes, onDisk); }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or ArgumentException or InvalidOperationException)
        {
            KeepAside(e.Message);
            return true;
        }
        if (_clearedAll) onDisk.Clear();
        foreach (var key in Changed)
        {
            if (Values.TryGetValue(key, out var v)) onDisk[key] = v;
            else onDisk.Remove(key);
        }
        // While blocked the store started empty, so everything it holds was changed by this run.
        Values.Clear();
        foreach (var (key, v) in onDisk) Values[key] = v;
        Log.Info($"Settings file {FilePath} can be read again; this run's changes are written over it.");
        return true;
    }

    private static void KeepAside(string reason)
    {
        var aside = AsideName();
        try { File.Move(FilePath!, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(not moved: " + e.Message + ")"; }
        Log.Warning($"Settings file {FilePath} was damaged ({reason}); kept aside as {aside}, starting with empty settings.");
    }

    private static string AsideName() =>
        FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == v) return;
        Values[key] = v;
        Changed.Add(key);
        _dirty = true;
    }

    private static byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", v.I); break;
                    case Kind.Float: w.WriteNumber("float", v.F); break;
                    default: w.WriteString("string", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Reads the file's entries into <paramref name="into"/>; returns the entries dropped as damaged.
    /// Throws when the file as a whole is not a settings file.</summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, Value> into)
    {
        var dropped = new List<string>();
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (!StoredText.TryName(p, out var name))
            {
                dropped.Add("a key that is not valid UTF-8");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{name}' is not an object");
            if (p.Value.TryGetProperty("int", out var i) && i.ValueKind == JsonValueKind.Number)
            {
                if (i.TryGetInt32(out var iv)) into[name] = new Value(Kind.Int, iv, 0, null);
                else dropped.Add($"{StoredText.Quote(name)}: int {StoredText.Raw(i)} is not a 32-bit whole number");
            }
            else if (p.Value.TryGetProperty("float", out var f) && f.ValueKind == JsonValueKind.Number)
            {
                if (f.TryGetDouble(out var fv) && double.IsFinite(fv) && Math.Abs(fv) <= float.MaxValue) into[name] = new Value(Kind.Float, 0, fv, null);
                else dropped.Add($"{StoredText.Quote(name)}: float {StoredText.Raw(f)} is out of range");
            }
            else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) into[name] = new Value(Kind.String, 0, 0, s.GetString());
            else throw new InvalidDataException($"entry '{name}' has no int, float or string value");
        }
        return dropped;
    }
}

/// <summary>Small helpers for reading stored JSON files and naming what is wrong in them.</summary>
public static class StoredText
{
    /// <summary>The member's name, or false when it is not valid UTF-8 (the reader cannot turn it into text).</summary>
    public static bool TryName(JsonProperty p, out string name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    /// <summary>A number as written in the file, cut short.</summary>
    public static string Raw(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    /// <summary>A stored text as it can be shown on one log line (the log escapes control characters itself).</summary>
    public static string Quote(string s) => "\"" + (s.Length <= 60 ? s : s[..60] + "...") + "\"";
}
