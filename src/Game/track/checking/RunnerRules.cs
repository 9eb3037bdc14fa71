namespace Game;

/// <summary>
/// Where the runner is and what it is doing at the end of one frame, as far as getting past obstacles goes: the
/// lane it heads for (0 left, 1 middle, 2 right), its sideways position and speed, its height and vertical speed,
/// whether it stands on something, and its roll.
/// </summary>
internal struct RunnerState
{
    public sbyte target;
    public bool grounded;
    /// <summary>
    /// Animation ticks, from the next one on, in which the roll window is open. A roll asked for in a frame opens
    /// the window at the next tick, so asking sets the full count.
    /// </summary>
    public byte rollTicks;
    public float x, y, vy, dirX;

    /// <summary>Standing in lane <paramref name="lane"/> at rest, as a run or a floor begins.</summary>
    public static RunnerState Settled(int lane) =>
        new() { target = (sbyte)lane, grounded = true, x = RunnerRules.LaneX[lane] };
}

/// <summary>
/// The runner's movement, one fixed frame at a time, with the controller's own tuning and arithmetic: lane
/// commands and the steer and arrival toward the lane, the jump and the quick fall, the roll window the animation
/// opens a frame after the command, and the capsule mover swept against solids axis by axis (y, then x, then z).
/// Only moves that touch nothing count: a side hit's bounce and the power-ups are left out, so what passes here
/// passes in the game.
/// </summary>
internal sealed class RunnerRules
{
    /// <summary>Lane centres, left to right.</summary>
    public static readonly float[] LaneX = { Controller.LaneLeftX, 0f, Controller.LaneRightX };

    public readonly float dt;
    public readonly float speed;
    public readonly int rollFrames;
    private readonly float steerT;
    private readonly float arriveT;

    public const float Radius = RunnerRig.MoverRadius;
    public const float Height = RunnerRig.MoverHeight;
    private const float Skin = Platform.CharacterMover.SkinUnits;

    public RunnerRules(float speed, float dt)
    {
        this.speed = speed;
        this.dt = dt;
        steerT = Clamp01(dt * Controller.SteerRate);
        arriveT = Clamp01(dt * Controller.ArriveRate);
        rollFrames = RollFrames(dt);
    }

    /// <summary>
    /// Animation ticks in which a roll holds its window: the clip starts at 0 at the first tick and the window
    /// closes once its progress passes the hand-over point.
    /// </summary>
    public static int RollFrames(float dt)
    {
        int k = 0;
        while (k * dt / CharacterContent.RollSeconds <= AnimationManager.HandOverAt) k++;
        return k;
    }

    /// <summary>Seconds the longest single move lasts (a jump's flight, a roll, a lane change).</summary>
    public float longestMoveSeconds =>
        MathF.Max(2f * RunnerRig.JumpValue / RunnerRig.Gravity,
            MathF.Max(rollFrames * dt, (Controller.LaneRightX - Controller.LaneLeftX) / Controller.SideSpeedUnitsPerSecond));

