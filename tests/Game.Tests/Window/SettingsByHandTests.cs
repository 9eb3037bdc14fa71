using System.Text.Json;
using Platform.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The settings screen in the real window, driven as a player drives it with the mouse and the keyboard: open it
/// from the title, choose a new key, drag the music volume, switch fullscreen with F11, and go back.
/// </summary>
public class SettingsByHandTests
{
    private readonly ITestOutputHelper _out;

    public SettingsByHandTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the title's settings button at (1158, 194); on the settings screen the first key of "Left" at
    // (872, 216) and the music bar from x 237 to 527 at y 213.
    private const string Script = """
        dotnet "$1" --start title --frames 1200 --no-audio --width 1280 --height 720 --seed 3 --prefs "$2/prefs.json" --report "$2/report.json" &
        game=$!
        for i in $(seq 300); do xdotool search --name "Street Runner" >/dev/null 2>&1 && break; sleep 0.1; done
        sleep 5
        xdotool mousemove 1158 194 click 1
        sleep 1
        xdotool mousemove 872 216 click 1
        sleep 0.5
        xdotool key j
        sleep 0.5
        xdotool mousemove 500 213 mousedown 1
        sleep 0.3
        xdotool mousemove 382 213
        sleep 0.3
        xdotool mouseup 1
        sleep 0.5
        xdotool key F11
        sleep 1
        xdotool key Escape
        wait $game
        """;

    [WindowFact("xdotool")]
    public void AKeyChosenAVolumeDraggedAndF11AreSavedAndTheScreenGoesBack()
    {
        var dir = Directory.CreateTempSubdirectory("runner-settings-hand-");
        try
        {
            string script = Path.Combine(dir.FullName, "hand.sh");
            File.WriteAllText(script, Script);
            var (code, stdout, stderr) = WindowProcess.RunScript(script,
                new[] { Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), dir.FullName }, TimeSpan.FromMinutes(3));
            _out.WriteLine(stdout);
            _out.WriteLine(stderr);
            Assert.True(code == 0, "the game exited with " + code + ": " + stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "report.json")));
            var settings = doc.RootElement.GetProperty("settings");
            Assert.Equal(new[] { "J", "Left" }, settings.GetProperty("keys").GetProperty("Left").EnumerateArray().Select(e => e.GetString()));
            Assert.InRange(settings.GetProperty("musicVolume").GetInt32(), 35, 65);
            Assert.True(settings.GetProperty("fullscreen").GetBoolean(), "F11 switched the window and the setting followed");
            Assert.Equal("Title", doc.RootElement.GetProperty("screen").GetString());

            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "prefs.json")));
            Assert.Equal("J", prefs.RootElement.GetProperty("strings").GetProperty("Settings.Key.Left.1").GetString());
            Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("Settings.Fullscreen").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
