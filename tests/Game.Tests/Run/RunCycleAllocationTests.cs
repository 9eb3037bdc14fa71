using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A death, the save-me offer, the result and a restart happen every few hundred frames on a deadly street; over an
/// hour of play they must cost the frame nothing, or the game's memory would climb run after run. The frame a run
/// ends in still packs and writes the run's recordings there and then, and is measured apart (its figure is
/// printed) until that file work leaves the frame.
/// </summary>
public class RunCycleAllocationTests
{
    private readonly ITestOutputHelper _out;

    public RunCycleAllocationTests(ITestOutputHelper output) => _out = output;

    [Theory]
    [InlineData("off")]
    [InlineData("house")]
    public void DyingAndRestartingAgainAndAgainAllocatesNothingOnTheFrameThreadBesidesTheRunsFiles(string ads)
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
            var screens = new ScreensAutopilot { visitShop = false };
            world.inputSource = new RunnerAutopilot(screens);
            var host = new HeadlessHost(world, warmupFrames: 0, warmupSeconds: 0);
            var recorder = world.Get<RunRecorder>()!;
            RunRecording? lastSeen = null;
            long resultFrames = 0, resultBytes = 0;

            const int WarmRuns = 4, MeasuredRuns = 30;
            long measured = 0, bytes = 0;
            var where = new List<string>();
            for (int f = 0; ; f++)
            {
                Assert.True(f < 60 * 60 * 60, "the runs did not end");
                host.Run(1);
                int runs = PlayGuiManager.instace?.runs ?? 0;
                if (runs <= WarmRuns)
                {
                    lastSeen = recorder.lastRun;
                    continue;
                }
                if (runs > WarmRuns + MeasuredRuns) break;
                long b = host.meter.lastFrameBytes;
                if (!ReferenceEquals(recorder.lastRun, lastSeen))
                {
                    // The run ended in this frame: its recordings were packed and written to disk in it.
                    lastSeen = recorder.lastRun;
                    resultFrames++;
                    resultBytes += b;
                    continue;
                }
                measured++;
                bytes += b;
                if (b != 0 && where.Count < 40) where.Add("frame " + world.time.frameCount + " (run " + runs + "): " + b + " B");
            }
            foreach (var w in where) _out.WriteLine(w);
            _out.WriteLine(measured + " frames measured, " + bytes + " B; " + resultFrames + " frames that wrote a run's files, " + resultBytes + " B");
            Assert.True(resultFrames >= MeasuredRuns - 1, "the runs did not reach their result");
            Assert.Equal(0, bytes);
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
