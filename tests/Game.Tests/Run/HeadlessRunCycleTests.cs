using System.Diagnostics;
using System.Text.Json;

namespace Game.Tests;

/// <summary>
/// The game's own program, headless, on a street that ends a run every few hundred frames, as the report measures
/// it: from the end of the warm-up (the first 300 frames) on, deaths, results, restarts, visits to the title and
/// the shop, the best runs' table filling and the adverts between runs allocate nothing at all, the first run's end
/// included. A process of its own gives the runtime's first uses and its cast cache as a launch has them.
/// </summary>
[Collection(nameof(HeadlessRunCycleTests))]
public class HeadlessRunCycleTests
{
    [Fact]
    public void TenMinutesOfDyingAndRestartingAllocateNothingAfterTheWarmUp()
    {
        var dir = Directory.CreateTempSubdirectory("runner-cycleproc-").FullName;
        try
        {
            string report = Path.Combine(dir, "report.json");
            var psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"));
            foreach (var a in new[] { "--headless", "--autoplay", "--start", "game", "--seed", "4", "--frames", "36000",
                         "--track", RunEndSavingTests.WriteDeadlyStreet(dir), "--prefs", Path.Combine(dir, "prefs.json"), "--report", report })
                psi.ArgumentList.Add(a);
            var (code, _, stderr) = WindowProcess.Exec(psi, TimeSpan.FromMinutes(2));
            Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            int runs = root.GetProperty("runs").GetInt32();
            Assert.True(runs > 20, "only " + runs + " runs ended");
            // Those runs went through the title and the shop, and filled the table of best runs.
            Assert.True(root.GetProperty("shop").GetProperty("framesShown").GetInt32() > 0, "the shop was never visited");
            using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, BestRuns.TableFile)));
            Assert.Equal(BestRuns.MaxRows, table.RootElement.GetProperty("runs").GetArrayLength());
            Assert.Equal(0.0, root.GetProperty("perf").GetProperty("allocatedBytesPerFrame").GetDouble());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
