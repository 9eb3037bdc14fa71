using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The game's one scene: the run spine on the game's content (run record, camera, start ground, sound manager,
/// street with the pattern file's patterns, run controller with its loading bar), the frame-rate cap, the sun,
/// and every screen.
/// </summary>
public static class HomeScene
{
    public const string Name = SceneName.Home;

    /// <summary>The pattern file shipped beside the program.</summary>
    public const string DefaultPatternFileName = "patterns.json";

    public static void Register(World world, HomeSceneOptions options) => world.RegisterScene(Name, _ => Build(options));

    private static void Build(HomeSceneOptions options)
    {
        var spine = RunSpine.Build(GameContent.instance, new RunSpineOptions { patterns = options.patterns });
        spine.run.sceneObject.AddComponent(new SetFPS { fpsTarget = 60 });
        UseRecordings(spine, options);
        RunGhost.Build();

        var sun = new SceneObject("Sun");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent(new DirectionalLight { intensity = 1f });

        Screens.Build(spine.parts with { startScreen = options.startScreen, titleModels = HomeContent.CharacterModels(), shopCharacters = HomeContent.Characters });
        if (options.replay is not null) Screens.BuildReplayLabel(spine.run.sceneObject.world);
    }

    /// <summary>Recording runs in the data folder, or, for a replay, the recorded run's street seed, stored values and steps.</summary>
    private static void UseRecordings(RunSpine spine, HomeSceneOptions options)
    {
        var recorder = spine.run.sceneObject.GetComponent<RunRecorder>()!;
        var seeds = spine.run.sceneObject.GetComponent<StreetSeed>()!;
        seeds.today = options.today;
        recorder.streetName = options.patternFileName;
        if (options.replay is { } replay)
        {
            recorder.replay = replay;
            seeds.fixedSeed = replay.recording.streetSeed;
            seeds.dailyDate = replay.recording.dailyDate;
            replay.PrepareStore(spine.run.sceneObject.world.prefs);
            // The recording gives every frame its step, as it gave the recorded run.
            spine.run.sceneObject.world.stepSource = replay;
            return;
        }
        recorder.UseFolder(options.recordingFolder);
        if (spine.run.sceneObject.GetComponent<BestRuns>() is { } best)
        {
            best.characterNames = HomeContent.Characters.Select(c => c.name).ToArray();
            best.UseFolder(options.recordingFolder);
        }
        var world = spine.run.sceneObject.world;
        world.stepSource ??= recorder;
    }
}
