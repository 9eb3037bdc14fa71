using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

public class GhostTests
{
    private readonly ITestOutputHelper _out;

    public GhostTests(ITestOutputHelper output) => _out = output;

    /// <summary>A data folder whose best run is a short recorded run that changes lanes.</summary>
    internal static string FolderWithBestRun()
    {
        var dir = Directory.CreateTempSubdirectory("runner-ghost-").FullName;
        var rec = ReplaySessions.Record(dir, 21, runs: 1, _ => 1f / 60f, steerFor: 700f)[0];
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        Assert.True(rec.TrySave(Path.Combine(dir, RunRecorder.BestRunFile), out var problem), problem);
        return dir;
    }

    [Fact]
    public void TheGhostStandsWhereTheBestRunWasAtTheSameDistanceUntilTurnedOff()
    {
        var dir = FolderWithBestRun();
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "3", "--prefs", Path.Combine(dir, "prefs.json") }, out _)!;
            using var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
            world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
            var ghost = world.Get<RunGhost>()!;
            var samples = world.Get<RunRecorder>()!.bestGhost!;
            Assert.True(samples.count > 100);
            _out.WriteLine("off-middle samples: " + samples.across.ToArray().Count(v => MathF.Abs(v) > 1f) + " of " + samples.count);
            int shownFrames = 0, acrossLanes = 0, rolling = 0;
            for (int f = 0; f < 9000; f++)
            {
                world.RunFrame(1f / 60f);
                var ga = GameAttribute.gameAttribute!;
                // From the run's start (its reset, where the recorder begins and the ghost is chosen) while the runner lives.
                bool inRun = world.Get<RunRecorder>()!.recording && ga.isPlaying && Controller.instace is { isAlive: true } && samples.At(ga.distance, out _, out _, out _);
                Assert.Equal(inRun, ghost.shown);
                Assert.Equal(ghost.shown, ghost.figure!.activeSelf);
                if (!ghost.shown) continue;
                shownFrames++;
                samples.At(ga.distance, out float x, out float y, out bool roll);
                var p = ghost.figure.transform.position;
                var me = Controller.instace!.transform.position;
                Assert.Equal((GhostPlacement.DrawnX(x, me.X), y, me.Z), (p.X, p.Y, p.Z));
                Assert.Equal(roll ? RunGhost.RollingHeight : 1f, ghost.figure.transform.localScale.Y);
                if (MathF.Abs(x) > 1f) acrossLanes++;
                if (roll) rolling++;
            }
            Assert.True(shownFrames > 500, "the ghost ran beside the player: " + shownFrames);
            Assert.True(acrossLanes > 0, "the ghost changed lanes as the best run did");

            world.prefs.SetInt(PlayerSettings.GhostKey, 0);
            world.RunFrame(1f / 60f);
            Assert.False(ghost.shown);
            Assert.False(ghost.figure!.activeSelf);
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0.85f)]       // one lane: at the runner's right shoulder
    [InlineData(1.8f, 1.8f, 2.65f)]   // in the right lane too
    [InlineData(0.5f, 0f, 0.85f)]     // a little right of it: still the shoulder's distance
    [InlineData(1.8f, 0f, 1.8f)]      // a lane apart: where it was
    [InlineData(-1.8f, 0f, -1.8f)]
    [InlineData(-0.85f, 0f, -0.85f)]  // as far left as the gap: where it was
    public void TheGhostIsDrawnBesideTheRunnerNeverInsideIt(float ghostX, float runnerX, float drawn)
    {
        Assert.Equal(drawn, GhostPlacement.DrawnX(ghostX, runnerX), 4);
    }

    [Fact]
    public void AGhostChangingLanesPastTheRunnerSlidesAcrossWithoutAJump()
    {
        float last = GhostPlacement.DrawnX(-3f, 0f);
        for (float x = -3f; x <= 3f; x += 0.01f)
        {
            float now = GhostPlacement.DrawnX(x, 0f);
            Assert.True(MathF.Abs(now - last) <= 0.0201f, "a jump at " + x + ": " + last + " to " + now);
            last = now;
        }
    }

    [Fact]
    public void TheGhostComesFromARunOfTheSameStreetTheDaysBestOnTheDailyStreetAndNoneBeforeThereIsOne()
    {
        var dir = Directory.CreateTempSubdirectory("runner-ghostsource-");
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", "6", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
            using var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
            world.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot()), 100f);
            var recorder = world.Get<RunRecorder>()!;
            var runs = new List<RunRecording>();
            var ghostAtStart = new List<GhostTrack.Samples?>();
            bool wasRecording = false;
            void PlayUntil(int ended)
            {
                for (int f = 0; f < 40_000 && runs.Count < ended; f++)
                {
                    world.RunFrame(1f / 60f);
                    if (recorder.recording && !wasRecording) ghostAtStart.Add(recorder.runGhost);
                    wasRecording = recorder.recording;
                    if (recorder.lastRun is { } r && (runs.Count == 0 || !ReferenceEquals(runs[^1], r))) runs.Add(r);
                }
                Assert.Equal(ended, runs.Count);
            }

            PlayUntil(1);
            Assert.Null(ghostAtStart[0]);
            DailyStreet.Choose(20261225);
            PlayUntil(3);
            // Run 2 is the day's first on the daily street: the ordinary best run is of another street.
            Assert.Equal((0, 20261225, 20261225), (runs[0].dailyDate, runs[1].dailyDate, runs[2].dailyDate));
            Assert.Null(ghostAtStart[1]);
            Assert.NotNull(ghostAtStart[2]);
            Assert.NotSame(recorder.bestGhost, ghostAtStart[2]);
            Assert.True(File.Exists(Path.Combine(dir.FullName, RunRecorder.DailyBestFile)));
            Assert.True(RunRecording.TryLoad(Path.Combine(dir.FullName, RunRecorder.DailyBestFile), out var kept, out var problem), problem);
            Assert.Equal(Math.Max(runs[1].figures.score, runs[2].figures.score), kept.figures.score);
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>The best run's ghost in the real window: beside the runner at the start, and gone when turned off.</summary>
[Collection(nameof(GhostWindowTests))]
public class GhostWindowTests
{
    private readonly ITestOutputHelper _out;

