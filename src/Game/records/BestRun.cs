namespace Game;

/// <summary>One row of the best-runs table: when, how well, with whom, on which street, and the file of its recording ("" when it has none).</summary>
public sealed record BestRun
{
    /// <summary>Longest name a row's recording file takes: "run-" and nine digits and ".srr".</summary>
    public const int LongestFileName = 4 + 9 + 4;

    /// <summary>The largest number a recording's file is named by.</summary>
    public const int LargestFileNumber = 999_999_999;

    /// <summary>The run's number in the table's history; names its recording's file.</summary>
    public int id { get; internal set; }

    /// <summary>The day the run was played (yyyymmdd, UTC), 0 when not known.</summary>
    public int date { get; internal set; }

    public int score { get; internal set; }
    public int distance { get; internal set; }
    public int coins { get; internal set; }
    public string character { get; internal set; } = "";

    /// <summary>The run was on a daily street.</summary>
    public bool daily { get; internal set; }

    /// <summary>The run was played with an assist on (marked in the table).</summary>
    public bool assisted { get; internal set; }

    // A row the game adds names its file by number ("run-N.srr"), made into a string only when read: a run that
    // enters the table costs its frame no garbage. A row read from the table's file keeps the name it had there.
    private string _fileName = "";
    internal int fileNumber;

    /// <summary>The recording's file name in the table's folder, or "" when the run's recording is not kept.</summary>
    public string file
    {
        get => fileNumber > 0 ? FileNameOf(fileNumber) : _fileName;
        internal set
        {
            _fileName = value;
            fileNumber = 0;
        }
    }

    /// <summary>The run's recording is kept (in a file, or in memory for a table without a folder).</summary>
    public bool hasFile => fileNumber > 0 || _fileName.Length > 0;

    /// <summary>The file name into <paramref name="into"/>, for writing it without a string; its length.</summary>
    internal int FormatFile(Span<char> into)
    {
        if (fileNumber <= 0)
        {
            _fileName.AsSpan().CopyTo(into);
            return _fileName.Length;
        }
        return FormatFileName(fileNumber, into);
    }

    /// <summary>"run-N.srr" into <paramref name="into"/> (at least <see cref="LongestFileName"/> long); its length.</summary>
    internal static int FormatFileName(int number, Span<char> into)
    {
        "run-".CopyTo(into);
        number.TryFormat(into[4..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        ".srr".CopyTo(into[(4 + digits)..]);
        return 4 + digits + 4;
    }

    private static string FileNameOf(int number)
    {
        Span<char> name = stackalloc char[LongestFileName];
        return new string(name[..FormatFileName(number, name)]);
    }

    /// <summary>The date as "2026-12-25", or "-" when not known.</summary>
    public string DateText() => date <= 0 ? "-" : $"{date / 10000:D4}-{date / 100 % 100:D2}-{date % 100:D2}";
}
