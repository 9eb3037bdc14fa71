using Platform;

namespace Game.Tests;

/// <summary>The best-runs table on disk: ten rows best first, each recording beside it, a kill between the two files and a damaged table survived.</summary>
public class BestRunsTests
{
    // A real recording (a kept run must read back whole), given the figures of each case.
    private static RunRecording Run(int score, int daily = 0)
    {
        Assert.True(RunRecording.TryLoad(Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", "seed7-60fps.srr"), out var rec, out var problem), problem);
        rec.dailyDate = daily;
        rec.selectPlayer = 1;
        rec.figures.score = score;
        rec.figures.distance = score / 2f;
        rec.figures.coin = 3;
        return rec;
    }

    private static BestRuns Table(TestWorld t, string dir)
    {
        var best = new SceneObject("Best").AddComponent(new BestRuns { characterNames = ["Dash", "Juno"] });
        best.UseFolder(dir);
        return best;
    }

    [Fact]
    public void TheTableKeepsTheTenBestWithTheirRecordingsAndDropsTheFileOfARunThatFallsOut()
    {
        var dir = Directory.CreateTempSubdirectory("runner-bestruns-").FullName;
        try
        {
            using var t = new TestWorld();
            var best = Table(t, dir);
            for (int i = 1; i <= 12; i++) best.Offer(Run(i * 100, daily: i == 12 ? 20261225 : 0), 20261225);
            Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => i * 100), best.runs.Select(r => r.score));
            Assert.Equal(10, Directory.GetFiles(Path.Combine(dir, BestRuns.RecordingsFolder)).Length);
            Assert.True(best.runs[0].daily);
            Assert.Equal("Juno", best.runs[0].character);
            best.Offer(Run(50), 20261225); // ranks no more
            Assert.Equal(300, best.runs[^1].score);

            // A new launch reads the same table, and each row's recording.
            GameStatics.Reset();
            using var t2 = new TestWorld();
            var again = Table(t2, dir);
            Assert.Equal(best.runs.Select(r => (r.score, r.file, r.date)), again.runs.Select(r => (r.score, r.file, r.date)));
            Assert.Equal(1200, again.Recording(again.runs[0], out _)!.figures.score);
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void RunsThatEnterTheTableOrPushAnotherOutAllocateNothing()
    {
        var dir = Directory.CreateTempSubdirectory("runner-bestruns-").FullName;
        try
        {
            using var t = new TestWorld();
            var best = Table(t, dir);
            var header = Run(100);
            byte[] file = header.Encode();
            // The first run's end pays what a first use costs; every later one, filling the table or entering it
            // when full (its recording written, the last row's removed), costs nothing.
            best.Offer(file, header, 20261225);
            long bytes = 0;
            foreach (int score in new[] { 200, 150, 300, 250, 400, 350, 500, 450, 600, 50, 700, 650, 800, 100, 900, 1000, 975, 1100 })
            {
                header.figures.score = score;
                long before = GC.GetAllocatedBytesForCurrentThread();
                best.Offer(file, header, 20261225);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(0, bytes);

            // What was written that way is the table: the ten best, each with its recording and no other file.
            int[] ten = [1100, 1000, 975, 900, 800, 700, 650, 600, 500, 450];
            Assert.Equal(ten, best.runs.Select(r => r.score));
            var files = Directory.GetFiles(Path.Combine(dir, BestRuns.RecordingsFolder)).Select(Path.GetFileName).Order().ToArray();
            Assert.Equal(best.runs.Select(r => r.file).Order(), files);
            Assert.All(best.runs, r => Assert.Equal("run-" + r.id + ".srr", r.file));
            // The kept bytes are those offered (encoded once, at a score of 100), read back whole.
            Assert.Equal(100, best.Recording(best.runs[0], out var problem)!.figures.score);
            Assert.Null(problem);

            GameStatics.Reset();
            using var t2 = new TestWorld();
            var again = Table(t2, dir);
            Assert.Equal(best.runs.Select(r => (r.id, r.score, r.file)), again.runs.Select(r => (r.id, r.score, r.file)));
            Assert.NotNull(again.Recording(again.runs[^1], out problem));
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("killed after the recording, before the table")]
    [InlineData("the table damaged")]
    public void TheRecordingsInTheFolderMakeTheTableAgain(string what)
    {
        var dir = Directory.CreateTempSubdirectory("runner-bestruns-").FullName;
        try
        {
            using (var t = new TestWorld())
            {
                var best = Table(t, dir);
                best.Offer(Run(700), 20261224);
                best.Offer(Run(900), 20261225);
            }
            string table = Path.Combine(dir, BestRuns.TableFile);
            if (what.StartsWith("killed"))
            {
                // The table as it was before the second run: the second's recording is there, the table does not name it.
                File.WriteAllBytes(table, BestRunsFile.Encode(new[] { new BestRun { id = 1, date = 20261224, score = 700, file = "run-1.srr" } }, 2));
            }
            else File.WriteAllText(table, "{ \"runs\": [ { \"score\": \"lots\" ");
            GameStatics.Reset();
            using var t2 = new TestWorld();
            var again = Table(t2, dir);
            Assert.Equal(new[] { 900, 700 }, again.runs.Select(r => r.score));
            Assert.All(again.runs, r => Assert.NotEqual("", r.file));
            if (what.Contains("damaged"))
            {
                Assert.Single(Directory.GetFiles(dir, BestRuns.TableFile + ".corrupt-*"));
                Assert.Single(t2.log.lines, l => l.Contains("cannot be read"));
            }
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("run-1.srr", true)]
    [InlineData("run-123456789.srr", true)]
    [InlineData("../prefs.json", false)]
    [InlineData("run-1.srr/../../x", false)]
    [InlineData("run-.srr", false)]
    [InlineData("/etc/passwd", false)]
    public void ATableNamesOnlyItsOwnFiles(string name, bool own) => Assert.Equal(own, BestRuns.IsOwnFileName(name));
}
