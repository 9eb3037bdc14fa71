using System.Text.Json;
using Platform;

namespace Game.Tests;

/// <summary>
/// The missions as a run counts them: each kind from the counters it reads, the progress kept at the run's end,
/// a death and a second chance in between, the multiplier's cap, and a completed level's reward paid once, also
/// when the game is killed before the store is saved.
/// </summary>
public class MissionProgressTests
{
    /// <summary>The level and slot where <paramref name="kind"/> is first drawn.</summary>
    private static (int level, int slot) FirstDrawOf(MissionKind kind)
    {
        for (int level = 1; ; level++)
            for (int slot = 0; slot < MissionTable.Active; slot++)
                if (MissionTable.RuleAt(level, slot).kind == kind) return (level, slot);
    }

    private static RunScene StartAt(TestWorld t, int level, int dailyDate = 0)
    {
        t.world.prefs.SetInt(MissionBook.LevelKey, level);
        var s = new RunScene(t);
        s.world.world.Get<StreetSeed>()!.dailyDate = dailyDate;
        s.StartRun();
        return s;
    }

    // What each kind counts: a change to the run or the runner, and the progress it must come to.
    public static TheoryData<MissionKind, int> Kinds => new()
    {
        { MissionKind.RunDistance, 120 },
        { MissionKind.CoinsInRun, 7 },
        { MissionKind.Rolls, 3 },
        { MissionKind.LaneChanges, 4 },
        { MissionKind.CoinsTotal, 40 + 7 },
        { MissionKind.Jumps, 2 + 3 },
        { MissionKind.ScoreInRun, (120 + 10 * 7) * 3 },
        { MissionKind.PowerUps, 2 + 1 },
        { MissionKind.SpringJumps, 2 },
        { MissionKind.DistanceWithoutCoins, 120 - 50 },
        { MissionKind.DailyStreet, 1 },
        { MissionKind.Revive, 1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindCountsWhatItSaysFromTheStoredProgressOn(MissionKind kind, int expected)
    {
        using var t = new TestWorld();
        var (level, slot) = FirstDrawOf(kind);
        // Totals over runs start from what earlier runs left.
        if (kind == MissionKind.CoinsTotal) t.world.prefs.SetInt(MissionBook.ProgressKeys[slot], 40);
        if (kind == MissionKind.Jumps) t.world.prefs.SetInt(MissionBook.ProgressKeys[slot], 2);
        var s = StartAt(t, level, kind == MissionKind.DailyStreet ? 20261225 : 0);
        var tracker = t.world.Get<MissionTracker>()!;
        Assert.Equal(kind, tracker.Kind(slot));
        var runner = s.runner;
        var ga = s.run;
        switch (kind)
        {
            case MissionKind.Rolls: runner.rolls += 3; break;
            case MissionKind.LaneChanges: runner.laneChanges += 4; break;
            case MissionKind.Jumps: runner.jumps += 3; break;
            case MissionKind.SpringJumps: runner.springJumps += 2; break;
            case MissionKind.PowerUps:
                runner.itemTouches[(int)Item.TypeItem.ItemJump] += 2;
                runner.itemTouches[(int)Item.TypeItem.ItemMagnet] += 1;
                break;
            case MissionKind.Revive: ga.revivalCount = 1; break;
            case MissionKind.DistanceWithoutCoins:
                ga.distance = 50;
                t.Frame();
                ga.coin = 1;
                t.Frame();
                ga.distance = 120;
                break;
            default:
                ga.distance = 120;
                ga.coin = 7;
                break;
        }
        if (kind != MissionKind.DistanceWithoutCoins) ga.coin = kind is MissionKind.RunDistance ? 0 : 7;
        if (kind == MissionKind.ScoreInRun) Assert.Equal(3, ga.scoreMultiplier);
        ga.life = 0; // nothing moves on, so the figures stay as set
        t.Frame();
        int goal = MissionTable.Goal(level, slot);
        Assert.Equal(Math.Min(expected, goal), tracker.Progress(slot));
        // The run's end keeps it.
        tracker.EndRun();
        Assert.Equal(Math.Min(expected, goal), t.world.prefs.GetInt(MissionBook.ProgressKeys[slot]));
    }

    [Fact]
    public void ADeathAndASecondChanceInBetweenKeepTheRunsCountsGoing()
    {
        using var t = new TestWorld();
        var s = StartAt(t, 1);
        var tracker = t.world.Get<MissionTracker>()!;
        s.run.distance = 200;
        s.runner.rolls += 4;
        s.run.life = 0;
        t.Frame();
        s.run.Revival();
        t.Frame();
        s.run.distance = 380;
        s.runner.rolls += 3;
        t.Frame();
        Assert.Equal(380, tracker.Progress(0)); // one run, the distance from before the death included
        Assert.Equal(7, tracker.Progress(2));   // rolls before and after
        tracker.EndRun();
        Assert.Equal(7, t.world.prefs.GetInt(MissionBook.ProgressKeys[2]));
    }

    [Fact]
    public void ARunLeftForTheTitleCountsNothing()
    {
        using var t = new TestWorld();
        var s = StartAt(t, 1);
        s.runner.rolls += 4;
        t.Frame();
        t.world.Get<MissionTracker>()!.Abandon();
        Assert.False(t.world.prefs.HasKey(MissionBook.ProgressKeys[2]));
        Assert.Equal(0, t.world.Get<MissionTracker>()!.Progress(2));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(29, 29)]
    [InlineData(30, 30)]
    [InlineData(31, 30)]
    [InlineData(1000, 30)]
    [InlineData(0, 1)]   // a level under 1 is read as the first
    [InlineData(-7, 1)]
    public void TheMultiplierIsTheLevelUpToThirty(int storedLevel, int multiplier)
    {
        using var t = new TestWorld();
        t.world.prefs.SetInt(MissionBook.LevelKey, storedLevel);
        Assert.Equal(multiplier, MissionBook.Multiplier(t.world.prefs));
    }

    [Fact]
    public void ALevelEntryOfTheWrongKindIsSetAsideAndTheRestKept()
    {
        using var t = new TestWorld();
        t.world.prefs.SetString(MissionBook.LevelKey, "seven");
        t.world.prefs.SetInt(MissionBook.ProgressKeys[1], 12);
        Assert.Equal(1, MissionBook.Level(t.world.prefs));
        Assert.Contains(t.world.prefs.SetAsideEntries(), e => e.Key.Contains(MissionBook.LevelKey));
        Assert.Equal(12, MissionBook.Progress(t.world.prefs, 1));
    }

    [Fact]
    public void EveryKindIsDrawnAndTargetsGrowWithTheLevel()
    {
        var kinds = new HashSet<MissionKind>();
        for (int level = 1; level <= 4; level++)
            for (int slot = 0; slot < MissionTable.Active; slot++)
            {
                kinds.Add(MissionTable.RuleAt(level, slot).kind);
                Assert.True(MissionTable.Target(level + 4, slot) > MissionTable.Target(level, slot));
                Assert.DoesNotContain("{0}", MissionTable.Words(level, slot));
            }
        Assert.Equal(Enum.GetValues<MissionKind>().Length, kinds.Count);
        Assert.True(kinds.Count >= 12);
    }

    /// <summary>Reads the store's file in the frame the level is completed, after the tracker and before the frame's save: what a kill then leaves.</summary>
    private sealed class DiskInTheFrame(string path) : Component
    {
        public (int level, int coins, int completed)? seen;

        protected override void OnTick()
        {
            if (seen is not null || sceneObject.world.Get<MissionTracker>() is not { levelRose: true }) return;
            var disk = new PreferenceStore(path);
            seen = (MissionBook.Level(disk), disk.GetInt(GameData.CoinKey), MissionBook.Completed(disk));
        }
    }

    // When the game is killed after the level is completed: in that frame before the store's save, after it, or after the run's end too.
    [Theory]
    [InlineData("before the save", 1, 0)]
    [InlineData("after the save", 2, 250)]
    [InlineData("after the run's end", 2, 250)]
    public void ALevelsRewardIsPaidExactlyOnceWhereverTheGameIsKilled(string killed, int levelOnDisk, int coinsOnDisk)
    {
        var dir = Directory.CreateTempSubdirectory("runner-missions-").FullName;
        try
        {
            string path = Path.Combine(dir, "prefs.json");
            var prefs = new PreferenceStore(path);
            (int level, int coins, int completed)? left;
            using (var t = new TestWorld(prefs: prefs))
            {
                var s = StartAt(t, 1);
                var peek = new SceneObject("Peek").AddComponent(new DiskInTheFrame(path));
                var tracker = t.world.Get<MissionTracker>()!;
                s.run.distance = MissionTable.Target(1, 0);
                s.run.coin = MissionTable.Target(1, 1);
                s.runner.rolls += MissionTable.Target(1, 2);
                s.run.life = 0;
                t.Frame();
                Assert.Equal(2, tracker.level);
                Assert.Equal(250, tracker.rewardsPaid);
                Assert.NotNull(peek.seen);
                if (killed == "after the run's end")
                {
                    // More frames and the run's end pay nothing more.
                    t.Frames(30);
                    tracker.EndRun();
                    t.Frame();
                    Assert.Equal(250, tracker.rewardsPaid);
                }
                left = killed == "before the save" ? peek.seen : ReadDisk(path);
            }
            GameStatics.Reset();
            Assert.Equal((levelOnDisk, coinsOnDisk, levelOnDisk == 1 ? 0 : 3), left);
            // A new launch on a saved level does not pay it again.
            if (levelOnDisk == 2)
            {
                using var again = new TestWorld(prefs: new PreferenceStore(path));
                var s = StartAt(again, MissionBook.Level(again.world.prefs));
                again.Frames(5);
                again.world.Get<MissionTracker>()!.EndRun();
                again.Frame();
                Assert.Equal((2, 250, 3), ReadDisk(path));
            }
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (int level, int coins, int completed) ReadDisk(string path)
    {
        var disk = new PreferenceStore(path);
        return (MissionBook.Level(disk), disk.GetInt(GameData.CoinKey), MissionBook.Completed(disk));
    }
}
