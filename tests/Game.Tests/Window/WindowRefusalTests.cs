
/*
 * Starts the built game as its own process and judges it from outside, by its exit code, its
 * console output and the files it leaves behind. Run launches it for a few frames or a tour and
 * returns once WindowProcess has the code and both streams. xUnit builds a fresh instance for each
 * test, so the folder in _dir belongs to one test and goes when Dispose runs.
 */
namespace Game.Tests;

/// <summary>The real game in a window: a picture that cannot be saved, and the sound system's own chatter kept off the console.</summary>
[Collection(nameof(WindowRefusalTests))]
public class WindowRefusalTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// The preferences go into the test's own folder, so a run neither reads nor changes those of
    /// another test.
    /// </summary>
    private (int code, string stdout, string stderr) Run(params string[] args) =>
        WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
            [.. args, "--prefs", Path.Combine(_dir.FullName, "p.json")], TimeSpan.FromMinutes(2));

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenGivesOneLineAndExitOne()
    {
        string shot = Path.Combine(_dir.FullName, "no-such-folder", "shot.png");
        var (code, _, stderr) = Run("--frames", "3", "--screenshot", shot);
        Assert.Equal(1, code);
        // Lines starting with WARNING are left out of the count; Single then hands back the one
        // remaining line for the checks below.
        string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("WARNING"));
        Assert.Contains(shot, line);
        Assert.Contains("could not be written", line);
    }

    [WindowFact]
    public void ATourWhosePicturesCannotBeWrittenStopsAtTheFirstWithOneLineAndExitOne()
    {
        // Root writes anywhere, so the first picture's name is taken by a folder instead.
        string tour = Path.Combine(_dir.FullName, "tour");
        // CreateDirectory makes the tour folder itself on the way.
        Directory.CreateDirectory(Path.Combine(tour, "splash.png"));
        var (code, _, stderr) = Run("--tour", tour, "--no-audio");
        Assert.Equal(1, code);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(lines, l => !l.StartsWith("WARNING"));
        Assert.Contains("splash.png", line);
        Assert.Contains("could not be written", line);
        Assert.True(lines.Length <= 3, "the tour went on after its first picture failed:\n" + stderr);
        // GetFiles lists files and not folders, so the splash.png folder does not count here.
        Assert.Empty(Directory.GetFiles(tour, "*.png"));
    }

    [WindowFact]
    public void AScreenshotReplacesAnOldPictureByRenamingSoAnotherNameOfTheOldFileKeepsIt()
    {
        string shot = Path.Combine(_dir.FullName, "shot.png"), other = Path.Combine(_dir.FullName, "other-name.png");
        File.WriteAllText(shot, "old picture");
        // A hard link: both names now lead to the same data, and 0 means the call succeeded.
        Assert.Equal(0, link(shot, other));
        var (code, _, stderr) = Run("--frames", "3", "--screenshot", shot);
        Assert.True(code == 0, stderr);
        // Written in place, the file's other name would show the new picture too.
        Assert.Equal("old picture", File.ReadAllText(other));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(shot)[..4]);
        Assert.DoesNotContain(Directory.GetFiles(_dir.FullName), f => f.EndsWith(".tmp"));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int link(string existing, string newName);

    [WindowFact]
    public void TheSoundSystemsOwnMessagesStayOffStderrUnlessVerbose()
    {
        // Run without --no-audio: the sound system has to start for its chatter to be tested.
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
