using System.Net.Http.Headers;
using Game;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using NSec.Cryptography;
using Npgsql;
using Server;

namespace Server.Tests;

/// <summary>A clock the tests set: the boards' days and weeks, and the daily street's window, follow it.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset now = now;
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>The stores the service runs on here: the embedded one always, PostgreSQL when CI (or a developer) gives one.</summary>
public static class Stores
{
    public const string PostgresVariable = "STREETRUNNER_TEST_POSTGRES";

    public static string? PostgresServer => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    public static IEnumerable<string> Available()
    {
        yield return "sqlite";
        if (PostgresServer is not null) yield return "postgres";
    }

    public static TheoryData<string> Each()
    {
        var d = new TheoryData<string>();
        foreach (var s in Available()) d.Add(s);
        return d;
    }

    /// <summary>A database of its own on the test server, so tests never see each other's runs.</summary>
    public static string FreshPostgresDatabase()
    {
        var b = new NpgsqlConnectionStringBuilder(PostgresServer!) { Database = "streetrunner_" + Guid.NewGuid().ToString("N")[..12], Pooling = true };
        return b.ToString();
    }
}

/// <summary>A fact that needs PostgreSQL: skipped, saying why, when no test server is given.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (Stores.PostgresServer is null) Skip = "no PostgreSQL test server (" + Stores.PostgresVariable + " is not set)";
    }
}

/// <summary>The service in process on one store, with a clock of the test's and the queue drained by the test.</summary>
public sealed class ServiceFactory : WebApplicationFactory<Program>
{
    public readonly TestClock clock = new(new DateTimeOffset(2026, 3, 11, 12, 0, 0, TimeSpan.Zero));
    public readonly string store;
    public readonly string? folder;
    public readonly string? postgres;
    private readonly Dictionary<string, string?> _settings;

    public ServiceFactory(string store, int perAddress = 100_000, int perKey = 100_000)
    {
        this.store = store;
        _settings = new()
        {
            ["StreetRunner:Store"] = store,
            ["StreetRunner:VerifyInBackground"] = "false",
            ["StreetRunner:RequestsPerMinutePerAddress"] = perAddress.ToString(),
            ["StreetRunner:SubmitsPerMinutePerKey"] = perKey.ToString(),
        };
        if (store == "postgres")
        {
            postgres = Stores.FreshPostgresDatabase();
            _settings["StreetRunner:Postgres"] = postgres;
        }
        else
        {
            folder = Path.Combine(Path.GetTempPath(), "srs-test-" + Guid.NewGuid().ToString("N"));
            _settings["StreetRunner:Data"] = folder;
        }
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.ConfigureAppConfiguration(c => c.AddInMemoryCollection(_settings));
        builder.ConfigureTestServices(s => s.AddSingleton<TimeProvider>(clock));
    }

    public ScoreStore Store => Services.GetRequiredService<ScoreStore>();
    public VerificationQueue Queue => Services.GetRequiredService<VerificationQueue>();
    public long Faults => Services.GetRequiredService<Faults>().count;

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (folder is not null)
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A player as the game will be: an Ed25519 key pair that signs its runs.</summary>
public sealed class TestPlayer
{
    private static readonly SignatureAlgorithm Ed25519 = SignatureAlgorithm.Ed25519;
    public readonly Key key = Key.Create(Ed25519);
    public readonly string name;

    public TestPlayer(string name) => this.name = name;

    public byte[] publicKey => key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
    public string keyText => Signatures.ToText(publicKey);

    public byte[] SignRun(byte[] recording) => Ed25519.Sign(key, Signatures.RunMessage(recording));

    public byte[] SignName(string newName, long unixSeconds) => Ed25519.Sign(key, Signatures.NameMessage(keyText, unixSeconds, newName));

    /// <summary>A submission as the client sends it; each part may be swapped for a forgery.</summary>
    public HttpRequestMessage Submission(byte[] body, byte[]? signature = null, string? keyText = null, string? name = "", bool withName = true)
    {
        string query = withName ? "?name=" + Uri.EscapeDataString(name == "" ? this.name : name ?? "") : "";
        var req = new HttpRequestMessage(HttpMethod.Post, "/api/runs" + query) { Content = new ByteArrayContent(body) };
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        req.Headers.Add(Api.KeyHeader, keyText ?? this.keyText);
        req.Headers.Add(Api.SignatureHeader, Signatures.ToText(signature ?? SignRun(body)));
        return req;
    }
}

/// <summary>The good recordings, made on the shipped patterns, and edits of them.</summary>
public static class Recordings
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Recordings");

    public static byte[] Long => File.ReadAllBytes(Path.Combine(Folder, "seed7-60fps.srr"));
    public static byte[] Short => File.ReadAllBytes(Path.Combine(Folder, "seed12-24fps.srr"));

    public static RunRecording Decode(byte[] file)
    {
        Assert.True(RunRecording.TryDecode(file, out var rec, out var problem), problem);
        return rec;
    }

    /// <summary>The recording with <paramref name="edit"/> made, re-encoded with its checksum right.</summary>
    public static byte[] Edited(byte[] file, Action<RunRecording> edit)
    {
        var rec = Decode(file);
        edit(rec);
        return rec.Encode();
    }

    /// <summary>
    /// The same run with a field the simulation never reads changed: other bytes, so another entry, but the same
    /// replay. The load tests use these as distinct runs.
    /// </summary>
    public static byte[] Variant(byte[] file, int n) => Edited(file, r => r.gameVersion = RunRecording.GameVersion + "+" + n);
}
