using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The game itself in a real window under a virtual screen: the tour plays through every screen and saves a
/// picture of each, and the pictures are checked for what a player must see.
/// </summary>
[Collection(TourPicturesCollection.Name)]
public partial class ScreenTourTests
{
    private readonly ITestOutputHelper _out;
    private readonly TourPictures _tour;

    public ScreenTourTests(ITestOutputHelper output, TourPictures tour)
    {
        _out = output;
        _tour = tour;
    }

    private static bool Warm((int r, int g, int b) p) => p.r > 200 && p.g > 90 && p.b < 80;     // the loading bar's fill
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;    // the play button
    private static bool Gold((int r, int g, int b) p) => p.r > 220 && p.g > 170 && p.b < 90;     // the save-me coin button, coins
    private static bool Shirt((int r, int g, int b) p) => p.r > 200 && p.g < 90 && p.b < 90;     // the first character's red top
    private static bool AnyRed((int r, int g, int b) p) => p.r > 110 && p.r > 2 * p.g && p.r > 2 * p.b;   // that red top, lit or in shade
    private static bool Sky((int r, int g, int b) p) => Math.Abs(p.r - 120) < 30 && Math.Abs(p.g - 170) < 30 && p.b > 190;
    private static bool Letter((int r, int g, int b) p) => p.r > 235 && p.g > 235 && p.b > 235;    // white text
    private static bool Warning((int r, int g, int b) p) => p.r > 200 && p.g is > 60 and < 150 && p.b < 140; // a price too dear
    private static bool Road((int r, int g, int b) p) => Math.Abs(p.r - p.g) < 12 && Math.Abs(p.g - p.b) < 16 && p.r < 90;
    private static bool Dimmed((int r, int g, int b) p) => p.r is > 60 and < 150 && p.g is > 45 && p.g < p.r && p.b < p.g - 15; // the coin button, dimmed
    private static bool Ring((int r, int g, int b) p) => p.r > 235 && p.g > 195 && p.b < 120;                // the focus ring
    private static bool DimButton((int r, int g, int b) p) => p.r is > 70 and < 150 && Math.Abs(p.r - p.g) < 6 && p.b >= p.r && p.b - p.r < 16; // a buy the coins cannot pay

    [WindowFact]
    public void TheTourShowsEveryScreen()
    {
        {
            // The shared tour: a fixed street, so the pictures are checked against the same layout every time.
            var shots = _tour.Shots(_out);
            foreach (var name in new[] { "splash", "title", "shop", "shoplocked", "focus", "run", "left", "powerups", "pause", "saveme", "video", "interstitial", "result" })
                Assert.True(shots.TryGetProperty(name, out _), name + " picture missing");
            var splash = Picture.Load(shots.GetProperty("splash").GetString()!);
            Assert.Equal((1280, 720), (splash.width, splash.height));
            Assert.True(splash.Region(0, 400, 1280, 320, Warm).count > 500, "the splash shows its progress bar");

            var title = Picture.Load(shots.GetProperty("title").GetString()!);
            Assert.True(title.Region(400, 450, 480, 150, Green).count > 5000, "the title shows its play button");
            CheckTitle(title, Picture.Load(shots.GetProperty("focus").GetString()!));

            // The shop on the first character, owned and selected, then two steps along the row on a locked one that
            // the store's coins cannot pay for: the name over the character, the price under it.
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
            // The store's coins do not pay for it: the buy button is there, drawn dimmed.
            Assert.True(locked.Region(520, 600, 280, 70, DimButton).count > 5000, "the buy button is offered, dimmed");
            Assert.True(locked.Region(520, 600, 280, 70, Gold).count < 200, "the buy button does not look pressable");

            // The street: buildings on both sides above the road, the runner in the middle lane, coins ahead.
            var run = Picture.Load(shots.GetProperty("run").GetString()!);
            Assert.True(run.Region(0, 0, 1280, 720, Road).count > 100_000, "the road fills the lower picture");
            Assert.True(run.Region(150, 40, 400, 200, p => !Sky(p)).count > 15_000, "buildings stand on the left");
            Assert.True(run.Region(730, 40, 400, 200, p => !Sky(p)).count > 15_000, "buildings stand on the right");
            var runner = run.Region(440, 250, 400, 300, Shirt);
            Assert.True(runner.count > 2000, "the runner is seen from behind");
            Assert.InRange(runner.x, 600, 680);
            Assert.True(run.Region(560, 150, 160, 150, Gold).count > 20, "coins lie ahead in the middle lane");

            // The camera follows the runner across a little late, by a time that depends on the frame rate, so the
            // runner's place is measured from the street's left edge line at the height of its legs.
            var left = Picture.Load(shots.GetProperty("left").GetString()!);
            var runnerLeft = left.Region(300, 250, 600, 300, Shirt);
            Assert.True(runnerLeft.count > 2000, "the runner is still in view");
            float before = runner.x - LeftEdgeLine(run, 540), after = runnerLeft.x - LeftEdgeLine(left, 540);
            Assert.True(after < 0.6f * before, $"after a left command the runner is near the street's left edge: {after:0} px from it, {before:0} before");

            var pause = Picture.Load(shots.GetProperty("pause").GetString()!);
            Assert.True(pause.Region(400, 250, 480, 300, Green).count > 5000, "the pause screen offers to resume");

            var saveme = Picture.Load(shots.GetProperty("saveme").GetString()!);
            Assert.True(saveme.Region(400, 250, 480, 150, Dimmed).count > 5000, "the save-me coin button is there, dimmed: the player's coins do not pay for it");
            Assert.True(saveme.Region(400, 350, 480, 50, Gold).count > 200, "the save-me screen shows the player's coins");

            CheckAdverts(shots);

            var result = Picture.Load(shots.GetProperty("result").GetString()!);
            Assert.True(result.Region(400, 250, 480, 150, Gold).count + result.Region(400, 250, 480, 150, Dimmed).count < 500, "the save-me offer is gone from the result");
        }
    }
    /// <summary>
    /// The title: the character stands on the street, with road around its legs and no sky below it; the
    /// keyboard focus is a ring around the focused button and none around the others; a Quit button is offered.
    /// </summary>
    private static void CheckTitle(Picture title, Picture focus)
    {
        // The character turns on the spot, so the picture catches it at any angle, its lit side or its shaded one:
        // every shade of its red top counts, in the middle where it stands (the street's red posts stand to the sides).
        var character = title.Region(580, 250, 120, 260, AnyRed);
        Assert.True(character.count > 800, "the title shows the character: " + character.count);
        Assert.True(title.Region((int)character.x - 200, (int)character.y + 50, 400, 40, Road).count > 3000, "the character stands on the road");
        Assert.True(title.Region(0, 380, 1280, 100, Sky).count < 500, "no sky under the character");
        Assert.True(title.Region(1100, 620, 180, 100, p => p.r > 150 && p.g < 90).count > 2000, "the title offers a Quit button");

        Assert.True(focus.Region(495, 488, 290, 94, Ring).count > 1500, "the focused Play button is ringed");
        Assert.True(focus.Region(495, 590, 290, 80, Ring).count < 50, "the unfocused Shop button is not");
    }

