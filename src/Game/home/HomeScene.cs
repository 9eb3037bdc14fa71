using System.Numerics;
using Platform;

namespace Game;

/// <summary>The game's one scene: the run record, the street generator and the run controller with its loading bar.</summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>The pattern file shipped beside the program.</summary>
    public const string DefaultPatternFileName = "patterns.json";

    public static void Register(World world, HomeSettings settings) => world.RegisterScene(Name, w => Build(w, settings));

    private static void Build(World world, HomeSettings settings)
    {
        var run = new SceneObject(world, "GameAttribute");
        run.AddComponent<GameAttribute>();

        var sun = new SceneObject(world, "Sun");
        sun.transform.eulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent(new DirectionalLight { intensity = 1f });

        var camera = RunnerStandIns.CreateCamera();
        camera.sceneObject.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 200f });
        RunnerStandIns.CreateStartGround();
        RunnerStandIns.CreateSoundManager();

        var track = TrackStandIns.CreatePatternSystem(settings.patterns);

        var controllerObj = new SceneObject(world, "GameController");
        controllerObj.AddComponent<CalOnGUI>();
        var gc = controllerObj.AddComponent<GameController>();
        gc.patSysm = track;
        gc.cameraFol = camera;
        gc.playerPref = new[] { RunnerStandIns.Character() };
        gc.posStart = new Vector3(0, 0, Controller.StartZ);
        gc.useShowPercent = true;
        gc.textureProgressBar_Frame = UiTextures.BarFrame();
        gc.textureProgressBar_Color = UiTextures.BarFill();
        // Reference units of the 2048 × 1536 design screen: a wide bar low in the middle.
        gc.rect_progressbar = new Rect(424, 1300, 1200, 48);
        gc.rect_percent_text = new Rect(1024, 1220, 200, 60);

        Screens.Build(new HomeParts(track, gc, camera, gc.playerPref));
    }
}
