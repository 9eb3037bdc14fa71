using System.Numerics;
using Platform;

namespace Game;

/// <summary>
/// The game's one scene: the run record, light and camera, the street generator furnished with the game's
/// content and the pattern file's patterns, the start ground, the sound manager, the run controller with its
/// loading bar, and every screen.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>The pattern file shipped beside the program.</summary>
    public const string DefaultPatternFileName = "patterns.json";

    /// <summary>Far plane of the game camera: the whole street ahead (four floors of 32) and a little more.</summary>
    private const float ViewDistance = 150f;

    public static void Register(World world, HomeSettings settings) => world.RegisterScene(Name, w => Build(w, settings));

    private static void Build(World world, HomeSettings settings)
    {
        var run = new SceneObject(world, "GameAttribute");
        run.AddComponent<GameAttribute>();
        run.AddComponent(new SetFPS { fpsTarget = 60 });

        var sun = new SceneObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent(new DirectionalLight { intensity = 1f });

        var cameraObj = new SceneObject(world, "Main Camera") { tag = "MainCamera" };
        var camera = cameraObj.AddComponent(new CameraFollow());
        cameraObj.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = ViewDistance });
        var fog = RenderSettings.For(world);
        fog.fog = true;
        fog.fogStartDistance = 60f;
        fog.fogEndDistance = ViewDistance;

        // The stretch behind the first floor, where every run starts.
        world.Copy(HomeContent.Floor, Vector3.Zero).name = "StartGround";

        var sounds = new SceneObject(world, "SoundManager");
        var music = sounds.AddComponent(new AudioSource { clip = HomeContent.Music, loop = true, volume = 0.5f });
        var soundManager = sounds.AddComponent(new SoundManager { bgmSound = music });
        HomeContent.Furnish(soundManager);

        var track = new PatternSystem();
        HomeContent.Furnish(track);
        if (settings.patterns is not null) PatternFile.Apply(settings.patterns, track);
        var trackObj = new SceneObject(world, "PatternSystem");
        trackObj.AddComponent(track);
        trackObj.AddComponent(new EffectPoolWarmup());

        var controllerObj = new SceneObject(world, "GameController");
        controllerObj.AddComponent<CalOnGUI>();
        var gc = controllerObj.AddComponent<GameController>();
        gc.patSysm = track;
        gc.cameraFol = camera;
        gc.playerPref = HomeContent.CharacterTemplates();
        gc.posStart = new Vector3(0, 0, Controller.StartZ);
        gc.useShowPercent = true;
        gc.textureProgressBar_Frame = UiTextures.BarFrame();
        gc.textureProgressBar_Color = UiTextures.BarFill();
        // Reference units of the 2048 × 1536 design screen: a wide bar low in the middle.
        gc.rect_progressbar = new Rect(424, 1300, 1200, 48);
        gc.rect_percent_text = new Rect(1024, 1220, 200, 60);

        Screens.Build(new HomeParts(track, gc, camera, gc.playerPref) { titleModels = HomeContent.CharacterModels() });
    }
}
