using System.Numerics;
using Platform;

namespace Game;

/// <summary>What the run spine is built with besides its content.</summary>
public sealed record RunSpineOptions
{
    /// <summary>The pattern file's patterns for the street; null keeps the generator's construction defaults.</summary>
    public PatternConfig? patterns { get; init; }

    /// <summary>The run record to add; null adds one with its construction defaults.</summary>
    public GameAttribute? runRecord { get; init; }

    /// <summary>Whether the spine has a sound manager (with the content's effects and music).</summary>
    public bool sounds { get; init; } = true;

    /// <summary>Where the run's character is placed.</summary>
    public Vector3 posStart { get; init; } = new(0f, 0f, Controller.StartZ);
}

/// <summary>
/// The core of a scene that plays runs, built in the current world in this order: the run record, the game camera
/// (tagged "MainCamera", with its follower and the street's fog), the start ground, the sound manager, the street
/// generator with the content's templates, then the run controller with its loading bar. The Home scene builds
/// its screens on it; tests and benchmarks build the same spine with stand-in or real content.
/// </summary>
public sealed class RunSpine
{
    /// <summary>Far plane of the game camera: the whole street ahead (four floors of 32) and a little more.</summary>
    public const float ViewDistance = 150f;

    /// <summary>Distance at which the fog begins: what lies nearer is seen plainly.</summary>
    public const float FogStartDistance = 60f;

    /// <summary>The loading bar in reference units of the 2048 × 1536 design screen: a wide bar low in the middle.</summary>
    public static readonly Rect LoadingBar = new(424, 1300, 1200, 48);

    /// <summary>The loading percentage, centred above the bar.</summary>
    public static readonly Rect LoadingPercent = new(1024, 1220, 200, 60);

    private readonly RunContent content;

    private RunSpine(RunContent content, GameAttribute run, CameraFollow camera, SoundManager? sounds, PatternSystem track)
    {
        this.content = content;
        this.run = run;
        this.camera = camera;
        this.sounds = sounds;
        this.track = track;
    }

    public GameAttribute run { get; }
    public CameraFollow camera { get; }
    public SoundManager? sounds { get; }
    public PatternSystem track { get; }

    /// <summary>The run controller; set by <see cref="AddController"/>.</summary>
    public GameController controller { get; private set; } = null!;

    /// <summary>The whole spine, the run controller included.</summary>
    public static RunSpine Build(RunContent content, RunSpineOptions options)
    {
        var spine = BuildStreet(content, options);
        spine.AddController(options.posStart);
        return spine;
    }

    /// <summary>The spine up to the street, without the run controller: for a street that loads before the game screen is entered.</summary>
    public static RunSpine BuildStreet(RunContent content, RunSpineOptions options)
    {
        var runObject = new SceneObject("GameAttribute");
        // The run record lives for the whole game: its object is kept across scene loads from the moment it is
        // made, not only from the record's first frame.
        runObject.AddComponent(new donotdestroyonload());
        var run = runObject.AddComponent(options.runRecord ?? new GameAttribute());
        // Beside the run record, kept across loads with it: each run's street seed and the run's recording.
        runObject.AddComponent(new StreetSeed());
        runObject.AddComponent(new RunRecorder());
        runObject.AddComponent(new MissionTracker());
        runObject.AddComponent(new BestRuns());
        var camera = CreateCamera();
        content.CreateStartGround();
        var sounds = options.sounds ? CreateSoundManager(content) : null;

        var track = new PatternSystem();
        content.Furnish(track);
        if (options.patterns is not null) PatternFile.Apply(options.patterns, track);
        var trackObj = new SceneObject("PatternSystem");
        trackObj.AddComponent(track);
        trackObj.AddComponent(new EffectPoolWarmup());

        return new RunSpine(content, run, camera, sounds, track);
    }

    /// <summary>The run controller: it places the content's selected character at <paramref name="posStart"/> once the street has loaded.</summary>
    public GameController AddController(Vector3 posStart)
    {
        var obj = new SceneObject("GameController");
        obj.AddComponent<CalOnGUI>();
        controller = obj.AddComponent(new GameController
        {
            patSysm = track,
            cameraFol = camera,
            playerPref = content.Characters(),
            posStart = posStart,
            useShowPercent = true,
            textureProgressBar_Frame = content.BarFrame(),
            textureProgressBar_Color = content.BarFill(),
            rect_progressbar = LoadingBar,
            rect_percent_text = LoadingPercent,
        });
        return controller;
    }

    /// <summary>What the screens are built on: the street, the run controller, the camera and the characters.</summary>
    public HomeParts parts => new(track, controller, camera, controller.playerPref);

    /// <summary>The game camera in the current world, tagged "MainCamera", with its follower, its view and the street's fog.</summary>
    public static CameraFollow CreateCamera()
    {
        var obj = new SceneObject("Main Camera") { tag = TagName.MainCamera };
        var follow = obj.AddComponent(new CameraFollow());
        obj.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = ViewDistance });
        var fog = obj.world.Get<RenderScene>()!.fogAndDetail;
        fog.fog = true;
        fog.fogStartDistance = FogStartDistance;
        fog.fogEndDistance = ViewDistance;
        fog.midDetailDistance = BuildingContent.MidDetailDistance;
        return follow;
    }

    /// <summary>The sound manager in the current world with the content's effects and its music, which starts once the street has loaded.</summary>
    public static SoundManager CreateSoundManager(RunContent content)
    {
        var obj = new SceneObject("SoundManager");
        var music = obj.AddComponent(new AudioSource { clip = content.Music, loop = true, volume = content.musicVolume, channel = SoundChannel.Music });
        var sounds = obj.AddComponent(new SoundManager { bgmSound = music });
        content.Furnish(sounds);
        return sounds;
    }
}
