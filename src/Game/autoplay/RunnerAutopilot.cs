using Platform;

namespace Game;

/// <summary>
/// Plays the runner through the same input path as a person: it looks at the items ahead on the street and
/// presses the keys a good player would (change lane away from obstacles and toward coins, roll under roll
/// obstacles, jump what it cannot pass). Each key is held for one frame with a free frame between presses.
/// It need not be perfect; headless runs use it for long simulations. Another source can be chained in front of it
/// (pass it as <c>inner</c>): that one is polled first, then the runner's keys are added.
/// </summary>
public sealed class RunnerAutopilot : IInputSource
{
    /// <summary>Seconds ahead that an obstacle starts to matter for the current lane.</summary>
    private const float DangerSeconds = 0.9f;
    /// <summary>Seconds before contact at which to roll or jump.</summary>
    private const float ActSeconds = 0.28f;
    /// <summary>Seconds ahead that coins and power-ups are looked for.</summary>
    private const float LookSeconds = 1.6f;
    private const float LaneHalfWidth = 0.95f;

    private static readonly float[] LaneX = { Controller.LaneLeftX, 0f, Controller.LaneRightX };

    private readonly float[] _threat = new float[3];
    private readonly Item.TypeItem[] _threatKind = new Item.TypeItem[3];
    private readonly float[] _reward = new float[3];
    private Key _held;

    private readonly IInputSource? inner;

    /// <summary>A runner autopilot after <paramref name="inner"/> (the screens' pointer, for instance), if given.</summary>
    public RunnerAutopilot(IInputSource? inner = null) => this.inner = inner;

    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        if (_held != Key.None)
        {
            state.SetKey(_held, false);
            _held = Key.None;
            return;
        }
        var key = Decide();
        if (key == Key.None) return;
        state.SetKey(key, true);
        _held = key;
    }

    private Key Decide()
    {
        var c = Controller.instace;
        var ga = GameAttribute.gameAttribute;
        var ps = PatternSystem.instance;
        if (c is null || !c.isAlive || ga is null || ps is null || !ps.loadingComplete) return Key.None;
        if (!ga.isPlaying || ga.pause || ga.life <= 0 || c.isDying || c.isRecoveringFromSideHit) return Key.None;

        var pos = c.transform.position;
        float speed = MathF.Max(ga.speed, 1f);
        Survey(ps, pos.Z, speed, c.timeSprint);

        int lane = LaneOf(c.positionStand);
        bool settled = MathF.Abs(pos.X - LaneX[lane]) < 0.15f;
        bool grounded = c.characterController is { isGrounded: true };

        // Something close in this lane: roll under it, step aside, or jump it.
        if (_threat[lane] < DangerSeconds)
        {
            if (_threatKind[lane] == Item.TypeItem.Obstacle_Roll)
                return _threat[lane] < ActSeconds + 0.1f && grounded && !c.isRoll ? Key.S : Key.None;
            if (settled)
            {
                int best = SaferNeighbour(lane);
                if (best >= 0) return best < lane ? Key.A : Key.D;
            }
            return _threat[lane] < ActSeconds && grounded ? Key.W : Key.None;
        }

        // Nothing pressing: drift toward the richer lane if the way is clear.
        if (!settled || !grounded) return Key.None;
        int target = lane;
        for (int l = 0; l < 3; l++)
        {
            if (Math.Abs(l - lane) != 1 || _threat[l] < LookSeconds) continue;
            if (_reward[l] > _reward[target] + 0.5f) target = l;
        }
        if (target != lane) return target < lane ? Key.A : Key.D;
        return Key.None;
    }

    private int SaferNeighbour(int lane)
    {
        int best = -1;
        float bestTime = _threat[lane];
        for (int l = lane - 1; l <= lane + 1; l += 2)
        {
            if (l < 0 || l > 2) continue;
            float t = _threat[l];
            if (t > bestTime + 0.2f || (t > DangerSeconds && best >= 0 && _reward[l] > _reward[best]))
            {
                best = l;
                bestTime = t;
            }
        }
        return best;
    }

    /// <summary>Time to the nearest obstacle and the coins ahead, per lane.</summary>
    private void Survey(PatternSystem ps, float runnerZ, float speed, float sprintSeconds)
    {
        for (int l = 0; l < 3; l++)
        {
            _threat[l] = float.MaxValue;
            _threatKind[l] = Item.TypeItem.Null;
            _reward[l] = 0;
        }
        var floors = ps.queneFloor;
        for (int f = 0; f < floors.Count; f++)
        {
            var items = floors[f].getItem;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var p = item.transform.position;
                if (p.Y < -50f) continue; // taken and parked
                float dz = p.Z - runnerZ;
                if (dz < -0.6f) continue;
                bool obstacle = item.typeItem is Item.TypeItem.Obstacle or Item.TypeItem.Obstacle_Roll or Item.TypeItem.Moving_Obstacle;
                float closing = speed + (item.typeItem == Item.TypeItem.Moving_Obstacle ? item.speedMove : 0f);
                float seconds = MathF.Max(dz, 0f) / closing;
                for (int l = 0; l < 3; l++)
                {
                    if (MathF.Abs(p.X - LaneX[l]) > LaneHalfWidth) continue;
                    // A sprint smashes what it reaches before it ends; what lies beyond still counts.
                    if (obstacle && seconds >= sprintSeconds - 0.1f)
                    {
                        if (seconds < _threat[l])
                        {
                            _threat[l] = seconds;
                            _threatKind[l] = item.typeItem;
                        }
                    }
                    else if (seconds < LookSeconds && item.typeItem != Item.TypeItem.Null)
                    {
                        _reward[l] += item.typeItem == Item.TypeItem.Coin ? 1f : 3f;
                    }
                }
            }
        }
    }

    private static int LaneOf(Controller.Position p) => p switch
    {
        Controller.Position.Left => 0,
        Controller.Position.Right => 2,
        _ => 1,
    };
}
