using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A death, the save-me offer, the result and a restart happen every few hundred frames on a deadly street; over an
/// hour of play they must cost the frame nothing, or the game's memory would climb run after run. That includes the
/// frame a run ends in, which packs the run's recordings and writes them and the preference file to disk.
/// </summary>
public class RunCycleAllocationTests
{
    private readonly ITestOutputHelper _out;

    public RunCycleAllocationTests(ITestOutputHelper output) => _out = output;

    // With the house adverts each run's end shows an interstitial and asks for the next one, which starts loading.
    // Through the title: every third run ends with the exit, a visit to the shop and play again, so the game screen
    // is left and entered anew (its runner parked and brought back, its loading steps run again).
    [Theory]
    [InlineData("off", false)]
    [InlineData("house", false)]
    [InlineData("house", true)]
    public void DyingAndRestartingAgainAndAgainAllocatesNothingOnTheFrameThread(string ads, bool throughTitle)
    {
        var dir = Directory.CreateTempSubdirectory("runner-cyclealloc-").FullName;
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "3", "--ads", ads,
                "--track", RunEndSavingTests.WriteDeadlyStreet(dir), "--prefs", prefs }, out _)!;
            var session = global::App.GameSession.Start(o, out var error, echoLog: false)!;
            Assert.Null(error);
            using var world = session.world;
            var screens = new ScreensAutopilot { visitShop = throughTitle };
            world.inputSource = new RunnerAutopilot(screens);
            var host = new HeadlessHost(world, warmupFrames: 0, warmupSeconds: 0);
            var recorder = world.Get<RunRecorder>()!;
            string lastFile = Path.Combine(dir, RunRecorder.LastRunFile);

            // The first runs fill the buffers, the key order, the runtime's own first-use caches and the table of the
            // ten best runs: a run that enters that table is a record kept with its own file, written as it happens.
            const int WarmRuns = BestRuns.MaxRows + 1, MeasuredRuns = 30;
            long measured = 0, bytes = 0, endFrames = 0, endBytes = 0;
            var where = new List<string>();
            var written = new HashSet<DateTime>();
            for (int f = 0; ; f++)
            {
                Assert.True(f < 60 * 60 * 60, "the runs did not end");
                int endedBefore = recorder.runsEnded;
                host.Run(1);
                if (endedBefore < WarmRuns) continue;
                if (recorder.runsEnded > WarmRuns + MeasuredRuns) break;
                long b = host.meter.lastFrameBytes;
                if (recorder.runsEnded != endedBefore)
                {
                    endFrames++;
                    endBytes += b;
                    // Read outside the measured frame: each run's end wrote its file anew.
                    written.Add(File.GetLastWriteTimeUtc(lastFile));
                }
                measured++;
                bytes += b;
                if (b != 0 && where.Count < 40) where.Add("frame " + world.time.frameCount + " (run " + recorder.runsEnded + "): " + b + " B");
            }
            foreach (var w in where) _out.WriteLine(w);
            _out.WriteLine(measured + " frames measured, " + bytes + " B; " + endFrames + " frames ended a run, " + endBytes + " B");
            Assert.Equal(MeasuredRuns, endFrames);
            Assert.True(written.Count > 1, "the last run's file was written again and again");
            Assert.Equal(0, bytes);

            // What the allocation-free end wrote is the run that ended, on disk and in the store.
            Assert.True(RunRecording.TryLoad(lastFile, out var onDisk, out var problem), problem);
            Assert.Equal(recorder.lastRun!.Encode(), File.ReadAllBytes(lastFile));
            Assert.Equal(recorder.lastRun.figures.score, onDisk.figures.score);
            var stored = new PreferenceStore(prefs);
            Assert.Equal(world.prefs.GetInt(GameData.CoinKey), stored.GetInt(GameData.CoinKey));
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
