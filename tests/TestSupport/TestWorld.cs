using Game;
using Platform;

namespace TestSupport;

/// <summary>
/// A fresh world for one test: clean game statics, a fixed 1/60 s clock, a memory-only preference store,
/// a quiet log, and faults that fail the test. Worlds share the statics, so tests that make one never run in
/// parallel: they hold the <see cref="StaticsGate"/> (or their assembly runs one test at a time).
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Step = 1f / 60f;

    public TestWorld(int seed = 1, PreferenceStore? prefs = null)
    {
        GameStatics.Reset();
        var log = new GameLog { echoToConsole = false };
        world = new World(seed, prefs ?? new PreferenceStore(null, log.Write), log) { throwOnFault = true };
    }

    /// <summary>Steps a world made elsewhere (faults are logged, not raised).</summary>
    public TestWorld(World made) => world = made;

    public World world { get; }

    public GameLog log => world.log;

    public void Frame(float step = Step) => world.RunFrame(step);

    public void Frames(int n, float step = Step)
    {
        for (int i = 0; i < n; i++) world.RunFrame(step);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public int FramesUntil(Func<bool> done, int limit = 100_000, float step = Step)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            world.RunFrame(step);
        }
        throw new Xunit.Sdk.XunitException($"condition not reached within {limit} frames");
    }

    public void Dispose()
    {
        world.Dispose();
        GameStatics.Reset();
    }
}
