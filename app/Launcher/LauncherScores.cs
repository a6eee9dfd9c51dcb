using System.Text;
using System.Text.Json;
using Engine;

namespace App.Launcher;

/// <summary>The best and the last score of one game, and how often it was played to a result.</summary>
public sealed record ScoreRecord(int Best, int Last, int Plays);

/// <summary>
/// The launcher's own record of results, one JSON file in the data folder, apart from the games'
/// settings keys. Written atomically (temp file, flush, rename); a damaged file is kept aside and the
/// record starts empty.
/// </summary>
public sealed class LauncherScores
{
    public const string FileName = "launcher-scores.json";

    private readonly Dictionary<string, ScoreRecord> _records = new(StringComparer.Ordinal);

    public LauncherScores(string? folder)
    {
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public ScoreRecord? Get(string id) => _records.GetValueOrDefault(id);

    /// <summary>Records a result; true when it is a new best (the first result always is).</summary>
    public bool Record(string id, int score)
    {
        var old = Get(id);
        var isBest = old is null || score > old.Best;
        _records[id] = new ScoreRecord(isBest ? score : old!.Best, score, (old?.Plays ?? 0) + 1);
        Save();
        return isBest;
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            foreach (var game in doc.RootElement.EnumerateObject())
            {
                var v = game.Value;
                if (v.ValueKind != JsonValueKind.Object || !TryInt(v, "best", out var b) || !TryInt(v, "last", out var l))
                    throw new InvalidDataException($"entry '{game.Name}' needs whole-number best and last scores");
                var plays = TryInt(v, "plays", out var n) ? Math.Max(0, n) : 1;
                _records[game.Name] = new ScoreRecord(b, l, plays);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _records.Clear();
            var aside = FilePath + ".damaged";
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Log.Warning($"Launcher scores {FilePath} were damaged ({e.Message}); kept aside as {aside}, starting afresh.");
        }
    }

    private static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    private void Save()
    {
        if (FilePath is null) return;
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    foreach (var (id, r) in _records.OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        w.WriteStartObject(id);
                        w.WriteNumber("best", r.Best);
                        w.WriteNumber("last", r.Last);
                        w.WriteNumber("plays", r.Plays);
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save launcher scores to {FilePath}: {e.Message}");
        }
    }
}
