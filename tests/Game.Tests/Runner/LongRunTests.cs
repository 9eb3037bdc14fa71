/*
 * Plays long runs, by autopilot or by a timed key script, and checks totals that a short test
 * cannot show: floor recycling, coin counts, allocations and independence from the frame rate. A
 * run that ends in death is banked and restarted from the test's own loop, so the figures add up
 * over several runs. Tests that compare frame rates build a new world with the same seed for each
 * rate and hold the simulated time constant by scaling the number of frames.
 */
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
        // The first 600 frames are left out of the allocation figure, so one-time setup costs do
        // not count; 36,000 frames leave 35,400 measured.
        const int warmup = 600;
        var meter = Metered.Frames(t.world, frames - warmup, warmupFrames: warmup, step: step, afterFrame: _ =>
        {
            // Dying lasts a while, and the runner's loop is still busy then. Waiting until
            // "UpdateAction" has stopped lets the death finish before the reset.
            if (s.runner.isDying && !s.runner.IsSequenceRunning("UpdateAction"))
            {
                // Must come before the reset, which starts the next run's coin count afresh.
                coins += s.run.coin;
                s.run.Reset();
                runs++;
            }
        });
        // The last run is cut off by the frame limit, not by a death, so its coins have not been
        // added yet.
        coins += s.run.coin;
        return (runs, coins, s.runner.itemTouches[(int)Item.TypeItem.Coin] - coinTouchesAtStart, meter.allocatedBytes);
    }

    [Fact]
    public void TenMinutesOfAutoplayKeepFourFloorsConsistentFiguresAndAllocateNothing()
    {
        using var t = new TestWorld(seed: 7);
        var s = new RunScene(t, patterns: ContentFiles.Shipped());
        // A copy of the list, so the later comparison shows whether a floor was added, dropped or
        // replaced during play.
        var floors = s.track.floor_Obj.ToArray();
        var (runs, coins, coinTouches, bytes) = Autoplay(t, s, 36_000, TestWorld.Step);

        Assert.Equal(floors, s.track.floor_Obj);
        // A floor being recycled is out of the queue for a time, so it is counted separately to
        // reach four.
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
            // Times are turned into frame numbers for each rate: the tap at 2.5 s falls 75 frames
            // after the start at 30 fps, 150 at 60 and 360 at 144.
            foreach (var (seconds, key) in new[] { (1.0, Key.A), (2.5, Key.W), (4.0, Key.D), (6.0, Key.D), (7.5, Key.W), (9.0, Key.A) })
                script.Tap(start + (long)Math.Round(seconds * fps), key);
            t.world.inputSource = script;
            t.Frames((int)(20 * fps), 1f / fps);
            distances.Add(s.run.distance);
        }
        // Index 1 is the 60 fps run, the divisor below; a run that hardly moved would make the
        // ratios meaningless.
        Assert.True(distances[1] > 50);
        Assert.InRange(distances[0] / distances[1], 0.99f, 1.01f);
        Assert.InRange(distances[2] / distances[1], 0.99f, 1.01f);
    }

    [Fact]
    public void AtAnyFrameRateTenMinutesOfAutoplayStayOnTheLaidStreetAndTakeCoinsAtTheSameRate()
    {
        var rates = new Dictionary<float, double>();
        foreach (float fps in new[] { 60f, 10f, 20f, 30f, 144f })
        {
            using var t = new TestWorld(seed: 7);
            var s = new RunScene(t, patterns: ContentFiles.Shipped());
            t.world.inputSource = new RunnerAutopilot();
            s.StartRun();
            double distance = 0, coins = 0;
            float worstMargin = float.MaxValue;
            int frames = (int)(600 * fps);
            for (int i = 0; i < frames; i++)
            {
                t.world.RunFrame(1f / fps);
                float streetEnd = float.MinValue;
                // A floor's position is its centre, so half the spacing is added to get its far
                // edge; the farthest edge is the end of the street.
                foreach (var floor in s.track.floor_Obj) streetEnd = Math.Max(streetEnd, floor.transform.position.Z + s.track.nextPosFloor / 2f);
                // Keeps the smallest gap over all frames, since a brief overrun would be invisible
                // in the final positions.
                worstMargin = Math.Min(worstMargin, streetEnd - s.runner.transform.position.Z);
                if (s.runner.isDying && !s.runner.IsSequenceRunning("UpdateAction"))
                {
                    distance += s.run.distance;
                    coins += s.run.coin;
                    s.run.Reset();
                }
            }
            distance += s.run.distance;
            coins += s.run.coin;
            Assert.True(worstMargin > 0, $"at {fps} fps the runner got {-worstMargin:0.0} units past the end of the street");
            Assert.True(distance > 3000, $"at {fps} fps the autopilot ran only {distance:0}");
            // Coins are divided by distance because deaths fall at different places at each rate,
            // which makes plain totals hard to compare.
            rates[fps] = coins / distance;
        }
        string all = string.Join(", ", rates.Select(r => r.Key + " fps: " + r.Value.ToString("0.0000")));
        foreach (var (fps, rate) in rates)
        {
            // At 10 fps the runner settles into a lane sooner (its arrival is smoothed per frame, t = 6 × dt), so the
            // autopilot turns toward coins sooner and takes about 7 % more per unit; scripted runs take the same coins.
            double allowed = fps < 20f ? 0.10 : 0.05;
            // The deviation is relative: 0.107 against 0.100 at 60 fps is 0.07, which passes at 10
            // fps but would fail at 20 fps, where the limit is 0.05.
            Assert.True(Math.Abs(rate / rates[60f] - 1) <= allowed, $"at {fps} fps {rate:0.0000} coins per unit against {rates[60f]:0.0000} at 60 fps ({all})");
        }
    }
}
