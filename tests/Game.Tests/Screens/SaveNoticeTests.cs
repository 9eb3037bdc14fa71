/*
 * Starts whole game sessions on a preference file in a temporary folder and checks when SaveNotice
 * appears and what it says. Start launches the game through its command line, and Notice finds the
 * component in the resulting world. One test spoils the store before the launch, the other while
 * the game runs and then lets saving recover. Worlds are disposed inside the tests, before Dispose
 * clears the statics and removes the folder.
 */
using Platform;

namespace Game.Tests;

/// <summary>The notice at the bottom of the screen says so while the player's progress is not being saved, and goes when it is again.</summary>
public class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets a folder of its
    /// own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-notice-");

    public void Dispose()
    {
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");

    private World Start()
    {
        var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "title", "--seed", "3", "--prefs", PrefsPath }, out _)!;
        var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world;
        Assert.Null(error);
        return world;
    }

    private static SaveNotice Notice(World world) => world.FindObjectOfType<SaveNotice>()!;

    private static void Frames(World world, int n)
    {
        for (int i = 0; i < n; i++) world.RunFrame(1f / 60f);
    }

    /// <summary>
    /// A null expectation means progress is being saved: nothing shown, alpha 0 and an empty text.
    /// </summary>
    public static TheoryData<string, string?> Stores() => new()
    {
        { "a store of its own", null },
        { "another copy holds it", SaveNotice.NotSavingPrefix + "another copy of the game has this progress open." },
        { "a newer version wrote it", SaveNotice.NotSavingPrefix + "the saved progress is from a newer version of the game." },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void TheNoticeSaysWhyProgressIsNotSavedAndIsHiddenWhileItIs(string store, string? expected)
    {
        PreferenceStore? other = null;
        // Opened before the game starts, so the game finds the file already held.
        if (store == "another copy holds it") other = new PreferenceStore(PrefsPath, _ => { }, exclusive: true);
        if (store == "a newer version wrote it") File.WriteAllText(PrefsPath, "{\"version\": 99, \"ints\": {\"Coin\": 5}}");
        try
        {
            using var world = Start();
            Frames(world, 5);
            var notice = Notice(world);
            Assert.Equal(expected, notice.shown);
            Assert.Equal(expected is null ? 0f : 1f, notice.group!.alpha);
            Assert.Equal(expected ?? "", notice.text!.text);
        }
        finally
        {
            // Runs after the world in the try block has been disposed, and releases the file
            // before the folder is deleted.
            other?.Dispose();
        }
    }

    [Fact]
    public void ASaveThatFailsShowsTheNoticeUntilSavingWorksAgain()
    {
        using var world = Start();
        Frames(world, 5);
        Assert.Null(Notice(world).shown);
        // Something that is not a file now stands where the store writes.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        // The changed value gives the store something to write, and the write fails because a
        // directory now has the file's name.
        world.prefs.SetInt(GameData.CoinKey, 7);
        Frames(world, 2);
        Assert.Equal(SaveNotice.ProgressRetry, Notice(world).shown);

        Directory.Delete(PrefsPath);
        // The wait is bounded by real time, ten seconds, so that it ends even if the notice stays
        // up.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (Notice(world).shown is not null && DateTime.UtcNow < deadline) Frames(world, 1);
        Assert.Null(Notice(world).shown);
        // A second store reading the file finds 7, so the value set while saving failed did reach
        // the disk in the end.
        Assert.Equal(7, new PreferenceStore(PrefsPath).GetInt(GameData.CoinKey));
    }
}
