using Platform;

namespace Game;

/// <summary>
/// The mission level and the three missions' progress in the preference store, under keys starting "Missions.".
/// A value of the wrong kind is set aside by the store and read as its default; a number out of range (a level
/// under 1, a negative count) reads as the nearest one that makes sense, so a damaged entry never costs the
/// player the rest. Completing the level writes the new level, the cleared progress and the reward's coins in one
/// go, so the store's next save holds all of them or none: the reward is paid exactly once however the game ends.
/// </summary>
public static class MissionBook
{
    public const string Prefix = "Missions.";
    public const string LevelKey = Prefix + "Level";
    public const string CompletedKey = Prefix + "Completed";

    /// <summary>Highest score multiplier; the level itself goes on rising.</summary>
    public const int MaxMultiplier = 30;

    /// <summary>Progress of each active mission, by slot.</summary>
    public static readonly string[] ProgressKeys = { Prefix + "Progress0", Prefix + "Progress1", Prefix + "Progress2" };

    /// <summary>Pick-ups of each power-up kind towards a "pick up each power-up" mission, in <see cref="MissionTable.PowerUpKinds"/> order.</summary>
    public static readonly string[] PowerUpKeys = BuildPowerUpKeys();

    private static string[] BuildPowerUpKeys()
    {
        var keys = new string[MissionTable.PowerUpKinds.Length];
        for (int i = 0; i < keys.Length; i++) keys[i] = Prefix + "PowerUp." + MissionTable.PowerUpKinds[i];
        return keys;
    }

    public static int Level(PreferenceStore prefs) => Math.Max(1, prefs.GetInt(LevelKey, 1));

    /// <summary>The score multiplier of a run started now: the level, at most <see cref="MaxMultiplier"/>.</summary>
    public static int Multiplier(PreferenceStore prefs) => Math.Min(Level(prefs), MaxMultiplier);

    /// <summary>Missions completed over all levels.</summary>
    public static int Completed(PreferenceStore prefs) => Math.Max(0, prefs.GetInt(CompletedKey));

    /// <summary>The stored progress of mission <paramref name="slot"/>, never past its goal.</summary>
    public static int Progress(PreferenceStore prefs, int slot)
    {
        int goal = MissionTable.Goal(Level(prefs), slot);
        return Math.Clamp(prefs.GetInt(ProgressKeys[slot]), 0, goal);
    }

    public static int PowerUpCount(PreferenceStore prefs, int kindIndex) => Math.Max(0, prefs.GetInt(PowerUpKeys[kindIndex]));

    /// <summary>Coins paid for completing <paramref name="level"/>.</summary>
    public static int RewardFor(int level) => (int)Math.Min(250L * level, 5000);

    /// <summary>
    /// Keeps a run's end: the missions' progress (<paramref name="progress"/>, by slot) and power-up counts; when
    /// all three are complete, the level rises, the reward is paid and the next three start from nothing. Returns
    /// the coins paid (0 when the level stays).
    /// </summary>
    public static int Commit(PreferenceStore prefs, ReadOnlySpan<int> progress, ReadOnlySpan<int> powerUps)
    {
        int level = Level(prefs);
        bool all = true;
        for (int slot = 0; slot < MissionTable.Active; slot++)
        {
            int goal = MissionTable.Goal(level, slot);
            int p = Math.Clamp(progress[slot], 0, goal);
            prefs.SetInt(ProgressKeys[slot], p);
            all &= p >= goal;
        }
        for (int i = 0; i < PowerUpKeys.Length; i++) prefs.SetInt(PowerUpKeys[i], Math.Max(0, powerUps[i]));
        if (!all) return 0;
        int reward = RewardFor(level);
        prefs.SetInt(LevelKey, level == int.MaxValue ? level : level + 1);
        prefs.SetInt(CompletedKey, Completed(prefs) + MissionTable.Active);
        for (int slot = 0; slot < MissionTable.Active; slot++) prefs.SetInt(ProgressKeys[slot], 0);
        for (int i = 0; i < PowerUpKeys.Length; i++) prefs.SetInt(PowerUpKeys[i], 0);
        GameData.AddMissionReward(prefs, reward);
        return reward;
    }
}
