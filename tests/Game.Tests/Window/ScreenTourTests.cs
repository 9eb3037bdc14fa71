using System.Text.Json;
using Platform.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The game itself in a real window under a virtual screen: the tour plays through every screen and saves a
/// picture of each, and the pictures are checked for what a player must see.
/// </summary>
public partial class ScreenTourTests
{
    private readonly ITestOutputHelper _out;

    public ScreenTourTests(ITestOutputHelper output) => _out = output;

    private static bool Warm((int r, int g, int b) p) => p.r > 200 && p.g > 90 && p.b < 80;     // the loading bar's fill
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;    // the play button
    private static bool Gold((int r, int g, int b) p) => p.r > 220 && p.g > 170 && p.b < 90;     // the save-me coin button, coins
    private static bool Shirt((int r, int g, int b) p) => p.r > 200 && p.g < 90 && p.b < 90;     // the first character's red top
    private static bool Sky((int r, int g, int b) p) => Math.Abs(p.r - 120) < 30 && Math.Abs(p.g - 170) < 30 && p.b > 190;
    private static bool Letter((int r, int g, int b) p) => p.r > 235 && p.g > 235 && p.b > 235;    // white text
    private static bool Warning((int r, int g, int b) p) => p.r > 200 && p.g is > 60 and < 150 && p.b < 140; // a price too dear
    private static bool Road((int r, int g, int b) p) => Math.Abs(p.r - p.g) < 12 && Math.Abs(p.g - p.b) < 16 && p.r < 90;

    [WindowFact]
    public void TheTourShowsEveryScreen()
    {
        var dir = Directory.CreateTempSubdirectory("runner-tour-");
        try
        {
            // A fixed street, so the pictures are checked against the same layout every time.
            var shots = GameWindow.Run(_out, "--tour", dir.FullName, "--seed", "0", "--prefs", Path.Combine(dir.FullName, "prefs.json"));
            foreach (var name in new[] { "splash", "title", "shop", "shoplocked", "run", "left", "saveme", "video", "interstitial", "result" })
                Assert.True(shots.TryGetProperty(name, out _), name + " picture missing");
            var splash = Picture.Load(shots.GetProperty("splash").GetString()!);
            Assert.Equal((1280, 720), (splash.width, splash.height));
            Assert.True(splash.Region(0, 400, 1280, 320, Warm).count > 500, "the splash shows its progress bar");

            var title = Picture.Load(shots.GetProperty("title").GetString()!);
            Assert.True(title.Region(400, 450, 480, 150, Green).count > 5000, "the title shows its play button");

            // The shop on the first character, owned and selected, then two steps along the row on a locked one that
            // the fresh store's coins cannot pay for: the name over the character, the price under it.
            var shop = Picture.Load(shots.GetProperty("shop").GetString()!);
            var locked = Picture.Load(shots.GetProperty("shoplocked").GetString()!);
            foreach (var picture in new[] { shop, locked })
            {
                Assert.True(Colours(picture) > 40, "the shop is a picture, not a flat fill");
                Assert.True(picture.Region(560, 205, 160, 60, Letter).count > 150, "the name stands over the character");
                Assert.True(picture.Region(20, 20, 80, 80, Gold).count > 1000, "the coin total's icon is in the corner");
            }
            Assert.True(NameDiffers(shop, locked) > 100, "another character's name is shown after two steps");
            Assert.True(shop.Region(520, 600, 280, 70, Green).count > 5000, "the selected mark is shown for the chosen character");
            Assert.Equal(0, shop.Region(550, 530, 85, 50, Warning).count);
            Assert.True(locked.Region(550, 530, 85, 50, Warning).count > 60, "the price is drawn in the warning colour");
            Assert.True(locked.Region(632, 525, 60, 60, Gold).count > 400, "the coin icon stands beside the price");
            Assert.True(locked.Region(520, 600, 280, 70, Gold).count > 5000, "the buy button is offered");

            // The street: buildings on both sides above the road, the runner in the middle lane, coins ahead.
            var run = Picture.Load(shots.GetProperty("run").GetString()!);
            Assert.True(run.Region(0, 0, 1280, 720, Road).count > 100_000, "the road fills the lower picture");
            Assert.True(run.Region(150, 40, 400, 200, p => !Sky(p)).count > 15_000, "buildings stand on the left");
            Assert.True(run.Region(730, 40, 400, 200, p => !Sky(p)).count > 15_000, "buildings stand on the right");
            var runner = run.Region(440, 250, 400, 300, Shirt);
            Assert.True(runner.count > 2000, "the runner is seen from behind");
            Assert.InRange(runner.x, 600, 680);
            Assert.True(run.Region(560, 150, 160, 150, Gold).count > 20, "coins lie ahead in the middle lane");

            var left = Picture.Load(shots.GetProperty("left").GetString()!);
            var runnerLeft = left.Region(300, 250, 600, 300, Shirt);
            Assert.True(runnerLeft.count > 2000, "the runner is still in view");
            Assert.True(runnerLeft.x < 640 - 25, "after a left command the runner is on the left half: " + runnerLeft.x);

            var saveme = Picture.Load(shots.GetProperty("saveme").GetString()!);
            Assert.True(saveme.Region(400, 250, 480, 150, Gold).count > 5000, "the save-me screen shows its coin button");

            CheckAdverts(shots);

            var result = Picture.Load(shots.GetProperty("result").GetString()!);
            Assert.True(result.Region(400, 250, 480, 150, Gold).count < 500, "the save-me offer is gone from the result");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
    /// <summary>Distinct colours on a coarse grid over the picture.</summary>
    private static int Colours(Picture p)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < p.height; y += 8)
            for (int x = 0; x < p.width; x += 8) seen.Add(p.At(x, y));
        return seen.Count;
    }

