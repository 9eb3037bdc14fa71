using System.Diagnostics;
using Platform;
using Xunit;

namespace TestSupport;

/// <summary>
/// Steady-state costs measured the way the hosts measure a frame: through the platform's <see cref="FrameMeter"/>,
/// which leaves out the warm-up the test names and counts the managed bytes this thread allocates after it.
/// </summary>
public static class Metered
{
    /// <summary>
    /// Steps <paramref name="world"/> <paramref name="warmupFrames"/> frames of warm-up, then <paramref name="frames"/>
    /// measured ones, each of <paramref name="step"/> seconds; <paramref name="afterFrame"/> (given the frame's number
    /// from 0, warm-up included) runs inside each frame's measure.
    /// </summary>
    public static FrameMeter Frames(World world, int frames, int warmupFrames = FrameMeter.DefaultWarmupFrames,
        float step = TestWorld.Step, Action<int>? afterFrame = null) =>
        Calls(frames, warmupFrames, i =>
        {
            world.RunFrame(step);
            afterFrame?.Invoke(i);
        });

    /// <summary>
    /// Runs <paramref name="work"/> (given its call's number from 0, warm-up included) <paramref name="warmupCalls"/>
    /// times unmeasured, then <paramref name="calls"/> times measured, one call to a metered frame.
    /// </summary>
    public static FrameMeter Calls(int calls, int warmupCalls, Action<int> work)
    {
        var meter = new FrameMeter(warmupCalls, capacity: Math.Max(1, calls));
        for (int i = 0; i < warmupCalls + calls; i++)
        {
            // The warm-up here is a count of calls alone, with no seconds of game time to it.
            meter.BeginFrame(0);
            long start = Stopwatch.GetTimestamp();
            work(i);
            long ticks = Stopwatch.GetTimestamp() - start;
            meter.EndFrame(ticks, ticks);
        }
        Assert.Equal(calls, meter.measuredFrames);
        return meter;
    }
}
