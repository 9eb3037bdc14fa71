/*
 * Starts StreetRunner.dll as a separate process with display variables that lead nowhere, then
 * checks its exit code and error output. Each case sets up its own environment and a temporary
 * directory for the preferences file, which is deleted even when an assertion fails.
 */
using System.Diagnostics;

namespace Game.Tests;

/// <summary>The real game started where no window can be opened: one line that points to --headless, exit 1, no native crash.</summary>
public class DisplayTests
{
    [Theory]
    [InlineData("a display with no server", ":987", null)]
    [InlineData("only a Wayland display", null, "wayland-987")]
    [InlineData("no display at all", null, null)]
    public void AnUnreachableDisplayGivesOneLineAndExitOne(string what, string? display, string? wayland)
    {
        // The text only labels the case in the test's name.
        _ = what;
        // A live server on this display would let the window open, so the test stops here with a
        // clear reason.
        Assert.False(File.Exists("/tmp/.X11-unix/X987"), "something is serving display :987");
        var dir = Directory.CreateTempSubdirectory("runner-display-");
        try
        {
            var psi = new ProcessStartInfo("dotnet");
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"), "--frames", "5", "--prefs", Path.Combine(dir.FullName, "p.json") })
                psi.ArgumentList.Add(a);
            // The child starts with a copy of this process's environment, so both variables are
            // removed first; otherwise a developer's own display would be used.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is not null) psi.Environment["DISPLAY"] = display;
            if (wayland is not null) psi.Environment["WAYLAND_DISPLAY"] = wayland;

            var (code, _, stderr) = WindowProcess.Exec(psi, TimeSpan.FromMinutes(1));

            Assert.Equal(1, code);
            // Dropping empty entries discards the piece after the final newline, so exactly one
            // line of text may remain.
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("--headless", line);
            if (display is not null) Assert.Contains(display, line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
