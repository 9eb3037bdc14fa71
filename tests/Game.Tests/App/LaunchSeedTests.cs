/*
 * Checks that a seed decides the street: launches without one differ, and launches with the same
 * one match. Each test calls Launch, which starts a session in this process, plays 240 frames,
 * writes the report and returns its seed, a text form of the street and the log. The game keeps
 * static state, so Launch resets it after each world is disposed, which lets one test launch
 * twice.
 */
using System.Text.Json;
using Platform;

namespace Game.Tests;

public class LaunchSeedTests
{
    /// <summary>
    /// Runs one headless launch of the game straight into a run and returns the report's seed with a picture
    /// of the street laid at the start: every building and item on the four floors, by name and place.
    /// </summary>
    private static (int seed, string street, string log) Launch(params string[] extra)
    {
        var dir = Directory.CreateTempSubdirectory("runner-seed-");
        try
        {
            string report = Path.Combine(dir.FullName, "report.json");
            var args = new[] { "--headless", "--frames", "240", "--start", "game", "--report", report, "--prefs", Path.Combine(dir.FullName, "prefs.json") };
            var o = global::App.CommandLine.Parse(args.Concat(extra).ToArray(), out _)!;
            var world = global::App.GameSession.Start(o, out var error, echoLog: false)!.world;
            Assert.Null(error);
            string street, log;
            using (world)
            {
                // The host is driven here directly and not through GameRun.Run, so the world is
                // still alive to be read after its last frame.
                var host = new HeadlessHost(world, 60f);
                host.Run(240);
                Assert.True(global::App.RunReport.TryWrite(report, host.loop, null, out _));
                // PatternSystem.instance is static, so the street is turned into text before the
                // world is disposed and the statics are reset.
                street = Street(PatternSystem.instance!);
                log = string.Join("\n", world.log.lines);
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            return (doc.RootElement.GetProperty("seed").GetInt32(), street, log);
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Floors are joined by ";", and within one the buildings come before "|" and the items after
    /// it, as in "a@0,b@8|c@...". Buildings are placed by Z alone, items by their whole local
    /// position. List order counts too, so equal texts mean the same things in the same order.
    /// </summary>
    private static string Street(PatternSystem ps) => string.Join(";", ps.queneFloor.Select(q =>
        string.Join(",", q.getBuilding.Select(b => b.sceneObject.name + "@" + b.transform.localPosition.Z))
        + "|" + string.Join(",", q.getItem.Select(i => i.sceneObject.name + "@" + i.transform.localPosition))));

    [Fact]
    public void LaunchesWithoutASeedTakeNewOnesFromTheClockAndLogThem()
    {
        var first = Launch();
        var second = Launch();

        Assert.NotEqual(first.seed, second.seed);
        Assert.NotEqual(first.street, second.street);
        // The log line must carry the same seed as the report, since a player copies it from there
        // to replay the street.
        Assert.Contains("Seed " + first.seed + " from the clock (--seed " + first.seed + " plays this street again)", first.log);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(123456789)]
    public void AGivenSeedLaysTheSameStreetAgain(int seed)
    {
        // Invariant formatting keeps the option's text independent of the machine's language
        // settings.
        string s = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var first = Launch("--seed", s);
        var second = Launch("--seed", s);

        Assert.Equal(seed, first.seed);
        Assert.Equal(seed, second.seed);
        Assert.Equal(first.street, second.street);
        Assert.NotEqual("", first.street);
        Assert.Contains("Seed " + s, first.log);
    }

    [Fact]
    public void AClockSeedGivenBackAsSeedReplaysThatStreet()
    {
        var fromClock = Launch();
        var replay = Launch("--seed", fromClock.seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(fromClock.street, replay.street);
    }
}
