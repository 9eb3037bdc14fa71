namespace Platform;

/// <summary>The debug log: each line goes to standard output, to the log file if one is open, and to memory for tests.</summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped but still counted.</summary>
    public const int KeptLines = 10_000;

    private readonly List<string> _lines = new(1024);
    private StreamWriter? _file;

    public bool echoToConsole { get; set; } = true;

    /// <summary>Only <see cref="Warn"/> lines reach the console (a window keeps its debug lines to the file).</summary>
    public bool echoWarningsOnly { get; set; }

    public IReadOnlyList<string> lines => _lines;

    public int lineCount { get; private set; }

    /// <summary>
    /// Writes the lines so far and every later line to a new file at <paramref name="path"/>; a file that cannot be
    /// opened leaves one line saying so. The file is made under a new name and renamed into place, so a link
    /// standing at <paramref name="path"/> is replaced, never written through.
    /// </summary>
    public void OpenFile(string path)
    {
        string? tempPath = null;
        try
        {
            string full = Path.GetFullPath(path);
            // A link is replaced by the rename below; anything else that is not a file stays and is not written.
            string? refusal = new FileInfo(full).LinkTarget is not null ? null : SafeFile.RefusalToWrite(full);
            if (refusal is not null)
            {
                Write("Log file " + path + " " + refusal + "; logging to the console only.");
                return;
            }
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = SafeFile.CreateUniqueTemp(full, out tempPath);
            try
            {
                File.Move(tempPath, full, overwrite: true);
            }
            catch
            {
                stream.Dispose();
                throw;
            }
            tempPath = null;
            _file = new StreamWriter(stream) { AutoFlush = true };
            foreach (var line in _lines) _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn("Log file " + path + " could not be opened (" + e.Message.ReplaceLineEndings(" ") + "); logging to the console only.");
        }
        finally
        {
            if (tempPath is not null)
            {
                try { File.Delete(tempPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless leftover */ }
            }
        }
    }

    /// <summary>A line about something the player or the developer should know went wrong: echoed even when only warnings are.</summary>
    public void Warn(string line) => Add(line, echoToConsole);

    /// <summary>A debug line: to the file and memory, and to the console unless it shows warnings only.</summary>
    public void Write(string line) => Add(line, echoToConsole && !echoWarningsOnly);

    private void Add(string line, bool echo)
    {
        lineCount++;
        if (_lines.Count >= KeptLines) _lines.RemoveAt(0);
        _lines.Add(line);
        if (echo) Console.Out.WriteLine(line);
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
