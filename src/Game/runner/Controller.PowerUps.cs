using Platform;

namespace Game;

public partial class Controller
{
    private readonly PowerUpCountdown sprintCountdown, magnetCountdown, jumpCountdown, multiplyCountdown;

    /// <summary>Sprint: the given speed for <paramref name="time"/> seconds; a new pickup restarts the countdown.</summary>
    public void Sprint(float speed, float time)
    {
        StopSequence(nameof(CancelSprint));
        GameAttribute.gameAttribute!.speed = speed;
        timeSprint = time;
        StartSequence(sprintCountdown.Restart(), nameof(CancelSprint));
    }

    public void Magnet(float time)
    {
        StopSequence(nameof(CancleMagnet));
        magnet?.SetActive(true);
        timeMagnet = time;
        StartSequence(magnetCountdown.Restart(), nameof(CancleMagnet));
    }

    public void JumpDouble(float time)
    {
        StopSequence(nameof(CancleJumpDouble));
        isDoubleJump = true;
        timeJump = time;
        StartSequence(jumpCountdown.Restart(), nameof(CancleJumpDouble));
    }

    public void Multiply(float time)
    {
        StopSequence(nameof(CancleMultiply));
        isMultiply = true;
        timeMultiply = time;
        StartSequence(multiplyCountdown.Restart(), nameof(CancleMultiply));
    }

    /// <summary>Sprint over: the starter speed plus one step more than the increases earned so far (not capped).</summary>
    private void CancelSprint()
    {
        var ga = GameAttribute.gameAttribute!;
        var gc = GameController.instace;
        ga.speed = ga.starterSpeed;
        if (gc is null) return;
        for (int i = 0; i < gc.countAddSpeed + 1; i++) ga.speed += gc.speedAdd;
    }

    private void CancleMagnet() => magnet?.SetActive(false);

    private void CancleJumpDouble() => isDoubleJump = false;

    private void CancleMultiply() => isMultiply = false;

    /// <summary>
    /// A power-up countdown: while its timer is above 0, takes the frame's time off and waits a frame; then runs the
    /// end action once. One instance per kind is restarted for every pickup, so pickups allocate nothing.
    /// </summary>
    private sealed class PowerUpCountdown(Controller c, PowerUpCountdown.Kind kind) : StepSequence
    {
        public enum Kind { Sprint, Magnet, Jump, Multiply }

        private readonly Controller _c = c;
        private readonly Kind _kind = kind;

        protected override bool Step()
        {
            ref float timer = ref Timer();
            if (timer > 0)
            {
                timer -= GameTime.deltaTime;
                return NextFrame();
            }
            switch (_kind)
            {
                case Kind.Sprint: _c.CancelSprint(); break;
                case Kind.Magnet: _c.CancleMagnet(); break;
                case Kind.Jump: _c.CancleJumpDouble(); break;
                default: _c.CancleMultiply(); break;
            }
            return Finish();
        }

        private ref float Timer()
        {
            switch (_kind)
            {
                case Kind.Sprint: return ref _c.timeSprint;
                case Kind.Magnet: return ref _c.timeMagnet;
                case Kind.Jump: return ref _c.timeJump;
                default: return ref _c.timeMultiply;
            }
        }
    }
}
