using Platform;

namespace Game;

/// <summary>
/// Records every run: from the frame a run starts (its reset) to its result, the frame steps, the input that
/// reached the game and the runner's place by distance go into buffers made once, so recording costs no
/// allocation a frame. A run that reaches its result becomes the last run, and the best run when its score beats
/// the best one's; both are written to <see cref="folder"/> when one is set. They are packed and kept in buffers
/// reused from run to run (<see cref="KeptRun"/>) and decoded only when asked for, so a run's end allocates nothing
/// either, and a game left dying and restarting for hours keeps a flat memory. In a world that plays a recording
/// (<see cref="replay"/>) it starts and ends the replayed run instead. One instance: <c>world.Get&lt;RunRecorder&gt;()</c>.
/// <para>It is the world's step source while it records, so it sees every frame's step and input right after the
/// input is read, frames held by a full-screen overlay included (components do not tick in those).</para>
/// </summary>
public sealed partial class RunRecorder : Component, IFrameStepSource
{
    public const string LastRunFile = "last-run.srr";
    public const string BestRunFile = "best-run.srr";

    /// <summary>The best run of the latest day whose daily street was played: that street's ghost.</summary>
    public const string DailyBestFile = "daily-best.srr";

    /// <summary>Frames past the recorded end a replay waits for its run to end before it is compared as it stands.</summary>
    public const int ReplayGraceFrames = 2;

    /// <summary>The folder the last and best runs are kept in (beside the preference file); null keeps them in memory only.</summary>
    public string? folder { get; private set; }

    /// <summary>Set when this world plays a recording back.</summary>
    public ReplayPlayer? replay;

    private readonly KeptRun last = new(LastRunFile), best = new(BestRunFile), dailyBest = new(DailyBestFile);

    /// <summary>The run that reached its result last (decoded when first asked for after each run), or null.</summary>
    public RunRecording? lastRun => last.recording;

    /// <summary>The best run (decoded when first asked for after it changed), or null.</summary>
    public RunRecording? bestRun => best.recording;

    /// <summary>Runs that reached their result while this recorder recorded them.</summary>
    public int runsEnded { get; private set; }

    /// <summary>The best run's places by distance; null when there is no best run.</summary>
    public GhostTrack.Samples? bestGhost => bestGhostNow;

    private GhostTrack.Samples? bestGhostNow;

    /// <summary>The best run on the latest daily street played (its date in the recording), or null.</summary>
    public RunRecording? dailyBestRun => dailyBest.recording;

    private GhostTrack.Samples? dailyGhost;

    // Each ghost is decoded into the one of its pair not in use, so the ghost of the run under way is never
    // written over, and a new best run's places take no new arrays.
    private readonly GhostTrack.Samples[] bestGhosts = [new(), new()], dailyGhosts = [new(), new()];

    /// <summary>
    /// The ghost of the run in progress, chosen as it starts: a run of the same street only. On a daily street, that
    /// day's best run; otherwise the best run, unless it was a daily street's or was laid from other patterns.
    /// </summary>
    public GhostTrack.Samples? runGhost { get; private set; }

    /// <summary>Set by a host that can show a replay (the window): the result's "Watch replay" then asks it to.</summary>
    public bool canWatch;

    /// <summary>The run the player asked to watch, until the host takes the request.</summary>
    public RunRecording? watchRequest { get; private set; }

    /// <summary>The result's "Watch replay": asks the host to play the run just ended; no effect without one or without a run.</summary>
    public void RequestWatch()
    {
        if (last.any) Watch(lastRun!);
    }

    /// <summary>The host takes the request to watch a run, if there is one.</summary>
    public RunRecording? TakeWatchRequest()
    {
        var r = watchRequest;
        watchRequest = null;
        return r;
    }

    /// <summary>A run is being recorded.</summary>
    public bool recording { get; private set; }

    /// <summary>Called at a run's end just before its recordings are written, for the tests to look at what is on disk then.</summary>
    internal Action? beforeWritingRuns;

    /// <summary>The file problem of a run still waiting to be saved (null once every run is saved), for the log, the notice and tests.</summary>
    public string? saveProblem { get; private set; }

    /// <summary>
    /// Longest run recorded, in frames (two hours at 60 Hz); a longer one is played on but not kept, so the buffers
    /// stay bounded. They are made for an hour of play (a tenth of a megabyte an hour in all, as a rule), and grow
    /// only past that.
    /// </summary>
    public const int MaxRecordedFrames = 2 * 60 * 60 * 60;

