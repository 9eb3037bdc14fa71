using System.Buffers.Binary;
using System.IO.Compression;
using Platform;

namespace Game;

/// <summary>
/// One recorded run: everything it read besides its input — seeds, the whole preference store as it stood (coins,
/// characters, settings and bindings), the advert service's mode and state, the street's patterns (by name and
/// content hash), the speed counter, the clock's smoothing window and time — its figures at the end, and four
/// tracks: the frame steps, the input that reached the game as changes with their frame numbers, the runner's
/// place every <see cref="GhostSpacing"/> units of distance for the ghost, and a check of the simulation's state
/// every second of play. The file format is in the README: a 14-byte header (magic, format version, body length,
/// CRC-32 of the body), then the body, deflated.
/// </summary>
public sealed class RunRecording
{
    /// <summary>Format version written; files of a later version are refused. Version 1 files lack everything after the ghost track.</summary>
    public const int FormatVersion = 2;

    /// <summary>
    /// The simulation's version: raised whenever a change to the game makes the same input come to other figures (its
    /// rules, its arithmetic, its content). A replay plays only recordings of this version; older ones are kept for
    /// the ghost and the best score, which do not depend on it. Version 0 is that of recordings made before it was kept.
    /// </summary>
    public const int SimulationVersion = 1;

    /// <summary>The advert service of a run, named as on the command line: "house", "nofill", "fail" or "off".</summary>
    public static readonly string[] AdModes = ["off", "house", "nofill", "fail"];

    /// <summary>The game's version, written into each recording.</summary>
    public const string GameVersion = "1.0";

    /// <summary>Largest recording file read, and the largest its body may inflate to.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxBodyBytes = 16 * 1024 * 1024;

    /// <summary>Distance between two of the ghost's stored places.</summary>
    public const float GhostSpacing = 0.5f;

    private static ReadOnlySpan<byte> Magic => "SRRN"u8;

    private const int HeaderBytes = 14;

    public string gameVersion = GameVersion;
    public int simulationVersion = SimulationVersion;

    /// <summary>The pattern file the street was laid from (its name, without folders; "" for the built-in patterns) and a hash of the patterns it held.</summary>
    public string streetName = "";
    public ulong streetHash;

    /// <summary>One of <see cref="AdModes"/>, and the adverts' state when the run started.</summary>
    public string adMode = "off";
    public AdSnapshot ads;

    /// <summary>The game clock when the run started, scaled and unscaled.</summary>
    public double timeAtStart, unscaledTimeAtStart;
    public int worldSeed;
    public int streetSeed;

    /// <summary>The day of a daily street as yyyymmdd (UTC), 0 for an ordinary run.</summary>
    public int dailyDate;

    public int coinsAtStart;
    public int selectPlayer;
    public int speedSteps;
    public float distanceSinceSpeedUp;
    public readonly float[] smoothing = new float[GameClock.SmoothingWindow];
    public int smoothingCount;
    public int smoothingNext;

    /// <summary>The step of the frame the run started in (unscaled and scaled): the start's own moves use it.</summary>
    public float startStep;
    public float startScaledStep;

    /// <summary>Frames the run lasted after the frame it started in.</summary>
    public int frames;

    public readonly RunFigures figures = new();

    /// <summary>The encoded tracks (see <see cref="StepTrack"/>, <see cref="InputTrack"/>, <see cref="GhostTrack"/>).</summary>
    public byte[] steps = [];
    public byte[] input = [];
    public byte[] ghost = [];

    /// <summary>The preference store when the run started (see <see cref="StoreSnapshot"/>).</summary>
    public byte[] store = [];

    /// <summary>The state checks, one per second of play (see <see cref="StateChecks"/>).</summary>
    public byte[] checks = [];

    /// <summary>What of the runner the run's reset left as the previous run left it (see <see cref="Controller.WriteCarried"/>).</summary>
    public byte[] runner = [];

    /// <summary>
    /// The run was played with an assist that changes what it can do (game speed under 100 %, no fail). Written after
    /// everything else and only when set, so files from before it read as unassisted, an unassisted run's file is the
    /// same as ever, and older readers skip it.
    /// </summary>
    public bool assisted;

