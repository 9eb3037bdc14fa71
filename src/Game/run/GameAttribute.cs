using Platform;

namespace Game;

/// <summary>
/// The record of the current run (speed, life, distance, coins, revivals, play and pause flags). One instance
/// lives for the whole game and survives scene loads; <see cref="Reset"/> and <see cref="Revival"/> put the
/// run and every part it touches back into a defined state, in a fixed order.
/// </summary>
public class GameAttribute : Component
{
    /// <summary>Speed every run opens at, units per second.</summary>
    public const float OpeningSpeed = 5f;

    public float starterSpeed = OpeningSpeed;
    public float starterLife = 1f;
    public float distance;
    public float coin;
    public int level;
    public bool isPlaying;
    public bool pause;
    public bool ageless;
    public bool deleyDetect;
    public float multiplyValue;
    public int revivalCount;
    public float speed = 5f;
    public float life = 3f;

    /// <summary>The run's score multiplier, from the mission level as the run found it (1 before any level is completed).</summary>
    public int scoreMultiplier = 1;

    /// <summary>The assists this run plays with, read from the store when it starts.</summary>
    public Assists assists = Assists.None;

    /// <summary>Obstacles the runner stumbled through this run under the no-fail assist.</summary>
    public int stumbles;

    /// <summary>The one instance, set when it starts.</summary>
    public static GameAttribute? gameAttribute;

    protected override void OnStart()
    {
        gameAttribute = this;
        Scene.KeepAcrossLoads(sceneObject);
        ResetRunFields();
    }

    // The game speed assist slows the clock only while a run is under way on the game screen: menus, pause and the
    // result keep their pace. Without the assist the scale stays 1, as it always was.
    protected override void OnTick()
    {
        bool running = isPlaying && !pause && ScenesManager.instance is { shown: SceneEnum.Game };
        float scale = running ? assists.timeScale : 1f;
        if (GameTime.timeScale != scale) GameTime.timeScale = scale;
    }

    /// <summary>Adds smoothed frame time × <paramref name="amountCount"/> to the distance.</summary>
    public void CountDistance(float amountCount) => distance += GameTime.smoothDeltaTime * amountCount;

    /// <summary>Shakes the following camera, as an obstacle hit does.</summary>
    public void ActiveShakeCamera() => CameraFollow.instace?.ActiveShake();

    public void Pause(bool isPause) => pause = isPause;

    public void Resume() => pause = false;

    /// <summary>Starts a new run and resets the track, camera, runner and display.</summary>
    public void Reset()
    {
        ResetRunFields();
        // Each run lays its street from a seed of its own, so a run replays from its seed whatever came before it.
        sceneObject.world.Get<StreetSeed>()?.BeginRun();
        // Recording starts before the runner's reset, whose first step already reads this frame's input.
        sceneObject.world.Get<RunRecorder>()?.BeginRun();
        // Read after the recorder has begun: a replay has put the recorded store back, so the replay scores alike.
        scoreMultiplier = MissionBook.Multiplier(sceneObject.world.prefs);
        sceneObject.world.Get<MissionTracker>()?.BeginRun();
        ResetParts();
        GameController.instace?.FollowRunnerReset();
    }

    /// <summary>Continues the current run after a save-me: speed from the increases earned, life 1, distance and coins kept.</summary>
    public void Revival()
    {
        var gc = GameController.instace!;
        speed = starterSpeed + gc.countAddSpeed * gc.speedAdd;
        if (speed > gc.speedMax) speed = gc.speedMax;
        revivalCount += 1;
        life = 1.0f;
        isPlaying = true;
        pause = false;
        ageless = false;
        deleyDetect = false;
        ResetParts();
    }

    private void ResetRunFields()
    {
        assists = Assists.Read(sceneObject.world.prefs, sceneObject.world.log);
        speed = starterSpeed;
        stumbles = 0;
        distance = 0;
        coin = 0;
        revivalCount = 0;
        life = starterLife;
        level = 0;
        isPlaying = true;
        pause = false;
        ageless = false;
        deleyDetect = false;
    }

    private static void ResetParts()
    {
        Building.instance!.Reset();
        Item.instance!.Reset();
        PatternSystem.instance!.Reseted();
        CameraFollow.instace!.Reset();
        var runner = Controller.instace!;
        runner.Reset();
        // The runner's own reset leaves its power-up timers alone.
        runner.timeJump = 0;
        runner.timeMagnet = 0;
        runner.timeMultiply = 0;
        runner.timeSprint = 0;
        GUIManager.instance!.Reset();
    }
}