    private readonly StepTrack steps = new(64 * 1024);
    private readonly InputTrack input = new(128 * 1024);
    private readonly GhostTrack ghost = new(256 * 1024);
    private readonly StateChecks checks = new(32 * 1024);
    private readonly ByteLog store = new(8 * 1024);
    private readonly ByteLog runnerAtStart = new(128);

    /// <summary>What the runner carried into the current or last run (see <see cref="Controller.WriteCarried"/>).</summary>
    internal ReadOnlySpan<byte> runnerCarriedAtStart => runnerAtStart.written;
    private readonly ushort[] checkHashes = new ushort[StateChecks.Figures];
    private string adMode = "off";
    private AdSnapshot adsAtStart;
    private double timeAtStart, unscaledTimeAtStart;
    private bool assisted;
    private PatternSystem? hashedStreet;
    private ulong streetHash;

    /// <summary>The name of the pattern file the street is laid from ("" for the built-in patterns), for recordings.</summary>
    public string streetName = "";

    /// <summary>The hash of the patterns the street of this world is laid from (see <see cref="StreetHash"/>), worked out once.</summary>
    public ulong CurrentStreetHash()
    {
        var street = PatternSystem.instance;
        if (street is null) return 0;
        if (!ReferenceEquals(street, hashedStreet))
        {
            streetHash = StreetHash.Of(street);
            hashedStreet = street;
        }
        return streetHash;
    }

    private readonly RunFigures countersAtStart = new();
    private readonly RunFigures figures = new();
    private readonly float[] smoothing = new float[GameClock.SmoothingWindow];

    // The figures of the run just ended, packed with the recorder's own tracks; its arrays stay empty.
    private readonly RunRecording ended = new();
    private readonly RecordingPacker packer = new();
    private bool inRun;
    private long startFrame;
    private int worldSeed, streetSeed, dailyDate, coinsAtStart, selectPlayer, speedSteps, smoothingCount, smoothingNext;
    private float distanceSinceSpeedUp, startStep, startScaledStep;

    // Runs whose file could not be written yet (a full disk) are marked unsaved, tried again on a backoff of the world's real time.
    private RetryBackoff saveRetry;
    private bool saveFailureReported;

    protected override void OnCreate()
    {
        sceneObject.world.Set(this);
        // The checksum's table is made with the recorder rather than in the frame the first run ends.
        Crc32.Prepare();
    }

    /// <summary>
    /// Keeps the runs in <paramref name="path"/> and reads the best run kept there. One that cannot be read is moved
    /// aside (see <see cref="SafeFile.TryMoveAside"/>) with one log line, and the game goes on without a ghost.
    /// </summary>
    public void UseFolder(string? path)
    {
        folder = path;
        foreach (var kept in Kept) kept.target = path is null ? null : new AtomicFile(Path.Combine(path, kept.name), followLink: false);
        if (path is null) return;
        // Only the copy of the game that owns the folder is given it, so no one else is writing these.
        SafeFile.RemoveLeftoverTemps(Path.Combine(path, LastRunFile));
        SafeFile.RemoveLeftoverTemps(Path.Combine(path, BestRunFile));
        SafeFile.RemoveLeftoverTemps(Path.Combine(path, DailyBestFile));
        if (LoadKept(path, best)) ChooseGhostOf(best, bestGhosts, ref bestGhostNow);
        if (LoadKept(path, dailyBest)) ChooseGhostOf(dailyBest, dailyGhosts, ref dailyGhost);
    }

    private KeptRun[] Kept => [last, best, dailyBest];

    private bool LoadKept(string folderPath, KeptRun into)
    {
        string best = Path.Combine(folderPath, into.name);
        if (!File.Exists(best)) return false;
        if (RunRecording.TryLoad(best, out var rec, out var bytes, out var problem))
        {
            into.Keep(bytes, rec);
            return true;
        }
        // Kept for a bug report under another name, so that the next best run takes its place and no later launch
        // reads it again; something that is not a file (a FIFO, say) is left where it is.
        string kept = "";
        if (SafeFile.KindOf(best, out _) == SafeFile.Kind.Regular)
            kept = SafeFile.TryMoveAside(best, out var aside, out var why) ? "; it was kept as " + TextExcerpt.Of(aside, 240)
                : "; it could not be moved aside (" + why + ")";
        sceneObject.world.log.Warn(problem + kept + "; the ghost is off until a new best run is recorded.");
        return false;
    }

