using Platform;

namespace Game;

/// <summary>
/// Today's street: every player lays the same street, items and power-ups on the same day, from a seed made of
/// the date alone (UTC, given by the host: the game never reads the clock). It keeps its own best score for the
/// day under "DailyDate" and "DailyScore", beside the game's best.
/// </summary>
public static class DailyStreet
{
    public const string DateKey = "DailyDate";
    public const string ScoreKey = "DailyScore";

    /// <summary>Stream number that turns a date into a street seed, apart from any world seed.</summary>
    private const int DailyStream = 0x0DA1;

    /// <summary>The date as yyyymmdd.</summary>
    public static int DateNumber(int year, int month, int day) => year * 10000 + month * 100 + day;

    /// <summary>The street seed of the day <paramref name="date"/> (yyyymmdd).</summary>
    public static int SeedFor(int date) => RandomSource.StreamSeed(date, DailyStream);

    /// <summary>The best score of the day <paramref name="date"/>; 0 when none was stored for that day.</summary>
    public static int BestScore(int date) => Prefs.GetInt(DateKey) == date ? Prefs.GetInt(ScoreKey) : 0;

    /// <summary>A run of the day's street ended with <paramref name="score"/>; true when it is the day's new best.</summary>
    public static bool ReportScore(int date, int score)
    {
        if (date == 0 || score <= BestScore(date)) return false;
        Prefs.SetInt(DateKey, date);
        Prefs.SetInt(ScoreKey, score);
        return true;
    }

    /// <summary>The coming runs lay the street of <paramref name="date"/> (0: the session's own streets again).</summary>
    public static void Choose(int date)
    {
        var seeds = World.current.Get<StreetSeed>();
        if (seeds is null) return;
        seeds.dailyDate = date;
        seeds.fixedSeed = date == 0 ? null : SeedFor(date);
    }
}
