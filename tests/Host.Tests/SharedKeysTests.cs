/*
 * Checks the values that games share: the tutorial flags, the fixed bingo tutorial numbers and the
 * two sound switches, stored as one JSON text under SoundSwitches.Key. The switch tests put a raw
 * value into Prefs and call SoundSwitches.Load, which returns (sfx, bgm) and, when the stored
 * value is absent or unusable, answers with both on and writes that back. Prefs and Log are
 * static, so a harness is booted before they are touched. A restart is played by booting twice on
 * the same data folder.
 */
using Engine;
using TestKit;

namespace Host.Tests;

public class SharedKeysTests
{
    [Fact]
    public void AFreshInstall_ReadsEveryFlagAsFalse()
    {
        using var h = GameHarness.Boot();
        // GetInt hands back its second argument for an absent key, so a flag passes when it is
        // either missing or stored as PP_FALSE.
        foreach (var key in new[]
        {
            Constants.SOLITAIRE_ORIGINAL_PLAYABLE_TUTORIAL_PP_ID, Constants.BINGO_QUORVAS_PLAYABLE_TUTORIAL_PP_ID,
            Constants.BUBBLE_SHOOTER_PLAYABLE_TUTORIAL_PP_ID, Constants.TURVIL_MAGIC_PLAYABLE_TUTORIAL_PP_ID,
            Constants.TURVIL_MAGIC_FIRST_FOUR_COMBO_PP_ID, Constants.TURVIL_MAGIC_FIRST_FIVE_COMBO_PP_ID,
            Constants.TURVIL_MAGIC_FIRST_LT_COMBO_PP_ID,
        })
            Assert.Equal(Constants.PP_FALSE, Prefs.GetInt(key, Constants.PP_FALSE));
        // Booting alone must not write the switches; the first Load does that.
        Assert.False(Prefs.HasKey(SoundSwitches.Key));
    }

    [Fact]
    public void TutorialNumbers_AreFreshListsInTheirOrder()
    {
        Assert.Equal([1, 3, 12, 4, 11], Constants.GetBingoQuorvasPlayableTutotrialBNumbers());
        Assert.Equal([16, 22, 29, 19, 21], Constants.GetBingoQuorvasPlayableTutotrialINumbers());
        Assert.Equal([33, 45, 44, 39, 40], Constants.GetBingoQuorvasPlayableTutotrialNNumbers());
        Assert.Equal([51, 50, 60, 49, 55], Constants.GetBingoQuorvasPlayableTutotrialGNumbers());
        Assert.Equal([75, 61, 72, 68, 70], Constants.GetBingoQuorvasPlayableTutotrialONumbers());
        // Assert.Single returns the sole item and fails on an empty or longer list, so this also
        // proves one ball per column. 12, 29, 60 and 72 occur in their column's numbers above,
        // while 41 is not among the N numbers.
        Assert.Equal([12, 29, 41, 60, 72], new[]
        {
            Constants.GetBingoQuorvasPlayableTutotrialBDrawBalls(), Constants.GetBingoQuorvasPlayableTutotrialIDrawBalls(),
            Constants.GetBingoQuorvasPlayableTutotrialNDrawBalls(), Constants.GetBingoQuorvasPlayableTutotrialGDrawBalls(),
            Constants.GetBingoQuorvasPlayableTutotrialODrawBalls(),
        }.Select(l => Assert.Single(l)));
        // Clearing the returned list must not reach later callers. A shared static list would
        // leave the next tutorial with no numbers.
        var mine = Constants.GetBingoQuorvasPlayableTutotrialBNumbers();
        mine.Clear();
        Assert.Equal(5, Constants.GetBingoQuorvasPlayableTutotrialBNumbers().Count);
    }

