namespace Platform;

/// <summary>The debug log: each line goes to standard output, to the log file if one is open, and to memory for tests.</summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped but still counted.</summary>
    public const int KeptLines = 10_000;

    private readonly List<string> _lines = new(1024);
    private StreamWriter? _file;

    public bool echoToConsole { get; set; } = true;

    public IReadOnlyList<string> lines => _lines;

    public int lineCount { get; private set; }

    /// <summary>Appends every later line to <paramref name="path"/>; a file that cannot be opened leaves one line saying so.</summary>
    public void OpenFile(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Write("Log file " + path + " could not be opened (" + e.Message + "); logging to the console only.");
        }
    }

    public void Write(string line)
    {
        lineCount++;
        if (_lines.Count >= KeptLines) _lines.RemoveAt(0);
        _lines.Add(line);
        if (echoToConsole) Console.Out.WriteLine(line);
        try { _file?.WriteLine(line); }
        catch (IOException) { _file = null; }
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l == line) return true;
        return false;
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
