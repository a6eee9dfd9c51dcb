/*
 * Checks the log's file output by writing entries and reading the real file back. A test opens the
 * log on a path in its own temp folder, writes, and closes the file before reading. The log is
 * static, so Dispose closes it and puts the size cap back before the folder is deleted, otherwise
 * the small cap of one test would reach the next.
 */
namespace Engine.Tests;

public class LogTests : EngineFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-log-" + Guid.NewGuid().ToString("N"));
    private string LogPath => Path.Combine(_dir, "minigames.log");

    public LogTests() => Directory.CreateDirectory(_dir);

    public override void Dispose()
    {
        Log.CloseFile();
        Log.MaxFileBytes = 4 * 1024 * 1024;
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("{\"SFX\":true}\nERROR forged line", "{\"SFX\":true}\\nERROR forged line")]
    [InlineData("a\r\nb\tc\u0000d\u001be\u2028f\u0085g", "a\\r\\nb\\tc\\u0000d\\u001be\\u2028f\\u0085g")]
    [InlineData("C:\\Users\\player ♥", "C:\\Users\\player ♥")]
    public void EveryEntry_IsOneLine_WithControlCharactersEscaped(string value, string written)
    {
        Log.OpenFile(LogPath);
        Log.Warning("value: " + value);
        Log.CloseFile();
        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.EndsWith("WARN value: " + written, line);
        Assert.Equal("value: " + written, Log.Lines[^1]);
    }

    [Fact]
    public void TheFile_RotatesPastItsCap_KeepingOneOldFile()
    {
        Log.MaxFileBytes = 10_000;
        Log.OpenFile(LogPath);
        // An entry holds at least 47 characters, so the loop writes over 94,000 bytes against a
        // cap of 10,000. The file rotates many times, yet two files remain.
        for (var i = 0; i < 2_000; i++) Log.Info($"line {i} " + new string('x', 40));
        Log.CloseFile();
        // The extra 200 bytes leave room for the entry that crosses the cap.
        Assert.InRange(new FileInfo(LogPath).Length, 1, 10_200);
        Assert.InRange(new FileInfo(Log.OldFileName(LogPath)).Length, 9_000, 10_200);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        Assert.Contains("line 1999 ", File.ReadAllText(LogPath));
    }

    [Fact]
    public void APlantedLinkAtTheLogFile_IsNotFollowed()
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "precious");
        File.CreateSymbolicLink(LogPath, outside);
        Log.OpenFile(LogPath);
        Log.Info("hello");
        Log.CloseFile();
        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Null(new FileInfo(LogPath).LinkTarget);
        Assert.Contains("hello", File.ReadAllText(LogPath));
    }
}
