namespace Game;

/// <summary>What one run adds to the player's totals: counted from the runner's counters at its start to its result.</summary>
public sealed class RunTotals
{
    public int distance, coins, jumps, rolls, revivals, date;
    public bool daily;
    public double seconds;
    public readonly int[] powerUps = new int[MissionTable.PowerUpKinds.Length];

    private int jumps0, rolls0;
    private readonly int[] powerUps0 = new int[MissionTable.PowerUpKinds.Length];

    /// <summary>A run starts: the runner's counters now are its base.</summary>
    public void Begin(Controller? runner)
    {
        jumps0 = runner?.jumps ?? 0;
        rolls0 = runner?.rolls ?? 0;
        for (int i = 0; i < powerUps0.Length; i++) powerUps0[i] = runner is null ? 0 : runner.itemTouches[(int)MissionTable.PowerUpKinds[i]];
        seconds = 0;
    }

    /// <summary>The run has reached its result on day <paramref name="today"/> (yyyymmdd).</summary>
    public void End(GameAttribute run, Controller? runner, bool dailyStreet, int today)
    {
        distance = (int)run.distance;
        coins = (int)run.coin;
        revivals = run.revivalCount;
        jumps = (runner?.jumps ?? jumps0) - jumps0;
        rolls = (runner?.rolls ?? rolls0) - rolls0;
        for (int i = 0; i < powerUps.Length; i++) powerUps[i] = runner is null ? 0 : runner.itemTouches[(int)MissionTable.PowerUpKinds[i]] - powerUps0[i];
        daily = dailyStreet;
        date = today;
    }
}