    /// <summary>
    /// Applies one frame with command <paramref name="command"/> to a runner whose centre starts at
    /// <paramref name="z"/>. Returns false when the runner touches an obstacle (the index of the one it touched
    /// in <paramref name="blocker"/>).
    /// </summary>
    public bool Step(ref RunnerState s, Controller.DirectionInput command, float z, ObstacleField field, out int blocker)
    {
        blocker = -1;
        // The animation's tick comes before the runner's own step.
        bool isRoll = s.rollTicks > 0;
        if (isRoll) s.rollTicks--;
        bool interrupted = false;

        // Lane commands and the travel of the lane the frame began with.
        int branch = s.target;
        if (command == Controller.DirectionInput.Left && s.target > 0) { s.target--; interrupted |= s.grounded; }
        else if (command == Controller.DirectionInput.Right && s.target < 2) { s.target++; interrupted |= s.grounded; }
        switch (branch)
        {
            case 2:
                if (s.x < Controller.LaneRightX) Steer(ref s, 1f); else Arrive(ref s, Controller.LaneRightX);
                break;
            case 0:
                if (s.x > Controller.LaneLeftX) Steer(ref s, -1f); else Arrive(ref s, Controller.LaneLeftX);
                break;
            default:
                if (s.x > Controller.MiddleTolerance) Steer(ref s, -1f);
                else if (s.x < -Controller.MiddleTolerance) Steer(ref s, 1f);
                else Arrive(ref s, 0f);
                break;
        }

        // Vertical speed.
        if (s.grounded)
        {
            s.vy = 0f;
            if (command == Controller.DirectionInput.Up)
            {
                s.vy += RunnerRig.JumpValue;
                interrupted = true;
            }
        }
        else if (command == Controller.DirectionInput.Down)
        {
            s.vy += RunnerRig.JumpValue * Controller.QuickGroundFactor;
        }
        s.vy -= RunnerRig.Gravity * dt;

        // The mover: y, then x, then z, each stopped by the solids in the way.
        var start = Body(s.x, s.y, z);
        float dy = s.vy * dt, dx = s.dirX * dt, dz = speed * dt;
        var box = start;
        float allowedY = SweepY(box, dy, field, out bool hitY);
        s.y += allowedY;
        box = box.Moved(new System.Numerics.Vector3(0, allowedY, 0));
        s.grounded = hitY && dy < 0f;
        if (Blocked(box, 0, dx, field, out blocker)) return false;
        s.x += dx;
        box = box.Moved(new System.Numerics.Vector3(dx, 0, 0));
        if (Blocked(box, 2, dz, field, out blocker)) return false;
        box = box.Moved(new System.Numerics.Vector3(0, 0, dz));

        // The triggers touched on the way: the box around where the runner was and where it is.
        var swept = new Box3(System.Numerics.Vector3.Min(start.min, box.min), System.Numerics.Vector3.Max(start.max, box.max));
        blocker = field.TouchedTrigger(swept, isRoll);
        if (blocker >= 0) return false;

        if (command == Controller.DirectionInput.Down) s.rollTicks = (byte)rollFrames;
        // A jump or a turn on the ground takes the animation off the roll: count its window as closed.
        if (interrupted) s.rollTicks = 0;

        // A runner at rest in its lane is the same runner however it got there.
        if (s.grounded && s.dirX == 0f && s.target == branch && MathF.Abs(s.x - LaneX[s.target]) < 1e-3f) s.x = LaneX[s.target];
        return true;
    }

    private void Steer(ref RunnerState s, float sign) => s.dirX += (sign * Controller.SideSpeedUnitsPerSecond - s.dirX) * steerT;

    private void Arrive(ref RunnerState s, float laneX)
    {
        s.dirX = 0f;
        s.x += (laneX - s.x) * arriveT;
    }

    /// <summary>The mover's bounds with its feet at (x, y, z).</summary>
    public static Box3 Body(float x, float y, float z) =>
        new(new System.Numerics.Vector3(x - Radius, y, z - Radius), new System.Numerics.Vector3(x + Radius, y + Height, z + Radius));

    // The street is solid below 0; obstacle solids stop a fall on their tops and a rise at their undersides.
    private static float SweepY(in Box3 box, float dy, ObstacleField field, out bool hit)
    {
        hit = false;
        float allowed = dy;
        if (dy < 0f)
        {
            float gap = MathF.Min(0f, 0f - box.min.Y);
            if (gap >= allowed) { allowed = gap; hit = true; }
        }
        field.SweepAxis(box, 1, dy, ref allowed, ref hit);
        return allowed;
    }

    private static bool Blocked(in Box3 box, int axis, float delta, ObstacleField field, out int blocker)
    {
        bool hit = false;
        float allowed = delta;
        blocker = field.SweepAxis(box, axis, delta, ref allowed, ref hit);
        return hit;
    }

    internal static bool Apart(float aMin, float aMax, float bMin, float bMax) => bMax - Skin <= aMin || bMin + Skin >= aMax;

    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;
}
