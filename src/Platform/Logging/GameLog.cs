namespace Platform;

/// <summary>
/// The debug log: each line goes to standard output, to the log file if one is open, and to memory for tests.
/// A log file that stops taking lines (a full disk) is written anew from the lines in memory once it can be,
/// tried again after a second and then after waits doubling up to a minute.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Lines kept in memory; older ones are dropped but still counted.</summary>
    public const int KeptLines = 10_000;

    // A line is kept as its text, or as a fixed text and a number whose string is only made when someone reads the
    // lines: a line logged at every run's end ("SaveCoin" and the total) then costs the frame nothing.
    private readonly List<Line> _lines = new(1024);
    private readonly LineList _view;
    private StreamWriter? _file;
    private string? _filePath;

    // Set while the file is wanted but not open: the lines wait in memory for the next try.
    private string? _pendingPath;
    private RetryBackoff _retry;
    private bool _opening;

    /// <summary>The clock the waits between tries are measured on (real time unless a test sets its own).</summary>
    internal TimeProvider clock { get; set; } = TimeProvider.System;

    public bool echoToConsole { get; set; } = true;

    /// <summary>Only <see cref="Warn"/> lines reach the console (a window keeps its debug lines to the file).</summary>
    public bool echoWarningsOnly { get; set; }

    public GameLog() => _view = new LineList(this);

    public IReadOnlyList<string> lines => _view;

    public int lineCount { get; private set; }

    /// <summary>
    /// Writes the lines so far and every later line to a new file at <paramref name="path"/>; a file that cannot be
    /// opened leaves one line saying so. The file is made under a new name and renamed into place, so a link
    /// standing at <paramref name="path"/> is replaced, never written through.
    /// </summary>
    public void OpenFile(string path)
    {
        CloseFile();
        _pendingPath = null;
        _retry.Succeeded();
        string? refusal;
        try
        {
            string full = Path.GetFullPath(path);
            // A link is replaced by the rename below; anything else that is not a file stays and is not written.
            refusal = new FileInfo(full).LinkTarget is not null ? null : SafeFile.RefusalToWrite(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Warn("Log file " + path + " could not be opened (" + e.Message.ReplaceLineEndings(" ") + "); logging to the console only.");
            return;
        }
        if (refusal is not null)
        {
            Write("Log file " + path + " " + refusal + "; logging to the console only.");
            return;
        }
        if (TryOpen(path, out var problem)) return;
        // A failure to write may pass (space freed, a disk back): keep the lines and try again later.
        _pendingPath = path;
        _retry.Failed(Now());
        Warn("Log file " + path + " could not be written (" + problem + "); its lines are kept and it will be written when it can.");
    }

    /// <summary>Tries again to write a log file that could not be written, once the wait since the last try is over; costs nothing otherwise.</summary>
    public void RetryFile()
    {
        if (_pendingPath is null || _opening || !_retry.IsDue(Now())) return;
        if (TryOpen(_pendingPath, out _))
        {
            _pendingPath = null;
            _retry.Succeeded();
            return;
        }
        _retry.Failed(Now());
    }

    // Writes a new file at path holding every line kept so far, and keeps it open for the lines to come.
    private bool TryOpen(string path, out string? problem)
    {
        problem = null;
        string? tempPath = null;
        _opening = true;
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = SafeFile.CreateUniqueTemp(full, out tempPath);
            StreamWriter? writer = null;
            try
            {
                writer = new StreamWriter(stream) { AutoFlush = false };
                if (lineCount > _lines.Count) writer.WriteLine("(" + (lineCount - _lines.Count) + " earlier lines are not kept)");
                foreach (var line in _lines) line.WriteTo(writer);
                writer.Flush();
                writer.AutoFlush = true;
                File.Move(tempPath, full, overwrite: true);
            }
            catch
            {
                DisposeQuietly(writer, stream);
                throw;
            }
            tempPath = null;
            _file = writer;
            _filePath = path;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message.ReplaceLineEndings(" ").Trim();
            return false;
        }
        finally
        {
            _opening = false;
            if (tempPath is not null)
            {
                try { File.Delete(tempPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless leftover */ }
            }
        }
    }

    /// <summary>A line about something the player or the developer should know went wrong: echoed even when only warnings are.</summary>
    public void Warn(string line) => Add(new Line(line, null, 0), echoToConsole);

    /// <summary>A debug line: to the file and memory, and to the console unless it shows warnings only.</summary>
    public void Write(string line) => Add(new Line(line, null, 0), echoToConsole && !echoWarningsOnly);

    /// <summary>As <see cref="Write(string)"/> for the line <paramref name="text"/> followed by <paramref name="number"/> in invariant digits, made into a string only when read.</summary>
    public void Write(string text, long number) => Add(new Line(null, text, number), echoToConsole && !echoWarningsOnly);

    private void Add(Line line, bool echo)
    {
        lineCount++;
        if (_lines.Count >= KeptLines) _lines.RemoveAt(0);
        _lines.Add(line);
        if (echo) line.WriteTo(Console.Out);
        if (_file is null)
        {
            RetryFile();
            return;
        }
        try
        {
            line.WriteTo(_file);
        }
        catch (IOException e)
        {
            // What reached the file before the fault may end in half a line: the next try writes it anew, whole.
            string? path = _filePath;
            CloseFile();
            if (path is null) return;
            _pendingPath = path;
            _retry.Failed(Now());
            Warn("Log file " + path + " could not be written (" + e.Message.ReplaceLineEndings(" ").Trim() + "); its lines are kept and it will be written again when it can.");
        }
    }

    private double Now() => RetryBackoff.Seconds(clock);

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        _filePath = null;
        if (file is not null) DisposeQuietly(file, file.BaseStream);
    }

    private static void DisposeQuietly(StreamWriter? writer, Stream stream)
    {
        // Disposing flushes what is buffered, which fails the same way the write did.
        try { writer?.Dispose(); }
        catch (IOException) { }
        try { stream.Dispose(); }
        catch (IOException) { }
    }

    public bool Contains(string line)
    {
        foreach (var l in _lines) if (l.Is(line)) return true;
        return false;
    }

    private readonly struct Line(string? text, string? prefix, long number)
    {
        public readonly string? text = text;
        public readonly string? prefix = prefix;
        public readonly long number = number;

        // Long enough for any fixed text the game gives with a number; a longer one is simply made into a string.
        private const int MaxSpanChars = 256;

        public string Text() => text ?? prefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

        public void WriteTo(TextWriter writer)
        {
            if (text is not null || prefix!.Length > MaxSpanChars)
            {
                writer.WriteLine(Text());
                return;
            }
            Span<char> chars = stackalloc char[MaxSpanChars + 20];
            writer.WriteLine(chars[..Format(chars)]);
        }

        public bool Is(string other)
        {
            if (text is not null || prefix!.Length > MaxSpanChars) return Text() == other;
            Span<char> chars = stackalloc char[MaxSpanChars + 20];
            return chars[..Format(chars)].SequenceEqual(other);
        }

        private int Format(Span<char> chars)
        {
            prefix.AsSpan().CopyTo(chars);
            number.TryFormat(chars[prefix!.Length..], out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            return prefix.Length + n;
        }
    }

    // The lines as strings; a numbered line's string is made the first time it is read and kept.
    private sealed class LineList(GameLog log) : IReadOnlyList<string>
    {
        public int Count => log._lines.Count;

        public string this[int index]
        {
            get
            {
                var line = log._lines[index];
                if (line.text is not null) return line.text;
                string made = line.Text();
                log._lines[index] = new Line(made, null, 0);
                return made;
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public void Dispose()
    {
        CloseFile();
        _pendingPath = null;
    }
}
