using System.Numerics;

namespace Game;

/// <summary>One obstacle an item pattern lays on a floor: where, which slot and column, and its shape.</summary>
public sealed record PlacedObstacle(int slot, string column, Vector3 position, ObstacleShape shape)
{
    public float minZ => MinOf(shape.solids, shape.triggers) + position.Z;

    public float maxZ => MaxOf(shape.solids, shape.triggers) + position.Z;

    private static float MinOf(Box3[] a, Box3[] b) => a.Concat(b).Min(x => x.min.Z);

    private static float MaxOf(Box3[] a, Box3[] b) => a.Concat(b).Max(x => x.max.Z);
}

/// <summary>
/// A floor's obstacles as the runner meets them frame by frame at one speed: carts start rolling toward the
/// runner when its look-ahead reaches them, as they do in the game. Not shared between threads.
/// </summary>
internal sealed class ObstacleField
{
    private readonly PlacedObstacle[] _obstacles;
    private readonly int[] _startFrame;
    private readonly float[] _offsetZ;
    private readonly float _dt;
    private readonly float _runnerSpeed;

    public ObstacleField(PlacedObstacle[] obstacles, float runnerStartZ, float runnerSpeed, float dt)
    {
        _obstacles = obstacles;
        _dt = dt;
        _startFrame = new int[obstacles.Length];
        _offsetZ = new float[obstacles.Length];
        _near = new int[obstacles.Length];
        _runnerSpeed = runnerSpeed;
        float reach = RunnerRig.LookAheadUnits + 0.5f * RunnerRig.LookAheadDepth;
        for (int i = 0; i < obstacles.Length; i++)
        {
            // The first frame after whose move the look-ahead box touches the cart's front.
            float gap = obstacles[i].minZ - (runnerStartZ + reach);
            _startFrame[i] = obstacles[i].shape.moves ? Math.Max(0, (int)MathF.Ceiling(gap / (runnerSpeed * dt)) - 1) : int.MaxValue;
        }
    }

    public IReadOnlyList<PlacedObstacle> obstacles => _obstacles;

    private readonly int[] _near;
    private int _nearCount;

    /// <summary>
    /// Moves the carts to where they are in frame <paramref name="frame"/> and notes the obstacles within a
    /// frame's reach of a runner centred at <paramref name="z"/>: only those are swept against.
    /// </summary>
    public void SetFrame(int frame, float z)
    {
        _nearCount = 0;
        float reach = RunnerRules.Radius + 2f * _runnerSpeed * _dt + 0.1f;
        for (int i = 0; i < _obstacles.Length; i++)
        {
            _offsetZ[i] = frame > _startFrame[i] ? -(frame - _startFrame[i]) * _obstacles[i].shape.speedMove * _dt : 0f;
            if (_obstacles[i].maxZ + _offsetZ[i] >= z - reach && _obstacles[i].minZ + _offsetZ[i] <= z + reach) _near[_nearCount++] = i;
        }
    }

    /// <summary>Whether something is still ahead of or beside a runner centred at <paramref name="z"/> within <paramref name="seconds"/> of closing.</summary>
    public bool AnythingWithin(float z, float speed, float seconds)
    {
        for (int i = 0; i < _obstacles.Length; i++)
        {
            var o = _obstacles[i];
            if (o.maxZ + _offsetZ[i] < z - RunnerRules.Radius) continue;
            float closing = speed + (o.shape.moves ? o.shape.speedMove : 0f);
            if (o.minZ + _offsetZ[i] - (z + RunnerRules.Radius) <= closing * seconds) return true;
        }
        return false;
    }

    /// <summary>
    /// The mover's sweep of <paramref name="box"/> along <paramref name="axis"/> against the obstacles' solids, as
    /// the character mover does it (touching faces slide); narrows <paramref name="allowed"/> and returns the
    /// obstacle that stops it, or -1.
    /// </summary>
    public int SweepAxis(in Box3 box, int axis, float delta, ref float allowed, ref bool hit)
    {
        if (delta == 0f) return -1;
        int a1 = (axis + 1) % 3, a2 = (axis + 2) % 3;
        int by = -1;
        for (int n = 0; n < _nearCount; n++)
        {
            int i = _near[n];
            var at = _obstacles[i].position + new Vector3(0, 0, _offsetZ[i]);
            foreach (var local in _obstacles[i].shape.solids)
            {
                var s = local.Moved(at);
                if (RunnerRules.Apart(box.min[a1], box.max[a1], s.min[a1], s.max[a1])) continue;
                if (RunnerRules.Apart(box.min[a2], box.max[a2], s.min[a2], s.max[a2])) continue;
                const float skin = Platform.CharacterMover.SkinUnits;
                if (delta > 0f)
                {
                    if (s.min[axis] < box.max[axis] - skin) continue;
                    float gap = MathF.Max(0f, s.min[axis] - box.max[axis]);
                    if (gap <= allowed) { allowed = gap; hit = true; by = i; }
                }
                else
                {
                    if (s.max[axis] > box.min[axis] + skin) continue;
                    float gap = MathF.Min(0f, s.max[axis] - box.min[axis]);
                    if (gap >= allowed) { allowed = gap; hit = true; by = i; }
                }
            }
        }
        return by;
    }

    /// <summary>The first obstacle whose trigger <paramref name="swept"/> touches (a roll gets under low bars), or -1.</summary>
    public int TouchedTrigger(in Box3 swept, bool isRoll)
    {
        for (int n = 0; n < _nearCount; n++)
        {
            int i = _near[n];
            var shape = _obstacles[i].shape;
            if (isRoll && shape.rollUnder) continue;
            var at = _obstacles[i].position + new Vector3(0, 0, _offsetZ[i]);
            foreach (var local in shape.triggers)
            {
                var t = local.Moved(at);
                // Touching counts, as the game's trigger sweep has it.
                if (swept.min.X <= t.max.X && swept.max.X >= t.min.X && swept.min.Y <= t.max.Y && swept.max.Y >= t.min.Y
                    && swept.min.Z <= t.max.Z && swept.max.Z >= t.min.Z)
                    return i;
            }
        }
        return -1;
    }
}
