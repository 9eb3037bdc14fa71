/*
 * Plays whole launches under the human autopilot and checks that its runs replay exactly, that one
 * seed gives one outcome, and that slower or worse judgement shortens a run. Play builds a session
 * from command-line options, steps its world at a fixed 1/60 second and gathers each finished
 * recording. The callers give it a fresh folder per launch and compare the recordings or death
 * distances it returns. The last test calls the option parser alone.
 */
using Platform;

namespace Game.Tests;

/// <summary>
/// The seeds are fixed, so two plays differ only in the reaction and misjudge values a test passes.
/// </summary>
public class HumanAutopilotTests
{
    /// <summary>Plays one launch with the human autopilot until <paramref name="runs"/> runs have reached their result.</summary>
    private static (HumanAutopilot human, List<RunRecording> recordings) Play(string dir, int seed, int reactionMs, float misjudge, int runs)
    {
        // The invariant culture writes 0.3 with a point even on a machine that uses a decimal
        // comma.
        var args = new[]
        {
            "--headless", "--start", "game", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--prefs", Path.Combine(dir, "prefs.json"), "--autoplay", "human",
            "--reaction", reactionMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--misjudge", misjudge.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        var o = global::App.CommandLine.Parse(args, out _)!;
        var session = global::App.GameSession.Start(o, out var error, echoLog: false)!;
        Assert.Null(error);
        var found = new List<RunRecording>();
        using (var world = session.world)
        {
            world.inputSource = session.input!(null);
            var recorder = world.Get<RunRecorder>()!;
            RunRecording? last = null;
            for (long f = 1; found.Count < runs; f++)
            {
                // The limit covers all the runs of one call together: 300,000 frames at 60 a
                // second are 5,000 seconds of play.
                Assert.True(f < 300_000, "the human autopilot's runs did not end");
                world.RunFrame(1f / 60f);
                // The recorder goes on returning the same recording on later frames, so comparing
                // references counts each run once.
                if (recorder.lastRun is { } r && !ReferenceEquals(r, last)) found.Add(last = r);
            }
            var human = world.Get<HumanAutopilot>()!;
            GameStatics.Reset();
            return (human, found);
        }
    }

    [Fact]
    public void ItsRunsReplayExactlyAndTheSameSeedPlaysTheSameWay()
    {
        var dir = Directory.CreateTempSubdirectory("human");
        try
        {
            var (first, recordings) = Play(dir.FullName, seed: 4, reactionMs: 300, misjudge: 0.3f, runs: 2);
            foreach (var rec in recordings)
            {
                var (code, output, errors) = ReplaySessions.Replay(rec, dir.FullName);
                Assert.True(code == 0, output + errors);
                Assert.Contains("as recorded", output);
            }
            // The second launch gets an empty folder, so preferences saved by the first cannot
            // change how it plays.
            var again = Directory.CreateTempSubdirectory("human-again");
            try
            {
                var (second, _) = Play(again.FullName, seed: 4, reactionMs: 300, misjudge: 0.3f, runs: 2);
                Assert.Equal(first.deathDistances, second.deathDistances);
            }
            finally
            {
                again.Delete(recursive: true);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Slower hands, or worse judgement, end the first runs sooner on the same streets.</summary>
    [Theory]
    [InlineData(800, 0.2f, 100, 0.2f)]
    [InlineData(250, 0.6f, 250, 0.05f)]
    public void ASlowerOrWorseJudgingPersonDiesSooner(int worseMs, float worseMisjudge, int betterMs, float betterMisjudge)
    {
        // Adds up the first run's distance over seeds 9 and 10. The test compares the sums, so a
        // single street may go the other way. One case changes only the reaction, 800 against 100
        // ms, the other only the misjudgement, 0.6 against 0.05.
        float Reach(int ms, float misjudge)
        {
            float total = 0;
            foreach (int seed in new[] { 9, 10 })
            {
                var dir = Directory.CreateTempSubdirectory("human-reach");
                try
                {
                    // Play returns only once the run asked for is recorded, so recordings[0]
                    // exists.
                    total += Play(dir.FullName, seed, ms, misjudge, runs: 1).recordings[0].figures.distance;
                }
                finally
                {
                    dir.Delete(recursive: true);
                }
            }
            return total;
        }
        Assert.True(Reach(worseMs, worseMisjudge) < Reach(betterMs, betterMisjudge));
    }

    [Theory]
    [InlineData("--autoplay", "robot", "--autoplay takes no value or human")]
    [InlineData("--reaction", "-5", "--reaction must be between 0 and 2000 ms")]
    [InlineData("--misjudge", "1.5", "--misjudge must be between 0 and 1")]
    [InlineData("--seeds", "3", "--seeds needs --headless and --autoplay human")]
    public void BadHumanOptionsAreOneLineAndExitTwo(string option, string value, string message)
    {
        var errw = new StringWriter();
        var old = Console.Error;
        // The parser reports a refusal on the console and returns null, so stderr is caught here
        // and put back even if an assertion fails.
        Console.SetError(errw);
        try
        {
            Assert.Null(global::App.CommandLine.Parse(new[] { option, value }, out int code));
            Assert.Equal(2, code);
        }
        finally
        {
            Console.SetError(old);
        }
        // TrimEnd removes the last newline, which would otherwise split off an empty second piece
        // and fail Assert.Single.
        Assert.Contains(message, Assert.Single(errw.ToString().TrimEnd().Split('\n')));
    }
}
