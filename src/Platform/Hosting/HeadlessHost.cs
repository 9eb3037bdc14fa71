using System.Diagnostics;

namespace Platform;

/// <summary>
/// Steps a world on a fixed clock with no window: the same frame loop as the window, with no drawing.
/// Measures each frame's wall time and the managed bytes allocated per frame, for the run's report.
/// </summary>
public sealed class HeadlessHost
{
    private readonly World _world;
    private readonly float _step;
    private long[] _frameTicks = Array.Empty<long>();
    private int _measured;

    public HeadlessHost(World world, float fps = 60f)
    {
        _world = world;
        _step = 1f / fps;
    }

    /// <summary>Frames at the start that allocation figures leave out (loading).</summary>
    public int warmupFrames { get; set; } = 600;

    public long allocatedBytesAfterWarmup { get; private set; }
    public int framesAfterWarmup { get; private set; }
    public double wallSeconds { get; private set; }

    public double allocatedBytesPerFrame => framesAfterWarmup == 0 ? 0 : (double)allocatedBytesAfterWarmup / framesAfterWarmup;

    /// <summary>Steps <paramref name="frames"/> frames; <paramref name="afterFrame"/> runs after each (may be null).</summary>
    public void Run(int frames, Action<long>? afterFrame = null)
    {
        if (_frameTicks.Length < frames) _frameTicks = new long[frames];
        _measured = 0;
        var wall = Stopwatch.StartNew();
        long allocStart = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == warmupFrames) allocStart = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            _world.RunFrame(_step);
            _frameTicks[_measured++] = Stopwatch.GetTimestamp() - t0;
            afterFrame?.Invoke(_world.time.frameCount);
        }
        if (frames > warmupFrames)
        {
            allocatedBytesAfterWarmup = GC.GetAllocatedBytesForCurrentThread() - allocStart;
            framesAfterWarmup = frames - warmupFrames;
        }
        wallSeconds = wall.Elapsed.TotalSeconds;
    }

    public double FrameMicrosPercentile(double p)
    {
        if (_measured == 0) return 0;
        var copy = new long[_measured];
        Array.Copy(_frameTicks, copy, _measured);
        Array.Sort(copy);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * _measured) - 1, 0, _measured - 1);
        return copy[idx] * 1_000_000.0 / Stopwatch.Frequency;
    }
}
