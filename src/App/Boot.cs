using Game;
using Platform;

namespace App;

/// <summary>Builds the world the hosts step: clean statics, the preference store, the log file, the Home scene.</summary>
internal static class Boot
{
    /// <summary>Makes the world and loads the Home scene; null with a message when the configuration is broken.</summary>
    public static World? CreateWorld(GameOptions o, out string? error, bool echoLog = true, ReplayPlayer? replay = null)
    {
        error = null;
        var settings = HomeSettingsFrom(o, out error);
        if (settings is null) return null;

        GameStatics.Reset();
        // In the window the log goes to its file; the console shows warnings only, unless --verbose asks for all.
        var log = new GameLog { echoToConsole = echoLog, echoWarningsOnly = !o.headless && !o.verbose };
        World world;
        if (replay is not null)
        {
            // A replay plays on a store of its own, so it touches none of the player's files.
            var scratch = new PreferenceStore(null, log.Warn);
            world = new World(replay.recording.worldSeed, scratch, log);
            log.Write("Replaying a run of seed " + replay.recording.worldSeed + " (street " + replay.recording.streetSeed + ")");
            settings = settings with { startScreen = SceneEnum.Game, replay = replay };
        }
        else
        {
            string prefsPath = o.prefsPath ?? DataFolder.PrefsPath();
            // One preference file has one writer: a second copy of the game is told so, plays without saving and
            // leaves the first one's log alone.
            var prefs = new PreferenceStore(prefsPath, log.Warn, exclusive: true);
            if (!prefs.IsReadOnly) log.OpenFile(DataFolder.LogPath(prefsPath));
            int seed = o.seed ?? ClockSeed.Next();
            log.Write(o.seed is null ? "Seed " + seed + " from the clock (--seed " + seed + " plays this street again)" : "Seed " + seed);
            world = new World(seed, prefs, log);
            settings = settings with
            {
                startScreen = StartScreen(o.start),
                today = DailyStreet.DateNumber(DateTime.UtcNow.Year, DateTime.UtcNow.Month, DateTime.UtcNow.Day),
                // Runs are kept beside the preference file, by the copy of the game that owns it.
                recordingFolder = prefs.IsReadOnly ? null : DataFolder.Of(prefsPath),
            };
        }
        world.screen.Set(o.width, o.height);
        AdServices.Set(world, Advertising.Create(world, o.ads, o.headless));
        HomeScene.Register(world, settings);
        if (!world.TryLoadSceneNow(HomeScene.Name, out error))
        {
            world.Dispose();
            return null;
        }
        return world;
    }

    private static SceneEnum StartScreen(string? start) => start switch { "game" => SceneEnum.Game, "title" => SceneEnum.Title, "shop" => SceneEnum.Shop, _ => SceneEnum.Splash };

    private static HomeSceneOptions? HomeSettingsFrom(GameOptions o, out string? error)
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
        return new HomeSceneOptions { patterns = loaded.config };
    }
}
