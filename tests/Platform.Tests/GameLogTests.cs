/*
 * Checks that echoWarningsOnly limits what GameLog echoes to the console, while its in-memory
 * lines and its file hold both entries either way. The console writer is shared by the process, so
 * the finally block puts it back even when an assertion fails.
 */
namespace Platform.Tests;

public class GameLogTests
{
    [Theory]
    [InlineData(false, "debug\nwarning\n")]
    [InlineData(true, "warning\n")]
    public void AWindowsConsoleShowsWarningsOnlyWhileTheFileAndMemoryKeepEverything(bool warningsOnly, string console)
    {
        var dir = Directory.CreateTempSubdirectory("runner-log-");
        var old = Console.Out;
        var captured = new StringWriter();
        try
        {
            using (var log = new GameLog { echoWarningsOnly = warningsOnly })
            {
                log.OpenFile(Path.Combine(dir.FullName, "game.log"));
                Console.SetOut(captured);
                log.Write("debug");
                log.Warn("warning");
                Console.SetOut(old);
                Assert.Equal(new[] { "debug", "warning" }, log.lines);
            }
            Assert.Equal(console, captured.ToString().ReplaceLineEndings("\n"));
            // Read after the using block, when the log has been disposed and its file closed.
            Assert.Equal(new[] { "debug", "warning" }, File.ReadAllLines(Path.Combine(dir.FullName, "game.log")));
        }
        finally
        {
            Console.SetOut(old);
            dir.Delete(recursive: true);
        }
    }
}
