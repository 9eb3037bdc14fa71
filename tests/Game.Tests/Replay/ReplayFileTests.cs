/*
 * Replays recorded runs and checks the exit code together with the text: 0 and "as recorded" for a
 * faithful replay, 3 when play differs from the recording, 1 when the file cannot be read. The
 * stored recordings guard the game's rules across changes, while one run recorded on first use
 * feeds the broken-file cases and the encoding round trip.
 */
namespace Game.Tests;

public class ReplayFileTests
{
    /// <summary>The recordings kept with the tests; regenerate them with STREETRUNNER_WRITE_RECORDINGS=1 after a deliberate change to the game's rules.</summary>
    private static readonly (string name, int seed, float fps)[] Stored = { ("seed7-60fps.srr", 7, 60f), ("seed12-24fps.srr", 12, 24f) };

    /// <summary>
    /// The copy beside the built tests, which is the one replayed.
    /// </summary>
    private static string StoredFolder => Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings");

    /// <summary>
    /// The compiler fills in this source file's path, so regenerated recordings land in the source
    /// tree and not in the build output.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Recordings");

    /// <summary>
    /// Recorded once, when first asked for, and shared by the tests below, so they must not change
    /// it. The folder can go at once because the run is held in memory.
    /// </summary>
    private static readonly Lazy<RunRecording> OneRun = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("runner-one-");
        try { return ReplaySessions.Record(dir.FullName, 4, runs: 1, _ => 1f / 60f, steerFor: 60f)[0]; }
        finally { dir.Delete(recursive: true); }
    });

    [Fact]
    public void StoredRegressionRecordingsReplayWithExitZero()
    {
        // Writes to the source folder, while the loop below reads the build output, so new
        // recordings are replayed only once they have been copied there.
        if (Environment.GetEnvironmentVariable("STREETRUNNER_WRITE_RECORDINGS") == "1")
        {
            var tmp = Directory.CreateTempSubdirectory("runner-store-");
            foreach (var (name, seed, fps) in Stored)
                Assert.True(ReplaySessions.Record(tmp.FullName, seed, runs: 1, _ => 1f / fps, steerFor: 90f)[0].TrySave(Path.Combine(SourceFolder(), name), out _));
            tmp.Delete(recursive: true);
        }
        foreach (var (name, _, _) in Stored)
        {
            string path = Path.Combine(StoredFolder, name);
            Assert.True(File.Exists(path), path);
            var (code, output, errors) = ReplaySessions.ReplayFile(path);
            Assert.True(code == 0, name + ": " + errors);
            Assert.Contains("as recorded", output);
        }
    }

    [Fact]
    public void ARecordingWhoseStreetSeedIsChangedFailsWithExitThreeNamingTheFirstSecondAndFigure()
    {
        var dir = Directory.CreateTempSubdirectory("runner-seedchange-");
        try
        {
            Assert.True(RunRecording.TryLoad(Path.Combine(StoredFolder, Stored[0].name), out var rec, out var problem), problem);
            // XOR with a value other than zero is certain to give a different seed. The world seed
            // and the recorded input stay as they were.
            rec.streetSeed ^= 0x5A5A;
            var (code, _, errors) = ReplaySessions.Replay(rec, dir.FullName);
            Assert.Equal(3, code);
            // Exactly one line: only the first difference is reported, not those that follow from
            // it.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // Another street lays other floors from the first second on; the state checks say so before any figure.
            Assert.Matches("differs from the recording: in second [0-9]+ of play, the (floor queue|street's random stream) first differs", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not a recording", "is not a run recording" },
        { "truncated", "is truncated" },
        { "cut in the header", "is truncated" },
        { "newer format", "newer version of the game" },
        { "damaged body", "is damaged" },
        { "empty", "is truncated" },
        { "directory", "directory" },
        { "missing", "not found" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenTruncatedOrNewerRecordingIsOneLineNamingTheFileAndExitOne(string kind, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("runner-broken-");
        try
        {
            string path = Path.Combine(dir.FullName, "run.srr");
            var good = OneRun.Value.Encode();
            // "missing" has no case here, so nothing is created at the path.
            switch (kind)
            {
                case "not a recording": File.WriteAllText(path, "{ \"this\": \"is json\" }"); break;
                // Two thirds are kept: of 3000 bytes, the first 2000.
                case "truncated": File.WriteAllBytes(path, good[..(good.Length * 2 / 3)]); break;
                case "cut in the header": File.WriteAllBytes(path, good[..9]); break;
                // The byte at index 4 holds the format version, and one above the current version
                // stands for a newer game.
                case "newer format": good[4] = RunRecording.FormatVersion + 1; File.WriteAllBytes(path, good); break;
                // Flips one bit near the end and keeps the length, so the file must be reported as
                // damaged and not as truncated.
                case "damaged body": good[^5] ^= 0x40; File.WriteAllBytes(path, good); break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "directory": Directory.CreateDirectory(path); break;
            }
            // Taken after the broken file is made, so that file itself does not count as a change.
            var before = Directory.GetFileSystemEntries(dir.FullName);
            // The preferences path points into the same folder, so anything a started session
            // wrote would show up in the comparison below.
            var (code, output, errors) = ReplaySessions.ReplayFile(path, "--prefs", Path.Combine(dir.FullName, "prefs.json"));
            Assert.Equal(1, code);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Recording " + path + " ", line);
            Assert.Contains(expected, line);
            // This is how the lines of a .NET stack trace begin: the user gets a message, not an
            // exception dump.
            Assert.DoesNotContain("   at ", errors);
            Assert.Equal("", output);
            // Nothing else was touched: no preference file, log or recording appeared.
            Assert.Equal(before, Directory.GetFileSystemEntries(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ARecordingSurvivesItsFileFormatWhole()
    {
        var rec = OneRun.Value;
        Assert.True(RunRecording.TryDecode(rec.Encode(), out var back, out var problem), problem);
        // Encoding the decoded run again compares everything the format stores, without listing
        // the fields.
        Assert.Equal(rec.Encode(), back.Encode());
        Assert.Null(back.figures.FirstDifference(rec.figures));
        Assert.Equal((rec.worldSeed, rec.streetSeed, rec.frames, rec.coinsAtStart), (back.worldSeed, back.streetSeed, back.frames, back.coinsAtStart));
    }
}
