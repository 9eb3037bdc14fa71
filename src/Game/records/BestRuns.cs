using Platform;

namespace Game;

/// <summary>
/// The ten best runs, kept in "best-runs.json" beside the preference file with each run's recording in the folder
/// "best-runs" (files of at most <see cref="MaxRecordingBytes"/>; a longer run keeps its row without one). A run
/// that makes the table has its recording written first and the table after it, each whole under a new name and
/// renamed into place, and a recording that left the table is removed last: a kill at any moment leaves at most a
/// recording the table does not name, which the next start takes back into the table (or removes, when it no
/// longer ranks). A table file that cannot be read is set aside with one line, and the table is made again from
/// the recordings in the folder. One instance, beside the run record: <c>world.Get&lt;BestRuns&gt;()</c>.
/// </summary>
public sealed class BestRuns : Component
{
    public const string TableFile = "best-runs.json";
    public const string RecordingsFolder = "best-runs";
    public const int MaxRows = 10;

    /// <summary>Largest recording kept for a row.</summary>
    public const int MaxRecordingBytes = 64 * 1024;

    // The rows, with room for the one that enters a full table before the last falls out; rows and buffers are
    // taken from those made with the table and given back when a row falls out, so a run that enters the table
    // costs its frame no garbage.
    private readonly List<BestRun> rows = new(MaxRows + 1);
    private readonly List<BestRun> spareRows = new(MaxRows + 1);
    private readonly List<ByteLog> spareFiles = new(MaxRows + 1);
    private int nextId = 1;

    /// <summary>The folder the table is kept in; null keeps it in memory only.</summary>
    public string? folder { get; private set; }

    /// <summary>The table, best first.</summary>
    public IReadOnlyList<BestRun> runs => rows;

    /// <summary>Times the table changed in this session (the Records screen redraws when it does).</summary>
    public int version { get; private set; }

    // This session's listed runs as their files' bytes, decoded when one is watched or raced.
    private readonly Dictionary<int, ByteLog> inMemory = new(MaxRows + 1);

    // The table's file and its encoder, made once: the file is written again whenever a run enters the table, and
    // so is a recording's file, whose name changes from run to run.
    private AtomicFile? tableFile;
    private AtomicFile? recordingFile;
    private string? recordingsPath;
    private readonly BestRunsFile.Writer tableWriter = new();

    /// <summary>Room kept for a row's recording: a few minutes' run; a longer one grows its buffer once.</summary>
    private const int KeptFileBytes = 8 * 1024;

    public BestRuns()
    {
        for (int i = 0; i <= MaxRows; i++)
        {
            spareRows.Add(new BestRun());
            spareFiles.Add(new ByteLog(KeptFileBytes));
        }
    }

    protected override void OnCreate() => sceneObject.world.Set(this);

