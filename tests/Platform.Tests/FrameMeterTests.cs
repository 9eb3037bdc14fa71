/*
 * Feeds FrameMeter made-up durations in stopwatch ticks and checks the frame counts, percentiles
 * and allocated bytes it reports. Each frame is a BeginFrame with the clock in seconds, then an
 * EndFrame with the frame's duration and its busy part, and a test that wants bytes seen allocates
 * between the two calls.
 */
using System.Diagnostics;

namespace Platform.Tests;

public class FrameMeterTests
{
    /// <summary>
    /// Converts microseconds to stopwatch ticks, dropping any fraction of a tick: at 10,000,000
    /// ticks a second, 12.5 µs becomes 125.
    /// </summary>
    private static long Micros(double us) => (long)(us * Stopwatch.Frequency / 1_000_000.0);

    [Fact]
    public void WarmUpFramesAreLeftOutOfThePercentilesAndTheBytes()
    {
        var m = new FrameMeter(warmupFrames: 3);
        // Slow warm-up frames that allocate, then 100 measured frames of 1..100 µs.
        for (int i = 0; i < 3; i++)
        {
            m.BeginFrame(0);
            _ = new byte[4096];
            m.EndFrame(Micros(50_000), Micros(40_000));
        }
        for (int i = 1; i <= 100; i++)
        {
            m.BeginFrame(0);
            m.EndFrame(Micros(i), Micros(i / 2.0));
        }
        Assert.Equal(103, m.frames);
        Assert.Equal(100, m.measuredFrames);
        // The 50th smallest of 100 samples is 50 µs. Had the three warm-up frames been kept, rank
        // 52 of 103 would give 52 µs here and the 99th percentile would be 50,000 µs.
        Assert.InRange(m.FrameMicros(50), 49.9, 50.1);
        Assert.InRange(m.FrameMicros(99), 98.9, 99.1);
        Assert.InRange(m.BusyMicros(50), 24.9, 25.1);
        Assert.Equal(0, m.allocatedBytes);
        Assert.Equal(0, m.allocatedBytesPerFrame);
    }

    [Fact]
    public void BeforeTheWarmUpEndsThereIsNothingToReportAndAfterItBytesAreCounted()
    {
        var m = new FrameMeter(warmupFrames: 2);
        m.BeginFrame(0);
        m.EndFrame(Micros(10), Micros(10));
        Assert.Equal(0, m.measuredFrames);
        Assert.Equal(0, m.FrameMicros(50));
        m.BeginFrame(0);
        m.EndFrame(Micros(10), Micros(10));
        m.BeginFrame(0);
        // Allocated inside the third frame, the first one past the two warm-up frames.
        var kept = new byte[1000];
        m.EndFrame(Micros(10), Micros(10));
        GC.KeepAlive(kept);
        Assert.Equal(1, m.measuredFrames);
        // The array takes 1,000 bytes plus its object header, hence the margin above; with one
        // measured frame the average is the total.
        Assert.InRange(m.allocatedBytesPerFrame, 1000, 1200);
    }

    [Theory]
    // frames fed (n µs down to 1 µs), frames the meter keeps, percent: the nearest-rank time over the frames kept
    [InlineData(100, 1 << 16, 50, 50)]
    [InlineData(100, 1 << 16, 99, 99)]
    [InlineData(100, 1 << 16, 100, 100)]
    [InlineData(1000, 1 << 16, 99, 990)]
    [InlineData(1, 1 << 16, 99, 1)]
    [InlineData(25, 10, 50, 5)]   // only the latest ten, 10 µs down to 1 µs, are kept
    [InlineData(25, 10, 99, 10)]
    [InlineData(25, 10, 0, 1)]
    public void PercentilesAreNearestRankOverTheFramesKept(int fed, int capacity, double percent, double expected)
    {
        var m = new FrameMeter(warmupFrames: 0, capacity: capacity);
        // Falling input shows that the meter orders the samples itself and drops the oldest: if it
        // kept the first ten of 25, the 50th percentile would be 20 µs, not 5.
        for (int us = fed; us >= 1; us--)
        {
            m.BeginFrame(0);
            m.EndFrame(Micros(us), Micros(us / 4.0));
        }
        Assert.Equal(Math.Min(fed, capacity), m.keptFrames);
        Assert.Equal(expected, m.FrameMicros(percent), 3);
        Assert.Equal(expected / 4, m.BusyMicros(percent), 3);
    }

    [Theory]
    // warm-up frames, warm-up seconds, seconds a frame: the first measured frame
    [InlineData(3, 0.0, 0.125, 3)]
    [InlineData(3, 1.0, 0.125, 8)]
    [InlineData(20, 1.0, 0.125, 20)]
    [InlineData(0, 0.5, 0.25, 2)]
    public void TheWarmUpLastsUntilBothItsFramesAndItsSecondsHavePassed(int frames, double seconds, double step, int firstMeasured)
    {
        // At 0.125 s a frame, frame 8 begins at exactly 1.0 s and is already measured, so reaching
        // the limit ends the warm-up.
        var m = new FrameMeter(frames, warmupSeconds: seconds);
        double clock = 0;
        for (int i = 0; i < 40; i++)
        {
            m.BeginFrame(clock);
            // Each frame before the first measured one allocates; none after it does.
            if (i < firstMeasured) _ = new byte[512];
            m.EndFrame(Micros(10), Micros(10));
            clock += step;
        }
        Assert.Equal(40 - firstMeasured, m.measuredFrames);
        Assert.Equal(0, m.allocatedBytes);
    }
}
