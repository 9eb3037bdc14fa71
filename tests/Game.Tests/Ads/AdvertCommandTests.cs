/*
 * Runs the headless game inside the test process for 1200 frames in each advert mode, then reads
 * the JSON report it wrote. Report and preferences go to a temporary directory, so a run starts
 * without saved progress.
 */
using System.Text.Json;

namespace Game.Tests;

/// <summary>The headless program with each choice of --ads: it plays through and reports what the adverts did.</summary>
public class AdvertCommandTests
{
    [Theory]
    [InlineData("house", "house fill", 1)]
    [InlineData("nofill", "house nofill", 0)]
    [InlineData("fail", "house fail", 0)]
    [InlineData("off", "off", 0)]
    public void EachAdvertModePlaysThroughAndReportsIt(string mode, string service, int banners)
    {
        var dir = Directory.CreateTempSubdirectory("runner-ads-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var o = global::App.CommandLine.Parse(new[]
            {
                "--headless", "--autoplay", "--start", "game", "--frames", "1200", "--seed", "2", "--ads", mode,
                "--report", report, "--prefs", Path.Combine(dir.FullName, "prefs.json"),
            }, out _)!;
            Assert.Equal(0, global::App.GameRun.Run(o));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            var ads = root.GetProperty("ads");
            Assert.Equal(service, ads.GetProperty("service").GetString());
            Assert.Equal(banners, ads.GetProperty("bannersShown").GetInt32());
            // The request is counted in each mode, even where nothing was filled or the adverts
            // are off.
            Assert.Equal(1, ads.GetProperty("interstitialsRequested").GetInt32());
            Assert.True(root.GetProperty("run").GetProperty("distance").GetDouble() > 50, "the run went on whatever the adverts did");
        }
        finally
        {
            // The run leaves static state behind; it is reset even after a failed assertion, so
            // that later tests start clean.
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
