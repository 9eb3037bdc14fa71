/*
 * Checks how a StepSequence is reused from run to run: Restart hands out the instance itself while
 * it is free and a spare while it is taken. Owner holds one Walk and starts it under a name; Walk
 * writes its instance, stage and frame to the owner's log, which the tests compare with WholeRun.
 * StartSequence takes the first step at once, in the frame of the call, and the world's frames
 * drive the later ones at 60 to the second.
 */
namespace Platform.Tests;

public class StepSequenceTests
{
    private sealed class Owner : Component
    {
        /// <summary>
        /// Room for 256 entries up front, which Clear keeps, so logging adds nothing to the count
        /// in the allocation test.
        /// </summary>
        public readonly List<(StepSequence who, int stage, long frame)> log = new(256);
        public readonly Walk walk;
        public Action? duringFirstStep;

        public Owner() => walk = new Walk(this);
    }

    // Stage 0 waits a frame, stage 1 half a second, stage 2 ends; every step is noted with its frame.
    private sealed class Walk(Owner owner) : StepSequence
    {
        protected override bool Step()
        {
            // The instance is noted too, because a spare writes to the same owner's log as the
            // original.
            owner.log.Add((this, stage, World.current.time.frameCount));
            switch (stage)
            {
                case 0:
                    owner.duringFirstStep?.Invoke();
                    // Set before returning, since the stage decides where the next step enters the
                    // switch.
                    stage = 1;
                    return NextFrame();
                case 1:
                    stage = 2;
                    return WaitSeconds(0.5f);
                default:
                    return Finish();
            }
        }
    }

    private static Owner Make(TestWorld w) => new SceneObject(w.world, "owner").AddComponent<Owner>();

    /// <summary>
    /// A run begun in frame 0 logs frames 0, 1 and 31: one frame's wait, then half a second, which
    /// is 30 frames.
    /// </summary>
    private static (StepSequence, int, long)[] WholeRun(StepSequence who, long from) =>
        new (StepSequence, int, long)[] { (who, 0, from), (who, 1, from + 1), (who, 2, from + 31) };

    [Fact]
    public void ARunTakesItsStagesInOrderAndARestartAfterItEndsReusesTheInstanceFromTheFirstStep()
    {
        using var w = new TestWorld();
        var o = Make(w);
        var first = o.walk.Restart();
        o.StartSequence(first, "walk");
        Assert.True(o.walk.isRunning);
        w.Frames(40);
        Assert.False(o.walk.isRunning);
        Assert.False(o.IsSequenceRunning("walk"));

        var second = o.walk.Restart();
        o.StartSequence(second, "walk");
        w.Frames(40);

        Assert.Same(o.walk, first);
        Assert.Same(o.walk, second);
        Assert.Equal(WholeRun(o.walk, 0).Concat(WholeRun(o.walk, 40)), o.log);
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("all of the owner's")]
    [InlineData("by deactivating the object")]
    public void AStoppedRunFreesTheInstanceForTheNextRestart(string how)
    {
        using var w = new TestWorld();
        var o = Make(w);
        o.StartSequence(o.walk.Restart(), "walk");
        w.Frames(1);
        // One frame has passed, so the run is in its half-second wait when it is stopped.
        switch (how)
        {
            case "by name": o.StopSequence("walk"); break;
            case "all of the owner's": o.StopAllSequences(); break;
            // Switched on again so that the owner can start the next run; the stopped one must not
            // resume with it.
            default: o.sceneObject.SetActive(false); o.sceneObject.SetActive(true); break;
        }
        Assert.False(o.walk.isRunning);
        w.Frames(40);
        o.log.Clear();

        Assert.Same(o.walk, o.walk.Restart());
        o.StartSequence(o.walk, "walk");
        w.Frames(40);
        Assert.Equal(WholeRun(o.walk, 41), o.log);
    }

    [Fact]
    public void ARestartWhileRunningGoesToASpareAndBothRunsKeepTheirOwnStages()
    {
        using var w = new TestWorld();
        var o = Make(w);
        o.StartSequence(o.walk.Restart(), "a");
        w.Frames(1);
        var spare = o.walk.Restart();
        o.StartSequence(spare, "b");
        w.Frames(40);

        Assert.NotSame(o.walk, spare);
        Assert.Equal(WholeRun(o.walk, 0), o.log.Where(e => e.who == o.walk));
        Assert.Equal(WholeRun(spare, 1), o.log.Where(e => e.who == spare));

        // Both free again: the original comes first, and the spare made for the overlap is kept for the next one.
        Assert.Same(o.walk, o.walk.Restart());
        // The call above took the original without starting it: being handed out is enough to make
        // this Restart choose the spare.
        Assert.Same(spare, o.walk.Restart());
    }

    [Fact]
    public void ARestartFromInsideItsOwnStepRunsTheNewRunWholeAndTheOldOneEnds()
    {
        using var w = new TestWorld();
        var o = Make(w);
        StepSequence? fresh = null;
        o.duringFirstStep = () =>
        {
            // Cleared first, because the new run takes its first step inside the StartSequence
            // below and would call this action again, without end.
            o.duringFirstStep = null;
            o.StopSequence("walk");
            fresh = o.walk.Restart();
            o.StartSequence(fresh, "walk");
        };
        o.StartSequence(o.walk.Restart(), "walk");
        w.Frames(40);

        Assert.NotNull(fresh);
        Assert.NotSame(o.walk, fresh);
        // The rest of the old step still executes and asks for another frame, but the stop has
        // ended that run, so stage 1 is not logged.
        Assert.Equal(new[] { (o.walk, 0, 0L) }, o.log.Where(e => e.who == o.walk).Select(e => ((Walk)e.who, e.stage, e.frame)));
        Assert.Equal(WholeRun(fresh!, 0), o.log.Where(e => e.who == fresh));
        Assert.Equal(0, w.world.sequenceCount);
    }

    [Fact]
    public void RestartsStopsAndOverlapsAllocateNothingOnceTheSparesAreKept()
    {
        using var w = new TestWorld();
        var o = Make(w);
        // "b" needs a second instance while "a" holds the first, so it is made here, outside the
        // metered calls.
        o.walk.KeepSpares(1);

        void Cycle()
        {
            o.log.Clear();
            o.StartSequence(o.walk.Restart(), "a");
            w.Frames(1);
            o.StartSequence(o.walk.Restart(), "b"); // overlaps "a"
            o.StopSequence("a");
            w.Frames(40);
            o.StartSequence(o.walk.Restart(), "c");
            o.StopAllSequences();
        }

        // One cycle of warm-up: the world's own first-use costs.
        var meter = Metered.Calls(20, warmupCalls: 1, _ => Cycle());

        Assert.Equal(0, meter.allocatedBytes);
        Assert.Equal(0, w.world.sequenceCount);
        Assert.Equal(6, o.log.Count); // the last cycle ran whole: two steps of a, three of b, the first of c
    }
}
