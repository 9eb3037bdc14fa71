namespace Game;

/// <summary>A run chosen to race: its runner is the ghost of the next run of the same street, once.</summary>
public sealed partial class RunRecorder
{
    private RunRecording? raceRun;
    private GhostTrack.Samples? raceGhost;

    /// <summary>The run waiting to be raced, until a run of its street starts.</summary>
    public RunRecording? raceAgainst => raceRun;

    /// <summary>
    /// Makes <paramref name="run"/>'s runner the ghost of the next run of its street (today's street for a daily run,
    /// the same patterns otherwise) in place of the kept best; runs of other streets keep their own ghost meanwhile.
    /// </summary>
    public void RaceNext(RunRecording run)
    {
        raceRun = run;
        raceGhost = GhostTrack.Decode(run.ghost);
    }

    /// <summary>Whether a run laid that way is of <paramref name="run"/>'s street.</summary>
    public static bool SameStreet(RunRecording run, int dailyDate, ulong streetHash) =>
        run.dailyDate == dailyDate && (run.simulationVersion == 0 || run.streetHash == streetHash);

    private GhostTrack.Samples? TakeRace(int runDailyDate, ulong runStreetHash)
    {
        if (raceRun is null || !SameStreet(raceRun, runDailyDate, runStreetHash)) return null;
        var ghost = raceGhost;
        raceRun = null;
        raceGhost = null;
        return ghost;
    }
}
