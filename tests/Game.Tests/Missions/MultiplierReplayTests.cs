/*
 * Records one run with the stored level at 5, replays it through the command line and compares the
 * score in the report with the recorded one. It then rewrites only the store inside the same
 * recording to level 1 and replays again, so a score that changes can come only from the store.
 */
using System.Text.Json;
using Platform;

namespace Game.Tests;

/// <summary>The multiplier a run started with is part of its recording: a replay scores the same, and the same run on level 1's store scores less.</summary>
public class MultiplierReplayTests
{
    [Fact]
    public void ARunAtLevelFiveReplaysToItsScoreAndTheSameRunAtLevelOneScoresLess()
    {
        var dir = Directory.CreateTempSubdirectory("runner-multiplier-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ \"version\": 1, \"ints\": { \"" + MissionBook.LevelKey + "\": 5 } }");
            var rec = ReplaySessions.Record(dir, seed: 6, runs: 1, step: _ => 1f / 60f, steerFor: 40f)[0];
            var f = rec.figures;
            Assert.True(f.distance > 10, "the run went nowhere, so the score says nothing");
            // The casts drop fractions before the sum: distance 40.9 with 3 coins gives 5 * (40 +
            // 30) = 350.
            Assert.Equal(5 * ((int)f.distance + 10 * (int)f.coin), f.score);

            string report = Path.Combine(dir, "r5.json");
            var (code, output, errors) = ReplaySessions.Replay(rec, dir, "level5.srr", "--report", report);
            Assert.True(code == 0, output + errors);
            Assert.Equal(f.score, ReplayedScore(report));

            // The same recording with its store at level 1: the same run, at ×1.
            var store = new PreferenceStore(null);
            // The recorded store is unpacked, changed in one key and packed again, so its other
            // values reach the second replay as they were.
            StoreSnapshot.Restore(rec.store, store);
            store.SetInt(MissionBook.LevelKey, 1);
            var log = new ByteLog(1024);
            StoreSnapshot.Write(log, store);
            rec.store = log.written.ToArray();
            string report1 = Path.Combine(dir, "r1.json");
            (code, output, errors) = ReplaySessions.Replay(rec, dir, "level1.srr", "--report", report1);
            // The recording still carries the ×5 score while the replay reaches the ×1 score, and
            // that mismatch must end in exit code 3.
            Assert.Equal(3, code);
            Assert.Contains("score", output + errors);
            Assert.Equal((int)f.distance + 10 * (int)f.coin, ReplayedScore(report1));
        }
        finally
        {
            GameStatics.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int ReplayedScore(string report)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return doc.RootElement.GetProperty("replay").GetProperty("replayed").GetProperty("score").GetInt32();
    }
}