    /// <summary>Where the street's yellow left edge line crosses row <paramref name="y"/>: the first gold pixel from the left.</summary>
    private static int LeftEdgeLine(Picture p, int y)
    {
        for (int x = 0; x < p.width; x++)
            if (Gold(p.At(x, y))) return x;
        Assert.Fail("no street edge line in row " + y);
        return 0;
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
        // In the margins beside the picture and the button: the band and the button may be as light as the sky.
        Assert.True(card.Region(0, 130, 250, 590, Sky).count + card.Region(1030, 130, 250, 590, Sky).count < 100, "nothing of the street shows through");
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

/// <summary>The tour in small and portrait windows: the counters and the power-up badges stay readable.</summary>
[Collection(nameof(SmallWindowTourTests))]
public class SmallWindowTourTests(ITestOutputHelper output)
{
    private readonly ITestOutputHelper _out = output;

    private static bool Letter((int r, int g, int b) p) => p.r > 235 && p.g > 235 && p.b > 235;    // white text
    private static bool Near((int r, int g, int b) p, (int r, int g, int b) c) => Math.Abs(p.r - c.r) < 40 && Math.Abs(p.g - c.g) < 40 && Math.Abs(p.b - c.b) < 40;

    // The power-ups' discs: spring green, magnet red, ×2 purple, sprint orange.
    private static readonly (string name, (int, int, int) colour)[] PowerUpDiscs =
    {
        ("spring", (64, 184, 77)), ("magnet", (217, 56, 56)), ("multiply", (148, 77, 224)), ("sprint", (250, 128, 31)),
    };

    /// <summary>Rows of <paramref name="p"/>'s rectangle that hold white text: the height of the digits drawn there.</summary>
    private static int TextHeight(Picture p, float x, float y, float w, float h)
    {
        int top = int.MaxValue, bottom = -1;
        for (int row = (int)y; row < (int)(y + h); row++)
            if (p.Region((int)x, row, (int)w, 1, Letter).count >= 2)
            {
                top = Math.Min(top, row);
                bottom = row;
            }
        return bottom < 0 ? 0 : bottom - top + 1;
    }

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(450, 800)]
    public void TheInPlayDisplayIsReadableInSmallAndPortraitWindows(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("runner-hud-");
        try
        {
            var shots = GameWindow.Run(_out, "--tour", dir.FullName, "--seed", "0", "--width", width.ToString(), "--height", height.ToString());
            var hud = Picture.Load(shots.GetProperty("powerups").GetString()!);
            Assert.Equal((width, height), (hud.width, hud.height));

            // The counters' canvas: 1100 reference units across, 1536 down, fitted inside the window.
            float s = Math.Min(width / 1100f, height / 1536f);
            var counters = new (string what, float top, float bottom)[] { ("score", 200, 310), ("coins", 312, 408), ("distance", 412, 504) };
            foreach (var (what, top, bottom) in counters)
            {
                int digits = TextHeight(hud, 48 * s, top * s, 416 * s, (bottom - top) * s);
                _out.WriteLine(what + " digits: " + digits + " px");
                Assert.True(digits >= 16, what + " digits are " + digits + " px high");
            }
            Assert.True(hud.Region(0, 0, (int)(480 * s), (int)(500 * s), p => Near(p, (242, 191, 51))).count > 100, "the coins carry the coin icon");

            // The power-up badges: 280 × 140 units of the 2048-wide legacy screen, centred at x 190, from y 900
            // upwards counted from the bottom in units of a 1536-high screen, 200 apart.
            float fx = width / 2048f, fy = height / 1536f;
            for (int i = 0; i < PowerUpDiscs.Length; i++)
            {
                float cy = height - (900 - 200 * i) * fy;
                var (name, colour) = PowerUpDiscs[i];
                Assert.True(hud.Region((int)(50 * fx), (int)(cy - 70 * fx), (int)(140 * fx), (int)(140 * fx), p => Near(p, colour)).count > 40,
                    "the " + name + " badge shows its sign's colour");
                int seconds = TextHeight(hud, 190 * fx, cy - 70 * fx, 160 * fx, 140 * fx);
                _out.WriteLine(name + " seconds: " + seconds + " px");
                Assert.True(seconds >= 15, "the " + name + " seconds are " + seconds + " px high");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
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