    // A kept run read from disk: its ghost decoded from the recording (checked whole when it was read).
    private static void ChooseGhostOf(KeptRun kept, GhostTrack.Samples[] pair, ref GhostTrack.Samples? ghost)
    {
        var into = ReferenceEquals(ghost, pair[0]) ? pair[1] : pair[0];
        ghost = GhostTrack.DecodeInto(kept.recording!.ghost, into) ? into : null;
    }

    private void ChooseGhost(int runDailyDate, ulong runStreetHash)
    {
        if (RaceGhostFor(runDailyDate) is { } raced) runGhost = raced;
        else if (runDailyDate != 0) runGhost = dailyBest.any && dailyBest.dailyDate == runDailyDate ? dailyGhost : null;
        // A recording from before streets were named is taken to be of this street.
        else runGhost = best.any && best.dailyDate == 0 && (best.simulationVersion == 0 || best.streetHash == runStreetHash) ? bestGhostNow : null;
    }

    // The run just ended becomes a kept one: its file and its ghost, the latter from the track still in the buffer.
    private void KeepEnded(KeptRun kept, GhostTrack.Samples[] pair, ref GhostTrack.Samples? ghost)
    {
        kept.KeepCopyOf(last);
        var into = ReferenceEquals(ghost, pair[0]) ? pair[1] : pair[0];
        ghost = GhostTrack.DecodeInto(this.ghost.written, into) ? into : null;
        Save(kept);
    }

    /// <summary>A run starts now (its reset, before the street, camera and runner are reset).</summary>
    public void BeginRun()
    {
        var world = sceneObject.world;
        startFrame = world.time.frameCount;
        inRun = true;
        countersAtStart.TakeCounters(Controller.instace);
        if (replay is not null)
        {
            recording = false;
            replay.BeginRun(world, CurrentStreetHash());
            return;
        }
        worldSeed = world.random.seed;
        assisted = GameAttribute.gameAttribute?.assists.assisted ?? false;
        var seeds = world.Get<StreetSeed>();
        streetSeed = seeds?.currentSeed ?? 0;
        dailyDate = seeds?.dailyDate ?? 0;
        coinsAtStart = GameData.LoadCoin();
        var gc = GameController.instace;
        selectPlayer = gc?.selectPlayer ?? Prefs.GetInt(GameData.SelectPlayerKey);
        speedSteps = gc?.countAddSpeed ?? 0;
        distanceSinceSpeedUp = gc?.distanceSinceSpeedUp ?? 0;
        world.time.CopySmoothing(smoothing, out smoothingCount, out smoothingNext);
        startStep = world.time.unscaledDeltaTime;
        startScaledStep = world.time.deltaTime;
        timeAtStart = world.time.time;
        unscaledTimeAtStart = world.time.unscaledTime;
        var ads = world.Get<IAdService>();
        adMode = AdServices.ModeOf(ads);
        adsAtStart = ads is IAdSnapshots snap ? snap.Capture() : default;
        StoreSnapshot.Write(store, world.prefs);
        runnerAtStart.Clear();
        Controller.instace?.WriteCarried(runnerAtStart);
        ChooseGhost(dailyDate, CurrentStreetHash());
        checks.Begin();
        steps.Clear();
        input.Begin(world.input, world.screen, world.focus);
        ghost.Clear();
        recording = true;
    }

    protected override void OnTick()
    {
        if (last.unsaved || best.unsaved || dailyBest.unsaved) SaveDue();
        if (!inRun) return;
        var world = sceneObject.world;
        long k = world.time.frameCount - startFrame;
        if (k < 1) return;
        if (replay is not null)
        {
            // A replay whose run outlives the recording, or has left it, is compared as it stands.
            if (replay.started && !replay.finished && (replay.divergence is not null || k > replay.recording.frames + ReplayGraceFrames)) EndRun();
            return;
        }
        if (!recording) return;
        var ga = GameAttribute.gameAttribute;
        var runner = Controller.instace;
        if (ga is not null && runner is not null && runner.isAlive) ghost.Sample(ga.distance, runner.transform.position, runner.isRoll);
    }

    /// <summary>Records frame <paramref name="frame"/>'s step and input (it keeps the host's step).</summary>
    public float Step(float hostStep, long frame)
    {
        if (!recording) return hostStep;
        var world = sceneObject.world;
        long k = frame - startFrame;
        if (k < 1) return hostStep;
        if (k > MaxRecordedFrames)
        {
            recording = false;
            Log.Write("This run has gone on for over two hours: the rest of it is not recorded, and it will not be kept.");
            return hostStep;
        }
        steps.Add(hostStep);
        input.Add((int)Math.Min(k, int.MaxValue), world.input, world.screen, world.focus);
        checks.Advance(world.time.deltaTime, checkHashes);
        return hostStep;
    }

