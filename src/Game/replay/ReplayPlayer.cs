using Platform;

namespace Game;

/// <summary>
/// Plays a recording back through the world's own input and clock: it is the world's input source and step
/// source. Until the recorded run starts it writes no input and keeps the host's step; from the run's start it puts
/// back the state the run began from (the store, the adverts, the input of that frame, the clock's times and
/// smoothing, the speed counter), then each frame's recorded input and step. Every second of play its state checks
/// are compared with the recorded ones, and the first that differs ends the replay naming that second and figure;
/// otherwise, when the run ends, its figures are compared with the recorded ones.
/// </summary>
public sealed class ReplayPlayer : IInputSource, IFrameStepSource
{
    private readonly InputTrack.Player _input;
    private readonly StepTrack.Reader _steps;
    private World? _world;
    private long _startFrame = -1;
    private readonly StateChecks _checks = new(1024);
    private readonly ushort[] _hashes = new ushort[StateChecks.Figures];
    private readonly ushort[] _recorded = new ushort[StateChecks.Figures];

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

    /// <summary>The first second of play whose state check differs, and the figure (null while they agree).</summary>
    public (int second, StateChecks.Figure figure)? divergence { get; private set; }

    /// <summary>The differing figure's hash as replayed and as recorded, for a bug report.</summary>
    public (ushort replayed, ushort recorded) divergenceHashes { get; private set; }

    /// <summary>The recording is of a street this game does not lay (other patterns); the run is not played.</summary>
    public bool otherStreet { get; private set; }

    /// <summary>State checks compared so far, and a hash over them (the same on every machine that replays alike).</summary>
    public int checksCompared => _checks.count;

    public uint checksDigest => _checks.digest;

    /// <summary>Frames of the recorded run played so far.</summary>
    public int framesPlayed => _world is null || !started ? 0 : (int)Math.Min(int.MaxValue, _world.time.frameCount - _startFrame);

    /// <summary>Puts the store the run started on (the stored coins and character at least) into a replay's own store.</summary>
    public void PrepareStore(PreferenceStore prefs)
    {
        StoreSnapshot.Restore(recording.store, prefs);
        GameData.RestoreCoin(prefs, recording.coinsAtStart);
        prefs.SetInt(GameData.SelectPlayerKey, recording.selectPlayer);
    }

    /// <summary>
    /// The recorded run starts now, in the middle of this frame, on a street whose patterns hash to
    /// <paramref name="streetHash"/>: the state it began from is put back.
    /// </summary>
    public void BeginRun(World world, ulong streetHash)
    {
        if (started)
        {
            // A second start means the replay has left the recorded run (a restart that was never recorded).
            if (!finished) Finish(figures, "the replay started a second run");
            return;
        }
        _world = world;
        _startFrame = world.time.frameCount;
        if (recording.simulationVersion >= 1 && streetHash != recording.streetHash)
        {
            otherStreet = true;
            Finish(figures, "the recording is of another street");
            return;
        }
        PrepareStore(world.prefs);
        Controller.instace?.ReadCarried(recording.runner);
        if (world.Get<IAdService>() is IAdSnapshots ads) ads.Restore(recording.ads);
        _checks.Begin();
        _input.Apply(0, world.input, world.screen, world.focus);
        // The presses and releases of the frame the run started in went to what started it (the button that was
        // clicked): the recorded run went on from there with the state held, and so does the replay. The host's
        // frame order puts a run started by a button mid-way through the interface pass, the replay's start before it.
        world.input.BeginFrame();
        if (recording.simulationVersion >= 1) world.SetClockTimes(recording.timeAtStart, recording.unscaledTimeAtStart);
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
        if (k < 1 || k > recording.frames) return hostStep;
        if (_world is not null && divergence is null) Compare(_world.time.deltaTime);
        return _steps.TryNext(out float step) ? step : hostStep;
    }

    // The same checks at the same moments as the recorder's; a recording without them (an older format) checks nothing.
    private void Compare(float lastFrameSeconds)
    {
        int index = _checks.count;
        if (!_checks.Advance(lastFrameSeconds, _hashes) || !StateChecks.TryRead(recording.checks, index, _recorded)) return;
        for (int i = 0; i < StateChecks.Figures; i++)
        {
            if (_hashes[i] == _recorded[i]) continue;
            divergence = (index + 1, (StateChecks.Figure)i);
            divergenceHashes = (_hashes[i], _recorded[i]);
            return;
        }
    }

    /// <summary>The run came to <paramref name="result"/>; <paramref name="problem"/> overrides the comparison.</summary>
    public void Finish(RunFigures result, string? problem = null)
    {
        if (finished) return;
        finished = true;
        figures.CopyFrom(result);
        difference = problem
                     ?? (divergence is { } d ? "in second " + d.second + " of play, " + StateChecks.Describe(d.figure) + " first differs (at "
                                               + figures.distance.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " m)" : null)
                     ?? figures.FirstDifference(recording.figures);
    }
}
