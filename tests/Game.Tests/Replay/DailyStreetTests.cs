/*
 * Checks that a date alone decides the daily street, and that a daily run keeps its own best
 * score. One test samples the street at intervals in headless worlds with different seeds and
 * compares the samples as text. The other goes through the title's buttons, plays a daily run to
 * its end and then returns to ordinary play. Worlds leave static state behind, so
 * GameStatics.Reset follows each world's disposal.
 */
using Platform;

namespace Game.Tests;

public class DailyStreetTests
{
    /// <summary>
    /// Names and local positions of the buildings and items, floor by floor in queue order, so a
    /// different pick, place or order makes the text differ.
    /// </summary>
    private static string Street(PatternSystem ps) => string.Join(";", ps.queneFloor.Select(q =>
        string.Join(",", q.getBuilding.Select(b => b.sceneObject.name + "@" + b.transform.localPosition.Z))
        + "|" + string.Join(",", q.getItem.Select(i => i.sceneObject.name + "@" + i.transform.localPosition))));

    /// <summary>The street a world of <paramref name="worldSeed"/> lays on the day <paramref name="date"/>: the whole street every 300 frames of play.</summary>
    private static List<string> DailyStreetOf(int date, int worldSeed)
    {
        var dir = Directory.CreateTempSubdirectory("runner-daily-");
        var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "game", "--seed", worldSeed.ToString(), "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
        var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
        var streets = new List<string>();
        using (world)
        {
            // The date is chosen after the session starts but before the first frame, so the
            // sampled frames are played with it set.
            DailyStreet.Choose(date);
            world.inputSource = new RunnerAutopilot(new ScreensAutopilot());
            for (int f = 1; f <= 3000; f++)
            {
                world.RunFrame(1f / 60f);
                // 3000 frames give ten samples. The recycle count is added so that streets also
                // have to agree on how far they have moved on.
                if (f % 300 == 0) streets.Add(Street(PatternSystem.instance!) + " #" + PatternSystem.instance!.recycleCount);
            }
            Assert.Equal(DailyStreet.SeedFor(date), world.Get<StreetSeed>()!.currentSeed);
        }
        GameStatics.Reset();
        dir.Delete(recursive: true);
        return streets;
    }

    [Fact]
    public void TheSameDateLaysTheSameStreetWhateverTheWorldAndTwoDatesDiffer()
    {
        var today = DailyStreetOf(20261223, worldSeed: 1);
        var elsewhere = DailyStreetOf(20261223, worldSeed: 987654);
        Assert.Equal(today, elsewhere);
        // Equal samples would prove little on a street that never moved on or held no items, so
        // both are checked to have happened.
        Assert.Contains("#5", string.Join(" ", today));
        Assert.Contains(today, s => s.Contains("Item"));
        var tomorrow = DailyStreetOf(20261224, worldSeed: 1);
        Assert.NotEqual(today[0], tomorrow[0]);
    }

    [Fact]
    public void TheTitlesDailyButtonPlaysTodaysStreetAndKeepsTheDaysBestBesideTheGamesBest()
    {
        var dir = Directory.CreateTempSubdirectory("runner-daily-");
        try
        {
            var o = global::App.CommandLine.Parse(new[] { "--headless", "--start", "title", "--seed", "5", "--prefs", Path.Combine(dir.FullName, "prefs.json") }, out _)!;
            using var world = global::App.GameSession.Start(o, out _, echoLog: false)!.world;
            world.Get<StreetSeed>()!.today = 20261223;
            // A best far above what this short run should score: if the daily score were written
            // to the game's best, or replaced it, the check for 100,000 below would show it.
            world.prefs.SetInt(GameData.ScoreKey, 100_000);
            world.inputSource = new TiringPlayer(new RunnerAutopilot(new ScreensAutopilot()), 100f);
            var buttons = world.FindObjectOfType<ScreenButtons>()!;
            for (int f = 0; f < 2000 && ScenesManager.instance!.shown != SceneEnum.Title; f++) world.RunFrame(1f / 60f);
            Assert.Equal(SceneEnum.Title, ScenesManager.instance!.shown);
            // The handlers are called directly, so the test needs no pointer position or button
            // layout.
            foreach (var h in buttons.daily!.handlers) h();
            // The run recorder publishes lastRun when a run has ended; the frame limit keeps a run
            // that never ends from hanging the test.
            for (int f = 0; f < 20_000 && world.Get<RunRecorder>()!.lastRun is null; f++) world.RunFrame(1f / 60f);
            var run = world.Get<RunRecorder>()!.lastRun!;
            Assert.Equal(DailyStreet.SeedFor(20261223), run.streetSeed);
            Assert.Equal(20261223, run.dailyDate);
            Assert.Equal(run.figures.score, DailyStreet.BestScore(20261223));
            // The next day has no best, which shows that the score is stored under its own date.
            Assert.Equal(0, DailyStreet.BestScore(20261224));
            Assert.Equal(100_000, GameData.LoadScore());

            // The title's Play goes back to the session's own streets.
            PlayGuiManager.LeaveForTitle();
            for (int f = 0; f < 200 && ScenesManager.instance!.shown != SceneEnum.Title; f++) world.RunFrame(1f / 60f);
            foreach (var h in buttons.play!.handlers) h();
            for (int f = 0; f < 200 && PlayGuiManager.instace?.runs < 3; f++) world.RunFrame(1f / 60f);
            // The daily choice must not outlast the daily run: Play has to clear the fixed seed,
            // or the next street would be the day's again.
            Assert.Null(world.Get<StreetSeed>()!.fixedSeed);
            Assert.NotEqual(DailyStreet.SeedFor(20261223), world.Get<StreetSeed>()!.currentSeed);
        }
        finally
        {
            GameStatics.Reset();
            dir.Delete(recursive: true);
        }
    }
}
