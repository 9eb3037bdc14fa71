using System.Text.Json;

namespace Game.Tests;

/// <summary>
/// One tour of every screen in the real window, shared by the test classes that only look at its pictures: on a
/// fixed street (seed 0), from a store holding 150 coins (too few for the save-me offer's 200 or any locked
/// character, so the run ends at the result and the title's record shows a coin total).
/// </summary>
public sealed class TourPictures : IDisposable
{
    public const string StoredCoins = "150";

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("runner-tour-");
    private readonly Lazy<(int code, string stdout, string stderr)> _run;

    public TourPictures()
    {
        _run = new(() =>
        {
            string prefs = Path.Combine(_dir.FullName, "prefs.json");
            File.WriteAllText(prefs, "{\"version\": 1, \"ints\": {\"Coin\": " + StoredCoins + "}, \"strings\": {}}");
            return WindowProcess.RunDll(Path.Combine(AppContext.BaseDirectory, "StreetRunner.dll"),
                new[] { "--tour", _dir.FullName, "--seed", "0", "--prefs", prefs }, TimeSpan.FromMinutes(3));
        });
    }

    /// <summary>The tour's pictures by name (taken on first use); fails the asking test when the tour did not finish well.</summary>
    public JsonElement Shots(Xunit.Abstractions.ITestOutputHelper output)
    {
        var (code, stdout, stderr) = _run.Value;
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Assert.True(code == 0, "the game exited with " + code + ": " + stderr);
        var last = stdout.Trim().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    public void Dispose() => _dir.Delete(recursive: true);
}

/// <summary>The classes that look at the one shared tour: one collection, so the tour is played once.</summary>
[CollectionDefinition(Name)]
public sealed class TourPicturesCollection : ICollectionFixture<TourPictures>
{
    public const string Name = nameof(TourPictures);
}