    /// <summary>The run has reached its result: it becomes the last run (and the best one if it beats it), or ends the replay.</summary>
    public void EndRun()
    {
        if (!inRun) return;
        inRun = false;
        var ga = GameAttribute.gameAttribute;
        if (ga is null) return;
        figures.Take(ga, Controller.instace, countersAtStart);
        if (replay is not null)
        {
            replay.Finish(figures);
            return;
        }
        DailyStreet.ReportScore(dailyDate, figures.score);
        if (!recording) return;
        recording = false;
        var rec = ended;
        rec.worldSeed = worldSeed;
        rec.streetSeed = streetSeed;
        rec.dailyDate = dailyDate;
        rec.coinsAtStart = coinsAtStart;
        rec.selectPlayer = selectPlayer;
        rec.speedSteps = speedSteps;
        rec.distanceSinceSpeedUp = distanceSinceSpeedUp;
        rec.smoothingCount = smoothingCount;
        rec.smoothingNext = smoothingNext;
        rec.startStep = startStep;
        rec.startScaledStep = startScaledStep;
        rec.frames = (int)Math.Min(int.MaxValue, sceneObject.world.time.frameCount - startFrame);
        rec.streetName = streetName;
        rec.streetHash = streetHash;
        rec.adMode = adMode;
        rec.ads = adsAtStart;
        rec.timeAtStart = timeAtStart;
        rec.unscaledTimeAtStart = unscaledTimeAtStart;
        rec.assisted = assisted;
        smoothing.CopyTo(rec.smoothing, 0);
        rec.figures.CopyFrom(figures);
        var tracks = new RunTracks(steps.Written(), input.written, ghost.written, store.written, checks.written, runnerAtStart.written);
        bool newBest = !best.any || rec.figures.score > best.score;
        bool newDaily = rec.dailyDate != 0 && (!dailyBest.any || dailyBest.dailyDate != rec.dailyDate || rec.figures.score > dailyBest.score);
        last.Keep(packer.Pack(rec, tracks), rec);
        runsEnded++;
        // The run's coins and best scores are in the store by now. They reach the disk before the recordings, whose
        // packing and writing take far longer, so a kill while those are written costs the player nothing.
        if (folder is not null) sceneObject.world.prefs.Flush();
        beforeWritingRuns?.Invoke();
        Save(last);
        if (newBest) KeepEnded(best, bestGhosts, ref bestGhostNow);
        if (newDaily) KeepEnded(dailyBest, dailyGhosts, ref dailyGhost);
        // The table of best runs takes the run's file as it was packed, only when the run ranks there.
        sceneObject.world.Get<BestRuns>()?.Offer(last.file, rec, sceneObject.world.Get<StreetSeed>()?.today ?? 0, assisted);
    }

    /// <summary>The run was left without a result (the player went back to the title): nothing of it is kept.</summary>
    public void Abandon()
    {
        inRun = false;
        recording = false;
    }

    private void Save(KeptRun kept)
    {
        if (folder is null) return;
        kept.unsaved = true;
        SaveDue();
    }

    // Writes the runs waiting to be saved, unless the wait after a failure is not over: a full disk is not tried every frame.
    private void SaveDue()
    {
        var world = sceneObject.world;
        double now = world.time.realtimeSinceStartup;
        if (!saveRetry.IsDue(now)) return;
        AtomicFile? failed = null;
        string? problem = null;
        SaveOne(last, ref failed, ref problem);
        SaveOne(best, ref failed, ref problem);
        SaveOne(dailyBest, ref failed, ref problem);
        if (failed is null)
        {
            saveRetry.Succeeded();
            saveProblem = null;
            if (saveFailureReported) world.log.Warn("The runs waiting to be saved are saved in " + TextExcerpt.Of(folder ?? "", 200) + " after all.");
            saveFailureReported = false;
            return;
        }
        saveRetry.Failed(now);
        saveProblem = "The run could not be saved to " + TextExcerpt.Of(failed.path, 200) + ": " + problem;
        if (saveFailureReported) return;
        saveFailureReported = true;
        world.log.Warn(saveProblem + "; it is kept, and saving will be tried again in a while.");
    }

    private static void SaveOne(KeptRun kept, ref AtomicFile? failed, ref string? problem)
    {
        if (!kept.unsaved || kept.target is null) return;
        if (kept.target.TryWrite(kept.file, out var why))
        {
            kept.unsaved = false;
            return;
        }
        failed ??= kept.target;
        problem ??= why;
    }
}