    /// <summary>
    /// Whether the run played with such an assist, by its mark or by the settings in its store snapshot, which are what
    /// a replay plays it with: a mark taken off an assisted run does not make it unassisted.
    /// </summary>
    public bool PlayedAssisted()
    {
        if (assisted) return true;
        if (store.Length == 0) return false;
        using var prefs = new PreferenceStore(null, static _ => { });
        StoreSnapshot.Restore(store, prefs);
        return Assists.Read(prefs).assisted;
    }

    /// <summary>The tracks this recording holds, as <see cref="Pack"/> takes them.</summary>
    public RunTracks tracks => new(steps, input, ghost, store, checks, runner);

    /// <summary>The whole file, as a new array (the recorder packs into buffers of its own).</summary>
    public byte[] Encode() => (t_packer ??= new RecordingPacker()).Pack(this, tracks).ToArray();

    // The packer's tables are large (a quarter of a megabyte): one a thread, not one a file.
    [ThreadStatic]
    private static RecordingPacker? t_packer;

    /// <summary>
    /// Writes the body of a file holding this recording's figures and what its run started from, with
    /// <paramref name="runTracks"/> in place of its own tracks: the recorder packs the run it is recording without
    /// copying its buffers into arrays first.
    /// </summary>
    internal void WriteBody(ByteLog body, scoped in RunTracks runTracks)
    {
        body.Text(gameVersion, 64);
        body.Int(worldSeed);
        body.Int(streetSeed);
        body.Int(dailyDate);
        body.Int(coinsAtStart);
        body.Int(selectPlayer);
        body.Int(speedSteps);
        body.Float(distanceSinceSpeedUp);
        body.Byte(smoothingCount);
        body.Byte(smoothingNext);
        foreach (float s in smoothing) body.Float(s);
        body.Float(startStep);
        body.Float(startScaledStep);
        body.Int(frames);
        body.Float(figures.distance);
        body.Float(figures.coin);
        body.Int(figures.score);
        body.Int(figures.deaths);
        body.Int(figures.revivals);
        body.Byte(RunFigures.ItemKinds);
        foreach (int n in figures.itemsTouched) body.Int(n);
        Block(body, runTracks.steps);
        Block(body, runTracks.input);
        Block(body, runTracks.ghost);
        body.VarUInt((uint)simulationVersion);
        body.Text(streetName, MaxNameBytes);
        body.Int((int)streetHash);
        body.Int((int)(streetHash >> 32));
        body.Text(adMode, MaxNameBytes);
        body.Byte((int)ads.video);
        body.Double(ads.videoLoadLeft);
        body.Byte((int)ads.interstitial);
        body.Double(ads.interstitialLoadLeft);
        body.VarUInt((uint)ads.nextCard);
        body.Double(timeAtStart);
        body.Double(unscaledTimeAtStart);
        Block(body, runTracks.store);
        Block(body, runTracks.checks);
        Block(body, runTracks.runner);
        // Only an assisted run carries the mark, so an unassisted one is written byte for byte as before it existed.
        if (assisted) body.Byte(1);
    }

    /// <summary>Writes the 14-byte header in front of <paramref name="packed"/> body bytes at the start of <paramref name="file"/>.</summary>
    internal static void WriteHeader(Span<byte> file, ReadOnlySpan<byte> packed)
    {
        Magic.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file[4..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file[6..], packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file[10..], Crc32.Of(packed));
    }

    internal const int HeaderLength = HeaderBytes;

    private const int MaxNameBytes = 200;

    private static void Block(ByteLog body, ReadOnlySpan<byte> block)
    {
        body.VarUInt((uint)block.Length);
        body.Bytes(block);
    }

