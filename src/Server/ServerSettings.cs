using System.Globalization;

namespace Server;

/// <summary>Where the service keeps its runs and how it answers: read once from configuration (command line, environment, settings).</summary>
public sealed class ServerSettings
{
    public const string Section = "StreetRunner";
    public const string PostgresVariable = "STREETRUNNER_POSTGRES";
    public const int DefaultPort = 5080;

    /// <summary>Largest recording accepted: a ten-minute run is a few tens of kilobytes.</summary>
    public const int MaxRecordingBytes = 64 * 1024;

    public int port = DefaultPort;

    /// <summary>The folder of the embedded database (SQLite); the user's data folder when not given.</summary>
    public string dataFolder = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string: the runs are kept there instead of in the embedded database.</summary>
    public string? postgres;

    /// <summary>Verify pending runs in this process (off in tests, which drain the queue themselves).</summary>
    public bool verifyInBackground = true;

    /// <summary>The pattern file the service lays streets from: the one shipped with the game.</summary>
    public string patternFile = Path.Combine(AppContext.BaseDirectory, Game.HomeScene.DefaultPatternFileName);

    public int requestsPerMinutePerAddress = 600;
    public int submitsPerMinutePerKey = 30;

    /// <summary>How long a worker waits before looking at the queue again when it found it empty.</summary>
    public TimeSpan idlePoll = TimeSpan.FromMilliseconds(500);

    public bool usesPostgres => !string.IsNullOrWhiteSpace(postgres);

    public static string DefaultDataFolder()
    {
        // On Linux this is $XDG_DATA_HOME, or ~/.local/share without it.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "StreetRunnerServer");
    }

    public static ServerSettings From(IConfiguration config)
    {
        var s = new ServerSettings();
        var c = config.GetSection(Section);
        if (c["Port"] is { } port) s.port = int.Parse(port, CultureInfo.InvariantCulture);
        if (!string.IsNullOrWhiteSpace(c["Data"])) s.dataFolder = Path.GetFullPath(c["Data"]!);
        // An explicit store wins over the environment, so a test on the embedded store is not moved by a variable
        // set for another purpose.
        string? store = c["Store"];
        s.postgres = store == "sqlite" ? null : NonEmpty(c["Postgres"]) ?? NonEmpty(Environment.GetEnvironmentVariable(PostgresVariable));
        if (c["VerifyInBackground"] is { } bg) s.verifyInBackground = bool.Parse(bg);
        if (!string.IsNullOrWhiteSpace(c["PatternFile"])) s.patternFile = c["PatternFile"]!;
        if (c["RequestsPerMinutePerAddress"] is { } a) s.requestsPerMinutePerAddress = int.Parse(a, CultureInfo.InvariantCulture);
        if (c["SubmitsPerMinutePerKey"] is { } k) s.submitsPerMinutePerKey = int.Parse(k, CultureInfo.InvariantCulture);
        if (c["IdlePollMilliseconds"] is { } p) s.idlePoll = TimeSpan.FromMilliseconds(int.Parse(p, CultureInfo.InvariantCulture));
        return s;
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}

/// <summary>The service's command line: each option becomes a setting; a bad one is one line and exit code 2.</summary>
public static class ServerCommandLine
{
    public const string Usage = """
        StreetRunnerServer [options]
          --port N          listen on 127.0.0.1:N (default 5080)
          --data DIR        folder of the embedded database (default: the user's data folder, StreetRunnerServer)
          --postgres CONN   keep runs in PostgreSQL (also the STREETRUNNER_POSTGRES variable)
          --worker          only verify pending runs (PostgreSQL): no HTTP
          --Name=value      any setting (StreetRunner:SubmitsPerMinutePerKey=30, ...)
          --help            this text
        """;

    public sealed record Parsed(Dictionary<string, string?> settings, bool workerOnly, bool help);

    public static Parsed? Parse(string[] args, out string? error)
    {
        error = null;
        var settings = new Dictionary<string, string?>();
        bool worker = false, help = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--worker":
                    worker = true;
                    break;
                case "--port" or "--data" or "--postgres":
                    if (i + 1 >= args.Length)
                    {
                        error = a + " needs a value";
                        return null;
                    }
                    string v = args[++i];
                    if (a == "--port" && (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535))
                    {
                        error = "--port must be a number from 1 to 65535, not " + Shown(v);
                        return null;
                    }
                    settings[ServerSettings.Section + ":" + a[2..] switch { "port" => "Port", "data" => "Data", _ => "Postgres" }] = v;
                    break;
                case var setting when setting.StartsWith("--", StringComparison.Ordinal) && setting.IndexOf('=') > 2:
                    // Any setting as --Name=value, as ASP.NET Core hosts take them (the test host passes its own so).
                    int eq = setting.IndexOf('=');
                    settings[setting[2..eq]] = setting[(eq + 1)..];
                    break;
                default:
                    error = "unknown option " + Shown(a) + " (see --help)";
                    return null;
            }
        }
        if (worker && !settings.ContainsKey(ServerSettings.Section + ":Postgres") && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(ServerSettings.PostgresVariable)))
        {
            error = "--worker needs PostgreSQL (--postgres or " + ServerSettings.PostgresVariable + "): the embedded store verifies in the service";
            return null;
        }
        return new Parsed(settings, worker, help);
    }

    private static string Shown(string s) => s.Length > 60 ? "\"" + s[..60] + "...\"" : "\"" + s + "\"";
}
