using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store (int, float and string values by key), kept as one JSON file in the
/// data folder by the rules of <see cref="StoredFile"/>. Changes are flushed at the end of the frame they
/// happen in, or at once by <see cref="Save"/>. A damaged entry (a number out of range, a key that is not
/// valid UTF-8) is dropped and the rest kept. While the file cannot be read, play runs on defaults; once
/// it can, what this run changed is written over what it holds. A save that fails is retried with a
/// growing pause.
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
    private static StoredFile? _file;
    private static bool _dirty;
    private static bool _clearedAll;
    private static double _retryAt;
    private static double _retryPause;

    public const string FileName = "prefs.json";

    /// <summary>The file this store lives in; null keeps it in memory only.</summary>
    public static string? FilePath => _file?.Path;

    /// <summary>True while the file could not be read, so it is left untouched.</summary>
    public static bool IsBlocked => _file?.IsBlocked ?? false;

    /// <summary>True while changes wait for a save that has not yet succeeded.</summary>
    public static bool HasUnsavedChanges => _dirty;

    public static void Open(string? folder)
    {
        Values.Clear();
        Changed.Clear();
        _dirty = _clearedAll = false;
        _retryAt = _retryPause = 0;
        _file = folder is null ? null : new StoredFile(Path.Combine(folder, FileName), "settings",
            path => path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        if (_file?.Open("play starts on default settings") is not { } bytes) return;
        try
        {
            var dropped = Parse(bytes, Values);
            _file.DroppedEntries(dropped);
            if (dropped.Count > 0) _dirty = true; // write the file without them
        }
        catch (Exception e) when (IsDamage(e))
        {
            Values.Clear();
            _file.KeepAside(e.Message);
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
        if (_file is null)
        {
            _dirty = false;
            return;
        }
        if (_file.TryWrite(FoldIn, Serialize))
        {
            _dirty = false;
            _retryPause = 0;
            return;
        }
        _dirty = true;
        _retryPause = Math.Clamp(_retryPause * 2, FirstRetrySeconds, MaxRetrySeconds);
        _retryAt = Time.UnscaledTime + _retryPause;
    }

    internal static void FlushIfDirty()
    {
        if (_dirty && Time.UnscaledTime >= _retryAt) Save();
    }

    private static bool IsDamage(Exception e) =>
        e is JsonException or InvalidDataException or DecoderFallbackException or ArgumentException or InvalidOperationException;

    // The file can be read again: what it holds now, with what this run changed written over it.
    private static void FoldIn(byte[]? bytes)
    {
        if (bytes is null) return;
        var onDisk = new Dictionary<string, Value>(StringComparer.Ordinal);
        try { Parse(bytes, onDisk); }
        catch (Exception e) when (IsDamage(e))
        {
            _file!.KeepAside(e.Message);
            return;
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
        Log.Info($"The settings file {FilePath} can be read again; this run's changes are written over it.");
    }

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
