/*
 * Submits recordings to an in-process service and follows them through the answer, the replay, the
 * boards and the download. The service judges in two steps: what the request itself gives away is
 * refused at once, and the rest is taken as pending and judged by a replay. The replay happens
 * when a test calls Queue.DrainAsync, so a test can look at a run before and after it. Bad
 * submissions are kept in the Forgeries table, with helpers that alter or build recordings for it,
 * and one theory runs them on each available store.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Http.Json;
using Game;
using Server;

namespace Server.Tests;

public sealed class SubmissionTests
{
    /// <summary>A bad submission: how it is made from two players and the good recordings, and what the service must say.</summary>
    public sealed record Forgery(Func<TestPlayer, TestPlayer, HttpRequestMessage> make, int status, string reason);

    // status 202: taken as pending, then rejected by the replay with the reason; otherwise refused at once.
    private static readonly Dictionary<string, Forgery> Forgeries = new()
    {
        ["score edited"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.figures.score += 1000)), 202, "score 2457 (recorded 3457)"),
        ["coins edited"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Long, r => r.figures.coin += 25)), 202, "coins"),
        ["one input changed"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.input[377] ^= 1)), 202, "the runner's lane first differs"),
        ["another street seed"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.streetSeed += 1)), 202, "the replay differs"),
        ["another street's patterns"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.streetHash ^= 0x10)), 422, "another street"),
        ["another pattern file"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.streetName = "wall.json")), 422, "another street"),
        ["an older simulation"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.simulationVersion = 0)), 422, "older simulation"),
        ["a newer simulation"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.simulationVersion = RunRecording.SimulationVersion + 1)), 422, "newer simulation"),
        ["an assisted run"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.assisted = true)), 422, "played with an assist"),
        ["an assisted run with its mark taken off"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.store = SlowedStore(r.store))), 422, "played with an assist"),
        ["signed by another key"] = new((a, b) => a.Submission(Recordings.Short, signature: b.SignRun(Recordings.Short)), 403, "signature"),
        ["signature replayed from another key"] = new((a, b) => b.Submission(Recordings.Short, signature: a.SignRun(Recordings.Short)), 403, "signature"),
        ["signature reused on other bytes"] = new((a, _) => a.Submission(Recordings.Long, signature: a.SignRun(Recordings.Short)), 403, "signature"),
        ["signature over the bare recording"] = new((a, _) => a.Submission(Recordings.Short, signature: BareSignature(a, Recordings.Short)), 403, "signature"),
        ["no key"] = new((a, _) => a.Submission(Recordings.Short, keyText: "not-a-key"), 400, Api.KeyHeader),
        ["a short signature"] = new((a, _) => a.Submission(Recordings.Short, signature: new byte[10]), 400, Api.SignatureHeader),
        ["truncated"] = new((a, _) => a.Submission(Recordings.Short[..(Recordings.Short.Length / 2)]), 400, "truncated"),
        ["not a recording"] = new((a, _) => a.Submission("hello, scores"u8.ToArray()), 400, "is not a run recording"),
        ["empty"] = new((a, _) => a.Submission([]), 400, "truncated"),
        ["oversized"] = new((a, _) => a.Submission(new byte[ServerSettings.MaxRecordingBytes + 1]), 413, "at most 64 KB"),
        ["deflate bomb"] = new((a, _) => a.Submission(Bomb()), 400, "unpacks to more than"),
        ["a name too short"] = new((a, _) => a.Submission(Recordings.Short, name: "ab"), 400, "shorter than 3"),
        ["a name too long"] = new((a, _) => a.Submission(Recordings.Short, name: new string('x', 17)), 400, "longer than 16"),
        ["a name with markup"] = new((a, _) => a.Submission(Recordings.Short, name: "<b>bold</b>"), 400, "only letters"),
        ["a name turned around"] = new((a, _) => a.Submission(Recordings.Short, name: "abc\u202Edef"), 400, "direction"),
        ["a name with a control character"] = new((a, _) => a.Submission(Recordings.Short, name: "abc\u0007def"), 400, "control"),
        ["no name on the first run"] = new((a, _) => a.Submission(Recordings.Short, withName: false), 400, "display name"),
        ["a daily run on another seed"] = new((a, _) => a.Submission(Recordings.Edited(Recordings.Short, r => r.dailyDate = 20260311)), 422, "street seed"),
        ["a daily run of no date"] = new((a, _) => a.Submission(Daily(Recordings.Short, 20260231)), 422, "not a date"),
    };

    /// <summary>
    /// Pairs each available store with each forgery's name. Only the name is passed because a
    /// Forgery holds a delegate, while plain strings let the test runner list each pair as a case
    /// of its own. The test looks the entry up again by that name.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var d = new TheoryData<string, string>();
        foreach (var store in Stores.Available())
            foreach (var name in Forgeries.Keys) d.Add(store, name);
        return d;
    }

    // The run's stored settings with the game speed assist at half: what its replay would play it with.
    private static byte[] SlowedStore(byte[] snapshot)
    {
        // Unpacks the snapshot into a scratch preference store, changes the one setting and packs
        // it again, so the other settings stay as the run had them.
        using var prefs = new Platform.PreferenceStore(null, static _ => { });
        StoreSnapshot.Restore(snapshot, prefs);
        // Half speed, in percent. The recording's own assisted mark is left unset, so the service
        // can find the assist only in these settings.
        prefs.SetInt(Assists.GameSpeedKey, 50);
        // The changed snapshot may be longer than the one it came from, hence the 64 bytes on top.
        var log = new ByteLog(snapshot.Length + 64);
        StoreSnapshot.Write(log, prefs);
        return log.written.ToArray();
    }

    /// <summary>
    /// A genuine Ed25519 signature by the right key, but over the recording's bytes alone. The
    /// service answers 403, so SignRun has to be used for a signature it accepts.
    /// </summary>
    private static byte[] BareSignature(TestPlayer p, byte[] recording) =>
        NSec.Cryptography.SignatureAlgorithm.Ed25519.Sign(p.key, recording);

    /// <summary>A recording header over a body that unpacks to 32 MB of zeros, its checksum right: small on the wire, huge in memory.</summary>
    private static byte[] Bomb()
    {
        var packed = new MemoryStream();
        // The deflater writes its last block when disposed, so the packed bytes are taken only
        // after this block. leaveOpen keeps the memory stream usable until then.
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // One buffer of 1 MB written 32 times, so the test itself never holds the 32 MB.
            for (int i = 0; i < 32; i++) z.Write(zeros);
        }
        var body = packed.ToArray();
        // The header takes 14 bytes: 4 of magic, 2 of version from offset 4, 4 of length from 6
        // and 4 of checksum from 10. The packed body follows.
        var file = new byte[14 + body.Length];
        "SRRN"u8.CopyTo(file);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), RunRecording.FormatVersion);
        // Length and checksum are those of the packed body. Both have to be right, or the file
        // could be refused as damaged before anything is unpacked.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), body.Length);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(10), Crc32.Of(body));
        body.CopyTo(file, 14);
        // A larger file would be refused with 413 for its size and never reach the unpacking.
        // Deflate shrinks zeros about a thousandfold, so 32 MB comes to some 32 KB, about half the
        // limit.
        Assert.True(file.Length < ServerSettings.MaxRecordingBytes);
        return file;
    }

    /// <summary>
    /// Marks a recording as a daily run of the date and gives it the street seed of that date. Both
    /// have to change together: the forgery that sets only the date is refused for its seed. With
    /// 20260231 the seed fits the number, so what is left to refuse is the date.
    /// </summary>
    public static byte[] Daily(byte[] file, int date) => Recordings.Edited(file, r =>
    {
        r.dailyDate = date;
        r.streetSeed = DailyStreet.SeedFor(date);
    });

    /// <summary>
    /// A forgery with status 202 must be accepted, then rejected by the replay. One with another
    /// status must be refused in the first answer and leave nothing in the queue. Either way the
    /// reason has to be given, the boards stay empty and the service counts no fault.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AForgeryIsRefusedWithItsReasonAndListedNowhere(string store, string forgery)
    {
        using var service = new ServiceFactory(store);
        var client = service.CreateClient();
        var (a, b) = (new TestPlayer("Alice"), new TestPlayer("Bob"));
        var f = Forgeries[forgery];
        // Both players are handed over because some forgeries mix one's key with the other's
        // signature.
        var response = await client.SendAsync(f.make(a, b));
        string text = await response.Content.ReadAsStringAsync();
        // Written as a condition so that a failure names the forgery and shows the service's
        // answer.
        Assert.True(f.status == (int)response.StatusCode, forgery + ": " + (int)response.StatusCode + " " + text);
        if (f.status == 202)
        {
            var taken = await response.Content.ReadFromJsonAsync<SubmitResponse>();
            Assert.Equal("pending", taken!.state);
            await service.Queue.DrainAsync();
            var run = await client.GetFromJsonAsync<RunResponse>("/api/runs/" + taken.id);
            Assert.Equal("rejected", run!.state);
            Assert.Contains(f.reason, run.reason);
            // The recording of a rejected run is not handed out, though the run itself can still
            // be looked up.
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("/api/runs/" + taken.id + "/recording")).StatusCode);
        }
        else
        {
            Assert.Contains(f.reason, text);
            // Lines of a .NET stack trace begin this way, and a refusal must not show one.
            Assert.DoesNotContain("\n   at ", text);
            Assert.Equal(0, await service.Store.PendingCountAsync());
        }
        foreach (var board in new[] { "day", "week", "all" })
            Assert.Empty((await client.GetFromJsonAsync<BoardResponse>("/api/boards/" + board))!.lines);
        Assert.Equal(0, service.Faults);
    }

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task GoodRunsAreVerifiedRankedAndDownloadable(string store)
    {
        using var service = new ServiceFactory(store);
        var client = service.CreateClient();
        var (a, b) = (new TestPlayer("Alice"), new TestPlayer("Bob_2"));
        // The lower score is sent first, 1900 before 2457, so the order on the boards below can
        // only come from the score and not from the time of arrival.
        var ra = await (await client.SendAsync(a.Submission(Recordings.Long))).Content.ReadFromJsonAsync<SubmitResponse>();
        var rb = await (await client.SendAsync(b.Submission(Recordings.Short))).Content.ReadFromJsonAsync<SubmitResponse>();
        // Until the queue is drained the run is pending and no board lists it.
        Assert.Equal("pending", (await client.GetFromJsonAsync<RunResponse>("/api/runs/" + ra!.id))!.state);
        Assert.Empty((await client.GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines);

        Assert.Equal(2, await service.Queue.DrainAsync());
        var runA = await client.GetFromJsonAsync<RunResponse>("/api/runs/" + ra.id);
        // The score is nullable; a missing one becomes 0 here and fails against 1900.
        Assert.Equal(("verified", 1900L, "Alice"), (runA!.state, runA.score ?? 0, runA.name));

        foreach (var board in new[] { "week", "all" })
        {
            var lines = (await client.GetFromJsonAsync<BoardResponse>("/api/boards/" + board))!.lines;
            Assert.Equal([("Bob_2", 2457L, 1L), ("Alice", 1900L, 2L)], lines.Select(l => (l.name, l.score, l.rank)));
            Assert.Equal(rb!.id, lines[0].runId);
        }
        // Ordinary runs are not of the day's street.
        Assert.Empty((await client.GetFromJsonAsync<BoardResponse>("/api/boards/day"))!.lines);
        // The download must be the submitted file byte for byte.
        Assert.Equal(Recordings.Long, await client.GetByteArrayAsync("/api/runs/" + ra.id + "/recording"));
        Assert.Equal(0, service.Faults);
    }

    public static TheoryData<string> StoresEach() => Stores.Each();

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task TheSameRecordingTwiceIsOneEntry(string store)
    {
        using var service = new ServiceFactory(store);
        var client = service.CreateClient();
        var (a, b) = (new TestPlayer("Alice"), new TestPlayer("Bob"));
        var first = await client.SendAsync(a.Submission(Recordings.Short));
        // A name may be left out here because the first submission already made the player known;
        // on a first run that is refused with 400.
        var again = await client.SendAsync(a.Submission(Recordings.Short, withName: false));
        // 202 says a new run was queued, 200 that the same bytes were there already.
        Assert.Equal((HttpStatusCode.Accepted, HttpStatusCode.OK), (first.StatusCode, again.StatusCode));
        long id = (await first.Content.ReadFromJsonAsync<SubmitResponse>())!.id;
        Assert.Equal(id, (await again.Content.ReadFromJsonAsync<SubmitResponse>())!.id);
        // Another player cannot take the run as theirs, even signing it properly.
        var theft = await client.SendAsync(b.Submission(Recordings.Short));
        Assert.Equal(HttpStatusCode.Conflict, theft.StatusCode);
        // One run in the queue shows that neither the resend nor the other player's attempt added
        // an entry.
        Assert.Equal(1, await service.Queue.DrainAsync());
        // A resend after the replay reports the state the run has by now, not pending again.
        var after = await client.SendAsync(a.Submission(Recordings.Short, withName: false));
        Assert.Equal("verified", (await after.Content.ReadFromJsonAsync<SubmitResponse>())!.state);
        Assert.Single((await client.GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines);
    }

    [Theory]
    [MemberData(nameof(StoresEach))]
    public async Task ACopyWithOtherBytesButTheSameReplayIsRejected(string store)
    {
        using var service = new ServiceFactory(store);
        var client = service.CreateClient();
        var (a, b) = (new TestPlayer("Alice"), new TestPlayer("Bob"));
        await client.SendAsync(a.Submission(Recordings.Short));
        // The variant has other bytes but plays the same, so it passes the check that catches an
        // identical file and is taken as pending. Only the replay can tell, and Alice's run, sent
        // before it, is the one that stands.
        var copy = await (await client.SendAsync(b.Submission(Recordings.Variant(Recordings.Short, 1)))).Content.ReadFromJsonAsync<SubmitResponse>();
        await service.Queue.DrainAsync();
        var run = await client.GetFromJsonAsync<RunResponse>("/api/runs/" + copy!.id);
        Assert.Equal("rejected", run!.state);
        Assert.Contains("replays exactly as run", run.reason);
        Assert.Equal(["Alice"], (await client.GetFromJsonAsync<BoardResponse>("/api/boards/all"))!.lines.Select(l => l.name));
    }

    /// <summary>
    /// Hours count from 00:30 UTC on 11 March 2026. Minus 1 is 23:30 the evening before, too early.
    /// The day ends at midnight and stays open for 48 hours, until 00:00 on 14 March: 71 hours give
    /// 23:30 on the 13th, still taken, and 73 give 01:30 on the 14th, closed.
    /// </summary>
    [Theory]
    [InlineData(-1, 422, "has not begun")]
    [InlineData(0, 202, "")]
    [InlineData(24 + 47, 202, "")]
    [InlineData(24 + 49, 422, "closed 48 hours after its day")]
    public async Task ADailyRunIsTakenFromItsDayUntil48HoursAfter(int hoursAfterDayStart, int status, string reason)
    {
        using var service = new ServiceFactory("sqlite");
        service.clock.now = new DateTimeOffset(2026, 3, 11, 0, 30, 0, TimeSpan.Zero).AddHours(hoursAfterDayStart);
        var client = service.CreateClient();
        var response = await client.SendAsync(new TestPlayer("Alice").Submission(Daily(Recordings.Short, 20260311)));
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Contains(reason, await response.Content.ReadAsStringAsync());
    }

    // That the service stops reading once past the limit is seen against the real server (ServiceProcessTests): the
    // in-process host buffers what the client sends.
    [Fact]
    public async Task ABodyOfNoStatedLengthOverTheLimitIsRefused()
    {
        using var service = new ServiceFactory("sqlite");
        var client = service.CreateClient();
        var player = new TestPlayer("Alice");
        // A body without a length, sent in chunks, and far over the limit: refused once the limit is passed.
        var huge = new HugeContent(16 * 1024 * 1024);
        // Built for its address and headers only; the content is replaced by the huge one. The
        // signature does not belong to that body, so the size has to be refused before the
        // signature is checked.
        var req = player.Submission([]);
        req.Content = huge;
        var response = await client.SendAsync(req);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(0, service.Faults);
    }

    /// <summary>
    /// A body of zeros that is made while it is sent, so its size costs no memory on this side.
    /// </summary>
    private sealed class HugeContent(long length) : HttpContent
    {
        public long sent;

        /// <summary>
        /// Writes 8 KB at a time, 2048 chunks for 16 MB, unless the service ends the request
        /// earlier. The write then fails, and the failure is swallowed so that the test gets the
        /// service's answer instead of an exception.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var chunk = new byte[8192];
            try
            {
                while (sent < length)
                {
                    await stream.WriteAsync(chunk);
                    sent += chunk.Length;
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException) { }
        }

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends no
        /// Content-Length and the service can find the excess only by counting.
        /// </summary>
        protected override bool TryComputeLength(out long l)
        {
            l = 0;
            return false;
        }
    }
}
