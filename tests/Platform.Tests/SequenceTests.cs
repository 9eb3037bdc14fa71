/*
 * Checks on which frame sequences started on a component advance, and what ends them early.
 * Runner's iterators append a tag and the current frameCount to steps, so comparing the whole list
 * pins both the order of the steps and the frame each ran on. Every test builds its own TestWorld,
 * starts sequences on a Runner and then moves time on by running frames.
 */
namespace Platform.Tests;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> steps = new();

        /// <summary>
        /// Waits n times and so logs n + 1 entries: Frames("a", 2) started on frame 0 gives a0@0,
        /// a1@1 and aend@2.
        /// </summary>
        public IEnumerator<Wait> Frames(string tag, int n)
        {
            for (int i = 0; i < n; i++)
            {
                steps.Add(tag + i + "@" + World.current.time.frameCount);
                yield return Wait.NextFrame;
            }
            steps.Add(tag + "end@" + World.current.time.frameCount);
        }

        public IEnumerator<Wait> Seconds(float s)
        {
            steps.Add("before@" + World.current.time.frameCount);
            yield return Wait.Seconds(s);
            steps.Add("after@" + World.current.time.frameCount);
        }

        public IEnumerator<Wait> Chain()
        {
            steps.Add("chain@" + World.current.time.frameCount);
            // The inner sequence is started from within this step, so its first entry falls on the
            // same frame as the chain's, and it runs on after the chain has ended.
            StartSequence(Frames("inner", 1), "inner");
            yield break;
        }
    }

    private static Runner Make(TestWorld w) => new SceneObject(w.world, "runner").AddComponent<Runner>();

    [Fact]
    public void FirstStepRunsInsideTheCaller()
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Frames("a", 2), "a");
        Assert.Equal(new[] { "a0@0" }, r.steps);
    }

    [Fact]
    public void NextFrameWaitsResumeOncePerFrame()
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Frames("a", 2), "a");
        // The sequence needs two frames; the third would show a step resumed once too often.
        w.Frames(3);
        Assert.Equal(new[] { "a0@0", "a1@1", "aend@2" }, r.steps);
        Assert.Equal(0, w.world.sequenceCount);
    }

    [Theory]
    [InlineData(60f, 1f, 60)]   // one second at 60 fps resumes exactly on frame 60
    [InlineData(30f, 1f, 30)]
    [InlineData(60f, 0.5f, 30)]
    [InlineData(10f, 0.25f, 3)] // 0.3 s is the first frame past 0.25 s
    public void SecondWaitsResumeOnTheFirstFrameThatReachesThem(float fps, float seconds, int expectedFrame)
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Seconds(seconds), "s");
        // Runs two frames past the expected one so that a late or repeated resume is caught. Sixty
        // float steps of 1f / 60f need not add up to exactly 1, so the whole-second rows also fail
        // if rounding delays the resume by a frame.
        for (int f = 1; f <= expectedFrame + 2; f++) w.world.RunFrame(1f / fps);
        Assert.Equal(new[] { "before@0", "after@" + expectedFrame }, r.steps);
    }

    [Fact]
    public void StoppingByNameLeavesTheOthersRunning()
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Frames("a", 5), "a");
        r.StartSequence(r.Frames("b", 5), "b");
        r.StopSequence("a");
        w.Frames(1);
        Assert.Equal(new[] { "a0@0", "b0@0", "b1@1" }, r.steps);
        Assert.True(r.IsSequenceRunning("b"));
        Assert.False(r.IsSequenceRunning("a"));
    }

    [Fact]
    public void DeactivatingTheObjectStopsItsSequencesAndThoseOfItsChildren()
    {
        using var w = new TestWorld();
        var r = Make(w);
        var child = new SceneObject(w.world, "child");
        child.transform.SetParent(r.transform);
        var c = child.AddComponent<Runner>();
        r.StartSequence(r.Frames("a", 5), "a");
        c.StartSequence(c.Frames("c", 5), "c");
        // Switched off and on again before any frame runs: sequences that were only paused would
        // go on in the two frames below and add entries.
        r.sceneObject.SetActive(false);
        r.sceneObject.SetActive(true);
        w.Frames(2);
        Assert.Equal(new[] { "a0@0" }, r.steps);
        Assert.Equal(new[] { "c0@0" }, c.steps);
    }

    [Fact]
    public void DisablingOnlyTheComponentKeepsItsSequences()
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Frames("a", 1), "a");
        r.enabled = false;
        w.Frames(1);
        Assert.Equal(new[] { "a0@0", "aend@1" }, r.steps);
    }

    [Fact]
    public void ASequenceStartedByAnotherRunsItsFirstStepAtOnceAndWaitsForTheNextFrame()
    {
        using var w = new TestWorld();
        var r = Make(w);
        r.StartSequence(r.Frames("a", 1), "a");
        w.Frames(1); // frame 1: "a" ends
        r.StartSequence(r.Chain(), "chain");
        // The chain was started between frames, while frameCount was still 1; the inner wait
        // therefore ends on frame 2.
        w.Frames(2);
        Assert.Equal(new[] { "a0@0", "aend@1", "chain@1", "inner0@1", "innerend@2" }, r.steps);
    }

    [Fact]
    public void StoppingAllFromInsideASequenceEndsItAfterThatStep()
    {
        using var w = new TestWorld();
        var r = Make(w);
        IEnumerator<Wait> SelfStop()
        {
            r.steps.Add("one");
            // Called while this iterator is still executing, inside StartSequence. The step
            // carries on to its yield, and "two" is never reached.
            r.StopAllSequences();
            yield return Wait.NextFrame;
            r.steps.Add("two");
        }
        r.StartSequence(SelfStop(), "self");
        w.Frames(2);
        Assert.Equal(new[] { "one" }, r.steps);
        Assert.Equal(0, w.world.sequenceCount);
    }
}
