/*
 * Turns the current command in directInput into forward motion, jumps, lane changes and rolls.
 * CheckLane picks the lane held in positionStand and sets the sideways velocity direction, while
 * MoveForward builds the forward and vertical velocity moveDir and gives the mover the sum of
 * both. CheckSideCollision, run from MoveForward, can send the runner back a lane; its flag
 * checkSideCollision also keeps the input code from issuing new commands until the runner recovers
 * or arrives in a lane.
 */
using System.Numerics;
using Platform;

namespace Game;

public partial class Controller
{
    /// <summary>Per-frame smoothing that makes a steer reach its target in any frame longer than 2 ms.</summary>
    internal const float SteerRate = 500f;
    /// <summary>Per-frame pull onto the lane once arrived, as a fraction per second.</summary>
    internal const float ArriveRate = 6f;
    private const float SecondJumpFactor = 1.15f;
    /// <summary>A downward command in the air adds this many jumps' worth of vertical speed.</summary>
    internal const float QuickGroundFactor = -3f;
    private const float SideHitLimitX = 1.75f;
    private const float SideHitRecoverySeconds = 1.0f;

    /// <summary>
    /// Without a mover the runner counts as airborne.
    /// </summary>
    private bool grounded => characterController is not null && characterController.isGrounded;

    private void MoveForward()
    {
        var ga = GameAttribute.gameAttribute!;
        speedMove = ga.speed;
        var anim = animationManager;
        if (grounded)
        {
            // Drops the fall speed built up in the air, so a jump from the ground starts at
            // exactly jumpValue.
            moveDir = Vector3.Zero;
            if (directInput == DirectionInput.Up)
            {
                Jump();
                // Only a ground jump made under the power-up arms the second jump, and using it
                // disarms it, so there is one per take-off.
                if (isDoubleJump) jumpSecond = true;
            }
        }
        else
        {
            if (directInput == DirectionInput.Up && jumpSecond)
            {
                JumpSeccond();
                jumpSecond = false;
            }
            else if (directInput == DirectionInput.Down)
            {
                QuickGround();
            }
            // In the air, a run or turn clip gives way to the loop; the jump and roll handlers are
            // left to hand over by their own progress.
            if (anim is not null && anim.animationState != anim.JumpHandle && anim.animationState != anim.JumpSecondHandle
                && anim.animationState != anim.RollHandle)
                anim.animationState = anim.JumpLoopHandle;
        }

        // moveDir outlives the call, so without this the forward speed would pile up with each
        // airborne frame.
        moveDir.Z = 0;
        moveDir += transform.TransformDirection(Vector3.UnitZ) * speedMove;
        float dt = GameTime.deltaTime;
        moveDir.Y -= gravity * dt;
        CheckSideCollision();
        characterController?.Move((moveDir + direction) * dt);
    }

    private void Jump()
    {
        SoundManager.PlaySound(SoundNames.Jump);
        jumps++;
        if (animationManager is not null) animationManager.animationState = animationManager.JumpHandle;
        moveDir.Y += jumpValue;
    }

    /// <summary>
    /// Adds to the current vertical speed: falling at half of jumpValue, the runner leaves at 1.15
    /// - 0.5 = 0.65 of it.
    /// </summary>
    private void JumpSeccond()
    {
        jumps++;
        springJumps++;
        if (animationManager is not null) animationManager.animationState = animationManager.JumpSecondHandle;
        moveDir.Y += jumpValue * SecondJumpFactor;
    }

    private void QuickGround() => moveDir.Y += jumpValue * QuickGroundFactor;

