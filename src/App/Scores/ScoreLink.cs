using System.Text.Json;
using Game;
using Platform;

namespace App.Scores;

/// <summary>
/// The score service as one launch uses it: which service (the command line's --server, else the stored setting),
/// the player's key and name, the sender's thread, and the observer that hands each finished run to it. Without a
/// service none of this exists: no thread, no files.
/// </summary>
internal sealed class ScoreLink : IFrameObserver, IDisposable
{
    public const string ServerKey = PlayerSettings.Prefix + "Server";
    public const string NameKey = PlayerSettings.Prefix + "PlayerName";
    public const int MinName = 3, MaxName = 16;

    private readonly PlayerKey _key;
    private readonly HttpClient _http;
    private World? _world;
    private RunRecording? _seen;
    private bool _stopped;
    private ScoreState? _told;
    private readonly ScoreSubmission _submission = new();

    private ScoreLink(ScoreSender sender, PlayerKey key, HttpClient http, BoardReader boards)
    {
        this.sender = sender;
        this.boards = boards;
        _key = key;
        _http = http;
    }

    /// <summary>The boards the Scores screen shows.</summary>
    public BoardReader boards { get; }

    public ScoreSender sender { get; }

    /// <summary>
    /// The scores of a launch whose world keeps its files in <paramref name="dataFolder"/> (null: the game is not
    /// saving, so there is nowhere to keep a key or an outbox), or null when no service is chosen or it cannot be used
    /// (one log line says why). <paramref name="http"/> is the client to reach the service with (tests pass their own).
    /// </summary>
    public static ScoreLink? Start(string? commandLineServer, World world, string? dataFolder, HttpClient? http = null, ScoreSender.Timing? timing = null)
    {
        var log = world.log;
        Uri? server = null;
        if (commandLineServer is not null) TryParseServer(commandLineServer, out server, out _);
        else if (StoredText(world.prefs, ServerKey) is { Length: > 0 } stored)
        {
            if (!TryParseServer(stored, out server, out string? problem))
            {
                log.Warn("Setting \"" + ServerKey + "\" holds \"" + TextExcerpt.Of(stored, 80) + "\", " + problem + "; runs are not sent.");
                return null;
            }
        }
        if (server is null) return null;
        if (dataFolder is null)
        {
            log.Warn("Runs are not sent to " + server.AbsoluteUri + ": this copy of the game keeps no files, so it has no player key.");
            return null;
        }
        var key = PlayerKey.LoadOrMake(dataFolder, log.Warn, log.Write);
        if (key is null) return null;
        string name = NameFrom(world.prefs, log, key);
        http ??= new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) }) { Timeout = TimeSpan.FromSeconds(30) };
        var sender = new ScoreSender(new ScoreClient(server, http, key), new Outbox(dataFolder), name, timing);
        log.Write("Scores: runs are sent to " + server.AbsoluteUri + " as \"" + name + "\" (player " + key.publicText + ").");
        sender.Start();
        var link = new ScoreLink(sender, key, http, new BoardReader(new ScoreClient(server, http, key)));
        link.Attach(world, world.Get<RunRecorder>()?.lastRun);
        return link;
    }

    /// <summary>Whether <paramref name="text"/> names a service: an absolute http or https address, with no user or password in it.</summary>
    public static bool TryParseServer(string text, out Uri? server, out string? problem)
    {
        server = null;
        problem = null;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            problem = "not an http or https address (e.g. http://127.0.0.1:5080)";
        else if (uri.UserInfo.Length > 0) problem = "an address with a user or password in it, which would be written to the log";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0) problem = "an address with a query or fragment, which the service's paths cannot follow";
        else server = uri;
        return server is not null;
    }

    /// <summary>Why <paramref name="name"/> cannot be a player's name, as the service judges it; null when it can.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length < MinName || name.Length > MaxName) return "not " + MinName + " to " + MaxName + " characters";
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_')) return "a character other than a letter, a digit, a space, '-' or '_'";
        if (name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal)) return "a space at an end or two together";
        return null;
    }

    /// <summary>The name sent with the key's first run: the setting when it is a good one, else "Runner" and four digits of the key.</summary>
    public static string NameFrom(PreferenceStore prefs, GameLog log, PlayerKey key)
    {
        string fallback = "Runner" + key.fourDigits.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
        string? stored = StoredText(prefs, NameKey);
        if (stored is null) return fallback;
        if (NameProblem(stored) is { } problem)
        {
            log.Write("Setting \"" + NameKey + "\" holds \"" + TextExcerpt.Of(stored, 40) + "\", " + problem + "; the name " + fallback + " is used.");
            return fallback;
        }
        return stored;
    }

    private static string? StoredText(PreferenceStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        string stored = prefs.GetString(key, "\0");
        // A number under the key: the store has set it aside and said so in its one line.
        return stored == "\0" && !prefs.HasKey(key) ? null : stored;
    }

    /// <summary>Hands a run to the sender the frame after it reaches its result, and passes the sender's lines to the log.</summary>
    public void AfterFrame(HostLoop loop)
    {
        var world = loop.world;
        if (world is null) return;
        var recorder = world.Get<RunRecorder>();
        var run = recorder?.replay is null ? recorder?.lastRun : null;
        if (!ReferenceEquals(world, _world)) Attach(world, run);
        else if (run is not null && !ReferenceEquals(run, _seen))
        {
            _seen = run;
            sender.Hand(run);
            // Said at once, so the result never shows the run before's verdict for this one.
            _submission.Set("sending");
        }
        var state = sender.state;
        if (!ReferenceEquals(state, _told))
        {
            _told = state;
            if (state.state != "idle") _submission.Set(state.text, state is { state: "verified", rank: not null } ? state.board : null);
        }
        PassLines(world.log);
    }

    // A new world (a replay watched, the title after it) starts from what it holds: only runs it ends are sent.
    // A world that plays the player's own game gets the boards and the submission's line; a replay's gets neither.
    private void Attach(World world, RunRecording? run)
    {
        _world = world;
        _seen = run;
        if (world.Get<RunRecorder>()?.replay is not null) return;
        world.Set<IScoreBoards>(boards);
        world.Set(_submission);
    }

    private void PassLines(GameLog log)
    {
        while (sender.TryTakeLine(out string line)) log.Write(line);
    }

    /// <summary>The report's "scores" section.</summary>
    public void WriteSection(Utf8JsonWriter w)
    {
        var s = sender.state;
        w.WriteStartObject("scores");
        w.WriteString("server", s.server);
        w.WriteString("player", _key.publicText);
        w.WriteString("state", s.state);
        w.WriteString("text", s.text);
        if (s.reason is null) w.WriteNull("reason"); else w.WriteString("reason", s.reason);
        if (s.rank is { } r) w.WriteNumber("rank", r); else w.WriteNull("rank");
        w.WriteNumber("outbox", s.outbox);
        w.WriteEndObject();
    }

    /// <summary>How long the end of a launch waits for a run just handed over to reach the service.</summary>
    public static readonly TimeSpan ClosingGrace = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Gives a submission under way a moment to be answered (what is not stays in the outbox for the next launch),
    /// then stops the sender; its last lines go to <paramref name="log"/>.
    /// </summary>
    public void Stop(GameLog? log)
    {
        if (_stopped) return;
        _stopped = true;
        sender.WaitSettled(ClosingGrace);
        sender.Dispose();
        boards.Dispose();
        if (log is not null) PassLines(log);
        _http.Dispose();
        _key.Dispose();
    }

    public void Dispose() => Stop(null);
}
