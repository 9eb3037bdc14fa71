using Xunit;

namespace Platform.Tests;

/// <summary>The log file: a new file each start, never written through a link, and holding the lines written before it opened.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("log-file-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void ALinkAtTheLogsNameIsReplacedNotWrittenThrough()
    {
        string victim = Path.Combine(_dir.FullName, "victim.txt");
        File.WriteAllText(victim, "keep me");
        string path = Path.Combine(_dir.FullName, "game.log");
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
        Assert.Equal(2, log.lineCount);
        Assert.Contains(path, log.lines[0]);
        Assert.Contains("is a directory", log.lines[0]);
        Assert.True(Directory.Exists(path));
    }
}
