using Platform;

namespace Game;

/// <summary>
/// Plays a recording headless, on a world of its own, and says whether it comes to what was recorded: how a score
/// service checks a submitted run before ranking it. It loads no window library and reads nothing of the player's.
/// The game's single-instance statics allow one world at a time in a process, so verifications take turns.
/// </summary>
public static class RunVerifier
{
    /// <summary>What a replay came to.</summary>
    public enum Verdict
    {
        /// <summary>The same figures and every state check as recorded.</summary>
        Same,

        /// <summary>It left the recorded run (a state check or a figure differs); <see cref="Outcome.reason"/> names where.</summary>
        Differs,

        /// <summary>Recorded on patterns other than the ones given.</summary>
        OtherStreet,

        /// <summary>Made by another version of the simulation.</summary>
        OtherSimulation,

        /// <summary>The run did not start or end within the frames allowed.</summary>
        DidNotEnd,

        /// <summary>The game's scene could not be built on the patterns given.</summary>
        CannotPlay,
    }

    /// <summary>What a verification found: the verdict, in words for a person when it is not <see cref="Verdict.Same"/>, and what the replay came to.</summary>
    public sealed record Outcome(Verdict verdict, string? reason, RunFigures figures, int framesPlayed, int stateChecks, uint stateDigest);

    /// <summary>Frames a replay may take to load before its run starts, beyond the run's own.</summary>
    public const int LoadingAllowanceFrames = 36_000;

    private static readonly object Turn = new();

    /// <summary>Frames to step at most: the recording's, the loading allowance, and a little to see the run end.</summary>
    public static int FrameLimit(RunRecording recording) => (int)Math.Min(int.MaxValue, (long)recording.frames + LoadingAllowanceFrames + 10);

    /// <summary>Why this simulation cannot replay <paramref name="recording"/>, or null when it can.</summary>
    public static string? VersionProblem(RunRecording recording)
    {
        int made = recording.simulationVersion, here = RunRecording.SimulationVersion;
        if (made == here) return null;
        return made > here
            ? "was made by a newer simulation (version " + made + "; this game plays version " + here + ")"
            : "was made by an older simulation (version " + made + "; this game plays version " + here + ") and cannot be replayed";
    }

    /// <summary>Replays <paramref name="recording"/> on the street of <paramref name="patterns"/> (null: the built-in patterns), named <paramref name="patternFileName"/>.</summary>
    public static Outcome Verify(RunRecording recording, PatternConfig? patterns, string patternFileName)
    {
        var empty = new RunFigures();
        if (VersionProblem(recording) is { } version) return new Outcome(Verdict.OtherSimulation, "the recording " + version, empty, 0, 0, 0);
        lock (Turn)
        {
            var replay = new ReplayPlayer(recording);
            var log = new GameLog { echoToConsole = false };
            var scene = new HomeSceneOptions { patterns = patterns, patternFileName = patternFileName };
            var world = ReplayWorld.Create(replay, scene, log, 1280, 720, out var error);
            if (world is null) return new Outcome(Verdict.CannotPlay, error, empty, 0, 0, 0);
            try
            {
                var loop = new HostLoop(new HeadlessBackend(unseen: true)) { input = _ => replay };
                loop.Observe(new StopWhenFinished(replay));
                loop.Run(world, FrameLimit(recording));
            }
            finally
            {
                world.Dispose();
                GameStatics.Reset();
            }
            return OutcomeOf(replay);
        }
    }

    /// <summary>The verdict on a replay that has been played (by <see cref="Verify"/> or by a host of its own).</summary>
    public static Outcome OutcomeOf(ReplayPlayer replay)
    {
        var verdict = replay.otherStreet ? Verdict.OtherStreet
            : !replay.finished ? Verdict.DidNotEnd
            : replay.difference is not null ? Verdict.Differs
            : Verdict.Same;
        string? reason = verdict switch
        {
            Verdict.OtherStreet => "the recording is of another street (patterns " + StreetHash.Text(replay.recording.streetHash) + ")",
            Verdict.DidNotEnd => "the run did not " + (replay.started ? "end" : "start") + " within " + FrameLimit(replay.recording) + " frames",
            Verdict.Differs => replay.difference,
            _ => null,
        };
        return new Outcome(verdict, reason, replay.figures, replay.framesPlayed, replay.checksCompared, replay.checksDigest);
    }

    private sealed class StopWhenFinished(ReplayPlayer replay) : IFrameObserver
    {
        public void AfterFrame(HostLoop loop)
        {
            if (replay.finished) loop.RequestStop();
        }
    }
}
