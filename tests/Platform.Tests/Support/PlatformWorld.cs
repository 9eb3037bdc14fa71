namespace Platform.Tests;

/// <summary>A quiet world stepped at a fixed 1/60 s, with faults failing the test.</summary>
public sealed class PlatformWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public PlatformWorld(int seed = 1)
    {
        var log = new GameLog { echoToConsole = false };
        world = new World(seed, new PreferenceStore(null, log.Write), log) { throwOnFault = true };
    }

    /// <summary>Steps a world made elsewhere (faults are logged, not raised).</summary>
    public PlatformWorld(World made) => world = made;

    public World world { get; }

    public void Frames(int n, float step = Step)
    {
        for (int i = 0; i < n; i++) world.RunFrame(step);
    }

    public void Dispose() => world.Dispose();
}

/// <summary>Records its lifecycle calls, with the frame they happened in.</summary>
public sealed class Recorder : Component
{
    public readonly List<string> calls = new();
    public Action<Recorder>? onTick;

    private string At(string what) => what + "@" + World.current.time.frameCount;

    protected override void OnCreate() => calls.Add(At("create"));
    protected override void OnEnable() => calls.Add(At("enable"));
    protected override void OnStart() => calls.Add(At("start"));
    protected override void OnTick() { calls.Add(At("tick")); onTick?.Invoke(this); }
    protected override void OnLateTick() => calls.Add(At("late"));
    protected override void OnDisable() => calls.Add(At("disable"));
    protected override void OnDestroyed() => calls.Add(At("destroy"));
}
