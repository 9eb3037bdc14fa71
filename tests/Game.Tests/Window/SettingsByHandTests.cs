using System.Text.Json;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// The settings screen in the real window, driven as a player drives it with the mouse and the keyboard: open it
/// from the title, choose a new key, drag the music volume, switch fullscreen with F11, and go back.
/// </summary>
[Collection(nameof(SettingsByHandTests))]
public class SettingsByHandTests
{
    private readonly ITestOutputHelper _out;

    public SettingsByHandTests(ITestOutputHelper output) => _out = output;

    // At 1280×720: the title's Play and settings buttons at (640, 535) and (1158, 194); on the settings screen its
    // dark panel, the first key of "Left" at (872, 216) and the music bar from x 237 to 527 at y 213.
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;
    private static bool PanelInk((int r, int g, int b) p) => Math.Abs(p.r - 28) <= 10 && Math.Abs(p.g - 33) <= 10 && Math.Abs(p.b - 54) <= 10;
    private static bool White((int r, int g, int b) p) => p.r > 230 && p.g > 230 && p.b > 230;
    private static bool TitleShown(Picture p) => p.Region(400, 450, 480, 150, Green).count > 5000;
    private static bool SettingsShown(Picture p) => p.Region(200, 70, 880, 630, PanelInk).count > 200_000;
    private static int FirstLeftKeyLabel(Picture p) => p.Region(815, 196, 114, 42, White).count;

    /// <summary>The preference file's int or string under <paramref name="key"/>, once the game has saved it.</summary>
    private static string? Saved(string prefs, string kind, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
            return doc.RootElement.TryGetProperty(kind, out var group) && group.TryGetProperty(key, out var v) ? v.ToString() : null;
        }
        catch (IOException) { return null; }   // not written yet
    }

    private static bool MusicVolumeIn(string prefs, int low, int high) =>
        int.TryParse(Saved(prefs, "ints", "Settings.MusicVolume"), out int v) && v >= low && v <= high;

    [WindowFact("xdotool", "Xvfb")]
    public void AKeyChosenAVolumeDraggedAndF11AreSavedAndTheScreenGoesBack()
    {
        var dir = Directory.CreateTempSubdirectory("runner-settings-hand-");
        try
        {
            string prefsFile = Path.Combine(dir.FullName, "prefs.json");
            (int code, string stdout, string stderr) result;
            using (var game = WindowSession.StartDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "title", "--frames", "1200", "--no-audio", "--width", "1280", "--height", "720", "--seed", "3",
                    "--prefs", prefsFile, "--report", Path.Combine(dir.FullName, "report.json") }))
            {
                game.WaitForWindow("Street Runner");
                game.WaitFor("the title", TitleShown);
                game.Xdotool("mousemove", "1158", "194", "click", "1");
                game.WaitFor("the settings screen", SettingsShown);

                // The key's button shows "..." while it waits for a key: the key goes in only once it does.
                game.Xdotool("mousemove", "872", "216");
                int label = game.Settled("the first key of Left under the pointer", FirstLeftKeyLabel);
                game.Xdotool("click", "1");
                game.WaitFor("the first key of Left to wait for a key", p => FirstLeftKeyLabel(p) != label);
                game.Xdotool("key", "j");
                game.WaitUntil("J saved as the first key of Left", () => Saved(prefsFile, "strings", "Settings.Key.Left.1") == "J");

                // Pressed at 500 (91 %), dragged to 382 (50 %), released there.
                game.Xdotool("mousemove", "500", "213", "mousedown", "1");
                game.WaitUntil("the music volume set where the bar was pressed", () => MusicVolumeIn(prefsFile, 86, 96));
                game.Xdotool("mousemove", "382", "213");
                game.WaitUntil("the music volume dragged to the middle", () => MusicVolumeIn(prefsFile, 45, 55));
                game.Xdotool("mouseup", "1");

                game.Xdotool("key", "F11");
                game.WaitUntil("fullscreen saved", () => Saved(prefsFile, "ints", "Settings.Fullscreen") == "1");
                game.Xdotool("key", "Escape");
                game.WaitFor("the title again", p => TitleShown(p) && !SettingsShown(p));
                result = game.WaitForExit(TimeSpan.FromMinutes(3));
            }
            _out.WriteLine(result.stdout);
            _out.WriteLine(result.stderr);
            Assert.True(result.code == 0, "the game exited with " + result.code + ": " + result.stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir.FullName, "report.json")));
            var settings = doc.RootElement.GetProperty("settings");
            Assert.Equal(new[] { "J", "Left" }, settings.GetProperty("keys").GetProperty("Left").EnumerateArray().Select(e => e.GetString()));
            Assert.InRange(settings.GetProperty("musicVolume").GetInt32(), 35, 65);
            Assert.True(settings.GetProperty("fullscreen").GetBoolean(), "F11 switched the window and the setting followed");
            Assert.Equal("Title", doc.RootElement.GetProperty("screen").GetString());

            using var prefs = JsonDocument.Parse(File.ReadAllText(prefsFile));
            Assert.Equal("J", prefs.RootElement.GetProperty("strings").GetProperty("Settings.Key.Left.1").GetString());
            Assert.Equal(1, prefs.RootElement.GetProperty("ints").GetProperty("Settings.Fullscreen").GetInt32());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
