using Platform;

namespace Game;

/// <summary>
/// Plays a recording back through the world's own input and clock: it is the world's input source and step
/// source. Until the recorded run starts it writes no input and keeps the host's step; from the run's start it puts
/// back the state the run began from (the input of that frame, the clock's smoothing, the speed counter), then each
/// frame's recorded input and step. When the run ends, its figures are compared with the recorded ones.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IFrameStepSource
{
    private readonly InputTrack.Player _input;
    private readonly StepTrack.Reader _steps;
    private World? _world;
    private long _startFrame = -1;

    public ReplayPlayer(RunRecording recording)
    {
        this.recording = recording;
        _input = new InputTrack.Player(recording.input);
        _steps = new StepTrack.Reader(recording.steps);
    }

    public RunRecording recording { get; }

    /// <summary>The recorded run has started in this world.</summary>
    public bool started => _startFrame >= 0;

    /// <summary>The run has ended (or played past its recorded end); <see cref="figures"/> hold what it came to.</summary>
    public bool finished { get; private set; }

    public readonly RunFigures figures = new();

    /// <summary>The first figure that differs from the recorded ones, or null when the replay came to the same.</summary>
    public string? difference { get; private set; }

    /// <summary>Frames of the recorded run played so far.</summary>
    public int framesPlayed => _world is null || !started ? 0 : (int)Math.Min(int.MaxValue, _world.time.frameCount - _startFrame);

    /// <summary>Puts the prefs the run's start depends on (stored coins, the character) into a replay's own store.</summary>
    public void PrepareStore(PreferenceStore prefs)
    {
        GameData.RestoreCoin(prefs, recording.coinsAtStart);
        prefs.SetInt(GameData.SelectPlayerKey, recording.selectPlayer);
    }

    /// <summary>The recorded run starts now, in the middle of this frame: the state it began from is put back.</summary>
    public void BeginRun(World world)
    {
        if (started)
        {
            // A second start means the replay has left the recorded run (a restart that was never recorded).
            if (!finished) Finish(figures, "the replay started a second run");
            return;
        }
        _world = world;
        _startFrame = world.time.frameCount;
        _input.Apply(0, world.input, world.screen, world.focus);
        world.time.RestoreFrameStep(recording.startStep, recording.startScaledStep);
        world.time.SetSmoothing(recording.smoothing, recording.smoothingCount, recording.smoothingNext);
        if (GameController.instace is { } gc)
        {
            gc.countAddSpeed = recording.speedSteps;
            gc.distanceSinceSpeedUp = recording.distanceSinceSpeedUp;
        }
    }

    public void Poll(InputState state, long frame)
    {
        if (!started || finished || _world is null) return;
        long k = frame - _startFrame;
        if (k >= 1 && k <= recording.frames) _input.Apply((int)k, state, _world.screen, _world.focus);
    }

    public float Step(float hostStep, long frame)
    {
        if (!started || finished) return hostStep;
        long k = frame - _startFrame;
        if (k >= 1 && k <= recording.frames && _steps.TryNext(out float step)) return step;
        return hostStep;
    }

    /// <summary>The run came to <paramref name="result"/>; <paramref name="problem"/> overrides the comparison.</summary>
    public void Finish(RunFigures result, string? problem = null)
    {
        if (finished) return;
        finished = true;
        figures.CopyFrom(result);
        difference = problem ?? figures.FirstDifference(recording.figures);
    }
}
