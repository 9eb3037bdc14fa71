namespace Game;

/// <summary>What a mission asks the player to do; the order is the order missions are drawn in.</summary>
public enum MissionKind
{
    RunDistance,
    CoinsInRun,
    Rolls,
    LaneChanges,
    CoinsTotal,
    Jumps,
    ScoreInRun,
    PowerUps,
    SpringJumps,
    DistanceWithoutCoins,
    DailyStreet,
    Revive,
}

/// <summary>One row of the mission table: the words, the target at level 1 and how much it grows a level, and whether it must be done in one run.</summary>
public readonly record struct MissionRule(MissionKind kind, string words, int first, int growth, bool oneRun);

/// <summary>
/// The table missions are drawn from, in order, three a level: level L takes the rows 3(L-1), 3(L-1)+1 and
/// 3(L-1)+2, round the table, with targets that grow by the row's growth each level. The missions of a level are a
/// function of the level alone, so the store keeps only the level and the three progress counts.
/// </summary>
public static class MissionTable
{
    /// <summary>Missions active at a time.</summary>
    public const int Active = 3;

    /// <summary>The power-up kinds a "pick up each power-up" mission counts.</summary>
    public static readonly Item.TypeItem[] PowerUpKinds =
        { Item.TypeItem.ItemJump, Item.TypeItem.ItemSprint, Item.TypeItem.ItemMagnet, Item.TypeItem.ItemMultiply };

    // {0} is the target; a target of 1 reads better without the number, so those words come second after '|'.
    public static readonly MissionRule[] Rules =
    {
        new(MissionKind.RunDistance, "Run {0} m in one run", 500, 250, true),
        new(MissionKind.CoinsInRun, "Collect {0} coins in one run", 50, 25, true),
        new(MissionKind.Rolls, "Roll {0} times", 10, 5, false),
        new(MissionKind.LaneChanges, "Change lanes {0} times", 30, 20, false),
        new(MissionKind.CoinsTotal, "Collect {0} coins in all", 300, 150, false),
        new(MissionKind.Jumps, "Jump {0} times", 5, 5, false),
        new(MissionKind.ScoreInRun, "Score {0} in one run", 1000, 1000, true),
        new(MissionKind.PowerUps, "Pick up each power-up {0} times|Pick up each kind of power-up", 1, 1, false),
        new(MissionKind.SpringJumps, "Double jump {0} times with the spring|Double jump with the spring", 1, 2, false),
        new(MissionKind.DistanceWithoutCoins, "Run {0} m without a coin", 100, 75, true),
        new(MissionKind.DailyStreet, "Play the daily street {0} times|Play the daily street", 1, 1, false),
        new(MissionKind.Revive, "Take {0} second chances|Take a second chance", 1, 1, false),
    };


    /// <summary>The rule of mission <paramref name="slot"/> (0 to 2) at <paramref name="level"/> (from 1).</summary>
    public static MissionRule RuleAt(int level, int slot)
    {
        long row = (Math.Max(level, 1) - 1L) * Active + slot;
        return Rules[(int)(row % Rules.Length)];
    }

    /// <summary>What the mission asks for at <paramref name="level"/>, in its own unit (metres, coins, times).</summary>
    public static int Target(int level, int slot)
    {
        var rule = RuleAt(level, slot);
        long t = rule.first + (long)rule.growth * (Math.Max(level, 1) - 1);
        return (int)Math.Min(t, int.MaxValue / PowerUpKinds.Length);
    }

    /// <summary>The count that completes the mission: a power-up mission counts each kind up to the target, so it needs four times it.</summary>
    public static int Goal(int level, int slot)
    {
        int target = Target(level, slot);
        return RuleAt(level, slot).kind == MissionKind.PowerUps ? target * PowerUpKinds.Length : target;
    }

    /// <summary>The mission in words, for the title, the pause and the result screens.</summary>
    public static string Words(int level, int slot)
    {
        var rule = RuleAt(level, slot);
        int target = Target(level, slot);
        int bar = rule.words.IndexOf('|');
        if (target == 1 && bar >= 0) return rule.words[(bar + 1)..];
        string words = bar >= 0 ? rule.words[..bar] : rule.words;
        return words.Replace("{0}", target.ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
