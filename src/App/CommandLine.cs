/*
 * Turns the raw arguments into a checked GameOptions, or into null plus the exit code to stop
 * with. Parse hands the static Option objects to System.CommandLine, which splits and converts the
 * text, then uses the same objects as keys to read the values back. Conversion errors are dealt
 * with first, then help and version, and only then is the record filled and passed to Check for
 * ranges and combinations that the parser does not know. Both kinds of failure end as one line on
 * stderr and BadUsage. Text taken from the user is shortened or escaped before it is printed.
 */
using System.CommandLine;
using System.Globalization;
using Platform;

namespace App;

/// <summary>The game's command line: options kept stable because tools read them; a bad option is one line on stderr and exit 2.</summary>
internal static class CommandLine
{
    public const int BadUsage = 2;

    /// <summary>
    /// A new option needs three entries: a field here, a place in Parse's root command and a line
    /// in its GameOptions initializer. Without the second the parser rejects the name as unknown;
    /// without the third the value is accepted and then ignored.
    /// </summary>
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window on a fixed clock." };
    /// <summary>
    /// Nullable, so that "not given" (null) stays distinct from an explicit 0, which Check accepts.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames." };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed of the game's random source (default: a new one from the clock, written to the log)." };
    private static readonly Option<float> Fps = new("--fps") { Description = "Headless frames per second (fixed step 1/F), 3 to 1000.", DefaultValueFactory = _ => 60f, CustomParser = ParseInvariantFloat };
    /// <summary>
    /// ZeroOrOne lets the option stand bare. Its value is then null, the same as when it is absent,
    /// so Parse has to ask for the option's result to learn whether it was given.
    /// </summary>
    private static readonly Option<string?> Autoplay = new("--autoplay")
    {
        Description = "Let the autopilot play through the game's own input; --autoplay human: one that plays like a person (see --reaction, --misjudge).",
        Arity = ArgumentArity.ZeroOrOne,
    };
    private static readonly Option<int> Reaction = new("--reaction") { Description = "With --autoplay human: its reaction time in ms, 0 to 2000.", DefaultValueFactory = _ => Game.HumanAutopilot.DefaultReactionMs };
    private static readonly Option<float> Misjudge = new("--misjudge") { Description = "With --autoplay human: the share of obstacles it misjudges, 0 to 1.", DefaultValueFactory = _ => Game.HumanAutopilot.DefaultMisjudge, CustomParser = ParseInvariantFloat };
    /// <summary>
    /// The names in this help text are typed by hand, while Check takes part of its list from
    /// ScreenAtStart.Screens; a screen added there must be added here too.
    /// </summary>
    private static readonly Option<string?> Start = new("--start") { Description = "Screen to start on: game, title, shop or scores (the score service's boards); to hold one screen up for measuring: settings, assists, records, quit, pause, saveme or result." };
    private static readonly Option<string?> PrefsPath = new("--prefs") { Description = "Preference store file (default: the user's data folder)." };
    private static readonly Option<string?> Report = new("--report") { Description = "Write a JSON report to FILE on exit." };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Window: save the last frame's picture to FILE." };
    private static readonly Option<string?> Track = new("--track") { Description = "Pattern file for the street (JSON)." };
    /// <summary>
    /// Parse copies this default into the record whenever the option is absent, so it overrides
    /// GameOptions' own 1280. Change the two together, as with the height, fps and ads defaults.
    /// </summary>
    private static readonly Option<int> Width = new("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
    private static readonly Option<int> Height = new("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start in fullscreen." };
    private static readonly Option<bool> NoAudio = new("--no-audio") { Description = "Run silent." };
    private static readonly Option<bool> Uncapped = new("--uncapped") { Description = "Window: no frame cap and no vsync, to measure the frame's real cost." };
    private static readonly Option<string> Ads = new("--ads") { Description = "Adverts: house (the game's own, the default), off, nofill (never fill) or fail (every request fails).", DefaultValueFactory = _ => "house" };
    private static readonly Option<string?> Tour = new("--tour") { Description = "Window: play through every screen, save a picture of each in DIR, and quit." };
    private static readonly Option<string?> Approach = new("--approach") { Description = "Window: run at the roadblocks of the --track file, one lane after another, save pictures 1, 0.75 and 0.5 s before each in DIR, and quit." };
    private static readonly Option<string?> Replay = new("--replay") { Description = "Play the run recorded in FILE and check its figures (exit 3 when they differ)." };
    private static readonly Option<string?> Server = new("--server") { Description = "Send finished runs to the score service at URL (http or https; default: the \"Settings.Server\" setting, else none)." };
    private static readonly Option<int?> Seeds = new("--seeds") { Description = "Headless, with --autoplay human: play N launches from --seed on (default 1) and tell the distance of every death, as a table and in the report." };
    private static readonly Option<string?> CheckTrack = new("--check-track") { Description = "Prove every pattern of pattern FILE passable from every lane at every speed, print a table and quit (exit 0: all pass, 1: not)." };
    private static readonly Option<bool> MemoryLog = new("--memory-log") { Description = "Log the process's memory (resident, managed heap, C heap, GPU objects) as each run after the first starts, for soaks." };
    private static readonly Option<bool> CheckHeld = new("--check-held") { Description = "Window: draw the street behind the pause, save-me and result screens whole as well as from its kept picture, every frame, and count the frames whose pictures differ (the report's window.heldScene); slow, for tests." };
    private static readonly Option<bool> Verbose = new("--verbose") { Description = "Show every log line on the console, the sound system's own messages included." };

    /// <summary>Lowest --fps: a longer step than 1/3 s would be cut short by the clock's step limit.</summary>
    public const float MinFps = 3f;

    /// <summary>
    /// At this rate the fixed step is 1/1000 s. The bounds are also written out as 3 and 1000 in
    /// the --fps description and in Check's message, which do not follow the constants.
    /// </summary>
    public const float MaxFps = 1000f;

    // "@file" is an ordinary (unknown) argument here, never a file of further arguments to read and echo.
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses <paramref name="args"/>; returns null with an exit code when the program should stop (help shown or bad usage).</summary>
    public static GameOptions? Parse(string[] args, out int exitCode)
    {
        exitCode = 0;
        var root = new RootCommand("A 3D endless runner: run, dodge, collect coins.")
        {
            Headless, Frames, Seed, Fps, Autoplay, Start, PrefsPath, Report, Screenshot, Track, Width, Height, Fullscreen, NoAudio, Tour, Verbose,
            Uncapped, Ads, Replay, Approach, Server, CheckTrack, Reaction, Misjudge, Seeds, MemoryLog, CheckHeld,
        };
        var result = root.Parse(args, Config);
        // Leaving here keeps the code below from reading a value that failed to convert. Only the
        // first error is told, to hold the output to one line.
        if (result.Errors.Count > 0)
        {
            Console.Error.WriteLine("error: " + QuotedSafely(result.Errors[0].Message, args) + " (see --help)");
            exitCode = BadUsage;
            return null;
        }
        // The root command is given no action of its own, so an ordinary launch falls through to
        // the options; help and version bring theirs from the library.
        if (result.Action is not null && result.GetResult(root) is not null && IsHelp(args))
        {
            // Prints the help or version text; the caller gets null as for bad usage, but with the
            // exit code Invoke returns.
            exitCode = result.Invoke();
            return null;
        }

        // The two autoplay fields work as a pair: absent gives false and null, a bare --autoplay
        // gives true and null, and "--autoplay human" gives true and "human", the one case where
        // humanAutoplay holds.
        var o = new GameOptions
        {
            headless = result.GetValue(Headless),
            frames = result.GetValue(Frames),
            seed = result.GetValue(Seed),
            fps = result.GetValue(Fps),
            autoplay = result.GetResult(Autoplay) is not null,
            autoplayKind = result.GetValue(Autoplay),
            reactionMs = result.GetValue(Reaction),
            misjudge = result.GetValue(Misjudge),
            seeds = result.GetValue(Seeds),
            start = result.GetValue(Start),
            prefsPath = result.GetValue(PrefsPath),
            reportPath = result.GetValue(Report),
            screenshotPath = result.GetValue(Screenshot),
            trackPath = result.GetValue(Track),
            width = result.GetValue(Width),
            height = result.GetValue(Height),
            fullscreen = result.GetValue(Fullscreen),
            noAudio = result.GetValue(NoAudio),
            tourFolder = result.GetValue(Tour),
            approachFolder = result.GetValue(Approach),
            verbose = result.GetValue(Verbose),
            uncapped = result.GetValue(Uncapped),
            ads = result.GetValue(Ads) ?? "house",
            replayPath = result.GetValue(Replay),
            server = result.GetValue(Server),
            checkTrackPath = result.GetValue(CheckTrack),
            memoryLog = result.GetValue(MemoryLog),
            checkHeld = result.GetValue(CheckHeld),
        };
        string? problem = Check(o);
        if (problem is not null)
        {
            // Printed as Check built it, without QuotedSafely, so a rule that quotes the user's
            // text must shorten it itself, as the --server rule does.
            Console.Error.WriteLine("error: " + problem + " (see --help)");
            exitCode = BadUsage;
            return null;
        }
        return o;
    }

    /// <summary>
    /// The largest window side asked for: what OpenGL drivers draw into at most (their viewport and framebuffer
    /// limit), well inside the window system's own 32767.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Matches whole arguments, case included, and covers --version as well as the help spellings.
    /// </summary>
    private static bool IsHelp(string[] args) =>
        args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h" or "--version");

    /// <summary>
    /// Returns the first broken rule as a message, or null when all hold. Options left out are null
    /// or at their defaults and pass.
    /// </summary>
    private static string? Check(GameOptions o)
    {
        if (o.frames is < 0) return "--frames must be 0 or more";
        if (o.autoplayKind is not null && o.autoplayKind != "human") return "--autoplay takes no value or human";
        if (o.reactionMs is < 0 or > Game.HumanAutopilot.MaxReactionMs) return "--reaction must be between 0 and " + Game.HumanAutopilot.MaxReactionMs + " ms";
        // Written as a negated "inside the range" because float parsing accepts NaN, for which
        // every comparison is false: "below 0 or above 1" would let it through. The --fps rule
        // does the same.
        if (!(o.misjudge >= 0f && o.misjudge <= 1f)) return "--misjudge must be between 0 and 1";
        if (o.seeds is not null && (o.seeds < 1 || o.seeds > HumanSurvey.MaxSeeds)) return "--seeds must be between 1 and " + HumanSurvey.MaxSeeds;
        // "--headless --seeds 5 --autoplay" is refused too, since humanAutoplay needs the value
        // human.
        if (o.seeds is not null && !(o.headless && o.humanAutoplay)) return "--seeds needs --headless and --autoplay human";
        if (!(o.fps >= MinFps && o.fps <= MaxFps)) return "--fps must be between 3 and 1000";
        if (o.width < 1 || o.height < 1) return "--width and --height must be at least 1";
        // Naming the larger side is enough to point at the culprit: 20000 by 720 reports 20000.
        if (o.width > MaxWindowSide || o.height > MaxWindowSide)
            return "--width and --height must be at most " + MaxWindowSide + " (" + Math.Max(o.width, o.height) + " is more than a window's picture can hold)";
        // The message joins all but the last screen with commas and puts "or" before the last, so
        // Screens must not be empty.
        if (o.start is not null && o.start is not ("game" or "title" or "shop" or "scores") && !ScreenAtStart.Opens(o.start))
            return "--start must be game, title, shop, scores, " + string.Join(", ", ScreenAtStart.Screens[..^1]) + " or " + ScreenAtStart.Screens[^1];
        if (Blank(o.prefsPath)) return "--prefs must name a file";
        if (Blank(o.reportPath)) return "--report must name a file";
        if (Blank(o.screenshotPath)) return "--screenshot must name a file";
        if (Blank(o.trackPath)) return "--track must name a file";
        if (Blank(o.tourFolder)) return "--tour must name a folder";
        if (Blank(o.approachFolder)) return "--approach must name a folder";
        if (o.ads is not ("house" or "off" or "nofill" or "fail")) return "--ads must be house, off, nofill or fail";
        if (Blank(o.replayPath)) return "--replay must name a file";
        if (Blank(o.checkTrackPath)) return "--check-track must name a file";
        // Only the verdict is used here; the record keeps the address as typed. The reason in bad
        // has to read on after "is".
        if (o.server is not null && !Scores.ScoreLink.TryParseServer(o.server, out _, out var bad))
            // An address with a password in it is not echoed: the terminal's scrollback is no place for it.
            return "--server " + (Uri.TryCreate(o.server, UriKind.Absolute, out var u) && u.UserInfo.Length > 0 ? "" : "'" + TextExcerpt.Of(o.server, 80) + "' ") + "is " + bad;
        return null;
    }

    /// <summary>
    /// Null means the option was not given and passes; an empty or all-space value fails. Whether
    /// the path exists is not looked at.
    /// </summary>
    private static bool Blank(string? path) => path is not null && string.IsNullOrWhiteSpace(path);

    /// <summary>Numbers read the same on every machine: a point for the fraction, no group separators.</summary>
    private static float ParseInvariantFloat(System.CommandLine.Parsing.ArgumentResult r)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Group separators and surrounding spaces are left out of the styles, so "29,97" is an
        // error instead of being read as 2997, while "6e1" gives 60.
        if (float.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out float value))
            return value;
        // The error lands in the result's Errors, where Parse stops, so the 0 returned after it
        // never reaches GameOptions.
        r.AddError("'" + TextExcerpt.Of(token) + "' is not a number (write fractions with a point, e.g. 29.97)");
        return 0f;
    }

    /// <summary>The parser's message with any long or unprintable argument it quotes cut to a short, escaped excerpt.</summary>
    private static string QuotedSafely(string message, string[] args)
    {
        // Longest first, because one argument may contain another: replacing the shorter one first
        // would alter the text inside the longer one, which would then no longer be found whole.
        foreach (string a in args.OrderByDescending(a => a.Length))
        {
            string excerpt = TextExcerpt.Of(a);
            // The length test is needed because Replace throws on an empty search string, and an
            // empty argument is possible.
            if (a.Length > 0 && excerpt != a) message = message.Replace(a, excerpt, StringComparison.Ordinal);
        }
        // Catches what the replacements missed, such as a message that quotes only part of an
        // argument.
        return TextExcerpt.Escaped(message);
    }
}