    [Fact]
    public void GameConfig_AbsentKey_IsBothOnAndWrittenAtOnce()
    {
        using var h = GameHarness.Boot();
        Assert.Equal((true, true), SoundSwitches.Load());
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString(SoundSwitches.Key));
        // Written through to the file, not only kept in memory.
        Prefs.Open(Path.GetDirectoryName(Prefs.FilePath));
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString(SoundSwitches.Key));
    }

    [Theory]
    [InlineData(true, false, "{\"SFX\":true,\"BGM\":false}")]
    [InlineData(false, true, "{\"SFX\":false,\"BGM\":true}")]
    [InlineData(false, false, "{\"SFX\":false,\"BGM\":false}")]
    public void GameConfig_IsWrittenSfxFirstAndReadBack(bool sfx, bool bgm, string text)
    {
        // The folder has to outlive the first harness, so the test makes its own under a unique
        // name and deletes it itself.
        var dir = Path.Combine(Path.GetTempPath(), "minigames-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (GameHarness.Boot(dataDir: dir))
            {
                SoundSwitches.Save(sfx, bgm);
                Assert.Equal(text, Prefs.GetString(SoundSwitches.Key));
            }
            // Another game opening later (after a restart) reads the same switches.
            using (GameHarness.Boot(dataDir: dir))
                Assert.Equal((sfx, bgm), SoundSwitches.Load());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Reading is all or nothing. A missing member, a number or string in place of a boolean, or a
    /// lost closing brace rejects the whole text: the last row holds false twice and still gives
    /// (true, true).
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("[true,false]")]
    [InlineData("{\"SFX\":1,\"BGM\":true}")]
    [InlineData("{\"SFX\":true}")]
    [InlineData("{\"SFX\":\"true\",\"BGM\":\"false\"}")]
    [InlineData("{\"SFX\":false,\"BGM\":false")]
    public void GameConfig_DamagedText_IsBothOnRewrittenAndLogged(string damaged)
    {
        using var h = GameHarness.Boot();
        Prefs.SetString(SoundSwitches.Key, damaged);
        Assert.Equal((true, true), SoundSwitches.Load());
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString(SoundSwitches.Key));
        Assert.Contains(Log.Lines, l => l.StartsWith("GAME_CONFIG held no valid sound switches", StringComparison.Ordinal));
    }

    [Fact]
    public void GameConfig_WithALineBreak_IsLoggedOnOneLine_SoItCannotForgeALogLine()
    {
        using var h = GameHarness.Boot();
        var logFile = Path.Combine(h.DataDir, "check.log");
        Log.OpenFile(logFile);
        // The stored value holds a real line break. The log must show it quoted, with the break as
        // a backslash and an n; written raw, its second half would become a log line of its own
        // starting with ERROR.
        Prefs.SetString(SoundSwitches.Key, "x\nERROR Settings file deleted");
        SoundSwitches.Load();
        // Closed before reading, so that the lines are on disk and the file can be opened.
        Log.CloseFile();
        var line = Assert.Single(File.ReadAllLines(logFile), l => l.Contains("GAME_CONFIG held no valid sound switches"));
        Assert.Contains("\"x\\nERROR Settings file deleted\"", line);
        Assert.DoesNotContain(File.ReadAllLines(logFile), l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void GameConfig_StoredAsAnotherKindOfValue_IsTreatedAsDamaged()
    {
        using var h = GameHarness.Boot();
        // The key exists but holds an int, so a check for mere presence would not be enough. Load
        // replaces it with the default text.
        Prefs.SetInt(SoundSwitches.Key, 3);
        Assert.Equal((true, true), SoundSwitches.Load());
        Assert.Equal("{\"SFX\":true,\"BGM\":true}", Prefs.GetString(SoundSwitches.Key));
    }

    [Fact]
    public void GameConfig_ExtraMembersAndSpacing_StillReadTheTwoSwitches()
    {
        using var h = GameHarness.Boot();
        // Members are found by name: BGM comes first here, yet the result is (sfx true, bgm
        // false), and the unknown member is ignored. Peek has to agree with Load.
        Prefs.SetString(SoundSwitches.Key, "{ \"BGM\" : false, \"SFX\" : true, \"extra\": 1 }");
        Assert.Equal((true, false), SoundSwitches.Load());
        Assert.Equal((true, false), SoundSwitches.Peek());
    }
}
