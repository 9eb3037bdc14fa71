using System.Diagnostics;

namespace Platform;

/// <summary>
/// Steps a world on a fixed clock with no window: the same frame loop as the window, with no drawing. Each
/// frame is measured by the same <see cref="FrameMeter"/> the window uses, for the run's report.
/// </summary>
public sealed class HeadlessHost
{
    private readonly World _world;
    private readonly float _step;

    public HeadlessHost(World world, float fps = 60f, int warmupFrames = FrameMeter.DefaultWarmupFrames, double warmupSeconds = FrameMeter.DefaultWarmupSeconds)
    {
        _world = world;
        _step = 1f / fps;
        meter = new FrameMeter(warmupFrames, warmupSeconds: warmupSeconds);
    }

    /// <summary>The figures of the frames run so far.</summary>
    public FrameMeter meter { get; }

    public double wallSeconds { get; private set; }

    /// <summary>Ends <see cref="Run"/> after the frame being stepped (a replay that has played to its end).</summary>
    public void RequestStop() => _stopRequested = true;

    private bool _stopRequested;

    /// <summary>Frames the last <see cref="Run"/> stepped (fewer than asked when it was stopped).</summary>
    public int framesRun { get; private set; }

    /// <summary>Steps <paramref name="frames"/> frames; <paramref name="afterFrame"/> runs after each (may be null).</summary>
    public void Run(int frames, Action<long>? afterFrame = null)
    {
        framesRun = 0;
        _stopRequested = false;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            meter.BeginFrame(_world.time.unscaledTime);
            long t0 = Stopwatch.GetTimestamp();
            _world.RunFrame(_step);
            long ticks = Stopwatch.GetTimestamp() - t0;
            meter.EndFrame(ticks, ticks);
            framesRun++;
            afterFrame?.Invoke(_world.time.frameCount);
            if (_stopRequested) break;
        }
        wallSeconds = wall.Elapsed.TotalSeconds;
    }
}
