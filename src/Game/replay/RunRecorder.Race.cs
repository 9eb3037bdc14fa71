namespace Game;

public sealed partial class RunRecorder
{
    private RunRecording? raced;
    private GhostTrack.Samples? racedGhost;

    /// <summary>The run whose runner the coming runs race as their ghost, while they are laid on its street; null when none is chosen.</summary>
    public RunRecording? race => raced;

    /// <summary>Asks the host to play <paramref name="recording"/> in the window, as the result's "Watch replay" does; false where no host can show it.</summary>
    public bool Watch(RunRecording recording)
    {
        if (!canWatch || replay is not null) return false;
        watchRequest = recording;
        return true;
    }

    /// <summary>
    /// The runs from the next one race <paramref name="recording"/>'s runner as their ghost, as long as they are laid
    /// on its street (<see cref="RaceStreet"/> lays it); false, with nothing changed, for a recording of other patterns.
    /// </summary>
    public bool RaceNext(RunRecording recording)
    {
        if (recording.simulationVersion >= 1 && recording.streetHash != CurrentStreetHash()) return false;
        raced = recording;
        racedGhost = GhostTrack.Decode(recording.ghost);
        return true;
    }

    /// <summary>The raced run's ghost when a run of day <paramref name="runDailyDate"/> starts on the raced run's street; else null, and the race is over.</summary>
    private GhostTrack.Samples? RaceGhostFor(int runDailyDate)
    {
        if (raced is null) return null;
        var seeds = sceneObject.world.Get<StreetSeed>();
        bool sameStreet = seeds is not null && seeds.fixedSeed == raced.streetSeed && runDailyDate == raced.dailyDate;
        if (sameStreet) return racedGhost;
        raced = null;
        racedGhost = null;
        return null;
    }

    /// <summary>Lays the coming runs on the street <paramref name="recording"/> was played on: its day's street, or its own seed.</summary>
    public void RaceStreet(RunRecording recording)
    {
        var seeds = sceneObject.world.Get<StreetSeed>();
        if (seeds is null) return;
        seeds.dailyDate = recording.dailyDate;
        seeds.fixedSeed = recording.streetSeed;
    }
}
