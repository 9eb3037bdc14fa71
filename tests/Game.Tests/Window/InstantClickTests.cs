using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Presses the game's buttons with clicks and keys that have no delay between going down and coming up, as a
/// quick player or a touch screen does: both edges arrive between two frames, and the game must still see them.
/// </summary>
[Collection(nameof(InstantClickTests))]
public class InstantClickTests
{
    private readonly ITestOutputHelper _out;

    public InstantClickTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the title's Play button, the run's pause button, the runner, the house adverts' ground.
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;
    private static bool Blue((int r, int g, int b) p) => Math.Abs(p.r - 56) <= 14 && Math.Abs(p.g - 107) <= 14 && Math.Abs(p.b - 191) <= 14;
    private static bool Shirt((int r, int g, int b) p) => p.r > 200 && p.g < 90 && p.b < 90;
    private static bool Night((int r, int g, int b) p) => Math.Abs(p.r - 18) < 6 && Math.Abs(p.g - 23) < 6 && Math.Abs(p.b - 41) < 6;
    private static bool PlayShown(Picture p) => p.Region(400, 450, 480, 150, Green).count > 5000;
    private static bool RunShown(Picture p) => !PlayShown(p) && p.Region(1190, 70, 70, 70, Blue).count > 2500;
    // Pausing shows the pause screen, or first the full-screen advert that comes with it.
    private static bool PausedShown(Picture p) => p.Region(400, 250, 480, 300, Green).count > 5000 || p.Region(0, 130, 1280, 590, Night).count > 300_000;
    private static (int count, float x, float y) Runner(Picture p) => p.Region(300, 250, 680, 300, Shirt);

    [WindowFact("xdotool", "Xvfb")]
    public void AnInstantClickPressesPlayAndPausesARunAndAnInstantKeyTapMovesTheRunner()
    {
        var dir = Directory.CreateTempSubdirectory("runner-click-");
        try
        {
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "title", "--frames", "1200", "--no-audio", "--width", "1280", "--height", "720", "--seed", "3",
                    "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", Path.Combine(dir.FullName, "report.json") }))
            {
                game.WaitForWindow("Street Runner");
                game.WaitFor("the title's Play button", PlayShown);
                game.Xdotool("mousemove", "640", "535", "click", "1");
                var run = game.WaitFor("the run, with its pause button", p => RunShown(p) && Runner(p).count > 2000);
                float middle = Runner(run).x;
                game.Xdotool("key", "a");
                game.WaitFor("the runner to move left of " + middle, p => Runner(p) is { count: > 2000 } r && r.x < middle - 40);
                game.Xdotool("mousemove", "1226", "105", "click", "1");
                game.WaitFor("the pause screen or its advert", PausedShown);
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            _out.WriteLine(result.stdout);
            _out.WriteLine(result.stderr);
            Assert.True(result.code == 0, "the game exited with " + result.code + ": " + result.stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "report.json")));
            var root = doc.RootElement;
            Assert.Equal("Game", root.GetProperty("screen").GetString());
            Assert.Equal(1, root.GetProperty("runs").GetInt32());
            Assert.Equal("Left", root.GetProperty("runner").GetProperty("positionStand").GetString());
            Assert.True(root.GetProperty("run").GetProperty("pause").GetBoolean(), "the pause button paused the run");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
