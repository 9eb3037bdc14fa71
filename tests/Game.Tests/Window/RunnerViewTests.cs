using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The runner never hides what it runs into: in the real window, a roadblock standing in the runner's own lane is
/// pictured 1, 0.75 and 0.5 seconds before the runner would reach it, in each lane, at the run's first and slowest
/// speed (where it is nearest on screen when it is that close in time), and its red and white boards must show.
/// </summary>
[Collection(nameof(RunnerViewTests))]
public class RunnerViewTests(ITestOutputHelper output)
{
    // The boards' white stripes: the red ones would be told from the first character's red top by nothing.
    private static bool WhiteBoard((int r, int g, int b) p) => p.r > 200 && p.g > 200 && p.b > 200;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(450, 800)]
    public void ARoadblockInTheRunnersLaneShowsItsFaceInTheLastSecondBeforeIt(int width, int height)
    {
        var dir = Directory.CreateTempSubdirectory("runner-approach-");
        try
        {
            var track = Path.Combine(AppContext.BaseDirectory, "Window", "RoadblockLanes.json");
            var shots = GameWindow.Run(output, "--approach", dir.FullName, "--track", track, "--seed", "1",
                "--width", width.ToString(), "--height", height.ToString());
            var faults = new List<string>();
            foreach (var lane in new[] { "middle", "left", "right" })
                foreach (var before in new[] { "1.00", "0.75", "0.50" })
                {
                    var shot = shots.GetProperty(lane + "-" + before);
                    var picture = Picture.Load(shot.GetProperty("picture").GetString()!);
                    var face = Rect(shot.GetProperty("face"));
                    var runner = Rect(shot.GetProperty("runner"));
                    // The case is a real one: the roadblock stands right behind the runner on the screen.
                    Assert.True(face.x < runner.x + runner.w && runner.x < face.x + face.w, lane + " " + before + ": the roadblock is not behind the runner");
                    int x0 = Math.Max(0, (int)face.x), y0 = Math.Max(0, (int)face.y);
                    int w = Math.Min(picture.width - x0, (int)face.w), h = Math.Min(picture.height - y0, (int)face.h);
                    int white = picture.Region(x0, y0, w, h, WhiteBoard).count;
                    // Its white stripes fill over a quarter of the box around its face when nothing hides them.
                    float shown = white / (float)(w * h);
                    output.WriteLine($"{width}×{height} {lane} {before} s: white boards on {shown:P0} of the face ({w}×{h} px)");
                    if (shown < 0.15f) faults.Add($"{lane} lane, {before} s before: the roadblock's white boards show on {shown:P0} of its face");
                }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static (float x, float y, float w, float h) Rect(JsonElement a) =>
        (a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
}
