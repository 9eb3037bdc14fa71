using Platform;

namespace Game;

/// <summary>
/// The player's totals over every run that reached its result, in the preference store under keys starting
/// "Stats.": runs, distance, coins, jumps, rolls, power-ups by kind, second chances, seconds played, the days
/// played and the longest run of days in a row with a daily street. Written with the run's coins, so they reach
/// the disk in the same save; each total stops at the largest storable number rather than wrapping.
/// </summary>
public static class RunStats
{
    public const string Prefix = "Stats.";
    public const string RunsKey = Prefix + "Runs", DistanceKey = Prefix + "Distance", CoinsKey = Prefix + "Coins";
    public const string JumpsKey = Prefix + "Jumps", RollsKey = Prefix + "Rolls", RevivalsKey = Prefix + "Revivals";
    public const string SecondsKey = Prefix + "Seconds", DaysKey = Prefix + "Days", LastDayKey = Prefix + "LastDay";
    public const string DailyStreakKey = Prefix + "DailyStreak", LongestDailyStreakKey = Prefix + "LongestDailyStreak", LastDailyKey = Prefix + "LastDaily";

    /// <summary>Power-ups picked up, by kind, in <see cref="MissionTable.PowerUpKinds"/> order.</summary>
    public static readonly string[] PowerUpKeys = BuildPowerUpKeys();

    private static string[] BuildPowerUpKeys()
    {
        var keys = new string[MissionTable.PowerUpKinds.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = Prefix + "PowerUp." + MissionTable.PowerUpKinds[i];
        return keys;
    }

    /// <summary>A total as stored, never below 0.</summary>
    public static int Get(PreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key));

    /// <summary>Adds one run's figures to the totals.</summary>
    public static void Add(PreferenceStore prefs, RunTotals run)
    {
        Plus(prefs, RunsKey, 1);
        Plus(prefs, DistanceKey, run.distance);
        Plus(prefs, CoinsKey, run.coins);
        Plus(prefs, JumpsKey, run.jumps);
        Plus(prefs, RollsKey, run.rolls);
        Plus(prefs, RevivalsKey, run.revivals);
        Plus(prefs, SecondsKey, (int)Math.Round(run.seconds));
        for (int i = 0; i < PowerUpKeys.Length; i++) Plus(prefs, PowerUpKeys[i], run.powerUps[i]);
        if (run.date <= 0) return;
        if (prefs.GetInt(LastDayKey) != run.date)
        {
            Plus(prefs, DaysKey, 1);
            prefs.SetInt(LastDayKey, run.date);
        }
        if (!run.daily) return;
        int last = prefs.GetInt(LastDailyKey);
        if (last == run.date) return;
        int streak = last != 0 && DayAfter(last) == run.date ? Get(prefs, DailyStreakKey) + 1 : 1;
        prefs.SetInt(DailyStreakKey, streak);
        prefs.SetInt(LastDailyKey, run.date);
        if (streak > Get(prefs, LongestDailyStreakKey)) prefs.SetInt(LongestDailyStreakKey, streak);
    }

    private static void Plus(PreferenceStore prefs, string key, int add)
    {
        long sum = (long)Get(prefs, key) + Math.Max(add, 0);
        prefs.SetInt(key, (int)Math.Min(sum, int.MaxValue));
    }

    /// <summary>The day after <paramref name="date"/> (yyyymmdd), or 0 for a number that is no date.</summary>
    public static int DayAfter(int date)
    {
        int y = date / 10000, m = date / 100 % 100, d = date % 100;
        if (y < 1 || y > 9998 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return 0;
        var next = new DateOnly(y, m, d).AddDays(1);
        return DailyStreet.DateNumber(next.Year, next.Month, next.Day);
    }
}
