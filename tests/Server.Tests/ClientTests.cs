using System.Net;
using System.Net.Http.Json;
using App;
using App.Scores;
using Game;
using Platform;

namespace Server.Tests;

/// <summary>
/// The game's side of the service: runs handed to the sender reach the service from the outbox, are followed to
/// their verdict and ranked; while the service cannot take them they stay on disk, and a later sender sends them.
/// </summary>
public sealed class ClientTests : IDisposable
{
    private static readonly ScoreSender.Timing Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(80), TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(50));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "src-client-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = [];

    public ClientTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private string KeyPath => Path.Combine(_folder, PlayerKey.FileName);

    private PlayerKey Key() => PlayerKey.LoadOrMake(_folder, _log.Add) ?? throw new InvalidOperationException(string.Join("\n", _log));

    private ScoreSender Sender(HttpClient http, PlayerKey key, string name = "Tester")
    {
        var sender = new ScoreSender(new ScoreClient(http.BaseAddress!, http, key), new Outbox(_folder), name, Quick);
        sender.Start();
        return sender;
    }

    /// <summary>Lets the service verify what it was sent until the sender's state is one of <paramref name="states"/>.</summary>
    private static async Task<ScoreState> Until(ScoreSender sender, ServiceFactory? service, params string[] states)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (service is not null) await service.Queue.DrainAsync();
            var s = sender.state;
            if (states.Contains(s.state)) return s;
            await Task.Delay(10);
        }
        throw new TimeoutException("the sender stayed " + sender.state);
    }

    private int OutboxFiles => Directory.Exists(Path.Combine(_folder, Outbox.FolderName))
        ? Directory.GetFiles(Path.Combine(_folder, Outbox.FolderName)).Length : 0;

    [Theory]
    [MemberData(nameof(Stores.Each), MemberType = typeof(Stores))]
    public async Task ARunIsSentVerifiedAndRankedUnderThePlayersName(string store)
    {
        using var service = new ServiceFactory(store);
        using var key = Key();
        using var sender = Sender(service.CreateClient(), key, "Night Owl");
        sender.Hand(Recordings.Decode(Recordings.Long));
        var done = await Until(sender, service, "verified", "rejected", "refused");

        Assert.Equal("verified", done.state);
        Assert.Equal(1, done.rank);
        Assert.Equal("rank 1 this week", done.text);
        Assert.Equal(0, done.outbox);
        Assert.Equal(0, OutboxFiles);
        var run = await service.CreateClient().GetFromJsonAsync<RunResponse>("/api/runs/1");
        Assert.Equal(key.publicText, run!.player);
        Assert.Equal("Night Owl", run.name);
        Assert.Equal(Recordings.Decode(Recordings.Long).figures.score, run.score);
    }

    /// <summary>Answers every request the same way, as a service that is down or overloaded does.</summary>
    private sealed class Unavailable(string how) : HttpMessageHandler
    {
        public int requests;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref requests);
            return how switch
            {
                "unreachable" => throw new HttpRequestException("Connection refused"),
                "timeout" => throw new TaskCanceledException("The request was cancelled after its timeout."),
                _ => Task.FromResult(new HttpResponseMessage((HttpStatusCode)int.Parse(how)) { Content = new StringContent("busy") }),
            };
        }
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("timeout")]
    [InlineData("503")]
    [InlineData("500")]
    [InlineData("429")]
    public async Task WhileTheServiceCannotTakeARunItStaysOnDiskAndALaterLaunchSendsItOnce(string how)
    {
        // The sender keeps the run as this game packs it, which need not be byte for byte the stored file.
        byte[] recording = Recordings.Decode(Recordings.Short).Encode();
        var down = new Unavailable(how);
        using (var key = Key())
        using (var sender = Sender(new HttpClient(down) { BaseAddress = new Uri("http://127.0.0.1:9/") }, key))
        {
            sender.Hand(Recordings.Decode(recording));
            var waiting = await Until(sender, null, "waiting");
            Assert.Equal(1, waiting.outbox);
            // It keeps trying, each wait longer, and never gives the run up.
            while (down.requests < 3) await Task.Delay(10);
            // Caught between a try and its failure the sender says "sending"; where it settles next is what counts.
            var after = await Until(sender, null, "waiting", "verifying", "verified", "rejected", "refused");
            Assert.Equal("waiting", after.state);
            Assert.Equal(1, after.outbox);
        }
        Assert.True(File.Exists(Path.Combine(_folder, Outbox.FolderName, Outbox.NameFor(recording))));

        using var service = new ServiceFactory("sqlite");
        var http = service.CreateClient();
        using (var key = Key())
        using (var sender = Sender(http, key))
        {
            var done = await Until(sender, service, "verified", "rejected", "refused");
            Assert.Equal("verified", done.state);
            Assert.Equal(1, sender.answered);
        }
        Assert.Equal(0, OutboxFiles);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("/api/runs/2")).StatusCode);
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        // Taken, then replayed to other figures than the file claims.
        { "score raised", "rejected", "differs" },
        // Not taken at all: a street this service does not lay.
        { "other street", "refused", "422" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARefusedRunLeavesTheOutboxWithItsReason(string edit, string state, string reason)
    {
        byte[] forged = Recordings.Edited(Recordings.Long, r =>
        {
            if (edit == "score raised") r.figures.score += 1000;
            else r.streetName = "elsewhere.json";
        });
        using var service = new ServiceFactory("sqlite");
        using var key = Key();
        using var sender = Sender(service.CreateClient(), key);
        sender.Hand(Recordings.Decode(forged));
        var done = await Until(sender, service, "verified", "rejected", "refused");

        Assert.Equal(state, done.state);
        Assert.Contains(reason, done.reason);
        Assert.Contains(reason, done.text);
        Assert.Equal(0, OutboxFiles);
        Assert.Contains(reason, string.Join("\n", Lines(sender)));
    }

    private static List<string> Lines(ScoreSender sender)
    {
        var lines = new List<string>();
        while (sender.TryTakeLine(out var l)) lines.Add(l);
        return lines;
    }

    [Fact]
    public void TheKeyIsKeptOwnerOnlyAndUsedAgainAtTheNextLaunch()
    {
        string first;
        using (var key = Key()) first = key.publicText;
        if (!OperatingSystem.IsWindows()) Assert.Equal(SafeFile.OwnerOnly, File.GetUnixFileMode(KeyPath));
        using (var again = Key()) Assert.Equal(first, again.publicText);
        Assert.DoesNotContain(_log, l => l.Contains("set aside") || l.Contains("kept as"));
        // No temporary file of the write is left beside it.
        Assert.Single(Directory.GetFiles(_folder));
    }

    public static TheoryData<string> Damage => new() { "empty", "truncated", "seed flipped", "public key flipped", "text" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedKeyFileIsSetAsideAndANewKeyMade(string damage)
    {
        string old;
        using (var key = Key()) old = key.publicText;
        byte[] bytes = File.ReadAllBytes(KeyPath);
        byte[] damaged = damage switch
        {
            "empty" => [],
            "truncated" => bytes[..40],
            "seed flipped" => Flip(bytes, 10),
            "public key flipped" => Flip(bytes, bytes.Length - 1),
            _ => "not a key at all\n"u8.ToArray(),
        };
        File.WriteAllBytes(KeyPath, damaged);
        _log.Clear();

        using var fresh = Key();
        Assert.NotEqual(old, fresh.publicText);
        string aside = Assert.Single(Directory.GetFiles(_folder, PlayerKey.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(_log, l => l.Contains("is damaged") && l.Contains("new key"));
        using var kept = Key();
        Assert.Equal(fresh.publicText, kept.publicText);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }
}

/// <summary>Which service a launch uses: the command line's, else the stored setting's; none means no sender and no files.</summary>
public sealed class ScoreChoiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "src-choice-" + Guid.NewGuid().ToString("N"));

    public ScoreChoiceTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string> BadAddresses => new() { "notaurl", "ftp://example.org", "file:///etc/passwd", "http://user:secret@example.org", "http://example.org/?a=1", "/api/runs" };

    [Theory]
    [MemberData(nameof(BadAddresses))]
    public void ABadServerOnTheCommandLineIsOneLineAndExitTwo(string address)
    {
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        GameOptions? options;
        int code;
        try { options = App.CommandLine.Parse(["--headless", "--server", address], out code); }
        finally { Console.SetError(was); }
        Assert.Null(options);
        Assert.Equal(2, code);
        string text = error.ToString();
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--server", text);
        Assert.DoesNotContain("secret", text);
    }

    [Fact]
    public void AGoodServerOnTheCommandLineIsKept()
    {
        var options = App.CommandLine.Parse(["--headless", "--server", "https://scores.example.org/street/"], out int code);
        Assert.Equal(0, code);
        Assert.Equal("https://scores.example.org/street/", options!.server);
    }

    private World WorldWith(params (string key, string value)[] settings)
    {
        var prefs = new PreferenceStore(null);
        foreach (var (k, v) in settings) prefs.SetString(k, v);
        return new World(1, prefs, new GameLog { echoToConsole = false });
    }

    [Fact]
    public void WithoutAServiceNothingStartsAndNoFileIsMade()
    {
        using var world = WorldWith();
        Assert.Null(ScoreLink.Start(null, world, _folder));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void ABadStoredServerIsOneWarningAndNoSender()
    {
        using var world = WorldWith((ScoreLink.ServerKey, "gopher://old.example"));
        Assert.Null(ScoreLink.Start(null, world, _folder));
        Assert.Single(world.log.lines, l => l.Contains(ScoreLink.ServerKey));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData(null, "Runner")]
    [InlineData("Night Owl", "Night Owl")]
    [InlineData("ab", "Runner")]
    [InlineData("a name far too long", "Runner")]
    [InlineData("bad<name>", "Runner")]
    [InlineData(" padded", "Runner")]
    [InlineData("two  spaces", "Runner")]
    public void TheStoredNameIsSentWhenTheServiceWouldTakeIt(string? stored, string expected)
    {
        using var world = WorldWith(stored is null ? [] : [(ScoreLink.NameKey, stored)]);
        using var key = PlayerKey.LoadOrMake(_folder, _ => { })!;
        string name = ScoreLink.NameFrom(world.prefs, world.log, key);
        if (expected == "Runner")
        {
            Assert.Matches("^Runner[0-9]{4}$", name);
            Assert.Equal(name, ScoreLink.NameFrom(new PreferenceStore(null), world.log, key));
        }
        else Assert.Equal(expected, name);
    }

    [Fact]
    public async Task TheStoredServerIsUsedAndTheReportTellsOfItWithoutTheSecret()
    {
        using var service = new ServiceFactory("sqlite");
        using var world = WorldWith((ScoreLink.ServerKey, "http://localhost/"));
        var link = ScoreLink.Start(null, world, _folder, service.CreateClient());
        Assert.NotNull(link);
        try
        {
            link.sender.Hand(Recordings.Decode(Recordings.Short));
            Assert.True(link.sender.WaitSettled(TimeSpan.FromSeconds(20)));
            Assert.Equal("verifying", link.sender.state.state);
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new System.Text.Json.Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                link.WriteSection(w);
                w.WriteEndObject();
            }
            using var doc = System.Text.Json.JsonDocument.Parse(buffer.WrittenMemory);
            var scores = doc.RootElement.GetProperty("scores");
            Assert.Equal("http://localhost/", scores.GetProperty("server").GetString());
            Assert.Equal(0, scores.GetProperty("outbox").GetInt32());
            byte[] file = File.ReadAllBytes(Path.Combine(_folder, PlayerKey.FileName));
            string json = System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
            Assert.DoesNotContain(System.Buffers.Text.Base64Url.EncodeToString(file.AsSpan(4, 32)), json);
            await service.Queue.DrainAsync();
        }
        finally
        {
            link.Stop(world.log);
        }
        Assert.Contains(world.log.lines, l => l.StartsWith("Scores: ", StringComparison.Ordinal) && l.Contains("taken by the score service"));
    }
}
