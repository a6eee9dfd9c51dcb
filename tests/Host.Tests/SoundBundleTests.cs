/*
 * Checks how the sound bundle, a zip of clips with an index.json, gets from disk to the audio
 * sources. An AssetBundleManager loads it some frames after it is created and tells its listeners;
 * the loaded bundle is static state that later managers and AudioSourceAssetBundleLoader reuse.
 * Tests that use loaded clips therefore boot a harness and step it twice first. Tests that need a
 * different bundle write it to a temporary folder, which they delete in a finally block, and two
 * of them work on AssetBundle directly without a harness.
 */
using Engine;
using Engine.Audio;
using TestKit;

namespace Host.Tests;

public class SoundBundleTests
{
    /// <summary>
    /// Several listeners share one list, so the order of the names in it is the order in which they
    /// were called.
    /// </summary>
    private sealed class Listener(List<string> heard, string name) : IAssetBundleManagerListener
    {
        public void OnAssetBundleLoaded() => heard.Add(name);
    }

    /// <summary>
    /// Passing null leaves the folder empty, which is the missing-bundle case. The caller owns the
    /// folder and has to delete it.
    /// </summary>
    private static string BundleFolderWith(byte[]? bundle)
    {
        var dir = Path.Combine(Path.GetTempPath(), "minigames-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (bundle != null) File.WriteAllBytes(Path.Combine(dir, AssetBundleManager.BundleName), bundle);
        return dir;
    }

    /// <summary>
    /// Needs the built bundle in the assets folder beside the test program.
    /// </summary>
    private static byte[] RealBundle() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", AssetBundleManager.BundleName));

    /// <summary>Points the app at another read-only data folder and drops the start scene's manager, as a new run would.</summary>
    private static void NewRunWith(GameHarness h, string folder)
    {
        Application.StreamingAssetsPath = folder;
        // Call this straight after Boot, before any steps let the start scene's manager load,
        // because a loaded bundle outlives its manager. The destroyed manager is gone after the
        // step. If it were still the instance, the test's own manager would count as a later one
        // and do nothing.
        SceneObject.Destroy(AssetBundleManager.Instance!.SceneObject);
        h.Step();
        Assert.Null(AssetBundleManager.Instance);
    }

    [Fact]
    public void TheStartScene_LoadsTheBundleOnce_AndLaterManagersDoNothing()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var bundle = AssetBundleManager.LoadedBundle;
        Assert.NotNull(bundle);
        Assert.NotNull(bundle.LoadAsset("Card-Move"));
        Assert.Contains("Awake called NEW", Log.Lines);
        // Reloads the start scene, and with it a second manager. That one logs OLD and leaves the
        // loaded bundle alone, which the reference check proves.
        h.SendHostLine("InitGame stopgames");
        h.Step(2);
        Assert.Contains("Awake called OLD", Log.Lines);
        Assert.Same(bundle, AssetBundleManager.LoadedBundle);
    }

