/*
 * Records three autoplayed runs for each seed at a fixed frame rate between 10 and 144 fps, then
 * replays each from its own file, expecting exit code 0 and "as recorded" in the output.
 */
namespace Game.Tests;

public class ReplayTests
{
    [Theory]
    [InlineData(7, 60f)]
    [InlineData(11, 30f)]
    [InlineData(23, 144f)]
    [InlineData(5, 10f)]
    public void RecordedAutoplayRunsReplayToTheirFigures(int seed, float fps)
    {
        var dir = Directory.CreateTempSubdirectory("runner-replay-");
        try
        {
            var runs = ReplaySessions.Record(dir.FullName, seed, runs: 3, _ => 1f / fps);
            foreach (var (run, i) in runs.Select((r, i) => (r, i)))
            {
                var (code, output, errors) = ReplaySessions.Replay(run, dir.FullName, "run" + i + ".srr");
                // Checked before the output, so a failure shows the replay's own error.
                Assert.True(code == 0, "run " + i + " of seed " + seed + ": " + errors);
                Assert.Contains("as recorded", output);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
