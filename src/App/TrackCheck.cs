/*
 * Loads a pattern file, checks its patterns against the obstacle shapes and prints the table of
 * results. The verdict goes to standard output and into the exit code, while a load error goes to
 * standard error.
 */
using Game;

namespace App;

/// <summary>--check-track FILE: proves each pattern of a pattern file passable, without a window; exit 0 when all pass.</summary>
internal static class TrackCheck
{
    public const int AllPass = 0, Fails = 1;

    public static int Run(string path)
    {
        var loaded = PatternFile.Load(path);
        if (!loaded.ok)
        {
            Console.Error.WriteLine(loaded.error);
            return Fails;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shapes = ObstacleShape.Read(ItemContent.All);
        var results = StreetChecker.Check(loaded.config!, shapes);
        Console.Write(StreetCheckTable.Format(results));
        // Failing results are reduced to distinct patterns, so a pattern that fails in three
        // results counts once.
        int failing = results.Where(r => !r.passable).Select(r => r.pattern).Distinct().Count();
        Console.WriteLine(failing == 0
            ? $"every pattern passes ({loaded.config!.patternItem.Count} patterns, {StreetChecker.RunSpeeds().Count} speeds, {clock.Elapsed.TotalSeconds:0.00} s)"
            : $"{failing} of {loaded.config!.patternItem.Count} patterns cannot be passed");
        return failing == 0 ? AllPass : Fails;
    }
}
