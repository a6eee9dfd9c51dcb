using System.Text;
using System.Text.Json;
using Engine;

namespace App.Launcher;

/// <summary>The best and the last score of one game, and how often it was played to a result.</summary>
public sealed record ScoreRecord(int Best, int Last, int Plays);

/// <summary>
/// The launcher's own record of results, one JSON file in the data folder, apart from the games'
/// settings keys. Written atomically (<see cref="DataFile.Replace"/>). A damaged file is kept aside and the
/// record starts empty; a damaged entry is dropped alone. A file that cannot be read now (permission,
/// sharing) is left in place and not overwritten: results of this run wait in memory and, once the file
/// can be read, are added to what it holds (the better best, plays added up). A save that fails is
/// tried again with the next result and at exit; each kind of failure is logged once.
/// </summary>
public sealed class LauncherScores
{
    public const string FileName = "launcher-scores.json";

    private readonly Dictionary<string, ScoreRecord> _records = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedFailures = new(StringComparer.Ordinal);
    private bool _blocked;

    public LauncherScores(string? folder)
    {
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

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

    private void Load()
    {
        if (FilePath is null) return;
        DataFile.RemoveStaleTemps(FilePath);
        var read = DataFile.Read(FilePath);
        switch (read.Status)
        {
            case DataFile.ReadStatus.Missing:
                return;
            case DataFile.ReadStatus.Blocked:
                _blocked = true;
                Log.Warning($"Launcher scores {FilePath} cannot be read now ({read.Reason}); they are left as they are and this run's results are added once they can be read.");
                return;
            case DataFile.ReadStatus.Failed:
                KeepAside(read.Reason);
                return;
        }
        try
        {
            var dropped = Parse(read.Bytes, _records);
            if (dropped.Count == 0) return;
            var copy = FilePath + ".damaged";
            try { File.Copy(FilePath, copy, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { copy = "(no copy: " + e.Message + ")"; }
            Log.Warning($"Launcher scores {FilePath} had damaged entries, dropped: {string.Join("; ", dropped)}. The rest is kept; the file as it was is copied to {copy}.");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or InvalidOperationException)
        {
            _records.Clear();
            KeepAside(e.Message);
        }
    }

    private void KeepAside(string reason)
    {
        var aside = FilePath + ".damaged";
        try { File.Move(FilePath!, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(not moved: " + e.Message + ")"; }
        Log.Warning($"Launcher scores {FilePath} were damaged ({reason}); kept aside as {aside}, starting afresh.");
    }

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
        if (FilePath is null)
        {
            HasUnsavedResults = false;
            return;
        }
        if (_blocked && !TryUnblock())
        {
            Failed("blocked", "the file could not be read, so it is not overwritten");
            return;
        }
        try
        {
            DataFile.Replace(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.GetType().Name + e.HResult, e.Message);
            return;
        }
        HasUnsavedResults = false;
        if (_reportedFailures.Count > 0) Log.Info($"Launcher scores saved to {FilePath} again.");
        _reportedFailures.Clear();
    }

    private void Failed(string kind, string reason)
    {
        if (_reportedFailures.Add(kind)) Log.Error($"Could not save launcher scores to {FilePath}: {reason.TrimEnd('.')}. The results are kept and saved once it works.");
    }

    // The file can be read again: this run's results (all that memory holds while blocked) are added to it.
    private bool TryUnblock()
    {
        var read = DataFile.Read(FilePath!);
        if (read.Status == DataFile.ReadStatus.Blocked) return false;
        _blocked = false;
        if (read.Status != DataFile.ReadStatus.Read) return true;
        var onDisk = new Dictionary<string, ScoreRecord>(StringComparer.Ordinal);
        try { Parse(read.Bytes, onDisk); }
        catch (Exception e) when (e is JsonException or InvalidDataException or DecoderFallbackException or InvalidOperationException)
        {
            KeepAside(e.Message);
            return true;
        }
        foreach (var (id, mine) in _records)
            onDisk[id] = onDisk.TryGetValue(id, out var theirs)
                ? new ScoreRecord(Math.Max(mine.Best, theirs.Best), mine.Last, (int)Math.Min(int.MaxValue, (long)mine.Plays + theirs.Plays))
                : mine;
        _records.Clear();
        foreach (var (id, r) in onDisk) _records[id] = r;
        Log.Info($"Launcher scores {FilePath} can be read again; this run's results are added to them.");
        return true;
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
