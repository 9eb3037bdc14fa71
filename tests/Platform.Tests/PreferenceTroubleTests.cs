/*
 * Runs PreferenceStore against awkward files, locks and disks, then checks three things: the
 * values it serves, the lines it logs and the exact contents left on disk. xUnit builds a new
 * instance for every test case, so the temporary folder and the collected log lines belong to one
 * case and Dispose removes the folder afterwards. Cases that depend on permissions set Unix mode
 * bits and run a writer through OtherUser, judging it by its exit code and stderr; the others open
 * stores in this process. Retry timing is driven by a ManualClock, so waits pass only when a test
 * advances it.
 */
using TestSupport;
using System.Text;
using System.Text.Json;

namespace Platform.Tests;

/// <summary>
/// Preference files that are odd rather than damaged (one the user cannot open, a newer format, one bad entry),
/// a lock that cannot be taken, and saves that fail: none of them may cost the player the progress in the file.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceTroubleTests : IDisposable
{
    /// <summary>
    /// Tests that expect no save compare the file with this text exactly, so even a rewrite that
    /// kept the values but changed the spacing would fail them.
    /// </summary>
    private const string Good = """{"version":1,"ints":{"Best":7,"Coin":150},"strings":{"Player_1":"True"}}""";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-trouble-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Passed to stores as their log callback. Tests count its entries as well as reading them, so
    /// one extra message is a failure.
    /// </summary>
    private readonly List<string> _log = [];

    public PreferenceTroubleTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The subfolders are listed before any mode is reset, so a test must leave _dir itself
    /// readable. Only folders need their modes back: on Unix, deleting a file takes write
    /// permission on its folder, not on the file.
    /// </summary>
    public void Dispose()
    {
        // Modes set by a test would stop the clean-up as well.
        foreach (string d in Directory.GetDirectories(_dir).Prepend(_dir))
        {
            // Nine bits in groups of three for owner, group and others, each read, write, execute:
            // this is octal 777.
            File.SetUnixFileMode(d, (UnixFileMode)0b111_111_111);
        }

        Directory.Delete(_dir, recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Sorted, because the file system promises no order, and complete, so a leftover temporary or
    /// side file breaks a comparison with an expected list.
    /// </summary>
    private string[] Entries(string dir) => Directory.GetFileSystemEntries(dir).Select(p => Path.GetFileName(p)!).Order().ToArray();

    /// <summary>
    /// Blank lines are dropped so that Assert.Single on the result counts messages, not line
    /// endings.
    /// </summary>
    private static IEnumerable<string> Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Checks that a message names the file, holds the given words and carries no exception dump.
    /// The pattern catches stack frames: "at System.IO.File.Open(" matches, while "at
    /// /tmp/prefs.json" does not.
    /// </summary>
    private static void AssertOneCleanLine(string line, string path, params string[] words)
    {
        Assert.Contains(path, line);
        foreach (string w in words) Assert.Contains(w, line);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotMatch(@"\bat [\w.]+\(", line);
    }

    // ---- files the store cannot open, or must not read ----

    public static TheoryData<string> Unopenable() => new()
    {
        "file shut to the user, copy without the lock",
        "file shut to the user, copy holding the lock",
        "folder above it shut to the user",
    };

    /// <summary>
    /// The wording of each case steers the set-up: the prefix "folder" picks what is shut, and
    /// "holding the lock" turns sharing off. Rewording a row can therefore silently change what it
    /// tests.
    /// </summary>
    [OtherUserTheory]
    [MemberData(nameof(Unopenable))]
    public void AFileTheUserCannotOpenIsLeftAsItIsAndNothingIsSaved(string what)
    {
        string folder = what.StartsWith("folder") ? Path.Combine(_dir, "shut") : _dir;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, Good);
        // The writer's user may make its lock file here, and nothing else stands in its way.
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        // Mode 0 on the folder makes the path inside it unreachable; mode 0 on the file leaves it
        // visible but unreadable.
        if (what.StartsWith("folder")) File.SetUnixFileMode(folder, 0);
        else File.SetUnixFileMode(path, 0);

        var (code, _, stderr) = OtherUser.RunWriter(path, 1, shared: !what.Contains("holding the lock"));

        // Octal 755 makes a shut folder searchable again, which the recursive search below needs.
        // A shut file keeps mode 0, so reading it back takes rights that override mode bits, as
        // root has.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        Assert.Equal(0, code);
        string line = Assert.Single(Lines(stderr));
        AssertOneCleanLine(line, path, "cannot be opened", "left as it is");
        Assert.Equal(Good, File.ReadAllText(path));
        // Being unreadable is not being damaged, so no copy under a .corrupt- name may appear.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*", SearchOption.AllDirectories));
        // The mode must still be 0, which shows that the writer neither loosened the permissions
        // nor put a new file in place of the old one.
        if (!what.StartsWith("folder")) Assert.Equal((UnixFileMode)0, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// The second row puts the version after the data, so entries met first must not count. The
    /// third has shapes that would be bad in format 1, an array for ints and a number as a text,
    /// and these must not be reported as bad entries.
    /// </summary>
    public static TheoryData<string, string> NewerFormats() => new()
    {
        { "2", """{"version":2,"ints":{"Coin":150}}""" },
        { "7", """{"ints":{"Coin":150},"strings":{"Player_1":"True"},"version":7}""" },
        { "3", """{"version":3,"ints":["Coin",150],"strings":{"Player_1":1}}""" },
    };

    [Theory]
    [MemberData(nameof(NewerFormats))]
    public void AFileOfANewerFormatIsLeftAsItIsAndNothingIsSaved(string version, string json)
    {
        File.WriteAllText(PrefsPath, json);

        using var store = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);

        Assert.True(store.IsReadOnly);
        // Not read piecemeal: a newer build may mean something else by the same key.
        Assert.False(store.HasKey("Coin"));
        Assert.Empty(store.SetAsideEntries());
        string line = Assert.Single(_log);
        AssertOneCleanLine(line, PrefsPath, "newer version", "format " + version, "without saving");

        // Setting a value on a read-only store must not throw, and neither way of flushing may
        // carry it to disk.
        store.SetInt("Coin", 1);
        store.Flush();
        store.FlushNow();
        Assert.Equal(json, File.ReadAllText(PrefsPath));
        // The lock file is expected because the store is exclusive and still open. Anything more
        // would be a temporary file or a side copy.
        Assert.Equal(["prefs.json", "prefs.json.lock"], Entries(_dir));
    }

    // ---- entries that cannot be kept as they are ----

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Nested(2) gives "[[]]". The depth counts the arrays alone, not the object they are placed
    /// in.
    /// </summary>
    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>What a value set aside as its text reads as from <see cref="PreferenceStore.SetAsideEntries"/>.</summary>
    private static string AsText(string raw) => JsonSerializer.Serialize(raw);

    /// <summary>
    /// Columns are a label, the file's bytes, the name it is set aside under, the expected JSON
    /// value and words from the log line. The name is section/entry, or just the section when all
    /// of it is set aside. A value that is valid by itself stays JSON, such as 5 or [1]; one that
    /// cannot be written back becomes a JSON string of its raw text. Bytes that are not UTF-8 show
    /// as U+FFFD, while a lone surrogate keeps its escape as plain characters.
    /// </summary>
    public static TheoryData<string, byte[], string, string, string> BadEntries() => new()
    {
        {
            "bytes that are not UTF-8 in a text",
            [.. Utf8("""{"version":1,"ints":{"Best":7},"strings":{"Player_1":"True","Name":"""), (byte)'"', 0xC3, 0x28, (byte)'"', .. Utf8("}}")],
            "strings/Name", AsText("\"\uFFFD(\""), "not valid Unicode"
        },
        {
            "half a surrogate pair in a text",
            Utf8("""{"version":1,"ints":{"Best":7},"strings":{"Player_1":"True","Name":"\ud800"}}"""),
            "strings/Name", AsText("\"\\ud800\""), "not valid Unicode"
        },
        {
            "half a surrogate pair in a number's name",
            Utf8("""{"version":1,"ints":{"Best":7,"\udc00":5},"strings":{"Player_1":"True"}}"""),
            "ints/\\udc00", "5", "not valid Unicode"
        },
        {
            "bytes that are not UTF-8 in a text's name",
            [.. Utf8("""{"version":1,"ints":{"Best":7},"strings":{"Player_1":"True","""), (byte)'"', 0xFF, .. Utf8("\":\"x\"}}")],
            "strings/\uFFFD", "\"x\"", "not valid Unicode"
        },
        {
            "half a surrogate pair inside an unknown section",
            Utf8("""{"version":1,"ints":{"Best":7},"strings":{"Player_1":"True"},"settings":{"volume":1,"name":"\ud800"}}"""),
            "settings", AsText("""{"volume":1,"name":"\ud800"}"""), "not valid Unicode"
        },
        {
            "an unknown section's name that is not valid Unicode",
            Utf8("""{"version":1,"ints":{"Best":7},"\ud800later":[1],"strings":{"Player_1":"True"}}"""),
            "\\ud800later", "[1]", "not valid Unicode"
        },
        {
            "nesting 65 deep in an unknown section",
            Utf8("""{"version":1,"ints":{"Best":7},"strings":{"Player_1":"True"},"addedLater":""" + Nested(65) + "}"),
            "addedLater", AsText(Nested(65)), "deeper than 64"
        },
        {
            "nesting 65 deep in a number",
            Utf8("""{"version":1,"ints":{"Best":7,"Deep":""" + Nested(65) + """},"strings":{"Player_1":"True"}}"""),
            "ints/Deep", AsText(Nested(65)), "not a 32-bit integer"
        },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void AnEntryThatCannotBeKeptAsItIsIsSetAsideAndTheRestIsKept(string what, byte[] file, string asideName, string asideJson, string why)
    {
        // The label only tells the cases apart in the test output; the discard counts as using the
        // parameter.
        _ = what;
        File.WriteAllBytes(PrefsPath, file);

        var store = new PreferenceStore(PrefsPath, _log.Add);

        Assert.False(store.IsReadOnly);
        Assert.Equal(7, store.GetInt("Best"));
        Assert.Equal("True", store.GetString("Player_1"));
        Assert.Equal(asideJson, Assert.Single(store.SetAsideEntries(), e => e.Key == asideName).Value);
        AssertOneCleanLine(Assert.Single(_log), PrefsPath, why, "setAside");
        // Checked before anything is set, so this shows that loading alone neither rewrites under
        // another name nor leaves a copy or lock behind.
        Assert.Equal(["prefs.json"], Entries(_dir));

        // What is written is plain JSON any reader takes; read again it holds the same, without a word.
        store.SetInt("Coin", 3);
        store.Flush();
        byte[] written = File.ReadAllBytes(PrefsPath);
        AssertStrictJson(written);
        // The first load has logged its line, so the list must be emptied before it can show that
        // the second load is silent.
        _log.Clear();
        var reloaded = new PreferenceStore(PrefsPath, _log.Add);
        Assert.Empty(_log);
        Assert.Equal((7, 3, "True"), (reloaded.GetInt("Best"), reloaded.GetInt("Coin"), reloaded.GetString("Player_1")));
        // Compared as dictionaries, so the order of the entries does not matter.
        Assert.Equal(store.SetAsideEntries().ToDictionary(), reloaded.SetAsideEntries().ToDictionary());
    }

    [Fact]
    public void AnUnknownSection64DeepIsKeptAndWrittenBackAsItWas()
    {
        // The limit of 64 is counted from the section's own value. With the root object around it
        // the file is 65 levels deep, which is why the parse below raises MaxDepth from its
        // default of 64.
        File.WriteAllText(PrefsPath, """{"version":1,"ints":{"Best":7},"addedLater":""" + Nested(64) + "}");

        var store = new PreferenceStore(PrefsPath, _log.Add);
        store.SetInt("Coin", 1);
        store.Flush();

        Assert.Empty(_log);
        Assert.Empty(store.SetAsideEntries());
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath), new JsonDocumentOptions { MaxDepth = 65 });
        // Whitespace is removed first, so the saved file may be indented differently as long as
        // the brackets are the same.
        Assert.Equal(Nested(64), System.Text.RegularExpressions.Regex.Replace(doc.RootElement.GetProperty("addedLater").GetRawText(), @"\s", ""));
        Assert.Equal(7, new PreferenceStore(PrefsPath, _log.Add).GetInt("Best"));
        Assert.Empty(_log);
    }

    private static void AssertStrictJson(byte[] bytes)
    {
        _ = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        var reader = new Utf8JsonReader(bytes);
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) _ = reader.GetString();
        }
    }

    // ---- the lock ----

    public static TheoryData<string, string> Unlockable() => new()
    {
        { "a directory at the lock's name", "is a directory" },
        { "a lock file shut to the user", "" },
        { "a folder the user cannot write, and no lock file yet", "" },
    };

    [OtherUserTheory]
    [MemberData(nameof(Unlockable))]
    public void ACopyThatCannotTakeTheLockSaysSoAndNeverSaves(string what, string reason)
    {
        File.WriteAllText(PrefsPath, Good);
        string lockPath = PrefsPath + ".lock";
        switch (what)
        {
            case "a directory at the lock's name":
                Directory.CreateDirectory(lockPath);
                // With the folder open to everyone, the directory in the lock's place is the only
                // obstacle left.
                File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
                break;
            case "a lock file shut to the user":
                File.WriteAllText(lockPath, "");
                File.SetUnixFileMode(lockPath, 0);
                File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
                break;
            default:
                // Read and search but no write for anyone (octal 555): the preferences can still
                // be read, yet no lock file can be created beside them.
                File.SetUnixFileMode(_dir, (UnixFileMode)0b101_101_101);
                break;
        }
        // Taken after the set-up, so the later comparison shows that the writer neither added a
        // file nor removed whatever blocked the lock.
        string[] before = Entries(_dir);

        var (code, _, stderr) = OtherUser.RunWriter(PrefsPath, 1);

        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_111_111);
        Assert.Equal(0, code);
        AssertOneCleanLine(Assert.Single(Lines(stderr)), PrefsPath, "cannot be locked", "without saving", reason);
        Assert.Equal(Good, File.ReadAllText(PrefsPath));
        Assert.Equal(before, Entries(_dir));
    }

    [Fact]
    public void TwoCopiesThatCannotTakeTheLockLeaveTheFileToNeither()
    {
        File.WriteAllText(PrefsPath, Good);
        // A directory blocks the lock whatever rights the process has, so this case needs no
        // second user.
        Directory.CreateDirectory(PrefsPath + ".lock");

        using var first = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
        using var second = new PreferenceStore(PrefsPath, _log.Add, exclusive: true);
        first.SetInt("Coin", 1);
        second.SetInt("Coin", 2);
        first.FlushNow();
        second.FlushNow();

        Assert.True(first.IsReadOnly && second.IsReadOnly);
        // Both play on what the file held, each in its own memory.
        Assert.Equal((7, 1), (first.GetInt("Best"), first.GetInt("Coin")));
        Assert.Equal((7, 2), (second.GetInt("Best"), second.GetInt("Coin")));
        // One line for each store: the values set and the flushes that follow add no further
        // messages.
        Assert.Equal(2, _log.Count);
        Assert.All(_log, line => AssertOneCleanLine(line, PrefsPath, "cannot be locked", "is a directory"));
        Assert.Equal(Good, File.ReadAllText(PrefsPath));
    }

    // ---- saves that fail ----

    /// <summary>A store whose folder is a file for now, so every save fails until <paramref name="blocker"/> is removed.</summary>
    private PreferenceStore Blocked(ManualClock clock, out string blocker)
    {
        blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        return new PreferenceStore(Path.Combine(blocker, "prefs.json"), _log.Add, clock);
    }

    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(2, 2.0)]
    [InlineData(3, 4.0)]
    [InlineData(6, 32.0)]
    [InlineData(7, 60.0)]
    [InlineData(10, 60.0)]
    public void ASaveThatKeepsFailingIsTriedAfterWaitsThatDoubleUpToAMinute(int failures, double wait)
    {
        var clock = new ManualClock();
        var store = Blocked(clock, out string blocker);
        store.SetInt("Coin", 5);

        // Each try comes as soon as its wait is over, as a flush every frame would make it.
        double next = 1;
        for (int i = 0; i < failures; i++)
        {
            store.Flush();
            Assert.True(store.IsDirty);
            // No advance follows the last failure, since the wait under test starts there. For
            // three failures the tries fall at 0, 1 and 3 seconds, leaving the 4-second wait to be
            // measured.
            if (i < failures - 1)
            {
                clock.Advance(next);
                next = Math.Min(next * 2, 60);
            }
        }

        File.Delete(blocker);
        // The obstacle is gone, so only the wait can hold the save back: a millisecond short it
        // must still do so, and the last millisecond lets it through.
        clock.Advance(wait - 0.001);
        store.Flush();
        Assert.True(store.IsDirty, "tried again before the wait was over");
        clock.Advance(0.001);
        store.Flush();
        Assert.False(store.IsDirty);
        Assert.Equal(5, new PreferenceStore(store.FilePath).GetInt("Coin"));
        // The count stays at two even after ten failures: one line for the first failed save and
        // one for the success that ends the run.
        Assert.Equal(2, _log.Count);
        Assert.Contains("could not be saved", _log[0]);
        Assert.Contains("after all", _log[1]);
    }

    [Fact]
    public void WaitingToTryASaveAgainAllocatesNothing()
    {
        var clock = new ManualClock();
        var store = Blocked(clock, out _);
        store.SetInt("Coin", 5);
        // The first flush fails and starts the wait; the second goes through the waiting path once
        // before metering, as no warm-up calls are asked for. The clock stands still, so the 1000
        // metered calls all fall within the wait.
        store.Flush();
        store.Flush();

        var meter = Metered.Calls(1000, warmupCalls: 0, _ => store.Flush());
        Assert.Equal(0, meter.allocatedBytes);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void AWorldSavesOnceMoreAsItClosesWithoutWaitingOutTheDelay()
    {
        var clock = new ManualClock();
        var log = new GameLog { echoToConsole = false };
        var store = Blocked(clock, out string blocker);
        var world = new World(1, store, log);
        store.SetInt("Coin", 9);
        // The frame itself makes the store try to save. That try fails and starts a wait that
        // cannot run out, because frames do not move this clock.
        world.RunFrame(1f / 60f);
        Assert.True(store.IsDirty);

        File.Delete(blocker);
        world.RunFrame(1f / 60f);
        Assert.True(store.IsDirty, "the frame did not wait");
        // Closing must save at once although no time has passed since the failure; otherwise the
        // value would be lost with the world.
        world.Dispose();

        Assert.False(store.IsDirty);
        Assert.Equal(9, new PreferenceStore(store.FilePath).GetInt("Coin"));
    }

    [SmallDiskFact]
    public void OnAFullDiskTheOldFileStaysWholeAndTheNewValuesAreSavedOnceThereIsSpace()
    {
        // Declared before the store because using variables are disposed in reverse order, so the
        // store closes before the disk under it goes away.
        using var disk = new SmallDisk();
        var clock = new ManualClock();
        string path = Path.Combine(disk.path, "prefs.json");
        using var store = new PreferenceStore(path, _log.Add, clock, exclusive: true);
        store.SetInt("Coin", 1);
        store.SetString("Text", new string('x', 6000));
        store.Flush();
        Assert.False(store.IsDirty);

        disk.Fill();
        store.SetInt("Coin", 2);
        // As long as the old text but with another letter, so the contents alone tell which
        // version was saved.
        store.SetString("Text", new string('y', 6000));
        store.Flush();

        Assert.True(store.IsDirty);
        AssertOneCleanLine(Assert.Single(_log), path, "could not be saved", "retried");
        // A second store without the exclusive lock can read the file while the first holds it,
        // and must find the values from before the disk filled.
        Assert.Equal(1, new PreferenceStore(path).GetInt("Coin"));
        // The failed save must also clear away anything half written, which would otherwise go on
        // taking up space.
        Assert.Equal(["prefs.json", "prefs.json.lock"], disk.Entries());

        disk.Free();
        // The first failure brings a wait of one second: half of it must not be enough, and the
        // second half completes it.
        clock.Advance(0.5);
        store.Flush();
        Assert.True(store.IsDirty, "tried again before the wait was over");
        clock.Advance(0.5);
        store.Flush();

        Assert.False(store.IsDirty);
        var saved = new PreferenceStore(path);
        Assert.Equal((2, new string('y', 6000)), (saved.GetInt("Coin"), saved.GetString("Text")));
        Assert.Equal(["prefs.json", "prefs.json.lock"], disk.Entries());
        Assert.Contains("after all", _log[^1]);
    }
}
