using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store (int, float and string values by key), kept as one JSON file in the
/// data folder. Changes are flushed at the end of the frame they happen in, or at once by <see cref="Save"/>.
/// A save writes a temporary file, flushes it to disk and renames it over the old one, so a crash never
/// leaves half a file; a damaged file is moved aside with a warning and the store starts empty.
/// </summary>
public static class Prefs
{
    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long I, double F, string? S);

    private static readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    private static bool _dirty;

    public const string FileName = "prefs.json";

    /// <summary>The file this store lives in; null keeps it in memory only.</summary>
    public static string? FilePath { get; private set; }

    public static void Open(string? folder)
    {
        Values.Clear();
        _dirty = false;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            Parse(File.ReadAllBytes(FilePath));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or DecoderFallbackException or ArgumentException or UnauthorizedAccessException or InvalidOperationException)
        {
            Values.Clear();
            var aside = FilePath + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            Log.Warning($"Settings file {FilePath} was damaged ({e.Message}); kept aside as {aside}, starting with empty settings.");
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
        if (Values.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        Values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the store to disk now.</summary>
    public static void Save()
    {
        _dirty = false;
        if (FilePath is null) return;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialize());
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _dirty = true;
            Log.Error($"Could not save settings to {FilePath}: {e.Message}");
        }
    }

    internal static void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    private static void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (Values.TryGetValue(key, out var old) && old == v) return;
        Values[key] = v;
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

    private static void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"entry '{p.Name}' is not an object");
            if (p.Value.TryGetProperty("int", out var i) && i.TryGetInt64(out var iv)) Values[p.Name] = new Value(Kind.Int, iv, 0, null);
            else if (p.Value.TryGetProperty("float", out var f) && f.TryGetDouble(out var fv)) Values[p.Name] = new Value(Kind.Float, 0, fv, null);
            else if (p.Value.TryGetProperty("string", out var s) && s.ValueKind == JsonValueKind.String) Values[p.Name] = new Value(Kind.String, 0, 0, s.GetString());
            else throw new InvalidDataException($"entry '{p.Name}' has no int, float or string value");
        }
    }
}
