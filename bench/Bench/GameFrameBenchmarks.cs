using BenchmarkDotNet.Attributes;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// Ten seconds of the whole game per operation (600 frames at 60 Hz): the Home scene with its content, the run
/// played by the autopilots and recorded as every run is. Reports time and managed bytes per operation; divide by
/// 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        var log = new GameLog { echoToConsole = false };
        _world = new World(3, new PreferenceStore(null, log.Write), log);
        var patterns = PatternFile.Load(Path.Combine(AppContext.BaseDirectory, HomeScene.DefaultPatternFileName));
        HomeScene.Register(_world, new HomeSceneOptions { patterns = patterns.config, startScreen = SceneEnum.Game });
        _world.LoadSceneNow(HomeScene.Name);
        _world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
        // Loading, the first floors and the first effects: steady state starts after this.
        for (int i = 0; i < 6000; i++) _world.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void TenSecondsOfPlay()
    {
        for (int i = 0; i < 600; i++) _world.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
