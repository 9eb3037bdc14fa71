using App;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Every screen the tour shows, walked headless at window sizes from a narrow portrait phone to a large monitor:
/// nothing a player must read is under 14 pixels, off the screen, cut or wider than its button, and nothing is
/// under the advert banner.
/// </summary>
public class ScreenFitTests(ITestOutputHelper output)
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 450, 800 }, { 600, 800 }, { 700, 900 }, { 800, 600 }, { 1024, 768 }, { 1080, 1920 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 }, { 3840, 2160 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryScreenFitsAndReadsAtEverySize(int width, int height)
    {
        var audits = ScreenTour.Headless(new GameOptions { width = width, height = height, seed = 0 });
        GameStatics.Reset();
        Assert.NotNull(audits);
        var faults = new List<string>();
        foreach (var (name, audit) in audits)
        {
            output.WriteLine($"{width}×{height} {name}: smallest {audit.smallest} px \"{audit.smallestText.Replace('\n', ' ')}\"");
            foreach (var p in audit.problems) faults.Add(name + ": " + p);
        }
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
