using System.Diagnostics;
using System.Text.Json;
using Platform.Tests;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>Runs only where a window can open: an X display, or xvfb-run to make one.</summary>
public sealed class GameWindowFactAttribute : FactAttribute
{
    public GameWindowFactAttribute()
    {
        if (GameWindow.launcher is null) Skip = "No DISPLAY and no xvfb-run: the window tests need an X server.";
    }
}

/// <summary>
/// The game itself in a real window under a virtual screen: the tour plays through every screen and saves a
/// picture of each, and the pictures are checked for what a player must see.
/// </summary>
public class ScreenTourTests
{
    private readonly ITestOutputHelper _out;

    public ScreenTourTests(ITestOutputHelper output) => _out = output;

    private static bool Warm((int r, int g, int b) p) => p.r > 200 && p.g > 90 && p.b < 80;     // the loading bar's fill
    private static bool Green((int r, int g, int b) p) => p.g > 120 && p.r < 90 && p.b < 110;    // the play button
    private static bool Gold((int r, int g, int b) p) => p.r > 220 && p.g > 170 && p.b < 90;     // the save-me coin button

    [GameWindowFact]
    public void TheTourShowsEveryScreen()
    {
        var dir = Directory.CreateTempSubdirectory("runner-tour-");
        try
        {
            var shots = GameWindow.Run(_out, "--tour", dir.FullName, "--prefs", Path.Combine(dir.FullName, "prefs.json"));
            foreach (var name in new[] { "splash", "title", "run", "left", "saveme", "result" })
                Assert.True(shots.TryGetProperty(name, out _), name + " picture missing");
            var splash = Picture.Load(shots.GetProperty("splash").GetString()!);
            Assert.Equal((1280, 720), (splash.width, splash.height));
            Assert.True(splash.Region(0, 400, 1280, 320, Warm).count > 500, "the splash shows its progress bar");

            var title = Picture.Load(shots.GetProperty("title").GetString()!);
            Assert.True(title.Region(400, 450, 480, 150, Green).count > 5000, "the title shows its play button");

            var saveme = Picture.Load(shots.GetProperty("saveme").GetString()!);
            Assert.True(saveme.Region(400, 250, 480, 150, Gold).count > 5000, "the save-me screen shows its coin button");

            var result = Picture.Load(shots.GetProperty("result").GetString()!);
            Assert.True(result.Region(400, 250, 480, 150, Gold).count < 500, "the save-me offer is gone from the result");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>Starts the game's own program (built beside the tests) under xvfb-run or on the present display.</summary>
internal static class GameWindow
{
    public static readonly string? launcher = FindLauncher();

    public static JsonElement Run(ITestOutputHelper output, params string[] args)
    {
        var psi = launcher == "" ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(launcher!);
        if (launcher != "")
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 3 minutes");
        }
        output.WriteLine(stdout.Result);
        output.WriteLine(stderr.Result);
        Assert.True(p.ExitCode == 0, "the game exited with " + p.ExitCode + ": " + stderr.Result);
        var last = stdout.Result.Trim().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    private static string? FindLauncher()
    {
        foreach (var d in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (d.Length > 0 && File.Exists(Path.Combine(d, "xvfb-run"))) return Path.Combine(d, "xvfb-run");
        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null : "";
    }
}
