using TestSupport;
using Platform.RaylibBackend;

namespace Game.Tests;

/// <summary>
/// The sound library reads the files ALSA_CONFIG_PATH names before it answers: only small regular files may reach it.
/// The setting is handed over as a value, not set in this process, whose games started beside these tests inherit it.
/// </summary>
public class SoundConfigTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-alsa-");

    public void Dispose() => _dir.Delete(recursive: true);

    public static TheoryData<string, string> Refused() => new()
    {
        { "/dev/zero", "is a device" },
        { "directory", "is a directory" },
        { "fifo", "is a FIFO" },
        { "link to /dev/zero", "is a device" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ASettingThatNamesNoConfigurationFileTurnsTheSoundOffInOneLine(string what, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = SpecialFiles.Make(_dir.FullName, what);
        string small = Path.Combine(_dir.FullName, "alsa.conf");
        File.WriteAllText(small, "# nothing\n");
        // The bad one is found wherever it stands in the list.
        string? line = RaylibAudioDevice.ConfigProblem(small + ":" + path);
        Assert.NotNull(line);
        Assert.StartsWith("Sound is off: ALSA_CONFIG_PATH names ", line);
        Assert.Contains(words, line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void ALargeFileIsRefusedAndSmallFilesOrNoSettingAreLeftToTheSoundLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        string big = Path.Combine(_dir.FullName, "big.conf");
        File.WriteAllBytes(big, new byte[RaylibAudioDevice.MaxConfigBytes + 1]);
        Assert.Contains("more than", RaylibAudioDevice.ConfigProblem(big));

        string small = Path.Combine(_dir.FullName, "alsa.conf");
        File.WriteAllText(small, "# nothing\n");
        Assert.Null(RaylibAudioDevice.ConfigProblem(small));
        Assert.Null(RaylibAudioDevice.ConfigProblem(null));
    }
}
