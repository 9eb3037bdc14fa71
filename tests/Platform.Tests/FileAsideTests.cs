/*
 * Checks that SafeFile.TryMoveAside renames a file to a stamped name beside it without overwriting
 * anything, and reports failure through its result. The tests work in a temporary directory and
 * pass a fixed clock, so the stamp is known beforehand. xUnit creates the class anew for each
 * test, which gives each its own directory, deleted by Dispose.
 */
namespace Platform.Tests;

public sealed class FileAsideTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("aside-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;

        /// <summary>
        /// Pinning the zone keeps a stamp taken from local time the same on any machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static readonly FixedClock Noon = new(new DateTimeOffset(2026, 12, 24, 12, 0, 5, TimeSpan.Zero));

    [Fact]
    public void FilesSetAsideInTheSameSecondTakeTheNextFreeNameAndKeepTheirBytes()
    {
        string path = Path.Combine(_dir, "best-run.srr");
        string stamped = path + ".corrupt-20261224-120005";
        // Something already standing under the first two names, a directory among them, is never replaced.
        Directory.CreateDirectory(stamped);
        File.WriteAllText(stamped + "-2", "older");

        var asides = new List<string>();
        // The plain name and -2 are occupied, so the first round takes -3, which pushes the second
        // to -4.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "bad " + i);
            Assert.True(SafeFile.TryMoveAside(path, out string aside, out string? problem, Noon), problem);
            Assert.False(File.Exists(path));
            asides.Add(aside);
        }

        Assert.Equal(new[] { stamped + "-3", stamped + "-4" }, asides);
        Assert.Equal("bad 0", File.ReadAllText(asides[0]));
        Assert.Equal("bad 1", File.ReadAllText(asides[1]));
        Assert.Equal("older", File.ReadAllText(stamped + "-2"));
    }

    [Fact]
    public void AFileThatCannotBeMovedGivesOneLineAndStaysWhereItIs()
    {
        string missing = Path.Combine(_dir, "gone.srr");
        Assert.False(SafeFile.TryMoveAside(missing, out _, out string? problem, Noon));
        Assert.False(string.IsNullOrWhiteSpace(problem));
        Assert.DoesNotContain('\n', problem);
    }
}
