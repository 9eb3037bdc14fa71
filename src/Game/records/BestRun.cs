namespace Game;

/// <summary>One row of the best-runs table: when, how well, with whom, on which street, and the file of its recording ("" when it has none).</summary>
public sealed record BestRun
{
    /// <summary>The run's number in the table's history; names its recording's file.</summary>
    public int id { get; init; }

    /// <summary>The day the run was played (yyyymmdd, UTC), 0 when not known.</summary>
    public int date { get; init; }

    public int score { get; init; }
    public int distance { get; init; }
    public int coins { get; init; }
    public string character { get; init; } = "";

    /// <summary>The run was on a daily street.</summary>
    public bool daily { get; init; }

    /// <summary>The run was played with an assist on (marked in the table).</summary>
    public bool assisted { get; init; }

    /// <summary>The recording's file name in the table's folder, or "" when the run's recording is not kept.</summary>
    public string file { get; init; } = "";

    /// <summary>The date as "2026-12-25", or "-" when not known.</summary>
    public string DateText() => date <= 0 ? "-" : $"{date / 10000:D4}-{date / 100 % 100:D2}-{date % 100:D2}";
}
