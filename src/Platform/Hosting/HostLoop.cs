using System.Diagnostics;

namespace Platform;

/// <summary>
/// What a host loop runs on: the headless backend (a fixed step, nothing drawn) or the window (measured steps,
/// drawing, sound, pacing). A backend only answers the loop's hooks; the loop itself owns the frame meter, the
/// wall clock, stopping, the observers and the hand-over from one world to another.
/// </summary>
public interface IHostBackend
{
    /// <summary>The report section this backend's frame figures go under ("perf" or "window").</summary>
    string reportSection { get; }

    /// <summary>Game seconds the frame meter leaves out as warm-up, besides its first frames.</summary>
    double warmupSeconds { get; }

    /// <summary>Opens what the backend needs before the first frame; false (with a line in the world's log) when it cannot.</summary>
    bool Open(World first);

    /// <summary>The devices' input before anything of the game's wraps it, or null where there are none (headless).</summary>
    IInputSource? deviceInput { get; }

    /// <summary>Gives <paramref name="world"/> what the backend provides each world it steps (renderer, sound, real clock).</summary>
    void Attach(World world, Func<double> wallClock);

    /// <summary>Takes back what <see cref="Attach"/> gave, so the world can be disposed of or stepped elsewhere.</summary>
    void Detach(World world);

    /// <summary>True when the backend wants to stop before the next frame (the window was closed).</summary>
    bool closeRequested { get; }

    /// <summary>
    /// Reads the devices (keys the host itself handles, the window's size and focus) and returns the step the frame
    /// is to advance by. <paramref name="framesRun"/> counts the frames before this one; <paramref name="last"/> is
    /// true for the last frame the loop was asked for.
    /// </summary>
    float BeginFrame(World world, int framesRun, long frameStart, bool last);

    /// <summary>After the frame is stepped and drawn: the backend's own counters.</summary>
    void EndFrame(World world);

    /// <summary>True when a fault of the backend's means no further frame should run (a renderer that failed).</summary>
    bool Failed(World world);

    /// <summary>Waits out the rest of a frame that took <paramref name="busyTicks"/> (the window's pacing); headless returns at once.</summary>
    void Pace(World world, long busyTicks);

    /// <summary>Called once when the loop ends, with the world it was stepping.</summary>
    void Close(World world);

    /// <summary>Writes the backend's figures into its report section.</summary>
    void WriteReport(System.Text.Json.Utf8JsonWriter w, HostLoop loop);
}

/// <summary>Something that looks at every frame the host steps: a meter, a tour, a replay's end, a hand-over.</summary>
public interface IFrameObserver
{
    /// <summary>Called after each frame is stepped and measured, with the loop (its world, meter and stop/hand-over calls).</summary>
    void AfterFrame(HostLoop loop);
}

/// <summary>
/// The one host loop, for the headless run, the window, the tests and the benchmarks. Each frame: the backend
/// reads its devices and gives the step; the frame meter starts; the world runs its frame; the backend counts
/// and paces; the meter ends; the observers look (and may stop the loop or hand it another world); a hand-over
/// takes effect between frames. The loop ends after the frames asked for, on <see cref="RequestStop"/>, when the
/// world asks to quit, or when the backend closes or fails.
/// </summary>
public sealed class HostLoop
{
    private readonly List<IFrameObserver> _observers = new();
    private readonly Stopwatch _wall = new();
    private readonly Func<double> _wallClock;
    private bool _stopRequested;
    private World? _handOver;
    private Func<IInputSource?, IInputSource?>? _handOverInput;

    public HostLoop(IHostBackend backend, int warmupFrames = FrameMeter.DefaultWarmupFrames)
    {
        this.backend = backend;
        meter = new FrameMeter(warmupFrames, warmupSeconds: backend.warmupSeconds);
        _wallClock = () => _wall.Elapsed.TotalSeconds;
    }

    public IHostBackend backend { get; }

    /// <summary>The frame figures of the frames run so far, measured the same way in every backend.</summary>
    public FrameMeter meter { get; }

