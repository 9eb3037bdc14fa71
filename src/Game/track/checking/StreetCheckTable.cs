using System.Globalization;
using System.Text;

namespace Game;

/// <summary>
/// The checker's table: one row per pattern and run of speeds with the same outcome, saying "passable" or, for
/// each start lane that cannot pass, the slot and columns that block every way through.
/// </summary>
public static class StreetCheckTable
{
    public static string Format(IReadOnlyList<PatternSpeedResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("pattern  speed        result\n");
        foreach (var group in results.GroupBy(r => r.pattern).OrderBy(g => g.Key))
        {
            var rows = group.OrderBy(r => r.speed).ToList();
            int start = 0;
            for (int i = 1; i <= rows.Count; i++)
            {
                if (i < rows.Count && Outcome(rows[i]) == Outcome(rows[start])) continue;
                string speeds = Speed(rows[start].speed) + (i - 1 > start ? "-" + Speed(rows[i - 1].speed) : "");
                sb.Append(group.Key.ToString(CultureInfo.InvariantCulture).PadRight(9)).Append(speeds.PadRight(13))
                    .Append(Outcome(rows[start])).Append('\n');
                start = i;
            }
        }
        return sb.ToString();
    }

    /// <summary>"passable", or what blocks each start lane that cannot pass, lanes with the same block together.</summary>
    public static string Outcome(PatternSpeedResult r)
    {
        if (r.passable) return "passable";
        var parts = new List<string>();
        var blocked = Enumerable.Range(0, r.lanes.Length).Where(l => !r.lanes[l].passable);
        foreach (var same in blocked.GroupBy(l => (r.lanes[l].slot, r.lanes[l].columns)))
        {
            var v = r.lanes[same.First()];
            string where = v.slot < 0 ? "blocked" : "blocked at slot " + v.slot + ", column" + (v.columns.Contains(',') ? "s " : " ") + v.columns;
            parts.Add(where + " (from " + string.Join(", ", same.Select(l => StreetChecker.LaneNames[l])) + ")");
        }
        return string.Join("; ", parts);
    }

    private static string Speed(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);
}