    private void CheckLane()
    {
        // Steering below uses the lane held before this command, so a change from Middle to Left
        // starts moving sideways on the next call.
        var branch = positionStand;
        bool onGround = grounded;
        switch (branch)
        {
            case Position.Middle:
                if (directInput == DirectionInput.Left) ChangeTo(Position.Left, onGround, turnLeft: true);
                else if (directInput == DirectionInput.Right) ChangeTo(Position.Right, onGround, turnLeft: false);
                break;
            case Position.Left:
                if (directInput == DirectionInput.Right) ChangeTo(Position.Middle, onGround, turnLeft: false);
                break;
            case Position.Right:
                if (directInput == DirectionInput.Left) ChangeTo(Position.Middle, onGround, turnLeft: true);
                break;
        }

        float x = transform.position.X;
        switch (branch)
        {
            case Position.Right:
                if (x < LaneRightX) Steer(1f); else Arrive(LaneRightX);
                break;
            case Position.Left:
                if (x > LaneLeftX) Steer(-1f); else Arrive(LaneLeftX);
                break;
            default:
                if (x > MiddleTolerance) Steer(-1f);
                else if (x < -MiddleTolerance) Steer(1f);
                else Arrive(0f);
                break;
        }

        if (directInput == DirectionInput.Down)
        {
            clipPlayer?.Stop();
            if (animationManager is not null) animationManager.animationState = animationManager.RollHandle;
            SoundManager.PlaySound(SoundNames.Roll);
            rolls++;
        }
    }

    private void ChangeTo(Position target, bool onGround, bool turnLeft)
    {
        // In the air only the lane changes, and the jump or roll clip plays on.
        if (onGround)
        {
            clipPlayer?.Stop();
            if (animationManager is not null)
                animationManager.animationState = turnLeft ? animationManager.TurnLeftHandle : animationManager.TurnRightHandle;
        }
        positionStand = target;
        laneChanges++;
        SoundManager.PlaySound(SoundNames.Step);
    }

    private void Steer(float sign) =>
        direction = MathUtil.Lerp(direction, new Vector3(sign * SideSpeedUnitsPerSecond, 0, 0), GameTime.deltaTime * SteerRate);

    /// <summary>
    /// Stops sideways motion, ends any side-hit recovery and closes the remaining gap directly on
    /// the transform: at 60 frames a second, 6 / 60 = a tenth of it per frame.
    /// </summary>
    private void Arrive(float laneX)
    {
        direction = Vector3.Zero;
        checkSideCollision = false;
        var p = transform.position;
        transform.position = MathUtil.Lerp(p, new Vector3(laneX, p.Y, p.Z), GameTime.deltaTime * ArriveRate);
    }

    private void CheckSideCollision()
    {
        var hits = characterController?.hits ?? MoveHit.None;
        // Exact matches, so a side contact together with one from above does not count.
        bool side = hits == MoveHit.Sides || hits == (MoveHit.Sides | MoveHit.Below);
        float x = transform.position.X;
        // A hit counts only while the runner is still short of the outer lane: clipped at x = 0.9
        // on the way right, it returns to Middle. SideHit raises checkSideCollision, which keeps
        // the Middle test below from bouncing it again in the same call.
        if (positionStand == Position.Right && side && x < SideHitLimitX && !checkSideCollision) SideHit(Position.Middle);
        if (positionStand == Position.Left && side && x > -SideHitLimitX && !checkSideCollision) SideHit(Position.Middle);
        if (positionStand == Position.Middle && side && !checkSideCollision)
        {
            // The side of the centre the runner is on tells which lane it came from.
            if (x < -MiddleTolerance) SideHit(Position.Left);
            else if (x > MiddleTolerance) SideHit(Position.Right);
        }

        if (checkSideCollision)
        {
            countDeleyInput += GameTime.deltaTime;
            if (countDeleyInput >= SideHitRecoverySeconds)
            {
                checkSideCollision = false;
                countDeleyInput = 0;
            }
        }
    }

    /// <summary>
    /// Only retargets the lane; CheckLane then steers the runner back.
    /// </summary>
    private void SideHit(Position back)
    {
        Log.Write("Hit");
        sideHits++;
        CameraFollow.instace?.ActiveShake();
        positionStand = back;
        checkSideCollision = true;
    }
}
