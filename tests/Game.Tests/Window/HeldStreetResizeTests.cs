using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// A window resized while the street is held behind the pause screen takes a new picture of it at each size, and
/// no frame drawn from the picture differs from the street drawn whole. Its own collection: it runs beside the
/// other held-street checks rather than after them.
/// </summary>
[Collection(nameof(HeldStreetResizeTests))]
public class HeldStreetResizeTests(ITestOutputHelper output)
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll");

    [WindowFact("xdotool", "Xvfb")]
    public void AResizedWindowGetsANewPictureOfTheStreetAtItsSize()
    {
        var dir = Directory.CreateTempSubdirectory("runner-held-resize-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Game, new[] { "--start", "pause", "--seed", "3", "--frames", "1200", "--no-audio",
                "--check-held", "--width", "1280", "--height", "720", "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report }))
            {
                game.WaitForWindow("Street Runner");
                var window = game.Output("search", "--onlyvisible", "--name", "Street Runner").Trim().Split('\n')[0];
                // The pause screen's green Resume button: the run is held behind it.
                game.WaitFor("the pause screen", p => p.Region(0, 0, p.width, p.height, Green).count > 8000);
                foreach (var (w, h) in new[] { (900, 600), (1100, 700) })
                {
                    game.Xdotool("windowsize", "--sync", window, w.ToString(), h.ToString());
                    Thread.Sleep(1500);
                }
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            output.WriteLine(result.stdout + result.stderr);
            Assert.True(result.code == 0, "the game exited with " + result.code + ": " + result.stderr);
            var held = HeldStreetTests.HeldFigures(report);
            // One picture at the first size, and a new one at each size after.
            Assert.True(held.GetProperty("picturesMade").GetInt64() >= 3, "a new picture for each size: " + held);
            Assert.True(held.GetProperty("framesChecked").GetInt64() > 100);
            Assert.Equal(0, held.GetProperty("framesDiffering").GetInt64());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;
}
