using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The run spine in a test world: the run record, the stand-in street and the run controller with one character template.</summary>
public sealed class RunScene
{
    public RunScene(TestWorld t, Vector3? posStart = null, bool loadTrack = true, PatternConfig? patterns = null)
    {
        world = t;
        run = new SceneObject("GameAttribute").AddComponent<GameAttribute>();
        camera = RunnerStandIns.CreateCamera();
        RunnerStandIns.CreateStartGround();
        new SceneObject("GUIManager").AddComponent(new GUIManager());
        track = TrackStandIns.CreatePatternSystem(patterns);
        // With loadTrack the game screen is entered once the street is ready, as on a second visit.
        if (loadTrack) t.FramesUntil(() => track.loadingComplete);
        var obj = new SceneObject("GameController");
        obj.AddComponent<CalOnGUI>();
        controller = new GameController
        {
            patSysm = track,
            cameraFol = camera,
            posStart = posStart ?? new Vector3(0, 0, 1),
            playerPref = new[] { RunnerStandIns.Character() },
            rect_progressbar = new Rect(424, 1300, 1200, 48),
            rect_percent_text = new Rect(1024, 1220, 200, 60),
            useShowPercent = true,
        };
        obj.AddComponent(controller);
    }

    /// <summary>Resets the run as the run screen does once everything exists, and steps one frame.</summary>
    public void StartRun()
    {
        run.Reset();
        world.Frame();
    }

    public TestWorld world { get; }
    public GameAttribute run { get; }
    public PatternSystem track { get; }
    public GameController controller { get; }
    public CameraFollow camera { get; }
    public Controller runner => Controller.instace!;
}
