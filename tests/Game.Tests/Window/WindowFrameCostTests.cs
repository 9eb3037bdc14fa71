using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The game's own window, measured by its report: what a steady frame costs in managed memory.</summary>
[Collection(nameof(WindowFrameCostTests))]
public class WindowFrameCostTests
{
    private readonly ITestOutputHelper _out;

    public WindowFrameCostTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void AWindowRunAllocatesNothingPerFrameAfterTheWarmUp()
    {
        var dir = Directory.CreateTempSubdirectory("runner-window-cost-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            // The warm-up lasts five seconds of game time: uncapped, that is well over a thousand frames.
            var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--autoplay", "--start", "game", "--seed", "3", "--frames", "2400", "--uncapped", "--no-audio",
                    "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report }, TimeSpan.FromMinutes(5));
            _out.WriteLine(stdout + stderr);
            Assert.True(code == 0, stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var window = doc.RootElement.GetProperty("window");
            // The whole report: what the run did (items taken, screens, the street's copies) tells where bytes came from.
            _out.WriteLine(doc.RootElement.ToString());
            Assert.True(window.GetProperty("measuredFrames").GetInt32() > 0);
            // A first-time upload after the warm-up may show as a fraction of a byte; anything made every frame
            // (a closure, a boxed value, a string) is 24 bytes or more.
            Assert.InRange(window.GetProperty("allocatedBytesPerFrame").GetDouble(), 0.0, 1.0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
