using System.Text.Json;

namespace Platform;

/// <summary>
/// The host loop's headless backend: a fixed step, no devices, nothing drawn, nothing paced; the world keeps its
/// own input source and its clock reads game time as real time. Its figures go under the report's "perf".
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    private readonly float _step;
    private readonly bool _unseen;

    /// <param name="devices">Stands for a window's devices (a script in tests); none by default.</param>
    /// <param name="unseen">Nobody looks at the worlds stepped, not even through their drawing commands (see <see cref="World.unseen"/>).</param>
    public HeadlessBackend(float fps = 60f, double warmupSeconds = FrameMeter.DefaultWarmupSeconds, IInputSource? devices = null, bool unseen = false)
    {
        _step = 1f / fps;
        this.warmupSeconds = warmupSeconds;
        deviceInput = devices;
        _unseen = unseen;
    }

    public string reportSection => "perf";
    public double warmupSeconds { get; }
    public IInputSource? deviceInput { get; }
    public bool closeRequested => false;

    public bool Open(World first) => true;
    public void Attach(World world, Func<double> wallClock) => world.unseen = _unseen;
    public void Detach(World world) => world.unseen = false;
    public float BeginFrame(World world, int framesRun, long frameStart, bool last) => _step;
    public void EndFrame(World world) { }
    public bool Failed(World world) => false;
    public void Pace(World world, long busyTicks) { }
    public void Close(World world) { }

    public void WriteReport(Utf8JsonWriter w, HostLoop loop)
    {
        var meter = loop.meter;
        w.WriteNumber("allocatedBytesPerFrame", Math.Round(meter.allocatedBytesPerFrame, 3));
        w.WriteNumber("measuredFrames", meter.measuredFrames);
        w.WriteNumber("frameMicrosMedian", Math.Round(meter.FrameMicros(50), 2));
        w.WriteNumber("frameMicrosP99", Math.Round(meter.FrameMicros(99), 2));
        var world = loop.world;
        if (world is null) return;
        w.WriteStartObject("phaseMicrosPerFrame");
        for (int i = 0; i < World.PhaseNames.Length; i++)
            w.WriteNumber(World.PhaseNames[i], Math.Round(world.phaseTicks[i] * 1_000_000.0 / System.Diagnostics.Stopwatch.Frequency / Math.Max(1, loop.framesRun), 3));
        w.WriteEndObject();
    }
}

/// <summary>
/// A world stepped headless through the host loop, for tests and benchmarks: <c>new HeadlessHost(world).Run(600)</c>
/// steps 600 frames of 1/60 s and leaves the figures in <see cref="meter"/>.
/// </summary>
public sealed class HeadlessHost
{
    private readonly World _world;

    public HeadlessHost(World world, float fps = 60f, int warmupFrames = FrameMeter.DefaultWarmupFrames, double warmupSeconds = FrameMeter.DefaultWarmupSeconds)
    {
        _world = world;
        loop = new HostLoop(new HeadlessBackend(fps, warmupSeconds), warmupFrames);
    }

    public HostLoop loop { get; }

    public FrameMeter meter => loop.meter;

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Run(int frames) => loop.Run(_world, frames);
}
