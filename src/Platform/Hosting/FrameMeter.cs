using System.Diagnostics;

namespace Platform;

/// <summary>
/// The frame figures both hosts report, measured one way: the first <see cref="warmupFrames"/> frames and
/// <see cref="warmupSeconds"/> of the game's clock (loading, the first run's start, first uploads, the runtime's
/// warm-up) are left out of everything, whichever ends later; after them each frame's whole time and busy
/// time are kept, and the managed bytes this thread allocates are counted. Percentiles are nearest-rank over the
/// measured frames (the most recent <see cref="capacity"/> of them). Recording a frame allocates nothing.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Five seconds at 60 fps: the street is loaded and a run under way.</summary>
    public const int DefaultWarmupFrames = 300;

    /// <summary>The same five seconds on the game's clock, for a window running far faster than 60 fps.</summary>
    public const double DefaultWarmupSeconds = 5.0;

    private readonly double[] _frame;
    private readonly double[] _busy;
    private double[] _scratch = Array.Empty<double>();
    private int _next;
    private long _allocStart;
    private long _frameStartBytes;
    private bool _warm;
    private int _warmFrom;

    public FrameMeter(int warmupFrames = DefaultWarmupFrames, int capacity = 1 << 16, double warmupSeconds = 0)
    {
        this.warmupFrames = Math.Max(0, warmupFrames);
        this.warmupSeconds = Math.Max(0, warmupSeconds);
        this.capacity = Math.Max(1, capacity);
        _frame = new double[this.capacity];
        _busy = new double[this.capacity];
    }

    public int warmupFrames { get; }

    public double warmupSeconds { get; }

    public int capacity { get; }

    /// <summary>Frames seen, warm-up included.</summary>
    public int frames { get; private set; }

    /// <summary>Frames after the warm-up.</summary>
    public int measuredFrames => _warm ? frames - _warmFrom : 0;

    /// <summary>Measured frames kept for the percentiles.</summary>
    public int keptFrames { get; private set; }

    /// <summary>Managed bytes allocated on the stepping thread since the warm-up ended.</summary>
    public long allocatedBytes { get; private set; }

    public double allocatedBytesPerFrame => measuredFrames == 0 ? 0 : (double)allocatedBytes / measuredFrames;

    /// <summary>Managed bytes the stepping thread allocated during the last frame, warm-up or not.</summary>
    public long lastFrameBytes { get; private set; }

    /// <summary>The last frame's busy time in microseconds, warm-up or not, for meters of part of a run (each screen's).</summary>
    public double lastBusyMicros { get; private set; }

    /// <summary>Whether the warm-up is over: the last frame was measured.</summary>
    public bool warm => _warm;

    /// <summary>Call just before a frame is stepped, with the game's clock (unscaled seconds) as it stands.</summary>
    public void BeginFrame(double clockSeconds)
    {
        _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();
        if (_warm || frames < warmupFrames || clockSeconds < warmupSeconds) return;
        _warm = true;
        _warmFrom = frames;
        _allocStart = _frameStartBytes;
    }

    /// <summary>Call when the frame is done, with its whole time and its busy part, in stopwatch ticks.</summary>
    public void EndFrame(long frameTicks, long busyTicks)
    {
        frames++;
        long now = GC.GetAllocatedBytesForCurrentThread();
        lastFrameBytes = now - _frameStartBytes;
        double toMicros = 1_000_000.0 / Stopwatch.Frequency;
        lastBusyMicros = busyTicks * toMicros;
        if (!_warm) return;
        allocatedBytes = now - _allocStart;
        _frame[_next] = frameTicks * toMicros;
        _busy[_next] = busyTicks * toMicros;
        _next = (_next + 1) % capacity;
        if (keptFrames < capacity) keptFrames++;
    }

    /// <summary>Whole frame time in microseconds below which <paramref name="percent"/> of the measured frames lie; 0 before any.</summary>
    public double FrameMicros(double percent) => Percentile(_frame, percent);

    /// <summary>Busy time (the frame without any pacing wait) in microseconds, as <see cref="FrameMicros"/>.</summary>
    public double BusyMicros(double percent) => Percentile(_busy, percent);

    private double Percentile(double[] values, double percent)
    {
        int n = keptFrames;
        if (n == 0) return 0;
        if (_scratch.Length < n) _scratch = new double[n];
        Array.Copy(values, _scratch, n);
        Array.Sort(_scratch, 0, n);
        int idx = (int)Math.Clamp(Math.Ceiling(percent / 100.0 * n) - 1, 0, n - 1);
        return _scratch[idx];
    }
}
