using System.Numerics;

namespace Game;

/// <summary>How one start lane fared on one pattern at one speed: passed, or the slot and columns that stopped every way.</summary>
public readonly record struct LaneVerdict(bool passable, int slot, string columns)
{
    public static readonly LaneVerdict Passed = new(true, -1, "");
}

/// <summary>One pattern at one speed: a verdict for each start lane, left to right.</summary>
public sealed record PatternSpeedResult(int pattern, float speed, LaneVerdict[] lanes)
{
    public bool passable => lanes.All(l => l.passable);
}

/// <summary>What the checker may let the runner do; everything by default.</summary>
public sealed record CheckRules
{
    public bool rolls { get; init; } = true;
    public bool jumps { get; init; } = true;
    public bool laneChanges { get; init; } = true;

    /// <summary>The fixed step the runner is moved by; the headless host's default.</summary>
    public float stepSeconds { get; init; } = 1f / 60f;

    /// <summary>
    /// Frames between the moments the runner may take a command: 4 frames at 60 a second is 15 commands a second,
    /// quicker than a person presses keys one after another, so a way that needs quicker hands is no way.
    /// </summary>
    public int decisionFrames { get; init; } = 4;

    /// <summary>The speeds to try; null: every speed a run can have, from the opening speed to the cap.</summary>
    public IReadOnlyList<float>? speeds { get; init; }
}

/// <summary>
/// Proves that every item pattern can be passed from every lane at every speed a run can have, with the runner's
/// own movement rules (<see cref="RunnerRules"/>) and the obstacles' own shapes: a search over every command the
/// runner can take in each frame, keeping each distinct state of the runner once. Commands are tried only while
/// some obstacle is within the longest move's reach (a runner waiting far from anything loses no way through).
/// </summary>
public static class StreetChecker
{
    /// <summary>Names of the five item columns, in the pattern's order.</summary>
    public static readonly string[] ColumnNames = { "Left", "SubLeft", "Middle", "SubRight", "Right" };

    /// <summary>Names of the start lanes, left to right.</summary>
    public static readonly string[] LaneNames = { "Left", "Middle", "Right" };

    private static readonly Controller.DirectionInput[] AllCommands =
    {
        Controller.DirectionInput.Null, Controller.DirectionInput.Left, Controller.DirectionInput.Right,
        Controller.DirectionInput.Up, Controller.DirectionInput.Down,
    };

    /// <summary>The speeds of a run: the opening speed, then each step up to the cap.</summary>
    public static IReadOnlyList<float> RunSpeeds()
    {
        var list = new List<float>();
        for (int k = 0; ; k++)
        {
            float s = GameAttribute.OpeningSpeed + k * GameController.SpeedStep;
            if (s >= GameController.SpeedCap) { list.Add(GameController.SpeedCap); break; }
            list.Add(s);
        }
        return list;
    }

    /// <summary>Every pattern at every speed; <paramref name="shapes"/> from <see cref="ObstacleShape.Read"/>.</summary>
    public static List<PatternSpeedResult> Check(PatternConfig config, ObstacleShape?[] shapes, CheckRules? rules = null)
    {
        rules ??= new CheckRules();
        var speeds = rules.speeds ?? RunSpeeds();
        var jobs = new List<(int pattern, float speed)>();
        for (int p = 0; p < config.patternItem.Count; p++)
            foreach (float s in speeds) jobs.Add((p, s));
        var results = new PatternSpeedResult[jobs.Count];
        var placed = new PlacedObstacle[config.patternItem.Count][];
        for (int p = 0; p < placed.Length; p++) placed[p] = Place(config, p, shapes);
        Parallel.For(0, jobs.Count, i =>
        {
            var (p, s) = jobs[i];
            results[i] = new PatternSpeedResult(p, s, CheckOne(placed[p], s, config, rules));
        });
        return results.ToList();
    }

    /// <summary>The obstacles pattern <paramref name="p"/> lays, at their floor-local positions.</summary>
    public static PlacedObstacle[] Place(PatternConfig config, int p, ObstacleShape?[] shapes)
    {
        var pattern = config.patternItem[p];
        var columns = new[] { pattern.itemType_Left, pattern.itemType_SubLeft, pattern.itemType_Middle, pattern.itemType_SubRight, pattern.itemType_Right };
        var positions = new[] { config.defaultPosItem_Left, config.defaultPosItem_SubLeft, config.defaultPosItem_Middle, config.defaultPosItem_SubRight, config.defaultPosItem_Right };
        var list = new List<PlacedObstacle>();
        for (int c = 0; c < columns.Length; c++)
            for (int i = 0; i < columns[c].Length; i++)
            {
                float number = columns[c][i].X;
                // The street places only whole template numbers it has, as the generator does.
                if (number < 1 || number > shapes.Length || number != MathF.Floor(number)) continue;
                var shape = shapes[(int)number - 1];
                if (shape is null) continue;
                list.Add(new PlacedObstacle(i, ColumnNames[c], positions[c][i] + new Vector3(0, columns[c][i].Y, 0), shape));
            }
        return list.ToArray();
    }

