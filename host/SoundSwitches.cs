using System.Text.Json;
using Engine;

/// <summary>
/// The music and effects switches that Klondike, the match-3 game and the bubble shooter share under
/// one stored-settings key, so switching one off in a game switches it off in the other two. Each game
/// declares its own <c>GameConfig</c> record; this helper reads and writes the stored text the same way
/// for all three: a JSON object with <c>SFX</c> first, then <c>BGM</c>, e.g. {"SFX":true,"BGM":false}.
/// </summary>
public static class SoundSwitches
{
    public const string Key = "GAME_CONFIG";

    /// <summary>The stored text for two switches, exactly as the games write it.</summary>
    public static string ToJson(bool sfx, bool bgm) =>
        "{\"SFX\":" + (sfx ? "true" : "false") + ",\"BGM\":" + (bgm ? "true" : "false") + "}";

    /// <summary>
    /// Reads the switches. An absent key gives both on, written at once. A stored text that is not a
    /// valid record (not JSON, not an object, a member missing or not a boolean) is treated the same
    /// way, rewritten and logged, so a damaged value can never leave a game mute for ever.
    /// </summary>
    public static (bool SFX, bool BGM) Load()
    {
        if (!Prefs.HasKey(Key))
        {
            Save(true, true);
            return (true, true);
        }
        var text = Prefs.GetString(Key, "");
        if (TryParse(text, out var sfx, out var bgm)) return (sfx, bgm);
        Log.Warning($"{Key} held no valid sound switches ({Shorten(text)}); both switches are on again.");
        Save(true, true);
        return (true, true);
    }

    /// <summary>Reads the switches without writing anything (for a screen that only follows them).</summary>
    public static (bool SFX, bool BGM) Peek() =>
        TryParse(Prefs.GetString(Key, ""), out var sfx, out var bgm) ? (sfx, bgm) : (true, true);

    /// <summary>Writes the whole record and flushes the store at once.</summary>
    public static void Save(bool sfx, bool bgm)
    {
        Prefs.SetString(Key, ToJson(sfx, bgm));
        Prefs.Save();
    }

    public static bool TryParse(string? text, out bool sfx, out bool bgm)
    {
        sfx = bgm = true;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!TryBool(root, "SFX", out var s) || !TryBool(root, "BGM", out var b)) return false;
            sfx = s;
            bgm = b;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryBool(JsonElement o, string name, out bool value)
    {
        value = false;
        if (!o.TryGetProperty(name, out var p)) return false;
        if (p.ValueKind == JsonValueKind.True) { value = true; return true; }
        if (p.ValueKind == JsonValueKind.False) return true;
        return false;
    }

    private static string Shorten(string s) => s.Length <= 60 ? "\"" + s + "\"" : "\"" + s[..60] + "...\"";
}
