using System.Numerics;
using Platform;

namespace Game.Tests;

/// <summary>
/// The run spine furnished with the real content: the run record, the camera, the start ground, the legacy HUD's
/// counters, the sound manager with the synthesised sounds, the street with the content's templates and the given
/// patterns, and the run controller with the playable characters.
/// </summary>
internal sealed class ContentRun
{
    public ContentRun(TestWorld t, PatternConfig patterns, int character = 0, float starterSpeed = 5f)
    {
        world = t;
        t.world.prefs.SetInt(GameData.SelectPlayerKey, character);
        run = new SceneObject("GameAttribute").AddComponent(new GameAttribute { starterSpeed = starterSpeed });
        camera = RunnerStandIns.CreateCamera();
        RunnerStandIns.CreateStartGround();
        new SceneObject("GUIManager").AddComponent(new GUIManager());
        var soundObject = new SceneObject("SoundManager");
        var music = soundObject.AddComponent(new AudioSource { loop = true, clip = HomeContent.Music });
        sounds = soundObject.AddComponent(new SoundManager { bgmSound = music });
        HomeContent.Furnish(sounds);

        track = new PatternSystem();
        HomeContent.Furnish(track);
        PatternFile.Apply(patterns, track);
        new SceneObject("PatternSystem").AddComponent(track);
        t.FramesUntil(() => track.loadingComplete);

        var obj = new SceneObject("GameController");
        obj.AddComponent<CalOnGUI>();
        controller = obj.AddComponent(new GameController
        {
            patSysm = track,
            cameraFol = camera,
            posStart = new Vector3(0, 0, Controller.StartZ),
            playerPref = HomeContent.CharacterTemplates(),
            rect_progressbar = new Rect(424, 1300, 1200, 48),
            rect_percent_text = new Rect(1024, 1220, 200, 60),
        });
    }

    /// <summary>The shipped patterns with only item pattern <paramref name="index"/>, so every floor carries it.</summary>
    public static PatternConfig OnlyItemPattern(int index)
    {
        var c = ContentFiles.Shipped();
        c.patternItem = new List<PatternSystem.SetItem> { c.patternItem[index] };
        c.defaulPattern = 0;
        c.isRandomPattern = false;
        return c;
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
    public SoundManager sounds { get; }
    public Controller runner => Controller.instace!;
}
