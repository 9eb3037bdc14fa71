
namespace Game.Tests;

/// <summary>The real game in a window: a picture that cannot be saved, and the sound system's own chatter kept off the console.</summary>
public class WindowRefusalTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    private (int code, string stdout, string stderr) Run(params string[] args) =>
        WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
            [.. args, "--prefs", Path.Combine(_dir.FullName, "p.json")], TimeSpan.FromMinutes(2));

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenGivesOneLineAndExitOne()
    {
        string shot = Path.Combine(_dir.FullName, "no-such-folder", "shot.png");
        var (code, _, stderr) = Run("--frames", "3", "--screenshot", shot);
        Assert.Equal(1, code);
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("WARNING"));
        Assert.Contains(shot, line);
        Assert.Contains("could not be written", line);
    }

    [WindowFact]
    public void TheSoundSystemsOwnMessagesStayOffStderrUnlessVerbose()
    {
        var (code, stdout, stderr) = Run("--frames", "3");
        Assert.Equal(0, code);
        Assert.DoesNotContain("ALSA", stderr);
        Assert.DoesNotContain("AUDIO:", stdout);
        // On a machine without a sound card the game says so itself, once.
        if (stdout.Contains("No sound device"))
        {
            Assert.Single(stdout.Split('\n'), l => l.Contains("No sound device"));
            var (_, verboseOut, verboseErr) = Run("--frames", "3", "--verbose");
            Assert.Contains("AUDIO:", verboseOut + verboseErr);
        }
    }
}
