namespace Platform.Tests;

/// <summary>Where the game's own files go: the platform's data folder rules, never a shared folder in their place.</summary>
public sealed class UserDataFolderTests
{
    private const string Game = "SomeGame";

    // XDG_DATA_HOME, HOME, the account's home as the runtime reports it (used only without HOME), and the folder expected.
    public static TheoryData<string?, string?, string, string?> LinuxCases() => new()
    {
        { "/data", "/home/ann", "/home/ann", "/data/SomeGame" },
        { "/data", null, "", "/data/SomeGame" },
        { "data", "/home/ann", "/home/ann", "/home/ann/.local/share/SomeGame" },
        { "", "/home/ann", "/home/ann", "/home/ann/.local/share/SomeGame" },
        { null, "/home/ann", "/elsewhere", "/home/ann/.local/share/SomeGame" },
        { null, "/", "/", "/.local/share/SomeGame" },
        { null, null, "/home/ann", "/home/ann/.local/share/SomeGame" },
        { null, "", "/home/ann", "/home/ann/.local/share/SomeGame" },
        { null, null, "", null },
        { null, null, "/", null },
        { null, "home/ann", "", null },
        { "data", "", "", null },
    };

    /// <summary>
    /// A relative or empty XDG_DATA_HOME is passed over in favour of HOME: "data" with "/home/ann"
    /// gives "/home/ann/.local/share/SomeGame". A root directory is accepted when HOME names it,
    /// but refused when only the account reports it.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinuxCases))]
    public void OnLinuxTheFolderFollowsXdgDataHomeThenHome(string? xdgDataHome, string? home, string account, string? expected)
    {
        // A null value plays the unset variable. The indexer throws for a name not listed here, so
        // reading a third variable fails the test.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };

        string? folder = UserDataFolder.Locate(Game, xdgRules: true, name => environment[name],
            f => f == Environment.SpecialFolder.UserProfile ? account : throw new InvalidOperationException("asked for " + f), out string? problem);

        Assert.Equal(expected, folder);
        if (expected is null)
        {
            // A refusal must carry its reason, on a single line; a folder that was found must
            // carry none.
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
        }
        else
        {
            Assert.Null(problem);
        }
    }

    [Theory]
    [InlineData("/Users/ann/Library/Application Support", "/Users/ann/Library/Application Support/SomeGame")]
    [InlineData("", null)]
    [InlineData("relative", null)]
    public void ElsewhereTheFolderIsTheSystemsLocalApplicationData(string local, string? expected)
    {
        // The throwing lookup proves that no variable is read outside the XDG rules.
        string? folder = UserDataFolder.Locate(Game, xdgRules: false, _ => throw new InvalidOperationException("no variables here"),
            f => f == Environment.SpecialFolder.LocalApplicationData ? local : "", out string? problem);

        Assert.Equal(expected, folder);
        Assert.Equal(expected is null, problem is not null);
    }

    [Fact]
    public void AUserWithAHomeKeepsTheFolderTheGameAlwaysUsed()
    {
        // Stored files must still be found: the runtime's own answer is where earlier builds kept them.
        string before = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.False(string.IsNullOrEmpty(before), "this test needs a HOME");

        Assert.Equal(Path.Combine(before, Game), UserDataFolder.Locate(Game, out _));
        Assert.Equal(Path.Combine(before, Game, "prefs.json"), PreferenceStore.DefaultPath(Game));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void TheFolderIsMadePrivateAndAFileInItsWayIsOneLine()
    {
        var root = Directory.CreateTempSubdirectory("data-folder-");
        try
        {
            string folder = Path.Combine(root.FullName, "share", Game);
            Assert.True(UserDataFolder.TryMake(folder, out string? problem), problem);
            // Making a folder that already exists must succeed too.
            Assert.True(UserDataFolder.TryMake(folder, out problem), problem);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // The parent "share" did not exist either, so it was made by the same call and must be
            // just as private.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(folder)!));

            // A plain file stands where the parent directory should be. TryMake has to report that
            // by returning false, not by throwing.
            string blocked = Path.Combine(root.FullName, "file", Game);
            File.WriteAllText(Path.Combine(root.FullName, "file"), "");
            Assert.False(UserDataFolder.TryMake(blocked, out problem));
            Assert.NotNull(problem);
            Assert.DoesNotContain('\n', problem);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
