using Platform;

namespace Game;

/// <summary>
/// Chooses the runner's animation clip: one handler is current and runs every frame; each plays its clip and
/// hands over by the clip's progress or the runner's state. It also drives the runner's roll window.
/// </summary>
public class AnimationManager : Component
{
    /// <summary>A clip and the speed it plays at.</summary>
    public sealed class AnimationSet
    {
        public AnimationClip? animation;
        public float speedAnimation = 1.0f;
    }

    /// <summary>One of the manager's handlers; equal when they name the same handler of the same manager.</summary>
    public delegate void AnimationHandle();

    /// <summary>Progress after which a one-shot clip hands over.</summary>
    internal const float HandOverAt = 0.95f;

    public AnimationSet run = new();
    public AnimationSet turnLeft = new();
    public AnimationSet turnRight = new();
    public AnimationSet jumpUp = new();
    public AnimationSet jumpLoop = new();
    public AnimationSet roll = new();
    public AnimationSet dead = new();
    public AnimationHandle? animationState;
    private Controller? controller;
    private float speed_Run;
    private float default_Speed_Run;

    // Handlers are made once, so assigning and comparing them every frame costs nothing.
    public readonly AnimationHandle RunHandle;
    public readonly AnimationHandle JumpHandle;
    public readonly AnimationHandle JumpSecondHandle;
    public readonly AnimationHandle JumpLoopHandle;
    public readonly AnimationHandle TurnLeftHandle;
    public readonly AnimationHandle TurnRightHandle;
    public readonly AnimationHandle RollHandle;
    public readonly AnimationHandle DeadHandle;

    private ClipPlayer? clips;
    private CharacterMover? mover;

    public AnimationManager()
    {
        RunHandle = Run;
        JumpHandle = Jump;
        JumpSecondHandle = JumpSecond;
        JumpLoopHandle = JumpLoop;
        TurnLeftHandle = TurnLeft;
        TurnRightHandle = TurnRight;
        RollHandle = Roll;
        DeadHandle = Dead;
    }

    /// <summary>Playback speed the run clip was last given.</summary>
    public float runClipSpeed => speed_Run;

    protected override void OnCreate()
    {
        clips = GetComponent<ClipPlayer>();
        mover = GetComponent<CharacterMover>();
    }

    protected override void OnStart()
    {
        controller = GetComponent<Controller>();
        default_Speed_Run = GameAttribute.gameAttribute?.speed ?? 5f;
        animationState = RunHandle;
    }

    protected override void OnTick() => animationState?.Invoke();

    public void Run()
    {
        Play(run);
        float current = GameAttribute.gameAttribute?.speed ?? default_Speed_Run;
        speed_Run = current / default_Speed_Run * run.speedAnimation;
        SetSpeed(run, speed_Run);
    }

    public void Jump()
    {
        Play(jumpUp);
        if (Progress(jumpUp) > HandOverAt) animationState = JumpLoopHandle;
    }

    public void JumpSecond()
    {
        Play(roll);
        if (Progress(roll) > HandOverAt) animationState = JumpLoopHandle;
    }

    public void JumpLoop()
    {
        if (jumpLoop.animation is not null) clips?.CrossFade(jumpLoop.animation.name);
        if (mover is not null && mover.isGrounded) animationState = RunHandle;
    }

    public void TurnLeft() => Turn(turnLeft);

    public void TurnRight() => Turn(turnRight);

    public void Roll()
    {
        Play(roll);
        if (Progress(roll) <= HandOverAt)
        {
            if (controller is not null) controller.isRoll = true;
        }
        else
        {
            if (controller is not null) controller.isRoll = false;
            animationState = RunHandle;
        }
    }

    public void Dead() => Play(dead);

    private void Turn(AnimationSet set)
    {
        Play(set);
        SetSpeed(set, set.speedAnimation);
        if (Progress(set) > HandOverAt) animationState = RunHandle;
    }

    private void Play(AnimationSet set)
    {
        if (set.animation is not null) clips?.Play(set.animation.name);
    }

    private void SetSpeed(AnimationSet set, float speed)
    {
        if (set.animation is not null && clips is not null && clips.TryGetState(set.animation.name, out var s)) s.speed = speed;
    }

    private float Progress(AnimationSet set) =>
        set.animation is not null && clips is not null && clips.TryGetState(set.animation.name, out var s) ? s.normalizedTime : 0f;
}
