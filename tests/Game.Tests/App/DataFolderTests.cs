using System.Diagnostics;
using System.Runtime.Versioning;

namespace Game.Tests;

/// <summary>
/// Where a launch without --prefs keeps its files, run as the player would start it: the platform's data folder,
/// or, where there is none, one line and a game that saves nothing anywhere (no shared folder in its place).
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("data-folder-");

    public DataFolderTests()
    {
        // A launch as another user below must be able to write its report here.
        File.SetUnixFileMode(_dir.FullName, (UnixFileMode)0b111_111_111);
        Directory.CreateDirectory(In("cwd"));
        Directory.CreateDirectory(In("tmp"));
        File.SetUnixFileMode(In("cwd"), (UnixFileMode)0b111_111_111);
        File.SetUnixFileMode(In("tmp"), (UnixFileMode)0b111_111_111);
    }

    public void Dispose() => _dir.Delete(recursive: true);

    private string In(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>Runs the game headless for a few frames with only the variables given (and PATH); TMPDIR is a folder of the test's.</summary>
    private (int code, string stdout, string stderr) Launch(IDictionary<string, string> environment, string? asUser = null)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll");
        var psi = new ProcessStartInfo(asUser is null ? "dotnet" : "setpriv") { WorkingDirectory = In("cwd"), UseShellExecute = false };
        if (asUser is not null)
        {
            foreach (var a in new[] { "--reuid=" + asUser, "--regid=" + asUser, "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            dll = TestSupport.ProgramCopies.ReachableByAnyone(dll);
        }
        foreach (var a in new[] { dll, "--headless", "--frames", "30", "--seed", "3", "--report", In("report.json") }) psi.ArgumentList.Add(a);
        foreach (var name in new[] { "HOME", "XDG_DATA_HOME", "TMPDIR" }) psi.Environment.Remove(name);
        psi.Environment["TMPDIR"] = In("tmp");
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        return TestSupport.WindowProcess.Exec(psi, TimeSpan.FromMinutes(1));
    }

    // XDG_DATA_HOME and HOME ("-" leaves it unset; paths are under the test's folder unless they start with "rel"), and where the files go.
    public static TheoryData<string, string, string> Folders() => new()
    {
        { "xdg", "home", "xdg/StreetRunner" },
        { "-", "home", "home/.local/share/StreetRunner" },
        { "relative-xdg", "home", "home/.local/share/StreetRunner" },
        { "xdg", "-", "xdg/StreetRunner" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheGamesFilesGoToTheDataFolderThePlatformNames(string xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string>();
        if (xdg != "-") environment["XDG_DATA_HOME"] = xdg.StartsWith("rel") ? xdg : In(xdg);
        if (home != "-") environment["HOME"] = In(home);

        var (code, stdout, stderr) = Launch(environment);

        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        string folder = In(expected);
        Assert.True(File.Exists(Path.Combine(folder, "game.log")), stdout);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json.lock")));
        // Made private to the user, with any folder above it the game had to make.
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(folder));
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));
        Assert.Empty(Directory.GetFileSystemEntries(In("tmp")));
        Assert.Empty(Directory.GetFileSystemEntries(In("cwd")));
    }

    public static TheoryData<string, string> NoFolder() => new()
    {
        { "relative-home", "-" },
        { "relative-home", "relative-xdg" },
    };

    [Theory]
    [MemberData(nameof(NoFolder))]
    public void WithoutAUsableDataFolderTheGameSaysSoOnceAndSavesNothingAnywhere(string home, string xdg)
    {
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        if (xdg != "-") environment["XDG_DATA_HOME"] = xdg;

        AssertPlaysWithoutSaving(Launch(environment));
    }

    [AccountlessUserFact]
    public void AUserWithNoAccountAndNoHomeIsToldOnceAndNothingIsSaved()
    {
        AssertPlaysWithoutSaving(Launch(new Dictionary<string, string>(), asUser: AccountlessUserFactAttribute.Uid));
    }

    private void AssertPlaysWithoutSaving((int code, string stdout, string stderr) run)
    {
        var (code, stdout, stderr) = run;
        Assert.True(code == 0, stderr);
        Assert.Equal("", stderr);
        string line = Assert.Single(stdout.Split('\n'), l => l.Contains("data folder"));
        Assert.Contains("without saving", line);
        Assert.True(File.Exists(In("report.json")));
        // Nothing went to a shared folder, the working folder or anywhere under the test's own.
        Assert.Empty(Directory.GetFileSystemEntries(In("tmp")));
        Assert.Empty(Directory.GetFileSystemEntries(In("cwd")));
        Assert.Equal(["cwd", "report.json", "tmp"], _dir.GetFileSystemInfos().Select(f => f.Name).Order());
    }
}

/// <summary>Runs only where the tests can start a program as a user id with no account (root, with setpriv).</summary>
public sealed class AccountlessUserFactAttribute : FactAttribute
{
    /// <summary>A user id no account has on a test machine.</summary>
    public const string Uid = "54321";

    public AccountlessUserFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) Skip = "starting a program as a user with no account needs root";
        else if (TestSupport.WindowProcess.OnPath("setpriv") is null) Skip = "setpriv is not installed";
        else if (File.ReadLines("/etc/passwd").Any(l => l.Split(':') is { Length: > 2 } f && f[2] == Uid)) Skip = "user id " + Uid + " has an account here";
    }
}
