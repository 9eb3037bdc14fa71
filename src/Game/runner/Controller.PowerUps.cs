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
        StartSequence(Countdown(sprintCountdown), nameof(CancelSprint));
    }

    public void Magnet(float time)
    {
        StopSequence(nameof(CancleMagnet));
        magnet?.SetActive(true);
        timeMagnet = time;
        StartSequence(Countdown(magnetCountdown), nameof(CancleMagnet));
    }

    public void JumpDouble(float time)
    {
        StopSequence(nameof(CancleJumpDouble));
        isDoubleJump = true;
        timeJump = time;
        StartSequence(Countdown(jumpCountdown), nameof(CancleJumpDouble));
    }

    public void Multiply(float time)
    {
        StopSequence(nameof(CancleMultiply));
        isMultiply = true;
        timeMultiply = time;
        StartSequence(Countdown(multiplyCountdown), nameof(CancleMultiply));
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

    private static PowerUpCountdown Countdown(PowerUpCountdown countdown)
    {
        countdown.Restart();
        return countdown;
    }

    /// <summary>
    /// A power-up countdown: while its timer is above 0, takes the frame's time off and waits a frame; then runs the
    /// end action once. One instance per kind is restarted for every pickup, so pickups allocate nothing.
    /// </summary>
    private sealed class PowerUpCountdown : IEnumerator<Wait>
    {
        public enum Kind { Sprint, Magnet, Jump, Multiply }

        private readonly Controller _c;
        private readonly Kind _kind;
        private bool _done;

        public PowerUpCountdown(Controller c, Kind kind)
        {
            _c = c;
            _kind = kind;
        }

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _done = false;

        public bool MoveNext()
        {
            if (_done) return false;
            ref float timer = ref Timer();
            if (timer > 0)
            {
                timer -= GameTime.deltaTime;
                return true;
            }
            _done = true;
            switch (_kind)
            {
                case Kind.Sprint: _c.CancelSprint(); break;
                case Kind.Magnet: _c.CancleMagnet(); break;
                case Kind.Jump: _c.CancleJumpDouble(); break;
                default: _c.CancleMultiply(); break;
            }
            return false;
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

        public void Reset() => _done = false;

        public void Dispose() { }
    }
}
