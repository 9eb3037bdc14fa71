/*
 * Checks the track report in its two forms: the values TrackReport.Take gathers from a
 * PatternSystem, and the JSON TrackReport.Write produces from the same system. One test drives a
 * loaded street until a floor has been recycled and compares both forms with the same numbers. The
 * other writes the report of a street that was never loaded.
 */
using System.Numerics;
using System.Text.Json;
using Xunit;

namespace Game.Tests;

public class TrackReportTests
{
    /// <summary>
    /// Writes the report to memory and parses it back, so the tests read it as a consumer of the
    /// JSON would.
    /// </summary>
    private static JsonElement Written(PatternSystem ps)
    {
        using var stream = new MemoryStream();
        // The writer has its own using block because it buffers: it must be disposed, and so
        // flushed, before the stream is read on the next line.
        using (var w = new Utf8JsonWriter(stream)) TrackReport.Write(w, ps);
        return JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    [Fact]
    public void TheReportShowsTheLaidStreetAndThePools()
    {
        var config = Patterns.Config(items: new[] { Patterns.Items(("Left", 0, 1f, 0f), ("Left", 1, 1f, 0f)) });
        using var s = new Street(config).Load();
        s.AddPlayer(z: 64f);
        // Stops on the frame that completes the first recycle, so the positions below are exact;
        // running further could move them on.
        s.tw.FramesUntil(() => s.ps.recycleCount == 1, limit: 200);

        var r = TrackReport.Take(s.ps);
        Assert.Equal((true, 100f, 1), (r.loadingComplete, r.loadingPercent, r.recycles));
        Assert.Equal(new[] { 64f, 96f, 128f, 160f }, r.floorZ);
        Assert.Equal(96f, r.triggerZ);
        // The next free position, not the last floor's own: floors lie 32 apart, and 160 + 32 =
        // 192.
        Assert.Equal(new Vector3(0f, 0f, 192f), r.posFloorLast);
        Assert.Equal(new[] { KeyValuePair.Create("Coin", 1), KeyValuePair.Create("Obstacle", 1) }, r.freeCopies);

        var json = Written(s.ps);
        Assert.True(json.GetProperty("loadingComplete").GetBoolean());
        Assert.Equal(100f, json.GetProperty("loadingPercent").GetSingle());
        Assert.Equal(new[] { 64f, 96f, 128f, 160f }, json.GetProperty("floorZ").EnumerateArray().Select(e => e.GetSingle()));
        Assert.Equal(96f, json.GetProperty("triggerZ").GetSingle());
        var last = json.GetProperty("posFloorLast");
        Assert.Equal((0f, 0f, 192f), (last.GetProperty("x").GetSingle(), last.GetProperty("y").GetSingle(), last.GetProperty("z").GetSingle()));
        Assert.Equal(1, json.GetProperty("recycles").GetInt32());
        Assert.Equal(1, json.GetProperty("freeCopies").GetProperty("Coin").GetInt32());
        Assert.Equal(1, json.GetProperty("freeCopies").GetProperty("Obstacle").GetInt32());
    }

    [Fact]
    public void TheReportBeforeLoadingHasNoFloorsNoTriggerAndNoPools()
    {
        // Load is deliberately not called, so the report must cope with a system that has laid
        // nothing.
        using var s = new Street();

        var json = Written(s.ps);

        Assert.False(json.GetProperty("loadingComplete").GetBoolean());
        Assert.Equal(0, json.GetProperty("floorZ").GetArrayLength());
        // The field must be present with a null value; were it left out, GetProperty would throw.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("triggerZ").ValueKind);
        Assert.Empty(json.GetProperty("freeCopies").EnumerateObject());
    }
}
