using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The settings screen, the title with its record and the first run's hint, in the
/// real window under a virtual screen: the tour's pictures, checked for what a player must see.
/// </summary>
[Collection(TourPicturesCollection.Name)]
public class SettingsWindowTests
{
    private readonly ITestOutputHelper _out;
    private readonly TourPictures _tour;

    public SettingsWindowTests(ITestOutputHelper output, TourPictures tour)
    {
        _out = output;
        _tour = tour;
    }

    private static bool Near((int r, int g, int b) p, int r, int g, int b, int by = 10) =>
        Math.Abs(p.r - r) <= by && Math.Abs(p.g - g) <= by && Math.Abs(p.b - b) <= by;

    private static bool Gold((int r, int g, int b) p) => p.r > 220 && p.g > 170 && p.b < 90;
    private static bool White((int r, int g, int b) p) => p.r > 230 && p.g > 230 && p.b > 230;
    private static bool PanelInk((int r, int g, int b) p) => Near(p, 28, 33, 54);   // the screens' dark panel
    private static bool Control((int r, int g, int b) p) => Near(p, 46, 54, 82);    // a settings control
    private static bool Blue((int r, int g, int b) p) => Near(p, 56, 107, 191, 14); // a plain button
    private static bool Card((int r, int g, int b) p) => p.r < 70 && p.g < 80 && p.b < 110;

    [WindowFact]
    public void TheSettingsScreenAndTheTitlesRecordAreThereToSee()
    {
        {
            // The shared tour starts with coins the save-me offer cannot take, so its run ends at the result and
            // adds to them; its street is fixed, so the pictures are checked against the same layout every run.
            var shots = _tour.Shots(_out);
            Picture Shot(string name) => Picture.Load(shots.GetProperty(name).GetString()!);

            var settings = Shot("settings");
            Assert.True(settings.Region(200, 70, 880, 630, PanelInk).count > 200_000, "the settings panel fills the middle");
            Assert.True(settings.Region(230, 195, 300, 130, Gold).count > 7000, "both volume bars stand full");
            Assert.True(settings.Region(200, 185, 440, 350, Control).count > 60_000, "the volumes and the three switches");
            Assert.True(settings.Region(800, 185, 270, 280, Control).count > 40_000, "ten key buttons");
            Assert.True(settings.Region(800, 185, 270, 280, White).count > 800, "the key buttons name their keys");
            Assert.True(settings.Region(660, 465, 400, 55, Blue).count > 12_000, "reset to defaults");
            Assert.True(settings.Region(520, 630, 240, 60, Blue).count > 9000, "back");

            var record = Shot("record");
            var card = record.Region(14, 162, 291, 101, Card);
            Assert.True(card.count > 15_000, "the record's card stands at the top left");
            Assert.True(record.Region(14, 162, 291, 101, Gold).count > 300, "the coin icon");
            // The tour's run lasts a number of frames, so how far it gets follows the frame rate: the best may be any one
            // digit, and a 7 has few pixels.
            int best = record.Region(90, 162, 215, 50, White).count;
            Assert.True(best > 60, "the best score: " + best);
            Assert.True(record.Region(90, 212, 215, 50, White).count > 150, "the coin total");
            Assert.True(record.Region(1055, 165, 205, 60, Blue).count > 8000, "the settings button");

            // The hint's letters are white, and so are the lane marks that cross its band; where those lie depends on
            // how far the runner got by the picture, which a slow frame rate changes. Only patches inside the band count.
            // The band lies along the bottom edge, under the runner's feet.
            var run = Shot("run");
            int hint = run.Enclosed(195, 650, 890, 52, White);
            Assert.True(hint > 1500, "the first run shows how to play: " + hint);
            var later = Shot("left");
            int faded = later.Enclosed(195, 650, 890, 52, White);
            Assert.True(faded < 300, "the hint is gone after the first command: " + faded);
        }
    }
}