    /// <summary>A file name the table may hold: "run-N.srr", nothing that reaches out of its folder.</summary>
    public static bool IsOwnFileName(string name)
    {
        if (!name.StartsWith("run-", StringComparison.Ordinal) || !name.EndsWith(".srr", StringComparison.Ordinal)) return false;
        var digits = name.AsSpan(4, name.Length - 8);
        if (digits.Length is < 1 or > 9) return false;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Keeps the table in <paramref name="path"/> and reads what is there.</summary>
    public void UseFolder(string? path)
    {
        folder = path;
        foreach (var row in rows) GiveBack(row);
        rows.Clear();
        tableFile = null;
        recordingFile = null;
        recordingsPath = null;
        if (path is null) return;
        string table = Path.Combine(path, TableFile);
        tableFile = new AtomicFile(table, followLink: true);
        string recordings = recordingsPath = Path.Combine(path, RecordingsFolder);
        recordingFile = AtomicFile.InFolder(recordings, BestRun.LongestFileName, followLink: true);
        SafeFile.RemoveLeftoverTemps(table);
        bool damaged = false;
        if (File.Exists(table))
        {
            if (SafeFile.TryReadAll(table, BestRunsFile.MaxBytes, out var bytes, out var problem, out _)
                && BestRunsFile.TryDecode(bytes, out var read, out int next, out problem))
            {
                rows.AddRange(read);
                nextId = next;
            }
            else
            {
                damaged = true;
                string kept = SafeFile.TryMoveAside(table, out var aside, out var why) ? "it was kept as " + TextExcerpt.Of(aside, 240) : "it could not be moved aside (" + why + ")";
                sceneObject.world.log.Warn("The table of best runs " + TextExcerpt.Of(table, 200) + " cannot be read (" + problem + "); " + kept + ", and the table is made again from the runs' recordings.");
            }
        }
        bool changed = AdoptRecordings(recordings) || damaged;
        Sort();
        changed |= DropPastTheTable();
        if (changed) WriteTable();
        MakeFolder(recordings);
        version++;
    }

    // Made at the start, so the first run to enter the table writes its recording straight away.
    private static void MakeFolder(string recordings)
    {
        try
        {
            if (SafeFile.KindOf(recordings, out _) == SafeFile.Kind.Missing) Directory.CreateDirectory(recordings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The first write tries again, and says why when it cannot.
        }
    }

    // Recordings the table does not name (a kill between a recording and the table, or a table set aside) become rows again.
    private bool AdoptRecordings(string recordings)
    {
        if (!Directory.Exists(recordings)) return false;
        foreach (var temp in Directory.GetFiles(recordings, "run-*.srr.*.tmp")) TryDelete(temp);
        bool changed = false;
        foreach (var path in Directory.GetFiles(recordings, "run-*.srr"))
        {
            string name = Path.GetFileName(path);
            if (!IsOwnFileName(name) || rows.Exists(r => r.file == name)) continue;
            if (!RunRecording.TryLoad(path, out var rec, out _))
            {
                TryDelete(path);
                continue;
            }
            int id = int.Parse(name.AsSpan(4, name.Length - 8), provider: System.Globalization.CultureInfo.InvariantCulture);
            var day = File.GetLastWriteTimeUtc(path);
            rows.Add(RowOf(rec, id, DailyStreet.DateNumber(day.Year, day.Month, day.Day), CharacterName(rec.selectPlayer), false, name));
            nextId = Math.Max(nextId, id + 1);
            changed = true;
        }
        return changed;
    }

    private static BestRun RowOf(RunRecording rec, int id, int date, string character, bool assisted, string file) =>
        Fill(new BestRun(), rec, id, date, character, assisted, file);

    private static BestRun Fill(BestRun row, RunRecording rec, int id, int date, string character, bool assisted, string file)
    {
        row.id = id;
        row.date = date;
        row.score = rec.figures.score;
        row.distance = (int)rec.figures.distance;
        row.coins = (int)rec.figures.coin;
        row.character = character;
        row.daily = rec.dailyDate != 0;
        row.assisted = assisted;
        row.file = file;
        return row;
    }

    /// <summary>Whether a run of <paramref name="score"/> would make the table.</summary>
    public bool Ranks(int score) => score > 0 && (rows.Count < MaxRows || score > rows[^1].score);

    /// <summary>
    /// A run has reached its result (the recorder calls this once its own files are written): when it ranks, its
    /// recording and the new table are written, and the run that fell out of the table loses its file.
    /// </summary>
    public void Offer(RunRecording rec, int date, bool assisted = false)
    {
        if (Ranks(rec.figures.score)) Offer(rec.Encode(), rec, date, assisted);
    }

    /// <summary>
    /// The same for a run kept as its file's bytes (<paramref name="file"/>), with its figures in
    /// <paramref name="header"/>, which is only read here: the recorder's run just ended, not decoded.
    /// </summary>
    public void Offer(ReadOnlySpan<byte> file, RunRecording header, int date, bool assisted = false)
    {
        if (!Ranks(header.figures.score)) return;
        int id = nextId++;
        // A number past nine digits would name no file the table reads back (see IsOwnFileName).
        bool kept = file.Length <= MaxRecordingBytes && id <= BestRun.LargestFileNumber;
        if (kept && recordingFile is not null)
        {
            Span<char> name = stackalloc char[BestRun.LongestFileName];
            recordingFile.Rename(name[..BestRun.FormatFileName(id, name)]);
            if (!recordingFile.TryWrite(file, out var why))
            {
                sceneObject.world.log.Warn("The recording of a best run could not be written to " + TextExcerpt.Of(recordingFile.path, 200) + ": " + why + "; its row is kept without it.");
                kept = false;
            }
        }
        if (kept)
        {
            var bytes = spareFiles.Count > 0 ? Take(spareFiles) : new ByteLog(file.Length);
            bytes.Clear();
            bytes.Bytes(file);
            inMemory[id] = bytes;
        }
        var row = Fill(spareRows.Count > 0 ? Take(spareRows) : new BestRun(), header, id, date, CharacterName(header.selectPlayer), assisted, "");
        if (kept) row.fileNumber = id;
        rows.Add(row);
        Sort();
        if (folder is not null) WriteTable();
        DropPastTheTable();
        version++;
    }

    private static T Take<T>(List<T> spares)
    {
        var last = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        return last;
    }

    // A row that left the table, and its kept bytes, serve the next run that enters it.
    private void GiveBack(BestRun row)
    {
        if (inMemory.Remove(row.id, out var bytes) && spareFiles.Count <= MaxRows) spareFiles.Add(bytes);
        if (spareRows.Count <= MaxRows) spareRows.Add(row);
    }

    /// <summary>The recording of <paramref name="row"/>, read from its file (or kept from this session), or null with the reason.</summary>
    public RunRecording? Recording(BestRun row, out string? problem)
    {
        problem = null;
        if (!row.hasFile)
        {
            problem = "this run's recording is not kept";
            return null;
        }
        if (inMemory.TryGetValue(row.id, out var kept))
        {
            if (RunRecording.TryDecode(kept.written.ToArray(), out var decoded, out var damaged)) return decoded;
            problem = "its recording " + damaged;
            return null;
        }
        if (folder is null)
        {
            problem = "there is no folder to read it from";
            return null;
        }
        if (RunRecording.TryLoad(Path.Combine(folder, RecordingsFolder, row.file), out var rec, out var why)) return rec;
        problem = why;
        return null;
    }

    // Best first; of two equal scores the earlier run stays above.
    private void Sort() => rows.Sort(static (a, b) => a.score != b.score ? b.score.CompareTo(a.score) : a.id.CompareTo(b.id));

    private bool DropPastTheTable()
    {
        bool dropped = false;
        while (rows.Count > MaxRows)
        {
            var last = rows[^1];
            rows.RemoveAt(rows.Count - 1);
            if (recordingsPath is not null && last.hasFile) Remove(last);
            GiveBack(last);
            dropped = true;
        }
        return dropped;
    }

    // A row's recording file goes with it: straight away in the ordinary case, else the general way.
    private void Remove(BestRun row)
    {
        if (recordingFile is not null && row.fileNumber > 0)
        {
            Span<char> name = stackalloc char[BestRun.LongestFileName];
            recordingFile.Rename(name[..row.FormatFile(name)]);
            if (recordingFile.TryRemoveDirectly()) return;
        }
        TryDelete(Path.Combine(recordingsPath!, row.file));
    }

    private void WriteTable()
    {
        if (folder is null) return;
        tableFile ??= new AtomicFile(Path.Combine(folder, TableFile), followLink: true);
        if (!tableFile.TryWrite(tableWriter.Encode(rows, nextId), out var why))
            sceneObject.world.log.Warn("The table of best runs could not be written to " + TextExcerpt.Of(tableFile.path, 200) + ": " + why + "; it is written again with the next best run.");
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (SafeFile.KindOf(path, out _) == SafeFile.Kind.Regular) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which takes it back or removes it again.
        }
    }

    /// <summary>Names of the characters by index, for the table's rows (set by the screens; "" where unknown).</summary>
    public string[] characterNames = [];

    private string CharacterName(int index) => (uint)index < (uint)characterNames.Length ? characterNames[index] : "";
}
