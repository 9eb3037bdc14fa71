/*
 * Checks the world's frame clock, its seeded random numbers and its key and pointer input. The
 * clock and input tests step a TestWorld frame by frame and read the values left after each, with
 * ScriptedInput supplying events by frame number; the random test needs no world.
 */
namespace Platform.Tests;

public class ClockAndInputTests
{
    /// <summary>
    /// The second case fixes the order: 0.5 is cut to 1/3 and then halved to 1/6, whereas scaling
    /// first would give 0.25, below the limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 1f / 3f)]    // a long frame is clamped
    [InlineData(0.5f, 0.5f, 1f / 6f)]  // then scaled
    [InlineData(0.01f, 2f, 0.02f)]
    public void FrameTimeIsClampedThenScaled(float step, float scale, float expected)
    {
        using var w = new TestWorld();
        w.world.time.timeScale = scale;
        w.world.RunFrame(step);
        Assert.Equal(expected, w.world.time.deltaTime, 5);
    }

    [Fact]
    public void SmoothedFrameTimeAveragesRecentFrames()
    {
        using var w = new TestWorld();
        // Eight frames fill the average, so the long one pushes out a single short one: (7 × 0.01
        // + 0.09) / 8 = 0.02.
        for (int i = 0; i < 8; i++) w.world.RunFrame(0.01f);
        Assert.Equal(0.01f, w.world.time.smoothDeltaTime, 5);
        w.world.RunFrame(0.09f);
        Assert.Equal(0.02f, w.world.time.smoothDeltaTime, 5);
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // ToArray makes the draws once, here; a lazy sequence would draw new numbers at each
        // comparison.
        var da = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(da, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(da, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)).ToArray());
        // The upper bound is exclusive, so Range(3, 5) yields 3 or 4, while an empty range gives
        // back its lower bound.
        Assert.All(Enumerable.Range(0, 1000).Select(_ => a.Range(3, 5)), v => Assert.InRange(v, 3, 4));
        Assert.Equal(7, a.Range(7, 7));
    }

    [Fact]
    public void KeyEdgesLastOneFrameAndHeldStatesCarryOver()
    {
        using var w = new TestWorld();
        // Frames count from 1, so the tap covers frames 2 to 4, entries 1 to 3 of the list.
        w.world.inputSource = new ScriptedInput().Tap(2, Key.A, holdFrames: 3);
        var seen = new List<(bool down, bool held, bool any)>();
        for (int i = 0; i < 6; i++)
        {
            w.world.RunFrame(TestWorld.Step);
            seen.Add((w.world.input.GetKeyDown(Key.A), w.world.input.GetKey(Key.A), w.world.input.anyKeyDown));
        }
        Assert.Equal(new[]
        {
            (false, false, false), (true, true, true), (false, true, false), (false, true, false), (false, false, false), (false, false, false),
        }, seen);
    }

    [Fact]
    public void PointerEdgesFollowThePrimaryButton()
    {
        using var w = new TestWorld();
        w.world.inputSource = new ScriptedInput().PointerDown(1, 10, 20).PointerMove(2, 30, 20).PointerUp(3, 40, 20);
        w.world.RunFrame(TestWorld.Step);
        Assert.True(w.world.input.primaryDown && w.world.input.primaryHeld);
        w.world.RunFrame(TestWorld.Step);
        Assert.False(w.world.input.primaryDown);
        Assert.Equal(30, w.world.input.pointerPosition.X);
        w.world.RunFrame(TestWorld.Step);
        Assert.True(w.world.input.primaryUp);
        Assert.False(w.world.input.primaryHeld);
    }
}
