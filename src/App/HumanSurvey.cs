/*
 * Plays a series of launches one after another and turns the autopilot's distances into
 * statistics. Run builds a new session and loop for each seed and keeps one SeedPlay from it;
 * Bands then pools the runs and deaths of all seeds by distance, Table prints the result and
 * Report turns it into JSON. The launches must not overlap, since the game holds state in statics
 * that GameSession.Start resets. A session that fails to start ends the whole survey with exit
 * code 1, before any table is printed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Game;
using Platform;

namespace App;

/// <summary>
/// --autoplay human --seeds N: plays N launches headless, seeds S to S + N - 1, each for --frames frames on a
/// throwaway preference store, and tells how far the human autopilot got: the distance of every death, each
/// seed's first, and deaths per kilometre by the distance run so far (the street's difficulty curve).
/// </summary>
internal static class HumanSurvey
{
    public const int MaxSeeds = 1000;

    /// <summary>Width of a band of the difficulty curve, metres.</summary>
    public const float BandMetres = 500f;

    /// <summary>One seed's play: the distance of each death and how far each run went.</summary>
    public sealed record SeedPlay(int seed, IReadOnlyList<float> deaths, IReadOnlyList<float> runs);

    /// <summary>One band of distance: kilometres played in it, over every run, and the deaths there.</summary>
    public sealed record Band(float from, float to, double kilometres, int deaths)
    {
        /// <summary>
        /// A band with no distance played gives 0, where the division would give NaN or infinity.
        /// </summary>
        public double deathsPerKm => kilometres > 0 ? deaths / kilometres : 0;
    }

    /// <summary>
    /// Needs o.seeds to be at least 1, because Table reads the first play for its heading, and the
    /// human autopilot switched on, because the distances are read from it.
    /// </summary>
    public static int Run(GameOptions o)
    {
        int first = o.seed ?? 1;
        // 36,000 frames are ten minutes of play at 60 frames a second.
        int frames = o.frames ?? 36_000;
        var plays = new List<SeedPlay>();
        for (int k = 0; k < o.seeds; k++)
        {
            // Each seed gets an empty folder of its own, so coins and scores stored by one launch
            // cannot carry over into the next.
            var folder = Directory.CreateTempSubdirectory("human-survey");
            try
            {
                // The change is made on a copy, so o.reportPath is still there for the one report
                // written after the last seed.
                var one = o with { seed = first + k, prefsPath = Path.Combine(folder.FullName, "prefs.json"), reportPath = null };
                var session = GameSession.Start(one, out var error, echoLog: false);
                if (session is null)
                {
                    Console.Error.WriteLine(error);
                    return 1;
                }
                var loop = new HostLoop(new HeadlessBackend(o.fps)) { input = session.input };
                try
                {
                    loop.Run(session.world, frames);
                    // The autopilot puts itself in the world when the loop asks for its input, so
                    // it can be read only after the loop has run, and it is read here before the
                    // world is disposed. The loop's own world is preferred, with the session's as
                    // the fallback when the loop has none.
                    var human = (loop.world ?? session.world).Get<HumanAutopilot>()!;
                    plays.Add(new SeedPlay(first + k, human.deathDistances.ToList(), human.runDistances));
                }
                finally
                {
                    (loop.world ?? session.world).Dispose();
                }
            }
            finally
            {
                // The inner finally has disposed the world by now, so its files are let go before
                // their folder is deleted. This also happens on the early return.
                folder.Delete(recursive: true);
            }
        }
        var bands = Bands(plays);
        Console.Write(Table(plays, bands, o));
        if (o.reportPath is not null && !SafeFile.TryWriteAtomically(o.reportPath, Report(plays, bands, o, frames), out var why))
        {
            Console.Error.WriteLine("Report " + TextExcerpt.Of(o.reportPath, 200) + " could not be written: " + why);
            return 1;
        }
        return 0;
    }

    /// <summary>The difficulty curve: each band's deaths over the kilometres every run played within it.</summary>
    public static List<Band> Bands(IReadOnlyList<SeedPlay> plays)
    {
        // With no runs at all the longest is 0, so Max does not throw and the list of bands comes
        // out empty.
        float longest = plays.SelectMany(p => p.runs).DefaultIfEmpty(0f).Max();
        var bands = new List<Band>();
        // Bands go on until the longest run is covered: a longest run of 1200 m gives 0-500,
        // 500-1000 and 1000-1500.
        for (float from = 0; from < longest; from += BandMetres)
        {
            float to = from + BandMetres;
            // Each run adds only the part of it inside the band. For 500-1000, a run of 1200 m
            // adds 500, one of 700 m adds 200 and one of 300 m is clamped up to 500 and adds 0,
            // which makes 0.7 km.
            double metres = plays.SelectMany(p => p.runs).Sum(r => Math.Clamp(r, from, to) - from);
            // The lower edge belongs to the band and the upper does not, so a death at exactly 500
            // m is counted once, in 500-1000.
            int deaths = plays.SelectMany(p => p.deaths).Count(d => d >= from && d < to);
            bands.Add(new Band(from, to, metres / 1000.0, deaths));
        }
        return bands;
    }

    private static string Table(IReadOnlyList<SeedPlay> plays, List<Band> bands, GameOptions o)
    {
        // Seeds without a death are left out, so the median and quartiles describe only the seeds
        // that died; the printed line gives that count beside the total. The sort is what Quantile
        // relies on.
        var firsts = plays.Where(p => p.deaths.Count > 0).Select(p => p.deaths[0]).OrderBy(d => d).ToList();
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"human autopilot, reaction {o.reactionMs} ms, misjudging {o.misjudge:0.##}, {plays.Count} seeds from {plays[0].seed}\n");
        sb.Append(CultureInfo.InvariantCulture, $"first death: median {Quantile(firsts, 0.5):0} m, quartiles {Quantile(firsts, 0.25):0} to {Quantile(firsts, 0.75):0} m ({firsts.Count} of {plays.Count} seeds died)\n");
        sb.Append("| distance (m) | km played | deaths | deaths per km |\n|---|---|---|---|\n");
        foreach (var b in bands)
            sb.Append(CultureInfo.InvariantCulture, $"| {b.from:0}-{b.to:0} | {b.kilometres:0.0} | {b.deaths} | {b.deathsPerKm:0.00} |\n");
        return sb.ToString();
    }

    /// <summary>
    /// Picks an element without interpolating: four values give index 1 for 0.25, 2 for 0.5 and 3
    /// for 0.75. The cap keeps q = 1 inside the list, and an empty list gives NaN.
    /// </summary>
    private static float Quantile(List<float> sorted, double q) =>
        sorted.Count == 0 ? float.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(q * sorted.Count))];

    private static byte[] Report(IReadOnlyList<SeedPlay> plays, List<Band> bands, GameOptions o, int frames)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        // The writer must be disposed before the buffer is read, since disposing it flushes the
        // last of the JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("humanSurvey");
            w.WriteNumber("reactionMs", o.reactionMs);
            w.WriteNumber("misjudge", Math.Round(o.misjudge, 3));
            w.WriteNumber("framesEach", frames);
            w.WriteStartArray("seeds");
            foreach (var p in plays)
            {
                w.WriteStartObject();
                w.WriteNumber("seed", p.seed);
                w.WriteStartArray("deathDistances");
                foreach (float d in p.deaths) w.WriteNumberValue(Math.Round(d, 1));
                w.WriteEndArray();
                w.WriteStartArray("runDistances");
                foreach (float d in p.runs) w.WriteNumberValue(Math.Round(d, 1));
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("bands");
            foreach (var b in bands)
            {
                w.WriteStartObject();
                w.WriteNumber("from", b.from);
                w.WriteNumber("to", b.to);
                w.WriteNumber("km", Math.Round(b.kilometres, 3));
                w.WriteNumber("deaths", b.deaths);
                // Rounded from the full figure, so it can differ slightly from the written deaths
                // divided by the written km.
                w.WriteNumber("deathsPerKm", Math.Round(b.deathsPerKm, 3));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