    /// <summary>Pixels of the name's area that are lettering in one picture and not in the other.</summary>
    private static int NameDiffers(Picture a, Picture b)
    {
        int n = 0;
        for (int y = 205; y < 265; y++)
            for (int x = 560; x < 720; x++)
                if (Letter(a.At(x, y)) != Letter(b.At(x, y))) n++;
        return n;
    }
}

public partial class ScreenTourTests
{
    private static bool Night((int r, int g, int b) p) => Math.Abs(p.r - 18) < 6 && Math.Abs(p.g - 23) < 6 && Math.Abs(p.b - 41) < 6;   // the house adverts' ground
    private static bool Lit((int r, int g, int b) p) => Math.Max(p.r, Math.Max(p.g, p.b)) > 150;

    /// <summary>The banner over the title, the result's interstitial with its close button, and the rewarded video under way.</summary>
    private void CheckAdverts(JsonElement shots)
    {
        // A 320 × 50 strip at the top middle of the 1280 × 720 window.
        var title = Picture.Load(shots.GetProperty("title").GetString()!);
        int banner = title.Region(480, 0, 320, 50, Night).count;
        _out.WriteLine("banner " + banner + ", beside it " + title.Region(0, 0, 440, 50, Night).count);
        Assert.True(banner > 9000, "the banner is over the title: " + banner);
        Assert.True(title.Region(0, 0, 440, 50, Night).count < 500, "the banner is a strip in the middle");
        Assert.True(title.Region(400, 450, 480, 150, Green).count > 5000, "the play button stays clear of the banner");

        var card = Picture.Load(shots.GetProperty("interstitial").GetString()!);
        var band = card.At(300, 60);
        int bandSame = card.Region(0, 0, 1280, 110, p => p == band).count;
        int ground = card.Region(0, 130, 1280, 590, Night).count;
        int figure = card.Region(256, 151, 768, 324, p => Math.Max(p.r, Math.Max(p.g, p.b)) > 90).count;
        int close = card.Region(1180, 10, 90, 90, p => p.r > 220 && p.g > 220 && p.b > 220).count;
        _out.WriteLine($"interstitial band {bandSame} ground {ground} figure {figure} close {close}");
        Assert.True(bandSame > 100_000 && Lit(band), "the card's headline band runs across the top");
        Assert.True(ground > 300_000, "the card covers the whole window");
        Assert.True(card.Region(0, 0, 1280, 720, Sky).count < 100, "nothing of the street shows through");
        Assert.True(figure > 3000, "a character of the game stands on the card");
        Assert.True(close > 100, "the close button shows");

        var video = Picture.Load(shots.GetProperty("video").GetString()!);
        int bar = video.Region(128, 662, 1024, 16, Lit).count;
        _out.WriteLine("video bar " + bar);
        Assert.InRange(bar, 1024 * 16 / 8, 1024 * 16 * 7 / 10);
        Assert.True(video.Region(0, 130, 1280, 520, Night).count > 300_000, "the video covers the whole window");
        Assert.True(video.Region(1180, 10, 90, 90, p => p.r > 220 && p.g > 220 && p.b > 220).count < 50, "no close button until the video has played");
    }
}

/// <summary>Starts the game's own program (built beside the tests) in a window.</summary>
internal static class GameWindow
{
    public static JsonElement Run(ITestOutputHelper output, params string[] args)
    {
        var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), args, TimeSpan.FromMinutes(3));
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
        var last = stdout.Trim().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }
}
