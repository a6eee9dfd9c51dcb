/*
 * Tests the key and value store of settings against real files in a temp folder of its own.
 * Opening the folder loads the file, setters change memory, and the changes reach the disk through
 * Save or at the end of a frame. Tests damage, lock or block the file from outside, then reopen
 * the folder to see what was truly stored. The store and the log are static, so the log's lines
 * serve as evidence of how often a problem was reported.
 */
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
        // A folder that cannot be deleted must not fail a test that has already passed.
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
        // Opening with null empties the store in memory, so the values read after the next Open
        // can come from nowhere but the file.
        Prefs.Open(null);
        Assert.False(Prefs.HasKey("int"));
        Prefs.Open(_dir);
        Assert.Equal(-123456789, Prefs.GetInt("int"));
        Assert.Equal(0.1f, Prefs.GetFloat("float"));
        Assert.Equal(3.4e38f, Prefs.GetFloat("big"));
        Assert.Equal("héllo \"quoted\" ♥\n{json}", Prefs.GetString("text"));
        // An empty string is a stored value, so its key must exist, unlike that of a deleted
        // entry.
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
        // A setter alone writes nothing; the file appears once the frame ends.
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
        // The half-written temp holds 99 and the real file 10. Reading 10 shows that a leftover
        // temp is not taken for the newer save.
        Prefs.Open(_dir);
        Assert.Equal(10, Prefs.GetInt("score"));
        Prefs.SetInt("score", 11);
        Prefs.Save();
        Prefs.Open(_dir);
        Assert.Equal(11, Prefs.GetInt("score"));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Content that spoils the file as a whole. An entry is an object whose one member is named
    /// after the type, such as int or float, so a file whose entry has a bool member yields nothing
    /// usable.
    /// </summary>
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
        // The damaged file is moved aside byte for byte, so nothing in it is lost when the next
        // save creates a new one.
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
        // The refused NaN leaves the earlier 1.5 in place, and the refused infinity does not
        // create its key.
        Prefs.SetFloat("f", float.NaN);
        Prefs.SetFloat("g", float.PositiveInfinity);
        Step();
        Prefs.Open(_dir);
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        Assert.False(Prefs.HasKey("g"));
    }

    /// <summary>
    /// Here one entry is bad and its neighbour good, so keep must survive. 1e999 is too big even
    /// for a double, whereas 1e300 fits a double but not a float, whose limit is about 3.4e38. The
    /// integer limit is 2147483647.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedEntries => new()
    {
        { "float too big", Encoding.UTF8.GetBytes("{\"x\":{\"float\":1e999},\"keep\":{\"int\":5}}") },
        { "float too small", Encoding.UTF8.GetBytes("{\"x\":{\"float\":-1e999},\"keep\":{\"int\":5}}") },
        { "float beyond a float", Encoding.UTF8.GetBytes("{\"x\":{\"float\":1e300},\"keep\":{\"int\":5}}") },
        { "int beyond 32 bits", Encoding.UTF8.GetBytes("{\"x\":{\"int\":99999999999999},\"keep\":{\"int\":5}}") },
        { "int not whole", Encoding.UTF8.GetBytes("{\"x\":{\"int\":2.5},\"keep\":{\"int\":5}}") },
        { "key not UTF-8", [.. Encoding.UTF8.GetBytes("{\""), 0xFF, .. Encoding.UTF8.GetBytes("\":{\"int\":1},\"keep\":{\"int\":5}}")] },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ADamagedEntry_IsDroppedWithOneWarning_TheRestIsKept_AndSavesWork(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        Prefs.Open(_dir);
        Assert.Equal(5, Prefs.GetInt("keep"));
        Assert.False(Prefs.HasKey("x"), what);
        Assert.Single(Log.Lines, l => l.Contains("damaged entries"));
        // The file as it was is kept beside; the cleaned file is written at the end of the frame.
        Assert.Equal(content, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, Prefs.FileName + ".damaged-*"))));
        Prefs.SetFloat("volume", 0.5f);
        Step();
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Could not save"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Prefs.Open(_dir);
        Assert.Equal((5, 0.5f), (Prefs.GetInt("keep"), Prefs.GetFloat("volume")));
        // The warning from the first Open is the log's first line and is skipped. Any later one
        // would mean that the cleaned file still counts as damaged when it is read again.
        Assert.DoesNotContain(Log.Lines.Skip(1), l => l.Contains("damaged"));
    }

    [Fact]
    public void AFileThatCannotBeRead_IsLeftAlone_NotOverwritten_AndGetsThisRunsChangesOnceReadable()
    {
        File.WriteAllText(FilePath, "{\"high\":{\"int\":3350},\"music\":{\"float\":0.25}}");
        var before = File.ReadAllBytes(FilePath);
        // Another handle holds the file exclusively: a sharing error, which is not damage.
        var holder = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            Prefs.Open(_dir);
            Assert.True(Prefs.IsBlocked);
            Assert.False(Prefs.HasKey("high"));
            Assert.Contains(Log.Lines, l => l.Contains("cannot be read now"));
            Prefs.SetFloat("music", 0.75f);
            // Saves cannot succeed while the other handle is open, yet the failure must be logged
            // once in these 20 seconds, and the locked file must not be set aside as damaged.
            RunFor(20);
            Assert.Empty(Directory.GetFiles(_dir, Prefs.FileName + ".damaged-*"));
            Assert.Single(Log.Lines, l => l.StartsWith("Could not save the settings", StringComparison.Ordinal));
        }
        finally { holder.Dispose(); }
        // The comparison waits until the holder is gone, as the exclusive handle would refuse this
        // read too.
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        RunFor(65); // the next retry, however long the pause has grown
        Assert.False(Prefs.IsBlocked);
        Prefs.Open(_dir);
        // The two sources are merged: high comes from the file, which could not be read at first,
        // and music has this run's 0.75 in place of the stored 0.25.
        Assert.Equal((3350, 0.75f), (Prefs.GetInt("high"), Prefs.GetFloat("music")));
    }

    [Fact]
    public void ASaveThatKeepsFailing_IsLoggedOnce_LeavesNoTempFile_AndSucceedsOnceTheWayIsClear()
    {
        // The settings file's name is taken by a folder: every save fails, as on a full or read-only disk.
        Directory.CreateDirectory(FilePath);
        Prefs.Open(_dir);
        Prefs.SetInt("score", 1);
        // The loop runs 1,200 frames and changes score at multiples of 30, the last being 1170,
        // which is the value expected in the file at the end.
        for (var i = 0; i < 60 * 20; i++)
        {
            if (i % 30 == 0) Prefs.SetInt("score", i); // the game goes on changing things
            Step();
        }
        Assert.True(Prefs.HasUnsavedChanges);
        // New changes during the failure must not bring a new warning either.
        Assert.Single(Log.Lines, l => l.StartsWith("Could not save the settings", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.True(Directory.Exists(FilePath)); // what was there is not ours to remove
        Directory.Delete(FilePath);
        // Nothing is set or saved by hand here, so the store itself must try again and write what
        // was pending.
        RunFor(65);
        Assert.False(Prefs.HasUnsavedChanges);
        Assert.Contains(Log.Lines, l => l.Contains("saved to") && l.Contains("again"));
        Prefs.Open(_dir);
        Assert.Equal(1170, Prefs.GetInt("score"));
    }

    [Fact]
    public void TempFiles_AreNeverWrittenThroughAPlantedLink_AndStaleOnesAreRemovedAtStart()
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "precious");
        var oldSharedTemp = FilePath + ".tmp";
        File.CreateSymbolicLink(oldSharedTemp, outside);
        // A leftover in the form that is cleaned up at start: the file name, a number, a dash, 32
        // characters and .tmp. The notes file below also ends in .tmp but lacks that middle part,
        // so it must stay.
        var crashedTemp = FilePath + ".4242-" + new string('a', 32) + ".tmp";
        File.WriteAllText(crashedTemp, "{\"half");
        var notOurs = FilePath + ".notes.tmp";
        File.WriteAllText(notOurs, "someone else's");
        Prefs.Open(_dir);
        // LinkTarget looks at the link itself, so a link left in place is noticed whatever has
        // become of its target.
        Assert.False(File.Exists(oldSharedTemp) || new FileInfo(oldSharedTemp).LinkTarget != null);
        Assert.False(File.Exists(crashedTemp));
        Assert.True(File.Exists(notOurs));
        // Planted again after the start: a save still goes through a name of its own.
        File.CreateSymbolicLink(oldSharedTemp, outside);
        Prefs.SetInt("score", 7);
        Prefs.Save();
        Assert.Equal("precious", File.ReadAllText(outside));
        Prefs.Open(_dir);
        Assert.Equal(7, Prefs.GetInt("score"));
    }
}
