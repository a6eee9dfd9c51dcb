using System.Text;

namespace Engine.Tests;

public class PrefsTests : EngineFixture
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "engine-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, Prefs.FileName);

    public PrefsTests() => Directory.CreateDirectory(_dir);

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_SurviveASaveAndAReload()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("int", -123456789);
        Prefs.SetFloat("float", 0.1f);
        Prefs.SetFloat("big", 3.4e38f);
        Prefs.SetString("text", "héllo \"quoted\" ♥\n{json}");
        Prefs.SetString("empty", "");
        Prefs.SetInt("gone", 5);
        Prefs.DeleteKey("gone");
        Prefs.Save();
        Prefs.Open(null);
        Assert.False(Prefs.HasKey("int"));
        Prefs.Open(_dir);
        Assert.Equal(-123456789, Prefs.GetInt("int"));
        Assert.Equal(0.1f, Prefs.GetFloat("float"));
        Assert.Equal(3.4e38f, Prefs.GetFloat("big"));
        Assert.Equal("héllo \"quoted\" ♥\n{json}", Prefs.GetString("text"));
        Assert.True(Prefs.HasKey("empty"));
        Assert.False(Prefs.HasKey("gone"));
        Assert.Equal(7, Prefs.GetInt("missing", 7));
        // A key read as another type gives the default, as the stored type is kept.
        Assert.Equal(0, Prefs.GetInt("float"));
        Assert.Equal("d", Prefs.GetString("int", "d"));
    }

    [Fact]
    public void Changes_AreFlushedAtTheEndOfTheFrame_ThroughATempFileThatIsRenamed()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("score", 10);
        Assert.False(File.Exists(FilePath));
        Step();
        Assert.True(File.Exists(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Contains("score", File.ReadAllText(FilePath));
        var written = File.GetLastWriteTimeUtc(FilePath);
        Step(3); // nothing changed: nothing written
        Assert.Equal(written, File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void AnInterruptedSave_LeavesTheLastGoodFile()
    {
        Prefs.Open(_dir);
        Prefs.SetInt("score", 10);
        Prefs.Save();
        // A crash after the temp file was begun: the temp is half written, the real file is untouched.
        File.WriteAllText(FilePath + ".tmp", "{\"score\":{\"int\":99");
        Prefs.Open(_dir);
        Assert.Equal(10, Prefs.GetInt("score"));
        Prefs.SetInt("score", 11);
        Prefs.Save();
        Prefs.Open(_dir);
        Assert.Equal(11, Prefs.GetInt("score"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\n  \"score\": {\n    \"int\": 12") },
        { "garbage", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x80, 0x81] },
        { "empty", [] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "entry without a value", Encoding.UTF8.GetBytes("{\"score\": {\"bool\": true}}") },
        { "invalid utf-8 in a string", [.. Encoding.UTF8.GetBytes("{\"a\":{\"string\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFile_IsKeptAside_WithAWarning_AndPlayStartsClean(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        Prefs.Open(_dir);
        Assert.False(Prefs.HasKey("score"), what);
        Assert.Contains(Log.Lines, l => l.Contains("damaged"));
        Assert.False(File.Exists(FilePath));
        var aside = Directory.GetFiles(_dir, Prefs.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Prefs.SetInt("score", 3);
        Prefs.Save();
        Prefs.Open(_dir);
        Assert.Equal(3, Prefs.GetInt("score"));
    }

    [Fact]
    public void NonFiniteFloats_AreRefused_AndTheFileStaysWritable()
    {
        Prefs.Open(_dir);
        Prefs.SetFloat("f", 1.5f);
        Prefs.SetFloat("f", float.NaN);
        Prefs.SetFloat("g", float.PositiveInfinity);
        Step();
        Prefs.Open(_dir);
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.False(Prefs.HasKey("g"));
    }
}
