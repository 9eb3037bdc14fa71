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
    internal const float DangerSeconds = 0.9f;
    /// <summary>Seconds before contact at which to roll or jump.</summary>
    internal const float ActSeconds = 0.28f;
    private static readonly float[] LaneX = { Controller.LaneLeftX, 0f, Controller.LaneRightX };

    private readonly StreetView _view = new();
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
        if (!CanPlay(c, ga, ps)) return Key.None;
        _view.Survey(ps!, c!.transform.position.Z, MathF.Max(ga!.speed, 1f), c.timeSprint);
        return Choose(_view, c);
    }

    /// <summary>Whether a run is under way that the runner takes commands in.</summary>
    internal static bool CanPlay(Controller? c, GameAttribute? ga, PatternSystem? ps) =>
        c is not null && c.isAlive && ga is not null && ps is not null && ps.loadingComplete
        && ga.isPlaying && !ga.pause && ga.life > 0 && !c.isDying && !c.isRecoveringFromSideHit;

    /// <summary>The key a good player presses now for the street as <paramref name="view"/> reads it.</summary>
    internal static Key Choose(StreetView view, Controller c)
    {
        var threat = view.threat;
        var pos = c.transform.position;
        int lane = StreetView.LaneOf(c.positionStand);
        bool settled = MathF.Abs(pos.X - LaneX[lane]) < 0.15f;
        bool grounded = c.characterController is { isGrounded: true };

        // Something close in this lane: roll under it, step aside, or jump it.
        if (threat[lane] < DangerSeconds)
        {
            if (view.threatKind[lane] == Item.TypeItem.Obstacle_Roll)
                return threat[lane] < ActSeconds + 0.1f && grounded && !c.isRoll ? Key.S : Key.None;
            if (settled)
            {
                int best = SaferNeighbour(view, lane);
                if (best >= 0) return best < lane ? Key.A : Key.D;
            }
            return threat[lane] < ActSeconds && grounded ? Key.W : Key.None;
        }

        // Nothing pressing: drift toward the richer lane if the way is clear.
        if (!settled || !grounded) return Key.None;
        int target = lane;
        for (int l = 0; l < 3; l++)
        {
            if (Math.Abs(l - lane) != 1 || threat[l] < StreetView.LookSeconds) continue;
            if (view.reward[l] > view.reward[target] + 0.5f) target = l;
        }
        if (target != lane) return target < lane ? Key.A : Key.D;
        return Key.None;
    }

    private static int SaferNeighbour(StreetView view, int lane)
    {
        var threat = view.threat;
        int best = -1;
        float bestTime = threat[lane];
        for (int l = lane - 1; l <= lane + 1; l += 2)
        {
            if (l < 0 || l > 2) continue;
            float t = threat[l];
            if (t > bestTime + 0.2f || (t > DangerSeconds && best >= 0 && view.reward[l] > view.reward[best]))
            {
                best = l;
                bestTime = t;
            }
        }
        return best;
    }
}
