using System.Text.Json;
using Platform;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// --start for a screen over the title or over a run puts that screen up and keeps it there (the save-me offer for
/// its three seconds, then the result), so a window run can measure one screen; the window report gives each
/// screen's own figures.
/// </summary>
public class ScreenAtStartTests
{
    private readonly ITestOutputHelper _out;

    public ScreenAtStartTests(ITestOutputHelper output) => _out = output;

    // The screen --start names, and the screen shown at the end of 20 seconds (the save-me offer gives way to the result).
    [Theory]
    [InlineData("settings", "settings")]
    [InlineData("assists", "assists")]
    [InlineData("records", "records")]
    [InlineData("quit", "quit")]
    [InlineData("pause", "pause")]
    [InlineData("saveme", "result")]
    [InlineData("result", "result")]
    public void TheScreenNamedComesUpAndStays(string start, string last)
    {
        var dir = Directory.CreateTempSubdirectory("runner-start-screen-").FullName;
        try
        {
            // House adverts: a card that comes up over the result is closed, and the result measured.
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", start, "--seed", "3", "--ads", "house",
                "--prefs", Path.Combine(dir, "prefs.json") }, out int exit);
            Assert.True(o is not null, "exit " + exit);
            var session = global::App.GameSession.Start(o!, out var error, echoLog: false)!;
            Assert.Null(error);
            using var world = session.world;
            var loop = new HostLoop(new HeadlessBackend(60)) { input = session.input };
            loop.Observe(new global::App.ScreenAtStart(start));
            var seen = new Watch();
            loop.Observe(seen);
            loop.Run(world, 1200);
            _out.WriteLine(string.Join(", ", seen.visits.Select(v => v.screen + " ×" + v.frames)));

            Assert.Equal(last, seen.visits[^1].screen);
            // Up for good once it came: nothing else showed after it but what follows it by itself.
            int first = seen.visits.FindIndex(v => v.screen == start);
            Assert.True(first >= 0, start + " never showed");
            var after = seen.visits.Skip(first).Select(v => v.screen).Where(s => s != "advert").Distinct().ToArray();
            Assert.Equal(start == last ? new[] { start } : new[] { start, last }, after);
            if (start == "saveme")
                Assert.InRange(seen.visits[first].frames, 170, 190); // its three-second countdown at 60 fps
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnUnknownStartScreenIsBadUsage()
    {
        Assert.Null(global::App.CommandLine.Parse(new[] { "--headless", "--start", "credits" }, out int exit));
        Assert.Equal(2, exit);
    }

    [WindowFact]
    public void TheWindowReportGivesEachScreenItsOwnFigures()
    {
        var dir = Directory.CreateTempSubdirectory("runner-screen-figures-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            // At the capped frame rate: uncapped, the offer's three seconds and the advert after it take more frames the
            // faster the machine, and on a quiet one 1500 frames ended before the result came up.
            var (code, stdout, stderr) = WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--start", "saveme", "--seed", "3", "--frames", "1500", "--no-audio",
                    "--prefs", Path.Combine(dir.FullName, "prefs.json"), "--report", report }, TimeSpan.FromMinutes(5));
            _out.WriteLine(stdout + stderr);
            Assert.True(code == 0, stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var window = doc.RootElement.GetProperty("window");
            var screens = window.GetProperty("screens");
            _out.WriteLine(screens.ToString());
            foreach (var name in new[] { "saveme", "result" })
            {
                var s = screens.GetProperty(name);
                Assert.True(s.GetProperty("frames").GetInt64() > 0, name);
                Assert.True(s.GetProperty("busyMicrosMedian").GetDouble() > 0, name);
                Assert.True(s.GetProperty("busyMicrosP99").GetDouble() >= s.GetProperty("busyMicrosMedian").GetDouble(), name);
                // The interface is drawn; the street behind it comes from the picture kept of it.
                Assert.True(s.GetProperty("drawCallsMax").GetInt32() > 10, name);
            }
            // The street was drawn whole once, as the screens came up, and the picture stood in for it after.
            Assert.True(window.GetProperty("trianglesMax").GetInt32() > 1000);
            var held = window.GetProperty("heldScene");
            Assert.True(held.GetProperty("framesWhole").GetInt64() > 0, held.ToString());
            Assert.True(held.GetProperty("framesKept").GetInt64() + held.GetProperty("framesRedrawnInPart").GetInt64() > 100, held.ToString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The screens shown frame by frame, as runs of the same name.</summary>
    private sealed class Watch : IFrameObserver
    {
        public readonly List<(string screen, int frames)> visits = new();

        public void AfterFrame(HostLoop loop)
        {
            string now = global::App.ScreenMeter.Shown(loop.world!);
            if (visits.Count > 0 && visits[^1].screen == now) visits[^1] = (now, visits[^1].frames + 1);
            else visits.Add((now, 1));
        }
    }
}
