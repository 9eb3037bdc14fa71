using System.Numerics;
using System.Text.Json;

namespace Game;

/// <summary>
/// A snapshot of the street for the headless report: loading state, where the floors and the trigger stand,
/// how many recycles have finished, and how many copies of each item template are free.
/// </summary>
public sealed record TrackReport(
    bool loadingComplete,
    float loadingPercent,
    float[] floorZ,
    float? triggerZ,
    Vector3 posFloorLast,
    int recycles,
    IReadOnlyList<KeyValuePair<string, int>> freeCopies)
{
    /// <summary>The least street the runner had ahead of it so far (null before it ran); below 0 it ran off the end.</summary>
    public float? aheadMin { get; init; }

    /// <summary>The state of <paramref name="ps"/> now; floors in queue order (rearmost first).</summary>
    public static TrackReport Take(PatternSystem ps)
    {
        var floorZ = new float[ps.queneFloor.Count];
        for (int i = 0; i < floorZ.Length; i++) floorZ[i] = ps.queneFloor[i].floorObj.transform.position.Z;

        float? triggerZ = ps.colSpawnCheck?.headParent is { } trigger ? trigger.transform.position.Z : null;

        var free = new List<KeyValuePair<string, int>>();
        var names = new HashSet<string>();
        for (int i = 0; i < ps.item_Type_Script.Count; i++)
        {
            string name = i < ps.item_Pref.Count ? ps.item_Pref[i].name : "item" + (i + 1);
            // Two templates of one name still get a key each.
            if (!names.Add(name)) name = name + "#" + (i + 1);
            free.Add(new KeyValuePair<string, int>(name, ps.item_Type_Script[i].itemList.Count));
        }

        return new TrackReport(ps.loadingComplete, ps.loadingPercent, floorZ, triggerZ, ps.posFloorLast, ps.recycleCount, free)
        {
            aheadMin = float.IsFinite(ps.streetAheadMin) ? ps.streetAheadMin : null,
        };
    }

    /// <summary>Writes the state of <paramref name="ps"/> as one JSON object value.</summary>
    public static void Write(Utf8JsonWriter w, PatternSystem ps) => Take(ps).WriteTo(w);

    /// <summary>Writes this snapshot as one JSON object value.</summary>
    public void WriteTo(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("loadingComplete", loadingComplete);
        w.WriteNumber("loadingPercent", loadingPercent);
        w.WriteStartArray("floorZ");
        foreach (var z in floorZ) w.WriteNumberValue(z);
        w.WriteEndArray();
        if (triggerZ is { } t) w.WriteNumber("triggerZ", t);
        else w.WriteNull("triggerZ");
        w.WriteStartObject("posFloorLast");
        w.WriteNumber("x", posFloorLast.X);
        w.WriteNumber("y", posFloorLast.Y);
        w.WriteNumber("z", posFloorLast.Z);
        w.WriteEndObject();
        w.WriteNumber("recycles", recycles);
        if (aheadMin is { } ahead) w.WriteNumber("aheadMin", MathF.Round(ahead, 2));
        else w.WriteNull("aheadMin");
        w.WriteStartObject("freeCopies");
        foreach (var pair in freeCopies) w.WriteNumber(pair.Key, pair.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
