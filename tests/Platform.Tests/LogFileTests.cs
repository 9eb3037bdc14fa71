/*
 * Runs GameLog against real files: a path that is a link, one that is a directory, one that cannot
 * be created yet, and one on a disk that fills up. The result is judged by comparing the file with
 * the log's in-memory lines. Retries hang on a ManualClock, so a test moves time forward itself
 * and then calls RetryFile.
 */
using TestSupport;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// The log file: a new file each start, never written through a link, holding the lines written before it opened,
/// and written anew with every line once it can be after it could not (a folder not there yet, a full disk).
/// </summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty folder
    /// of its own.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("log-file-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void ALinkAtTheLogsNameIsReplacedNotWrittenThrough()
    {
        string victim = Path.Combine(_dir.FullName, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string path = Path.Combine(_dir.FullName, "game.log");
        // The target already has content, so a log that followed the link would change it and fail
        // the first assertion.
        File.CreateSymbolicLink(path, victim);

        using (var log = new GameLog { echoToConsole = false })
        {
            log.Write("before the file");
            log.OpenFile(path);
            log.Write("after");
        }

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(["before the file", "after"], File.ReadAllLines(path));
        // Just the victim and the log: replacing the link must leave no temporary file behind.
        Assert.Equal(2, _dir.GetFileSystemInfos().Length);
    }

    [Fact]
    public void ALogNameTakenByADirectoryLeavesOneLineAndLogsToTheConsole()
    {
        string path = Path.Combine(_dir.FullName, "game.log");
        Directory.CreateDirectory(path);
        using var log = new GameLog { echoToConsole = false };
        log.OpenFile(path);
        log.Write("still logged");
        // The warning from OpenFile and the line written after it; neither call may throw.
        Assert.Equal(2, log.lineCount);
        Assert.Contains(path, log.lines[0]);
        Assert.Contains("is a directory", log.lines[0]);
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void ALogFileThatCannotBeMadeYetGetsEveryLineOnceItCanAfterAWait()
    {
        // A regular file stands where the folder should be, so the log's path cannot be created
        // until this is deleted.
        string blocker = Path.Combine(_dir.FullName, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "game.log");
        var clock = new ManualClock();
        using var log = new GameLog { echoToConsole = false, clock = clock };
        log.Write("first");

        log.OpenFile(path);
        log.Write("while it cannot be made");
        File.Delete(blocker);
        // The obstacle is gone but the clock has not moved, so a thousand calls must neither
        // allocate nor create the file.
        var meter = Metered.Calls(1000, warmupCalls: 0, _ => log.RetryFile());
        Assert.Equal(0, meter.allocatedBytes);
        Assert.False(File.Exists(path), "tried again before the wait was over");

        clock.Advance(RetryBackoff.FirstDelaySeconds);
        log.RetryFile();
        log.Write("after");
        // Closes the file before it is read. The using declaration disposes the log again at the
        // end, so Dispose has to bear a second call.
        log.Dispose();

        var warning = Assert.Single(log.lines, l => l.StartsWith("Log file "));
        Assert.Contains(path, warning);
        Assert.Contains("could not be written", warning);
        Assert.Equal(log.lines, File.ReadAllLines(path));
        // The warning keeps its place in time, after "first", and the file made later holds the
        // same order.
        Assert.Equal(["first", warning, "while it cannot be made", "after"], log.lines);
    }

    [SmallDiskFact]
    public void ALogThatFillsTheDiskIsWrittenWholeOnceThereIsSpaceAgain()
    {
        using var disk = new SmallDisk();
        var clock = new ManualClock();
        string path = Path.Combine(disk.path, "game.log");
        using var log = new GameLog { echoToConsole = false, clock = clock };
        log.OpenFile(path);
        log.Write("before the disk filled");
        disk.Fill();

        // The page the file has may still take a few lines; the next one it needs is not there.
        int n = 0;
        while (!log.lines.Any(l => l.StartsWith("Log file ")) && n < 10_000) log.Write("line " + n++ + new string('.', 60));
        // The bound of 10,000 lines ends the test with a failure, instead of a hang, if no warning
        // comes.
        Assert.True(n < 10_000, "the log never noticed the full disk");
        log.Write("while the disk is full");
        disk.Free();
        // Half the wait, so that writing a line is shown not to set off an early retry; the second
        // half completes the delay.
        clock.Advance(RetryBackoff.FirstDelaySeconds / 2);
        log.Write("space back, still waiting");
        Assert.DoesNotContain("space back, still waiting", File.ReadAllText(path));

        clock.Advance(RetryBackoff.FirstDelaySeconds / 2);
        log.RetryFile();
        log.Write("after");
        log.Dispose();

        Assert.Equal(log.lines, File.ReadAllLines(path));
        Assert.Single(log.lines, l => l.StartsWith("Log file ") && l.Contains(path));
        // Rewriting the log must leave no other file on the disk.
        Assert.Equal(["game.log"], disk.Entries());
    }
}
