using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>
/// Every run of a session replays alone, whatever the runs before it left behind: coins earned and spent on second
/// chances, a video already watched, adverts loaded or not, at any frame rate and with uneven steps.
/// </summary>
public class SessionReplayTests(ITestOutputHelper output)
{
    // Uneven steps like a window's measured ones: the same sequence for a seed, between 1/200 s and 1/20 s.
    private static float Uneven(long frame) => 1f / (20f + (float)((frame * 7919) % 181));

    public static TheoryData<string, int, string> Sessions => new()
    {
        { "10 fps", 21, "house" },
        { "30 fps", 22, "house" },
        { "60 fps, adverts off", 23, "off" },
        { "144 fps, adverts never fill", 24, "nofill" },
        { "uneven steps", 25, "house" },
        { "a slow machine's long frames", 28, "house" },
        { "lane keys swapped, no pause on focus loss", 26, "house" },
        { "a wall on every floor", 27, "house" },
    };

    // A replay that read the default bindings would steer the other way at the first lane change.
    private const string SwappedKeys = """
        { "version": 1, "ints": { "Settings.PauseOnFocusLoss": 0 },
          "strings": { "Settings.Key.Left.1": "D", "Settings.Key.Right.1": "A" } }
        """;

    private static Func<long, float> StepFor(string name) => name switch
    {
        "10 fps" => _ => 1f / 10f,
        "30 fps" => _ => 1f / 30f,
        "60 fps, adverts off" => _ => 1f / 60f,
        "144 fps, adverts never fill" => _ => 1f / 144f,
        // Every frame longer than 1/60 s, as a window drawing in software measures them: the street catches up each one.
        "a slow machine's long frames" => f => 1f / (25f + (float)((f * 7919) % 25)),
        _ => Uneven,
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void EveryRunOfATenRunSessionReplaysAloneToItsFiguresAndStateChecks(string name, int seed, string ads)
    {
        var dir = Directory.CreateTempSubdirectory("runner-session-");
        try
        {
            if (name.StartsWith("lane keys swapped", StringComparison.Ordinal)) File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), SwappedKeys);
            var args = new List<string> { "--ads", ads };
            if (name == "a wall on every floor")
            {
                string track = Path.Combine(dir.FullName, "walls.json");
                File.WriteAllText(track, TestSupport.DeadlyStreets.WallOnEveryFloor());
                args.AddRange(["--track", track]);
            }
            var runs = ReplaySessions.Record(dir.FullName, seed, runs: 10, StepFor(name), steerFor: 150f, args.ToArray());
            int revived = 0;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                revived += run.figures.revivals;
                Assert.Equal(ads, run.adMode);
                Assert.True(StateChecks.CountIn(run.checks) > 0, "run " + (i + 1) + " has no state checks");
                if (name.StartsWith("lane keys swapped", StringComparison.Ordinal)) Assert.Contains("Settings.Key.Left.1", System.Text.Encoding.UTF8.GetString(run.store));
                // The replay is given no --ads: the recording names its advert service.
                var (code, printed, errors) = ReplaySessions.Replay(run, dir.FullName, "run" + i + ".srr", args.Skip(2).ToArray());
                Assert.True(code == 0, name + ", run " + (i + 1) + " (" + run.figures + "): " + errors);
                Assert.Contains("as recorded", printed);
            }
            output.WriteLine(name + ": " + runs.Count + " runs replayed, " + revived + " second chances among them");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