    /// <summary>Reads a whole file; false with what is wrong with it, in a few words, when it is not a recording this game can play.</summary>
    public static bool TryDecode(byte[] file, out RunRecording recording, out string problem)
    {
        recording = new RunRecording();
        problem = "";
        if (file.Length < HeaderBytes)
        {
            problem = file.Length >= 4 && !file.AsSpan(0, 4).SequenceEqual(Magic) ? "is not a run recording" : "is truncated (" + file.Length + " bytes)";
            return false;
        }
        if (!file.AsSpan(0, 4).SequenceEqual(Magic))
        {
            problem = "is not a run recording";
            return false;
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version > FormatVersion)
        {
            problem = "was made by a newer version of the game (recording format " + version + "; this one reads up to " + FormatVersion + ")";
            return false;
        }
        if (version < 1)
        {
            problem = "has an unknown recording format (" + version + ")";
            return false;
        }
        int packedLength = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(6));
        if (packedLength < 0 || packedLength > MaxFileBytes)
        {
            problem = "is damaged (a body length of " + packedLength + " bytes)";
            return false;
        }
        if (file.Length - HeaderBytes < packedLength)
        {
            problem = "is truncated (" + (file.Length - HeaderBytes) + " of " + packedLength + " bytes)";
            return false;
        }
        var packed = file.AsSpan(HeaderBytes, packedLength);
        if (Crc32.Of(packed) != BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(10)))
        {
            problem = "is damaged (its checksum does not match)";
            return false;
        }
        if (!TryInflate(packed.ToArray(), out var body))
        {
            problem = "is damaged (its body cannot be unpacked)";
            return false;
        }
        var r = new ByteReader(body, 0, body.Length);
        var rec = recording;
        rec.gameVersion = r.Text(64);
        rec.worldSeed = r.Int();
        rec.streetSeed = r.Int();
        rec.dailyDate = r.Int();
        rec.coinsAtStart = r.Int();
        rec.selectPlayer = r.Int();
        rec.speedSteps = r.Int();
        rec.distanceSinceSpeedUp = r.Float();
        rec.smoothingCount = r.Byte();
        rec.smoothingNext = r.Byte();
        for (int i = 0; i < rec.smoothing.Length; i++) rec.smoothing[i] = r.Float();
        rec.startStep = r.Float();
        rec.startScaledStep = r.Float();
        rec.frames = r.Int();
        rec.figures.distance = r.Float();
        rec.figures.coin = r.Float();
        rec.figures.score = r.Int();
        rec.figures.deaths = r.Int();
        rec.figures.revivals = r.Int();
        int kinds = r.Byte();
        for (int i = 0; i < kinds; i++)
        {
            int n = r.Int();
            if (i < RunFigures.ItemKinds) rec.figures.itemsTouched[i] = n;
        }
        if (r.truncated)
        {
            problem = "is truncated (its body ends early)";
            return false;
        }
        if (!TryBlock(r, "step", out rec.steps, out problem) || !TryBlock(r, "input", out rec.input, out problem)
            || !TryBlock(r, "ghost", out rec.ghost, out problem))
            return false;
        if (!(rec.startStep >= 0 && rec.startStep <= GameClock.MaxFrameSeconds) || !float.IsFinite(rec.startScaledStep))
        {
            problem = "is damaged (a start step of " + rec.startStep + " s)";
            return false;
        }
        if (rec.frames < 0 || rec.smoothingCount > GameClock.SmoothingWindow || rec.smoothingNext >= GameClock.SmoothingWindow)
        {
            problem = "is damaged (frames " + rec.frames + ", smoothing " + rec.smoothingCount + "/" + rec.smoothingNext + ")";
            return false;
        }
        // The recorder keeps no run longer than this, so a larger count is damage, and checking the tracks against
        // it would only cost time.
        if (rec.frames > RunRecorder.MaxRecordedFrames)
        {
            problem = "is damaged (" + rec.frames + " frames, more than the " + RunRecorder.MaxRecordedFrames + " of the longest run kept)";
            return false;
        }
        if (!StepTrack.Check(rec.steps, rec.frames, out var stepProblem) || !InputTrack.Check(rec.input, rec.frames, out stepProblem)
            || !GhostTrack.Check(rec.ghost, out stepProblem))
        {
            problem = "is damaged (" + stepProblem + ")";
            return false;
        }
        if (version < 2)
        {
            rec.simulationVersion = 0;
            return true;
        }
        return TryReadStart(r, rec, out problem);
    }

    // What a version 2 body holds after the ghost track: what the run started from besides seeds and coins.
    private static bool TryReadStart(ByteReader r, RunRecording rec, out string problem)
    {
        problem = "";
        uint sim = r.VarUInt();
        rec.streetName = r.Text(MaxNameBytes);
        uint low = (uint)r.Int();
        rec.streetHash = ((ulong)(uint)r.Int() << 32) | low;
        rec.adMode = r.Text(MaxNameBytes);
        int video = r.Byte();
        rec.ads.videoLoadLeft = r.Double();
        int interstitial = r.Byte();
        rec.ads.interstitialLoadLeft = r.Double();
        uint nextCard = r.VarUInt();
        rec.timeAtStart = r.Double();
        rec.unscaledTimeAtStart = r.Double();
        if (r.truncated)
        {
            problem = "is truncated (its body ends early)";
            return false;
        }
        if (!TryBlock(r, "store", out rec.store, out problem) || !TryBlock(r, "state check", out rec.checks, out problem)
            || !TryBlock(r, "runner", out rec.runner, out problem)) return false;
        if (r.remaining > 0)
        {
            int mark = r.Byte();
            if (mark > 1)
            {
                problem = "is damaged (an assisted mark of " + mark + ")";
                return false;
            }
            rec.assisted = mark == 1;
        }
        if (sim > int.MaxValue || nextCard > int.MaxValue || Array.IndexOf(AdModes, rec.adMode) < 0
            || video > (int)AdState.Destroyed || interstitial > (int)AdState.Destroyed
            || !(rec.ads.videoLoadLeft >= 0 && rec.ads.videoLoadLeft < 1e6) || !(rec.ads.interstitialLoadLeft >= 0 && rec.ads.interstitialLoadLeft < 1e6)
            || !double.IsFinite(rec.timeAtStart) || !double.IsFinite(rec.unscaledTimeAtStart) || rec.timeAtStart < 0 || rec.unscaledTimeAtStart < 0)
        {
            problem = "is damaged (what its run started from is out of range)";
            return false;
        }
        rec.simulationVersion = (int)sim;
        rec.ads.video = (AdState)video;
        rec.ads.interstitial = (AdState)interstitial;
        rec.ads.nextCard = (int)nextCard;
        if (!StateChecks.Check(rec.checks, rec.frames, out var trackProblem) || !StoreSnapshot.Check(rec.store, out trackProblem))
        {
            problem = "is damaged (" + trackProblem + ")";
            return false;
        }
        return true;
    }

    // A track is its length, then its bytes; a length beyond what the body still holds is damage, not a short file,
    // since the body's checksum matched.
    private static bool TryBlock(ByteReader r, string name, out byte[] block, out string problem)
    {
        block = [];
        problem = "";
        uint length = r.VarUInt();
        if (r.truncated)
        {
            problem = "is truncated (its body ends early)";
            return false;
        }
        if (length > (uint)r.remaining)
        {
            problem = "is damaged (its " + name + " track claims " + length + " bytes, but only " + r.remaining + " follow)";
            return false;
        }
        block = r.Bytes((int)length);
        return true;
    }

    private static bool TryInflate(byte[] packed, out byte[] body)
    {
        body = [];
        try
        {
            using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            var output = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = z.Read(chunk, 0, chunk.Length)) > 0)
            {
                output.Write(chunk, 0, n);
                if (output.Length > MaxBodyBytes) return false;
            }
            body = output.ToArray();
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>Reads the recording at <paramref name="path"/>: a regular file under the size limit that decodes whole. The problem names the file.</summary>
    public static bool TryLoad(string path, out RunRecording recording, out string problem) => TryLoad(path, out recording, out _, out problem);

    /// <summary>As <see cref="TryLoad(string, out RunRecording, out string)"/>, with the file's bytes as read.</summary>
    public static bool TryLoad(string path, out RunRecording recording, out byte[] bytes, out string problem)
    {
        recording = new RunRecording();
        string shown = TextExcerpt.Of(path, 200);
        if (!SafeFile.TryReadAll(path, MaxFileBytes, out bytes, out var why, out _))
        {
            problem = "Recording " + shown + " " + why;
            return false;
        }
        if (!TryDecode(bytes, out recording, out var wrong))
        {
            problem = "Recording " + shown + " " + wrong;
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Writes the recording at <paramref name="path"/> as the game writes its files: a unique temporary name, then a
    /// rename. A link at the path is replaced, never written through: whatever it points at is not the game's.
    /// </summary>
    public bool TrySave(string path, out string? problem) => SafeFile.TryReplace(path, Encode(), out problem);
}

/// <summary>The CRC-32 of zlib and PNG, for telling a damaged recording from a good one.</summary>
public static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    /// <summary>Makes the table now (the recorder's build) rather than at the first checksum, a run's end.</summary>
    public static void Prepare() => _ = Table.Length;

    public static uint Of(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