    public GhostWindowTests(ITestOutputHelper output) => _out = output;

    /// <summary>A data folder with a best run (recorded here, so holding the statics gate).</summary>
    private static string FolderWithBestRun()
    {
        using (StaticsGate.Hold()) return GhostTests.FolderWithBestRun();
    }

    // The first character's red top, lit or in shade.
    private static bool Shirt((int r, int g, int b) p) => p.r > 110 && p.r > 2 * p.g && p.r > 2 * p.b;

    [WindowFact]
    public void AtTheStartOfARunTheGhostStandsBesideTheRunnerNotOverIt()
    {
        var dir = FolderWithBestRun();
        try
        {
            string prefs = Path.Combine(dir, "prefs.json");
            string shot = Path.Combine(dir, "start.png");
            // No one at the keys: the runner keeps the middle lane, where the best run started too.
            var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "game", "--seed", "3", "--ads", "off", "--frames", "200", "--no-audio", "--prefs", prefs, "--screenshot", shot }, TimeSpan.FromMinutes(3));
            _out.WriteLine(stdout + stderr);
            Assert.True(code == 0, stderr);
            var picture = Picture.Load(shot);
            int x0 = picture.width / 4, y0 = picture.height * 2 / 5, w = picture.width / 2, h = picture.height * 3 / 5 - 10;
            var shirt = picture.Region(x0, y0, w, h, Shirt);
            var ghost = picture.Region(x0, y0, w, h, GhostTint);
            _out.WriteLine($"shirt {shirt.count} at {shirt.x:0}, ghost {ghost.count} at {ghost.x:0}");
            Assert.True(shirt.count > 2000, "the runner is seen: " + shirt.count);
            Assert.True(ghost.count > 1500, "the ghost is seen: " + ghost.count);
            // Side by side: the ghost's figure stands clear to the right, its middle a body's width from the runner's.
            Assert.True(ghost.x - shirt.x > picture.width / 30f, $"the ghost's middle is {ghost.x - shirt.x:0} px right of the runner's");
            int over = 0;
            var right = Bounds(picture, x0, y0, w, h, Shirt);
            over = picture.Region(right.x0, right.y0, right.x1 - right.x0, right.y1 - right.y0, GhostTint).count;
            Assert.True(over < ghost.count / 4, $"{over} of the ghost's {ghost.count} pixels lie over the runner's top");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The box around the matching pixels of a rectangle.</summary>
    private static (int x0, int y0, int x1, int y1) Bounds(Picture p, int x, int y, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++)
                if (match(p.At(i, j)))
                {
                    x0 = Math.Min(x0, i);
                    y0 = Math.Min(y0, j);
                    x1 = Math.Max(x1, i + 1);
                    y1 = Math.Max(y1, j + 1);
                }
        return x1 < 0 ? (x, y, x, y) : (x0, y0, x1, y1);
    }

    // The ghost's see-through green over the grey road: a tint nothing else in the street has.
    private static bool GhostTint((int r, int g, int b) p) => p.g > p.r + 45 && p.g > p.b + 15 && p.g > 90;

    [WindowFact]
    public void AWindowRunShowsTheBestRunsGhostAndNoneWhenItIsOff()
    {
        var dir = FolderWithBestRun();
        try
        {
            int Tinted(string name, bool ghostOn)
            {
                string prefs = Path.Combine(dir, name + ".json");
                File.WriteAllText(prefs, "{\"ints\": {\"Settings.Ghost\": " + (ghostOn ? 1 : 0) + "}}");
                string shot = Path.Combine(dir, name + ".png");
                var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                    new[] { "--start", "game", "--seed", "3", "--autoplay", "--frames", "420", "--no-audio", "--prefs", prefs, "--screenshot", shot }, TimeSpan.FromMinutes(3));
                _out.WriteLine(stdout + stderr);
                Assert.True(code == 0, stderr);
                var picture = Picture.Load(shot);
                // The road in front of the camera, where the runner and its ghost run.
                return picture.Region(picture.width / 4, picture.height * 2 / 5, picture.width / 2, picture.height * 3 / 5 - 10, GhostTint).count;
            }
            int on = Tinted("ghost-on", true);
            int off = Tinted("ghost-off", false);
            _out.WriteLine("ghost tint: on " + on + ", off " + off);
            // A street item or a pickup's twinkle may share the tint here and there; the ghost adds a figure's worth.
            Assert.True(on - off > 3000, "the ghost is drawn: " + on + " tinted pixels against " + off + " without it");
            Assert.True(on > 3 * off, "little else has the ghost's tint: " + off + " against " + on);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
