using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The shop in the real window, turned as a player turns it: the → key and the arrow buttons each bring in the
/// character standing on their side of the one shown.
/// </summary>
[Collection(nameof(ShopArrowsByHandTests))]
public class ShopArrowsByHandTests
{
    private readonly ITestOutputHelper _out;

    public ShopArrowsByHandTests(ITestOutputHelper output) => _out = output;

    // At 1280×720 the shown character stands at x 590-690, its right-hand neighbour at 880-1000, the left-hand one at
    // 280-400, chests at y 340-410; the arrow buttons are at (100, 335) and (1180, 335). Dash wears red, Juno teal and
    // Bolt yellow.
    private static bool Red((int r, int g, int b) p) => p.r > 180 && p.g < 90 && p.b < 90;
    private static bool Teal((int r, int g, int b) p) => p.r < 80 && p.g > 110 && p.b > 100 && Math.Abs(p.g - p.b) < 40;
    private static bool Yellow((int r, int g, int b) p) => p.r > 200 && p.g > 160 && p.b < 80;
    private static int Shown(Picture p, Func<(int r, int g, int b), bool> colour) => p.Region(590, 340, 100, 70, colour).count;
    private static int OnTheRight(Picture p, Func<(int r, int g, int b), bool> colour) => p.Region(880, 340, 120, 70, colour).count;
    private static int OnTheLeft(Picture p, Func<(int r, int g, int b), bool> colour) => p.Region(280, 340, 120, 70, colour).count;

    [WindowFact("xdotool", "Xvfb")]
    public void TheRightKeyAndTheArrowButtonsShowTheCharacterDrawnOnTheirSide()
    {
        var dir = Directory.CreateTempSubdirectory("runner-shop-hand-");
        try
        {
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "shop", "--frames", "1500", "--no-audio", "--width", "1280", "--height", "720", "--seed", "3",
                    "--prefs", Path.Combine(dir.FullName, "prefs.json") }))
            {
                game.WaitForWindow("Street Runner");
                var first = game.WaitFor("Dash shown, Juno on the right", p => Shown(p, Red) > 1500 && OnTheRight(p, Teal) > 1500);
                Assert.True(Shown(first, Teal) < 50, "Juno is not shown yet");

                game.Xdotool("key", "Right");
                // The row slides in over several frames: Juno can be in the middle and Dash on the left before Bolt
                // has come in from the edge, so the picture waited for is the row at rest, Bolt on the right.
                var keyed = game.WaitFor("Juno shown, Dash on the left, Bolt on the right",
                    p => Shown(p, Teal) > 1500 && OnTheLeft(p, Red) > 1500 && OnTheRight(p, Yellow) > 1500);
                Assert.True(Shown(keyed, Red) < 50, "Dash has left the middle");

                game.Xdotool("mousemove", "1180", "335", "click", "1");
                game.WaitFor("Bolt shown, Juno on the left", p => Shown(p, Yellow) > 1500 && OnTheLeft(p, Teal) > 1500);

                game.Xdotool("mousemove", "100", "335", "click", "1");
                game.WaitFor("Juno shown again, Bolt on the right", p => Shown(p, Teal) > 1500 && OnTheRight(p, Yellow) > 1500);
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            _out.WriteLine(result.stdout);
            _out.WriteLine(result.stderr);
            Assert.True(result.code == 0, "the game exited with " + result.code + ": " + result.stderr);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