    [Fact]
    public void Listeners_BeforeTheLoadAreToldInOrder_AfterItAtOnce()
    {
        using var h = GameHarness.Boot();
        var dir = BundleFolderWith(RealBundle());
        try
        {
            NewRunWith(h, dir);
            var heard = new List<string>();
            var manager = new SceneObject("Manager").AddComponent<AssetBundleManager>();
            manager.addListener(new Listener(heard, "first"));
            manager.addListener(new Listener(heard, "second"));
            // Creating the manager does not load at once, so listeners added now have to wait for
            // the steps below. After the load, addListener calls the listener immediately, without
            // another step.
            Assert.Empty(heard);
            h.Step(2);
            Assert.Equal(["first", "second"], heard);
            manager.addListener(new Listener(heard, "late"));
            Assert.Equal(["first", "second", "late"], heard);
            Assert.NotNull(manager.abSound);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A bundle of one stored clip whose data has one byte changed after the zip was made: the zip
    /// still opens and the entry still reads; only its checksum tells.</summary>
    private static byte[] BundleWithABadChecksum()
    {
        // The alphabet repeated over 4000 bytes gives a pattern that can be found again inside the
        // finished zip.
        var clip = Enumerable.Range(0, 4000).Select(i => (byte)('a' + i % 26)).ToArray();
        using var ms = new MemoryStream();
        // The archive writes its directory when disposed, so this block must end before the bytes
        // are taken; leaveOpen keeps the stream usable for that.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            using (var w = zip.CreateEntry("index.json").Open())
                w.Write("{\"clips\":[{\"name\":\"Card-Move\",\"file\":\"card-move.wav\",\"seconds\":0.2}]}"u8);
            // Stored without compression so the clip's bytes stand unchanged in the file.
            // Compressed, the search below would not find them.
            using (var w = zip.CreateEntry("card-move.wav", System.IO.Compression.CompressionLevel.NoCompression).Open())
                w.Write(clip);
        }
        var bytes = ms.ToArray();
        var at = bytes.AsSpan().IndexOf(clip.AsSpan(0, 64));
        Assert.True(at > 0);
        // Changes the clip's byte 100, a 'w' (100 % 26 = 22), into '-'. The checksum recorded in
        // the zip still belongs to the old data.
        bytes[at + 100] ^= 0x5A;
        return bytes;
    }

    [Theory]
    [InlineData("missing", "not found")]
    [InlineData("garbage", "is damaged")]
    [InlineData("bad checksum", "bad checksum")]
    public void AMissingOrDamagedBundle_LogsOneErrorAndPlaysSilent(string what, string reason)
    {
        using var h = GameHarness.Boot();
        // The eight bytes are no zip at all, so opening fails, while the last case opens normally
        // and fails only when the entry's checksum is compared.
        var dir = BundleFolderWith(what switch { "missing" => null, "garbage" => [1, 2, 3, 4, 5, 6, 7, 8], _ => BundleWithABadChecksum() });
        try
        {
            NewRunWith(h, dir);
            var heard = new List<string>();
            var manager = new SceneObject("Manager").AddComponent<AssetBundleManager>();
            manager.addListener(new Listener(heard, "waiting"));
            h.Step(3);
            Assert.Null(manager.abSound);
            // Listeners hear of success only; after a failed load they are not called.
            Assert.Empty(heard);

            var o = new SceneObject("Voice");
            var source = o.AddComponent<AudioSource>();
            var loader = AudioSourceAssetBundleLoader.AddTo(o, "Card-Move");
            Assert.Null(source.Clip);
            // Asks for the bundle once more. It must stay null without adding a second error line,
            // which the Assert.Single below would catch.
            AudioSourceAssetBundleLoader.LoadAssetBundleFile();
            Assert.Null(AudioSourceAssetBundleLoader.abSound);
            // However many clips ask, the bundle's failure is one error line, with its reason.
            var line = Assert.Single(Log.Lines, l => l.StartsWith(AssetBundleManager.FailedToLoad, StringComparison.Ordinal));
            Assert.Contains(reason, line);
            Assert.Equal("Card-Move", loader.assetName);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APreloadedBundle_IsWhatTheNextLoadFinds_OnceOnly(bool damaged)
    {
        var dir = BundleFolderWith(damaged ? BundleWithABadChecksum() : RealBundle());
        try
        {
            var path = Path.Combine(dir, AssetBundleManager.BundleName);
            // The "." segment makes this path differ in spelling from the one loaded next, so the
            // two have to be matched as the same file and not as equal strings.
            AssetBundle.Preload(Path.Combine(dir, ".", AssetBundleManager.BundleName));
            var first = AssetBundle.LoadFromFile(path, out var problem);
            if (damaged)
            {
                Assert.Null(first);
                Assert.Contains("bad checksum", problem);
            }
            else
            {
                Assert.Null(problem);
                Assert.NotNull(first?.LoadAsset("Card-Move"));
            }
            // What was read ahead is used up: the next load reads the file as it is now.
            File.WriteAllBytes(path, damaged ? RealBundle() : [1, 2, 3, 4, 5, 6, 7, 8]);
            var second = AssetBundle.LoadFromFile(path, out problem);
            // The file was swapped for its opposite: a damaged bundle became the real one and the
            // real one became garbage. The second load must therefore succeed exactly when the
            // first failed; a result kept from the preload would turn this around.
            Assert.Equal(damaged, second != null);
            if (!damaged) Assert.Contains("is damaged", problem);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("unchanged")]
    [InlineData("replaced by garbage")]
    [InlineData("a clip changed")]
    [InlineData("deleted")]
    public void AClipsBytes_AreReadFromTheBundleWhenAsked_AndOnlyAsCheckedWhenItOpened(string since)
    {
        var dir = BundleFolderWith(RealBundle());
        try
        {
            var path = Path.Combine(dir, AssetBundleManager.BundleName);
            string entryName;
            byte[] expected;
            using (var zip = System.IO.Compression.ZipFile.OpenRead(path))
            {
                // The index maps a clip's name to its zip entry. The test needs the entry name to
                // read the expected bytes and, in one case, to replace them.
                var index = System.Text.Json.JsonDocument.Parse(zip.GetEntry("index.json")!.Open());
                entryName = index.RootElement.GetProperty("clips").EnumerateArray()
                    .First(c => c.GetProperty("name").GetString() == "Card-Move").GetProperty("file").GetString()!;
                using var read = new MemoryStream();
                zip.GetEntry(entryName)!.Open().CopyTo(read);
                expected = read.ToArray();
            }
            var bundle = AssetBundle.LoadFromFile(path, out var problem);
            Assert.Null(problem);
            // The clip is taken before the file is touched. Opening the bundle does not pin the
            // sound data; ReadData goes back to the file when it is called.
            var clip = bundle!.LoadAsset("Card-Move")!;
            switch (since)
            {
                case "replaced by garbage": File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8]); break;
                case "deleted": File.Delete(path); break;
                case "a clip changed":
                    using (var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Update))
                    {
                        zip.GetEntry(entryName)!.Delete();
                        using var w = zip.CreateEntry(entryName).Open();
                        // The reversed bytes have the same length and get a correct checksum of
                        // their own, so the changed zip is valid in itself. Only a comparison with
                        // what was recorded at opening can reject it.
                        w.Write(expected.Reverse().ToArray());
                    }
                    break;
            }
            // Clears earlier lines so the log checks below see just what ReadData writes.
            Log.Reset();
            var data = clip.ReadData();
            if (since == "unchanged")
            {
                Assert.Equal(expected, data);
                // Asked again, the same bytes: nothing was used up.
                Assert.Equal(expected, clip.ReadData());
                Assert.DoesNotContain(Log.Lines, l => l.Contains("cannot be read again", StringComparison.Ordinal));
            }
            else
            {
                Assert.Null(data);
                Assert.Contains(Log.Lines, l => l.Contains("cannot be read again", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ALoader_GivesItsSourceTheClipAndPlaysItWhenAsked()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var o = new SceneObject("Voice");
        var source = o.AddComponent<AudioSource>();
        // Set before the loader is added, because AddTo assigns the clip and starts it at once,
        // with no step in between.
        source.PlayOnAwake = true;
        AudioSourceAssetBundleLoader.AddTo(o, "sem-fx");
        Assert.Equal("sem-fx", source.Clip?.Name);
        Assert.True(source.IsPlaying);
        Assert.Contains("Awake called sem-fx", Log.Lines);
    }

    [Fact]
    public void ALoaderAddedBeforeItsNameIsSet_LoadsAtStart()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var o = new SceneObject("Voice");
        var source = o.AddComponent<AudioSource>();
        // AddComponent runs Awake before SetAssetName can supply the name, so the clip is still
        // null here and arrives at Start, on the next step. PlayOnAwake was not set, so it does
        // not play.
        o.AddComponent<AudioSourceAssetBundleLoader>().SetAssetName("turn-card-1");
        Assert.Null(source.Clip);
        h.Step();
        Assert.Equal("turn-card-1", source.Clip?.Name);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// A name of spaces counts as empty too. The loader still logs its Awake line with the name as
    /// given, but assigns no clip and reports no bundle failure.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void ALoaderWithAnEmptyName_DoesNothing(string name)
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var o = new SceneObject("Voice");
        var source = o.AddComponent<AudioSource>();
        AudioSourceAssetBundleLoader.AddTo(o, name);
        h.Step();
        Assert.Null(source.Clip);
        Assert.Contains("Awake called " + name, Log.Lines);
        Assert.DoesNotContain("Failed to load Sound AssetBundle!", Log.Lines);
    }

    /// <summary>
    /// An unknown clip name is not a bundle failure: the source stays empty and the failure line is
    /// not logged.
    /// </summary>
    [Fact]
    public void ALoaderForAClipTheBundleLacks_LeavesTheSourceEmpty()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var o = new SceneObject("Voice");
        var source = o.AddComponent<AudioSource>();
        AudioSourceAssetBundleLoader.AddTo(o, "no-such-clip");
        Assert.Null(source.Clip);
        Assert.DoesNotContain("Failed to load Sound AssetBundle!", Log.Lines);
    }

    [Fact]
    public void TheBundle_OutlivesAManagerWhoseSceneWasUnloaded()
    {
        using var h = GameHarness.Boot();
        h.Step(2);
        var bundle = AssetBundleManager.LoadedBundle;
        SceneObject.Destroy(AssetBundleManager.Instance!.SceneObject);
        h.Step();
        Assert.Null(AssetBundleManager.Instance);
        // No manager exists at this point, so the loader has to get the bundle from the static
        // state. It must be the same object, not a fresh load of the file.
        AudioSourceAssetBundleLoader.LoadAssetBundleFile();
        Assert.Same(bundle, AudioSourceAssetBundleLoader.abSound);
        var o = new SceneObject("Voice");
        var source = o.AddComponent<AudioSource>();
        AudioSourceAssetBundleLoader.AddTo(o, "Card-Restore");
        Assert.Equal("Card-Restore", source.Clip?.Name);
        // A manager made later neither loads again nor loses the bundle.
        var later = new SceneObject("Manager").AddComponent<AssetBundleManager>();
        h.Step(2);
        Assert.Same(bundle, later.abSound);
    }
}
