/*
 * Turns the state of a run into one JSON object and saves it. TryWrite has Write build the whole
 * document in memory and then passes the bytes to Save; Write opens the root object, and the
 * helpers add their properties to it in a fixed order. The figures come partly from the loop and
 * its world and partly from the game's statics, such as GameAttribute.gameAttribute and
 * PlayGuiManager.instace, so the report has to be written after the loop has run and before its
 * world is disposed or another is built. Sections for things the run did not have are mostly left
 * out.
 */
using System.Text.Json;
using Game;
using Platform;

namespace App;

/// <summary>The JSON report of a run: frame counts, the run record, performance figures, the log size and each subsystem's state.</summary>
internal static class RunReport
{
    /// <summary>Writes the report of the loop's run: the same fields for every backend, its frame figures under the backend's own section.</summary>
    public static bool TryWrite(string path, HostLoop loop, ShopMeter? shop, out string? problem, Scores.ScoreLink? scores = null, ScreenMeter? screens = null)
    {
        // The size is only a starting capacity; the buffer grows when the report is longer.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        // The writer is disposed, and so flushed, before Save reads the buffer. If Write throws,
        // the file at the path has not been touched.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) Write(w, loop, shop, scores, screens);
        return Save(path, buffer.WrittenSpan, out problem);
    }

    // Written whole under a new name and renamed into place: never half a report, never through a link or into a FIFO.
    private static bool Save(string path, ReadOnlySpan<byte> json, out string? problem)
    {
        // The message stays null on success and is set only when false is returned.
        problem = null;
        if (SafeFile.TryWriteAtomically(path, json, out var why)) return true;
        problem = "Report " + TextExcerpt.Of(path, 200) + " could not be written: " + why;
        return false;
    }

    public static void Write(Utf8JsonWriter w, HostLoop loop, ShopMeter? shop, Scores.ScoreLink? scores = null, ScreenMeter? screens = null)
    {
        // Checked before the first token, so a loop without a world leaves the writer untouched.
        var world = loop.world ?? throw new InvalidOperationException("The loop has not run.");
        w.WriteStartObject();
        w.WriteNumber("frames", loop.framesRun);
        w.WriteNumber("simulatedSeconds", Math.Round(world.time.unscaledTime, 4));
        w.WriteNumber("wallSeconds", Math.Round(loop.wallSeconds, 4));
        // The backend chooses the section's name and fills it, and the screen figures go into that
        // same object, so they must come before it is closed.
        w.WriteStartObject(loop.backend.reportSection);
        loop.backend.WriteReport(w, loop);
        screens?.WriteSection(w);
        w.WriteEndObject();
        WriteStartup(w);
        WriteSections(w, world, shop);
        scores?.WriteSection(w);
        w.WriteEndObject();
    }

    /// <summary>The launch's stages (entry point, world built, window open, first frame shown) in seconds since the process started.</summary>
    private static void WriteStartup(Utf8JsonWriter w)
    {
        w.WriteStartObject("startup");
        // The stage's name becomes part of the property name, so renaming a stage also renames a
        // field of the report.
        foreach (var (stage, seconds) in StartupTimeline.stages) w.WriteNumber(stage + "Seconds", Math.Round(seconds, 4));
        w.WriteEndObject();
    }

