using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>The run spine in a test world, by default on the stand-in content without sounds, and the legacy HUD's counters.</summary>
public class RunScene
{
    public RunScene(TestWorld t, Vector3? posStart = null, bool loadTrack = true, PatternConfig? patterns = null)
        : this(t, StandInContent.instance, new RunSpineOptions { patterns = patterns, sounds = false, posStart = posStart ?? new Vector3(0, 0, 1) }, loadTrack)
    {
    }

    protected RunScene(TestWorld t, RunContent content, RunSpineOptions settings, bool loadTrack)
    {
        world = t;
        spine = RunSpine.BuildStreet(content, settings);
        new SceneObject("GUIManager").AddComponent(new GUIManager());
        // With loadTrack the game screen is entered once the street is ready, as on a second visit.
        if (loadTrack) t.FramesUntil(() => track.loadingComplete);
        spine.AddController(settings.posStart);
    }

    /// <summary>Resets the run as the run screen does once everything exists, and steps one frame.</summary>
    public void StartRun()
    {
        run.Reset();
        world.Frame();
    }

    private readonly RunSpine spine;

    public TestWorld world { get; }
    public GameAttribute run => spine.run;
    public PatternSystem track => spine.track;
    public GameController controller => spine.controller;
    public CameraFollow camera => spine.camera;
    public SoundManager? sounds => spine.sounds;
    public Controller runner => Controller.instace!;
}
