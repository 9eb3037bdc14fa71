using Platform;

namespace Game.Tests;

public class LongRunTests
{
    /// <summary>Runs with the autopilot for <paramref name="frames"/> frames, restarting after each death.</summary>
    private static (int runs, float coins, int coinTouches, long bytesAfterWarmup) Autoplay(TestWorld t, RunScene s, int frames, float step)
    {
        t.world.inputSource = new RunnerAutopilot();
        s.StartRun();
        int runs = 1;
        float coins = 0;
        int coinTouchesAtStart = s.runner.itemTouches[(int)Item.TypeItem.Coin];
        long startBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == 600) startBytes = GC.GetAllocatedBytesForCurrentThread();
            t.world.RunFrame(step);
            if (s.runner.isDying && !s.runner.IsSequenceRunning("UpdateAction"))
            {
                coins += s.run.coin;
                s.run.Reset();
                runs++;
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        coins += s.run.coin;
        return (runs, coins, s.runner.itemTouches[(int)Item.TypeItem.Coin] - coinTouchesAtStart, bytes);
    }

    [Fact]
    public void TenMinutesOfAutoplayKeepFourFloorsConsistentFiguresAndAllocateNothing()
    {
        using var t = new TestWorld(seed: 7);
        var s = new RunScene(t, patterns: ContentFiles.Shipped());
        var floors = s.track.floor_Obj.ToArray();
        var (runs, coins, coinTouches, bytes) = Autoplay(t, s, 36_000, TestWorld.Step);

        Assert.Equal(floors, s.track.floor_Obj);
        Assert.Equal(4, s.track.queneFloor.Count + (s.track.recyclingFloor is null ? 0 : 1));
        Assert.True(s.track.recycleCount > 20, $"only {s.track.recycleCount} recycles");
        Assert.Equal(coinTouches, (int)coins);   // stand-in coins are worth 1 and nothing multiplies them
        Assert.True(coins > 100, $"the autopilot took only {coins} coins in {runs} runs");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheSameScriptedRunCoversTheSameDistanceAtThirtySixtyAndOneFortyFourFramesASecond()
    {
        var distances = new List<float>();
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            using var t = new TestWorld(seed: 3);
            var s = new RunScene(t);
            RunnerStandIns.CreateSoundManager();
            s.StartRun();
            // Lane changes and jumps at fixed times, whatever the frame rate.
            var script = new ScriptedInput();
            long start = t.world.time.frameCount;
            foreach (var (seconds, key) in new[] { (1.0, Key.A), (2.5, Key.W), (4.0, Key.D), (6.0, Key.D), (7.5, Key.W), (9.0, Key.A) })
                script.Tap(start + (long)Math.Round(seconds * fps), key);
            t.world.inputSource = script;
            t.Frames((int)(20 * fps), 1f / fps);
            distances.Add(s.run.distance);
        }
        Assert.True(distances[1] > 50);
        Assert.InRange(distances[0] / distances[1], 0.99f, 1.01f);
        Assert.InRange(distances[2] / distances[1], 0.99f, 1.01f);
    }
}
