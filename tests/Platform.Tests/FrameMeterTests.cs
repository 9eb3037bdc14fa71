using System.Diagnostics;

namespace Platform.Tests;

public class FrameMeterTests
{
    private static long Micros(double us) => (long)(us * Stopwatch.Frequency / 1_000_000.0);

    [Fact]
    public void WarmUpFramesAreLeftOutOfThePercentilesAndTheBytes()
    {
        var m = new FrameMeter(warmupFrames: 3);
        // Slow warm-up frames that allocate, then 100 measured frames of 1..100 µs.
        for (int i = 0; i < 3; i++)
        {
            m.BeginFrame();
            _ = new byte[4096];
            m.EndFrame(Micros(50_000), Micros(40_000));
        }
        for (int i = 1; i <= 100; i++)
        {
            m.BeginFrame();
            m.EndFrame(Micros(i), Micros(i / 2.0));
        }
        Assert.Equal(103, m.frames);
        Assert.Equal(100, m.measuredFrames);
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
        m.BeginFrame();
        m.EndFrame(Micros(10), Micros(10));
        Assert.Equal(0, m.measuredFrames);
        Assert.Equal(0, m.FrameMicros(50));
        m.BeginFrame();
        m.EndFrame(Micros(10), Micros(10));
        m.BeginFrame();
        var kept = new byte[1000];
        m.EndFrame(Micros(10), Micros(10));
        GC.KeepAlive(kept);
        Assert.Equal(1, m.measuredFrames);
        Assert.InRange(m.allocatedBytesPerFrame, 1000, 1200);
    }
}
