using Platform;

namespace Game;

/// <summary>
/// One of the runs the recorder keeps (the last, the best, the day's best): its file's bytes in a buffer reused
/// from run to run, the few figures the recorder compares, and the file it is saved to. The recording itself is
/// only decoded when someone asks for it (the replay, the score service, tests), so keeping a run at its end costs
/// the frame no garbage.
/// </summary>
public sealed class KeptRun
{
    private readonly ByteLog _file = new(16 * 1024);
    private RunRecording? _decoded;

    public KeptRun(string name) => this.name = name;

    /// <summary>The file's name in the recorder's folder.</summary>
    public string name { get; }

    /// <summary>A run is kept here.</summary>
    public bool any { get; private set; }

    public int score { get; private set; }
    public int dailyDate { get; private set; }
    public int simulationVersion { get; private set; }
    public ulong streetHash { get; private set; }

    /// <summary>Kept but not yet written to its file (none is set, or the disk refused it).</summary>
    public bool unsaved;

    /// <summary>Where it is saved, once the recorder has a folder.</summary>
    public AtomicFile? target;

    /// <summary>The file's bytes.</summary>
    public ReadOnlySpan<byte> file => _file.written;

    /// <summary>The kept run, decoded the first time it is asked for after it changed; null when none is kept.</summary>
    public RunRecording? recording
    {
        get
        {
            if (!any) return null;
            if (_decoded is null)
            {
                // These bytes were packed by this game from a run it recorded; one that does not read back is a bug.
                if (!RunRecording.TryDecode(_file.written.ToArray(), out var rec, out var problem))
                    throw new InvalidOperationException("A kept run does not read back: it " + problem);
                _decoded = rec;
            }
            return _decoded;
        }
    }

    /// <summary>Keeps the file <paramref name="packed"/> of a run with the figures of <paramref name="header"/>.</summary>
    public void Keep(ReadOnlySpan<byte> packed, RunRecording header)
    {
        _file.Clear();
        _file.Bytes(packed);
        _decoded = null;
        Take(header);
    }

    /// <summary>Keeps a recording read from disk, as it is.</summary>
    public void Keep(byte[] packed, RunRecording rec)
    {
        Keep(packed.AsSpan(), rec);
        _decoded = rec;
    }

    /// <summary>Keeps what <paramref name="other"/> keeps (a copy of its bytes; the decoded run is shared until either changes).</summary>
    public void KeepCopyOf(KeptRun other)
    {
        _file.Clear();
        _file.Bytes(other._file.written);
        _decoded = other._decoded;
        any = other.any;
        score = other.score;
        dailyDate = other.dailyDate;
        simulationVersion = other.simulationVersion;
        streetHash = other.streetHash;
    }

    private void Take(RunRecording header)
    {
        any = true;
        score = header.figures.score;
        dailyDate = header.dailyDate;
        simulationVersion = header.simulationVersion;
        streetHash = header.streetHash;
    }
}
