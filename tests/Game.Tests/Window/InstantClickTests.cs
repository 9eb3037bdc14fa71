using System.Text.Json;
using Platform.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Presses the game's buttons with clicks and keys that have no delay between going down and coming up, as a
/// quick player or a touch screen does: both edges arrive between two frames, and the game must still see them.
/// </summary>
public class InstantClickTests
{
    private readonly ITestOutputHelper _out;

    public InstantClickTests(ITestOutputHelper output) => _out = output;

    // At 1280×720 the title's Play button is centred at (640, 535) and the run's pause button at (1226, 105).
    private const string Script = """
        dotnet "$1" --start title --frames 1200 --no-audio --width 1280 --height 720 --seed 3 --prefs "$2/prefs.json" --report "$2/report.json" &
        game=$!
        for i in $(seq 300); do xdotool search --name "Street Runner" >/dev/null 2>&1 && break; sleep 0.1; done
        sleep 5
        xdotool mousemove 640 535 click 1
        sleep 3
        xdotool key a
        sleep 1
        xdotool mousemove 1226 105 click 1
        wait $game
        """;

    [WindowFact("xdotool")]
    public void AnInstantClickPressesPlayAndPausesARunAndAnInstantKeyTapMovesTheRunner()
    {
        var dir = Directory.CreateTempSubdirectory("runner-click-");
        try
        {
            string script = Path.Combine(dir.FullName, "clicks.sh");
            File.WriteAllText(script, Script);
            var (code, stdout, stderr) = WindowProcess.RunScript(script,
                new[] { Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), dir.FullName }, TimeSpan.FromMinutes(3));
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.True(code == 0, "the game exited with " + code + ": " + stderr);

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
