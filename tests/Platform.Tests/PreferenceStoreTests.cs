/*
 * Exercises PreferenceStore, which keeps ints and strings in memory and saves them as a JSON file
 * when Flush is called. Most tests open a store in a fresh temporary folder, change it, flush,
 * then open a second store on the same path to see what reached the disk. A shared list collects
 * the lines the stores log, and its exact contents are checked, so both missing and needless
 * messages fail. Further groups cover damaged and special files, links, ownership between copies,
 * failing writes and flushes that must not allocate. The last line of defence is a separate writer
 * process that is killed at random moments.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so each one has its own folder and an empty log,
/// and tests cannot see one another's files.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held open must not turn a passed test into a
        // failed one.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Opens without claiming ownership of the file, so several stores can be open on one path
    /// within a test. Tests about ownership call the constructor with exclusive: true instead.
    /// </summary>
    private PreferenceStore Open(string? path = null) => new(path ?? PrefsPath, _log.Add);

    /// <summary>
    /// The clean check matters: a failed write leaves the store dirty, and without it the new
    /// instance would quietly read an older file. What the returned store holds can only have come
    /// from the disk.
    /// </summary>
    private PreferenceStore Reopen(PreferenceStore store)
    {
        store.Flush();
        Assert.False(store.IsDirty);
        return Open(store.FilePath);
    }

    // ---- reading and writing values ----

    [Fact]
    public void AbsentKeysReadAsDefaults()
    {
        var store = Open();

        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Equal("", store.GetString("Name"));
        Assert.Equal(7, store.GetInt("Coin", 7));
        Assert.Equal("anon", store.GetString("Name", "anon"));
        // Asking with a default must not store that default: the key stays absent, the store stays
        // clean and no file appears.
        Assert.False(store.HasKey("Coin"));
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(PrefsPath));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntsRoundTripThroughTheFile(int value)
    {
        var store = Open();
        store.SetInt("Coin", value);
        Assert.True(store.IsDirty);
        // The default 12345 is none of the tested values, so a lost entry cannot pass for a stored
        // one, not even for 0.
        Assert.Equal(value, store.GetInt("Coin", 12345));

        var reloaded = Reopen(store);

        Assert.Equal(value, reloaded.GetInt("Coin", 12345));
        Assert.True(reloaded.HasKey("Coin"));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("True")]
    [InlineData("line one\nline two\r\n\ttabbed")]
    [InlineData("\"quoted\" \\ back\\slash / </script>")]
    [InlineData("ünïcødé ≠ 日本語 😀")]
    [InlineData("nul\0inside")]
    public void StringsRoundTripThroughTheFile(string value)
    {
        var store = Open();
        store.SetString("Player_1", value);
        Assert.Equal(value, store.GetString("Player_1", "unset"));

        var reloaded = Reopen(store);

        Assert.Equal(value, reloaded.GetString("Player_1", "unset"));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" spaced key ")]
    [InlineData("quote\"key")]
    [InlineData("new\nline")]
    [InlineData("back\\slash")]
    [InlineData("ünïcødé 😀")]
    [InlineData("version")]
    [InlineData("ints")]
    public void OddKeysRoundTripThroughTheFile(string key)
    {
        var store = Open();
        // Keys such as "version" and "ints" are also names the file format uses at its top level,
        // so they show that user keys cannot collide with the format.
        store.SetInt(key, 42);
        // The string needs a name of its own, because setting it under the same key would push the
        // int aside.
        store.SetString(key + "#s", "value");

        var reloaded = Reopen(store);

        Assert.Equal(42, reloaded.GetInt(key));
        Assert.Equal("value", reloaded.GetString(key + "#s"));
        Assert.False(reloaded.HasKey(key + "x"));
        Assert.Empty(_log);
    }

    [Fact]
    public void SettingAKeyOfTheOtherKindKeepsTheOldValueAside()
    {
        var store = Open();
        store.SetInt("A", 5);
        store.SetString("A", "five");
        store.SetString("B", "six");
        store.SetInt("B", 6);

        // Both array elements are built before the loop starts, so the flush and the reload have
        // already happened when the first store is checked. The same expectations on both show
        // that values set aside survive a save.
        foreach (var s in new[] { store, Reopen(store) })
        {
            Assert.Equal("five", s.GetString("A"));
            Assert.Equal(6, s.GetInt("B"));
            // Entries set aside are named by section and key and hold raw JSON text, which is why
            // the string keeps its quotes and the int has none.
            Assert.Equal(
                new Dictionary<string, string> { ["ints/A"] = "5", ["strings/B"] = "\"six\"" },
                s.SetAsideEntries().ToDictionary());
        }

        // One line per displaced value; reloading the file adds none.
        Assert.Equal(2, _log.Count);
        Assert.Contains("\"A\"", _log[0]);
        Assert.Contains("\"B\"", _log[1]);
    }

    [Fact]
    public void AKeyReadAsTheOtherKindIsLoggedAndKeptAsideNotSilentlyReplaced()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"Score":3},"strings":{"Coin":"15"}}""");
        var store = Open();

        // The key exists as a string, so GetInt falls back to the default and logs the value it
        // could not use. The second read below returns the same without logging again.
        Assert.Equal(0, store.GetInt("Coin"));
        string line = Assert.Single(_log);
        Assert.Contains("\"Coin\"", line);
        Assert.Contains("\"15\"", line);
        Assert.Equal(0, store.GetInt("Coin"));
        Assert.Single(_log);

        // Gives "Coin" a proper int while the old text stays on file as "strings/Coin". The log is
        // cleared next so that the final check sees only what reopening reports.
        store.SetInt("Coin", 20);
        _log.Clear();
        var reloaded = Reopen(store);
        Assert.Equal(20, reloaded.GetInt("Coin"));
        Assert.Equal(3, reloaded.GetInt("Score"));
        Assert.Equal("\"15\"", reloaded.SetAsideEntries().Single(e => e.Key == "strings/Coin").Value);
        Assert.Empty(_log);
    }

    [Fact]
    public void ValuesPersistAcrossInstancesOnTheSamePath()
    {
        var store = Open();
        store.SetInt("Coin", 150);
        store.SetInt("Best", 9000);
        store.SetString("Player_1", "True");
        store.Flush();

        var second = Open();
        Assert.False(second.IsDirty);
        Assert.Equal(150, second.GetInt("Coin"));
        Assert.Equal(9000, second.GetInt("Best"));
        Assert.Equal("True", second.GetString("Player_1"));

        // The second instance starts from what was on disk, so its own save keeps the old keys.
        second.SetInt("Coin", 151);
        var third = Reopen(second);
        Assert.Equal(151, third.GetInt("Coin"));
        Assert.Equal(9000, third.GetInt("Best"));
        Assert.Equal("True", third.GetString("Player_1"));
        Assert.Empty(_log);
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFileOnFlush()
    {
        var store = Open();
        store.SetInt("Coin", 150);
        store.SetString("Player_1", "True");
        store.Flush();

        store.DeleteAll();

        // DeleteAll changes memory only. The file keeps the old values until the flush inside
        // Reopen.
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("Coin"));
        Assert.False(store.HasKey("Player_1"));
        var reloaded = Reopen(store);
        Assert.False(reloaded.HasKey("Coin"));
        Assert.False(reloaded.HasKey("Player_1"));
        Assert.Empty(_log);
    }

    [Fact]
    public void WrittenFileIsAVersionedJsonObject()
    {
        var store = Open();
        store.SetInt("Coin", 150);
        store.SetString("Player_1", "True");
        store.Flush();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(150, root.GetProperty("ints").GetProperty("Coin").GetInt32());
        Assert.Equal("True", root.GetProperty("strings").GetProperty("Player_1").GetString());
        // A save must not leave a file under the temporary name behind.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void HandEditedFileWithBomCommentsAndExtraSectionsLoads()
    {
        string text = """
            // tweaked by hand
            {
              "version": 1,
              "ints": { "Coin": 99, },
              "strings": { "Name": "Ann" },
              "addedLater": [1, 2, 3]
            }
            """;
        // Puts a byte order mark in front of a text that already has a comment, a trailing comma
        // and an unknown section. Strict JSON parsing would reject the first three.
        File.WriteAllText(PrefsPath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        var store = Open();

        Assert.Equal(99, store.GetInt("Coin"));
        Assert.Equal("Ann", store.GetString("Name"));
        Assert.Empty(_log);
        // The file is still at its path, so it was not treated as damaged and moved aside.
        Assert.True(File.Exists(PrefsPath));
    }

    // ---- when the disk is and is not touched ----

    [Fact]
    public void MemoryOnlyStoreKeepsValuesAndNeverWrites()
    {
        // A store without a path might wrongly write to a relative name, which would land in the
        // current directory, so its files are listed before and compared after.
        string[] before = Directory.GetFiles(Environment.CurrentDirectory);
        var store = new PreferenceStore(null, _log.Add);
        store.SetInt("Coin", 3);
        store.SetString("Name", "Ann");

        store.Flush();

        Assert.Null(store.FilePath);
        Assert.Equal(3, store.GetInt("Coin"));
        Assert.Equal("Ann", store.GetString("Name"));
        // Flush had nowhere to save, so the change still counts as unsaved.
        Assert.True(store.IsDirty);
        Assert.Empty(Directory.GetFiles(Environment.CurrentDirectory).Except(before));
        Assert.Empty(_log);
    }

    [Fact]
    public void FlushWithoutAChangeDoesNotWrite()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.Flush();
        // Deleting the file makes a write visible: if the next flush wrote anything, the file
        // would be back.
        File.Delete(PrefsPath);

        store.Flush();
        Assert.False(File.Exists(PrefsPath));

        // Neither does a store that only loaded.
        store.SetInt("Coin", 2);
        store.Flush();
        var loaded = Open();
        File.Delete(PrefsPath);
        loaded.Flush();
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void SettingTheValueAlreadyStoredLeavesTheStoreClean()
    {
        var store = Open();
        store.SetInt("Coin", 1);
        store.SetString("Name", "Ann");
        store.Flush();

        // The setters have to compare with the stored value before marking the store as changed;
        // otherwise repeating a value would cause a disk write on the next flush.
        store.SetInt("Coin", 1);
        store.SetString("Name", "Ann");

        Assert.False(store.IsDirty);
        // The same value under the other type is a change, though.
        store.SetString("Coin", "1");
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void FlushWhenCleanAllocatesNothing()
    {
        var store = Open();
        store.SetInt("Coin", 1);

        // The first flush writes the change; from the second on the store is clean.
        var meter = Metered.Calls(1000, warmupCalls: 2, _ => store.Flush());

        Assert.Equal(0, meter.allocatedBytes);
    }

    [Fact]
    public void FlushCreatesMissingDirectories()
    {
        // Neither "a" nor "b" exists yet, so the flush has to create both levels.
        string path = Path.Combine(_dir, "a", "b", "prefs.json");
        var store = Open(path);
        store.SetInt("Coin", 4);

        store.Flush();

        Assert.Equal(4, Open(path).GetInt("Coin"));
    }

    [Fact]
    public void LeftoverTempFilesAreIgnoredAtLoadAndClearedByTheFilesOwner()
    {
        var store = Open();
        store.SetInt("Coin", 10);
        store.Flush();
        // As killed writers leave them, under the old fixed name and under a unique one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"ints\":{\"Coin\": 99");
        File.WriteAllText(PrefsPath + ".0a1b2c3d.tmp", "{\"ints\":");

        // Reads 10 from the real file and not the unfinished 99 beside it.
        var reloaded = Open();
        Assert.Equal(10, reloaded.GetInt("Coin"));
        reloaded.SetInt("Coin", 11);
        reloaded.Flush();
        Assert.Equal(11, Open().GetInt("Coin"));

        // Only a store that owns the file may clear the leftovers, because for any other store
        // they might belong to a writer that is still at work.
        using var owner = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
        Assert.Equal(11, owner.GetInt("Coin"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Empty(_log);
    }

    // ---- writes that cannot be redirected ----

    [Fact]
    public void ALinkAtTheTemporaryNameIsNeverWrittenThrough()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Writing to the fixed temporary name would follow this link and overwrite the victim's
        // contents.
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);

        var store = Open();
        store.SetInt("Coin", 5);
        store.Flush();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(5, Open().GetInt("Coin"));
        // The full listing shows that the link was neither removed nor replaced and that the save
        // left no temporary file of its own.
        Assert.Equal(new[] { "prefs.json", "prefs.json.tmp", "victim.txt" }, Directory.GetFileSystemEntries(_dir).Select(p => Path.GetFileName(p)!).Order().ToArray());
    }

    [Fact]
    public void ALinkedPreferenceFileIsUpdatedAtItsTarget()
    {
        string real = Path.Combine(_dir, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, """{"version":1,"ints":{"Score":7}}""");
        File.CreateSymbolicLink(PrefsPath, real);

        var store = Open();
        store.SetInt("Coin", 5);
        store.Flush();

        // Still a link: renaming a new file over this path would have replaced it with a regular
        // file and left the target outdated.
        Assert.NotNull(new FileInfo(PrefsPath).LinkTarget);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(real));
        Assert.Equal(5, doc.RootElement.GetProperty("ints").GetProperty("Coin").GetInt32());
        // Score was only ever in the target, so its presence shows that the store also loaded
        // through the link before saving.
        Assert.Equal(7, doc.RootElement.GetProperty("ints").GetProperty("Score").GetInt32());
        Assert.Empty(_log);
    }

    [Fact]
    public void ASecondOwnerOfTheSameFileIsToldAndNeverSaves()
    {
        using (var first = new PreferenceStore(PrefsPath, _log.Add, exclusive: true))
        {
            first.SetInt("Coin", 100);
            first.Flush();

            // Opened while the first store still holds the file, so it can read the saved 100 but
            // is read-only.
            using var second = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
            Assert.True(second.IsReadOnly);
            Assert.Equal(100, second.GetInt("Coin"));
            string line = Assert.Single(_log);
            Assert.Contains(PrefsPath, line);
            Assert.Contains("in use by another copy", line);

            // This value must go nowhere. Had the second store saved, the third one below would
            // find 1 or miss the Score that the first store writes afterwards.
            second.SetInt("Coin", 1);
            second.Flush();
            first.SetInt("Score", 9);
            first.Flush();
        }

        _log.Clear();
        // Both earlier stores are disposed when their block ends, which frees the file for a new
        // owner.
        using var third = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
        Assert.False(third.IsReadOnly);
        Assert.Equal(100, third.GetInt("Coin"));
        Assert.Equal(9, third.GetInt("Score"));
        Assert.Empty(_log);
    }

    [Fact]
    public void DefaultPathIsPrefsJsonInsideTheGameFolder()
    {
        string? path = PreferenceStore.DefaultPath("SomeGame");
        Assert.NotNull(path);

        Assert.True(Path.IsPathRooted(path));
        Assert.Equal("prefs.json", Path.GetFileName(path));
        // The game's name is the folder directly around the file, so two games do not share
        // preferences.
        Assert.Equal("SomeGame", Path.GetFileName(Path.GetDirectoryName(path)));
    }

    // ---- damaged files ----

    public static TheoryData<string, byte[]> BadFiles()
    {
        var garbage = new byte[512];
        new Random(7).NextBytes(garbage);
        garbage[0] = 0xFF; // so it can never start like JSON

        // Half of this text is 36 characters and ends inside the name "Best", after a complete
        // "Coin":150. The truncated case therefore has one entry that a lenient reader could have
        // kept.
        string good = """{"version":1,"ints":{"Coin":150,"Best":7},"strings":{"Player_1":"True"}}""";
        return new TheoryData<string, byte[]>
        {
            { "not JSON", Bytes("Coin=150\nPlayer_1=True") },
            { "truncated JSON", Bytes(good[..(good.Length / 2)]) },
            { "empty file", [] },
            { "binary garbage", garbage },
            { "JSON array", Bytes("[1, 2, 3]") },
            { "JSON null", Bytes("null") },
            // A newer format is left alone (see the odd-file tests); these are no format at all.
            { "version that is not a number", Bytes("""{"version":"2","ints":{"Best":7}}""") },
            { "version 0", Bytes("""{"version":0,"ints":{"Best":7}}""") },
            { "second JSON value after the first", Bytes(good + good) },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void DamagedFileIsSetAsideAndDefaultsAreUsed(string what, byte[] contents)
    {
        // Only labels the row in the test results; the discard marks the parameter as used.
        _ = what;
        File.WriteAllBytes(PrefsPath, contents);

        var store = Open();

        // Keys that were readable before the fault are not trusted either.
        Assert.False(store.HasKey("Best"));
        Assert.False(store.HasKey("Coin"));
        Assert.False(store.HasKey("Player_1"));
        // Setting a damaged file aside is not a change of values, so a later flush has nothing to
        // write.
        Assert.False(store.IsDirty);

        Assert.False(File.Exists(PrefsPath));
        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        // The name ends in the date and time, 8 and 6 digits, with no counter, as it is the only
        // one set aside here.
        Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", aside);
        // Moved byte for byte, so a user can still recover values from it by hand.
        Assert.Equal(contents, File.ReadAllBytes(aside));

        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        Assert.Contains(aside, line);
        // The report has to be a single readable line. The pattern below it looks for " at Name("
        // as found in a stack trace.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotMatch(@"\bat [\w.]+\(", line);

        // The path is free after the move, so the store can save again and the new file loads
        // without complaint.
        store.SetInt("Coin", 1);
        store.Flush();
        _log.Clear();
        var reloaded = Open();
        Assert.Equal(1, reloaded.GetInt("Coin"));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("ints holding a string", """{"version":1,"ints":{"Best":7,"Coin":"150"},"strings":{"Player_1":"True"}}""", "ints/Coin", "\"150\"")]
    [InlineData("strings holding an int", """{"version":1,"ints":{"Best":7},"strings":{"Player_1":1}}""", "strings/Player_1", "1")]
    [InlineData("int beyond 32 bits", """{"version":1,"ints":{"Best":7,"Coin":4294967296},"strings":{"Player_1":"True"}}""", "ints/Coin", "4294967296")]
    [InlineData("fractional int", """{"version":1,"ints":{"Best":7,"Coin":1.5},"strings":{"Player_1":"True"}}""", "ints/Coin", "1.5")]
    [InlineData("ints not an object", """{"version":1,"ints":[150],"strings":{"Player_1":"True"}}""", "ints", "[150]")]
    public void AnUnreadableEntryIsSetAsideAndTheOthersAreKept(string what, string json, string asideName, string asideJson)
    {
        _ = what;
        File.WriteAllText(PrefsPath, json);

        var store = Open();

        // Not each row holds both of these entries, so the JSON itself decides what should have
        // survived. The row whose ints section is an array, for example, has no "Best" to keep.
        if (json.Contains("\"Best\":7")) Assert.Equal(7, store.GetInt("Best"));
        if (json.Contains("\"Player_1\":\"True\"")) Assert.Equal("True", store.GetString("Player_1"));
        Assert.False(store.HasKey("Coin"));
        // Kept as the raw text from the file, so 4294967296, which is one more than 32 bits can
        // hold, is neither cut down nor rounded.
        Assert.Equal(asideJson, store.SetAsideEntries().Single(e => e.Key == asideName).Value);
        string line = Assert.Single(_log);
        Assert.Contains(PrefsPath, line);
        // Takes the part after the last slash: "ints/Coin" is looked for as "Coin", and "ints" as
        // it is.
        Assert.Contains(asideName.Split('/')[^1], line);
        Assert.DoesNotContain('\n', line);
        // One bad entry must not condemn the whole file, unlike the damage tested above.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));

        // Saved and read again, the entry stays aside and is not reported twice.
        store.SetInt("Coin", 3);
        _log.Clear();
        var reloaded = Reopen(store);
        Assert.Equal(3, reloaded.GetInt("Coin"));
        // The new Coin and the old unreadable one live side by side in the file. In the array row
        // this means a fresh ints section next to the [150] that was set aside.
        Assert.Equal(asideJson, reloaded.SetAsideEntries().Single(e => e.Key == asideName).Value);
        Assert.Empty(_log);
    }

    [Fact]
    public void SectionsThisBuildDoesNotKnowAreWrittenBackAsTheyWereRead()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"Coin":1},"addedLater":[1,2,{"deep":"x"}],"settings":{"volume":0.5,"keys":{"jump":"W"}}}""");
        var store = Open();
        store.SetInt("Coin", 2);
        store.Flush();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("ints").GetProperty("Coin").GetInt32());
        Assert.Equal("""[1,2,{"deep":"x"}]""", Compact(root.GetProperty("addedLater")));
        Assert.Equal("""{"volume":0.5,"keys":{"jump":"W"}}""", Compact(root.GetProperty("settings")));
        Assert.Empty(_log);

        // Serializing again drops the indentation, so the comparison depends on the content and
        // the order and not on the layout of the saved file.
        static string Compact(System.Text.Json.JsonElement e) => System.Text.Json.JsonSerializer.Serialize(e);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ASpecialOrOversizedFileIsRefusedByKindAndSizeBeforeItIsRead(string what, string reason)
    {
        string path = SpecialFiles.Make(_dir, what);

        // Has to return promptly: opening a FIFO without a writer would block, and reading
        // /dev/zero would never reach an end. That is why the kind has to be checked before any
        // read.
        var store = Open(path);

        string line = Assert.Single(_log);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.Equal(0, store.GetInt("Coin"));
        // Setting and flushing must not throw even when the store cannot save; the value simply
        // stays in memory.
        store.SetInt("Coin", 1);
        store.Flush();
        if (what == "oversized")
        {
            // A large regular file is moved aside like a damaged one and the next save writes a fresh file.
            Assert.Single(Directory.GetFiles(_dir, "*.corrupt-*"));
            Assert.Equal(1, Open(path).GetInt("Coin"));
        }
        else
        {
            // A device, FIFO or directory is neither moved nor replaced, so the store gives up
            // saving for good.
            Assert.True(store.IsReadOnly);
        }
    }

    [Theory]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("directory", "is a directory")]
    [InlineData("link to /dev/zero", "is a device")]
    public void TwoCopiesOnASpecialFileAreBothToldWhatItIsAndLeaveNoLockBesideIt(string what, string reason)
    {
        string path = SpecialFiles.Make(_dir, what);
        var lines = new List<string>();

        using var first = new PreferenceStore(path, lines.Add, exclusive: true);
        using var second = new PreferenceStore(path, lines.Add, exclusive: true);

        // One line from each store, both about the kind of file. If the lock were tried first, the
        // second store would blame another copy and a .lock file would be left next to the path.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains(reason, l));
        Assert.DoesNotContain(lines, l => l.Contains("another copy"));
        Assert.True(first.IsReadOnly && second.IsReadOnly);
        Assert.False(File.Exists(path + ".lock"));
    }

    [Fact]
    public void DamagedFilesSetAsideInTheSameSecondGetDistinctNames()
    {
        // A clock that stands still gives both files the same time stamp, so the second needs the
        // suffix -2 to avoid overwriting the first.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 4, 0, 0, TimeSpan.Zero));
        File.WriteAllText(PrefsPath, "first bad");
        // Loading and setting aside happen in the constructor, so making the store is all that is
        // needed.
        _ = new PreferenceStore(PrefsPath, _log.Add, clock);
        File.WriteAllText(PrefsPath, "second bad");
        _ = new PreferenceStore(PrefsPath, _log.Add, clock);

        Assert.Equal("first bad", File.ReadAllText(PrefsPath + ".corrupt-20261223-040000"));
        Assert.Equal("second bad", File.ReadAllText(PrefsPath + ".corrupt-20261223-040000-2"));
        Assert.Equal(2, _log.Count);
        Assert.Contains(PrefsPath + ".corrupt-20261223-040000-2", _log[1]);
    }

    // ---- failing writes ----

    [Fact]
    public void UnwritableLocationKeepsValuesAndLogsOnceUntilAWriteSucceeds()
    {
        // A regular file where a folder is needed makes the write fail even for an administrator,
        // which permission bits would not.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        string path = Path.Combine(blocker, "prefs.json");
        var clock = new ManualClock();
        var store = new PreferenceStore(path, _log.Add, clock);
        store.SetInt("Coin", 5);
        store.SetString("Name", "Ann");

        // Three flushes, 10 seconds apart, leave room for repeated attempts, yet only one line may
        // be logged for the whole run of failures.
        for (int i = 0; i < 3; i++)
        {
            store.Flush();
            clock.Advance(10);
        }

        string line = Assert.Single(_log);
        Assert.Contains(path, line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotMatch(@"\bat [\w.]+\(", line);
        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Coin"));
        Assert.Equal("Ann", store.GetString("Name"));

        // Once the location is usable again the retry goes through, and says so...
        File.Delete(blocker);
        // A failed write puts off the next attempt, so the clock is moved by the longest possible
        // delay to make sure that this flush really tries.
        clock.Advance(RetryBackoff.MaxDelaySeconds);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(5, Open(path).GetInt("Coin"));
        Assert.Equal(2, _log.Count);
        // The success line closes the failure, which is what allows the next one to be logged.
        Assert.Contains("after all", _log[1]);

        // ...and a fresh failure is worth reporting again.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "blocked again");
        store.SetInt("Coin", 6);
        store.Flush();
        // Gives the store time for a second failing attempt, which must stay silent: the count
        // below goes from 2 to 3, not to 4.
        clock.Advance(RetryBackoff.MaxDelaySeconds);
        store.Flush();
        Assert.Equal(3, _log.Count);
        Assert.Contains(path, _log[2]);
        Assert.Equal(6, store.GetInt("Coin"));
    }

    // ---- killed writers ----

    [Fact]
    public void WriterRunToCompletionStoresItsLastValue()
    {
        using var run = WriterRun.Start(PrefsPath, 5);
        Assert.True(run.Process.WaitForExit(30_000), "writer did not finish");
        // The overload with a timeout returns once the process ends, perhaps before the last
        // output lines are handled. This one also waits for the redirected output, so LastReported
        // is final.
        run.Process.WaitForExit();

        Assert.Equal(0, run.Process.ExitCode);
        Assert.Equal(5, run.LastReported);
        var store = Open();
        Assert.Equal(5, store.GetInt("Counter"));
        // The text is derived from the counter, so the pair shows whether both values come from
        // the same save.
        Assert.Equal(WriterText.TextFor(5), store.GetString("Text"));
        Assert.Empty(_log);
    }

    [Fact]
    public void KilledWriterNeverLeavesACorruptFileOrLosesAReportedValue()
    {
        var random = new Random(20261223);
        // Stops after 30 rounds or about 25 seconds, whichever comes first, so a slow machine runs
        // fewer rounds instead of timing out.
        var budget = Stopwatch.StartNew();
        int roundsThatWrote = 0;

        for (int round = 0; round < 30 && budget.Elapsed < TimeSpan.FromSeconds(25); round++)
        {
            // Even rounds may die while the runtime starts or the file loads; odd ones are sure to be mid-stream.
            bool waitForFirstWrite = round % 2 == 1;
            int delayMs = random.Next(0, 301);

            // With this count the writer does not finish by itself, so the kill is what ends it.
            using var run = WriterRun.Start(PrefsPath, int.MaxValue);
            if (waitForFirstWrite)
            {
                // Waiting also ends well if the process is gone, so that the next line can report
                // an early exit with its own message.
                Assert.True(run.FirstReport.Wait(TimeSpan.FromSeconds(15)) || run.Process.HasExited,
                    "writer reported nothing: " + run.Errors);
                Assert.False(run.Process.HasExited, "writer exited early: " + run.Errors);
            }

            Thread.Sleep(delayMs);
            try
            {
                run.Process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // Already gone; the checks below still apply.
            }

            run.Process.WaitForExit(); // also drains stdout, so LastReported is final
            int reported = run.LastReported;
            Assert.True(string.IsNullOrEmpty(run.Errors), $"round {round}: writer complained: {run.Errors}");

            _log.Clear();
            // The killed writer's lock went with it, so this store owns the file.
            using var store = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
            // Opening as owner straight after the kill shows that the lock does not need the
            // writer to clean up after itself.
            Assert.False(store.IsReadOnly, $"round {round}: the killed writer's lock outlived it");
            Assert.True(_log.Count == 0, $"round {round} (killed after {delayMs} ms): {string.Join(" | ", _log)}");

            int stored = store.GetInt("Counter");
            // With no report there is no number to compare with; the file may still hold a counter
            // from an earlier round, which the text check below covers. After a report of 41, only
            // 41 or 42 is acceptable: less would be a lost save.
            if (reported > 0)
            {
                roundsThatWrote++;
                // The one value past the last report may have been saved but not yet announced.
                Assert.InRange(stored, reported, reported + 1);
            }

            if (store.HasKey("Counter"))
            {
                Assert.True(WriterText.TextFor(stored) == store.GetString("Text"),
                    $"round {round}: Text does not belong to Counter {stored}");
            }
        }

        // Without this, a run in which each writer died before saving would pass while proving
        // nothing.
        Assert.True(roundsThatWrote > 0, "no round got as far as a write, so nothing was tested");
    }

    private static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// The time zone is fixed as well as the time, so the stamp in a file name is the same wherever
    /// the test runs, even if it is taken from local time.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>A PrefsWriter process whose stdout reports are tracked as they arrive.</summary>
    private sealed class WriterRun : IDisposable
    {
        /// <summary>
        /// Filled by the error handler on another thread while the test may be reading, so both
        /// sides lock it.
        /// </summary>
        private readonly StringBuilder _errors = new();
        private int _lastReported;

        private WriterRun(Process process) => Process = process;

        public Process Process { get; }

        /// <summary>
        /// Set at the first number the writer prints, which tells a waiting test that the writer
        /// has started saving.
        /// </summary>
        public ManualResetEventSlim FirstReport { get; } = new();

        /// <summary>
        /// Written by the output handler on another thread, hence the volatile access on both
        /// sides. It stays 0 until the first report.
        /// </summary>
        public int LastReported => Volatile.Read(ref _lastReported);

        public string Errors
        {
            get
            {
                lock (_errors)
                {
                    return _errors.ToString();
                }
            }
        }

        public static WriterRun Start(string prefsPath, int count)
        {
            // The build stores the writer's location in this assembly's metadata; Single throws if
            // the entry is missing or there are two.
            string dll = typeof(WriterRun).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "PrefsWriterDll").Value!;
            Assert.True(File.Exists(dll), "PrefsWriter is not built at " + dll);

            // Runs the writer as "dotnet dll path count". Redirecting the streams requires
            // UseShellExecute to be false, and ArgumentList takes care of quoting paths that
            // contain spaces.
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(dll);
            info.ArgumentList.Add(prefsPath);
            info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));

            var run = new WriterRun(new Process { StartInfo = info });
            // Both handlers are attached before the process starts, so no early line is missed. At
            // the end of the stream the data is null, which TryParse turns down like any other
            // text that is not a number.
            run.Process.OutputDataReceived += (_, e) =>
            {
                if (int.TryParse(e.Data, out int n))
                {
                    // The number is stored before the event is set, so a test that wakes up on
                    // FirstReport finds LastReported already filled.
                    Volatile.Write(ref run._lastReported, n);
                    run.FirstReport.Set();
                }
            };
            run.Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (run._errors)
                    {
                        run._errors.AppendLine(e.Data);
                    }
                }
            };
            run.Process.Start();
            // Both streams have to be read all the time: a full pipe would block the writer in the
            // middle of its work.
            run.Process.BeginOutputReadLine();
            run.Process.BeginErrorReadLine();
            return run;
        }

        private static string DotnetHost()
        {
            // Prefers the host that the SDK names for its child processes, and falls back to
            // whichever dotnet is on the PATH if the variable is unset or points nowhere.
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
        }

        public void Dispose()
        {
            try
            {
                // Reached with a live process when an assertion failed before the kill. Disposing
                // a Process only releases the handle, so without this the writer would go on
                // saving into a folder that is being deleted.
                if (!Process.HasExited)
                {
                    Process.Kill(entireProcessTree: true);
                    Process.WaitForExit();
                }
            }
            catch (InvalidOperationException)
            {
            }

            Process.Dispose();
            FirstReport.Dispose();
        }
    }

    // ---- the flush at every run's end ----

    [Fact]
    public void EachFlushWritesTheKeysThereAreNowInOrderHoweverTheyCameAndWent()
    {
        var store = Open();
        store.SetInt("b", 1);
        store.SetInt("a", 2);
        store.SetString("s", "x");
        store.Flush();
        // As many keys as before, other names: an order kept from the last flush would write the old ones.
        store.DeleteAll();
        store.SetInt("d", 3);
        store.SetInt("c", 4);
        store.SetString("t", "y");
        store.Flush();
        // A text where a number is asked for moves aside; a number is then stored in its place.
        store.GetInt("t");
        store.SetInt("t", 5);
        store.Flush();

        string json = File.ReadAllText(PrefsPath);
        Assert.DoesNotContain("\"a\"", json);
        // "d" was set before "c", so finding "c" first shows that keys are written in sorted order
        // and not in the order they were added.
        Assert.True(json.IndexOf("\"c\"", StringComparison.Ordinal) < json.IndexOf("\"d\"", StringComparison.Ordinal), json);
        var back = Open();
        Assert.Equal((3, 4, 5, false), (back.GetInt("d"), back.GetInt("c"), back.GetInt("t"), back.HasKey("s")));
        Assert.Contains(back.SetAsideEntries(), e => e.Key == "strings/t");
    }

    [Fact]
    public void FlushingAChangedValueUnderTheSameKeysAllocatesNothing()
    {
        // On other systems the test ends here and measures nothing.
        if (!OperatingSystem.IsLinux()) return;
        var store = Open();
        store.SetInt("Coin", 1);
        store.SetString("Name", "runner");
        // The first flush does the work that is needed once for a set of keys, so it is kept out
        // of the measurement.
        store.Flush();
        // Counts this thread only, so it covers the flush as long as the work is done on the
        // calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each value from 2 to 11 differs from the one before, so all ten flushes really write. At
        // 10 the number gains a digit, so a change in the length of the file is covered too.
        for (int i = 2; i < 12; i++)
        {
            store.SetInt("Coin", i);
            store.Flush();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured flushes reached the disk; a flush that did nothing would also
        // have allocated nothing.
        Assert.Equal(11, Open().GetInt("Coin"));
    }
}