    /// <summary>The sections both hosts share: the run record, the log size, and each subsystem present.</summary>
    private static void WriteSections(Utf8JsonWriter w, World world, ShopMeter? shop)
    {
        w.WriteNumber("seed", world.random.seed);
        w.WriteStartObject("run");
        // Without a run record the fields are still written, as 0 or false, so the section keeps
        // its shape.
        var ga = GameAttribute.gameAttribute;
        w.WriteNumber("distance", ga?.distance ?? 0);
        w.WriteNumber("coin", ga?.coin ?? 0);
        w.WriteNumber("speed", ga?.speed ?? 0);
        w.WriteNumber("life", ga?.life ?? 0);
        w.WriteBoolean("isPlaying", ga?.isPlaying ?? false);
        w.WriteBoolean("pause", ga?.pause ?? false);
        w.WriteNumber("revivalCount", ga?.revivalCount ?? 0);
        w.WriteEndObject();

        // The autopilot is in the world only when it played the run, so the section is absent for
        // other kinds of play.
        if (world.Get<HumanAutopilot>() is { } human)
        {
            w.WriteStartObject("human");
            w.WriteNumber("reactionMs", human.reactionMs);
            w.WriteNumber("misjudge", Math.Round(human.misjudge, 3));
            w.WriteStartArray("deathDistances");
            foreach (float d in human.deathDistances) w.WriteNumberValue(Math.Round(d, 1));
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteNumber("log", world.log.lineCount);
        // Written as the enum's name, so renaming a SceneEnum member changes the report; None
        // stands for there being no scene manager.
        w.WriteString("screen", (ScenesManager.instance?.shown ?? SceneEnum.None).ToString());
        w.WriteNumber("runs", PlayGuiManager.instace?.runs ?? 0);
        w.WriteNumber("revivals", PlayGuiManager.instace?.revivals ?? 0);
        w.WriteNumber("bestScore", GameData.LoadScore());
        w.WriteNumber("coinsStored", GameData.LoadCoin());

        // Both the runner and the items sections are missing when there is no live controller, so
        // a reader of the report must not count on them.
        if (Controller.instace is { } c && c.isAlive)
        {
            w.WriteStartObject("runner");
            var pos = c.transform.position;
            w.WriteNumber("x", Math.Round(pos.X, 3));
            w.WriteNumber("z", Math.Round(pos.Z, 3));
            w.WriteString("positionStand", c.positionStand.ToString());
            w.WriteNumber("deaths", c.deaths);
            w.WriteNumber("sideHits", c.sideHits);
            w.WriteNumber("jumps", c.jumps);
            w.WriteNumber("rolls", c.rolls);
            w.WriteString("character", c.sceneObject.name);
            w.WriteEndObject();

            w.WriteStartObject("items");
            // The touch counts are indexed by the enum's number, so the array must reach the
            // highest TypeItem value. Unlike WriteFigures, this loop includes the kind numbered 0.
            foreach (var kind in Enum.GetValues<Item.TypeItem>())
                w.WriteNumber(kind.ToString(), c.itemTouches[(int)kind]);
            w.WriteEndObject();
        }

        WriteAds(w, world);
        // The replay is reached through the recorder in the world, and in ordinary play there is
        // none and no section.
        if (world.Get<RunRecorder>()?.replay is { } replay)
        {
            w.WriteStartObject("replay");
            w.WriteBoolean("finished", replay.finished);
            // False covers both a replay that differed and one that did not finish. An unfinished
            // replay with no difference found gives finished false, same false and no difference
            // property.
            w.WriteBoolean("same", replay.finished && replay.difference is null);
            if (replay.difference is { } diff) w.WriteString("difference", diff);
            w.WriteNumber("framesPlayed", replay.framesPlayed);
            w.WriteNumber("simulationVersion", replay.recording.simulationVersion);
            w.WriteString("street", replay.recording.streetName);
            w.WriteString("streetHash", StreetHash.Text(replay.recording.streetHash));
            w.WriteBoolean("otherStreet", replay.otherStreet);
            w.WriteNumber("stateChecks", replay.checksCompared);
            w.WriteNumber("stateChecksRecorded", StateChecks.CountIn(replay.recording.checks));
            // Hexadecimal in lower case, padded to at least eight digits: 255 would be written as
            // 000000ff.
            w.WriteString("stateDigest", replay.checksDigest.ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
            // The property is there either way, as an object when a check diverged and as an
            // explicit null when none did.
            if (replay.divergence is { } d)
            {
                w.WriteStartObject("firstDivergence");
                w.WriteNumber("second", d.second);
                w.WriteString("figure", d.figure.ToString());
                w.WriteNumber("replayedHash", replay.divergenceHashes.replayed);
                w.WriteNumber("recordedHash", replay.divergenceHashes.recorded);
                w.WriteEndObject();
            }
            else w.WriteNull("firstDivergence");
            WriteFigures(w, "replayed", replay.figures);
            WriteFigures(w, "recorded", replay.recording.figures);
            w.WriteEndObject();
        }

        if (PatternSystem.instance is { } ps)
        {
            // TrackReport writes only the value, so the name has to be written first; the settings
            // section below works the same way.
            w.WritePropertyName("track");
            TrackReport.Write(w, ps);
        }

        // Called without a check on shop, which may be null here, so WriteSection has to cope with
        // that.
        ShopMeter.WriteSection(w, world, shop);

        if (world.Get<MissionTracker>() is { } missions) MissionsReport.Write(w, world, missions);

        if (world.Get<SettingsScreen>() is { } screen)
        {
            w.WritePropertyName("settings");
            SettingsReport.Write(w, screen.settings);
        }
    }

    /// <summary>What the adverts did: the service's shows and the glue's requests and rewards.</summary>
    private static void WriteAds(Utf8JsonWriter w, World world)
    {
        // A world being reported must hold an advert service, as GameSession sets one before the
        // scene loads; without it this method throws.
        var service = world.Get<IAdService>()!;
        var glue = Adverts.Tally(world);
        w.WriteStartObject("ads");
        // House adverts are told with their fill setting in lower case, NoAds as off, and another
        // service by its type name.
        w.WriteString("service", service switch { HouseAds h => "house " + h.options.fill.ToString().ToLowerInvariant(), NoAds => "off", _ => service.GetType().Name });
        w.WriteNumber("bannersShown", service.counters.bannersShown);
        // Requests are counted by the glue and shows by the service, so comparing the two tells
        // how many requests led to no advert.
        w.WriteNumber("interstitialsRequested", glue.interstitialsRequested);
        w.WriteNumber("interstitialsShown", service.counters.interstitialsShown);
        w.WriteNumber("videosShown", service.counters.videosShown);
        w.WriteStartObject("rewards");
        w.WriteNumber("coins", glue.coinRewards);
        w.WriteNumber("revival", glue.revivalRewards);
        w.WriteNumber("other", glue.otherRewards);
        w.WriteEndObject();
        w.WriteNumber("rewardCoins", glue.rewardCoins);
        w.WriteEndObject();
    }

    /// <summary>
    /// Used for both the replayed and the recorded figures, so the two objects have the same fields
    /// and can be compared one by one.
    /// </summary>
    private static void WriteFigures(Utf8JsonWriter w, string name, RunFigures f)
    {
        w.WriteStartObject(name);
        w.WriteNumber("distance", f.distance);
        w.WriteNumber("coin", f.coin);
        w.WriteNumber("score", f.score);
        w.WriteNumber("deaths", f.deaths);
        w.WriteNumber("revivals", f.revivals);
        w.WriteStartObject("items");
        // Starts at 1, leaving out the kind numbered 0, and stops before ItemKinds. The index
        // serves as both enum value and array position, so the two must keep the same numbering.
        for (int i = 1; i < RunFigures.ItemKinds; i++) w.WriteNumber(((Item.TypeItem)i).ToString(), f.itemsTouched[i]);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
