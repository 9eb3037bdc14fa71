using System.Net.Http.Json;
using System.Text.Json;
using ServerLoad;
using TestSupport;
using Xunit.Abstractions;

namespace Server.Tests;

/// <summary>
/// The game in its window with a score service of its own on 127.0.0.1: a run that ends shows its rank on the
/// result screen, and the next launch's Scores screen lists it as the player's own. The service ranks a street of
/// walls, so the run ends at the first one without anybody steering.
/// </summary>
public sealed class ScoresWindowTests(ITestOutputHelper output)
{
    // At 1280×720: the result's line about the service, the Scores screen's panel, its "This week" tab and first line.
    private static bool CaptionInk((int r, int g, int b) p) => p.r > 160 && p.g > 180 && p.b > 215 && p.b > p.r + 25;
    private static bool PanelInk((int r, int g, int b) p) => Math.Abs(p.r - 28) <= 12 && Math.Abs(p.g - 33) <= 12 && Math.Abs(p.b - 54) <= 12;
    private static bool GoldInk((int r, int g, int b) p) => p.r > 200 && p.g > 150 && p.g < 215 && p.b < 110;
    private static bool ResultShown(Picture p) => p.Region(420, 75, 440, 580, PanelInk).count > 100_000;
    private static bool ScoresShown(Picture p) => p.Region(260, 60, 760, 640, PanelInk).count > 120_000;
    private static int OwnLineInk(Picture p) => p.Region(300, 195, 680, 45, GoldInk).count;

    private static string Game => Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll");

    [WindowFact("xdotool", "Xvfb")]
    public async Task ARunEndedInTheWindowShowsItsRankOnTheResultAndIsThePlayersOwnLineOnTheScoresScreen()
    {
        var dir = Directory.CreateTempSubdirectory("runner-scores-window-");
        try
        {
            string walls = Path.Combine(dir.FullName, "walls.json"), prefs = Path.Combine(dir.FullName, "prefs.json");
            File.WriteAllText(walls, DeadlyStreets.WallOnEveryFloor());
            using var service = await ServerProcess.StartServiceAsync(["--data", Path.Combine(dir.FullName, "service"), "--StreetRunner:PatternFile=" + walls]);
            string[] common = ["--server", service.baseAddress.AbsoluteUri, "--track", walls, "--prefs", prefs, "--no-audio", "--ads", "off",
                "--width", "1280", "--height", "720", "--seed", "5"];

            // The runner meets the first wall; the save-me screen counts down; the result stays up to the last frame.
            string result = Path.Combine(dir.FullName, "result.png"), report = Path.Combine(dir.FullName, "result.json");
            var (code, stdout, stderr) = WindowProcess.RunDll(Game, [.. common, "--start", "game", "--frames", "1500", "--screenshot", result, "--report", report],
                TimeSpan.FromMinutes(4));
            output.WriteLine(stdout + stderr);
            Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var scores = doc.RootElement.GetProperty("scores");
                Assert.Equal("verified", scores.GetProperty("state").GetString());
                Assert.Equal("rank 1 this week", scores.GetProperty("text").GetString());
            }
            var shot = Picture.Load(result);
            Assert.True(ResultShown(shot), "the last frame shows the result");
            Assert.True(shot.Region(480, 505, 320, 26, CaptionInk).count > 300, "the result has its line about the service");

            using var http = new HttpClient { BaseAddress = service.baseAddress };
            var week = await http.GetFromJsonAsync<JsonElement>("api/boards/week");
            var line = week.GetProperty("lines")[0];
            Assert.Equal(1, line.GetProperty("rank").GetInt32());

            // The next launch opens the Scores screen; its week tab lists the run, the player's own line in gold.
            string scoresShot = Path.Combine(dir.FullName, "scores.png");
            (int code, string stdout, string stderr) second;
            using (var game = WindowSession.StartDll(Game, [.. common, "--start", "scores", "--frames", "1500", "--screenshot", scoresShot]))
            {
                game.WaitForWindow("Street Runner");
                game.WaitFor("the Scores screen", ScoresShown);
                game.Xdotool("mousemove", "640", "150", "click", "1");
                game.WaitFor("the week's board with the player's own line", p => OwnLineInk(p) > 400);
                second = game.WaitForExit(TimeSpan.FromMinutes(4));
            }
            output.WriteLine(second.stdout + second.stderr);
            Assert.True(second.code == 0, "the game exited with " + second.code + ": " + second.stderr);
            var last = Picture.Load(scoresShot);
            Assert.True(ScoresShown(last) && OwnLineInk(last) > 400, "the last frame still shows the week's board with the player's own line");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
