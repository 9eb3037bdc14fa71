using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Behind the pause, save-me and result screens the street is drawn from a picture kept of it, and again only where
/// something moved: in the real window, with every such frame also drawn whole and the two compared pixel by pixel,
/// no frame differs, and the last frame's two pictures show the same street.
/// </summary>
[Collection(nameof(HeldStreetTests))]
public class HeldStreetTests(ITestOutputHelper output)
{
    private static string Game => Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll");

    // The screen held, the frames played (at the capped rate), and whether coins turn behind it: on the walled street
    // the autopilot runs into a wall again and again, with the coins of the floor ahead turning behind the save-me
    // offer and the result, so part of each frame is drawn again.
    [WindowTheory]
    [InlineData("pause", 600, false)]
    [InlineData("result", 1000, false)]
    [InlineData("game", 2400, true)]
    public void EveryHeldFrameIsTheStreetAsDrawnWhole(string start, int frames, bool coinsTurning)
    {
        var dir = Directory.CreateTempSubdirectory("runner-held-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json"), shot = Path.Combine(dir.FullName, "last.png");
            var args = new List<string> { "--start", start, "--seed", "3", "--frames", frames.ToString(), "--no-audio", "--check-held",
                "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report, "--screenshot", shot };
            if (coinsTurning)
            {
                string track = Path.Combine(dir.FullName, "walls.json");
                File.WriteAllText(track, DeadlyStreets.CoinsBeforeAWallOnEveryFloor());
                args.AddRange(new[] { "--autoplay", "--track", track });
            }
            var (code, stdout, stderr) = WindowProcess.RunDll(Game, args, TimeSpan.FromMinutes(5));
            output.WriteLine(stdout + stderr);
            Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
            var held = HeldFigures(report);
            Assert.True(held.GetProperty("framesChecked").GetInt64() > 20, "frames were drawn from the held picture: " + held);
            Assert.Equal(0, held.GetProperty("framesDiffering").GetInt64());
            if (coinsTurning) Assert.True(held.GetProperty("framesRedrawnInPart").GetInt64() > 20, "the turning coins were drawn again: " + held);
            else Assert.True(held.GetProperty("framesKept").GetInt64() > 100, "the picture alone stood in for the still street");

            if (coinsTurning) return; // the last frame may be any screen's
            var whole = Picture.Load(shot + ".whole.png");
            var kept = Picture.Load(shot + ".held.png");
            Assert.Equal((whole.width, whole.height), (kept.width, kept.height));
            Assert.Equal(0, whole.Differing(kept));
            // A street, not an empty frame: the sky, the road and the buildings' many colours.
            Assert.True(Colours(whole) > 200, "the picture shows a street");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    internal static JsonElement HeldFigures(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("window").GetProperty("heldScene").Clone();
    }

    private static int Colours(Picture p)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < p.height; y += 4)
            for (int x = 0; x < p.width; x += 4)
                seen.Add(p.At(x, y));
        return seen.Count;
    }
}
