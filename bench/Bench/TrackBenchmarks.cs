using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// Steps the stand-in street while a runner at 20 units per second makes its floors recycle (about ten
/// recycles per operation). After setup the allocated bytes per operation must be zero.
/// </summary>
[MemoryDiagnoser]
public class TrackBenchmarks
{
    private const float Step = 1f / 60f;

    private World _world = null!;
    private PatternSystem _street = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        _world = new World(seed: 1, log: new GameLog { echoToConsole = false });
        _street = TrackStandIns.CreatePatternSystem(Street());
        var runner = new SceneObject("Runner") { tag = "Player" };
        runner.AddComponent(new BenchRunner { unitsPerSecond = 20f });

        // Loading, then enough recycles for every list to reach the size the patterns need.
        while (_street.recycleCount < 30) _world.RunFrame(Step);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        GameStatics.Reset();
    }

    [Benchmark(Description = "1000 frames, floors recycling")]
    public int Step1000Frames()
    {
        for (int i = 0; i < 1000; i++) _world.RunFrame(Step);
        return _street.recycleCount;
    }

    // Of the density of the shipped patterns: buildings in most slots, a dozen items a floor.
    private static PatternConfig Street()
    {
        var config = new PatternConfig();
        var alternating = new PatternSystem.SetBuilding
        {
            stateBuilding_Left = new[] { 1, 2, 1, 2, 1, 2, 1, 2 },
            stateBuilding_Right = new[] { 2, 1, 2, 1, 2, 1, 2, 1 },
        };
        var gaps = new PatternSystem.SetBuilding
        {
            stateBuilding_Left = new[] { 1, 0, 2, 0, 1, 0, 2, 0 },
            stateBuilding_Right = new[] { 0, 2, 0, 1, 0, 2, 0, 1 },
        };
        config.patternBuilding = new List<PatternSystem.SetBuilding> { alternating, gaps };

        var coins = new PatternSystem.SetItem();
        for (int i = 0; i < 10; i++) coins.itemType_Middle[i] = new(1f, 0f);
        var mixed = new PatternSystem.SetItem();
        for (int i = 0; i < 8; i++) mixed.itemType_Left[i] = new(1f, 0f);
        mixed.itemType_Middle[12] = new(2f, 0f);
        for (int i = 16; i < 24; i++) mixed.itemType_Right[i] = new(1f, 0f);
        config.patternItem = new List<PatternSystem.SetItem> { coins, mixed };
        return config;
    }
}

/// <summary>Runs its object forward along z at a steady speed, as the runner does during a run.</summary>
internal sealed class BenchRunner : Component
{
    public float unitsPerSecond;

    protected override void OnTick()
    {
        var p = transform.position;
        p.Z += unitsPerSecond * GameTime.deltaTime;
        transform.position = p;
    }
}
