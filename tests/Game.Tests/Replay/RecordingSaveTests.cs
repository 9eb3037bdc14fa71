/*
 * Drives RunRecording.TrySave and whole headless sessions against a real folder, then compares the
 * files left there with the run's own encoded bytes. In() names paths in a folder made for one
 * test, and Dispose runs after each test. The session tests go through Start, which builds a world
 * with a player that tires, and Frames, which steps it until a condition holds. What stands in the
 * way of a save is real too: symbolic links, directories at the recordings' names, a second
 * preference store, or a small disk filled during play.
 */
using TestSupport;
using Platform;

namespace Game.Tests;

/// <summary>
/// How the last and best runs reach their files: never through a link, leftovers of a killed save cleared by the
/// copy that owns the folder, and a save that fails tried again after a wait, whatever is pending saved once it can be.
/// </summary>
public sealed class RecordingSaveTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("recording-save-");

    public void Dispose()
    {
        // Sessions leave state in the game's statics, so it is cleared here before the next test
        // starts one.
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private string In(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// No frames are needed: the link tests only compare encoded bytes.
    /// </summary>
    private static RunRecording SomeRun() => new() { worldSeed = 5, streetSeed = 6, frames = 0 };

    // ---- links ----

    public static TheoryData<string> Links() => new()
    {
        "a link to a file that is not a recording",
        "a link to a recording kept elsewhere",
        "a link to nothing",
        "a link to a link to a file",
    };

    /// <summary>
    /// The sentence is both the case's name and its switch: the body looks for "recording kept",
    /// "nothing" and "link to a link" in it, so rewording a case can change what it sets up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void ARecordingReplacesALinkAtItsNameAndLeavesTheTargetAlone(string what)
    {
        string path = In(RunRecorder.BestRunFile);
        string target = In("target");
        // World seed 99 differs from SomeRun's 5, so a save that went through the link would show
        // in the target's bytes.
        byte[] targetBytes = what.Contains("recording kept") ? new RunRecording { worldSeed = 99 }.Encode() : "keep me"u8.ToArray();
        if (!what.Contains("nothing")) File.WriteAllBytes(target, targetBytes);
        if (what.Contains("link to a link"))
        {
            // Two hops: the recording's name points to "middle", which points to the target.
            File.CreateSymbolicLink(In("middle"), target);
            File.CreateSymbolicLink(path, In("middle"));
        }
        else
        {
            File.CreateSymbolicLink(path, target);
        }

        var run = SomeRun();
        Assert.True(run.TrySave(path, out var problem), problem);

        // Needed beside the byte comparison, because reading through a surviving link to a
        // rewritten target would give the same bytes.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(run.Encode(), File.ReadAllBytes(path));
        if (what.Contains("nothing")) Assert.False(File.Exists(target), "the link's target was made");
        else Assert.Equal(targetBytes, File.ReadAllBytes(target));
        Assert.Empty(_dir.GetFiles("*.tmp"));
    }

    [Fact]
    public void ALinkedBestRunRefusedAtStartIsReplacedNotWrittenThroughWhenARunEnds()
    {
        string victim = In("victim.txt");
        File.WriteAllText(victim, "not a recording");
        File.CreateSymbolicLink(In(RunRecorder.BestRunFile), victim);
        // The target does not exist, so writing through this link would create it.
        File.CreateSymbolicLink(In(RunRecorder.LastRunFile), In("missing-target"));

        var run = ReplaySessions.Record(_dir.FullName, 4, runs: 1, _ => 1f / 60f, steerFor: 60f)[0];

        Assert.Equal("not a recording", File.ReadAllText(victim));
        Assert.False(File.Exists(In("missing-target")));
        // Only one run is played and the linked best run was refused, so the same run is expected
        // under both names.
        foreach (var name in new[] { RunRecorder.BestRunFile, RunRecorder.LastRunFile })
        {
            Assert.Null(new FileInfo(In(name)).LinkTarget);
            Assert.Equal(run.Encode(), File.ReadAllBytes(In(name)));
        }
        Assert.Contains("not a run recording", File.ReadAllText(In("game.log")));
    }

    // ---- leftovers of a killed save ----

    private static readonly string[] Leftovers = ["last-run.srr.0a1b2c3d.tmp", "best-run.srr.deadbeef.tmp"];
    /// <summary>
    /// Near misses of the names above: a middle part that is not hexadecimal, another recording's
    /// name, and one more extension after .tmp.
    /// </summary>
    private static readonly string[] NotLeftovers = ["last-run.srr.keep-me.tmp", "other.srr.0a1b2c3d.tmp", "best-run.srr.0a1b2c3d.tmp.bak"];

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeftoversOfAKilledSaveAreClearedByTheCopyThatOwnsTheFolderOnly(bool ownsTheFolder)
    {
        foreach (var name in Leftovers.Concat(NotLeftovers)) File.WriteAllText(In(name), "half a recording");
        // Opened before the session, this exclusive store takes the folder, so the session's own
        // preferences come up read-only. In the owning case it is null, which a using declaration
        // accepts.
        using var other = ownsTheFolder ? null : new PreferenceStore(In("prefs.json"), null, exclusive: true);

        using (var world = Start())
        {
            Assert.Equal(!ownsTheFolder, world.prefs.IsReadOnly);
        }

        foreach (var name in NotLeftovers) Assert.True(File.Exists(In(name)), name);
        foreach (var name in Leftovers) Assert.Equal(!ownsTheFolder, File.Exists(In(name)));
    }

    // ---- saves that fail ----

    [Fact]
    public void AFailedSaveIsTriedAgainAfterASecondAndSavesBothRuns()
    {
        // A directory at the file's name makes the save fail. It stays empty, so the plain
        // Directory.Delete below can remove it.
        Directory.CreateDirectory(In(RunRecorder.LastRunFile));
        Directory.CreateDirectory(In(RunRecorder.BestRunFile));
        using var world = Start();
        var recorder = world.FindObjectOfType<RunRecorder>(includeInactive: true)!;

        Frames(world, () => recorder.lastRun is not null);
        // Read right after the frame in which the run ended, so the wait below is measured from
        // the failed save on the world's clock.
        double failedAt = world.time.realtimeSinceStartup;
        // Two files failed but one line is expected, as both runs are reported together.
        string line = Assert.Single(world.log.lines, l => l.StartsWith("The run could not be saved"));
        Assert.Contains("is a directory", line);
        Directory.Delete(In(RunRecorder.LastRunFile));
        Directory.Delete(In(RunRecorder.BestRunFile));

        // Nothing is tried before the wait is over, then everything pending is saved at once.
        Frames(world, () => world.time.realtimeSinceStartup >= failedAt + RetryBackoff.FirstDelaySeconds - 0.5 / 60);
        // Frames tests its condition before stepping, so no frame has run since the wait was
        // reached.
        Assert.False(File.Exists(In(RunRecorder.LastRunFile)));
        // The first frame that ticks after that saves them; the result's full-screen advert may hold the world a few seconds.
        Frames(world, () => File.Exists(In(RunRecorder.LastRunFile)), limit: 600);

        Assert.Equal(recorder.lastRun!.Encode(), File.ReadAllBytes(In(RunRecorder.LastRunFile)));
        Assert.Equal(recorder.bestRun!.Encode(), File.ReadAllBytes(In(RunRecorder.BestRunFile)));
        Assert.Single(world.log.lines, l => l.StartsWith("The runs waiting to be saved") && l.EndsWith("after all."));
        // Still a single failure line, so the second attempt did not fail and report again.
        Assert.Single(world.log.lines, l => l.StartsWith("The run could not be saved"));
    }

    [SmallDiskFact]
    public void OnAFullDiskNothingIsLostAndEverythingPendingIsSavedOnceThereIsSpace()
    {
        using var disk = new SmallDisk();
        string prefsPath = Path.Combine(disk.path, "prefs.json");
        // Disposed by hand in the finally block, because the log and preferences are read back
        // afterwards, while the disk still exists.
        var world = Start(prefsPath);
        var recorder = world.FindObjectOfType<RunRecorder>(includeInactive: true)!;
        try
        {
            world.RunFrame(1f / 60f);
            disk.Fill();

            // Two runs end while the disk is full: the second one's result replaces the first as the pending last run.
            RunRecording? first = null;
            // The first finished run is caught once by ??=, and in that frame lastRun is the same
            // object, so the condition is false. It turns true when a second run puts another
            // object there.
            Frames(world, () => (first ??= recorder.lastRun) is not null && !ReferenceEquals(recorder.lastRun, first));
            Assert.True(world.prefs.IsDirty);
            Assert.Single(world.log.lines, l => l.StartsWith("Preferences could not be saved"));
            // Two runs ended without being saved, yet the failure is logged once, not per run or
            // per attempt.
            Assert.Single(world.log.lines, l => l.StartsWith("The run could not be saved"));
            // The log's file may still have room in its last page; once it has not, that is said once.
            Assert.True(world.log.lines.Count(l => l.StartsWith("Log file ")) <= 1);
            // No recording, whole or partial, may take up room on the full disk.
            Assert.DoesNotContain(disk.Entries(), n => n.EndsWith(".srr") || n.EndsWith(".tmp"));

            disk.Free();
            // The preferences and the log wait on real time, the runs on the world's: both are a minute at most.
            var budget = System.Diagnostics.Stopwatch.StartNew();
            double freedAt = world.time.realtimeSinceStartup;
            // The world's clock must pass the longest delay, then the loop goes on until the
            // preferences are clean. The stopwatch gives up after twice that delay in real time,
            // so preferences that stay dirty fail at the next assertion instead of using up the
            // frame limit.
            Frames(world, () => world.time.realtimeSinceStartup > freedAt + RetryBackoff.MaxDelaySeconds
                && (!world.prefs.IsDirty || budget.Elapsed.TotalSeconds > 2 * RetryBackoff.MaxDelaySeconds));
            Assert.False(world.prefs.IsDirty);
            Assert.Equal(recorder.lastRun!.Encode(), File.ReadAllBytes(Path.Combine(disk.path, RunRecorder.LastRunFile)));
            Assert.Equal(recorder.bestRun!.Encode(), File.ReadAllBytes(Path.Combine(disk.path, RunRecorder.BestRunFile)));
        }
        finally
        {
            world.Dispose();
        }

        // Compared after the world is disposed: each line held in memory, those logged while the
        // disk was full included, must be in the file in the same order.
        Assert.Equal(world.log.lines, File.ReadAllLines(Path.Combine(disk.path, "game.log")));
        // A fresh store reads the file again, so this checks what reached the disk and not the
        // value in memory.
        Assert.Equal(world.prefs.GetInt(GameData.CoinKey), new PreferenceStore(prefsPath).GetInt(GameData.CoinKey));
        Assert.DoesNotContain(disk.Entries(), n => n.EndsWith(".tmp"));
    }

    /// <summary>
    /// The folder of the preferences path is also where the session keeps its recordings and log,
    /// so passing a path on the small disk moves them all there.
    /// </summary>
    private World Start(string? prefsPath = null)
    {
        var o = global::App.CommandLine.Parse(["--headless", "--start", "game", "--seed", "4", "--prefs", prefsPath ?? In("prefs.json")], out _)!;
        var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world;
        Assert.Null(error);
        // The tests wait for runs to end, which needs a player that does not steer well for ever.
        world.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot()), 60f);
        return world;
    }

    /// <summary>
    /// Steps the world until the condition holds, testing before each frame and once more after the
    /// last. The default limit of 200,000 frames is about 55 minutes of world time; 600 frames are
    /// ten seconds.
    /// </summary>
    private static void Frames(World world, Func<bool> until, int limit = 200_000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (until()) return;
            world.RunFrame(1f / 60f);
        }
        Assert.True(until(), "not reached within " + limit + " frames");
    }
}
