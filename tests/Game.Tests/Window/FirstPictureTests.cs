using System.Diagnostics;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A launch in the real window shows the splash's ground from the moment the window opens, while the renderer, the
/// first frame and the sound device are still being made, rather than a black window; its report says when each
/// stage of the launch was reached.
/// </summary>
[Collection(nameof(FirstPictureTests))]
public class FirstPictureTests
{
    private readonly ITestOutputHelper _out;

    public FirstPictureTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the splash's ground (0.07, 0.09, 0.15) and its white name in the upper middle.
    private static bool Ground((int r, int g, int b) p) => Math.Abs(p.r - 18) <= 3 && Math.Abs(p.g - 23) <= 3 && Math.Abs(p.b - 38) <= 3;
    private static bool White((int r, int g, int b) p) => p.r > 230 && p.g > 230 && p.b > 230;
    private static bool GroundShown(Picture p) => p.Region(0, 500, 1280, 220, Ground).count > 250_000;
    private static bool NameShown(Picture p) => p.Region(340, 180, 600, 140, White).count > 2000;

    [WindowFact("Xvfb")]
    public void TheWindowShowsTheSplashsGroundBeforeItsFirstFrameIsDrawn()
    {
        var dir = Directory.CreateTempSubdirectory("runner-first-");
        try
        {
            using var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--frames", "120", "--no-audio", "--width", "1280", "--height", "720", "--seed", "3", "--prefs", Path.Combine(dir.FullName, "prefs.json") });
            // Every picture of the screen from the start, as fast as it can be read, until the splash's name is there.
            var seen = new List<string>();
            var clock = Stopwatch.StartNew();
            game.WaitUntil("the splash's name", () =>
            {
                var p = game.screen.Grab();
                bool ground = GroundShown(p), name = NameShown(p);
                if (ground || name) seen.Add(clock.ElapsedMilliseconds + " ms: " + (name ? "the splash" : "its ground alone"));
                return name;
            }, poll: TimeSpan.Zero);
            foreach (var line in seen) _out.WriteLine(line);
            Assert.Contains(seen, s => s.EndsWith("its ground alone"));
            game.WaitForExit(TimeSpan.FromMinutes(2));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact("Xvfb")]
    public void TheReportTimesEachStageOfTheLaunchFromTheProcessStartToTheFirstFrameShown()
    {
        var dir = Directory.CreateTempSubdirectory("runner-startup-");
        try
        {
            string report = Path.Combine(dir.FullName, "r.json");
            var outside = Stopwatch.StartNew();
            using var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--frames", "1", "--no-audio", "--seed", "3", "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report });
            var (code, _, stderr) = game.WaitForExit(TimeSpan.FromMinutes(2));
            double lifetime = outside.Elapsed.TotalSeconds;
            Assert.True(code == 0, stderr);
            var startup = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("startup");
            _out.WriteLine(startup.ToString());
            double[] stages = new[] { "mainSeconds", "worldBuiltSeconds", "windowOpenSeconds", "firstFrameSeconds" }
                .Select(name => startup.GetProperty(name).GetDouble()).ToArray();
            Assert.True(stages[0] > 0, "the entry point is reached after the process starts");
            for (int i = 1; i < stages.Length; i++) Assert.True(stages[i] > stages[i - 1], "the stages come in order: " + startup);
            // Timed from the process's own start: never more than the launch took as seen from here.
            Assert.True(stages[^1] < lifetime, "first frame at " + stages[^1] + " s of a launch that took " + lifetime + " s");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
