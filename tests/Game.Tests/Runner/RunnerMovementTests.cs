/*
 * Drives the runner with scripted keys and checks lanes, jumps, rolls, side hits, death, reset and
 * pause. Running gives a runner that is on its feet, and Press books a key for the next frame, so
 * a test presses first, then steps, then reads the state. Speeds are checked against exact
 * one-frame sums of jump value and gravity, whereas positions that are approached gradually are
 * checked with a tolerance or a range.
 */
using System.Numerics;
using Platform;
using static Game.Tests.RunnerTestKit;

namespace Game.Tests;

public class RunnerMovementTests
{
    [Fact]
    public void ResetPutsTheRunnerAtTheStartRunningInTheMiddle()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Assert.Equal(Controller.Position.Middle, s.runner.positionStand);
        Assert.Equal(0f, s.runner.transform.position.X, 3);
        // Running has already stepped three frames, so the runner has moved on a little and Z is
        // checked as a range.
        Assert.True(s.runner.transform.position.Z > -5f && s.runner.transform.position.Z < -4.5f);
        Assert.True(s.runner.characterController!.isGrounded);
        Assert.Same(s.runner.animationManager!.RunHandle, s.runner.animationManager.animationState);
    }

    [Fact]
    public void AKeyPressYieldsACommandInItsFrameAndNullInTheNext()
    {
        using var t = new TestWorld();
        var s = Running(t);
        // The key stays down for five frames, yet the second frame must give Null: a command comes
        // from the press, not from holding the key.
        Press(t, Key.A, holdFrames: 5);
        t.Frame();
        Assert.Equal(Controller.DirectionInput.Left, s.runner.directInput);
        t.Frame();
        Assert.Equal(Controller.DirectionInput.Null, s.runner.directInput);
    }

    /// <summary>
    /// The two-key rows form a chain, with A winning over D, D over W and W over S, which together
    /// fix the whole order.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.A, Key.D }, Controller.DirectionInput.Left)]
    [InlineData(new[] { Key.D, Key.W }, Controller.DirectionInput.Right)]
    [InlineData(new[] { Key.W, Key.S }, Controller.DirectionInput.Up)]
    [InlineData(new[] { Key.Left }, Controller.DirectionInput.Left)]
    [InlineData(new[] { Key.Right }, Controller.DirectionInput.Right)]
    [InlineData(new[] { Key.Up }, Controller.DirectionInput.Up)]
    [InlineData(new[] { Key.Down }, Controller.DirectionInput.Down)]
    public void KeysAreTestedInTheOrderLeftRightUpDown(Key[] held, Controller.DirectionInput expected)
    {
        using var t = new TestWorld();
        var s = Running(t);
        // No frame runs between these calls, so all the keys go down in the same frame and only
        // the test order can decide.
        foreach (var k in held) Press(t, k, holdFrames: 3);
        t.Frame();
        Assert.Equal(expected, s.runner.directInput);
    }

    [Fact]
    public void ALaneChangeTakesEffectOnTheNextFrameAndSettlesOnTheLane()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.A);
        t.Frame();
        Assert.Equal(Controller.Position.Left, s.runner.positionStand);
        Assert.Equal(0f, s.runner.transform.position.X, 3); // the middle branch still ran this frame
        Assert.Contains("Step", SoundNames(t));
        t.Frames(40);
        // One decimal is enough, because the runner eases toward the lane and may still be
        // slightly short of it.
        Assert.Equal(-1.8f, s.runner.transform.position.X, 1);
    }

    [Theory]
    [InlineData(Key.A, Key.A)]
    [InlineData(Key.D, Key.D)]
    public void ACommandTowardTheSideYouAreOnDoesNothing(Key first, Key again)
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, first);
        t.Frames(40);
        var pos = s.runner.positionStand;
        // The first lane change played "Step" too; without clearing it, the last assertion would
        // fail.
        Sounds(t).ClearRecord();
        Press(t, again);
        t.Frames(2);
        Assert.Equal(pos, s.runner.positionStand);
        Assert.DoesNotContain("Step", SoundNames(t));
    }

    [Fact]
    public void AJumpRisesByTheJumpValueAndLands()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.W);
        t.Frame();
        Assert.Contains("Jump", SoundNames(t));
        // Gravity already acts in the take-off frame, so the speed is one step's pull below the
        // jump value.
        Assert.Equal(RunnerRig.JumpValue - RunnerRig.Gravity * TestWorld.Step, s.runner.moveDir.Y, 3);
        float peak = 0;
        // Two seconds of frames cover the whole jump, so the peak is seen and the runner is down
        // again at the end.
        for (int i = 0; i < 120; i++)
        {
            t.Frame();
            peak = MathF.Max(peak, s.runner.transform.position.Y);
        }
        Assert.InRange(peak, 1.4f, 1.7f); // v² / 2g = 1.6
        Assert.True(s.runner.characterController!.isGrounded);
    }

    [Fact]
    public void WithoutThePowerUpUpInTheAirDoesNothing()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.W);
        t.Frames(5);
        float vy = s.runner.moveDir.Y;
        Press(t, Key.W);
        t.Frame();
        // One frame of gravity is the only change allowed; an accepted jump would show up as a
        // gain in speed.
        Assert.Equal(vy - RunnerRig.Gravity * TestWorld.Step, s.runner.moveDir.Y, 3);
    }

    [Fact]
    public void TheDoubleJumpAddsOneSecondJumpPerGroundedJump()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.runner.JumpDouble(10);
        Press(t, Key.W);
        t.Frames(5);
        float vy = s.runner.moveDir.Y;
        Press(t, Key.W);
        t.Frame();
        float afterSecond = s.runner.moveDir.Y;
        // The second jump adds 1.15 times the jump value to the current vertical speed instead of
        // replacing it, so its height depends on when it is pressed.
        Assert.Equal(vy + RunnerRig.JumpValue * 1.15f - RunnerRig.Gravity * TestWorld.Step, afterSecond, 3);
        Assert.Same(s.runner.animationManager!.JumpSecondHandle, s.runner.animationManager.animationState);
        t.Frames(2);
        // Read again after two more frames, so that the third press is judged against the speed
        // just before it.
        vy = s.runner.moveDir.Y;
        Press(t, Key.W); // a third press before landing
        t.Frame();
        Assert.Equal(vy - RunnerRig.Gravity * TestWorld.Step, s.runner.moveDir.Y, 3);
    }

    [Fact]
    public void APowerUpTakenInTheAirGivesNoSecondJumpUntilTheNextTakeOff()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.W);
        t.Frames(5);
        // Given after take-off on purpose: the right to a second jump is settled when leaving the
        // ground, so this jump must not gain one.
        s.runner.JumpDouble(10);
        float vy = s.runner.moveDir.Y;
        Press(t, Key.W);
        t.Frame();
        Assert.Equal(vy - RunnerRig.Gravity * TestWorld.Step, s.runner.moveDir.Y, 3);
    }

    [Fact]
    public void DownInTheAirFallsFasterAndRolls()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.W);
        t.Frames(5);
        float vy = s.runner.moveDir.Y;
        Sounds(t).ClearRecord();
        Press(t, Key.S);
        t.Frame();
        // Down takes three jump values off the current speed, on top of the frame's gravity, so it
        // pulls the runner down even while still rising.
        Assert.Equal(vy - 3 * RunnerRig.JumpValue - RunnerRig.Gravity * TestWorld.Step, s.runner.moveDir.Y, 3);
        Assert.Same(s.runner.animationManager!.RollHandle, s.runner.animationManager.animationState);
        Assert.Contains("Roll", SoundNames(t));
    }

    [Fact]
    public void ASideHitSendsTheRunnerBackWithoutLosingLifeAndBlocksInputForASecond()
    {
        using var t = new TestWorld();
        var s = Running(t);
        // A wall standing in the left lane, beside the runner.
        Solid(new Vector3(-1.8f, 1f, s.runner.transform.position.Z + 1f), new Vector3(1.2f, 2f, 6f));
        float life = s.run.life;
        Press(t, Key.A);
        t.FramesUntil(() => s.runner.sideHits == 1, limit: 60);
        Assert.Contains("Hit", t.log.lines);
        // The lane falls back to the one the runner came from, here the middle.
        Assert.Equal(Controller.Position.Middle, s.runner.positionStand);
        Assert.True(s.runner.isRecoveringFromSideHit);
        Assert.Equal(life, s.run.life);
        Assert.True(s.camera.isShaking);
        // A key pressed during the recovery is not taken.
        Press(t, Key.D);
        t.Frame();
        Assert.Equal(Controller.DirectionInput.Null, s.runner.directInput);
        // The recovery lasts one second, 60 frames, so this limit leaves a little room.
        t.FramesUntil(() => !s.runner.isRecoveringFromSideHit, limit: 61);
        Assert.Equal(0f, s.runner.transform.position.X, 1);
    }

    [Fact]
    public void DeathKnocksTheRunnerBackAndEndsTheLoopTwoSecondsLater()
    {
        using var t = new TestWorld();
        var s = Running(t);
        float z = s.runner.transform.position.Z;
        // Setting the life to zero is all it takes; the runner's own loop notices it in the next
        // frame.
        s.run.life = 0;
        t.Frame();
        Assert.True(s.runner.isDying);
        Assert.Same(s.runner.animationManager!.DeadHandle, s.runner.animationManager.animationState);
        // Four seconds, well past the two-second death, also show that it is counted once although
        // life stays at zero.
        t.Frames(240);
        // Eased back toward half a unit behind, stopping within 0.05 of it.
        Assert.InRange(s.runner.transform.position.Z, z - 0.5f, z - 0.45f);
        Assert.Equal(1, s.runner.deaths);
        Assert.False(s.runner.IsSequenceRunning("UpdateAction"));
    }

    [Fact]
    public void ResetDuringALaneChangeReturnsToTheMiddle()
    {
        using var t = new TestWorld();
        var s = Running(t);
        Press(t, Key.D);
        t.Frames(5);
        s.run.Reset();
        Assert.Equal(0f, s.runner.transform.position.X);
        Assert.Equal(Controller.Position.Middle, s.runner.positionStand);
        // A lane change left over from before the reset would pull the runner sideways again in
        // these frames.
        t.Frames(3);
        Assert.Equal(0f, s.runner.transform.position.X, 2);
    }

    [Fact]
    public void WhilePausedTheRunnerStandsStill()
    {
        using var t = new TestWorld();
        var s = Running(t);
        s.run.Pause(true);
        var p = s.runner.transform.position;
        Press(t, Key.W);
        t.Frames(10);
        // The whole position is compared, so neither running forward nor the pressed jump may have
        // any effect.
        Assert.Equal(p, s.runner.transform.position);
    }
}
