/*
 * Checks option parsing and headless launches: refused options, the help text, the memory log, a
 * broken pattern file and the written report. The parsing tests call CommandLine.Parse in this
 * process and read what it wrote; two others hand the parsed options to GameRun.Run, while the
 * memory log test goes through ProgramRun.Run and reads the printed text it returns. Console
 * streams and the game's statics belong to the whole process, so tests that change them put them
 * back in a finally block, and tests that need files work in a temporary folder they delete
 * afterwards.
 */
using System.Text.Json;

namespace Game.Tests;

public class HeadlessCommandTests
{
    /// <summary>
    /// Each case is a whole command line. The two sizes of 2147483647 need a case of their own:
    /// multiplied as 32-bit ints they wrap round to 1, so a limit checked on such a product would
    /// let them pass.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--frames", "many")]
    [InlineData("--fps", "0")]
    [InlineData("--fps", "2")]
    [InlineData("--start", "moon")]
    [InlineData("--width", "0")]
    [InlineData("--width", "2147483647", "--height", "2147483647")]
    [InlineData("--width", "16385")]
    [InlineData("--height", "65536")]
    [InlineData("--ads", "sometimes")]
    public void ABadOptionIsOneLineOnStderrAndExitCodeTwo(params string[] args)
    {
        var err = new StringWriter();
        // Console.Error is shared by the process, so the old writer is kept and restored even when
        // an assert throws; otherwise later output would land in this StringWriter.
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // Parse does not end the process on a bad option: it returns null and leaves the exit
            // code to its caller.
            var o = global::App.CommandLine.Parse(args, out int code);
            Assert.Null(o);
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(old);
        }
        // Dropping empty entries removes the piece after the final newline, so one printed line
        // counts as one and not two.
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("error:", lines[0]);
    }

    [Fact]
    public void HelpListsTheOptionsAndExitsZero()
    {
        var outw = new StringWriter();
        var old = Console.Out;
        Console.SetOut(outw);
        try
        {
            // Help also returns null, as a refused option does; only the code, 0 against 2, tells
            // them apart.
            Assert.Null(global::App.CommandLine.Parse(new[] { "--help" }, out int code));
            Assert.Equal(0, code);
        }
        finally
        {
            Console.SetOut(old);
        }
        foreach (var opt in new[] { "--headless", "--frames", "--seed", "--fps", "--report", "--prefs", "--track", "--screenshot", "--ads", "--uncapped", "--memory-log" })
            Assert.Contains(opt, outw.ToString());
    }

    [Fact]
    public void MemoryLogTellsEveryPartOfTheMemoryAfterEachEndedRun()
    {
        var dir = Directory.CreateTempSubdirectory("runner-memory-log-");
        try
        {
            string track = Path.Combine(dir.FullName, "walls.json");
            File.WriteAllText(track, TestSupport.DeadlyStreets.WallOnEveryFloor());
            // The frame count and the walls work together: 3000 frames must hold at least two
            // ended runs, or the count check below fails.
            var (code, printed, errors) = ProgramRun.Run("--headless", "--autoplay", "--start", "game", "--frames", "3000", "--seed", "3",
                "--track", track, "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--memory-log");
            Assert.True(code == 0, errors);
            var lines = printed.Split('\n').Where(l => l.StartsWith("Memory after ", StringComparison.Ordinal)).ToList();
            // Runs on a wall street end every few hundred frames: the first ones have ended, each told once, in order.
            Assert.True(lines.Count >= 2, printed);
            // The number is the count of ended runs, from 1 without gaps. The wording stays
            // plural, so the first line reads "Memory after 1 runs: resident ".
            for (int i = 0; i < lines.Count; i++) Assert.StartsWith("Memory after " + (i + 1) + " runs: resident ", lines[i]);
            if (OperatingSystem.IsLinux()) Assert.All(lines, l => Assert.DoesNotContain("?", l));
            // Headless draws nothing: no GPU figures.
            Assert.All(lines, l => Assert.DoesNotContain("GPU", l));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The first value only labels a failure; the last is text the error line must contain, a field
    /// name or, for unreadable input, the word JSON.
    /// </summary>
    [Theory]
    [InlineData("not json", "{ nope", "JSON")]
    [InlineData("bad default", "{\"defaulPattern\": 5, \"patternBuilding\": [{}], \"patternItem\": [{}]}", "defaulPattern")]
    [InlineData("no item patterns", "{\"patternBuilding\": [{}], \"patternItem\": []}", "patternItem")]
    [InlineData("too long", "{\"patternBuilding\": [{\"stateBuilding_Left\": [1,1,1,1,1,1,1,1,1]}], \"patternItem\": [{}]}", "stateBuilding_Left")]
    public void ABrokenPatternFileStopsTheStartWithOneLineNamingFileAndField(string why, string json, string field)
    {
        var dir = Directory.CreateTempSubdirectory("runner-track-");
        var err = new StringWriter();
        var old = Console.Error;
        try
        {
            string file = Path.Combine(dir.FullName, "broken.json");
            File.WriteAllText(file, json);
            // Parse has to accept these options, since the file's content is only refused by Run,
            // with exit code 1 instead of 2. Errors are captured from here on, so the lines
            // counted below come from Run alone.
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--frames", "10", "--track", file, "--prefs", Path.Combine(dir.FullName, "p.json") }, out _)!;
            Console.SetError(err);
            Assert.Equal(1, global::App.GameRun.Run(o));
        }
        finally
        {
            Console.SetError(old);
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, why + ": " + err);
        Assert.Contains("broken.json", lines[0]);
        Assert.Contains(field, lines[0]);
        // .NET starts each stack trace line with these spaces and "at", so this keeps a raw
        // exception dump out of the message.
        Assert.DoesNotContain("   at ", lines[0]);
    }

    [Fact]
    public void TheHeadlessRunWritesItsReportWithNoAllocationInSteadyState()
    {
        var dir = Directory.CreateTempSubdirectory("runner-report-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var o = global::App.CommandLine.Parse(new[]
            {
                "--headless", "--frames", "1800", "--seed", "5", "--report", report, "--prefs", Path.Combine(dir.FullName, "prefs.json"),
            }, out _)!;
            Assert.Equal(0, global::App.GameRun.Run(o));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            Assert.Equal(1800, root.GetProperty("frames").GetInt32());
            // No --fps is given, so this also pins the default step: 1800 frames in 30 seconds is
            // 60 a second.
            Assert.Equal(30.0, root.GetProperty("simulatedSeconds").GetDouble(), 2);
            Assert.True(root.GetProperty("wallSeconds").GetDouble() > 0);
            foreach (var f in new[] { "distance", "coin", "speed", "life", "isPlaying", "revivalCount" })
                Assert.True(root.GetProperty("run").TryGetProperty(f, out _), f);
            var perf = root.GetProperty("perf");
            // Warm-up frames are left out of the measurement, so 1800 must stay above
            // DefaultWarmupFrames for anything to be measured.
            Assert.Equal(1800 - Platform.FrameMeter.DefaultWarmupFrames, perf.GetProperty("measuredFrames").GetInt32());
            // Compared without tolerance: an average above zero fails.
            Assert.Equal(0.0, perf.GetProperty("allocatedBytesPerFrame").GetDouble());
            // The percentiles themselves are checked on a meter fed known times; here, that the measured frames were timed.
            Assert.True(perf.GetProperty("frameMicrosMedian").GetDouble() > 0, "the median frame time is missing");
            // Every line the run logged is in its log file, and the report counts them all.
            var logged = File.ReadAllLines(Path.Combine(dir.FullName, "game.log"));
            Assert.Contains("Seed 5", logged);
            // The report holds a number of lines, not their text, so a line logged after the count
            // was taken would break this equality.
            Assert.Equal(logged.Length, root.GetProperty("log").GetInt32());
            Assert.True(root.GetProperty("track").GetProperty("loadingComplete").GetBoolean());
            var ads = root.GetProperty("ads");
            foreach (var f in new[] { "bannersShown", "interstitialsRequested", "interstitialsShown", "videosShown", "rewardCoins" })
                Assert.True(ads.TryGetProperty(f, out _), f);
            Assert.Equal("house fill", ads.GetProperty("service").GetString());
            Assert.Equal(1, ads.GetProperty("bannersShown").GetInt32());
            foreach (var kind in new[] { "coins", "revival", "other" })
                Assert.Equal(0, ads.GetProperty("rewards").GetProperty(kind).GetInt32());
        }
        finally
        {
            // Run played in this process, so its static state is cleared before another test
            // starts a game.
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
