using System.Globalization;

namespace Server;

/// <summary>Which board periods a run counts in, by the UTC calendar.</summary>
public static class Boards
{
    /// <summary>How long after its day has ended a daily run is still taken.</summary>
    public static readonly TimeSpan DailyGrace = TimeSpan.FromHours(48);

    public static int DateNumber(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    public static DateOnly Today(TimeProvider time) => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    public static bool TryDate(int yyyymmdd, out DateOnly date) =>
        DateOnly.TryParseExact(yyyymmdd.ToString("D8", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The Monday that starts the week of <paramref name="d"/>, as yyyymmdd: the week board's period.</summary>
    public static int WeekOf(DateOnly d) => DateNumber(d.AddDays(-(((int)d.DayOfWeek + 6) % 7)));

    /// <summary>
    /// The boards a verified run is ranked on: a daily run on its day's board and the week of that day; an ordinary
    /// run in the week it was submitted; every run all time.
    /// </summary>
    public static IEnumerable<(Board board, int period)> PeriodsOf(int dailyDate, long submittedAtMs)
    {
        var day = dailyDate != 0 && TryDate(dailyDate, out var d) ? d
            : DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeMilliseconds(submittedAtMs).UtcDateTime);
        if (dailyDate != 0) yield return (Board.Day, dailyDate);
        yield return (Board.Week, WeekOf(day));
        yield return (Board.All, 0);
    }

    /// <summary>The period of <paramref name="board"/> that is current at <paramref name="time"/>.</summary>
    public static int CurrentPeriod(Board board, TimeProvider time) => board switch
    {
        Board.Day => DateNumber(Today(time)),
        Board.Week => WeekOf(Today(time)),
        _ => 0,
    };

    public static bool TryParse(string? name, out Board board)
    {
        switch (name)
        {
            case "day": board = Board.Day; return true;
            case "week": board = Board.Week; return true;
            case "all": board = Board.All; return true;
            default: board = Board.All; return false;
        }
    }

    public static string Name(Board b) => b switch { Board.Day => "day", Board.Week => "week", _ => "all" };
}