    /// <summary>
    /// What the world's input is made of from the devices' input (null headless): the autopilot wrapping the
    /// keys, a recording instead of them. Null leaves the devices' input as it is (and a world's own source alone
    /// where there are no devices).
    /// </summary>
    public Func<IInputSource?, IInputSource?>? input { get; set; }

    /// <summary>The world being stepped; it changes when an observer hands over another.</summary>
    public World? world { get; private set; }

    /// <summary>Frames stepped by the last <see cref="Run"/>, over every world it stepped.</summary>
    public int framesRun { get; private set; }

    /// <summary>Wall-clock seconds since the last <see cref="Run"/> started.</summary>
    public double wallSeconds => _wall.Elapsed.TotalSeconds;

    /// <summary>Adds an observer; observers are called in the order added.</summary>
    public HostLoop Observe(IFrameObserver observer)
    {
        _observers.Add(observer);
        return this;
    }

    /// <summary>Ends the loop after the frame being stepped.</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>
    /// Carries on with <paramref name="next"/> after this frame, its input made by <paramref name="nextInput"/>.
    /// The world left behind is given back to its owner through <see cref="worldLeft"/>.
    /// </summary>
    public void HandOver(World next, Func<IInputSource?, IInputSource?>? nextInput)
    {
        _handOver = next;
        _handOverInput = nextInput;
    }

    /// <summary>Called with a world the loop no longer steps, once the backend has taken its parts back (to dispose of it).</summary>
    public Action<World>? worldLeft { get; set; }

    /// <summary>
    /// Steps <paramref name="first"/> (and any world handed over) until <paramref name="frames"/> frames have run,
    /// or until stopped when null. False when the backend could not open.
    /// </summary>
    /// <summary>
    /// Fills the runtime's cast cache while the first world warms up (see CastCacheFill): for the game's own process,
    /// which has one loop. Off elsewhere: in a process running many loops at once (the tests), the filling thread
    /// would still be at work during another loop's measured frames, and a cast there could find the cache growing.
    /// </summary>
    public bool fillCastCache { get; init; }

    public bool Run(World first, int? frames)
    {
        framesRun = 0;
        _stopRequested = false;
        if (!backend.Open(first)) return false;
        _wall.Restart();
        var w = first;
        Attach(w);
        if (fillCastCache) CastCacheFill.Begin(first);
        try
        {
            while (frames is not int limit || framesRun < limit)
            {
                if (backend.closeRequested) break;
                long start = Stopwatch.GetTimestamp();
                bool last = frames is int n && framesRun + 1 >= n;
                float step = backend.BeginFrame(w, framesRun, start, last);
                // The cast cache is full before the frames are measured.
                if (fillCastCache && !meter.warm && meter.frames + 1 >= meter.warmupFrames) CastCacheFill.Finish();
                meter.BeginFrame(w.time.unscaledTime);
                w.RunFrame(step);
                long busy = Stopwatch.GetTimestamp() - start;
                backend.EndFrame(w);
                framesRun++;
                bool stop = last || w.quitRequested || backend.Failed(w);
                if (!stop) backend.Pace(w, busy);
                meter.EndFrame(Stopwatch.GetTimestamp() - start, busy);
                for (int i = 0; i < _observers.Count; i++) _observers[i].AfterFrame(this);
                if (stop || _stopRequested) break;
                if (_handOver is { } next)
                {
                    _handOver = null;
                    input = _handOverInput;
                    backend.Detach(w);
                    var left = w;
                    w = next;
                    Attach(w);
                    worldLeft?.Invoke(left);
                }
            }
        }
        finally
        {
            _wall.Stop();
            backend.Detach(w);
            backend.Close(w);
        }
        return true;
    }

    private void Attach(World w)
    {
        world = w;
        var devices = backend.deviceInput;
        if (devices is not null || input is not null) w.inputSource = input is null ? devices : input(devices);
        backend.Attach(w, _wallClock);
    }
}
