/*
 * Adds one named object to a JSON object the caller must already have open, joining figures read
 * from the store with the tracker's live counts.
 */
using System.Text.Json;
using Platform;

namespace Game;

/// <summary>The report's "missions" section: the level, the multiplier, the three missions with their progress, and the missions completed in all.</summary>
public static class MissionsReport
{
    public static void Write(Utf8JsonWriter w, World world, MissionTracker tracker)
    {
        var prefs = world.prefs;
        w.WriteStartObject("missions");
        // Read from the store, which the tracker commits to when a level completes or a run ends,
        // so mid-run these can trail the progress below.
        w.WriteNumber("level", MissionBook.Level(prefs));
        w.WriteNumber("multiplier", MissionBook.Multiplier(prefs));
        w.WriteNumber("completed", MissionBook.Completed(prefs));
        w.WriteNumber("levelsThisSession", tracker.levelsRisen);
        w.WriteNumber("rewardCoins", tracker.rewardsPaid);
        w.WriteStartArray("active");
        for (int s = 0; s < MissionTable.Active; s++)
        {
            w.WriteStartObject();
            w.WriteString("kind", tracker.Kind(s).ToString());
            // Uses the tracker's level, the one its kinds and goals were loaded for, so words and
            // goal agree.
            w.WriteString("text", MissionTable.Words(tracker.level, s));
            w.WriteNumber("progress", tracker.Progress(s));
            w.WriteNumber("goal", tracker.Goal(s));
            w.WriteBoolean("done", tracker.Done(s));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
