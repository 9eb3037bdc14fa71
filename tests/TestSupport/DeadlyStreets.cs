namespace TestSupport;

/// <summary>Pattern files for tests whose runs must end: streets no runner gets far on.</summary>
public static class DeadlyStreets
{
    /// <summary>
    /// Roadblocks across the street on every floor, some raised, too long to jump: every run ends against one,
    /// knocked back, and the next one starts from wherever the knock left the runner's height.
    /// </summary>
    public static string WallOnEveryFloor()
    {
        var slots = Enumerable.Range(0, 27).Select(i => i < 4 ? "0" : i % 2 == 0 ? "2" : "[2, 0.75]");
        string wall = "[" + string.Join(", ", slots) + "]";
        return "{ \"patternBuilding\": [{}], \"patternItem\": [{ \"itemType_Left\": " + wall + ", \"itemType_Middle\": " + wall
               + ", \"itemType_Right\": " + wall + " }] }";
    }

    /// <summary>
    /// A row of coins in every lane, then a wall across the street, on every floor: every run ends against a wall
    /// with the next floor's coins turning ahead of the runner, behind the save-me and result screens.
    /// </summary>
    public static string CoinsBeforeAWallOnEveryFloor()
    {
        var slots = Enumerable.Range(0, 20).Select(i => i < 5 ? "1" : i < 10 ? "0" : i % 2 == 0 ? "2" : "3");
        string lane = "[" + string.Join(", ", slots) + "]";
        return "{ \"patternBuilding\": [{}], \"patternItem\": [{ \"itemType_Left\": " + lane + ", \"itemType_Middle\": " + lane
               + ", \"itemType_Right\": " + lane + " }] }";
    }
}
