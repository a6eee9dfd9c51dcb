using System.Text;
using System.Text.Json;
using Engine;

namespace App.Launcher;

/// <summary>The best and the last score of one game, and how often it was played to a result.</summary>
public sealed record ScoreRecord(int Best, int Last, int Plays);

/// <summary>
/// The launcher's own record of results, one JSON file in the data folder, apart from the games'
/// settings keys, kept by the rules of <see cref="StoredFile"/>. While the file cannot be read, this run's
/// results wait in memory and, once it can, are added to what it holds (the better best, plays added up).
/// A save that fails is tried again with the next result and at exit.
/// </summary>
public sealed class LauncherScores
{
    public const string FileName = "launcher-scores.json";

    private readonly Dictionary<string, ScoreRecord> _records = new(StringComparer.Ordinal);
    private readonly StoredFile? _file;

    public LauncherScores(string? folder)
    {
        if (folder is null) return;
        _file = new StoredFile(Path.Combine(folder, FileName), "launcher scores", path => path + ".damaged");
        if (_file.Open("this run's results are added once it can be read") is not { } bytes) return;
        try
        {
            _file.DroppedEntries(Parse(bytes, _records));
        }
        catch (Exception e) when (IsDamage(e))
        {
            _records.Clear();
            _file.KeepAside(e.Message);
        }
    }

    public string? FilePath => _file?.Path;

    /// <summary>True while results wait for a save that has not yet succeeded.</summary>
    public bool HasUnsavedResults { get; private set; }

    public ScoreRecord? Get(string id) => _records.GetValueOrDefault(id);

    /// <summary>Records a result; true when it is a new best (the first result always is).</summary>
    public bool Record(string id, int score)
    {
        var old = Get(id);
        var isBest = old is null || score > old.Best;
        _records[id] = new ScoreRecord(isBest ? score : old!.Best, score, (old?.Plays ?? 0) + 1);
        HasUnsavedResults = true;
        Save();
        return isBest;
    }

    /// <summary>Tries once more to write results a failed save left in memory.</summary>
    public void SaveIfUnsaved()
    {
        if (HasUnsavedResults) Save();
    }

    private static bool IsDamage(Exception e) => e is JsonException or InvalidDataException or DecoderFallbackException or InvalidOperationException;

    /// <summary>Reads the entries into <paramref name="into"/>; returns those dropped as damaged. Throws when the
    /// file as a whole is not a score file.</summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, ScoreRecord> into)
    {
        var dropped = new List<string>();
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        foreach (var game in doc.RootElement.EnumerateObject())
        {
            if (!StoredText.TryName(game, out var name))
            {
                dropped.Add("a game id that is not valid UTF-8");
                continue;
            }
            var v = game.Value;
            if (v.ValueKind != JsonValueKind.Object || !IsNumber(v, "best") || !IsNumber(v, "last"))
                throw new InvalidDataException($"entry '{name}' needs whole-number best and last scores");
            var outOfRange = new[] { "best", "last", "plays" }.FirstOrDefault(m => IsNumber(v, m) && !TryInt(v, m, out _));
            if (outOfRange != null)
            {
                dropped.Add($"{StoredText.Quote(name)}: {outOfRange} {StoredText.Raw(v.GetProperty(outOfRange))} is not a 32-bit whole number");
                continue;
            }
            TryInt(v, "best", out var b);
            TryInt(v, "last", out var l);
            var plays = TryInt(v, "plays", out var n) ? Math.Max(0, n) : 1;
            into[name] = new ScoreRecord(b, l, plays);
        }
        return dropped;
    }

    private static bool IsNumber(JsonElement o, string name) => o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number;

    private static bool TryInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    private void Save()
    {
        if (_file is null || _file.TryWrite(FoldIn, Serialize)) HasUnsavedResults = false;
    }

    // The file can be read again: this run's results (all that memory holds while blocked) are added to it.
    private void FoldIn(byte[]? bytes)
    {
        if (bytes is null) return;
        var onDisk = new Dictionary<string, ScoreRecord>(StringComparer.Ordinal);
        try { Parse(bytes, onDisk); }
        catch (Exception e) when (IsDamage(e))
        {
            _file!.KeepAside(e.Message);
            return;
        }
        foreach (var (id, mine) in _records)
            onDisk[id] = onDisk.TryGetValue(id, out var theirs)
                ? new ScoreRecord(Math.Max(mine.Best, theirs.Best), mine.Last, (int)Math.Min(int.MaxValue, (long)mine.Plays + theirs.Plays))
                : mine;
        _records.Clear();
        foreach (var (id, r) in onDisk) _records[id] = r;
        Log.Info($"The launcher scores file {FilePath} can be read again; this run's results are added to it.");
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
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
        return ms.ToArray();
    }
}
