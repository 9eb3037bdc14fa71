/*
 * Plays one short recorded run through the replay and checks how it is accepted or refused. The
 * run is recorded once, on first use, and shared, so a test that edits it works on a Copy. Most
 * cases go through ReplaySessions.Replay, which saves the recording and runs the command line on
 * it: exit code 0 is a match, 1 a refusal before play, 3 a run that diverged. The last test calls
 * RunVerifier directly and compares its verdict. A refusal must be a single error line.
 */
namespace Game.Tests;

/// <summary>
/// A replay that cannot be what was recorded says why in one line: another street, another simulation, or the
/// second of play where it left the recorded run.
/// </summary>
public class ReplayRefusalTests
{
    /// <summary>
    /// Seed 8 at a steady 60 fps, with steering given up at 200 m so that the run ends. The
    /// recording is held in memory, so its directory can go at once. Lazy also keeps an exception
    /// from its factory: if recording fails, each test that asks for the value fails with that same
    /// error.
    /// </summary>
    private static readonly Lazy<RunRecording> OneRun = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("runner-refusal-");
        try { return ReplaySessions.Record(dir.FullName, 8, runs: 1, _ => 1f / 60f, steerFor: 200f)[0]; }
        finally { dir.Delete(recursive: true); }
    });

    /// <summary>
    /// Goes through the recording's own encoding to get a separate object, so edits to it don't
    /// reach the shared run. A failed decode fails the test with the decoder's problem as the
    /// message.
    /// </summary>
    private static RunRecording Copy(RunRecording rec)
    {
        Assert.True(RunRecording.TryDecode(rec.Encode(), out var copy, out var problem), problem);
        return copy;
    }

    [Fact]
    public void ARecordingNamesItsStreetAndARunOnOtherPatternsIsRefusedInOneLineWithExitOne()
    {
        var rec = OneRun.Value;
        Assert.Equal(HomeScene.DefaultPatternFileName, rec.streetName);
        Assert.NotEqual(0UL, rec.streetHash);
        var dir = Directory.CreateTempSubdirectory("runner-otherstreet-");
        try
        {
            string track = Path.Combine(dir.FullName, "bare.json");
            // One empty building pattern and one empty item pattern: a valid track whose hash is
            // not the recorded one.
            File.WriteAllText(track, "{\"patternBuilding\": [{}], \"patternItem\": [{}]}");
            var (code, _, errors) = ReplaySessions.Replay(rec, dir.FullName, "run.srr", "--track", track);
            Assert.Equal(1, code);
            // Dropping empty entries keeps the trailing line break from counting as a second line.
            // Single fails on none or several, and hands back the line for the next check.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("is of a street this game does not have (\"patterns.json\", patterns " + StreetHash.Text(rec.streetHash) + ")", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(-1, "older simulation (version 0; this game plays version")]
    [InlineData(+1, "newer simulation (version")]
    public void ARecordingOfAnotherSimulationVersionIsRefusedNamingBothVersions(int offset, string expected)
    {
        var rec = Copy(OneRun.Value);
        // The offset mainly picks the direction: +1 gives the current version plus one, while for
        // -1 the next line replaces the result with 0, the number the expected text names.
        rec.simulationVersion = RunRecording.SimulationVersion + offset;
        if (offset < 0) rec.simulationVersion = 0;
        var dir = Directory.CreateTempSubdirectory("runner-simversion-");
        try
        {
            var (code, _, errors) = ReplaySessions.Replay(rec, dir.FullName);
            Assert.Equal(1, code);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
            Assert.Contains("version " + RunRecording.SimulationVersion, line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void ARecordingEditedInOneInputByteFailsWithExitThreeNamingTheFirstDivergingSecond()
    {
        var rec = OneRun.Value;
        var dir = Directory.CreateTempSubdirectory("runner-edited-");
        try
        {
            // The first byte from the track's middle on whose change still reads as a track and changes the run: a
            // frame number or a key moved. Encoding recomputes the checksum, so only the replay can tell.
            for (int at = rec.input.Length / 2; at < rec.input.Length; at++)
            {
                // A fresh copy each time round, so that exactly one byte differs from the recorded
                // run and edits don't pile up.
                var edited = Copy(rec);
                // Flips the lowest bit, which moves the byte's value by one: 6 becomes 7, and 7
                // becomes 6.
                edited.input[at] ^= 0x01;
                if (!RunRecording.TryDecode(edited.Encode(), out _, out _)) continue;
                var (code, _, errors) = ReplaySessions.Replay(edited, dir.FullName);
                // Exit code 0 means this edit made no difference to the run, so the next byte is
                // tried. Any other code has to be 3.
                if (code == 0) continue;
                Assert.Equal(3, code);
                var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Matches("differs from the recording: in second [0-9]+ of play, the [a-z' ]+ first differs \\(at [0-9.]+ m\\)", line);
                return;
            }
            // Reached when every edit was unreadable or harmless; without it the test would pass
            // having checked nothing.
            Assert.Fail("no one-byte edit of the input changed the run");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AReplaysReportCarriesItsStateChecksAndTheirDigest()
    {
        var rec = OneRun.Value;
        var dir = Directory.CreateTempSubdirectory("runner-report-");
        try
        {
            string report = Path.Combine(dir.FullName, "r.json");
            var (code, _, errors) = ReplaySessions.Replay(rec, dir.FullName, "run.srr", "--report", report);
            Assert.True(code == 0, errors);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report));
            var replay = doc.RootElement.GetProperty("replay");
            // The expected count comes from the recording itself; the report must give it twice,
            // as checks made in the replay and as checks recorded.
            int checks = StateChecks.CountIn(rec.checks);
            Assert.True(checks > 5, "a run of " + rec.figures + " took " + checks + " checks");
            Assert.Equal(checks, replay.GetProperty("stateChecks").GetInt32());
            Assert.Equal(checks, replay.GetProperty("stateChecksRecorded").GetInt32());
            Assert.Matches("^[0-9a-f]{8}$", replay.GetProperty("stateDigest").GetString());
            // GetProperty throws on a missing name, so the report has to write firstDivergence as
            // an explicit null when the run matched.
            Assert.Equal(System.Text.Json.JsonValueKind.Null, replay.GetProperty("firstDivergence").ValueKind);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("as recorded", RunVerifier.Verdict.Same)]
    [InlineData("score edited", RunVerifier.Verdict.Differs)]
    [InlineData("another street seed", RunVerifier.Verdict.Differs)]
    [InlineData("other patterns", RunVerifier.Verdict.OtherStreet)]
    [InlineData("an older simulation", RunVerifier.Verdict.OtherSimulation)]
    public void TheVerifierPlaysARecordingOnAWorldOfItsOwnAndGivesItsVerdict(string change, RunVerifier.Verdict expected)
    {
        var rec = Copy(OneRun.Value);
        PatternConfig? patterns = PatternFile.Load(Path.Combine(AppContext.BaseDirectory, HomeScene.DefaultPatternFileName)).config;
        Assert.NotNull(patterns);
        // "as recorded" matches no case and leaves the recording untouched.
        switch (change)
        {
            // Changes the claimed result but not the input, so the replayed score no longer agrees
            // with it.
            case "score edited": rec.figures.score += 10; break;
            // XOR with a non-zero value is sure to change the seed. The street hash stays as it
            // was, which is why the verdict is Differs and not OtherStreet.
            case "another street seed": rec.streetSeed ^= 0x5A5A; break;
            // The default file name is still passed to Verify below, so it is the patterns'
            // content that gives the street away.
            case "other patterns": patterns = PatternFile.Parse("{\"patternBuilding\": [{}], \"patternItem\": [{}]}", "bare.json").config; break;
            case "an older simulation": rec.simulationVersion = 0; break;
        }
        var outcome = RunVerifier.Verify(rec, patterns, HomeScene.DefaultPatternFileName);
        Assert.True(expected == outcome.verdict, outcome.verdict + ": " + outcome.reason);
        if (expected == RunVerifier.Verdict.Same)
        {
            Assert.Null(outcome.reason);
            Assert.Null(outcome.figures.FirstDifference(rec.figures));
            Assert.Equal(StateChecks.CountIn(rec.checks), outcome.stateChecks);
        }
        else Assert.False(string.IsNullOrEmpty(outcome.reason));
        // Nothing of the verifier's world is left behind for the next one.
        Assert.Null(GameAttribute.gameAttribute);
    }
}
