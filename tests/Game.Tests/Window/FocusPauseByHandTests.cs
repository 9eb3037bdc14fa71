using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>A run in the real window whose window loses the focus: it pauses, and no advert greets the player coming back.</summary>
[Collection(nameof(FocusPauseByHandTests))]
public class FocusPauseByHandTests
{
    private readonly ITestOutputHelper _out;

    public FocusPauseByHandTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the run's pause button, the pause screen's green Resume button, a full-screen advert's ground.
    private static bool Blue((int r, int g, int b) p) => Math.Abs(p.r - 56) <= 14 && Math.Abs(p.g - 107) <= 14 && Math.Abs(p.b - 191) <= 14;
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;
    private static bool Night((int r, int g, int b) p) => Math.Abs(p.r - 18) < 6 && Math.Abs(p.g - 23) < 6 && Math.Abs(p.b - 41) < 6;
    private static bool RunShown(Picture p) => p.Region(1190, 70, 70, 70, Blue).count > 2500;
    private static bool PauseShown(Picture p) => p.Region(500, 285, 280, 65, Green).count > 8000;
    private static bool AdvertShown(Picture p) => p.Region(0, 130, 1280, 590, Night).count > 300_000;

    [WindowFact("xdotool", "Xvfb")]
    public void LosingTheFocusPausesTheRunWithNoAdvert()
    {
        var dir = Directory.CreateTempSubdirectory("runner-focus-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "game", "--frames", "900", "--no-audio", "--width", "1280", "--height", "720", "--seed", "3",
                    "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report }))
            {
                game.WaitForWindow("Street Runner");
                var window = game.Output("search", "--onlyvisible", "--name", "Street Runner").Trim().Split('\n')[0];
                game.Xdotool("windowfocus", "--sync", window);
                game.WaitFor("the run", RunShown);
                // By now the interstitial a pause would show has loaded: a pause that shows none chose not to.
                Thread.Sleep(3000);
                // The focus goes to the screen's root window, as when the player clicks another program.
                var root = game.Output("search", "--maxdepth", "0", "--name", "").Trim().Split('\n')[0];
                game.Xdotool("windowfocus", root);
                var paused = game.WaitFor("the pause screen", PauseShown);
                Assert.False(AdvertShown(paused));
                // And it stays without one.
                Thread.Sleep(1000);
                var later = game.screen.Grab();
                Assert.True(PauseShown(later) && !AdvertShown(later), "the pause screen stays, with no advert over it");
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            _out.WriteLine(result.stdout);
            _out.WriteLine(result.stderr);
            Assert.True(result.code == 0, "the game exited with " + result.code + ": " + result.stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root2 = doc.RootElement;
            Assert.True(root2.GetProperty("run").GetProperty("pause").GetBoolean(), "the run is paused");
            Assert.Equal(0, root2.GetProperty("ads").GetProperty("interstitialsShown").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
