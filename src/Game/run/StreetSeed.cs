using Platform;

namespace Game;

/// <summary>
/// Gives each run the seed of its street: the street's random stream is reseeded with it as the run starts, so a
/// run's street is a function of that seed alone. Runs of a session take seeds derived from the world's seed and
/// their number; the daily street and a replay fix the seed instead. One instance, on the run record's object,
/// found with <c>world.Get&lt;StreetSeed&gt;()</c>.
/// </summary>
public sealed class StreetSeed : Component
{
    /// <summary>When set, every run lays its street from this seed (today's street, a replayed run).</summary>
    public int? fixedSeed;

    /// <summary>The day (yyyymmdd, UTC) whose street every run lays, or 0 for the session's own streets.</summary>
    public int dailyDate;

    /// <summary>Today's date (UTC) as yyyymmdd, as the host gave it: the day the daily street is of.</summary>
    public int today;

    /// <summary>Runs started so far in this world.</summary>
    public int runsStarted { get; private set; }

    /// <summary>The seed the current run's street was laid from.</summary>
    public int currentSeed { get; private set; }

    protected override void OnCreate() => sceneObject.world.Set(this);

    /// <summary>The street seed of run <paramref name="runIndex"/> (from 0) of a world seeded with <paramref name="worldSeed"/>.</summary>
    public static int ForRun(int worldSeed, int runIndex) =>
        RandomSource.StreamSeed(RandomSource.StreamSeed(worldSeed, World.StreetStream), runIndex + 1);

    /// <summary>Reseeds the street's stream for a run that starts now.</summary>
    public void BeginRun()
    {
        var world = sceneObject.world;
        currentSeed = fixedSeed ?? ForRun(world.random.seed, runsStarted);
        runsStarted++;
        world.streetRandom.Reseed(currentSeed);
    }
}
