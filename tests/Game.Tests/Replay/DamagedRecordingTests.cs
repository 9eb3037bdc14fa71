/*
 * Builds recordings that pass the checksum but carry impossible contents, and checks how the
 * decoder and the whole program refuse them. One good run is recorded once and shared; helpers
 * unpack its body, swap tracks or fields, and pack it again with a matching header. The crafted
 * files go to RunRecording.TryDecode, as do hundreds of randomly damaged bodies. The later tests
 * put such a file, or a FIFO, where the best run is stored and launch the game on it.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

namespace Game.Tests;

/// <summary>
/// Recordings whose checksum is right but whose body is not a run's: every one is refused with one line, quickly and
/// without an exception, and a stored best run like that is moved aside while the game starts as usual.
/// </summary>
public class DamagedRecordingTests
{
    /// <summary>
    /// Recorded on first use and then shared by the tests, as recording plays a whole run. The
    /// result lives in memory, so its directory can go at once. Nothing may write to this instance;
    /// a test that changes fields takes a copy from GoodRun.
    /// </summary>
    private static readonly Lazy<RunRecording> OneRun = new(() =>
    {
        var dir = Directory.CreateTempSubdirectory("runner-damaged-");
        try { return ReplaySessions.Record(dir.FullName, 4, runs: 1, _ => 1f / 60f, steerFor: 60f)[0]; }
        finally { dir.Delete(recursive: true); }
    });

    /// <summary>A fresh copy of the good run, to change fields of.</summary>
    private static RunRecording GoodRun()
    {
        // Encoding and decoding yields a separate object, and also proves that the undamaged run
        // is accepted.
        Assert.True(RunRecording.TryDecode(OneRun.Value.Encode(), out var rec, out var problem), problem);
        return rec;
    }

    /// <summary>A recording file around <paramref name="body"/>: packed, with its length and a checksum that matches.</summary>
    internal static byte[] FileOf(ReadOnlySpan<byte> body)
    {
        var deflated = new MemoryStream();
        // The deflate stream writes its last block only when disposed, so it must be closed before
        // the bytes are taken; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new DeflateStream(deflated, CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        var packed = deflated.ToArray();
        // The header takes 14 bytes: 4 of magic, 2 of version, 4 of packed length and 4 of
        // checksum. BodyOf skips the same 14.
        var file = new byte[14 + packed.Length];
        "SRRN"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), RunRecording.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), packed.Length);
        // The checksum covers the packed bytes, not the body, so it has to be computed after
        // packing.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), Crc32.Of(packed));
        packed.CopyTo(file, 14);
        return file;
    }

    private static byte[] BodyOf(byte[] file)
    {
        using var z = new DeflateStream(new MemoryStream(file, 14, file.Length - 14), CompressionMode.Decompress);
        var body = new MemoryStream();
        z.CopyTo(body);
        return body.ToArray();
    }

    /// <summary>
    /// Writes just the numbers, with no count or length in front, so it can stand for a whole track
    /// or for a bare length prefix.
    /// </summary>
    private static byte[] Track(params uint[] numbers)
    {
        var log = new ByteLog(16);
        foreach (uint n in numbers) log.VarUInt(n);
        return log.written.ToArray();
    }

    /// <summary>A step track of <paramref name="frames"/> steps of 1/60 s: one step, then repeats of it.</summary>
    internal static byte[] RepeatedSteps(long frames)
    {
        var log = new ByteLog(64);
        log.VarUInt(2);
        log.Float(1f / 60f);
        for (long left = frames - 1; left > 0;)
        {
            // One number covers up to 2^28 repeats, stored as n - 1 shifted left by two. At the
            // cap that is 2^30 - 4, which still fits a uint. For int.MaxValue frames the loop
            // writes eight numbers, so a huge claim stays a tiny track; for one frame it writes
            // none.
            long n = Math.Min(left, 1 << 28);
            log.VarUInt((uint)(n - 1) << 2);
            left -= n;
        }
        return log.written.ToArray();
    }

    /// <summary>The body of the good run up to its three tracks, then <paramref name="tracks"/> as they are given (and nothing after).</summary>
    private static byte[] BodyWithTracks(params byte[][] tracks)
    {
        var rec = OneRun.Value;
        var body = BodyOf(rec.Encode());
        var tail = new ByteLog(64);
        // The order must match the encoder's: steps, input, ghost, each as a length and then its
        // bytes.
        foreach (var t in new[] { rec.steps, rec.input, rec.ghost })
        {
            tail.VarUInt((uint)t.Length);
            tail.Bytes(t);
        }
        // What the run started from besides seeds follows the tracks; a crafted body ends with its tracks.
        int at = body.AsSpan().IndexOf(tail.written);
        // The three tracks are searched for as one sequence, which avoids working out the size of
        // the fields before them. A search that finds nothing gives -1 and fails here, rather than
        // cutting the body at a wrong place.
        Assert.True(at > 0, "the body does not hold its three tracks");
        var crafted = new ByteLog(body.Length);
        crafted.Bytes(body.AsSpan(0, at));
        foreach (var t in tracks) crafted.Bytes(t);
        return crafted.written.ToArray();
    }

    /// <summary>
    /// A track as the body holds it: its length, then its bytes.
    /// </summary>
    private static byte[] Block(byte[] track) => Track((uint)track.Length).Concat(track).ToArray();

    /// <summary>What each crafted file is damaged by, as the refusal words it.</summary>
    public static TheoryData<string, string> Crafted => new()
    {
        { "a step track of 2^31 bytes", "its step track claims 2147483648 bytes" },
        { "an input track of 2^32 - 1 bytes", "its input track claims 4294967295 bytes" },
        { "a ghost track one byte longer than the body", "its ghost track claims" },
        { "int.MaxValue frames, with a step for each", "2147483647 frames, more than the 432000" },
        { "a frame more than the longest run kept, with a step for each", "432001 frames" },
        { "a negative frame count", "frames -1" },
        { "an all-zero body", "its input does not begin with the run's first frame" },
        { "an empty body", "is truncated (its body ends early)" },
        { "input that begins after the run's first frame", "its input does not begin with the run's first frame" },
        { "an input frame claiming more changes than it holds", "its input cannot be read" },
        { "a ghost track cut inside a sample", "its ghost track cannot be read" },
    };

    /// <summary>
    /// The first switch builds bodies by hand, for damage the encoder would not write, such as a
    /// length that disagrees with its track. The second changes fields of a copy and lets Encode
    /// write them. A name in neither throws, so a misspelt case cannot pass unnoticed.
    /// </summary>
    private static byte[] Make(string kind)
    {
        var good = OneRun.Value;
        switch (kind)
        {
            case "a step track of 2^31 bytes":
                // Only the length is false; the real step bytes follow it, and the other two
                // tracks are intact.
                return FileOf(BodyWithTracks(Track(1u << 31), good.steps, Block(good.input), Block(good.ghost)));
            case "an input track of 2^32 - 1 bytes":
                return FileOf(BodyWithTracks(Block(good.steps), Track(uint.MaxValue), good.input, Block(good.ghost)));
            case "a ghost track one byte longer than the body":
                // The ghost track comes last in the crafted body, so a claim of one byte more
                // reaches just past the end.
                return FileOf(BodyWithTracks(Block(good.steps), Block(good.input), Track((uint)good.ghost.Length + 1), good.ghost));
            case "an all-zero body":
                return FileOf(new byte[400]);
            case "an empty body":
                return FileOf([]);
        }
        var rec = GoodRun();
        switch (kind)
        {
            // The steps are made to match the frame count, so the limit on frames has to refuse
            // the file, not a disagreement between the two.
            case "int.MaxValue frames, with a step for each": rec.frames = int.MaxValue; rec.steps = RepeatedSteps(int.MaxValue); break;
            case "a frame more than the longest run kept, with a step for each":
                rec.frames = RunRecorder.MaxRecordedFrames + 1;
                rec.steps = RepeatedSteps(rec.frames);
                break;
            case "a negative frame count": rec.frames = -1; break;
            // The first number of the input track places its first entry; 3 instead of 0 starts it
            // after the first frame.
            case "input that begins after the run's first frame": rec.input = Track(3, 0); break;
            // A million changes are claimed at frame 0, but only two more numbers follow.
            case "an input frame claiming more changes than it holds": rec.input = Track(0, 1_000_000, 8, 1); break;
            // A byte with its high bit set promises another byte of the same number, and the track
            // ends there.
            case "a ghost track cut inside a sample": rec.ghost = [.. rec.ghost, 0x80]; break;
            default: throw new ArgumentException(kind);
        }
        return rec.Encode();
    }

    [Theory]
    [MemberData(nameof(Crafted))]
    public void ACraftedRecordingWithAGoodChecksumIsRefusedQuicklyWithOneLine(string kind, string expected)
    {
        // The file is built before the clock starts, so the limit of one second covers decoding
        // alone.
        var file = Make(kind);
        var clock = Stopwatch.StartNew();
        bool read = RunRecording.TryDecode(file, out _, out var problem);
        clock.Stop();
        Assert.False(read, kind + " was read as a recording");
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem);
        // Checking the tracks costs their length, not the frame count a file claims.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), kind + " took " + clock.Elapsed);
    }

    [Fact]
    public void ARunAsLongAsTheLongestKeptStillReads()
    {
        // The accepted side of the limit: 432,000 frames read, while the crafted case with 432,001
        // is refused.
        var rec = GoodRun();
        rec.frames = RunRecorder.MaxRecordedFrames;
        rec.steps = RepeatedSteps(rec.frames);
        Assert.True(RunRecording.TryDecode(rec.Encode(), out var back, out var problem), problem);
        Assert.Equal(RunRecorder.MaxRecordedFrames, back.frames);
    }

    [Fact]
    public void NoChangeOfAGoodBodyMakesTheReaderThrow()
    {
        var rec = OneRun.Value;
        var body = BodyOf(rec.Encode());
        // Where the three track lengths stand: most damage that matters lands on them.
        int tracks = body.Length - (Block(rec.steps).Length + Block(rec.input).Length + Block(rec.ghost).Length);
        int[] lengths = { tracks, tracks + Block(rec.steps).Length, tracks + Block(rec.steps).Length + Block(rec.input).Length };
        // A fixed seed gives the same damage on each run of the test, so a failure can be
        // repeated.
        var random = new Random(20261225);
        int refused = 0;
        for (int round = 0; round < 600; round++)
        {
            var bad = (byte[])body.Clone();
            if (round % 2 == 0)
            {
                // A track length of five bytes, any value up to 2^32 - 1, over what stood there.
                int at = lengths[random.Next(lengths.Length)];
                uint claim = (uint)random.NextInt64(0, 1L << 32);
                // Seven bits go into each byte, lowest first, with the high bit set on the first
                // four; the fifth holds the last four bits, 28 + 4 = 32. A claim of 2^31 becomes
                // 80 80 80 80 08. The bounds check stops the write at the body's end.
                for (int b = 0; b < 5 && at + b < bad.Length; b++, claim >>= 7) bad[at + b] = (byte)(b < 4 ? claim | 0x80 : claim & 0x0F);
            }
            // Zero to three random bytes change, so some rounds leave a body that still reads;
            // such a round passes as long as nothing throws.
            int changes = random.Next(0, 4);
            for (int c = 0; c < changes; c++) bad[random.Next(bad.Length)] = (byte)random.Next(256);
            // Each fifth round also cuts the body at a random length, which may be zero.
            if (round % 5 == 0) bad = bad[..random.Next(bad.Length)];
            // FileOf gives the damaged body a matching checksum; without it the header check could
            // refuse the file before the body was read. An exception from TryDecode fails the test
            // by itself.
            if (!RunRecording.TryDecode(FileOf(bad), out _, out var problem))
            {
                refused++;
                Assert.DoesNotContain('\n', problem);
            }
        }
        // More than half must be refused, or the damage would be too mild to test the reader.
        Assert.True(refused > 300, "only " + refused + " of 600 damaged bodies were refused");
    }

    // ---- a damaged best run beside the preferences ----

    public static TheoryData<string> StoredKinds => new()
    {
        "a step track of 2^31 bytes",
        "int.MaxValue frames, with a step for each",
        "an all-zero body",
        "cut short",
        "not a recording",
    };

    private static (int code, string output, string errors) Launch(params string[] args) => ProgramRun.Run(args);

    [Theory]
    [MemberData(nameof(StoredKinds))]
    public void ADamagedStoredBestRunIsMovedAsideWithOneLineAndTheGameStarts(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("runner-storedbest-").FullName;
        try
        {
            string best = Path.Combine(dir, RunRecorder.BestRunFile);
            byte[] bytes = kind switch
            {
                "cut short" => OneRun.Value.Encode()[..40],
                "not a recording" => "{ \"best\": true }"u8.ToArray(),
                _ => Make(kind),
            };
            File.WriteAllBytes(best, bytes);
            string prefs = Path.Combine(dir, "prefs.json"), report = Path.Combine(dir, "report.json");
            string[] args = { "--headless", "--start", "game", "--frames", "120", "--seed", "1", "--prefs", prefs, "--report", report };

            var (code, output, errors) = Launch(args);
            Assert.True(code == 0, kind + ": exit " + code + ": " + errors);
            // Three spaces and "at" begin a line of a .NET stack trace, so this shows that no
            // exception was printed.
            Assert.DoesNotContain("   at ", output + errors);
            // Exactly one line may name the file, whichever of the two outputs it is on; the same
            // line must also be in the log.
            var line = Assert.Single((output + errors).Split('\n'), l => l.Contains(RunRecorder.BestRunFile));
            Assert.StartsWith("Recording " + best + " ", line);
            Assert.Contains("; it was kept as " + best + ".corrupt-", line);
            Assert.Contains(line, File.ReadAllText(Path.Combine(dir, "game.log")));
            Assert.True(File.Exists(report));

            // Kept whole under its new name, and no longer where the next launch looks.
            Assert.False(File.Exists(best));
            var kept = Assert.Single(Directory.GetFiles(dir, RunRecorder.BestRunFile + ".corrupt-*"));
            Assert.Matches(@"\.corrupt-\d{8}-\d{6}$", kept);
            Assert.Equal(bytes, File.ReadAllBytes(kept));

            // With the damaged file moved away, a second launch on the same directory must not
            // mention it again.
            var (again, output2, errors2) = Launch(args);
            Assert.Equal(0, again);
            Assert.DoesNotContain(RunRecorder.BestRunFile, output2 + errors2);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AFifoWhereTheBestRunShouldBeIsLeftInPlaceWithOneLineAndTheGameStarts()
    {
        var dir = Directory.CreateTempSubdirectory("runner-storedbest-").FullName;
        try
        {
            string best = Path.Combine(dir, RunRecorder.BestRunFile);
            // Opening a FIFO for reading normally waits for a writer, so a launch that simply
            // opened the path could hang. The mkfifo tool creates it, and its exit code is checked
            // so that a missing FIFO cannot pass for a good result.
            using (var mk = Process.Start(new ProcessStartInfo("mkfifo", [best]) { UseShellExecute = false })!)
            {
                mk.WaitForExit();
                Assert.Equal(0, mk.ExitCode);
            }
            var (code, output, errors) = Launch("--headless", "--frames", "5", "--seed", "1", "--prefs", Path.Combine(dir, "prefs.json"));
            Assert.True(code == 0, errors);
            var line = Assert.Single(output.Split('\n'), l => l.Contains(RunRecorder.BestRunFile));
            Assert.Contains("is a FIFO", line);
            Assert.Contains("the ghost is off", line);
            // Unlike a damaged file, the FIFO must not be renamed: no .corrupt- copy appears and
            // the path is still a FIFO.
            Assert.Empty(Directory.GetFiles(dir, RunRecorder.BestRunFile + ".corrupt-*"));
            Assert.Equal(Platform.SafeFile.Kind.Fifo, Platform.SafeFile.KindOf(best, out _));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
