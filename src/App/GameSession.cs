using Game;
using Platform;

namespace App;

/// <summary>
/// One launch's game, built once at start-up the same way for play, autoplay and replay: clean statics, the
/// preference store (a throwaway one for a replay), the log file, the advert service and the Home scene, and the
/// input chain the host puts between its devices and the world (the autopilots, or the recording instead of the
/// devices). The recording's steps reach the world through the Home scene, which takes the replay.
/// </summary>
internal sealed class GameSession
{
    private GameSession(World world, ReplayPlayer? replay, Func<IInputSource?, IInputSource?>? input)
    {
        this.world = world;
        this.replay = replay;
        this.input = input;
    }

    public World world { get; }

    /// <summary>The run being replayed, or null when the player (or the autopilot) plays.</summary>
    public ReplayPlayer? replay { get; }

    /// <summary>What the world's input is made of from the host's devices (null: the devices' input as it is).</summary>
    public Func<IInputSource?, IInputSource?>? input { get; }

    /// <summary>Builds the session; null with a message when the configuration is broken.</summary>
    public static GameSession? Start(GameOptions o, out string? error, bool echoLog = true, ReplayPlayer? replay = null)
    {
        var world = CreateWorld(o, out error, echoLog, replay);
        if (world is null) return null;
        return new GameSession(world, replay, InputFor(o, world, replay));
    }

    /// <summary>
    /// The recording replaces the devices, which are read beside it (the person watching can still close a card and
    /// switch fullscreen, and nothing of theirs reaches the replayed run); the autopilots play through the devices
    /// (and headless, through nothing).
    /// </summary>
    private static Func<IInputSource?, IInputSource?>? InputFor(GameOptions o, World world, ReplayPlayer? replay)
    {
        if (replay is not null) return devices => devices is null ? replay : new DevicesBeside(replay, devices, world);
        if (o.humanAutoplay)
            return devices =>
            {
                var human = new HumanAutopilot(world.random.seed, o.reactionMs, o.misjudge, new ScreensAutopilot(devices));
                world.Set(human); // the report reads the deaths it saw
                return human;
            };
        if (o.autoplay) return devices => new RunnerAutopilot(new ScreensAutopilot(devices));
        return null;
    }

    private static World? CreateWorld(GameOptions o, out string? error, bool echoLog, ReplayPlayer? replay)
    {
        var sceneOptions = HomeSceneOptionsFrom(o, out error);
        if (sceneOptions is null) return null;

        // In the window the log goes to its file; the console shows warnings only, unless --verbose asks for all.
        var log = new GameLog { echoToConsole = echoLog, echoWarningsOnly = !o.headless && !o.verbose };
        if (replay is not null) return ReplayWorld.Create(replay, sceneOptions, log, o.width, o.height, out error);

        GameStatics.Reset();
        string? noFolder = null;
        string? prefsPath = o.prefsPath ?? DataFolder.PrefsPath(out noFolder);
        if (noFolder is not null) log.Warn(noFolder);
        // One preference file has one writer: a second copy of the game is told so, plays without saving and
        // leaves the first one's log alone. Without a data folder the store is kept in memory only.
        var prefs = new PreferenceStore(prefsPath, log.Warn, exclusive: true);
        if (prefsPath is null) prefs.NotSaving("there is no folder to keep it in");
        bool saving = prefsPath is not null && !prefs.IsReadOnly;
        if (saving) log.OpenFile(DataFolder.LogPath(prefsPath!));
        int seed = o.seed ?? ClockSeed.Next();
        log.Write(o.seed is null ? "Seed " + seed + " from the clock (--seed " + seed + " plays this street again)" : "Seed " + seed);
        var world = new World(seed, prefs, log);
        sceneOptions = sceneOptions with
        {
            startScreen = StartScreen(o.start),
            today = DailyStreet.DateNumber(DateTime.UtcNow.Year, DateTime.UtcNow.Month, DateTime.UtcNow.Day),
            // Runs are kept beside the preference file, by the copy of the game that owns it.
            recordingFolder = saving ? DataFolder.Of(prefsPath!) : null,
        };
        world.screen.Set(o.width, o.height);
        world.Set<IAdService>(AdServices.Create(world, o.ads));
        HomeScene.Register(world, sceneOptions);
        if (!world.TryLoadSceneNow(HomeScene.Name, out error))
        {
            world.Dispose();
            return null;
        }
        return world;
    }

    private static SceneEnum StartScreen(string? start) => start switch
    {
        "game" => SceneEnum.Game,
        "title" or "scores" => SceneEnum.Title,
        "shop" => SceneEnum.Shop,
        _ when ScreenAtStart.Opens(start) => ScreenAtStart.Under(start!),
        _ => SceneEnum.Splash,
    };

    private static HomeSceneOptions? HomeSceneOptionsFrom(GameOptions o, out string? error)
    {
        error = null;
        string? path = o.trackPath;
        if (path is null)
        {
            string bundled = Path.Combine(AppContext.BaseDirectory, HomeScene.DefaultPatternFileName);
            if (File.Exists(bundled)) path = bundled;
        }
        if (path is null) return new HomeSceneOptions();
        var loaded = PatternFile.Load(path);
        if (!loaded.ok)
        {
            error = loaded.error;
            return null;
        }
        return new HomeSceneOptions { patterns = loaded.config, patternFileName = Path.GetFileName(path) };
    }
}