    private static bool Seen(RollByLane roll, int lane, int value)
    {
        for (int m = 0; m < lane; m++)
            if (roll[m] == value) return true;
        return false;
    }

    /// <summary>The verdict for each start lane on one floor's obstacles at one speed.</summary>
    internal static LaneVerdict[] CheckOne(PlacedObstacle[] obstacles, float speed, PatternConfig config, CheckRules rules)
    {
        var verdicts = new LaneVerdict[3];
        for (int l = 0; l < 3; l++) verdicts[l] = LaneVerdict.Passed;
        if (obstacles.Length == 0) return verdicts;

        float dt = rules.stepSeconds;
        var runner = new RunnerRules(speed, dt);
        // The runner comes onto the floor at its rear edge, settled in a lane, and is through once its back has
        // passed every obstacle (a cart only ever rolls back toward it).
        float floorLength = PatternSystem.FloorLength;
        float startZ = -0.5f * floorLength;
        float endZ = obstacles.Max(o => o.maxZ) + RunnerRules.Radius;
        var field = new ObstacleField(obstacles, startZ, speed, dt);
        float horizon = runner.longestMoveSeconds + 0.2f;
        var commands = AllCommands.Where(c => Allowed(c, rules)).ToArray();

        var frontier = new Frontier();
        for (int l = 0; l < 3; l++) frontier.Add(RunnerState.Settled(l), l);
        var next = new Frontier();
        var blockedBy = new int[obstacles.Length];
        int alive = 7;
        for (int f = 0; alive != 0; f++)
        {
            float z = startZ + f * speed * dt;
            if (z - RunnerRules.Radius > endZ) break;
            field.SetFrame(f, z);
            int choices = f % rules.decisionFrames == 0 && field.AnythingWithin(z, speed, horizon) ? commands.Length : 1;
            Array.Clear(blockedBy);
            next.Clear();
            for (int e = 0; e < frontier.count; e++)
            {
                ref var entry = ref frontier.entries[e];
                // Lanes whose best roll is the same share one step.
                for (int l = 0; l < 3; l++)
                {
                    int roll = entry.roll[l];
                    if (roll < 0 || Seen(entry.roll, l, roll)) continue;
                    int mask = 0;
                    for (int m = l; m < 3; m++)
                        if (entry.roll[m] == roll) mask |= 1 << m;
                    for (int c = 0; c < choices; c++)
                    {
                        var s = entry.state;
                        s.rollTicks = (byte)roll;
                        if (!runner.Step(ref s, commands[c], z, field, out int blocker))
                        {
                            if (blocker >= 0) blockedBy[blocker] |= mask;
                            continue;
                        }
                        next.Merge(s, mask);
                    }
                }
            }
            int nowAlive = next.lanes;
            int lost = alive & ~nowAlive;
            for (int l = 0; l < 3; l++)
                if ((lost & (1 << l)) != 0) verdicts[l] = Blocked(obstacles, blockedBy, 1 << l);
            alive = nowAlive;
            (frontier, next) = (next, frontier);
        }
        return verdicts;
    }

    private static bool Allowed(Controller.DirectionInput c, CheckRules rules) => c switch
    {
        Controller.DirectionInput.Down => rules.rolls,
        Controller.DirectionInput.Up => rules.jumps,
        Controller.DirectionInput.Left or Controller.DirectionInput.Right => rules.laneChanges,
        _ => true,
    };

    // The last ways through ended on these obstacles: name the slot the runner meets first among them (slots are
    // met from the highest number down) and every obstacle column of that slot, so the row reads the same
    // whichever of them the last way happened to touch.
    private static LaneVerdict Blocked(PlacedObstacle[] obstacles, int[] blockedBy, int bit)
    {
        int slot = -1;
        for (int i = 0; i < obstacles.Length; i++)
            if ((blockedBy[i] & bit) != 0 && obstacles[i].slot > slot) slot = obstacles[i].slot;
        var columns = new List<string>();
        for (int i = 0; i < obstacles.Length; i++)
            if (obstacles[i].slot == slot && !columns.Contains(obstacles[i].column)) columns.Add(obstacles[i].column);
        columns.Sort((a, b) => Array.IndexOf(ColumnNames, a).CompareTo(Array.IndexOf(ColumnNames, b)));
        return new LaneVerdict(false, slot, string.Join(", ", columns));
    }
}
