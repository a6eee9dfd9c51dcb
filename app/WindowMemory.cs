using Engine;
using Engine.Raylib;

namespace App;

/// <summary>
/// The window's size and place between runs, kept in the settings. A first run opens at the size the
/// bridge asked for (<see cref="Screen.SetResolution"/>), and every size is fitted within the screen.
/// </summary>
public static class WindowMemory
{
    public const string XKey = "WINDOW_X", YKey = "WINDOW_Y", WidthKey = "WINDOW_WIDTH", HeightKey = "WINDOW_HEIGHT";

    /// <summary>The size and place the window opens with: the remembered one, else the one asked for, else the default size.</summary>
    public static (int Width, int Height, int? X, int? Y) Opening(int defaultWidth, int defaultHeight)
    {
        if (Prefs.HasKey(WidthKey) && Prefs.HasKey(HeightKey))
        {
            int? x = Prefs.HasKey(XKey) ? Prefs.GetInt(XKey) : null;
            int? y = Prefs.HasKey(YKey) ? Prefs.GetInt(YKey) : null;
            return (Prefs.GetInt(WidthKey), Prefs.GetInt(HeightKey), x, y);
        }
        if (Screen.Requested is { Width: > 0, Height: > 0 } asked) return (asked.Width, asked.Height, null, null);
        return (defaultWidth, defaultHeight, null, null);
    }

    /// <summary>The remembered size, read straight from the settings file while the program still boots (the
    /// window's GL driver is set up before the settings are loaded); the default size when there is none or
    /// the file cannot be read. Only reads.</summary>
    public static (int Width, int Height) PeekOpeningSize(string dataDir, int defaultWidth, int defaultHeight)
    {
        try
        {
            // Read with the bare reader: this runs on the start's critical path, where the document model's
            // first use cost about 20 ms of compiling.
            var reader = new System.Text.Json.Utf8JsonReader(File.ReadAllBytes(Path.Combine(dataDir, Prefs.FileName)));
            int? width = null, height = null;
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return (defaultWidth, defaultHeight);
            while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
            {
                var isWidth = reader.ValueTextEquals(WidthKey);
                var isHeight = !isWidth && reader.ValueTextEquals(HeightKey);
                reader.Read();
                if (!isWidth && !isHeight) reader.Skip();
                else if (IntSetting(ref reader) is { } v)
                {
                    if (isWidth) width = v;
                    else height = v;
                }
            }
            return width is { } w && height is { } h ? (w, h) : (defaultWidth, defaultHeight);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                   or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return (defaultWidth, defaultHeight);
        }
    }

    /// <summary>A setting's value as the settings file keeps an int (an object with an "int" number), the reader
    /// on the setting's value and left on its end; null for any other value.</summary>
    private static int? IntSetting(ref System.Text.Json.Utf8JsonReader reader)
    {
        if (reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        int? value = null;
        while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
        {
            var isInt = reader.ValueTextEquals("int");
            reader.Read();
            if (isInt && reader.TokenType == System.Text.Json.JsonTokenType.Number) value = reader.GetInt32();
            else reader.Skip();
        }
        return value;
    }

    /// <summary>Places a window as it opens.</summary>
    public static void Apply(RaylibWindow window)
    {
        var (w, h, x, y) = Opening(RaylibWindow.DefaultWidth, RaylibWindow.DefaultHeight);
        window.Place(w, h, x, y);
    }

    /// <summary>Keeps the window's size and place for the next run (not a full screen or a minimised window's).</summary>
    public static void Remember(RaylibWindow window)
    {
        if (window.IsFullScreen || window.IsMinimized) return;
        Remember(window.Placement);
    }

    public static void Remember(WindowPlacement p)
    {
        Prefs.SetInt(XKey, p.X);
        Prefs.SetInt(YKey, p.Y);
        Prefs.SetInt(WidthKey, p.Width);
        Prefs.SetInt(HeightKey, p.Height);
        Prefs.Save();
    }
}
