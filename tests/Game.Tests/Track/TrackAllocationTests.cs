using Xunit;

namespace Game.Tests;

public class TrackAllocationTests
{
    [Theory]
    [InlineData(100f, 0)]       // far ahead of the street: recycles back to back
    [InlineData(20f / 60f, 0)]  // a runner at 20 units per second: a recycle every 96 frames
    [InlineData(100f, 700)]     // with the street reset now and then, as runs restart
    [InlineData(2f, 0, 10f)]    // at 10 fps, where each frame also takes the steps of five more 60 Hz frames
    public void RecyclingFloorsAllocatesNothingOnceTheStreetIsRunning(float unitsPerFrame, int resetEvery, float fps = 60f)
    {
        var config = Patterns.Config(
            new[]
            {
                Patterns.Buildings(new[] { 1, 2, 1, 2 }, new[] { 2, 0, 2 }),
                Patterns.Buildings(new[] { 0, 1 }, new[] { 1, 1, 1, 1, 1, 1, 1, 1 }),
            },
            new[]
            {
                Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 1f, 0f), ("Middle", 5, 2f, 0f), ("Right", 9, 1f, 1.5f)),
                Patterns.Items(Enumerable.Range(0, 12).Select(i => ("Middle", i, 1f, 0f)).Append(("SubLeft", 3, 2f, 0f)).ToArray()),
            });
        using var s = new Street(config).Load();
        var runner = s.AddPlayer(z: 0f, unitsPerFrame: unitsPerFrame);
        // Warm up until every list has grown to what the patterns need.
        s.tw.FramesUntil(() => s.ps.recycleCount >= 60, limit: 100_000, step: 1f / fps);
        int recyclesBefore = s.ps.recycleCount;

        var meter = Metered.Frames(s.tw.world, 3000, warmupFrames: 0, step: 1f / fps, afterFrame: i =>
        {
            if (resetEvery > 0 && (i + 1) % resetEvery == 0)
            {
                runner.transform.position = System.Numerics.Vector3.Zero;
                s.ps.Reseted();
            }
        });

        Assert.True(s.ps.recycleCount - recyclesBefore >= 25, "too few recycles to measure: " + (s.ps.recycleCount - recyclesBefore));
        Assert.Equal(0, meter.allocatedBytes);
    }
}
