/*
 * Checks tweens and delayed calls by counting frames of a TestWorld, 60 to the second. Starting
 * one inside a tick, through AtFrame, gives it its start value in that same frame, so an effect of
 * 0.1 s begun in frame 1 is due in frame 7. One started before any frame counts from the first
 * frame on. The tests read the values handed to the setters, the completions run and what the
 * returned handle reports, including after cancelling or reuse.
 */
namespace Platform.Tests;

public class TweenTests
{
    /// <summary>Runs <paramref name="start"/> inside the tick of frame <paramref name="frame"/>, as game code would.</summary>
    private static void AtFrame(TestWorld w, long frame, Action start)
    {
        var o = new SceneObject(w.world, "starter");
        // The frame number matches in one tick only, so the action runs once even though the
        // Recorder goes on ticking.
        o.AddComponent(new Recorder { onTick = _ => { if (World.current.time.frameCount == frame) start(); } });
    }

    // ---- easing ----

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void EasingsGiveTheirProgressMidway(Ease ease, float t, float expected)
    {
        // The in-out shapes join two halves: InOutQuad gives 2 * 0.25 * 0.25 = 0.125 at a quarter
        // and mirrors it to 1 - 0.125 = 0.875 at three quarters.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0001f);
    }

    [Fact]
    public void EveryEasingStartsAtZeroEndsAtOneAndTheBackShapesOvershoot()
    {
        // Going through the enum itself brings a newly added easing under the end point checks
        // without an edit here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 0.0001f);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 0.0001f);
        }
        // A setter can therefore receive values outside the range between start and end when a
        // back shape is used.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    // ---- values over time ----

    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutCubic, 8.75f)]
    public void AValueTweenStartsAtItsStartPassesMidwayAndEndsAtItsEnd(Ease ease, float midway)
    {
        using var w = new TestWorld();
        var seen = new List<(long frame, float value)>();
        AtFrame(w, 1, () => Tweens.Value(null, 0f, 10f, 1f, v => seen.Add((World.current.time.frameCount, v))).SetEase(ease));
        w.Frames(90);

        Assert.Equal((1L, 0f), seen[0]);                       // the start value in the frame it starts
        // Frame 31 is 30 frames, or half a second, after the start; the expected value is the
        // easing at 0.5 times 10.
        Assert.Equal(midway, seen.Single(s => s.frame == 31).value, 0.01f);
        Assert.Equal((61L, 10f), seen[^1]);                    // one second later, exactly the end, then no more
        // Frames 1 to 61 with both ends counted, although 90 were run: no value is skipped or sent
        // after the end.
        Assert.Equal(61, seen.Count);
    }

    [Fact]
    public void TweensRunOnGameTime()
    {
        using var w = new TestWorld();
        w.world.time.timeScale = 0.5f;
        float last = -1;
        Tweens.Value(null, 0f, 1f, 1f, v => last = v);
        w.Frames(60);
        // Sixty frames are one second of real steps but half a second of game time at this scale,
        // so the tween is halfway.
        Assert.Equal(0.5f, last, 0.001f);
    }

    [Fact]
    public void AnImageColourTweenMovesFromItsCurrentColour()
    {
        using var w = new TestWorld();
        var image = new SceneObject(w.world, "overlay").AddComponent(new UiImage { color = Color.Black });
        Tweens.Color(image, new Color(1, 1, 1, 0), 0.1f);
        w.Frames(3);
        // Three of the six frames have passed: red has risen from 0 and alpha has fallen from 1,
        // both to the middle.
        Assert.Equal(0.5f, image.color.r, 0.01f);
        Assert.Equal(0.5f, image.color.a, 0.01f);
        w.Frames(3);
        Assert.Equal(new Color(1, 1, 1, 0), image.color);
    }

    [Fact]
    public void AFadeOfADelayedCallThenAColourTweenIsClearAfterTwoTenths()
    {
        using var w = new TestWorld();
        var image = new SceneObject(w.world, "overlay").AddComponent(new UiImage());
        AtFrame(w, 1, () =>
        {
            image.color = Color.Black;
            // The call fires in frame 7 and starts the colour tween there, which ends six frames
            // later in frame 13, 0.2 s after frame 1.
            Tweens.DelayedCall(0.1f, () => Tweens.Color(image, new Color(1, 1, 1, 0), 0.1f));
        });
        w.Frames(7);
        Assert.Equal(Color.Black, image.color);   // the colour tween has just begun
        w.Frames(5);
        Assert.True(image.color.a > 0f);
        w.Frames(1);
        Assert.Equal(new Color(1, 1, 1, 0), image.color);
    }

    // ---- completion ----

    public enum CompletionChange { None, Replaced, Removed }

    [Theory]
    [InlineData(CompletionChange.None, "first")]
    [InlineData(CompletionChange.Replaced, "second")]
    [InlineData(CompletionChange.Removed, "")]
    public void TheCompletionRunsOnceAndCanBeReplacedOrRemoved(CompletionChange change, string expected)
    {
        using var w = new TestWorld();
        // Completions append to this string, so one that ran twice would show as "firstfirst".
        var done = "";
        float last = 1f;
        var tween = Tweens.Value(null, 1f, 0f, 0.5f, v => last = v).SetCompletion(() => done += "first");
        // The tween lasts 30 frames, so the change below is made while it is still running.
        w.Frames(10);
        if (change == CompletionChange.Replaced) tween.SetCompletion(() => done += "second");
        if (change == CompletionChange.Removed) tween.SetCompletion(null);
        w.Frames(60);
        Assert.Equal(expected, done);
        Assert.Equal(0f, last);          // the tween itself runs to its end either way
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void AStaleHandleDoesNotTouchTheTweenThatReusedItsRecord()
    {
        using var w = new TestWorld();
        var old = Tweens.Value(null, 0, 1, 0.05f, _ => { });
        // The old tween takes three frames, so its record is free again before the new call is
        // made.
        w.Frames(5);
        Assert.False(old.isRunning);
        int fired = 0;
        var fresh = Tweens.DelayedCall(0.1f, () => fired++);
        old.SetCompletion(null);
        // The old handle must not reach the new call: if it cancelled that one, fired would stay
        // at 0.
        old.Cancel();
        w.Frames(10);
        Assert.Equal(1, fired);
        Assert.NotEqual(old.id, fresh.id);
    }

    [Fact]
    public void TheEmptyHandleIsHarmless()
    {
        var none = default(Tween);
        Assert.True(none.isEmpty);
        Assert.False(none.isRunning);
        // Passing means not throwing: calls on the empty handle do nothing and return a handle
        // that can be chained.
        none.SetCompletion(null).SetEase(Ease.OutBack).Cancel();
    }

    // ---- delayed calls ----

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 7)]
    [InlineData(0.5f, 31)]
    public void ADelayedCallFiresInTheFirstFrameItsSecondsHavePassed(float seconds, long expectedFrame)
    {
        using var w = new TestWorld();
        var frames = new List<long>();
        AtFrame(w, 1, () => Tweens.DelayedCall(seconds, () => frames.Add(World.current.time.frameCount)));
        w.Frames(40);
        // Comparing the whole list also shows that the call fired just once in the 40 frames. The
        // 0.1 s row is due at 1 + 6 = 7, and a delay of zero fires in the frame it was made.
        Assert.Equal(new[] { expectedFrame }, frames);
    }

    [Fact]
    public void ADelayHoldsATweenAtItsStart()
    {
        using var w = new TestWorld();
        var seen = new List<float>();
        Tweens.Value(null, 0, 1, 0.5f, seen.Add).SetDelay(0.25f);
        w.Frames(14);
        // The delay is 15 frames, and during it the setter is not called, not even with the start
        // value.
        Assert.Empty(seen);
        w.Frames(1);
        Assert.Equal(0f, seen[0], 0.001f);
        // The 0.5 s count from the end of the delay, so 30 more frames reach the end.
        w.Frames(30);
        Assert.Equal(1f, seen[^1]);
    }

    // ---- cancelling ----

    public enum CancelBy { Handle, Id, Target, DestroyedTarget }

    [Theory]
    [InlineData(CancelBy.Handle)]
    [InlineData(CancelBy.Id)]
    [InlineData(CancelBy.Target)]
    [InlineData(CancelBy.DestroyedTarget)]
    public void ACancelledTweenStopsWhereItIsWithoutCompletingAndSparesOthers(CancelBy by)
    {
        using var w = new TestWorld();
        var target = new SceneObject(w.world, "target");
        var other = new SceneObject(w.world, "other");
        float value = 0;
        int completed = 0, otherCompleted = 0;
        var tween = Tweens.Value(target, 0, 1, 1f, v => value = v).SetCompletion(() => completed++);
        // A second piece of work on the same target, due after the tween, tells cancelling one
        // tween apart from cancelling by target.
        Tweens.DelayedCall(target, 2f, () => completed++);
        Tweens.Value(other, 0, 1, 1f, _ => { }).SetCompletion(() => otherCompleted++);
        w.Frames(30);
        switch (by)
        {
            case CancelBy.Handle: tween.Cancel(); break;
            case CancelBy.Id: Assert.True(Tweens.Cancel(tween.id)); break;
            // The count returned covers both the tween and the delayed call.
            case CancelBy.Target: Assert.Equal(2, Tweens.Cancel(target)); break;
            // No tween method is called here: destroying the target has to end its tweens by
            // itself.
            case CancelBy.DestroyedTarget: w.world.DestroyNow(target); break;
        }
        float stoppedAt = value;
        // With the 30 frames before, this makes three seconds, past the delayed call at two
        // seconds and the other target's tween at one.
        w.Frames(150);
        Assert.Equal(stoppedAt, value);
        Assert.Equal(1, otherCompleted);
        if (by == CancelBy.Handle || by == CancelBy.Id)
        {
            Assert.Equal(1, completed); // only the delayed call on the same target
        }
        else
        {
            Assert.Equal(0, completed);
            Assert.False(Tweens.IsTweening(target));
        }
        // Finished and cancelled tweens alike must have left the system by now.
        Assert.Equal(0, w.world.Get<TweenSystem>()!.runningCount);
    }

    [Fact]
    public void CancellingInsideAnUpdateStopsTheTweenAtOnce()
    {
        using var w = new TestWorld();
        int updates = 0, completed = 0;
        // Declared ahead because the update lambda captures it. The first update comes in a later
        // frame, when the variable already holds the real handle, so Cancel reaches the running
        // tween.
        Tween tween = default;
        tween = Tweens.Value(null, 0, 1, 0.1f, _ => { updates++; tween.Cancel(); }).SetCompletion(() => completed++);
        w.Frames(20);
        Assert.Equal(1, updates);
        Assert.Equal(0, completed);
    }
}
